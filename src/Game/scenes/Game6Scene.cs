using Vantics.Engine;

namespace Vantics.Game.Scenes;

/// <summary>Clay shooting: both ranges, the services on the intro camera, panels with a left and a right fire button and the score, the back dialog.</summary>
public static class Game6Scene
{
    /// <summary>
    /// Where the fire buttons stand, as parts of the window's width: on the grass between each trap house
    /// and the shooter. The view is always 100 degrees across, so the trap houses keep their share of the
    /// width (their inner walls at about 0.21 and 0.79) whatever the window's shape.
    /// </summary>
    public const float FireLeftX = 0.28f, FireRightX = 0.72f, FireWidth = 140;

    public static void Build(GameEngine e)
    {
        ClayRange.Build(e);
        var ctrl = PanelKit.EventServices<c_game6>(e);
        var canvas = PanelKit.EventCanvas(e, ClayPanel, c => ctrl.g_2pblack = c);
        // The how-to card stands between the two fire buttons, over the shooter's back.
        for (int p = 0; p < 2; p++) PanelKit.PlaceHowToCard(canvas.Find(Names.Panel(p) + "/" + c_howto.Card), 0, 400, 3);
    }

    static void ClayPanel(GameEngine e, GameObject canvas, int p)
    {
        var g = PanelKit.Panel(e, canvas, p);
        var panel = g.AddComponent<c_game6_player>();
        panel.in_p = p;
        // Both players shoot at once: the left button fires to the left, the right one to the right.
        PanelKit.BindDashButtons(g, panel.f_press_fire0, panel.f_press_fire1);
        var buttons = g.Find(Names.Buttons);
        foreach (var (name, x) in new[] { ("bu_dash0", FireLeftX), ("bu_dash1", FireRightX) })
        {
            var rect = buttons.Find(name).rect;
            rect.Anchor(x, 0).Size(FireWidth, rect.sizeDelta.Y);
            rect.anchoredPosition = new System.Numerics.Vector2(0, rect.anchoredPosition.Y);
        }
        PanelKit.EventExtras(e, g, panel, p, markers: 0, clock: false);
        g.AddComponent<c_game6_clear>().in_p = p;
        PanelKit.RaiseWindows(g);
    }
}
