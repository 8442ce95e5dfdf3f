namespace Vantics.Engine.Settings;

/// <summary>
/// Claims a data directory for one running copy of the game: an exclusive lock on the file
/// <see cref="FileName"/> in it, held until disposed. The operating system lets go of it when the process
/// dies, however it dies, so a crash never leaves the directory claimed. The file itself stays: deleting it
/// on the way out would let two later copies lock two different files of the same name.
/// </summary>
public sealed class DataDirLock : IDisposable
{
    public const string FileName = "vantics.lock";
    /// <summary>
    /// Beside the lock (which no other copy can read): what the copy holding it is doing, "playing", or
    /// "closing" and until when at the latest, once its window has closed and it only finishes its writes.
    /// </summary>
    public const string StateFileName = "vantics.lock.state";

    FileStream _held;
    string _dir;

    /// <summary>Another running copy holds the directory.</summary>
    public bool HeldElsewhere { get; private init; }

    /// <summary>The directory is ours for as long as this object lives.</summary>
    public bool Held => _held != null;

    /// <summary>Why no lock could be had at all (a read-only place, say); null when it was had or is held elsewhere.</summary>
    public string Trouble { get; private init; }

    DataDirLock() { }

    /// <summary>Tries once, without waiting. Never throws.</summary>
    public static DataDirLock Take(string dir)
    {
        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(dir), FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) { return new DataDirLock { Trouble = e.Message }; }
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows; neither waits.
            var f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            var taken = new DataDirLock { _held = f, _dir = Path.GetDirectoryName(path) };
            taken.WriteState("playing");
            return taken;
        }
        catch (IOException e) when (IsHeld(e)) { return new DataDirLock { HeldElsewhere = true }; }
        catch (Exception e) { return new DataDirLock { Trouble = e.Message }; }
    }

    // EWOULDBLOCK (Linux 11, macOS 35) from the flock, or a sharing / lock violation on Windows.
    static bool IsHeld(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33;

    /// <summary>Tells other copies that this one's window has closed and it will have let go of the directory within <paramref name="budget"/>.</summary>
    public void MarkClosing(TimeSpan budget)
    {
        if (_held == null) return;
        var until = DateTimeOffset.UtcNow.Add(budget).ToUnixTimeMilliseconds();
        WriteState("closing " + until.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// When the copy holding <paramref name="dir"/> said it will have let go of it, if it said it is
    /// closing; null when it is playing, or nothing readable says otherwise.
    /// </summary>
    public static DateTime? ClosingUntil(string dir)
    {
        try
        {
            var path = Path.Combine(Path.GetFullPath(dir), StateFileName);
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > 64) return null;
            var text = File.ReadAllText(path).Trim();
            if (!text.StartsWith("closing ", StringComparison.Ordinal)
                || !long.TryParse(text.AsSpan(8), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long ms)
                || ms > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()) return null;
            return DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;
        }
        catch (Exception) { return null; }
    }

    /// <summary>Replaces the state file whole (a reader sees the old text or the new, never half of one).</summary>
    void WriteState(string text)
    {
        try
        {
            var path = Path.Combine(_dir, StateFileName);
            var tmp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
            File.WriteAllText(tmp, text + "\n");
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception) { /* others then take this copy for one that is playing: they keep to memory, nothing is lost */ }
    }

    public void Dispose()
    {
        try { _held?.Dispose(); } catch { }
        _held = null;
    }
}
