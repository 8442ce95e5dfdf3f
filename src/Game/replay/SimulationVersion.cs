namespace Vantics.Game.Replay;

/// <summary>
/// The version of everything that decides how an attempt plays out: the rules and tuning of every event,
/// the scenes they are built from, the physics, the clips that move athletes, the random source and the
/// order it is drawn in. A recording plays only under the version it was made with, whichever release
/// made it, so players keep their ghosts and world records their recordings across releases that leave
/// the simulation alone.
///
/// Raise it with any change that can alter what a recording plays to; the golden corpus under
/// tests/Corpus fails until it is raised and recorded again (`vantics corpus`, see the README).
/// </summary>
public static class SimulationVersion
{
    public const int Current = 2;
}
