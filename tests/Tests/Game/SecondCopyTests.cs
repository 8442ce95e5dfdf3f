/*
 * Opens two engines on one temporary data directory, the second while the first is still running,
 * and checks what each may see and write. The second starts with the first one's stored values but
 * keeps its own changes to itself, logs to another file and shows a notice on the menu. The nested
 * using blocks close the second copy before the first, and a third engine started afterwards reads
 * what was really kept.
 */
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

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
