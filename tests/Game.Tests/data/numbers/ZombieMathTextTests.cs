/*
 * Checks the text helpers of ZombieMath: amounts of the built-in number types, stored and short
 * number texts, countdowns, ordinals and enum names. Stored texts are read by ToBigDouble, which
 * throws on bad input, or by ToBigDoubleOrDefault, which returns a fallback and logs a warning.
 * Debugger.LogWarningTarget is static, so the test that replaces it must restore it.
 */
using Kelvane;
using Kelvane.Big;
using Kelvane.Zombie;
using static Shelter.Game.Tests.Numbers.NumberAssert;

namespace Shelter.Game.Tests.Numbers;

public class ZombieMathTextTests
{
    /// <summary>
    /// A float, an int, a long and a double must be cut just like a BigDouble, so 999_999 shows
    /// 999K and not 1000K.
    /// </summary>
    [Fact]
    public void Other_number_types_print_like_amounts()
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal("1.23K", ZombieMath.ConvertToWackyString(1239f));
        Assert.Equal("999K", ZombieMath.ConvertToWackyString(999_999));
        Assert.Equal("123B", ZombieMath.ConvertToWackyString(123_456_789_012L));
        Assert.Equal("12.3", ZombieMath.ConvertToWackyString(12.34));
    }

    /// <summary>
    /// Values under 1000 keep three digits at most, so 999.4 shows 999. NaN has no power of a
    /// thousand to pick a suffix by and must come out as plain text.
    /// </summary>
    [Theory]
    [InlineData(999.4, "999")]
    [InlineData(12.345, "12.3")]
    [InlineData(1000, "1K")]
    [InlineData(1_234_567, "1.23M")]
    [InlineData(double.NaN, "NaN")]
    public void Counters_without_float_point(double value, string text)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(text, ZombieMath.ConvertToWackyStringWithoutFloatPoint(value));
    }

    [Theory]
    [InlineData("1.5E+45", 1.5, 45)]
    [InlineData("1500", 1.5, 3)]
    [InlineData("2.25E-40", 2.25, -40)]
    [InlineData("1.5E+400", 1.5, 400)]
    [InlineData("2.25E-400", 2.25, -400)]
    [InlineData("1.5E+20", 1.5, 20)]
    [InlineData("15E+3", 1.5, 4)]
    [InlineData("0", 0, Z)]
    public void Stored_number_texts_read_back(string text, double n, long e)
    {
        Fields(n, e, ZombieMath.ToBigDouble(text));
        // In de-DE the period separates groups, so a culture-sensitive read would take "1.5" as
        // 15.
        using var culture = new CultureScope("de-DE");
        Fields(n, e, ZombieMath.ToBigDouble(text));
    }

    [Fact]
    public void Unreadable_stored_text_falls_back_with_a_warning()
    {
        var lines = new List<string>();
        var previous = Debugger.LogWarningTarget;
        // Collects the warnings in a list; the finally block puts the previous target back even if
        // an assertion fails.
        Debugger.LogWarningTarget = line => lines.Add(line?.ToString() ?? "");
        try
        {
            // The third argument names the stored field, so that the warning tells which value was
            // unreadable.
            Assert.Equal(new BigDouble(7.0), ZombieMath.ToBigDoubleOrDefault("1,5E+3x", 7, "player_gas"));
            Assert.Equal(BigDouble.ZERO, ZombieMath.ToBigDoubleOrDefault(null, BigDouble.ZERO));
            Assert.Equal(new BigDouble(1.5, 3), ZombieMath.ToBigDoubleOrDefault("1500", 7));
        }
        finally
        {
            Debugger.LogWarningTarget = previous;
        }

        // Three calls but two warnings: the readable "1500" must not log.
        Assert.Equal(2, lines.Count);
        Assert.Contains("\"1,5E+3x\"", lines[0]);
        Assert.Contains("player_gas", lines[0]);
        Assert.False(ZombieMath.TryToBigDouble("E+5", out _));
        Assert.Contains("\"abc\"", Assert.Throws<FormatException>(() => ZombieMath.ToBigDouble("abc")).Message);
    }

    /// <summary>
    /// Suffixes ignore case. 1e15f is the float nearest to 1E15, 999999986991104, so the expected
    /// product for "3aa" is slightly below 3E15. "1KK" overflows to infinity instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("12K", 12_000)]
    [InlineData("1.5M", 1_500_000)]
    [InlineData("7", 7)]
    [InlineData("3aa", 3 * (double)1e15f)]
    [InlineData("2AA", 2 * (double)1e15f)]
    [InlineData("4k", 4_000)]
    [InlineData("1KK", double.PositiveInfinity)]
    public void Short_texts_read_back_to_doubles(string text, double value)
    {
        Assert.Equal(value, ZombieMath.StringToDouble(text));
    }

    /// <summary>
    /// "1.2.3K" ends in a known suffix but its number part is malformed; the message must quote the
    /// whole input in each case.
    /// </summary>
    [Theory]
    [InlineData("12X")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1.2.3K")]
    public void Short_texts_that_are_not_numbers(string text)
    {
        Assert.Contains("\"" + text + "\"", Assert.Throws<FormatException>(() => ZombieMath.StringToDouble(text)).Message);
    }

    /// <summary>
    /// The value is divided by the largest suffix that leaves a prefix of at least 1: 123_456_789
    /// becomes 123.457 with M. Below 1000 the suffix is empty.
    /// </summary>
    [Theory]
    [InlineData(123_456_789, 123.457f, "M")]
    [InlineData(12_345.4, 12.3454f, "K")]
    [InlineData(999, 999f, "")]
    [InlineData(1.5e-7, 1.5e-7f, "")]
    [InlineData(0, 0f, "")]
    public void Short_doubles(double value, float prefix, string suffix)
    {
        var shortDouble = ZombieMath.DoubleToShortDouble(value);
        Assert.Equal(prefix, shortDouble.prefixValue, 1e-3f);
        Assert.Equal(suffix, shortDouble.postfixValue);
    }

    [Fact]
    public void Short_double_prints_a_grouped_whole_number()
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal("12,345K", new ShortDouble(12345.4f, "K").ToString());
        // A zero prefix prints as empty text, not as "0".
        Assert.Equal("", new ShortDouble(0f, "").ToString());
    }

    [Fact]
    public void Enum_names_and_the_suffix_map()
    {
        Assert.Equal(PostFixShortcut.K, ZombieMath.ToEnum<PostFixShortcut>("K", false));
        Assert.Equal(PostFixShortcut.AA, ZombieMath.ToEnum<PostFixShortcut>("aa", true));
        // The second argument of ToEnum turns on matching without regard to case; without it "aa"
        // does not find AA.
        Assert.Throws<ArgumentException>(() => ZombieMath.ToEnum<PostFixShortcut>("aa", false));
        // The map is read only after Init. Its keys count powers of a thousand like the indexes of
        // BigString.names, but the letters are capitals and key 0 holds "J" where names has an
        // empty text.
        ZombieMath.Init();
        Assert.Equal(31, ZombieMath.WackyHashCode.Count);
        Assert.Equal("J", ZombieMath.WackyHashCode[0]);
        Assert.Equal("AA", ZombieMath.WackyHashCode[5]);
        Assert.Equal("ZZ", ZombieMath.WackyHashCode[30]);
        Fields(1, 12, ZombieMath.PowerOfTwelve);
    }

    /// <summary>
    /// Units that are zero are left out, and each unit but the seconds ends in a space: 86_700 is
    /// 86400 + 300, giving "1D 5M " with the space kept. Zero and negative spans give empty text.
    /// </summary>
    [Theory]
    [InlineData(3725, "1H 2M 5SEC")]
    [InlineData(60, "1M ")]
    [InlineData(86_700, "1D 5M ")]
    [InlineData(90_061, "1D 1H 1M 1SEC")]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    public void Countdown_texts(int seconds, string text)
    {
        Assert.Equal(text, ZombieMath.TimeSpanToString(TimeSpan.FromSeconds(seconds)));
    }

    /// <summary>
    /// Hours are the largest unit here, so 26 hours stay "26H" and do not turn into a day.
    /// </summary>
    [Theory]
    [InlineData(59, "59S")]
    [InlineData(120, "2M")]
    [InlineData(3600, "1H")]
    [InlineData(26 * 3600, "26H")]
    [InlineData(0, "")]
    public void Short_countdown_texts(int seconds, string text)
    {
        Assert.Equal(text, ZombieMath.ShortTime(TimeSpan.FromSeconds(seconds)));
    }

    /// <summary>
    /// 11, 12 and 13 take "th" despite their last digit, and so does 111, so the check has to look
    /// at the last two digits.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(10, "10th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(104, "104th")]
    [InlineData(111, "111th")]
    public void Floor_ordinals(int number, string text)
    {
        Assert.Equal(text, ZombieMath.ConvertNumberToOrdinalIndicator(number));
    }
}
