using System.Diagnostics;

namespace Vantics.Tests.Window;

/// <summary>Runs where Xvfb and xrdb are installed (a desktop scaled to 200% is an X resource); skipped, not failed, elsewhere.</summary>
public sealed class ScaledDesktopFactAttribute : FactAttribute
{
    public ScaledDesktopFactAttribute()
    {
        static bool On(string exe) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, exe)));
        if (!OperatingSystem.IsLinux() || !On("Xvfb")) Skip = "no Xvfb";
        else if (!On("xrdb")) Skip = "no xrdb to scale the virtual desktop (apt-get install x11-xserver-utils)";
    }
}

public class HiDpiWindowTests
{
    static Process Run(string exe, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// On a desktop scaled to 200% the window draws every pixel of its framebuffer, twice the size each way,
    /// and the UI keeps its layout: the menu's START button stands where it does at 100%.
    /// </summary>
    [ScaledDesktopFact]
    public void On_a_desktop_scaled_to_two_the_window_draws_at_twice_the_pixels_with_the_same_layout()
    {
        var display = TestEnvironment.StartDisplay("2600x1500x24", "-noreset");
        Assert.NotNull(display);
        var dir = Directory.CreateTempSubdirectory("vantics-hidpi").FullName;
        try
        {
            var res = Path.Combine(dir, "xres");
            File.WriteAllText(res, "Xft.dpi:\t192\n");
            using (var x = Run("xrdb", display, "-nocpp", "-merge", res)) Assert.True(x.WaitForExit(20_000) && x.ExitCode == 0, "xrdb failed");
            var script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, "1 set resetrankingdate \"" + new DateTime(DateTime.Now.Year, DateTime.Now.Month, 1).AddMonths(1).ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture) + "\"\n1 set lang \"English\"\n20 click im_game0\n30 shot hidpi_menu.png\n32 quit\n");
            using var p = Run("dotnet", display, Path.Combine(AppContext.BaseDirectory, "vantics.dll"), "--script", script, "--data-dir", dir, "--shots", WindowTests.ShotDir, "--log", "--seed", "5");
            var err = p.StandardError.ReadToEndAsync();
            var lines = p.StandardOutput.ReadToEnd().Split('\n');
            Assert.True(p.WaitForExit(120_000), "the game did not quit");
            _ = err.Result;
            Assert.Equal(0, p.ExitCode);
            Assert.Contains(lines, l => l.StartsWith("window: 1280x720 drawn at 2560x1440", StringComparison.Ordinal));
            var shot = ShotPixels.Load(Path.Combine(WindowTests.ShotDir, "hidpi_menu.png"));
            Assert.Equal((2560, 1440), (shot.width, shot.height));
            // START (enabled: an event is in a slot) at its 1280x720 place, doubled; the slot strip's dark panel between two slots.
            var (r, g, b) = shot[1000 * 2, 660 * 2];
            Assert.True(g > 150 && g > r + 40 && g > b + 40, $"START is not green where it belongs: {r},{g},{b}");
            var (r2, g2, b2) = shot[230 * 2, 610 * 2];
            Assert.True(r2 < 90 && g2 < 90 && b2 < 120, $"the slots' panel is not where it belongs: {r2},{g2},{b2}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
