using System.Numerics;
using Vantics.Engine;
using static Vantics.Game.AthleteAssets;

namespace Vantics.Game;

/// <summary>
/// The hurdles' set and the hurdle itself: the 100m stadium with the start moved back to x = 0 (the
/// finish stays at 150), so the eight hurdles of each lane at x = 15 to 120 have a run-up before the
/// first; the cameras stand further back and turn down the lane, so the next hurdles show in time to
/// jump them.
/// </summary>
public static class HurdlesField
{
    public const float StartX = 0;
    /// <summary>Where the hurdles stand in every lane.</summary>
    public static readonly float[] HurdleXs = { 15, 30, 45, 60, 75, 90, 105, 120 };

    /// <summary>The hurdle: the top of the bar, its depth, how far the hurdle spans across the lane.</summary>
    public const float BarTop = 0.9f, BarHeight = 0.09f, BarDepth = 0.03f, Span = 1.2f;
    /// <summary>The feet run back from the posts toward the runner; the hurdle tips over their front ends.</summary>
    public const float PostX = 0.03f, PivotX = 0.05f, FootLength = 0.7f;
    /// <summary>
    /// The bar's trigger, round the bar: 0.3 deep so that with the runner's 0.4 no stride (up to some 0.6 a
    /// frame) steps over it between two frames, from 0.76 to 0.92 high, across the lane's width.
    /// </summary>
    public static readonly Vector3 BarBoxSize = new(0.3f, 0.16f, Span);
    public const float BarBoxTop = 0.92f;
    public const float DownSeconds = 0.4f;

    /// <summary>
    /// Player 0's camera from the near side, a little behind the runner and turned some 40 degrees down the
    /// lane: the runner on the left, the next two hurdles ahead on the right. Player 1's is the mirror
    /// from the stand's side.
    /// </summary>
    public static readonly Vector3 CamOffset = new(-1.5f, 2.2f, -7.2f), CamLookOffset = new(5.2f, 0.8f, 0);
    public const float CamFieldOfView = 48;
    /// <summary>
    /// The end camera about a runner: higher than the rig's own, so that the circle passes over the heads
    /// of the athletes in the next lanes (two away) instead of through them, and looks over them at him.
    /// </summary>
    public static readonly Vector3 EndCamOffset = new(0, 3.8f, -4.8f), EndCamLook = new(0, 0.95f, 0);

    public static void Register(AssetRegistry a)
    {
        a.Template("prefab/props/hurdle", BuildHurdle);
        HurdleSounds.Register(a);
        a.Texture("texture/stadium/screen_hurdles", () => SetKit.ScreenPicture("HURDLES", 26, 6, 5).Target);
    }

    // ───────────────────────────── the hurdle ─────────────────────────────

    /// <summary>
    /// A classic hurdle, bar at the root's x across the lane (along z): two L feet running back toward the
    /// runner with weights at their ends, two posts, the white bar with two black bands. Everything sits on
    /// "hurdle_bone", pivoted on the feet's front ends, which carries the bar's trigger and which the clip
    /// "down" tips over forwards.
    /// </summary>
    public const string Bone = "hurdle_bone";

    static void BuildHurdle(GameObject root)
    {
        var bone = Pivot(root, Bone, PivotX, 0, 0);
        var metal = Color.Hex(0x3A4152);
        var post = Color.Hex(0xE3E8EF);
        float barY = BarTop - BarHeight / 2;
        foreach (var (side, z) in new[] { ("R", -Span / 2 + 0.04f), ("L", Span / 2 - 0.04f) })
        {
            Part(bone, "foot_" + side, MeshKind.Cube, V(-FootLength / 2, 0.02f, z), V(FootLength, 0.04f, 0.05f), metal);
            Part(bone, "weight_" + side, MeshKind.Cube, V(-FootLength + 0.06f, 0.035f, z), V(0.12f, 0.07f, 0.08f), metal);
            Part(bone, "post_" + side, MeshKind.Cylinder, V(PostX - PivotX, barY / 2 + 0.02f, z), V(0.035f, barY, 0.035f), post);
        }
        Part(bone, "bar", MeshKind.Cube, V(-PivotX, barY, 0), V(BarDepth, BarHeight, Span), Color.White);
        foreach (float z in new[] { -Span / 5, Span / 5 })
            Part(bone, "band", MeshKind.Cube, V(-PivotX, barY, z), V(BarDepth + 0.004f, BarHeight + 0.004f, Span / 5), Color.Hex(0x1E2233));

        var box = bone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = BarBoxSize;
        box.center = V(-PivotX, BarBoxTop - BarBoxSize.Y / 2, 0);

        var anim = root.AddComponent<Animation>();
        anim.AddClip(DownClip.Value);
    }

    static readonly Lazy<Clip> DownClip = new(() =>
    {
        // Knocked over: it tips slowly, falls faster, hits the ground with its bar and rocks once, then lies.
        var c = new Clip("down", DownSeconds, loop: false);
        var t = c.Track(Bone, ClipProperty.Euler);
        const float fall = 0.28f;
        int n = (int)MathF.Round(DownSeconds * 60);
        for (int i = 0; i <= n; i++)
        {
            float s = DownSeconds * i / n;
            float a = s < fall ? 90 * (s / fall) * (s / fall) : 90 - 8 * MathF.Sin(MathF.PI * (s - fall) / (DownSeconds - fall));
            t.keys.Add((s, new Vector4(0, 0, -a, 1)));
        }
        return c;
    });

    // ───────────────────────────── the scene ─────────────────────────────

    public static void BuildHurdles(GameEngine e)
    {
        Stadium.BuildRace(e, StartX, IntroPath.Value, "texture/stadium/screen_hurdles");
        for (int i = 0; i < 2; i++)
        {
            var lane = V(StartX, 0, Stadium.LaneZ[i]);
            var side = i == 0 ? new Vector3(1, 1, 1) : new Vector3(1, 1, -1);
            var mount = e.Find(Names.Mount(i)).transform;
            mount.position = lane + CamOffset * side;
            mount.LookAt(lane + CamLookOffset * side);
            e.Find(Names.Cam(i)).GetComponent<Camera>().fieldOfView = CamFieldOfView;
        }
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    static readonly Lazy<SetKit.Intro> IntroPath = new(() => SetKit.BakeIntro(Stadium.IntroSeconds, new (Vector3 pos, Vector3 look)[]
    {
        // High over the finish, down along the lanes past the hurdles, round the front of the athletes
        // at the start to the next lane out, where z passes 5.5 in the last moments.
        (V(158, 15, -13), V(118, 2, 8)),
        (V(105, 8, -15), V(72, 1, 4)),
        (V(50, 4.5f, -10.5f), V(20, 0.9f, 2)),
        (V(13, 2.4f, -3.5f), V(1, 1.2f, 2)),
        (V(5.8f, 1.75f, 6.4f), V(0, 1.15f, 2.0f)),
    }));
}
