/*
 * Checks the arithmetic, ordering, rounding and text forms of BigDouble, a number held as a double
 * numerator times ten to a long exponent. The tests build their inputs with B, which stores both
 * fields as given, and pass results to NumberAssert.Fields, which compares the numerator bit for
 * bit. Expected values such as 1.2000000000000002 are therefore part of the contract: a change
 * that moves only the last bit of a result fails here. Zero is expected as numerator 0.0 with
 * exponent Z, and the theories use that pair both as input and as result.
 */
using Kelvane.Big;
using static Shelter.Game.Tests.Numbers.NumberAssert;

namespace Shelter.Game.Tests.Numbers;

public class BigDoubleTests
{
    /// <summary>
    /// The two-argument constructor does not normalise (25.0 with exponent 0 stays that way), so a
    /// test can feed in fields that create would change.
    /// </summary>
    private static BigDouble B(double numerator, long exponent) => new(numerator, exponent);

    /// <summary>
    /// The numerator is scaled to a size from 1 up to 10 and the exponent moves to match: 0.5 with
    /// exponent 0 becomes 5.0 with -1. Both zeros give up their exponent for Z, infinities become
    /// 1.0 or -1.0 with the exponent kept, and NaN passes through.
    /// </summary>
    [Theory]
    [InlineData(0.0, 7, 0.0, Z)]
    [InlineData(-0.0, 9, 0.0, Z)]
    [InlineData(10.0, 0, 1.0, 1)]
    [InlineData(-10.0, 0, -1.0, 1)]
    [InlineData(0.5, 0, 5.0, -1)]
    [InlineData(9.99, 2, 9.99, 2)]
    [InlineData(-1.0, 3, -1.0, 3)]
    [InlineData(12.0, 0, 1.2000000000000002, 1)]
    [InlineData(1024.0, 0, 1.0240000000000002, 3)]
    [InlineData(double.PositiveInfinity, 5, 1.0, 5)]
    [InlineData(double.NegativeInfinity, 5, -1.0, 5)]
    [InlineData(double.NaN, 5, double.NaN, 5)]
    public void Create_normalises_the_mantissa(double n, long e, double expectedN, long expectedE)
    {
        Fields(expectedN, expectedE, BigDouble.create(n, e));
    }

    [Fact]
    public void Normalising_ends_for_every_edge_of_the_double_range()
    {
        Fields(0.0, Z, BigDouble.normalize(0.0, 3));
        Fields(0.0, Z, BigDouble.normalize(-0.0, 3));
        // These are the smallest and largest magnitudes a double holds, where repeated scaling is
        // most likely to underflow, overflow or never finish.
        foreach (var n in new[] { double.Epsilon, -double.Epsilon, double.MaxValue, double.MinValue })
        {
            var v = BigDouble.create(n, 0);
            // The upper literal rounds to the largest double below 10, so a numerator of exactly
            // 10 fails.
            Assert.InRange(Math.Abs(v.numerator), 1.0, 9.999999999999999);
        }
    }

    [Fact]
    public void Constructors_and_the_zero_value()
    {
        Assert.True(new BigDouble(0.0) == BigDouble.ZERO);
        Fields(2.5, 3, new BigDouble(2500.0));
        Fields(25.0, 0, new BigDouble(25.0, 0));
        // Both fields are 0 here, so this zero differs from ZERO although it prints the same.
        var raw = new BigDouble();
        Fields(0.0, 0, raw);
        Assert.False(raw == BigDouble.ZERO);
        Assert.Equal("0", raw.ToString());
        // Arithmetic normalises its result, so the raw zero does not spread: adding 0.5 gives (5,
        // -1), and multiplying by 5 gives ZERO.
        Fields(5, -1, raw + 0.5);
        Assert.True(raw * 5 == BigDouble.ZERO);
        var half = B(5, -1);
        // Neither ordering holds between 0.5 and the raw zero, so code that sorts should work on
        // normalised zeros.
        Assert.False(half > raw);
        Assert.False(half < raw);
        Fields(1.5, 3, (BigDouble)1500L);
        Fields(1.5, 3, (BigDouble)1500.0);
    }

    /// <summary>
    /// Adding 1 to 1E+40 changes nothing, because the gap is wider than the 15 to 17 digits of a
    /// double; at gaps of 343 and 400 the scaling power itself underflows to 0. Opposite values
    /// cancel to (0, Z). Division by zero gives zero, not infinity or an exception, whatever
    /// exponent the zero divisor carries.
    /// </summary>
    [Theory]
    [InlineData('+', 5, 0, 3, 0, 8, 0)]
    [InlineData('+', 5, 0, 7, 0, 1.2000000000000002, 1)]
    [InlineData('+', 9, 0, 1, 0, 1, 1)]
    [InlineData('+', 4.2, 3, -4.2, 3, 0, Z)]
    [InlineData('+', 1, 40, 1, 0, 1, 40)]
    [InlineData('+', 1, 0, 1, 40, 1, 40)]
    [InlineData('+', 5, 0, 1, -343, 5, 0)]
    [InlineData('+', 5, 0, 1, -400, 5, 0)]
    [InlineData('+', 0, Z, 3.5, 2, 3.5, 2)]
    [InlineData('+', 3.5, 2, 0, Z, 3.5, 2)]
    [InlineData('+', 5, 0, 5, -1, 5.5, 0)]
    [InlineData('-', 0, Z, 3.5, 2, -3.5, 2)]
    [InlineData('-', 5, 0, 7, 0, -2, 0)]
    [InlineData('-', 3.5, 2, 3.5, 2, 0, Z)]
    [InlineData('-', 1, 3, 1, 0, 9.99, 2)]
    [InlineData('*', 2, 3, 5, 4, 1, 8)]
    [InlineData('*', 0, Z, 5, 4, 0, Z)]
    [InlineData('*', 5, 0, 7, 0, 3.5, 1)]
    [InlineData('/', 1, 3, 4, 0, 2.5, 2)]
    [InlineData('/', 0, Z, 4, 0, 0, Z)]
    [InlineData('/', 4, 7, 0, Z, 0, Z)]
    [InlineData('/', 4, 7, 0, 0, 0, Z)]
    [InlineData('/', -4, 7, 0, 12, 0, Z)]
    public void Arithmetic(char op, double an, long ae, double bn, long be, double n, long e)
    {
        var a = B(an, ae);
        var b = B(bn, be);
        // Division is the default arm, so a row with a mistyped operator would divide.
        var result = op switch { '+' => a + b, '-' => a - b, '*' => a * b, _ => a / b };
        Fields(n, e, result);
    }

    [Fact]
    public void Sums_far_apart_give_the_bits_of_the_power_of_ten_formula()
    {
        // The oracle brings the operand with the lower exponent to the other's exponent, adds the
        // numerators and normalises: for (5, 0) and (5, -1) that is 5 * 0.1 + 5 = 5.5 with
        // exponent 0. A shortcut for distant exponents is acceptable only if it yields the same
        // bits.
        static BigDouble Reference(BigDouble bigger, BigDouble smaller) =>
            smaller.numerator == 0.0 && smaller.exponent == long.MinValue
                ? bigger
                : BigDouble.create(smaller.numerator * Math.Pow(10.0, smaller.exponent - bigger.exponent) + bigger.numerator, bigger.exponent);

        var random = new Random(7);
        var pairs = new List<(BigDouble A, BigDouble B)>();
        for (var i = 0; i < 20000; i++)
        {
            var sign = random.Next(2) == 0 ? 1.0 : -1.0;
            // Both exponents run from -1000 to 1000, as the upper bound of Next is exclusive, so
            // gaps reach 2000. Only the second operand changes sign, which covers sums and
            // differences alike.
            pairs.Add((B(1 + 9 * random.NextDouble(), random.Next(-1000, 1001)), B(sign * (1 + 9 * random.NextDouble()), random.Next(-1000, 1001))));
        }

        // Gaps around the cut, mantissas at the edges of the normal range, and values outside it.
        foreach (var gap in new long[] { 15, 16, 17, 18, 19, 343, 344, 400 })
        {
            // The first pair feels a small term longest: doubles just below 1.0 lie about 1.1E-16
            // apart, so at gap 17 a term of about -1E-16 still changes the sum, while at gap 18 it
            // is lost.
            foreach (var (big, small) in new[] { (1.0, -9.999999999999998), (1.0, 9.999999999999998), (9.999999999999998, 9.999999999999998), (-1.0, 9.5) })
            {
                pairs.Add((B(big, 50), B(small, 50 - gap)));
            }

            // Unnormalised numerators defeat a cut made on exponents alone: 1e300 on the lower
            // side still dwarfs 3.0 after a gap of 19.
            foreach (var odd in new[] { double.NaN, double.PositiveInfinity, 12.0, 1e300, 0.5, 0.0 })
            {
                pairs.Add((B(odd, 50), B(3.0, 50 - gap)));
                pairs.Add((B(3.0, 50), B(odd, 50 - gap)));
            }
        }

        foreach (var (a, b) in pairs)
        {
            var (bigger, smaller) = a.exponent >= b.exponent ? (a, b) : (b, a);
            var expected = Reference(bigger, smaller);
            var sum = a + b;
            // double.Equals would accept 0.0 for -0.0 and one NaN for another; the raw bits do
            // not.
            Assert.Equal((BitConverter.DoubleToInt64Bits(expected.numerator), expected.exponent), (BitConverter.DoubleToInt64Bits(sum.numerator), sum.exponent));
        }
    }

    /// <summary>
    /// The sign decides first, then the exponent, then the numerator: 1E5 is above 9E4, and for
    /// negative values the order flips. Zero has the lowest exponent possible yet must rank above
    /// -5. CompareTo has to return exactly -1, 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 9, 4, 1)]
    [InlineData(-1, 5, -9, 4, -1)]
    [InlineData(5, 0, 0, Z, 1)]
    [InlineData(0, Z, -5, 0, 1)]
    [InlineData(3, 2, 3, 2, 0)]
    [InlineData(3, 2, 3.5, 2, -1)]
    [InlineData(-3, 2, 1, -7, -1)]
    public void Comparison(double an, long ae, double bn, long be, int order)
    {
        var a = B(an, ae);
        var b = B(bn, be);
        Assert.Equal(order, a.CompareTo(b));
        Assert.Equal(order > 0, a > b);
        Assert.Equal(order >= 0, a >= b);
        Assert.Equal(order < 0, a < b);
        Assert.Equal(order <= 0, a <= b);
        Assert.Equal(order == 0, a == b);
        Assert.Equal(order != 0, a != b);
        Assert.Equal(order == 0, a.Equals((object)b));
    }

    [Fact]
    public void Max_keeps_the_first_of_equal_values_and_hash_follows_equality()
    {
        var first = B(3, 2);
        var second = B(3, 2);
        Assert.True(BigDouble.Max(first, second) == first);
        Fields(4, 2, BigDouble.Max(B(3, 2), B(4, 2)));
        // 0.0 and -0.0 are equal as doubles but differ in their bits, so a hash taken from the raw
        // bits would break this.
        Assert.Equal(B(0.0, 4).GetHashCode(), B(-0.0, 4).GetHashCode());
        Assert.False(B(1, 1).Equals("10"));
    }

    /// <summary>
    /// A fractional power of ten ends up in the numerator: 1000 to the power 0.5 is 10^1.5, stored
    /// as 3.162... with exponent 1. Zero to the power -1 stays zero, in line with division by zero.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 10, 1.0240000000000002, 3)]
    [InlineData(1, 3, 0.5, 3.1622776601683795, 1)]
    [InlineData(5, 0, 0, 1, 0)]
    [InlineData(0, Z, 2, 0, Z)]
    [InlineData(0, Z, -1, 0, Z)]
    [InlineData(2, 0, -1, 5, -1)]
    public void Pow(double n, long e, double p, double expectedN, long expectedE)
    {
        Fields(expectedN, expectedE, BigDouble.Pow(B(n, e), p));
        Fields(expectedN, expectedE, B(n, e).Pow(p));
    }

    [Fact]
    public void Pow_past_the_double_range_goes_through_the_half_power()
    {
        // 9^400 is about 4.977E+381, beyond the largest double of about 1.8E+308, while the half
        // power 9^200, about 7.06E+190, still fits and can be squared.
        var v = BigDouble.Pow(B(9, 0), 400);
        Assert.Equal(381, v.exponent);
        Assert.InRange(v.numerator, 4.9774141229, 4.9774141230);
        Assert.True(double.IsNaN(BigDouble.Pow(B(-4, 0), 0.5).numerator));
    }

    /// <summary>
    /// An odd exponent leaves a factor of ten under the root, hence SQRT_10. Halving must round
    /// down: 1E-3 is 10E-4, so its root has exponent -2, where truncating -3 / 2 to -1 would make
    /// it ten times too large.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 2, 1)]
    [InlineData(1, 3, BigDouble.SQRT_10, 1)]
    [InlineData(1, -3, BigDouble.SQRT_10, -2)]
    [InlineData(9, -4, 3, -2)]
    [InlineData(0, Z, 0, Z)]
    public void Sqrt(double n, long e, double expectedN, long expectedE)
    {
        Fields(expectedN, expectedE, BigDouble.Sqrt(B(n, e)));
        Fields(expectedN, expectedE, B(n, e).Sqrt());
    }

    /// <summary>
    /// Halves go away from zero, so -2.5 gives -3 and -0.5 gives -1. Anything smaller than a half
    /// collapses to (0, Z), also when negative or far below the double range.
    /// </summary>
    [Theory]
    [InlineData(1.25, 1, 1.3, 1)]
    [InlineData(-2.5, 0, -3, 0)]
    [InlineData(5.5, -1, 1, 0)]
    [InlineData(4.5, -1, 0, Z)]
    [InlineData(-5, -1, -1, 0)]
    [InlineData(7, -5, 0, Z)]
    [InlineData(1.23456, 250, 1.23456, 250)]
    [InlineData(1.2345, 4, 1.2345, 4)]
    [InlineData(0, Z, 0, Z)]
    [InlineData(0, 0, 0, Z)]
    [InlineData(3, -330, 0, Z)]
    [InlineData(-3, -400, 0, Z)]
    public void RoundSmall_rounds_to_whole_numbers(double n, long e, double expectedN, long expectedE)
    {
        Fields(expectedN, expectedE, B(n, e).RoundSmall(200));
    }

    [Fact]
    public void RoundSmall_returns_the_value_itself_above_the_threshold()
    {
        var big = B(1.23456, 250);
        Assert.Equal(big, big.RoundSmall(200));
        // Exponent 250 lies under this threshold, yet the value must still come back unchanged: a
        // numerator of 15 to 17 digits has no fraction left at that size.
        Assert.Equal(big, big.RoundSmall(400));
    }

    /// <summary>
    /// The precision counts decimals of the numerator, not of the whole number. 9.999 rounds up to
    /// 10, which must be normalised again to 1 with exponent 6.
    /// </summary>
    [Theory]
    [InlineData(9.999, 5, 2, 1, 6)]
    [InlineData(1.2345, 5, 2, 1.23, 5)]
    [InlineData(-1.255, 0, 1, -1.3, 0)]
    [InlineData(2.5, 0, 0, 3, 0)]
    public void Round_rounds_the_mantissa(double n, long e, int precision, double expectedN, long expectedE)
    {
        Fields(expectedN, expectedE, B(n, e).Round(precision));
    }

    /// <summary>
    /// Exponents from -4 to 16 print positionally and the rest with an E and at least two exponent
    /// digits, as in 1E-05.
    /// </summary>
    [Theory]
    [InlineData(1.5, 3, "1500")]
    [InlineData(1.5, 45, "1.5E+45")]
    [InlineData(2.25, -40, "2.25E-40")]
    [InlineData(1, 31, "1E+31")]
    [InlineData(1, 30, "1E+30")]
    [InlineData(-1.5, 400, "-1.5E+400")]
    [InlineData(1.2000000000000002, 1, "12.000000000000002")]
    [InlineData(5, -1, "0.5")]
    [InlineData(1, 16, "10000000000000000")]
    [InlineData(1.2345, 16, "12345000000000000")]
    [InlineData(1, 17, "1E+17")]
    [InlineData(1.5, 20, "1.5E+20")]
    [InlineData(-2.5, -4, "-0.00025")]
    [InlineData(1, -5, "1E-05")]
    [InlineData(1.5, -30, "1.5E-30")]
    [InlineData(0, Z, "0")]
    [InlineData(0, 0, "0")]
    public void ToString_writes_the_stored_form(double n, long e, string text)
    {
        Assert.Equal(text, B(n, e).ToString());
        // de-DE writes a decimal comma, so a culture-sensitive format would give "1,5E+45" here.
        using (new CultureScope("de-DE"))
        {
            Assert.Equal(text, B(n, e).ToString());
        }
    }

    [Fact]
    public void ToString_with_another_starting_exponent()
    {
        // An explicit starting exponent moves the switch to the E form to 3 in both directions,
        // and the exponent is then not padded.
        Assert.Equal("1.5E+3", B(1.5, 3).ToString(3));
        Assert.Equal("150", B(1.5, 2).ToString(3));
        Assert.Equal("1.5E-3", B(1.5, -3).ToString(3));
    }

    /// <summary>
    /// The text need not be normalised: 15E3 reads as (1.5, 4). Exponents such as -400 must
    /// survive, so the whole text cannot go through the double parser, which would return 0.
    /// </summary>
    [Theory]
    [InlineData("1.5E+45", 1.5, 45)]
    [InlineData("2500", 2.5, 3)]
    [InlineData("15E3", 1.5, 4)]
    [InlineData("1.5e3", 1.5, 3)]
    [InlineData("2.25E-40", 2.25, -40)]
    [InlineData("2.25E-400", 2.25, -400)]
    [InlineData("-7.5E+1000", -7.5, 1000)]
    [InlineData("0", 0, Z)]
    [InlineData("-3", -3, 0)]
    public void Parse_reads_both_forms(string text, double n, long e)
    {
        Fields(n, e, BigDouble.Parse(text));
        using (new CultureScope("de-DE"))
        {
            Fields(n, e, BigDouble.Parse(text));
        }
    }

    /// <summary>
    /// A comma must be refused, not skipped as a group separator, which would read "1,5" as 15. An
    /// exponent too large for a long has to surface as FormatException, not OverflowException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1.5E")]
    [InlineData("E5")]
    [InlineData("1,5")]
    [InlineData("1.5E+4.5")]
    [InlineData("1E99999999999999999999")]
    public void Parse_names_the_text_it_cannot_read(string text)
    {
        var error = Assert.Throws<FormatException>(() => BigDouble.Parse(text));
        Assert.Contains("\"" + text + "\"", error.Message);
        Assert.False(BigDouble.TryParse(text, out _));
    }

    public static TheoryData<double, long> RoundTripValues()
    {
        var data = new TheoryData<double, long>();
        double[] mantissas = [1.0, 1.5, 2.25, 9.999999999999998, 1.2000000000000002, 3.1415926535897931, -4.75];
        // The values sit on both sides of the points where the form or the double range changes,
        // such as 16, 31, 308 and -324.
        long[] exponents = [0, 1, 2, 3, 12, 15, 16, 30, 31, 45, 93, 308, 309, 400, 4000, -1, -5, -30, -31, -40, -324, -400];
        foreach (var m in mantissas)
        {
            foreach (var e in exponents)
            {
                data.Add(m, e);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTripValues))]
    public void Text_form_round_trips(double n, long e)
    {
        var value = B(n, e);
        using var culture = new CultureScope("de-DE");
        var text = value.ToString();
        Assert.Equal(value, BigDouble.Parse(text));
        if (-31 < e && e < 31)
        {
            // A reader that only knows doubles gets the value to within the last bit.
            var asDouble = double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
            var expected = n * Math.Pow(10, e);
            // The right side is the distance to the next double up, about 2.3E-13 at 1500; taking
            // the absolute value first makes it work for -4.75 too.
            Assert.True(Math.Abs(asDouble - expected) <= Math.BitIncrement(Math.Abs(expected)) - Math.Abs(expected), text);
        }
    }

    // Mantissas where shortest digits are hard to find: both ends of [1, 10), the powers of two (the double below
    // lies half as far away), and random bits.
    private static IEnumerable<double> HardMantissas()
    {
        double[] edges = [1.0, 2.0, 4.0, 8.0, 9.999999999999998, 5.0, 1.5, 3.1415926535897931];
        foreach (var edge in edges)
        {
            yield return edge;
            yield return Math.BitIncrement(edge);
            // The double below 1.0 would leave the range [1, 10).
            if (edge > 1.0)
            {
                yield return Math.BitDecrement(edge);
            }
        }

        var random = new Random(7);
        for (var i = 0; i < 200_000; i++)
        {
            var m = 1 + 9 * random.NextDouble();
            // Rounding every other value to 1 to 15 decimals mixes short texts with full-length
            // ones.
            yield return i % 2 == 0 ? m : Math.Round(m, random.Next(1, 16));
        }
    }

    [Fact]
    public void Mantissa_text_is_the_doubles_own_shortest_text_and_reads_back_exactly()
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        // The filter is needed because the double after 9.999999999999998 is 10.0, and rounding
        // can reach 10.0 as well.
        foreach (var m in HardMantissas().Where(m => m < 10.0))
        {
            var doubleText = m.ToString("R", invariant);
            Assert.Equal(doubleText + "E+45", B(m, 45).ToString());
            Assert.Equal("-" + doubleText + "E-45", B(-m, -45).ToString());
            Assert.Equal(B(m, 45), BigDouble.Parse(doubleText + "E+45"));

            // Positional text in the close range goes through the same digits.
            var positional = B(m, 12).ToString();
            Assert.Equal(B(m, 12), BigDouble.Parse(positional));
            // Without the decimal mark and trailing zeros only the digits remain: "1.5" and
            // "1500000000000" both become "15".
            Assert.Equal(doubleText.Replace(".", "").TrimEnd('0'), positional.Replace(".", "").TrimEnd('0'));
        }
    }

    [Fact]
    public void Long_digit_strings_read_as_the_double_parser_rounds_them()
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        var random = new Random(11);
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < 100_000; i++)
        {
            text.Clear();
            text.Append((char)('1' + random.Next(9))).Append('.');
            // Up to 23 decimals go past the 17 digits that identify a double, so the surplus
            // digits matter only for rounding.
            var digits = random.Next(1, 24);
            for (var d = 0; d < digits; d++)
            {
                // Runs of zeros and nines reach the rounding edges.
                var pick = random.Next(12);
                text.Append(pick < 10 ? (char)('0' + pick) : pick == 10 ? '0' : '9');
            }

            var mantissa = text.ToString();
            var parsed = BigDouble.Parse(mantissa + "E+400");
            // create is needed on this side as well, since a long run of nines can round to 10.0,
            // which becomes 1 with exponent 401.
            var expected = BigDouble.create(double.Parse(mantissa, invariant), 400);
            Assert.True(expected == parsed, mantissa);
        }
    }

    /// <summary>
    /// A value beyond the double range becomes infinity instead of throwing. 2.25e-40 must match
    /// the literal exactly, which multiplying by a rounded power of ten does not guarantee.
    /// </summary>
    [Theory]
    [InlineData(1.5, 3, 1500.0)]
    [InlineData(2.25, -40, 2.25e-40)]
    [InlineData(1.5, 400, double.PositiveInfinity)]
    [InlineData(0, Z, 0.0)]
    public void ToDouble_reads_the_text_form(double n, long e, double expected)
    {
        Assert.Equal(expected, BigDouble.ToDouble(B(n, e)));
    }
}
