/*
 * Registers the long jump's prefabs and lays out its scene as named objects that code finds by
 * name, as HurdlesField does with point_player0. Register comes before Build, which instantiates
 * the goal from its template. JavelinField builds its scene through the same Build, so a change to
 * the layout reaches the javelin too.
 */
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Placeholder field until the authored one lands: the named objects and props the long jump needs.</summary>
public static class LongJumpField
{
    /// <summary>
    /// The goal stands 6 before the pit, which is 24 long.
    /// </summary>
    public const float GoalX = 72f, PitStart = 78f, PitEnd = 102f;

    public static void Register(AssetRegistry a)
    {
        a.Template("prefab/props/protractor", root =>
        {
            var e = root.engine;
            var needle = e.CreateObject("angle", root);
            needle.transform.localEulerAngles = new Vector3(0, 0, 45);
            e.CreateObject("te_angle", root).AddComponent<TextMesh>();
        });
        a.Template("prefab/props/g_jumper", root => root.AddComponent<Rigidbody>());
        a.Template("prefab/props/g_landing", root => { });
        a.Template("prefab/props/man_step_longjump", root => { });
        a.Template("prefab/props/goal_longjump", root => { });
        // The inner call runs first, so Point002 hangs under Point001 rather than directly under
        // the root.
        a.Template("prefab/props/tape", root => root.engine.CreateObject("Point002", root.engine.CreateObject("Point001", root)));
    }

    public static void Build(GameEngine e)
    {
        var goal = e.Instantiate("prefab/props/goal_longjump", new Vector3(GoalX, 0, 0), Quaternion.Identity);
        // If no goal is created, the rest of the scene is still built.
        if (goal != null) goal.name = "g_goal";
        for (int k = 0; k < 2; k++)
        {
            e.CreateObject("point_player" + k).At(20, 0, 0);
            e.CreateObject("mte_player" + k).At(20, 2.35f, 0).AddComponent<TextMesh>();
        }
        e.CreateObject("mte_player").At(20, 3, 0).AddComponent<TextMesh>();
        var cam = e.CreateObject("point_cam");
        cam.AddComponent<Camera>();
        e.CreateObject("point_cam_start").At(18, 2, -6);
        e.CreateObject("point_cam_tape").At(GoalX, 2, -6);
        for (int i = 0; i < 2; i++)
        {
            var mount = e.CreateObject("point_cam" + i).At(18, 2, -6);
            var c = e.CreateObject("cam" + i, mount).AddComponent<Camera>();
            // The two cameras split the height at full width: cam0 takes 0 to 0.5, cam1 0.5 to 1.
            c.viewport = i == 0 ? new RectF(0, 0, 1, 0.5f) : new RectF(0, 0.5f, 1, 0.5f);
        }
        e.CreateObject("crowd");
    }
}
