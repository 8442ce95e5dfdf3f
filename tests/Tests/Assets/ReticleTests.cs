using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Assets;

public class ReticleTests
{
    /// <summary>
    /// The yellow and the red reticle are told apart without their colour: their pictures (drawn white
    /// and tinted) differ in shape, a ring with cross hairs against a diamond with a dot.
    /// </summary>
    [Fact]
    public void The_first_and_the_half_score_reticles_differ_by_shape_not_only_by_colour()
    {
        var assets = new AssetRegistry();
        GameAssets.Register(assets);
        static string PictureOf(AssetRegistry a, string template)
        {
            using var e = new GameEngine(assets: a);
            e.RegisterScene("t", _ => { });
            e.LoadScene("t");
            var mark = e.Instantiate(template, default, System.Numerics.Quaternion.Identity);
            return mark.GetComponentInChildren<MeshRenderer>().texture;
        }
        var first = assets.GetTexture(PictureOf(assets, c_game6_saucer.FirstMark));
        var half = assets.GetTexture(PictureOf(assets, c_game6_saucer.LaterMark));
        Assert.NotSame(first, half);
        int inFirst = 0, differ = 0;
        for (int i = 3; i < first.Rgba.Length; i += 4)
        {
            bool a = first.Rgba[i] > 128, b = half.Rgba[i] > 128;
            if (a) inFirst++;
            if (a != b) differ++;
        }
        Assert.True(differ > inFirst / 2, $"{differ} pixels differ of {inFirst}");
    }
}
