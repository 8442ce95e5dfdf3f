/*
 * Registers a hurdle prefab, moves the runners' start markers to x 0 and fits a runner's model
 * with a box collider. The hurdle's box is a trigger on a child object.
 */
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Placeholder until the authored hurdles field lands: the 100m stadium with the start at x 0, a plain hurdle.</summary>
public static class HurdlesField
{
    public static void Register(AssetRegistry a)
    {
        a.Template("prefab/props/hurdle", root =>
        {
            var e = root.engine;
            var bone = e.CreateObject("hurdle_bone", root);
            var box = bone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0, 0.8f, 0);
            // Centred at 0.8, a height of 0.2 makes the box span y 0.7 to 0.9.
            box.size = new Vector3(0.1f, 0.2f, 1.2f);
            var anim = root.AddComponent<Animation>();
            anim.AddClip(new Clip("down", 0.4f));
        });
    }

    public static void BuildHurdles(GameEngine e)
    {
        Stadium.Build100m(e);
        for (int k = 0; k < 3; k++)
        {
            // A marker missing from the scene is skipped; a found one keeps its own Z.
            var p = e.Find("point_player" + k);
            if (p != null) p.transform.position = new Vector3(0, 0, p.transform.position.Z);
        }
    }

    public static void AddRunnerCollider(GameObject model)
    {
        // A model without a leg object carries the box itself.
        var leg = model.Find("leg") ?? model;
        var box = leg.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -0.5f, 0);
        box.size = new Vector3(0.3f, 0.9f, 0.3f);
    }
}
