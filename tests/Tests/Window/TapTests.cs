using System.Diagnostics;
using Vantics.Engine.Settings;

namespace Vantics.Tests.Window;

/// <summary>Runs where Xvfb and xdotool (real key events from outside the game) are both there.</summary>
public sealed class KeyboardFactAttribute : FactAttribute
{
    public KeyboardFactAttribute()
    {
        if (!File.Exists("/usr/bin/Xvfb")) Skip = "Xvfb is not installed (apt-get install xvfb)";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}

public class TapTests
{
    static void Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), "xdotool hung");
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(" ", args) + ": " + p.StandardError.ReadToEnd());
    }

    [KeyboardFact]
    public void Taps_far_shorter_than_a_frame_all_count_and_in_order()
    {
        var dir = Directory.CreateTempSubdirectory("vantics-taps").FullName;
        try
        {
            var d = DateTime.Now.Date;
            var reset = new DateTime(d.Year, d.Month, 1).AddMonths(1).ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
            var script = Path.Combine(dir, "script.txt");
            // Frame 30 says the menu is up; the game closes itself long after the taps, with room for a
            // machine so busy that starting xdotool takes seconds.
            File.WriteAllText(script, $"1 set resetrankingdate \"{reset}\"\n1 set lang \"English\"\n30 texts\n1200 quit\n");
            // A display of its own: the other window tests' games must not take these keys.
            var display = TestEnvironment.StartDisplay();
            Assert.True(display != null, "no display could be started");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = display;
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "vantics.dll"), "--script", script, "--data-dir", dir, "--log", "--seed", "5" })
                psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            var menuUp = new TaskCompletionSource();
            game.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("text: ", StringComparison.Ordinal) == true) menuUp.TrySetResult(); };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                Assert.True(menuUp.Task.Wait(60_000), "the menu never came up");
                // Each slot key fills the first empty slot, each Q empties the first: a lost tap, a doubled one or two
                // taps out of order all leave a different playlist. The last taps repeat one key within a drawn frame.
                var keys = new List<string>();
                foreach (var n in "12345671234567") { keys.Add(n.ToString()); keys.Add("q"); }
                keys.RemoveAt(keys.Count - 1);
                keys.AddRange(new[] { "1", "1", "1", "1", "Return" });
                Xdotool(display, "mousemove", "640", "360");
                // Press and release together, 2 ms apart, so each burst fits in a drawn frame or two. The window
                // library queues at most 16 presses between two polls, so the bursts are kept shorter than that
                // with a pause between them: a machine stalled for a frame or two must not merge two bursts.
                foreach (var burst in keys.Chunk(8))
                {
                    Xdotool(display, new[] { "key", "--delay", "2" }.Concat(burst).ToArray());
                    Thread.Sleep(300);
                }
                Assert.True(game.WaitForExit(60_000), "the game did not quit");
            }
            finally { if (!game.HasExited) game.Kill(true); }
            using var store = SqliteSettingsStore.Open(Path.Combine(dir, "settings.db"), _ => { });
            var all = store.LoadAll();
            var playlist = Enumerable.Range(0, 5).Select(i => all.TryGetValue("game" + i, out var v) ? v.Str : "").ToArray();
            Assert.Equal(new[] { "game6", "game0", "game0", "game0", "game0" }, playlist);
        }
        finally { Directory.Delete(dir, true); }
    }
}
