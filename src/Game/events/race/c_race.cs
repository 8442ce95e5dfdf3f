using System.Numerics;
using Vantics.Engine;
using Vantics.Game.Replay;

namespace Vantics.Game;

/// <summary>What the race's runners and panels need of their controller.</summary>
public interface IRace
{
    string RacePhase { get; }
    float[] Records { get; }
    /// <summary>What the run tells each player beyond the time.</summary>
    EventFigures Figures { get; }
    void f_false_start();
}

/// <summary>
/// A race: intro, countdown, start signal and false start, the run, the clock, the finish, the
/// computer runner and the end. The 100m is this race; the hurdles add their hurdles to it.
/// </summary>
public abstract class c_race<TPlayer, TMan> : c_event_controller<TPlayer, TMan>, IStartable, IRace
    where TPlayer : c_race_player where TMan : c_race_man, new()
{
    public const float FinishX = 150f;

    // In double: a float clock an hour into a session is too coarse for thousandths.
    double fl_start_time;
    float fl_current_time = -1;
    public float[] fl_records = new float[3];
    readonly Vector3[] _startPos = new Vector3[3];
    readonly Text[] _clocks = new Text[2];

    protected override EventFigures.Kind FigureKind => EventFigures.Kind.Race;

    public string RacePhase => phase;
    public float[] Records => fl_records;
    public float StartTime => (float)fl_start_time;
    public float CurrentTime => fl_current_time;

    public override void Start()
    {
        OpenScene(OpeningFrames);
        fl_records = new float[3];
        for (int i = 0; i < entry; i++) _clocks[i] = engine.Find(Names.InPanel(i, Names.Clock))?.GetComponent<Text>();
        f_start();
        Photo = gameObject.AddComponent<PhotoFinish>();
        SetUpPhoto(Photo);
        Photo.Prepare(g_man);
        Ghost = GhostRunner.Attach(gameObject, st_event, entry);
        Photo.AddGhost(Ghost);
    }

    public virtual void f_start() => StartCommon(() => f_make_man(2));

    /// <summary>The still of the first athlete at the line, shown at the end.</summary>
    public PhotoFinish Photo { get; private set; }

    /// <summary>The family best running in the spare lane of a one-player race; null when none runs.</summary>
    public GhostRunner Ghost { get; private set; }

    /// <summary>Where the event's line lies for its photo finish.</summary>
    protected virtual void SetUpPhoto(PhotoFinish photo) { }

    /// <summary>The ready step's last act before the countdown.</summary>
    protected virtual void BeforeGun() { }

    /// <summary>Frames of the Phase "in".</summary>
    protected virtual int OpeningFrames => 50;

    /// <summary>The log line of the end.</summary>
    protected virtual string EndLine => "f_end() excute";

    protected override int CountryOf(int p)
    {
        if (p != 2) return base.CountryOf(p);
        var order = c_func?.f_random_no_overlap(6, new[] { engine.settings.GetInt(StoredKeys.country(0)), engine.settings.GetInt(StoredKeys.country(1)) });
        return order != null && order.Length > 0 ? order[0] : 5;
    }

    protected override void MadeMan(int p, TMan man) => _startPos[p] = man.transform.position;

    /// <summary>Developer keys typed this frame (only while the services' test flag is on).</summary>
    protected virtual void TestKeys(string typed)
    {
        if (typed != "a") return;
        fl_records[0] = 14; fl_records[1] = 15;
        f_end();
    }

    public override void Update()
    {
        if (c_func != null && c_func.test) TestKeys(engine.input.inputString);
        if (OpeningPhases()) return;
        switch (phase)
        {
            case Phases.Event.Gun:
                if (in_n > 0) in_n--; else phase = Phases.Event.Bang;
                break;
            case Phases.Event.FalseStart:
                if (in_n < 1) f_ready(); else in_n--;
                break;
            case Phases.Event.Run:
                Run();
                break;
        }
    }

    public override void f_ready()
    {
        StopIntro(3);
        for (int i = 0; i < entry; i++)
        {
            var mount = engine.Find(Names.Mount(i));
            if (mount != null && g_man[i] != null) mount.transform.SetParent(g_man[i].transform, true);
        }
        fl_start_time = 0;
        if (_crowd != null) _crowd.phase = Phases.Crowd.Quiet;
        in_n = 100;
        int d = c_func?.f_bang_random() ?? engine.random.Range(100, 300);
        for (int i = 0; i < entry; i++)
        {
            var bang = engine.Find(Names.InPanel(i, Names.Bang));
            if (bang != null)
            {
                bang.transform.localScale = Vector3.One;
                var b = bang.GetComponent<c_bang>();
                if (b != null) b.in_n = d;
            }
            c_players[i]?.f_ready();
        }
        for (int k = 0; k < 3; k++)
        {
            if (g_man[k] == null) continue;
            g_man[k].GetComponent<Animation>()?.Play(ReadyClip);
            var point = engine.Find(Names.StartPoint(k));
            g_man[k].transform.position = point != null ? point.transform.position : _startPos[k];
            if (_men[k] != null) { _men[k].phase = Phases.Man.Ready; _men[k].f_ready_uipos(); ReadyAthlete(_men[k]); }
        }
        BeforeGun();
        phase = Phases.Event.Gun;
    }

    /// <summary>The athletes' clip on the line.</summary>
    protected virtual string ReadyClip => "ready100";
    /// <summary>Event-specific reset of an athlete at the ready step.</summary>
    protected virtual void ReadyAthlete(TMan man) { }
    /// <summary>Before the records become ranking values at the end.</summary>
    protected virtual void BeforeRanking() { }
    /// <summary>After human i's end camera rig.</summary>
    protected virtual void AfterEndCamera(int i) { }

    /// <summary>The run begins: the clock starts from the frame clock.</summary>
    protected void BeginClock()
    {
        phase = Phases.Event.Run;
        fl_start_time = engine.time.clock;
        Figures.Gun(fl_start_time);
    }

    public virtual void f_start_run()
    {
        if (fl_start_time != 0) return;
        BeginClock();
        _men[2]?.f_run();
        for (int k = 0; k < 3; k++) if (_men[k] != null) _men[k].phase = Phases.Man.Run;
    }

    public void f_false_start()
    {
        in_n = 200;
        phase = Phases.Event.FalseStart;
        for (int i = 0; i < entry; i++)
        {
            var b = engine.Find(Names.InPanel(i, Names.Bang))?.GetComponent<c_bang>();
            if (b != null) b.in_n = 10000;
        }
    }

    public void f_print_time()
    {
        fl_current_time = (float)(engine.time.clock - fl_start_time);
        Span<char> t = stackalloc char[32];
        int n = c_function.f_passtime(fl_current_time, t);
        for (int i = 0; i < entry; i++)
            if (fl_records[i] == 0 && _clocks[i] != null) _clocks[i].SetChars(t[..n]);
    }

    protected virtual void Run()
    {
        f_print_time();
        for (int k = 0; k < 3; k++)
        {
            if (k == 1 && entry == 1) continue;
            var m = _men[k];
            if (m == null || g_man[k] == null) continue;
            if (g_man[k].transform.position.X > FinishX && m.phase == Phases.Man.Run)
            {
                fl_records[k] = fl_current_time;
                Photo?.Take(k);
                engine.recorder.Mark();
                m.phase = Phases.Man.Stop;
                if (k < 2) c_players[k]?.f_stop();
            }
        }
        bool ended = entry == 1 ? _men[0]?.phase == Phases.Man.IdleBreath : _men[0]?.phase == Phases.Man.IdleBreath && _men[1]?.phase == Phases.Man.IdleBreath;
        if (_men[2]?.phase == Phases.Man.Stop)
        {
            for (int i = 0; i < entry; i++)
            {
                if (_men[i]?.phase != Phases.Man.Run) continue;
                fl_records[i] = 1000;
                c_players[i]?.f_stop();
            }
        }
        if (ended) f_end();
    }

    // The computer runs in every race: a human always wins or loses against it.
    protected override bool HasOpponent => true;

    protected override string RecordText(int p) =>
        fl_records[p] <= 0 || fl_records[p] >= 1000 ? null : c_function.f_float_cut(fl_records[p], 3).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);

    protected override string OutcomeKey(int p, int w) => RecordText(p) == null ? "te_dnf" : base.OutcomeKey(p, w);

    string[] PhotoNames()
    {
        var names = new string[3];
        for (int k = 0; k < 2; k++) names[k] = engine.settings.GetString(StoredKeys.nickname(k));
        names[2] = T("te_computer");
        return names;
    }

    public bool f_end()
    {
        if (phase == Phases.Event.End) return false;
        int ce = engine.settings.GetInt(StoredKeys.current_event);
        if (entry == 1) engine.settings.SetString(StoredKeys.record(ce), RankText.Number(fl_records[0]));
        phase = Phases.Event.End;
        engine.log.Log(EndLine);
        for (int k = 0; k < 3; k++) if (fl_records[k] == 0) fl_records[k] = 1000;
        var values = new double[3];
        for (int k = 0; k < 3; k++) values[k] = 1000.0 - fl_records[k];
        BeforeRanking();
        for (int i = 0; i < entry; i++)
        {
            if (c_players[i] == null || c_func == null) continue;
            c_players[i].in_rank_family = c_func.f_add_rank(values[i], RankList.Family, i);
            c_players[i].in_rank_world = c_func.f_add_rank(values[i], RankList.World, i);
        }
        int w = values[1] > values[0] ? 1 : 0;
        if (values[w] < values[2]) w = -1;
        engine.settings.SetInt(StoredKeys.winner(ce), w);
        ShowResults(w);
        // The run is over: the figures take the buttons' place under the outcome, as in the other events.
        for (int i = 0; i < entry; i++) c_players[i]?.gameObject.Find(Names.Buttons)?.SetActive(false);
        for (int i = 0; i < entry; i++) { EndCamera(i); AfterEndCamera(i); }
        if (_men[2] != null) _men[2].phase = Phases.Man.End;
        engine.settings.SetInt(StoredKeys.winner(ce), w);
        Photo?.Show(fl_records, PhotoNames());
        return false;
    }
}

/// <summary>The 100m dash.</summary>
public sealed class c_game0 : c_race<c_game0_player, c_game0_man> { }
