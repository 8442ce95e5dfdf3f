using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The freestyle swim: the race start, then a dive on the first tap, two lengths with breathing, the turn
/// at the far wall and the touch at the start wall, against a computer swimmer.
/// </summary>
public sealed class c_game4 : c_race<c_game4_player, c_game4_man>
{
    /// <summary>Our athlete model faces +x at rest: the pose down the pool.</summary>
    public static readonly Vector3 OutEuler = Vector3.Zero;

    protected override int OpeningFrames => 30;
    protected override string ReadyClip => "ready_swim";

    protected override void ReadyAthlete(c_game4_man man) => man.f_reset_o2();

    // The swimmers touch at the start wall, coming back down the pool.
    protected override void SetUpPhoto(Vantics.Game.Replay.PhotoFinish photo)
    {
        photo.lineX = 0.5f;
        photo.direction = -1;
        photo.labelY = 0.6f;
    }

    protected override void TestKeys(string typed)
    {
        if (typed == "t" && _men[2] != null) _men[2].fl_turn = -1;
        else if (typed == "a" && c_func?.ranks_family != null)
            foreach (var row in c_func.ranks_family) foreach (var f in row) engine.log.Log(f);
    }

    public override void f_start_run()
    {
        if (StartTime != 0) return;
        BeginClock();
        for (int k = 0; k < 3; k++) if (_men[k] != null) _men[k].phase = Phases.Man.Dive;
        for (int i = 0; i < entry; i++) if (c_players[i] != null) c_players[i].phase = Phases.Panel.Dive;
        var cpu = _men[2];
        if (cpu != null)
        {
            cpu.GetComponent<Animation>()?.Play("start_swim");
            cpu.phase = Phases.Man.Diving;
        }
    }

    protected override void Run()
    {
        f_print_time();
        bool ended = _men[2]?.phase == Phases.Man.Goal
            || (entry == 1 ? _men[0]?.phase == Phases.Man.Goal : _men[0]?.phase == Phases.Man.Goal && _men[1]?.phase == Phases.Man.Goal);
        if (ended) f_end();
    }

    protected override void BeforeRanking()
    {
        for (int k = 0; k < 3; k++)
        {
            var m = _men[k];
            if (m == null) continue;
            var p = m.transform.position;
            if (p.X > -0.4f) m.transform.position = new Vector3(p.X, -1.5f, p.Z);
            m.transform.eulerAngles = OutEuler;
        }
    }

    protected override void AfterEndCamera(int i)
    {
        // The swimmers stand in the water, heads just above it: the camera circles them from over the
        // water and the deck, high enough to look over the start wall, the blocks and the ropes.
        EndCameraFraming.Reframe(engine, i, _men[i]?.gameObject, 0, SwimPool.EndCamOffset, SwimPool.EndCamLook);
        _men[i]?.f_reset_o2();
        if (i < c_players.Length && c_players[i] != null) c_players[i].phase = Phases.Panel.End;
    }

    /// <summary>The swim logs nothing of its own at the end beyond the race's line.</summary>
    public float TouchTime(int k) => fl_records[k];
}

/// <summary>A player's half of the swim screen: the breath button shown, the after-event windows from "end".</summary>
public sealed class c_game4_player : c_race_player
{
    protected override bool HasAction => true;
    protected override string StartPhase => Phases.Panel.End;
    protected override string NextPhase => Phases.Panel.NextEvent;

    protected override bool MayShowRank(string type) => phase != Phases.Panel.End && base.MayShowRank(type);
}
