using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// What a knocked hurdle shows and sounds like, for one human hurdler: the clatter, the bar flashing hot
/// as it goes over, a puff of dust where it lands on the track, a jolt of the player's camera and a red
/// "!" over the runner while he stumbles. It only shows: the fall, the stumble and everything they
/// decide stay the race's own.
/// </summary>
public sealed class HurdleKnock : Component
{
    /// <summary>Frames the bar glows, the "!" stands, and from the touch until the bar hits the track (the fall of the clip "down").</summary>
    public const int FlashFrames = 45, MarkFrames = 40, JoltFrames = 14;
    public static readonly int LandFrames = (int)MathF.Round(0.28f * 60);
    public const int DustPuff = 40;
    public static readonly Color Hot = Color.Hex(0xFF4A1C);
    public static readonly Color MarkColor = Color.Hex(0xFF3B30);
    public const string Sound = "s_hurdle_knock";

    public ParticleEmitter dust;
    public TextMesh mark;
    public GameObject hurdle { get; private set; }
    /// <summary>Frames since the last knock; -1 when nothing shows.</summary>
    public int frame { get; private set; } = -1;
    public int knocks { get; private set; }

    c_game1_man _man;
    c_function _func;
    Transform _cam;
    Vector3 _camRest;
    readonly List<MeshRenderer> _bar = new(8);
    readonly List<Color> _barColors = new(8);
    readonly List<MeshRenderer> _scan = new(16);

    public override void Start()
    {
        _man = GetComponent<c_game1_man>();
        _func = engine.Find(Names.PointCam)?.GetComponent<c_function>();
        _cam = engine.Find(Names.Cam(_man?.in_p ?? 0))?.transform;
        var n = (_man?.in_p ?? 0).ToString(CultureInfo.InvariantCulture);
        // Both stand on their own in the scene: the dust stays where the hurdle fell, and the runner's
        // own tree (which the photo finish copies) is left as it is.
        var d = engine.CreateObject("p_hurdle_dust" + n);
        dust = d.AddComponent<ParticleEmitter>();
        dust.color = new Color(0.96f, 0.93f, 0.86f, 0.9f);
        dust.lifetime = 0.5f; dust.speed = 2.6f; dust.size = 0.13f; dust.spread = 1.1f;
        dust.gravity = new Vector3(0, -7f, 0);
        dust.maxParticles = 64;
        var m = engine.CreateObject("mte_stumble" + n);
        mark = m.AddComponent<TextMesh>();
        mark.text = "!";
        mark.color = MarkColor;
        m.SetActive(false);
    }

    /// <summary>The runner touched this hurdle's bar.</summary>
    public void Knock(GameObject h)
    {
        if (h == null || mark == null) return;
        // The same falling bar met again while it goes over is still the one knock.
        if (h == hurdle && frame >= 0 && frame <= LandFrames) return;
        Restore();
        if (_cam != null) _camRest = _cam.localPosition;
        hurdle = h;
        _scan.Clear();
        h.GetComponentsInChildren(_scan);
        foreach (var r in _scan)
            if (r.gameObject.name == "bar" || r.gameObject.name == "band") { _bar.Add(r); _barColors.Add(r.color); }
        frame = 0;
        knocks++;
        // A first puff where the shin met the bar, in front of the player's eyes; the second as it lands.
        Puff(DustPuff / 2);
        _func?.f_sound(_man?.in_p ?? 0, Sound);
        mark.gameObject.SetActive(true);
        Follow();
    }

    void Puff(int n)
    {
        if (_bar.Count == 0 || _bar[0].gameObject.isDestroyed || dust == null) return;
        var p = _bar[0].transform.position;
        dust.transform.position = new Vector3(p.X, 0.06f, p.Z);
        dust.Emit(n);
    }

    void Restore()
    {
        if (_cam != null && frame >= 0 && frame <= JoltFrames) _cam.localPosition = _camRest;
        for (int i = 0; i < _bar.Count; i++) if (!_bar[i].gameObject.isDestroyed) _bar[i].color = _barColors[i];
        _bar.Clear();
        _barColors.Clear();
    }

    void Follow()
    {
        // Over the runner's head, rising a little and popping big before it settles.
        float t = frame / (float)MarkFrames;
        mark.transform.position = transform.position + new Vector3(0, 2.0f + 0.3f * t, 0);
        mark.characterSize = 0.5f + 0.35f * MathF.Max(0, 1 - frame / 8f);
        float fade = Math.Clamp((MarkFrames - frame) / 12f, 0, 1);
        mark.color = MarkColor.WithAlpha(fade);
    }

    public override void LateUpdate()
    {
        if (frame < 0 || mark == null) return;
        // The back dialog holds the race: the cue waits with it.
        if (_man != null && _man.phase == Phases.Man.Pause) return;
        frame++;
        float glow = 1 - Math.Clamp(frame / (float)FlashFrames, 0, 1);
        for (int i = 0; i < _bar.Count; i++)
        {
            if (_bar[i].gameObject.isDestroyed) continue;
            var c = _barColors[i];
            _bar[i].color = Color.Lerp(c, Hot.WithAlpha(c.a), glow);
        }
        if (frame == LandFrames) Puff(DustPuff);
        if (_cam != null && frame <= JoltFrames)
        {
            // The view dips with the stumble and settles, swaying a little: no random draw, the race's source is left alone.
            float k = frame == JoltFrames ? 0 : MathF.Sin(MathF.PI * frame / JoltFrames);
            _cam.localPosition = _camRest + new Vector3(0, -0.14f * k, 0.05f * MathF.Sin(frame * 1.9f) * k);
        }
        if (frame <= MarkFrames) Follow();
        else mark.gameObject.SetActive(false);
        if (frame >= FlashFrames && frame > MarkFrames) { Restore(); frame = -1; }
    }
}
