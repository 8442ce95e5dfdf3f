/*
 * Turns the release of the action button into a measured spear flight, on top of the run-up,
 * needle and tape that c_game2_man supplies. f_up_act hangs the spear and the camera mounts on a
 * pushed body, g_jumper; Step then takes the attempt through JumpStart, Jump and Landing until
 * f_next picks the foul or the tape. The counter in_n is shared: JumpStart and Landing both count
 * it down, so it is set on entering each. f_restart arms an attempt by putting a new spear in the
 * hand.
 */
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// A javelin thrower: the long jumper's run-up and take-off with a spear in the hand; at the release the
/// spear flies on a carrier, turned along its path by a trailing body, and the cameras follow it.
/// </summary>
public sealed class c_game3_man : c_game2_man
{
    public const string HandPath = "bones01/bones19/bones33/bones34/bones18/bones21/bones32/bones25/bones26";

    /// <summary>
    /// The spear in the hand or in flight. After a measured throw it still refers to the landed
    /// spear, so f_end removes that one unless f_restart has let go of it first.
    /// </summary>
    public GameObject g_spear;
    public GameObject g_jumper2;
    public Vector3 v_spear_start;

    protected override string RunClip => "run_spear";
    protected override string StepClip => "step_spear";
    protected override bool MarksOverstep => false;
    protected override float MetresPerUnit => 1f;
    protected override float TapeStep => 0.2f;
    protected override Color FinalColor => new(0, 0, 0, 1);

    public override void f_restart()
    {
        base.f_restart();
        // A thrown spear stays where it lies; the athlete gets a new one.
        g_spear = null;
        f_make_spear();
    }

    /// <summary>
    /// Empties the hand bone first, so calling it again leaves one spear, not two. A thrown spear
    /// has left the bone by then and survives.
    /// </summary>
    public void f_make_spear()
    {
        var bone = transform.Find(HandPath) ?? transform;
        foreach (var child in bone.Children) engine.Destroy(child.gameObject);
        var p = bone.position;
        g_spear = engine.Instantiate("prefab/props/spear", new Vector3(p.X, p.Y + 0.1f, p.Z), bone.rotation);
        if (g_spear == null) return;
        g_spear.transform.SetParent(bone, true);
        g_spear.transform.localEulerAngles = new Vector3(180, 0, 0);
    }

    protected override void OverrunEnded()
    {
        if (g_spear != null) engine.Destroy(g_spear);
        g_spear = null;
    }

    public override void f_up_act()
    {
        if (phase != Phases.Man.Step || t_angle == null) return;
        SetNeedle(fl_angle);
        NoteTakeOff();
        t_angle.parent?.gameObject.GetComponent<ProtractorFade>()?.Release();
        _anim?.Play("throw_spear");
        // Kept because the trailing body must start from this same point after the spear has moved
        // on.
        v_spear_start = g_spear?.transform.position ?? transform.position;
        g_jumper = engine.Instantiate(AssetPaths.Jumper, v_spear_start, t_angle.rotation);
        if (g_jumper != null)
        {
            g_jumper.name = "jumper";
            if (g_spear != null)
            {
                // Tip first down the field: the authored spear's tip is on its local -z.
                g_spear.transform.eulerAngles = new Vector3(0, -90, 0);
                g_spear.transform.position = g_jumper.transform.position;
                g_spear.transform.SetParent(g_jumper.transform, true);
            }
            // Move before linking: the mounts take the carrier's x first, then keep that offset
            // through the flight.
            f_cam_pos(g_jumper);
            f_link_cam(g_jumper);
            Launch(g_jumper);
        }
        in_n = 5;
        phase = Phases.Man.JumpStart;
    }

    /// <summary>
    /// The push runs along the body's own right axis, which t_angle's rotation has tilted to the
    /// throwing angle. At fl_speed 0.4 the force is 1000.
    /// </summary>
    void Launch(GameObject body) => body.GetComponent<Rigidbody>()?.AddForce(body.transform.right * 2500 * fl_speed, ForceMode.Force);

    /// <summary>
    /// Null detaches the mounts.
    /// </summary>
    public void f_link_cam(GameObject par)
    {
        int players = c?.Entry ?? 1;
        for (int i = 0; i < players && i < s_mounts.Length; i++) MountOf(i)?.transform.SetParent(par?.transform, true);
    }

    public void f_cam_pos(GameObject o)
    {
        var p0 = Mount0?.transform.position ?? Vector3.Zero;
        f_cam_pos(new Vector3(o.transform.position.X, p0.Y, p0.Z));
    }

    public void f_cam_pos(Vector3 v) => MoveMounts(v);

    protected override void Step(Vector3 v)
    {
        switch (phase)
        {
            case Phases.Man.JumpStart: f_make_jumper2(); break;
            case Phases.Man.Jump: Flight(); break;
            case Phases.Man.Landing:
                in_n--;
                if (in_n <= 0) f_next();
                break;
            default: base.Step(v); break;
        }
    }

    void f_make_jumper2()
    {
        // From 5, five steps only count down and the sixth launches the second body, which follows
        // the carrier's path from behind.
        if (in_n > 0) { in_n--; return; }
        g_jumper2 = engine.Instantiate(AssetPaths.Jumper, v_spear_start, t_angle?.rotation ?? Quaternion.Identity);
        if (g_jumper2 != null)
        {
            g_jumper2.name = "jumper2";
            Launch(g_jumper2);
        }
        phase = Phases.Man.Jump;
    }

    void Flight()
    {
        // Facing the follower points local +z backwards, so the tip on -z leads along the curve.
        if (g_jumper2 != null && g_spear != null) g_spear.transform.LookAt(g_jumper2.transform);
        if (g_jumper == null || g_jumper.transform.position.Y > -0.1f) return;
        // Cameras and spear must leave the carrier before it is destroyed below.
        f_link_cam(null);
        if (g_spear != null)
        {
            g_spear.transform.SetParent(null, true);
            var sp = g_spear.transform.position;
            g_spear.transform.position = new Vector3(sp.X, 0, sp.Z);
            fl_landingx = sp.X;
        }
        else fl_landingx = g_jumper.transform.position.X;
        engine.Destroy(g_jumper);
        g_jumper = null;
        // Landing decrements before testing, so f_next runs on the 100th step.
        in_n = 100;
        phase = Phases.Man.Landing;
        engine.recorder.Mark();
        if (g_jumper2 != null) { engine.Destroy(g_jumper2); g_jumper2 = null; }
        _func?.f_sound(in_p, "s_dash");
        var p = Mount0?.transform.position ?? Vector3.Zero;
        MoveMounts(new Vector3(p.X, p.Y + 1, p.Z));
    }

    protected override void f_next()
    {
        JudgeLanding();
        if (in_failure != 0)
        {
            _anim?.Play("lose");
            c?.f_next(in_failure);
            var start = engine.Find(Names.PointCamStart)?.transform.position ?? Vector3.Zero;
            MoveMounts(new Vector3(transform.position.X, start.Y, start.Z));
            // The failed throw's spear stays on the field.
            g_spear = null;
            phase = Phases.Man.Next;
            return;
        }
        var mount0 = Mount0;
        var tapeView = TapeView;
        if (mount0 != null && tapeView != null) mount0.transform.position = tapeView.transform.position;
        StartTape();
    }

    public override void f_end()
    {
        phase = Phases.Man.End;
        if (g_spear != null) engine.Destroy(g_spear);
        g_spear = null;
    }
}
