using Vantics.Engine;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game.Scenes;

/// <summary>The other-games screen: six app tiles, the rating and news buttons, back to the menu.</summary>
public static class OtherGameScene
{
    public static void Build(GameEngine e)
    {
        var cam0 = Camera(e, "cam0", Color.Hex(0x233056));
        cam0.AddComponent<c_text>();
        var screen = cam0.AddComponent<c_ui_othergame>();
        var canvas = Canvas(e, new Color(0.55f, 0.6f, 0.8f, 1));

        var title = Box(e, "title", canvas, 0, -60, 1000, 60, 0.5f, 1f);
        var tt = title.AddComponent<Text>(); tt.fontSize = 40; tt.outline = 4; tt.color = Accent;

        Action[] handlers = { screen.f_press_amber, screen.f_press_cobalt, screen.f_press_zenith, screen.f_press_saffron, screen.f_press_meadow, screen.f_press_quill };
        for (int i = 0; i < 6; i++)
        {
            var app = BuildSettings.OtherApps[i];
            float x = -380 + (i % 3) * 380, y = 130 - (i / 3) * 250;
            var tile = Box(e, "bu_app" + i, canvas, x, y, 330, 220);
            Picture(tile, e, null, PanelDark, 24);
            var b = tile.AddComponent<Button>().Keys((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Key.D1 + i);
            b.onClick.Add(handlers[i]);
            var icon = Box(e, "im_app" + i, tile, 0, 22, 150, 150);
            Picture(icon, e, "texture/app/" + i);
            var name = Box(e, app.TitleObject, tile, 0, -84, 310, 40);
            var nt = name.AddComponent<Text>(); nt.fontSize = 26; nt.outline = 2;
        }

        var general = e.CreateObject("g_general").AddComponent<c_ui_othergame_button>();
        Button(e, "bu_gamerating", canvas, -170, 60, 300, 60, "", ButtonGreen, "G", new[] { Key.G }, general.f_press_gamerating, 0.5f, 0f, 26);
        Button(e, "bu_othergame", canvas, 170, 60, 300, 60, "", ButtonBlue, "N", new[] { Key.N }, general.f_press_othergame, 0.5f, 0f, 26);
        Button(e, "bu_back", canvas, 40, -60, 110, 56, "◀", ButtonGrey, "Esc", Array.Empty<Key>(), () => e.LoadScene("main"), 0f, 1f, 30).gameObject.rect.Pivot(0, 0.5f);
    }
}

/// <summary>
/// A plain stand-in for a scene that is not built yet: its title, what the playlist holds, and the way
/// back to the menu.
/// </summary>
public static class StandInScene
{
    public static Action<GameEngine> For(string sceneName, string titleKey) => e =>
    {
        var cam0 = Camera(e, "cam0", Color.Hex(0x2A3B66));
        cam0.AddComponent<c_text>();
        cam0.AddComponent<c_standin>().titleKey = titleKey;
        var canvas = Canvas(e, new Color(0.6f, 0.65f, 0.85f, 1));
        var title = Box(e, "te_title", canvas, 0, 120, 1000, 80);
        var tt = title.AddComponent<Text>(); tt.fontSize = 54; tt.outline = 4;
        var list = Box(e, "te_playlist", canvas, 0, -40, 1000, 220);
        var lt = list.AddComponent<Text>(); lt.fontSize = 30; lt.outline = 3; lt.color = Accent;
        Button(e, "bu_back", canvas, 40, -60, 110, 56, "◀", ButtonGrey, "Esc", Array.Empty<Key>(), () => e.LoadScene("main"), 0f, 1f, 30).gameObject.rect.Pivot(0, 0.5f);
    };
}

/// <summary>A stand-in screen: its title, the stored playlist, and back (key or secondary button) to the menu.</summary>
public sealed class c_standin : Component
{
    public string titleKey;

    public override void Start()
    {
        var table = GetComponent<c_text>();
        var title = engine.Find("te_title")?.GetComponent<Text>();
        if (title != null) title.text = table.f_text(titleKey);
        var names = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var g = engine.settings.GetString(StoredKeys.game(i));
            if (g.Length > 0) names.Add((i + 1) + ". " + table.f_text("te_" + g));
        }
        var list = engine.Find("te_playlist")?.GetComponent<Text>();
        if (list != null) list.text = string.Join("\n", names);
    }

    public override void Update()
    {
        var input = engine.input;
        if (input.GetKeyDown(Key.Escape) || input.GetMouseButtonDown(1)) engine.LoadScene("main");
    }
}
