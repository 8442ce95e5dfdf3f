using System.Runtime.CompilerServices;
using Vantics.Engine;
using Vantics.Engine.Assets;
using static Vantics.Game.RaceSounds;

namespace Vantics.Game;

/// <summary>
/// The diving sounds, synthesised and seeded like the others: the splash of an entry, the crowd's
/// applause after a score, and its astonished "wow" after a great one.
/// </summary>
public static class DivingSounds
{
    public static void Register(AssetRegistry a)
    {
        a.Sound("wav/s_enter_water", Splash);
        a.Sound("wav/s_applau_0", Applause);
        a.Sound("wav/s_wow_suprise_0", Wow);
    }

    /// <summary>A body going in: a low slap, a rush of water thrown up and falling back, and a few bubbles.</summary>
    [MethodImpl(Hot)]
    static SoundData Splash()
    {
        var r = new Rng(901);
        int n = (int)(Rate * 1.1f);
        var buf = new float[n];
        var low = new Svf(380, 0.8f);
        var rush = new Svf(1600, 0.7f);
        var hiss = new Svf(4200, 1.2f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = r.Noise();
            float slap = low.Band(x) * MathF.Exp(-t / 0.05f) * 2.2f;
            float water = rush.Band(x) * MathF.Min(1, t / 0.03f) * MathF.Exp(-t / 0.28f) * 1.4f;
            float fall = hiss.Band(x) * MathF.Exp(-MathF.Abs(t - 0.35f) / 0.18f) * 0.5f;
            buf[i] = slap + water + fall;
        }
        // Bubbles: short rising blips after the rush.
        for (int b = 0; b < 7; b++)
        {
            float at = r.Range(0.25f, 0.9f), f0 = r.Range(500, 1100);
            int i0 = (int)(at * Rate);
            for (int i = 0; i < Rate / 20 && i0 + i < n; i++)
            {
                float t = i / (float)Rate;
                buf[i0 + i] += MathF.Sin(2 * MathF.PI * f0 * (1 + 8 * t) * t) * MathF.Exp(-t / 0.015f) * 0.35f;
            }
        }
        return Finish(buf, 0.85f);
    }

    /// <summary>A stand clapping: hundreds of short bright claps at random, swelling in and dying out.</summary>
    [MethodImpl(Hot)]
    static SoundData Applause()
    {
        var r = new Rng(907);
        const float len = 2.2f;
        int n = (int)(Rate * len);
        var buf = new float[n];
        int claps = 700;
        for (int c = 0; c < claps; c++)
        {
            float at = r.Range(0, len - 0.05f);
            float env = MathF.Min(1, at / 0.25f) * MathF.Min(1, (len - at) / 0.9f);
            var f = new Svf(r.Range(900, 2600), 1.4f);
            int i0 = (int)(at * Rate);
            float gain = env * r.Range(0.4f, 1f);
            for (int i = 0; i < Rate / 40 && i0 + i < n; i++)
            {
                float t = i / (float)Rate;
                buf[i0 + i] += f.Band(r.Noise()) * MathF.Exp(-t / 0.004f) * gain;
            }
        }
        return Finish(buf, 0.7f);
    }

    /// <summary>The crowd's "woooow": many voices gliding up an open vowel into a cheer.</summary>
    [MethodImpl(Hot)]
    static SoundData Wow()
    {
        var r = new Rng(911);
        const float len = 1.8f;
        int n = (int)(Rate * len);
        var buf = new float[n];
        for (int v = 0; v < 14; v++)
        {
            var a = new Svf(r.Range(650, 800), 5f);
            var b = new Svf(r.Range(1050, 1300), 6f);
            float basePitch = r.Range(150, 280), onset = r.Range(0, 0.1f), phase = r.Next();
            for (int i = (int)(onset * Rate); i < n; i++)
            {
                float t = i / (float)Rate - onset;
                float glide = 1 + 0.55f * MathF.Min(1, t / 0.6f);
                phase += basePitch * glide * (1 + 0.015f * MathF.Sin(30 * t + v)) / Rate;
                if (phase >= 1) phase -= 1;
                float saw = 2 * phase - 1;
                float env = MathF.Min(1, t / 0.15f) * MathF.Min(1, (len - onset - t) / 0.6f);
                buf[i] += (a.Band(saw) + 0.6f * b.Band(saw)) * env / 14;
            }
        }
        var breath = new Svf(1200, 0.8f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            buf[i] += breath.Band(r.Noise()) * 0.25f * MathF.Min(1, t / 0.3f) * MathF.Min(1, (len - t) / 0.6f);
        }
        return Finish(buf, 0.8f);
    }
}
