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
}
