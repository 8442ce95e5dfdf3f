using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Tests.Race;
using Vantics.Tests.Services;

namespace Vantics.Tests.Game;

/// <summary>
/// One event scene headless, as every event's tests drive it: a staged ranking tree, the entry screen's
/// keys for one or two players, ticks that hand the tree's answers over, waits with the Phase in the
/// message, the intro skipped with a click, and a log that must stay free of faults.
/// </summary>
public abstract class EventSceneGame<TController> : IDisposable where TController : Component
{
    public readonly GameEngine E;
    public readonly FakeTree Tree = FakeTree.Seeded();

    protected EventSceneGame(string scene, int players, int seed, bool dev, Action<StoredSettings> before, IPlatform platform = null, Action<FakeTree> tree = null)
    {
        tree?.Invoke(Tree);
        E = RaceGame.EventEngine(Tree, platform ?? new FakePlatform(), scene, players, seed, dev, before);
        Tick();
    }

    public TController C => E.Find("point_cam").GetComponent<TController>();
    public c_function F => E.Find("point_cam").GetComponent<c_function>();
    public string Phase => E.Find("point_cam")?.GetComponent<IEventController>()?.ControllerPhase;

    public void Tick()
    {
        Tree.Release();
        E.Tick();
    }

    public void Ticks(int n) { for (int i = 0; i < n; i++) Tick(); }

    public void TickUntil(Func<bool> done, int max = 8000)
    {
        for (int i = 0; i < max && !done(); i++) Tick();
        Assert.True(done(), "condition not reached in " + max + " frames; controller phase " + Phase);
    }

    /// <summary>Waits for the intro's second Phase and skips the rest of it with a click at the top of the window.</summary>
    public void ClickThroughIntro()
    {
        TickUntil(() => Phase == "start");
        E.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, 700)));
        Tick();
        E.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, 700)));
        Tick();
    }

    /// <summary>A click in a player's half: player 0 below the middle, player 1 above.</summary>
    public void Touch(int p)
    {
        var y = p == 0 ? 100 : 600;
        E.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: new(640, y)));
        Tick();
        E.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: new(640, y)));
        Tick();
    }

    public void Dispose()
    {
        E.Dispose();
        LogCheck.AssertClean(E);
    }
}
