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
}
