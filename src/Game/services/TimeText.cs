using System.Globalization;

namespace Vantics.Game;

/// <summary>Seconds as minutes:seconds:fraction, the fraction cut to three digits (12.34567 → 0:12:345).</summary>
public static class TimeText
{
    public static string Format(float v)
    {
        Span<char> buf = stackalloc char[32];
        return new string(buf[..Format(v, buf)]);
    }

    /// <summary>The text written into a buffer, so a clock that runs every frame makes no garbage; returns its length.</summary>
    public static int Format(float v, Span<char> dest)
    {
        Span<char> num = stackalloc char[32];
        if (!((double)v).TryFormat(num, out int n, "G7", CultureInfo.InvariantCulture)) return 0;
        num = num[..n];
        int dot = num.IndexOf('.');
        var whole = dot < 0 ? num : num[..dot];
        var frac = dot < 0 ? ReadOnlySpan<char>.Empty : num[(dot + 1)..];
        if (frac.Length > 3) frac = frac[..3];
        // Exponent forms only come from absurd values; they count as zero seconds.
        if (!int.TryParse(whole, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int w)) { w = 0; frac = ReadOnlySpan<char>.Empty; }
        int len = 0;
        (w / 60).TryFormat(dest, out int a, default, CultureInfo.InvariantCulture); len += a;
        dest[len++] = ':';
        (w % 60).TryFormat(dest[len..], out a, default, CultureInfo.InvariantCulture); len += a;
        dest[len++] = ':';
        frac.CopyTo(dest[len..]); len += frac.Length;
        return len;
    }
}
