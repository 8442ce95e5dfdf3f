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

    FileStream _held;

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
            return new DataDirLock { _held = f };
        }
        catch (IOException e) when (IsHeld(e)) { return new DataDirLock { HeldElsewhere = true }; }
        catch (Exception e) { return new DataDirLock { Trouble = e.Message }; }
    }

    // EWOULDBLOCK (Linux 11, macOS 35) from the flock, or a sharing / lock violation on Windows.
    static bool IsHeld(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33;

    public void Dispose()
    {
        try { _held?.Dispose(); } catch { }
        _held = null;
    }
}
