/*
 * Steps small engine worlds one frame at a time and checks how bodies and trigger boxes behave.
 * Each test builds its scene in the callback given to TestWorld.Run, keeps the body in a captured
 * local, advances with Tick or Ticks, then compares velocity and position with values worked out
 * by hand. The trigger tests build on a box moving past another and read the lines that Probe
 * components add to _log: the text before '@' is the event, the number after it the frame. xUnit
 * makes a new instance for each case, so _log starts empty.
 */
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Tests.Engine;

public sealed class PhysicsTests
{
    /// <summary>
    /// Expected values are computed from these two, so they have to equal the engine's default
    /// gravity and its step per tick.
    /// </summary>
    const float G = -9.81f, Dt = 1f / 60;
    readonly List<string> _log = new();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(60)]
    public void Gravity_adds_to_the_velocity_every_frame_and_the_velocity_moves_the_body(int frames)
    {
        // The callback has run by the time TestWorld.Run returns, so rb is set before the first
        // tick.
        Rigidbody rb = null;
        using var e = TestWorld.Run(e => rb = e.CreateObject("ball").At(0, 100, 0).AddComponent<Rigidbody>());
        e.Ticks(frames);
        // After 60 frames the velocity is -9.81 and the body has fallen 9.81 / 3600 * 1830 =
        // 4.987. Moving before adding gravity would sum 0 to 59 instead, giving 4.823, and fail
        // the position check.
        Assert.Equal(G * Dt * frames, rb.velocity.Y, 4);
        // Each frame moves by the velocity after that frame's gravity: dt² g (1 + 2 + … + n).
        Assert.Equal(100 + G * Dt * Dt * frames * (frames + 1) / 2, rb.transform.position.Y, 3);
        Assert.Equal(0f, rb.velocity.X);
    }

    [Fact]
    public void Gravity_follows_the_world_setting_and_each_body_s_switch()
    {
        Rigidbody falls = null, floats = null;
        using var e = TestWorld.Run(e =>
        {
            falls = e.CreateObject("falls").AddComponent<Rigidbody>();
            floats = e.CreateObject("floats").AddComponent<Rigidbody>();
            floats.useGravity = false;
        });
        // Set once the bodies exist, so the step has to read the world's gravity as it runs. Six
        // frames of 6 / 60 give 0.6 on X.
        e.physics.gravity = new Vector3(6, 0, 0);
        e.Ticks(6);
        Assert.Equal(6 * 6 * Dt, falls.velocity.X, 4);
        Assert.Equal(Vector3.Zero, floats.velocity);
        Assert.Equal(Vector3.Zero, floats.transform.position);
    }

    /// <summary>
    /// Force is spread over one frame and divided by mass: 12 / 60 / 2 = 0.1, or 0.4 at mass 0.5.
    /// Impulse divides by mass only, giving 6, and VelocityChange ignores mass, giving 12.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 12f * Dt / 2)]
    [InlineData(ForceMode.Impulse, 2f, 6f)]
    [InlineData(ForceMode.VelocityChange, 2f, 12f)]
    [InlineData(ForceMode.Force, 0.5f, 12f * Dt / 0.5f)]
    public void A_push_changes_the_velocity_once(ForceMode mode, float mass, float dv)
    {
        Rigidbody rb = null;
        using var e = TestWorld.Run(e =>
        {
            var go = e.CreateObject("box");
            rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.mass = mass;
            var p = go.AddComponent(new Probe(_log, "p"));
            // The push is made in the first update only. It has to count in that same tick's
            // physics step, since the checks after one Tick already expect both the new velocity
            // and the move.
            p.update = self => { if (self.updates == 1) rb.AddForce(new Vector3(12, 0, 0), mode); };
        });

        e.Tick();
        Assert.Equal(dv, rb.velocity.X, 4);
        Assert.Equal(dv * Dt, rb.transform.position.X, 4);
        // With no further push the velocity must hold: a force that stayed queued would raise it,
        // and drag would lower it. The impulse case ends at 6 * 4 / 60 = 0.4.
        e.Ticks(3);
        Assert.Equal(dv, rb.velocity.X, 4);
        Assert.Equal(dv * Dt * 4, rb.transform.position.X, 3);
    }

    [Theory]
    [InlineData("kinematic")]
    [InlineData("disabled")]
    [InlineData("inactive")]
    public void Bodies_left_out_of_the_step_do_not_move(string how)
    {
        Rigidbody rb = null;
        using var e = TestWorld.Run(e =>
        {
            var go = e.CreateObject("still").At(1, 2, 3);
            rb = go.AddComponent<Rigidbody>();
            // A body wrongly stepped would show up even without the pushes: 5 * 10 / 60 is a drift
            // of 0.83 on X.
            rb.velocity = new Vector3(5, 0, 0);
            if (how == "kinematic") rb.isKinematic = true;
            if (how == "disabled") rb.enabled = false;
            if (how == "inactive") go.SetActive(false);
        });
        rb.AddForce(new Vector3(0, 100, 0));
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        e.Ticks(10);
        Assert.Equal(new Vector3(1, 2, 3), rb.transform.position);
    }

    [Fact]
    public void A_kinematic_body_drops_pushes_made_while_it_was_kinematic()
    {
        Rigidbody rb = null;
        using var e = TestWorld.Run(e =>
        {
            rb = e.CreateObject("b").AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.isKinematic = true;
        });
        rb.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        // This tick has to discard the push, not store it. A stored push would give the body 3 on
        // X in the tick after it stops being kinematic.
        e.Tick();
        rb.isKinematic = false;
        e.Tick();
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    /// <summary>A mover at x = -3 going +6 per second for a second, through a still unit box at the origin.</summary>
    (GameEngine e, GameObject mover) PassThrough(bool moverHasBody, string trigger)
    {
        GameObject mover = null;
        var e = TestWorld.Run(e =>
        {
            var still = e.CreateObject("still");
            var sc = still.AddComponent<BoxCollider>();
            // Only "still" and "mover" turn a box into a trigger; another value, such as "none",
            // leaves both solid.
            sc.isTrigger = trigger == "still";
            still.AddComponent(new Probe(_log, "still"));

            mover = e.CreateObject("mover").At(-3, 0, 0);
            var mc = mover.AddComponent<BoxCollider>();
            mc.isTrigger = trigger == "mover";
            var p = mover.AddComponent(new Probe(_log, "mover"));
            // Both ways cover 0.1 per frame, so the cases differ only in whether a Rigidbody takes
            // part.
            if (moverHasBody)
            {
                var rb = mover.AddComponent<Rigidbody>();
                rb.useGravity = false;
                rb.velocity = new Vector3(6, 0, 0);
            }
            else p.update = self => self.transform.position += new Vector3(6 * Dt, 0, 0);
        });
        // The caller has to dispose the returned engine.
        return (e, mover);
    }

    /// <summary>
    /// Events need both a trigger box and a body on one side. It does not matter which box is the
    /// trigger, but two solid boxes, or two boxes without a body, report nothing.
    /// </summary>
    [Theory]
    [InlineData(true, "still", true)]
    [InlineData(true, "mover", true)]
    [InlineData(true, "none", false)]
    [InlineData(false, "still", false)]
    public void Passing_through_a_trigger_box_enters_once_and_exits_once(bool moverHasBody, string trigger, bool reported)
    {
        var (e, mover) = PassThrough(moverHasBody, trigger);
        using var _ = e;
        e.Ticks(60);
        // Holds in each case, so solid boxes do not stop the mover either.
        Assert.Equal(3f, mover.transform.position.X, 2);

        var events = _log.Where(l => l.Contains("Enter") || l.Contains("Exit")).Select(l => l[..l.IndexOf('@')]).ToList();
        if (!reported) { Assert.Empty(events); return; }
        Assert.Equal(new[] { "still:Enter:mover", "mover:Enter:still", "still:Exit:mover", "mover:Exit:still" }, events);
        // In when the boxes touch (|x| <= 1: frame 20 reaches x = -1), out once they part (frame 41 passes x = 1).
        int enterFrame = int.Parse(_log.First(l => l.Contains("Enter"))[(_log.First(l => l.Contains("Enter")).IndexOf('@') + 1)..]);
        int exitFrame = int.Parse(_log.First(l => l.Contains("Exit"))[(_log.First(l => l.Contains("Exit")).IndexOf('@') + 1)..]);
        // One frame of slack either way, because x is built up by adding 0.1 in floats and may
        // land just short of the edge.
        Assert.InRange(enterFrame, 19, 21);
        Assert.InRange(exitFrame, 40, 42);
    }

    [Fact]
    public void A_trigger_callback_may_add_components_to_its_own_object()
    {
        var (e, mover) = PassThrough(true, "still");
        using var _ = e;
        var still = e.Find("still").GetComponent<Probe>();
        // The object's component list grows while a contact is being delivered. The mover must
        // still hear its Enter, the new Probe must get Awake and Update, and the later Exit must
        // still arrive.
        still.triggerEnter = (self, other) => self.gameObject.AddComponent(new Probe(_log, "added"));

        e.Ticks(60);

        Assert.Contains(_log, l => l.StartsWith("mover:Enter:still"));
        Assert.Contains(_log, l => l.StartsWith("added:Awake"));
        Assert.Contains(_log, l => l.StartsWith("added:Update"));
        Assert.Contains(_log, l => l.StartsWith("still:Exit:mover"));
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_body_above_it_and_both_objects_hear_the_contact()
    {
        var e = TestWorld.Run(e =>
        {
            var still = e.CreateObject("still");
            still.AddComponent<BoxCollider>().isTrigger = true;
            still.AddComponent(new Probe(_log, "still"));
            var model = e.CreateObject("model").At(-3, 0, 0);
            var rb = model.AddComponent<Rigidbody>();
            // Kinematic and moved by script: a body is enough for trigger events, even if physics
            // does not move it.
            rb.isKinematic = true;
            model.AddComponent(new Probe(_log, "model")).update = self => self.transform.position += new Vector3(6 * Dt, 0, 0);
            var leg = e.CreateObject("leg", model);
            leg.AddComponent<BoxCollider>();
            leg.AddComponent(new Probe(_log, "leg"));
        });
        using var _ = e;
        e.Ticks(60);
        var events = _log.Where(l => l.Contains("Enter") || l.Contains("Exit")).Select(l => l[..l.IndexOf('@')]).ToList();
        // The still box hears one event, named after the object with the collider. On the other
        // side both the leg and the model that carries the body hear it, the leg first.
        Assert.Equal(new[] { "still:Enter:leg", "leg:Enter:still", "model:Enter:still", "still:Exit:leg", "leg:Exit:still", "model:Exit:still" }, events);
    }
}
