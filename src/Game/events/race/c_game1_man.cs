/*
 * Moves one hurdler along x a frame at a time, with Update choosing the step by phase. A human
 * goes from Run into Act through f_press_act, or into Dither when a trigger is touched, and
 * returns to Run once the clip has ended. Player 2 takes ComputerHurdler instead, which jumps by
 * position, using the hurdle list that the race fills. The human steps share fl_speed and in_pow,
 * the frames left before speed starts to drain.
 */
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>A hurdler: the 100m's dash with a jump, and a stumble when a hurdle is touched.</summary>
public sealed class c_game1_man : c_race_man
{
    public c_function c_func;
    /// <summary>
    /// Index in g_hurdles_line2 of the computer's next hurdle. It goes up as the jump starts, so
    /// one hurdle sets off one jump.
    /// </summary>
    public int in_hurdle_no;
    c_game1 _hurdles;

    public override void Start()
    {
        var pc = engine.Find(Names.PointCam);
        c_func = pc?.GetComponent<c_function>();
        _hurdles = pc?.GetComponent<c_game1>();
        base.Start();
    }

    public override void f_press_act()
    {
        if (phase != Phases.Man.Run) return;
        _anim?.Play("hurdle");
        c_func?.f_sound(in_p, "s_dash");
        phase = Phases.Man.Act;
    }

    public override void Update()
    {
        FollowShadow();
        float a = transform.position.X;
        if (in_p == 2) { ComputerHurdler(a); return; }
        switch (phase)
        {
            case Phases.Man.Run:
            case Phases.Man.Stop: f_run_stop(a); break;
            case Phases.Man.Act: f_act(a); break;
            case Phases.Man.Dither: f_dither(a); break;
            default: return;
        }
        if (phase == Phases.Man.Run || phase == Phases.Man.Dither || phase == Phases.Man.Act) MoveMarkers(a, CourseLength, clamp: true);
    }

    void MoveTo(float x)
    {
        var p = transform.position;
        transform.position = new Vector3(x, p.Y, p.Z);
    }

    void f_run_stop(float a)
    {
        if (fl_speed <= 0)
        {
            fl_speed = 0;
            Play("idle_breath");
            if (phase == Phases.Man.Stop) phase = Phases.Man.IdleBreath;
            return;
        }
        // Speed holds while in_pow counts down, then drops by fl_dece a frame until the idle
        // branch above takes over.
        if (in_pow > 0) in_pow--;
        else
        {
            if (x >= 1) x -= x_dece;
            fl_speed -= fl_dece;
        }
        MoveTo(a + fl_speed);
        SetRunSpeed();
    }

    /// <summary>
    /// No speed is lost in the air, and landing refills in_pow, so a clean jump also delays the
    /// slowdown after it.
    /// </summary>
    void f_act(float a)
    {
        MoveTo(a + fl_speed);
        if (_anim != null && _anim.IsPlaying("hurdle")) return;
        Play("run");
        phase = Phases.Man.Run;
        in_pow = in_powmax;
    }

    void f_dither(float a)
    {
        // He drifts on at half the usual loss. With in_pow emptied, full draining resumes as soon
        // as he is back in Run.
        MoveTo(a + fl_speed);
        fl_speed = MathF.Max(0, fl_speed - 0.5f * fl_dece);
        x = 0;
        in_pow = 0;
        if (_anim != null && _anim.IsPlaying("dither")) return;
        Play("idle_breath");
        phase = Phases.Man.Run;
    }

    public override void OnTriggerEnter(Collider other)
    {
        // The touched box sits on the hurdle's falling part; the hurdle itself plays the fall.
        var hurdle = other.transform.parent?.gameObject;
        hurdle?.GetComponent<Animation>()?.Play("down");
        _anim?.Play("dither");
        // Set from whatever phase he was in, so a touch in mid-jump ends the jump: f_act no longer
        // runs.
        phase = Phases.Man.Dither;
        var knock = GetComponent<HurdleKnock>();
        if (knock != null && knock.enabled) knock.Knock(hurdle);
    }

    void ComputerHurdler(float a)
    {
        var line = _hurdles?.g_hurdles_line2;
        switch (phase)
        {
            case Phases.Man.Run:
                // The list must run in order of x. The hurdle at 15 sets off the jump once he is
                // past 11.
                if (line != null && in_hurdle_no < line.Count && a > line[in_hurdle_no].transform.position.X - 4)
                {
                    in_hurdle_no++;
                    f_press_act();
                }
                MoveTo(a + fl_speed);
                if (a > FinishX) phase = Phases.Man.Stop;
                MoveMarkers(a, CourseLength, clamp: true);
                break;
            case Phases.Man.Act:
                f_act(a);
                // The finish test sits in Run, so a jump still playing beyond 140 is cut short to
                // let him reach it.
                if (a > 140) { Play("run"); phase = Phases.Man.Run; }
                MoveMarkers(a, CourseLength, clamp: true);
                break;
            default:
                Computer();
                break;
        }
    }
}
