using Vantics.Engine;

namespace Vantics.Game.Scenes;

/// <summary>Clay shooting: both ranges, the services on the intro camera, panels with a left and a right fire button and the score, the back dialog.</summary>
public static class Game6Scene
{
    public static void Build(GameEngine e)
    {
        ClayRange.Build(e);
        var ctrl = PanelKit.EventServices<c_game6>(e);
        PanelKit.EventCanvas(e, ClayPanel, c => ctrl.g_2pblack = c);
    }

    static void ClayPanel(GameEngine e, GameObject canvas, int p)
    {
        var g = PanelKit.Panel(e, canvas, p);
        var panel = g.AddComponent<c_game6_player>();
        panel.in_p = p;
        // Both players shoot at once: the left button fires to the left, the right one to the right.
        PanelKit.BindDashButtons(g, panel.f_press_fire0, panel.f_press_fire1);
        PanelKit.EventExtras(e, g, panel, p, markers: 0, clock: false);
        PanelKit.RaiseWindows(g);
    }
}
