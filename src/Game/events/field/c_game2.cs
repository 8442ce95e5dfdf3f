using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The long jump: three attempts per player in turn (player 0 first), each a run-up, a take-off step,
/// an angle on the swinging needle, the flight, the landing and the tape; the best attempt wins.
/// </summary>
public class c_game2 : c_turn_controller<c_game2_player, c_game2_man>
{
    public static readonly Color Yellow = new(1, 0.9215686f, 0.0156863f, 1);
    /// <summary>The athlete's pose down the runway: the authored model already faces +x.</summary>
    public static readonly Vector3 RunEuler = Vector3.Zero;

    protected override Vector3 AthleteEuler => RunEuler;
    protected override EventFigures.Kind FigureKind => EventFigures.Kind.Jump;

    /// <summary>Both camera mounts go to the rest point and follow the athlete in turn from there.</summary>
    protected override void PlaceCameras()
    {
        var start = engine.Find(Names.PointCamStart);
        for (int i = 0; i < entry; i++)
        {
            var mount = engine.Find(Names.Mount(i));
            if (mount == null || g_man[in_turn] == null) continue;
            mount.transform.SetParent(null, true);
            if (start != null) mount.transform.position = start.transform.position;
            mount.transform.SetParent(g_man[in_turn].transform, true);
        }
    }

    public void f_next(int in_failure)
    {
        BeginHandOn();
        if (in_failure == 0) return;
        // An overrun ends the attempt before any take-off was planted.
        var foul = FoulKey(in_failure, Man(in_turn)?.t_angle != null);
        if (in_turn >= 0 && in_turn < 2) _lastFoul[in_turn] = foul;
        Panel(in_turn)?.f_info(T(in_failure switch { -1 => "failure_under", c_game2_man.LandedBehind => foul, _ => "failure_over" }), Yellow, 2);
        c_func?.f_sound(in_turn, "s_no_0");
    }

    readonly string[] _lastFoul = new string[2];

    /// <summary>The short reason a foul gives on the end plate: past the board, too far from it, down behind it, or no take-off at all.</summary>
    protected virtual string FoulKey(int in_failure, bool tookOff) => in_failure switch
    {
        -1 => "foul_far_board",
        c_game2_man.LandedBehind => "foul_behind_board",
        _ => tookOff ? "foul_board" : "foul_no_jump",
    };

    /// <summary>A player whose every attempt was a foul is told why the last one was.</summary>
    protected override string FoulText(int p) => p >= 0 && p < 2 && _lastFoul[p] != null ? T(_lastFoul[p]) : null;

    public void f_tape(int p, float dis)
    {
        RecordAttempt(p, dis);
        c_func?.f_sound_random(in_turn, "s_wow_", 4);
        Panel(p)?.f_tape(dis);
    }

    protected override string RecordText(int p)
    {
        if (p < 0 || p >= 2) return null;
        float best = c_function.f_maxvalue(fl_records[p]);
        return best == 0 ? null : c_function.f_float_cut(best, 2).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " m";
    }
}
