/*
 * Runs a sprint for one or two players against a third runner, as a state machine held in phase.
 * Start finds the scene objects and calls f_start, which makes the runners; Update then steps
 * "in", "start", "gun" and "bang", and f_start_run moves on to "run". A false start waits and goes
 * back through f_ready. While running, Run prints the clock, records finishes and calls f_end,
 * which ranks the times, picks the winner and moves the cameras. Index 0 and 1 are the players and
 * 2 the third runner in g_man, _men and fl_records alike.
 */
using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>The 100m dash: intro, countdown, start signal and false start, the run, the clock, the finish and the end.</summary>
public sealed class c_game0 : Component, IStartable, IPausableEvent, IPausable, IEventController
{
    public const float FinishX = 150f;

    public string phase = "in";
    public string phase_backup = "";
    GameObject[] g_cams;
    public GameObject[] g_man = new GameObject[3];
    public GameObject g_2pblack;
    GameObject g_point_cam;
    int entry;
    /// <summary>
    /// One frame countdown shared by the waiting phases: 50 for "in", 100 for "gun", 200 for
    /// "falsestart". Whatever enters such a phase must set it first.
    /// </summary>
    int in_n = 50;
    c_game0_player[] c_players = Array.Empty<c_game0_player>();
    /// <summary>
    /// Zero means the run has not begun; f_start_run relies on that to accept a single start, and
    /// f_ready puts it back to zero.
    /// </summary>
    float fl_start_time;
    float fl_current_time = -1;
    /// <summary>
    /// Times by runner index: 0 while no time is recorded, 1000 for a runner who did not finish.
    /// The clock and f_end both test for the 0.
    /// </summary>
    public float[] fl_records = new float[3];
    c_function c_func;
    string st_event;
    c_crowd _crowd;
    readonly c_game0_man[] _men = new c_game0_man[3];
    readonly Vector3[] _startPos = new Vector3[3];
    readonly Text[] _clocks = new Text[2];

    public string Phase => phase;
    public int Entry => entry;
    public c_game0_player Panel(int i) => i >= 0 && i < c_players.Length ? c_players[i] : null;
    public string ControllerPhase { get => phase; set => phase = value; }
    public c_event_player PanelOf(int i) => Panel(i);
    public c_game0_man Man(int k) => _men[k];
    public float StartTime => fl_start_time;
    public float CurrentTime => fl_current_time;

    public override void Start()
    {
        in_n = 50;
        phase = "in";
        g_point_cam = engine.Find("point_cam");
        g_cams = new[] { engine.Find("cam0"), engine.Find("cam1") };
        g_man = new GameObject[3];
        entry = engine.settings.GetInt(StoredKeys.player);
        // A stored value other than 2, an unset one included, gives a one-player race.
        if (entry != 2) entry = 1;
        if (entry == 1)
        {
            engine.Destroy(engine.Find("g_1"));
            var strip = engine.Find("g_0/g_showplayer");
            if (strip != null)
            {
                engine.Destroy(strip.Find("im_line1"));
                engine.Destroy(strip.Find("im_pos1"));
            }
        }
        fl_records = new float[3];
        c_players = new c_game0_player[entry];
        for (int i = 0; i < entry; i++) c_players[i] = engine.Find("g_" + i.ToString(CultureInfo.InvariantCulture))?.GetComponent<c_game0_player>();
        c_func = GetComponent<c_function>();
        st_event = c_func?.f_eventname() ?? "100m";
        _crowd = engine.Find("crowd")?.GetComponent<c_crowd>();
        for (int i = 0; i < entry; i++) _clocks[i] = engine.Find("g_" + i.ToString(CultureInfo.InvariantCulture) + "/im_time/te_time")?.GetComponent<Text>();
        // Must come last: f_start uses entry, c_players, c_func and _crowd, all filled above.
        f_start();
    }

    string T(string key) => engine.Find("cam0")?.GetComponent<c_text>()?.f_text(key) ?? key;

    public void f_start()
    {
        if (entry == 1) g_2pblack?.SetActive(true);
        if (_crowd != null) _crowd.phase = "cheer";
        for (int i = 0; i < entry; i++)
        {
            f_make_man(i);
            var p = "g_" + i.ToString(CultureInfo.InvariantCulture) + "/g_record/";
            SetText(p + "im_world_record/te_title", T("worldrecord"));
            SetText(p + "im_family_record/te_title", T("familyrecord"));
            // The name labels over the athletes during the intro.
            SetText("mte_player" + i.ToString(CultureInfo.InvariantCulture), engine.settings.GetString(StoredKeys.nickname(i)));
        }
        if (entry == 1) SetText("mte_player1", "");
        f_make_man(2);
        // The first three of the drawn numbers choose the cheer clips; without c_func the runners
        // get cheer0, cheer1 and cheer2.
        var order = c_func?.f_random_no_overlap(4, Array.Empty<int>()) ?? new[] { 0, 1, 2, 3 };
        for (int k = 0; k < 3; k++)
            g_man[k]?.GetComponent<Animation>()?.Play("cheer" + order[k].ToString(CultureInfo.InvariantCulture));
        c_func?.f_sound_random(0, "s_start_", 3);
        c_func?.f_sound_random(0, "s_wow_", 4);
    }

    /// <summary>
    /// Writes to a Text if the object has one, otherwise to a TextMesh, so screen labels and labels
    /// in the scene share one path. A missing object is passed over.
    /// </summary>
    void SetText(string path, string s)
    {
        var go = engine.Find(path);
        var t = go?.GetComponent<Text>();
        if (t != null) { t.text = s; return; }
        var tm = go?.GetComponent<TextMesh>();
        if (tm != null) tm.text = s;
    }

    /// <summary>
    /// Makes runner p and stores it at the same index in g_man, _men and _startPos. The third
    /// runner's country is the first one drawn with the players' two countries passed as the
    /// exclusions, or 5 if nothing is drawn. A number outside 0 to 5 is replaced by p itself: a
    /// stored 9 for player 1 becomes 1.
    /// </summary>
    public void f_make_man(int p)
    {
        int cc;
        if (p == 2)
        {
            var order = c_func?.f_random_no_overlap(6, new[] { engine.settings.GetInt(StoredKeys.country(0)), engine.settings.GetInt(StoredKeys.country(1)) });
            cc = order != null && order.Length > 0 ? order[0] : 5;
        }
        else cc = engine.settings.GetInt(StoredKeys.country(p));
        // A country outside the six (never chosen, or a broken value) is dressed as the first.
        if (cc < 0 || cc > 5) cc = Math.Clamp(p, 0, 5);
        var point = engine.Find("point_player" + p.ToString(CultureInfo.InvariantCulture));
        // Without a start point the runners still stand side by side: p = 2 is put at z = 4.
        var pos = point?.transform.position ?? new Vector3(50, 0, p * 2);
        var rot = point?.transform.rotation ?? Quaternion.Identity;
        var model = engine.Instantiate("prefab/man/man", pos, rot);
        if (model == null) return;
        _startPos[p] = pos;
        g_man[p] = model;
        if (p < 2 && p < c_players.Length && c_players[p] != null) c_players[p].g_man = model;
        var man = model.AddComponent<c_game0_man>();
        _men[p] = man;
        man.in_p = p;
        man.f_ready_uipos();
        man.f_make_man(cc);
    }

    public override void Update()
    {
        if (c_func != null && c_func.test && engine.input.inputString == "a")
        {
            fl_records[0] = 14; fl_records[1] = 15;
            f_end();
        }
        var input = engine.input;
        // Touches count in "start" alone, so the opening countdown cannot be skipped. As this runs
        // before the switch, f_ready's new "gun" phase already takes its first step in the same
        // frame.
        if ((input.touchCount > 0 || input.GetMouseButtonDown(0)) && phase == "start") f_ready();
        switch (phase)
        {
            case "in":
                in_n--;
                // The count is lowered before the test, so 50 lasts 51 frames.
                if (in_n < 0) phase = "start";
                break;
            case "start":
                // With no touch, the intro ends when the moving camera passes z = 5.5.
                if (g_point_cam != null && g_point_cam.transform.position.Z > 5.5f) f_ready();
                break;
            case "gun":
                // After "bang" is set Update has no case for it; the race waits there until
                // f_start_run or f_false_start is called.
                if (in_n > 0) in_n--; else phase = "bang";
                break;
            case "falsestart":
                if (in_n < 1) f_ready(); else in_n--;
                break;
            case "run":
                Run();
                break;
        }
    }

    /// <summary>Stops the intro: the camera rests, the name labels go.</summary>
    void StopIntro()
    {
        // Without the intro camera the name labels are left alone too.
        if (g_point_cam == null) return;
        var anim = g_point_cam.GetComponent<Animation>();
        if (anim != null) anim.enabled = false;
        var animator = g_point_cam.GetComponent<Animator>();
        if (animator != null) animator.enabled = false;
        // Both animation components are off by now, so they cannot pull the camera away from the
        // rest pose set here.
        var rest = engine.Find("point_cam_start");
        if (rest != null) { g_point_cam.transform.position = rest.transform.position; g_point_cam.transform.rotation = rest.transform.rotation; }
        // The players' cameras take over the screen.
        var cam = g_point_cam.GetComponent<Camera>();
        if (cam != null) cam.enabled = false;
        for (int k = 0; k < 3; k++) engine.Destroy(engine.Find("mte_player" + k.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Puts everything at the start line, after the intro and again after each false start, so
    /// whatever a new attempt needs must be reset here.
    /// </summary>
    public void f_ready()
    {
        StopIntro();
        for (int i = 0; i < entry; i++)
        {
            var mount = engine.Find("point_cam" + i.ToString(CultureInfo.InvariantCulture));
            if (mount != null && g_man[i] != null) mount.transform.SetParent(g_man[i].transform, true);
        }
        // Lets f_start_run accept a start again.
        fl_start_time = 0;
        if (_crowd != null) _crowd.phase = "";
        in_n = 100;
        // Drawn once, outside the loop, so that both players' signals get the same count.
        int d = c_func?.f_bang_random() ?? engine.random.Range(100, 300);
        for (int i = 0; i < entry; i++)
        {
            var bang = engine.Find("g_" + i.ToString(CultureInfo.InvariantCulture) + "/im_bang");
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
            g_man[k].GetComponent<Animation>()?.Play("ready100");
            var point = engine.Find("point_player" + k.ToString(CultureInfo.InvariantCulture));
            // Brings back runners who moved in a false start; the position kept by f_make_man
            // serves when the point is missing.
            g_man[k].transform.position = point != null ? point.transform.position : _startPos[k];
            if (_men[k] != null) { _men[k].phase = "ready"; _men[k].f_ready_uipos(); }
        }
        phase = "gun";
    }

    public void f_start_run()
    {
        // The first call starts the race for everyone; later ones are ignored, so a second
        // player's start cannot reset the clock.
        if (fl_start_time != 0) return;
        phase = "run";
        fl_start_time = engine.time.time;
        // The third runner has no panel, so it is set going here. The loop below gives all runners
        // the "run" phase, without which Run would not record their finish.
        _men[2]?.f_run();
        for (int k = 0; k < 3; k++) if (_men[k] != null) _men[k].phase = "run";
    }

    public void f_false_start()
    {
        in_n = 200;
        phase = "falsestart";
        for (int i = 0; i < entry; i++)
        {
            var b = engine.Find("g_" + i.ToString(CultureInfo.InvariantCulture) + "/im_bang")?.GetComponent<c_bang>();
            // Replaces the running count with a very long one for the 200-frame wait; f_ready then
            // writes a new draw over it.
            if (b != null) b.in_n = 10000;
        }
    }

    /// <summary>
    /// Takes the time since the start and shows it to the players who have no record yet, so a
    /// finished player's clock stands still. The stack buffer avoids making a string at every
    /// frame.
    /// </summary>
    public void f_print_time()
    {
        fl_current_time = engine.time.time - fl_start_time;
        Span<char> t = stackalloc char[32];
        int n = c_function.f_passtime(fl_current_time, t);
        for (int i = 0; i < entry; i++)
            if (fl_records[i] == 0 && _clocks[i] != null) _clocks[i].SetChars(t[..n]);
    }

    void Run()
    {
        // Comes first so that finishes found below use this frame's time. A finisher's clock has
        // then just been printed with the very value recorded.
        f_print_time();
        for (int k = 0; k < 3; k++)
        {
            if (k == 1 && entry == 1) continue;
            var m = _men[k];
            if (m == null || g_man[k] == null) continue;
            // The phase test makes a finish count once, as the phase turns to "stop" at once.
            // Runners crossing in the same frame get equal times.
            if (g_man[k].transform.position.X > FinishX && m.phase == "run")
            {
                fl_records[k] = fl_current_time;
                m.phase = "stop";
                if (k < 2) c_players[k]?.f_stop();
            }
        }
        // Reaching the line is not enough: the event waits until each player's athlete has come to
        // "idle_breath".
        bool ended = entry == 1 ? _men[0]?.phase == "idle_breath" : _men[0]?.phase == "idle_breath" && _men[1]?.phase == "idle_breath";
        // Once the third runner is in, players still running are stopped with 1000. A player who
        // crossed in the same frame was handled by the loop above and keeps the time.
        if (_men[2]?.phase == "stop")
        {
            for (int i = 0; i < entry; i++)
            {
                if (_men[i]?.phase != "run") continue;
                fl_records[i] = 1000;
                c_players[i]?.f_stop();
            }
        }
        if (ended) f_end();
    }

    public bool f_end()
    {
        // The rankings must be entered once, so a second call does nothing.
        if (phase == "end") return false;
        int ce = engine.settings.GetInt(StoredKeys.current_event);
        if (entry == 1) engine.settings.SetString(StoredKeys.record(ce), RankText.Number(fl_records[0]));
        phase = "end";
        engine.log.Log("f_end() excute");
        for (int k = 0; k < 3; k++) if (fl_records[k] == 0) fl_records[k] = 1000;
        var values = new double[3];
        // Turns a time into a score where more is better: 14 becomes 986, and an unfinished 1000
        // becomes 0.
        for (int k = 0; k < 3; k++) values[k] = 1000.0 - fl_records[k];
        for (int i = 0; i < entry; i++)
        {
            if (c_players[i] == null || c_func == null) continue;
            c_players[i].in_rank_family = c_func.f_add_rank(values[i], "family", i);
            c_players[i].in_rank_world = c_func.f_add_rank(values[i], "world", i);
        }
        // Equal scores go to player 0, and the third runner wins only by a strictly better one.
        // Times 12.5, 12.1 and 12.3 score 987.5, 987.9 and 987.7, so w is 1; with a third time of
        // 12.0 it would be -1.
        int w = values[1] > values[0] ? 1 : 0;
        if (values[w] < values[2]) w = -1;
        engine.settings.SetInt(StoredKeys.winner(ce), w);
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
        if (_crowd != null) _crowd.phase = "cheer";
        for (int i = 0; i < entry; i++) EndCamera(i);
        if (_men[2] != null) _men[2].phase = "end";
        engine.settings.SetInt(StoredKeys.winner(ce), w);
        return false;
    }

    /// <summary>
    /// Moves a player's camera mount from the athlete to a new rig at the athlete's position. It is
    /// detached first, takes the pose of the rig's child and is then attached to it, so it follows
    /// the rig from that pose. The athlete's phase becomes "end" even if no rig was made.
    /// </summary>
    void EndCamera(int i)
    {
        if (g_man[i] == null) return;
        var rig = engine.Instantiate("prefab/game/point_cam_rotate_parent", g_man[i].transform.position, Quaternion.Identity);
        var child = rig?.Find("point_cam_rotate_rotate/point_cam_rotate_child");
        var mount = engine.Find("point_cam" + i.ToString(CultureInfo.InvariantCulture));
        if (child != null && mount != null)
        {
            mount.transform.SetParent(null, true);
            mount.transform.position = child.transform.position;
            mount.transform.rotation = child.transform.rotation;
            mount.transform.SetParent(child.transform, true);
        }
        if (_men[i] != null) _men[i].phase = "end";
    }

    /// <summary>
    /// Update has no case for "pause", so the countdowns and the run hold still. One phase is
    /// remembered, so each pause must be ended before the next begins.
    /// </summary>
    public void f_pause(bool ps)
    {
        if (ps) { phase_backup = phase; phase = "pause"; }
        else phase = phase_backup;
    }

    /// <summary>
    /// Gives the event first, then the third runner, then each player's panel followed by its
    /// athlete. Entries can be null when a panel or runner was not made, so the caller has to check
    /// them.
    /// </summary>
    public IEnumerable<IPausable> PauseOrder(int players)
    {
        yield return this;
        yield return _men[2];
        for (int i = 0; i < players && i < c_players.Length; i++)
        {
            yield return c_players[i];
            yield return c_players[i]?.g_man?.GetComponent<c_game0_man>();
        }
    }
}
