using System.Globalization;
using Vantics.Engine;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game.Scenes;

/// <summary>
/// The player panels every event shares: player 0 owns the lower half of the screen, player 1 the upper
/// half. Each has its buttons, info line, event title, the mini family and world record windows and the
/// full rank window with ten rows, focus marks and the edge mark.
/// </summary>
public static class PanelKit
{
    /// <summary>The default keys of each player's event actions (the bindings may differ): for benches and tests that play as a player would.</summary>
    public static readonly (Key dash0, Key dash1, Key act, Key half, string label0, string label1, string labelAct, string labelHalf)[] Keys = { DefaultKeys(0), DefaultKeys(1) };

    static (Key, Key, Key, Key, string, string, string, string) DefaultKeys(int p)
    {
        Key K(InputAction a) => ActionTable.Of(a).DefaultKey(p);
        return (K(InputAction.Dash0), K(InputAction.Dash1), K(InputAction.Act), K(InputAction.Half),
            KeyNames.Label(K(InputAction.Dash0)), KeyNames.Label(K(InputAction.Dash1)), KeyNames.Label(K(InputAction.Act)), KeyNames.Label(K(InputAction.Half)));
    }

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    public static GameObject Panel(GameEngine e, GameObject canvas, int p)
    {
        var g = e.CreateUi(Names.Panel(p), canvas);
        g.rect.Anchor(0, p == 0 ? 0 : 0.5f, 1, p == 0 ? 0.5f : 1).Size(0, 0);

        // Behind the info line; shown only under dark words.
        var plate = Box(e, "im_info_plate", g, 0, 40, 520, 64);
        Picture(plate, e, null, new Color(1, 1, 1, 0), 20).raycastTarget = false;
        var info = Box(e, Names.Info, g, 0, 40, 900, 60);
        var it = info.AddComponent<Text>(); it.fontSize = 40; it.outline = 4;

        var ev = Box(e, "im_event", g, 0, -52, 360, 40, 0.5f, 1f);
        Picture(ev, e, null, PanelDark, 14);
        var et = Label(e, "te_event", ev, "", 24, Color.White);
        et.outline = 2;

        var buttons = Node(e, Names.Buttons, g);
        buttons.rect.Fill();
        // Played by their keys, never by the highlight: a pad's confirm is a dash button in play.
        Button(e, "bu_dash0", buttons, 90, 70, 150, 110, "", ButtonBlue, InputAction.Dash0, null, 0f, 0f, 26, player: p).nav = NavMode.Skip;
        Button(e, "bu_dash1", buttons, 260, 70, 150, 110, "", ButtonBlue, InputAction.Dash1, null, 0f, 0f, 26, player: p).nav = NavMode.Skip;
        Button(e, "bu_act", buttons, -110, 70, 170, 110, "", ButtonRed, InputAction.Act, null, 1f, 0f, 26, player: p).nav = NavMode.Skip;

        var record = Node(e, "g_record", g);
        record.rect.Fill();
        MiniWindow(e, record, "im_family_record", -330, -112);
        MiniWindow(e, record, "im_world_record", -120, -112);

        RankWindow(e, g, p);
        return g;
    }

    static void MiniWindow(GameEngine e, GameObject parent, string name, float x, float y)
    {
        var w = Box(e, name, parent, x, y, 200, 130, 1f, 1f);
        Picture(w, e, null, PanelDark, 14);
        var title = Box(e, "te_title", w, 0, 50, 190, 26);
        var tt = title.AddComponent<Text>(); tt.fontSize = 18; tt.color = Accent;
        tt.text = name == "im_world_record" ? "WORLD" : "FAMILY";
        for (int i = 0; i < 3; i++)
        {
            var rec = Box(e, "te_rec" + N(i), w, -48, 18 - i * 30, 96, 26);
            var rt = rec.AddComponent<Text>(); rt.fontSize = 18; rt.alignment = TextAnchor.MiddleLeft;
            var nick = Box(e, "te_nick" + N(i), w, 48, 18 - i * 30, 96, 26);
            var nt = nick.AddComponent<Text>(); nt.fontSize = 18; nt.alignment = TextAnchor.MiddleRight;
        }
    }

    /// <summary>The rank window's rows: the first one's height in the window, and the step to the next.</summary>
    public const float RankRowTop = 112, RankRowStep = 27;

    static void RankWindow(GameEngine e, GameObject panel, int p)
    {
        var w = Box(e, Names.RankWindow, panel, 0, 0, 620, 340);
        // Nearly opaque: the lines and titles of the panel must not show through the list.
        Picture(w, e, null, new Color(0.02f, 0.03f, 0.12f, 0.97f), 20);
        var title = Box(e, "te_rank_title", w, 0, 146, 600, 36);
        var tt = title.AddComponent<Text>(); tt.fontSize = 26; tt.color = Accent;
        // The edge mark is a golden frame around the window, for a new record in the top two.
        var edge = Box(e, "im_edge", w, 0, 0, 636, 356);
        var gold = new Color(1, 0.82f, 0.2f, 0.95f);
        foreach (var (name, x, y, bw, bh) in new[] { ("top", 0f, 176f, 636f, 6f), ("bottom", 0f, -176f, 636f, 6f), ("left", -316f, 0f, 6f, 356f), ("right", 316f, 0f, 6f, 356f) })
            Picture(Box(e, "im_edge_" + name, edge, x, y, bw, bh), e, null, gold, 3).raycastTarget = false;
        edge.SetActive(false);
        for (int i = 0; i < 10; i++)
        {
            float y = RankRowTop - i * RankRowStep;
            var focus = Box(e, "im_focus" + N(i), w, 0, y, 600, 26);
            Picture(focus, e, null, new Color(1, 0.8f, 0.2f, 0.45f), 8).raycastTarget = false;
            focus.SetActive(false);
            var num = Box(e, "te_num" + N(i), w, -270, y, 50, 26);
            var n = num.AddComponent<Text>(); n.fontSize = 19; n.text = N(i + 1); n.color = Accent;
            var rec = Box(e, "te_rec" + N(i), w, -150, y, 170, 26);
            var rt = rec.AddComponent<Text>(); rt.fontSize = 19; rt.alignment = TextAnchor.MiddleLeft;
            var nick = Box(e, "te_nick" + N(i), w, 40, y, 190, 26);
            var nt = nick.AddComponent<Text>(); nt.fontSize = 19; nt.alignment = TextAnchor.MiddleLeft;
            var date = Box(e, "te_date" + N(i), w, 220, y, 150, 26);
            var dt = date.AddComponent<Text>(); dt.fontSize = 17; dt.color = new Color(0.8f, 0.85f, 1, 1);
            // Between the longest nickname the window shows and the date, so no text moves for it.
            var mark = Box(e, "im_verified" + N(i), w, 160, y, 24, 24);
            Line(mark, "✓", 20, new Color(0.45f, 0.95f, 0.55f, 1));
            mark.SetActive(false);
        }
        WatchControls(e, w, p);
        w.SetActive(false);
    }

    static void Line(GameObject go, string text, float size, Color color)
    {
        var t = go.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.color = color;
    }

    /// <summary>
    /// The rank window's watch controls, shown only for a list with a row that can be watched: a marker
    /// left of the chosen row, the watch button and the one that chooses the next row on the window's top
    /// edge (between the title and the close control, the chooser's keycap clear of the watch button), and a
    /// note line under row 10.
    /// </summary>
    static void WatchControls(GameEngine e, GameObject w, int p)
    {
        var watch = w.AddComponent<c_rank_watch>();
        watch.in_p = p;
        var sel = Box(e, "im_watch_sel", w, -296, RankRowTop, 22, 24);
        Line(sel, "▶", 18, Accent);
        sel.SetActive(false);
        var play = Button(e, "bu_watch", w, 196, 146, 112, 38, "", ButtonBlue, InputAction.Watch, watch.f_press_watch, fontSize: 20, player: p);
        play.nav = NavMode.Skip;
        play.gameObject.SetActive(false);
        var next = Button(e, "bu_watch_row", w, 104, 146, 48, 38, "▼", ButtonGrey, InputAction.WatchRow, watch.f_press_watch_row, fontSize: 18, player: p);
        next.nav = NavMode.Skip;
        next.gameObject.SetActive(false);
        var note = Box(e, "te_watch_note", w, 0, -157, 600, 24);
        Line(note, "", 17, new Color(1, 0.75f, 0.45f, 1));
        note.SetActive(false);
    }

    /// <summary>
    /// The services, ranking store and controller on the intro camera "point_cam", the text table and
    /// shakes on the players' cameras, the crowd: what every event scene carries besides its field.
    /// </summary>
    public static T EventServices<T>(GameEngine e) where T : Component, new()
    {
        var point = e.Find(Names.PointCam) ?? e.CreateObject(Names.PointCam);
        point.AddComponent<c_function>();
        point.AddComponent<c_database_rank>();
        var ctrl = point.AddComponent<T>();
        var introCam = point.GetComponent<Camera>();
        // The intro draws over the players' views until the event gets ready.
        if (introCam != null) introCam.depth = 10;

        var cam0 = e.scene.FindAny(Names.Cam0) ?? Camera(e, Names.Cam0, Color.Hex(0x6EC6FF));
        cam0.AddComponent<c_text>();
        cam0.AddComponent<c_cam>();
        e.scene.FindAny(Names.Cam1)?.AddComponent<c_cam>();
        e.scene.FindAny(Names.Crowd)?.AddComponent<c_crowd>();
        return ctrl;
    }

    /// <summary>
    /// Binds a panel's buttons: both dash buttons, the action button on press and, where the event
    /// acts on the release, on letting go.
    /// </summary>
    public static void BindButtons(GameObject panel, Action dash, Action actDown, Action actUp = null)
    {
        var buttons = panel.Find(Names.Buttons);
        foreach (var name in new[] { "bu_dash0", "bu_dash1" }) buttons.Find(name).GetComponent<Button>().onDown.Add(dash);
        var act = buttons.Find("bu_act").GetComponent<Button>();
        act.onDown.Add(actDown);
        if (actUp != null) act.onUp.Add(actUp);
    }

    /// <summary>Binds each dash button to its own handler (left and right shots), on press.</summary>
    public static void BindDashButtons(GameObject panel, Action dash0, Action dash1)
    {
        var buttons = panel.Find(Names.Buttons);
        buttons.Find("bu_dash0").GetComponent<Button>().onDown.Add(dash0);
        buttons.Find("bu_dash1").GetComponent<Button>().onDown.Add(dash1);
    }

    /// <summary>The UI of an event scene: both panels, the one-player cover, the sound sources, the back dialog.</summary>
    public static GameObject EventCanvas(GameEngine e, Action<GameEngine, GameObject, int> panel, Action<GameObject> cover)
    {
        e.ui.scope = ActionScope.Event;
        var canvas = e.CreateUi("Canvas");
        canvas.rect.Fill();
        for (int p = 0; p < 2; p++)
        {
            panel(e, canvas, p);
            HowToCard(e, canvas.Find(Names.Panel(p)), p);
        }
        cover(TwoPlayerCover(e, canvas));
        SoundSources(e);
        Game0Scene.BackDialog(e, canvas);
        return canvas;
    }

    /// <summary>
    /// What an event panel adds to the common panel: the record windows that open the full lists, the
    /// rank window's close control, the position strip, the clock or distance box, the next-event group
    /// and the not-ranked notice, all bound to the panel component.
    /// </summary>
    public static void EventExtras(GameEngine e, GameObject g, c_event_player panel, int p, int markers, bool clock = true)
    {
        // The mini record windows open the full windows during the event.
        var family = g.Find("g_record/im_family_record");
        var fb = family.AddComponent<Button>().On(InputAction.Family, p);
        fb.nav = NavMode.Skip;
        fb.onClick.Add(panel.f_press_family_record);
        var world = g.Find("g_record/im_world_record");
        var wb = world.AddComponent<Button>().On(InputAction.World, p);
        wb.nav = NavMode.Skip;
        wb.onClick.Add(panel.f_press_world_record);

        var rank = g.Find(Names.RankWindow);
        panel.g_rank = rank;
        Button(e, "bu_rank_close", rank, -28, -28, 44, 44, "×", ButtonGrey, InputAction.Close, panel.f_press_rank, 1f, 1f, 26, player: p);

        // Position strip: one marker per athlete, in pixels from the left edge.
        var strip = Box(e, "g_showplayer", g, 0, -16, 0, 30, 0.5f, 1f);
        strip.rect.Anchor(0, 1, 1, 1).Size(0, 30);
        for (int k = 0; k < markers; k++)
        {
            var line = Box(e, "im_line" + N(k), strip, 0, 10 - k * 10, 0, 3);
            line.rect.Anchor(0, 0.5f, 1, 0.5f).Size(-10, 3);
            Picture(line, e, null, new Color(1, 1, 1, 0.5f)).raycastTarget = false;
            var pos = Box(e, "im_pos" + N(k), strip, 5.4f, 10 - k * 10, 16, 16, 0f, 0.5f);
            Picture(pos, e, null, k == 2 ? Color.Hex(0xB0B8C8) : k == 0 ? Color.Hex(0xFFC83D) : Color.Hex(0x56CCF2), 8).raycastTarget = false;
        }

        if (clock)
        {
            var time = Box(e, "im_time", g, 24, -62, 200, 50, 0f, 1f);
            time.rect.Pivot(0, 0.5f);
            Picture(time, e, null, PanelDark, 14);
            Label(e, "te_time", time, "0:0:", 30, Color.White).gameObject.name = "te_time";
        }
        else ScoreBox(e, g);

        var next = Box(e, Names.Next, g, 0, 0, 520, 200);
        Picture(next, e, null, Color.Hex(0x1E2A4A, 0.95f), 24);
        var tn = Box(e, "te_next", next, 0, 50, 480, 50);
        var tnt = tn.AddComponent<Text>(); tnt.fontSize = 32; tnt.color = Accent;
        Button(e, Names.NextButton, next, 0, -40, 260, 70, "", ButtonGreen, InputAction.Half, panel.f_press_ready, fontSize: 30, player: p).nav = NavMode.Default;
        Button(e, "bu_replay", next, -196, -40, 118, 70, "", ButtonBlue, InputAction.Replay, panel.f_press_replay, fontSize: 20, player: p);
        next.SetActive(false);
        panel.g_next = next;

        // What the event came to for this player, on the left where nothing else stands at the end.
        // Between the clock and the buttons.
        var outcome = Box(e, Names.Outcome, g, 24, 28, 300, 128, 0f, 0.5f);
        outcome.rect.Pivot(0, 0.5f);
        Picture(outcome, e, null, new Color(0.04f, 0.07f, 0.18f, 0.92f), 20).raycastTarget = false;
        var headline = Box(e, "te_outcome", outcome, 0, 26, 280, 56);
        var ht = headline.AddComponent<Text>(); ht.fontSize = 44; ht.outline = 3;
        var record = Box(e, "te_outcome_record", outcome, 0, -30, 280, 46);
        var rt2 = record.AddComponent<Text>(); rt2.fontSize = 36; rt2.outline = 2; rt2.color = Color.White;
        FiguresPlate(e, outcome);
        outcome.SetActive(false);
        panel.g_outcome = outcome;

        // A tag on the rank window's top edge, clear of the title and of row 10.
        var noRank = Box(e, Names.NoRanking, g, -205, 146, 190, 34);
        Picture(noRank, e, null, Color.Hex(0xEB5757), 12);
        var nr = Box(e, "te_noranking", noRank, 0, 0, 180, 30);
        var nrt = nr.AddComponent<Text>(); nrt.fontSize = 20;
        noRank.SetActive(false);
        panel.g_noranking = noRank;
        RaiseWindows(g);
    }

    /// <summary>
    /// Under the outcome, where the buttons stood during the event: two lines of what the attempt tells
    /// beyond the record, each a label on the left and its figure on the right.
    /// </summary>
    static void FiguresPlate(GameEngine e, GameObject outcome)
    {
        var plate = Box(e, Names.Figures, outcome, 0, -8, 300, 78, 0.5f, 0f);
        plate.rect.Pivot(0.5f, 1);
        Picture(plate, e, null, new Color(0.04f, 0.07f, 0.18f, 0.88f), 16).raycastTarget = false;
        for (int k = 0; k < c_event_player.FigureLines; k++)
        {
            float y = 19 - k * 36;
            var label = Box(e, Names.FigureLabel(k), plate, 14, y, 112, 32, 0f, 0.5f);
            label.rect.Pivot(0, 0.5f);
            var lt = label.AddComponent<Text>(); lt.fontSize = 24; lt.outline = 2; lt.alignment = TextAnchor.MiddleLeft; lt.color = FigureLabelColor;
            var value = Box(e, Names.FigureValue(k), plate, -14, y, 156, 32, 1f, 0.5f);
            value.rect.Pivot(1, 0.5f);
            var vt = value.AddComponent<Text>(); vt.fontSize = 26; vt.outline = 2; vt.alignment = TextAnchor.MiddleRight; vt.color = Color.White;
        }
        plate.SetActive(false);
    }

    /// <summary>The figures' labels: quieter than the figures they name.</summary>
    public static readonly Color FigureLabelColor = new(0.72f, 0.84f, 1, 1);

    /// <summary>The windows of a panel over everything else of it: the outcome, the full rank list, its tag, the next-event group.</summary>
    public static void RaiseWindows(GameObject g)
    {
        foreach (var name in new[] { Names.Outcome, Names.RankWindow, Names.NoRanking, Names.Next }) g.Find(name)?.transform.SetAsLastSibling();
    }

    /// <summary>
    /// The how-to-play card over a panel during the intro, above everything else of the panel: opaque, so
    /// the title and the name labels behind it never show through. It stands in the band under the start
    /// signal, right of the dash buttons' keycaps and left of the action button; the event's title is
    /// already over it.
    /// </summary>
    public static GameObject HowToCard(GameEngine e, GameObject g, int p)
    {
        var card = Box(e, c_howto.Card, g, 0, 0, 0, 0, 0.5f, 0f);
        card.rect.Pivot(0.5f, 0);
        Picture(card, e, null, new Color(0.05f, 0.08f, 0.2f, 1f), 18).raycastTarget = false;
        var body = Label(e, "te_howto_body", card, "", 19, Color.White, TextAnchor.MiddleCenter, 2);
        body.gameObject.rect.Anchor(0, 1, 1, 1).Pivot(0.5f, 1);
        var keys = Box(e, "im_howto_keys", card, 14, 6, 0, 28, 0f, 0f);
        keys.rect.Pivot(0, 0);
        Picture(keys, e, null, new Color(1, 1, 1, 0.14f), 10).raycastTarget = false;
        Label(e, "te_howto_keys", keys, "", 19, Color.White, TextAnchor.MiddleCenter, 2).gameObject.rect.Fill(8, 0, 8, 0);
        var skip = Label(e, "te_howto_skip", card, "", 17, new Color(0.8f, 0.85f, 1, 0.9f), TextAnchor.MiddleRight, 0);
        skip.gameObject.rect.Anchor(1, 0, 1, 0).Size(0, 28).Pivot(1, 0);
        skip.gameObject.transform.localPosition = new System.Numerics.Vector3(-14, 6, 0);
        card.AddComponent<c_howto>().in_p = p;
        PlaceHowToCard(card, 72, 720, 2);
        return card;
    }

    /// <summary>
    /// Puts a how-to card at a place of the panel's bottom band (x from the middle, in reference pixels)
    /// and sizes it for a body of so many lines: the keys line at the bottom left, the hint beside it.
    /// </summary>
    public static void PlaceHowToCard(GameObject card, float x, float width, int lines)
    {
        const float Pad = 6, KeysH = 28, LineH = 19 * 1.15f;
        float bodyH = MathF.Ceiling(lines * LineH) + 2;
        card.rect.Size(width, Pad + bodyH + 4 + KeysH + Pad).Pos(x, 12);
        var body = card.Find("te_howto_body");
        body.rect.Size(-20, bodyH);
        body.transform.localPosition = new System.Numerics.Vector3(0, -Pad, 0);
        // The hint is right-aligned in room for its longest language (twelve kana); the keys take the rest.
        const float HintW = 210;
        card.Find("im_howto_keys").rect.Size(width - 42 - HintW, KeysH);
        card.Find("te_howto_skip").rect.Size(HintW, KeysH);
        card.GetComponent<c_howto>().in_lines = lines;
    }

    /// <summary>The judged and target events' score, "im_score/te_score", where the races show their clock.</summary>
    public static Text ScoreBox(GameEngine e, GameObject g)
    {
        var score = Box(e, "im_score", g, 24, -62, 200, 50, 0f, 1f);
        score.rect.Pivot(0, 0.5f);
        Picture(score, e, null, PanelDark, 14);
        var text = Label(e, "te_score", score, "0", 30, Color.White);
        text.gameObject.name = "te_score";
        return text;
    }

    /// <summary>The upper half's cover in a one-player match, hidden until the event shows it.</summary>
    public static GameObject TwoPlayerCover(GameEngine e, GameObject canvas)
    {
        var cover = Box(e, "g_2pblack", canvas, 0, 0, 0, 0);
        cover.rect.Anchor(0, 0.5f, 1, 1).Size(0, 0);
        Picture(cover, e, AssetPaths.MenuBackground, new Color(0.35f, 0.4f, 0.6f, 1)).raycastTarget = false;
        Label(e, "te_2pblack", cover, "VANTICS", 64, Color.White, TextAnchor.MiddleCenter, 5);
        cover.SetActive(false);
        return cover;
    }

    /// <summary>The two sound sources of each player.</summary>
    public static void SoundSources(GameEngine e)
    {
        for (int p = 0; p < 2; p++)
            for (int k = 0; k < 2; k++)
                e.CreateObject("audio" + N(p) + "_" + N(k)).AddComponent<AudioSource>();
    }
}

/// <summary>
/// The frame of an event scene without an event: cameras, the services and the ranking store on
/// "point_cam", both panels and the sound sources. Tests drive the services through it.
/// </summary>
public static class ServicesScene
{
    public static void Build(GameEngine e)
    {
        var point = e.CreateObject(Names.PointCam);
        point.AddComponent<c_function>();
        point.AddComponent<c_database_rank>();
        var cam0 = Camera(e, Names.Cam0, Color.Hex(0x6EC6FF));
        cam0.AddComponent<c_text>();
        cam0.GetComponent<Vantics.Engine.Camera>().viewport = new RectF(0, 0, 1, 0.5f);
        var cam1 = Camera(e, Names.Cam1, Color.Hex(0x6EC6FF));
        cam1.GetComponent<Vantics.Engine.Camera>().viewport = new RectF(0, 0.5f, 1, 0.5f);
        var canvas = e.CreateUi("Canvas");
        canvas.rect.Fill();
        PanelKit.Panel(e, canvas, 0);
        PanelKit.Panel(e, canvas, 1);
        PanelKit.SoundSources(e);
    }
}
