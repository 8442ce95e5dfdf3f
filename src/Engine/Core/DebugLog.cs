using System.Globalization;

namespace Vantics.Engine;

/// <summary>
/// The debug log: plain lines for developers, never shown to players. Lines go to the log file (each with
/// its local time), to standard output when asked, to a short in-memory tail that tests read, and to a ring
/// of the last lines with their times that a crash report quotes. The file is kept to about
/// <see cref="MaxFileBytes"/>: past that it becomes the one older copy (".1") and a new file starts.
/// </summary>
public sealed class DebugLog : IDisposable
{
    readonly object _lock = new();
    readonly List<string> _tail = new();
    StreamWriter _file;
    string _path, _firstLine;
    long _fileBytes;
    public bool ToStdout;
    public int TailCapacity = 4096;
    public long MaxFileBytes = 1 << 20;
    public const int RecentCapacity = 200;
    readonly DateTime[] _recentTimes = new DateTime[RecentCapacity];
    readonly string[] _recentLines = new string[RecentCapacity];
    int _recentNext, _recentCount;
    /// <summary>Called for each line on the thread that logged it.</summary>
    public event Action<string> LineAdded;

    /// <summary>Opens the log file; <paramref name="firstLine"/> (the build and the machine) heads it and every file after it.</summary>
    public void OpenFile(string path, string firstLine = null)
    {
        lock (_lock)
        {
            _path = path;
            _firstLine = firstLine;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Keep the previous run's log beside the new one, a crash report often needs it.
                if (File.Exists(path)) File.Copy(path, path + ".1", true);
                StartFile();
            }
            catch (Exception e)
            {
                _file = null;
                Log("log file unavailable: " + e.Message);
            }
        }
    }

    void StartFile()
    {
        _file = new StreamWriter(new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };
        _fileBytes = 0;
        if (_firstLine != null) WriteFileLine(DateTime.Now, _firstLine);
    }

    /// <summary>The file is full: it becomes the older copy (replacing the one before) and a new one starts.</summary>
    void Rotate()
    {
        _file.Dispose();
        _file = null;
        try { File.Move(_path, _path + ".1", true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // held open elsewhere: the new file overwrites it
        StartFile();
    }

    /// <summary>How a line's time is written before it, in the file and in the lines a crash report quotes alike.</summary>
    const string Stamp = "yyyy-MM-dd HH:mm:ss.fff ";

    void WriteFileLine(DateTime time, string line)
    {
        Span<char> stamp = stackalloc char[24];
        time.TryFormat(stamp, out int n, Stamp, CultureInfo.InvariantCulture);
        _file.Write(stamp[..n]);
        _file.WriteLine(line);
        // Characters, not bytes: "about" the cap is all it promises.
        _fileBytes += n + line.Length + 1;
    }

    public void Log(string line)
    {
        line ??= "";
        lock (_lock)
        {
            var now = DateTime.Now;
            if (_tail.Count >= TailCapacity) _tail.RemoveRange(0, TailCapacity / 2);
            _tail.Add(line);
            _recentTimes[_recentNext] = now;
            _recentLines[_recentNext] = line;
            _recentNext = (_recentNext + 1) % RecentCapacity;
            if (_recentCount < RecentCapacity) _recentCount++;
            try
            {
                if (_file != null)
                {
                    WriteFileLine(now, line);
                    if (_fileBytes >= MaxFileBytes) Rotate();
                }
            }
            catch { _file = null; }
            if (ToStdout) Console.Out.WriteLine(line);
        }
        LineAdded?.Invoke(line);
    }

    /// <summary>The last lines logged (at most <see cref="RecentCapacity"/>), oldest first, each with its time.</summary>
    public List<string> Recent()
    {
        lock (_lock)
        {
            var list = new List<string>(_recentCount);
            int start = (_recentNext - _recentCount + RecentCapacity) % RecentCapacity;
            for (int i = 0; i < _recentCount; i++)
            {
                int k = (start + i) % RecentCapacity;
                list.Add(_recentTimes[k].ToString(Stamp, CultureInfo.InvariantCulture) + _recentLines[k]);
            }
            return list;
        }
    }

    public List<string> Lines()
    {
        lock (_lock) return new List<string>(_tail);
    }

    public bool Contains(string line)
    {
        lock (_lock) return _tail.Contains(line);
    }

    public void Dispose()
    {
        lock (_lock) { _file?.Dispose(); _file = null; }
    }
}
