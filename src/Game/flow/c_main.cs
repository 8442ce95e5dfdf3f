/*
 * Builds a match's playlist in five slots and hands it to the next scene through the stored
 * settings. Start looks up the scene's controls, clears the stored match and switches the start
 * button off. Presses arrive through c_main_button and fill or empty in_slots; one filled slot is
 * enough to switch the button on. f_press_start then stores the chosen events' scene names and
 * loads select_country. Update keeps the second-copy notice in step with the settings' claim and
 * decides what the back key does.
 */
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>The menu: five playlist slots filled from the event list, random selection, start.</summary>
public sealed class c_main : Component
{
    public static readonly Color StartDisabled = new(0.34f, 0.34f, 0.34f, 1);
    public const string AlphaSprite = "texture/ui/alpha0";

    /// <summary>
    /// Found in Start; an entry stays null when the scene has no such slot picture, and
    /// f_press_button then passes over that position.
    /// </summary>
    Image[] im_slots = new Image[5];
    // The playlist itself: the event in each slot, -1 for an empty one. The slot pictures follow it.
    readonly int[] in_slots = { -1, -1, -1, -1, -1 };
    bool bo_start;
    /// <summary>
    /// Counted in Start from the Content children whose name contains im_game, so the scene sets
    /// the range the random selection draws from.
    /// </summary>
    public int in_event_max;
    public GameObject g_reset_ranking;
    /// <summary>The line that tells the player this copy saves nothing (another copy holds the data).</summary>
    public GameObject g_second_copy;
    string _second_copy_lang;

    GameObject _start;
    Image _startImage;
    Animator _startAnimator;
    c_ui_option _option;
    c_options _options;

    public IReadOnlyList<Image> Slots => im_slots;

    public override void Start()
    {
        _option = engine.Find("g_option")?.GetComponent<c_ui_option>();
        _options = engine.Find(c_options.Holder)?.GetComponent<c_options>();
        _option?.f_set_land_initial();

        var content = engine.Find("Content");
        if (content != null)
            foreach (var child in content.transform.Children)
                if (child.name.Contains("im_game")) in_event_max++;

        _option?.f_set_lang();
        f_event_sprite();

        var scroll = engine.Find("Scroll View")?.GetComponent<ScrollRect>();
        if (scroll != null) scroll.movementType = MovementType.Unrestricted;

        for (int i = 0; i < 5; i++)
        {
            im_slots[i] = engine.Find("im_slot" + i)?.GetComponent<Image>();
            // Wipes what the last match stored. Winners go to -1, which c_result shows as a draw;
            // an absent number reads as 0, which there means a win for player 0.
            engine.settings.SetString(StoredKeys.game(i), "");
            engine.settings.SetInt(StoredKeys.winner(i), -1);
        }

        _start = engine.Find("bu_start");
        _startImage = _start?.GetComponentInChildren<Image>();
        _startAnimator = _start?.GetComponent<Animator>();
        // Must follow the lookups above, because it dims the image and stops the animator they
        // found.
        SetStartEnabled(false);
    }

    /// <summary>
    /// bo_start is what f_press_start checks; the colour and the animator only show it.
    /// </summary>
    void SetStartEnabled(bool on)
    {
        bo_start = on;
        if (_startImage != null) _startImage.color = on ? Color.White : StartDisabled;
        if (_startAnimator != null) _startAnimator.enabled = on;
    }

    void f_event_sprite()
    {
        // The scene gives the number of pictures and the catalogue gives the icons; pictures past
        // the catalogue's end keep what they had.
        for (int i = 0; i < in_event_max; i++)
        {
            var img = engine.Find("Content/im_game" + i)?.GetComponent<Image>();
            if (img != null && i < EventCatalogue.Count) img.sprite = engine.assets.Sprite(EventCatalogue.All[i].icon);
        }
    }

    /// <summary>
    /// Puts event n in the first empty slot that has a picture. The same event may fill several
    /// slots, and with no slot free the press does nothing.
    /// </summary>
    public void f_press_button(int n)
    {
        if (n < 0 || n >= EventCatalogue.Count) return;
        for (int i = 0; i < 5; i++)
        {
            if (in_slots[i] >= 0 || im_slots[i] == null) continue;
            in_slots[i] = n;
            im_slots[i].sprite = engine.assets.Sprite(EventCatalogue.All[n].icon);
            SetStartEnabled(true);
            return;
        }
    }

    /// <summary>
    /// Empties one slot and leaves the others in place, so the next event chosen fills the gap:
    /// from 3, 7, 2, clearing slot 1 and pressing event 5 gives 3, 5, 2.
    /// </summary>
    public void f_press_slot(int n)
    {
        if (n < 0 || n >= 5 || in_slots[n] < 0) return;
        in_slots[n] = -1;
        if (im_slots[n] != null) im_slots[n].sprite = engine.assets.Sprite(AlphaSprite);
        if (Array.TrueForAll(in_slots, e => e < 0)) SetStartEnabled(false);
    }

    public void f_press_random()
    {
        // The numbers go through f_press_button, so filled slots keep their event: with two of
        // five taken, three valid numbers land and the rest find no room.
        var order = RandomOrder.Of(engine.random, in_event_max);
        for (int i = 0; i < 5 && i < order.Length; i++) f_press_button(order[i]);
    }

    public void f_press_start()
    {
        if (!bo_start) return;
        // Slot i is stored as position i and gaps are not closed here; an empty slot's key keeps
        // the empty text from Start.
        for (int i = 0; i < 5; i++)
            if (in_slots[i] >= 0) engine.settings.SetString(StoredKeys.game(i), EventCatalogue.All[in_slots[i]].scene);
        engine.LoadScene("select_country");
    }

    /// <summary>
    /// s_mon is a text key; its text goes between the two halves of the message. Without a c_text
    /// beside this component the dialog still opens, with the text it had.
    /// </summary>
    public void f_show_resetrank(string s_mon)
    {
        if (g_reset_ranking == null) return;
        g_reset_ranking.SetActive(true);
        var text = g_reset_ranking.transform.Find("te_reset_ranking")?.gameObject.GetComponent<Text>()
                   ?? engine.Find("te_reset_ranking")?.GetComponent<Text>();
        var table = GetComponent<c_text>();
        if (text != null && table != null)
            text.text = table.f_text("te_resetranking0") + table.f_text(s_mon) + table.f_text("te_resetranking1");
    }

    public void f_press_g_reset_ranking_ok() => g_reset_ranking?.SetActive(false);

    string _second_copy_key;

    void f_show_second_copy(string key)
    {
        var lang = engine.settings.GetString(StoredKeys.lang);
        // Update calls this on each frame the notice is due, so it stops here unless the notice is
        // hidden or its language or message changed. Comparing references is enough: equal text in
        // another object only costs one more rewrite.
        if (g_second_copy == null || (g_second_copy.activeSelf && ReferenceEquals(lang, _second_copy_lang) && ReferenceEquals(key, _second_copy_key))) return;
        _second_copy_lang = lang;
        _second_copy_key = key;
        g_second_copy.SetActive(true);
        var text = g_second_copy.GetComponent<Text>();
        var table = GetComponent<c_text>();
        if (text != null && table != null) text.text = table.f_text(key);
    }

    public override void Update()
    {
        // Follows the language chooser too; a copy that waited for the data directory has it now.
        var claim = engine.settings.Claim;
        if (claim == Engine.Settings.DirectoryClaim.Elsewhere) f_show_second_copy("te_second_copy");
        else if (claim == Engine.Settings.DirectoryClaim.Waiting) f_show_second_copy("te_waiting_copy");
        else if (g_second_copy != null && g_second_copy.activeSelf) g_second_copy.SetActive(false);
        var actions = engine.actions;
        if (!actions.Down(InputAction.Back)) return;
        // The back key closes an open dialog first; only from the bare menu does it leave the game.
        if (_option?.g_lang != null && _option.g_lang.activeSelf) return;
        // The options dialog reads the back key in its own Update, so the menu leaves the press to
        // it.
        if (_options != null && _options.IsOpen) return;
        if (g_reset_ranking != null && g_reset_ranking.activeSelf) { f_press_g_reset_ranking_ok(); return; }
        // A pad's back never quits: it is pressed too easily for that.
        if (!actions.KeyboardDown(InputAction.Back)) return;
        engine.log.Log("quit");
        engine.Quit();
    }
}

/// <summary>An event button, a slot or a country button, with the number the scene gave it.</summary>
public sealed class c_main_button : Component
{
    /// <summary>The event, slot or country this button stands for; set by the scene.</summary>
    public int in_n = -1;
    public int Number => in_n;

    /// <summary>
    /// Looked up at each press; without a menu the press does nothing. A button left at -1 is
    /// refused by the menu's range checks.
    /// </summary>
    c_main Menu => engine.Find(Names.Cam0)?.GetComponent<c_main>();

    public void f_press() => Menu?.f_press_button(in_n);
    public void f_press_slot() => Menu?.f_press_slot(in_n);
    /// <summary>
    /// Only the direct parent is asked for c_select_ctry, so a country button must sit right under
    /// the object that holds it.
    /// </summary>
    public void f_press_ctry() => transform.parent?.gameObject.GetComponent<c_select_ctry>()?.f_press_ctry(in_n);
}
