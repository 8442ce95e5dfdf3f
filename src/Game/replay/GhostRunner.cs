using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Replay;

namespace Vantics.Game.Replay;

/// <summary>A recording to race against in place of the family best's file (tests and the benchmark set it).</summary>
public sealed class GhostChoice
{
    public Recording recording;
}

/// <summary>
/// Where the family best's athlete was, frame by frame: his root's pose and the clip and time that pose
/// his body, taken once by playing the best attempt's recording headless.
/// </summary>
public sealed class GhostTrack
{
    public readonly Vector3[] position;
    public readonly Quaternion[] rotation;
    public readonly string[] clip;
    public readonly float[] time;
    /// <summary>Frames held (the recording's scene frames 1 … count); the frame the run began in, -1 if it never did.</summary>
    public int count, runStart = -1;
    public int country;
    /// <summary>The best's own time as its race took it (1000 when it did not finish); 0 until the track has reached it.</summary>
    public float record;

    public GhostTrack(int frames)
    {
        int n = Math.Max(1, frames + 1);
        position = new Vector3[n]; rotation = new Quaternion[n]; clip = new string[n]; time = new float[n];
    }

    /// <summary>Plays the recording headless to its end and keeps the given player's athlete of every frame.</summary>
    public static GhostTrack Of(Recording r, int player = 0)
    {
        var t = Begin(r, player);
        t.Advance(int.MaxValue);
        return t;
    }

    /// <summary>
    /// A track that fills as <see cref="Advance"/> plays the recording on: a race plays a few dozen of the
    /// best's frames per frame of its own, so the whole run never lands on one frame of the intro.
    /// </summary>
    public static GhostTrack Begin(Recording r, int player = 0)
    {
        var t = new GhostTrack(r.Frames) { _rec = r, player = Math.Clamp(player, 0, 1) };
        t.country = Country(r, t.player);
        t._sim = ReplayKit.CreateEngine(r);
        return t;
    }

    /// <summary>The player whose athlete the track follows (the one whose attempt holds the row).</summary>
    public int player { get; private set; }

    Recording _rec;
    GameEngine _sim;
    /// <summary>True once the whole recording has been played.</summary>
    public bool complete => _sim == null;

    public void Advance(int frames)
    {
        var e = _sim;
        if (e == null) return;
        for (int i = 0; i < frames; i++)
        {
            if (ReplayKit.Finished(e, _rec) || e.quitRequested) { Stop(); return; }
            e.Tick();
            Keep(e);
        }
    }

    /// <summary>Lets the headless engine go, finished or not.</summary>
    public void Stop()
    {
        var e = _sim;
        _sim = null;
        _man = null; _anim = null; _race = null;
        e?.Dispose();
    }

    static int Country(Recording r, int player) => Math.Clamp(r.GetKeyInt(StoredKeys.country(player), 0), 0, 5);

    GameObject _man;
    Animation _anim;
    IRace _race;

    void Keep(GameEngine e)
    {
        int f = e.sceneFrame;
        if (f <= 0 || f >= position.Length) return;
        if (_man == null || _man.isDestroyed)
        {
            _man = e.Find(Names.Panel(player))?.GetComponent<c_event_player>()?.g_man;
            _anim = _man?.GetComponent<Animation>();
            _race = e.Find(Names.PointCam)?.GetComponent<IRace>();
        }
        if (_man == null) return;
        if (runStart < 0 && _race?.RacePhase == Phases.Event.Run) runStart = f;
        if (record == 0 && _race != null && _race.Records[player] != 0) record = _race.Records[player];
        var tr = _man.transform;
        position[f] = tr.position;
        rotation[f] = tr.rotation;
        var name = _anim?.currentClip;
        clip[f] = name;
        time[f] = name != null ? _anim[name].time : 0;
        count = f;
        // Frames before the athlete existed show him as he first stood.
        for (int k = f - 1; k >= 1 && clip[k] == null && position[k] == default; k--)
        {
            position[k] = position[f]; rotation[k] = rotation[f]; clip[k] = name; time[k] = time[f];
        }
    }
}

/// <summary>
/// The family best as a see-through runner in the spare lane of a one-player race. It follows its track
/// from the start signal on, frame for frame against the live race's own signal; it has no time, rank
/// or outcome and touches nothing of the race.
/// </summary>
public sealed class GhostRunner : Component
{
    public static readonly Color Look = new(0.75f, 0.88f, 1f, 0.38f);

    public GhostTrack track;
    public GameObject model;
    IRace _race;
    Animation _anim;
    float _laneShift;
    int _liveRunStart = -1;
    /// <summary>The track's frame shown this frame.</summary>
    public int shownFrame { get; private set; }

    /// <summary>Puts the ghost in the race when one belongs there; null otherwise.</summary>
    public static GhostRunner Attach(GameObject controller, string eventKey, int players)
    {
        var e = controller.engine;
        if (players != 1 || !c_ghost_option.On(e.settings) || ReplayKit.IsReplay(e)) return null;
        var chosen = e.Service<GhostChoice>()?.recording;
        var (rec, player) = chosen != null ? (chosen, 0) : e.Service<ReplayLibrary>()?.LoadGhost(eventKey) ?? default;
        if (rec == null) return null;
        if (rec.Scene != e.activeSceneName) { e.log.Log("ghost " + eventKey + " not used: made in " + rec.Scene); return null; }
        GhostTrack track = null;
        try
        {
            track = GhostTrack.Begin(rec, player);
            track.Advance(FramesAhead);
        }
        catch (Exception ex) { track?.Stop(); e.log.Log("ghost " + eventKey + " not used: " + ex.Message); return null; }
        if (track.count == 0) { track.Stop(); return null; }
        var ghost = controller.AddComponent<GhostRunner>();
        ghost.Build(track, EventCatalogue.ByScene(e.activeSceneName)?.swim == true);
        return ghost;
    }

    void Build(GhostTrack t, bool swim)
    {
        track = t;
        _race = GetComponent<IRace>();
        float lane0 = engine.Find("point_player0")?.transform.position.Z ?? 0;
        float lane1 = engine.Find("point_player1")?.transform.position.Z ?? lane0 + 4;
        // The spare lane is player 1's: a best of player 0 moves over, one of player 1 runs where it ran.
        _laneShift = t.player == 0 ? lane1 - lane0 : 0;
        model = engine.Instantiate("prefab/man/man", Shifted(t.position[1]), t.rotation[1]);
        if (model == null) return;
        model.name = "man_ghost";
        AthleteDress.Apply(model, t.country, swim);
        _anim = model.GetComponent<Animation>();
        // Posed from the track, never by the engine's clock.
        if (_anim != null) _anim.enabled = false;
        var colliders = new List<BoxCollider>();
        model.GetComponentsInChildren(colliders);
        foreach (var c in colliders) c.enabled = false;
        var meshes = new List<MeshRenderer>();
        model.GetComponentsInChildren(meshes);
        foreach (var m in meshes) m.color = new Color(m.color.r * Look.r, m.color.g * Look.g, m.color.b * Look.b, Look.a);
        Pose(1);
    }

    Vector3 Shifted(Vector3 p) => new(p.X, p.Y, p.Z + _laneShift);

    /// <summary>The track's frame for the live scene's frame: the intro as it came, then held on the line until the live signal, then in step with it.</summary>
    public int FrameFor(int liveFrame)
    {
        var t = track;
        if (_liveRunStart < 0 && _race?.RacePhase == Phases.Event.Run) _liveRunStart = liveFrame;
        int f;
        if (t.runStart < 0) f = liveFrame;
        else if (_liveRunStart < 0) f = Math.Min(liveFrame, t.runStart - 1);
        else f = t.runStart + (liveFrame - _liveRunStart);
        return Math.Clamp(f, 1, t.count);
    }

    /// <summary>The best's frames played on per frame of the race while its track fills: a few milliseconds.</summary>
    const int FramesAhead = 40;

    public override void Update()
    {
        if (!track.complete) track.Advance(FramesAhead);
    }

    public override void OnDestroy() => track?.Stop();

    public override void LateUpdate()
    {
        if (model == null || model.isDestroyed) return;
        Pose(FrameFor(engine.sceneFrame));
    }

    const float Eps = 1e-4f;

    void Pose(int f)
    {
        shownFrame = f;
        var t = track;
        var name = t.clip[f];
        if (_anim != null && name != null)
        {
            if (_anim.currentClip != name) _anim.Play(name);
            var s = _anim[name];
            if (s != null)
            {
                // Advancing a hair from just short of the time poses the body at exactly that moment of the clip.
                s.playing = true;
                s.speed = 1;
                s.time = t.time[f] - Eps;
                _anim.Advance(Eps);
            }
        }
        model.transform.position = Shifted(t.position[f]);
        model.transform.rotation = t.rotation[f];
    }

    public override string ToString() => "ghost at " + shownFrame.ToString(CultureInfo.InvariantCulture);
}
