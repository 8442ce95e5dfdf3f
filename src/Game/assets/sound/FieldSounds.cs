using System.Runtime.CompilerServices;
using Vantics.Engine;
using Vantics.Engine.Assets;
using static Vantics.Game.RaceSounds;

namespace Vantics.Game;

/// <summary>
/// The field events' sounds, synthesised like the race's: the referee's whistle that opens an attempt
/// and the take-off, a thud of the foot on the board with the whoosh of the jump.
/// </summary>
public static class FieldSounds
{
    public static void Register(AssetRegistry a)
    {
        a.Sound("wav/s_whistle", Whistle);
        a.Sound("wav/s_dash", Dash);
        a.Sound("wav/s_breath", Breath);
        a.Sound("wav/s_cough", Cough);
    }

    /// <summary>Samples over the given seconds, each from its time and a fresh value of seeded noise.</summary>
    [MethodImpl(Hot)]
    static float[] Render(float seconds, uint seed, Func<float, float, float> sample)
    {
        var r = new Rng(seed);
        var buf = new float[(int)(Rate * seconds)];
        for (int i = 0; i < buf.Length; i++) buf[i] = sample(i / (float)Rate, r.Noise());
        return buf;
    }

    /// <summary>
    /// A pea whistle: a bright tone near 3 kHz warbled some 30 times a second by the pea, a breath of
    /// noise round it, a quick attack and a short fall at the end of the blow.
    /// </summary>
    static SoundData Whistle()
    {
        const float len = 0.6f;
        var breath = new Svf(3000, 4f);
        double ph = 0;
        return Finish(Render(len, 500, (t, noise) =>
        {
            float trill = MathF.Sin(2 * MathF.PI * 31 * t);
            ph += 2 * Math.PI * (2950 + 170 * trill + 60 * MathF.Min(1, t / 0.08f)) / Rate;
            float env = MathF.Min(1, t / 0.018f) * MathF.Min(1, (len - t) / 0.07f);
            float tone = (float)(Math.Sin(ph) + 0.18 * Math.Sin(2 * ph));
            return (tone * (0.72f + 0.28f * trill) + breath.Band(noise) * 0.5f) * env;
        }), 0.8f);
    }

    /// <summary>The take-off: a low thud of the planted foot with a click of spikes, then air rushing past, rising and fading.</summary>
    static SoundData Dash()
    {
        var click = new Svf(2400, 1.5f);
        var low = new Svf(550, 0.9f);
        var high = new Svf(1700, 1.1f);
        return Finish(Render(0.4f, 510, (t, noise) =>
        {
            float thud = MathF.Sin(2 * MathF.PI * (55 + 70 * MathF.Exp(-t / 0.02f)) * t) * MathF.Exp(-t / 0.045f);
            float spikes = click.Band(noise) * MathF.Exp(-t / 0.006f);
            // The whoosh swells after the thud and brightens as it passes.
            float swell = MathF.Min(1, MathF.Max(0, t - 0.02f) / 0.12f) * MathF.Exp(-MathF.Max(0, t - 0.14f) / 0.09f);
            float bright = MathF.Min(1, t / 0.2f);
            float whoosh = (low.Band(noise) * (1 - bright) + high.Band(noise) * bright) * swell;
            return thud * 1.3f + spikes * 0.7f + whoosh * 1.1f;
        }), 0.85f);
    }

    /// <summary>A swimmer's breath: the splash of the turning head, then a quick gasp of air drawn in through the mouth.</summary>
    static SoundData Breath()
    {
        var splash = new Svf(1800, 0.8f);
        var gasp = new Svf(2600, 2.2f);
        return Finish(Render(0.4f, 520, (t, noise) =>
        {
            float wash = splash.Band(noise) * MathF.Exp(-t / 0.07f) * (1 + 0.6f * MathF.Sin(2 * MathF.PI * 23 * t));
            // The gasp: breathy noise with a throat tone rising in pitch, swelling and cut short.
            float g = MathF.Max(0, t - 0.1f);
            float env = MathF.Min(1, g / 0.06f) * MathF.Exp(-MathF.Max(0, g - 0.1f) / 0.05f) * (t > 0.1f ? 1 : 0);
            float tone = MathF.Sin(2 * MathF.PI * (420 + 500 * g) * g) * 0.25f;
            return wash * 0.9f + (gasp.Band(noise) + tone) * env;
        }), 0.8f);
    }

    /// <summary>Two coughs: each a hard burst of throat noise on a low voice, the second a little weaker, with a gulp of water before them.</summary>
    static SoundData Cough()
    {
        var throat = new Svf(900, 1.2f);
        var rasp = new Svf(2200, 1.6f);
        const float first = 0.05f, second = 0.33f;
        return Finish(Render(0.62f, 530, (t, noise) =>
        {
            float One(float at, float gain)
            {
                float u = t - at;
                if (u < 0 || u > 0.24f) return 0;
                float env = MathF.Min(1, u / 0.008f) * MathF.Exp(-u / 0.07f);
                float voice = MathF.Sin(2 * MathF.PI * (170 - 60 * u) * u) * MathF.Exp(-u / 0.05f);
                return gain * env * (1.2f * throat.Band(noise) + 0.5f * rasp.Band(noise) + 0.6f * voice);
            }
            float sum = One(first, 1) + One(second, 0.8f);
            return sum;
        }), 0.85f);
    }
}
