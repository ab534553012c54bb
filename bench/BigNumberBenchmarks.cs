/*
 * Times BigDouble arithmetic, comparison, parsing and printing over operands built once in Setup,
 * outside the measured time. The arithmetic benchmarks walk whole operand arrays and report the
 * time per pair, while the text benchmarks handle one value per call and step through the arrays
 * with a shared cursor. Near operands have close exponents, so both sides matter to a result; wide
 * operands mostly do not.
 */
using BenchmarkDotNet.Attributes;
using Kelvane.Big;
using Kelvane.Zombie;

namespace Shelter.Bench;

/// <summary>
/// Arithmetic, comparison and printing of big numbers at amounts a running shelter holds. Each arithmetic
/// benchmark runs over <see cref="Count"/> operand pairs, so the figures are per operation.
/// </summary>
[MemoryDiagnoser]
public class BigNumberBenchmarks
{
    /// <summary>
    /// Must stay a power of two: the text benchmarks wrap their cursor with &amp; (Count - 1), so
    /// index 1023 is followed by 0 and a cursor of 1030 gives 6.
    /// </summary>
    private const int Count = 1024;

    private readonly BigDouble[] left = new BigDouble[Count];
    private readonly BigDouble[] right = new BigDouble[Count];
    private readonly BigDouble[] wideLeft = new BigDouble[Count];
    private readonly BigDouble[] wideRight = new BigDouble[Count];
    /// <summary>
    /// Results are stored here so that the measured arithmetic has a visible effect and cannot be
    /// dropped as dead code.
    /// </summary>
    private readonly BigDouble[] results = new BigDouble[Count];
    private readonly string[] storedTexts = new string[Count];
    private readonly string[] wideStoredTexts = new string[Count];
    /// <summary>
    /// Only incremented, never reset. If it overflows to a negative value the mask still gives an
    /// index from 0 to 1023; int.MinValue, for example, gives 0.
    /// </summary>
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same operands in each process. Adding or moving a draw
        // changes the values drawn after it, so figures from before and after no longer compare.
        var random = new Random(42);
        for (var i = 0; i < Count; i++)
        {
            // Left exponents run from 10 to 49 and right ones lie 0 to 2 lower: a left exponent of
            // 10 with a draw of 2 pairs 10 with 8.
            var exponent = 10 + random.Next(40);
            left[i] = new BigDouble(1 + 9 * random.NextDouble(), exponent);
            right[i] = new BigDouble(1 + 9 * random.NextDouble(), exponent - random.Next(3));
            storedTexts[i] = left[i].ToString();
        }

        // Exponents uniform in -1000..1000: most pairs lie too far apart for the smaller one to count.
        for (var i = 0; i < Count; i++)
        {
            wideLeft[i] = new BigDouble(1 + 9 * random.NextDouble(), random.Next(-1000, 1001));
            wideRight[i] = new BigDouble(1 + 9 * random.NextDouble(), random.Next(-1000, 1001));
            wideStoredTexts[i] = wideLeft[i].ToString();
        }
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void Add()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = left[i] + right[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void Subtract()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = left[i] - right[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void AddWideRange()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = wideLeft[i] + wideRight[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void SubtractWideRange()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = wideLeft[i] - wideRight[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void Multiply()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = left[i] * right[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void Divide()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = left[i] / right[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public int Compare()
    {
        // Counted and returned so the comparisons are not optimised away. About a third of the
        // pairs share an exponent, and there the mantissas decide.
        var greater = 0;
        for (var i = 0; i < Count; i++)
        {
            if (left[i] > right[i])
            {
                greater++;
            }
        }

        return greater;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void RoundSmall()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = right[i].RoundSmall(200);
        }
    }

    [Benchmark]
    public string StoredText() => left[next++ & (Count - 1)].ToString();

    [Benchmark]
    public BigDouble ParseStoredText() => BigDouble.Parse(storedTexts[next++ & (Count - 1)]);

    [Benchmark]
    public string StoredTextWideRange() => wideLeft[next++ & (Count - 1)].ToString();

    [Benchmark]
    public BigDouble ParseStoredTextWideRange() => BigDouble.Parse(wideStoredTexts[next++ & (Count - 1)]);

    [Benchmark]
    public string PrintWithSuffix() => BigString.ToString(left[next++ & (Count - 1)], 2);

    [Benchmark]
    public string PrintForHud() => ZombieMath.ConvertToWackyString(left[next++ & (Count - 1)]);
}
