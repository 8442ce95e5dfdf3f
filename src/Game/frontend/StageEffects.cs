using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>What the start signal needs of a race controller.</summary>
public interface IStartable
{
    string Phase { get; }
    void f_start_run();
}

/// <summary>The start signal on a player's panel: trembles through the countdown, fires, shakes the camera, fades.</summary>
public sealed class c_bang : Component
{
    public int in_n;
    int in_fade;
    /// <summary>Whose panel the picture is on: its camera is the one the shot shakes. Set by the scene.</summary>
    public int in_p;
    Vector3 v_scale;

    public override void Start()
    {
        v_scale = transform.localScale;
        transform.localScale = Vector3.Zero;
    }

    // Found once: the countdown asks for the controller every frame.
    IStartable _controller;
    bool _controllerSought;
    Image _image;

    IStartable Controller()
    {
        if (_controllerSought) return _controller;
        _controllerSought = true;
        if (EventCatalogue.ByScene(engine.activeSceneName) == null) return null;
        return _controller = engine.Find(Names.PointCam)?.GetComponent<IStartable>();
    }

    Image Picture => _image ??= GetComponent<Image>();

    public override void Update()
    {
        if (in_n > 0)
        {
            var ctrl = Controller();
            var phase = ctrl?.Phase ?? "";
            if (phase != Phases.Event.Pause)
            {
                in_n--;
                int j = engine.random.Range(-19, 20);
                transform.localScale = v_scale + new Vector3(j * 0.001f);
                if (in_n == 0)
                {
                    var img = Picture;
                    if (img != null) img.sprite = engine.assets.Sprite("texture/ui/ready_1");
                    var cam = engine.Find(Names.Cam(in_p == 1 ? 1 : 0))?.GetComponent<c_cam>();
                    if (cam != null) cam.Kick(0.6f, 5, 1);
                    engine.Find(Names.PointCam)?.GetComponent<c_function>()?.f_sound(0, "s_fire_power1");
                    ctrl?.f_start_run();
                    in_fade = 100;
                }
            }
        }
        if (in_fade > 0)
        {
            in_fade--;
            var img = Picture;
            if (img != null) img.color = new Color(1, 1, 1, in_fade / 100f);
            if (in_fade == 0) engine.Destroy(gameObject);
        }
    }
}

/// <summary>A field-of-view shake on a player's camera.</summary>
public sealed class c_cam : Component
{
    float fl_value;
    public float fl_camfov;
    bool bo_camshake;
    int in_n;
    int in_toggle = 1;
    int rnd;
    Camera _cam;

    public override void Start()
    {
        _cam = GetComponent<Camera>();
        fl_camfov = _cam?.fieldOfView ?? 60;
    }

    public void f_shake(float n, int t, int r)
    {
        in_n = t; bo_camshake = true; rnd = r;
        fl_value = n / t;
    }

    /// <summary>The state a shake would have, written directly (the start signal's kick).</summary>
    internal void Kick(float value, int frames, int r) { fl_value = value; in_n = frames; bo_camshake = true; rnd = r; }

    public override void Update()
    {
        if (!bo_camshake) return;
        int k = engine.random.Range(0, rnd);
        if (_cam != null) _cam.fieldOfView = fl_camfov + (fl_value + k) * in_n * in_toggle;
        in_n--;
        in_toggle = -in_toggle;
        if (in_n <= 0) bo_camshake = false;
    }
}

/// <summary>The crowd in the stands: flips between two pictures at random moments while it cheers.</summary>
public sealed class c_crowd : Component
{
    public string phase = Phases.Crowd.Quiet;
    readonly string[] sp_cheers = { AssetPaths.Crowd1, AssetPaths.Crowd2 };
    int in_n = 10;
    int in_idx;
    MeshRenderer _mesh;

    public override void Update()
    {
        if (phase != Phases.Crowd.Cheer) return;
        in_n--;
        if (in_n > 0) return;
        in_n = engine.random.Range(5, 20);
        var mesh = _mesh ??= GetComponent<MeshRenderer>() ?? gameObject.GetComponentInChildren<MeshRenderer>();
        if (mesh != null) mesh.texture = sp_cheers[in_idx];
        in_idx = (in_idx + 1) % 2;
    }
}

/// <summary>Removes a short-lived effect after a number of frames, or when its animation ends.</summary>
public sealed class c_autodestroy : Component
{
    public int in_destroy = 60;
    public int in_stop = 40;
    int in_n;
    public bool bo_ani;

    public override void Update()
    {
        if (bo_ani)
        {
            var anim = GetComponent<Animation>();
            if (anim == null || !anim.isPlaying) engine.Destroy(gameObject);
            return;
        }
        in_n++;
        if (in_n == in_stop) GetComponent<ParticleEmitter>()?.Stop();
        if (in_n == in_destroy) engine.Destroy(gameObject);
    }
}
