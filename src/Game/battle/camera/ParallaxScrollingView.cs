/*
 * Dresses the battle scene for the season named in the player's data and colours the shapes its
 * pictures are drawn from. Init looks the saved background up in a fixed table and hands the row
 * to Apply, which sets sprite names, hides the sprites the row leaves out and switches on its
 * props. Setting a sprite name is what recolours: BackdropSprite looks up a palette by that name
 * and spreads it over its shapes. With no matching row the scene stays as it was built.
 */
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>The battle background's season dressing: far buildings, bushes, sky tiles, moon and park props by banner.</summary>
public class ParallaxScrollingView : Component
{
    /// <summary>One banner's dressing; a null sprite hides its sprites, <see cref="Unchanged"/> leaves them.</summary>
    public sealed record Dressing(string Banner, string? FarBuilding, string? Bush, string Background, string[] Shown);

    /// <summary>
    /// Kept apart from null because the two mean opposite things in a row: null switches the bushes
    /// off, this value leaves both their name and their active state alone. Apply tests it for
    /// bushes only, so as a far building it would be taken as a picture name.
    /// </summary>
    public const string Unchanged = "=";

    /// <summary>
    /// DressingOf takes the first row whose banner matches, so a second row for the same banner
    /// would never be used. Names in the last column must be "theMoon" or keys of parks to have an
    /// effect.
    /// </summary>
    public static readonly Dressing[] Table =
    {
        new(ZombieGameConstant.HalloweeenBanner, "farBuilding1_2", "bush_2", "background_2", new[] { "thePark", "theMoon" }),
        new(ZombieGameConstant.TurkeyBanner, null, "bush_3", "background_3", new[] { "thePark3" }),
        new(ZombieGameConstant.SantaSlay, "farBuilding1_4", "bush_4", "background_4", new[] { "thePark4" }),
        new(ZombieGameConstant.NewYearBlowout, null, "bush_5", "background_5", new[] { "thePark5", "theStarPark5" }),
        new(ZombieGameConstant.ZombieCarnival, null, "bush_7", "background_7", new[] { "thePark6", "theSunPark6" }),
        new(ZombieGameConstant.LuckOfTheDieRish, null, "bush_3", "background_8", new[] { "thePark7" }),
        new(ZombieGameConstant.AprilFoolSlay, null, "bush_9", "background_9", new[] { "thePark8", "theSunPark8" }),
        new(ZombieGameConstant.MotherDayMonster, null, null, "background_10", new[] { "thePark9", "theSunPark9" }),
        new(ZombieGameConstant.JuneBugHunt, null, null, "background_11", new[] { "thePark10", "theSunPark10" }),
        new(ZombieGameConstant.IndependenceDay, null, "bush_5", "background_12", new[] { "thePark11", "theSunPark11" }),
        new(ZombieGameConstant.BackToDrool, null, "bush_11", "background_13", new[] { "thePark12" }),
        new(ZombieGameConstant.Heatwave, null, Unchanged, "background_14", new[] { "thePark13" }),
    };

    public BackdropSprite theFirstHouse = null!;
    public BackdropSprite theSecondHouse = null!;
    public BackdropSprite theThirdHouse = null!;
    public BackdropSprite theFirstTree = null!;
    public BackdropSprite theSecondTree = null!;
    public BackdropSprite theThirdTree = null!;
    public Node theMoon = null!;
    public BackdropSprite theFirstBG = null!;
    public BackdropSprite theSecondBG = null!;
    public Node parkGroup = null!;

    /// <summary>The park props by name: thePark, thePark2 to thePark13, the sun parks and the star park.</summary>
    public readonly Dictionary<string, Node> parks = new(StringComparer.Ordinal);

    /// <summary>The dressing of <paramref name="background"/>; none for "Default" and unknown names.</summary>
    public static Dressing? DressingOf(string? background)
    {
        foreach (var row in Table)
        {
            if (row.Banner == background)
            {
                return row;
            }
        }

        return null;
    }

    public void Init()
    {
        // Without registered player data the background is null and goes through the same lookup
        // as a name.
        var background = ServiceLocator.IsSet<IPlayerData>() ? ServiceLocator.Get<IPlayerData>().Detail.background : null;
        Apply(DressingOf(background));
    }

    public void Apply(Dressing? row)
    {
        if (row == null)
        {
            return;
        }

        // A row with a building sets only the name and does not activate the node, so a house must
        // already be active to be seen.
        foreach (var house in new[] { theFirstHouse, theSecondHouse, theThirdHouse })
        {
            if (row.FarBuilding == null)
            {
                house.Node.SetActive(false);
            }
            else
            {
                house.SpriteName = row.FarBuilding;
            }
        }

        // This test has to come before the null test inside the loop, otherwise "=" would be
        // assigned as a sprite name. The Heatwave row takes this way out and keeps the bushes
        // already there.
        if (row.Bush != Unchanged)
        {
            foreach (var bush in new[] { theFirstTree, theSecondTree, theThirdTree })
            {
                if (row.Bush == null)
                {
                    bush.Node.SetActive(false);
                }
                else
                {
                    bush.SpriteName = row.Bush;
                }
            }
        }

        theFirstBG.SpriteName = row.Background;
        theSecondBG.SpriteName = row.Background;
        // Switched on for every row, before its props, whichever names the row lists.
        parkGroup.SetActive(true);
        foreach (var name in row.Shown)
        {
            // The moon has its own field and is not looked up in parks. A name found in neither
            // place is skipped without an error, so a misspelt prop simply stays as it was.
            if (name == "theMoon")
            {
                theMoon.SetActive(true);
            }
            else if (parks.TryGetValue(name, out var park))
            {
                park.SetActive(true);
            }
        }
    }
}

/// <summary>A background picture drawn from shapes; its name picks the colours of its shapes.</summary>
public class BackdropSprite : Component
{
    /// <summary>
    /// Order matters: colours are dealt out by index, so for a sky tile the first shape takes the
    /// top colour. A shape added after the name was set keeps its own colour until the name is set
    /// again.
    /// </summary>
    public readonly List<RectShape> shapes = new();
    private string _spriteName = "";

    public string SpriteName
    {
        get => _spriteName;
        set
        {
            // The name is stored even when no palette exists for it, so the getter returns the
            // last name assigned while the shapes keep their earlier colours.
            _spriteName = value;
            var colours = PaletteOf(value);
            // An empty palette must leave here, since the modulo below would divide by zero.
            if (colours.Length == 0)
            {
                return;
            }

            for (var i = 0; i < shapes.Count; i++)
            {
                // Colours repeat when there are more shapes than colours: five shapes with two
                // colours take 0, 1, 0, 1, 0.
                shapes[i].Color = Color.FromHex(colours[i % colours.Length]);
            }
        }
    }

    /// <summary>Colours per picture name: the sky tiles top to bottom, the buildings and bushes in turn.</summary>
    public static string[] PaletteOf(string name)
    {
        // Splits at the last underscore: "farBuilding1_4" gives the kind "farBuilding1" and the
        // number 4, the inner 1 staying part of the kind. A missing or unreadable number counts as
        // 1.
        var cut = name.LastIndexOf('_');
        var kind = cut > 0 ? name[..cut] : name;
        var n = cut > 0 && int.TryParse(name[(cut + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 1;
        // A known kind with an unlisted number, such as "bush_8", falls to that kind's default
        // colours; only an unknown kind yields the empty array.
        return kind switch
        {
            "background" => n switch
            {
                2 => new[] { "#120c24", "#2c1846", "#5a2a5e", "#e07a2c" },
                3 => new[] { "#3b2a4a", "#7a4a3a", "#c0703a", "#e8a450" },
                4 => new[] { "#0f1d3a", "#2a4a78", "#7fa6c8", "#dfe9f2" },
                5 => new[] { "#080a1e", "#1c1f4a", "#3d2f6e", "#8a4fa0" },
                7 => new[] { "#3a1f5e", "#a0409a", "#f07a6a", "#ffc26a" },
                8 => new[] { "#1f3d2a", "#3f6e3a", "#7aa84a", "#d6e07a" },
                9 => new[] { "#2a6ab0", "#5aa0d8", "#9ad0f0", "#ffe9a8" },
                10 => new[] { "#6a4a8a", "#c07ab0", "#f0b0c8", "#ffe0d0" },
                11 => new[] { "#2a7ab0", "#6ab8d8", "#b8e4f0", "#f0f8c0" },
                12 => new[] { "#0e1a3a", "#2a3a78", "#a03040", "#f0e0e0" },
                13 => new[] { "#3a7ac0", "#7ab0e0", "#c0e0f0", "#f8e8b0" },
                14 => new[] { "#e0702a", "#f0a040", "#f8d070", "#fff0b0" },
                _ => new[] { "#2a1f45", "#5b2c4f", "#a8434a", "#d8704a" },
            },
            "bush" => n switch
            {
                2 => new[] { "#2a1a3a", "#3a2a4a" },
                3 => new[] { "#6a4a1a", "#8a5a2a" },
                4 => new[] { "#e8f0f8", "#c8d8e8" },
                5 => new[] { "#1a2a4a", "#2a3a5a" },
                7 => new[] { "#8a2a6a", "#aa3a7a" },
                9 => new[] { "#3a8a3a", "#4aa04a" },
                11 => new[] { "#2a6a3a", "#3a7a4a" },
                _ => new[] { "#23301f", "#2d3b27" },
            },
            "farBuilding1" => n switch
            {
                2 => new[] { "#1c1430", "#241a3a" },
                4 => new[] { "#c8d4e0", "#aebccc" },
                _ => new[] { "#3a2d4a", "#33283f" },
            },
            _ => Array.Empty<string>(),
        };
    }
}
