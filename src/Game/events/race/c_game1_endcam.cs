using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// Re-aims the end camera rig a race has just put round an athlete: the rig keeps turning about him, but
/// from a height and distance of the event's own, so the circle clears what stands round him (the other
/// lanes' athletes, a pool's walls and ropes).
/// </summary>
public static class EndCameraFraming
{
    /// <summary>
    /// Moves the rig that carries player i's camera mount to (athlete x, rootY, athlete z) and its camera
    /// point to <paramref name="offset"/> from there, looking at <paramref name="look"/> (both in the rig's
    /// frame). Does nothing when the mount hangs on no rig.
    /// </summary>
    public static void Reframe(GameEngine e, int i, GameObject athlete, float rootY, Vector3 offset, Vector3 look)
    {
        var mount = e.Find("point_cam" + (i == 0 ? "0" : "1"))?.transform;
        var child = mount?.parent;
        var rig = child?.parent?.parent;
        if (rig == null || athlete == null || child.name != "point_cam_rotate_child") return;
        var p = athlete.transform.position;
        rig.position = new Vector3(p.X, rootY, p.Z);
        child.localPosition = offset;
        child.localRotation = MathX.LookRotation(look - offset, Vector3.UnitY);
    }
}
