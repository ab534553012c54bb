using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// A league badge known by its art name ("icon_rank_" and the league, 1 to 10): that league's badge picture; a name
/// without a picture shows as a grey medal with a question mark.
/// </summary>
public sealed class LeagueBadge : Component
{
    public const string Prefix = "icon_rank_";

    private string _name = "";

    public SpriteRenderer renderer = null!;
    public Label number = null!;

    public string Name
    {
        get => _name;
        set
        {
            if (ReferenceEquals(value, _name))
            {
                return;
            }

            _name = value;

            var drawn = SpriteRegistry.Has(value);
            renderer.SpriteName = drawn ? value : UiSprites.Glow;
            renderer.Color = drawn ? Color.White : Color.FromHex("#5b6270");
            number.Text = drawn ? "" : "?";
        }
    }
}
