/*
 * Checks the number and text helpers that ranking values pass through, plus the random helpers.
 * Most cases call static methods of c_function and RankText directly, while the random ones need a
 * ServicesGame for its seeded engine. Truncation, culture-independent text and zero for unreadable
 * values matter because records are stored as text and read back by other installations.
 */
using System.Globalization;
using Vantics.Game;

namespace Vantics.Tests.Services;

public class NumberTests
{
    /// <summary>
    /// Nothing is padded or rounded: 65.5 gives 1:5:5, 12.34567 gives 345 and not 346, and a whole
    /// second leaves the last part empty. In a negative time both minutes and seconds carry the
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(12.34567f, "0:12:345")]
    [InlineData(65.5f, "1:5:5")]
    [InlineData(60f, "1:0:")]
    [InlineData(125.0625f, "2:5:062")]
    [InlineData(9.5f, "0:9:5")]
    [InlineData(12.5f, "0:12:5")]
    [InlineData(0f, "0:0:")]
    [InlineData(1000f, "16:40:")]
    [InlineData(-65.5f, "-1:-5:5")]
    public void Passtime_writes_minutes_seconds_and_three_fraction_digits(float v, string expected)
        => Assert.Equal(expected, c_function.f_passtime(v));

    [Fact]
    public void A_ranking_value_shows_as_its_time()
        => Assert.Equal("0:12:345", c_function.f_passtime(1000 - RankText.Value("987.6543")));

    [Theory]
    [InlineData(2.56789f, 2, 2.56f)]
    [InlineData(-1.239f, 1, -1.2f)]
    [InlineData(7.99f, 0, 7f)]
    [InlineData(0.005f, 2, 0f)]
    public void Float_cut_truncates_toward_zero(float v, int n, float expected) => Assert.Equal(expected, c_function.f_float_cut(v, n));

    /// <summary>
    /// The all-negative case would fail if the search started from zero instead of from an element.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 3f, 2f }, 3f)]
    [InlineData(new[] { -5f, -2f, -9f }, -2f)]
    [InlineData(new[] { 4f }, 4f)]
    public void Maxvalue_is_the_largest(float[] arr, float expected) => Assert.Equal(expected, c_function.f_maxvalue(arr));

    /// <summary>
    /// Spanish and German write a decimal comma, which would make stored records unreadable
    /// elsewhere. The old culture is restored in the finally block so that it cannot leak into
    /// other tests on this thread.
    /// </summary>
    [Theory]
    [InlineData("es-ES")]
    [InlineData("ko-KR")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void Numbers_use_a_point_and_seven_digits_in_every_culture(string culture)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal("987.6543", RankText.Number(1000.0 - 12.34567f));
            Assert.Equal("8.5", RankText.Number(8.5f));
            Assert.Equal(987.6543f, RankText.Value("987.6543"));
            Assert.Equal("0:12:345", c_function.f_passtime(12.34567f));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    /// <summary>
    /// 1e39 exceeds the float range, and NaN or Infinity would upset the ordering of a list. The
    /// comma in 987,65 must not be taken as a thousands separator.
    /// </summary>
    [Theory]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    [InlineData("NaN", 0f)]
    [InlineData("Infinity", 0f)]
    [InlineData("1e39", 0f)]
    [InlineData("987,65", 0f)]
    [InlineData("12.5", 12.5f)]
    [InlineData("-3", -3f)]
    public void Values_that_do_not_parse_count_as_zero(string s, float expected) => Assert.Equal(expected, RankText.Value(s));

    [Fact]
    public void Random_helpers_stay_in_their_ranges()
    {
        using var g = new ServicesGame();
        var f = g.F;
        // Whole numbers from 10 to 19 divided by ten give exactly ten values, 1.0 to 1.9, because
        // the upper bound is excluded. 3000 draws are plenty to meet each one.
        var floats = Enumerable.Range(0, 3000).Select(_ => f.f_random_float(10, 20, 1)).ToHashSet();
        Assert.DoesNotContain(2.0f, floats);
        Assert.All(floats, v => Assert.InRange(v, 1.0f, 1.9f));
        Assert.Equal(10, floats.Count);
        var bangs = Enumerable.Range(0, 5000).Select(_ => f.f_bang_random()).ToList();
        Assert.Equal(100, bangs.Min());
        Assert.Equal(299, bangs.Max());
    }

    [Theory]
    [InlineData(6, new[] { 2, 4 }, new[] { 0, 1, 3, 5 })]
    [InlineData(4, new int[0], new[] { 0, 1, 2, 3 })]
    [InlineData(3, new[] { -1 }, new[] { 0, 1, 2 })]
    [InlineData(3, new[] { 0, 1, 2 }, new int[0])]
    public void Random_no_overlap_is_an_order_without_the_excluded(int n, int[] ns, int[] expected)
    {
        using var g = new ServicesGame();
        var r = g.F.f_random_no_overlap(n, ns);
        // The helper returns a shuffled order, so the result is sorted before comparing. Excluding
        // -1 removes nothing.
        Assert.Equal(expected, r.OrderBy(v => v));
    }
}

public class PasstimeBufferTests
{
    [Theory]
    [InlineData(12.34567f)]
    [InlineData(65.5f)]
    [InlineData(60f)]
    [InlineData(125.0625f)]
    [InlineData(0.016666668f)]
    [InlineData(-65.5f)]
    [InlineData(999.99f)]
    public void The_buffer_form_writes_the_same_text(float v)
    {
        Span<char> buf = stackalloc char[32];
        // The span overload returns the number of characters written, and only that part of the
        // buffer is meaningful.
        int n = c_function.f_passtime(v, buf);
        Assert.Equal(c_function.f_passtime(v), new string(buf[..n]));
    }
}
