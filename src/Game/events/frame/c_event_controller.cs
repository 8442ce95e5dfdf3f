using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The controller's part that every event shares: the scene start with the one-player layout, the
/// athletes made from templates and country dress, the intro camera and its opening Phases, the end
/// steps (results, faces, crowd, end camera rig) and the pause.
/// </summary>
public abstract class c_event_controller<TPlayer, TMan> : Component, IPausableEvent, IPausable, IEventController
    where TPlayer : c_event_player where TMan : c_event_man, new()
{
    public string phase = Phases.Event.In;
    public string phase_backup = "";
    protected GameObject[] g_cams;
    public GameObject[] g_man = new GameObject[3];
    public GameObject g_2pblack;
    protected GameObject g_point_cam;
    protected int entry;
    protected int in_n = 30;
    protected TPlayer[] c_players = Array.Empty<TPlayer>();
    protected c_function c_func;
    protected string st_event;
    protected c_crowd _crowd;
    protected readonly TMan[] _men = new TMan[3];

    /// <summary>What the event tells each player beyond the record, shown under the outcome and kept for the results.</summary>
    public EventFigures Figures { get; } = new();
    /// <summary>Which figures the event tells.</summary>
    protected virtual EventFigures.Kind FigureKind => EventFigures.Kind.None;
    /// <summary>Player p's attempts, for the events played in turns: the figures tell of the one that made the record.</summary>
    protected virtual float[] AttemptRecords(int p) => null;

    public string Phase => phase;
    public int Entry => entry;
    public TPlayer Panel(int i) => i >= 0 && i < c_players.Length ? c_players[i] : null;
    public TMan Man(int k) => k >= 0 && k < _men.Length ? _men[k] : null;
    public string ControllerPhase { get => phase; set => phase = value; }
    public c_event_player PanelOf(int i) => Panel(i);

    protected static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
    protected string T(string key) => engine.Find(Names.Cam0)?.GetComponent<c_text>()?.f_text(key) ?? key;

    /// <summary>The common scene start: players, the one-player layout, panels, services, crowd.</summary>
    protected void OpenScene(int frames)
    {
        in_n = frames;
        phase = Phases.Event.In;
        g_point_cam = engine.Find(Names.PointCam);
        g_cams = new[] { engine.Find(Names.Cam0), engine.Find(Names.Cam1) };
        g_man = new GameObject[3];
        entry = engine.settings.GetInt(StoredKeys.player);
        if (entry != 2) entry = 1;
        if (entry == 1)
        {
            engine.Destroy(engine.Find(Names.Panel1));
            var strip = engine.Find(Names.InPanel(0, Names.ShowPlayer));
            if (strip != null)
            {
                engine.Destroy(strip.Find("im_line1"));
                engine.Destroy(strip.Find("im_pos1"));
            }
        }
        c_players = new TPlayer[entry];
        for (int i = 0; i < entry; i++) c_players[i] = engine.Find(Names.Panel(i))?.GetComponent<TPlayer>();
        c_func = GetComponent<c_function>();
        st_event = c_func?.f_eventname() ?? c_text.EventKey(engine.activeSceneName);
        _crowd = engine.Find(Names.Crowd)?.GetComponent<c_crowd>();
        Figures.kind = FigureKind;
        // The first event of the playlist starts the match's bests afresh.
        if (engine.settings.GetInt(StoredKeys.current_event) == 0) MatchFigures.Reset(engine.settings);
    }

    /// <summary>The common part of the event start; the event adds its own athletes in between.</summary>
    protected void StartCommon(Action extraAthletes = null)
    {
        if (entry == 1) g_2pblack?.SetActive(true);
        if (_crowd != null) _crowd.phase = Phases.Crowd.Cheer;
        for (int i = 0; i < entry; i++)
        {
            f_make_man(i);
            var p = Names.InPanel(i, Names.Record) + "/";
            SetText(p + "im_world_record/te_title", T("worldrecord"));
            SetText(p + "im_family_record/te_title", T("familyrecord"));
            // The name labels over the athletes during the intro.
            SetText(Names.PlayerLabel + N(i), engine.settings.GetString(StoredKeys.nickname(i)));
        }
        if (entry == 1) SetText(Names.PlayerLabel + "1", "");
        extraAthletes?.Invoke();
        var order = c_func?.f_random_no_overlap(4, Array.Empty<int>()) ?? new[] { 0, 1, 2, 3 };
        for (int k = 0; k < 3; k++)
            g_man[k]?.GetComponent<Animation>()?.Play("cheer" + N(order[k]));
        c_func?.f_sound_random(0, "s_start_", 3);
        c_func?.f_sound_random(0, "s_wow_", 4);
    }

    protected void SetText(string path, string s)
    {
        var go = engine.Find(path);
        var t = go?.GetComponent<Text>();
        if (t != null) { t.text = s; return; }
        var tm = go?.GetComponent<TextMesh>();
        if (tm != null) tm.text = s;
    }

    /// <summary>The country of athlete p; a value outside the six (never chosen, or broken) dresses as the first.</summary>
    protected virtual int CountryOf(int p)
    {
        int cc = engine.settings.GetInt(StoredKeys.country(p));
        return cc < 0 || cc > 5 ? Math.Clamp(p, 0, 5) : cc;
    }

    public virtual void f_make_man(int p)
    {
        int cc = CountryOf(p);
        var point = engine.Find(Names.StartPoint(p));
        var pos = point?.transform.position ?? new Vector3(50, 0, p * 2);
        var rot = point?.transform.rotation ?? Quaternion.Identity;
        var model = engine.Instantiate(AssetPaths.Man, pos, rot);
        if (model == null) return;
        g_man[p] = model;
        if (p < 2 && p < c_players.Length && c_players[p] != null) c_players[p].g_man = model;
        var man = AddMan(model);
        _men[p] = man;
        man.in_p = p;
        man.f_ready_uipos();
        man.f_make_man(cc);
        MadeMan(p, man);
    }

    /// <summary>The athlete component for a new model; an event built on another may give its own kind.</summary>
    protected virtual TMan AddMan(GameObject model) => model.AddComponent<TMan>();

    /// <summary>Event-specific links once athlete p exists.</summary>
    protected virtual void MadeMan(int p, TMan man) { }

    /// <summary>Test keys, touches and the opening Phases; true when the Phase was one of them.</summary>
    protected bool OpeningPhases()
    {
        var input = engine.input;
        if ((input.touchCount > 0 || input.GetMouseButtonDown(0)) && phase == Phases.Event.Start) f_ready();
        switch (phase)
        {
            case Phases.Event.In:
                in_n--;
                if (in_n < 0) phase = Phases.Event.Start;
                return true;
            case Phases.Event.Start:
                if (g_point_cam != null && g_point_cam.transform.position.Z > 5.5f) f_ready();
                return true;
        }
        return false;
    }

    public abstract void f_ready();

    /// <summary>Stops the intro: the camera rests at the named point, the name labels go.</summary>
    protected void StopIntro(int labels, string restPoint = Names.PointCamStart)
    {
        if (g_point_cam == null) return;
        var anim = g_point_cam.GetComponent<Animation>();
        if (anim != null) anim.enabled = false;
        var animator = g_point_cam.GetComponent<Animator>();
        if (animator != null) animator.enabled = false;
        var rest = engine.Find(restPoint);
        if (rest != null) { g_point_cam.transform.position = rest.transform.position; g_point_cam.transform.rotation = rest.transform.rotation; }
        // The players' cameras take over the screen.
        var cam = g_point_cam.GetComponent<Camera>();
        if (cam != null) cam.enabled = false;
        for (int k = 0; k < labels; k++) engine.Destroy(engine.Find(Names.PlayerLabel + N(k)));
    }

    /// <summary>A player's record as the outcome plate shows it; null for none (a foul, no finish).</summary>
    protected virtual string RecordText(int p) => null;

    /// <summary>What the plate says under the headline of a player without a record: why it was a foul; null for nothing.</summary>
    protected virtual string FoulText(int p) => null;

    /// <summary>Whether a player meets someone to win or lose against: the other player, or the computer.</summary>
    protected virtual bool HasOpponent => entry == 2;

    /// <summary>The headline of a player's plate: won, lost, or, alone, just the result.</summary>
    protected virtual string OutcomeKey(int p, int w)
    {
        if (RecordText(p) == null) return "failure";
        if (!HasOpponent) return "result";
        return w == p ? "te_win" : "te_lose";
    }

    /// <summary>Results on the panels and faces for winner w (-1: nobody won), then the crowd cheers.</summary>
    protected void ShowResults(int w)
    {
        for (int i = 0; i < c_players.Length; i++)
        {
            var key = OutcomeKey(i, w);
            c_players[i]?.f_outcome(T(key), RecordText(i) ?? FoulText(i), key == "te_win" || (key == "result" && w == i));
            c_players[i]?.f_figures(Figures.Lines(i, AttemptRecords(i), T));
            MatchFigures.Merge(engine.settings, i, Figures, engine.log);
        }
        if (w == -1)
        {
            foreach (var p in c_players) p?.f_result("lose");
            c_func?.f_sound(0, "s_no_0");
        }
        else
        {
            c_func?.f_sound_random(w, "s_wow_", 4);
            if (w < c_players.Length) c_players[w]?.f_result("win");
            _men[w]?.f_face(3);
            if (entry == 2)
            {
                c_players[1 - w]?.f_result("lose");
                _men[1 - w]?.f_face(2);
            }
        }
        if (_crowd != null) _crowd.phase = Phases.Crowd.Cheer;
    }

    /// <summary>The end camera rig round athlete i; an event whose athletes keep their own Phase to the end leaves it alone.</summary>
    protected void EndCamera(int i, bool endAthlete = true)
    {
        if (g_man[i] == null) return;
        var rig = engine.Instantiate("prefab/game/point_cam_rotate_parent", g_man[i].transform.position, Quaternion.Identity);
        var child = rig?.Find(Names.CamRigChild);
        var mount = engine.Find(Names.Mount(i));
        if (child != null && mount != null)
        {
            mount.transform.SetParent(null, true);
            mount.transform.position = child.transform.position;
            mount.transform.rotation = child.transform.rotation;
            mount.transform.SetParent(child.transform, true);
        }
        if (endAthlete && _men[i] != null) _men[i].phase = Phases.Man.End;
    }

    public void f_pause(bool ps)
    {
        if (ps) { phase_backup = phase; phase = Phases.Event.Pause; }
        else phase = phase_backup;
    }

    public IEnumerable<IPausable> PauseOrder(int players)
    {
        yield return this;
        yield return _men[2];
        for (int i = 0; i < players && i < c_players.Length; i++)
        {
            yield return c_players[i];
            yield return c_players[i]?.g_man?.GetComponent<TMan>();
        }
    }
}
