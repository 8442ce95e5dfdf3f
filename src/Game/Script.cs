using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// Scripted input for headless runs, tests and window tests. One command per line, "FRAME COMMAND ARGS":
///   key K | keydown K | keyup K      a key by name (A, D1, Enter, Escape, F11, …); key = down, up a frame later
///   text STRING                      text typed in that frame (the rest of the line)
///   touch X Y [ID]                   a touch at pixel X,Y (origin bottom-left), lifted a frame later;
///                                    ID 0 (the default) is the primary pointer, as the mouse
///   touchdown|touchmove|touchup X Y [ID]
///   rclick X Y                       the secondary mouse button
///   press NAME | release NAME | click NAME   a named button's down / up+click / all handlers
///   set KEY INT | set KEY "STRING"   write a stored setting
///   texts                            log every visible text ("text: NAME = …", 3D labels "text3d: NAME = …")
///   shot FILE                        save a screenshot (window only)
///   scene NAME | quit
/// Lines starting with # are comments. Frame 1 is the first simulated frame.
/// </summary>
public sealed class Script
{
    public readonly record struct Command(int Frame, string Verb, string[] Args, string Rest, int Line);

    public readonly List<Command> Commands = new();
    public int LastFrame => Commands.Count == 0 ? 0 : Commands.Max(c => c.Frame);

    public static Script Parse(string text)
    {
        var s = new Script();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new FormatException($"script line {i + 1}: expected 'FRAME COMMAND ...': {line}");
            var verb = parts[1].ToLowerInvariant();
            var rest = parts.Length > 2 ? parts[2] : "";
            var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var cmd = new Command(frame, verb, args, rest, i + 1);
            Validate(cmd);
            s.Commands.Add(cmd);
        }
        s.Commands.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return s;
    }

    static void Validate(Command c)
    {
        string Need(int n) => c.Args.Length >= n ? null : $"script line {c.Line}: '{c.Verb}' needs {n} argument(s)";
        string err = c.Verb switch
        {
            "key" or "keydown" or "keyup" => Need(1) ?? (ParseKey(c.Args[0]) == Key.None ? $"script line {c.Line}: unknown key '{c.Args[0]}'" : null),
            "touch" or "touchdown" or "touchmove" or "touchup" or "rclick" => Need(2),
            "press" or "release" or "click" or "scene" or "shot" => Need(1),
            "set" => Need(2),
            "text" or "texts" or "quit" => null,
            _ => $"script line {c.Line}: unknown command '{c.Verb}'",
        };
        if (err != null) throw new FormatException(err);
    }

    public static Key ParseKey(string name) => KeyNames.ParseAnyKey(name);

    static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    static int Id(Command c, int idx) => c.Args.Length > idx ? int.Parse(c.Args[idx], CultureInfo.InvariantCulture) : 0;

    /// <summary>Plays the script into an engine; shots go to the given callback (null when headless).</summary>
    public sealed class Player
    {
        readonly Script _script;
        readonly GameEngine _e;
        readonly Action<string> _shot;
        int _next, _steps;
        readonly List<(int frame, InputEvent ev)> _later = new();
        readonly List<Command> _inFrame = new();

        public Player(Script script, GameEngine e, Action<string> shot = null)
        {
            _script = script; _e = e; _shot = shot;
            e.FrameStarted += RunInFrame;
        }

        /// <summary>Call before each Tick: queues the input of the frame about to run.</summary>
        public void BeforeTick()
        {
            // The script's own steps, one per Tick: they go on while a replay stands in for the engine.
            int frame = ++_steps;
            for (int i = _later.Count - 1; i >= 0; i--)
                if (_later[i].frame <= frame) { _e.input.Enqueue(_later[i].ev); _later.RemoveAt(i); }
            while (_next < _script.Commands.Count && _script.Commands[_next].Frame <= frame)
            {
                var c = _script.Commands[_next++];
                switch (c.Verb)
                {
                    case "key":
                        _e.input.Enqueue(new InputEvent(InputEventKind.KeyDown, ParseKey(c.Args[0])));
                        _later.Add((frame + 1, new InputEvent(InputEventKind.KeyUp, ParseKey(c.Args[0]))));
                        break;
                    case "keydown": _e.input.Enqueue(new InputEvent(InputEventKind.KeyDown, ParseKey(c.Args[0]))); break;
                    case "keyup": _e.input.Enqueue(new InputEvent(InputEventKind.KeyUp, ParseKey(c.Args[0]))); break;
                    case "text": _e.input.Enqueue(new InputEvent(InputEventKind.Text, Text: c.Rest)); break;
                    case "touch":
                        _e.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: Id(c, 2), Pos: new Vector2(F(c.Args[0]), F(c.Args[1]))));
                        _later.Add((frame + 1, new InputEvent(InputEventKind.PointerUp, Id: Id(c, 2), Pos: new Vector2(F(c.Args[0]), F(c.Args[1])))));
                        break;
                    case "touchdown": _e.input.Enqueue(new InputEvent(InputEventKind.PointerDown, Id: Id(c, 2), Pos: new Vector2(F(c.Args[0]), F(c.Args[1])))); break;
                    case "touchmove": _e.input.Enqueue(new InputEvent(InputEventKind.PointerMove, Id: Id(c, 2), Pos: new Vector2(F(c.Args[0]), F(c.Args[1])))); break;
                    case "touchup": _e.input.Enqueue(new InputEvent(InputEventKind.PointerUp, Id: Id(c, 2), Pos: new Vector2(F(c.Args[0]), F(c.Args[1])))); break;
                    case "rclick":
                        _e.input.Enqueue(new InputEvent(InputEventKind.SecondaryDown, Pos: new Vector2(F(c.Args[0]), F(c.Args[1]))));
                        _later.Add((frame + 1, new InputEvent(InputEventKind.SecondaryUp, Pos: new Vector2(F(c.Args[0]), F(c.Args[1])))));
                        break;
                    default: _inFrame.Add(c); break;
                }
            }
            // While a replay stands in for the engine its frames do not start: shots and quits go at once.
            if (_e.Service<IEngineStandIn>()?.Current != null) RunInFrame();
        }

        public bool Done => _next >= _script.Commands.Count && _later.Count == 0 && _inFrame.Count == 0;

        void RunInFrame()
        {
            if (_inFrame.Count == 0) return;
            foreach (var c in _inFrame)
            {
                switch (c.Verb)
                {
                    case "press": Report(c, _e.ui.PressNamed(c.Args[0], true, false)); break;
                    case "release": Report(c, _e.ui.PressNamed(c.Args[0], false, true)); break;
                    case "click": Report(c, _e.ui.PressNamed(c.Args[0], true, true)); break;
                    case "set":
                        var v = c.Rest[(c.Rest.IndexOf(' ') + 1)..].Trim();
                        if (v.Length >= 2 && v[0] == '"' && v[^1] == '"') _e.settings.SetString(c.Args[0], v[1..^1]);
                        else if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int iv)) _e.settings.SetInt(c.Args[0], iv);
                        else _e.settings.SetString(c.Args[0], v);
                        break;
                    case "texts": LogTexts(_e); break;
                    case "shot":
                        if (_shot != null) _shot(c.Rest.Trim());
                        else _e.log.Log("script: shot skipped (no window)");
                        break;
                    case "scene": _e.LoadScene(c.Args[0]); break;
                    case "quit": _e.Quit(); break;
                }
            }
            _inFrame.Clear();
        }

        void Report(Command c, bool ok)
        {
            if (!ok) _e.log.Log($"script line {c.Line}: no active button '{c.Args[0]}' at frame {c.Frame}");
        }
    }

    public static void LogTexts(GameEngine e)
    {
        e.ui.Collect();
        foreach (var go in e.ui.drawList)
        {
            var t = go.GetComponent<Text>();
            if (t != null && t.enabled && t.text.Length > 0) e.log.Log("text: " + go.name + " = " + t.text.Replace("\n", "\\n"));
        }
        // The 3D labels drawn in the scene (names over athletes, the photo finish's lane times).
        foreach (var tm in e.scene.Renderables().labels)
            if (tm.text.Length > 0 && tm.color.a > 0) e.log.Log("text3d: " + tm.gameObject.name + " = " + tm.text.Replace("\n", "\\n"));
    }
}
