/*
 * Checks where the start sequence puts the floors, the roof and the scroll range for different
 * numbers of built rooms. Each row builds its own tower and compares the floors up to the top one,
 * then the HUD's positions and limits that follow from it.
 */
using System.Numerics;
using Kelvane.Zombie;

namespace Shelter.Game.Tests.Rooms;

public sealed class TowerLayoutTests
{
    /// <summary>
    /// The top index equals the number built, because the next floor is shown too, but stops at 14.
    /// The roof is at 13.8 × (top + 1) and the scroll limit at 3.5 + 13 × top: for 3 built floors
    /// that is 55.2 and 42.5. The instruction is shown up to 8 built floors.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 13.8f, 3.5f, true)]
    [InlineData(3, 3, 55.2f, 42.5f, true)]
    [InlineData(8, 8, 124.2f, 107.5f, true)]
    [InlineData(9, 9, 138f, 120.5f, false)]
    [InlineData(14, 14, 207f, 185.5f, false)]
    [InlineData(15, 14, 207f, 185.5f, false)]
    public void StartLaysOutTheBuiltFloorsAndTheOneToBuild(int built, int top, float topY, float limit, bool instruction)
    {
        using var tower = new TowerFixture((rooms, player) => TowerFixture.Build(rooms, player, built));

        var hud = tower.Hud;
        for (var i = 0; i <= top; i++)
        {
            var view = tower.View(i);
            Assert.Equal("RoomID_" + i, view.Node.Name);
            Assert.Equal(i, view.RoomID);
            AssertNear(new Vector2(0f, 13.8f * i), view.Node.LocalPosition);
            Assert.Same(hud.tower, view.Node.Parent);
            // The floor to build lights up once its mediator sees the gas covers its price (the first floor is free).
            var affordable = tower.Player.Detail.gas >= tower.Room(i).UnlockCondition.BigPrice;
            var toBuild = affordable ? RoomView.FLOOR_READY_SPRITE : RoomView.FLOOR_NOT_READY_SPRITE;
            Assert.Equal(i < built ? FloorArt.BuiltSprite(i + 1) : toBuild, view.roomSprite.SpriteName);
            Assert.Equal(i < built, tower.Room(i).IsUnlocked);
        }

        // Rooms above the floor to build must not have a view yet.
        for (var i = top + 1; i < tower.Rooms.Count; i++)
        {
            Assert.Null(tower.Rooms[i].view);
        }

        AssertNear(new Vector2(20.37f, topY), hud.Top.LocalPosition);
        AssertNear(new Vector2(0f, 101f - 13f * top), hud.MainObject.LocalPosition);
        // Floors are placed 13.8 apart, but the scroll length grows by 13 for each: top 3 gives 35
        // + 39 = 74.
        Assert.Equal(35f + 13f * top, hud.RoomScrollView.ContentLength);
        Assert.Equal(limit, tower.HudMediator.ScrollConstraintPoint, 3);
        AssertNear(new Vector2(18.37f, limit), hud.scrollContent.LocalPosition);
        Assert.Equal(instruction, hud.instruction.ActiveSelf);
        Assert.False(hud.blueprintInfo.ActiveSelf);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
}
