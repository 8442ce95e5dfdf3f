using System.Text.Json.Nodes;
using Vantics.Game;
using Vantics.Game.Ranking;
using Vantics.Tests.Ranking;
using Vantics.Tests.Replay;

namespace Vantics.Tests.Window;

public partial class WindowTests
{
    /// <summary>
    /// A 100m world list on this machine's tree with a verified row, a tampered one, one of another
    /// simulation version and one carrying another's attempt: the world window, opened in the countdown,
    /// shows the mark and the watch controls and hides the two refuted rows; the old row says why it does
    /// not play, and the verified row plays in the window under its tag.
    /// </summary>
    [WindowFact]
    public async Task The_world_window_marks_the_verified_row_and_plays_it_under_its_tag()
    {
        var dir = Directory.CreateTempSubdirectory("vantics-window").FullName;
        try
        {
            var db = new EmbeddedRankingDatabase(Path.Combine(dir, "ranking.db"), _ => { }, () => DateTime.Now);
            var rows = new[] { WorldFixture.Kim, WorldFixture.LeeAnn, "995.1-20270103-Bo-Korean", "994-20270103-Cy-Spanish" };
            var list = new JsonObject { ["rank"] = new JsonArray(rows.Concat(Enumerable.Repeat("0-20270101-100m-dummy", 6)).Select(r => (JsonNode)r).ToArray()) };
            async Task Write(string path, string json) => Assert.True(await Completion<bool>.Run(d => db.WriteJson(path, json, d)).Outcome());
            await Write("vantic/100m", list.ToJsonString());
            await Write(WorldRecordings.PathOf("100m", rows[0]), WorldRecordings.Encode(WorldFixture.Bytes("100m-1p")));
            await Write(WorldRecordings.PathOf("100m", rows[1]), WorldRecordings.Encode(WorldFixture.Flipped(WorldFixture.Bytes("100m-2p"))));
            await Write(WorldRecordings.PathOf("100m", rows[2]), WorldRecordings.Encode(WorldFixture.Forged("100m-1p", r => r.Simulation++)));
            await Write(WorldRecordings.PathOf("100m", rows[3]), WorldRecordings.Encode(WorldFixture.Bytes("100m-1p")));
            db.Dispose();

            var lines = Prelude.Concat(new[]
            {
                "75 key X", "90 shot world_marks.png", "92 key B", "94 shot world_next_row.png", "96 key V",
                "100 shot world_watch_note.png", "110 key B", "112 key V", "190 shot world_watch.png", "260 shot world_watch2.png", "270 quit",
            });
            var (code, log) = RunGame(string.Join("\n", lines) + "\n", dir);
            Assert.Equal(0, code);
            foreach (var f in new[] { "world_marks.png", "world_next_row.png", "world_watch_note.png", "world_watch.png", "world_watch2.png" })
                Assert.True(Colors(log, f) > 40, f + " looks blank");
            Assert.Contains(log, l => l.Contains("is refuted (the recording is damaged or cut short)", StringComparison.Ordinal));
            // Cy's row carries Kim's attempt: refuted too, and shown by nobody.
            Assert.Contains(log, l => l.Contains("Cy", StringComparison.Ordinal) && l.Contains("is refuted", StringComparison.Ordinal));
            Assert.Contains(log, l => l.StartsWith("watch: game0", StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.StartsWith("error in ") || l.StartsWith("missing "));
        }
        finally { Directory.Delete(dir, true); }
    }
}
