using System.Numerics;
using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Judged;

/// <summary>What the clay shooters see: both trap houses, the fire buttons on their sides, the saucers never lost behind a box.</summary>
public class ClayViewTests
{
    static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>The bounding box on the screen of a trap house seen through player p's camera.</summary>
    internal static RectF TrapHouse(ClayGame g, int p, Vector3 launcher)
    {
        var cam = g.E.Find("cam" + p).GetComponent<Camera>();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (float dx in new[] { -1.4f, 1.4f })
            foreach (float y in new[] { 0f, 2.5f })
                foreach (float dz in new[] { -1.2f, 1.2f })
                {
                    var world = new Vector3(launcher.X + dx, y - ClayRange.RangeDrop * p, launcher.Z + dz);
                    Assert.True(c_game6_clear.ToScreen(cam, world, g.E.input.screenWidth, g.E.input.screenHeight, out var at, out _));
                    x0 = MathF.Min(x0, at.X); x1 = MathF.Max(x1, at.X); y0 = MathF.Min(y0, at.Y); y1 = MathF.Max(y1, at.Y);
                }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(1920, 720)]
    [InlineData(960, 720)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void Each_fire_button_stands_on_its_side_between_its_trap_house_and_the_shooter(int w, int h)
    {
        using var g = new ClayGame(players: 2);
        g.E.input.SetScreenSize(w, h);
        g.ToReady();
        g.Tick();
        for (int p = 0; p < 2; p++)
        {
            var left = g.E.Find($"g_{p}/g_buttons/bu_dash0").rect.DrawRect(out _);
            var right = g.E.Find($"g_{p}/g_buttons/bu_dash1").rect.DrawRect(out _);
            var houseL = TrapHouse(g, p, ClayRange.LauncherLeft);
            var houseR = TrapHouse(g, p, ClayRange.LauncherRight);
            Assert.True(houseL.xMax < w / 2f && houseR.x > w / 2f, "the left trap house is on the left");
            Assert.False(Overlap(left, houseL), $"{w}x{h}: player {p}'s left button {left} hides the left trap house {houseL}");
            Assert.False(Overlap(right, houseR), $"{w}x{h}: player {p}'s right button {right} hides the right trap house {houseR}");
            // Each where it fires: the left one left of the shooter in the middle, the right one right of him.
            Assert.True(left.xMax < w / 2f - 40 && right.x > w / 2f + 40, $"{w}x{h}: {left} {right}");
            // The how-to card stands between them, clear of their keycaps (which stick out a little to the top right).
            var card = g.E.scene.FindAny($"g_{p}").Find(c_howto.Card).rect.DrawRect(out float s);
            Assert.True(card.x > left.xMax + 6 * s && card.xMax < right.x, $"{w}x{h}: the card {card} meets a button");
        }
    }

    /// <summary>A point 15 units out along the line from player 0's camera through a pixel of the window.</summary>
    static Vector3 Behind(ClayGame g, Vector2 pixel)
    {
        var cam = g.E.Find("cam0").GetComponent<Camera>();
        int w = g.E.input.screenWidth, h = g.E.input.screenHeight;
        var vp = cam.viewport;
        float vh = h * vp.h, focal = vh / (2 * MathF.Tan(cam.fieldOfView * MathX.Deg2Rad / 2));
        float dx = (pixel.X - w * vp.x - w * vp.w / 2) / focal, dy = (pixel.Y - h * vp.y - vh / 2) / focal;
        var t = cam.transform;
        return t.position + 15 * Vector3.Normalize(t.forward + dx * t.right + dy * t.up);
    }

    [Fact]
    public void A_box_at_the_top_fades_while_a_saucer_flies_behind_it_and_comes_back_after()
    {
        using var g = new ClayGame();
        g.ToReady();
        g.Tick();
        var clear = g.E.Find("g_0").GetComponent<c_game6_clear>();
        int family = Array.IndexOf(Enumerable.Range(0, c_game6_clear.BoxCount).Select(c_game6_clear.BoxName).ToArray(), Names.FamilyRecord);
        var box = g.E.Find("g_0/" + Names.FamilyRecord);
        var image = box.GetComponent<Image>();
        float solid = image.color.a;
        var title = box.Find("te_title").GetComponent<Text>();
        var r = box.rect.DrawRect(out _);
        var saucer = g.Saucer(0, 1, Behind(g, new Vector2(r.x + r.w / 2, r.y + r.h / 2)));
        // Saucers of the clay round fly on: this one is held still in the air.
        saucer.GetComponent<Rigidbody>().isKinematic = true;
        g.Ticks(10);
        Assert.Equal(c_game6_clear.Faded, clear.Shown(family), 3);
        Assert.Equal(solid * c_game6_clear.Faded, image.color.a, 3);
        Assert.True(title.color.a < 0.2f);
        // The title bar and the other window are clear of it.
        for (int i = 0; i < c_game6_clear.BoxCount; i++)
            if (i != family && c_game6_clear.BoxName(i) != Names.WorldRecord) Assert.Equal(1, clear.Shown(i));
        // The window still opens the list while faded.
        Assert.True(box.GetComponent<Button>().interactable);

        saucer.transform.position = Behind(g, new Vector2(g.E.input.screenWidth / 2f, 90));
        g.Ticks(10);
        Assert.Equal(1, clear.Shown(family));
        Assert.Equal(solid, image.color.a, 3);
    }
}
