/*
 * Opens the real game window on a test display and asks the X tools, from outside the process,
 * whether it has an icon. Run calls such a tool and returns its output; the test polls with it,
 * first for the window's id and then for its icon property. Only after the game has been stopped
 * does it look at the captured output and the log.
 */
using System.Diagnostics;
using Vantics.Tests.Window;

namespace Vantics.Tests.Release;

public class WindowIconTests
{
    static string Run(string display, string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Set for the started process only, so the test's own environment stays as it was.
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string o = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), exe + " hung");
        // The exit code is not looked at. A search that finds no window simply gives empty text,
        // which the caller takes as "not yet".
        return o;
    }

    /// <summary>
    /// The window carries the game's icon, and on a machine without a sound device (Xvfb has none) the
    /// terminal stays empty: the native libraries' complaints become one line in the log.
    /// </summary>
    [KeyboardFact]
    public void The_window_has_the_icon_and_the_terminal_stays_quiet_without_sound()
    {
        if (!File.Exists("/usr/bin/xprop")) return; // x11-utils; CI installs it
        var dir = Directory.CreateTempSubdirectory("vantics-icon").FullName;
        try
        {
            var script = Path.Combine(dir, "script.txt");
            // The quit step is a backstop: the test normally stops the game long before it.
            File.WriteAllText(script, "1 set lang \"English\"\n30 texts\n3000 quit\n");
            var display = TestEnvironment.StartDisplay();
            Assert.True(display != null, "no display could be started");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = display;
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "vantics.dll"), "--script", script, "--data-dir", dir, "--seed", "5" })
                psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            // Both streams are drained from the start, so the game cannot block on a full pipe.
            // The tasks complete once it has exited, which is why Result is read only after that.
            var stderr = game.StandardError.ReadToEndAsync();
            var stdout = game.StandardOutput.ReadToEndAsync();
            string icon;
            try
            {
                string id = "";
                // At most 600 tries with 100 ms between them, so the sleeps add up to about a
                // minute.
                for (int i = 0; i < 600 && id.Length == 0; i++)
                {
                    id = Run(display, "/usr/bin/xdotool", "search", "--name", "^VANTICS$").Trim();
                    if (id.Length == 0) Thread.Sleep(100);
                }
                Assert.True(id.Length > 0, "the window never opened");
                // The window is named as it opens and given its icon a moment later: ask until it has one.
                icon = "";
                for (int i = 0; i < 200 && !icon.Contains("Icon (", StringComparison.Ordinal); i++)
                {
                    if (i > 0) Thread.Sleep(100);
                    // The search prints one id per line and may find several, so the first is
                    // used.
                    icon = Run(display, "/usr/bin/xprop", "-id", id.Split('\n')[0], "_NET_WM_ICON");
                }
                game.Kill(true);
                // The log and the captured output are complete only once the process is gone.
                game.WaitForExit();
            }
            finally { if (!game.HasExited) game.Kill(true); }

            Assert.Contains("Icon (64 x 64):", icon);
            Assert.Equal("", stderr.Result);
            Assert.Equal("", stdout.Result);
            // Exactly one audio line shows that the complaints were gathered and not merely
            // dropped. The check after it makes sure that the library's raw text is not in the log
            // either.
            var audio = File.ReadAllLines(Path.Combine(dir, "vantics.log")).Where(l => l.Contains(" audio: ", StringComparison.Ordinal)).ToList();
            Assert.Single(audio);
            Assert.DoesNotContain(File.ReadAllLines(Path.Combine(dir, "vantics.log")), l => l.Contains("ALSA", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
