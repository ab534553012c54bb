using Shelter.Server.Progress;

namespace Shelter.Server.Tests;

public sealed class BigAmountTests
{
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
        Assert.Equal(-expected, Math.Sign(b.CompareTo(a)));
    }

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
}
