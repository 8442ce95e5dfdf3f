using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// A player's half of the diving screen: the spin and entry buttons, the three judges who show their
/// scores one by one, the running total, the rank windows of a dive that made the lists, and next event.
/// </summary>
public sealed class c_game5_player : c_event_player, ITurnPanel
{
    public const int JuryFrames = 50;

    public GameObject g_jury;
    public Text te_score;
    public Image[] im_jurys = new Image[3];
    public Text[] te_jurys = new Text[3];
    public float[] fl_score = new float[3];
    c_game5_man cm;
    c_game5 c;

    public c_game5_man Diver => cm;

    public override void Start()
    {
        base.Start();
        c = engine.Find(Names.PointCam)?.GetComponent<c_game5>();
        te_score = gameObject.Find("im_score/te_score")?.GetComponent<Text>();
        f_set_jury();
    }

    /// <summary>Finds the judges' faces and scores and hides the table until a dive is judged.</summary>
    public void f_set_jury()
    {
        g_jury = gameObject.Find("g_jury");
        for (int i = 0; i < 3; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            im_jurys[i] = g_jury?.Find("im_jury" + n + "_face")?.GetComponent<Image>();
            te_jurys[i] = g_jury?.Find("te_jury" + n + "_score")?.GetComponent<Text>();
        }
        if (g_jury != null) g_jury.transform.localScale = Vector3.Zero;
    }

    public void f_ready()
    {
        cm = g_man?.GetComponent<c_game5_man>();
        if (cm != null) cm.fl_speed = 0;
    }

    public void f_press_dash() { if (cm != null) cm.f_press_dash(); }
    public void f_press_act() { if (cm != null) cm.f_press_act(); }

    bool InTurn => c != null && c.Turn == in_p;

    protected override void TestKeys(string typed)
    {
        if ((typed == "." || typed == "/") && InTurn) f_press_dash();
        else if (typed == "r" && cm != null) engine.log.Log(cm.transform.localEulerAngles.Z.ToString(CultureInfo.InvariantCulture));
        if (engine.input.GetButtonDown("Jump")) f_press_act();
    }

    /// <summary>The judges come in: the first score shows 51 frames later.</summary>
    public void f_show_jury(float[] sc)
    {
        for (int i = 0; i < 3; i++) fl_score[i] = sc[i];
        in_n = JuryFrames;
        phase = Phases.Panel.ReadyJury;
        if (g_jury != null) g_jury.transform.localScale = Vector3.One;
    }

    static readonly string[] s_juryPhases = { Phases.Panel.ReadyJury, Phases.Panel.Jury0, Phases.Panel.Jury1, Phases.Panel.Jury2 };

    protected override void AfterFade()
    {
        int k = Array.IndexOf(s_juryPhases, phase);
        if (k < 0) return;
        in_n--;
        if (in_n >= 0) return;
        if (k < 3) f_show_score(k);
        else f_record();
    }

    static readonly string[][] s_faces =
    {
        new[] { "texture/jury/man_score_0_0", "texture/jury/man_score_0_1", "texture/jury/man_score_0_2" },
        new[] { "texture/jury/man_score_1_0", "texture/jury/man_score_1_1", "texture/jury/man_score_1_2" },
        new[] { "texture/jury/man_score_2_0", "texture/jury/man_score_2_1", "texture/jury/man_score_2_2" },
    };

    static readonly string[] s_juryDone = { "jury0", "jury1", "jury2" };

    /// <summary>Judge n shows his score: a low one frowns, a high one beams, the crowd answers.</summary>
    public void f_show_score(int n)
    {
        float s = fl_score[n];
        if (te_jurys[n] != null) te_jurys[n].text = RankText.Number(s);
        string sound = "s_applau_0";
        if (s < 3) { Face(n, 0); sound = "s_no_0"; }
        else if (s > 7) { Face(n, 2); sound = "s_wow_suprise_0"; }
        c_func?.f_sound(in_p, sound);
        float sum = 0;
        for (int i = 0; i <= n; i++) sum += fl_score[i];
        if (te_score != null) te_score.text = RankText.Number(sum);
        in_n = JuryFrames;
        phase = s_juryDone[n];
    }

    void Face(int n, int kind)
    {
        if (im_jurys[n] != null) im_jurys[n].sprite = engine.assets.Sprite(s_faces[n][kind]);
    }

    /// <summary>The dive's total goes to the controller 51 frames after the third score.</summary>
    public void f_record()
    {
        c_func?.f_sound(in_p, "s_applau_0");
        c?.f_record(in_p, fl_score[0] + fl_score[1] + fl_score[2]);
    }

    /// <summary>Enters the dive into both lists; a dive neither list took moves on at once, else the player's touch is awaited.</summary>
    public void f_tape(float dis)
    {
        if (c_func != null)
        {
            in_rank_family = c_func.f_add_rank(dis, RankList.Family, in_p);
            in_rank_world = c_func.f_add_rank(dis, RankList.World, in_p);
        }
        if (in_rank_family > 10 && in_rank_world > 10) { f_next(); return; }
        phase = Phases.Panel.CheckRankReady;
    }

    /// <summary>Windows show only for a dive that made both lists: family, then world, then on.</summary>
    public override bool f_check_rank(string type)
    {
        if (in_rank_family > 10 || in_rank_world > 10) { f_next(); return false; }
        if (type == "next") { g_rank?.SetActive(false); f_next(); return false; }
        f_show_own_rank(type);
        return false;
    }

    protected override void f_touch(Vector2 v)
    {
        if (!Mine(v) || cm == null) return;
        engine.log.Log(PhaseLine());
        if (StepRankWindows() || phase != Phases.Panel.CheckRankReady) return;
        f_check_rank(RankList.Family);
        in_n = c_func?.in_term ?? 10;
    }

    /// <summary>The dive is over: the judges go, the diver's dive is cleared, the turn is handed on.</summary>
    public void f_next()
    {
        for (int i = 0; i < 3; i++)
        {
            if (te_jurys[i] != null) te_jurys[i].text = "0";
            Face(i, 1);
        }
        cm?.f_restart();
        if (g_jury != null) g_jury.transform.localScale = Vector3.Zero;
        g_rank?.SetActive(false);
        c?.f_next();
    }

    protected override bool MayShowRank(string type)
    {
        var man = cm ?? g_man?.GetComponent<c_game5_man>();
        return c != null && in_p == c.Turn && (g_rank == null || !g_rank.activeSelf) && (man == null || man.fl_speed == 0) && c.phase != Phases.Event.End;
    }

    /// <summary>Opening a window while the other player's is still open: both now hold the same saved Phase.</summary>
    public new void f_press_family_record() => ShowAndShare(RankList.Family);
    public new void f_press_world_record() => ShowAndShare(RankList.World);

    void ShowAndShare(string type)
    {
        bool wasOpen = g_rank != null && g_rank.activeSelf;
        f_show_rank(type);
        if (wasOpen || g_rank == null || !g_rank.activeSelf) return;
        if (Other is c_game5_player o && o.g_rank != null && o.g_rank.activeSelf) o.phase_backup = phase_backup;
    }

    /// <summary>
    /// Closes the window opened during a dive. The dive and the judges go on behind it, so the event may
    /// have moved on to the record or the hand-on meanwhile: the saved Phase comes back only while the
    /// controller still stands in the pause the window put it in.
    /// </summary>
    public new void f_press_rank()
    {
        if (phase.StartsWith(Phases.Panel.CheckRank, StringComparison.Ordinal)) return;
        g_rank?.SetActive(false);
        if (c == null) return;
        bool otherOpen = c.Entry == 2 && Other?.g_rank != null && Other.g_rank.activeSelf;
        if (!otherOpen && c.phase == Phases.Event.Pause) c.phase = phase_backup;
    }
}
