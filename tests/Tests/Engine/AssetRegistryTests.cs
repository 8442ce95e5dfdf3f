/*
 * Exercises the asset registry through textures that are registered by path and painted only on
 * request. Registry fills a fresh instance with a fixed set of paths, and the first two tests
 * query it directly: one for the group a texture belongs to, one for painting, sharing and
 * releasing. The last test hands the same registry to a running scene and reads back the paths its
 * components use.
 */
using Vantics.Engine;
using Vantics.Engine.Assets;

namespace Vantics.Tests.Engine;

/// <summary>Textures are painted once however many ask, can be given back after upload, and come with the pictures they swap with.</summary>
public sealed class AssetRegistryTests
{
    /// <summary>
    /// Registers fourteen paths, ten of them directly in the man folder and two directly in field,
    /// so that the family cases meet both a large and a small folder. Paint receives the path;
    /// without one, a blank 2 by 2 texture stands in.
    /// </summary>
    static AssetRegistry Registry(Func<string, TextureData> paint = null)
    {
        var a = new AssetRegistry();
        paint ??= _ => new TextureData(2, 2);
        foreach (var p in new[]
        {
            "texture/man/man_mouth_0", "texture/man/man_mouth_1", "texture/man/man_mouth_2", "texture/man/man_mouth_10", "texture/man/man_mouthpiece",
            "texture/man/man0_body", "texture/man/man1_body", "texture/man/man2_body", "texture/man/man3_body", "texture/man/shadow",
            "texture/field/sand", "texture/field/protractor", "texture/field/sub/deep", "texture/lone",
        })
            a.Texture(p, () => paint(p));
        return a;
    }

    [Theory]
    // Trailing digits: the other numbers of the same stem, not a longer name or another stem; the big folder stays out.
    [InlineData("texture/man/man_mouth_1", "texture/man/man_mouth_0 texture/man/man_mouth_2 texture/man/man_mouth_10")]
    [InlineData("texture/man/shadow", "")]
    [InlineData("texture/man/man2_body", "")]
    // A small folder comes whole, without its subfolders.
    [InlineData("texture/field/sand", "texture/field/protractor")]
    [InlineData("texture/lone", "")]
    public void A_texture_brings_the_ones_it_swaps_with(string shown, string expected)
    {
        // The list goes in already holding the shown path, and the results are appended behind it,
        // hence Skip(1). Both sides are sorted, so the order of a family is left open.
        var into = new List<string> { shown };
        Registry().TextureFamily(shown, into);
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).OrderBy(x => x), into.Skip(1).OrderBy(x => x));
    }

    [Fact]
    public void A_texture_is_painted_once_for_many_threads_and_again_after_it_was_given_back()
    {
        int painted = 0;
        // The sleep keeps the first paint running while the other threads ask, so a registry that
        // let two of them paint would count past 1.
        var a = Registry(_ => { Interlocked.Increment(ref painted); Thread.Sleep(20); return new TextureData(4, 4); });
        var got = new TextureData[8];
        Parallel.For(0, got.Length, i => got[i] = a.GetTexture("texture/lone"));
        Assert.Equal(1, painted);
        Assert.All(got, t => Assert.Same(got[0], t));
        Assert.True(a.IsTextureMade("texture/lone"));
        a.ReleaseTexture("texture/lone");
        Assert.False(a.IsTextureMade("texture/lone"));
        Assert.NotSame(got[0], a.GetTexture("texture/lone"));
        Assert.Equal(2, painted);
        Assert.Null(a.GetTexture("texture/none"));
    }

    [Fact]
    public void A_scene_lists_the_textures_of_its_pictures_and_meshes_inactive_ones_included()
    {
        var assets = Registry();
        using var e = TestWorld.Run(g =>
        {
            g.CreateUi("pic").AddComponent<Image>().sprite = assets.Sprite("texture/field/sand");
            var hidden = g.CreateObject("hidden");
            // Switched off before the child exists, so the mouth below is inactive only through
            // its parent.
            hidden.SetActive(false);
            g.CreateObject("mouth", hidden).AddComponent<MeshRenderer>().texture = "texture/man/man_mouth_0";
            g.CreateObject("plain").AddComponent<MeshRenderer>();
        }, assets: assets);
        var paths = new List<string>();
        e.scene.CollectTexturePaths(paths);
        Assert.Equal(new[] { "texture/field/sand", "texture/man/man_mouth_0" }, paths);
    }
}
