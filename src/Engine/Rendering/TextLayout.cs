using System.Numerics;

namespace Shelter.Engine;

/// <summary>One laid-out line: a range of the text and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks text into lines (at newlines, and at spaces to fit a wrap width) and places the block by alignment.</summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> and returns the widest line's width.</summary>
    /// <param name="text">The text to lay out.</param>
    /// <param name="wrapWidth">The width to wrap at; 0 breaks only at newlines.</param>
    /// <param name="advance">Pixel advance of a code point at the size being laid out.</param>
    /// <param name="lines">Receives the lines.</param>
    public static float Break(ReadOnlySpan<char> text, float wrapWidth, Func<int, float> advance, List<TextLine> lines)
    {
        lines.Clear();
        var widest = 0f;
        var lineStart = 0;
        var lineWidth = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var i = 0;
        while (i <= text.Length)
        {
            if (i == text.Length || text[i] == '\n')
            {
                widest = Emit(text, advance, lines, widest, lineStart, i - lineStart, lineWidth);
                lineStart = i + 1;
                lineWidth = 0f;
                lastSpace = -1;
                i++;
                continue;
            }

            var cp = CodePointAt(text, i, out var units);
            var w = advance(cp);
            if (wrapWidth > 0 && lineWidth + w > wrapWidth && i > lineStart && cp != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    // Break at the last space; the space itself is dropped.
                    widest = Emit(text, advance, lines, widest, lineStart, lastSpace - lineStart, widthAtSpace);
                    lineStart = lastSpace + 1;
                    lineWidth = Measure(text, lineStart, i - lineStart, advance);
                }
                else
                {
                    widest = Emit(text, advance, lines, widest, lineStart, i - lineStart, lineWidth);
                    lineStart = i;
                    lineWidth = 0f;
                }

                lastSpace = -1;
            }

            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }

            lineWidth += w;
            i += units;
        }

        return widest;
    }

    // Adds a line and returns the new widest width.
    private static float Emit(ReadOnlySpan<char> text, Func<int, float> advance, List<TextLine> lines, float widest, int start, int length, float width)
    {
        // Trailing spaces take no room when lines are aligned.
        while (length > 0 && text[start + length - 1] == ' ')
        {
            width -= advance(' ');
            length--;
        }

        lines.Add(new TextLine(start, length, width));
        return MathF.Max(widest, width);
    }

    /// <summary>The block's top-left corner relative to the node's origin (y-down).</summary>
    public static Vector2 BlockOffset(TextAlignment alignment, float width, float height)
    {
        var (h, v) = Split(alignment);
        return new Vector2(-width * h, -height * v);
    }

    /// <summary>A line's left edge within the block.</summary>
    public static float LineOffset(TextAlignment alignment, float blockWidth, float lineWidth) =>
        (blockWidth - lineWidth) * Split(alignment).H;

    public static float Measure(ReadOnlySpan<char> text, int start, int length, Func<int, float> advance)
    {
        var w = 0f;
        var end = start + length;
        for (var i = start; i < end;)
        {
            w += advance(CodePointAt(text, i, out var units));
            i += units;
        }

        return w;
    }

    public static int CodePointAt(ReadOnlySpan<char> text, int i, out int units)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(text[i], text[i + 1]);
        }

        units = 1;
        return text[i];
    }

    private static (float H, float V) Split(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft => (0f, 0f),
        TextAlignment.Top => (0.5f, 0f),
        TextAlignment.TopRight => (1f, 0f),
        TextAlignment.Left => (0f, 0.5f),
        TextAlignment.Center => (0.5f, 0.5f),
        TextAlignment.Right => (1f, 0.5f),
        TextAlignment.BottomLeft => (0f, 1f),
        TextAlignment.Bottom => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
