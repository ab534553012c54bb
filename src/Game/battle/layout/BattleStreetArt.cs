/*
 * Draws the battle's backdrop from plain rectangles when BattleTemplates builds the battle
 * context. Build puts the sky and moon under one parallax layer, the ruins, bushes and parks under
 * a second, and the road and gate straight under the world, where they keep their world positions.
 * The groups are handed to a ParallaxScrollingView through its fields, with the moon and the parks
 * left hidden. Sizes and places come from loop counters, not from random numbers, so the street is
 * the same on each build.
 */
using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>The battle's street drawn from shapes: a red dusk sky, far ruins, the road, and the shelter with its gate on the left.</summary>
public static class BattleStreetArt
{
    public const float RoomHeight = 8f;
    public const int Rooms = 4;

    /// <summary>
    /// The shapes share this one layer, so their order numbers alone decide what covers what: sky
    /// -30 to -27, moon, suns and stars -26, ruins -25, windows -24, bushes -23, park props -22,
    /// road -20, kerb and lane marks -19, gate -7 and -6.
    /// </summary>
    private static readonly string LayerName = SortingLayerNames.Of(SortingLayer.Game);

    public static void Build(Node world)
    {
        // The sky and the moon look infinitely far: they move with the camera; the ruins move half as far.
        var far = Layer(world, "FarLayer", ParallaxLayer.MAX_DIST);
        var dressing = world.AddComponent<ParallaxScrollingView>();
        // The tiles' centres are 130 apart and each is 130.5 wide, so they overlap by half a unit
        // and no gap shows at the seam: the first ends at 40.25, the second starts at 39.75.
        dressing.theFirstBG = SkyTile(far, "FirstBG", -25f);
        dressing.theSecondBG = SkyTile(far, "SecondBG", 105f);
        dressing.theMoon = BattleTemplates.Child(far, "Moon");
        BattleTemplates.Rect(dressing.theMoon, "Disc", new Vector2(14f, 54f), new Vector2(7f, 7f), Color.FromHex("#f3e6c4"), -26, 3.5f).SortingLayer = LayerName;
        dressing.theMoon.SetActive(false);

        var ruins = Layer(world, "RuinLayer", RuinDistance);
        var houses = new[] { Sprite(ruins, "FirstHouse"), Sprite(ruins, "SecondHouse"), Sprite(ruins, "ThirdHouse") };
        var x = -70f;
        var k = 0;
        while (x < 140f)
        {
            // The remainder runs 0, 2, 4, 1, 3, giving widths 6, 9, 12, 7.5 and 10.5 before
            // repeating. Heights below follow a cycle of seven between 14 and 59, so the pairs
            // repeat only after 35 ruins.
            var w = 6f + (k * 7 % 5) * 1.5f;
            // Tall enough that the skyline stands well up the portrait view.
            var h = 14f + (k * 11 % 7) * 7.5f;
            // Ruins are dealt out in turn, so each of the three groups is spread along the whole
            // skyline instead of filling one stretch of it.
            var house = houses[k % 3];
            // x is the left edge, while Band takes a centre. For k = 1, x is -63, w 9 and h 44, so
            // the centre is (-58.5, 0) and the foot rests on the ground at -22.
            house.shapes.Add(Band(house.Node, "Ruin" + k, new Vector2(x + w / 2f, BattleTemplates.GroundY + h / 2f), new Vector2(w, h), k % 2 == 0 ? "#3a2d4a" : "#33283f", -25));
            if (k % 3 == 0)
            {
                // The condition matches the first group only. Windows are not added to shapes, so
                // code that walks that list does not reach them.
                Band(house.Node, "RuinWindow" + k, new Vector2(x + w / 2f, BattleTemplates.GroundY + h * 0.7f), new Vector2(1.2f, 1.2f), "#e0a24a", -24);
            }

            x += w + 1f;
            k++;
        }

        (dressing.theFirstHouse, dressing.theSecondHouse, dressing.theThirdHouse) = (houses[0], houses[1], houses[2]);
        var bushes = new[] { Sprite(ruins, "FirstTree"), Sprite(ruins, "SecondTree"), Sprite(ruins, "ThirdTree") };
        for (var i = 0; i < 30; i++)
        {
            var bush = bushes[i % 3];
            // The remainder has the same period of three as the group index, so each group gets a
            // single size: 2.4, 4 and 3.2.
            var r = 2.4f + (i * 5 % 3) * 0.8f;
            // The height is 1.6 r around a centre only 0.5 r up, so a bush reaches 0.3 r below the
            // ground, where the road's higher order covers it.
            var shape = Band(bush.Node, "Bush" + i, new Vector2(-60f + i * 7.3f, BattleTemplates.GroundY + r * 0.5f), new Vector2(r * 2.4f, r * 1.6f), i % 2 == 0 ? "#23301f" : "#2d3b27", -23);
            shape.CornerRadius = r * 0.8f;
            bush.shapes.Add(shape);
        }

        (dressing.theFirstTree, dressing.theSecondTree, dressing.theThirdTree) = (bushes[0], bushes[1], bushes[2]);
        dressing.parkGroup = BattleTemplates.Child(ruins, "Park");
        foreach (var (name, colour, kind) in Parks)
        {
            // The name becomes the key in parks as well as the node's name, so renaming a table
            // entry also changes what a lookup must ask for.
            dressing.parks[name] = Park(dressing.parkGroup, name, colour, kind);
        }

        // Each park is hidden on its own as well, so showing one takes both this group and that
        // park being active.
        dressing.parkGroup.SetActive(false);

        Band(world, "Road", new Vector2(40f, BattleTemplates.GroundY - 6f), new Vector2(260f, 12f), "#3b3b40", -20);
        Band(world, "Kerb", new Vector2(40f, BattleTemplates.GroundY - 0.4f), new Vector2(260f, 0.8f), "#77736b", -19);
        for (var i = 0; i < 16; i++)
        {
            // Marks 4 long every 10 units leave gaps of 6, along the middle of the 12-unit road.
            Band(world, "Lane" + i, new Vector2(-20f + i * 10f, BattleTemplates.GroundY - 6f), new Vector2(4f, 0.5f), "#c9b458", -19);
        }

        BuildShelter(world);
    }

    private static void BuildShelter(Node world)
    {
        // The shelter's rooms are the battle's room stack, built with their weapons.
        var gate = BattleTemplates.Child(world, "GateArt", BattleTemplates.GateX, BattleTemplates.GroundY);
        for (var i = 0; i < 4; i++)
        {
            // Positions are relative to the gate's foot. Odd planks are 1 taller and their centre
            // is 0.5 higher, so they stand on the ground like the even ones: 0 to 7.4 against 0 to
            // 6.4.
            Band(gate, "Plank" + i, new Vector2(-0.6f + i * 0.9f, 3.2f + (i % 2) * 0.5f), new Vector2(0.7f, 6.4f + (i % 2)), "#8a5a2b", -7);
        }

        Band(gate, "Bar", new Vector2(0.8f, 4f), new Vector2(4.6f, 0.6f), "#5e3c1c", -6);
        Band(gate, "Wire", new Vector2(0.8f, 7.4f), new Vector2(4.6f, 0.3f), "#b0b0b0", -6);
    }

    public const float RuinDistance = 40f;

    private static Node Layer(Node world, string name, float distance)
    {
        var node = BattleTemplates.Child(world, name);
        node.AddComponent<ParallaxLayer>().distance = distance;
        return node;
    }

    /// <summary>
    /// Returns the shape so that callers can round its corners or add it to a BackdropSprite's
    /// shapes; parenting it to the sprite's node does not put it in that list.
    /// </summary>
    private static RectShape Band(Node parent, string name, Vector2 position, Vector2 size, string color, int order)
    {
        var rect = BattleTemplates.Rect(parent, name, position, size, Color.FromHex(color), order);
        rect.SortingLayer = LayerName;
        return rect;
    }

    private static BackdropSprite Sprite(Node parent, string name) => BattleTemplates.Child(parent, name).AddComponent<BackdropSprite>();

    // One sky tile of 130 units: four bands from the top down, the top one reaching past the highest view.
    private static BackdropSprite SkyTile(Node parent, string name, float x)
    {
        var g = BattleTemplates.GroundY;
        var tile = Sprite(parent, name);
        // Heights above the ground join without gaps: Glow 0 to 15, Low 15 to 31, Mid 31 to 51,
        // Top 51 to 181. Changing one band means moving its neighbours.
        tile.shapes.Add(Band(tile.Node, "Top", new Vector2(x, g + 116f), new Vector2(130.5f, 130f), "#2a1f45", -30));
        tile.shapes.Add(Band(tile.Node, "Mid", new Vector2(x, g + 41f), new Vector2(130.5f, 20f), "#5b2c4f", -29));
        tile.shapes.Add(Band(tile.Node, "Low", new Vector2(x, g + 23f), new Vector2(130.5f, 16f), "#a8434a", -28));
        tile.shapes.Add(Band(tile.Node, "Glow", new Vector2(x, g + 7.5f), new Vector2(130.5f, 15f), "#d8704a", -27));
        return tile;
    }

    private enum ParkKind : byte
    {
        Props,
        Sun,
        Stars,
    }

    private static readonly (string Name, string Colour, ParkKind Kind)[] Parks =
    {
        ("thePark", "#ff8a1f", ParkKind.Props), ("thePark2", "#8a5a2b", ParkKind.Props), ("thePark3", "#c8702a", ParkKind.Props),
        ("thePark4", "#d83a3a", ParkKind.Props), ("thePark5", "#ffd23f", ParkKind.Props), ("thePark6", "#ff5ab0", ParkKind.Props),
        ("thePark7", "#3acf5a", ParkKind.Props), ("thePark8", "#ffcf4a", ParkKind.Props), ("thePark9", "#ff8ab0", ParkKind.Props),
        ("thePark10", "#6ad04a", ParkKind.Props), ("thePark11", "#3a5ad8", ParkKind.Props), ("thePark12", "#f0c040", ParkKind.Props),
        ("thePark13", "#ff6a2a", ParkKind.Props), ("theSunPark6", "#ffd86a", ParkKind.Sun), ("theSunPark8", "#fff08a", ParkKind.Sun),
        ("theSunPark9", "#ffe0a0", ParkKind.Sun), ("theSunPark10", "#fff4a0", ParkKind.Sun), ("theSunPark11", "#ffe870", ParkKind.Sun),
        ("theStarPark5", "#fff6c8", ParkKind.Stars),
    };

    // A park's props along the far kerb, a sun high in the sky, or a scatter of stars.
    private static Node Park(Node group, string name, string colour, ParkKind kind)
    {
        var park = BattleTemplates.Child(group, name);
        switch (kind)
        {
            case ParkKind.Sun:
                // A radius of half the side turns the square into a disc. The park group hangs
                // under the ruin layer, so the sun moves with the ruins and not with the sky.
                Band(park, "Sun", new Vector2(40f, 52f), new Vector2(10f, 10f), colour, -26).CornerRadius = 5f;
                break;
            case ParkKind.Stars:
                for (var i = 0; i < 14; i++)
                {
                    // Fourteen stars run from x -40 to about 138, at heights stepping through five
                    // levels between 44 and 56.8.
                    Band(park, "Star" + i, new Vector2(-40f + i * 13.7f, 44f + (i * 7 % 5) * 3.2f), new Vector2(0.8f, 0.8f), colour, -26).CornerRadius = 0.4f;
                }

                break;
            default:
                for (var i = 0; i < 12; i++)
                {
                    // Sizes cycle through 1.6, 2.2 and 2.8; raising the centre by half the size
                    // stands each prop on the ground.
                    var size = 1.6f + (i % 3) * 0.6f;
                    Band(park, "Prop" + i, new Vector2(-50f + i * 16.5f, BattleTemplates.GroundY + size * 0.5f), new Vector2(size * 1.3f, size), colour, -22).CornerRadius = size * 0.45f;
                }

                break;
        }

        park.SetActive(false);
        return park;
    }
}
