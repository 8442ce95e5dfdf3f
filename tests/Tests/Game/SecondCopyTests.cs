using Vantics.Engine;
using Vantics.Game;

namespace Vantics.Tests.Game;

/// <summary>Two copies of the game started on one data directory.</summary>
public sealed class SecondCopyTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "vantics-second-copy-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// No store is passed and MemoryOnly stays unset, so the settings live in the data directory,
    /// which both copies must share for one to find it in use.
    /// </summary>
    GameEngine Start() => GameApp.CreateEngine(new GameOptions { Strict = true, DataDir = _dir, Seed = 1 }, null,
        new FakePlatform { SystemLanguageName = "English", LocalDate = new DateTime(2026, 12, 23) });

    /// <summary>
    /// False when the object is missing as well as when it is inactive.
    /// </summary>
    static bool NoticeShown(GameEngine e) => e.scene.FindAny("te_second_copy") is { activeSelf: true };

    [Fact]
    public void The_second_copy_keeps_its_settings_in_memory_logs_beside_the_first_and_says_so_on_the_menu()
    {
        using (var first = Start())
        {
            first.settings.SetString("lang", "English");
            first.settings.SetInt("heart", 5);
            first.LoadScene("main");
            first.Tick();
            Assert.False(first.settings.InUseElsewhere);
            Assert.False(NoticeShown(first));

            using (var second = Start())
            {
                Assert.True(second.settings.InUseElsewhere);
                Assert.Equal(5, second.settings.GetInt("heart"));
                second.LoadScene("main");
                second.Tick();
                Assert.True(NoticeShown(second));
                Assert.Equal("The game is already open in another window: nothing is saved in this one.",
                    second.scene.FindAny("te_second_copy").GetComponent<Text>().text);
                second.settings.SetInt("heart", 1);
                second.Tick();
            }
            // Written after the second copy has closed: the next start must read this 4, not the
            // earlier 5 or the second copy's 1.
            first.settings.SetInt("heart", 4);
            first.Tick();
        }
        Assert.Contains(File.ReadAllLines(Path.Combine(_dir, "vantics.second.log")), l => l.Contains("in use by another copy"));
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(_dir, "vantics.log")), l => l.Contains("in use by another copy"));

        using var next = Start();
        Assert.False(next.settings.InUseElsewhere);
        Assert.Equal(4, next.settings.GetInt("heart"));
    }

    static void TickUntil(GameEngine e, Func<bool> done)
    {
        // The directory is asked for a few times a second: wall time, bounded.
        for (int i = 0; i < 400 && !done(); i++) { e.Tick(); Thread.Sleep(25); }
        Assert.True(done());
    }

    /// <summary>
    /// The first copy's window has closed and it is still finishing its writes (a slow server): the copy
    /// started now waits for the data directory with a notice on the menu, then saves what it changed
    /// meanwhile over what the first copy wrote last.
    /// </summary>
    [Fact]
    public void A_copy_started_while_the_last_one_finishes_its_writes_waits_for_the_folder_and_then_saves()
    {
        var first = Start();
        try
        {
            first.settings.SetString("lang", "English");
            first.settings.SetInt("heart", 5);
            first.LoadScene("main");
            first.Tick();
            GameExit.Begin(first);

            using var second = Start();
            Assert.Equal(Vantics.Engine.Settings.DirectoryClaim.Waiting, second.settings.Claim);
            Assert.Null(second.Service<Vantics.Game.Replay.ReplayLibrary>().GhostDirectory);
            second.LoadScene("main");
            second.Tick();
            Assert.True(NoticeShown(second));
            Assert.Equal("The last game is still saving: this one saves too in a moment.", second.scene.FindAny("te_second_copy").GetComponent<Text>().text);
            second.settings.SetInt("heart", 3);
            second.Tick();

            // The first copy's last writes, then it lets go.
            first.settings.SetString("nickname0", "Kim");
            first.Dispose();
            first = null;
            TickUntil(second, () => second.settings.Claim == Vantics.Engine.Settings.DirectoryClaim.Own);
            second.Tick();
            Assert.False(NoticeShown(second));
            Assert.Equal("Kim", second.settings.GetString("nickname0"));
            Assert.Equal(3, second.settings.GetInt("heart"));
            Assert.Equal(Path.Combine(_dir, "ghosts"), second.Service<Vantics.Game.Replay.ReplayLibrary>().GhostDirectory);
            second.settings.SetInt("heart", 2);
            second.Tick();
        }
        finally { first?.Dispose(); }
        using var next = Start();
        Assert.Equal(Vantics.Engine.Settings.DirectoryClaim.Own, next.settings.Claim);
        Assert.Equal(2, next.settings.GetInt("heart"));
        Assert.Equal("Kim", next.settings.GetString("nickname0"));
    }

    /// <summary>Quitting the waiting copy waits for the folder too (up to the first copy's deadline): what it changed is kept.</summary>
    [Fact]
    public async Task A_waiting_copy_that_quits_keeps_what_it_changed()
    {
        var first = Start();
        first.settings.SetInt("heart", 5);
        first.Tick();
        GameExit.Begin(first);
        var second = Start();
        second.settings.SetInt("heart", 1);
        second.Tick();
        var release = Task.Run(() => { Thread.Sleep(300); first.Dispose(); });
        second.Dispose();
        await release;
        using var next = Start();
        Assert.Equal(1, next.settings.GetInt("heart"));
    }

    /// <summary>A copy that said it was closing but holds on past its own deadline is another copy playing: memory only.</summary>
    [Fact]
    public void Past_the_other_copys_deadline_the_waiting_copy_keeps_to_memory()
    {
        using var first = Start();
        first.Tick();
        first.settings.Closing(TimeSpan.FromMilliseconds(400));
        using var second = Start();
        Assert.Equal(Vantics.Engine.Settings.DirectoryClaim.Waiting, second.settings.Claim);
        second.LoadScene("main");
        TickUntil(second, () => second.settings.InUseElsewhere);
        second.Tick();
        Assert.Equal("The game is already open in another window: nothing is saved in this one.", second.scene.FindAny("te_second_copy").GetComponent<Text>().text);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
