/*
 * Checks what the battle's debug components draw, how the damage overlay behaves and whether the
 * reward sheets cover their enums. The drawing tests replace the static Gizmos.Sink with the list
 * drawn, call OnDrawGizmos by hand and compare the recorded shapes. Dispose must clear the sink,
 * or later drawing would still land in this test's list.
 */
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Battle.Debug;
using Kelvane.Zombie.Data;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Tables;

namespace Shelter.Game.Tests.Devtools;

/// <summary>The battle's hit-box drawers, the damage overlay and the shipped reward sheets.</summary>
public sealed class DebugDrawerTests : IDisposable
{
    private readonly List<GizmoShape> drawn = new();

    public DebugDrawerTests() => Gizmos.Sink = drawn.Add;

    public void Dispose()
    {
        Gizmos.Sink = null;
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Puts the component on a parentless node, so the local position is also the world position
    /// the shapes are expected at.
    /// </summary>
    private static T On<T>(Vector2 at)
        where T : Component, new()
    {
        var node = new Node("Object") { LocalPosition = at };
        return node.AddComponent<T>();
    }

    [Fact]
    public void DrawersDrawTheirShapeOnlyWhenAllowedAndGivenOne()
    {
        // Three steps: no collider, a collider with drawing switched off, then both conditions
        // met. Just the last may add a shape.
        var circle = On<DrawCircleCollider>(new Vector2(3f, 4f));
        circle.OnDrawGizmos();
        Assert.Empty(drawn);

        circle.col = new CircleCollider(1.4f);
        circle.IsAllowedDrawing = false;
        circle.OnDrawGizmos();
        Assert.Empty(drawn);

        circle.IsAllowedDrawing = true;
        circle.OnDrawGizmos();
        // A sphere has one centre, so both points of the shape hold it.
        Assert.Equal(new GizmoShape(GizmoKind.Sphere, new Vector3(3f, 4f, 0f), new Vector3(3f, 4f, 0f), 1.4f, circle.debugColor), Assert.Single(drawn));
        Assert.Equal(Color.FromRgba(0, 255, 0, 255), circle.debugColor);
    }

    [Fact]
    public void AZombieDrawerIgnoresThePivotWhileTheRectangleTestAppliesIt()
    {
        var zombie = On<DrawRectangleCollider>(new Vector2(10f, 0f));
        var box = zombie.Node.AddComponent<RectangleCollider>();
        (box.width, box.height, box.pivot) = (4f, 6f, new Vector2(0.5f, 0f));
        zombie.col = box;
        zombie.OnDrawGizmos();
        // Top, right, bottom, left, centred on the object.
        Assert.Equal(
            new[] { (8f, 3f, 12f, 3f), (12f, 3f, 12f, -3f), (12f, -3f, 8f, -3f), (8f, -3f, 8f, 3f) },
            drawn.Select(s => (s.A.X, s.A.Y, s.B.X, s.B.Y)));

        // The list keeps growing between calls, so the first four lines must go before drawn[0]
        // can mean the new top line.
        drawn.Clear();
        var test = zombie.Node.AddComponent<RectangleColliderTest>();
        test.rect = box;
        test.OnDrawGizmos();
        // Here the pivot counts: the left edge moves from 8 to 8.5.
        Assert.Equal((8.5f, 3f), (drawn[0].A.X, drawn[0].A.Y));
        Assert.Equal(
            new[] { Color.FromRgba(255, 235, 4, 255), Color.FromRgba(0, 255, 0, 255), Color.FromRgba(255, 0, 0, 255), Color.FromRgba(255, 0, 0, 255) },
            drawn.Select(s => s.Color));
    }

    [Fact]
    public void AWeaponWithItsNumbersDrawsARedRangeLineToTheRight()
    {
        var weapon = On<NormalWeapon>(new Vector2(-20f, 5f));
        weapon.OnDrawGizmos();
        Assert.Empty(drawn);

        weapon.Properties = new WeaponProperties { AttackRange = 32f };
        weapon.OnDrawGizmos();
        // The line ends at -20 + 32 = 12 on the same height.
        Assert.Equal(new GizmoShape(GizmoKind.Line, new Vector3(-20f, 5f, 0f), new Vector3(12f, 5f, 0f), 0f, Color.FromRgba(255, 0, 0, 255)), Assert.Single(drawn));
    }

    [Fact]
    public void TheOverlayListsEachWeaponsDamageOnceForOneBattleEnd()
    {
        // Damage is shown as a whole number, 123.6 as 124, and zero leaves the place blank though
        // the room is still listed.
        Assert.Equal("Room 3: 124\n\nRoom 5: \n\n", ShowTotalDamage.DamageText(new[] { (3, 123.6), (5, 0.0) }));

        var overlay = ShowTotalDamage.Build(new Node("HUD"), "Overlay");
        Assert.False(overlay.totalDamage.Node.ActiveSelf);
        overlay.OnBattleEnd(true);
        Assert.True(overlay.totalDamage.Node.ActiveSelf);
        // The marker text would be overwritten if a second battle end filled the overlay again.
        overlay.totalDamage.Text = "first battle";
        overlay.OnBattleEnd(false);
        Assert.Equal("first battle", overlay.totalDamage.Text);
    }

    [Fact]
    public void TheShippedSheetsDriveTheWheelAndTheCalendar()
    {
        var assets = new GameAssets(TempAssets.ShippedRoot);
        ConfigReader.Assets = () => assets;
        var rates = ConfigReader.ReadBattleBonusGiftDropRate();
        // Both sides are sorted because the sheet need not follow the enum's order; a prize
        // missing from the wheel fails here.
        Assert.Equal(Enum.GetValues<BattleBonusRewardType>().Order(), rates.Keys.Order());
        Assert.Equal(1f, rates.Values.Sum(), 3);

        var days = ConfigReader.ReadDailyRewards().Rows;
        Assert.Equal(24, days.Length);
        Assert.Equal(Enum.GetValues<DailyRewardType>().Order(), days.Select(d => d.REWARDTYPE).Distinct().Order());
    }
}
