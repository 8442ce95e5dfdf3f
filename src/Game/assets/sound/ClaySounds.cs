using System.Runtime.CompilerServices;
using Vantics.Engine;
using Vantics.Engine.Assets;
using static Vantics.Game.RaceSounds;

namespace Vantics.Game;

/// <summary>Clay shooting's own sounds, synthesised: a clay bursting, and the metal saucer's ring when it is hit.</summary>
public static class ClaySounds
{
    public static void Register(AssetRegistry a)
    {
        a.Sound("wav/s_broken", Broken);
        a.Sound("wav/hit_metal", Metal);
    }

    /// <summary>A dry crack of the clay and the patter of its pieces: short noise bursts, bright then dull.</summary>
    [MethodImpl(Hot)]
    static SoundData Broken()
    {
        var r = new Rng(61);
        const float len = 0.5f;
        var buf = new float[(int)(Rate * len)];
        var crack = new Svf(3200, 1.2f);
        var shards = new Svf(1800, 2.5f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = r.Noise();
            float c = crack.Band(noise) * MathF.Exp(-t / 0.025f);
            // The pieces: a crackle whose grains thin out as they fall.
            float grain = r.Next() < 0.08f * MathF.Exp(-t / 0.15f) ? r.Noise() : 0;
            float s = shards.Band(grain * 4) * 0.6f;
            float thump = MathF.Sin(2 * MathF.PI * 140 * t) * MathF.Exp(-t / 0.03f) * 0.4f;
            buf[i] = c + s + thump;
        }
        return Finish(buf, 0.85f);
    }

    /// <summary>A struck steel plate: a clang of inharmonic partials ringing down over a second.</summary>
    [MethodImpl(Hot)]
    static SoundData Metal()
    {
        var r = new Rng(67);
        const float len = 1.1f;
        var buf = new float[(int)(Rate * len)];
        var hit = new Svf(4000, 1);
        float[] f = { 523, 1337, 2101, 2960, 3711 };
        float[] d = { 0.55f, 0.35f, 0.22f, 0.14f, 0.09f };
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float v = hit.Band(r.Noise()) * MathF.Exp(-t / 0.006f) * 0.8f;
            for (int k = 0; k < f.Length; k++) v += MathF.Sin(2 * MathF.PI * f[k] * t) * MathF.Exp(-t / d[k]) / (1 + k * 0.6f);
            buf[i] = v;
        }
        return Finish(buf, 0.8f);
    }
}
