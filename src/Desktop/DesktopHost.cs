using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vantics.Engine;
using EColor = Vantics.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Vantics.Desktop;

public sealed class HostOptions
{
    public int Width = 1280, Height = 720;
    public string Title = "";
    public string FontDir;
    /// <summary>Stop after this many simulated frames; 0 runs until the game quits or the window closes.</summary>
    public int MaxFrames;
    /// <summary>No vsync and no frame cap: for measuring how fast frames can be drawn.</summary>
    public bool Uncapped;
    public bool Msaa;
    /// <summary>The window's icon (square RGBA); null leaves the system's.</summary>
    public Vantics.Engine.Assets.TextureData Icon;
    /// <summary>A framebuffer of the desktop's real pixels where it is scaled (Raylib's HighDPI flag), so text and edges stay sharp.</summary>
    public bool HighDpi = true;
    /// <summary>Told about every drawn frame, for the benchmark; null in play.</summary>
    public IFrameProbe Probe;
}

/// <summary>Sees each drawn frame: when it ended, and how long its simulated frames took. Must not allocate.</summary>
public interface IFrameProbe
{
    void Frame(double endSeconds, double tickSeconds, int ticks);
}

public sealed class HostStats
{
    public double DrawnFps;
    public double FirstFrameMs;
    public long RssAfter600;
    public int FramesDrawn;
    /// <summary>The textures held when the window closed, mipmaps included, and the glyph atlas's part.</summary>
    public long TextureBytes, GlyphBytes;
}

/// <summary>
/// The desktop window: the only code that calls Raylib. It feeds the engine input, runs the fixed
/// 60-per-second frames from real time, and draws every camera into its viewport and the UI on top.
/// </summary>
public sealed unsafe class DesktopHost
{
    readonly GameEngine _e;
    readonly HostOptions _o;
    readonly FixedStepper _stepper = new();
    public Action BeforeTick;
    readonly Queue<string> _shots = new();
    UiRenderer _ui;
    SceneRenderer _scene;
    RaylibAudio _audio;
    static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None && (int)k < 1000).ToArray();
    static readonly bool[] s_gameKey = KeyTable();
    // What the game has been told of each key: down until a release is passed on.
    readonly bool[] _toldDown = new bool[KeyCodes];
    const int KeyCodes = 1000;

    static bool[] KeyTable()
    {
        var t = new bool[KeyCodes];
        foreach (var k in s_keys) t[(int)k] = true;
        return t;
    }
    Vector2 _lastMouse;
    bool _focused = true;
    readonly PadInput _pads = new();
    readonly Action<InputEvent> _send;
    WindowOptions _window;

    public DesktopHost(GameEngine engine, HostOptions options) { _e = engine; _o = options; _send = ev => Send(ev); }

    /// <summary>
    /// The smallest window: three quarters of the 1280×720 layout, where the smallest texts are still 12
    /// pixels high, and small enough for a 1366×768 laptop screen with its task bar.
    /// </summary>
    public const int MinWidth = 960, MinHeight = 540;

    public void RequestScreenshot(string path) => _shots.Enqueue(path);

    public HostStats Run()
    {
        var stats = new HostStats();
        NativeLog.Route(_e.log);
        OpenWindow();

        _audio = RaylibAudio.TryOpen(_e);
        if (_audio != null)
        {
            _e.audio = _audio;
            // Synthesised on the thread pool, so no sound is made while a scene runs; without a device none is made at all.
            _ = _e.assets.PrewarmSounds();
        }
        _window.Apply(_audio);
        _ui = new UiRenderer(_e, _o.FontDir);
        _scene = new SceneRenderer(_e, _ui);
        _e.input.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var clock = Stopwatch.StartNew();
        double last = 0, fpsStart = 0;
        int fpsFrames = 0;
        int simulated = 0;
        while (!Raylib.WindowShouldClose() && !_e.quitRequested && (_o.MaxFrames <= 0 || simulated < _o.MaxFrames))
        {
            PollInput();
            _window.Apply(_audio);
            double now = clock.Elapsed.TotalSeconds;
            int steps = _stepper.Steps(now - last);
            last = now;
            long tickStart = Stopwatch.GetTimestamp();
            int ticks = 0;
            for (int i = 0; i < steps && !_e.quitRequested; i++)
            {
                BeforeTick?.Invoke();
                // An instant replay steps in place of the live engine, which waits as it is.
                var standIn = _e.Service<IEngineStandIn>();
                if (standIn?.Current != null) standIn.Step();
                else _e.Tick();
                simulated++;
                ticks++;
            }
            double tickSeconds = Stopwatch.GetElapsedTime(tickStart).TotalSeconds;
            _audio?.Pump();
            var shown = _e.Service<IEngineStandIn>()?.Current ?? _e;
            _ui.Show(shown);
            _scene.Show(shown);
            if (shown.sceneFrame == 0)
            {
                // A scene built at the end of the last tick has not started yet: its layout and texts are
                // not set, so the screen keeps the last picture until its first frame has run.
                Raylib.PollInputEvents();
                Thread.Sleep(1);
                continue;
            }

            _ui.PrepareScene();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            _scene.Draw();
            _ui.Draw();
            while (_shots.Count > 0) SaveShot(_shots.Dequeue());
            Raylib.EndDrawing();

            TrimAfterLoad();
            stats.FramesDrawn++;
            _o.Probe?.Frame(clock.Elapsed.TotalSeconds, tickSeconds, ticks);
            if (stats.FramesDrawn == 1)
                stats.FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            if (stats.FramesDrawn == 60) { fpsStart = clock.Elapsed.TotalSeconds; fpsFrames = 0; }
            else if (stats.FramesDrawn > 60) fpsFrames++;
            // A probe measures memory itself, where its own garbage stays out of the figures.
            if (stats.FramesDrawn == 600 && _o.Probe == null) { using var p = Process.GetCurrentProcess(); stats.RssAfter600 = p.WorkingSet64; }
        }
        double span = clock.Elapsed.TotalSeconds - fpsStart;
        stats.DrawnFps = fpsFrames > 0 && span > 0 ? fpsFrames / span : 0;
        if (stats.RssAfter600 == 0 && _o.Probe == null) { using var p = Process.GetCurrentProcess(); stats.RssAfter600 = p.WorkingSet64; }

        (stats.TextureBytes, stats.GlyphBytes) = _ui.TextureBytes();
        _ui.Unload();
        _scene.Unload();
        _audio?.Close();
        Raylib.CloseWindow();
        return stats;
    }

    /// <summary>The game's icon on the window (the title bar, the task switcher; macOS takes the bundle's instead).</summary>
    void SetIcon()
    {
        var icon = _o.Icon;
        if (icon == null) return;
        fixed (byte* px = icon.Rgba)
        {
            var img = new Raylib_cs.Image { Data = px, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The window copies the pixels.
            Raylib.SetWindowIcon(img);
        }
    }

    /// <summary>The window as the stored options want it: sharp on a scaled desktop, vsync and frame cap, fullscreen again if it was.</summary>
    void OpenWindow()
    {
        _window = new WindowOptions(_e, _o.Uncapped);
        var flags = ConfigFlags.ResizableWindow;
        // Multisampling costs a third of the frame rate on software renderers; it is asked for, not assumed.
        if (_o.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_o.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        flags |= _window.StartFlags();
        Raylib.SetConfigFlags(flags);
        int w = Math.Max(_o.Width, MinWidth), h = Math.Max(_o.Height, MinHeight);
        if (w != _o.Width || h != _o.Height) _e.log.Log(GameLine($"window: {_o.Width}x{_o.Height} is smaller than the smallest window; opened at {w}x{h}"));
        Raylib.InitWindow(w, h, _o.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        // A screen smaller than the smallest window (rare now) keeps what it has room for.
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        Raylib.SetWindowMinSize(mw > 0 ? Math.Min(MinWidth, mw) : MinWidth, mh > 0 ? Math.Min(MinHeight, mh) : MinHeight);
        SetIcon();
        if (_o.HighDpi)
        {
            var dpi = Raylib.GetWindowScaleDPI();
            _e.log.Log(GameLine($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} drawn at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, desktop scale {dpi.X:0.##}"));
        }
    }

    static string GameLine(FormattableString s) => s.ToString(System.Globalization.CultureInfo.InvariantCulture);

    Scene _trimScene;
    int _trims;

    /// <summary>
    /// A scene's loading frees the last scene's pictures and the pixels just uploaded; the C heap keeps
    /// those pages unless told. Once after the scene's first frames (its athletes' textures come then)
    /// and once when it has settled.
    /// </summary>
    void TrimAfterLoad()
    {
        if (!ReferenceEquals(_trimScene, _e.scene)) { _trimScene = _e.scene; _trims = 0; }
        if ((_trims == 0 && _e.sceneFrame >= 3) || (_trims == 1 && _e.sceneFrame >= 150))
        {
            // Building the scene left its garbage (painted pixels, the last scene); a scene in play makes
            // none, so no collection would ever come to give that memory back.
            if (_trims == 0) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            _trims++;
            if (NativeHeap.Trim() is string why) _e.log.Log("native heap trim unavailable: " + why);
        }
    }

    /// <summary>Resident memory of a bare window that only clears itself: the floor the game's figure is set against.</summary>
    public static long EmptyWindowRss(int width, int height, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "");
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            Raylib.EndDrawing();
        }
        long rss;
        using (var p = Process.GetCurrentProcess()) rss = p.WorkingSet64;
        Raylib.CloseWindow();
        return rss;
    }

    void SaveShot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Draw what is still batched, or the picture misses the last things drawn.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, path);
            int colors = DistinctColors(img);
            Raylib.UnloadImage(img);
            // The count lets a test tell a drawn frame from a blank one without decoding the file.
            _e.log.Log("screenshot: " + path + " colors=" + colors);
            // How small the shot's texts came out and whether any was cut off, for the window tests to read.
            _e.log.Log("screenshot texts: " + path + " " + _ui.TextReport());
            // The controls that showed no keycap: two players share the keyboard, so each needs its key.
            _e.log.Log("screenshot keys: " + path + " " + _ui.KeyReport());
        }
        catch (Exception ex) { _e.log.Log("screenshot failed: " + ex.Message); }
    }

    static int DistinctColors(Raylib_cs.Image img)
    {
        var seen = new HashSet<int>();
        var px = Raylib.LoadImageColors(img);
        int w = img.Width, h = img.Height;
        for (int y = 0; y < h; y += Math.Max(1, h / 90))
            for (int x = 0; x < w; x += Math.Max(1, w / 160))
            {
                var c = px[y * w + x];
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        Raylib.UnloadImageColors(px);
        return seen.Count;
    }

    /// <summary>To the engine, or to the replay shown in its place (which decides what leaves it).</summary>
    void Send(in InputEvent ev)
    {
        var standIn = _e.Service<IEngineStandIn>();
        if (standIn?.Current != null) standIn.Input(ev);
        else _e.input.Enqueue(ev);
    }

    void PollInput()
    {
        var input = _e.input;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.SetScreenSize(w, h);

        bool focused = Raylib.IsWindowFocused();
        if (!focused && _focused)
        {
            input.ReleaseAll();
            Array.Clear(_toldDown);
            // The game hears of it as an input, so an event stops here and a replay stops at the same frame.
            Send(new InputEvent(InputEventKind.FocusLost));
        }
        _focused = focused;

        if (Raylib.IsKeyPressed(KeyboardKey.F11)) _window.ToggleFullscreen();

        // Every press the window queued since the last poll, in order: a tap shorter than a drawn frame, or
        // two taps of one key within it, reach the game as presses of their own, each in a frame of its own.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (code <= 0 || code >= KeyCodes || !s_gameKey[code]) continue;
            // A second press with no release seen between: the key went up in between.
            if (_toldDown[code]) Send(new InputEvent(InputEventKind.KeyUp, (Key)code));
            Send(new InputEvent(InputEventKind.KeyDown, (Key)code));
            _toldDown[code] = true;
        }
        foreach (var k in s_keys)
        {
            int c = (int)k;
            bool down = Raylib.IsKeyDown((KeyboardKey)c);
            if (_toldDown[c] && !down) { Send(new InputEvent(InputEventKind.KeyUp, k)); _toldDown[c] = false; }
            // Held, but its press never reached the queue (a full queue): still a press.
            else if (!_toldDown[c] && down) { Send(new InputEvent(InputEventKind.KeyDown, k)); _toldDown[c] = true; }
        }
        _pads.Poll(_send, _e.log, focused);

        int ch = Raylib.GetCharPressed();
        if (ch != 0)
        {
            var sb = new System.Text.StringBuilder();
            while (ch != 0)
            {
                if (ch >= 0x20 && ch <= 0x10FFFF && !(ch >= 0xD800 && ch <= 0xDFFF)) sb.Append(char.ConvertFromUtf32(ch));
                ch = Raylib.GetCharPressed();
            }
            if (sb.Length > 0) Send(new InputEvent(InputEventKind.Text, Text: sb.ToString()));
        }

        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, h - m.Y);
        bool moved = pos != _lastMouse;
        _lastMouse = pos;
        if (moved) Send(new InputEvent(InputEventKind.PointerHover, Pos: pos));
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Send(new InputEvent(InputEventKind.PointerDown, Id: 0, Pos: pos));
        else if (moved && Raylib.IsMouseButtonDown(MouseButton.Left)) Send(new InputEvent(InputEventKind.PointerMove, Id: 0, Pos: pos));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Send(new InputEvent(InputEventKind.PointerUp, Id: 0, Pos: pos));
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) Send(new InputEvent(InputEventKind.SecondaryDown, Pos: pos));
        if (Raylib.IsMouseButtonReleased(MouseButton.Right)) Send(new InputEvent(InputEventKind.SecondaryUp, Pos: pos));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Send(new InputEvent(InputEventKind.Wheel, Wheel: wheel));
    }

    internal static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));
}
