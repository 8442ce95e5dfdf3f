using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Moving on through the stored playlist: the next event, or the results once it runs out.</summary>
public static class PlaylistProgress
{
    /// <summary>The playlist has five positions; whatever a key past them holds, the match ends there.</summary>
    public const int Positions = 5;

    public static void Next(GameEngine engine)
    {
        int n = engine.settings.GetInt(StoredKeys.current_event) + 1;
        var next = n >= 0 && n < Positions ? engine.settings.GetString(StoredKeys.game(n)) : "";
        if (next == "")
        {
            engine.log.Log("game over");
            engine.LoadScene("result");
            return;
        }
        engine.settings.SetInt(StoredKeys.current_event, n);
        if (engine.HasScene(next)) engine.LoadScene(next);
        else { engine.log.Log("unknown scene in the playlist: " + next); engine.LoadScene("result"); }
    }
}
