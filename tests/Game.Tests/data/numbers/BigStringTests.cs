/*
 * Checks how BigDouble amounts are shown to players: a few digits followed by a suffix for the
 * power of a thousand. ZombieMath.ConvertToWackyString cuts large amounts down, while
 * BigString.ToString rounds them. Suffixes come from BigString.names below exponent 93 and from
 * doubleLetterCurrency from there on. The decimal mark follows the current culture, so the tests
 * that compare display text fix one with CultureScope.
 */
using Kelvane.Big;
using Kelvane.Zombie;

namespace Shelter.Game.Tests.Numbers;

public class BigStringTests
{
    private static BigDouble B(double numerator, long exponent) => new(numerator, exponent);

    /// <summary>
    /// From 1000 up, digits are cut: 9.99999E5 shows 999K, and even an exact 1.5E6 shows 1.49M.
    /// Smaller amounts are rounded, so 567.8 shows 568.
    /// </summary>
    [Theory]
    [InlineData(0, long.MinValue, "0")]
    [InlineData(5, -1, "0.0")]
    [InlineData(7, 0, "7")]
    [InlineData(1.234, 1, "12.3")]
    [InlineData(5.678, 0, "5.68")]
    [InlineData(5.678, 2, "568")]
    [InlineData(1, 3, "1K")]
    [InlineData(1.239, 3, "1.23K")]
    [InlineData(1.5, 6, "1.49M")]
    [InlineData(1.0003, 6, "1M")]
    [InlineData(9.99999, 5, "999K")]
    [InlineData(1.23456789, 8, "123M")]
    [InlineData(1.23456789012, 11, "123B")]
    [InlineData(1, 12, "1T")]
    public void HUD_amounts_are_cut_off_not_rounded_up(double n, long e, string text)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(text, ZombieMath.ConvertToWackyString(B(n, e), 2));
    }

    /// <summary>
    /// Decimals are the precision less the exponent modulo 3, so 1.23456E4 at precision 2 shows
    /// 12.3K. The suffix is chosen before rounding, which is why 9.99999E5 gives 1000K and not 1M.
    /// </summary>
    [Theory]
    [InlineData(1, 15, "1aa")]
    [InlineData(1, 90, "1zz")]
    [InlineData(1, 93, "1Aa")]
    [InlineData(2.5, 95, "250Aa")]
    [InlineData(1, 171, "1Ba")]
    [InlineData(9.99999, 5, "1000K")]
    [InlineData(1.5, 6, "1.5M")]
    [InlineData(1.23456, 4, "12.3K")]
    [InlineData(-1.5, 3, "-1.5K")]
    [InlineData(2.0004, 3, "2K")]
    [InlineData(1.25, 0, "1.25")]
    public void Suffix_ladder(double n, long e, string text)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(text, BigString.ToString(B(n, e), 2));
    }

    // The printing steps done plainly with the platform's fixed-point format, as an independent oracle.
    private static string Reference(BigDouble d, int precision, System.Globalization.CultureInfo culture)
    {
        // For exponent 95, i is 2: numerator 2.5 becomes 250, no decimals remain at precision 2,
        // and the suffix is that of 93, "Aa".
        var i = (int)(d.exponent % 3);
        var digits = precision - i;
        var v = d.numerator * new[] { 1, 10, 100 }[i];
        var scale = Math.Pow(10, digits);
        // With decimals, halves go toward zero: 1.125 at two digits is Ceiling(112.5 - 0.5) / 100
        // = 1.12. Without decimals, Math.Round takes halves to the even number.
        v = digits == 0 ? Math.Round(v) : v >= 0 ? Math.Ceiling(v * scale - 0.5) / scale : Math.Floor(v * scale + 0.5) / scale;
        var s = v.ToString("F" + digits, culture);
        var mark = culture.NumberFormat.NumberDecimalSeparator;
        // Zeros are trimmed only behind a decimal mark; otherwise 250 would shrink to 25.
        if (s.Contains(mark))
        {
            s = s.TrimEnd('0');
            if (s.EndsWith(mark))
            {
                s = s[..^mark.Length];
            }
        }

        var power = d.exponent - i;
        return s + (power >= 93 ? BigString.doubleLetterCurrency(power) : BigString.names[(int)(power / 3)]);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void Suffix_text_matches_the_fixed_point_format(string name)
    {
        using var scope = new CultureScope(name);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        var random = new Random(17);
        for (var k = 0; k < 20_000; k++)
        {
            var sign = random.Next(8) == 0 ? -1 : 1;
            var mantissa = k % 3 == 0 ? 1 + random.Next(9000) / 1000.0 : 1 + 9 * random.NextDouble();
            var d = new BigDouble(sign * mantissa, 3 + random.Next(300));
            // At least 2 is needed, because i can be 2 and the number of decimals must not go
            // negative.
            var precision = 2 + random.Next(12);
            Assert.Equal(Reference(d, precision, culture), BigString.ToString(d, precision));
        }
    }

    /// <summary>
    /// The decimals work out as 16 - 0 = 16, 1 - 2 = -1 and -1 - 1 = -2, each outside the range.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 16)]
    [InlineData(1, 2, 1)]
    [InlineData(1, 4, -1)]
    public void Precision_must_leave_0_to_15_decimals(double n, long e, int precision)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => BigString.ToString(B(n, e), precision));
        Assert.Contains("Value is too small or too big.", error.Message);
    }

    [Theory]
    [InlineData(93, "Aa")]
    [InlineData(96, "Ab")]
    [InlineData(168, "Az")]
    [InlineData(171, "Ba")]
    [InlineData(93 + 3 * 675, "Zz")]
    [InlineData(93 + 3 * 676, "AAa")]
    [InlineData(93 + 3 * 677, "AAb")]
    public void Letter_suffixes_past_zz(long exp, string suffix)
    {
        Assert.Equal(suffix, BigString.doubleLetterCurrency(exp));
    }

    [Fact]
    public void Letter_suffix_is_a_column_code_and_a_letter()
    {
        for (long b = 0; b < 50_000; b += 7)
        {
            var exp = 93 + 3 * b;
            var column = "";
            // The prefix counts like spreadsheet columns, from 1 and without a zero digit, hence q
            // - 1 in both places: b = 676 gives q = 27, then 1, so "AA". The step of 7 shares no
            // factor with 26, so every last letter comes up.
            for (var q = b / 26 + 1; q > 0; q = (q - 1) / 26)
            {
                column = (char)('A' + (q - 1) % 26) + column;
            }

            Assert.Equal(column + (char)('a' + b % 26), BigString.doubleLetterCurrency(exp));
        }

        // Exponent 90 still belongs to the name table, as "zz".
        Assert.Throws<ArgumentOutOfRangeException>(() => BigString.doubleLetterCurrency(90));
    }

    [Fact]
    public void Name_tables()
    {
        Assert.Equal(31, BigString.names.Count);
        // 31 names of three exponents each cover 0 to 92, so 93 is the first exponent that needs a
        // letter code.
        Assert.Equal(BigString.maxExponent, 3 * BigString.names.Count);
        Assert.Equal(["", "K", "M", "B", "T", "aa", "bb"], BigString.names.Take(7));
        Assert.Equal("zz", BigString.names[30]);
        Assert.Equal([1, 10, 100], BigString.multiplier_exponents.ToArray());
    }

    [Fact]
    public void Display_follows_the_players_culture()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("1,23K", ZombieMath.ConvertToWackyString(1239));
        Assert.Equal("1,5M", BigString.ToString(B(1.5, 6), 2));
        Assert.Equal("2K", BigString.ToString(B(2, 3), 2));
        Assert.Equal("12,3", ZombieMath.ConvertToWackyString(B(1.234, 1)));
        Assert.Equal("0,0", ZombieMath.ConvertToWackyString(B(5, -1)));
        Assert.Equal("250Aa", ZombieMath.ConvertToWackyString(B(2.5, 95)));
        Assert.Equal("12,3", ZombieMath.ConvertToWackyStringWithoutFloatPoint(12.345));
        // The period is the German group separator here, so the text means 12345 and not a
        // fraction.
        Assert.Equal("12.345K", new ShortDouble(12345.4f, "K").ToString());
    }
}
