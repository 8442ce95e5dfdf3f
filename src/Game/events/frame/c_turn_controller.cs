using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>What the turn machinery needs of an athlete: shown or hidden with its turn, cleared between attempts, ended.</summary>
public interface ITurnAthlete
{
    void f_setactive(bool pan);
    void f_restart();
    void f_end();
}

/// <summary>What the turn machinery needs of a panel: linked at the ready step, handed a measured attempt.</summary>
public interface ITurnPanel
{
    void f_ready();
    void f_tape(float dis);
}

/// <summary>
/// The events played in turns (long jump, javelin, diving): three attempts per player, player 0 first and
/// the two players alternating, the 50-frame hand-on between attempts, the common steps that open each
/// attempt, the record of every attempt, and the end that takes each player's best.
/// </summary>
public abstract class c_turn_controller<TPlayer, TMan> : c_event_controller<TPlayer, TMan>
    where TPlayer : c_event_player, ITurnPanel where TMan : c_event_man, ITurnAthlete, new()
{
    public const int Attempts = 3;
    public const int HandOnFrames = 50;

    public int in_turn;
    protected int[] in_times = { -1, -1 };
    /// <summary>Player p's attempt k; 0 for one not yet made or failed. Row 2 stays unused.</summary>
    public float[][] fl_records = { new float[3], new float[3], new float[3] };

    protected override float[] AttemptRecords(int p) => p is 0 or 1 ? fl_records[p] : null;

    public int Turn => in_turn;
    public int Attempt(int p) => in_times[p];
    public string EventKey => st_event;

    /// <summary>The athlete's pose facing down the course: the authored model already faces +x.</summary>
    protected virtual Vector3 AthleteEuler => Vector3.Zero;
    /// <summary>Whether the end logs the winner.</summary>
    protected virtual bool LogsWinner => true;

    public override void Start()
    {
        OpenScene(30);
        fl_records = new[] { new float[3], new float[3], new float[3] };
        in_times = new[] { -1, -1 };
        StartCommon();
    }

    public override void Update()
    {
        if (c_func != null && c_func.test) TestKeys(engine.input.inputString);
        if (OpeningPhases()) return;
        if (phase == Phases.Event.Next) HandOn();
    }

    /// <summary>Developer keys: "a" gives the attempt under way the value 4.</summary>
    protected virtual void TestKeys(string typed)
    {
        if (typed == "a" && in_times[in_turn] >= 0) fl_records[in_turn][in_times[in_turn]] = 4;
    }

    /// <summary>The wait after an attempt; on its 51st frame the other player (in a two-player match) gets the turn.</summary>
    void HandOn()
    {
        if (in_n > 0) { in_n--; return; }
        if (entry == 2) in_turn = 1 - in_turn;
        f_ready_next();
    }

    /// <summary>The common ready step: the intro stops, the panels link their athletes, the first attempt opens.</summary>
    public override void f_ready()
    {
        StopIntro(2);
        for (int i = 0; i < entry; i++) c_players[i]?.f_ready();
        f_ready_next();
    }

    protected GameObject Buttons(int i) => c_players[i]?.gameObject.Find(Names.Buttons);

    /// <summary>Opens the next attempt, or ends the event once every player has made three.</summary>
    public void f_ready_next()
    {
        if (_crowd != null) _crowd.phase = Phases.Crowd.Quiet;
        bool more = false;
        for (int i = 0; i < entry; i++) if (in_times[i] < Attempts - 1) more = true;
        if (!more) { f_end(); return; }

        for (int i = 0; i < entry; i++)
        {
            var m = _men[i];
            if (m == null) continue;
            m.f_setactive(true);
            Buttons(i)?.SetActive(true);
            PlaceForAttempt(i, m);
        }
        PlaceCameras();
        SetText(Names.PlayerLabel, "Player" + N(in_turn + 1));
        var man = _men[in_turn];
        if (man != null)
        {
            man.GetComponent<Animation>()?.Play("handup");
            man.phase = Phases.Man.Ready;
        }
        in_times[in_turn]++;
        phase = Phases.Event.Run;
        if (entry == 2)
        {
            _men[1 - in_turn]?.f_setactive(false);
            Buttons(1 - in_turn)?.SetActive(false);
        }
        c_func?.f_sound_reset();
        c_func?.f_sound(in_turn, "s_whistle");
    }

    /// <summary>Athlete i back at its start point, cleared and facing down the course.</summary>
    protected virtual void PlaceForAttempt(int i, TMan m)
    {
        var point = engine.Find(StartPointOf(i));
        if (point != null) m.transform.position = point.transform.position;
        m.f_restart();
        m.transform.eulerAngles = AthleteEuler;
    }

    /// <summary>Where athlete i starts an attempt.</summary>
    protected virtual string StartPointOf(int i) => Names.StartPoint(i);

    /// <summary>The cameras' place for the attempt in turn.</summary>
    protected abstract void PlaceCameras();

    public void f_start_run()
    {
        phase = Phases.Event.Run;
        for (int k = 0; k < 3; k++) if (_men[k] != null) _men[k].phase = Phases.Man.Run;
    }

    /// <summary>The attempt in turn is over: the panel waits again and the hand-on counts 50 frames.</summary>
    protected void BeginHandOn()
    {
        phase = Phases.Event.Next;
        var panel = Panel(in_turn);
        if (panel != null) panel.phase = Phases.Panel.Ready;
        in_n = HandOnFrames;
    }

    /// <summary>Player p's attempt under way is worth dis; the crowd cheers.</summary>
    protected void RecordAttempt(int p, float dis)
    {
        phase = Phases.Event.Tape;
        if (in_times[p] >= 0) fl_records[p][in_times[p]] = dis;
        if (_crowd != null) _crowd.phase = Phases.Crowd.Cheer;
    }

    public bool f_end()
    {
        if (phase == Phases.Event.End) return false;
        int ce = engine.settings.GetInt(StoredKeys.current_event);
        if (entry == 1) engine.settings.SetString(StoredKeys.record(ce), RankText.Number(c_function.f_maxvalue(fl_records[0])));
        phase = Phases.Event.End;
        engine.log.Log("end");
        // Nobody is in turn any more.
        SetText("mte_player", "");
        for (int i = 0; i < entry; i++)
        {
            var m = _men[i];
            if (m != null)
            {
                m.f_setactive(true);
                var point = engine.Find(Names.StartPoint(i));
                if (point != null) m.transform.position = point.transform.position;
                m.transform.eulerAngles = AthleteEuler;
            }
            Buttons(i)?.SetActive(false);
            c_players[i]?.g_next?.SetActive(true);
        }
        int w = Winner(c_function.f_maxvalue(fl_records[0]), c_function.f_maxvalue(fl_records[1]), entry);
        if (LogsWinner) engine.log.Log(w.ToString(CultureInfo.InvariantCulture));
        engine.settings.SetInt(StoredKeys.winner(ce), w);
        ShowResults(w);
        for (int i = 0; i < entry; i++)
        {
            EndCamera(i);
            _men[i]?.f_end();
            if (c_players[i] != null) c_players[i].phase = Phases.Panel.End;
        }
        Ended();
        return false;
    }

    /// <summary>After the end's steps: what the event's own boxes show at the end.</summary>
    protected virtual void Ended() { }

    /// <summary>The better best wins and a tie goes to player 0; nobody wins when both bests are 0; one player always wins.</summary>
    public static int Winner(float best0, float best1, int players)
    {
        if (players == 1) return 0;
        if (best0 == 0 && best1 == 0) return -1;
        return best0 < best1 ? 1 : 0;
    }
}
