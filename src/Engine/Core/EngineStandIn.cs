namespace Vantics.Engine;

/// <summary>
/// Another engine that the window shows and steps in place of this one for a while (an instant
/// replay). The host finds it among this engine's services and asks it every fixed step; while it
/// shows, this engine is neither ticked nor given input, so it stays exactly as it was.
/// </summary>
public interface IEngineStandIn
{
    /// <summary>The engine to step and draw now; null when this engine's own frames run.</summary>
    GameEngine Current { get; }
    /// <summary>One of the host's fixed steps, taken instead of this engine's Tick.</summary>
    void Step();
    /// <summary>What the host read from the player while the stand-in shows.</summary>
    void Input(in InputEvent e);
}
