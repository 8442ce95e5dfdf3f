using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// What every athlete has, whatever the event: its index, the shadow, faces, country dress, the
/// position markers on the panels, the dash tuning from the services, and the pause.
/// </summary>
public abstract class c_event_man : Component, IPausable
{
    public int in_p;
    public GameObject g_shadow;
    public Transform[] t_uipos = Array.Empty<Transform>();
    public string phase = Phases.Man.Ready;
    public string phase_backup = "";
    public float fl_width;
    public float fl_uiadd = 5.4f;
    public float[] fl_uipos_xs = Array.Empty<float>();
    public GameObject g_mouth;

    public float fl_speed;
    public float fl_dece;
    public float fl_speed_scale;
    public float fl_speed_value;
    public float fl_angle_v = 1;
    public int in_pow;
    public int in_powmax;
    public int x;
    public int x_dece;

    protected Animation _anim;
    bool _uiposReady;

    /// <summary>Whether the event draws a shadow under the athlete.</summary>
    protected virtual bool HasShadow => true;
    /// <summary>An event whose athletes slow by their own step rather than the services' tuning gives it here.</summary>
    protected virtual float? OwnDece => null;

    public override void Awake() => _anim = GetComponent<Animation>();

    public override void Start()
    {
        phase = Phases.Man.Ready;
        fl_width = engine.input.screenWidth;
        if (HasShadow) g_shadow = engine.Instantiate("prefab/man/shadow", transform.position, Quaternion.Identity);
        f_face(engine.random.Range(0, 2));
        var t = engine.Find(Names.PointCam)?.GetComponent<c_function>()?.Tuning ?? DashTuning.Standard;
        fl_dece = t.fl_dece; fl_speed_value = t.fl_speed_value; fl_speed_scale = t.fl_speed_scale;
        in_powmax = t.in_powmax; x_dece = t.x_dece; fl_angle_v = t.fl_angle_v;
        if (OwnDece is float own) fl_dece = own;
    }

    public virtual void f_make_man(int cc) => g_mouth = AthleteDress.Apply(gameObject, cc);

    public void f_face(int type)
    {
        var mr = g_mouth?.GetComponent<MeshRenderer>();
        if (mr != null) mr.texture = AthleteDress.MouthTexture(type);
    }

    /// <summary>Keeps the shadow on the ground under the athlete; the first thing an athlete does each frame.</summary>
    protected void FollowShadow()
    {
        if (g_shadow == null || g_shadow.isDestroyed) return;
        var p = transform.position;
        g_shadow.transform.position = new Vector3(p.X, 0.05f, p.Z);
    }

    protected float Scale => RectTransform.CanvasScale(engine.input.screenWidth, engine.input.screenHeight);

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
                var m = engine.Find(Names.InPanel(i, Names.ShowPlayer + "/" + Names.PositionMark + in_p.ToString(CultureInfo.InvariantCulture)));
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

    /// <summary>Moves the markers to progress a along a course of length L; player 1's strip runs mirrored.</summary>
    protected void MoveMarkers(float a, float L, bool clamp = false)
    {
        float s = Scale;
        for (int i = 0; i < t_uipos.Length; i++)
        {
            var t = t_uipos[i];
            if (t == null || t.gameObject.isDestroyed) continue;
            float xm = a * (fl_width - 2 * fl_uiadd) / L + fl_uiadd;
            // Marker i sits on player i's strip; player 1's runs the other way.
            bool mirrored = i == 1;
            if (mirrored) xm = fl_width - xm;
            if (clamp)
            {
                if (mirrored && xm < 0) xm = fl_uiadd;
                else if (!mirrored && xm > fl_width) xm = fl_width - fl_uiadd;
            }
            var lp = t.localPosition;
            t.localPosition = new Vector3(xm / s, lp.Y, lp.Z);
        }
    }

    protected void Play(string clip)
    {
        if (_anim != null && !_anim.IsPlaying(clip)) _anim.Play(clip);
    }

    /// <summary>The dash formula: taps raise the tempo x, the tempo sets the speed.</summary>
    public static float DashSpeed(int x, float scale)
    {
        float a = x + 10, b = x - 10;
        return (a + b * b / (a * -1.02f)) / scale;
    }

    public void f_pause(bool ps)
    {
        if (ps) { phase_backup = phase; phase = Phases.Man.Pause; }
        else phase = phase_backup;
    }
}
