using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// Clay shooting: both players shoot at once, each on a range of their own (player 1's a copy 100
/// lower). Fifty saucers are thrown on both ranges at the same moments from the same side and angle,
/// the gaps between them shrinking; the fiftieth is a metal one that rings and stays. The score is
/// entered into the rankings a while after the end.
/// </summary>
public sealed class c_game6 : c_event_controller<c_game6_player, c_game6_man>
{
    /// <summary>Saucers per player; the last of them is the metal one.</summary>
    public const int Saucers = 50;
    /// <summary>The push a launcher gives a saucer, along the launcher's right axis, over one physics step.</summary>
    public const float ThrowForce = 2000;
    public static readonly Color Metal = new(0, 0, 1, 1);

    int in_make_saucer_min = 60, in_make_saucer_max = 80;
    public int in_turn;
    public int[] in_scores = new int[2];
    GameObject[][] g_throws = { new GameObject[2], new GameObject[2] };
    public List<GameObject>[] g_saucers = { new(Saucers), new(Saucers) };
    // Saucers out of play, per range, thrown again instead of built anew: a throw every second or so
    // would otherwise make a whole object tree each time.
    readonly List<c_game6_saucer>[] _spare = { new(Saucers), new(Saucers) };
    static readonly string[,] s_saucerNames = { { "saucer00", "saucer01" }, { "saucer10", "saucer11" } };

    protected override EventFigures.Kind FigureKind => EventFigures.Kind.Clay;

    public int Countdown => in_n;
    public (int min, int max) Gap => (in_make_saucer_min, in_make_saucer_max);
    public GameObject Launcher(int p, int s) => g_throws[p][s];

    public override void Start()
    {
        OpenScene(30);
        in_scores = new int[2];
        StartCommon();
        for (int p = 0; p < 2; p++)
            for (int s = 0; s < 2; s++) g_throws[p][s] = engine.Find("throw" + N(p) + N(s));
        g_saucers = new[] { new List<GameObject>(Saucers), new List<GameObject>(Saucers) };
    }

    protected override void MadeMan(int p, c_game6_man man) => man.gameObject.name = "man" + N(p);

    public override void Update()
    {
        if (c_func != null && c_func.test && engine.input.inputString == "a") f_end();
        if (OpeningPhases()) return;
        switch (phase)
        {
            case Phases.Event.Run:
                if (--in_n < 0) f_make_saucer(true);
                break;
            case Phases.Event.LastSaucer:
                if (--in_n < 0) f_make_saucer(false);
                break;
            case Phases.Event.Record:
                if (--in_n < 0) f_end();
                break;
            case Phases.Event.End:
                if (--in_n < 0) f_record();
                break;
        }
    }

    public override void f_ready()
    {
        if (_crowd != null) _crowd.phase = Phases.Crowd.Quiet;
        StopIntro(2, "g_point_cam_start");
        // Player 1's camera looks at its own range, a copy of player 0's lying 100 lower.
        var mount1 = engine.Find(Names.PointCam1);
        if (mount1 != null) mount1.transform.localPosition -= new Vector3(0, ClayRange.RangeDrop, 0);
        for (int i = 0; i < entry; i++)
        {
            var panel = c_players[i];
            panel?.f_ready();
            if (panel != null) panel.phase = Phases.Panel.Run;
            var man = _men[i];
            if (man != null)
            {
                man.GetComponent<Animation>()?.Play("clay_idle");
                man.phase = Phases.Man.Run;
            }
            var cam = g_cams[i];
            var view = cam?.GetComponent<Camera>();
            if (view != null)
            {
                view.fieldOfView = ClayRange.ViewFieldOfView(engine.input.screenWidth, engine.input.screenHeight, view.viewport);
                var shake = cam.GetComponent<c_cam>();
                if (shake != null) shake.fl_camfov = view.fieldOfView;
            }
        }
        for (int i = 0; i < entry; i++)
        {
            var point = engine.Find(Names.PointPlayerStart + N(i));
            if (_men[i] == null || point == null) continue;
            _men[i].transform.position = point.transform.position;
            _men[i].transform.rotation = point.transform.rotation;
        }
        in_n = 50;
        phase = Phases.Event.Run;
        c_func?.f_sound(0, "s_whistle");
    }

    /// <summary>Throws one saucer on every player's range: the same side, the same elevation, the same moment.</summary>
    public void f_make_saucer(bool breakable)
    {
        int s = engine.random.Range(0, 2);
        var first = g_throws[0][s];
        var e0 = first != null ? first.transform.eulerAngles : Vector3.Zero;
        int elevation = breakable ? engine.random.Range(20, 45) : 45;
        for (int p = 0; p < entry; p++)
        {
            var launcher = g_throws[p][s];
            if (launcher == null) continue;
            launcher.transform.eulerAngles = new Vector3(e0.X, e0.Y, elevation);
            var saucer = TakeSaucer(p, launcher.transform.position, launcher.transform.rotation);
            if (saucer == null) continue;
            saucer.GetComponent<Rigidbody>()?.AddForce(ThrowForce * saucer.transform.right);
            saucer.name = s_saucerNames[p, s];
            if (!breakable)
            {
                var cs = saucer.GetComponent<c_game6_saucer>();
                if (cs != null) cs.bo_breakable = false;
                ClayRange.PaintMetal(saucer);
            }
            g_saucers[p].Add(saucer);
        }
        in_n = engine.random.Range(in_make_saucer_min, in_make_saucer_max);
        if (in_make_saucer_min > 10)
        {
            in_make_saucer_min--;
            if (in_make_saucer_min > 20) in_make_saucer_max--;
        }
        int thrown = g_saucers[0].Count;
        if (thrown == Saucers - 1) { in_n = 100; phase = Phases.Event.LastSaucer; }
        else if (thrown >= Saucers) { in_n = 200; phase = Phases.Event.Record; engine.recorder.Mark(); }
    }

    /// <summary>A saucer at a launcher on range p: one out of play since an earlier frame, else a new one.</summary>
    GameObject TakeSaucer(int p, Vector3 at, Quaternion rotation)
    {
        var spare = _spare[p];
        for (int i = 0; i < spare.Count; i++)
        {
            var old = spare[i];
            if (old.gameObject.isDestroyed) { spare.RemoveAt(i--); continue; }
            // Out of play since this frame, it has not yet left the zones it was in.
            if (old.goneFrame >= engine.time.sceneFrames) continue;
            spare.RemoveAt(i);
            old.Rethrow(at, rotation);
            return old.gameObject;
        }
        var made = engine.Instantiate("prefab/props/saucer", at, rotation);
        var cs = made?.GetComponent<c_game6_saucer>();
        if (cs != null) { cs.owner = this; cs.range = p; }
        return made;
    }

    /// <summary>Takes a saucer out of play: hidden, gone from the thrown list's search, kept to be thrown again.</summary>
    internal void Retire(c_game6_saucer s)
    {
        var go = s.gameObject;
        if (go.isDestroyed || !go.activeSelf) return;
        var thrown = g_saucers[s.range];
        // Its place stays, empty: the list's length counts the throws.
        for (int i = thrown.Count - 1; i >= 0; i--)
            if (ReferenceEquals(thrown[i], go)) { thrown[i] = null; break; }
        go.SetActive(false);
        s.goneFrame = engine.time.sceneFrames;
        // The metal saucer keeps its paint; it is the last of a round and never thrown again.
        if (s.bo_breakable) _spare[s.range].Add(s);
    }

    public void f_start_run()
    {
        phase = Phases.Event.Run;
        for (int k = 0; k < 3; k++) if (_men[k] != null) _men[k].phase = Phases.Man.Run;
    }

    // A score of 0 is still a score: the plate shows it rather than a foul.
    protected override string RecordText(int p) => p >= 0 && p < 2 ? in_scores[p].ToString(CultureInfo.InvariantCulture) : null;

    public bool f_end()
    {
        in_n = 200;
        // Once the scores have gone into the rankings, ending again would enter them twice.
        if (phase == Phases.Event.End || phase == Phases.Event.Tape) return false;
        int ce = engine.settings.GetInt(StoredKeys.current_event);
        if (entry == 1) engine.settings.SetString(StoredKeys.record(ce), in_scores[0].ToString(CultureInfo.InvariantCulture));
        phase = Phases.Event.End;
        engine.log.Log("end");
        for (int i = 0; i < entry; i++)
        {
            c_players[i]?.gameObject.Find(Names.Buttons)?.SetActive(false);
            var m = _men[i];
            var point = engine.Find(Names.StartPoint(i));
            if (m == null) continue;
            if (point != null) m.transform.position = point.transform.position;
            m.transform.eulerAngles = new Vector3(0, 90, 0);
        }
        int w = in_scores[0] < in_scores[1] ? 1 : 0;
        if (in_scores[0] == 0 && in_scores[1] == 0) w = -1;
        if (entry == 1) w = 0;
        engine.log.Log(w.ToString(CultureInfo.InvariantCulture));
        engine.settings.SetInt(StoredKeys.winner(ce), w);
        ShowResults(w);
        // The shooters keep their Phase to the end.
        for (int i = 0; i < entry; i++) EndCamera(i, endAthlete: false);
        return false;
    }

    /// <summary>The scores go into the rankings and each panel shows its family window.</summary>
    public void f_record()
    {
        phase = Phases.Event.Tape;
        if (_crowd != null) _crowd.phase = Phases.Crowd.Cheer;
        for (int i = 0; i < entry; i++) c_players[i]?.f_tape(in_scores[i]);
    }
}
