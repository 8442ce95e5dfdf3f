using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>The hurdles: the 100m's race with eight hurdles in every lane and an action button that jumps.</summary>
public sealed class c_game1 : c_race<c_game1_player, c_game1_man>
{
    public static readonly float[] HurdleX = { 15, 30, 45, 60, 75, 90, 105, 120 };

    public List<GameObject> g_hurdles = new();
    public List<GameObject> g_hurdles_line2 = new();

    protected override int OpeningFrames => 30;
    protected override string EndLine => "end";

    public override void f_start()
    {
        base.f_start();
        f_make_hurdle();
    }

    public override void f_make_man(int p)
    {
        base.f_make_man(p);
        var model = g_man[p];
        if (model == null) return;
        // A kinematic body lets the runner's leg box meet the hurdles' trigger boxes.
        var rb = model.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        // A knocked hurdle is seen and heard; the computer never touches one.
        if (p < 2) model.AddComponent<HurdleKnock>();
    }

    public void f_make_hurdle()
    {
        g_hurdles = new List<GameObject>();
        g_hurdles_line2 = new List<GameObject>();
        int n = 0;
        for (int k = 0; k < 3; k++)
        {
            if (k == 1 && entry == 1) continue;
            var lane = engine.Find(Names.StartPoint(k))?.transform.position ?? new Vector3(0, 0, k * 2);
            foreach (var d in HurdleX)
            {
                var h = engine.Instantiate("prefab/props/hurdle", new Vector3(d, lane.Y, lane.Z), Quaternion.Identity);
                if (h == null) continue;
                g_hurdles.Add(h);
                if (k != 2) continue;
                // The computer's hurdles have no trigger: it never touches one.
                var box = h.Find(HurdlesField.Bone)?.GetComponent<BoxCollider>();
                if (box != null) box.enabled = false;
                h.name = "hurdle_" + N(n++);
                g_hurdles_line2.Add(h);
            }
        }
    }

    protected override void AfterEndCamera(int i) =>
        EndCameraFraming.Reframe(engine, i, g_man[i], 0, HurdlesField.EndCamOffset, HurdlesField.EndCamLook);

    protected override void BeforeGun()
    {
        // Hurdles knocked over during a false start stand again: the fall stops and the bar is upright.
        foreach (var h in g_hurdles)
        {
            if (h == null || h.isDestroyed) continue;
            h.GetComponent<Animation>()?.Stop();
            var bone = h.transform.Find(HurdlesField.Bone);
            if (bone != null) bone.localRotation = Quaternion.Identity;
        }
    }
}
