using System.Globalization;
using Vantics.Engine;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game.Scenes;

/// <summary>The 100m dash: the stadium, the services on the intro camera, both panels with the race extras, the back dialog.</summary>
public static class Game0Scene
{
    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    public static void Build(GameEngine e)
    {
        Stadium.Build100m(e);
        var point = e.Find("point_cam") ?? e.CreateObject("point_cam");
        var func = point.AddComponent<c_function>();
        func.test = e.Service<GameOptions>()?.Dev ?? false;
        point.AddComponent<c_database_rank>();
        var ctrl = point.AddComponent<c_game0>();
        var introCam = point.GetComponent<Camera>();
        // The intro draws over the players' views until the race gets ready.
        if (introCam != null) introCam.depth = 10;

        var cam0 = e.scene.FindAny("cam0") ?? Camera(e, "cam0", Color.Hex(0x6EC6FF));
        cam0.AddComponent<c_text>();
        cam0.AddComponent<c_cam>();
        var cam1 = e.scene.FindAny("cam1");
        cam1?.AddComponent<c_cam>();
        var crowd = e.scene.FindAny("crowd");
        crowd?.AddComponent<c_crowd>();

        var canvas = e.CreateUi("Canvas");
        canvas.rect.Fill();
        for (int p = 0; p < 2; p++) RacePanel(e, canvas, p);

        ctrl.g_2pblack = PanelKit.TwoPlayerCover(e, canvas);

        PanelKit.SoundSources(e);
        BackDialog(e, canvas);
    }

    static void RacePanel(GameEngine e, GameObject canvas, int p)
    {
        var g = PanelKit.Panel(e, canvas, p);
        var panel = g.AddComponent<c_game0_player>();
        var keys = PanelKit.Keys[p];
        var wk = PanelKit.WindowKeys[p];
        panel.halfKey = keys.half;
        panel.halfPadKey = PanelKit.Pad(p, 3);
        var buttons = g.Find("g_buttons");
        foreach (var name in new[] { "bu_dash0", "bu_dash1" }) buttons.Find(name).GetComponent<Button>().onDown.Add(panel.f_press_dash);
        buttons.Find("bu_act").GetComponent<Button>().onDown.Add(panel.f_press_act);

        // The mini record windows open the full windows during the event.
        var family = g.Find("g_record/im_family_record");
        family.AddComponent<Button>().Keys(wk.lf, wk.family).onClick.Add(panel.f_press_family_record);
        var world = g.Find("g_record/im_world_record");
        world.AddComponent<Button>().Keys(wk.lw, wk.world).onClick.Add(panel.f_press_world_record);

        var rank = g.Find("im_rank");
        panel.g_rank = rank;
        Button(e, "bu_rank_close", rank, -28, -28, 44, 44, "×", ButtonGrey, wk.lc, new[] { wk.close }, panel.f_press_rank, 1f, 1f, 26);

        // Position strip: one marker per athlete, in pixels from the left edge.
        var strip = Box(e, "g_showplayer", g, 0, -16, 0, 30, 0.5f, 1f);
        strip.rect.Anchor(0, 1, 1, 1).Size(0, 30);
        for (int k = 0; k < 3; k++)
        {
            var line = Box(e, "im_line" + N(k), strip, 0, 10 - k * 10, 0, 3);
            line.rect.Anchor(0, 0.5f, 1, 0.5f).Size(-10, 3);
            Picture(line, e, null, new Color(1, 1, 1, 0.5f)).raycastTarget = false;
            var pos = Box(e, "im_pos" + N(k), strip, 5.4f, 10 - k * 10, 16, 16, 0f, 0.5f);
            Picture(pos, e, null, k == 2 ? Color.Hex(0xB0B8C8) : k == 0 ? Color.Hex(0xFFC83D) : Color.Hex(0x56CCF2), 8).raycastTarget = false;
        }

        var bang = Box(e, "im_bang", g, 0, 20, 220, 220);
        Picture(bang, e, "texture/ui/ready_0").raycastTarget = false;
        bang.AddComponent<c_bang>();

        var time = Box(e, "im_time", g, 24, -62, 200, 50, 0f, 1f);
        time.rect.Pivot(0, 0.5f);
        Picture(time, e, null, PanelDark, 14);
        var tt = Label(e, "te_time", time, "0:0:", 30, Color.White);
        tt.gameObject.name = "te_time";

        var next = Box(e, "g_next", g, 0, 0, 520, 200);
        Picture(next, e, null, Color.Hex(0x1E2A4A, 0.95f), 24);
        var tn = Box(e, "te_next", next, 0, 50, 480, 50);
        var tnt = tn.AddComponent<Text>(); tnt.fontSize = 32; tnt.color = Accent;
        Button(e, "bu_next", next, 0, -40, 260, 70, "", ButtonGreen, keys.labelHalf, new[] { keys.half, PanelKit.Pad(p, 3) }, panel.f_press_ready, fontSize: 30);
        next.SetActive(false);
        panel.g_next = next;

        var noRank = Box(e, "g_noranking", g, 0, -150, 300, 44);
        Picture(noRank, e, null, Color.Hex(0xEB5757, 0.9f), 14);
        var nr = Box(e, "te_noranking", noRank, 0, 0, 290, 40);
        var nrt = nr.AddComponent<Text>(); nrt.fontSize = 24;
        noRank.SetActive(false);
        panel.g_noranking = noRank;
    }

    public static void BackDialog(GameEngine e, GameObject canvas)
    {
        var holder = e.CreateObject("g_back_holder");
        var back = holder.AddComponent<c_ui_back>();
        var modal = Modal(e, "g_back", canvas, false);
        back.g = modal;
        var panel = Box(e, "im_back_panel", modal, 0, 0, 600, 280);
        Picture(panel, e, null, Color.Hex(0x1E2A4A, 0.97f), 28);
        var title = Box(e, "g_back_te_title", modal, 0, 60, 560, 60);
        var tt = title.AddComponent<Text>(); tt.fontSize = 34;
        Button(e, "g_back_bu_ok", modal, -130, -60, 220, 64, "", ButtonRed, "Enter", new[] { Key.Enter, Key.KpEnter }, back.f_press_ok, fontSize: 28);
        Button(e, "g_back_bu_cancel", modal, 130, -60, 220, 64, "", ButtonGrey, "Esc", Array.Empty<Key>(), back.f_press_cancel, fontSize: 28);
    }
}
