using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>What a player panel needs of its event's controller.</summary>
public interface IEventController
{
    string ControllerPhase { get; set; }
    int Entry { get; }
    c_event_player PanelOf(int i);
}

/// <summary>
/// A player's half of an event screen, as every event has it: buttons, the info line, the rank windows
/// during and after the event, the result, the next-event button and the pause. Each event adds its own
/// touch sequence and rules.
/// </summary>
public abstract class c_event_player : Component, IPausable
{
    public GameObject g_man;
    public GameObject g_rank;
    public GameObject g_next;
    public GameObject g_noranking;
    protected GameObject g_cam;
    public int in_p;
    public int in_rank_family = -1, in_rank_world = -1;
    protected int in_n = 30;
    protected float fl_half;
    protected Text te_info;
    public string phase = Phases.Panel.Ready;
    protected string phase_backup = "";
    string _pauseBackup = "";
    protected c_function c_func;

    protected IEventController Controller { get; private set; }
    /// <summary>The panel Phase after the next-event press: "next" in the races, "nextevent" elsewhere.</summary>
    protected virtual string NextPhase => Phases.Panel.NextEvent;
    /// <summary>Whether the event has an action button.</summary>
    protected virtual bool HasAction => true;
    /// <summary>Whether the after-event countdown runs in every Phase, not only while the rank windows step.</summary>
    protected virtual bool CountsDownAlways => false;

    public override void Start()
    {
        phase = Phases.Panel.Ready;
        phase_backup = "";
        in_rank_family = in_rank_world = -1;
        fl_half = engine.input.screenHeight / 2;
        var pc = engine.Find(Names.PointCam);
        Controller = pc?.GetComponent<IEventController>();
        c_func = pc?.GetComponent<c_function>();
        g_cam = engine.Find(Names.Cam(in_p));
        f_text();
        te_info = gameObject.Find(Names.Info)?.GetComponent<Text>();
        _infoPlate = gameObject.Find("im_info_plate")?.GetComponent<Image>();
        if (te_info != null) _infoOutline = te_info.outlineColor;
        f_hide_focus();
        var buttons = gameObject.Find(Names.Buttons);
        _dash0 = buttons?.Find("bu_dash0")?.GetComponent<Button>();
        _dash1 = buttons?.Find("bu_dash1")?.GetComponent<Button>();
        _watch = g_rank?.GetComponent<c_rank_watch>();
        if (Controller == null || in_p < Controller.Entry) AssistMarks.NotePosition(engine, in_p);
    }

    // ---- the hold-to-run assist ----

    Button _dash0, _dash1;
    c_rank_watch _watch;
    int _assistFrames;
    bool _pointerWasHeld;

    /// <summary>Whether holding a dash key runs for a player with the assist on: the races and the run-ups.</summary>
    protected virtual bool AssistRuns => false;

    /// <summary>One tap of the assist: what a press of a dash button does.</summary>
    protected virtual void AssistTap() { }

    /// <summary>
    /// Frames between the assist's taps: one tap per hold, the slowest steady tapping at which the tempo
    /// never falls. A player who taps faster than that runs faster.
    /// </summary>
    public int AssistInterval => Math.Max(1, c_func?.in_powmax ?? DashTuning.Standard.in_powmax);

    public bool Assisted => AssistMarks.On(engine, in_p);

    void Assist()
    {
        if (!AssistRuns || !Assisted) return;
        var a = engine.actions;
        bool pointer = (_dash0 != null && _dash0.pointerHeld) || (_dash1 != null && _dash1.pointerHeld);
        bool pressed = a.Down(InputAction.Dash0, in_p) || a.Down(InputAction.Dash1, in_p) || (pointer && !_pointerWasHeld);
        _pointerWasHeld = pointer;
        // The press itself is a tap of its own; the assist taps on while it is held.
        if (pressed || !(pointer || a.Held(InputAction.Dash0, in_p) || a.Held(InputAction.Dash1, in_p))) { _assistFrames = 0; return; }
        if (++_assistFrames % AssistInterval == 0) AssistTap();
    }

    protected c_text Table => engine.Find(Names.Cam0)?.GetComponent<c_text>();

    protected void f_text()
    {
        var t = Table;
        if (t == null) return;
        var buttons = gameObject.Find(Names.Buttons);
        SetLabel(buttons?.Find("bu_dash0"), t.f_buttonname("bu_dash"));
        SetLabel(buttons?.Find("bu_dash1"), t.f_buttonname("bu_dash"));
        var act = buttons?.Find("bu_act");
        SetLabel(act, t.f_buttonname("bu_act"));
        if (!HasAction) act?.SetActive(false);
        SetLabel(g_next?.Find("te_next"), t.f_text("te_next"));
        SetLabel(g_next?.Find(Names.NextButton), t.f_text("bu_next"));
        SetLabel(g_noranking?.Find("te_noranking"), t.f_text("te_noranking"));
        SetLabel(g_next?.Find("bu_replay"), t.f_text("te_replay"));
    }

    protected static void SetLabel(GameObject go, string s)
    {
        var tx = go?.GetComponentInChildren<Text>();
        if (tx != null) tx.text = s;
    }

    protected void f_hide_focus()
    {
        if (g_rank == null) return;
        for (int i = 0; i < 10; i++) g_rank.Find("im_focus" + i.ToString(CultureInfo.InvariantCulture))?.SetActive(false);
        g_rank.Find("im_edge")?.SetActive(false);
    }

    public void f_info(string st, Color col)
    {
        if (te_info == null) return;
        te_info.text = st;
        te_info.color = col;
        // Dark words (the false start) stand on a light plate with a light rim, so they read over any view.
        _darkInfo = col.r * 0.3f + col.g * 0.59f + col.b * 0.11f < 0.4f;
        te_info.outlineColor = _darkInfo ? new Color(1, 1, 1, 0.6f) : _infoOutline;
        FollowInfo();
    }

    Image _infoPlate;
    Color _infoOutline;
    bool _darkInfo;
    static readonly Color InfoPlate = new(1, 0.97f, 0.85f, 0.9f);

    void FollowInfo()
    {
        if (_infoPlate == null || te_info == null) return;
        float a = _darkInfo ? te_info.color.a * InfoPlate.a : 0;
        if (_infoPlate.color.a != a) _infoPlate.color = InfoPlate.WithAlpha(a);
    }

    /// <summary>The outcome plate of this half: large, readable, with the record under the headline.</summary>
    public GameObject g_outcome;

    public void f_outcome(string headline, string record, bool good)
    {
        if (g_outcome == null) return;
        var title = g_outcome.Find("te_outcome")?.GetComponent<Text>();
        if (title != null)
        {
            title.text = headline;
            title.color = good ? OutcomeGood : OutcomeOther;
        }
        var rec = g_outcome.Find("te_outcome_record")?.GetComponent<Text>();
        if (rec != null) rec.text = AssistMarks.With(record, Assisted) ?? "";
        g_outcome.SetActive(true);
    }

    /// <summary>The lines under the outcome: what the attempt tells beyond the record, a label and a value each.</summary>
    public void f_figures((string label, string value)[] lines)
    {
        var plate = g_outcome?.Find(Names.Figures);
        if (plate == null) return;
        for (int k = 0; k < FigureLines; k++)
        {
            bool shown = lines != null && k < lines.Length;
            var label = plate.Find(Names.FigureLabel(k));
            var value = plate.Find(Names.FigureValue(k));
            label?.SetActive(shown);
            value?.SetActive(shown);
            if (!shown) continue;
            SetLabel(label, lines[k].label);
            SetLabel(value, lines[k].value);
        }
        plate.SetActive(lines != null && lines.Length > 0);
    }

    /// <summary>How many figure lines a plate holds.</summary>
    public const int FigureLines = 2;

    public static readonly Color OutcomeGood = new(1, 0.84f, 0.2f, 1);
    public static readonly Color OutcomeOther = new(0.72f, 0.84f, 1, 1);

    public void f_result(string type)
    {
        g_man?.GetComponent<Animation>()?.Play(type);
        f_info(type, Color.White);
    }

    protected static void Fade(Text t)
    {
        if (t != null && t.color.a > 0) t.color = t.color.WithAlpha(MathF.Max(0, t.color.a - 0.005f));
    }

    /// <summary>Developer keys typed this frame (only while the services' test flag is on).</summary>
    protected virtual void TestKeys(string typed) { }

    public override void Update()
    {
        if (c_func != null && c_func.test) TestKeys(engine.input.inputString);
        Fade(te_info);
        FollowInfo();
        AfterFade();
        if ((CountsDownAlways || phase == Phases.Panel.CheckRankFamily || phase == Phases.Panel.CheckRankWorld) && in_n > 0) in_n--;

        var input = engine.input;
        bool mouseDown = input.GetMouseButtonDown(0);
        // A press on the rank window's watch controls is theirs, not a step through the windows.
        bool watching = _watch != null && _watch.PointerOnControls;
        for (int i = 0; i < input.touchCount && !watching; i++)
        {
            var t = input.GetTouch(i);
            if (t.phase == TouchPhase.Began || mouseDown) f_touch(t.position);
        }
        if ((input.touchCount > 0 || mouseDown) && !watching) f_touch(input.mousePosition);
        // Two players share one keyboard: a key stands for a touch in this player's half.
        if (engine.actions.Held(InputAction.Half, in_p))
            f_touch(new Vector2(10, in_p == 1 ? fl_half + 10 : 10));
        Assist();
    }

    /// <summary>Per-frame work of the event's own between the info fade and the touches.</summary>
    protected virtual void AfterFade() { }

    protected bool Mine(Vector2 v) => in_p == 0 ? v.Y < fl_half : v.Y >= fl_half;

    protected abstract void f_touch(Vector2 v);

    public virtual bool f_check_rank(string type)
    {
        g_noranking?.SetActive(false);
        int blink = type == RankList.World ? in_rank_world : in_rank_family;
        f_show_rank_end(type, blink);
        if (blink > 10) ShowNotRanked(type);
        return false;
    }

    /// <summary>The not-ranked tag; for a record made with the assist the world list says why it is not there.</summary>
    protected void ShowNotRanked(string type)
    {
        if (g_noranking == null) return;
        var key = type == RankList.World && Assisted ? "te_assist_noworld" : "te_noranking";
        SetLabel(g_noranking.Find("te_noranking"), Table?.f_text(key) ?? key);
        g_noranking.SetActive(true);
    }

    /// <summary>Shows list type in the full window with row blink marked; an event may add to what shows with it.</summary>
    protected virtual void f_show_rank_end(string type, int blink)
    {
        f_hide_focus();
        g_rank?.SetActive(true);
        c_func?.f_print_rank(type, "all", in_p, blink);
    }

    /// <summary>After a measured attempt: the athlete cheers and the list shows with this player's row marked.</summary>
    protected void f_show_own_rank(string type)
    {
        g_man?.GetComponent<Animation>()?.Play("win");
        f_show_rank_end(type, type == RankList.World ? in_rank_world : in_rank_family);
        phase = Phases.Panel.CheckRankPrefix + type;
    }

    public void f_press_family_record() => f_show_rank(RankList.Family);
    public void f_press_world_record() => f_show_rank(RankList.World);

    protected c_event_player Other => Controller?.PanelOf(1 - in_p);

    /// <summary>Whether the event lets this panel open a rank window now.</summary>
    protected abstract bool MayShowRank(string type);

    protected bool f_show_rank(string type)
    {
        var c = Controller;
        if (c == null || c_func == null || !MayShowRank(type)) return false;
        if (type == RankList.World && c_func.phase != Phases.Ranking.Complete) return false;
        // A window already open only changes the list it shows: the Phase it saved stays the one to go back to.
        if (g_rank != null && g_rank.activeSelf)
        {
            c_func.f_print_rank(type, "all", in_p, 100);
            return false;
        }
        g_rank?.SetActive(true);
        var other = Other;
        if (c.Entry == 2 && other?.g_rank != null && other.g_rank.activeSelf && other != this && c.ControllerPhase == Phases.Event.Pause)
            phase_backup = other.phase_backup;
        else
        {
            phase_backup = c.ControllerPhase;
            c.ControllerPhase = Phases.Event.Pause;
        }
        c_func.f_print_rank(type, "all", in_p, 100);
        return false;
    }

    public void f_press_rank()
    {
        if (phase.StartsWith(Phases.Panel.CheckRank, StringComparison.Ordinal)) return;
        g_rank?.SetActive(false);
        var other = Other;
        var c = Controller;
        if (c != null && !(c.Entry == 2 && other?.g_rank != null && other.g_rank.activeSelf)) c.ControllerPhase = phase_backup;
    }

    /// <summary>The instant replay of this event, from its recording; the end screen waits as it is. In a replay the recorded press does nothing.</summary>
    public void f_press_replay() => Vantics.Game.Replay.ReplayViewer.Of(engine).Begin();

    public void f_press_ready()
    {
        var img = g_next?.Find(Names.NextButton)?.GetComponentInChildren<Image>();
        if (img != null) img.color = new Color(0.2f, 1, 0.6f, 1);
        var next = NextPhase;
        if (phase == next) return;
        phase = next;
        var other = Other;
        var c = Controller;
        if (c == null || c.Entry == 1 || other?.phase == next) c_func?.f_next_event();
    }

    string _loggedPhase, _phaseLine;

    /// <summary>What the touch log line starts with before "phase:".</summary>
    protected virtual string PhaseLinePrefix => "";

    /// <summary>"phase:" and the panel's Phase, made again only when the Phase changes: a held key touches every frame.</summary>
    protected string PhaseLine()
    {
        if (!ReferenceEquals(_loggedPhase, phase)) { _loggedPhase = phase; _phaseLine = PhaseLinePrefix + "phase:" + phase; }
        return _phaseLine;
    }

    /// <summary>
    /// A touch in the after-attempt windows: the family list steps on to the world list, and the world list
    /// to what comes next, each once in_term frames have passed. False when the panel is in neither.
    /// </summary>
    protected bool StepRankWindows()
    {
        if (phase == Phases.Panel.CheckRankFamily)
        {
            if (in_n != 0) return true;
            f_check_rank(RankList.World);
            in_n = c_func?.in_term ?? 10;
            return true;
        }
        if (phase != Phases.Panel.CheckRankWorld) return false;
        if (in_n == 0) AfterRankWindows();
        return true;
    }

    /// <summary>What the world list's step leads to.</summary>
    protected virtual void AfterRankWindows() => f_check_rank("next");

    public void f_pause(bool ps)
    {
        // The panel keeps its own Phase here; the controller Phase saved by an open rank window stays as it is.
        if (ps) { _pauseBackup = phase; phase = Phases.Panel.Pause; }
        else phase = _pauseBackup;
    }
}
