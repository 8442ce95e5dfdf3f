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
        c = engine.Find("point_cam")?.GetComponent<IRace>();
        base.Start();
    }

    protected void MoveMarkers(float a) => MoveMarkers(a, CourseLength);

    public void f_run()
    {
        fl_speed = 0.15f;
        phase = "run";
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
        if (phase != "run" && phase != "ready") return;
        if (c.RacePhase != "bang" && c.RacePhase != "run" && c.RacePhase != "falsestart") return;
        in_pow = in_powmax;
        x++;
        if (_anim != null && !_anim.IsPlaying("run")) _anim.Play("run");
        fl_speed = DashSpeed(x, fl_speed_scale);
        if (c.RacePhase == "bang")
        {
            c.f_false_start();
            go?.GetComponent<c_race_player>()?.f_info(engine.Find("cam0")?.GetComponent<c_text>()?.f_text("falsestart") ?? "False Start", new Color(0, 0, 0, 1));
        }
        phase = "run";
    }

    public virtual void f_press_act() { }

    public override void Update()
    {
        FollowShadow();
        if (in_p == 2) { Computer(); return; }
        if (phase != "run" && phase != "stop") return;
        float before = transform.position.X;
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
            if (phase == "stop") phase = "idle_breath";
        }
        if (phase == "run") MoveMarkers(before);
    }

    protected void Computer()
    {
        switch (phase)
        {
            case "run":
            {
                float before = transform.position.X;
                transform.position += new Vector3(fl_speed, 0, 0);
                if (before > FinishX) phase = "stop";
                MoveMarkers(before);
                break;
            }
            case "stop":
                fl_speed -= 0.001f;
                transform.position += new Vector3(fl_speed, 0, 0);
                SetRunSpeed();
                if (fl_speed <= 0) { Play("idle_breath"); phase = "idle_breath"; }
                break;
            case "end":
                if (_anim != null && !_anim.IsPlaying("clap")) _anim.Play("clap");
                break;
        }
    }
}

/// <summary>An athlete of the 100m.</summary>
public sealed class c_game0_man : c_race_man { }
