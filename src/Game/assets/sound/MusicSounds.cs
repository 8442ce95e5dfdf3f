using System.Globalization;
using System.Runtime.CompilerServices;
using Vantics.Engine;
using Vantics.Engine.Assets;

namespace Vantics.Game;

/// <summary>
/// Three short victory tunes for the end of a match, synthesised from note lists: 0 a brass fanfare
/// in C, 1 a bouncy march in G, 2 an anthem in D with bells and timpani. Each has a lead, chords, a
/// bass line and a little drum kit, and ends on a held chord with a cymbal. Normalised below full
/// scale, so nothing clips.
/// </summary>
public static class MusicSounds
{
    public const int Rate = 22050;
    /// <summary>The loudest sample of a tune, as a fraction of full scale.</summary>
    public const float Peak = 0.82f;

    public static void Register(AssetRegistry a)
    {
        for (int i = 0; i < 3; i++) { int n = i; a.Sound("wav/music_win" + n.ToString(CultureInfo.InvariantCulture), () => Tune(n)); }
    }

    // Made once, when first played: compiled fully optimised at once rather than running the slow first tier.
    const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    enum Voice { Brass, Reed, Pad, Strings, Bass, Pluck, Bell }

    /// <summary>A note list: "G4:.5 C5:.5 r:1 …", pitch then length in beats; chords join pitches with '+'.</summary>
    static IEnumerable<(int[] midi, float beats)> Notes(string s)
    {
        foreach (var tok in s.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = tok.IndexOf(':');
            float beats = Beats(tok[(colon + 1)..]);
            var pitches = tok[..colon];
            if (pitches == "r") { yield return (Array.Empty<int>(), beats); continue; }
            yield return (pitches.Split('+').Select(Midi).ToArray(), beats);
        }
    }

    static float Beats(string s)
    {
        int slash = s.IndexOf('/');
        if (slash > 0) return float.Parse(s[..slash], CultureInfo.InvariantCulture) / float.Parse(s[(slash + 1)..], CultureInfo.InvariantCulture);
        return float.Parse(s, CultureInfo.InvariantCulture);
    }

    /// <summary>"C4" is 60, "F#5" 78, "Bb3" 58.</summary>
    static int Midi(string n)
    {
        int semis = "C D EF G A B".IndexOf(n[0]);
        int i = 1;
        if (n[i] == '#') { semis++; i++; }
        else if (n[i] == 'b') { semis--; i++; }
        return 12 * (int.Parse(n[i..], CultureInfo.InvariantCulture) + 1) + semis;
    }

    static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    sealed class Song
    {
        public float bpm;
        public string lead, harmony, bass, counter;
        public Voice leadVoice, harmonyVoice, bassVoice, counterVoice = Voice.Bell;
        public float leadLevel = 0.55f, harmonyLevel = 0.22f, bassLevel = 0.3f, counterLevel = 0.16f;
        /// <summary>Chords as short stabs on the off-beats (a march) rather than held.</summary>
        public bool stabs;
        /// <summary>Per beat of the whole tune: 'k' kick, 's' snare, 'b' kick and snare, 't' timpani, 'R' a snare roll, 'c' crash, '.' nothing; with hats, a hi-hat on every half beat up to the last chord.</summary>
        public string drums;
        public bool hats = true;
        public uint seed;
    }

    static readonly Song[] s_songs =
    {
        new Song
        {
            bpm = 132, seed = 1, leadVoice = Voice.Brass, harmonyVoice = Voice.Pad, bassVoice = Voice.Bass,
            lead = "G4:.5 C5:.5 E5:.5 G5:1.5 E5:.5 G5:.5 A5:1.5 G5:.5 F5:.5 E5:.5 D5:1 E5:.5 G5:.5 C6:1.5 B5:.5 A5:.5 B5:.5 C6:3.5",
            harmony = "C4+E4+G4:4 F3+A3+C4:2 G3+B3+D4:2 C4+E4+G4:2 G3+B3+D4:2 C4+E4+G4+C5:3.5",
            bass = "C3:1 G2:1 C3:1 G2:1 F2:1 C3:1 G2:1 D3:1 C3:1 G2:1 G2:1 D3:1 C2+C3:3.5",
            drums = "ksksksksksRRc...",
        },
        new Song
        {
            bpm = 144, seed = 2, leadVoice = Voice.Reed, harmonyVoice = Voice.Pluck, bassVoice = Voice.Bass, stabs = true, leadLevel = 0.48f,
            lead = "D5:.5 D5:.5 D5:.5 B4:.5 D5:1 G5:1 F#5:.5 E5:.5 D5:.5 C5:.5 B4:1 D5:1 E5:.5 F#5:.5 G5:.5 A5:.5 B5:1 A5:.5 G5:.5 G5:1 D5:.5 B4:.5 G5:2",
            harmony = "G3+B3+D4:4 D4+F#4+A4:2 G3+B3+D4:2 C4+E4+G4:2 D4+F#4+A4:2 G3+B3+D4:4",
            bass = "G2:1 D3:1 G2:1 D3:1 D3:1 A2:1 G2:1 D3:1 C3:1 G2:1 D3:1 A2:1 G2:1 D3:1 G2+G3:2",
            drums = "ksksksksksksbRc.",
        },
        new Song
        {
            bpm = 126, seed = 3, leadVoice = Voice.Brass, harmonyVoice = Voice.Strings, bassVoice = Voice.Bass, counterVoice = Voice.Bell,
            lead = "A4:1/3 A4:1/3 A4:1/3 D5:2 E5:.5 F#5:.5 G5:1.5 F#5:.5 E5:1 A4:1 B4:.5 C#5:.5 D5:.5 E5:.5 F#5:1 E5:1 D5:2.5",
            harmony = "D4+F#4+A4:4 G3+B3+D4:2 A3+C#4+E4:2 B3+D4+F#4:2 A3+C#4+E4:2 D4+F#4+A4+D5:2.5",
            bass = "D3:2 A2:2 G2:2 A2:2 B2:2 A2:2 D2+D3:2.5",
            counter = "r:1 D6:2 A5:1 B5:2 C#6:2 D6:2 C#6:2 D6:2.5",
            drums = "t.s.t.s.t.sRc..", hats = false, harmonyLevel = 0.26f,
        },
    };

    [MethodImpl(Hot)]
    static SoundData Tune(int n)
    {
        var song = s_songs[Math.Clamp(n, 0, s_songs.Length - 1)];
        float spb = 60f / song.bpm;
        float beats = Notes(song.lead).Sum(x => x.beats);
        // The last chord rings on after the final beat.
        var buf = new float[(int)((beats * spb + 0.9f) * Rate)];

        Line(buf, song.lead, spb, song.leadVoice, song.leadLevel, legato: 0.9f);
        if (song.stabs) Stabs(buf, song.harmony, spb, song.harmonyVoice, song.harmonyLevel);
        else Line(buf, song.harmony, spb, song.harmonyVoice, song.harmonyLevel, legato: 1f);
        Line(buf, song.bass, spb, song.bassVoice, song.bassLevel, legato: song.stabs ? 0.55f : 0.85f);
        if (song.counter != null) Line(buf, song.counter, spb, song.counterVoice, song.counterLevel, legato: 1f);
        Drums(buf, song, spb, beats - Notes(song.lead).Last().beats);
        return Finish(buf);
    }

    static void Line(float[] buf, string notes, float spb, Voice v, float level, float legato)
    {
        float t = 0;
        foreach (var (midi, beats) in Notes(notes))
        {
            float len = beats * spb;
            foreach (var m in midi) Note(buf, t, len * legato, Hz(m), v, level / MathF.Sqrt(midi.Length));
            t += len;
        }
    }

    /// <summary>Oom-pah: the chord plays short on every off-beat, and held on the last one.</summary>
    static void Stabs(float[] buf, string notes, float spb, Voice v, float level)
    {
        float t = 0;
        var list = Notes(notes).ToList();
        for (int c = 0; c < list.Count; c++)
        {
            var (midi, beats) = list[c];
            bool last = c == list.Count - 1;
            for (float b = 0.5f; b < beats; b += 1)
            {
                if (last && b > 0.5f) break;
                float len = last ? (beats - b) * spb : spb * 0.3f;
                foreach (var m in midi) Note(buf, t + b * spb, len, Hz(m), v, level / MathF.Sqrt(midi.Length));
            }
            t += beats * spb;
        }
    }

    /// <summary>Envelope, vibrato and tone change slowly: worked out once per block of samples.</summary>
    const int Block = 32;

    /// <summary>One note: additive partials (sines built by recurrence, none above 9 kHz) under an envelope.</summary>
    [MethodImpl(Hot)]
    static void Note(float[] buf, float at, float len, float hz, Voice v, float level)
    {
        float release = v switch { Voice.Bell => 1.2f, Voice.Pluck => 0.25f, Voice.Pad or Voice.Strings => 0.35f, Voice.Bass => 0.12f, _ => 0.09f };
        int start = (int)(at * Rate), n = Math.Min((int)((len + release) * Rate), buf.Length - start);
        int harmonics = v switch { Voice.Brass => 14, Voice.Reed => 13, Voice.Strings => 10, Voice.Pad => 7, Voice.Bass => 4, Voice.Pluck => 8, _ => 1 };
        harmonics = Math.Max(1, Math.Min(harmonics, (int)(9000 / hz)));
        Span<float> weights = stackalloc float[harmonics];
        bool vibrato = v is Voice.Brass or Voice.Reed or Voice.Strings;
        // The phase turns as a unit vector: (cos, sin) rotated a step per sample.
        float pc = 1, ps = 0, bc = 1, bs = 0;
        float bellStep = 2 * MathF.PI * hz * 2.76f / Rate, bsc = MathF.Cos(bellStep), bss = MathF.Sin(bellStep);
        float env0 = 0;
        for (int b0 = 0; b0 < n; b0 += Block)
        {
            float t = b0 / (float)Rate, t1 = (b0 + Block) / (float)Rate;
            float env1 = Envelope(v, t1, len, release);
            if (env0 <= 0 && env1 <= 0 && t > len) break;
            // A vibrato that comes in late on long notes, as a player would.
            float vib = vibrato ? 1 + 0.004f * MathF.Min(1, MathF.Max(0, t - 0.25f) * 3) * MathF.Sin(2 * MathF.PI * 5.3f * t) : 1;
            float step = 2 * MathF.PI * hz * vib / Rate, sc = MathF.Cos(step), ss = MathF.Sin(step);
            // Brass opens up as it gets louder: brighter at the attack and on the held part.
            float bright = v switch
            {
                Voice.Brass => 0.55f + 0.25f * MathF.Min(1, t / 0.05f) * MathF.Max(0.7f, env0),
                Voice.Reed => 0.7f,
                Voice.Strings => 0.62f,
                Voice.Pad => 0.35f,
                Voice.Pluck => 0.6f * MathF.Exp(-t * 6) + 0.2f,
                _ => 0.3f,
            };
            float norm = 0, amp = 1;
            for (int k = 0; k < harmonics; k++)
            {
                // Reeds carry odd partials only; the rest fall off with brightness.
                weights[k] = v == Voice.Reed && k % 2 == 1 ? amp * 0.12f : amp;
                norm += weights[k];
                amp *= bright;
            }
            for (int k = 0; k < harmonics; k++) weights[k] /= norm;
            float bellEnv = 0.3f * MathF.Exp(-t * 5);
            int end = Math.Min(n, b0 + Block);
            for (int i = b0; i < end; i++)
            {
                float env = env0 + (env1 - env0) * ((i - b0) / (float)Block);
                float c1 = pc * sc - ps * ss;
                ps = pc * ss + ps * sc; pc = c1;
                float sum = 0, prev = 0, cur = ps, twoCos = 2 * pc;
                for (int k = 0; k < harmonics; k++)
                {
                    sum += weights[k] * cur;
                    float next = twoCos * cur - prev;
                    prev = cur; cur = next;
                }
                if (v == Voice.Bell)
                {
                    float c2 = bc * bsc - bs * bss;
                    bs = bc * bss + bs * bsc; bc = c2;
                    sum = sum * 0.7f + bs * bellEnv;
                }
                buf[start + i] += sum * env * level;
            }
            // Rounding would slowly shrink or grow the vector: put it back on the circle.
            float r = 1 / MathF.Sqrt(pc * pc + ps * ps);
            pc *= r; ps *= r;
            r = 1 / MathF.Sqrt(bc * bc + bs * bs);
            bc *= r; bs *= r;
            env0 = env1;
        }
    }

    static float Envelope(Voice v, float t, float len, float release)
    {
        float attack, decay, sustain;
        switch (v)
        {
            case Voice.Bell: return t < 0.003f ? t / 0.003f : MathF.Exp(-t * 2.6f);
            case Voice.Pluck: return (t < 0.004f ? t / 0.004f : MathF.Exp(-(t - 0.004f) * 7)) * (t < len ? 1 : MathF.Max(0, 1 - (t - len) / release));
            case Voice.Pad: attack = 0.08f; decay = 0.3f; sustain = 0.75f; break;
            case Voice.Strings: attack = 0.14f; decay = 0.3f; sustain = 0.85f; break;
            case Voice.Bass: attack = 0.006f; decay = 0.25f; sustain = 0.55f; break;
            case Voice.Reed: attack = 0.015f; decay = 0.08f; sustain = 0.8f; break;
            default: attack = 0.025f; decay = 0.12f; sustain = 0.78f; break;
        }
        float e = t < attack ? t / attack : MathF.Max(sustain, 1 - (1 - sustain) * (t - attack) / decay);
        if (t < len) return e;
        // Released from wherever the note had got to.
        float held = len < attack ? len / attack : MathF.Max(sustain, 1 - (1 - sustain) * (len - attack) / decay);
        return held * MathF.Max(0, 1 - (t - len) / release);
    }

    struct Rng
    {
        uint _s;
        public Rng(uint seed) { _s = seed * 2654435761u + 0x9E3779B9u; if (_s == 0) _s = 1; }
        public float Noise() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s & 0xFFFFFF) / 8388608f - 1; }
    }

    [MethodImpl(Hot)]
    static void Drums(float[] buf, Song song, float spb, float lastChord)
    {
        var r = new Rng(song.seed);
        var d = song.drums;
        for (int b = 0; b < d.Length; b++)
        {
            float t = b * spb;
            switch (d[b])
            {
                case 'k': Kick(buf, t); break;
                case 's': Snare(buf, t, ref r, 1); break;
                case 'b': Kick(buf, t); Snare(buf, t, ref r, 1); break;
                case 't': Timpani(buf, t); break;
                case 'R': for (int k = 0; k < 4; k++) Snare(buf, t + k * spb / 4, ref r, 0.45f + 0.15f * k); break;
                case 'c': Kick(buf, t); Crash(buf, t, ref r); break;
            }
            // Hats on every half beat until the last chord.
            if (song.hats && b < lastChord)
                for (int h = 0; h < 2; h++) Hat(buf, t + h * spb / 2, ref r, h == 0 ? 0.5f : 0.32f);
        }
    }

    [MethodImpl(Hot)]
    static void Kick(float[] buf, float at)
    {
        int start = (int)(at * Rate), n = (int)(0.28f * Rate);
        double ph = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            ph += 2 * Math.PI * (50 + 110 * MathF.Exp(-t / 0.03f)) / Rate;
            buf[start + i] += (float)Math.Sin(ph) * MathF.Exp(-t / 0.09f) * 0.5f;
        }
    }

    [MethodImpl(Hot)]
    static void Timpani(float[] buf, float at)
    {
        int start = (int)(at * Rate), n = (int)(0.9f * Rate);
        double ph = 0, ph2 = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            ph += 2 * Math.PI * (73.4f * (1 + 0.06f * MathF.Exp(-t / 0.05f))) / Rate;
            ph2 += 2 * Math.PI * 73.4f * 1.5f / Rate;
            float env = MathF.Min(1, t / 0.004f) * MathF.Exp(-t / 0.35f);
            buf[start + i] += ((float)Math.Sin(ph) + 0.35f * (float)Math.Sin(ph2)) * env * 0.42f;
        }
    }

    [MethodImpl(Hot)]
    static void Snare(float[] buf, float at, ref Rng r, float level)
    {
        int start = (int)(at * Rate), n = (int)(0.16f * Rate);
        double ph = 0;
        float lo = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            ph += 2 * Math.PI * 190 / Rate;
            float x = r.Noise();
            lo += (x - lo) * 0.45f;   // takes the fizz off the top
            float tone = (float)Math.Sin(ph) * MathF.Exp(-t / 0.03f) * 0.5f;
            buf[start + i] += (lo * MathF.Exp(-t / 0.05f) * 0.55f + tone) * 0.3f * level;
        }
    }

    [MethodImpl(Hot)]
    static void Hat(float[] buf, float at, ref Rng r, float level)
    {
        int start = (int)(at * Rate), n = (int)(0.05f * Rate);
        float prev = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float x = r.Noise();
            float hi = x - prev;   // a first difference: only the hiss remains
            prev = x;
            buf[start + i] += hi * MathF.Exp(-t / 0.012f) * 0.06f * level;
        }
    }

    [MethodImpl(Hot)]
    static void Crash(float[] buf, float at, ref Rng r)
    {
        int start = (int)(at * Rate), n = buf.Length - start;
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = r.Noise();
            float hi = x - prev * 0.6f;
            prev = x;
            buf[start + i] += hi * MathF.Min(1, t / 0.003f) * MathF.Exp(-t / 0.7f) * 0.1f;
        }
    }

    [MethodImpl(Hot)]
    static SoundData Finish(float[] buf)
    {
        float peak = 1e-6f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        float k = Peak / peak;
        var s = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) s[i] = (short)MathF.Round(buf[i] * k * short.MaxValue);
        // Faded at both ends: no click when it starts or stops; the tail dies away smoothly.
        int f = Rate / 200, tail = Math.Min(s.Length / 3, Rate / 2);
        for (int i = 0; i < f; i++) s[i] = (short)(s[i] * (i / (float)f));
        for (int i = 0; i < tail; i++)
        {
            float g = i / (float)tail;
            s[^(i + 1)] = (short)(s[^(i + 1)] * g * g);
        }
        return new SoundData(Rate, s);
    }
}
