using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Game;

namespace Vantics.Tests.Replay;

/// <summary>What a frame of an event scene looks like, folded into one number: every object's pose and activity, and the controller's Phase.</summary>
public static class FrameHash
{
    public static ulong Of(GameEngine e)
    {
        ulong h = 1469598103934665603UL;
        void Mix(uint v) { h ^= v; h *= 1099511628211UL; }
        void MixF(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        e.scene.Walk(go =>
        {
            var t = go.transform;
            var p = t.localPosition; var q = t.localRotation;
            MixF(p.X); MixF(p.Y); MixF(p.Z); MixF(q.X); MixF(q.Y); MixF(q.Z); MixF(q.W);
            Mix(go.activeSelf ? 1u : 0u);
        });
        var phase = e.Find("point_cam")?.GetComponent<IEventController>()?.ControllerPhase ?? "";
        foreach (var c in phase) Mix(c);
        return h;
    }

    /// <summary>Plays a recording again and gives each frame's hash, by scene frame.</summary>
    public static (Dictionary<int, ulong> hashes, Vantics.Game.Replay.ReplayResult result) Replay(Recording r)
    {
        var hashes = new Dictionary<int, ulong>();
        var result = Vantics.Game.Replay.ReplayKit.RunHeadless(r, e => hashes[e.sceneFrame] = Of(e));
        return (hashes, result);
    }
}

/// <summary>Taps by key, as a player at the keyboard does, so that they go through the recorded input.</summary>
public static class KeyTaps
{
    public static void Down(GameEngine e, Key k) => e.input.Enqueue(new InputEvent(InputEventKind.KeyDown, k));
    public static void Up(GameEngine e, Key k) => e.input.Enqueue(new InputEvent(InputEventKind.KeyUp, k));

    /// <summary>A one-player 100m run on player 0's key, pressed every 4 frames and let go after `hold`, from the gun to the end.</summary>
    public static void RaceToEnd(Race.RaceGame g, int hold = 2)
    {
        g.ToStartSignal();
        g.TickUntil(() => g.C.phase == "run");
        for (int i = 0; i < 3000 && g.C.phase != "end"; i++)
        {
            if (i % 4 == 0) Down(g.E, Key.A);
            if (i % 4 == hold) Up(g.E, Key.A);
            g.Tick();
        }
    }
}

/// <summary>Any event scene in the shared headless fixture, driven by a fixed pattern of keys and touches.</summary>
public interface IScriptedEvent : IDisposable
{
    GameEngine E { get; }
    Dictionary<int, ulong> Hashes { get; }
    List<string> Trace { get; }
    void ClickThroughIntro();
    void Play(int frames, int players);
}

public static class ScriptedEvent
{
    /// <summary>Any event of the catalogue, its controller found by what it is (an event controller); a scene that is no event is refused.</summary>
    public static IScriptedEvent Of(string scene, int players, int seed, Action<Vantics.Engine.Settings.StoredSettings> before = null) =>
        EventCatalogue.ByScene(scene) == null
            ? throw new ArgumentException(scene + " is not an event scene", nameof(scene))
            : new ScriptedEvent<Component>(scene, players, seed, before);
}

public sealed class ScriptedEvent<T> : Vantics.Tests.Game.EventSceneGame<T>, IScriptedEvent where T : Component
{
    GameEngine IScriptedEvent.E => E;
    Dictionary<int, ulong> IScriptedEvent.Hashes => Hashes;
    public readonly Dictionary<int, ulong> Hashes = new();
    /// <summary>The Phases as they changed, by frame, for a failure's message.</summary>
    public readonly List<string> Trace = new();
    string _traced;
    List<string> IScriptedEvent.Trace => Trace;

    public ScriptedEvent(string scene, int players, int seed, Action<Vantics.Engine.Settings.StoredSettings> before = null)
        : base(scene, players, seed, false, before) { Hashes[E.sceneFrame] = FrameHash.Of(E); }

    /// <summary>The field events' controller (long jump, javelin), whose take-offs the play times; null in the other events.</summary>
    c_game2 FieldEvent => E.Find("point_cam")?.GetComponent<c_game2>();

    public void Frame()
    {
        var scene = E.activeSceneName;
        Tick();
        // The frame that moves on to the next scene is the recording's last.
        if (E.activeSceneName != scene) return;
        Hashes[E.sceneFrame] = FrameHash.Of(E);
        var field = FieldEvent;
        var now = Phase + "/" + field?.Man(field.Turn)?.phase;
        if (now != _traced) { Trace.Add(E.sceneFrame + " " + now); _traced = now; }
    }

    /// <summary>
    /// Mashes both dash keys of every player, holds the action key now and then and steps the rank windows
    /// with the half key: enough to run, jump, throw and shoot, and to go through the end.
    /// </summary>
    public void Play(int frames, int players)
    {
        var scene = E.activeSceneName;
        // The races wait for the gun: a tap before it is a false start.
        for (int i = 0; i < 2000 && Phase != "run" && Phase != "end"; i++) Frame();
        var field = FieldEvent;
        var goal = E.Find("g_goal")?.transform;
        int actAt = -1000;
        for (int i = 0; i < frames && E.activeSceneName == scene; i++)
        {
            if (field != null && goal != null)
            {
                // Plant the take-off a little before the line, once per attempt, and hold for the angle.
                var man = field.Man(field.Turn);
                if (i - actAt > 150 && man != null && man.phase == "run" && man.transform.position.X > goal.position.X - 2f) { KeyTaps.Down(E, Vantics.Game.Scenes.PanelKit.Keys[field.Turn].act); actAt = i; }
                if (i - actAt == 12) KeyTaps.Up(E, Vantics.Game.Scenes.PanelKit.Keys[field.Turn].act);
            }
            for (int p = 0; p < players; p++)
            {
                var k = Vantics.Game.Scenes.PanelKit.Keys[p];
                int j = i + p * 2;
                if (j % 6 == 0) KeyTaps.Down(E, k.dash0);
                if (j % 6 == 1) KeyTaps.Up(E, k.dash0);
                if (j % 6 == 3) KeyTaps.Down(E, k.dash1);
                if (j % 6 == 4) KeyTaps.Up(E, k.dash1);
                if (field == null && j % 53 == 40) KeyTaps.Down(E, k.act);
                if (field == null && j % 53 == 49) KeyTaps.Up(E, k.act);
                if (j % 97 == 90) KeyTaps.Down(E, k.half);
                if (j % 97 == 92) KeyTaps.Up(E, k.half);
            }
            if (i % 211 == 200) E.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 100)));
            if (i % 211 == 203) E.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 100)));
            Frame();
        }
    }
}
