/*
 * Builds the main menu's object tree in one pass and wires its controls to the components that act
 * on them. Build adds c_main first, since the random, START and reset buttons bind to its methods
 * as they are made. Cards and slots carry a c_main_button each, told apart by in_n. The helpers
 * add the top bar, the language chooser and the reset notice, and hand dialogs to c_main or
 * c_ui_option through fields. Object names matter: the top bar finds the language and options
 * holders by name when a button is pressed.
 */
using Vantics.Engine;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game.Scenes;

/// <summary>The menu: event strip, five playlist slots, random selection, START, language chooser.</summary>
public static class MainScene
{
    public static void Build(GameEngine e)
    {
        e.ui.scope = ActionScope.Menu;
        var cam0 = Camera(e, Names.Cam0, Color.Hex(0x6EC6FF));
        var menu = cam0.AddComponent<c_main>();
        cam0.AddComponent<c_text>();
        cam0.AddComponent<c_database_rank>();

        var canvas = Canvas(e, Color.White);

        // Titles.
        var t1 = Box(e, "te_title1", canvas, 0, -88, 600, 34, 0.5f, 1f);
        var tt1 = t1.AddComponent<Text>(); tt1.fontSize = 28; tt1.color = Accent; tt1.outline = 3;
        var t2 = Box(e, "te_title2", canvas, 0, -142, 800, 76, 0.5f, 1f);
        var tt2 = t2.AddComponent<Text>(); tt2.fontSize = 68; tt2.color = Color.White; tt2.outline = 5;

        TopBar(e, canvas);

        // The event strip.
        var strip = Box(e, "Scroll View", canvas, 0, 40, 1240, 236, 0.5f, 0.5f);
        Picture(strip, e, null, PanelDark, 24);
        var scroll = strip.AddComponent<ScrollRect>();
        scroll.horizontal = true; scroll.vertical = false;
        var content = Node(e, "Content", strip);
        // All seven cards fit the strip, keys and names included: nothing waits off to the right.
        const float card = 164, gap = 10;
        // The width holds a gap before each card and one after the last: seven cards give 7 * (164
        // + 10) + 10 = 1228, inside the strip's 1240. An eighth would make it 1402, wider than the
        // strip.
        content.rect.Anchor(0, 0, 0, 1).Pivot(0, 0.5f).Size(EventCatalogue.Count * (card + gap) + gap, 0).Pos(0, 0);
        scroll.content = content.rect;
        for (int i = 0; i < EventCatalogue.Count; i++)
        {
            // With the card's pivot on its left edge, x is where the card starts: 10 for the
            // first, 184 for the second. The icon is placed by its centre, so it adds half a card.
            float x = gap + i * (card + gap);
            var cardGo = Box(e, "g_card" + i, content, x, 0, card, 216, 0, 0.5f);
            cardGo.rect.Pivot(0, 0.5f);
            Picture(cardGo, e, null, Color.Hex(0xFFFFFF, 0.14f), 18).raycastTarget = false;
            // The event buttons are direct children of the content: the menu counts them there.
            var icon = Box(e, "im_game" + i, content, x + card / 2, 26, 150, 150, 0, 0.5f);
            Picture(icon, e, EventCatalogue.All[i].icon, Color.White, 0);
            var mb = icon.AddComponent<c_main_button>();
            // The index ties the button to its catalogue entry; the icon, the title key and the
            // pick action use the same i, so they stay in step.
            mb.in_n = i;
            var b = icon.AddComponent<Button>().On(ActionTable.Nth(InputAction.Pick0, i));
            if (i == 0) b.nav = NavMode.Default;
            b.onClick.Add(mb.f_press);
            // The name sits under the picture and picks the event too.
            var label = Box(e, EventCatalogue.All[i].titleKey, icon, 0, -110, card - 6, 44);
            var lt = label.AddComponent<Text>(); lt.fontSize = 21; lt.outline = 2; lt.raycastTarget = true;
        }

        var help = Box(e, "te_help", canvas, -170, -118, 900, 40);
        var ht = help.AddComponent<Text>(); ht.fontSize = 24; ht.outline = 3; ht.color = Color.White;

        var random = Button(e, "bu_random", canvas, 455, -118, 300, 52, "", ButtonBlue, InputAction.Random, menu.f_press_random, fontSize: 24);

        // Playlist slots.
        var slots = Box(e, "g_slots", canvas, -170, -250, 800, 170);
        Picture(slots, e, null, PanelDark, 24);
        for (int i = 0; i < 5; i++)
        {
            // Frames stand 160 apart around the middle one: -320, -160, 0, 160, 320. At 138 wide
            // they leave 22 between neighbours and stay inside the 800 panel.
            var frame = Box(e, "g_slotframe" + i, slots, -320 + i * 160, 0, 138, 138);
            Picture(frame, e, "texture/ui/slot");
            var slot = Node(e, "im_slot" + i, frame);
            slot.rect.Fill(6, 6, 6, 6);
            Picture(slot, e, c_main.AlphaSprite);
            var mb = slot.AddComponent<c_main_button>();
            // Here in_n is the slot's place in the playlist, not an event: the component is the
            // one the cards use, but bound to f_press_slot.
            mb.in_n = i;
            var b = slot.AddComponent<Button>().On(ActionTable.Nth(InputAction.Slot0, i));
            b.onClick.Add(mb.f_press_slot);
            var num = Box(e, "te_slotnum" + i, frame, -52, -52, 30, 30);
            var nt = num.AddComponent<Text>(); nt.text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture); nt.fontSize = 22; nt.outline = 2; nt.color = Accent;
        }

        var start = Button(e, "bu_start", canvas, 455, -250, 300, 150, "", ButtonGreen, InputAction.Confirm, menu.f_press_start, fontSize: 52);
        var pulse = new Clip("start_pulse", 1.2f, loop: true);
        // The scale goes 1, 1.07, 1 over 1.2 seconds. The first and last keys are equal, so the
        // loop restarts without a jump.
        pulse.Track("", ClipProperty.Scale).Key(0, 1, 1, 1).Key(0.6f, 1.07f, 1.07f, 1).Key(1.2f, 1, 1, 1);
        start.gameObject.AddComponent<Animator>().clip = pulse;

        LanguageChooser(e, canvas);
        OptionsPanel.Build(e, canvas);
        ResetNotice(e, canvas, menu);

        // Shown only while another copy of the game holds the data directory.
        var second = Box(e, "te_second_copy", canvas, -170, 12, 900, 22, 0.5f, 0f);
        var st = second.AddComponent<Text>(); st.fontSize = 17; st.outline = 2; st.color = Accent;
        second.SetActive(false);
        // Build leaves the line hidden and passes the reference on, so c_main can show it.
        menu.g_second_copy = second;
    }

    /// <summary>
    /// Lays out the top row from the right corner. With the pivot on a button's right edge, x is
    /// that edge: the language button spans -24 to -174, the next one starts at -186, and so on
    /// with 12 between neighbours. Widening a button means moving those to its left.
    /// </summary>
    static void TopBar(GameEngine e, GameObject canvas)
    {
        HeartBar(e, canvas);

        var rating = e.CreateObject("g_general");
        var general = rating.AddComponent<c_ui_othergame_button>();
        // The chooser is built after this bar, so the lambda looks it up at the press and not now.
        // If the holder or its component is missing, the press does nothing.
        Button(e, "bu_lang", canvas, -24, -36, 150, 52, "", ButtonGrey, InputAction.Language, () => e.Find("g_option")?.GetComponent<c_ui_option>()?.f_press_lang(), 1f, 1f, 24).gameObject.rect.Pivot(1, 0.5f);
        Button(e, "bu_othergame", canvas, -186, -36, 200, 52, "", ButtonBlue, InputAction.OtherGames, general.f_press_show, 1f, 1f, 22).gameObject.rect.Pivot(1, 0.5f);
        Button(e, "bu_gamerating", canvas, -398, -36, 210, 52, "", ButtonBlue, InputAction.Rating, general.f_press_gamerating, 1f, 1f, 22).gameObject.rect.Pivot(1, 0.5f);
        Button(e, c_options.OpenButton, canvas, -620, -36, 196, 52, "", ButtonGrey, InputAction.Options, () => e.Find(c_options.Holder)?.GetComponent<c_options>()?.f_press_open(), 1f, 1f, 22).gameObject.rect.Pivot(1, 0.5f);
    }

    /// <summary>The chooser's buttons and the language each stores.</summary>
    public static readonly (string button, string lang)[] Languages =
    {
        ("bu_english", "English"), ("bu_korean", "Korean"), ("bu_japanese", "Japanese"), ("bu_spanish", "Spanish"),
    };

    /// <summary>
    /// Builds the chooser under a holder that fills the canvas. The holder carries c_ui_option and
    /// must keep the name the language button searches for; the dialog is its child, handed over in
    /// g_lang, so it can be switched off while the holder stays active.
    /// </summary>
    static void LanguageChooser(GameEngine e, GameObject canvas)
    {
        var holder = Node(e, "g_option", canvas);
        holder.rect.Fill();
        var option = holder.AddComponent<c_ui_option>();
        var modal = Modal(e, "g_lang", holder, false);
        option.g_lang = modal;
        var panel = Box(e, "im_lang_panel", modal, 0, 0, 560, 480);
        Picture(panel, e, null, Color.Hex(0x1E2A4A, 0.97f), 28);
        var title = Box(e, "te_lang_title", panel, 0, 192, 500, 50);
        var tt = title.AddComponent<Text>(); tt.text = "Language · 언어 · 言語 · Idioma"; tt.fontSize = 28; tt.color = Accent;
        // Matched with Languages by index: entry i gives the button's name and label, handler i
        // its action. Reordering one list alone would pair a label with another language's
        // handler; a new language needs an entry in both and a higher loop count.
        Action[] handlers = { option.f_press_english, option.f_press_korean, option.f_press_japan, option.f_press_spain };
        for (int i = 0; i < 4; i++)
        {
            var (name, lang) = Languages[i];
            // Each choice is written in its own language, straight from the table.
            Button(e, name, panel, 0, 112 - i * 78, 400, 62, TextTable.Lookup("bu_lang", lang), ButtonBlue, ActionTable.Nth(InputAction.Pick0, i), handlers[i], fontSize: 30);
        }
        // The chooser reads the back key itself; its close button shows it.
        Button(e, "bu_lang_close", panel, 0, -196, 160, 44, "×", ButtonGrey, InputAction.Back, () => modal.SetActive(false), fontSize: 28, labelOnly: true);
    }

    /// <summary>
    /// Builds the ranking notice and gives it to c_main in g_reset_ranking. The body text is not
    /// filled in here, and the OK button calls back into c_main.
    /// </summary>
    static void ResetNotice(GameEngine e, GameObject canvas, c_main menu)
    {
        var modal = Modal(e, "g_reset_ranking", canvas, false);
        menu.g_reset_ranking = modal;
        var panel = Box(e, "im_reset_panel", modal, 0, 0, 720, 300);
        Picture(panel, e, null, Color.Hex(0x1E2A4A, 0.97f), 28);
        var text = Box(e, "te_reset_ranking", panel, 0, 40, 640, 170);
        var t = text.AddComponent<Text>(); t.fontSize = 30; t.outline = 0;
        Button(e, "bu_reset_ok", panel, 0, -100, 220, 60, "OK", ButtonGreen, InputAction.Confirm, menu.f_press_g_reset_ranking_ok, fontSize: 30);
    }
}
