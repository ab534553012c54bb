using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>The battle's street drawn from shapes: a red dusk sky, far ruins, the road, and the shelter with its gate on the left.</summary>
public static class BattleStreetArt
{
    public const float RoomHeight = 8f;
    public const int Rooms = 4;

    private static readonly string Layer = SortingLayerNames.Of(SortingLayer.Game);

    public static void Build(Node world)
    {
        var y = BattleTemplates.CameraStart.Y;
        Band(world, "SkyTop", new Vector2(40f, y + 30f), new Vector2(260f, 40f), "#2a1f45", -30);
        Band(world, "SkyMid", new Vector2(40f, y + 4f), new Vector2(260f, 20f), "#5b2c4f", -29);
        Band(world, "SkyLow", new Vector2(40f, y - 14f), new Vector2(260f, 20f), "#a8434a", -28);
        Band(world, "Glow", new Vector2(40f, BattleTemplates.GroundY + 8f), new Vector2(260f, 16f), "#d8704a", -27);
        var moon = BattleTemplates.Rect(world, "Moon", new Vector2(14f, 54f), new Vector2(7f, 7f), Color.FromHex("#f3e6c4"), -26, 3.5f);
        moon.SortingLayer = Layer;

        var x = -30f;
        var k = 0;
        while (x < 140f)
        {
            var w = 6f + (k * 7 % 5) * 1.5f;
            var h = 10f + (k * 11 % 7) * 3.5f;
            Band(world, "Ruin" + k, new Vector2(x + w / 2f, BattleTemplates.GroundY + h / 2f), new Vector2(w, h), k % 2 == 0 ? "#3a2d4a" : "#33283f", -25);
            if (k % 3 == 0)
            {
                Band(world, "RuinWindow" + k, new Vector2(x + w / 2f, BattleTemplates.GroundY + h * 0.7f), new Vector2(1.2f, 1.2f), "#e0a24a", -24);
            }

            x += w + 1f;
            k++;
        }

        Band(world, "Road", new Vector2(40f, BattleTemplates.GroundY - 6f), new Vector2(260f, 12f), "#3b3b40", -20);
        Band(world, "Kerb", new Vector2(40f, BattleTemplates.GroundY - 0.4f), new Vector2(260f, 0.8f), "#77736b", -19);
        for (var i = 0; i < 16; i++)
        {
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
            Band(gate, "Plank" + i, new Vector2(-0.6f + i * 0.9f, 3.2f + (i % 2) * 0.5f), new Vector2(0.7f, 6.4f + (i % 2)), "#8a5a2b", -7);
        }

        Band(gate, "Bar", new Vector2(0.8f, 4f), new Vector2(4.6f, 0.6f), "#5e3c1c", -6);
        Band(gate, "Wire", new Vector2(0.8f, 7.4f), new Vector2(4.6f, 0.3f), "#b0b0b0", -6);
    }

    private static void Band(Node parent, string name, Vector2 position, Vector2 size, string color, int order)
    {
        var rect = BattleTemplates.Rect(parent, name, position, size, Color.FromHex(color), order);
        rect.SortingLayer = Layer;
    }
}
