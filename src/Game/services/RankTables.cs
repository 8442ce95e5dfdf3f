using System.Globalization;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// An event's two top-10 lists: the family list in the stored settings and the world list the store
/// read. Reads them, places records, fills the panels' rank windows and writes a changed list back,
/// each list at most once per scene unless a later record changes it again.
/// </summary>
public sealed class RankTables
{
    /// <summary>The world list: the store's own list, present once its read has completed.</summary>
    public List<string[]> ranks;
    public List<string[]> ranks_family;
    /// <summary>The list's value is the raw record, higher is better; otherwise 1000 minus a time.</summary>
    public bool bo_upgood;
    public string st_event = "";
    public c_database_rank store;

    bool bo_world_change, bo_family_change;
    // An entry placed after a list was written (a later attempt of the same event) has to be written too,
    // or it would live only until the scene ends.
    bool bo_world_added, bo_family_added;

    readonly Component _owner;
    readonly Func<string, string> _text;
    readonly EventSounds _sounds;
    readonly Func<int, string> _nickname;

    public RankTables(Component owner, Func<string, string> text, EventSounds sounds)
    {
        _owner = owner;
        _text = text;
        _sounds = sounds;
        _nickname = Nickname;
    }

    GameEngine E => _owner.engine;

    string Today() => store?.f_date_today() ?? RankText.Today(E.Service<IPlatform>()?.LocalDate ?? DateTime.Now);

    /// <summary>Loads the family list of an event, making its placeholder rows the first time.</summary>
    public void ReadFamily(string even)
    {
        if (E.settings.GetString(StoredKeys.rank(even, 0)) == "") MakeDummyFamily(even);
        ranks_family = new List<string[]>(10);
        for (int k = 0; k < 10; k++) ranks_family.Add(RankText.FamilyRow(E.settings.GetString(StoredKeys.rank(even, k))));
        AssistMarks.Load(E.settings, even, ranks_family);
    }

    public void MakeDummyFamily(string even)
    {
        var today = Today();
        for (int k = 0; k < 10; k++) E.settings.SetString(StoredKeys.rank(even, k), "0-" + today + "-" + even);
    }

    public List<string[]> ListOf(string type) => type == RankList.Family ? ranks_family : ranks;

    public int Place(float rec, string type) => RankText.Place(rec, ListOf(type));

    public int Add(double rec, string type, int p)
    {
        var list = ListOf(type);
        // Without a completed world read there is no world list: not ranked, nothing changes.
        if (list == null) return 11;
        // A record made with the assist stays off the world list.
        if (type == RankList.World && AssistMarks.On(E, p)) return 11;
        int row = Place((float)rec, type);
        if (row > 10) return row;
        var today = store?.f_date_today() ?? RankText.Today(DateTime.Now);
        var lang = E.Service<IPlatform>()?.SystemLanguageName ?? "English";
        var entryRow = new[] { RankText.Number(rec), today, RankText.Mark(p), lang };
        if (AssistMarks.On(E, p)) AssistMarks.MarkRow(entryRow);
        if (store != null) store.f_add_rank(row, entryRow, list);
        else RankText.Insert(list, row, entryRow);
        if (type == RankList.Family) bo_family_added = true; else bo_world_added = true;
        if (type == RankList.Family && row == 0) Replay.GhostFiles.NoteBest(E, st_event, p);
        return row;
    }

    string Nickname(int p) => E.settings.GetString(StoredKeys.nickname(p));

    /// <summary>Fills a panel's window ("mini": top 3, "all": top 10) and marks the blink row; a marked showing writes the list.</summary>
    public void Print(string type, string window, int p, int blink)
    {
        bool all = window == "all";
        var list = ListOf(type);
        var shown = Shown(type, list);
        // The marked row is the list's; refuted rows hidden above it move it up on the screen.
        var marked = list != null && blink >= 0 && blink <= 9 && blink < list.Count ? list[blink] : null;
        int at = marked == null || ReferenceEquals(shown, list) ? blink : shown.IndexOf(marked);
        var win = Fill(type, all, p, shown, at);
        if (all && win != null && at >= 0 && at <= 9) _sounds.Play(p, "s_rank");
        if (all && p is 0 or 1) { _fullType[p] = type; _fullMarked[p] = marked; painted++; }
        if (blink <= 9 && list != null) Write(type);
    }

    // What each panel's full window shows: the list and the row marked in it, to fill it again as verdicts come.
    readonly string[] _fullType = new string[2];
    readonly string[][] _fullMarked = new string[2][];

    /// <summary>Changes whenever a panel's full window is filled: its watch controls look again.</summary>
    public int painted { get; private set; }

    /// <summary>The list a panel's full window shows now ("family" or "world"; null before any) and its rows as shown.</summary>
    public string FullType(int p) => p is 0 or 1 ? _fullType[p] : null;

    public List<string[]> FullRows(int p) => FullType(p) is string t ? Shown(t, ListOf(t)) : null;

    /// <summary>
    /// The rows of a list as the windows show them: the world list without the rows found refuted (the
    /// rest move up, empty rows below); the list itself when there are none.
    /// </summary>
    public List<string[]> Shown(string type, List<string[]> list)
    {
        if (type != RankList.World || list == null) return list;
        var checks = E.Service<WorldChecks>();
        if (checks == null) return list;
        List<string[]> shown = null;
        for (int i = 0; i < list.Count; i++)
        {
            bool refuted = checks.Get(st_event, list[i])?.State == RowState.Refuted;
            if (refuted && shown == null) shown = list.GetRange(0, i);
            else if (!refuted) shown?.Add(list[i]);
        }
        if (shown == null) return list;
        while (shown.Count < list.Count) shown.Add(WorldRows.EmptyRow());
        return shown;
    }

    /// <summary>Shows the world list again where it is shown, after a verdict: no sound, no write.</summary>
    public void Repaint(int players)
    {
        if (ranks == null) return;
        for (int p = 0; p < players && p < 2; p++)
        {
            Fill(RankList.World, false, p, Shown(RankList.World, ranks), 100);
            if (_fullType[p] != RankList.World) continue;
            var win = E.Find("g_" + p.ToString(CultureInfo.InvariantCulture))?.transform.Find("im_rank");
            if (win == null || !win.gameObject.activeSelf) continue;
            for (int i = 0; i < 10; i++) win.Find("im_focus" + i.ToString(CultureInfo.InvariantCulture))?.gameObject.SetActive(false);
            win.Find("im_edge")?.gameObject.SetActive(false);
            var shown = Shown(RankList.World, ranks);
            Fill(RankList.World, true, p, shown, _fullMarked[p] == null ? 100 : shown.IndexOf(_fullMarked[p]));
            painted++;
        }
    }

    /// <summary>The record of a row as the windows show it ("" for an empty row).</summary>
    public string RecordText(string[] row)
    {
        var f0 = row != null && row.Length > 0 ? row[0] : "0";
        // "0" marks an empty row; so does anything that is not a number.
        if (f0 == "0" || RankText.Value(f0) == 0) return "";
        return AssistMarks.With(bo_upgood ? f0 : TimeText.Format(1000 - RankText.Value(f0)), row);
    }

    /// <summary>The nickname a row shows (a fresh entry's mark gives way to the player's nickname), uncut.</summary>
    public string NickText(string type, string[] row) =>
        row == null ? "" : RankText.Visible(RankText.Nick(type == RankList.Family ? (row.Length > 2 ? row[2] : "") : RankText.WorldNick(row), _nickname));

    /// <summary>Puts rows into a panel's window and lights the focus at row at; the window, or null when the panel has none.</summary>
    Transform Fill(string type, bool all, int p, List<string[]> list, int at)
    {
        var title = _text("title_rank_" + type);
        var colour = type == RankList.Family ? new Color(0, 0, 0.1f, 0.88f) : new Color(0.1f, 0, 0, 0.88f);
        int rows = all ? 10 : 3, width = all ? 10 : 5;
        var panel = "g_" + p.ToString(CultureInfo.InvariantCulture);
        // The windows are children of the panel and may be hidden while they are filled.
        var win = E.Find(panel)?.transform.Find(all ? "im_rank" : "g_record/im_" + type + "_record");
        var t = win;
        for (int i = 0; i < rows && t != null; i++)
        {
            string[] row = list != null && i < list.Count ? list[i] : null;
            string rec = "", nick = "", date = "";
            if (row != null)
            {
                rec = RecordText(row);
                nick = RankText.Cut(NickText(type, row), width);
                // A date from elsewhere is shown as text too: no line breaks, and no longer than a date.
                date = RankText.Cut(RankText.Visible(row.Length > 1 ? row[1] : ""), 10);
            }
            SetText(t, "te_rec" + i, rec);
            SetText(t, "te_nick" + i, nick);
            if (!all) continue;
            SetText(t, "te_date" + i, date);
            if (at == i)
            {
                t.Find("im_focus" + i)?.gameObject.SetActive(true);
                if (at <= 1) t.Find("im_edge")?.gameObject.SetActive(true);
            }
        }
        if (all && win != null)
        {
            var img = win.gameObject.GetComponent<Image>();
            if (img != null) img.color = colour;
            SetText(t, "te_rank_title", title);
        }
        return win;
    }

    static void SetText(Transform parent, string child, string text)
    {
        var tx = parent.Find(child)?.gameObject.GetComponent<Text>();
        if (tx != null) tx.text = text;
    }

    public void Write(string type)
    {
        var list = ListOf(type);
        if (list == null) return;
        RankText.PutNicknames(list, _nickname);
        if (type == RankList.World)
        {
            if (bo_world_change && !bo_world_added) return;
            store?.f_write_rank(ranks, st_event);
            bo_world_change = true;
            bo_world_added = false;
        }
        else
        {
            if (bo_family_change && !bo_family_added) return;
            for (int k = 0; k < 10 && k < list.Count; k++)
            {
                var r = list[k];
                E.settings.SetString(StoredKeys.rank(st_event, k), (r.Length > 0 ? r[0] : "0") + "-" + (r.Length > 1 ? r[1] : "") + "-" + (r.Length > 2 ? r[2] : ""));
            }
            AssistMarks.Save(E.settings, st_event, list);
            bo_family_change = true;
            bo_family_added = false;
            Replay.GhostFiles.FamilyWritten(E, st_event);
        }
    }

    /// <summary>The rank keys of the developer keys: "b" logs both lists, "c" blanks the family list, "d" the world list.</summary>
    public void DevKey(string typed)
    {
        // Outside an event (the results screen) there is no list for "c" and "d" to write.
        if (st_event == "" && typed != "b") return;
        switch (typed)
        {
            case "b":
                E.log.Log("family rank=================================");
                LogRows(ranks_family);
                E.log.Log("world rank=================================");
                LogRows(ranks);
                break;
            case "c":
                var today = store?.f_date_today() ?? RankText.Today(DateTime.Now);
                for (int k = 0; k < 10; k++) E.settings.SetString(StoredKeys.rank(st_event, k), "0-" + today + "-N");
                break;
            case "d":
                store?.f_make_dummy_rank(st_event);
                break;
        }
    }

    public void LogRows(List<string[]> list)
    {
        for (int k = 0; k < 10; k++)
        {
            var row = list != null && k < list.Count ? list[k] : Array.Empty<string>();
            var sb = new System.Text.StringBuilder();
            sb.Append(k.ToString(CultureInfo.InvariantCulture)).Append('위');
            foreach (var f in row) sb.Append('-').Append(f);
            E.log.Log(sb.ToString());
        }
    }
}
