using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game.Scenes;

/// <summary>
/// The end of a match: the two athletes on a winners' stage in front of a cheering stand, confetti
/// in the air, each player's results panel at the side (player 0 left, player 1 right) and the way
/// back to the menu under the stage.
/// </summary>
public static class ResultScene
{
    /// <summary>The players' colours, as on the race's position strip: yellow for player 0, blue for player 1.</summary>
    public static readonly Color[] PlayerColors = { Color.Hex(0xFFC83D), Color.Hex(0x56CCF2) };
    /// <summary>Where the athletes stand on the stage, either side of the cup.</summary>
    public static readonly Vector3[] Spots = { new(-0.9f, StageTop, 0), new(0.9f, StageTop, 0) };
    const float StageTop = 0.45f;
    static readonly Vector3 CamPos = new(0, 1.95f, -6.1f), CamLook = new(0, 1.45f, 0.4f);

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static void Build(GameEngine e)
    {
        e.ui.scope = ActionScope.Result;
        var cam0 = Camera(e, Names.Cam0, SetKit.Sky);
        cam0.transform.localPosition = CamPos;
        cam0.transform.LookAt(CamLook);
        var cam = cam0.GetComponent<Vantics.Engine.Camera>();
        cam.fieldOfView = 40;
        cam0.AddComponent<c_text>();

        Stage(e);
        for (int p = 0; p < 2; p++)
        {
            var point = e.CreateObject(Names.StartPoint(p));
            point.transform.localPosition = Spots[p];
            point.transform.localRotation = Facing(Spots[p]);
        }

        var holder = e.CreateObject("g_result");
        holder.AddComponent<c_function>();
        var result = holder.AddComponent<c_result>();

        var canvas = e.CreateUi("Canvas");
        canvas.rect.Fill();
        for (int p = 0; p < 2; p++) ResultPanel(e, canvas, p, result);
        result.g_2pback = Cover(e, canvas);

        PanelKit.SoundSources(e);
    }

    /// <summary>The athletes are built facing +x: each is turned toward the camera from where it stands.</summary>
    static Quaternion Facing(Vector3 at)
    {
        var to = CamPos - at;
        to.Y = 0;
        // The model's front is +x: a yaw that takes +x onto the direction to the camera.
        float yaw = MathF.Atan2(-to.Z, to.X) * 180 / MathF.PI;
        return MathX.Euler(0, yaw, 0);
    }

    // ───────────────────────────── the panels ─────────────────────────────

    // The panels stand high enough to leave room under them for each player's best figures of the match.
    const float PanelW = 372, PanelH = 450, PanelY = 99, RowW = 340, RowH = 54, RowGap = 62, RowTop = 67;
    /// <summary>The best figures' box: its top under the panel, a title line and up to four rows of two cells.</summary>
    public const int BestRows = 4;
    const float BestGap = 8, BestTitleH = 30, BestRowH = 48, BestPad = 8;

    static void ResultPanel(GameEngine e, GameObject canvas, int p, c_result result)
    {
        // The panel object spans the screen, so its parts can sit at the side and its button in the middle at any window shape.
        var g = Node(e, Names.Panel(p), canvas);
        g.rect.Fill();
        float side = p == 0 ? 0 : 1, cx = p == 0 ? 24 + PanelW / 2 : -24 - PanelW / 2, top = PanelY + PanelH / 2;
        GameObject At(string name, GameObject parent, float x, float y, float w, float h) => Box(e, name, parent, cx + x, y, w, h, side, 0.5f);

        Picture(At("im_panel", g, 0, PanelY, PanelW, PanelH), e, null, Color.Hex(0x101830, 0.86f), 24);
        var colour = PlayerColors[p];
        Picture(At("im_band", g, 0, top - 3, PanelW - 40, 6), e, null, colour, 3).raycastTarget = false;

        var tt = At("te_title", g, 0, top - 44, PanelW - 30, 60).AddComponent<Text>();
        tt.fontSize = 44; tt.color = Accent; tt.outline = 4;
        var wt = At("te_player", g, 0, top - 94, PanelW - 30, 32).AddComponent<Text>();
        wt.fontSize = 24; wt.color = colour; wt.outline = 2;
        // The same name the rows give the winner of an event, so a player finds the rows they won.
        wt.text = N(p) + "Player";
        Picture(At("im_divider", g, 0, top - 118, PanelW - 60, 2), e, null, new Color(1, 1, 1, 0.25f)).raycastTarget = false;

        for (int j = 0; j < 5; j++)
        {
            float y = PanelY + RowTop - j * RowGap;
            // The slot is there from the start; the row's text grows into it from the left.
            var slot = At("im_row" + N(j), g, 0, y, RowW, RowH);
            Picture(slot, e, null, new Color(1, 1, 1, 0.09f), 14).raycastTarget = false;
            var badge = Box(e, "im_rownum" + N(j), slot, 26, 0, 34, 34, 0f, 0.5f);
            Picture(badge, e, null, colour, 17).raycastTarget = false;
            Label(e, "te_rownum", badge, N(j + 1), 20, Ink);

            var row = e.CreateUi("te_result" + N(j), g);
            row.rect.Anchor(side, 0.5f).Size(RowW - 64, RowH - 8).Pivot(0, 0.5f).Pos(cx - RowW / 2 + 52, y);
            row.transform.localScale = new Vector3(0, 1, 1);
            var rt = row.AddComponent<Text>();
            rt.fontSize = 25; rt.outline = 2; rt.alignment = TextAnchor.MiddleLeft; rt.color = Color.White;
        }

        BestBox(e, g, side, cx);

        // Under the stage in the middle of the screen; player 1's goes when the screen starts.
        Button(e, "bu_menu", g, 0, 50, 340, 68, "", ButtonGreen, InputAction.Confirm, result.f_press_menu, 0.5f, 0f, 32).nav = NavMode.Default;
    }

    /// <summary>The box height that shows a title and this many rows of figures.</summary>
    public static float BestHeight(int rows) => BestTitleH + rows * BestRowH + BestPad;

    /// <summary>
    /// Under the panel: the player's best figures of the match, a grid of two cells a row, each a small
    /// label over its figure. Hidden until the results fill it; it shrinks to the rows they fill.
    /// </summary>
    static void BestBox(GameEngine e, GameObject g, float side, float cx)
    {
        var box = Box(e, "g_best", g, cx, PanelY - PanelH / 2 - BestGap, PanelW, BestHeight(BestRows), side, 0.5f);
        box.rect.Pivot(0.5f, 1);
        Picture(box, e, null, Color.Hex(0x101830, 0.86f), 18).raycastTarget = false;
        var title = Box(e, "te_best_title", box, 0, -BestTitleH / 2 - 2, PanelW - 30, BestTitleH - 4, 0.5f, 1f).AddComponent<Text>();
        title.fontSize = 21; title.color = Accent; title.outline = 2;
        float cell = (PanelW - 24) / 2;
        for (int r = 0; r < BestRows; r++)
            for (int c = 0; c < 2; c++)
            {
                float x = (c == 0 ? -1 : 1) * cell / 2, y = -BestTitleH - r * BestRowH;
                var label = Box(e, BestLabel(r, c), box, x, y - 11, cell - 8, 22, 0.5f, 1f).AddComponent<Text>();
                label.fontSize = 17; label.color = PanelKit.FigureLabelColor;
                var value = Box(e, BestValue(r, c), box, x, y - 35, cell - 8, 26, 0.5f, 1f).AddComponent<Text>();
                value.fontSize = 24; value.color = Color.White; value.outline = 2;
            }
        box.SetActive(false);
    }

    public static string BestLabel(int row, int cell) => "te_best_label" + N(row) + N(cell);
    public static string BestValue(int row, int cell) => "te_best_value" + N(row) + N(cell);

    /// <summary>In a one-player match player 1's panel is covered by the festival's emblem and its six nations.</summary>
    static GameObject Cover(GameEngine e, GameObject canvas)
    {
        // Where player 1's panel shows its rows.
        var cover = Box(e, "g_2pback", canvas, -24 - PanelW / 2, PanelY, PanelW, PanelH, 1f, 0.5f);
        Picture(cover, e, null, Color.Hex(0x1E2A4A), 24);
        Picture(Box(e, "im_band", cover, 0, -3, PanelW - 40, 6, 0.5f, 1f), e, null, Accent, 3).raycastTarget = false;
        var logo = Box(e, "te_2pback", cover, 0, 120, PanelW - 30, 80);
        var lt = logo.AddComponent<Text>(); lt.text = "VANTICS"; lt.fontSize = 58; lt.color = Accent; lt.outline = 5;
        for (int c = 0; c < 6; c++)
        {
            float x = -110 + (c % 3) * 110, y = -10 - (c / 3) * 90;
            var flag = Box(e, "im_flag" + N(c), cover, x, y, 96, 64);
            var img = Picture(flag, e, AssetPaths.CountryFlag + N(c));
            img.preserveAspect = true;
            img.raycastTarget = false;
        }
        cover.SetActive(false);
        return cover;
    }

    // ───────────────────────────── the stage ─────────────────────────────

    static MeshRenderer Part(GameObject p, string name, MeshKind kind, Vector3 pos, Vector3 scale, Color c, string tex = null, Vector3 euler = default) =>
        AthleteAssets.Part(p, name, kind, pos, scale, c, tex, euler);

    static void Stage(GameEngine e)
    {
        var set = e.CreateObject("stage");
        Part(set, "grass", MeshKind.Plane, V(0, -0.02f, 20), V(140, 1, 90), Color.White, "texture/stadium/grass");
        // A stretch of the track behind the stage, lanes running across the view.
        for (int k = -1; k <= 1; k++)
            Part(set, "track", MeshKind.Plane, V(k * 20, 0, 7.5f), V(20, 1, 12.5f), Color.White, "texture/stadium/track");

        // The stand behind the track: advertising boards, a wall and the cheering crowd rising away.
        Part(set, "boards_back", MeshKind.Cube, V(0, 0.5f, 14.3f), V(62, 1.0f, 0.12f), Color.Hex(0x22304A));
        for (int k = 0; k < 12; k++)
            Part(set, "board", MeshKind.Quad, V(-30 + (k + 0.5f) * 5, 0.52f, 14.22f), V(4.75f, 0.92f, 1), Color.White, "texture/stadium/ad" + N(k % 3));
        Part(set, "front_wall", MeshKind.Cube, V(0, 0.85f, 14.8f), V(62, 1.7f, 0.5f), Color.Hex(0xE3E8EF));
        var a = V(0, 1.7f, 15f); var b = V(0, 11.5f, 29f);
        float slope = MathF.Atan2(b.Z - a.Z, b.Y - a.Y) * 180 / MathF.PI;
        float len = Vector3.Distance(a, b);
        var mid = (a + b) / 2;
        Part(set, Names.Crowd, MeshKind.Quad, V(0, mid.Y, mid.Z), V(60, len, 1), Color.White, AssetPaths.Crowd2, V(slope, 0, 0));
        Part(set, "back_wall", MeshKind.Cube, V(0, 6.8f, 29.7f), V(62, 13.6f, 1), Color.Hex(0xD3DAE4));
        Part(set, "fascia", MeshKind.Cube, V(0, 14.5f, 15f), V(64, 1.3f, 0.5f), Color.Hex(0xE84A3C));
        Part(set, "roof", MeshKind.Cube, V(0, 14.2f, 22.5f), V(64, 0.5f, 15f), Color.Hex(0xF4F6FA), euler: V(-5, 0, 0));

        // The winners' stage: a blue deck with a gold trim and a red carpet up to it.
        Part(set, "deck", MeshKind.Cube, V(0, StageTop / 2, 0.2f), V(3.6f, StageTop, 1.8f), Color.Hex(0x2F5BD3));
        Part(set, "deck_trim", MeshKind.Cube, V(0, StageTop - 0.03f, 0.2f), V(3.64f, 0.06f, 1.84f), Color.Hex(0xFFC83D));
        // The six nations' flags along the front of the deck.
        for (int k = 0; k < Art.Art.CountryCount; k++)
            Part(set, "deck_flag", MeshKind.Quad, V(-1.45f + k * 0.58f, StageTop / 2 - 0.02f, -0.705f), V(0.42f, 0.28f, 1), Color.White, AssetPaths.CountryFlag + N(k));
        Part(set, "carpet", MeshKind.Plane, V(0, 0.005f, -2.2f), V(1.3f, 1, 3.0f), Color.Hex(0xC8323C));
        Part(set, "carpet_top", MeshKind.Cube, V(0, StageTop + 0.005f, 0.2f), V(3.3f, 0.01f, 1.5f), Color.Hex(0xC8323C));
        Cup(set, V(0, StageTop, 0.65f));
        Arch(set);
        Confetti(e);
    }

    /// <summary>The cup between the two athletes: a plinth, a stem and a golden bowl with handles.</summary>
    static void Cup(GameObject set, Vector3 at)
    {
        var gold = Color.Hex(0xFFC83D);
        Part(set, "cup_plinth", MeshKind.Cube, at + V(0, 0.35f, 0), V(0.36f, 0.7f, 0.36f), Color.Hex(0xF4F6FA));
        Part(set, "cup_plinth_band", MeshKind.Cube, at + V(0, 0.5f, 0), V(0.37f, 0.07f, 0.37f), Color.Hex(0x2F5BD3));
        Part(set, "cup_plinth_top", MeshKind.Cube, at + V(0, 0.72f, 0), V(0.42f, 0.04f, 0.42f), gold);
        Part(set, "cup_foot", MeshKind.Cylinder, at + V(0, 0.77f, 0), V(0.2f, 0.06f, 0.2f), gold);
        Part(set, "cup_stem", MeshKind.Cylinder, at + V(0, 0.86f, 0), V(0.06f, 0.14f, 0.06f), gold);
        Part(set, "cup_bowl", MeshKind.Sphere, at + V(0, 1.02f, 0), V(0.3f, 0.3f, 0.3f), gold);
        Part(set, "cup_rim", MeshKind.Cylinder, at + V(0, 1.13f, 0), V(0.3f, 0.05f, 0.3f), Color.Hex(0xFFE08A));
        foreach (float x in new[] { -0.17f, 0.17f })
            Part(set, "cup_handle", MeshKind.Capsule, at + V(x, 1.03f, 0), V(0.05f, 0.12f, 0.05f), gold, euler: V(0, 0, x < 0 ? -25 : 25));
        Part(set, "cup_star", MeshKind.Sphere, at + V(0, 1.2f, 0), V(0.08f, 0.08f, 0.08f), Color.Hex(0xFFF3C4));
    }

    /// <summary>A festival arch over the stage: two striped posts and a banner in the six countries' colours.</summary>
    static void Arch(GameObject set)
    {
        foreach (float x in new[] { -2.3f, 2.3f })
        {
            Part(set, "arch_post", MeshKind.Cylinder, V(x, 1.6f, 0.9f), V(0.16f, 3.2f, 0.16f), Color.Hex(0xF2F4F7));
            Part(set, "arch_foot", MeshKind.Cube, V(x, 0.12f, 0.9f), V(0.4f, 0.24f, 0.4f), Color.Hex(0x22304A));
            Part(set, "arch_ball", MeshKind.Sphere, V(x, 3.3f, 0.9f), V(0.26f, 0.26f, 0.26f), Color.Hex(0xFFC83D));
        }
        Part(set, "arch_beam", MeshKind.Cube, V(0, 3.05f, 0.9f), V(4.7f, 0.12f, 0.12f), Color.Hex(0xF2F4F7));
        // Bunting: small pennants hanging off the beam in the nations' first colours.
        for (int k = 0; k < 12; k++)
        {
            var (r, g, b) = Art.Art.CountryColors(k % Art.Art.CountryCount)[0];
            float x = -2.05f + k * (4.1f / 11);
            float sag = 0.12f * (1 - MathF.Pow((x / 2.05f), 2));
            Part(set, "pennant", MeshKind.Cone, V(x, 2.85f - sag, 0.86f), V(0.22f, 0.3f, 0.03f), Color.FromBytes(r, g, b), euler: V(180, 0, 0));
        }
    }

    /// <summary>Two confetti cannons at the stage's corners, firing up and in; the paper drifts down over the athletes.</summary>
    static void Confetti(GameEngine e)
    {
        var colours = new[] { Color.Hex(0xFFC83D), Color.Hex(0xEB5757), Color.Hex(0x56CCF2), Color.Hex(0x6FCF97), Color.Hex(0xFFFFFF) };
        int n = 0;
        foreach (float x in new[] { -1.9f, 1.9f })
        {
            for (int k = 0; k < colours.Length; k++)
            {
                var go = e.CreateObject("p_confetti" + N(n++));
                go.transform.localPosition = V(x, StageTop + 0.1f, -0.2f);
                var pe = go.AddComponent<ParticleEmitter>();
                pe.direction = Vector3.Normalize(V(-MathF.Sign(x) * 0.35f, 1, -0.1f));
                pe.speed = 4.4f + 0.25f * k;
                pe.spread = 0.3f;
                pe.gravity = V(0, -1.5f, 0);
                pe.lifetime = 3.4f;
                pe.size = 0.07f;
                pe.rate = 14;
                pe.color = colours[k];
                pe.maxParticles = 64;
                pe.playOnAwake = true;
            }
        }
    }
}
