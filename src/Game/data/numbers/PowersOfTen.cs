namespace Kelvane.Big;

/// <summary>
/// 10^k as <see cref="Math.Pow(double, double)"/> gives it, cached for the exponents a double can hold.
/// Every entry is produced by the very call it replaces, so results are identical, only cheaper.
/// </summary>
internal static class PowersOfTen
{
    internal const int Limit = 343;

    private static readonly double[] Table = Build();

    private static double[] Build()
    {
        var table = new double[2 * Limit + 1];
        for (var k = -Limit; k <= Limit; k++)
        {
            table[k + Limit] = Math.Pow(10.0, k);
        }

        return table;
    }

    internal static double Of(long k)
    {
        var index = (ulong)(k + Limit);
        var table = Table;
        return index < (ulong)table.Length ? table[index] : Math.Pow(10.0, k);
    }
}
