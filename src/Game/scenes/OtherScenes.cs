/*
 * Builds the other-games screen: a grid of app tiles, two buttons below it, a way back to the menu
 * and a hidden notice. The tiles call methods of c_ui_othergame, which sits on the camera object
 * and so is created before them; the lower two buttons call c_ui_othergame_button on an object of
 * its own.
 */
using Vantics.Engine;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game.Scenes;

/// <summary>The other-games screen: six app tiles, the rating and news buttons, back to the menu.</summary>
public static class OtherGameScene
{
    public static void Build(GameEngine e)
    {
        e.ui.scope = ActionScope.Other;
        var cam0 = Camera(e, Names.Cam0, Color.Hex(0x233056));
        cam0.AddComponent<c_text>();
        var screen = cam0.AddComponent<c_ui_othergame>();
        var canvas = Canvas(e, new Color(0.55f, 0.6f, 0.8f, 1));

        var title = Box(e, "title", canvas, 0, -60, 1000, 60, 0.5f, 1f);
        var tt = title.AddComponent<Text>(); tt.fontSize = 40; tt.outline = 4; tt.color = Accent;

        // Handler i belongs to OtherApps[i], and the tile's picture and pick action use the same
        // index. Reordering the apps without this list would open the wrong one.
        Action[] handlers = { screen.f_press_amber, screen.f_press_cobalt, screen.f_press_zenith, screen.f_press_saffron, screen.f_press_meadow, screen.f_press_quill };
        for (int i = 0; i < 6; i++)
        {
            var app = BuildSettings.OtherApps[i];
            // Three tiles a row: the remainder gives the column, the whole-number quotient the
            // row. Tile 4 has column 1 and row 1, so it stands at (0, -120).
            float x = -380 + (i % 3) * 380, y = 130 - (i / 3) * 250;
            var tile = Box(e, "bu_app" + i, canvas, x, y, 330, 220);
            Picture(tile, e, null, PanelDark, 24);
            var b = tile.AddComponent<Button>().On(ActionTable.Nth(InputAction.Pick0, i));
            if (i == 0) b.nav = NavMode.Default;
            b.onClick.Add(handlers[i]);
            var icon = Box(e, "im_app" + i, tile, 0, 22, 150, 150);
            Picture(icon, e, "texture/app/" + i);
            var name = Box(e, app.TitleObject, tile, 0, -84, 310, 40);
            var nt = name.AddComponent<Text>(); nt.fontSize = 26; nt.outline = 2;
        }

        var general = e.CreateObject("g_general").AddComponent<c_ui_othergame_button>();
        Button(e, "bu_gamerating", canvas, -170, 60, 300, 60, "", ButtonGreen, InputAction.Rating, general.f_press_gamerating, 0.5f, 0f, 26);
        Button(e, "bu_othergame", canvas, 170, 60, 300, 60, "", ButtonBlue, InputAction.News, general.f_press_othergame, 0.5f, 0f, 26);
        // The screen reads the back key itself; the button shows it.
        Button(e, "bu_back", canvas, 40, -60, 110, 56, "◀", ButtonGrey, InputAction.Back, () => e.LoadScene("main"), 0f, 1f, 30, labelOnly: true).gameObject.rect.Pivot(0, 0.5f);

        // Over the title line, where nothing else is covered.
        var notice = Box(e, "g_notice", canvas, 0, -60, 860, 56, 0.5f, 1f);
        Picture(notice, e, null, Color.Hex(0xEB5757), 16).raycastTarget = false;
        Label(e, "te_notice", notice, "", 26, Color.White, TextAnchor.MiddleCenter, 2);
        notice.SetActive(false);
        // The notice starts hidden; the screen component gets the reference so it can show it.
        screen.g_notice = notice;
    }
}

