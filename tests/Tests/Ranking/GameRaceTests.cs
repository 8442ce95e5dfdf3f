/*
 * Plays out a lost-update race: two game instances, each with its own database client, insert a
 * record into the same event list through one proxy. Both rank their record against the list they
 * read earlier and then send it, so one conditional write should meet a changed tag and have to be
 * merged. A third client seeds the list beforehand and polls it afterwards until both names show.
 */
using System.Text.Json.Nodes;
using Vantics.Game.Ranking;
using Vantics.Tests.Services;

namespace Vantics.Tests.Ranking;

/// <summary>Two installations talking to the same shared tree (the test peer behind the tag-keeping proxy).</summary>
public class GameRaceTests
{
    /// <summary>
    /// Turns the callback into a task. Continuations run asynchronously, so the test doesn't go on
    /// inside the database's callback.
    /// </summary>
    static Task<bool> Write(IRankingDatabase db, string path, string json)
    {
        var tcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        db.WriteJson(path, json, ok => tcs.TrySetResult(ok));
        return tcs.Task;
    }

    static Task<DbRead> Read(IRankingDatabase db, string path)
    {
        var tcs = new TaskCompletionSource<DbRead>(TaskCreationOptions.RunContinuationsAsynchronously);
        db.Read(path, r => tcs.TrySetResult(r));
        return tcs.Task;
    }

    [PeerFact]
    public async Task Two_installations_adding_records_to_one_event_at_once_both_keep_them()
    {
        using var proxy = new FaultProxy(Peer.Address);
        using var admin = new RemoteRankingDatabase(proxy.BaseAddress, null, _ => { });
        // Replaces the event with ten zero-score rows, so results of earlier runs can't affect the
        // places.
        var dummy = new JsonObject { ["rank"] = new JsonArray(Enumerable.Range(0, 10).Select(_ => (JsonNode)"0-20261223-hurdle-dummy").ToArray()) };
        Assert.True(await Write(admin, "vantic/hurdle", dummy.ToJsonString()));

        using var a = new ServicesGame("game1", tree: new RemoteRankingDatabase(proxy.BaseAddress, null, _ => { }), before: s => s.SetString("nickname0", "Alice"));
        using var b = new ServicesGame("game1", tree: new RemoteRankingDatabase(proxy.BaseAddress, null, _ => { }), before: s => s.SetString("nickname0", "Bob"));
        a.CompleteWorldRead();
        b.CompleteWorldRead();
        int ra = a.F.f_add_rank(1000.0 - 14.2f, "world", 0);
        int rb = b.F.f_add_rank(1000.0 - 14.9f, "world", 0);
        // Each game ranks against its own copy, which lacks the other's record, so both come
        // first.
        Assert.Equal((0, 0), (ra, rb));
        // Both lists go out at once, each read with the same version: one of them must find it changed.
        a.F.f_print_rank("world", "all", 0, ra);
        b.F.f_print_rank("world", "all", 0, rb);

        string[] rows = null;
        // At most 200 rounds with 50 ms pauses, about 10 seconds plus the reads. The last rows
        // seen are kept for the assertions.
        for (int i = 0; i < 200; i++)
        {
            var r = await Read(admin, "vantic/hurdle/rank");
            if (r.Value is JsonArray arr)
            {
                rows = arr.Select(n => n!.GetValue<string>()).ToArray();
                if (rows.Any(x => x.Contains("Alice")) && rows.Any(x => x.Contains("Bob"))) break;
            }
            await Task.Delay(50);
        }
        Assert.NotNull(rows);
        // The stored score is 1000 minus the time: 14.2 gives 985.8 and 14.9 gives 985.1, so the
        // faster run stands first.
        Assert.Equal("985.8-20261223-Alice-Korean", rows[0]);
        Assert.Equal("985.1-20261223-Bob-Korean", rows[1]);
        // Still ten: the two new rows pushed out two dummies.
        Assert.Equal(10, rows.Length);
    }
}
