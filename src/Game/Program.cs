/*
 * Turns the command line into one run of the game and its exit status. Main wraps Run with crash
 * reporting; Run has Parse fill a GameOptions, then takes the first mode that applies: a one-shot
 * tool, a replay, a headless run or the window. The headless and window paths share a shape: load
 * the script, create the engine, load the scene, feed input before each tick, then begin the exit.
 * Status 2 marks bad arguments, an unreadable script or recording, or an unknown scene.
 */
using System.Globalization;
using Vantics.Engine.Settings;

namespace Vantics.Game;

public static class Program
{
    // The README's "Command line" block is this text, and a test keeps the two the same.
    public const string Usage = """
        vantics [options]            play in a window           (dotnet run --project src/Game -- [options])
        vantics bench                print speed and memory figures
        vantics corpus [DIR]         play the golden recordings again into DIR (default tests/Corpus), see "Golden replays"
        vantics verify [--ranking-url URL]
                                     check every world row against its recording: one line per row (event, place, row,
                                     verified, unchecked or refuted and why); exit status 1 if a row is refuted
        vantics --version            print the version
          --headless                 run without a window; prints the debug log and, at the end, the settings it changed
          --frames N                 stop after N simulated frames (default: until quit; headless: 600 or the script's end)
          --seed S                   seed of the one random source (a seed replays a run exactly)
          --script FILE              scripted input, see below
          --scene NAME               scene to start in: main, othergame, select_country, game0 … game6, result
          --data-dir DIR             where the settings database and the log live
          --log                      print the debug log to standard output as well
          --dev                      developer test keys on (off in normal play)
          --size WxH                 window size, default 1280x720 (a window is never smaller than 960x540)
          --shots DIR                where the script's screenshots go
          --msaa                     multisampled edges (costs a third of the frame rate on software renderers)
          --ranking-url URL          the shared world-ranking tree (default: ranking.json in the data dir, else kept on this machine)
          --replay FILE              play a recording (a ghost: DATA_DIR/ghosts/EVENT.rec) in the window, or with --headless
                                     without one; prints the settings the recorded run changed and changes nothing
        """;

    public static int Main(string[] args)
    {
        // Crash reporting goes in before anything else can fail. The console is attached before
        // Run because .NET opens its console streams on first use, so text written earlier could
        // miss the parent console.
        CrashReport.Install();
        WindowsConsole.AttachToParent();
        // The filter decides whether the exception becomes a crash exit: if OnTheLoop returns
        // false it is not caught here and travels on. MainDone runs after a normal return as well
        // as after a caught crash.
        try { return Run(args); }
        catch (Exception ex) when (CrashReport.OnTheLoop(ex)) { return CrashReport.ExitCode; }
        finally { CrashReport.MainDone(); }
    }

    static int Run(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.CurrentCulture;
        GameOptions o;
        // Only ArgumentException means a bad command line, so every refusal inside Parse must
        // throw that type to get the message, the usage text and status 2.
        try { o = Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Null is Parse's answer to a help request, not an error, hence standard output and status
        // 0.
        if (o == null) { Console.WriteLine(Usage); return 0; }
        if (o.ShowVersion) { Console.WriteLine("vantics " + GameVersion.Number); return 0; }
        if (o.WriteIconsDir != null) { Art.IconFiles.WriteAll(o.WriteIconsDir); return 0; }
        // The order of these tests is the precedence when several modes are given: "bench --replay
        // x" runs the bench and never opens the recording.
        if (o.Bench) return Bench.Run(o);
        if (o.Corpus) return Replay.GoldenCorpus.Run(o.CorpusDir, Console.Out);
        if (o.Verify) return Replay.WorldVerify.Run(o, Console.Out);
        if (o.BenchEmptyWindow) return Bench.EmptyWindow(o);
        if (o.ReplayPath != null) return RunReplay(o, Console.Out);
        // Signals are caught only for the two playing modes below, which poll this object before
        // each tick; the modes above have returned by now. It is disposed when Run returns.
        using var exit = GameExit.CatchSignals();
        int status = o.Headless ? RunHeadless(o, Console.Out, exit: exit) : RunWindow(o, exit);
        // A crash on another thread stopped the game: it ends as a crash, not as a quit.
        return CrashReport.Crashed ? CrashReport.ExitCode : status;
    }

    /// <summary>
    /// Reads the arguments left to right into a new GameOptions, so a repeated option keeps its
    /// last value. Returns null for help and throws ArgumentException for anything unknown,
    /// incomplete or out of range.
    /// </summary>
    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Takes the following argument and moves i past it, so the loop does not read a value
            // as an option. It does not look at the value: "--scene --log" sets the scene to
            // "--log". At the end of the array i stays put, so the message names the option
            // itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            int NextInt()
            {
                var s = Next();
                // Parsed with the invariant culture, so the same command line means the same on
                // every machine; text that overflows an int is refused like any other non-number.
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new ArgumentException($"not a number: {s}");
            }
            switch (args[i])
            {
                case "bench": o.Bench = true; break;
                case "corpus":
                    o.Corpus = true;
                    // DIR is optional, so the next argument is taken only if it does not look like
                    // an option: "corpus out" sets the directory, while "corpus --log" leaves it
                    // unset and --log is parsed in the next round.
                    if (i + 1 < args.Length && !args[i + 1].StartsWith('-')) o.CorpusDir = Path.GetFullPath(args[++i]);
                    break;
                case "verify": o.Verify = true; break;
                case "--bench-window": o.BenchWindow = true; break;
                case "--bench-events": o.BenchEvents = Next().Split(',', StringSplitOptions.RemoveEmptyEntries); break;
                case "--bench-empty-window": o.BenchEmptyWindow = true; break;
                case "--headless": o.Headless = true; break;
                // Zero stands for "no limit given", and a negative count is folded into it:
                // --frames -5 acts like leaving the option out.
                case "--frames": o.Frames = Math.Max(0, NextInt()); break;
                case "--seed": o.Seed = NextInt(); break;
                case "--script": o.ScriptPath = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--data-dir": o.DataDir = Path.GetFullPath(Next()); break;
                case "--log": o.LogToStdout = true; break;
                case "--dev": o.Dev = true; break;
                case "--msaa": o.Msaa = true; break;
                case "--ranking-url": o.RankingUrl = Next(); break;
                case "--shots": o.ShotDir = Next(); break;
                case "--replay": o.ReplayPath = Next(); break;
                case "--size":
                    var wh = Next().Split('x');
                    // The parses write straight into o.Width and o.Height, and the range tests
                    // after them rely on both having succeeded. "1280x720" passes; "1280X720" does
                    // not split at the capital X and is refused, as is "300x240" for its width.
                    // The upper bound is the largest side a recording accepts.
                    if (wh.Length != 2 || !int.TryParse(wh[0], CultureInfo.InvariantCulture, out o.Width) || !int.TryParse(wh[1], CultureInfo.InvariantCulture, out o.Height) || o.Width < 320 || o.Height < 240
                        || o.Width > Vantics.Engine.Replay.Recording.MaxScreenSide || o.Height > Vantics.Engine.Replay.Recording.MaxScreenSide)
                        throw new ArgumentException(GameApp.Invariant($"--size wants WxH, at least 320x240 and at most {Vantics.Engine.Replay.Recording.MaxScreenSide}x{Vantics.Engine.Replay.Recording.MaxScreenSide}"));
                    break;
                case "--version": o.ShowVersion = true; break;
                // Developers: remake the icon files in assets/icon from the painted icon.
                case "--write-icons": o.WriteIconsDir = Next(); break;
                // For tests only: fail on purpose, to see the crash report made (frame|worker|task:FRAME).
                case "--test-crash": o.TestCrash = new CrashReport.Injected(Next()); break;
                // Help wins at once: the arguments after it are not read, so a mistake there goes
                // unreported.
                case "-h": case "--help": return null;
                default: throw new ArgumentException("unknown option: " + args[i]);
            }
        }
        return o;
    }

    static Script LoadScript(GameOptions o)
    {
        if (o.ScriptPath == null) return null;
        return Script.Parse(File.ReadAllText(o.ScriptPath));
    }

    /// <summary>Runs the game without a window for a number of frames, then prints the settings it changed.</summary>
    public static int RunHeadless(GameOptions o, TextWriter output, ISettingsStore store = null, IPlatform platform = null, GameExit exit = null)
    {
        // The script is read and checked before the engine exists, so a bad one costs no start-up
        // and leaves nothing to dispose.
        Script script;
        try { script = LoadScript(o); }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine(ex.Message);
            return 2;
        }
        using var e = GameApp.CreateEngine(o, store, platform);
        GameApp.CheckAssets(e);
        // A copy taken before the scene loads, so that changes made by loading count as changes of
        // the run too.
        var before = new Dictionary<string, StoredValue>(e.settings.All);
        var player = script == null ? null : new Script.Player(script, e);
        if (!e.HasScene(o.Scene)) { output.WriteLine("unknown scene: " + o.Scene); return 2; }
        e.LoadScene(o.Scene);
        // With no script the sum is null and becomes 0, leaving 600. A script ending at frame 700
        // gives 702: a key pressed at 700 is released at 701, and one more tick follows. A script
        // ending at 50 still runs 600.
        int frames = o.Frames > 0 ? o.Frames : Math.Max(script?.LastFrame + 2 ?? 0, 600);
        for (int f = 0; f < frames && !e.quitRequested; f++)
        {
            // These hooks must come before Tick, since the script queues input for the frame about
            // to run.
            exit?.Check(e);
            player?.BeforeTick();
            o.TestCrash?.BeforeTick();
            e.Tick();
        }
        // The exit begins and the settings are committed before the comparison, so what is written
        // on the way out is listed as well.
        GameExit.Begin(e);
        e.settings.Commit();
        foreach (var kv in e.settings.All.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            // Prints new keys and changed values only; a key that was removed is not mentioned.
            // Ordinal sorting keeps the lines in the same order on every machine.
            if (before.TryGetValue(kv.Key, out var old) && old.Equals(kv.Value)) continue;
            output.WriteLine("setting " + kv.Key + " = " + StoredSettings.Format(kv.Value));
        }
        return 0;
    }

    /// <summary>
    /// Plays a recording in an engine that writes nothing, headless or in the window, then prints the
    /// settings the recorded run changed. A file that is not a recording of this build says why and exits 2.
    /// </summary>
    public static int RunReplay(GameOptions o, TextWriter output)
    {
        Vantics.Engine.Replay.Recording r;
        Replay.ReplayResult result;
        try
        {
            r = Replay.ReplayLibrary.ReadFile(o.ReplayPath);
            if (o.Headless) result = Replay.ReplayKit.RunHeadless(r);
            else
            {
                // The engine lives only inside this block, so the result has to be taken from it
                // before the block ends.
                using var e = Replay.ReplayKit.CreateEngine(r);
                // The recorded window's size, so the recorded touches land where they did.
                var host = new Vantics.Desktop.DesktopHost(e, Window(o, r.ScreenWidth, r.ScreenHeight, r.Frames));
                host.Run();
                result = Replay.ReplayKit.Result(e, r);
            }
        }
        catch (Vantics.Engine.Replay.RecordingException ex)
        {
            // This message already explains what is wrong with the recording, so it is printed
            // with just the path in front.
            output.WriteLine(o.ReplayPath + ": " + ex.Message);
            return 2;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            output.WriteLine("cannot read " + o.ReplayPath + ": " + ex.Message);
            return 2;
        }
        output.WriteLine(GameApp.Invariant($"recorded by version {Replay.ReplayLibrary.ShownVersion(r)}, simulation {r.Simulation}"));
        output.WriteLine(GameApp.Invariant($"replayed {r.Scene}: {result.Frames} of {r.Frames} frames"));
        foreach (var kv in result.Changed) output.WriteLine("setting " + kv.Key + " = " + StoredSettings.Format(kv.Value));
        return 0;
    }

    /// <summary>The game's window of a size, drawing a number of frames (0: until closed).</summary>
    static Vantics.Desktop.HostOptions Window(GameOptions o, int width, int height, int frames) => new()
    {
        Width = width,
        Height = height,
        Title = "VANTICS",
        FontDir = Path.Combine(AppContext.BaseDirectory, "fonts"),
        Icon = Art.Art.Downsample(Art.Art.GameIcon(), 64),
        MaxFrames = frames,
        Msaa = o.Msaa,
    };

    static int RunWindow(GameOptions o, GameExit exit)
    {
        Script script;
        try { script = LoadScript(o); }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        using var e = GameApp.CreateEngine(o);
        // The check builds every scene once; off the main thread it no longer holds back the first frame.
        _ = Task.Run(() => GameApp.CheckAssets(e));
        if (!e.HasScene(o.Scene)) { Console.Error.WriteLine("unknown scene: " + o.Scene); return 2; }
        // Null unless --bench-window is given; the probe, the tick hook and the final report all
        // hang on it.
        var bench = o.BenchWindow ? new Bench.WindowRun(e, o) : null;
        var options = Window(o, o.Width, o.Height, o.Frames);
        options.Probe = bench;
        options.Uncapped = o.BenchWindow;
        var host = new Vantics.Desktop.DesktopHost(e, options);
        Script.Player player = null;
        if (script != null) player = new Script.Player(script, e, file => host.RequestScreenshot(ShotPath(o, file)));
        // A bench run takes the tick hook for itself; otherwise the script and the test crash get
        // it. The scene is loaded only after the hooks are in place.
        Action tick = bench != null ? bench.BeforeTick : () => { player?.BeforeTick(); o.TestCrash?.BeforeTick(); };
        host.BeforeTick = () => { exit.Check(e); tick(); };
        e.LoadScene(o.Scene);
        // The first scene's pictures are painted while the window and the font load; later scenes
        // make theirs as they load, so no pixels wait in memory for a scene that may never come.
        var first = new List<string>();
        e.scene?.CollectTexturePaths(first);
        // The count is read once, so only the scene's own paths are expanded, even if the call
        // adds to the list it is handed.
        for (int i = 0, n = first.Count; i < n; i++) e.assets.TextureFamily(first[i], first);
        // Not awaited, so the window can start while the pictures are being made.
        _ = e.assets.Prewarm(first);
        var stats = host.Run();
        GameExit.Begin(e);
        bench?.Report(stats);
        return 0;
    }

    /// <summary>
    /// With --shots out, "a.png" becomes "a.png" inside "out"; a rooted path, or no --shots, leaves
    /// the name as the script wrote it.
    /// </summary>
    static string ShotPath(GameOptions o, string file) => o.ShotDir == null || Path.IsPathRooted(file) ? file : Path.Combine(o.ShotDir, file);
}
