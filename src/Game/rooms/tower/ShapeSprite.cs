using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>A sprite drawn as a coloured shape: its name picks the colour from the looks it knows.</summary>
public sealed class ShapeSprite : Component
{
    private readonly Dictionary<string, Color> looks = new(StringComparer.Ordinal);
    private string spriteName = "";

    public string SpriteName
    {
        get => spriteName;
        set
        {
            spriteName = value;
            if (looks.TryGetValue(value, out var color) && Node.GetComponent<IColored>() is { } shape)
            {
                shape.Color = color.WithAlpha(shape.Color.A);
            }
        }
    }

    public ShapeSprite Look(string name, Color color)
    {
        looks[name] = color;
        return this;
    }
}
