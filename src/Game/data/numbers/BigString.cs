using System.Globalization;

namespace Kelvane.Big;

/// <summary>
/// Short display text of a <see cref="BigDouble"/>: at most three digits before the decimal mark and a suffix per
/// power of a thousand ("", K, M, B, T, aa..zz, then Aa, Ab, ... from 10^93). Printed in the player's culture.
/// </summary>
public static class BigString
{
    private static readonly string[] Names = BuildNames();

    private static readonly string[] FixedFormats =
        ["F0", "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9", "F10", "F11", "F12", "F13", "F14", "F15"];

    private static readonly double[] RoundingScales =
        [1, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15];

    private static readonly int[] MultiplierExponents = [1, 10, 100];

    /// <summary>Powers of ten that bring the mantissa to the three-digit group: 1, 10, 100.</summary>
    // Read from a kept array: an unoptimised build would make a new one for every text.
    public static ReadOnlySpan<int> multiplier_exponents => MultiplierExponents;

    /// <summary>The suffixes of the powers 10^0 to 10^90, by the power of a thousand.</summary>
    public static IReadOnlyList<string> names { get; } = Array.AsReadOnly(Names);

    /// <summary>The first power of ten past the named suffixes: 3 x the count of names.</summary>
    public const int maxExponent = 93;

    private static string[] BuildNames()
    {
        var result = new string[31];
        result[0] = "";
        result[1] = "K";
        result[2] = "M";
        result[3] = "B";
        result[4] = "T";
        for (var i = 0; i < 26; i++)
        {
            var letter = (char)('a' + i);
            result[5 + i] = new string(letter, 2);
        }

        return result;
    }

    /// <summary>
    /// "0" for zero, "0.0" below 1, otherwise the group of up to three digits rounded to
    /// <paramref name="precision"/> minus its own extra digits, trailing zeros trimmed, and the suffix.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The number of decimals left falls outside 0..15.</exception>
    public static string ToString(BigDouble d, int precision)
    {
        var culture = CultureInfo.CurrentCulture;
        Span<char> buffer = stackalloc char[96];
        var length = Write(d, precision, buffer, culture);
        if (length < 0)
        {
            // Only a raw, unnormalised mantissa can print this long.
            buffer = new char[512];
            length = Write(d, precision, buffer, culture);
        }

        return new string(buffer[..length]);
    }

    /// <summary>Writes the text of <see cref="ToString(BigDouble, int)"/>; -1 when it does not fit.</summary>
    internal static int Write(BigDouble d, int precision, Span<char> buffer, CultureInfo culture)
    {
        if (d == BigDouble.ZERO)
        {
            buffer[0] = '0';
            return 1;
        }

        if (d.exponent < 0)
        {
            var below = culture.NumberFormat.NumberDecimalSeparator;
            buffer[0] = '0';
            below.CopyTo(buffer[1..]);
            buffer[1 + below.Length] = '0';
            return below.Length + 2;
        }

        var i = (int)(d.exponent % 3);
        var digits = precision - i;
        if ((uint)digits > 15)
        {
            throw new ArgumentOutOfRangeException(nameof(precision), "Value is too small or too big.");
        }

        var v = d.numerator * multiplier_exponents[i];
        double units;
        if (digits == 0)
        {
            v = Math.Round(v, MidpointRounding.ToEven);
            units = v;
        }
        else
        {
            var scale = RoundingScales[digits];
            var w = v * scale;
            units = v >= 0.0 ? Math.Ceiling(w - 0.5) : Math.Floor(w + 0.5);
            v = units / scale;
        }

        var format = culture.NumberFormat;
        int length;
        if (d.exponent < 3)
        {
            return v.TryFormat(buffer, out length, default, culture) ? length : -1;
        }

        if (digits <= 6 && Math.Abs(units) < 1e12)
        {
            // v is the double nearest units / 10^digits, so its fixed-point text is exactly those units:
            // writing them directly gives the same text without the general formatter.
            length = WriteUnits(units, digits, buffer, format);
        }
        else
        {
            if (!v.TryFormat(buffer, out length, FixedFormats[digits], culture))
            {
                return -1;
            }

            var mark = format.NumberDecimalSeparator;
            if (buffer[..length].IndexOf(mark) >= 0)
            {
                while (buffer[length - 1] == '0')
                {
                    length--;
                }

                if (buffer[..length].EndsWith(mark))
                {
                    length -= mark.Length;
                }
            }
        }

        var power = d.exponent - i;
        if (power >= maxExponent)
        {
            return length + WriteDoubleLetters(power, buffer[length..]);
        }

        var suffix = Names[power / 3];
        suffix.CopyTo(buffer[length..]);
        return length + suffix.Length;
    }

    // Fixed-point text of units / 10^digits with trailing zeros of the fraction (and a bare mark) left out.
    private static int WriteUnits(double units, int digits, Span<char> buffer, NumberFormatInfo format)
    {
        var at = 0;
        if (units < 0.0)
        {
            format.NegativeSign.CopyTo(buffer);
            at = format.NegativeSign.Length;
        }

        var magnitude = (long)Math.Abs(units);
        var scale = (long)RoundingScales[digits];
        var whole = magnitude / scale;
        var fraction = magnitude % scale;
        whole.TryFormat(buffer[at..], out var written, default, CultureInfo.InvariantCulture);
        at += written;
        if (fraction == 0)
        {
            return at;
        }

        var fractionDigits = digits;
        while (fraction % 10 == 0)
        {
            fraction /= 10;
            fractionDigits--;
        }

        format.NumberDecimalSeparator.CopyTo(buffer[at..]);
        at += format.NumberDecimalSeparator.Length;
        for (var k = fractionDigits - 1; k >= 0; k--)
        {
            buffer[at + k] = (char)('0' + fraction % 10);
            fraction /= 10;
        }

        return at + fractionDigits;
    }

    /// <summary>
    /// The suffix of 10^<paramref name="exp"/> from 10^93 on: an upper-case column code (A..Z, AA, AB, ...)
    /// followed by one lower-case letter, so 10^93 is Aa, 10^96 Ab, 10^171 Ba.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="exp"/> is below 93.</exception>
    public static string doubleLetterCurrency(long exp)
    {
        Span<char> buffer = stackalloc char[16];
        var length = WriteDoubleLetters(exp, buffer);
        return new string(buffer[..length]);
    }

    private static int WriteDoubleLetters(long exp, Span<char> destination)
    {
        if (exp < maxExponent)
        {
            throw new ArgumentOutOfRangeException(nameof(exp), exp, "Letter suffixes start at 10^93.");
        }

        // Built from the end: the lower-case letter first, then the column code in front of it.
        Span<char> reversed = stackalloc char[16];
        var count = 0;
        var b = (exp - maxExponent) / 3;
        var first = 'a';
        while (true)
        {
            reversed[count++] = (char)(first + (int)(b % 26));
            if (b <= 25 && count > 1)
            {
                break;
            }

            b = b / 26 - (count > 1 ? 1 : 0);
            first = 'A';
        }

        for (var k = 0; k < count; k++)
        {
            destination[k] = reversed[count - 1 - k];
        }

        return count;
    }
}
