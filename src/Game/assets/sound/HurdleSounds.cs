using System.Runtime.CompilerServices;
using Vantics.Engine;
using Vantics.Engine.Assets;
using static Vantics.Game.RaceSounds;

namespace Vantics.Game;

/// <summary>The hurdles' own sound, synthesised like the race's: a hurdle knocked over.</summary>
public static class HurdleSounds
{
    public static void Register(AssetRegistry a) => a.Sound("wav/" + HurdleKnock.Sound, Knock);

    /// <summary>The ring of the metal frame: a few inharmonic partials, as a struck tube has.</summary>
    static float Ring(float t, float decay) =>
        (MathF.Sin(2 * MathF.PI * 1180 * t) + 0.7f * MathF.Sin(2 * MathF.PI * 1730 * t)
        + 0.5f * MathF.Sin(2 * MathF.PI * 2610 * t) + 0.3f * MathF.Sin(2 * MathF.PI * 3470 * t)) * MathF.Exp(-t / decay);

    /// <summary>
    /// The shin clacks on the bar and the frame rings; the hurdle tips over and clatters onto the track
    /// as the clip "down" lays it there, and bounces once.
    /// </summary>
    [MethodImpl(Hot)]
    static SoundData Knock()
    {
        var r = new Rng(530);
        const float len = 0.62f, land = 0.28f, bounce = 0.36f;
        var buf = new float[(int)(Rate * len)];
        var clack = new Svf(1500, 1.2f);
        var clatter = new Svf(900, 0.9f);
        var rattle = new Svf(3200, 2f);
        var rebound = new Svf(1100, 0.9f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate, noise = r.Noise();
            float hit = clack.Band(noise) * MathF.Exp(-t / 0.012f) + MathF.Sin(2 * MathF.PI * 420 * t) * MathF.Exp(-t / 0.02f) * 0.6f;
            float v = hit * 1.2f + Ring(t, 0.09f) * 0.22f;
            float tl = t - land;
            if (tl > 0)
            {
                float crash = clatter.Band(noise) * MathF.Exp(-tl / 0.05f) + rattle.Band(noise) * MathF.Exp(-tl / 0.03f) * 0.6f;
                v += crash * 1.3f + Ring(tl, 0.06f) * 0.35f;
            }
            float tb = t - bounce;
            if (tb > 0) v += rebound.Band(noise) * MathF.Exp(-tb / 0.03f) * 0.5f + Ring(tb, 0.04f) * 0.15f;
            buf[i] = v;
        }
        return Finish(buf, 0.8f);
    }
}
