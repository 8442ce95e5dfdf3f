using Vantics.Engine;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game.Scenes;

/// <summary>The 100m dash: the stadium, the services on the intro camera, both panels with the race extras, the back dialog.</summary>
public static class Game0Scene
{
    public static void Build(GameEngine e)
    {
        Stadium.Build100m(e);
        var ctrl = PanelKit.EventServices<c_game0>(e);

        PanelKit.EventCanvas(e, RacePanel, c => ctrl.g_2pblack = c);
    }

    static void RacePanel(GameEngine e, GameObject canvas, int p) => RacePanel<c_game0_player>(e, canvas, p);

    /// <summary>A race panel: dash and action buttons, the record windows and extras, the start signal.</summary>
    public static void RacePanel<T>(GameEngine e, GameObject canvas, int p) where T : c_race_player, new()
    {
        var g = PanelKit.Panel(e, canvas, p);
        var panel = g.AddComponent<T>();
        panel.in_p = p;
        PanelKit.BindButtons(g, panel.f_press_dash, panel.f_press_act);
        PanelKit.EventExtras(e, g, panel, p, markers: 3);

        var bang = Box(e, "im_bang", g, 0, 20, 220, 220);
        Picture(bang, e, "texture/ui/ready_0").raycastTarget = false;
        bang.AddComponent<c_bang>().in_p = p;
        // The info line and its plate draw over the start signal; the windows stay on top of both.
        foreach (var name in new[] { "im_info_plate", Names.Info }) g.Find(name)?.transform.SetAsLastSibling();
        PanelKit.RaiseWindows(g);
    }

    public static void BackDialog(GameEngine e, GameObject canvas)
    {
        var holder = e.CreateObject("g_back_holder");
        var back = holder.AddComponent<c_ui_back>();
        var modal = Modal(e, "g_back", canvas, false);
        // Over an event only the dialog's own keys count: the players' keys stand still with it.
        modal.GetComponent<UiModal>().scope = ActionScope.Dialog;
        back.g = modal;
        var panel = Box(e, "im_back_panel", modal, 0, 0, 600, 280);
        Picture(panel, e, null, Color.Hex(0x1E2A4A, 0.97f), 28);
        var title = Box(e, "g_back_te_title", modal, 0, 60, 560, 60);
        var tt = title.AddComponent<Text>(); tt.fontSize = 34;
        Button(e, "g_back_bu_ok", modal, -130, -60, 220, 64, "", ButtonRed, InputAction.Confirm, back.f_press_ok, fontSize: 28);
        // The dialog reads the back key itself; a pad's highlight starts on going on, never on leaving.
        Button(e, "g_back_bu_cancel", modal, 130, -60, 220, 64, "", ButtonGrey, InputAction.Back, back.f_press_cancel, fontSize: 28, labelOnly: true).nav = NavMode.Default;
    }
}
