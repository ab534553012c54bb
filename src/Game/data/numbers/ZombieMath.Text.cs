using System.Globalization;
using Kelvane.Big;

namespace Kelvane.Zombie;

/// <summary>Number and time texts of the game's views, and the readers of stored number texts.</summary>
public static partial class ZombieMath
{
    /// <summary>10^12, the unit of the survivor formulas.</summary>
    public static readonly BigDouble PowerOfTwelve = new(1e12);

    /// <summary>Below this a float counter prints as a plain number.</summary>
    public const double minToConvert = 1000;

    private static IReadOnlyDictionary<int, string> wackyHashCode = new Dictionary<int, string>();

    /// <summary>The names of <see cref="PostFixShortcut"/> by their values; filled by <see cref="Init"/>.</summary>
    public static IReadOnlyDictionary<int, string> WackyHashCode => wackyHashCode;

    /// <summary>Fills <see cref="WackyHashCode"/>, replacing any earlier map.</summary>
    public static void Init()
    {
        var map = new Dictionary<int, string>(31);
        foreach (var value in Enum.GetValues<PostFixShortcut>())
        {
            map[(int)value] = value.ToString();
        }

        wackyHashCode = map;
    }

    /// <summary>
    /// The amount as the HUD shows it. From 1000 on, half a unit of the last printed digit is taken off first,
    /// so amounts are cut off rather than rounded up (999,999 prints 999K, not 1000K).
    /// </summary>
    public static string ConvertToWackyString(BigDouble bigNumber, int precision = 2)
    {
        var e = bigNumber.exponent;
        if (e >= 3)
        {
            var lowered = bigNumber - BigDouble.create(5, e - 3);
            if (lowered.exponent == e)
            {
                bigNumber = lowered;
            }
        }

        return BigString.ToString(bigNumber, precision);
    }

    public static string ConvertToWackyString(float realValue) => ConvertToWackyString(new BigDouble(realValue), 2);

    public static string ConvertToWackyString(int value) => ConvertToWackyString((BigDouble)(long)value, 2);

    // Without it a long would quietly take the float overload and lose digits.
    public static string ConvertToWackyString(long value) => ConvertToWackyString((BigDouble)value, 2);

    /// <summary>Below <see cref="minToConvert"/> (and NaN) three significant digits; otherwise the HUD form.</summary>
    public static string ConvertToWackyStringWithoutFloatPoint(double realValue)
    {
        if (double.IsNaN(realValue) || realValue < minToConvert)
        {
            return realValue.ToString("G3", CultureInfo.CurrentCulture);
        }

        return ConvertToWackyString(new BigDouble(realValue), 2);
    }

    /// <summary>
    /// Writes the text <see cref="ConvertToWackyStringWithoutFloatPoint"/> gives and returns its length, or -1 when it
    /// does not fit: for a label that shows it from its own buffer.
    /// </summary>
    public static int WriteWithoutFloatPoint(double realValue, Span<char> destination)
    {
        if (double.IsNaN(realValue) || realValue < minToConvert)
        {
            return realValue.TryFormat(destination, out var written, "G3", CultureInfo.CurrentCulture) ? written : -1;
        }

        return AmountTexts.Write(new BigDouble(realValue), destination);
    }

    /// <summary>Reads the stored text of a <see cref="BigDouble"/> in either form (plain double text or "E" form).</summary>
    /// <exception cref="FormatException">The text is not a number; the message names it.</exception>
    public static BigDouble ToBigDouble(string value) => BigDouble.Parse(value);

    public static bool TryToBigDouble(string? value, out BigDouble result)
    {
        if (value == null)
        {
            result = BigDouble.ZERO;
            return false;
        }

        return BigDouble.TryParse(value, out result);
    }

    /// <summary>
    /// Reads a stored number text; a missing or unreadable text gives <paramref name="fallback"/> and a logged
    /// warning naming the text and where it came from, so a damaged save or document never stops the game.
    /// </summary>
    public static BigDouble ToBigDoubleOrDefault(string? value, BigDouble fallback, string source = "")
    {
        if (TryToBigDouble(value, out var result))
        {
            return result;
        }

        var text = value == null ? "nothing" : "\"" + value + "\"";
        Debugger.LogWarning($"Cannot read a number from {text}{(source.Length > 0 ? " in " + source : "")}; using {fallback}.");
        return fallback;
    }

    /// <summary>Reads a short text such as 12K or 3aa (suffix case ignored) back to a double.</summary>
    /// <exception cref="FormatException">The number or the suffix cannot be read; the message names the text.</exception>
    public static double StringToDouble(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var invariant = CultureInfo.InvariantCulture;
        double number;
        if (value.Length < 2 || char.IsAsciiDigit(value[^1]))
        {
            if (!double.TryParse(value, NumberStyles.Float, invariant, out number))
            {
                throw new FormatException($"\"{value}\" is not a number.");
            }

            return number;
        }

        var suffixLength = char.IsAsciiDigit(value[^2]) ? 1 : 2;
        var suffix = value.AsSpan(value.Length - suffixLength);
        if (!char.IsAsciiLetter(suffix[0])
            || !Enum.TryParse<PostFixShortcut>(suffix, ignoreCase: true, out var shortcut)
            || !Enum.IsDefined(shortcut)
            || !double.TryParse(value.AsSpan(0, value.Length - suffixLength), NumberStyles.Float, invariant, out number))
        {
            throw new FormatException($"\"{value}\" is not a number with a known suffix.");
        }

        return number * MathF.Pow(10f, 3 * (int)shortcut);
    }

    /// <summary>The value as a short number and a <see cref="PostFixShortcut"/> name, from its six-digit text.</summary>
    public static ShortDouble DoubleToShortDouble(double value)
    {
        var invariant = CultureInfo.InvariantCulture;
        var text = value.ToString("g6", invariant);
        var mark = text.IndexOf('e');
        if (mark >= 0)
        {
            if (text[mark + 1] == '-')
            {
                // A negative exponent is a small value, not a large one: it takes no suffix.
                return new ShortDouble((float)value, "");
            }

            var power = int.Parse(text.AsSpan(mark + 2), NumberStyles.None, invariant);
            var prefix = float.Parse(text.AsSpan(0, mark), NumberStyles.Float, invariant) * MathF.Pow(10f, power % 3);
            return new ShortDouble(prefix, ((PostFixShortcut)(power / 3)).ToString());
        }

        var point = text.IndexOf('.');
        var integerPart = point >= 0 ? point : text.Length;
        if (integerPart > 3)
        {
            return new ShortDouble((float)(value / 1000), nameof(PostFixShortcut.K));
        }

        return new ShortDouble((float)value, "");
    }

    /// <summary>The member of <typeparamref name="T"/> named by <paramref name="value"/>.</summary>
    /// <exception cref="ArgumentException">The text names no member.</exception>
    public static T ToEnum<T>(string value, bool ignoreCase = true) where T : struct, Enum =>
        Enum.Parse<T>(value, ignoreCase);

    /// <summary>Countdown text such as "1D 5M " or "1H 2M 5SEC"; zero parts are left out, a span of 0 or less is empty.</summary>
    public static string TimeSpanToString(TimeSpan time)
    {
        Span<char> buffer = stackalloc char[TimeSpanMaxLength];
        var length = WriteTimeSpan(time, buffer);
        return length == 0 ? "" : new string(buffer[..length]);
    }

    /// <summary>Room enough for any text of <see cref="WriteTimeSpan"/>.</summary>
    public const int TimeSpanMaxLength = 40;

    /// <summary>Writes the text of <see cref="TimeSpanToString"/> and returns its length, for a label's own buffer.</summary>
    public static int WriteTimeSpan(TimeSpan time, Span<char> buffer)
    {
        var length = 0;
        if (time.Days > 0)
        {
            length += Append(buffer[length..], time.Days, "D ");
        }

        if (time.Hours > 0)
        {
            length += Append(buffer[length..], time.Hours, "H ");
        }

        if (time.Minutes > 0)
        {
            length += Append(buffer[length..], time.Minutes, "M ");
        }

        if (time.Seconds > 0)
        {
            length += Append(buffer[length..], time.Seconds, "SEC");
        }

        return length;
    }

    /// <summary>Writes <paramref name="value"/> and <paramref name="unit"/> and returns the length.</summary>
    public static int WriteCount(Span<char> destination, long value, string unit) => Append(destination, value, unit);

    /// <summary>The largest non-zero unit of the span: whole hours (days counted in), else minutes, else seconds.</summary>
    public static string ShortTime(TimeSpan time)
    {
        Span<char> buffer = stackalloc char[24];
        var hours = time.Ticks / TimeSpan.TicksPerHour;
        int length;
        if (hours > 0)
        {
            length = Append(buffer, hours, "H");
        }
        else if (time.Minutes > 0)
        {
            length = Append(buffer, time.Minutes, "M");
        }
        else if (time.Seconds > 0)
        {
            length = Append(buffer, time.Seconds, "S");
        }
        else
        {
            return "";
        }

        return new string(buffer[..length]);
    }

    /// <summary>A floor number with its English ordinal suffix: 1st, 2nd, 3rd, 4th, 11th, 12th, 13th, 21st.</summary>
    public static string ConvertNumberToOrdinalIndicator(int number)
    {
        var lastTwo = Math.Abs(number % 100);
        var suffix = (lastTwo is >= 11 and <= 13 ? 0 : lastTwo % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return number.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    private static int Append(Span<char> destination, long value, string unit)
    {
        value.TryFormat(destination, out var written, default, CultureInfo.InvariantCulture);
        unit.CopyTo(destination[written..]);
        return written + unit.Length;
    }
}

/// <summary>
/// A count-down as <see cref="ZombieMath.TimeSpanToString"/> writes it, for a format argument that builds no string of
/// its own (<see cref="Localization.Write"/>).
/// </summary>
public readonly struct CountdownText(TimeSpan time) : ISpanFormattable
{
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
    {
        Span<char> text = stackalloc char[ZombieMath.TimeSpanMaxLength];
        var length = ZombieMath.WriteTimeSpan(time, text);
        charsWritten = text[..length].TryCopyTo(destination) ? length : 0;
        return charsWritten == length;
    }

    public string ToString(string? format, IFormatProvider? formatProvider) => ZombieMath.TimeSpanToString(time);

    public override string ToString() => ZombieMath.TimeSpanToString(time);
}
