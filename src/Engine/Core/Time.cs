namespace Vantics.Engine;

/// <summary>
/// The simulation clock. Every rule of the game counts frames of a fixed 60 per second; the clock in
/// seconds advances by 1/60 times the time scale each frame, so race times never depend on the machine.
/// </summary>
public sealed class TimeState
{
    public const int FramesPerSecond = 60;
    public const float FixedDelta = 1f / FramesPerSecond;

    /// <summary>Seconds of scaled simulation time since the game started.</summary>
    public float time => (float)_time;
    double _time;
    /// <summary>Scaled seconds of this frame: 1/60 times timeScale.</summary>
    public float deltaTime => FixedDelta * timeScale;
    public float unscaledDeltaTime => FixedDelta;
    /// <summary>Simulated frames since the game started.</summary>
    public int frameCount { get; internal set; }
    /// <summary>0 freezes the clock, clips and physics; per-frame updates still run.</summary>
    public float timeScale { get => _scale; set => _scale = value < 0 || float.IsNaN(value) ? 0 : value; }
    float _scale = 1f;
    /// <summary>Seconds since the scene started, unscaled (frames / 60).</summary>
    public float sceneTime => sceneFrames * FixedDelta;
    public int sceneFrames { get; internal set; }
    /// <summary>The clock in full precision; a replay sets it to where the recorded scene started.</summary>
    public double clock { get => _time; set => _time = value; }

    internal void Advance()
    {
        frameCount++;
        sceneFrames++;
        // Summed in double, so a long race reads the same clock on every machine without drift.
        _time += (double)FixedDelta * timeScale;
    }
}

/// <summary>
/// Turns real elapsed time into a whole number of fixed simulation steps. Catch-up is capped, so a stall
/// (a dragged window, a breakpoint) slows the game down instead of fast-forwarding it.
/// </summary>
public sealed class FixedStepper
{
    public int MaxStepsPerCall = 4;
    double _acc;
    // In double: the float 1/60 is a hair longer than 1/60 s, so exact 60 Hz frames stepped 0, 2, 0, 2.
    const double Step = 1.0 / TimeState.FramesPerSecond;

    public int Steps(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        _acc += realSeconds;
        // A hair of slack, so frame times that add up to whole steps are not undone by rounding.
        int n = (int)(_acc / Step + 1e-6);
        if (n > MaxStepsPerCall) { n = MaxStepsPerCall; _acc = 0; }
        else _acc = Math.Max(0, _acc - n * Step);
        return n;
    }

    /// <summary>How far the next step is, 0..1, for smoothing what is drawn.</summary>
    public float Alpha => (float)(_acc / Step);
}
