using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// A league badge known by its art name ("icon_rank_" and the league, 1 to 10), drawn as a tinted medal with the
/// league's number on it.
/// </summary>
public sealed class LeagueBadge : Component
{
    public const string Prefix = "icon_rank_";

    private static readonly Color[] Tints =
    {
        Color.FromHex("#9c6b3c"), Color.FromHex("#b0b7c3"), Color.FromHex("#e0b341"), Color.FromHex("#4fb3a9"),
        Color.FromHex("#5a8de0"), Color.FromHex("#9b6ad6"), Color.FromHex("#d65a8e"), Color.FromHex("#e0703a"),
        Color.FromHex("#d63a3a"), Color.FromHex("#f5e27a"),
    };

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

            var league = value.StartsWith(Prefix, StringComparison.Ordinal) && int.TryParse(value.AsSpan(Prefix.Length), out var n) ? n : 0;
            renderer.Color = league is >= 1 and <= 10 ? Tints[league - 1] : Color.FromHex("#5b6270");
            number.Text = league > 0 ? RankText.Of(league) : "?";
        }
    }
}
