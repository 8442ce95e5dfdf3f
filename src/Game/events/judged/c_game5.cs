
namespace Vantics.Game;

/// <summary>
/// Diving: three dives per player from the tower, in turn (player 0 first); three judges score each
/// dive, every total goes into the rankings at once, and the best total of each player wins.
/// </summary>
public sealed class c_game5 : c_turn_controller<c_game5_player, c_game5_man>
{
    protected override string StartPointOf(int i) => Names.PointPlayerTower;
    protected override EventFigures.Kind FigureKind => EventFigures.Kind.Dive;

    // The best dive's total as the rank lists write it: the judges' thousandths, never cut short.
    protected override string RecordText(int p) =>
        p >= 0 && p < 2 ? RankText.Number(c_function.f_maxvalue(fl_records[p])) : null;

    public override void Start()
    {
        base.Start();
        // Two divers take turns: the one who waits is told whose dive his half is showing.
        if (entry != 2) return;
        for (int i = 0; i < 2; i++)
        {
            var panel = Panel(i);
            if (panel != null) panel.gameObject.AddComponent<c_game5_waiting>().in_p = i;
        }
    }

    /// <summary>The score box ends on the best total, the one the plate below it and the lists show, not on the last dive.</summary>
    protected override void Ended()
    {
        for (int i = 0; i < entry; i++)
        {
            var box = Panel(i)?.te_score;
            if (box != null) box.text = RecordText(i);
        }
    }

    protected override void MadeMan(int p, c_game5_man man) => man.gameObject.name = "man" + N(p);

    /// <summary>The view rests at its start and follows the diver down from there.</summary>
    protected override void PlaceCameras()
    {
        var rest = engine.Find(Names.PointCamStart);
        for (int i = 0; i < entry; i++)
        {
            if (g_point_cam != null && rest != null) g_point_cam.transform.position = rest.transform.position;
            if (_men[i] != null) _men[i].bo_cam_link = true;
        }
    }

    /// <summary>A dive's total: the controller waits while its panel enters it into the rankings.</summary>
    public void f_record(int p, float dis)
    {
        RecordAttempt(p, dis);
        Panel(p)?.f_tape(dis);
    }

    /// <summary>The dive in turn is done; the next turn opens 51 frames later.</summary>
    public void f_next() => BeginHandOn();
}
