/*
 * Builds the interface sounds as 16-bit samples in code. Register pairs each asset key with a
 * function that computes its sound: Blip for one tone, fixed or gliding, and Chord for notes that
 * enter in turn. Both fade to almost nothing by their last sample, so a sound doesn't end in a
 * click.
 */
using Vantics.Engine;
using Vantics.Engine.Assets;

namespace Vantics.Game;

/// <summary>Sounds synthesised at start: short, clean and free of any licence question.</summary>
public static class Sounds
{
    const int Rate = 22050;

    public static void Register(AssetRegistry a)
    {
        a.Sound("wav/click", () => Blip(880, 0.06f, 0.5f));
        a.Sound("wav/slot", () => Blip(660, 0.09f, 0.5f, 990));
        a.Sound("wav/s_rank", () => Chord(new[] { 783.99f, 987.77f, 1174.66f }, 0.5f));
        a.Sound("wav/start", () => Chord(new[] { 523.25f, 659.25f, 783.99f }, 0.45f));
        // Hearts counted in after a watched advertisement: a bright rising sparkle.
        a.Sound("prefab/ui/heart/heart", () => Chord(new[] { 1046.5f, 1318.51f, 1567.98f, 2093f }, 0.7f));
    }

    static SoundData Blip(float hz, float seconds, float vol, float toHz = 0)
    {
        int n = (int)(Rate * seconds);
        var s = new short[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float f = toHz > 0 ? hz + (toHz - hz) * t : hz;
            // Phase is summed sample by sample so that a glide, such as 660 to 990 Hz, bends
            // smoothly; computing it as f times time would distort the pitch.
            phase += 2 * Math.PI * f / Rate;
            // A 4 ms rise, about 88 samples, avoids a click at the start, and the squared fall
            // brings the level near zero by the end.
            float env = MathF.Min(1, i / (Rate * 0.004f)) * (1 - t) * (1 - t);
            s[i] = (short)(Math.Sin(phase) * env * vol * short.MaxValue);
        }
        return new SoundData(Rate, s);
    }

    static SoundData Chord(float[] hz, float seconds)
    {
        int n = (int)(Rate * seconds);
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            double v = 0;
            for (int k = 0; k < hz.Length; k++)
            {
                // Notes come in one after another, like a small fanfare.
                float onset = k * 0.08f;
                float ts = i / (float)Rate - onset;
                if (ts < 0) continue;
                v += Math.Sin(2 * Math.PI * hz[k] * ts) * Math.Exp(-ts * 5);
            }
            // Dividing by the number of notes keeps their sum within range before the cast to
            // short, however many are passed.
            s[i] = (short)(Math.Clamp(v / hz.Length * 0.8 * (1 - t), -1, 1) * short.MaxValue);
        }
        return new SoundData(Rate, s);
    }
}
