using System.Runtime.InteropServices;
using Vantics.Engine;
using Vantics.Engine.Settings;

namespace Vantics.Game;

/// <summary>
/// How the game ends. SIGTERM, SIGINT and SIGHUP end it as a quit does: the frame loop stops, the window
/// closes, and every write under way finishes or fails within the exit budget before the process goes.
/// Once the loop has stopped, other copies are told how long this one may still hold the data directory.
/// </summary>
public sealed class GameExit : IDisposable
{
    readonly List<PosixSignalRegistration> _signals = new();
    volatile int _signal;

    /// <summary>Catches the signals that ask the game to end, for as long as this object lives.</summary>
    public static GameExit CatchSignals()
    {
        var exit = new GameExit();
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                exit._signals.Add(PosixSignalRegistration.Create(s, ctx =>
                {
                    // Not now: the frame loop notices, and the game ends as a quit ends it.
                    ctx.Cancel = true;
                    exit._signal = (int)ctx.Signal;
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
        return exit;
    }

    /// <summary>On the frame loop: a signal that has come asks the engine to quit.</summary>
    public void Check(GameEngine e)
    {
        int s = _signal;
        if (s == 0 || e.quitRequested) return;
        e.log.Log("quit: " + ((PosixSignal)s).ToString());
        e.Quit();
    }

    /// <summary>The longest the game takes to end once its frame loop has stopped: the tree's calls, the ghosts, the settings.</summary>
    public static TimeSpan Budget(GameEngine e) =>
        (e.Service<Ranking.RankingService>()?.MaxExitTime ?? TimeSpan.Zero) + Replay.ReplayLibrary.ExitWait + SqliteSettingsStore.ExitWait + TimeSpan.FromSeconds(1);

    /// <summary>The frame loop has stopped: a copy started now waits for this one rather than keeping to memory.</summary>
    public static void Begin(GameEngine e) => e.settings.Closing(Budget(e));

    public void Dispose()
    {
        foreach (var r in _signals) r.Dispose();
        _signals.Clear();
    }
}
