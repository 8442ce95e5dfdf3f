using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The javelin throw: the long jump's attempts, run-up, take-off zone and needle, but the spear flies
/// off at the release and is measured from the board, one scene unit a metre.
/// </summary>
public sealed class c_game3 : c_game2
{
    protected override bool LogsWinner => false;
    protected override EventFigures.Kind FigureKind => EventFigures.Kind.Throw;

    protected override c_game2_man AddMan(GameObject model) => model.AddComponent<c_game3_man>();

    protected override string FoulKey(int in_failure, bool tookOff) => in_failure switch
    {
        -1 => "foul_far_line",
        c_game2_man.LandedBehind => "foul_behind_line",
        _ => tookOff ? "foul_line" : "foul_no_throw",
    };

    public override void Update()
    {
        base.Update();
        if (c_func == null || !c_func.test) return;
        var typed = engine.input.inputString;
        if (typed == "f") { engine.log.Log("family rank================================="); c_func.f_log_rows(c_func.ranks_family); }
        else if (typed == "w") { engine.log.Log("world rank================================="); c_func.f_log_rows(c_func.ranks); }
    }
}

/// <summary>A player's half of the javelin screen: the long jump's panel with the javelin's rank-window rule.</summary>
public sealed class c_game3_player : c_game2_player
{
    public override void f_tape(float dis)
    {
        if (c_func != null)
        {
            in_rank_family = c_func.f_add_rank(dis, RankList.Family, in_p);
            in_rank_world = c_func.f_add_rank(dis, RankList.World, in_p);
        }
        phase = Phases.Panel.Tape;
        if (in_rank_family > 10 && in_rank_world > 10) c?.f_next(0);
        else f_check_rank(RankList.Family);
    }

    /// <summary>Shows the window of each list the throw entered, the family list first.</summary>
    public override bool f_check_rank(string type)
    {
        if (type == "next") { g_rank?.SetActive(false); c?.f_next(0); return false; }
        if (in_rank_family > 10)
        {
            if (in_rank_world > 10) { g_rank?.SetActive(false); c?.f_next(0); return false; }
            type = RankList.World;
        }
        if (type == RankList.World && in_rank_world > 10) { g_rank?.SetActive(false); c?.f_next(0); return false; }
        f_show_own_rank(type);
        return false;
    }
}
