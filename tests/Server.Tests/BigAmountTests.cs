/*
 * Compares the server's reading of amounts, BigAmount, with the game's own number type, BigDouble.
 * Fixed cases pin the ordering and the refusals. A larger set of spellings, partly random, is then
 * read by both types, which must agree wherever the server accepts a finite value.
 */
using Kelvane.Big;
using Shelter.Server.Progress;

namespace Shelter.Server.Tests;

public sealed class BigAmountTests
{
    /// <summary>
    /// Pairs may differ in spelling alone, as 1500 and 1.5E+3 do, or lie where a double would
    /// overflow or lose them.
    /// </summary>
    [Theory]
    [InlineData("1.5E+400", "1E+400", 1)]
    [InlineData("1E+400", "9.99E+399", 1)]
    [InlineData("1500", "1.5E+3", 0)]
    [InlineData("0", "0.0", 0)]
    [InlineData("2.25E-40", "1", -1)]
    [InlineData("5E-324", "0", 1)]
    [InlineData("1E+308", "1E+309", -1)]
    [InlineData("-1E+500", "-1E+400", -1)]
    [InlineData("-1", "0", -1)]
    [InlineData("1E+9223372036854775806", "9.9E+9223372036854775806", -1)]
    [InlineData("Infinity", "9E+999999", 1)]
    [InlineData("-Infinity", "-9E+999999", -1)]
    public void Compares_far_beyond_double_range(string left, string right, int expected)
    {
        Assert.True(BigAmount.TryParse(left, out var a));
        Assert.True(BigAmount.TryParse(right, out var b));

        Assert.Equal(expected, Math.Sign(a.CompareTo(b)));
        // The swapped comparison must give the opposite sign, and 0 stays 0.
        Assert.Equal(-expected, Math.Sign(b.CompareTo(a)));
    }

    /// <summary>
    /// The last exponent is the largest 64-bit integer and is refused, while one less is accepted
    /// in the comparisons above.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1.5E+")]
    [InlineData("E+5")]
    [InlineData("NaN")]
    [InlineData("1,5")]
    [InlineData("1.5E+99999999999999999999")]
    [InlineData("9E+9223372036854775807")]
    public void Rejects_texts_that_are_no_number(string text)
    {
        Assert.False(BigAmount.TryParse(text, out _));
    }

    // Texts a client could send for an amount, the game's own spellings among them.
    public static TheoryData<string> AmountTexts()
    {
        var data = new TheoryData<string>
        {
            "1.5e+400", "1.5e+10", "1.5E+400", "1e300E+5", "1e400E-390", "1" + new string('0', 400), "0." + new string('0', 400) + "7",
            "9.99999999999999999999", "9.99999999999999999999E+5", " 12.5 ", " 1.5 E+ 5 ", "+3", "-0", ".5", "5.", "1.2.3", "1e5E", "Infinity",
            "-Infinity", "infinity", "NaN", "5E-324", "4.9e-324", "1.7976931348623157e308", "2.5E-9223372036854775800", "0x10", "1_000",
            "\u00a01.5", "1.5\u2009", "٣", "1E+9223372036854775806", "1E9223372036854775807", "10E9223372036854775806",
        };
        // The fixed seed gives the same texts on each run.
        var random = new Random(44);
        for (var i = 0; i < 200; i++)
        {
            // Every third exponent is divided by 10,000, which brings it to between -110 and 109,
            // inside a double's range; the others reach about a million either way.
            var value = BigDouble.create((random.NextDouble() * 9) + 1, random.NextInt64(-1_100_000, 1_100_000) / (i % 3 == 0 ? 10_000 : 1));
            data.Add(value.ToString());
            data.Add(value.ToString().ToLowerInvariant());
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AmountTexts))]
    public void Reads_every_amount_as_the_game_does_or_refuses_it(string text)
    {
        var gameReads = BigDouble.TryParse(text, out var game);
        var serverReads = BigAmount.TryParse(text, out var server);

        // A finite reading must match the game's, part by part; a refusal and an infinite reading
        // are judged separately below.
        if (serverReads && !server.IsInfinite)
        {
            Assert.True(gameReads, text);
            // Zero has no meaningful exponent, so the game's is taken as 0 before comparing.
            Assert.Equal((game.numerator, game.numerator == 0 ? 0 : game.exponent), server.Parts);
        }
        else if (!serverReads)
        {
            // Not a number is refused by the game too; beyond that exponent it wraps around, and nothing such is written.
            Assert.True(!gameReads || double.IsNaN(game.numerator) || game.exponent == long.MaxValue, text);
        }
        else
        {
            // An infinite reading is refused in every document: the game misreads the text as a small number.
            Assert.False(BigAmount.TryParse(text, out var infinite) && infinite.IsSane(long.MaxValue - 1), text);
        }
    }
}
