namespace Vantics.Engine;

/// <summary>
/// The debug log: plain lines for developers, never shown to players. Lines go to the log file, to
/// standard output when asked, and to a short in-memory tail that tests read.
/// </summary>
public sealed class DebugLog : IDisposable
{
    readonly object _lock = new();
    readonly List<string> _tail = new();
    StreamWriter _file;
    public bool ToStdout;
    public int TailCapacity = 4096;
    /// <summary>Called for each line on the thread that logged it.</summary>
    public event Action<string> LineAdded;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Keep the previous run's log beside the new one, a crash report often needs it.
            if (File.Exists(path)) File.Copy(path, path + ".1", true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            _file = null;
            Log("log file unavailable: " + e.Message);
        }
    }

    public void Log(string line)
    {
        line ??= "";
        lock (_lock)
        {
            if (_tail.Count >= TailCapacity) _tail.RemoveRange(0, TailCapacity / 2);
            _tail.Add(line);
            try { _file?.WriteLine(line); } catch { _file = null; }
            if (ToStdout) Console.Out.WriteLine(line);
        }
        LineAdded?.Invoke(line);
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
