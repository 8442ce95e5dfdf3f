/*
 * Checks the rotation maths in MathX and the transform hierarchy built on it: world poses through
 * parents, reparenting, LookAt and Find by path. Expected values are worked out by hand from the
 * axis convention noted at Axes. Objects are made through Obj in an empty engine, and transforms
 * are read back right after being written, without a Tick; only the destruction test needs one.
 * Rotations are compared as turns rather than as raw components, since different angles or signs
 * can describe the same turn.
 */
using System.Numerics;
using Vantics.Engine;
using static Vantics.Tests.Engine.TestWorld;

namespace Vantics.Tests.Engine;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// engine and Dispose closes it.
    /// </summary>
    readonly GameEngine _e = TestWorld.Empty();
    public void Dispose() => _e.Dispose();

    GameObject Obj(string name, GameObject parent = null) => _e.CreateObject(name, parent);

    static float AngleGap(float a, float b)
    {
        // Measures the short way round the circle: 359.99 and 0.01 differ by 359.98 here, and the
        // Min below turns that into 0.02.
        float d = MathF.Abs(MathX.Wrap360(a) - MathX.Wrap360(b));
        return MathF.Min(d, 360 - d);
    }

    // in → the canonical angles ToEuler gives back. At pitch 90/270 yaw and roll turn about the same
    // axis, so roll folds into yaw (y - z looking down, y + z looking up).
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(10, 200, 350, 10, 200, 350)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 0, 180, 0, 0, 180)]
    [InlineData(89.9f, 10, 20, 89.9f, 10, 20)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    [InlineData(120, 0, 0, 60, 180, 180)]
    [InlineData(90, 0, 0, 90, 0, 0)]
    [InlineData(90, 30, 20, 90, 10, 0)]
    [InlineData(270, 0, 0, 270, 0, 0)]
    [InlineData(270, 60, 15, 270, 75, 0)]
    [InlineData(-90, 10, 10, 270, 20, 0)]
    public void Euler_round_trips_through_a_quaternion(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.ToEuler(q);

        // Angles must lie in [0, 360): a result of 360 would be the same turn as 0 but is refused.
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        Assert.True(AngleGap(back.X, ex) < 0.01f && AngleGap(back.Y, ey) < 0.01f && AngleGap(back.Z, ez) < 0.01f,
            $"({x}, {y}, {z}) came back as {back}, expected ({ex}, {ey}, {ez})");
        // The angles may differ from the input while the turn does not: (180, 0, 0) comes back as
        // (0, 180, 180).
        AssertSameRotation(q, MathX.Euler(back));
        // The canonical angles are a fixed point.
        var again = MathX.ToEuler(MathX.Euler(back));
        Assert.True(AngleGap(again.X, back.X) < 0.01f && AngleGap(again.Y, back.Y) < 0.01f && AngleGap(again.Z, back.Z) < 0.01f, $"{back} → {again}");
    }

    // Angles → (right, up, forward): y up, z forward, positive yaw turns towards +x, positive pitch looks down.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Axes => new()
    {
        { new(0, 0, 0), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ },
        { new(0, 90, 0), -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX },
        { new(0, 180, 0), -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ },
        { new(90, 0, 0), Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ },
        { new(90, 90, 0), -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY },
    };

    [Theory, MemberData(nameof(Axes))]
    public void Right_up_forward_follow_the_rotation(Vector3 euler, Vector3 right, Vector3 up, Vector3 forward)
    {
        var t = Obj("o").transform;
        // The object has no parent, so these world angles are also its local ones.
        t.eulerAngles = euler;
        AssertNear(right, t.right);
        AssertNear(up, t.up);
        AssertNear(forward, t.forward);
    }

    [Fact]
    public void World_pose_composes_through_a_scaled_rotated_parent_chain()
    {
        var a = Obj("a");
        a.transform.localPosition = new Vector3(10, 0, 0);
        a.transform.localEulerAngles = new Vector3(0, 90, 0);
        a.transform.localScale = new Vector3(2, 2, 2);
        var b = Obj("b", a);
        b.transform.localPosition = new Vector3(1, 0, 0);
        b.transform.localEulerAngles = new Vector3(0, 90, 0);
        b.transform.localScale = new Vector3(1, 3, 1);
        var c = Obj("c", b);
        c.transform.localPosition = new Vector3(0, 1, 1);

        // b: 10 + yaw90(2 * (1,0,0)); c: b + yaw90(2 * yaw90((1,3,1) * (0,1,1))).
        AssertNear(new Vector3(10, 0, -2), b.transform.position);
        // Traced: (0,1,1) scaled by b is (0,3,1), yaw 90 makes it (1,3,0), scaling by a gives
        // (2,6,0), yaw 90 again gives (0,6,-2), and adding b's position (10,0,-2) gives (10,6,-4).
        // Scaling after rotating at either level would break this once scales are uneven.
        AssertNear(new Vector3(10, 6, -4), c.transform.position);
        AssertSameRotation(MathX.Euler(0, 180, 0), c.transform.rotation);
        AssertNear(new Vector3(0, 0, -1), c.transform.forward);
        // Scales multiply down the chain: 2 * 1, 2 * 3 and 2 * 1, with c's own scale left at one.
        AssertNear(new Vector3(2, 6, 2), c.transform.lossyScale);
        AssertNear(c.transform.position, c.transform.TransformPoint(Vector3.Zero));
        AssertNear(c.transform.localPosition, b.transform.InverseTransformPoint(c.transform.position));

        // Writing world values lands them in the world, whatever the parents do.
        c.transform.position = new Vector3(-1, 2, 3);
        c.transform.rotation = MathX.Euler(0, 30, 0);
        AssertNear(new Vector3(-1, 2, 3), c.transform.position);
        AssertSameRotation(MathX.Euler(0, 30, 0), c.transform.rotation);
        // The parents add up to a yaw of 180, so a world yaw of 30 must be stored locally as 30 -
        // 180 = -150.
        AssertSameRotation(MathX.Euler(0, -150, 0), c.transform.localRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_only_when_asked(bool worldPositionStays)
    {
        var p = Obj("p");
        p.transform.localPosition = new Vector3(1, 1, 1);
        p.transform.localEulerAngles = new Vector3(0, 90, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        var child = Obj("child");
        child.transform.localPosition = new Vector3(3, 4, 5);
        child.transform.localEulerAngles = new Vector3(0, 30, 0);

        // Both cases start from the same child pose as a root, where local and world values are
        // equal; only the flag decides which of the two survives.
        child.transform.SetParent(p.transform, worldPositionStays);

        Assert.Same(p.transform, child.transform.parent);
        Assert.DoesNotContain(child, _e.scene.Roots);
        if (worldPositionStays)
        {
            AssertNear(new Vector3(3, 4, 5), child.transform.position);
            AssertSameRotation(MathX.Euler(0, 30, 0), child.transform.rotation);
            AssertNear(Vector3.One, child.transform.lossyScale);
            // The parent doubles sizes, so keeping a world scale of one takes a local scale of
            // 0.5.
            AssertNear(new Vector3(0.5f, 0.5f, 0.5f), child.transform.localScale);
        }
        else
        {
            // The local values stay and the world pose moves: (3,4,5) doubled is (6,8,10), yaw 90
            // turns that into (10,8,-6), and the parent's position adds one to each. The yaws add
            // up to 90 + 30 = 120.
            AssertNear(new Vector3(3, 4, 5), child.transform.localPosition);
            // (1,1,1) + yaw90(2 * (3,4,5))
            AssertNear(new Vector3(11, 9, -5), child.transform.position);
            AssertSameRotation(MathX.Euler(0, 120, 0), child.transform.rotation);
        }

        // Taken from the child itself because its world position differs between the two cases.
        // Detaching without the flag must keep it in both.
        var before = child.transform.position;
        child.transform.SetParent(null);
        AssertNear(before, child.transform.position);
        Assert.Contains(child, _e.scene.Roots);
        Assert.Equal(0, p.transform.childCount);
    }

    /// <summary>
    /// Offsets from the eye, paired with the parent's yaw. The straight up and straight down
    /// targets are the hard ones: forward is then parallel to the world's up, which leaves the roll
    /// open.
    /// </summary>
    public static TheoryData<Vector3, float> LookTargets => new()
    {
        { new(0, 0, 5), 0 },
        { new(5, 0, 0), 0 },
        { new(-3, 2, 1), 0 },
        { new(0, 0, -7), 0 },
        { new(0, 10, 0), 0 },
        { new(0, -4, 0), 0 },
        { new(-3, 2, 1), 45 },
        { new(2, -1, -6), 135 },
    };

    [Theory, MemberData(nameof(LookTargets))]
    public void LookAt_points_forward_at_the_target(Vector3 offset, float parentYaw)
    {
        var parent = Obj("parent");
        // The pitch of 10 tilts the parent even where its yaw is 0, so a LookAt that wrote its
        // result as a local rotation would fail in each case.
        parent.transform.localEulerAngles = new Vector3(10, parentYaw, 0);
        parent.transform.localPosition = new Vector3(4, 0, 0);
        var eye = Obj("eye", parent);
        eye.transform.position = new Vector3(1, 2, 3);
        var target = Obj("target");
        target.transform.position = new Vector3(1, 2, 3) + offset;

        eye.transform.LookAt(target.transform);

        var t = eye.transform;
        AssertNear(Vector3.Normalize(offset), t.forward);
        AssertNear(Vector3.Normalize(offset), Vector3.Normalize(target.transform.position - t.position));
        // Forward alone does not fix the rotation, so the other axes must at least be at right
        // angles to it.
        Assert.True(MathF.Abs(Vector3.Dot(t.up, t.forward)) < 1e-4f && MathF.Abs(Vector3.Dot(t.right, t.forward)) < 1e-4f);
        // Skips the vertical targets, whose normalized Y is 1 or -1: no level horizon is defined
        // there.
        if (MathF.Abs(Vector3.Normalize(offset).Y) < 0.99f)
        {
            // A level horizon: right stays flat, up stays up.
            Assert.True(MathF.Abs(t.right.Y) < 1e-4f, $"right {t.right}");
            Assert.True(t.up.Y > 0, $"up {t.up}");
        }
    }

    [Theory]
    [InlineData("b", "b")]
    [InlineData("b/c", "c")]
    [InlineData("b/c/d", "d")]
    [InlineData("x", "x")]
    [InlineData("c", null)]
    [InlineData("b/missing", null)]
    [InlineData("b/c/d/e", null)]
    [InlineData("b/", null)]
    [InlineData("", null)]
    public void Find_follows_a_child_path_through_inactive_children(string path, string expected)
    {
        var a = Obj("a");
        var b = Obj("b", a);
        var c = Obj("c", b);
        Obj("d", c);
        Obj("x", a);
        // Deactivating b puts it and the objects below it on inactive branches, and paths through
        // b must still resolve.
        b.SetActive(false);

        // Each path segment names a direct child of the object reached so far, so "c" from a finds
        // nothing while "b/c" does. A null result gives a null name, which matches the null
        // expectation.
        Assert.Equal(expected, a.Find(path)?.name);
        Assert.Equal(expected, a.transform.Find(path)?.name);
    }

    [Fact]
    public void Find_skips_children_once_destroyed()
    {
        var a = Obj("a");
        var b = Obj("b", a);
        _e.Destroy(b);
        // The assertions hold after the frame has run; what Find returns between Destroy and the
        // Tick is left open here.
        _e.Tick();
        Assert.Null(a.Find("b"));
        Assert.Equal(0, a.transform.childCount);
    }

    [Theory]
    [InlineData("a")]
    [InlineData("b")]
    [InlineData("c")]
    public void Parenting_into_its_own_subtree_is_rejected(string newParent)
    {
        var a = Obj("a");
        var b = Obj("b", a);
        var c = Obj("c", b);
        // Case "a" makes the object its own parent, "b" its child's child and "c" its grandchild's
        // child.
        var target = new[] { a, b, c }.Single(o => o.name == newParent);

        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(target.transform));

        // The refused call must leave the tree as it was: a is still a root and both links below
        // it stand. The subtree check therefore has to come before any link is changed.
        Assert.Null(a.transform.parent);
        Assert.Contains(a, _e.scene.Roots);
        Assert.Same(a.transform, b.transform.parent);
        Assert.Same(b.transform, c.transform.parent);
    }
}
