using System.Numerics;

namespace Shelter.Desktop;

/// <summary>Where the game's fixed-size view sits inside a window of any size: scaled to fit, centred, black bars around.</summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale, float GameWidth, float GameHeight)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float gameWidth, float gameHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(0, 0, 1, gameWidth, gameHeight);
        }

        var scale = MathF.Min(windowWidth / gameWidth, windowHeight / gameHeight);
        // Whole-pixel offsets keep the scaled picture from blurring across pixel edges.
        var ox = MathF.Floor((windowWidth - gameWidth * scale) / 2f);
        var oy = MathF.Floor((windowHeight - gameHeight * scale) / 2f);
        return new Letterbox(ox, oy, scale, gameWidth, gameHeight);
    }

    public float Width => GameWidth * Scale;

    public float Height => GameHeight * Scale;

    /// <summary>A window point in game screen coordinates; points on the bars land outside 0..size.</summary>
    public Vector2 WindowToGame(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 GameToWindow(Vector2 game) => new(game.X * Scale + OffsetX, game.Y * Scale + OffsetY);

    public bool ContainsGamePoint(Vector2 game) => game.X >= 0 && game.Y >= 0 && game.X < GameWidth && game.Y < GameHeight;
}
