/*
 * Gives the number tests an exact comparison of both BigDouble fields and a temporary switch of
 * culture. CultureScope belongs in a using statement: its constructor saves the cultures and
 * Dispose puts them back, even when an assertion throws.
 */
using System.Globalization;
using Kelvane.Big;

namespace Shelter.Game.Tests.Numbers;

internal static class NumberAssert
{
    /// <summary>
    /// The exponent expected on a normalised zero, the lowest a long can hold.
    /// </summary>
    public const long Z = long.MinValue;

    /// <summary>Both fields bit for bit (NaN equals NaN, 0.0 differs from -0.0).</summary>
    public static void Fields(double numerator, long exponent, BigDouble actual)
    {
        Assert.True(
            BitConverter.DoubleToInt64Bits(numerator) == BitConverter.DoubleToInt64Bits(actual.numerator)
            && exponent == actual.exponent,
            $"expected ({numerator:R}, {exponent}) but got ({actual.numerator:R}, {actual.exponent})");
    }
}

/// <summary>Runs a block under another current culture, restoring the previous one.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo culture;
    private readonly CultureInfo uiCulture;

    public CultureScope(string name)
    {
        // Both cultures must be read before the assignment below overwrites them.
        culture = CultureInfo.CurrentCulture;
        uiCulture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
    }
}
