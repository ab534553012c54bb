using System.Globalization;

namespace Kelvane.Big;

public readonly partial struct BigDouble
{
    private const int TextCapacity = 64;

    /// <summary>The stored text form: a plain double text below 10^31 in magnitude, otherwise mantissa "E" exponent.</summary>
    public override string ToString() => ToString(31);

    /// <summary>Writes the text of <see cref="ToString()"/> into <paramref name="destination"/>; false when it does not fit.</summary>
    public bool TryFormat(Span<char> destination, out int charsWritten)
    {
        Span<char> buffer = stackalloc char[TextCapacity];
        var length = Format(buffer, 31);
        if (length > destination.Length)
        {
            charsWritten = 0;
            return false;
        }

        buffer[..length].CopyTo(destination);
        charsWritten = length;
        return true;
    }

    /// <summary>
    /// The text form, always in the invariant culture. <see cref="ZERO"/> prints "0". When
    /// -startingExponent &lt; exponent &lt; startingExponent the value prints as a double prints (1500, 0.25,
    /// 1.5E+20, 1.5E-05), written from the mantissa's own digits so that <see cref="Parse"/> reads back exactly
    /// this value. Otherwise the mantissa, "E", "+" for an exponent of 0 or more, and the exponent (1.5E+45, 2.25E-40).
    /// </summary>
    public string ToString(int startingExponent)
    {
        Span<char> buffer = stackalloc char[TextCapacity];
        var length = Format(buffer, startingExponent);
        return new string(buffer[..length]);
    }

    private int Format(Span<char> destination, int startingExponent)
    {
        if (numerator == 0.0)
        {
            destination[0] = '0';
            return 1;
        }

        var invariant = CultureInfo.InvariantCulture;
        if (-startingExponent < exponent && exponent < startingExponent)
        {
            if (!double.IsFinite(numerator))
            {
                numerator.TryFormat(destination, out var special, default, invariant);
                return special;
            }

            return FormatAsDouble(destination);
        }

        var written = FormatMantissa(numerator, destination);
        destination[written++] = 'E';
        if (exponent >= 0)
        {
            destination[written++] = '+';
        }

        if (exponent < 0)
        {
            destination[written++] = '-';
        }

        return written + WriteMagnitude(exponent, destination[written..]);
    }

    // The mantissa as a double prints it. A normalised mantissa prints as "d.ddd", so its shortest digits
    // are laid out here; anything else (a raw, unnormalised mantissa) goes through the double's formatter.
    private static int FormatMantissa(double mantissa, Span<char> destination)
    {
        var magnitude = Math.Abs(mantissa);
        if (!(magnitude >= 1.0 && magnitude < 10.0))
        {
            mantissa.TryFormat(destination, out var formatted, default, CultureInfo.InvariantCulture);
            return formatted;
        }

        Span<char> digits = stackalloc char[24];
        var count = ShortestDigits(magnitude, digits);
        var at = 0;
        if (mantissa < 0.0)
        {
            destination[at++] = '-';
        }

        destination[at++] = digits[0];
        if (count > 1)
        {
            destination[at++] = '.';
            digits[1..count].CopyTo(destination[at..]);
            at += count - 1;
        }

        return at;
    }

    // Lays out the mantissa's shortest round-trip digits, shifted by the exponent, the way the
    // general format of a double does: positional from 10^-4 to below 10^17, scientific outside.
    private int FormatAsDouble(Span<char> destination)
    {
        Span<char> digits = stackalloc char[32];
        var count = SignificantDigits(numerator, digits, out var firstDigitExponent);
        var x = firstDigitExponent + exponent;
        var at = 0;
        if (numerator < 0.0)
        {
            destination[at++] = '-';
        }

        if (x >= 17 || x < -4)
        {
            destination[at++] = digits[0];
            if (count > 1)
            {
                destination[at++] = '.';
                digits[1..count].CopyTo(destination[at..]);
                at += count - 1;
            }

            destination[at++] = 'E';
            destination[at++] = x < 0 ? '-' : '+';
            if (x is > -10 and < 10)
            {
                destination[at++] = '0';
            }

            return at + WriteMagnitude(x, destination[at..]);
        }

        if (x < 0)
        {
            destination[at++] = '0';
            destination[at++] = '.';
            for (var i = 1; i < -x; i++)
            {
                destination[at++] = '0';
            }

            digits[..count].CopyTo(destination[at..]);
            return at + count;
        }

        var integerDigits = (int)x + 1;
        for (var i = 0; i < integerDigits; i++)
        {
            destination[at++] = i < count ? digits[i] : '0';
        }

        if (count > integerDigits)
        {
            destination[at++] = '.';
            digits[integerDigits..count].CopyTo(destination[at..]);
            at += count - integerDigits;
        }

        return at;
    }

    // Decimal digits of |value|, without a sign.
    private static int WriteMagnitude(long value, Span<char> destination)
    {
        var magnitude = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        var count = 1;
        for (var rest = magnitude / 10; rest != 0; rest /= 10)
        {
            count++;
        }

        for (var i = count - 1; i >= 0; i--)
        {
            destination[i] = (char)('0' + (int)(magnitude % 10));
            magnitude /= 10;
        }

        return count;
    }

    // The significant digits of a finite non-zero double's shortest round-trip text, without leading or
    // trailing zeros, and the decimal exponent of the first of them.
    private static int SignificantDigits(double value, Span<char> digits, out long firstDigitExponent)
    {
        var magnitude = Math.Abs(value);
        if (magnitude >= 1.0 && magnitude < 10.0)
        {
            firstDigitExponent = 0;
            return ShortestDigits(magnitude, digits);
        }

        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
        var count = 0;
        var integerDigits = 0;
        var leadingZeros = 0;
        var seenPoint = false;
        long written = 0;
        for (var i = 0; i < length; i++)
        {
            var c = text[i];
            if (c == '.')
            {
                seenPoint = true;
            }
            else if (c == 'E')
            {
                written = long.Parse(text[(i + 1)..length], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                break;
            }
            else if (char.IsAsciiDigit(c))
            {
                if (!seenPoint)
                {
                    integerDigits++;
                }

                if (count == 0 && c == '0')
                {
                    leadingZeros++;
                    continue;
                }

                digits[count++] = c;
            }
        }

        while (count > 1 && digits[count - 1] == '0')
        {
            count--;
        }

        firstDigitExponent = integerDigits - 1 - leadingZeros + written;
        return count;
    }

    // The shortest digits that read back as 1 <= magnitude < 10, the nearest such to the exact value (what the
    // double's own round-trip formatter writes), in exact integer arithmetic. Up to 15 digits a double's nearest
    // decimal always reads back, so the nearest 15-digit decimal without its trailing zeros is the shortest when it
    // reads back; otherwise the nearest 16-digit one when that reads back; otherwise the nearest 17-digit one.
    private static int ShortestDigits(double magnitude, Span<char> digits)
    {
        var bits = BitConverter.DoubleToUInt64Bits(magnitude);
        var binaryExponent = (int)(bits >> 52) - 1023;
        var m = (bits & MantissaBits) | (1UL << 52);
        ulong chosen = 0;
        var count = 15;
        for (; count <= 17; count++)
        {
            // magnitude x 10^(count - 1) = m x 10^(count - 1) / 2^(52 - binaryExponent), rounded half to even.
            var scaled = (UInt128)m * WholePowersOfTen[count - 1];
            var shift = 52 - binaryExponent;
            var whole = scaled >> shift;
            var rest = scaled - (whole << shift);
            var half = UInt128.One << (shift - 1);
            chosen = (ulong)whole;
            if (rest > half || (rest == half && (chosen & 1) != 0))
            {
                chosen++;
            }

            if (count == 17 || Against(m, binaryExponent, chosen, count) == 0)
            {
                break;
            }
        }

        for (var i = count - 1; i >= 0; i--)
        {
            digits[i] = (char)('0' + (int)(chosen % 10));
            chosen /= 10;
        }

        while (count > 1 && digits[count - 1] == '0')
        {
            count--;
        }

        return count;
    }

    private const ulong MantissaBits = (1UL << 52) - 1;

    // Where whole / 10^(digits - 1) lies against the interval of texts that read back as the double
    // m x 2^(binaryExponent - 52) (1 <= it < 16): below it (-1), in it (0) or above it (1). Half-way texts read as
    // the even mantissa; the double below a power of two lies half as far away as the one above.
    private static int Against(ulong m, int binaryExponent, ulong whole, int digits)
    {
        var scale = WholePowersOfTen[digits - 1];
        var text = (UInt128)whole << (53 - binaryExponent);
        var center = (UInt128)(m << 1) * scale;
        var even = (m & 1) == 0;
        if (text >= center)
        {
            var above = text - center;
            return above < scale || (above == scale && even) ? 0 : 1;
        }

        var below = center - text;
        if (m == 1UL << 52)
        {
            below <<= 1;
        }

        return below < scale || (below == scale && even) ? 0 : -1;
    }

    /// <summary>
    /// Reads the text form: a double, optionally followed by "E" and a whole exponent (a lower-case "e" belongs
    /// to the double). Plain decimal digits are read straight into a normalised mantissa, so every text that
    /// <see cref="ToString()"/> writes comes back as the very same value. Invariant culture, no digit grouping.
    /// </summary>
    /// <exception cref="FormatException">The text is not a number; the message names it.</exception>
    public static BigDouble Parse(string scientific)
    {
        ArgumentNullException.ThrowIfNull(scientific);
        if (!TryParse(scientific, out var value))
        {
            throw new FormatException($"\"{scientific}\" is not a number.");
        }

        return value;
    }

    /// <summary>The non-throwing <see cref="Parse(string)"/>.</summary>
    public static bool TryParse(ReadOnlySpan<char> scientific, out BigDouble value)
    {
        var invariant = CultureInfo.InvariantCulture;
        var split = scientific.IndexOf('E');
        var mantissaText = split <= 0 ? scientific : scientific[..split];
        long exp = 0;
        if (split >= 1 && !TryReadExponent(scientific[(split + 1)..], out exp)
            && !long.TryParse(scientific[(split + 1)..], NumberStyles.Integer, invariant, out exp))
        {
            value = default;
            return false;
        }

        var decimalText = TryReadDecimal(mantissaText.Trim(), exp, out value);
        if (decimalText != DecimalRead.NotDecimal)
        {
            return decimalText == DecimalRead.Read;
        }

        if (!double.TryParse(mantissaText, NumberStyles.Float, invariant, out var mantissa))
        {
            value = default;
            return false;
        }

        value = create(mantissa, exp);
        return true;
    }

    private enum DecimalRead
    {
        Read,
        NotDecimal,
        Invalid,
    }

    // Reads [sign] digits [. digits] as mantissa digits and a decimal exponent, without the error that
    // scaling a parsed double by tens would add.
    private static DecimalRead TryReadDecimal(ReadOnlySpan<char> text, long exp, out BigDouble value)
    {
        value = default;
        var i = 0;
        var negative = false;
        if (i < text.Length && (text[i] == '-' || text[i] == '+'))
        {
            negative = text[i] == '-';
            i++;
        }

        Span<char> mantissa = text.Length <= 256 ? stackalloc char[text.Length + 1] : new char[text.Length + 1];
        var count = 0;

        // The significant digits as a whole number while they fit in 19 digits; zeros are held back until
        // a later digit shows they are not trailing.
        ulong whole = 0;
        var wholeDigits = 0;
        var heldZeros = 0;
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
                    if (seenPoint)
                    {
                        zerosAfterPoint++;
                    }

                    continue;
                }

                firstDigitExponent = seenPoint ? -(zerosAfterPoint + 1) : 0;
                mantissa[count++] = c;
                mantissa[count++] = '.';
                whole = (ulong)(c - '0');
                wholeDigits = 1;
                continue;
            }

            if (!seenPoint)
            {
                firstDigitExponent++;
            }

            mantissa[count++] = c;
            if (c == '0')
            {
                heldZeros++;
            }
            else if (wholeDigits + heldZeros < 19)
            {
                wholeDigits += heldZeros + 1;
                for (; heldZeros > 0; heldZeros--)
                {
                    whole *= 10;
                }

                whole = whole * 10 + (ulong)(c - '0');
            }
            else
            {
                wholeDigits = 20;
            }
        }

        if (!anyDigit)
        {
            return DecimalRead.NotDecimal;
        }

        if (count == 0)
        {
            value = ZERO;
            return DecimalRead.Read;
        }

        if ((exp > 0 && firstDigitExponent > long.MaxValue - exp) || (exp < 0 && firstDigitExponent < long.MinValue - exp))
        {
            return DecimalRead.Invalid;
        }

        var m = wholeDigits < 20
            ? MantissaOf(whole, wholeDigits)
            : double.Parse(mantissa[..count], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
        value = create(negative ? -m : m, firstDigitExponent + exp);
        return DecimalRead.Read;
    }

    private static readonly ulong[] WholePowersOfTen =
    [
        1, 10, 100, 1_000, 10_000, 100_000, 1_000_000, 10_000_000, 100_000_000, 1_000_000_000, 10_000_000_000,
        100_000_000_000, 1_000_000_000_000, 10_000_000_000_000, 100_000_000_000_000, 1_000_000_000_000_000,
        10_000_000_000_000_000, 100_000_000_000_000_000, 1_000_000_000_000_000_000,
    ];

    // The double nearest to whole / 10^(digits - 1), for whole of exactly that many digits (1 to 19): the value
    // "d.ddd" of those digits, rounded once, as the double parser rounds it.
    private static double MantissaOf(ulong whole, int digits)
    {
        var divisor = WholePowersOfTen[digits - 1];
        if (whole <= 1UL << 53 && digits <= 16)
        {
            // Both exact as doubles, so the one division rounds correctly.
            return whole / (double)divisor;
        }

        // Off by at most a few units in the last place (the whole number's own rounding and the division's); the
        // exact comparison with the neighbours' interval finds the nearest double.
        var candidate = Math.Max(1.0, whole / (double)divisor);
        for (var step = 0; step < 8; step++)
        {
            var bits = BitConverter.DoubleToUInt64Bits(candidate);
            var side = Against((bits & MantissaBits) | (1UL << 52), (int)(bits >> 52) - 1023, whole, digits);
            if (side == 0)
            {
                return candidate;
            }

            candidate = side > 0 ? Math.BitIncrement(candidate) : Math.BitDecrement(candidate);
        }

        return double.Parse(WholeDigitsText(whole, digits), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
    }

    // "d.ddd" of whole, a fallback that the exact search above never needs.
    private static string WholeDigitsText(ulong whole, int digits)
    {
        var text = whole.ToString(CultureInfo.InvariantCulture);
        return digits == 1 ? text : text[..1] + "." + text[1..];
    }

    // [sign] up to 18 digits, the common exponent; anything else is left to the integer parser.
    private static bool TryReadExponent(ReadOnlySpan<char> text, out long exp)
    {
        exp = 0;
        var i = 0;
        var negative = false;
        if (text.Length > 0 && (text[0] == '+' || text[0] == '-'))
        {
            negative = text[0] == '-';
            i = 1;
        }

        if (i == text.Length || text.Length - i > 18)
        {
            return false;
        }

        long magnitude = 0;
        for (; i < text.Length; i++)
        {
            var digit = text[i] - '0';
            if ((uint)digit > 9)
            {
                return false;
            }

            magnitude = magnitude * 10 + digit;
        }

        exp = negative ? -magnitude : magnitude;
        return true;
    }

    /// <summary>The double the stored text of <paramref name="big"/> reads as; infinite beyond the double range.</summary>
    public static double ToDouble(BigDouble big)
    {
        Span<char> buffer = stackalloc char[TextCapacity];
        var length = big.Format(buffer, 31);
        return double.Parse(buffer[..length], NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
