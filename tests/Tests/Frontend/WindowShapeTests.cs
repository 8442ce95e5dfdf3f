/*
 * Builds menu and event scenes at several window sizes and checks that each active button is drawn
 * within the window. Shapes supplies the scene and size pairs, and Path names the offending button
 * in the failure message.
 */
using Vantics.Engine;
using Vantics.Tests.Game;
using Vantics.Tests.Race;
using Vantics.Tests.Services;

namespace Vantics.Tests.Frontend;

/// <summary>Every control stays whole on the screen whatever the window's size and shape.</summary>
public class WindowShapeTests
{
    public static TheoryData<string, int, int> Shapes()
    {
        // Six scenes by five sizes give 30 cases, from nearly square (800x720) to very wide
        // (1280x540).
        var d = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "main", "select_country", "game0", "game2", "game5", "game6" })
            foreach (var (w, h) in new[] { (800, 720), (1280, 540), (1920, 1080), (640, 360), (1280, 720) })
                d.Add(scene, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_button_lies_whole_inside_the_window(string scene, int w, int h)
    {
        using var e = scene.StartsWith("game", StringComparison.Ordinal)
            ? RaceGame.EventEngine(FakeTree.Seeded(), new FakePlatform(), scene, 2, 1, false, null)
            : new TestGame(scene, before: s => { s.SetString("lang", "English"); s.SetString("resetrankingdate", "20990101"); }).E;
        // The size is set before the ticks so that the layout measured below is the one for this
        // window.
        e.input.SetScreenSize(w, h);
        for (int i = 0; i < 3; i++) e.Tick();
        e.ui.Collect();
        foreach (var go in e.ui.drawList)
        {
            if (go.GetComponent<Button>() == null || !go.activeInHierarchy) continue;
            var r = go.rect.DrawRect(out _);
            // One pixel of slack on each side absorbs rounding in the scaled layout: at width 800
            // a right edge of 801 passes.
            Assert.True(r.x >= -1 && r.y >= -1 && r.xMax <= w + 1 && r.yMax <= h + 1, $"{scene} at {w}x{h}: {Path(go)} at {r} leaves the window");
        }
    }

    static string Path(GameObject go)
    {
        var names = new List<string>();
        // Inserting at the front while climbing to the root puts the names in root-first order.
        for (var t = go.transform; t != null; t = t.parent) names.Insert(0, t.gameObject.name);
        return string.Join("/", names);
    }
}
