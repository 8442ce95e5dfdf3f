using System.Runtime.CompilerServices;
using Vantics.Engine;
using Vantics.Engine.Assets;

namespace Vantics.Game;

/// <summary>
/// The race's sounds, synthesised: the starter's gun, crowd murmurs before the start, cheers of
/// different colour, a disappointed "aww" and a footstep tick. Each is short and seeded, so the
/// same call always gives the same samples.
/// </summary>
public static class RaceSounds
{
    public const int Rate = 22050;

    public static void Register(AssetRegistry a)
    {
        a.Sound("wav/s_fire_power1", Gun);
        for (int i = 0; i < 3; i++) { int n = i; a.Sound("wav/s_start_" + n, () => Murmur(n)); }
        for (int i = 0; i < 4; i++) { int n = i; a.Sound("wav/s_wow_" + n, () => Cheer(n)); }
        a.Sound("wav/s_no_0", Aww);
        a.Sound("wav/s_run", Step);
    }

    /// <summary>Small xorshift generator: the same seed, the same noise.</summary>
    internal struct Rng
    {
        uint _s;
        public Rng(uint seed) { _s = seed * 2654435761u + 0x9E3779B9u; if (_s == 0) _s = 1; }
        public float Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s & 0xFFFFFF) / 16777216f; }
        public float Noise() => Next() * 2 - 1;
        public float Range(float a, float b) => a + (b - a) * Next();
    }

    /// <summary>State-variable filter: one sample in, low/band/high out.</summary>
    internal struct Svf
    {
        float _lo, _band;
        readonly float _f, _q;
        public Svf(float hz, float q) { _f = 2 * MathF.Sin(MathF.PI * MathF.Min(hz, Rate / 6f) / Rate); _q = 1 / q; _lo = 0; _band = 0; }
        public float Band(float x) { _lo += _f * _band; float hi = x - _lo - _q * _band; _band += _f * hi; return _band; }
        public float Low(float x) { Band(x); return _lo; }
    }

    [MethodImpl(Hot)]
    internal static SoundData Finish(float[] buf, float gain)
    {
        float peak = 1e-6f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        var s = new short[buf.Length];
        float k = gain / peak;
        for (int i = 0; i < buf.Length; i++)
        {
            // A soft clip keeps loud transients round instead of harsh.
            float v = MathF.Tanh(buf[i] * k * 1.2f) / MathF.Tanh(1.2f);
            s[i] = (short)(Math.Clamp(v, -1f, 1f) * 32000);
        }
        // A few milliseconds of fade at both ends: no clicks.
        int f = Math.Min(s.Length / 2, Rate / 250);
        for (int i = 0; i < f; i++) { float g = i / (float)f; s[i] = (short)(s[i] * g); s[^(i + 1)] = (short)(s[^(i + 1)] * g); }
        return new SoundData(Rate, s);
    }

    /// <summary>A sharp crack, a low thump under it and the stadium's echo dying away.</summary>
    [MethodImpl(Hot)]
    static SoundData Gun()
    {
        var r = new Rng(11);
        int n = (int)(Rate * 0.9f);
        var buf = new float[n];
        var body = new Svf(900, 0.7f);
        var tail = new Svf(1400, 0.9f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float noise = r.Noise();
            float crack = noise * MathF.Exp(-t / 0.012f);
            float thump = MathF.Sin(2 * MathF.PI * (70 + 90 * MathF.Exp(-t / 0.03f)) * t) * MathF.Exp(-t / 0.06f);
            float echo = tail.Band(noise) * MathF.Exp(-t / 0.22f) * MathF.Min(1, t / 0.02f) * 0.9f;
            // A second, softer slap from the far stand.
            float t2 = t - 0.11f;
            float slap = t2 > 0 ? body.Band(noise) * MathF.Exp(-t2 / 0.05f) * 0.5f : 0;
            buf[i] = crack * 1.4f + thump * 0.9f + echo + slap;
        }
        return Finish(buf, 0.95f);
    }

    // Made once at start-up: compiled fully optimised at once rather than running the slow first tier.
    internal const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;
    /// <summary>Envelopes and pitches change slowly: they are worked out once per block of samples.</summary>
    const int Block = 64;

    /// <summary>Many voices as band-limited noise with a slowly wandering level: the sound of a full stand.</summary>
    [MethodImpl(Hot)]
    static void Crowd(float[] buf, ref Rng r, float level, float brightness, Func<float, float> envelope)
    {
        var f1 = new Svf(320 * brightness, 1.6f);
        var f2 = new Svf(850 * brightness, 2.2f);
        var f3 = new Svf(2100 * brightness, 3f);
        float wander = 0, wanderTarget = 0, env = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            if (i % 900 == 0) wanderTarget = r.Range(0.65f, 1f);
            if (i % Block == 0) env = envelope(i / (float)Rate) * level;
            wander += (wanderTarget - wander) * 0.002f;
            float x = r.Noise();
            float v = f1.Band(x) * 0.9f + f2.Band(x) * 0.7f + f3.Band(x) * 0.25f;
            buf[i] += v * wander * env;
        }
    }

    /// <summary>Voices as detuned buzzes through a vowel's two formants; pitch(t) is each voice's base in Hz.</summary>
    [MethodImpl(Hot)]
    static void Voices(float[] buf, ref Rng r, int count, float f1Hz, float f2Hz, Func<float, float> pitch, float spread, Func<float, float> envelope, float level)
    {
        for (int v = 0; v < count; v++)
        {
            var a = new Svf(f1Hz * r.Range(0.9f, 1.1f), 5f);
            var b = new Svf(f2Hz * r.Range(0.9f, 1.1f), 6f);
            float detune = r.Range(1 - spread, 1 + spread);
            float onset = r.Range(0, 0.12f), vib = r.Range(4.5f, 6.5f), vibPhase = r.Range(0, 6.28f);
            float phase = r.Next();
            float step = 0, gain = 0;
            for (int i = (int)(onset * Rate); i < buf.Length; i++)
            {
                if (i % Block == 0 || step == 0)
                {
                    float t = i / (float)Rate;
                    step = pitch(t) * detune * (1 + 0.02f * MathF.Sin(2 * MathF.PI * vib * t + vibPhase)) / Rate;
                    gain = level * envelope(t - onset) / count;
                }
                phase += step;
                if (phase >= 1) phase -= 1;
                float saw = 2 * phase - 1;
                buf[i] += (a.Band(saw) + b.Band(saw) * 0.6f) * gain;
            }
        }
    }

    static float Swell(float t, float attack, float hold, float release) =>
        t < 0 ? 0 : t < attack ? t / attack : t < attack + hold ? 1 : MathF.Max(0, 1 - (t - attack - hold) / release);

    [MethodImpl(Hot)]
    static void Whistle(float[] buf, float at, float hz, float toHz, float len, float level)
    {
        int start = (int)(at * Rate), n = (int)(len * Rate);
        double ph = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float u = i / (float)n;
            float f = hz + (toHz - hz) * MathF.Sin(u * MathF.PI * 0.5f) + 40 * MathF.Sin(2 * MathF.PI * 7 * i / Rate);
            ph += 2 * Math.PI * f / Rate;
            float env = MathF.Min(1, u * 12) * MathF.Min(1, (1 - u) * 6);
            buf[start + i] += (float)Math.Sin(ph) * env * level;
        }
    }

    [MethodImpl(Hot)]
    static void Claps(float[] buf, ref Rng r, int count, float from, float to, float level)
    {
        for (int c = 0; c < count; c++)
        {
            int start = (int)(r.Range(from, to) * Rate);
            var f = new Svf(r.Range(1100, 1900), 1.4f);
            float l = level * r.Range(0.5f, 1f);
            for (int i = 0; i < Rate / 25 && start + i < buf.Length; i++)
                buf[start + i] += f.Band(r.Noise()) * MathF.Exp(-i / (Rate * 0.007f)) * l;
        }
    }

    /// <summary>Before a race: 0 an expectant murmur, 1 a murmur and a two-note whistle, 2 murmur with scattered claps.</summary>
    static SoundData Murmur(int n)
    {
        var r = new Rng(100 + (uint)n);
        var buf = new float[(int)(Rate * 1.3f)];
        Crowd(buf, ref r, 1f, n == 1 ? 0.9f : 1f, t => Swell(t, 0.3f, 0.6f, 0.4f));
        Voices(buf, ref r, 6, 500, 1100, t => 150 + 10 * MathF.Sin(t * 3), 0.25f, t => Swell(t, 0.25f, 0.5f, 0.4f) * 0.6f, 0.5f);
        if (n == 1) { Whistle(buf, 0.2f, 2300, 2900, 0.22f, 0.35f); Whistle(buf, 0.5f, 2900, 2200, 0.35f, 0.35f); }
        if (n == 2) Claps(buf, ref r, 9, 0.05f, 1.1f, 0.9f);
        return Finish(buf, n == 0 ? 0.55f : 0.65f);
    }

    /// <summary>Cheers: 0 a rising "wooo", 1 a bright "yeah!", 2 cheering with whistles, 3 applause under a roar.</summary>
    static SoundData Cheer(int n)
    {
        var r = new Rng(200 + (uint)n);
        var buf = new float[(int)(Rate * 1.2f)];
        switch (n)
        {
            case 0:
                Crowd(buf, ref r, 0.8f, 1f, t => Swell(t, 0.35f, 0.4f, 0.45f));
                Voices(buf, ref r, 10, 420, 800, t => 230 + 120 * MathF.Min(1, t / 0.7f), 0.18f, t => Swell(t, 0.3f, 0.45f, 0.4f), 1.3f);
                break;
            case 1:
                Crowd(buf, ref r, 0.9f, 1.2f, t => Swell(t, 0.06f, 0.45f, 0.6f));
                Voices(buf, ref r, 10, 780, 1350, t => 300 - 60 * MathF.Min(1, t / 0.8f), 0.2f, t => Swell(t, 0.05f, 0.4f, 0.6f), 1.3f);
                break;
            case 2:
                Crowd(buf, ref r, 1f, 1.1f, t => Swell(t, 0.15f, 0.6f, 0.4f));
                Voices(buf, ref r, 8, 650, 1150, t => 270, 0.22f, t => Swell(t, 0.15f, 0.5f, 0.4f), 1f);
                Whistle(buf, 0.12f, 2600, 3100, 0.3f, 0.45f);
                Whistle(buf, 0.55f, 2400, 2000, 0.4f, 0.35f);
                break;
            default:
                Crowd(buf, ref r, 0.7f, 1f, t => Swell(t, 0.2f, 0.6f, 0.4f));
                Voices(buf, ref r, 6, 600, 1000, t => 250, 0.2f, t => Swell(t, 0.2f, 0.5f, 0.4f), 0.8f);
                Claps(buf, ref r, 60, 0.0f, 1.05f, 1f);
                break;
        }
        return Finish(buf, 0.9f);
    }

    /// <summary>A disappointed "aww": voices falling in pitch on a dark vowel.</summary>
    static SoundData Aww()
    {
        var r = new Rng(300);
        var buf = new float[(int)(Rate * 1.3f)];
        Voices(buf, ref r, 10, 560, 900, t => 330 - 150 * MathF.Min(1, t / 1.0f), 0.15f, t => Swell(t, 0.12f, 0.5f, 0.6f), 1.3f);
        Crowd(buf, ref r, 0.45f, 0.8f, t => Swell(t, 0.1f, 0.5f, 0.6f));
        return Finish(buf, 0.8f);
    }

    /// <summary>One spiked shoe hitting the track.</summary>
    [MethodImpl(Hot)]
    static SoundData Step()
    {
        var r = new Rng(400);
        var buf = new float[(int)(Rate * 0.08f)];
        var lo = new Svf(500, 1.2f);
        var hi = new Svf(3500, 2f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float x = r.Noise();
            buf[i] = lo.Band(x) * MathF.Exp(-t / 0.012f) * 1.5f + hi.Band(x) * MathF.Exp(-t / 0.004f) * 0.6f;
        }
        return Finish(buf, 0.7f);
    }
}
