using System.Globalization;
using Vantics.Engine;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game.Scenes;

/// <summary>
/// The frame of an event that is not built yet: the services on "point_cam", both players' panels with
/// the event's picture and a READY button, the back dialog.
/// </summary>
public static class StandInEventScene
{
    public static Action<GameEngine> For(int eventNumber) => e =>
    {
        var point = e.CreateObject("point_cam");
        point.AddComponent<c_function>();
        point.AddComponent<c_database_rank>();
        var standin = point.AddComponent<c_standin_event>();
        var cam0 = Camera(e, "cam0", Color.Hex(0x3B5A9A));
        cam0.AddComponent<c_text>();

        var canvas = Canvas(e, new Color(0.58f, 0.66f, 0.9f, 1));
        for (int p = 0; p < 2; p++)
        {
            var g = PanelKit.Panel(e, canvas, p);
            // Nothing to play: the play buttons stay out of the way.
            g.Find("g_buttons")?.SetActive(false);
            var keys = PanelKit.Keys[p];
            // The title is on the event strip and the READY card; the big info line would cover the picture.
            g.Find("te_info")?.SetActive(false);
            var icon = Box(e, "im_event_picture", g, -330, -10, 170, 170);
            Picture(icon, e, EventCatalogue.All[eventNumber].icon).raycastTarget = false;
            var next = Box(e, "g_next", g, 0, -30, 380, 200);
            Picture(next, e, null, Color.Hex(0x1E2A4A, 0.95f), 24);
            var tn = Box(e, "te_next", next, 0, 50, 350, 50);
            var tnt = tn.AddComponent<Text>(); tnt.fontSize = 30; tnt.color = Accent; tnt.outline = 2;
            int pp = p;
            Button(e, "bu_next", next, 0, -40, 260, 70, "", ButtonGreen, keys.labelHalf, new[] { keys.half, PanelKit.Pad(p, 3) }, () => standin.f_press_ready(pp), fontSize: 30);
        }
        standin.g_2pblack = PanelKit.TwoPlayerCover(e, canvas);

        PanelKit.SoundSources(e);
        Game0Scene.BackDialog(e, canvas);
    };
}
