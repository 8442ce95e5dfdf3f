/*
 * Moves one race athlete along X, frame by frame. For a human, taps in f_press_dash set the speed,
 * and Update spends it until it decays to zero; the computer, in_p 2, is moved by Computer
 * instead. The phase field is shared with the race controller, which sets Run at the start and
 * Stop past the line. The athlete itself then slows down and goes on to IdleBreath, which the
 * controller waits for in the humans before it ends the race.
 */
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>An athlete of the 100m: a human runner driven by taps, or the computer runner at constant speed.</summary>
public abstract class c_race_man : c_event_man
{
    public const float CourseLength = 150f, FinishX = 150f;

    public IRace c;

    public override void Start()
    {
        c = engine.Find(Names.PointCam)?.GetComponent<IRace>();
        base.Start();
    }

    protected void MoveMarkers(float a) => MoveMarkers(a, CourseLength);

    public void f_run()
    {
        fl_speed = 0.15f;
        phase = Phases.Man.Run;
        Play("run");
        SetRunSpeed();
    }

    protected void SetRunSpeed()
    {
        var s = _anim?["run"];
        if (s != null) s.speed = fl_speed * 6;
    }

    public virtual void f_press_dash(GameObject go)
    {
        if (c == null) return;
        // Ready must pass as well: at the start signal athletes are still in it, and a tap then
        // has to reach the false start below.
        if (phase != Phases.Man.Run && phase != Phases.Man.Ready) return;
        if (c.RacePhase != Phases.Event.Bang && c.RacePhase != Phases.Event.Run && c.RacePhase != Phases.Event.FalseStart) return;
        if (c.RacePhase == Phases.Event.Run) c.Figures?.Tap(in_p, engine.time.clock);
        in_pow = in_powmax;
        x++;
        if (_anim != null && !_anim.IsPlaying("run")) _anim.Play("run");
        fl_speed = DashSpeed(x, fl_speed_scale);
        if (c.RacePhase == Phases.Event.Bang)
        {
            c.f_false_start();
            go?.GetComponent<c_race_player>()?.f_info(engine.Find(Names.Cam0)?.GetComponent<c_text>()?.f_text("falsestart") ?? "False Start", new Color(0, 0, 0, 1));
        }
        phase = Phases.Man.Run;
    }

    public virtual void f_press_act() { }

    /// <summary>Frames this athlete still needs to reach the line at its present pace; -1 when it is not moving.</summary>
    public virtual float FramesToLine() => fl_speed > 0 ? MathF.Max(0, FinishX - transform.position.X) / fl_speed : -1;

    public override void Update()
    {
        FollowShadow();
        if (in_p == 2) { Computer(); return; }
        if (phase != Phases.Man.Run && phase != Phases.Man.Stop) return;
        float before = transform.position.X;
        // Each tap refills in_pow, so the speed holds for in_powmax frames before the tap count
        // and speed begin to fall.
        if (in_pow > 0) in_pow--;
        else
        {
            if (x >= 1) x -= x_dece;
            fl_speed -= fl_dece;
        }
        if (fl_speed > 0)
        {
            transform.position += new Vector3(fl_speed, 0, 0);
            SetRunSpeed();
        }
        else
        {
            fl_speed = 0;
            Play("idle_breath");
            // Only a stopped runner becomes idle for good; one who stalls before the line stays in
            // Run and can be tapped on again.
            if (phase == Phases.Man.Stop) phase = Phases.Man.IdleBreath;
        }
        if (phase == Phases.Man.Run) MoveMarkers(before);
    }

    protected void Computer()
    {
        switch (phase)
        {
            case Phases.Man.Run:
                {
                    float before = transform.position.X;
                    transform.position += new Vector3(fl_speed, 0, 0);
                    // Tests the position before this frame's step, leaving the controller a frame
                    // in which the runner is past the line and still in Run, as its timing
                    // requires. From 149.95 at 0.15 the runner reaches 150.10 but stops only on
                    // the next update.
                    if (before > FinishX) phase = Phases.Man.Stop;
                    MoveMarkers(before);
                    break;
                }
            case Phases.Man.Stop:
                // From f_run's 0.15 this takes about 150 frames to reach zero.
                fl_speed -= 0.001f;
                transform.position += new Vector3(fl_speed, 0, 0);
                SetRunSpeed();
                if (fl_speed <= 0) { Play("idle_breath"); phase = Phases.Man.IdleBreath; }
                break;
            case Phases.Man.End:
                if (_anim != null && !_anim.IsPlaying("clap")) _anim.Play("clap");
                break;
        }
    }
}

/// <summary>An athlete of the 100m.</summary>
public sealed class c_game0_man : c_race_man { }
