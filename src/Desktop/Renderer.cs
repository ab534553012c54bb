/*
 * Turns a list of draw commands into Raylib calls, in list order within a pass, so later commands
 * cover earlier ones. Draw walks the passes, and DrawRange sends each command through
 * DrawCommandNow, which draws sprites, rectangles and bars between BeginQuad and EndQuad so that
 * the drawing code sees an unrotated rectangle. A sprite or bar part whose texture is missing
 * falls back to a coloured shape. The scissor flag carries over between commands, and the
 * placeholder cache between frames.
 */
using System.Numerics;
using Raylib_cs;
using Shelter.Engine;
using EColor = Shelter.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Shelter.Desktop;

/// <summary>Draws a frame's <see cref="DrawList"/> with Raylib into the current render target.</summary>
public sealed class Renderer : IDisposable
{
    private const float PlaceholderRadius = 10f;
    private const float MinPlaceholderLabel = 7f;

    private readonly TextureCache _textures;
    private readonly FontSet _fonts;
    /// <summary>
    /// Keyed by sprite name, which alone decides colour and label, so an entry never goes stale;
    /// the tint is applied at draw time.
    /// </summary>
    private readonly Dictionary<string, Placeholder> _placeholders = new(StringComparer.Ordinal);
    /// <summary>
    /// True while a BeginScissorMode is waiting for its EndScissorMode; SetScissor alone changes
    /// it.
    /// </summary>
    private bool _scissor;

    public Renderer(TextureCache textures, FontSet fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public void Draw(DrawList list)
    {
        Raylib.ClearBackground(RColor.Black);
        var commands = list.Commands;
        var passes = list.Passes;
        // Without passes the whole list is drawn as one range; with them, only the ranges they
        // name are drawn.
        if (passes.Count == 0)
        {
            DrawRange(commands, 0, commands.Length);
            return;
        }

        for (var p = 0; p < passes.Count; p++)
        {
            var pass = passes[p];
            if (pass.Background is { } bg)
            {
                // A clear is immediate while drawing is batched: flush the passes below first, or they land on top.
                Rlgl.DrawRenderBatchActive();
                Raylib.ClearBackground(ToRaylib(bg));
            }

            DrawRange(commands, pass.Start, pass.Count);
        }
    }

    public void Dispose()
    {
        _placeholders.Clear();
    }

    private void DrawRange(ReadOnlySpan<DrawCommand> commands, int start, int count)
    {
        var end = Math.Min(commands.Length, start + count);
        for (var i = start; i < end; i++)
        {
            DrawCommandNow(in commands[i]);
        }

        // A clip left open would also limit the next pass, including its background clear.
        SetScissor(false, default);
    }

    private void DrawCommandNow(in DrawCommand cmd)
    {
        switch (cmd.Kind)
        {
            case DrawKind.PushClip:
                SetScissor(true, cmd.Clip);
                return;
            case DrawKind.PopClip:
                // The command itself carries the clip to go back to, so no stack is kept here;
                // Clipped is false when none remains.
                SetScissor(cmd.Clipped, cmd.Clip);
                return;
            case DrawKind.Sprite:
            case DrawKind.SlicedSprite:
                if (cmd.Color.A > 0 && !string.IsNullOrEmpty(cmd.SpriteName) && BeginQuad(in cmd, out var sq, out var sp))
                {
                    DrawSprite(in cmd, sq);
                    EndQuad(sp);
                }

                return;
            case DrawKind.Rect:
                if (cmd.Color.A > 0 && BeginQuad(in cmd, out var rq, out var rp))
                {
                    DrawRect(in cmd, rq);
                    EndQuad(rp);
                }

                return;
            // No alpha test here, since track and fill have separate colours and each is tested on
            // its own.
            case DrawKind.ProgressBar:
                if (BeginQuad(in cmd, out var bq, out var bp))
                {
                    DrawBar(in cmd, bq);
                    EndQuad(bp);
                }
                return;
            case DrawKind.Text:
                DrawText(in cmd);
                return;
        }
    }

    /// <summary>The quad in its own frame: axis-aligned at its screen place, or (after a pushed matrix) rotated about its pivot.</summary>
    private static bool BeginQuad(in DrawCommand cmd, out Rectangle quad, out bool pushed)
    {
        pushed = false;
        if (cmd.Size.X <= 0 || cmd.Size.Y <= 0)
        {
            quad = default;
            return false;
        }

        // Position is where the pivot lands and Origin is the pivot's offset from the top left:
        // position (100, 50) and origin (20, 10) put the corner at (80, 40).
        if (MathF.Abs(cmd.Rotation) < 0.001f)
        {
            var tl = cmd.Position - cmd.Origin;
            quad = new Rectangle(tl.X, tl.Y, cmd.Size.X, cmd.Size.Y);
            return true;
        }

        // Translate comes before rotate so that the turn happens about the pivot, which becomes
        // (0, 0) in the quad's frame.
        Rlgl.PushMatrix();
        Rlgl.Translatef(cmd.Position.X, cmd.Position.Y, 0f);
        Rlgl.Rotatef(cmd.Rotation, 0f, 0f, 1f);
        quad = new Rectangle(-cmd.Origin.X, -cmd.Origin.Y, cmd.Size.X, cmd.Size.Y);
        pushed = true;
        return true;
    }

    /// <summary>
    /// Needs the flag from the matching BeginQuad; a missed pop would leave later commands rotated.
    /// </summary>
    private static void EndQuad(bool pushed)
    {
        if (pushed)
        {
            Rlgl.PopMatrix();
        }
    }

    private void DrawSprite(in DrawCommand cmd, Rectangle quad)
    {
        var name = cmd.SpriteName!;
        var tint = ToRaylib(cmd.Color);
        if (!_textures.TryGet(name, out var tex))
        {
            DrawPlaceholder(name, quad, cmd.Color);
            return;
        }

        if (cmd.Kind == DrawKind.SlicedSprite && HasBorder(cmd.Border))
        {
            var b = cmd.Border;
            var info = new NPatchInfo
            {
                Source = new Rectangle(0, 0, tex.Width, tex.Height),
                Left = ClampBorder(b.Left, b.Right, tex.Width),
                Right = ClampBorder(b.Right, b.Left, tex.Width),
                Top = ClampBorder(b.Top, b.Bottom, tex.Height),
                Bottom = ClampBorder(b.Bottom, b.Top, tex.Height),
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex, info, quad, Vector2.Zero, 0f, tint);
            return;
        }

        // A negative source width or height makes Raylib mirror the image on that axis; the
        // destination stays positive.
        var src = new Rectangle(0, 0, cmd.FlipX ? -tex.Width : tex.Width, cmd.FlipY ? -tex.Height : tex.Height);
        Raylib.DrawTexturePro(tex, src, quad, Vector2.Zero, 0f, tint);
    }

    private void DrawRect(in DrawCommand cmd, Rectangle quad)
    {
        var color = ToRaylib(cmd.Color);
        if (cmd.Filled)
        {
            FillRect(quad, cmd.CornerRadius, color);
            return;
        }

        var thick = MathF.Max(1f, cmd.OutlineWidth);
        if (cmd.CornerRadius > 0)
        {
            // Raylib strokes rounded outlines outside the rectangle; keep them inside like square ones.
            var inner = Inset(quad, thick);
            Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, cmd.CornerRadius - thick), 0, thick, color);
        }
        else
        {
            Raylib.DrawRectangleLinesEx(quad, thick, color);
        }
    }

    private void DrawBar(in DrawCommand cmd, Rectangle quad)
    {
        if (!DrawBarPart(cmd.SpriteName, quad, 1f, cmd.Color))
        {
            FillRect(quad, cmd.CornerRadius, ToRaylib(cmd.Color));
        }

        if (cmd.Value <= 0f)
        {
            return;
        }

        // A value of 0.25 on a bar 200 wide fills 50 from the left edge.
        var fill = quad with { Width = quad.Width * cmd.Value };
        if (!DrawBarPart(cmd.FillSpriteName, fill, cmd.Value, cmd.FillColor))
        {
            FillRect(fill, MathF.Min(cmd.CornerRadius, fill.Width / 2f), ToRaylib(cmd.FillColor));
        }
    }

    /// <summary>
    /// Returns false only when there is no texture to use, which tells DrawBar to paint a plain
    /// shape. A fully transparent colour draws nothing yet returns true, so no shape replaces it.
    /// </summary>
    private bool DrawBarPart(string? sprite, Rectangle dest, float fraction, EColor color)
    {
        if (string.IsNullOrEmpty(sprite) || !_textures.TryGet(sprite, out var tex))
        {
            return false;
        }

        if (color.A > 0)
        {
            // The fill shows the left part of its image, as a filled bar does, rather than squeezing it.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width * fraction, tex.Height), dest, Vector2.Zero, 0f, ToRaylib(color));
        }

        return true;
    }

    private void DrawText(in DrawCommand cmd)
    {
        var text = cmd.TextSpan;
        if (text.IsEmpty || cmd.Color.A <= 0)
        {
            return;
        }

        var color = ToRaylib(cmd.Color);
        var size = cmd.FontSize;
        // Shrinks text that is too wide, never enlarges it: 300 measured against a MaxWidth of 200
        // takes size 24 to 16. A MaxWidth of zero or less turns this off.
        if (cmd.MaxWidth > 0f)
        {
            var width = _fonts.Measure(text, size, cmd.WrapWidth).X;
            if (width > cmd.MaxWidth)
            {
                size *= cmd.MaxWidth / width;
            }
        }

        if (MathF.Abs(cmd.Rotation) < 0.001f)
        {
            _fonts.Draw(text, cmd.Position, size, cmd.Alignment, cmd.WrapWidth, color);
            return;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(cmd.Position.X, cmd.Position.Y, 0f);
        Rlgl.Rotatef(cmd.Rotation, 0f, 0f, 1f);
        _fonts.Draw(text, Vector2.Zero, size, cmd.Alignment, cmd.WrapWidth, color);
        Rlgl.PopMatrix();
    }

    private void DrawPlaceholder(string name, Rectangle quad, EColor tint)
    {
        if (!_placeholders.TryGetValue(name, out var ph))
        {
            var (r, g, b) = Placeholders.ColorFor(name);
            ph = new Placeholder(new EColor(r / 255f, g / 255f, b / 255f), Placeholders.LabelFor(name));
            _placeholders[name] = ph;
        }

        var fill = ToRaylib(ph.Color * tint);
        var edge = ToRaylib(new EColor(ph.Color.R * 0.55f, ph.Color.G * 0.55f, ph.Color.B * 0.55f) * tint);
        // A quarter of the short side caps the corners, so a 16 by 40 quad gets radius 4, not 10.
        var radius = MathF.Min(PlaceholderRadius, MathF.Min(quad.Width, quad.Height) / 4f);
        FillRect(quad, radius, fill);
        if (quad.Width >= 6 && quad.Height >= 6)
        {
            var inner = Inset(quad, 2f);
            // For small quads radius - 2 goes below zero, which Roundness turns into square
            // corners.
            Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, radius - 2f), 0, 2f, edge);
        }

        // Label size follows the height up to 24, then shrinks to fit 90% of the width: an 80 by
        // 30 quad starts at 12, and a label measuring 90 there drops to 9.6. Below
        // MinPlaceholderLabel it is left out, as in any quad under 17.5 high.
        var size = MathF.Min(quad.Height * 0.4f, 24f);
        var measured = _fonts.Measure(ph.Label, size, 0f);
        if (measured.X > quad.Width * 0.9f && measured.X > 0)
        {
            size *= quad.Width * 0.9f / measured.X;
        }

        if (size >= MinPlaceholderLabel)
        {
            var center = new Vector2(quad.X + quad.Width / 2f, quad.Y + quad.Height / 2f);
            _fonts.Draw(ph.Label, center, size, TextAlignment.Center, 0f, ToRaylib(new EColor(0.08f, 0.08f, 0.1f, 0.9f) * tint));
        }
    }

    private static void FillRect(Rectangle rect, float radius, RColor color)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        if (radius > 0.5f)
        {
            Raylib.DrawRectangleRounded(rect, Roundness(rect, radius), 0, color);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, color);
        }
    }

    private void SetScissor(bool on, Rect clip)
    {
        // Raylib's scissor does not nest, so the current one is ended before another begins.
        if (_scissor)
        {
            Raylib.EndScissorMode();
            _scissor = false;
        }

        if (!on)
        {
            return;
        }

        // Rounds outward so that no partly covered pixel is cut: X 10.4 to XMax 20.2 becomes 10 to
        // 21, a width of 11.
        var x0 = (int)MathF.Floor(clip.X);
        var y0 = (int)MathF.Floor(clip.Y);
        var x1 = (int)MathF.Ceiling(clip.XMax);
        var y1 = (int)MathF.Ceiling(clip.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissor = true;
    }

    private static bool HasBorder(Thickness b) => b.Left > 0 || b.Right > 0 || b.Top > 0 || b.Bottom > 0;

    // Opposite borders may not overlap within the image.
    private static int ClampBorder(float value, float opposite, int extent)
    {
        // Scales both sides by the same factor when they overlap: 60 and 60 on an extent of 100
        // each become 50, while 30 and 10 stay as they are. Negative borders count as zero.
        var v = Math.Max(0f, value);
        var total = v + Math.Max(0f, opposite);
        if (total > extent && total > 0)
        {
            v = v * extent / total;
        }

        return (int)MathF.Round(v);
    }

    /// <summary>
    /// Converts a radius to Raylib's 0 to 1 roundness, where 1 means half the short side: radius 10
    /// on 100 by 40 gives 0.5, and radius 30 is held at 1.
    /// </summary>
    private static float Roundness(Rectangle rect, float radius)
    {
        var shortSide = MathF.Min(rect.Width, rect.Height);
        return shortSide <= 0 ? 0f : Math.Clamp(radius * 2f / shortSide, 0f, 1f);
    }

    private static Rectangle Inset(Rectangle r, float d) =>
        new(r.X + d, r.Y + d, MathF.Max(0f, r.Width - 2 * d), MathF.Max(0f, r.Height - 2 * d));

    public static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private sealed record Placeholder(EColor Color, string Label);
}
