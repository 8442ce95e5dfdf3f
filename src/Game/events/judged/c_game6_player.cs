using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// A player's half of the clay-shooting screen: the left and right fire buttons, the score, and after
/// the end the family window by itself, then the world window and the next-event group by touches.
/// </summary>
public sealed class c_game6_player : c_event_player
{
    /// <summary>A shot that hits nothing costs this much.</summary>
    public const int MissCost = 20;
    /// <summary>How long the red miss figure stays over the shooter, in frames.</summary>
    public const int MissShowFrames = 30;
    /// <summary>The explosion's turn: a quarter turn about x, so its flat parts face up.</summary>
    static readonly Quaternion s_explosion = Quaternion.Normalize(new Quaternion(-0.7f, 0, 0, 0.7f));

    public Transform t_fire;
    public Text te_score;
    c_game6_man cm;
    c_game6 c;
    ClayEffects _fx;
    /// <summary>This shooter's kept shot effects.</summary>
    public ClayEffects Effects => _fx ??= new ClayEffects(engine);

    public c_game6_man Shooter => cm;
    public int Countdown => in_n;

    protected override bool HasAction => false;
    protected override bool CountsDownAlways => true;

    public override void Start()
    {
        base.Start();
        c = engine.Find(Names.PointCam)?.GetComponent<c_game6>();
        te_score = gameObject.Find("im_score/te_score")?.GetComponent<Text>();
        // Enough for a player firing as fast as the keys repeat: each lives well under a second.
        Effects.Prewarm("particle/fire/p_fire", 8);
        Effects.Prewarm("particle/exp_parts/p_exp_parts", 12);
        Effects.Prewarm("particle/exp_circle/p_exp_circle", 8);
        Effects.Prewarm("prefab/props/mte_score", 16);
    }

    public void f_ready()
    {
        cm = g_man?.GetComponent<c_game6_man>();
        t_fire = engine.Find("fire" + in_p.ToString(CultureInfo.InvariantCulture))?.transform;
    }

    public void f_press_fire0() => f_press_fire(0);
    public void f_press_fire1() => f_press_fire(1);

    /// <summary>A shot to the left (0) or the right (1): it hits the first saucer thrown that is a target on that side of this player's range.</summary>
    public void f_press_fire(int n)
    {
        c_func?.f_sound(in_p, "s_fire_power1");
        if (cm == null || c == null) return;
        cm.f_aim(n);
        if (t_fire != null) Effects.Show("particle/fire/p_fire", t_fire.position, t_fire.rotation);
        engine.Find(Names.Cam(in_p == 1 ? 1 : 0))?.GetComponent<c_cam>()?.f_shake(1.5f, 2, 1);
        var list = c.g_saucers[in_p];
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go == null || go.isDestroyed) continue;
            var s = go.GetComponent<c_game6_saucer>();
            if (s == null || !s.bo_target || s.in_p != in_p || s.in_rl != n) continue;
            c.Figures.Shot(in_p, hit: true);
            f_show_score(go, s);
            return;
        }
        c.Figures.Shot(in_p, hit: false);
        f_gain_score(-MissCost);
    }

    /// <summary>A hit: the saucer bursts (or, the metal one, rings and flies on) and its value is scored, half after it has left a zone once.</summary>
    public void f_show_score(GameObject a, c_game6_saucer cgs)
    {
        var at = a.transform.position;
        Effects.Show("particle/exp_parts/p_exp_parts", at, s_explosion);
        Effects.Show("particle/exp_circle/p_exp_circle", at, s_explosion);
        var tm = Effects.Show("prefab/props/mte_score", at, Quaternion.Identity)?.Label;
        // The saucer's running value goes on as it was: a second hit on the metal saucer is worth half its value again, not a half of a half.
        int points = cgs.bo_bonus ? (int)(cgs.in_score * 0.5f) : cgs.in_score;
        if (tm != null)
        {
            if (cgs.bo_bonus) tm.color = new Color(1, 0, 0, 1);
            tm.text = ClayEffects.Figure(points);
        }
        f_gain_score(points);
        if (cgs.bo_breakable)
        {
            cgs.Remove();
            c_func?.f_sound(in_p, "s_broken");
        }
        else c_func?.f_sound(in_p, "hit_metal");
    }

    public void f_gain_score(int pnt)
    {
        if (c == null) return;
        int s = c.in_scores[in_p] + pnt;
        if (s < 0) s = 0;
        c.in_scores[in_p] = s;
        if (te_score != null)
        {
            Span<char> digits = stackalloc char[12];
            s.TryFormat(digits, out int len, default, CultureInfo.InvariantCulture);
            te_score.SetChars(digits[..len]);
        }
        if (pnt >= 0 || cm == null) return;
        float u = c_func?.f_random_float(-19, 20, 2) ?? 0;
        float v = c_func?.f_random_float(-19, 20, 2) ?? 0;
        var p = cm.transform.position;
        var label = Effects.Show("prefab/props/mte_score", new Vector3(p.X + u, p.Y + 2.6f + v, p.Z), Quaternion.Identity);
        if (label == null) return;
        label.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
        label.in_destroy = MissShowFrames;
        var tm = label.Label;
        if (tm != null)
        {
            // The labels keep a readable size on screen whatever their scale; the figure is made small by hand.
            tm.characterSize = ClayRange.MissSize;
            tm.color = new Color(1, 0, 0, 1);
            tm.text = ClayEffects.Figure(pnt);
        }
    }

    /// <summary>The final score goes into both lists; the family window shows by itself.</summary>
    public void f_tape(int dis)
    {
        if (c_func != null)
        {
            in_rank_family = c_func.f_add_rank(dis, RankList.Family, in_p);
            in_rank_world = c_func.f_add_rank(dis, RankList.World, in_p);
        }
        f_check_rank(RankList.Family);
        // The window came by itself: the next step waits as long as any other, so a held key does not skip it.
        in_n = c_func?.in_term ?? 10;
    }

    public override bool f_check_rank(string type)
    {
        g_noranking?.SetActive(false);
        int rank = type == RankList.World ? in_rank_world : in_rank_family;
        f_show_rank_end(type, rank);
        phase = Phases.Panel.CheckRankPrefix + type;
        if (rank <= 10) g_man?.GetComponent<Animation>()?.Play("win");
        return false;
    }

    protected override void f_show_rank_end(string type, int blink)
    {
        base.f_show_rank_end(type, blink);
        if (blink > 10) g_noranking?.SetActive(true);
    }

    public void f_next()
    {
        g_noranking?.SetActive(false);
        g_rank?.SetActive(false);
        g_next?.SetActive(true);
    }

    protected override void f_touch(Vector2 v)
    {
        if (!Mine(v) || cm == null) return;
        engine.log.Log(PhaseLine());
        StepRankWindows();
    }

    protected override void AfterRankWindows() => f_next();

    static readonly string[] s_players = { "0", "1" };

    /// <summary>Both players shoot at once, so the touch log line says whose it is.</summary>
    protected override string PhaseLinePrefix => s_players[in_p == 1 ? 1 : 0];

    protected override void TestKeys(string typed)
    {
        if (c == null || in_p != c.in_turn) return;
        if (typed == ".") f_press_fire(0);
        else if (typed == "/") f_press_fire(1);
        else if (typed == "r" && cm != null) engine.log.Log(cm.transform.eulerAngles.X.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>During the event only player 0 opens windows; after the end the rankings' own windows take over.</summary>
    protected override bool MayShowRank(string type) =>
        c != null && in_p == c.in_turn && c.phase != Phases.Event.End && c.phase != Phases.Event.Tape && !phase.StartsWith(Phases.Panel.CheckRank, StringComparison.Ordinal);
}
