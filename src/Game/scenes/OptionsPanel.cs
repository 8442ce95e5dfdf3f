using System.Globalization;
using Vantics.Engine;
using Vantics.Engine.Settings;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game.Scenes;

/// <summary>
/// The options over the menu: sound and screen on the first page, each player's keys, pad buttons and
/// assist on the next two, the menu's own keys on the last. A dialog, so the playlist on the menu stays
/// as it is; every control has a key or a place the highlight reaches.
/// </summary>
public static class OptionsPanel
{
    public const int Pages = 4;
    /// <summary>The rows of the first page: each a stored option and how it is changed.</summary>
    public static readonly (string key, string text, bool volume)[] SoundRows =
    {
        (DisplayOptions.MasterVolume, "opt_master", true),
        (DisplayOptions.MusicVolume, "opt_music", true),
        (DisplayOptions.EffectsVolume, "opt_effects", true),
        (DisplayOptions.Fullscreen, "opt_fullscreen", false),
        (DisplayOptions.Vsync, "opt_vsync", false),
        (DisplayOptions.FrameCap, "opt_framecap", false),
        (DisplayOptions.PauseOnFocusLoss, "opt_pausefocus", false),
    };

    /// <summary>The actions each key page lists: a player's own (page 1 and 2), then the menu's.</summary>
    public static readonly InputAction[] PlayerActions =
    {
        InputAction.Dash0, InputAction.Dash1, InputAction.Act, InputAction.Half, InputAction.Replay, InputAction.Family, InputAction.World,
        InputAction.Close, InputAction.Watch, InputAction.WatchRow, InputAction.Prev, InputAction.Next, InputAction.Option, InputAction.Ready, InputAction.Nick, InputAction.Join,
    };

    public static readonly InputAction[] MenuActions =
    {
        InputAction.Up, InputAction.Down, InputAction.Left, InputAction.Right, InputAction.Confirm, InputAction.Back, InputAction.Pause,
    };

    // The dialog's own keys, read while it is open: the volumes' − and + in two columns as they stand
    // on the page (Q A Z, W S X), the switches by their initials, the assist (hold) and the reset.
    static readonly Key[] VolumeDown = { Key.Q, Key.A, Key.Z }, VolumeUp = { Key.W, Key.S, Key.X };
    static readonly Key[] Switches = { Key.F, Key.V, Key.C, Key.P };
    public const Key AssistKey = Key.H, ResetKey = Key.R;

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name of a binding's button: "bu_bind.p0.dash0" for the key, "bu_pad.p0.dash0" for the pad button.</summary>
    public static string BindButton(int slot, bool pad)
    {
        var s = ActionMap.Slots[slot];
        return "bu_" + ActionTable.SettingName(s.Def, s.Player, pad);
    }

    public static c_options Build(GameEngine e, GameObject canvas)
    {
        var holder = Node(e, c_options.Holder, canvas);
        holder.rect.Fill();
        var options = holder.AddComponent<c_options>();
        var modal = Modal(e, "g_options_panel", holder, false);
        modal.GetComponent<UiModal>().scope = ActionScope.Options;
        options.g_panel = modal;

        var panel = Box(e, "im_options", modal, 0, 0, 1180, 670);
        Picture(panel, e, null, Color.Hex(0x1E2A4A, 0.98f), 28);
        var title = Label(e, "te_options_title", panel, "", 34, Accent, TextAnchor.MiddleCenter, 3);
        title.gameObject.rect.Anchor(0, 1, 1, 1).Size(-200, 50).Pivot(0.5f, 1);
        title.gameObject.transform.localPosition = new System.Numerics.Vector3(0, -12, 0);
        // The screen reads the back key itself; the close button shows it.
        Button(e, "bu_opt_close", panel, -34, -36, 56, 48, "×", ButtonGrey, InputAction.Back, options.f_press_close, 1f, 1f, 30, labelOnly: true);

        for (int i = 0; i < Pages; i++)
        {
            int page = i;
            options.tabs[i] = Button(e, "bu_opt_tab" + N(i), panel, -420 + i * 280, 238, 262, 54, "", ButtonBlue, ActionTable.Nth(InputAction.Pick0, i), () => options.f_press_tab(page), fontSize: 24);
            var g = Node(e, "g_opt_page" + N(i), panel);
            g.rect.Fill();
            options.g_pages[i] = g;
        }

        SoundPage(e, options, options.g_pages[0]);
        for (int p = 0; p < 2; p++) PlayerPage(e, options, options.g_pages[1 + p], p);
        KeyPage(e, options, options.g_pages[3], MenuActions, -1, 150);

        var note = Box(e, "im_opt_note", panel, 0, -296, 1120, 48);
        Picture(note, e, null, Color.Hex(0x101830, 0.9f), 14).raycastTarget = false;
        options.te_note = Label(e, "te_opt_note", note, "", 22, Color.White, TextAnchor.MiddleCenter, 2);
        options.te_note.gameObject.rect.Fill(14, 2, 14, 2);
        return options;
    }

    static void SoundPage(GameEngine e, c_options options, GameObject page)
    {
        int volumes = 0, switches = 0;
        for (int i = 0; i < SoundRows.Length; i++)
        {
            var (key, text, volume) = SoundRows[i];
            float y = 164 - i * 62;
            RowLabel(e, page, "te_" + text, -300, y, 560);
            if (volume)
            {
                options.Own(Button(e, "bu_" + text + "_down", page, 120, y, 64, 50, "−", ButtonBlue, "", null, () => options.f_press_volume(key, -10), fontSize: 30), VolumeDown[volumes], text, " −");
                var bar = Box(e, "im_" + text + "_bar", page, 262, y, 180, 22);
                Picture(bar, e, null, Color.Hex(0x0B1226), 11).raycastTarget = false;
                var fill = Node(e, "im_fill", bar);
                fill.rect.Anchor(0, 0, 1, 1).Pivot(0, 0.5f).Size(0, 0);
                Picture(fill, e, null, Accent, 11).raycastTarget = false;
                var value = Box(e, "te_" + text + "_value", page, 262, y, 180, 40);
                var vt = value.AddComponent<Text>(); vt.fontSize = 22; vt.outline = 3;
                options.Own(Button(e, "bu_" + text + "_up", page, 404, y, 64, 50, "+", ButtonBlue, "", null, () => options.f_press_volume(key, 10), fontSize: 30), VolumeUp[volumes++], text, " +");
            }
            else
            {
                Action press = key == DisplayOptions.FrameCap ? options.f_press_framecap : () => options.f_press_toggle(key);
                options.Own(Button(e, "bu_" + text, page, 262, y, 250, 50, "", ButtonBlue, "", null, press, fontSize: 24), Switches[switches++], text);
            }
        }
    }

    static void PlayerPage(GameEngine e, c_options options, GameObject page, int p)
    {
        RowLabel(e, page, "te_opt_assist", -300, 168, 560);
        options.Own(Button(e, "bu_opt_assist" + N(p), page, 120, 168, 200, 50, "", ButtonBlue, "", null, () => options.f_press_assist(p), fontSize: 24), AssistKey, "opt_assist");
        var help = Label(e, "te_opt_assist_help", page, "", 18, new Color(0.8f, 0.86f, 1, 1), TextAnchor.MiddleLeft, 0);
        help.gameObject.rect.Anchor(0.5f, 0.5f).Size(1000, 30);
        help.gameObject.transform.localPosition = new System.Numerics.Vector3(-60, 128, 0);
        var list = new List<InputAction>();
        foreach (var a in PlayerActions) if (ActionMap.SlotOf(a, p) >= 0) list.Add(a);
        KeyPage(e, options, page, list.ToArray(), p, 86);
    }

    /// <summary>
    /// Two columns of bindings under a header: each row the action's name, its key and its pad button.
    /// These buttons show a key on their face, the one they bind, so they carry no keycap of their own:
    /// the arrows (or a pad) and confirm reach them.
    /// </summary>
    static void KeyPage(GameEngine e, c_options options, GameObject page, InputAction[] actions, int player, float top)
    {
        int perColumn = (actions.Length + 1) / 2;
        // Eight rows a column fit above the note only a little closer together.
        float step = perColumn > 7 ? 42 : 48, height = perColumn > 7 ? 38 : 42, first = perColumn > 7 ? 42 : 46;
        for (int c = 0; c < 2; c++)
        {
            float x = c == 0 ? -290 : 290;
            Header(e, page, "te_opt_keyboard", x + 60, top, 130);
            Header(e, page, "te_opt_pad", x + 200, top, 110);
        }
        for (int i = 0; i < actions.Length; i++)
        {
            int slot = ActionMap.SlotOf(actions[i], player);
            float x = i < perColumn ? -290 : 290, y = top - first - (i % perColumn) * step;
            var name = RowLabel(e, page, "te_act_" + ActionTable.Of(actions[i]).Name, x - 140, y, 250);
            name.fontSize = 21;
            Button(e, BindButton(slot, false), page, x + 60, y, 130, height, "", ButtonGrey, "", null, () => options.f_press_bind(slot, false), fontSize: 22).keyOnFace = true;
            Button(e, BindButton(slot, true), page, x + 200, y, 110, height, "", ButtonGrey, "", null, () => options.f_press_bind(slot, true), fontSize: 22).keyOnFace = true;
        }
        int pageIndex = player < 0 ? 3 : 1 + player;
        options.Own(Button(e, "bu_opt_reset" + N(pageIndex), page, 420, 168, 250, 50, "", ButtonRed, "", null, () => options.f_press_reset(pageIndex), fontSize: 22), ResetKey, "opt_reset");
    }

    static Text RowLabel(GameEngine e, GameObject page, string name, float x, float y, float w)
    {
        var go = Box(e, name, page, x, y, w, 46);
        var t = go.AddComponent<Text>();
        t.fontSize = 24; t.outline = 2; t.alignment = TextAnchor.MiddleLeft;
        return t;
    }

    static void Header(GameEngine e, GameObject page, string name, float x, float y, float w)
    {
        var go = Box(e, name, page, x, y, w, 30);
        var t = go.AddComponent<Text>();
        t.fontSize = 19; t.color = Accent;
    }
}
