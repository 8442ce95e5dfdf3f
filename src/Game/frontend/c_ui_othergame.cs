using Vantics.Engine;

namespace Vantics.Game;

/// <summary>The other-games screen: six apps with titles and store links; back returns to the menu.</summary>
public sealed class c_ui_othergame : Component
{
    public override void Start()
    {
        bool k = engine.settings.GetString(StoredKeys.lang) == "Korean";
        foreach (var app in BuildSettings.OtherApps)
        {
            var t = engine.Find(app.TitleObject)?.GetComponentInChildren<Text>();
            if (t != null) t.text = k ? app.Korean : app.English;
        }
        var title = engine.Find("title")?.GetComponentInChildren<Text>();
        var table = GetComponent<c_text>() ?? engine.Find("cam0")?.GetComponent<c_text>();
        if (title != null && table != null) title.text = table.f_text("Touch to learn more");
        // The two general buttons read as on the menu.
        foreach (var name in new[] { "bu_gamerating", "bu_othergame" })
        {
            var t = engine.Find(name)?.GetComponentInChildren<Text>();
            if (t != null && table != null) t.text = table.f_text(name);
        }
    }

    void Open(int app) => engine.Service<IPlatform>()?.OpenUrl(BuildSettings.StoreLinkPrefix + BuildSettings.OtherApps[app].PackageId);

    public void f_press_amber() => Open(0);
    public void f_press_cobalt() => Open(1);
    public void f_press_zenith() => Open(2);
    public void f_press_saffron() => Open(3);
    public void f_press_meadow() => Open(4);
    public void f_press_quill() => Open(5);

    public override void Update()
    {
        var input = engine.input;
        bool secondary = !(engine.Service<IPlatform>()?.IsAndroid ?? false) && input.GetMouseButtonDown(1);
        if (input.GetKeyDown(Key.Escape) || secondary) engine.LoadScene("main");
    }
}

/// <summary>The rating and news buttons; on the menu the other-games button opens the screen.</summary>
public sealed class c_ui_othergame_button : Component
{
    public const string Scene = "othergame";

    public void f_press_gamerating()
    {
        var p = engine.Service<IPlatform>();
        p?.OpenUrl(BuildSettings.StoreLinkPrefix + p.ApplicationIdentifier);
    }

    public void f_press_othergame() => engine.Service<IPlatform>()?.OpenUrl(BuildSettings.NewsPage);

    public void f_press_show() => engine.LoadScene(Scene);
}
