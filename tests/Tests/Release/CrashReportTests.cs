/*
 * Starts the game as a separate dotnet process and judges it by what it leaves behind: exit code,
 * both output streams, and the files in its data directory. RunGame starts the process and waits
 * for its end, so the files are read only after the game has let go of them. The crash theory
 * expects a report, a log line and a saved setting for each place a failure can come from, and the
 * other test compares the version in the program, the VERSION file and the log.
 */
using System.Diagnostics;
using System.Globalization;
using Vantics.Engine.Settings;
using Vantics.Game;

namespace Vantics.Tests.Release;

/// <summary>
/// The built game run as players run it, with a failure put in on purpose (the hidden --test-crash): on the
/// frame loop, on a thread of its own, in a task nobody waits for.
/// </summary>
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own directory and
    /// finds exactly one crash report in it.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("vantics-crash").FullName;

    public void Dispose()
    {
        // A file still held open must not fail a test whose checks have passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    internal static (int code, string stdout, string stderr) RunGame(params string[] args)
    {
        // Redirecting the streams requires UseShellExecute to be false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vantics.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // stderr is read in the background while stdout is read to its end. Reading one after the
        // other could hang: the game would block on a full stderr pipe while this side waited for
        // stdout to close.
        var err = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout, err.Result);
    }

    [Theory]
    [InlineData("frame", "the frame loop")]
    [InlineData("worker", "a worker thread")]
    [InlineData("task", "a task nobody waited for")]
    public void An_escaped_exception_leaves_a_report_one_calm_line_and_a_failing_status_and_keeps_the_settings(string where, string said)
    {
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(_dir, "s.txt");
        // The script changes crash_probe before the failure comes, so finding 7 in the database
        // afterwards shows that a crash does not lose settings already made. If the failure never
        // came, --frames would end the run.
        File.WriteAllText(script, "1 set lang \"English\"\n5 set crash_probe 7\n");
        var (code, _, stderr) = RunGame("--headless", "--seed", "1", "--data-dir", data, "--script", script, "--frames", "400", "--test-crash", where + ":30");

        Assert.Equal(CrashReport.ExitCode, code);
        var errLines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        // Assert.Single returns the only element, so this checks both that stderr has one line and
        // what it says.
        Assert.Equal("VANTICS stopped on an unexpected error. A report for the developers is in " + report, Assert.Single(errLines).TrimEnd('\r'));

        var text = File.ReadAllText(report);
        Assert.Contains("version: " + GameVersion.Number + "\n", text);
        Assert.Contains("os: ", text);
        Assert.Contains("runtime: .NET ", text);
        Assert.Contains("where: " + said + "\n", text);
        Assert.Contains("System.InvalidOperationException: injected failure (--test-crash " + where + ")", text);
        Assert.Contains("   at Vantics.Game.CrashReport.Injected", text);
        // The log's last lines, each with its time, the crash's own line last.
        Assert.Matches(@"\nlast \d+ log lines:\n(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} .*\n)*\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} crash on " + said + ": System.InvalidOperationException: injected failure .*\n$", text);
        Assert.Contains("crash on " + said, File.ReadAllText(Path.Combine(data, "vantics.log")));

        // Read from the database on disk, not from the game, so the value must have been written
        // before the process died.
        using var store = SqliteSettingsStore.Open(Path.Combine(data, "settings.db"), _ => { });
        Assert.Equal(7, store.LoadAll()["crash_probe"].Int);
    }

    [Fact]
    public void The_version_is_printed_and_the_log_starts_with_the_build_and_the_machine()
    {
        var (code, stdout, stderr) = RunGame("--version");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Equal("vantics " + GameVersion.Number, stdout.Trim());

        // The one place the number is kept.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "VERSION"))) root = root.Parent!;
        Assert.Equal(File.ReadAllText(Path.Combine(root.FullName, "VERSION")).Trim(), GameVersion.Number);
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Number);

        var data = Path.Combine(_dir, "data");
        // Two frames are enough, as only the first line of the log matters here.
        Assert.Equal(0, RunGame("--headless", "--frames", "2", "--data-dir", data).code);
        var first = File.ReadLines(Path.Combine(data, "vantics.log")).First();
        // The version's dots are escaped so that they match only dots: 1.2.3 becomes 1\.2\.3 in
        // the pattern.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} vantics " + GameVersion.Number.Replace(".", "\\.", StringComparison.Ordinal) + " on .+ (x64|arm64|x86|arm), \\.NET \\d+", first);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"vantics {GameVersion.Number} on "), first);
    }
}
