/*
 * Samples keyframed tracks and writes the values onto transforms, active flags and graphic
 * colours. A Clip holds ClipTracks, each naming a child path and a property; Clip.Apply samples
 * one track at a time and sets the result on its target. Two components drive this through
 * Advance: Animation keeps one AnimationState per named clip and plays one at a time, while
 * Animator runs its single clip as long as it is enabled. Both look up child paths once and reuse
 * the transforms, so a clip's tracks should be complete before it first plays.
 */
using System.Numerics;

namespace Vantics.Engine;

public enum ClipProperty { Position, Euler, Scale, Active, Color }

/// <summary>Keyframes of one property of one object, found by a child path from the animated object ("" = itself).</summary>
public sealed class ClipTrack
{
    public string path = "";
    public ClipProperty property;
    public readonly List<(float time, Vector4 value)> keys = new();

    /// <summary>
    /// Returns the track itself so calls can be chained. The default w of 1 gives a Color key full
    /// alpha when only r, g and b are passed.
    /// </summary>
    public ClipTrack Key(float time, float x, float y = 0, float z = 0, float w = 1)
    {
        keys.Add((time, new Vector4(x, y, z, w)));
        // Sample relies on ascending times. List.Sort is not stable, so keys sharing a time may
        // end up in either order.
        keys.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }

    public Vector4 Sample(float t)
    {
        // A track without keys yields zero, which Apply writes like any other value: scale 0, or
        // inactive.
        if (keys.Count == 0) return Vector4.Zero;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                // Active doesn't blend: the earlier key's value holds up to and including the
                // later key's time.
                if (property == ClipProperty.Active) return v0;
                float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                // Smooth in and out, so authored motion eases without extra keys.
                u = u * u * (3 - 2 * u);
                // With keys 0 at 0 s and 10 at 2 s, t = 0.5 gives u = 0.25, eased to 0.15625, so
                // the result is 1.5625.
                return Vector4.Lerp(v0, v1, u);
            }
        }
        return keys[^1].value;
    }
}

/// <summary>An animation clip: tracks over a length in seconds, looping or played once.</summary>
public sealed class Clip
{
    public readonly string name;
    public float length;
    public bool loop;
    public readonly List<ClipTrack> tracks = new();

    public Clip(string name, float length, bool loop = false) { this.name = name; this.length = length; this.loop = loop; }

    public ClipTrack Track(string path, ClipProperty property)
    {
        var t = new ClipTrack { path = path, property = property };
        tracks.Add(t);
        return t;
    }

    internal static void Apply(ClipTrack track, Transform target, float t)
    {
        // A path that resolved to no transform leaves null in the target array; that track is
        // skipped and the others still run.
        if (target == null) return;
        var v = track.Sample(t);
        switch (track.property)
        {
            case ClipProperty.Position: target.localPosition = new Vector3(v.X, v.Y, v.Z); break;
            // Angles are blended as plain numbers before the conversion, so keys of 350 and 10
            // pass through 180 halfway, not through 0.
            case ClipProperty.Euler: target.localRotation = MathX.Euler(v.X, v.Y, v.Z); break;
            case ClipProperty.Scale: target.localScale = new Vector3(v.X, v.Y, v.Z); break;
            case ClipProperty.Active: target.gameObject.SetActive(v.X > 0.5f); break;
            case ClipProperty.Color:
                var g = target.gameObject.GetComponent<Graphic>();
                if (g != null) g.color = new Color(v.X, v.Y, v.Z, v.W);
                break;
        }
    }
}

/// <summary>Clips advanced by the engine after every Update, by the scaled frame time.</summary>
public interface IAnimated { void Advance(float dt); }

public sealed class AnimationState
{
    public readonly Clip clip;
    public float time;
    public float speed = 1f;
    public bool playing;
    internal Transform[] targets;
    internal AnimationState(Clip c) { clip = c; }
    /// <summary>
    /// A clip of zero length counts as finished, which also avoids dividing by zero.
    /// </summary>
    public float normalizedTime => clip.length > 0 ? time / clip.length : 1;
}

/// <summary>Named clips on a model: play one by name, ask whether it plays, set its playback speed.</summary>
public sealed class Animation : Component, IAnimated
{
    readonly Dictionary<string, AnimationState> _states = new();
    AnimationState _current;
    /// <summary>Keep animating while no camera sees the model.</summary>
    public bool animateOffscreen = true;
    public string playAutomatically;

    public void AddClip(Clip clip)
    {
        // Adding a clip under a known name replaces its state, but a state already playing stays
        // current until the next Play.
        if (clip != null) _states[clip.name] = new AnimationState(clip);
    }

    public AnimationState this[string name] => _states.TryGetValue(name, out var s) ? s : null;
    public bool HasClip(string name) => _states.ContainsKey(name);
    public string currentClip => _current?.clip.name;

    public bool Play(string name)
    {
        // An unknown name returns before anything changes, so the current clip keeps playing.
        if (!_states.TryGetValue(name, out var s)) return false;
        if (_current != null && _current != s) _current.playing = false;
        _current = s;
        // Playing the clip that is already current restarts it from the beginning.
        s.time = 0;
        s.playing = true;
        Bind(s);
        // Poses the model at time 0 at once instead of waiting for the next Advance.
        Evaluate(s);
        return true;
    }

    public void Stop() { if (_current != null) _current.playing = false; }

    public bool IsPlaying(string name) => _current != null && _current.playing && _current.clip.name == name;
    public bool isPlaying => _current != null && _current.playing;

    public override void Start()
    {
        // A clip started before Start runs takes precedence over the automatic one.
        if (!string.IsNullOrEmpty(playAutomatically) && _current == null) Play(playAutomatically);
    }

    void Bind(AnimationState s)
    {
        // Targets line up with the clip's tracks by index and are kept for the life of the state,
        // so children should exist under their paths before the first Play.
        if (s.targets != null) return;
        s.targets = new Transform[s.clip.tracks.Count];
        for (int i = 0; i < s.targets.Length; i++)
        {
            var p = s.clip.tracks[i].path;
            s.targets[i] = string.IsNullOrEmpty(p) ? transform : transform.Find(p);
        }
    }

    static void Evaluate(AnimationState s)
    {
        var tracks = s.clip.tracks;
        for (int i = 0; i < tracks.Count; i++) Clip.Apply(tracks[i], s.targets[i], s.time);
    }

    public void Advance(float dt)
    {
        var s = _current;
        if (s == null || !s.playing || dt == 0) return;
        s.time += dt * s.speed;
        if (s.clip.loop)
        {
            // The remainder keeps the overshoot: at length 2, time 2.2 becomes 0.2. Negative speed
            // leaves a negative remainder, so -0.2 becomes 1.8.
            if (s.clip.length > 0) { s.time %= s.clip.length; if (s.time < 0) s.time += s.clip.length; }
        }
        else if (s.time >= s.clip.length) { s.time = s.clip.length; s.playing = false; }
        // Runs even when the clip has just ended, so the model rests exactly on the pose at its
        // full length.
        Evaluate(s);
    }
}

/// <summary>A looping clip that runs only while the component is enabled (a pulsing button, a spinning badge).</summary>
public sealed class Animator : Component, IAnimated
{
    public Clip clip;
    public float speed = 1f;
    public float time;
    Transform[] _targets;
    /// <summary>Put back what the clip moved when it stops, so a stopped pulse leaves no half-scaled button.</summary>
    public bool resetOnDisable = true;
    Vector3 _restScale = Vector3.One, _restPos;
    Quaternion _restRot = Quaternion.Identity;

    public override void OnEnable()
    {
        time = 0;
        // The rest pose is taken anew on each enable, before the clip moves anything, and
        // OnDisable writes it back. It covers this object's own transform, not its children.
        _restScale = transform.localScale; _restPos = transform.localPosition; _restRot = transform.localRotation;
    }

    public override void OnDisable()
    {
        if (!resetOnDisable) return;
        transform.localScale = _restScale; transform.localPosition = _restPos; transform.localRotation = _restRot;
    }

    public void Advance(float dt)
    {
        if (clip == null || !isActiveAndEnabled) return;
        if (_targets == null)
        {
            // Resolved on the first Advance that has a clip, then reused across later disables and
            // enables.
            _targets = new Transform[clip.tracks.Count];
            for (int i = 0; i < _targets.Length; i++)
                _targets[i] = string.IsNullOrEmpty(clip.tracks[i].path) ? transform : transform.Find(clip.tracks[i].path);
        }
        time += dt * speed;
        // A clip that doesn't loop stops at its length and goes on writing that last pose each
        // Advance while enabled.
        if (clip.loop && clip.length > 0) time %= clip.length;
        else if (time > clip.length) time = clip.length;
        for (int i = 0; i < _targets.Length; i++) Clip.Apply(clip.tracks[i], _targets[i], time);
    }
}
