using System.Globalization;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// Services every event scene carries on "point_cam": the common scene start, the world-ranking
/// handshake and the developer test keys, and in front of the parts that do the work, the names every
/// event calls: sounds (<see cref="EventSounds"/>), the playlist (<see cref="PlaylistProgress"/>), the
/// rank tables (<see cref="RankTables"/>), times (<see cref="TimeText"/>), random orders
/// (<see cref="RandomOrder"/>) and the athletes' tuning (<see cref="DashTuning"/>).
/// </summary>
public sealed class c_function : Component
{
    public string phase = Phases.Ranking.Idle;
    public float fl_dece = DashTuning.Standard.fl_dece;
    public float fl_speed_value = DashTuning.Standard.fl_speed_value;
    public float fl_angle_v = DashTuning.Standard.fl_angle_v;
    public float fl_speed_scale = DashTuning.Standard.fl_speed_scale;
    public int in_term = 10;
    public int in_powmax = DashTuning.Standard.in_powmax;
    public int x_dece = DashTuning.Standard.x_dece;
    /// <summary>The developer keys: a player typing "a" must not end a race, so they are on only with --dev.</summary>
    public bool test;

    public override void Awake()
    {
        if (engine.Service<GameOptions>()?.Dev == true) test = true;
    }
    public bool bo_upgood { get => Tables.bo_upgood; set => Tables.bo_upgood = value; }
    public List<string[]> ranks { get => Tables.ranks; set => Tables.ranks = value; }
    public List<string[]> ranks_family { get => Tables.ranks_family; set => Tables.ranks_family = value; }
    int entry;
    int in_n = 50;
    c_database_rank c_rank;
    string st_event = "";

    c_text _table;
    EventSounds _sounds;
    RankTables _tables;
    EventSounds Sounds => _sounds ??= new EventSounds(this);
    RankTables Tables => _tables ??= new RankTables(this, T, Sounds);

    public int Entry => entry;
    public string EventKey => st_event;
    /// <summary>The scene's two lists and what the windows show of them.</summary>
    public RankTables RankTables => Tables;
    WorldChecks _checks;
    int _checksSeen;

    /// <summary>The tuning as it stands, for an athlete to copy when it starts.</summary>
    public DashTuning Tuning => new(fl_dece, fl_speed_value, fl_angle_v, fl_speed_scale, in_powmax, x_dece);

    void SetTuning(in DashTuning t)
    {
        fl_dece = t.fl_dece; fl_speed_value = t.fl_speed_value; fl_angle_v = t.fl_angle_v;
        fl_speed_scale = t.fl_speed_scale; in_powmax = t.in_powmax; x_dece = t.x_dece;
    }

    public override void Start()
    {
        // Scene data does not get to retune the athletes: every scene starts from the one set.
        SetTuning(DashTuning.Standard);
        phase = Phases.Ranking.Ready;
        _table = engine.Find("cam0")?.GetComponent<c_text>();
        Sounds.FindSources();
        if (engine.activeSceneName.Contains("game"))
        {
            f_start_first();
            f_start(_table?.f_eventname() ?? c_text.EventKey(engine.activeSceneName));
        }
        else phase = Phases.Ranking.Idle;
    }

    string T(string key) => _table?.f_text(key) ?? TextTable.NoMatch;

    void f_start_first()
    {
        st_event = f_eventname();
        Tables.st_event = st_event;
        var title = T(EventCatalogue.ByScene(engine.activeSceneName)?.titleKey ?? TextTable.NoMatch);
        int players = engine.settings.GetInt(StoredKeys.player);
        for (int i = 0; i < players && i < 2; i++)
        {
            var panel = "g_" + i.ToString(CultureInfo.InvariantCulture);
            var ev = engine.Find(panel + "/im_event/te_event")?.GetComponent<Text>();
            if (ev != null) ev.text = title;
            var info = engine.Find(panel + "/te_info")?.GetComponent<Text>();
            if (info != null) { info.text = title; info.color = Color.White; }
            if (engine.settings.GetInt(StoredKeys.option_button(i)) == 1 && EventCatalogue.ByKey(st_event)?.fixedButtons != true)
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
        c_rank = GetComponent<c_database_rank>();
        Tables.store = c_rank;
        _checks = WorldChecks.Of(engine);
        _checksSeen = _checks?.refuted ?? 0;
        entry = engine.settings.GetInt(StoredKeys.player);
        f_read_rank(RankList.Family, even);
        for (int i = 0; i < entry && i < 2; i++) f_print_rank(RankList.Family, "mini", i, 100);
    }

    public string f_eventname() => c_text.EventKey(engine.activeSceneName);

    public override void Update()
    {
        if (test) f_test_keys(engine.input.inputString);
        // A refuted row leaves the windows as soon as it is known.
        if (_checks != null && _checks.refuted != _checksSeen)
        {
            _checksSeen = _checks.refuted;
            Tables.Repaint(entry);
        }
        switch (phase)
        {
            case Phases.Ranking.Ready:
                if (in_n > 0)
                {
                    in_n--;
                    if (in_n == 0) f_read_rank(RankList.World, st_event);
                }
                break;
            case Phases.Ranking.Reading:
                // The store's "complite" lasts one frame; its latch makes the hand-over independent of update order.
                if (c_rank != null && (c_rank.phase == Phases.Ranking.Complete || c_rank.bo_completed))
                {
                    ranks = c_rank.ranks;
                    for (int i = 0; i < entry && i < 2; i++) f_print_rank(RankList.World, "mini", i, 100);
                    phase = Phases.Ranking.Complete;
                }
                break;
        }
    }

    // ---- sounds ----

    /// <summary>Plays a sound for player p (the computer athlete has none); always answers false.</summary>
    public bool f_sound(int p, string ss)
    {
        Sounds.Play(p, ss);
        return false;
    }

    public void f_sound_random(int p, string nm, int range) => Sounds.PlayRandom(p, nm, range);

    public void f_sound_reset() => Sounds.Reset();

    public void f_next_event() => PlaylistProgress.Next(engine);

    // ---- numbers ----

    public static string f_passtime(float v) => TimeText.Format(v);

    public static int f_passtime(float v, Span<char> dest) => TimeText.Format(v, dest);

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

    public int[] f_random_no_overlap(int n, int[] ns) => RandomOrder.Without(RandomOrder.Of(engine.random, n), ns);

    // ---- rank tables ----

    public void f_read_rank(string type, string even)
    {
        if (type == RankList.World)
        {
            c_rank?.f_read_rank(even);
            phase = Phases.Ranking.Reading;
            return;
        }
        Tables.ReadFamily(even);
    }

    public void f_make_dummy_rank_family(string even) => Tables.MakeDummyFamily(even);

    public int f_checkrank(float rec, string type) => Tables.Place(rec, type);

    public int f_add_rank(double rec, string type, int p) => Tables.Add(rec, type, p);

    public void f_print_rank(string type, string window, int p, int blink) => Tables.Print(type, window, p, blink);

    public void f_write_rank(string type) => Tables.Write(type);

    public void f_log_rows(List<string[]> list) => Tables.LogRows(list);

    // ---- developer keys ----

    /// <summary>The keys every event shares; controllers handle "a" (and their own) themselves.</summary>
    void f_test_keys(string typed) => Tables.DevKey(typed);
}
