using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vantics.Engine.Settings;

/// <summary>What a failed open of a database file means for the file.</summary>
public enum SqliteTrouble { None, Damaged, InUse, Unreachable }

/// <summary>
/// The care both of the game's database files need (the settings and the ranking tree kept on this
/// machine): telling a damaged file from one that is only busy or out of reach, and moving a damaged one
/// aside with its journal so a fresh one can start.
/// </summary>
public static class SqliteFiles
{
    public static readonly string[] SideFileSuffixes = { "-wal", "-shm", "-journal" };

    /// <summary>Renames a damaged file (and its journal files) to name.corrupt-time, never over an earlier one; returns the new name.</summary>
    public static string MoveAside(string full)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = full + ".corrupt-" + stamp;
        for (int n = 2; Taken(target); n++)
        {
            if (n > 1000) throw new IOException("no free name for the moved-aside file");
            target = full + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        File.Move(full, target);
        // The journal files belong to the old file; left here they would be replayed into the new one.
        foreach (var suffix in SideFileSuffixes)
        {
            try
            {
                if (File.Exists(full + suffix)) File.Move(full + suffix, target + suffix);
            }
            catch
            {
                try { File.Delete(full + suffix); } catch { }
            }
        }
        return target;
    }

    static bool Taken(string target)
    {
        if (File.Exists(target) || Directory.Exists(target)) return true;
        foreach (var suffix in SideFileSuffixes)
            if (File.Exists(target + suffix)) return true;
        return false;
    }

    /// <summary>Whether a failed open is the file's fault (worth moving aside) or only ours to wait out.</summary>
    public static SqliteTrouble Classify(Exception e)
    {
        switch (e)
        {
            case SqliteException se:
                switch (se.SqliteErrorCode & 0xFF)
                {
                    case 5: // SQLITE_BUSY
                    case 6: // SQLITE_LOCKED
                        return SqliteTrouble.InUse;
                    // What bad bytes or a table of the wrong shape produce.
                    case 1:  // SQLITE_ERROR
                    case 11: // SQLITE_CORRUPT
                    case 18: // SQLITE_TOOBIG
                    case 19: // SQLITE_CONSTRAINT
                    case 20: // SQLITE_MISMATCH
                    case 24: // SQLITE_FORMAT
                    case 25: // SQLITE_RANGE
                    case 26: // SQLITE_NOTADB
                        return SqliteTrouble.Damaged;
                    // Permissions, read-only media, I/O errors, a full disk, no memory: the file may be fine.
                    default:
                        return SqliteTrouble.Unreachable;
                }
            case IOException or UnauthorizedAccessException:
                return SqliteTrouble.Unreachable;
            default:
                // The integrity check's verdict, contents that do not read as what was stored, and the like.
                return SqliteTrouble.Damaged;
        }
    }

    /// <summary>An exception as one log line.</summary>
    public static string Reason(Exception e) => e == null ? "unknown" : e.Message.TrimEnd('.').ReplaceLineEndings(" ");

    /// <summary>The log is a courtesy: a broken one must not take a store (or the game) down with it.</summary>
    public static void SafeLog(Action<string> log, string line)
    {
        try { log?.Invoke(line); } catch { }
    }
}
