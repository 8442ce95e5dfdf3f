using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;

namespace Vantics.Tests.Game;

public sealed class FakePlatform : IPlatform
{
    public string SystemLanguageName { get; set; } = "English";
    public DateTime LocalDate { get; set; } = new(2026, 12, 23);
    public bool IsAndroid { get; set; }
    public string ApplicationIdentifier { get; set; } = "com.example.selftest";
    public bool InternetReachable { get; set; } = true;
    public readonly List<string> Opened = new();
    public void OpenUrl(string url) => Opened.Add(url);
    /// <summary>Whether the machine has nothing to open links with; the answer comes from another thread, as a real opener's does.</summary>
    public bool LinksFail;
    public void OpenUrl(string url, Action<bool> done)
    {
        Opened.Add(url);
        Task.Run(() => done?.Invoke(!LinksFail)).Wait();
    }
}

/// <summary>The whole game headless, in memory, with a fixed seed and scripted input.</summary>
public sealed class TestGame : IDisposable
{
    public readonly GameEngine E;
    public readonly FakePlatform Platform;
    public readonly MemorySettingsStore Store;
    public readonly Vantics.Tests.Services.FakeTree Tree = new();

    public TestGame(string scene = "main", int seed = 42, string systemLanguage = "English", Action<StoredSettings> before = null, Action<GameEngine> setup = null)
    {
        Platform = new FakePlatform { SystemLanguageName = systemLanguage };
        Store = new MemorySettingsStore();
        E = GameApp.CreateEngine(new GameOptions { Strict = true, Seed = seed, MemoryOnly = true }, Store, Platform, quiet: true);
        // A ranking tree that never answers: the menu's reset check stays out of the way.
        E.AddService(new Vantics.Game.Ranking.RankingService(Tree));
        before?.Invoke(E.settings);
        setup?.Invoke(E);
        E.LoadScene(scene);
        E.Tick();
    }

    public void Ticks(int n = 1) { for (int i = 0; i < n; i++) E.Tick(); }

    /// <summary>Clicks a named button in the next frame, as a player's click would.</summary>
    public void Click(string name)
    {
        bool ok = false;
        void Once() { E.FrameStarted -= Once; ok = E.ui.PressNamed(name); }
        E.FrameStarted += Once;
        E.Tick();
        Assert.True(ok, "no active button named " + name);
    }

    public void Key(Key k)
    {
        E.input.Enqueue(new InputEvent(InputEventKind.KeyDown, k));
        E.Tick();
        E.input.Enqueue(new InputEvent(InputEventKind.KeyUp, k));
        E.Tick();
    }

    public string TextOf(string name) => E.Find(name)?.GetComponentInChildren<Text>()?.text;
    public string S(string key) => E.settings.GetString(key);
    public int I(string key) => E.settings.GetInt(key);
    public T Get<T>(string obj) where T : class => E.Find(obj)?.GetComponent<T>();

    public void Dispose()
    {
        E.Dispose();
        Vantics.Tests.Game.LogCheck.AssertClean(E);
    }
}
