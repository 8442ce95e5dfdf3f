using System.Globalization;
using Vantics.Game.Ranking;

namespace Vantics.Game.Replay;

/// <summary>
/// `vantics verify`: every world row of the tree checked against its recording, one line per row
/// ("100m 1 995.8833-20270104-Kim-English verified"), as a client checks the rows it shows.
/// Exit status 1 when a row is refuted; 2 when a list could not be read at all (nothing could be said of
/// it); 0 otherwise.
/// </summary>
public static class WorldVerify
{
    /// <summary>The longest a read may take here; the clients' own deadlines are shorter.</summary>
    public static readonly TimeSpan ReadWait = TimeSpan.FromSeconds(30);

    public static int Run(GameOptions o, TextWriter output)
    {
        var dataDir = o.DataDir ?? GameApp.DefaultDataDir();
        var trouble = new List<string>();
        void Log(string line) { lock (trouble) trouble.Add(line); }
        // A machine that never kept a ranking has none to check, and reading it is not to make one.
        bool local = o.RankingUrl == null && !File.Exists(Path.Combine(dataDir, "ranking.json"))
            && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("VANTICS_RANKING_URL"));
        bool none = local && !File.Exists(Path.Combine(dataDir, "ranking.db"));
        var (tree, address, _) = RankingService.OpenTree(dataDir, o.RankingUrl, Log, () => DateTime.Now, memoryOnly: none);
        using (tree)
        {
            output.WriteLine("world rows of " + (address.Length > 0 ? address : none ? "no tree (nothing is kept on this machine)" : Path.Combine(dataDir, "ranking.db")));
            int refuted = 0, unread = 0;
            foreach (var ev in EventCatalogue.Keys)
            {
                var texts = ReadList(tree, ev, out var why);
                if (texts == null)
                {
                    output.WriteLine(ev + ": " + why);
                    if (why != NoList) unread++;
                    continue;
                }
                var verdicts = new Verification[texts.Length];
                Parallel.For(0, texts.Length, i => verdicts[i] = Check(tree, ev, texts[i]));
                for (int i = 0; i < texts.Length; i++)
                {
                    if (verdicts[i].Verdict == Verdict.Refuted) refuted++;
                    output.WriteLine(ev + " " + (i + 1).ToString(CultureInfo.InvariantCulture) + " " + Verifier.Printable(texts[i] ?? "(none)", 120) + " " + verdicts[i]);
                }
            }
            lock (trouble)
                foreach (var line in trouble.Distinct()) output.WriteLine(line);
            return refuted > 0 ? 1 : unread > 0 ? 2 : 0;
        }
    }

    const string NoList = "the tree holds no list";

    static DbRead Read(IRankingDatabase tree, string path)
    {
        var tcs = new TaskCompletionSource<DbRead>(TaskCreationOptions.RunContinuationsAsynchronously);
        tree.Read(path, r => tcs.TrySetResult(r));
        return tcs.Task.Wait(ReadWait) ? tcs.Task.Result : DbRead.Failed;
    }

    /// <summary>An event's ten row texts, whole or (past the answer bound) row by row; null with why when there is no list to check.</summary>
    static string[] ReadList(IRankingDatabase tree, string ev, out string why)
    {
        why = null;
        var r = Read(tree, "vantic/" + ev);
        switch (r.Kind)
        {
            case DbReadKind.Failed: why = "the list could not be read"; return null;
            case DbReadKind.NoValue: why = NoList; return null;
            case DbReadKind.Value:
                var texts = WorldRows.Texts(r.Value);
                if (texts == null) why = NoList;
                return texts;
        }
        var rows = new string[10];
        for (int i = 0; i < 10; i++)
        {
            var row = Read(tree, "vantic/" + ev + "/rank/" + i.ToString(CultureInfo.InvariantCulture));
            if (row.Kind == DbReadKind.Failed) { why = "the list could not be read"; return null; }
            rows[i] = row.Kind == DbReadKind.Value ? WorldRows.Text(row.Value) : null;
        }
        return rows;
    }

    static Verification Check(IRankingDatabase tree, string ev, string text) => WorldRows.Classify(text) switch
    {
        WorldRows.Kind.Empty => Verification.Unchecked("an empty row"),
        WorldRows.Kind.Unreadable => Verification.Unchecked("the row cannot be read"),
        _ => WorldChecks.Judge(ev, text, WorldRecordings.Decode(Read(tree, WorldRecordings.PathOf(ev, text)))),
    };
}
