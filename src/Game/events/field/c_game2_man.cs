/*
 * Moves one athlete through an attempt as a state machine: key presses change phase, and Update
 * runs one step of the current phase per frame. A clean attempt goes Run, Step, Jump, Landing,
 * Walk, Tape, Next; running past the pit's start without a take-off goes through Dither to Next,
 * and a foul skips Tape. f_press_act and JudgeLanding set in_failure, but the controller c hears
 * of it only once the walk is over. fl_goalx and fl_landingx are scene x positions, and only
 * fl_distance is in metres. f_restart must clear the props and references before the next attempt.
 */
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// A long jumper: the tapped run-up, the take-off step with the swinging needle, the flight under
/// physics, the landing and walk, the judgement and the measuring tape.
/// </summary>
public class c_game2_man : c_event_man, ITurnAthlete
{
    public const float OverrunX = 78f, PitStart = 78f, PitEnd = 102f, CourseLength = 150f;
    /// <summary>
    /// A take-off is valid from 10 units before the board to 0.116 past it, both ends included; at
    /// 0.5 metres per unit that is 5 m and 5.8 cm.
    /// </summary>
    public const float ZoneAfter = 0.116f, ZoneBefore = 10f;

    public float fl_goalx;
    /// <summary>
    /// Needle angle plus the frame's jitter; f_up_act launches with this value, not with the
    /// needle's own.
    /// </summary>
    public float fl_angle;
    /// <summary>
    /// Doubles as the flag that a take-off was planted: f_press_act refuses a second one while it
    /// is set, and c_game2.f_next chooses the foul's wording by it.
    /// </summary>
    public Transform t_angle;
    public GameObject g_jumper;
    public GameObject g_landing;
    public GameObject g_step;
    public GameObject g_tape;
    public Transform t_tape_dis;
    public float fl_landingx;
    public float fl_distance;
    /// <summary>
    /// 0 is valid, 1 past the board, -1 too far before it, and LandedBehind (2) down on or behind
    /// it.
    /// </summary>
    public int in_failure;
    protected int in_n;
    public c_game2_player cgp;
    public c_game2 c;
    protected c_function _func;
    protected TextMesh _angleText;

    /// <summary>The run-up clip.</summary>
    protected virtual string RunClip => "run";
    /// <summary>The take-off clip.</summary>
    protected virtual string StepClip => "step";
    /// <summary>Whether an overstep leaves the foot mark on a copy of the board.</summary>
    protected virtual bool MarksOverstep => true;
    /// <summary>Metres per scene unit along x.</summary>
    protected virtual float MetresPerUnit => 0.5f;
    /// <summary>How far the tape and the cameras move each frame.</summary>
    protected virtual float TapeStep => 0.1f;
    /// <summary>The colour of the final distance.</summary>
    protected virtual Color FinalColor => new(0, 1, 0, 1);

    public override void Start()
    {
        var pc = engine.Find(Names.PointCam);
        c = pc?.GetComponent<c_game2>();
        _func = pc?.GetComponent<c_function>();
        base.Start();
        // Without a goal object the board counts as x = 0, and every distance is measured from
        // there.
        fl_goalx = Goal?.transform.position.X ?? 0;
    }

    public override void f_make_man(int cc)
    {
        base.f_make_man(cc);
        cgp = engine.Find(Names.Panel(in_p))?.GetComponent<c_game2_player>();
    }

    public void f_setactive(bool pan)
    {
        gameObject.SetActive(pan);
        g_shadow?.SetActive(pan);
    }

    public virtual void f_restart()
    {
        in_failure = 0;
        f_ready_uipos();
        if (g_landing != null) engine.Destroy(g_landing);
        // The needle is a child of the protractor, so its parent is destroyed to remove the whole
        // prop.
        if (t_angle != null) engine.Destroy(t_angle.parent?.gameObject ?? t_angle.gameObject);
        if (g_step != null) engine.Destroy(g_step);
        if (g_tape != null) engine.Destroy(g_tape);
        // A t_angle left set would make f_press_act ignore the next take-off.
        g_landing = null; t_angle = null; g_step = null; g_tape = null; t_tape_dis = null; _angleText = null;
        x = 0;
        fl_speed = 0;
        in_pow = 0;
    }

    public void f_press_dash(GameObject _)
    {
        // Taps count only while the event is running and the athlete is ready or already running,
        // so none can add speed after take-off.
        if (c == null || (phase != Phases.Man.Run && phase != Phases.Man.Ready) || c.phase != Phases.Event.Run) return;
        Play(RunClip);
        // Each tap refills the count of frames before the stronger slowing in Run sets in.
        in_pow = in_powmax;
        x++;
        fl_speed = DashSpeed(x, fl_speed_scale);
        phase = Phases.Man.Run;
    }

    public void f_press_act()
    {
        if (phase != Phases.Man.Run || t_angle != null) return;
        _anim?.Play(StepClip);
        var p = transform.position;
        var protractor = engine.Instantiate("prefab/props/protractor", new Vector3(p.X + 0.5f, p.Y, p.Z), Quaternion.Identity);
        t_angle = protractor?.transform.Find("angle");
        _angleText = protractor?.Find("te_angle")?.GetComponent<TextMesh>();
        float xt = p.X;
        // Judged where the action key goes down, not where it is released. With the board at 60, x
        // = 60.2 gives 1, x = 49 gives -1 and x = 55 stays 0. The jump is still played out after a
        // foul.
        if (xt > fl_goalx + ZoneAfter) in_failure = 1;
        else if (xt < fl_goalx - ZoneBefore) in_failure = -1;
        if (in_failure == 1 && MarksOverstep)
        {
            var mark = engine.Instantiate("prefab/props/man_step_" + (c?.EventKey ?? "longjump"), p, Quaternion.Identity);
            var goal = Goal;
            g_step = engine.Instantiate("prefab/props/goal_" + (c?.EventKey ?? "longjump"), goal?.transform.position ?? new Vector3(fl_goalx, 0, 0), goal?.transform.rotation ?? Quaternion.Identity);
            if (g_step != null)
            {
                // The mark is attached while the copy stands where the real board is, which keeps
                // the foot's offset from it. Only then is the pair parked 100 units down, until
                // f_next brings it up beside the athlete.
                mark?.transform.SetParent(g_step.transform, true);
                g_step.transform.position = new Vector3(0, -100, 0);
            }
        }
        phase = Phases.Man.Step;
    }

    public virtual void f_up_act()
    {
        if (phase != Phases.Man.Step || t_angle == null) return;
        // The needle must take the jittered angle first, because the jumper below copies its
        // rotation and is pushed along it.
        SetNeedle(fl_angle);
        NoteTakeOff();
        t_angle.parent?.gameObject.GetComponent<ProtractorFade>()?.Release();
        _anim?.Play("jump");
        g_jumper = engine.Instantiate(AssetPaths.Jumper, transform.position, t_angle.rotation);
        if (g_jumper != null)
        {
            // From here the physics body carries the athlete, so Flight only has to watch the
            // body's height.
            transform.SetParent(g_jumper.transform, true);
            // The push grows in proportion to the run-up speed: 0.5 gives 650 along the needle.
            g_jumper.GetComponent<Rigidbody>()?.AddForce(g_jumper.transform.right * 1300 * fl_speed, ForceMode.Force);
        }
        phase = Phases.Man.Jump;
        _func?.f_sound(in_p, "s_dash");
    }

    /// <summary>The run-up speed and the needle's angle this attempt leaves with, for the end panel.</summary>
    protected void NoteTakeOff() => c?.Figures.TakeOff(in_p, c.Attempt(in_p), fl_speed, fl_angle);

    protected void SetNeedle(float z)
    {
        var e = t_angle.localEulerAngles;
        t_angle.localEulerAngles = new Vector3(e.X, e.Y, z);
    }

    /// <summary>The needle's angle about z, read back in [0, 360) and freed of float noise.</summary>
    float NeedleAngle()
    {
        // Brings the angle into one range before Swing compares it: -2 reads as 358, and 359.9996
        // rounds to 360 and returns 0.
        float a = t_angle.localEulerAngles.Z % 360;
        if (a < 0) a += 360;
        a = MathF.Round(a, 3);
        return a >= 360 ? 0 : a;
    }

    public override void Update()
    {
        FollowShadow();
        Step(transform.position);
    }

    /// <summary>One frame of the athlete's Phase; v is its position at the start of the frame.</summary>
    protected virtual void Step(Vector3 v)
    {
        // Ready, Next and End have no case, so the athlete waits there for a key press or the
        // controller.
        switch (phase)
        {
            case Phases.Man.Run: Run(v); break;
            case Phases.Man.Dither: Dither(v); break;
            case Phases.Man.Step: Swing(); break;
            case Phases.Man.Jump: Flight(); break;
            case Phases.Man.Landing:
                if (_anim != null && _anim.IsPlaying("landing")) transform.position = v + new Vector3(0.02f, 0, 0);
                else { _anim?.Play("walk"); in_n = 50; phase = Phases.Man.Walk; }
                break;
            case Phases.Man.Walk:
                // Fifty frames at 0.04 carry the athlete 2 units on before the attempt is judged.
                if (in_n > 0) { in_n--; transform.position = v + new Vector3(0.04f, 0, 0); }
                else
                {
                    // The mounts have been children of the athlete since PlaceCameras; they are
                    // freed so that his later half turn doesn't swing the cameras.
                    int players = c?.Entry ?? 1;
                    for (int i = 0; i < players && i < s_mounts.Length; i++) MountOf(i)?.transform.SetParent(null, true);
                    _anim?.Play("idle");
                    f_next();
                }
                break;
            case Phases.Man.Tape: Tape(); break;
        }
    }

    void Run(Vector3 v)
    {
        if (fl_speed > 0)
        {
            // While in_pow lasts, a frame costs fl_dece once. After that it costs fl_dece twice,
            // here and after the move, and x shrinks too, so the next tap yields less speed.
            if (in_pow >= 1) in_pow--;
            else
            {
                if (x >= 1) x -= x_dece;
                fl_speed -= fl_dece;
            }
            transform.position = new Vector3(v.X + fl_speed, v.Y, v.Z);
            fl_speed -= fl_dece;
            var s = _anim?[RunClip];
            if (s != null) s.speed = fl_speed * 6;
        }
        else
        {
            // The phase stays Run, so another tap starts him off again.
            fl_speed = 0;
            Play("idle_breath");
        }
        // v is the position before this frame's move, so the stumble starts on the frame after he
        // crosses 78.
        if (v.X > OverrunX) { _anim?.Play("dither"); phase = Phases.Man.Dither; }
        MoveMarkers(transform.position.X, CourseLength, clamp: true);
    }

    void Dither(Vector3 v)
    {
        transform.position = new Vector3(v.X + fl_speed, v.Y, v.Z);
        fl_speed = MathF.Max(0, fl_speed - fl_dece / 1.5f);
        MoveMarkers(transform.position.X, CourseLength, clamp: true);
        if (_anim != null && _anim.IsPlaying("dither")) return;
        Play("idle_breath");
        OverrunEnded();
        phase = Phases.Man.Next;
        // The foul is passed directly and in_failure stays 0; with no t_angle set, the controller
        // reports a missing jump, not an overstep.
        c?.f_next(1);
    }

    /// <summary>An overrun's stumble has ended, before the failure is announced.</summary>
    protected virtual void OverrunEnded() { }

    protected void Swing()
    {
        if (t_angle == null) return;
        float a = NeedleAngle();
        // The needle turns back at 0 and 90; an angle just below 0 reads near 360 and so turns
        // back as well.
        if (a >= 90 || a <= 0) fl_angle_v = -fl_angle_v;
        SetNeedle(a + fl_angle_v);
        // One draw per frame from the engine's random source; adding or dropping one shifts every
        // later draw. At a = 45, fl_angle_v = 2 and r = 15, the needle shows 47 and fl_angle is
        // 47.5.
        int r = engine.random.Range(0, 20);
        fl_angle = a + fl_angle_v + (r - 10) * 0.1f;
        if (_angleText != null) _angleText.text = AngleText(fl_angle);
    }

    static readonly Dictionary<int, string> s_angleTexts = new();

    /// <summary>
    /// The angle cut to one decimal with the degree mark; each text is made once. Shared by every engine,
    /// and world rows are checked by replays on a worker while the game plays: hence the lock.
    /// </summary>
    public static string AngleText(float angle)
    {
        // The cast drops further decimals, so 47.58 becomes key 475; whole tenths keep the cache
        // to roughly nine hundred texts over the needle's range.
        int tenths = (int)(angle * 10);
        lock (s_angleTexts)
        {
            if (!s_angleTexts.TryGetValue(tenths, out var s))
                s_angleTexts[tenths] = s = RankText.Number(tenths * 0.1f) + "˚";
            return s;
        }
    }

    void Flight()
    {
        if (g_jumper == null || g_jumper.transform.position.Y > -0.1f) return;
        // He must leave the jumper before it is destroyed, or he would go with it.
        transform.SetParent(null, true);
        engine.Destroy(g_jumper);
        g_jumper = null;
        var p = transform.position;
        transform.position = new Vector3(p.X, 0, p.Z);
        fl_landingx = p.X + 0.5f;
        // Only a landing inside the pit leaves a print; elsewhere the attempt goes on without one.
        if (p.X > PitStart && p.X < PitEnd)
            g_landing = engine.Instantiate("prefab/props/g_landing", new Vector3(p.X + 0.5f, 0, p.Z), Quaternion.Identity);
        _anim?.Play("landing");
        phase = Phases.Man.Landing;
        engine.recorder.Mark();
    }

    /// <summary>A landing on or behind the board measures nothing: a foul, never a negative distance.</summary>
    public const int LandedBehind = 2;

    /// <summary>Judges the attempt once the athlete has walked out of the pit.</summary>
    protected void JudgeLanding()
    {
        // An earlier foul keeps its own code, and so its own message.
        if (in_failure == 0 && fl_landingx <= fl_goalx) in_failure = LandedBehind;
    }

    protected virtual void f_next()
    {
        JudgeLanding();
        if (in_failure != 0)
        {
            _anim?.Play("lose");
            c?.f_next(in_failure);
            if (g_step != null) g_step.transform.position = new Vector3(transform.position.X + 2, 0.5f, 2);
            phase = Phases.Man.Next;
            return;
        }
        var mount0 = Mount0;
        var tapeView = TapeView;
        // Tape reads its starting point from this mount and moves the others to match, so it has
        // to be placed first.
        if (mount0 != null && tapeView != null) mount0.transform.position = tapeView.transform.position;
        StartTape();
    }

    /// <summary>A valid attempt: the distance and the tape that measures it from the board.</summary>
    protected void StartTape()
    {
        // With the board at 60 and a landing at 72, 12 units make 6 m.
        fl_distance = (fl_landingx - fl_goalx) * MetresPerUnit;
        g_tape = engine.Instantiate("prefab/props/tape", new Vector3(fl_goalx, 0.3f, transform.position.Z), Quaternion.Identity);
        t_tape_dis = g_tape?.transform.Find("Point001/Point002");
        phase = Phases.Man.Tape;
        if (cgp != null) cgp.phase = Phases.Panel.Tape;
    }

    protected void Tape()
    {
        if (g_tape == null) return;
        var mount0 = Mount0;
        var p = mount0?.transform.position ?? Vector3.Zero;
        var v = new Vector3(p.X + TapeStep, p.Y, p.Z);
        MoveMounts(v);
        var tp = g_tape.transform.position;
        // At 0.1 a frame, 12 units take about 120 frames to roll out.
        g_tape.transform.position = tp = new Vector3(tp.X + TapeStep, tp.Y, tp.Z);
        HoldInnerPoint();
        float d = c_function.f_float_cut((tp.X - fl_goalx) * MetresPerUnit, 3);
        ShowDistance(d, Color.White);
        if (tp.X >= fl_landingx) f_tape_end(tp, v);
    }

    void HoldInnerPoint()
    {
        // Moving the tape drags this child point along; putting it back at the board each time is
        // what makes the tape stretch.
        if (t_tape_dis == null || g_tape == null) return;
        var goal = Goal;
        var tp = g_tape.transform.position;
        t_tape_dis.position = new Vector3(goal?.transform.position.X ?? fl_goalx, tp.Y, tp.Z);
    }

    protected static readonly string[] s_mounts = { Names.PointCam0, Names.PointCam1 };
    // Found once: the tape and the flight move them every frame.
    GameObject _mount0, _tapeView, _goal;
    readonly GameObject[] _mounts = new GameObject[2];
    protected GameObject Mount0 => _mount0 ??= engine.Find(Names.PointCam0);
    protected GameObject TapeView => _tapeView ??= engine.Find(Names.PointCamTape);
    protected GameObject Goal => _goal ??= engine.Find(Names.Goal);
    /// <summary>
    /// i must be 0 or 1, so callers also stop at s_mounts.Length. A failed search isn't remembered
    /// and runs again on the next call.
    /// </summary>
    protected GameObject MountOf(int i) => _mounts[i] ??= engine.Find(s_mounts[i]);

    protected void MoveMounts(Vector3 to)
    {
        int players = c?.Entry ?? 1;
        for (int i = 0; i < players && i < s_mounts.Length; i++)
        {
            var m = MountOf(i);
            if (m != null) m.transform.position = to;
        }
    }

    void ShowDistance(float d, Color col)
    {
        int players = c?.Entry ?? 1;
        // Every player's panel shows the distance, not just the jumper's.
        for (int j = 0; j < players; j++) c?.Panel(j)?.f_show_distance(d, col);
    }

    void f_tape_end(Vector3 posdis, Vector3 v)
    {
        ShowDistance(fl_distance, FinalColor);
        // Snaps to the landing, since the last step may overshoot it and a touch stops short of
        // it.
        if (g_tape != null) g_tape.transform.position = new Vector3(fl_landingx, posdis.Y, posdis.Z);
        // The tape still runs from the board when a touch cut its roll short.
        HoldInnerPoint();
        MoveMounts(new Vector3(fl_landingx + 2, v.Y, v.Z));
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, 180, e.Z);
        // Leaving Tape before reporting means a further touch can't record the attempt twice.
        phase = Phases.Man.Next;
        if (cgp != null) cgp.phase = Phases.Panel.Next;
        c?.f_tape(in_p, fl_distance);
    }

    /// <summary>A touch during the roll: the tape ends at once with the exact distance.</summary>
    public bool f_tape_end_2()
    {
        if (in_failure == 0 && phase == Phases.Man.Tape && g_tape != null)
            f_tape_end(g_tape.transform.position, Mount0?.transform.position ?? Vector3.Zero);
        // The result is false whether or not the roll was cut short.
        return false;
    }

    /// <summary>The end of the event for this athlete.</summary>
    public virtual void f_end() => phase = Phases.Man.End;
}
