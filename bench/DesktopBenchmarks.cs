/*
 * Measures breaking a fixed set of label texts into lines, with glyph widths from a switch instead
 * of a real font. Setup builds the strings once, so the benchmark's time and allocations come from
 * the layout calls, which share one line list.
 */
using BenchmarkDotNet.Attributes;
using Shelter.Desktop;
using Shelter.Engine;

namespace Shelter.Bench;

/// <summary>
/// The text layout the desktop renderer runs every frame for every label: 60 labels of a busy screen
/// (52 one-line captions and numbers, 8 paragraphs wrapped at 440 px), with proportional glyph advances.
/// </summary>
[MemoryDiagnoser]
public class DesktopBenchmarks
{
    private readonly List<TextLine> _lines = new();
    /// <summary>
    /// Arm order matters: 'M' and 'W' must be matched before the capital range, or they would get
    /// 14 instead of 17. "Level 1" adds up to 14 + 11 + 11 + 11 + 5 + 6 + 11 = 69.
    /// </summary>
    private readonly Func<int, float> _advance = cp => cp switch
    {
        ' ' => 6f,
        'i' or 'l' or '.' or ',' or '\'' => 5f,
        'm' or 'w' or 'M' or 'W' => 17f,
        >= 'A' and <= 'Z' => 14f,
        _ => 11f,
    };

    private string[] _captions = null!;
    private string[] _paragraphs = null!;

    [GlobalSetup]
    public void Setup()
    {
        _captions = Enumerable.Range(0, 52)
            .Select(i => (i % 4) switch
            {
                0 => $"{i * 137.5:0.0}K",
                1 => $"Level {i}",
                2 => $"Upgrade the kitchen {i}",
                _ => $"x{i}",
            })
            .ToArray();
        _paragraphs = Enumerable.Range(0, 8)
            .Select(i => $"Survivors in room {i} work faster after the upgrade. Collect the gas before the tank is full, " +
                         "then spend it on new rooms or save it for the next battle at the gate.")
            .ToArray();
    }

    [Benchmark]
    public int LayOutScreenOfLabels()
    {
        var lines = 0;
        foreach (var text in _captions)
        {
            TextLayout.Break(text, 0f, _advance, _lines);
            // Read straight after each call, because the next call is handed the same list.
            lines += _lines.Count;
        }

        foreach (var text in _paragraphs)
        {
            TextLayout.Break(text, 440f, _advance, _lines);
            lines += _lines.Count;
        }

        return lines;
    }
}
