using System.Globalization;

namespace Shelter.Server.Progress;

/// <summary>
/// A big number read from the client's text, kept as a normalised mantissa and 64-bit exponent so amounts far
/// beyond the range of a double ("1.5E+400") still compare correctly.
/// </summary>
internal readonly struct BigAmount : IComparable<BigAmount>, IEquatable<BigAmount>
{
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

    /// <summary>
    /// Reads an amount exactly as the game does: an optional upper-case "E" and whole exponent after a mantissa
    /// ("1.5E+400"); a mantissa of plain decimal digits is read digit for digit ("1" and 400 zeros is 1E+400),
    /// any other a double text, where a lower-case exponent belongs to the double ("1.5e+10"). A double text
    /// beyond the double range ("1.5e+400", "Infinity") reads as infinite here: the game would misread it.
    /// </summary>
    public static bool TryParse(string? text, out BigAmount amount)
    {
        amount = default;
        return text is not null && TryParse(text.AsSpan(), out amount);
    }

    /// <inheritdoc cref="TryParse(string?, out BigAmount)"/>
    public static bool TryParse(ReadOnlySpan<char> span, out BigAmount amount)
    {
        amount = default;
        var split = span.IndexOf('E');
        var mantissaText = split <= 0 ? span : span[..split];
        long exponent = 0;
        if (split >= 1 && !long.TryParse(span[(split + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out exponent))
        {
            return false;
        }

        switch (TryReadDecimal(mantissaText.Trim(), exponent, out amount))
        {
            case DecimalRead.Read:
                return true;
            case DecimalRead.Invalid:
                return false;
        }

        if (!double.TryParse(mantissaText, NumberStyles.Float, CultureInfo.InvariantCulture, out var mantissa) || double.IsNaN(mantissa))
        {
            return false;
        }

        if (double.IsInfinity(mantissa))
        {
            amount = new BigAmount(Math.Sign(mantissa), 1, long.MaxValue);
            return true;
        }

        return TryNormalise(mantissa, exponent, out amount);
    }

    private enum DecimalRead
    {
        Read,
        NotDecimal,
        Invalid,
    }

    // [sign] digits [. digits]: the first digit and a point before the rest, read as one double, give the
    // mantissa; the digits' places and the exponent give the power of ten.
    private static DecimalRead TryReadDecimal(ReadOnlySpan<char> text, long exponent, out BigAmount amount)
    {
        amount = default;
        var i = 0;
        var negative = false;
        if (i < text.Length && text[i] is '-' or '+')
        {
            negative = text[i] == '-';
            i++;
        }

        Span<char> digits = text.Length <= 256 ? stackalloc char[text.Length + 1] : new char[text.Length + 1];
        var count = 0;
        var anyDigit = false;
        var seenPoint = false;
        long firstDigitExponent = 0;
        var zerosAfterPoint = 0;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '.' && !seenPoint)
            {
                seenPoint = true;
                continue;
            }

            if (!char.IsAsciiDigit(c))
            {
                return DecimalRead.NotDecimal;
            }

            anyDigit = true;
            if (count == 0)
            {
                if (c == '0')
                {
                    zerosAfterPoint += seenPoint ? 1 : 0;
                    continue;
                }

                firstDigitExponent = seenPoint ? -(zerosAfterPoint + 1) : 0;
                digits[count++] = c;
                digits[count++] = '.';
                continue;
            }

            if (!seenPoint)
            {
                firstDigitExponent++;
            }

            digits[count++] = c;
        }

        if (!anyDigit)
        {
            return DecimalRead.NotDecimal;
        }

        if (count == 0)
        {
            return DecimalRead.Read;
        }

        if ((exponent > 0 && firstDigitExponent > long.MaxValue - exponent) || (exponent < 0 && firstDigitExponent < long.MinValue - exponent))
        {
            return DecimalRead.Invalid;
        }

        var mantissa = double.Parse(digits[..count], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
        return TryNormalise(negative ? -mantissa : mantissa, firstDigitExponent + exponent, out amount) ? DecimalRead.Read : DecimalRead.Invalid;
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

    // Into 1 <= |m| < 10 by the steps the game takes (times 10 up, times 0.1 down), so both hold the same digits.
    private static bool TryNormalise(double value, long exponent, out BigAmount amount)
    {
        amount = default;
        if (value == 0)
        {
            return true;
        }

        var magnitude = Math.Abs(value);
        try
        {
            while (magnitude < 1.0)
            {
                magnitude *= 10.0;
                exponent = checked(exponent - 1);
            }

            while (magnitude >= 10.0)
            {
                magnitude *= 0.1;
                exponent = checked(exponent + 1);
            }
        }
        catch (OverflowException)
        {
            return false;
        }

        // long.MaxValue marks an infinite amount.
        if (exponent == long.MaxValue)
        {
            return false;
        }

        amount = new BigAmount(Math.Sign(value), magnitude, exponent);
        return true;
    }

    /// <summary>The normalised mantissa (sign included) and decimal exponent, as the game's number holds them.</summary>
    internal (double Mantissa, long Exponent) Parts => (sign * mantissa, exponent);
}
