/*
 * Runs one player's half of the 100m screen and passes its button presses on to the athlete, which
 * f_ready must fetch from g_man first. Before and between runs the record buttons open a rank
 * window and hold the race by setting c.phase to "pause". Once c.phase is "end", touches, clicks
 * or held keys in this half lead through f_touch from the family ranks to the world ranks to the
 * next-event window. The two panels consult each other through Other, so that the race resumes, or
 * the next event starts, only when both are done.
 */
using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>A player's half of the 100m screen: dash buttons, info line, rank windows, the next-event button.</summary>
public sealed class c_game0_player : Component, IPausable
{
    public GameObject g_man;
    public GameObject g_rank;
    public GameObject g_next;
    public GameObject g_noranking;
    GameObject g_cam;
    c_game0_man cm;
    c_game0 c;
    public int in_p;
    /// <summary>
    /// -1 means no place has been set. A value above 10 makes f_check_rank show the g_noranking
    /// notice.
    /// </summary>
    public int in_rank_family = -1, in_rank_world = -1;
    /// <summary>
    /// Updates to wait before a touch may leave the rank window on show.
    /// </summary>
    int in_n = 30;
    float fl_half;
    Text te_info;
    public string phase = "ready";
    string phase_backup = "";
    string _pauseBackup = "";
    c_function c_func;
    /// <summary>The key that stands for a touch in this player's half (stepping through the rank windows).</summary>
    public Key halfKey = Key.None;
    public Key halfPadKey = Key.None;

    public c_game0_man Athlete => cm;

    public override void Start()
    {
        in_p = 0;
        phase = "ready";
        phase_backup = "";
        in_rank_family = in_rank_world = -1;
        fl_half = engine.input.screenHeight / 2;
        // The side comes from the object's name, and has to be known before the camera lookup
        // below uses it.
        if (gameObject.name.Contains('1')) in_p = 1;
        var pc = engine.Find("point_cam");
        c = pc?.GetComponent<c_game0>();
        c_func = pc?.GetComponent<c_function>();
        g_cam = engine.Find("cam" + in_p.ToString(CultureInfo.InvariantCulture));
        f_text();
        te_info = gameObject.Find("te_info")?.GetComponent<Text>();
        f_hide_focus();
    }

    c_text Table => engine.Find("cam0")?.GetComponent<c_text>();

    void f_text()
    {
        var t = Table;
        if (t == null) return;
        var buttons = gameObject.Find("g_buttons");
        SetLabel(buttons?.Find("bu_dash0"), t.f_buttonname("bu_dash"));
        SetLabel(buttons?.Find("bu_dash1"), t.f_buttonname("bu_dash"));
        var act = buttons?.Find("bu_act");
        SetLabel(act, t.f_buttonname("bu_act"));
        // The 100m has no action.
        act?.SetActive(false);
        SetLabel(g_next?.Find("te_next"), t.f_text("te_next"));
        SetLabel(g_next?.Find("bu_next"), t.f_text("bu_next"));
        SetLabel(g_noranking?.Find("te_noranking"), t.f_text("te_noranking"));
    }

    static void SetLabel(GameObject go, string s)
    {
        var tx = go?.GetComponentInChildren<Text>();
        if (tx != null) tx.text = s;
    }

    void f_hide_focus()
    {
        if (g_rank == null) return;
        for (int i = 0; i < 10; i++) g_rank.Find("im_focus" + i.ToString(CultureInfo.InvariantCulture))?.SetActive(false);
        g_rank.Find("im_edge")?.SetActive(false);
    }

    public void f_info(string st, Color col)
    {
        if (te_info == null) return;
        te_info.text = st;
        te_info.color = col;
    }

    public void f_ready()
    {
        cm = g_man?.GetComponent<c_game0_man>();
        if (cm != null) cm.fl_speed = 0;
    }

    public void f_stop()
    {
        if (cm == null) return;
        cm.phase = "stop";
        // Lower than the athlete's fallback loss of 0.013, so he runs out gradually: from 0.3 he
        // needs about 75 updates instead of 23, after any in_pow left has been used up.
        cm.fl_dece = 0.004f;
    }

    public void f_result(string type)
    {
        g_man?.GetComponent<Animation>()?.Play(type);
        f_info(type, Color.White);
    }

    public void f_press_dash() { if (cm != null) cm.f_press_dash(gameObject); }
    public void f_press_act() { if (cm != null) cm.f_press_act(); }

    public override void Update()
    {
        if (c_func != null && c_func.test && c != null)
        {
            var typed = engine.input.inputString;
            // Test mode only: typing this player's digit writes two sample records and opens the
            // family ranks without waiting for the end of a race.
            if (typed == in_p.ToString(CultureInfo.InvariantCulture))
            {
                engine.log.Log(typed);
                c.fl_records[0] = 900.01f; c.fl_records[1] = 901.01f;
                f_check_rank("family");
            }
            else if (typed == "." || typed == "/") f_press_dash();
        }
        // A line shown at full alpha fades out in about 200 updates.
        if (te_info != null && te_info.color.a > 0) te_info.color = te_info.color.WithAlpha(MathF.Max(0, te_info.color.a - 0.005f));
        // Counts in the two rank phases only, so a pause also halts the wait.
        if ((phase == "check_rank_family" || phase == "check_rank_world") && in_n > 0) in_n--;

        var input = engine.input;
        bool mouseDown = input.GetMouseButtonDown(0);
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.phase == TouchPhase.Began || mouseDown) f_touch(t.position);
        }
        // One press can reach f_touch more than once in an update. The first call sets in_n again,
        // and while that is above 0 the repeats are ignored.
        if (input.touchCount > 0 || mouseDown) f_touch(input.mousePosition);
        // Two players share one keyboard: a key stands for a touch in this player's half.
        if ((halfKey != Key.None && input.GetKey(halfKey)) || (halfPadKey != Key.None && input.GetKey(halfPadKey)))
            f_touch(new Vector2(10, in_p == 1 ? fl_half + 10 : 10));
    }

    void f_touch(Vector2 v)
    {
        // The middle line belongs to player 1: with a height of 1000, y = 499 is player 0's and y
        // = 500 is player 1's.
        bool mine = in_p == 0 ? v.Y < fl_half : v.Y >= fl_half;
        if (!mine || cm == null || c == null || c.phase != "end") return;
        switch (phase)
        {
            case "ready":
                f_check_rank("family");
                phase = "check_rank_family";
                // With a term of 10, a held key opens the family ranks at once, the world ranks 10
                // updates later and the next-event window 10 after that.
                in_n = c_func?.in_term ?? 10;
                break;
            case "check_rank_family":
                if (in_n != 0) break;
                f_check_rank("world");
                phase = "check_rank_world";
                in_n = c_func?.in_term ?? 10;
                break;
            case "check_rank_world":
                if (in_n != 0) break;
                // phase stays "check_rank_world" here, so f_press_rank remains blocked and later
                // touches merely repeat these switches until f_press_ready sets "next".
                g_rank?.SetActive(false);
                g_noranking?.SetActive(false);
                g_next?.SetActive(true);
                in_n = c_func?.in_term ?? 10;
                break;
        }
    }

    bool f_check_rank(string type)
    {
        // Hidden first, so that a notice from the family ranks does not linger over the world
        // ranks.
        g_noranking?.SetActive(false);
        int blink = type == "world" ? in_rank_world : in_rank_family;
        f_show_rank_end(type, blink);
        if (blink > 10) g_noranking?.SetActive(true);
        return false;
    }

    void f_show_rank_end(string type, int blink)
    {
        f_hide_focus();
        g_rank?.SetActive(true);
        c_func?.f_print_rank(type, "all", in_p, blink);
    }

    public void f_press_family_record() => f_show_rank("family");
    public void f_press_world_record() => f_show_rank("world");

    c_game0_player Other => c == null ? null : c.Panel(1 - in_p);

    bool f_show_rank(string type)
    {
        if (c == null || c_func == null) return false;
        if (c.phase == "run" || c.phase == "end") return false;
        if (type == "world" && c_func.phase != "complite") return false;
        g_rank?.SetActive(true);
        var other = Other;
        // If the other panel already holds the race, c.phase reads "pause" and is no use as a
        // backup, so the phase saved by that panel is copied. Example: player 0 opens during
        // "ready" and saves "ready"; player 1 opens next and copies "ready"; whoever closes last
        // restores it.
        if (c.Entry == 2 && other?.g_rank != null && other.g_rank.activeSelf && other != this && c.phase == "pause")
            phase_backup = other.phase_backup;
        else
        {
            phase_backup = c.phase;
            c.phase = "pause";
        }
        c_func.f_print_rank(type, "all", in_p, 100);
        return false;
    }

    public void f_press_rank()
    {
        // The windows shown after the event are left by touches through f_touch, not by this
        // button.
        if (phase.Contains("check_rank")) return;
        g_rank?.SetActive(false);
        var other = Other;
        if (c != null && !(c.Entry == 2 && other?.g_rank != null && other.g_rank.activeSelf)) c.phase = phase_backup;
    }

    public void f_press_ready()
    {
        var img = g_next?.Find("bu_next")?.GetComponentInChildren<Image>();
        if (img != null) img.color = new Color(0.2f, 1, 0.6f, 1);
        // A repeated press must not ask for the next event twice. With two players the first press
        // only marks this panel; the second player's press moves on.
        if (phase == "next") return;
        phase = "next";
        var other = Other;
        if (c == null || c.Entry == 1 || other?.phase == "next") c_func?.f_next_event();
    }

    public void f_pause(bool ps)
    {
        // The panel keeps its own Phase here; the controller Phase saved by an open rank window stays as it is.
        if (ps) { _pauseBackup = phase; phase = "pause"; }
        else phase = _pauseBackup;
    }
}
