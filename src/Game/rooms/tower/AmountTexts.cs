using System.Globalization;

namespace Kelvane.Zombie;

/// <summary>
/// The texts of amounts as the tower shows them (<see cref="ZombieMath.ConvertToWackyString(BigDouble, int)"/>),
/// shared: a text shown once is handed out again without being built anew. A shown amount has three significant
/// digits and a suffix, so the texts are few and producing rooms stop allocating once they have been seen.
/// </summary>
public static class AmountTexts
{
    public const int Precision = 2;
    public const int MaxShared = 20000;

    [ThreadStatic]
    private static HashSet<string>? shared;

    static AmountTexts() => GameStatics.Register(() => shared = null);

    /// <summary>Room enough for any text <see cref="Write"/> can give.</summary>
    public const int MaxLength = 96;

    public static string Of(BigDouble amount)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        var length = Write(amount, buffer);
        if (length < 0)
        {
            return BigString.ToString(Shown(amount), Precision);
        }

        var texts = shared ??= new HashSet<string>(StringComparer.Ordinal);
        var lookup = texts.GetAlternateLookup<ReadOnlySpan<char>>();
        var chars = buffer[..length];
        if (lookup.TryGetValue(chars, out var text))
        {
            return text;
        }

        text = new string(chars);
        if (texts.Count < MaxShared)
        {
            texts.Add(text);
        }

        return text;
    }

    /// <summary>
    /// Writes the text <see cref="Of"/> gives into <paramref name="destination"/> and returns its length, or -1 when
    /// it does not fit: for a label that shows a changing amount from its own buffer.
    /// </summary>
    public static int Write(BigDouble amount, Span<char> destination) =>
        BigString.Write(Shown(amount), Precision, destination, CultureInfo.CurrentCulture);

    // Rounded half down at the third digit, as the counters show it.
    private static BigDouble Shown(BigDouble amount)
    {
        var e = amount.exponent;
        if (e >= 3)
        {
            var lowered = amount - BigDouble.create(5, e - 3);
            if (lowered.exponent == e)
            {
                return lowered;
            }
        }

        return amount;
    }
}
