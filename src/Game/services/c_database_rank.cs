using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantics.Engine;
using Vantics.Game.Ranking;

namespace Vantics.Game;

/// <summary>
/// The world ranking store: reads an event's list from the shared tree, writes a changed list back,
/// seeds placeholder lists, and on the menu runs the reset schedule.
/// </summary>
public sealed class c_database_rank : Component
{
    DbReference reference;
    string date = "";
    readonly string s_name = "vantic";
    string date_ranking = "";
    public string phase = Phases.Ranking.Idle;
    public int in_max = 10;
    string[] temp = new string[10];
    bool[] _arrived = new bool[10];
    public List<string[]> ranks;
    public int in_everymonth = 1;
    bool bo_check_rankingdate;
    /// <summary>Set once the list has been read, and never cleared: a reader that looks late still sees it.</summary>
    public bool bo_completed;
    /// <summary>How many conditional write attempts a list gets before giving up.</summary>
    public int in_write_tries = 5;

    readonly object _lock = new();
    // The event whose list is read, for the log.
    string st_group = "";
    // Entries this scene placed into the world list; a write merges them into whatever is there by then.
    readonly List<string[]> _added = new();
    // The entries whose recording this scene has sent to the tree, and those the tree took.
    readonly HashSet<string> _uploaded = new(StringComparer.Ordinal);
    readonly List<string> _ours = new();

    // Source-generated, so a trimmed build keeps what the list's JSON needs.
    static readonly RankListJsonContext s_json = new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    public override void Start()
    {
        in_max = 10;
        f_start();
        if (engine.activeSceneName == "main")
        {
            bo_check_rankingdate = true;
            date = f_date_today();
            f_read_rankingdate();
            phase = Phases.Ranking.Reading;
            return;
        }
        lock (_lock) { temp = new string[in_max]; _arrived = new bool[in_max]; Array.Fill(temp, ""); }
        ranks = new List<string[]>(in_max);
        for (int i = 0; i < in_max; i++) ranks.Add(new[] { "", "", "", "" });
    }

    public void f_start()
    {
        var service = engine.Service<RankingService>();
        reference = service == null ? null : new DbReference(service.Database, "").Child(s_name);
    }

    public string f_date_today() => RankText.Today(engine.Service<IPlatform>()?.LocalDate ?? DateTime.Now);

    public void f_read_rank(string group)
    {
        st_group = group;
        lock (_lock) { Array.Fill(temp, ""); Array.Fill(_arrived, false); }
        bo_completed = false;
        for (int i = 0; i < in_max; i++) f_read_data(group, i.ToString(CultureInfo.InvariantCulture));
        phase = Phases.Ranking.Reading;
    }

    public void f_read_data(string group, string rank)
    {
        if (reference == null) return;
        int idx = int.Parse(rank, CultureInfo.InvariantCulture);
        var log = engine.log;
        reference.Child(group).Child("rank").Child(rank).GetValueAsync(r =>
        {
            // Runs on the client's thread: only the slot is touched, under the lock.
            if (r.Kind == DbReadKind.Failed) { log.Log("failed"); return; }
            // A row that is missing, or there but past reading, is an empty slot: one bad row must not
            // keep the whole list from everyone.
            var text = r.Kind == DbReadKind.Value ? SlotText(r.Value) : "";
            lock (_lock)
            {
                if (idx < 0 || idx >= temp.Length) return;
                temp[idx] = text;
                _arrived[idx] = true;
            }
        });
    }

    public override void Update()
    {
        if (bo_check_rankingdate)
        {
            if (phase != Phases.Ranking.Reading) return;
            string d;
            lock (_lock) d = date_ranking;
            if (d == "") return;
            phase = Phases.Ranking.Check;
            f_check_reset_rank();
            return;
        }
        switch (phase)
        {
            case Phases.Ranking.Reading:
                lock (_lock)
                {
                    // A row that arrived empty is an empty row, not one still on its way.
                    for (int i = 0; i < _arrived.Length; i++) if (!_arrived[i]) return;
                }
                f_convert_rank();
                phase = Phases.Ranking.Complete;
                bo_completed = true;
                break;
            case Phases.Ranking.Complete:
                phase = Phases.Ranking.End;
                break;
        }
    }

    void f_convert_rank()
    {
        ranks.Clear();
        var dropped = new List<int>();
        lock (_lock) ranks.AddRange(WorldRows.List(temp, dropped));
        if (dropped.Count > 0)
            engine.log.Log("ranking: the " + st_group + " list's " + WorldRows.Rows(dropped) + " could not be read; shown and written back as empty rows below the entries");
        // Each row's recording is fetched and played again on a worker; the windows follow the verdicts.
        WorldChecks.Of(engine)?.Check(st_group, ranks);
    }

    /// <summary>A row as it came from the tree. Entries are strings; a value of another type from a broken installation is an empty row.</summary>
    static string SlotText(JsonNode value) => WorldRows.Text(value) ?? "";

    public int f_check_rank(float record, List<string[]> r = null) => RankText.Place(record, r ?? ranks);

    public void f_add_rank(int new_rank, string[] new_data, List<string[]> r = null)
    {
        var list = r ?? ranks;
        if (list == null) return;
        RankText.Insert(list, new_rank, new_data);
        if (ReferenceEquals(list, ranks)) _added.Add(new_data);
    }

    /// <summary>
    /// Writes a list as {"rank":[…]} under the event. When this scene placed entries into the list, they
    /// are placed by value into the list the tree holds by then and written only over that version
    /// (<see cref="WorldListUpdate"/>), so neither our record nor anyone else's is lost; if the tree cannot
    /// be read, nothing is written: our stale list would wipe whatever others added since. done
    /// (optional) tells whether the tree took the list.
    /// </summary>
    public void f_write_rank(List<string[]> rnks, string group, Action<bool> done = null)
    {
        if (reference == null || rnks == null) { done?.Invoke(false); return; }
        var rows = new string[rnks.Count];
        for (int i = 0; i < rows.Length; i++) rows[i] = RankText.Join(rnks[i], 4);
        var node = reference.Child(group);
        if (_added.Count == 0 || !ReferenceEquals(rnks, ranks))
        {
            node.SetRawJsonValueAsync(ListJson(rows), done);
            return;
        }
        var added = _added.Select(a => RankText.Join(a, 4)).ToArray();
        var log = engine.log;
        var e = engine;
        bool told = false;
        // The recordings go first, so that no row the list names is without its recording for a moment.
        var fresh = added.Where(a => _uploaded.Add(a)).ToArray();
        WorldRecordings.Upload(e, group, fresh, taken =>
        {
            foreach (var t in taken) _ours.Add(t);
            var checks = WorldChecks.Of(e);
            WorldListUpdate.Run(e, node, group, current =>
            {
                if (current == null) return rows;
                var dropped = new List<int>();
                var merged = MergeRows(current, added, dropped, checks == null ? null : t => checks.IsRefuted(group, t));
                if (dropped.Count > 0 && !told)
                {
                    told = true;
                    log.Log("ranking: writing the " + group + " list over its " + WorldRows.Rows(dropped) + ", which could not be read; written back as empty rows below the entries");
                }
                return merged;
            }, in_write_tries, ok =>
            {
                // Not in the tree: a later write of this scene sends them again.
                if (!ok) foreach (var t in taken) { _uploaded.Remove(t); _ours.Remove(t); }
                done?.Invoke(ok);
            }, _ours.ToArray(), taken);
        });
    }

    /// <summary>
    /// The list now in the tree with our new entries placed into it; our own list when the tree holds no
    /// usable list. Rows are taken as a read of the rows takes them (<see cref="WorldRows"/>): an odd row
    /// becomes an empty slot below the entries and is written as one.
    /// </summary>
    public static string[] Merge(JsonNode current, string[] ours, string[] added)
    {
        var texts = WorldRows.Texts(current);
        return texts == null ? ours : MergeRows(texts, added);
    }

    /// <summary>
    /// The rows of a list (row texts as the tree holds them) with our new entries placed into it, each once.
    /// Rows this client found refuted (<paramref name="leaveOut"/>) are left out, their places empty slots.
    /// </summary>
    public static string[] MergeRows(string[] current, string[] added, List<int> dropped = null, Func<string, bool> leaveOut = null)
    {
        var list = WorldRows.List(current, dropped);
        if (leaveOut != null && list.RemoveAll(r => leaveOut(RankText.Join(r, 4))) > 0)
            while (list.Count < 10) list.Add(WorldRows.EmptyRow());
        foreach (var entry in added)
        {
            if (list.Any(r => RankText.Join(r, 4) == entry)) continue;
            var row = entry.Split('-');
            int at = RankText.Place(RankText.Value(row[0]), list);
            if (at <= 9) RankText.Insert(list, at, row);
        }
        return list.Select(r => RankText.Join(r, 4)).ToArray();
    }

    public static string ListJson(string[] rows) => JsonSerializer.Serialize(new cdata(rows), s_json.cdata);

    /// <summary>The list as written: one field, rank, holding the entry strings in row order.</summary>
    public sealed class cdata
    {
        public List<string> rank { get; set; }
        public cdata(IEnumerable<string> r) { rank = new List<string>(r); }
    }

    public void f_write_over(string dataname, string value, Action<bool> done = null)
    {
        if (reference == null) { done?.Invoke(false); return; }
        reference.Child(dataname).SetValueAsync(value, done);
    }

    public void f_make_dummy_rank(string even, Action<bool> done = null)
    {
        var today = f_date_today();
        var list = new List<string[]>();
        for (int i = 0; i < 10; i++) list.Add(new[] { "0", today, even, "dummy" });
        f_write_rank(list, even, done);
    }

    void f_read_rankingdate()
    {
        if (reference == null) return;
        var log = engine.log;
        reference.Child("rankingdate").GetValueAsync(r =>
        {
            if (r.Kind == DbReadKind.Failed) { log.Log("rankingdate_failed"); return; }
            if (r.Kind != DbReadKind.Value) return;
            var text = r.Text;
            lock (_lock) date_ranking = text;
        });
    }

    static bool TryDate(string s, out int v)
    {
        v = 0;
        return s != null && s.Length == 8 && s.All(char.IsAsciiDigit) && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
    }

    void f_check_reset_rank()
    {
        string ranking;
        lock (_lock) ranking = date_ranking;
        if (!TryDate(date, out int today) || !TryDate(ranking, out int due))
        {
            // Not a date: no reset and no notice, rather than wiping rankings on a broken value.
            engine.log.Log("rankingdate_invalid");
            return;
        }
        var menu = GetComponent<c_main>() ?? engine.Find("cam0")?.GetComponent<c_main>();
        string mon = date.Substring(4, 2) + "mon";
        if (today >= due)
        {
            // The tree may take the reset after the player has left the menu: then nobody is told, and the
            // next visit tells (the date noted is the one last shown to the player).
            f_reset_rank(ranking, () =>
            {
                if (menu == null || !ReferenceEquals(engine.Find("cam0")?.GetComponent<c_main>(), menu)) return false;
                menu.f_show_resetrank(mon);
                return true;
            });
        }
        else if (engine.settings.GetString(StoredKeys.resetrankingdate) != ranking)
        {
            engine.log.Log(engine.settings.GetString(StoredKeys.resetrankingdate));
            engine.log.Log(ranking);
            menu?.f_show_resetrank(mon);
            engine.settings.SetString(StoredKeys.resetrankingdate, ranking);
        }
    }

    /// <summary>
    /// Resets every world list, then moves the reset date on, each step only once the tree has taken the
    /// one before: a date moved over lists still full would skip a reset. A list is reset by dropping the
    /// rows of the old period (<see cref="ResetRows"/>), never by writing placeholders over it blind, so a
    /// reset cut off anywhere, run again, or run by two installations at once never removes a record made
    /// in the new period and always ends in the same tree. This device's family lists (by the same rule)
    /// and its note of the date follow only once the tree has taken it all, so a reset that fails leaves
    /// this device as it was. (The game's tree hands completions to the frame loop, so they may touch the
    /// settings.)
    /// </summary>
    void f_reset_rank(string ranking, Func<bool> told = null)
    {
        var next = NextResetDate(ranking, date, in_everymonth);
        var log = engine.log;
        var today = date;
        int left = RankText.Events.Length, failed = 0;
        foreach (var ev in RankText.Events)
        {
            var group = ev;
            WorldListUpdate.Run(engine, reference.Child(group), group, current => ResetRows(current, group, ranking, next, today), in_write_tries, ok =>
            {
                if (!ok) Interlocked.Increment(ref failed);
                if (Interlocked.Decrement(ref left) != 0) return;
                if (Volatile.Read(ref failed) > 0)
                {
                    log.Log("rankingreset_failed");
                    log.Log("ranking: " + failed + " of the world lists were not reset; the reset date stays " + ranking + " and this device's rankings are kept");
                    return;
                }
                f_write_over("rankingdate", next, dateOk =>
                {
                    if (!dateOk)
                    {
                        log.Log("rankingreset_failed");
                        log.Log("ranking: the next reset date was not taken; this device's rankings are kept");
                        return;
                    }
                    var newBest = new List<string>();
                    foreach (var e in RankText.Events)
                    {
                        var rows = new string[10];
                        for (int k = 0; k < 10; k++) rows[k] = engine.settings.GetString(StoredKeys.rank(e, k));
                        var reset = ResetFamilyRows(rows, ranking, next, today);
                        for (int k = 0; k < 10; k++) engine.settings.SetString(StoredKeys.rank(e, k), reset[k]);
                        if (reset[0] != rows[0]) newBest.Add(e);
                    }
                    Replay.GhostFiles.FamilyRowsReset(engine, newBest);
                    if (told == null || told()) engine.settings.SetString(StoredKeys.resetrankingdate, next);
                });
            });
        }
    }

    /// <summary>A date of the period that starts on <paramref name="from"/> and ends before <paramref name="until"/>.</summary>
    static bool InPeriod(string d, string from, string until) =>
        TryDate(d, out int v) && TryDate(from, out int a) && TryDate(until, out int b) && v >= a && v < b;

    /// <summary>
    /// A world list reset: its rows of the new period (from the reset date R up to the next one N) in
    /// their order, the rest of the ten filled with today's placeholders. Null when the list already is
    /// that (nothing to write), so a reset run again changes nothing.
    /// </summary>
    public static string[] ResetRows(string[] current, string group, string from, string until, string today)
    {
        var placeholder = "0-" + today + "-" + group + "-dummy";
        var rows = new List<string>(10);
        if (current != null)
            foreach (var row in WorldRows.List(current))
                if (row.Length > 1 && InPeriod(row[1], from, until)) rows.Add(RankText.Join(row, 4));
        while (rows.Count < 10) rows.Add(placeholder);
        return current != null && rows.SequenceEqual(current) ? null : rows.ToArray();
    }

    /// <summary>A family list reset by the same rule: its rows of the new period kept in order, the rest "0-" + today + "-N".</summary>
    public static string[] ResetFamilyRows(string[] current, string from, string until, string today)
    {
        var rows = new List<string>(10);
        foreach (var s in current)
        {
            var row = RankText.FamilyRow(s);
            if (InPeriod(row[1], from, until)) rows.Add(s);
        }
        while (rows.Count < 10) rows.Add("0-" + today + "-N");
        return rows.ToArray();
    }

    /// <summary>
    /// The reset date after R, seen on day T: monthly, the month after T's keeping R's day; quarterly,
    /// the next of January, April, July and October after R's month.
    /// </summary>
    public static string NextResetDate(string r, string t, int everyMonth)
    {
        string day = r.Substring(6, 2);
        int year, month;
        if (everyMonth == 3)
        {
            year = int.Parse(r[..4], CultureInfo.InvariantCulture);
            int m = int.Parse(r.Substring(4, 2), CultureInfo.InvariantCulture);
            // A month off the quarter grid moves on to the next quarter start.
            month = m < 4 ? 4 : m < 7 ? 7 : m < 10 ? 10 : 1;
            if (m >= 10) year++;
        }
        else
        {
            year = int.Parse(t[..4], CultureInfo.InvariantCulture);
            month = int.Parse(t.Substring(4, 2), CultureInfo.InvariantCulture) + 1;
            if (month > 12) { month = 1; year++; }
        }
        return year.ToString(CultureInfo.InvariantCulture) + month.ToString("00", CultureInfo.InvariantCulture) + day;
    }
}

/// <summary>The world list's JSON, made at build time.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(c_database_rank.cdata))]
internal sealed partial class RankListJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
