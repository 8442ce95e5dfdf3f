/*
 * Shows a finished match from the stored settings and then lets the athletes react to it. Start
 * does the reading: it writes a line per event on each panel at zero width, tallies the wins in
 * in_winner, and places and dresses the athletes. Update then widens one row at a time, with
 * player 0's panel setting the pace for both. Once in_result_start passes in_result_max, f_end
 * changes the phase and plays the closing clips and faces from the tally.
 */
using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The end of a match: one row per event on each player's panel (the record, or who won it), revealed
/// one after the other, then the overall winner celebrates on the stage and the loser hangs its head.
/// </summary>
public sealed class c_result : Component
{
    public static readonly Color Winner = new(0, 1, 0, 1);
    public static readonly Color NoWinner = new(0.5f, 0.5f, 0.5f, 1);
    /// <summary>A row grows by this much of its width per frame.</summary>
    public const float Growth = 0.05f;
    const int Rows = 5;

    c_function c_func;
    c_text c_tex;
    GameObject[] g_man = Array.Empty<GameObject>();
    GameObject[] g_mouths = Array.Empty<GameObject>();
    public GameObject g_2pback;
    int entry;
    /// <summary>
    /// The last row shown, itself included: a stored current_event of 2 gives rows 0, 1 and 2.
    /// </summary>
    int in_result_max;
    int in_result_start;
    /// <summary>
    /// Player 0's wins less player 1's: two wins for player 0, one for player 1 and a draw give 1.
    /// It stays 0 in a one-player match.
    /// </summary>
    int in_winner;
    Text[][] te_results = Array.Empty<Text[]>();
    string phase = Phases.Results.Showing;

    public string Phase => phase;
    public int Entry => entry;
    public int WinsAhead => in_winner;
    /// <summary>
    /// The arrays are as long as the number of players, so asking for player 1 in a one-player
    /// match gives null.
    /// </summary>
    public GameObject Man(int p) => p >= 0 && p < g_man.Length ? g_man[p] : null;
    public GameObject Mouth(int p) => p >= 0 && p < g_mouths.Length ? g_mouths[p] : null;

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    string T(string key) => c_tex?.f_text(key) ?? TextTable.NoMatch;

    public override void Start()
    {
        var s = engine.settings;
        entry = s.GetInt(StoredKeys.player);
        // Anything but a two-player match is shown as one player's.
        if (entry != 2) entry = 1;
        if (entry == 1) g_2pback?.SetActive(true);
        c_func = GetComponent<c_function>();
        c_tex = engine.Find(Names.Cam0)?.GetComponent<c_text>();
        g_man = new GameObject[entry];
        g_mouths = new GameObject[entry];
        // The panels hold five rows: a position past them (or before them) cannot be shown.
        in_result_max = Math.Clamp(s.GetInt(StoredKeys.current_event), 0, Rows - 1);
        in_result_start = 0;
        in_winner = 0;
        phase = Phases.Results.Showing;

        te_results = new Text[entry][];
        for (int i = 0; i < entry; i++)
        {
            te_results[i] = new Text[Rows];
            for (int j = 0; j < Rows; j++)
            {
                var t = engine.Find(Names.InPanel(i, "te_result" + N(j)))?.GetComponent<Text>();
                te_results[i][j] = t;
                if (t == null) continue;
                t.text = "";
                // Zero width hides the row although its text is set below; Update brings it out by
                // widening it.
                t.transform.localScale = new Vector3(0, 1, 1);
            }
        }

        for (int k = 0; k <= in_result_max; k++)
        {
            var line = T(EventCatalogue.ByScene(s.GetString(StoredKeys.game(k)))?.titleKey ?? TextTable.NoMatch) + " : ";
            int w = s.GetInt(StoredKeys.winner(k));
            // With one player the row shows the stored record, and the stored winner affects
            // neither the text, the tally nor the colour.
            if (entry == 1) line += AssistMarks.With(s.GetString(StoredKeys.record(k)), AssistMarks.AtPosition(s, k, 0));
            else if (w == -1) line += T("draw");
            else
            {
                line += AssistMarks.With(N(w) + "Player", AssistMarks.AtPosition(s, k, w));
                if (w == 0) in_winner++;
                else if (w == 1) in_winner--;
            }
            for (int i = 0; i < entry; i++)
            {
                var t = te_results[i][k];
                if (t == null) continue;
                t.text = line;
                // A draw is grey on both panels and a win is green only on the winner's own; the
                // loser's row keeps the colour the scene gave it.
                if (entry == 2 && (w == -1 || w == i)) t.color = w == -1 ? NoWinner : Winner;
            }
        }

        for (int i = 0; i < entry; i++)
        {
            f_make_man(i);
            var panel = Names.Panel(i);
            var title = engine.Find(panel + "/te_title")?.GetComponent<Text>();
            if (title != null) title.text = T("result");
            var menu = engine.Find(panel + "/bu_menu")?.GetComponentInChildren<Text>();
            if (menu != null) menu.text = T("main menu");
        }
        for (int i = 0; i < entry; i++) ShowBest(i);
        // Only player 0's panel has the menu button; in a one-player match player 1's sits under the cover.
        engine.Destroy(engine.Find(Names.InPanel(1, "bu_menu")));

        // Only the first one or two numbers are used. Without a c_function, player 0 gets cheer0
        // and player 1 gets cheer1.
        var r = c_func?.f_random_no_overlap(4, Array.Empty<int>()) ?? new[] { 0, 1, 2, 3 };
        for (int i = 0; i < entry; i++) Play(i, "cheer" + N(r[i]));
        c_func?.f_sound_random(0, "music_win", 3);
    }

    /// <summary>Player p's best figures of the match under the panel, as many rows as the match's events gave.</summary>
    void ShowBest(int p)
    {
        // Hidden until filled: reached by its path under the panel.
        var box = engine.Find(Names.Panel(p))?.Find("g_best");
        if (box == null) return;
        var lines = MatchFigures.Lines(MatchFigures.Read(engine.settings, p, engine.log), T);
        int rows = Math.Min(lines.Count, Scenes.ResultScene.BestRows);
        // Runs over all the rows the box can hold, not just the filled ones, so that spare rows
        // are emptied and hidden. The lines are indexed only for shown rows, which keeps r inside
        // the list.
        for (int r = 0; r < Scenes.ResultScene.BestRows; r++)
            for (int c = 0; c < 2; c++)
            {
                bool shown = r < rows;
                Fill(box.Find(Scenes.ResultScene.BestLabel(r, c)), shown, shown ? lines[r][c].label : "");
                Fill(box.Find(Scenes.ResultScene.BestValue(r, c)), shown, shown ? lines[r][c].value : "");
            }
        var title = box.Find("te_best_title")?.GetComponent<Text>();
        if (title != null) title.text = T("fig_best");
        var size = box.rect.sizeDelta;
        box.rect.sizeDelta = new Vector2(size.X, Scenes.ResultScene.BestHeight(rows));
        // With no figures the box stays hidden, title included.
        box.SetActive(rows > 0);
    }

    static void Fill(GameObject go, bool shown, string s)
    {
        if (go == null) return;
        go.SetActive(shown);
        var t = go.GetComponent<Text>();
        if (t != null) t.text = s;
    }

    /// <summary>
    /// Needs p below the number of players, since the array is indexed unchecked; a missing model
    /// or Animation just plays nothing.
    /// </summary>
    void Play(int p, string clip) => g_man[p]?.GetComponent<Animation>()?.Play(clip);

    void f_make_man(int p)
    {
        var point = engine.Find(Names.StartPoint(p));
        // Without a start point the athletes stand 1.2 apart along x, player 0 at the origin and
        // player 1 at 1.2.
        var pos = point?.transform.position ?? new Vector3(p * 1.2f, 0, 0);
        var rot = point?.transform.rotation ?? Quaternion.Identity;
        var model = engine.Instantiate(AssetPaths.Man, pos, rot);
        if (model == null) return;
        g_man[p] = model;
        f_make_man_detail(model, engine.settings.GetInt(StoredKeys.country(p)), p);
        // Must follow the dressing, which supplies the mouth that f_face paints.
        f_face(p, 1);
    }

    /// <summary>
    /// A country outside 0 to 5 is replaced by the player's own number: a stored 9 becomes 1 for
    /// player 1.
    /// </summary>
    void f_make_man_detail(GameObject m, int cc, int p)
    {
        // Dressed as the race dresses a player whose stored country is none of the six.
        if (cc < 0 || cc > 5) cc = Math.Clamp(p, 0, 5);
        g_mouths[p] = AthleteDress.Apply(m, cc);
    }

    /// <summary>
    /// Type 1 is set when the athlete is made, 2 on the loser and 3 on a winner at the end.
    /// </summary>
    void f_face(int p, int type)
    {
        var mr = g_mouths[p]?.GetComponent<MeshRenderer>();
        if (mr != null) mr.texture = AthleteDress.MouthTexture(type);
    }

    public override void Update()
    {
        if (phase != Phases.Results.Showing) return;
        if (in_result_start > in_result_max) { f_end(); return; }
        // Player 0's text is the measure for the row; if it is missing, the row is skipped on both
        // panels.
        var lead = te_results[0][in_result_start];
        if (lead == null) { in_result_start++; return; }
        var sc = lead.transform.localScale;
        // At 0.05 a frame a row takes about 20 frames to reach full width, and one more frame
        // passes before the next row starts.
        if (sc.X >= 1) { in_result_start++; return; }
        var grown = new Vector3(sc.X + Growth, sc.Y, sc.Z);
        for (int i = 0; i < entry; i++)
        {
            var t = te_results[i][in_result_start];
            if (t != null) t.transform.localScale = grown;
        }
    }

    bool f_end()
    {
        // Update returns early once the phase has changed, so the closing clips are started a
        // single time.
        phase = Phases.Results.End;
        // The tally leaves 0 only when there are two players, so player 1's entries exist in both
        // uneven cases.
        if (in_winner < 0)
        {
            Play(1, "win"); f_face(1, 3);
            Play(0, "lose"); f_face(0, 2);
        }
        else if (in_winner > 0)
        {
            Play(0, "win"); f_face(0, 3);
            Play(1, "lose"); f_face(1, 2);
        }
        else
        {
            // Reached by a level two-player match, where both athletes win, and by every
            // one-player match, where player 0 celebrates alone.
            Play(0, "win"); f_face(0, 3);
            if (entry == 2) { Play(1, "win"); f_face(1, 3); }
            c_func?.f_sound_random(0, "s_wow_", 3);
        }
        return false;
    }

    public void f_press_menu() => engine.LoadScene("main");
}
