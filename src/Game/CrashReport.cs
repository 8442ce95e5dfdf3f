using System.Globalization;
using System.Text;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// What happens when an exception gets past the game: on the frame loop, on a worker thread or in a task
/// nobody waited for. It writes crash-&lt;time&gt;.txt to the data folder (the build, the machine, the
/// exception with its stack and the last log lines), says in one line on standard error where it is, and
/// the process ends with <see cref="ExitCode"/>. The settings of the frames before are already stored; the
/// frame that died leaves none of its writes.
/// </summary>
public static class CrashReport
{
    /// <summary>The exit status of a run that crashed (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;
    /// <summary>How long a crash off the frame loop waits for the loop to stop and close the stores.</summary>
    static readonly TimeSpan s_stopBudget = TimeSpan.FromSeconds(15);

    static readonly object s_gate = new();
    static WeakReference<GameEngine> s_engine;
    static string s_dataDir;
    static int s_crashed, s_mainThread;
    static readonly ManualResetEventSlim s_mainDone = new(), s_reported = new();

    public static bool Crashed => Volatile.Read(ref s_crashed) != 0;

    /// <summary>Catches what escapes every thread of the process. Called once, first thing in Main.</summary>
    public static void Install()
    {
        s_mainThread = Environment.CurrentManagedThreadId;
        // The runtime ends the process when this handler returns, so it returns only through Exit.
        AppDomain.CurrentDomain.UnhandledException += (_, a) =>
        {
            if (!Report(a.ExceptionObject as Exception ?? new Exception(a.ExceptionObject?.ToString()), "a worker thread")) return;
            StopThenExit();
        };
        // Raised on the finalizer thread, which the frame loop may be waiting for: the wait goes elsewhere.
        TaskScheduler.UnobservedTaskException += (_, a) =>
        {
            a.SetObserved();
            var ex = a.Exception.InnerExceptions.Count == 1 ? a.Exception.InnerExceptions[0] : a.Exception;
            if (!Report(ex, "a task nobody waited for")) return;
            new Thread(StopThenExit) { IsBackground = true, Name = "crash exit" }.Start();
        };
    }

    /// <summary>The engine whose log and data folder a report uses, and which a crash elsewhere stops.</summary>
    public static void Watch(GameEngine e, string dataDir)
    {
        lock (s_gate)
        {
            s_engine = new WeakReference<GameEngine>(e);
            s_dataDir = dataDir;
        }
    }

    static GameEngine Engine()
    {
        lock (s_gate) return s_engine != null && s_engine.TryGetTarget(out var e) ? e : null;
    }

    /// <summary>
    /// An exception filter for Main: reports while the stack and the engine are still whole (before the
    /// engine is closed on the way out) and lets Main return <see cref="ExitCode"/>.
    /// </summary>
    public static bool OnTheLoop(Exception ex)
    {
        // The frame that threw stopped part-way: its writes are dropped, the frames before are stored.
        try { Engine()?.settings.DropPending(); } catch { }
        Report(ex, "the frame loop");
        return true;
    }

    /// <summary>
    /// Main has finished closing the game: a crash on another thread may now end the process, and a report
    /// being written is waited for (the process would otherwise end under it).
    /// </summary>
    public static void MainDone()
    {
        s_mainDone.Set();
        if (Crashed) s_reported.Wait(s_stopBudget);
    }

    /// <summary>Tells the frame loop to stop, so its last frame commits and the stores close as on a quit, then ends the process.</summary>
    static void StopThenExit()
    {
        var e = Engine();
        if (e != null && Environment.CurrentManagedThreadId != s_mainThread && !s_mainDone.IsSet)
        {
            e.Quit();
            s_mainDone.Wait(s_stopBudget);
        }
        Environment.Exit(ExitCode);
    }

    /// <summary>Writes the report once per process; false when one was written already.</summary>
    static bool Report(Exception ex, string where)
    {
        if (Interlocked.Exchange(ref s_crashed, 1) != 0) return false;
        try
        {
            var e = Engine();
            try { e?.log.Log("crash on " + where + ": " + ex.GetType().FullName + ": " + ex.Message); } catch { }
            string text = Text(ex, where, e);
            string path = null;
            foreach (var dir in new[] { s_dataDir ?? GameApp.DefaultDataDir(), Path.GetTempPath() })
            {
                try
                {
                    Directory.CreateDirectory(dir);
                    path = FreeName(dir);
                    File.WriteAllText(path, text, new UTF8Encoding(false));
                    break;
                }
                catch (Exception) { path = null; }
            }
            if (path != null) Console.Error.WriteLine("VANTICS stopped on an unexpected error. A report for the developers is in " + path);
            else Console.Error.WriteLine("VANTICS stopped on an unexpected error; no report could be written:\n" + text);
        }
        catch { }
        finally { s_reported.Set(); }
        return true;
    }

    static string FreeName(string dir)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, "crash-" + stamp + ".txt");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, "crash-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture) + ".txt");
        return path;
    }

    /// <summary>The report: the build and machine, where and when, the exception with its stack, the last log lines.</summary>
    public static string Text(Exception ex, string where, GameEngine e)
    {
        var sb = new StringBuilder();
        sb.Append("VANTICS crash report\n");
        sb.Append("version: ").Append(GameVersion.Number).Append('\n');
        sb.Append("os: ").Append(GameVersion.Os).Append('\n');
        sb.Append("runtime: ").Append(GameVersion.Runtime).Append('\n');
        sb.Append("time: ").Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("where: ").Append(where).Append('\n');
        if (e != null)
        {
            try { sb.Append("scene: ").Append(e.scene?.name ?? "(none)").Append(", frame ").Append(e.sceneFrame.ToString(CultureInfo.InvariantCulture)).Append('\n'); }
            catch { }
        }
        sb.Append("\nexception:\n").Append(ex).Append('\n');
        if (e != null && e.log != null)
        {
            var lines = e.log.Recent();
            sb.Append("\nlast ").Append(lines.Count.ToString(CultureInfo.InvariantCulture)).Append(" log lines:\n");
            foreach (var l in lines) sb.Append(l).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// For tests only (the hidden option --test-crash WHERE:FRAME): fails on purpose at a simulated frame,
    /// on the frame loop ("frame"), on a thread of its own ("worker") or in a task left unobserved ("task").
    /// </summary>
    public sealed class Injected
    {
        readonly string _where;
        readonly int _frame;
        int _frames;

        public Injected(string option)
        {
            var parts = option.Split(':');
            if (parts.Length != 2 || parts[0] is not ("frame" or "worker" or "task")
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _frame) || _frame < 1)
                throw new ArgumentException("--test-crash wants frame|worker|task:FRAME");
            _where = parts[0];
        }

        /// <summary>Call before each simulated frame, on the frame loop.</summary>
        public void BeforeTick()
        {
            if (++_frames != _frame) return;
            var boom = new InvalidOperationException("injected failure (--test-crash " + _where + ")");
            switch (_where)
            {
                case "frame": throw boom;
                case "worker": new Thread(() => throw boom) { IsBackground = true }.Start(); break;
                case "task":
                    FaultUnobserved(boom);
                    // A task's exception is seen only when the task is collected, and the pool thread
                    // that ran it may still hold it for a moment: collect until it is.
                    var until = DateTime.UtcNow + s_stopBudget;
                    do
                    {
                        GC.Collect();
                        GC.WaitForPendingFinalizers();
                    } while (!s_reported.Wait(20) && DateTime.UtcNow < until);
                    break;
            }
            // The report is written while the game still runs, as it would be for a real failure mid-frame.
            s_reported.Wait(s_stopBudget);
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static void FaultUnobserved(Exception boom)
        {
            var t = Task.Run(() => throw boom);
            ((IAsyncResult)t).AsyncWaitHandle.WaitOne();
        }
    }
}
