/*
 * Drives one swimmer from the dive to the touch as a chain of phases, most of which end when their
 * clip stops playing. A tap in Dive starts Diving, which leads to Run; the far wall leads through
 * Turn and TurnStretch back to Run, and the start wall to Goal. Within Run, f_term_breath counts
 * down to a breath prompt that ends in Act when answered or BreathFail when ignored. Taps raise
 * fl_speed and f_run_stop drains it for humans, while fl_turn gives the direction to movement,
 * splashes and wall tests alike.
 */
using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// A swimmer: the dive, half-strength strokes that drain fast, the breath prompt and the cough, the turn
/// at the far wall and the touch; the computer swimmer swims at a constant pace and breathes in time.
/// </summary>
public sealed class c_game4_man : c_race_man
{
    public const float FarWall = 89f, StartWall = 1f, PoolLength = 90f;
    /// <summary>Our model faces +x at rest: the way back down the pool.</summary>
    public static readonly Vector3 BackEuler = new(0, 180, 0);

    /// <summary>
    /// Turns fl_speed into the swim clip's speed: 0.1 a frame plays the clip at 1.
    /// </summary>
    public float fl_ani_speed = 10;
    /// <summary>
    /// 1 on the way out, -1 on the way back. It flips as the far wall is reached, before the body
    /// itself is turned in f_turn.
    /// </summary>
    public float fl_turn = 1;
    public GameObject g_o2;
    public GameObject p_dabble;
    /// <summary>
    /// Frames of Run left until the prompt appears; in_max_o2 is how many more he may leave it
    /// unanswered. The two _v fields hold the values they restart from.
    /// </summary>
    public int in_term_o2;
    public int in_max_o2;
    public int in_term_o2_v = 100;
    public int in_max_o2_v = 40;
    public c_game4_player cgp;
    public Animation ani;
    public c_function c_func;
    Animator _o2Anim;
    /// <summary>The swimmer's splashes: one emitter on the water, moved to each stroke, turn, dive and touch before it throws its drops.</summary>
    public ParticleEmitter p_splash;
    int _stroke;
    c_game4 _swim;

    protected override bool HasShadow => false;

    public override void f_make_man(int cc)
    {
        g_mouth = AthleteDress.Apply(gameObject, cc, swim: true);
        gameObject.name = "man_" + in_p.ToString(CultureInfo.InvariantCulture);
        ani = GetComponent<Animation>();
        // The computer's phases wait for clips to end, so its clips must advance even when no
        // camera sees it.
        if (in_p == 2 && ani != null) ani.animateOffscreen = true;
        if (in_p < 2) cgp = engine.Find(Names.Panel(in_p))?.GetComponent<c_game4_player>();
    }

    public override void Start()
    {
        var pc = engine.Find(Names.PointCam);
        c_func = pc?.GetComponent<c_function>();
        _swim = pc?.GetComponent<c_game4>();
        base.Start();
        // The computer's branch of f_run_stop does not drain this, so it serves as a steady pace
        // there; a human's starts falling with the first frame of Run.
        fl_speed = 0.1f;
        fl_speed_value /= 2;
        in_max_o2 = in_max_o2_v;
        in_term_o2 = in_term_o2_v + engine.random.Range(-20, 20);
        ani ??= GetComponent<Animation>();
        f_make_sub();
    }

    void f_make_sub()
    {
        // The bubbles hang on the swimmer and follow by themselves. The prompt and the splash
        // emitter stand free, so Update moves the prompt and Splash places the emitter.
        var p = transform.position;
        g_o2 = engine.Instantiate("prefab/props/o2", p, Quaternion.Identity);
        if (g_o2 != null)
        {
            g_o2.name = "g_o2_" + in_p.ToString(CultureInfo.InvariantCulture);
            _o2Anim = g_o2.GetComponent<Animator>();
            g_o2.SetActive(false);
        }
        p_dabble = engine.Instantiate("particle/dabble/p_dabble01", new Vector3(p.X - 1.1f, p.Y, p.Z), Quaternion.Identity);
        if (p_dabble != null)
        {
            p_dabble.transform.SetParent(transform, true);
            p_dabble.name = "p_dabble" + in_p.ToString(CultureInfo.InvariantCulture);
            p_dabble.SetActive(false);
        }
        var splash = engine.Instantiate(SwimPool.SplashPath, new Vector3(p.X, 0, p.Z), Quaternion.Identity);
        if (splash != null)
        {
            splash.name = "p_splash" + in_p.ToString(CultureInfo.InvariantCulture);
            p_splash = splash.GetComponent<ParticleEmitter>();
        }
    }

    /// <summary>Throws n drops from the water's surface at dx ahead of the swimmer (along his way) and dz across.</summary>
    void Splash(float dx, float dz, int n)
    {
        if (p_splash == null || p_splash.gameObject.isDestroyed) return;
        var p = transform.position;
        // dx follows fl_turn, so a positive one lies ahead on both lengths. The push-off passes
        // -0.4 with fl_turn at -1, which puts the drops 0.4 towards the far wall, behind him.
        p_splash.transform.position = new Vector3(p.X + dx * fl_turn, SwimPool.WaterY + 0.02f, p.Z + dz);
        p_splash.Emit(n);
    }

    /// <summary>A hand going in ahead of the head, left and right by turns.</summary>
    void StrokeSplash()
    {
        _stroke++;
        Splash(SwimPool.StrokeReach, (_stroke & 1) == 0 ? SwimPool.StrokeSide : -SwimPool.StrokeSide, SwimPool.StrokeDrops);
    }

    void ResetBreath()
    {
        in_max_o2 = in_max_o2_v;
        // The random part, up to 20 frames either way from 100, keeps the prompts from coming in a
        // fixed rhythm.
        in_term_o2 = in_term_o2_v + engine.random.Range(-20, 20);
    }

    public void f_reset_o2()
    {
        if (g_o2 != null && g_o2.activeSelf) g_o2.SetActive(false);
        ResetBreath();
    }

    bool PromptShown => g_o2 != null && g_o2.activeSelf;

    void HidePrompt()
    {
        // Switched off along with the prompt, so the next one stays still until f_term_breath
        // starts the warning.
        if (_o2Anim != null) _o2Anim.enabled = false;
        g_o2?.SetActive(false);
    }

    void Bubbles(bool on)
    {
        if (p_dabble != null && !p_dabble.isDestroyed && p_dabble.activeSelf != on) p_dabble.SetActive(on);
    }

    bool Playing(string clip) => ani != null && ani.IsPlaying(clip);

    /// <summary>
    /// Leaving speed out passes NaN, which keeps the clip's present speed.
    /// </summary>
    void PlayClip(string clip, float speed = float.NaN)
    {
        if (ani == null) return;
        ani.Play(clip);
        if (!float.IsNaN(speed) && ani[clip] is { } s) s.speed = speed;
    }

    public override void f_press_dash(GameObject go)
    {
        if (c == null) return;
        if ((phase == Phases.Man.Run || phase == Phases.Man.Ready || phase == Phases.Man.Act) && (c.RacePhase == Phases.Event.Bang || c.RacePhase == Phases.Event.Run || c.RacePhase == Phases.Event.FalseStart))
        {
            // A stroke during a breath still adds speed but leaves the breath clip alone, because
            // f_run_stop waits for that clip to end.
            if (phase != Phases.Man.Act && !Playing("swim")) PlayClip("swim");
            if (phase == Phases.Man.Run || phase == Phases.Man.Act) StrokeSplash();
            if (c.RacePhase == Phases.Event.Run) c.Figures?.Tap(in_p, engine.time.clock);
            in_pow = in_powmax;
            x++;
            // The stroke count x sets the speed, at half of what DashSpeed gives, and in_pow
            // delays the heavier drain in f_run_stop.
            fl_speed = DashSpeed(x, fl_speed_scale) * 0.5f;
            // A tap between the ready call and the start is a false start. He dives all the same,
            // and the phase set here keeps the Dive branch below from running too.
            if (c.RacePhase == Phases.Event.Bang)
            {
                c.f_false_start();
                go?.GetComponent<c_race_player>()?.f_info(engine.Find(Names.Cam0)?.GetComponent<c_text>()?.f_text("falsestart") ?? "False Start", new Color(0, 0, 0, 1));
                PlayClip("start_swim");
                phase = Phases.Man.Diving;
            }
        }
        if (phase == Phases.Man.Dive)
        {
            c.Figures?.React(in_p, engine.time.clock);
            PlayClip("start_swim");
            phase = Phases.Man.Diving;
        }
    }

    public override void f_press_act()
    {
        if (phase == Phases.Man.Run)
        {
            if (PromptShown)
            {
                HidePrompt();
                PlayClip("breath");
                c_func?.f_sound(in_p, "s_breath");
                phase = Phases.Man.Act;
            }
            else { in_term_o2 = 0; in_max_o2 = 0; }
        }
        in_pow = in_powmax;
    }

    public override void Update()
    {
        var p = transform.position;
        if (g_o2 != null && !g_o2.isDestroyed) g_o2.transform.position = new Vector3(p.X + 0.64f * fl_turn, p.Y + 0.7f, p.Z);
        MoveMarkers(p.X, PoolLength, clamp: true);
        // Runs before the switch, so a cough or the computer's breath begun here is already
        // handled by its new phase in this frame. The count stands still outside Run.
        if (phase == Phases.Man.Run) f_term_breath();
        switch (phase)
        {
            case Phases.Man.Run:
            case Phases.Man.Act: f_run_stop(p); break;
            case Phases.Man.Turn: f_turn(); break;
            case Phases.Man.TurnStretch: f_turn_stretch(p); break;
            case Phases.Man.BreathFail: f_breath_fail(); break;
        }
        if (phase == Phases.Man.Diving) f_diving(p);
    }

    void f_term_breath()
    {
        if (in_term_o2 > 0) { in_term_o2--; return; }
        // Without a prompt object PromptShown stays false, so the count stops here and no cough
        // follows.
        if (!PromptShown) { g_o2?.SetActive(true); return; }
        if (in_max_o2 > 0)
        {
            in_max_o2--;
            // With an allowance of 40 this first holds on the 21st counted frame, at 19. The
            // computer breathes then; a human sees the prompt start to move and has the rest of
            // the count to answer.
            if (in_max_o2 < in_max_o2_v / 2)
            {
                if (in_p == 2) f_press_act();
                else if (_o2Anim != null) _o2Anim.enabled = true;
            }
            return;
        }
        HidePrompt();
        PlayClip("breath_fail");
        c_func?.f_sound(in_p, "s_cough");
        Bubbles(false);
        // The cough holds him in place, since Update moves nobody in BreathFail. fl_speed is kept,
        // but with in_pow empty it drains at the full rate afterwards, and strokes build up again
        // from zero.
        x = 0;
        in_pow = 0;
        phase = Phases.Man.BreathFail;
    }

    void f_act()
    {
        if (Playing("breath")) return;
        ResetBreath();
        PlayClip("swim");
        phase = Phases.Man.Run;
    }

    void f_breath_fail()
    {
        if (Playing("breath_fail")) return;
        ResetBreath();
        PlayClip("swim");
        phase = Phases.Man.Run;
    }

    /// <summary>To the touch at the start wall: the way there, by the far wall and the tumble turn when he has not turned yet.</summary>
    public override float FramesToLine()
    {
        // Standing still gives no estimate, hence -1, which also avoids dividing by zero.
        if (fl_speed <= 0) return -1;
        float x = transform.position.X;
        if (fl_turn == -1) return MathF.Max(0, x - StartWall) / fl_speed;
        // The tumble holds him where he is for the length of its clip, and a frame each as he starts and ends the push-off.
        float turn = (ani?["turn"]?.clip.length ?? 0) * 60 + 2;
        // From x = 40 at 0.1 a frame: 49 to the far wall and 88 back make 137, so 1370 frames plus
        // the turn.
        return (MathF.Max(0, FarWall - x) + FarWall - StartWall) / fl_speed + turn;
    }

    void MoveX(float x)
    {
        var p = transform.position;
        transform.position = new Vector3(x, p.Y, p.Z);
    }

    void f_run_stop(Vector3 v)
    {
        float a = v.X;
        if (phase == Phases.Man.Act && !Playing("breath")) f_act();
        if (in_p == 2)
        {
            MoveX(a + fl_speed * fl_turn);
            if (engine.sceneFrame % SwimPool.ComputerStrokeFrames == 0) StrokeSplash();
        }
        else if (fl_speed > 0)
        {
            // A human loses fl_dece once a frame while in_pow lasts and twice after that, because
            // of the second subtraction below the move.
            if (in_pow > 0) in_pow--;
            else
            {
                if (x >= 1) x -= x_dece;
                fl_speed -= fl_dece;
            }
            MoveX(a + fl_speed * fl_turn);
            fl_speed -= fl_dece;
            var s = ani?["swim"];
            // Stopped, he keeps the swim clip going slowly instead of freezing.
            if (fl_speed < 0) { fl_speed = 0; if (s != null) s.speed = 0.1f; }
            else if (s != null) s.speed = fl_speed * fl_ani_speed;
        }
        // Read again because v is the position from before this frame's move.
        float xn = transform.position.X;
        // Testing fl_turn as well keeps the turn from starting again while he is still beyond the
        // wall on his way back, and the touch below from firing near the start wall on the way
        // out.
        if (xn > FarWall && fl_turn == 1)
        {
            PlayClip("turn");
            Bubbles(false);
            // The tumble at the wall throws water up all round.
            Splash(0.6f, 0, SwimPool.TurnDrops);
            fl_turn = -1;
            phase = Phases.Man.Turn;
            return;
        }
        if (xn < StartWall && fl_turn == -1)
        {
            // The photo comes before he is moved and set to idle, and the camera mount is let go
            // before he is turned, so neither shows the jump to his resting place.
            _swim?.Photo?.Take(in_p);
            if (in_p < 2) engine.Find(Names.Mount(in_p))?.transform.SetParent(null, true);
            transform.position = new Vector3(0.35f, -1.5f, v.Z);
            transform.eulerAngles = c_game4.OutEuler;
            Splash(0.5f, 0, SwimPool.TurnDrops / 2);
            PlayClip("idle");
            if (_swim != null) _swim.fl_records[in_p] = _swim.CurrentTime;
            engine.recorder.Mark();
            if (p_dabble != null) { engine.Destroy(p_dabble); p_dabble = null; }
            // c_game4.Run watches for Goal to end the race, so the record above has to be written
            // by then.
            phase = Phases.Man.Goal;
            return;
        }
        Bubbles(fl_speed > 0);
    }

    void f_diving(Vector3 v)
    {
        // The glide is a fixed 0.1 a frame for as long as the clip plays, whatever fl_speed is.
        if (Playing("start_swim")) { MoveX(v.X + 0.1f); return; }
        phase = Phases.Man.Run;
        if (cgp != null) cgp.phase = Phases.Panel.Run;
        // In: the body hits the water.
        Splash(0.3f, 0, SwimPool.TurnDrops);
        // A human's clip starts slow because f_run_stop then sets its speed from fl_speed; the
        // computer's stays at 1.
        PlayClip("swim", in_p == 2 ? 1f : 0.1f);
        var p = transform.position;
        transform.position = new Vector3(p.X, -0.1f, p.Z);
    }

    void f_turn()
    {
        if (Playing("turn")) return;
        Bubbles(false);
        PlayClip("turn_stretch");
        var mount = in_p < 2 ? engine.Find(Names.Mount(in_p)) : null;
        // The camera keeps its place: it does not turn with the swimmer.
        mount?.transform.SetParent(null, true);
        transform.localEulerAngles = BackEuler;
        mount?.transform.SetParent(transform, true);
        // The push off the wall.
        Splash(-0.4f, 0, SwimPool.TurnDrops / 2);
        phase = Phases.Man.TurnStretch;
    }

    void f_turn_stretch(Vector3 v)
    {
        // The push-off carries the speed he had at the wall and drains none of it; the drain
        // resumes with Run.
        if (Playing("turn_stretch")) { MoveX(v.X + fl_speed * fl_turn); return; }
        phase = Phases.Man.Run;
        if (cgp != null) cgp.phase = Phases.Panel.Run;
        PlayClip("swim");
    }
}
