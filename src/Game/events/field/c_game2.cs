using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The long jump: three attempts per player in turn (player 0 first), each a run-up, a take-off step,
/// an angle on the swinging needle, the flight, the landing and the tape; the best attempt wins.
/// </summary>
public class c_game2 : c_event_controller<c_game2_player, c_game2_man>
{
    public static readonly Color Yellow = new(1, 0.9215686f, 0.0156863f, 1);
    /// <summary>The athlete's pose down the runway: the authored model already faces +x.</summary>
    public static readonly Vector3 RunEuler = Vector3.Zero;

    public int in_turn;
    int[] in_times = { -1, -1 };
    public float[][] fl_records = { new float[3], new float[3], new float[3] };

    public int Turn => in_turn;
    public int Attempt(int p) => in_times[p];
    public string EventKey => st_event;

    public override void Start()
    {
        OpenScene(30);
        fl_records = new[] { new float[3], new float[3], new float[3] };
        in_times = new[] { -1, -1 };
        StartCommon();
    }

    /// <summary>Whether the end logs the winner.</summary>
    protected virtual bool LogsWinner => true;

    public override void Update()
    {
        if (c_func != null && c_func.test && engine.input.inputString == "a" && in_times[in_turn] >= 0)
            fl_records[in_turn][in_times[in_turn]] = 4;
        if (OpeningPhases()) return;
        if (phase == "next")
        {
            if (in_n > 0) in_n--;
            else
            {
                if (entry == 2) in_turn = 1 - in_turn;
                f_ready_next();
            }
        }
    }

    public override void f_ready()
    {
        StopIntro(2);
        for (int i = 0; i < entry; i++) c_players[i]?.f_ready();
        f_ready_next();
    }

    GameObject Buttons(int i) => c_players[i]?.gameObject.Find("g_buttons");

    public void f_ready_next()
    {
        if (_crowd != null) _crowd.phase = "";
        bool more = false;
        for (int i = 0; i < entry; i++) if (in_times[i] < 2) more = true;
        if (!more) { f_end(); return; }

        var start = engine.Find("point_cam_start");
        for (int i = 0; i < entry; i++)
        {
            var m = _men[i];
            if (m == null) continue;
            m.f_setactive(true);
            Buttons(i)?.SetActive(true);
            var point = engine.Find("point_player" + N(i));
            if (point != null) m.transform.position = point.transform.position;
            m.f_restart();
            m.transform.eulerAngles = RunEuler;
        }
        for (int i = 0; i < entry; i++)
        {
            var mount = engine.Find("point_cam" + N(i));
            if (mount == null || g_man[in_turn] == null) continue;
            mount.transform.SetParent(null, true);
            if (start != null) mount.transform.position = start.transform.position;
            mount.transform.SetParent(g_man[in_turn].transform, true);
        }
        SetText("mte_player", "Player" + N(in_turn + 1));
        var man = _men[in_turn];
        if (man != null)
        {
            man.GetComponent<Animation>()?.Play("handup");
            man.phase = "ready";
        }
        in_times[in_turn]++;
        phase = "run";
        if (entry == 2)
        {
            _men[1 - in_turn]?.f_setactive(false);
            Buttons(1 - in_turn)?.SetActive(false);
        }
        c_func?.f_sound_reset();
        c_func?.f_sound(in_turn, "s_whistle");
    }

    public void f_start_run()
    {
        phase = "run";
        for (int k = 0; k < 3; k++) if (_men[k] != null) _men[k].phase = "run";
    }

    public void f_next(int in_failure)
    {
        phase = "next";
        var panel = Panel(in_turn);
        if (panel != null) panel.phase = "ready";
        in_n = 50;
        if (in_failure == 0) return;
        panel?.f_info(T(in_failure == -1 ? "failure_under" : "failure_over"), Yellow, 2);
        c_func?.f_sound(in_turn, "s_no_0");
    }

    public void f_tape(int p, float dis)
    {
        phase = "tape";
        if (in_times[p] >= 0) fl_records[p][in_times[p]] = dis;
        if (_crowd != null) _crowd.phase = "cheer";
        c_func?.f_sound_random(in_turn, "s_wow_", 4);
        Panel(p)?.f_tape(dis);
    }

    protected override string RecordText(int p)
    {
        if (p < 0 || p >= 2) return null;
        float best = c_function.f_maxvalue(fl_records[p]);
        return best == 0 ? null : c_function.f_float_cut(best, 2).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " m";
    }

    public bool f_end()
    {
        if (phase == "end") return false;
        int ce = engine.settings.GetInt(StoredKeys.current_event);
        if (entry == 1) engine.settings.SetString(StoredKeys.record(ce), RankText.Number(c_function.f_maxvalue(fl_records[0])));
        phase = "end";
        engine.log.Log("end");
        for (int i = 0; i < entry; i++)
        {
            var m = _men[i];
            if (m != null)
            {
                m.f_setactive(true);
                var point = engine.Find("point_player" + N(i));
                if (point != null) m.transform.position = point.transform.position;
                m.transform.eulerAngles = RunEuler;
            }
            Buttons(i)?.SetActive(false);
            c_players[i]?.g_next?.SetActive(true);
        }
        float a = c_function.f_maxvalue(fl_records[0]), b = c_function.f_maxvalue(fl_records[1]);
        int w = a < b ? 1 : 0;
        if (a == 0 && b == 0) w = -1;
        if (entry == 1) w = 0;
        if (LogsWinner) engine.log.Log(w.ToString(CultureInfo.InvariantCulture));
        engine.settings.SetInt(StoredKeys.winner(ce), w);
        ShowResults(w);
        for (int i = 0; i < entry; i++)
        {
            EndCamera(i);
            _men[i]?.f_end();
            if (c_players[i] != null) c_players[i].phase = "end";
        }
        return false;
    }
}
