using Raylib_cs;
using Vantics.Engine;
using Vantics.Engine.Settings;

namespace Vantics.Desktop;

/// <summary>
/// The player's options for the window, applied as they change: volumes, fullscreen (kept for the next
/// start), vsync and the frame cap. The benchmark's window runs uncapped whatever is stored.
/// </summary>
internal sealed class WindowOptions
{
    readonly GameEngine _e;
    readonly bool _uncapped;
    int _seen = -1;
    bool? _vsync;
    int? _cap;

    public WindowOptions(GameEngine e, bool uncapped) { _e = e; _uncapped = uncapped; }

    /// <summary>The window's flags before it opens: vsync only when wanted.</summary>
    public ConfigFlags StartFlags()
    {
        if (_uncapped || !DisplayOptions.IsVsync(_e.settings, _e.log.Log)) return 0;
        _vsync = true;
        return ConfigFlags.VSyncHint;
    }

    /// <summary>F11: the stored choice flips; the window follows it with the next <see cref="Apply"/>, straight after the input is read.</summary>
    public void ToggleFullscreen() =>
        _e.settings.SetInt(DisplayOptions.Fullscreen, DisplayOptions.IsFullscreen(_e.settings) ? 0 : 1);

    public void Apply(RaylibAudio audio)
    {
        var s = _e.settings;
        if (_seen == s.version) return;
        _seen = s.version;
        Action<string> log = _e.log.Log;
        Raylib.SetMasterVolume(DisplayOptions.Volume(s, DisplayOptions.MasterVolume, log) / 100f);
        audio?.SetVolumes(DisplayOptions.Volume(s, DisplayOptions.MusicVolume, log) / 100f, DisplayOptions.Volume(s, DisplayOptions.EffectsVolume, log) / 100f);

        bool full = DisplayOptions.IsFullscreen(s, log);
        if (full != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();

        if (_uncapped) return;
        bool vsync = DisplayOptions.IsVsync(s, log);
        if (_vsync != vsync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else if (_vsync != null) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }
        int cap = DisplayOptions.Cap(s, log);
        if (_cap != cap)
        {
            _cap = cap;
            // The monitor's own rate (at least 60) unless a fixed one or none is chosen; the game's frames stay 60 a second either way.
            Raylib.SetTargetFPS(cap switch
            {
                DisplayOptions.AutoCap => Math.Max(60, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())),
                DisplayOptions.NoCap => 0,
                _ => cap,
            });
        }
    }
}
