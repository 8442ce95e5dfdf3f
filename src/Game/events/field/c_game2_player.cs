using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// A player's half of the long-jump screen: run-up and take-off buttons, the two message lines, the
/// distance, the rank windows after a measured attempt that entered both top-10 lists, and next event.
/// </summary>
public class c_game2_player : c_event_player, ITurnPanel
{
    Text te_info2;
    Text _time;
    protected c_game2_man cm;
    protected c_game2 c;

    public c_game2_man Athlete => cm;

    public override void Start()
    {
        base.Start();
        c = engine.Find(Names.PointCam)?.GetComponent<c_game2>();
        te_info2 = gameObject.Find("te_info2")?.GetComponent<Text>();
        _time = gameObject.Find("im_time/te_time")?.GetComponent<Text>();
    }

    public void f_ready()
    {
        cm = g_man?.GetComponent<c_game2_man>();
        if (cm != null) cm.fl_speed = 0;
    }

    public void f_press_dash() { if (cm != null) cm.f_press_dash(gameObject); }

    // The run-up: holding a dash key runs for a player with the assist on.
    protected override bool AssistRuns => true;
    protected override void AssistTap() => f_press_dash();
    public void f_press_act() { if (cm != null) cm.f_press_act(); }
    public void f_up_act() { if (cm != null) cm.f_up_act(); }

    /// <summary>Shows st in colour col on the second line (type 2) or the first.</summary>
    public void f_info(string st, Color col, int type)
    {
        if (type != 2) { f_info(st, col); return; }
        if (te_info2 == null) return;
        te_info2.text = st;
        te_info2.color = col;
    }

    /// <summary>A distance on the second line and the distance box; written without garbage, as the tape rolls every frame.</summary>
    public void f_show_distance(float d, Color col)
    {
        // Formatting the widened value with G7 drops the float's rounding tail: 7.1f is about
        // 7.0999999 as a double and is written as 7.1. Seven digits with sign and exponent fit in
        // 24 characters.
        Span<char> buf = stackalloc char[24];
        if (!((double)d).TryFormat(buf, out int n, "G7", CultureInfo.InvariantCulture)) return;
        if (te_info2 != null) { te_info2.SetChars(buf[..n]); te_info2.color = col; }
        _time?.SetChars(buf[..n]);
    }

    protected override void AfterFade() => Fade(te_info2);

    bool InTurn => c != null && c.Turn == in_p;

    protected override void TestKeys(string typed)
    {
        if (typed == in_p.ToString(CultureInfo.InvariantCulture)) f_check_rank(RankList.Family);
        else if ((typed == "." || typed == "/") && InTurn) f_press_dash();
        var input = engine.input;
        if (InTurn && input.GetButtonDown("Jump")) f_press_act();
        if (InTurn && input.GetButtonUp("Jump")) f_up_act();
    }

    public virtual void f_tape(float dis)
    {
        if (c_func != null)
        {
            in_rank_family = c_func.f_add_rank(dis, RankList.Family, in_p);
            in_rank_world = c_func.f_add_rank(dis, RankList.World, in_p);
        }
        phase = Phases.Panel.Tape;
        if (in_rank_family <= 10 && WorldTookIt) f_check_rank(RankList.Family);
        else c?.f_next(0);
    }

    public override bool f_check_rank(string type)
    {
        if (type == "next" || in_rank_family > 10 || !WorldTookIt)
        {
            g_rank?.SetActive(false);
            g_noranking?.SetActive(false);
            c?.f_next(0);
            return false;
        }
        f_show_own_rank(type);
        // An assisted attempt has no place in the world list: its window says so.
        if (type == RankList.World && in_rank_world > 10) ShowNotRanked(type);
        else g_noranking?.SetActive(false);
        return false;
    }

    /// <summary>The attempt made the world list, or could not be sent there because the assist made it: its family place still shows.</summary>
    bool WorldTookIt => in_rank_world <= 10 || Assisted;

    protected override void f_touch(Vector2 v)
    {
        // StepRankWindows gets the touch first; only if it returns false can a touch in the tape
        // phase reach the athlete.
        if (!Mine(v) || cm == null) return;
        engine.log.Log(PhaseLine());
        if (StepRankWindows()) return;
        switch (phase)
        {
            case Phases.Panel.Tape:
                cm.f_tape_end_2();
                break;
        }
    }

    protected override bool MayShowRank(string type)
    {
        // Before f_ready has set cm, the athlete is looked up on g_man, so a running athlete
        // blocks the window then too.
        var man = cm ?? g_man?.GetComponent<c_game2_man>();
        return c != null && in_p == c.Turn && (g_rank == null || !g_rank.activeSelf) && (man == null || man.fl_speed == 0) && c.phase != Phases.Event.End;
    }
}
