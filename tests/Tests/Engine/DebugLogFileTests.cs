/*
 * Exercises DebugLog through a temporary folder and through its in-memory list of recent lines.
 * Each test logs numbered or single lines, then reads back the files or Recent() and matches the
 * timestamp prefix. File contents are read only after the log is disposed, except for the older
 * copy, which is checked once right after OpenFile. xUnit makes a new instance for each case, so
 * no folder is shared between cases.
 */
using System.Globalization;
using Vantics.Engine;

namespace Vantics.Tests.Engine;

public sealed class DebugLogFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("vantics-log").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_file_is_capped_keeping_one_older_copy_each_headed_by_the_build()
    {
        var path = Path.Combine(_dir, "vantics.log");
        File.WriteAllText(path, "last run\n");
        using (var log = new DebugLog { MaxFileBytes = 4000 })
        {
            log.OpenFile(path, "vantics 9.9.9 on test");
            // The previous run's log is the older copy until the cap moves this run's first part there.
            Assert.Equal("last run\n", File.ReadAllText(path + ".1"));
            for (int i = 0; i < 500; i++) log.Log("line " + i.ToString(CultureInfo.InvariantCulture));
        }
        var current = File.ReadAllLines(path);
        var older = File.ReadAllLines(path + ".1");
        Assert.True(new FileInfo(path).Length < 4200, "capped");
        Assert.True(new FileInfo(path + ".1").Length < 4200, "capped");
        Assert.EndsWith(" vantics 9.9.9 on test", current[0]);
        Assert.EndsWith(" vantics 9.9.9 on test", older[0]);
        Assert.EndsWith(" line 499", current[^1]);
        // No line is lost between the two files: the older copy ends where the current one starts.
        int lastOlder = int.Parse(older[^1].Split(' ')[^1], CultureInfo.InvariantCulture);
        Assert.EndsWith(" line " + (lastOlder + 1).ToString(CultureInfo.InvariantCulture), current[1]);
        foreach (var l in current.Concat(older))
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", l);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(200)]
    [InlineData(731)]
    public void The_last_200_lines_are_kept_in_order_with_their_times(int n)
    {
        var log = new DebugLog();
        for (int i = 0; i < n; i++) log.Log("l" + i.ToString(CultureInfo.InvariantCulture));
        var recent = log.Recent();
        int kept = Math.Min(n, DebugLog.RecentCapacity);
        Assert.Equal(kept, recent.Count);
        // The oldest kept line comes first: if 200 of 731 are kept, recent[0] must end in l531.
        for (int i = 0; i < kept; i++)
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} l" + (n - kept + i).ToString(CultureInfo.InvariantCulture) + "$", recent[i]);
    }

    [Theory]
    [InlineData("es-ES")]
    [InlineData("ko-KR")]
    public void Times_are_written_the_same_in_every_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            var path = Path.Combine(_dir, culture + ".log");
            using (var log = new DebugLog()) { log.OpenFile(path); log.Log("x"); }
            // No heading was passed to OpenFile here, so the first line is already the logged one.
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} x$", File.ReadAllLines(path)[0]);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
