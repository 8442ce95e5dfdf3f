/*
 * Runs the services the event scenes share: panel titles and button layout, ranking tables,
 * sounds, playlist steps and number formatting. Start looks up the objects it needs and, in a
 * scene whose name contains "game", fills the panels and shows the family ranking. Update then
 * drives the phase field: "ready" counts frames down and asks c_rank for the world ranking,
 * "reading" waits for it, and "complite" follows once the list has been taken over and shown. A
 * new record goes through f_add_rank, f_print_rank and f_write_rank in that order, working on the
 * shared lists ranks and ranks_family, with flags that keep an unchanged list from being written
 * again.
 */
using System.Globalization;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// Services every event scene carries on "point_cam": the common scene start, the world-ranking
/// handshake, per-player sounds, moving on in the playlist, number and time helpers, the rank
/// tables (read, place, show, write) and the developer test keys.
/// </summary>
public sealed class c_function : Component
{
    public string phase = "";
    public float fl_dece = 0.013f;
    public float fl_speed_value = 4;
    public float fl_angle_v = 1;
    public float fl_speed_scale = 68;
    public int in_term = 10;
    public int in_powmax = 8;
    public int x_dece = 5;
    /// <summary>The developer keys: a player typing "a" must not end a race, so they are on only with --dev.</summary>
    public bool test;

    public override void Awake()
    {
        // Only turns the keys on: a value set before Awake survives when the option is off.
        if (engine.Service<GameOptions>()?.Dev == true) test = true;
    }
    /// <summary>
    /// True when a bigger result wins. Otherwise f_print_rank treats a stored record as 1000 minus
    /// the seconds, so in both cases a bigger stored number is the better one.
    /// </summary>
    public bool bo_upgood;
    /// <summary>
    /// A new row holds record text, date, player mark and language, in that order. The list stays
    /// null until Update takes over a finished world read, and f_add_rank and f_write_rank rely on
    /// that null to do nothing.
    /// </summary>
    public List<string[]> ranks;
    public List<string[]> ranks_family;
    int entry;
    /// <summary>
    /// Update calls to let pass in "ready" before the world ranking is requested.
    /// </summary>
    int in_n = 50;
    /// <summary>
    /// Index of the source each player used last; f_sound flips it between 0 and 1.
    /// </summary>
    readonly int[] in_as_ns = new int[2];
    c_database_rank c_rank;
    string st_event = "";
    /// <summary>
    /// Set by the first write of each list. From then on f_write_rank writes that list again only
    /// if the matching "added" flag is up.
    /// </summary>
    bool bo_world_change, bo_family_change;
    // An entry placed after a list was written (a later attempt of the same event) has to be written too,
    // or it would live only until the scene ends.
    bool bo_world_added, bo_family_added;

    readonly AudioSource[,] _sources = new AudioSource[2, 2];
    c_text _table;
    static readonly string[] s_sourceNames = { "audio0_0", "audio0_1", "audio1_0", "audio1_1" };

    public int Entry => entry;
    public string EventKey => st_event;

    public override void Start()
    {
        // Repeats the field initialisers, so a value assigned to one of these before Start is
        // lost. in_term is not among them and keeps what it was given.
        fl_dece = 0.013f; fl_speed_value = 4; fl_angle_v = 1; fl_speed_scale = 68; in_powmax = 8; x_dece = 5;
        phase = "ready";
        _table = engine.Find("cam0")?.GetComponent<c_text>();
        // Two sources for each of two players, looked up by flat index: p = 1, k = 0 gives 1 * 2 +
        // 0 = 2, "audio1_0". A missing object leaves null, which the sound methods check for.
        for (int p = 0; p < 2; p++)
            for (int k = 0; k < 2; k++)
                _sources[p, k] = engine.Find(s_sourceNames[p * 2 + k])?.GetComponent<AudioSource>();
        if (engine.activeSceneName.Contains("game"))
        {
            // Must run before f_start: it sets st_event and, through f_check_upgood, bo_upgood,
            // and f_start already prints records whose format depends on bo_upgood.
            f_start_first();
            f_start(_table?.f_eventname() ?? c_text.EventKey(engine.activeSceneName));
        }
        else phase = "";
    }

    string T(string key) => _table?.f_text(key) ?? TextTable.NoMatch;

    void f_start_first()
    {
        st_event = f_eventname();
        var title = T(EventCatalogue.ByScene(engine.activeSceneName)?.titleKey ?? TextTable.NoMatch);
        // The stored player count is not limited here, so the loop stops at two, the number of
        // panels and sound sources handled.
        int players = engine.settings.GetInt(StoredKeys.player);
        for (int i = 0; i < players && i < 2; i++)
        {
            var panel = "g_" + i.ToString(CultureInfo.InvariantCulture);
            var ev = engine.Find(panel + "/im_event/te_event")?.GetComponent<Text>();
            if (ev != null) ev.text = title;
            var info = engine.Find(panel + "/te_info")?.GetComponent<Text>();
            if (info != null) { info.text = title; info.color = Color.White; }
            // The swap exchanges current places rather than setting fixed ones, so running it a
            // second time in the same scene would undo it.
            if (engine.settings.GetInt(StoredKeys.option_button(i)) == 1 && st_event != "clayshooting")
            {
                var act = engine.Find(panel + "/g_buttons/bu_act");
                var dash = engine.Find(panel + "/g_buttons/bu_dash0");
                if (act != null && dash != null)
                {
                    // Swap the two buttons' places: their layout offsets for UI, their world positions otherwise.
                    if (act.rect != null && dash.rect != null)
                    {
                        (act.rect.anchorMin, dash.rect.anchorMin) = (dash.rect.anchorMin, act.rect.anchorMin);
                        (act.rect.anchorMax, dash.rect.anchorMax) = (dash.rect.anchorMax, act.rect.anchorMax);
                    }
                    (act.transform.position, dash.transform.position) = (dash.transform.position, act.transform.position);
                }
            }
        }
        f_check_upgood();
    }

    void f_check_upgood()
    {
        if (EventCatalogue.ByKey(st_event)?.higherIsBetter == true) bo_upgood = true;
    }

    void f_start(string even)
    {
        // Fetched before the family read, because filling an empty table takes its date from
        // c_rank when there is one.
        c_rank = GetComponent<c_database_rank>();
        entry = engine.settings.GetInt(StoredKeys.player);
        f_read_rank("family", even);
        for (int i = 0; i < entry && i < 2; i++) f_print_rank("family", "mini", i, 100);
    }

    public string f_eventname() => c_text.EventKey(engine.activeSceneName);

    public override void Update()
    {
        if (test) f_test_keys(engine.input.inputString);
        switch (phase)
        {
            case "ready":
                // With in_n at 50 the request goes out on the 50th Update in this phase.
                // f_read_rank itself moves phase to "reading", so the countdown does not run
                // again.
                if (in_n > 0)
                {
                    in_n--;
                    if (in_n == 0) f_read_rank("world", st_event);
                }
                break;
            case "reading":
                // The store's "complite" lasts one frame; its latch makes the hand-over independent of update order.
                if (c_rank != null && (c_rank.phase == "complite" || c_rank.bo_completed))
                {
                    ranks = c_rank.ranks;
                    for (int i = 0; i < entry && i < 2; i++) f_print_rank("world", "mini", i, 100);
                    phase = "complite";
                }
                break;
        }
    }

    // ---- sounds ----

    readonly Dictionary<string, string> _soundPaths = new();

    /// <summary>
    /// Alternates between the player's two sources, so a new sound does not cut off the one started
    /// just before it; the third in a row reuses the first source. The result is false on every
    /// path and tells nothing about whether a sound played. An unknown sound clears the clip of the
    /// source whose turn it is.
    /// </summary>
    public bool f_sound(int p, string ss)
    {
        if (p < 0 || p > 1) return false;
        in_as_ns[p] = 1 - in_as_ns[p];
        var src = _sources[p, in_as_ns[p]];
        if (src == null) return false;
        // A shot or a stroke sounds every few frames: each name's path is made once.
        if (!_soundPaths.TryGetValue(ss, out var path)) _soundPaths[ss] = path = "wav/" + ss;
        if (!engine.assets.HasSound(path)) { src.clip = null; return false; }
        src.clip = path;
        src.Play();
        return false;
    }

    /// <summary>
    /// Appends a drawn number to the name, so the sound files must be numbered without a gap over
    /// the values Range can give for 0 and range.
    /// </summary>
    public void f_sound_random(int p, string nm, int range) => f_sound(p, nm + engine.random.Range(0, range).ToString(CultureInfo.InvariantCulture));

    public void f_sound_reset()
    {
        foreach (var s in _sources) if (s != null) s.clip = null;
    }

    /// <summary>
    /// Loads the scene at the next playlist position, or "result" when the position is past the
    /// fifth or empty. With current_event at 4, n becomes 5, so the match ends and the stored
    /// position stays 4.
    /// </summary>
    public void f_next_event()
    {
        int n = engine.settings.GetInt(StoredKeys.current_event) + 1;
        // The playlist has five positions; whatever a key past them holds, the match ends there.
        var next = n >= 0 && n < 5 ? engine.settings.GetString(StoredKeys.game(n)) : "";
        if (next == "")
        {
            engine.log.Log("game over");
            engine.LoadScene("result");
            return;
        }
        // Stored before loading, so the new scene reads its own position. A name without a scene
        // also advances the position and then ends in "result".
        engine.settings.SetInt(StoredKeys.current_event, n);
        if (engine.HasScene(next)) engine.LoadScene(next);
        else { engine.log.Log("unknown scene in the playlist: " + next); engine.LoadScene("result"); }
    }

    // ---- numbers ----

    /// <summary>Seconds as minutes:seconds:fraction, the fraction cut to three digits (12.34567 → 0:12:345).</summary>
    public static string f_passtime(float v)
    {
        var s = RankText.Number((double)v);
        string whole = s, frac = "";
        int dot = s.IndexOf('.');
        if (dot >= 0)
        {
            whole = s[..dot];
            frac = s[(dot + 1)..];
            if (frac.Length > 3) frac = frac[..3];
        }
        // Exponent forms only come from absurd values; they count as zero seconds.
        if (!int.TryParse(whole, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int w)) { w = 0; frac = ""; }
        // The parts are not padded: 75.5 gives "1:15:5" and 60 gives "1:0:" with an empty
        // fraction. Division and remainder both keep the sign, so -5.5 gives "0:-5:5".
        int minutes = w / 60, seconds = w % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString(CultureInfo.InvariantCulture) + ":" + frac;
    }

    /// <summary>The same text as <see cref="f_passtime(float)"/>, written into a buffer: no garbage for a clock that runs every frame.</summary>
    public static int f_passtime(float v, Span<char> dest)
    {
        Span<char> num = stackalloc char[32];
        if (!((double)v).TryFormat(num, out int n, "G7", CultureInfo.InvariantCulture)) return 0;
        num = num[..n];
        int dot = num.IndexOf('.');
        var whole = dot < 0 ? num : num[..dot];
        var frac = dot < 0 ? ReadOnlySpan<char>.Empty : num[(dot + 1)..];
        if (frac.Length > 3) frac = frac[..3];
        if (!int.TryParse(whole, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int w)) { w = 0; frac = ReadOnlySpan<char>.Empty; }
        int len = 0;
        (w / 60).TryFormat(dest, out int a, default, CultureInfo.InvariantCulture); len += a;
        dest[len++] = ':';
        (w % 60).TryFormat(dest[len..], out a, default, CultureInfo.InvariantCulture); len += a;
        dest[len++] = ':';
        frac.CopyTo(dest[len..]); len += frac.Length;
        return len;
    }

    /// <summary>
    /// Draws a whole number and moves the decimal point: a draw of 37 with pos 2 gives 0.37, so the
    /// result has at most pos decimals.
    /// </summary>
    public float f_random_float(int min, int max, int pos) => engine.random.Range(min, max) / MathF.Pow(10, pos);

    /// <summary>
    /// Cuts toward zero instead of rounding: 1.239 with n = 2 becomes 123.9, then 123, then 1.23.
    /// The scaled value has to fit in an int.
    /// </summary>
    public static float f_float_cut(float v, int n)
    {
        float a = MathF.Pow(10, n);
        return (int)(a * v) / a;
    }

    /// <summary>
    /// Needs at least one element, since the search starts from arr[0]; an empty array throws.
    /// </summary>
    public static float f_maxvalue(float[] arr)
    {
        float m = arr[0];
        for (int i = 1; i < arr.Length; i++) if (arr[i] > m) m = arr[i];
        return m;
    }

    public int f_bang_random() => engine.random.Range(100, 300);

    /// <summary>
    /// Draws n different numbers in random order, then drops those listed in ns, so the result can
    /// be shorter than n. If the draws are 4, 1, 0, 3, 2 and ns is {1, 3}, the result is 4, 0, 2. A
    /// zero or negative n gives an empty array.
    /// </summary>
    public int[] f_random_no_overlap(int n, int[] ns)
    {
        var order = new int[Math.Max(0, n)];
        Array.Fill(order, -1);
        for (int i = 0; i < order.Length; i++)
        {
            int v;
            // Redraws until the value is new among the first i entries. It ends only because
            // Range(0, n) can supply n different values.
            do v = engine.random.Range(0, n); while (Array.IndexOf(order, v, 0, i) >= 0);
            order[i] = v;
        }
        return ns == null || ns.Length == 0 ? order : order.Where(v => Array.IndexOf(ns, v) < 0).ToArray();
    }

    // ---- rank tables ----

    public void f_read_rank(string type, string even)
    {
        if (type == "world")
        {
            c_rank?.f_read_rank(even);
            phase = "reading";
            return;
        }
        if (engine.settings.GetString(StoredKeys.rank(even, 0)) == "") f_make_dummy_rank_family(even);
        ranks_family = new List<string[]>(10);
        for (int k = 0; k < 10; k++) ranks_family.Add(RankText.FamilyRow(engine.settings.GetString(StoredKeys.rank(even, k))));
    }

    public void f_make_dummy_rank_family(string even)
    {
        var today = c_rank?.f_date_today() ?? RankText.Today(engine.Service<IPlatform>()?.LocalDate ?? DateTime.Now);
        // The leading "0" is what f_print_rank recognises as an empty row, so these rows show no
        // record.
        for (int k = 0; k < 10; k++) engine.settings.SetString(StoredKeys.rank(even, k), "0-" + today + "-" + even);
    }

    List<string[]> ListOf(string type) => type == "family" ? ranks_family : ranks;

    public int f_checkrank(float rec, string type) => RankText.Place(rec, ListOf(type));

    /// <summary>
    /// Returns the row the record was placed at. A value above 10 means it was not ranked, and the
    /// list is then unchanged.
    /// </summary>
    public int f_add_rank(double rec, string type, int p)
    {
        var list = ListOf(type);
        // Without a completed world read there is no world list: not ranked, nothing changes.
        if (list == null) return 11;
        // The place is found with the record as a float, while the stored text comes from the full
        // double.
        int row = f_checkrank((float)rec, type);
        if (row > 10) return row;
        var today = c_rank?.f_date_today() ?? RankText.Today(DateTime.Now);
        var lang = engine.Service<IPlatform>()?.SystemLanguageName ?? "English";
        var entryRow = new[] { RankText.Number(rec), today, RankText.Mark(p), lang };
        if (c_rank != null) c_rank.f_add_rank(row, entryRow, list);
        else RankText.Insert(list, row, entryRow);
        if (type == "family") bo_family_added = true; else bo_world_added = true;
        return row;
    }

    string NickOf(string field) => RankText.Nick(field, Nickname);

    string Nickname(int p) => engine.settings.GetString(StoredKeys.nickname(p));

    static string Cut(string s, int width) => RankText.Cut(s, width);

    /// <summary>
    /// Fills one player's ranking window: "all" has ten rows with dates, any other value the
    /// three-row record box. blink is the row to highlight. A value of 9 or less also saves the
    /// list, even if the window is missing, so callers that only want to show it pass 100.
    /// </summary>
    public void f_print_rank(string type, string window, int p, int blink)
    {
        var title = T("title_rank_" + type);
        var colour = type == "family" ? new Color(0, 0, 0.1f, 0.88f) : new Color(0.1f, 0, 0, 0.88f);
        bool all = window == "all";
        int rows = all ? 10 : 3, width = all ? 10 : 5;
        var panel = "g_" + p.ToString(CultureInfo.InvariantCulture);
        // The windows are children of the panel and may be hidden while they are filled.
        var win = engine.Find(panel)?.transform.Find(all ? "im_rank" : "g_record/im_" + type + "_record");
        var list = ListOf(type);
        var t = win;
        for (int i = 0; i < rows && t != null; i++)
        {
            string[] row = list != null && i < list.Count ? list[i] : null;
            string rec = "", nick = "", date = "";
            if (row != null)
            {
                // For events where lower is better the time is turned back first: a stored 987.5
                // becomes 1000 - 987.5 = 12.5 and shows as "0:12:5".
                var f0 = row.Length > 0 ? row[0] : "0";
                // "0" marks an empty row; so does anything that is not a number.
                if (f0 != "0" && RankText.Value(f0) != 0) rec = bo_upgood ? f0 : f_passtime(1000 - RankText.Value(f0));
                nick = Cut(NickOf(type == "family" ? (row.Length > 2 ? row[2] : "") : RankText.WorldNick(row)), width);
                date = row.Length > 1 ? row[1] : "";
            }
            SetText(t, "te_rec" + i, rec);
            SetText(t, "te_nick" + i, nick);
            if (!all) continue;
            SetText(t, "te_date" + i, date);
            if (blink == i)
            {
                t.Find("im_focus" + i)?.gameObject.SetActive(true);
                // The window's edge lights up only for the top two rows, 0 and 1.
                if (blink <= 1) t.Find("im_edge")?.gameObject.SetActive(true);
                f_sound(p, "s_rank");
            }
        }
        if (all && win != null)
        {
            var img = win.gameObject.GetComponent<Image>();
            if (img != null) img.color = colour;
            SetText(t, "te_rank_title", title);
        }
        if (blink <= 9 && list != null) f_write_rank(type);
    }

    static void SetText(Transform parent, string child, string text)
    {
        var tx = parent.Find(child)?.gameObject.GetComponent<Text>();
        if (tx != null) tx.text = text;
    }

    /// <summary>
    /// Saves a list once, and after that only when f_add_rank has placed something since. Two
    /// players showing the same list therefore cause one write.
    /// </summary>
    public void f_write_rank(string type)
    {
        var list = ListOf(type);
        if (list == null) return;
        // Runs before the early returns below, so it happens on each call that has a list, whether
        // or not anything is stored.
        RankText.PutNicknames(list, Nickname);
        if (type == "world")
        {
            if (bo_world_change && !bo_world_added) return;
            c_rank?.f_write_rank(ranks, st_event);
            bo_world_change = true;
            bo_world_added = false;
        }
        else
        {
            if (bo_family_change && !bo_family_added) return;
            for (int k = 0; k < 10 && k < list.Count; k++)
            {
                var r = list[k];
                // Uses the "record-date-nick" layout that f_read_rank hands to RankText.FamilyRow,
                // so the two must change together. Missing fields become "0" or empty text, which
                // keeps the number of separators constant.
                engine.settings.SetString(StoredKeys.rank(st_event, k), (r.Length > 0 ? r[0] : "0") + "-" + (r.Length > 1 ? r[1] : "") + "-" + (r.Length > 2 ? r[2] : ""));
            }
            bo_family_change = true;
            bo_family_added = false;
        }
    }

    // ---- developer keys ----

    /// <summary>The keys every event shares; controllers handle "a" (and their own) themselves.</summary>
    void f_test_keys(string typed)
    {
        // Outside an event (the results screen) there is no list for "c" and "d" to write.
        if (st_event == "" && typed != "b") return;
        // Compares the whole text typed in a frame, so two keys arriving together match no case.
        switch (typed)
        {
            case "b":
                engine.log.Log("family rank=================================");
                LogRows(ranks_family);
                engine.log.Log("world rank=================================");
                LogRows(ranks);
                break;
            case "c":
                var today = c_rank?.f_date_today() ?? RankText.Today(DateTime.Now);
                // Changes the stored rows only. ranks_family keeps its old content until the next
                // family read.
                for (int k = 0; k < 10; k++) engine.settings.SetString(StoredKeys.rank(st_event, k), "0-" + today + "-N");
                break;
            case "d":
                c_rank?.f_make_dummy_rank(st_event);
                break;
        }
    }

    public void f_log_rows(List<string[]> list) => LogRows(list);

    void LogRows(List<string[]> list)
    {
        // Logs ten lines even for a null or short list; a missing row shows just its number,
        // counted from 0.
        for (int k = 0; k < 10; k++)
        {
            var row = list != null && k < list.Count ? list[k] : Array.Empty<string>();
            var sb = new System.Text.StringBuilder();
            sb.Append(k.ToString(CultureInfo.InvariantCulture)).Append('위');
            foreach (var f in row) sb.Append('-').Append(f);
            engine.log.Log(sb.ToString());
        }
    }
}
