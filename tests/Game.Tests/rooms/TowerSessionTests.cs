/*
 * Plays the opening of a new game on the fixture's tower, from an empty tower to three built
 * floors and the first gas collected from the third. The test alternates between building and
 * collecting, and uses two helpers: one taps full rooms until there is enough gas, the other
 * scrolls a floor into view first. Because later steps depend on the gas and floors won earlier,
 * their order cannot be changed.
 */
using System.Numerics;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Shelter.Engine;

namespace Shelter.Game.Tests.Rooms;

/// <summary>A new player's first minutes, played with taps: build, wait, collect, build again.</summary>
public sealed class TowerSessionTests : IDisposable
{
    private readonly TowerFixture tower = new();

    public void Dispose() => tower.Dispose();

    [Fact]
    public void NewPlayerBuildsThreeFloorsAndCollectsTheirGas()
    {
        var host = tower.Host;
        var first = tower.View(0);
        Assert.Contains("Free", host.VisibleTexts());
        Assert.Equal(RoomView.FLOOR_READY_SPRITE, first.roomSprite.SpriteName);

        host.Tap(first.btnBuildFloor.Node);
        Assert.True(tower.Room(0).IsUnlocked);
        Assert.Equal(FloorArt.BuiltSprite(1), first.roomSprite.SpriteName);
        Assert.True(first.normalState.ActiveSelf);
        Assert.Contains("BuildRoom", tower.Sounds);
        // Building a floor also creates the view of the next one, so index 1 has a view only from
        // here on.
        Assert.Equal("RoomID_1", tower.View(1).Node.Name);

        host.RunUntil(() => tower.Room(0).CurrentRoomRevenue >= 1, 3f);
        // A full room shows its amount, a full progress bar and the glow together.
        Assert.Equal("1", first.normalUI.lbGasProduction.Text);
        Assert.Equal(1f, first.normalUI.gasProgressBar.Value);
        Assert.True(first.normalUI.spFullGlow.Node.ActiveInHierarchy);

        // The targets are the prices of the floors built next: 15 for the second and 82 for the
        // third.
        CollectUntil(15);
        host.Tap(tower.View(1).btnBuildFloor.Node);
        Assert.True(tower.Room(1).IsUnlocked);
        Assert.Equal(2, tower.Player.Detail.totalRoomIDUnlocked);

        CollectUntil(82);
        // Scrolling runs frames after this reading, but rooms keep their gas until tapped, so the
        // wallet stays the same until the floor is bought.
        var before = tower.Player.Detail.gas;
        ShowFloor(2);
        host.Tap(tower.View(2).btnBuildFloor.Node);
        Assert.True(tower.Room(2).IsUnlocked);
        // Exactly the price of 82 is taken; gas collected beyond it stays in the wallet.
        Assert.Equal((before - 82).RoundSmall(200), tower.Player.Detail.gas);
        Assert.Equal(new[] { 1, 2, 3 }, tower.Player.Detail.roomIDUlockedCollection);
        Assert.Equal("RoomID_3", tower.View(3).Node.Name);
        Assert.True(tower.View(3).buildFloorState.ActiveSelf);

        host.RunUntil(() => tower.Room(2).CurrentRoomRevenue >= 1, 8f);
        var gas = tower.Player.Detail.gas;
        // A full room holds its revenue while the floor is scrolled into view, so the amount read
        // here is what the tap pays.
        var pending = tower.Room(2).CurrentRoomRevenue;
        Assert.Contains(tower.View(2).normalUI.lbGasProduction.Text, host.VisibleTexts());
        ShowFloor(2);
        host.Tap(tower.View(2).roomUI.Node);
        Assert.Equal((gas + pending).RoundSmall(200), tower.Player.Detail.gas);
        Assert.Equal("", tower.View(2).normalUI.lbGasProduction.Text);
        Assert.Equal(new[] { true, true, true, false }, Enumerable.Range(0, 4).Select(i => tower.Room(i).IsUnlocked));
    }

    /// <summary>Taps every full floor until the wallet holds <paramref name="target"/> gas.</summary>
    private void CollectUntil(double target)
    {
        var host = tower.Host;
        // Each pass goes over the built floors and then runs one frame so that the rooms can fill.
        // The loop ends at once if the wallet already holds the target, and the guard stops it if
        // the gas never comes.
        for (var guard = 0; tower.Player.Detail.gas < target; guard++)
        {
            Assert.True(guard < 4000, "The rooms did not fill.");
            for (var i = 0; i < tower.Player.Detail.totalRoomIDUnlocked; i++)
            {
                if (tower.Room(i).CurrentRoomRevenue >= 1)
                {
                    // A floor off the screen cannot be tapped, so it is brought into view first.
                    ShowFloor(i);
                    host.Tap(tower.View(i).roomUI.Node);
                }
            }

            host.Step();
        }
    }

    /// <summary>Drags the tower until the floor's middle is well on screen.</summary>
    private void ShowFloor(int index)
    {
        var host = tower.Host;
        var camera = host.World.FindObjectOfType<Camera>()!;
        for (var tries = 0; tries < 20; tries++)
        {
            host.Step(30);
            // The position is measured again after each drag, since a drag can end at the scroll
            // limit or fall short. The middle half of the screen's height, from 25% to 75%, counts
            // as visible.
            var y = camera.WorldToScreen(tower.View(index).roomUI.Node.WorldPosition).Y;
            if (y > host.Screen.Y * 0.25f && y < host.Screen.Y * 0.75f)
            {
                return;
            }

            var from = new Vector2(host.Screen.X / 2f, host.Screen.Y / 2f);
            // A floor at 10% of the height is dragged by +40%, towards the middle.
            host.Drag(from, from + new Vector2(0f, host.Screen.Y * 0.5f - y), 12);
        }

        Assert.Fail($"Floor {index} could not be scrolled into view.");
    }
}
