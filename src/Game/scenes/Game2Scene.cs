using Vantics.Engine;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game.Scenes;

/// <summary>The long jump: the field, the services on the intro camera, both panels with the field extras, the back dialog.</summary>
public static class Game2Scene
{
    public static void Build(GameEngine e)
    {
        LongJumpField.Build(e);
        var ctrl = PanelKit.EventServices<c_game2>(e);

        PanelKit.EventCanvas(e, FieldPanel, c => ctrl.g_2pblack = c);
    }

    static void FieldPanel(GameEngine e, GameObject canvas, int p) => FieldPanel<c_game2_player>(e, canvas, p);

    /// <summary>A field-event panel: run-up and take-off buttons, the extras, the second message line.</summary>
    public static void FieldPanel<T>(GameEngine e, GameObject canvas, int p) where T : c_game2_player, new()
    {
        var g = PanelKit.Panel(e, canvas, p);
        var panel = g.AddComponent<T>();
        panel.in_p = p;
        // Hold the action button to plant the take-off and swing the needle; let go to jump.
        PanelKit.BindButtons(g, panel.f_press_dash, panel.f_press_act, panel.f_up_act);
        PanelKit.EventExtras(e, g, panel, p, markers: 2);
        // The distance box sits where the race shows its clock.
        var time = g.Find("im_time/te_time")?.GetComponent<Text>();
        if (time != null) time.text = "";
        var info2 = Box(e, "te_info2", g, 0, -20, 900, 50);
        var t2 = info2.AddComponent<Text>(); t2.fontSize = 34; t2.outline = 4; t2.color = new Color(1, 1, 1, 0);
        // The windows draw over the message lines.
        PanelKit.RaiseWindows(g);
    }
}
