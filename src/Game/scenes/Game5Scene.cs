using System.Globalization;
using Vantics.Engine;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game.Scenes;

/// <summary>Diving: the pool and tower, the services on the intro camera, both panels with the judges' table, the back dialog.</summary>
public static class Game5Scene
{
    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    public static void Build(GameEngine e)
    {
        DivingPool.Build(e);
        var ctrl = PanelKit.EventServices<c_game5>(e);
        PanelKit.EventCanvas(e, DivingPanel, c => ctrl.g_2pblack = c);
    }

    /// <summary>A diving panel: spin and entry buttons, the score box, the judges, the record windows and extras.</summary>
    static void DivingPanel(GameEngine e, GameObject canvas, int p)
    {
        var g = PanelKit.Panel(e, canvas, p);
        var panel = g.AddComponent<c_game5_player>();
        panel.in_p = p;
        PanelKit.BindButtons(g, panel.f_press_dash, panel.f_press_act);
        PanelKit.EventExtras(e, g, panel, p, markers: 0, clock: false);
        // The diving panel's own window handlers: a window opened during a dive meets an event that goes on.
        Rebind(g.Find("g_record/im_family_record"), panel.f_press_family_record);
        Rebind(g.Find("g_record/im_world_record"), panel.f_press_world_record);
        Rebind(g.Find("im_rank/bu_rank_close"), panel.f_press_rank);
        Jury(e, g);
        PanelKit.RaiseWindows(g);
    }

    static void Rebind(GameObject go, Action handler)
    {
        var b = go?.GetComponent<Button>();
        if (b == null) return;
        b.onClick.Clear();
        b.onClick.Add(handler);
    }

    /// <summary>The three judges in a row across the middle of the panel, each a face over a score card.</summary>
    static void Jury(GameEngine e, GameObject g)
    {
        var jury = Box(e, "g_jury", g, 0, 10, 600, 200);
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 190;
            var card = Box(e, "im_jury" + N(i), jury, x, 0, 170, 190);
            Picture(card, e, null, Color.Hex(0x101830, 0.82f), 20).raycastTarget = false;
            var face = Box(e, "im_jury" + N(i) + "_face", jury, x, 34, 110, 110);
            Picture(face, e, "texture/jury/man_score_" + N(i) + "_1").raycastTarget = false;
            var score = Box(e, "te_jury" + N(i) + "_score", jury, x, -58, 160, 54);
            var t = score.AddComponent<Text>();
            t.text = "0";
            t.fontSize = 40;
            t.color = Accent;
            t.outline = 3;
        }
    }
}
