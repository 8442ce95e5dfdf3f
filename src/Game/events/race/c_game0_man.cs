/*
 * Moves one 100m athlete along +x, one step per Update, as directed by the string in phase. For a
 * human, f_press_dash turns taps into the tempo x and a speed, and Update spends them again: the
 * speed holds while in_pow lasts, then drains. The computer (in_p 2) branches off into Computer,
 * which leaves the speed alone until the finish is passed. MoveMarkers has nothing to move until
 * f_ready_uipos has found the markers, and f_pause swaps phase for a saved copy.
 */
using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>An athlete of the 100m: a human runner driven by taps, or the computer runner at constant speed.</summary>
public sealed class c_game0_man : Component, IPausable
{
    public const float CourseLength = 150f;

    public int in_p;
    public GameObject g_shadow;
    public Transform[] t_uipos = Array.Empty<Transform>();
    public string phase = "ready";
    public string phase_backup = "";
    public float fl_width;
    public float fl_uiadd = 5.4f;
    /// <summary>
    /// Each marker's starting x multiplied by the Scale of that moment; the restore divides by the
    /// Scale then in force, so the marker keeps its place if the scale has changed.
    /// </summary>
    public float[] fl_uipos_xs = Array.Empty<float>();
    public GameObject g_mouth;
    public c_game0 c;

    public float fl_speed;
    public float fl_dece;
    public float fl_speed_scale;
    public float fl_speed_value;
    /// <summary>
    /// Updates left in which the speed is held. An accepted tap refills it to in_powmax; x and
    /// fl_speed fall only once it is 0.
    /// </summary>
    public int in_pow;
    public int in_powmax;
    public int x;
    public int x_dece;

    Animation _anim;
    bool _uiposReady;

    public override void Awake() => _anim = GetComponent<Animation>();

    public override void Start()
    {
        c = engine.Find("point_cam")?.GetComponent<c_game0>();
        phase = "ready";
        fl_width = engine.input.screenWidth;
        g_shadow = engine.Instantiate("prefab/man/shadow", transform.position, Quaternion.Identity);
        f_face(engine.random.Range(0, 2));
        var f = engine.Find("point_cam")?.GetComponent<c_function>();
        if (f != null)
        {
            fl_dece = f.fl_dece; fl_speed_value = f.fl_speed_value; fl_speed_scale = f.fl_speed_scale;
            in_powmax = f.in_powmax; x_dece = f.x_dece;
        }
        else { fl_dece = 0.013f; fl_speed_value = 4; fl_speed_scale = 68; in_powmax = 8; x_dece = 5; }
    }

    public void f_make_man(int cc) => g_mouth = AthleteDress.Apply(gameObject, cc);

    /// <summary>
    /// Needs the mouth object that f_make_man stores; before that the call changes nothing.
    /// </summary>
    public void f_face(int type)
    {
        var mr = g_mouth?.GetComponent<MeshRenderer>();
        if (mr != null) mr.texture = "texture/man/man_mouth_" + type.ToString(CultureInfo.InvariantCulture);
    }

    float Scale => RectTransform.CanvasScale(engine.input.screenWidth, engine.input.screenHeight);

    /// <summary>
    /// The first call finds the markers and records where they start; later calls put them back
    /// there. Any stored player setting other than 2 counts as one player.
    /// </summary>
    public void f_ready_uipos()
    {
        int players = engine.settings.GetInt(StoredKeys.player) == 2 ? 2 : 1;
        if (!_uiposReady)
        {
            _uiposReady = true;
            t_uipos = new Transform[players];
            fl_uipos_xs = new float[players];
            for (int i = 0; i < players; i++)
            {
                var m = engine.Find("g_" + i.ToString(CultureInfo.InvariantCulture) + "/g_showplayer/im_pos" + in_p.ToString(CultureInfo.InvariantCulture));
                t_uipos[i] = m?.transform;
                fl_uipos_xs[i] = m != null ? m.transform.localPosition.X * Scale : 0;
            }
            return;
        }
        for (int i = 0; i < t_uipos.Length; i++)
        {
            var t = t_uipos[i];
            if (t == null || t.gameObject.isDestroyed) continue;
            var lp = t.localPosition;
            t.localPosition = new Vector3(fl_uipos_xs[i] / Scale, lp.Y, lp.Z);
        }
    }

    /// <summary>Moves the markers to progress a along the course; player 1's strip runs mirrored.</summary>
    void MoveMarkers(float a)
    {
        float s = Scale;
        for (int i = 0; i < t_uipos.Length; i++)
        {
            var t = t_uipos[i];
            if (t == null || t.gameObject.isDestroyed) continue;
            // Maps 0..CourseLength onto the strip less a margin at both ends. With fl_width 1080,
            // a = 0 gives 5.4, a = 75 gives 540 and a = 150 gives 1074.6; values outside the
            // course are not clamped.
            float xm = a * (fl_width - 2 * fl_uiadd) / CourseLength + fl_uiadd;
            if (t.parent?.parent?.name.Contains('1') == true) xm = fl_width - xm;
            var lp = t.localPosition;
            t.localPosition = new Vector3(xm / s, lp.Y, lp.Z);
        }
    }

    public void f_run()
    {
        fl_speed = 0.15f;
        phase = "run";
        Play("run");
        SetRunSpeed();
    }

    void Play(string clip)
    {
        if (_anim != null && !_anim.IsPlaying(clip)) _anim.Play(clip);
    }

    void SetRunSpeed()
    {
        var s = _anim?["run"];
        if (s != null) s.speed = fl_speed * 6;
    }

    /// <summary>The dash formula: taps raise the tempo x, the tempo sets the speed.</summary>
    public static float DashSpeed(int x, float scale)
    {
        // The gain per tap shrinks as x grows. At scale 68, x = 1 gives about 0.056, x = 10 gives
        // 20 / 68 = 0.294 and x = 30 gives about 0.444.
        float a = x + 10, b = x - 10;
        return (a + b * b / (a * -1.02f)) / scale;
    }

    public void f_press_dash(GameObject go)
    {
        if (c == null) return;
        if (phase != "run" && phase != "ready") return;
        if (c.phase != "bang" && c.phase != "run" && c.phase != "falsestart") return;
        in_pow = in_powmax;
        x++;
        if (_anim != null && !_anim.IsPlaying("run")) _anim.Play("run");
        fl_speed = DashSpeed(x, fl_speed_scale);
        // A tap during "bang" comes too early and is reported as a false start. The athlete still
        // runs: phase is set to "run" after the report.
        if (c.phase == "bang")
        {
            c.f_false_start();
            go?.GetComponent<c_game0_player>()?.f_info(engine.Find("cam0")?.GetComponent<c_text>()?.f_text("falsestart") ?? "False Start", new Color(0, 0, 0, 1));
        }
        phase = "run";
    }

    public void f_press_act() { }

    public override void Update()
    {
        if (g_shadow != null && !g_shadow.isDestroyed)
        {
            var p = transform.position;
            g_shadow.transform.position = new Vector3(p.X, 0.05f, p.Z);
        }
        if (in_p == 2) { Computer(); return; }
        if (phase != "run" && phase != "stop") return;
        float before = transform.position.X;
        if (in_pow > 0) in_pow--;
        else
        {
            // Stops once x is below 1, so a step of 5 leaves it between -4 and 0.
            if (x >= 1) x -= x_dece;
            fl_speed -= fl_dece;
        }
        if (fl_speed > 0)
        {
            transform.position += new Vector3(fl_speed, 0, 0);
            SetRunSpeed();
        }
        else
        {
            fl_speed = 0;
            Play("idle_breath");
            // Only "stop" ends here. In "run" a runner who has come to a halt keeps his phase, so
            // a new tap sets him going again.
            if (phase == "stop") phase = "idle_breath";
        }
        if (phase == "run") MoveMarkers(before);
    }

    void Computer()
    {
        switch (phase)
        {
            case "run":
            {
                float before = transform.position.X;
                transform.position += new Vector3(fl_speed, 0, 0);
                // Tests the position before this step, so one more full step is taken after the
                // line is crossed.
                if (before > c_game0.FinishX) phase = "stop";
                MoveMarkers(before);
                break;
            }
            case "stop":
                // A gentler loss than the human's: from 0.15 it takes about 150 updates to stand
                // still.
                fl_speed -= 0.001f;
                transform.position += new Vector3(fl_speed, 0, 0);
                SetRunSpeed();
                if (fl_speed <= 0) { Play("idle_breath"); phase = "idle_breath"; }
                break;
            case "end":
                if (_anim != null && !_anim.IsPlaying("clap")) _anim.Play("clap");
                break;
        }
    }

    public void f_pause(bool ps)
    {
        // Calls must alternate: a second pause in a row would save "pause" itself as the phase to
        // return to.
        if (ps) { phase_backup = phase; phase = "pause"; }
        else phase = phase_backup;
    }
}
