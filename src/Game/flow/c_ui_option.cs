/*
 * Keeps the menu's language in the stored setting StoredKeys.lang, which the methods here share
 * instead of a field. Start fills that setting when it is empty; a language button overwrites it
 * through Choose, and f_set_lang then reads it back, hides the chooser and rewrites the labels
 * from the text table on the Cam0 object. Update only closes the open chooser.
 */
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>The language chooser of the menu, and the menu's labels in the chosen language.</summary>
public sealed class c_ui_option : Component
{
    public GameObject g_lang;

    /// <summary>
    /// Each entry serves as both the scene object's name and its text table key, so the two must
    /// stay equal.
    /// </summary>
    static readonly string[] s_labelled = { "bu_lang", "bu_heart_charge", "bu_othergame", "bu_gamerating", "te_title1", "te_title2", "bu_random", "bu_start", c_options.OpenButton };

    public override void Start() => f_set_land_initial();

    /// <summary>
    /// A language already stored is kept unchecked. Otherwise the platform's name is stored and
    /// replaced by English unless it is Korean, Japanese or Spanish: "French" ends as "English".
    /// </summary>
    public void f_set_land_initial()
    {
        var s = engine.settings;
        if (s.GetString(StoredKeys.lang) != "") return;
        var system = engine.Service<IPlatform>()?.SystemLanguageName ?? "English";
        s.SetString(StoredKeys.lang, system);
        var v = s.GetString(StoredKeys.lang);
        if (v != "Korean" && v != "Japanese" && v != "Spanish") s.SetString(StoredKeys.lang, "English");
    }

    public void f_set_lang()
    {
        if (engine.settings.GetString(StoredKeys.lang) == "")
        {
            g_lang?.SetActive(true);
            return;
        }
        g_lang?.SetActive(false);
        var table = engine.Find(Names.Cam0)?.GetComponent<c_text>();
        if (table == null) return;
        foreach (var name in s_labelled)
        {
            var t = engine.Find(name)?.GetComponentInChildren<Text>();
            if (t != null) t.text = table.f_text(name);
        }
        var help = engine.Find("te_help")?.GetComponent<Text>();
        if (help != null) help.text = table.f_text("te_help");
        var menu = engine.Find(Names.Cam0)?.GetComponent<c_main>();
        // Capped at the catalogue's size so that All[i] stays in range; without a c_main the limit
        // is 0 and no title is touched.
        int max = Math.Min(menu?.in_event_max ?? 0, EventCatalogue.Count);
        for (int i = 0; i < max; i++)
        {
            var key = EventCatalogue.All[i].titleKey;
            var t = engine.Find(key)?.GetComponent<Text>();
            if (t != null) t.text = table.f_text(key);
        }
    }

    void Choose(string lang)
    {
        // Must be stored first, since f_set_lang reads the setting and would show the chooser
        // again if it were empty.
        engine.settings.SetString(StoredKeys.lang, lang);
        f_set_lang();
    }

    public void f_press_english() => Choose("English");
    public void f_press_korean() => Choose("Korean");
    public void f_press_japan() => Choose("Japanese");
    public void f_press_spain() => Choose("Spanish");
    public void f_press_lang()
    {
        g_lang?.SetActive(true);
        // A pad's highlight starts on the language in use.
        var lang = engine.settings.GetString(StoredKeys.lang);
        foreach (var (button, name) in Scenes.MainScene.Languages)
            if (g_lang?.transform.Find("im_lang_panel/" + button)?.gameObject.GetComponent<Button>() is { } b) b.nav = name == lang ? NavMode.Default : NavMode.Normal;
    }

    public override void Update()
    {
        if (g_lang == null || !g_lang.activeSelf) return;
        var input = engine.input;
        bool secondary = !(engine.Service<IPlatform>()?.IsAndroid ?? false) && input.GetMouseButtonDown(1);
        // Closing this way leaves the stored language and the labels as they were.
        if (engine.actions.Down(InputAction.Back) || secondary) g_lang.SetActive(false);
    }
}
