using System.Globalization;

namespace Vantics.Engine.Settings;

/// <summary>
/// The player's options for the machine: volumes, fullscreen, vsync, frame cap and pausing when the
/// window loses the focus. Stored under keys of our own ("opt."), each read with its default when
/// absent; a value of the wrong kind or out of range is logged once and read as the default.
/// </summary>
public static class DisplayOptions
{
    public const string MasterVolume = "opt.volume.master", MusicVolume = "opt.volume.music", EffectsVolume = "opt.volume.effects";
    public const string Fullscreen = "opt.fullscreen", Vsync = "opt.vsync", FrameCap = "opt.framecap", PauseOnFocusLoss = "opt.pausefocus";

    /// <summary>Frame caps on offer: the monitor's own rate, then fixed rates, then none.</summary>
    public static readonly int[] FrameCaps = { AutoCap, 60, 120, 144, NoCap };
    public const int AutoCap = -1, NoCap = 0;

    public static int Volume(StoredSettings s, string key, Action<string> log = null) => Int(s, key, 100, 0, 100, log);
    public static bool IsFullscreen(StoredSettings s, Action<string> log = null) => Int(s, Fullscreen, 0, 0, 1, log) == 1;
    public static bool IsVsync(StoredSettings s, Action<string> log = null) => Int(s, Vsync, 1, 0, 1, log) == 1;
    public static bool PausesOnFocusLoss(StoredSettings s, Action<string> log = null) => Int(s, PauseOnFocusLoss, 1, 0, 1, log) == 1;

    public static int Cap(StoredSettings s, Action<string> log = null)
    {
        int v = Int(s, FrameCap, AutoCap, AutoCap, 1000, log);
        if (Array.IndexOf(FrameCaps, v) >= 0) return v;
        Complain(log, FrameCap, v.ToString(CultureInfo.InvariantCulture));
        return AutoCap;
    }

    static readonly HashSet<string> s_logged = new(StringComparer.Ordinal);

    static void Complain(Action<string> log, string key, string stored)
    {
        if (log == null) return;
        var line = "option " + key + " = \"" + stored + "\" is not usable; the default stands";
        lock (s_logged) if (!s_logged.Add(line)) return;
        log(line);
    }

    static int Int(StoredSettings s, string key, int fallback, int min, int max, Action<string> log)
    {
        if (!s.All.TryGetValue(key, out var v)) return fallback;
        int n;
        if (v.IsInt) n = v.Int;
        else if (!int.TryParse(v.Str, NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) { Complain(log, key, v.Str); return fallback; }
        if (n < min || n > max) { Complain(log, key, n.ToString(CultureInfo.InvariantCulture)); return fallback; }
        return n;
    }
}
