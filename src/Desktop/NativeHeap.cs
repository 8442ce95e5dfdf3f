using System.Runtime.InteropServices;

namespace Vantics.Desktop;

/// <summary>
/// The C library's heap. Loading a scene frees the last scene's pictures and the pixels just uploaded,
/// and glibc keeps those pages unless told to give them back. (Its per-thread arenas can only be
/// limited before the process starts: MALLOC_ARENA_MAX=2 in the environment saves a little more with
/// the software GL's many threads; set from inside, the arenas already exist.) Elsewhere than glibc on
/// Linux this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    static bool _glibc = OperatingSystem.IsLinux();

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Gives the free pages of every arena back to the system; null when done or not glibc, else what went wrong (once).</summary>
    public static string Trim()
    {
        if (!_glibc) return null;
        try { MallocTrim(0); return null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _glibc = false; return e.Message; }
    }
}
