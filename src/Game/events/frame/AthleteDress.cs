using System.Globalization;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Dresses an athlete model for a country: the country's head on the head bone and its outfit on arms, body and legs.</summary>
public static class AthleteDress
{
    static readonly string[] s_mouths = { "texture/man/man_mouth_0", "texture/man/man_mouth_1", "texture/man/man_mouth_2", "texture/man/man_mouth_3" };

    /// <summary>The face picture of a type: the same string every time, so changing faces makes no garbage.</summary>
    public static string MouthTexture(int type) =>
        type >= 0 && type < s_mouths.Length ? s_mouths[type] : "texture/man/man_mouth_" + type.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static readonly string[] s_parts = { "arm", "body", "leg" };

    /// <summary>Returns the head's "mouth", whose texture shows the face.</summary>
    public static GameObject Apply(GameObject model, int cc, bool swim = false)
    {
        var engine = model.engine;
        var ccs = cc.ToString(CultureInfo.InvariantCulture);
        GameObject mouth = null;
        var bone = model.transform.Find(AthleteAssets.HeadBonePath);
        var head = engine.Instantiate("prefab/man/man_head" + ccs, bone?.position ?? model.transform.position, bone?.rotation ?? model.transform.rotation);
        if (head != null)
        {
            if (bone != null) head.transform.SetParent(bone, true);
            mouth = head.Find("mouth");
            // Swimmers wear a cap and goggles: the head's own face picture.
            var face = swim ? head.Find("head")?.GetComponent<MeshRenderer>() : null;
            if (face != null) face.texture = AssetPaths.ManTexture + ccs + "_face_swim";
        }
        var tex = AssetPaths.ManTexture + ccs + (swim ? "_body_swim" : "_body");
        var list = new List<MeshRenderer>();
        foreach (var part in s_parts)
        {
            list.Clear();
            model.Find(part)?.GetComponentsInChildren(list);
            foreach (var mr in list) mr.texture = tex;
        }
        return mouth;
    }
}
