using System.Text.Json;

namespace Vantics.Game.Ranking;

/// <summary>
/// Which ranking tree the game talks to: a hosted one when an address is configured (the settings file
/// ranking.json in the data directory, the environment, or --ranking-url), else the embedded copy.
/// The access token is read from the file or the environment only, never from the command line, and
/// never logged.
/// </summary>
public sealed class RankingService : IDisposable
{
    /// <summary>The tree as the game calls it: through the tap that records its answers.</summary>
    public readonly IRankingDatabase Database;
    public readonly AnswerTap Tap;
    /// <summary>The tree behind the tap.</summary>
    public IRankingDatabase Inner => Tap.Inner;
    /// <summary>The address as shown in diagnostics (no token); "" for the embedded tree.</summary>
    public readonly string Address;

    public RankingService(IRankingDatabase db, string address = "") { Database = Tap = new AnswerTap(db); Address = address ?? ""; }

    /// <summary>A tree whose completions reach the game on the frame loop; see <see cref="FrameQueuedDatabase"/>.</summary>
    public static RankingService OnFrameLoop(IRankingDatabase db, bool local, string address = "", Action<string> log = null) => new(new FrameQueuedDatabase(db, local, log), address);

    /// <summary>The longest closing waits for the tree's calls under way.</summary>
    public TimeSpan MaxExitTime => Inner is FrameQueuedDatabase q ? q.MaxExitTime : TimeSpan.Zero;

    /// <summary>Delivers the tree's completions that have arrived; the engine calls it at the start of every frame.</summary>
    public void Pump() => Tap.Pump();

    public static RankingService Create(string dataDir, string urlOption, Action<string> log, Func<DateTime> today, bool memoryOnly, bool replayable = false)
    {
        var (tree, address, remote) = OpenTree(dataDir, urlOption, log, today, memoryOnly);
        // Headless runs wait for the local tree's answers each frame, so they replay exactly; the window never waits.
        return OnFrameLoop(tree, !remote && replayable, address, log);
    }

    /// <summary>
    /// The tree itself, as <see cref="Create"/> chooses it: the hosted one when an address is configured,
    /// else the embedded one (in memory for memory-only runs); with the address as diagnostics show it.
    /// </summary>
    public static (IRankingDatabase tree, string address, bool remote) OpenTree(string dataDir, string urlOption, Action<string> log, Func<DateTime> today, bool memoryOnly)
    {
        string url = urlOption, token = null;
        if (!memoryOnly && dataDir != null)
        {
            var file = Path.Combine(dataDir, "ranking.json");
            try
            {
                if (File.Exists(file))
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(file));
                    if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    {
                        if (url == null && doc.RootElement.TryGetProperty("url", out var u) && u.ValueKind == JsonValueKind.String) url = u.GetString();
                        if (doc.RootElement.TryGetProperty("token", out var t) && t.ValueKind == JsonValueKind.String) token = t.GetString();
                    }
                }
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                log("ranking settings file unreadable, using the embedded ranking: " + e.GetType().Name);
            }
        }
        url ??= Environment.GetEnvironmentVariable("VANTICS_RANKING_URL");
        token ??= Environment.GetEnvironmentVariable("VANTICS_RANKING_TOKEN");
        if (!string.IsNullOrWhiteSpace(url))
            return (new RemoteRankingDatabase(url.Trim(), string.IsNullOrEmpty(token) ? null : token, log), Redact(url), true);
        if (memoryOnly || dataDir == null) return (EmbeddedRankingDatabase.InMemory(log, today), "", false);
        return (new EmbeddedRankingDatabase(Path.Combine(dataDir, "ranking.db"), log, today), "", false);
    }

    static string Redact(string url)
    {
        int q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }

    public void Dispose() => Database.Dispose();
}
