using System.Numerics;
using Kelvane.Zombie.Battle;
using Shelter.Desktop;

namespace Shelter.Desktop.Tests;

/// <summary>The battle's gate, spawn point, shelter and skill bar land inside the window's picture at any window shape.</summary>
public class BattleInWindowTests
{
    [Theory]
    [InlineData(90, 160)]    // the smallest window allowed
    [InlineData(540, 960)]
    [InlineData(3840, 300)]  // far wider than the game: bars left and right
    [InlineData(300, 3840)]  // far taller: bars above and below
    [InlineData(1920, 1080)]
    public void TheStreetTheShelterAndTheSkillBarAreInThePicture(int width, int height)
    {
        var game = new Vector2(DesktopApp.GameWidth, DesktopApp.GameHeight);
        var box = Letterbox.Fit(width, height, game.X, game.Y);
        var wide = BattleFraming.Wide(game);
        var hud = BattleFraming.HudSize(game);

        var gate = World(new Vector2(BattleTemplates.GateX, BattleTemplates.GroundY), wide.Position, wide.Size, game);
        var spawn = World(new Vector2(BattleTemplates.SpawnX + 3f, BattleTemplates.GroundY), wide.Position, wide.Size, game);
        var shelter = World(new Vector2(BattleFraming.LeftEdge + 0.5f, BattleTemplates.GroundY), wide.Position, wide.Size, game);
        var skillTop = World(new Vector2(0f, BattleFraming.SkillBarTop), Vector2.Zero, hud, game);
        var skillBottom = World(new Vector2(0f, BattleHudLayout.AbilitiesY - SkillTemplatesHalf), Vector2.Zero, hud, game);
        foreach (var (what, p) in new[] { ("gate", gate), ("spawn point", spawn), ("shelter", shelter), ("skill bar top", skillTop), ("skill bar bottom", skillBottom) })
        {
            var w = box.GameToWindow(p);
            Assert.True(w.X >= box.OffsetX - 0.5f && w.X <= box.OffsetX + box.Width + 0.5f && w.Y >= box.OffsetY - 0.5f && w.Y <= box.OffsetY + box.Height + 0.5f,
                $"The {what} at {w} is outside the picture of a {width}x{height} window.");
            Assert.True(w.X >= -0.5f && w.Y >= -0.5f && w.X <= width + 0.5f && w.Y <= height + 0.5f, $"The {what} is outside the window.");
        }

        // The kerb the zombies walk on stays above the skill bar, and the street spans the picture's width.
        Assert.True(box.GameToWindow(gate).Y <= box.GameToWindow(skillTop).Y + 0.5f);
        Assert.True(box.GameToWindow(spawn).X - box.GameToWindow(shelter).X >= box.Width * 0.9f);
    }

    private const float SkillTemplatesHalf = (SkillTemplates.SlotSize + 0.8f) / 2f;

    // A world point on the game screen through the engine's mapping of a camera framed so.
    private static Vector2 World(Vector2 p, Vector2 camera, float size, Vector2 screen)
    {
        var node = new Shelter.Engine.Node("Camera") { LocalPosition = camera };
        var cam = node.AddComponent<Shelter.Engine.Camera>();
        cam.OrthographicSize = size;
        return new Shelter.Engine.ScreenSpace(cam, screen).WorldToScreen(p);
    }
}
