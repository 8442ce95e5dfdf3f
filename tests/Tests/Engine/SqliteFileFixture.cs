using Microsoft.Data.Sqlite;

namespace Vantics.Tests.Engine;

/// <summary>
/// A database file of the game's in a folder of its own whose name has spaces, symbols and Hangul in it,
/// with the raw tools the recovery cases use on it: connections that do not pool, shared reads, and the
/// files a damaged database was moved aside to.
/// </summary>
public abstract class SqliteFileFixture : IDisposable
{
    protected readonly string _dir;
    protected readonly string _path;

    protected SqliteFileFixture(string folderLabel, string fileName)
    {
        _dir = Path.Combine(Path.GetTempPath(), folderLabel + " #% " + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _path = Path.Combine(_dir, fileName);
    }

    public virtual void Dispose()
    {
        try
        {
            // A test may have taken the folder's rights away.
            if (!OperatingSystem.IsWindows() && Directory.Exists(_dir))
                File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_dir, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // Raw connections in tests must not pool, or they keep the file open after the test lets go of them.
    protected static SqliteConnection RawConnection(string path, int timeoutSeconds = 30)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = timeoutSeconds }.ToString());
        c.Open();
        return c;
    }

    protected static void RawExec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // Shares with the writer, which a plain read refuses to do on some systems.
    protected static byte[] ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var m = new MemoryStream();
        f.CopyTo(m);
        return m.ToArray();
    }

    protected string[] MovedAsideFiles() => Directory.GetFiles(_dir, Path.GetFileName(_path) + ".corrupt-*")
        .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)
                    && !f.EndsWith("-journal", StringComparison.Ordinal))
        .ToArray();
}
