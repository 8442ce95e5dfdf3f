using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// A diver: the jump off the tower on a physics carrier, the somersault that every dash tap speeds up,
/// the action tap that straightens him for the entry, the splash, and the three judges' scores.
/// </summary>
public sealed class c_game5_man : c_event_man, ITurnAthlete
{
    public const float WaterY = 0, DepthY = -5;
    public const float JumpForce = 350;
    /// <summary>The camera rides this far above the diver and stops following below CamStopY.</summary>
    public const float CamLift = 0.63f, CamStopY = 3.0f, CamBackOff = 0.125f;
    public const float SpinDece = 1.8f;
    public const int EnterFrames = 50;
    /// <summary>Entry quality at the water line: still spinning, still straightening, holding the entry pose.</summary>
    public const float EntrySpinning = 0.1f, EntryStraightening = 0.5f, EntryStraight = 1f;

    public float fl_score_perfect_pos = -1;
    public Vector3 v_cam_pos;
    public float fl_angle_x;
    public GameObject g_jumper;
    public GameObject p_dabble;
    public c_game5 c;
    public c_function c_func;
    public int in_n;
    public int in_score_press;
    public int in_score_turning;
    public c_game5_player cgp;
    public Animation ani;
    public bool bo_cam_link;

    GameObject _pointCam;

    protected override bool HasShadow => false;
    protected override float? OwnDece => SpinDece;

    public override void f_make_man(int cc)
    {
        g_mouth = AthleteDress.Apply(gameObject, cc, swim: true);
        ani = GetComponent<Animation>();
        DivingClips.AddTo(ani, engine.assets);
        cgp = engine.Find(Names.Panel(in_p))?.GetComponent<c_game5_player>();
    }

    public override void Start()
    {
        _pointCam = engine.Find(Names.PointCam);
        c = _pointCam?.GetComponent<c_game5>();
        c_func = _pointCam?.GetComponent<c_function>();
        ani ??= GetComponent<Animation>();
        base.Start();
    }

    public void f_setactive(bool pan) => gameObject.SetActive(pan);

    /// <summary>Clears the last dive: tempo, entry quality, boost, spin, taps, turns and the turned angle.</summary>
    public void f_restart()
    {
        x = 0;
        fl_score_perfect_pos = -1;
        in_pow = 0;
        fl_speed = 0;
        in_score_press = 0;
        in_score_turning = 0;
        fl_angle_x = 0;
    }

    public void f_end() => phase = Phases.Man.End;

    /// <summary>
    /// A dash tap: on the tower it jumps; in the air it speeds up the spin. The jump waits for the event's
    /// first dive to have opened, so a tap during the intro does nothing.
    /// </summary>
    public void f_press_dash()
    {
        if (phase == Phases.Man.Ready)
        {
            if (c == null || c.Attempt(in_p) < 0 || c.phase == Phases.Event.End) return;
            Jump();
        }
        else if (phase == Phases.Man.Run) Spin();
    }

    void Jump()
    {
        v_cam_pos = _pointCam?.transform.position ?? Vector3.Zero;
        var tower = engine.Find(Names.PointPlayerTower);
        var rot = tower?.transform.rotation ?? Quaternion.Identity;
        g_jumper = engine.Instantiate(AssetPaths.Jumper, transform.position, rot);
        if (g_jumper != null)
        {
            g_jumper.name = "jumper";
            g_jumper.GetComponent<Rigidbody>()?.AddForce(g_jumper.transform.right * JumpForce, ForceMode.Force);
            transform.SetParent(g_jumper.transform, true);
        }
        ani?.Play("diving_start");
        phase = Phases.Man.Run;
    }

    void Spin()
    {
        int n = x;
        in_pow = in_powmax;
        x = n + 1;
        in_score_press++;
        fl_speed = SpinSpeed(n);
        engine.log.Log(SpeedLine(n));
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> s_speedLines = new();

    /// <summary>The log line of a tap at tempo n; each is made once, as taps come many times a second.</summary>
    static string SpeedLine(int n)
        => s_speedLines.GetOrAdd(n, static k => "speed " + SpinSpeed(k).ToString(CultureInfo.InvariantCulture));

    /// <summary>The spin in degrees a frame that a tap gives at tempo n (the tempo before the tap).</summary>
    public static float SpinSpeed(int n)
    {
        float a = n + 11, b = n - 9;
        return (a + b * b / (a * -1.02f)) / 0.8f;
    }

    public void f_press_act()
    {
        if (phase != Phases.Man.Run) return;
        ani?.Play("diving_end");
        phase = Phases.Man.DivingEnd;
    }

    public override void Update()
    {
        if (phase == Phases.Man.Pause) return;
        if (bo_cam_link) f_cam_pos(gameObject);
        switch (phase)
        {
            case Phases.Man.Run:
                f_run_stop();
                Water();
                break;
            case Phases.Man.DivingEnd:
                Water();
                if (phase == Phases.Man.DivingEnd && ani != null && !ani.IsPlaying("diving_end") && !ani.IsPlaying("diving_end_loop")) ani.Play("diving_end_loop");
                break;
            case Phases.Man.Enter:
                f_enter();
                break;
        }
    }

    /// <summary>One frame of the spin: a boost holds the speed (less one step), after it the spin slows twice as fast.</summary>
    void f_run_stop()
    {
        if (in_pow > 0) in_pow--;
        else
        {
            if (x >= 1) x -= x_dece;
            fl_speed -= fl_dece;
        }
        if (fl_speed > 0)
        {
            // The somersault turns about the diver's own side axis; our model's right is its -z.
            transform.Rotate(0, 0, fl_speed);
            fl_angle_x += fl_speed;
            if (fl_angle_x >= 360)
            {
                fl_angle_x -= 360;
                in_score_turning++;
            }
            fl_speed -= fl_dece;
        }
        else fl_speed = 0;
    }

    /// <summary>The splash, the entry quality at the water line, and the end of the carrier's ride under water.</summary>
    void Water()
    {
        if (g_jumper == null) return;
        float y = g_jumper.transform.position.Y;
        if ((p_dabble == null || p_dabble.isDestroyed) && y < WaterY)
        {
            var at = g_jumper.transform.position;
            p_dabble = engine.Instantiate("particle/dabble/p_dabble02", new Vector3(at.X, WaterY, at.Z), Quaternion.Identity);
            c_func?.f_sound(in_p, "s_enter_water");
            engine.recorder.Mark();
        }
        if (fl_score_perfect_pos == -1 && y < WaterY)
        {
            fl_score_perfect_pos = EntrySpinning;
            if (ani != null && ani.IsPlaying("diving_end")) fl_score_perfect_pos = EntryStraightening;
            if (ani != null && ani.IsPlaying("diving_end_loop")) fl_score_perfect_pos = EntryStraight;
        }
        if (y < DepthY)
        {
            transform.SetParent(null, true);
            engine.Destroy(g_jumper);
            g_jumper = null;
            in_n = EnterFrames;
            phase = Phases.Man.Enter;
        }
    }

    readonly float[] _scores = new float[3];

    void f_enter()
    {
        in_n--;
        if (in_n != 0) return;
        c?.Figures.Entry(in_p, c.Attempt(in_p), in_score_turning, fl_score_perfect_pos, fl_angle_x);
        for (int i = 0; i < 3; i++) _scores[i] = c_function.f_float_cut(f_score(), 3);
        cgp?.f_show_jury(_scores);
        phase = Phases.Man.Score;
    }

    /// <summary>One judge's score of the dive just made.</summary>
    public float f_score() => Judge(fl_angle_x, fl_score_perfect_pos, in_score_press, in_score_turning, engine.random);

    /// <summary>
    /// The judged value that the three judges share: the taps and turns, weighed by the entry quality and
    /// by how far from upright (or upside down) the diver went in.
    /// </summary>
    public static float Judged(float angle, float quality, int presses, int turns)
    {
        float d = Tilt(angle);
        float q = (100 - 1.1111111f * d) / 100;
        if (quality == EntrySpinning) q = 0.1f;
        float b = quality * q * (presses + turns);
        if (b <= 0) return 0;
        return MathF.Max(0, (b + (b - 20) * (b - 20) / (b * -1.02f)) / 3.4f);
    }

    /// <summary>Degrees from upright (feet or head first) of a dive that has turned this far: 0 to 90.</summary>
    public static float Tilt(float angle)
    {
        float d = 360 - angle;
        if (d > 180) d -= 180;
        if (d > 180) d -= 180;
        if (d > 90) d = 180 - d;
        return d;
    }

    /// <summary>A judge's own spread on top of the shared value: up to a tenth of a curve of the turns, else 0.0 to 0.6.</summary>
    public static float Spread(int turns, GameRandom random)
    {
        float j = -1;
        if (turns > 0)
        {
            float m = (turns + (turns - 20) * (turns - 20) / (turns * -1.02f)) * 0.5f;
            float r = m >= 0 ? random.Range(0f, m) : random.Range(m, 0f);
            j = r * 0.1f;
        }
        if (j < 0) j = random.Range(0, 7) * 0.1f;
        return j;
    }

    public static float Judge(float angle, float quality, int presses, int turns, GameRandom random) =>
        Judged(angle, quality, presses, turns) + Spread(turns, random);

    /// <summary>The camera drops with the diver and backs away by an eighth of the drop; it stays once he is low.</summary>
    public void f_cam_pos(GameObject o)
    {
        if (_pointCam == null) return;
        var p = o.transform.position;
        float y = p.Y + CamLift;
        if (y < CamStopY) bo_cam_link = false;
        _pointCam.transform.position = new Vector3(p.X, y, v_cam_pos.Z - MathF.Abs((v_cam_pos.Y - y) * CamBackOff));
    }
}
