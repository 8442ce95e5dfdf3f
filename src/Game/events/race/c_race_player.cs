/*
 * Passes a player's presses to their athlete and, after the race, steps through the ranking
 * windows. The controller calls f_ready before each start, which binds the athlete, and f_stop
 * when the runner crosses the line or the computer has stopped first. The athlete decides whether
 * the race phase allows a tap. Once the controller is in End, f_touch leads from the family
 * ranking to the world ranking and then the next-event button, with in_n as the wait between
 * steps.
 */
using System.Globalization;
using System.Numerics;

namespace Vantics.Game;

/// <summary>A player's half of the 100m screen: dash buttons, info line, rank windows, the next-event button.</summary>
public abstract class c_race_player : c_event_player
{
    protected c_race_man cm;
    protected IRace c;
    /// <summary>
    /// Looked up on the first touch after the end and then kept; the controller adds the component
    /// in its Start.
    /// </summary>
    Vantics.Game.Replay.PhotoFinish _photo;

    public c_race_man Athlete => cm;
    protected override string NextPhase => Phases.Panel.Next;
    protected override bool HasAction => false;
    /// <summary>The panel's Phase from which the after-event windows start.</summary>
    protected virtual string StartPhase => Phases.Panel.Ready;

    public override void Start()
    {
        base.Start();
        c = engine.Find(Names.PointCam)?.GetComponent<IRace>();
    }

    /// <summary>
    /// Until this has run cm is null and presses do nothing. Clearing the speed keeps a runner from
    /// carrying a false start's pace into the restart.
    /// </summary>
    public void f_ready()
    {
        cm = g_man?.GetComponent<c_race_man>();
        if (cm != null) cm.fl_speed = 0;
    }

    public void f_stop()
    {
        if (cm == null) return;
        cm.phase = Phases.Man.Stop;
        // The runner coasts out by this much a frame once in_pow is used up: 0.2 lasts about 50
        // frames.
        cm.fl_dece = 0.004f;
    }

    public void f_press_dash() { if (cm != null) cm.f_press_dash(gameObject); }

    protected override bool AssistRuns => true;
    protected override void AssistTap() => f_press_dash();
    public void f_press_act() { if (cm != null) cm.f_press_act(); }

    protected override void TestKeys(string typed)
    {
        if (c == null) return;
        if (typed == in_p.ToString(CultureInfo.InvariantCulture))
        {
            engine.log.Log(typed);
            c.Records[0] = 900.01f; c.Records[1] = 901.01f;
            f_check_rank(RankList.Family);
        }
        else if (typed == "." || typed == "/") f_press_dash();
        else if (typed == "z") f_press_act();
    }

    protected override void f_touch(Vector2 v)
    {
        if (!Mine(v) || cm == null || c == null || c.RacePhase != Phases.Event.End) return;
        // The photo finish comes first; the key that put it away must be let go before the windows step.
        if ((_photo ??= engine.Find(Names.PointCam)?.GetComponent<Vantics.Game.Replay.PhotoFinish>())?.Blocks == true) return;
        switch (phase)
        {
            // StartPhase is a virtual property, not a constant, so it needs a when clause.
            case var p when p == StartPhase:
                f_check_rank(RankList.Family);
                phase = Phases.Panel.CheckRankFamily;
                in_n = c_func?.in_term ?? 10;
                break;
            case Phases.Panel.CheckRankFamily:
                if (in_n != 0) break;
                f_check_rank(RankList.World);
                phase = Phases.Panel.CheckRankWorld;
                in_n = c_func?.in_term ?? 10;
                break;
            case Phases.Panel.CheckRankWorld:
                if (in_n != 0) break;
                g_rank?.SetActive(false);
                g_noranking?.SetActive(false);
                g_next?.SetActive(true);
                in_n = c_func?.in_term ?? 10;
                break;
        }
    }

    /// <summary>
    /// False during the run and after the end, when f_touch opens the windows itself.
    /// </summary>
    protected override bool MayShowRank(string type) => c != null && c.RacePhase != Phases.Event.Run && c.RacePhase != Phases.Event.End;
}

/// <summary>A player's half of the 100m screen.</summary>
public sealed class c_game0_player : c_race_player { }
