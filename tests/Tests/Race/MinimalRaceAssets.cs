using Vantics.Engine;

namespace Vantics.Tests.Race;

/// <summary>
/// The least the race logic needs of the athlete templates, for a registry that lacks them: a model with
/// the head bone, body parts, clips by name, one head per country, a shadow and the end-camera rig.
/// </summary>
public static class MinimalRaceAssets
{
    static readonly string[] Clips = { "ready100", "run", "idle_breath", "clap", "win", "lose", "cheer0", "cheer1", "cheer2", "cheer3" };

    public static void EnsureRegistered(AssetRegistry a)
    {
        if (!a.HasTemplate("prefab/man/man"))
            a.Template("prefab/man/man", root =>
            {
                var e = root.engine;
                foreach (var part in new[] { "arm", "body", "leg" }) e.CreateObject(part, root).AddComponent<MeshRenderer>();
                var b = root;
                foreach (var bone in new[] { "bones01", "bones19", "bones33", "bones34", "bones18", "head_bone" }) b = e.CreateObject(bone, b);
                var anim = root.AddComponent<Animation>();
                foreach (var c in Clips) anim.AddClip(new Clip(c, 1f, loop: true));
            });
        for (int cc = 0; cc < 6; cc++)
            if (!a.HasTemplate("prefab/man/man_head" + cc))
                a.Template("prefab/man/man_head" + cc, root => root.engine.CreateObject("mouth", root).AddComponent<MeshRenderer>());
        if (!a.HasTemplate("prefab/man/shadow")) a.Template("prefab/man/shadow", root => root.AddComponent<MeshRenderer>());
        if (!a.HasTemplate("prefab/game/point_cam_rotate_parent"))
            a.Template("prefab/game/point_cam_rotate_parent", root =>
            {
                var r = root.engine.CreateObject("point_cam_rotate_rotate", root);
                root.engine.CreateObject("point_cam_rotate_child", r).At(0, 1.8f, -4.5f);
            });
    }
}
