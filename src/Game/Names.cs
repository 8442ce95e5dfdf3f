using System.Globalization;

namespace Vantics.Game;

/// <summary>
/// The names of scene objects that builders make and components look up, each spelled once. Indexed
/// names ("g_0", "cam1", "point_cam0") come from small tables so that looking one up makes no string.
/// </summary>
public static class Names
{
    /// <summary>The intro camera; an event scene's controller, services and ranking store sit on it.</summary>
    public const string PointCam = "point_cam";
    /// <summary>Where the intro camera rests once the intro is over.</summary>
    public const string PointCamStart = "point_cam_start";
    /// <summary>Where a field event's first camera mount goes while the tape runs out.</summary>
    public const string PointCamTape = "point_cam_tape";
    /// <summary>Camera mounts, one per player: "point_cam" and the index.</summary>
    public const string PointCam0 = PointCam + "0";
    public const string PointCam1 = PointCam + "1";
    /// <summary>The end camera rig's inner mount, below the rig.</summary>
    public const string CamRigChild = "point_cam_rotate_rotate/point_cam_rotate_child";

    /// <summary>The players' cameras; the text table sits on "cam0".</summary>
    public const string Cam0 = "cam0";
    public const string Cam1 = "cam1";

    /// <summary>Start points: "point_player" and the athlete index.</summary>
    public const string PointPlayer = "point_player";
    public const string PointPlayerStart = "point_player_start";
    public const string PointPlayerTower = "point_player_tower";
    /// <summary>The crowd picture the crowd effect drives.</summary>
    public const string Crowd = "crowd";
    /// <summary>The 3D name labels over the athletes: "mte_player" and the index (and alone, the turn label).</summary>
    public const string PlayerLabel = "mte_player";
    /// <summary>The field events' take-off board.</summary>
    public const string Goal = "g_goal";

    /// <summary>The players' panels: "g_" and the player index.</summary>
    public const string PanelPrefix = "g_";
    public const string Panel0 = PanelPrefix + "0";
    public const string Panel1 = PanelPrefix + "1";

    // Below a panel.
    public const string Info = "te_info";
    public const string RankWindow = "im_rank";
    public const string Next = "g_next";
    public const string NextButton = "bu_next";
    public const string Outcome = "g_outcome";
    /// <summary>The figures' plate under the outcome, and each line's label and value.</summary>
    public const string Figures = "g_figures";
    public static string FigureLabel(int k) => "te_fig_label" + k.ToString(CultureInfo.InvariantCulture);
    public static string FigureValue(int k) => "te_fig_value" + k.ToString(CultureInfo.InvariantCulture);
    public const string NoRanking = "g_noranking";
    public const string Buttons = "g_buttons";
    public const string Act = "bu_act";
    public const string Dash0 = "bu_dash0";
    public const string Dash1 = "bu_dash1";
    public const string ShowPlayer = "g_showplayer";
    public const string PositionMark = "im_pos";
    public const string Clock = "im_time/te_time";
    public const string Score = "im_score/te_score";
    public const string Bang = "im_bang";
    public const string Record = "g_record";
    public const string FamilyRecord = "g_record/im_family_record";
    public const string WorldRecord = "g_record/im_world_record";

    static readonly string[] s_panels = { Panel0, Panel1, PanelPrefix + "2" };
    static readonly string[] s_cams = { Cam0, Cam1, "cam2" };
    static readonly string[] s_mounts = { PointCam0, PointCam1, PointCam + "2" };
    static readonly string[] s_points = { PointPlayer + "0", PointPlayer + "1", PointPlayer + "2" };

    static string Of(string[] table, string prefix, int i) =>
        i >= 0 && i < table.Length ? table[i] : prefix + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Player p's panel, "g_" and p.</summary>
    public static string Panel(int p) => Of(s_panels, PanelPrefix, p);
    /// <summary>Player p's camera, "cam" and p.</summary>
    public static string Cam(int p) => Of(s_cams, "cam", p);
    /// <summary>Player p's camera mount, "point_cam" and p.</summary>
    public static string Mount(int p) => Of(s_mounts, PointCam, p);
    /// <summary>Athlete k's start point, "point_player" and k.</summary>
    public static string StartPoint(int k) => Of(s_points, PointPlayer, k);
    /// <summary>A path below player p's panel ("g_0/im_time/te_time").</summary>
    public static string InPanel(int p, string path) => Panel(p) + "/" + path;
}

/// <summary>Asset paths that more than one builder or component loads, each spelled once.</summary>
public static class AssetPaths
{
    /// <summary>The athlete model every event and the results screen make.</summary>
    public const string Man = "prefab/man/man";
    /// <summary>The flight body of a jump, a throw or a dive.</summary>
    public const string Jumper = "prefab/props/g_jumper";
    /// <summary>A country's flag: the prefix and the country number.</summary>
    public const string CountryFlag = "texture/country/";
    /// <summary>An athlete's textures: the prefix, the country number and the part.</summary>
    public const string ManTexture = "texture/man/man";
    public const string MenuBackground = "texture/ui/menu_bg";
    public const string Heart = "texture/ui/heart";
    /// <summary>The crowd's two pictures, quiet and cheering by turns.</summary>
    public const string Crowd1 = "texture/background/crowd1";
    public const string Crowd2 = "texture/background/crowd2";
}
