namespace Kelvane.Big;

/// <summary>
/// An amount that can grow without bound: <see cref="numerator"/> x 10^<see cref="exponent"/>, kept in the
/// normal form 1 &lt;= |numerator| &lt; 10 (or <see cref="ZERO"/>) by every operation except the raw
/// constructors. Immutable; every operation returns a new value.
/// </summary>
/// <remarks>
/// Special results, chosen so that no normalising loop can run without end:
/// a positive infinite mantissa becomes (1, e) and a negative one (-1, e), keeping the exponent;
/// a NaN mantissa stays (NaN, e); a zero mantissa handed to <see cref="normalize"/> gives <see cref="ZERO"/>;
/// dividing by any zero value, or raising one to a negative power, gives <see cref="ZERO"/>.
/// </remarks>
public readonly partial struct BigDouble : IComparable<BigDouble>, IEquatable<BigDouble>
{
    /// <summary>The factor of odd exponents in <see cref="Sqrt(BigDouble)"/>, kept as this literal (one step above the double nearest the root).</summary>
    public const double SQRT_10 = 3.16227766016838;

    private const long ZeroExponent = long.MinValue;

    // Exponents further apart than this leave the bigger mantissa of a sum unchanged.
    private const long MaxDigitsApart = 17;

    /// <summary>Zero: mantissa 0 with the smallest exponent, so it sorts under every positive value.</summary>
    public static readonly BigDouble ZERO = new(0.0, ZeroExponent);

    /// <summary>The mantissa.</summary>
    public readonly double numerator;

    /// <summary>The decimal exponent.</summary>
    public readonly long exponent;

    /// <summary>The normalised value of <paramref name="numerator"/>; 0 gives a value equal to <see cref="ZERO"/>.</summary>
    public BigDouble(double numerator)
    {
        this = create(numerator, 0);
    }

    /// <summary>Both fields exactly as passed, not normalised.</summary>
    public BigDouble(double numerator, long exponent)
    {
        this.numerator = numerator;
        this.exponent = exponent;
    }

    public static implicit operator BigDouble(long value) => create(value, 0);

    public static implicit operator BigDouble(double value) => create(value, 0);

    /// <summary>The value in normal form.</summary>
    public static BigDouble create(double numerator, long exponent)
    {
        if (numerator == 0.0)
        {
            return new BigDouble(0.0, ZeroExponent);
        }

        var magnitude = Math.Abs(numerator);
        if (magnitude >= 1.0 && magnitude < 10.0)
        {
            return new BigDouble(numerator, exponent);
        }

        return normalize(numerator, exponent);
    }

    /// <summary>
    /// Shifts the mantissa into 1 &lt;= |m| &lt; 10 by steps of 10 (up) and of the double 0.1 (down).
    /// Infinities give (+-1, exponent), NaN gives (NaN, exponent), zero gives <see cref="ZERO"/>.
    /// </summary>
    public static BigDouble normalize(double numerator, long exponent)
    {
        if (double.IsInfinity(numerator))
        {
            return new BigDouble(numerator > 0 ? 1.0 : -1.0, exponent);
        }

        if (numerator == 0.0)
        {
            return new BigDouble(0.0, ZeroExponent);
        }

        while (numerator > -1.0 && numerator < 1.0)
        {
            numerator *= 10.0;
            exponent--;
        }

        while (numerator >= 10.0 || numerator <= -10.0)
        {
            numerator *= 0.1;
            exponent++;
        }

        return new BigDouble(numerator, exponent);
    }

    public static BigDouble operator -(BigDouble value) => create(-value.numerator, value.exponent);

    public static BigDouble operator *(BigDouble left, BigDouble right) =>
        create(left.numerator * right.numerator, left.exponent + right.exponent);

    /// <summary>The quotient; a zero divisor (mantissa 0, whatever its exponent) gives <see cref="ZERO"/>.</summary>
    public static BigDouble operator /(BigDouble left, BigDouble right)
    {
        if (right.numerator == 0.0)
        {
            return new BigDouble(0.0, ZeroExponent);
        }

        return create(left.numerator / right.numerator, left.exponent - right.exponent);
    }

    public static BigDouble operator +(BigDouble left, BigDouble right) =>
        left.exponent >= right.exponent ? PlusLeftBigger(left, right) : PlusLeftBigger(right, left);

    public static BigDouble operator -(BigDouble left, BigDouble right)
    {
        // A normal value negates without renormalising; anything else goes through create, as -right does.
        var magnitude = Math.Abs(right.numerator);
        var negated = magnitude >= 1.0 && magnitude < 10.0 ? new BigDouble(-right.numerator, right.exponent) : -right;
        return left.exponent >= right.exponent ? PlusLeftBigger(left, negated) : PlusLeftBigger(negated, left);
    }

    /// <summary>The sum, <paramref name="bigger"/> being the operand with the larger or equal exponent.</summary>
    public static BigDouble PlusLeftBigger(BigDouble bigger, BigDouble smaller)
    {
        if (smaller.numerator == 0.0 && smaller.exponent == ZeroExponent)
        {
            return bigger;
        }

        // More than 17 digits apart, a smaller mantissa under 10 adds less than 1e-17 to a normal bigger one
        // (at least 1), under half its last place: the sum is the bigger value, and no power of ten is needed.
        if (bigger.exponent - smaller.exponent > MaxDigitsApart)
        {
            var magnitude = Math.Abs(bigger.numerator);
            if (magnitude >= 1.0 && magnitude < 10.0 && Math.Abs(smaller.numerator) < 10.0)
            {
                return bigger;
            }
        }

        var scale = PowersOfTen.Of(smaller.exponent - bigger.exponent);
        return create(smaller.numerator * scale + bigger.numerator, bigger.exponent);
    }

    /// <summary>
    /// num^exp. A mantissa too large for a double is computed as the square of the half power.
    /// A zero value raised to a negative power gives <see cref="ZERO"/>, like a division by zero.
    /// </summary>
    public static BigDouble Pow(BigDouble num, double exp)
    {
        if (num.numerator == 0.0 && exp < 0.0)
        {
            return new BigDouble(0.0, ZeroExponent);
        }

        var total = num.exponent * exp;
        var fraction = total % 1.0;
        var mantissa = Math.Pow(num.numerator, exp) * Math.Pow(10.0, fraction);
        if (double.IsInfinity(mantissa))
        {
            var half = Pow(num, exp * 0.5);
            return half * half;
        }

        return create(mantissa, (long)(total - fraction));
    }

    public BigDouble Pow(double exp) => Pow(this, exp);

    public static BigDouble Sqrt(BigDouble d)
    {
        var factor = (d.exponent & 1L) == 0 ? 1.0 : SQRT_10;
        return create(factor * Math.Sqrt(d.numerator), d.exponent >> 1);
    }

    public BigDouble Sqrt() => Sqrt(this);

    /// <summary>
    /// The value rounded to a whole number, halves away from zero, when its exponent is at most
    /// <paramref name="expToRound"/>; larger values are returned unchanged.
    /// </summary>
    public BigDouble RoundSmall(int expToRound)
    {
        if (exponent > expToRound)
        {
            return this;
        }

        var k = (int)exponent;
        if (k != 0)
        {
            var p = PowersOfTen.Of(k);
            if (p == 0.0)
            {
                // 10^k underflows and the rule would give NaN; the value is far below a half.
                return new BigDouble(0.0, ZeroExponent);
            }

            if (double.IsInfinity(p))
            {
                // Only reachable with a threshold past the double range, where every value is whole.
                return this;
            }
        }

        return create(RoundHalfAwayFromZero(numerator, k), exponent);
    }

    /// <summary>The mantissa rounded to <paramref name="precision"/> decimals, halves away from zero.</summary>
    public BigDouble Round(int precision) => create(RoundHalfAwayFromZero(numerator, precision), exponent);

    private static double RoundHalfAwayFromZero(double value, int digits)
    {
        if (digits == 0)
        {
            return Math.Round(value, MidpointRounding.AwayFromZero);
        }

        var p = PowersOfTen.Of(digits);
        return value >= 0.0 ? Math.Floor(value * p + 0.5) / p : Math.Ceiling(value * p - 0.5) / p;
    }

    /// <summary><paramref name="a"/> when a &gt;= b, otherwise <paramref name="b"/>.</summary>
    public static BigDouble Max(BigDouble a, BigDouble b) => a >= b ? a : b;

    public static bool operator >(BigDouble left, BigDouble right)
    {
        if (left.exponent > right.exponent)
        {
            return left.numerator > 0.0;
        }

        if (left.exponent == right.exponent)
        {
            return left.numerator > right.numerator;
        }

        return right.numerator < 0.0;
    }

    public static bool operator >=(BigDouble left, BigDouble right)
    {
        if (left.exponent > right.exponent)
        {
            return left.numerator > 0.0;
        }

        if (left.exponent == right.exponent)
        {
            return left.numerator >= right.numerator;
        }

        return right.numerator < 0.0;
    }

    public static bool operator <(BigDouble left, BigDouble right) => right > left;

    public static bool operator <=(BigDouble left, BigDouble right) => right >= left;

    public static bool operator ==(BigDouble left, BigDouble right) =>
        left.numerator == right.numerator && left.exponent == right.exponent;

    public static bool operator !=(BigDouble left, BigDouble right) =>
        left.numerator != right.numerator || left.exponent != right.exponent;

    /// <summary>1 when this is greater, 0 when equal, otherwise -1.</summary>
    public int CompareTo(BigDouble another)
    {
        if (this > another)
        {
            return 1;
        }

        return this == another ? 0 : -1;
    }

    public bool Equals(BigDouble other) => this == other;

    public override bool Equals(object? obj) => obj is BigDouble other && this == other;

    // Equal values have equal mantissas by ==, so 0.0 and -0.0 must hash alike; double's hash does that.
    public override int GetHashCode() => HashCode.Combine(numerator, exponent);
}
