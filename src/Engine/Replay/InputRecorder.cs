namespace Vantics.Engine.Replay;

/// <summary>
/// Keeps the current scene's inputs, each with the frame it counted in, in a buffer allocated once, and
/// the world tree's answers beside them. The engine feeds it from <see cref="InputState"/>; the game
/// begins it when an event scene loads and takes a <see cref="Recording"/> from it.
/// </summary>
public sealed class InputRecorder
{
    readonly TimeState _time;
    RecordedInput[] _inputs;
    int _count;
    readonly List<RecordedAnswer> _answers = new();
    readonly List<RecordedResize> _resizes = new();
    Recording _head;

    public InputRecorder(TimeState time, int capacity = 4096)
    {
        _time = time;
        _inputs = new RecordedInput[capacity];
    }

    public bool IsRecording { get; private set; }
    /// <summary>Whether a scene has been recorded since the engine started (kept after it ended).</summary>
    public bool HasRecording => _head != null;
    public int InputCount => _count;
    public int HighlightFrame { get; private set; } = -1;
    int _endFrame = -1;

    /// <summary>
    /// Starts a new recording; <paramref name="head"/> carries what the scene started from (simulation, scene,
    /// seed, keys, screen, clock). Its input and answer lists are left alone: the recorder keeps its own.
    /// </summary>
    public void Begin(Recording head)
    {
        _head = head ?? throw new ArgumentNullException(nameof(head));
        _count = 0;
        _answers.Clear();
        _resizes.Clear();
        HighlightFrame = -1;
        _endFrame = -1;
        IsRecording = true;
    }

    /// <summary>Stops recording; what was recorded stays for <see cref="Snapshot"/>.</summary>
    public void End()
    {
        if (!IsRecording) return;
        _endFrame = _time.sceneFrames;
        IsRecording = false;
    }

    /// <summary>Marks this frame as the highlight, once per recording.</summary>
    public void Mark()
    {
        if (IsRecording && HighlightFrame < 0) HighlightFrame = _time.sceneFrames;
    }

    int Frames => IsRecording ? _time.sceneFrames : _endFrame;

    internal void Add(in InputEvent e)
    {
        if (!IsRecording) return;
        // Doubling keeps appends cheap; a scene that outgrows the first buffer is far past any event's length.
        if (_count == _inputs.Length) Array.Resize(ref _inputs, _inputs.Length * 2);
        _inputs[_count++] = new RecordedInput(_time.sceneFrames, e);
    }

    /// <summary>The window took a new size between frames: it counts from the next one.</summary>
    internal void AddResize(int w, int h)
    {
        if (IsRecording) _resizes.Add(new RecordedResize(_time.sceneFrames + 1, w, h));
    }

    /// <summary>An answer of the world tree to the call numbered <paramref name="order"/>, first seen by the updates of <paramref name="frame"/>.</summary>
    public void AddAnswer(int frame, int order, bool inline, string payload)
    {
        if (!IsRecording) return;
        lock (_answers) _answers.Add(new RecordedAnswer(frame, order, inline, payload));
    }

    public int sceneFrame => _time.sceneFrames;

    /// <summary>The recording so far (or as it ended); null before any scene was recorded.</summary>
    public Recording Snapshot()
    {
        if (_head == null) return null;
        var r = new Recording
        {
            Simulation = _head.Simulation,
            GameVersion = _head.GameVersion,
            Scene = _head.Scene,
            Seed = _head.Seed,
            Keys = new(_head.Keys),
            ScreenWidth = _head.ScreenWidth,
            ScreenHeight = _head.ScreenHeight,
            Clock = _head.Clock,
            Date = _head.Date,
            Online = _head.Online,
            Language = _head.Language,
            Dev = _head.Dev,
            Held = new(_head.Held),
            Controls = _head.Controls?.Copy(),
            Frames = Frames,
            HighlightFrame = HighlightFrame,
            Inputs = new List<RecordedInput>(_count),
        };
        for (int i = 0; i < _count; i++) r.Inputs.Add(_inputs[i]);
        lock (_answers)
        {
            r.Answers = new List<RecordedAnswer>(_answers);
        }
        r.Resizes = new List<RecordedResize>(_resizes);
        // Delivery order within a frame is the order they arrived; the list is already in it.
        return r;
    }
}
