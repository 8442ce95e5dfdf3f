using System.Globalization;
using Vantics.Engine;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game.Scenes;

/// <summary>
/// The entry screen: player 0's panel on the left, player 1's on the right under a cover until
/// "Join The Game !", the hearts at the top. Each player has keys on their own side of the keyboard.
/// </summary>
public static class SelectCountryScene
{
    public const int NicknameLimit = 12;
    static readonly Color[] s_playerColors = { Color.Hex(0xFFC83D), Color.Hex(0x56CCF2) };
    public static readonly Color ReadyInitial = new(0.62f, 0.66f, 0.78f, 0.9f);

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    public static void Build(GameEngine e)
    {
        e.ui.scope = ActionScope.Entry;
        var cam0 = Camera(e, Names.Cam0, Color.Hex(0x2A3B66));
        cam0.AddComponent<c_text>();
        var canvas = Canvas(e, new Color(0.62f, 0.68f, 0.9f, 1));

        var panels = new c_select_ctry[2];
        for (int p = 0; p < 2; p++) panels[p] = Panel(e, canvas, p);

        var cover = Box(e, "im_p2_hidden", canvas, 320, -40, 620, 590);
        Picture(cover, e, null, Color.Hex(0x0B1226, 0.86f), 26);
        var hint = Label(e, "te_p2_hidden", cover, "2P", 120, new Color(1, 1, 1, 0.16f), TextAnchor.MiddleCenter, 0);
        hint.gameObject.rect.Fill(0, 260, 0, 40);
        var join = Button(e, "bu_join", canvas, 320, -40, 380, 96, "", ButtonGreen, InputAction.Join, panels[0].f_press_join, fontSize: 34, player: 1);
        join.nav = NavMode.Default;
        var pulse = new Clip("join_pulse", 1.4f, loop: true);
        pulse.Track("", ClipProperty.Scale).Key(0, 1, 1, 1).Key(0.7f, 1.06f, 1.06f, 1).Key(1.4f, 1, 1, 1);
        join.gameObject.AddComponent<Animator>().clip = pulse;

        HeartBar(e, canvas);
        c_ghost_option.Build(e, canvas);
        // The panels read the back key themselves; the button shows it.
        Button(e, "bu_back", canvas, -24, -36, 110, 52, "◀", ButtonGrey, InputAction.Back, () => e.LoadScene("main"), 1f, 1f, 30, labelOnly: true).gameObject.rect.Pivot(1, 0.5f);
    }

    static c_select_ctry Panel(GameEngine e, GameObject canvas, int p)
    {
        var g = Box(e, "select_ctry_p" + N(p), canvas, p == 0 ? -320 : 320, -40, 620, 590);
        Picture(g, e, null, PanelDark, 26);
        var panel = g.AddComponent<c_select_ctry>();
        panel.in_p = p;

        var tag = Box(e, "im_player", g, -262, 256, 76, 46);
        Picture(tag, e, null, s_playerColors[p], 14).raycastTarget = false;
        Label(e, "te_player", tag, N(p + 1) + "P", 28, Ink, TextAnchor.MiddleCenter, 0);
        var title = Box(e, "te_title", g, 34, 256, 500, 46);
        var tt = title.AddComponent<Text>(); tt.fontSize = 30; tt.outline = 3; tt.color = Accent;

        // Six flags, three by two; each picks its country.
        for (int i = 0; i < 6; i++)
        {
            float x = -170 + (i % 3) * 170, y = 158 - (i / 3) * 158;
            var flag = Box(e, "im_ctry" + N(i), g, x, y, 146, 98);
            Picture(flag, e, AssetPaths.CountryFlag + N(i), Color.White, 10);
            var mb = flag.AddComponent<c_main_button>();
            mb.in_n = i;
            var fb = flag.AddComponent<Button>();
            // Each player's highlight moves over their own panel.
            fb.player = p;
            if (i == 0) fb.nav = NavMode.Default;
            fb.onClick.Add(mb.f_press_ctry);
            var name = Box(e, "te_ctry" + N(i), g, x, y - 66, 166, 30);
            var nt = name.AddComponent<Text>(); nt.fontSize = 19; nt.outline = 2;
        }
        Button(e, "bu_ctry_prev", g, -282, 80, 44, 120, "◀", ButtonBlue, InputAction.Prev, panel.f_press_prev, fontSize: 24, player: p);
        Button(e, "bu_ctry_next", g, 282, 80, 44, 120, "▶", ButtonBlue, InputAction.Next, panel.f_press_next, fontSize: 24, player: p);

        // Nickname.
        var nick = Box(e, "te_nick", g, -150, -108, 250, 46);
        var nkt = nick.AddComponent<Text>(); nkt.fontSize = 24; nkt.alignment = TextAnchor.MiddleRight; nkt.outline = 2;
        var fieldBox = Box(e, "in_nick", g, 126, -108, 290, 54);
        Picture(fieldBox, e, null, Color.Hex(0xF4F6FB), 14);
        var field = fieldBox.AddComponent<InputField>();
        field.characterLimit = NicknameLimit;
        field.On<InputField>(InputAction.Nick, p);
        var ft = Label(e, "Text", fieldBox, "", 26, Ink, TextAnchor.MiddleLeft, 0);
        ft.gameObject.rect.Fill(14, 4, 14, 4);
        ft.wrap = false;
        field.textComponent = ft;

        // The button-swap option, shown as the event buttons' order: dash, dash, action or action, dash, dash.
        var opt = Box(e, "to_option_button", g, 0, -176, 460, 56);
        Picture(opt, e, null, Color.Hex(0x1E2A4A, 0.95f), 16);
        var toggle = opt.AddComponent<Toggle>();
        toggle.On<Toggle>(InputAction.Option, p);
        toggle.onValueChanged.Add(_ => panel.f_change_option_button());
        var normal = ButtonOrder(e, opt, "g_order_normal", false);
        var swapped = ButtonOrder(e, opt, "g_order_swapped", true);
        toggle.checkmark = swapped;
        opt.AddComponent<c_option_look>().normal = normal;
        var optLabel = Label(e, "te_option_button", opt, "", 22, Color.White, TextAnchor.MiddleLeft, 2);
        optLabel.gameObject.rect.Anchor(0, 0, 0.5f, 1).Size(0, 0).Pivot(0, 0.5f);
        optLabel.gameObject.transform.localPosition = new System.Numerics.Vector3(18, 0, 0);

        var ready = Button(e, "bu_ready", g, 0, -250, 320, 68, "", Color.White, InputAction.Ready, panel.f_press_ready, fontSize: 30, player: p);
        ready.GetComponent<Image>().color = ReadyInitial;
        var rt = ready.gameObject.GetComponentInChildren<Text>();
        rt.color = Ink; rt.outline = 0;

        // Why a typed character did not go in: a red note beside the field, over its label for a moment,
        // where it covers no control.
        var note = Box(e, "im_nick_refused", g, -150, -108, 254, 46);
        Picture(note, e, null, Color.Hex(0xD7263D), 12).raycastTarget = false;
        var why = Label(e, "te_nick_refused", note, "", 20, Color.White, TextAnchor.MiddleCenter, 0);
        why.gameObject.rect.Fill(8, 2, 8, 2);
        why.bestFit = true;
        note.SetActive(false);
        panel.refusedNote = note;
        return panel;
    }

    static GameObject ButtonOrder(GameEngine e, GameObject parent, string name, bool swapped)
    {
        var g = Node(e, name, parent);
        // The right half of the option: its label takes the left.
        g.rect.Anchor(0.5f, 0, 1, 1).Size(0, 0);
        var order = swapped ? new[] { ButtonRed, ButtonBlue, ButtonBlue } : new[] { ButtonBlue, ButtonBlue, ButtonRed };
        float[] xs = swapped ? new[] { -96f, -30f, 92f } : new[] { -100f, -42f, 92f };
        // The event screen has the two dash buttons side by side on the left and the action button on the right;
        // the swap trades the first dash button's place with the action button's.
        for (int i = 0; i < 3; i++)
        {
            var b = Box(e, "im_b" + N(i), g, xs[i], 0, order[i] == ButtonRed ? 64 : 50, 36);
            Picture(b, e, null, order[i], 10).raycastTarget = false;
            Label(e, "te_b", b, order[i] == ButtonRed ? "★" : "▶", 20, Color.White, TextAnchor.MiddleCenter, 0);
        }
        return g;
    }
}

/// <summary>Shows the normal button order while the swap option is off, the swapped one while on.</summary>
public sealed class c_option_look : Component
{
    public GameObject normal;
    Toggle _toggle;

    public override void Awake() => _toggle = GetComponent<Toggle>();

    public override void LateUpdate()
    {
        if (_toggle != null && normal != null && normal.activeSelf == _toggle.isOn) normal.SetActive(!_toggle.isOn);
    }
}
