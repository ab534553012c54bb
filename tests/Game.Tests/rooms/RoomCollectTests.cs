/*
 * Checks what a tap on a room pays out and what it sets in motion. Each tower test builds a
 * one-room tower with chosen figures through OneRoom, taps the room's node through the host, and
 * then reads the player's gas, the room model, the sounds and the flying icons. Timed visuals only
 * advance when the host is stepped, so the RunSeconds calls within a test add up to one timeline.
 * Pool counts are absolute figures from NodePool.Shared, so they need a pool without leftover
 * icons.
 */
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Shelter.Engine;

namespace Shelter.Game.Tests.Rooms;

public sealed class RoomCollectTests
{
    private static TowerFixture OneRoom(double cycle, double revenue, double pending, bool auto = false, double progress = 0) =>
        new((rooms, player) =>
        {
            // Build comes first because the lines below overwrite the figures of the room it has
            // set up.
            TowerFixture.Build(rooms, player, 1);
            var room = rooms[0].model;
            room.TotalLoadingTime = cycle;
            room.RoomRevenue = new BigDouble(revenue);
            room.CurrentRoomRevenue = new BigDouble(pending);
            room.CurrentLoadingTime = progress;
            room.AutoCollectProduction = auto;
            player.Detail.nextLevelExp = 21;
        });

    [Fact]
    public void TappingAFullManualRoomCollectsItAndStartsTheNextCycle()
    {
        using var tower = OneRoom(cycle: 10, revenue: 40, pending: 40);
        var host = tower.Host;
        var taps = 0;
        tower.Get<TapSignal>().AddListener((_, _) => taps++);
        var updates = new List<object?>();
        tower.Dispatcher.AddListener(GameEvent.UpdateGas, p => updates.Add(p));
        var ui = tower.View(0).normalUI;
        // The bar starts full so that the near-zero reading later proves that collecting reset it.
        ui.gasProgressBar.Value = 1f;

        host.Tap(tower.View(0).roomUI.Node);

        Assert.Equal(1, taps);
        Assert.Equal(new BigDouble(40), tower.Player.Detail.gas);
        Assert.Equal(new BigDouble(40), tower.Player.Detail.totalLifeTimeGas);
        Assert.Equal(new object?[] { new BigDouble(40) }, updates);
        Assert.Equal(BigDouble.ZERO, tower.Room(0).CurrentRoomRevenue);
        Assert.Equal("", ui.lbGasProduction.Text);
        // Without the tap upgrade the tap itself only counts, with the refusal sound.
        Assert.Equal(new[] { SoundFxName.WrongTap, SoundFxName.CollectGas, SoundFxName.Tap1 }.Select(SoundEngine.ClipName), tower.Sounds);
        // A frame adds 0.02 s of production, so this range admits one or two steps: the new cycle
        // began with the tap.
        Assert.InRange(tower.Room(0).CurrentLoadingTime, 0.01, 0.05);
        host.Step();
        Assert.InRange(ui.gasProgressBar.Value, 0f, 0.01f);
        Assert.True(ui.collectGas.ActiveSelf);

        host.RunSeconds(0.5f);
        Assert.False(ui.collectGas.ActiveSelf);
        // The icon must be in exactly one place, back in the pool or in flight, so the two counts
        // add up to 1.
        Assert.Equal(1, NodePool.Shared.CountFree(RoomMediator.GasScaleResource) + FlyingIcons());
    }

    [Fact]
    public void TheGasIconFliesToTheCounterAndEverythingGoesBackToThePool()
    {
        using var tower = OneRoom(cycle: 10, revenue: 5, pending: 5);
        var host = tower.Host;
        host.Tap(tower.View(0).roomUI.Node);
        host.RunSeconds(0.5f);
        Assert.Equal(1, FlyingIcons());

        // 1.35 s after the tap the flying node is back while the scaling one is still out; by 1.9
        // s both have been returned.
        host.RunSeconds(0.85f);
        Assert.Equal(0, FlyingIcons());
        Assert.Equal(1, NodePool.Shared.CountFree(RoomMediator.GasFlyResource));
        Assert.Equal(0, NodePool.Shared.CountFree(RoomMediator.GasScaleResource));
        host.RunSeconds(0.55f);
        Assert.Equal(1, NodePool.Shared.CountFree(RoomMediator.GasScaleResource));
    }

    [Fact]
    public void LessThanOneUnitPaysOnlyTheTapAndNoLongerStallsTheRoom()
    {
        using var tower = OneRoom(cycle: 1, revenue: 3, pending: 0.5);
        var host = tower.Host;
        var taps = 0;
        tower.Get<TapSignal>().AddListener((_, _) => taps++);
        host.Tap(tower.View(0).roomUI.Node);
        Assert.Equal(1, taps);
        Assert.Equal(BigDouble.ZERO, tower.Player.Detail.gas);
        Assert.DoesNotContain(SoundEngine.ClipName(SoundFxName.CollectGas), tower.Sounds);

        // The fraction counts as empty: the cycle still fills the room, keeping the half unit.
        host.RunSeconds(1.2f);
        // 1.2 s of play is about 1.44 s of production, enough for one cycle of 3 on top of the
        // 0.5; the manual room then waits.
        Assert.Equal(new BigDouble(3.5), tower.Room(0).CurrentRoomRevenue);
        host.Tap(tower.View(0).roomUI.Node);
        // The pending 3.5 is paid as a whole 4, so the fraction is rounded up here.
        Assert.Equal(new BigDouble(4), tower.Player.Detail.gas);
    }

    [Fact]
    public void CollectingAnAutoRoomMidCycleKeepsItsProgress()
    {
        using var tower = OneRoom(cycle: 100, revenue: 9, pending: 27, auto: true, progress: 30);
        // Read back from the model instead of assuming 30, so production steps during set-up do
        // not matter.
        var before = tower.Room(0).CurrentLoadingTime;
        tower.Host.Tap(tower.View(0).roomUI.Node);
        Assert.Equal(new BigDouble(27), tower.Player.Detail.gas);
        Assert.InRange(tower.Room(0).CurrentLoadingTime, before, before + 0.1);
    }

    [Fact]
    public void DuringCoffeeTimeATapCollectsWithoutTheCollectVisuals()
    {
        using var tower = OneRoom(cycle: 10, revenue: 8, pending: 8);
        tower.Get<IGlobalGameState>().currentState = GameState.CoffeTime;
        tower.Host.Tap(tower.View(0).roomUI.Node);
        Assert.Equal(new BigDouble(8), tower.Player.Detail.gas);
        Assert.False(tower.View(0).normalUI.collectGas.ActiveSelf);
        // In the normal state an icon is in flight 0.5 s after the tap, so finding none at 0.6 s
        // is meaningful.
        tower.Host.RunSeconds(0.6f);
        Assert.Equal(0, FlyingIcons());
    }

    /// <summary>
    /// Only the change at 1000 is pinned from both sides; the other amounts lie somewhere inside
    /// their bands.
    /// </summary>
    [Theory]
    [InlineData(999, SoundFxName.Tap1)]
    [InlineData(1000, SoundFxName.Tap2)]
    [InlineData(2_500_000, SoundFxName.Tap3)]
    [InlineData(5e9, SoundFxName.Tap4)]
    [InlineData(1e15, SoundFxName.Tap5)]
    public void TheSecondCollectSoundGrowsWithTheAmount(double amount, SoundFxName expected) =>
        Assert.Equal(expected, RoomMediator.CollectSoundFor(new BigDouble(amount)));

    [Fact]
    public void RepeatedShowsOfTheSurvivorStayOnItsFloorAndOneRestingSequenceRuns()
    {
        using var tower = OneRoom(cycle: 10, revenue: 1, pending: 0);
        var view = tower.View(0);
        var home = view.survivorOriginalPosition + view.survivorAddPos;
        // Fifty repeats would let an offset that builds up from the last position drift out of the
        // range, whereas one measured from home stays inside.
        for (var i = 0; i < 50; i++)
        {
            view.ShowCharacter(true);
            Assert.InRange(view.Survivor.LocalPosition.X - home.X, -3.001f, 7.501f);
        }

        var mediator = tower.Mediator(0);
        // Keep the first sequence, because NormalAnimation replaces the field and the old one must
        // be stopped, not just forgotten.
        var first = mediator.sequence!;
        mediator.NormalAnimation();
        Assert.False(first.IsActive);
        Assert.True(mediator.sequence!.IsActive);
    }

    /// <summary>
    /// Finds icons by node name and parent name, so renaming either node would make the count
    /// silently 0.
    /// </summary>
    private static int FlyingIcons() =>
        GameWorld.Current.FindObjectsOfType<SpriteRenderer>().Count(s => s.Node.Name == "Icon" && s.Node.Parent?.Name == "GasFly");
}
