using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantics.Engine;

namespace Vantics.Desktop;

/// <summary>
/// Keeps the native libraries' messages off the player's terminal: Raylib's own (warnings and worse) go
/// into the game's log, and ALSA's complaints while the sound device is looked for are dropped (a machine
/// without sound gets one line in the log from <see cref="RaylibAudio"/> instead of dozens on the terminal).
/// </summary>
internal static unsafe class NativeLog
{
    static DebugLog s_log;
    static List<string> s_held;
    static readonly object s_gate = new();
    static bool s_alsaQuiet;

    /// <summary>Routes Raylib's messages into <paramref name="log"/>. Call before the window opens.</summary>
    public static void Route(DebugLog log)
    {
        lock (s_gate) s_log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Raylib's messages are kept back (for one summary line) until <see cref="Release"/>.</summary>
    public static void Hold()
    {
        lock (s_gate) s_held = new List<string>();
    }

    /// <summary>The messages kept back since <see cref="Hold"/>; later ones go to the log again.</summary>
    public static List<string> Release()
    {
        lock (s_gate)
        {
            var held = s_held ?? new List<string>();
            s_held = null;
            return held;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            string msg = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            string line = "raylib: " + ((TraceLogLevel)level).ToString().ToLowerInvariant() + ": " + msg;
            lock (s_gate)
            {
                if (s_held != null) { s_held.Add(msg); return; }
                s_log?.Log(line);
            }
        }
        catch { }
    }

    /// <summary>
    /// ALSA prints its configuration errors (no card, no default device) on stderr through its own error
    /// handler. Handing it one that does nothing keeps them off the terminal; where there is no libasound
    /// (Windows, macOS, a Linux without ALSA) there is nothing to quiet.
    /// </summary>
    public static void QuietAlsa()
    {
        if (s_alsaQuiet || !OperatingSystem.IsLinux()) return;
        s_alsaQuiet = true;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            // The library stays loaded: the sound code opens the same one and must find the handler set.
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            lock (s_gate) s_log?.Log("audio: ALSA's messages could not be quieted: " + e.Message);
        }
    }

    // ALSA's handler is variadic; the fixed arguments come first in the same registers, the rest are unread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }
}
