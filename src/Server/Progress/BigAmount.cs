using System.Globalization;

namespace Shelter.Server.Progress;

/// <summary>
/// A big number read from the client's text, kept as a normalised mantissa and 64-bit exponent so amounts far
/// beyond the range of a double ("1.5E+400") still compare correctly.
/// </summary>
internal readonly struct BigAmount : IComparable<BigAmount>, IEquatable<BigAmount>
{
    private const NumberStyles MantissaStyle =
        NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    // sign is -1, 0 or 1; an infinite amount has exponent long.MaxValue and mantissa 1.
    private readonly int sign;
    private readonly double mantissa;
    private readonly long exponent;

    private BigAmount(int sign, double mantissa, long exponent)
    {
        this.sign = sign;
        this.mantissa = mantissa;
        this.exponent = exponent;
    }

    public static BigAmount Zero => default;

    public bool IsInfinite => sign != 0 && exponent == long.MaxValue;

    /// <summary>Zero, or positive and finite with a decimal exponent within +/- <paramref name="maxExponent"/>.</summary>
    public bool IsSane(long maxExponent) => sign == 0 || (sign > 0 && !IsInfinite && exponent <= maxExponent && exponent >= -maxExponent);

    /// <summary>Reads plain double text ("1500", "2.25E-40") or mantissa, "E", exponent ("1.5E+400").</summary>
    public static bool TryParse(string? text, out BigAmount amount)
    {
        amount = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        text = text.Trim();

        var split = text.LastIndexOfAny(['E', 'e']);
        if (split < 0)
        {
            if (!double.TryParse(text, MantissaStyle, CultureInfo.InvariantCulture, out var plain) || double.IsNaN(plain))
            {
                return false;
            }

            if (double.IsInfinity(plain))
            {
                amount = new BigAmount(Math.Sign(plain), 1, long.MaxValue);
                return true;
            }
            return TryNormalise(plain, 0, out amount);
        }

        if (!double.TryParse(text.AsSpan(0, split), MantissaStyle, CultureInfo.InvariantCulture, out var m) || !double.IsFinite(m))
        {
            return false;
        }

        if (!long.TryParse(text.AsSpan(split + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var e))
        {
            return false;
        }

        return TryNormalise(m, e, out amount);
    }

    public int CompareTo(BigAmount other)
    {
        if (sign != other.sign)
        {
            return sign.CompareTo(other.sign);
        }

        if (sign == 0)
        {
            return 0;
        }

        var magnitude = exponent != other.exponent ? exponent.CompareTo(other.exponent) : mantissa.CompareTo(other.mantissa);
        return sign * magnitude;
    }

    public bool Equals(BigAmount other) => CompareTo(other) == 0;
    public override bool Equals(object? obj) => obj is BigAmount other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(sign, mantissa, exponent);
    public static bool operator <(BigAmount a, BigAmount b) => a.CompareTo(b) < 0;
    public static bool operator >(BigAmount a, BigAmount b) => a.CompareTo(b) > 0;
    public static bool operator <=(BigAmount a, BigAmount b) => a.CompareTo(b) <= 0;
    public static bool operator >=(BigAmount a, BigAmount b) => a.CompareTo(b) >= 0;
    public static bool operator ==(BigAmount a, BigAmount b) => a.Equals(b);
    public static bool operator !=(BigAmount a, BigAmount b) => !a.Equals(b);

    public override string ToString() => sign == 0 ? "0"
        : IsInfinite ? (sign > 0 ? "Infinity" : "-Infinity")
        : string.Create(CultureInfo.InvariantCulture, $"{sign * mantissa}E{exponent}");

    private static bool TryNormalise(double value, long exponent, out BigAmount amount)
    {
        amount = default;
        if (value == 0)
        {
            return true;
        }
        // The "E" form of the double gives its decimal exponent exactly, even for subnormal values.
        var text = Math.Abs(value).ToString("E16", CultureInfo.InvariantCulture);
        var split = text.IndexOf('E');
        var mantissa = double.Parse(text.AsSpan(0, split), CultureInfo.InvariantCulture);
        var shift = int.Parse(text.AsSpan(split + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (mantissa >= 10)
        {
            mantissa /= 10;
            shift++;
        }
        long total;
        try
        {
            total = checked(exponent + shift);
        }
        catch (OverflowException)
        {
            return false;
        }
        if (total == long.MaxValue)
        {
            return false;
        }

        amount = new BigAmount(Math.Sign(value), mantissa, total);
        return true;
    }
}
