/*
 * Builds and turns one shooter. Awake keeps the Animation, f_make_man dresses the model for
 * country cc, hangs the ear protection and gun on its bones and registers the clay clips that
 * f_aim later plays. in_p must be set before f_make_man, which puts it into object names and uses
 * it to pick the panel. c_game6_player calls f_aim at a shot and finds the muzzle by the name
 * given here.
 */
using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>A shooter: the country's dress with ear protection and a gun in the right hand. It only plays clips.</summary>
public sealed class c_game6_man : c_event_man
{
    public c_game6 c;
    public c_game6_player cgp;
    public Animation ani;
    public GameObject g_gun;

    protected override bool HasShadow => false;

    public override void Awake()
    {
        base.Awake();
        ani = GetComponent<Animation>();
    }

    public override void Start()
    {
        base.Start();
        c = engine.Find(Names.PointCam)?.GetComponent<c_game6>();
    }

    public override void f_make_man(int cc)
    {
        var ccs = cc.ToString(CultureInfo.InvariantCulture);
        var ps = in_p.ToString(CultureInfo.InvariantCulture);
        g_mouth = AthleteDress.Apply(gameObject, cc);
        var bone = transform.Find(AthleteAssets.HeadBonePath);
        Transform head = null;
        if (bone != null)
            foreach (var child in bone.Children)
                if (child.gameObject.name.StartsWith("man_head", StringComparison.Ordinal)) head = child;
        if (head != null)
        {
            var face = head.gameObject.Find("head")?.GetComponent<MeshRenderer>();
            if (face != null) face.texture = AssetPaths.ManTexture + ccs + "_face";
            var ear = engine.Instantiate("prefab/props/clay_ear", head.position, head.rotation);
            ear?.transform.SetParent(head, true);
        }
        var hand = transform.Find(AthleteAssets.HandBonePath);
        if (hand != null)
        {
            g_gun = engine.Instantiate("prefab/props/clay_gun", hand.position, hand.rotation);
            if (g_gun != null)
            {
                g_gun.transform.SetParent(hand, true);
                var muzzle = g_gun.Find("fire");
                // The number keeps two shooters' muzzles apart: f_ready of c_game6_player looks up
                // "fire0" or "fire1" by name to place its flash.
                if (muzzle != null) muzzle.name = "fire" + ps;
            }
        }
        if (ani != null) foreach (var clip in ClayClips.Names) ani.AddClip(engine.assets.GetClip(clip));
        if (in_p < 2) cgp = engine.Find(Names.Panel(in_p))?.GetComponent<c_game6_player>();
        gameObject.name = "man_" + ps;
    }

    /// <summary>Turns to the left (0) or right (1) side of the range and fires: the recoil plays from its start at every shot.</summary>
    public void f_aim(int n)
    {
        // The yaw is set, not added, so repeated shots do not turn the body further: n = 0 gives
        // FacingYaw - 25, n = 1 gives FacingYaw + 25.
        transform.eulerAngles = new Vector3(0, ClayRange.FacingYaw + n * 50 - 25, 0);
        ani?.Play("clay_fire_0");
    }
}
