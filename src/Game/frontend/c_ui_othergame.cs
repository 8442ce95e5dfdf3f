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
        var table = GetComponent<c_text>() ?? engine.Find(Names.Cam0)?.GetComponent<c_text>();
        if (title != null && table != null) title.text = table.f_text("Touch to learn more");
        // The two general buttons read as on the menu.
        foreach (var name in new[] { "bu_gamerating", "bu_othergame" })
        {
            var t = engine.Find(name)?.GetComponentInChildren<Text>();
            if (t != null && table != null) t.text = table.f_text(name);
        }
    }

    void Open(int app) => f_open(BuildSettings.StoreLinkPrefix + BuildSettings.OtherApps[app].PackageId);

    /// <summary>Shown for a while when a link found nothing to open it on this computer.</summary>
    public GameObject g_notice;
    public const int NoticeFrames = 180;
    int in_notice;
    // Written by the opener's thread, read on the frame loop.
    volatile int _failedLinks;

    public void f_open(string url)
    {
        var p = engine.Service<IPlatform>();
        if (p == null) return;
        p.OpenUrl(url, ok => { if (!ok) Interlocked.Increment(ref _failedLinks); });
    }

    public void f_press_amber() => Open(0);
    public void f_press_cobalt() => Open(1);
    public void f_press_zenith() => Open(2);
    public void f_press_saffron() => Open(3);
    public void f_press_meadow() => Open(4);
    public void f_press_quill() => Open(5);

    public override void Update()
    {
        if (_failedLinks > 0)
        {
            Interlocked.Exchange(ref _failedLinks, 0);
            var t = g_notice?.GetComponentInChildren<Text>();
            var table = GetComponent<c_text>();
            if (t != null && table != null) t.text = table.f_text("te_nolink");
            g_notice?.SetActive(true);
            in_notice = NoticeFrames;
        }
        else if (in_notice > 0 && --in_notice == 0) g_notice?.SetActive(false);

        var input = engine.input;
        bool secondary = !(engine.Service<IPlatform>()?.IsAndroid ?? false) && input.GetMouseButtonDown(1);
        if (engine.actions.Down(InputAction.Back) || secondary) engine.LoadScene("main");
    }
}

/// <summary>The rating and news buttons; on the menu the other-games button opens the screen.</summary>
public sealed class c_ui_othergame_button : Component
{
    public const string Scene = "othergame";

    public void f_press_gamerating()
    {
        var p = engine.Service<IPlatform>();
        if (p != null) Open(BuildSettings.StoreLinkPrefix + p.ApplicationIdentifier);
    }

    public void f_press_othergame() => Open(BuildSettings.NewsPage);

    // On the other-games screen a link that finds no handler says so there.
    void Open(string url)
    {
        var screen = engine.Find(Names.Cam0)?.GetComponent<c_ui_othergame>();
        if (screen != null) screen.f_open(url);
        else engine.Service<IPlatform>()?.OpenUrl(url);
    }

    public void f_press_show() => engine.LoadScene(Scene);
}
