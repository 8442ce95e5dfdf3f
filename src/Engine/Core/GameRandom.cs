namespace Vantics.Engine;

/// <summary>
/// The one seedable random source of the game (xoshiro128**), so a seed replays a run exactly on
/// every machine and every .NET version.
/// </summary>
public sealed class GameRandom
{
    uint _a, _b, _c, _d;
    public int Seed { get; private set; }
    /// <summary>Nothing has been drawn since the last reseed: the state is the seed's alone.</summary>
    public bool Untouched { get; private set; }

    public GameRandom(int seed) { Reseed(seed); }

    public void Reseed(int seed)
    {
        Seed = seed;
        Untouched = true;
        ulong s = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _a = (uint)SplitMix(ref s); _b = (uint)SplitMix(ref s); _c = (uint)SplitMix(ref s); _d = (uint)SplitMix(ref s);
        if ((_a | _b | _c | _d) == 0) _a = 1;
    }

    static ulong SplitMix(ref ulong s)
    {
        ulong z = s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        Untouched = false;
        uint result = RotL(_b * 5, 7) * 9;
        uint t = _b << 9;
        _c ^= _a; _d ^= _b; _b ^= _c; _a ^= _d; _c ^= t; _d = RotL(_d, 11);
        return result;
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform integer in [min, max); max itself is never drawn. min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Rejection keeps every value equally likely.
        ulong limit = (1UL << 32) - ((1UL << 32) % span);
        ulong v;
        do v = NextUInt(); while (v >= limit);
        return (int)(min + (long)(v % span));
    }

    /// <summary>Uniform float in the closed interval [min, max]; both ends can be drawn.</summary>
    public float Range(float min, float max)
    {
        const uint steps = (1u << 24) - 1;
        float t = (NextUInt() >> 8) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float value => Range(0f, 1f);
}
