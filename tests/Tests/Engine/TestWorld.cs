/*
 * Shared helpers for the engine tests. Run builds a GameEngine, registers the builder as a scene
 * and loads it; the caller then drives frames with Tick or Ticks and disposes the engine. Probe is
 * a component that a builder attaches to observe lifecycle calls, through its log and through
 * hooks that run inside those calls. The assertions compare vectors and rotations within a
 * tolerance.
 */
using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Settings;

namespace Vantics.Tests.Engine;

/// <summary>An engine running one scene made by a builder, ready to Tick.</summary>
static class TestWorld
{
    public static GameEngine Run(Action<GameEngine> build, int seed = 1, ISettingsStore store = null, AssetRegistry assets = null)
    {
        var e = new GameEngine(seed, store, assets: assets);
        e.RegisterScene("t", build);
        // The builder has run by the time this returns: callers use objects captured in it
        // straight after Run.
        e.LoadScene("t");
        return e;
    }

    public static GameEngine Empty() => Run(_ => { });

    public static void Ticks(this GameEngine e, int frames)
    {
        for (int i = 0; i < frames; i++) e.Tick();
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation: q and -q are the same turn.</summary>
    public static void AssertSameRotation(Quaternion expected, Quaternion actual, float tol = 1e-4f)
    {
        // The dot is the cosine of half the angle between the two turns, so the default tolerance
        // of 1e-4 lets through a gap of about 1.6 degrees.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(1 - dot <= tol, $"expected {expected}, got {actual} (|dot| {dot})");
    }
}

/// <summary>Writes every lifecycle call as "tag:Event@frame" into a shared list, and runs optional hooks.</summary>
sealed class Probe : Component
{
    public readonly List<string> log;
    public readonly string tag;
    public Action<Probe> awake, update, lateUpdate;
    public Action<Probe, Collider> triggerEnter;
    public int updates;

    public Probe(List<string> log, string tag) { this.log = log; this.tag = tag; }

    /// <summary>
    /// With tag "p" in scene frame 3, an Update is logged as "p:Update@3".
    /// </summary>
    void Note(string what) => log.Add($"{tag}:{what}@{engine.sceneFrame}");

    public override void Awake() { Note("Awake"); awake?.Invoke(this); }
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    /// <summary>
    /// Counts before calling the hook, so the hook sees 1 in the first Update.
    /// </summary>
    public override void Update() { updates++; Note("Update"); update?.Invoke(this); }
    /// <summary>
    /// Leaves no log entry; it only runs the hook.
    /// </summary>
    public override void LateUpdate() { lateUpdate?.Invoke(this); }
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnTriggerEnter(Collider other) { Note("Enter:" + other.name); triggerEnter?.Invoke(this, other); }
    public override void OnTriggerExit(Collider other) => Note("Exit:" + other.name);
}
