/*
 * Plays the game through its start-up scene twice on one device, with ten minutes passing in
 * between. The first run builds three floors, collects gas and quits with one room full; the
 * second must bring back the floors, the waiting gas and the progress of an unfinished cycle. All
 * actions are taps and drags on the host, so input, scrolling and saving are covered together.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Zombie;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Rooms;

/// <summary>The real game from the start-up scene: a new player's tower, then a restart that brings it back.</summary>
public sealed class TowerGameTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    private static RoomView View(GameRun run, int index) => (RoomView)run.Rooms[index].view!;

    [Fact]
    public void ANewPlayerBuildsThreeFloorsAndARestartBringsTheTowerBack()
    {
        using (var run = device.Start())
        {
            var host = run.Host;
            Assert.True(View(run, 0).buildFloorState.ActiveSelf);
            Assert.Contains("Free", host.VisibleTexts());

            Tap(run, View(run, 0).btnBuildFloor.Node);
            // The second floor needs 15 gas and the third 82, so each target is the price of the
            // floor tapped next.
            CollectUntil(run, 15);
            Tap(run, View(run, 1).btnBuildFloor.Node);
            CollectUntil(run, 82);
            Tap(run, View(run, 2).btnBuildFloor.Node);
            Assert.Equal(new[] { 1, 2, 3 }, run.Player.Detail.roomIDUlockedCollection);

            host.RunUntil(() => run.Rooms[2].model.CurrentRoomRevenue >= 1, 10f);
            // Pending gas and wallet are read before the tap, which empties the room and adds its
            // revenue to the wallet.
            var pending = run.Rooms[2].model.CurrentRoomRevenue;
            var gas = run.Player.Detail.gas;
            Tap(run, View(run, 2).roomUI.Node);
            Assert.Equal((gas + pending).RoundSmall(200), run.Player.Detail.gas);
            var counter = Kelvane.Utils.ServiceLocator.Get<Kelvane.Zombie.UI.PlayerInfoMediator>().playerView.lbGas;
            Assert.Equal(ZombieMath.ConvertToWackyString(run.Player.Detail.gas, 2), counter.Text);
            Assert.True(GameRoot.gasRootIcon!.IsChildOf(counter.Node.Parent!));

            // Room 0 is left full on purpose: after the restart its gas must still be waiting, and
            // it is collected at the end.
            host.RunUntil(() => run.Rooms[0].model.CurrentRoomRevenue >= 1, 3f);
            run.Quit();
        }

        // Moves the device's clock on while no run is open, so the second start sees ten minutes
        // of absence.
        device.Now = device.Now.AddMinutes(10);
        using var next = device.Start();
        Assert.Equal(new[] { 1, 2, 3 }, next.Player.Detail.roomIDUlockedCollection);
        for (var i = 0; i < 3; i++)
        {
            var view = View(next, i);
            Assert.True(view.normalState.ActiveSelf);
            Assert.Equal(FloorArt.BuiltSprite(i + 1), view.roomSprite.SpriteName);
            var pending = next.Rooms[i].model.CurrentRoomRevenue;
            // Less than 1 gas is not yet collectable and the restored label then holds a single
            // space instead of an amount.
            Assert.Equal(pending >= 1 ? AmountTexts.Of(pending) : " ", view.normalUI.lbGasProduction.Text);
        }

        Assert.True(View(next, 3).buildFloorState.ActiveSelf);

        // The room collected just before the quit goes on with its cycle where it stopped.
        var kitchen = next.Rooms[2].model;
        var progress = kitchen.CurrentLoadingTime;
        Assert.InRange(progress, 0.01, kitchen.TotalLoadingTime);
        next.Host.RunSeconds(1f);
        Assert.True(kitchen.CurrentLoadingTime > progress);
        Assert.True(next.Rooms[0].model.CurrentRoomRevenue >= 1);
        Assert.Equal(1f, View(next, 0).normalUI.gasProgressBar.Value);
        Tap(next, View(next, 0).roomUI.Node);
        // Collecting a restored room empties it just as in the first run.
        Assert.Equal(BigDouble.ZERO, next.Rooms[0].model.CurrentRoomRevenue);
    }

    private static void CollectUntil(GameRun run, double target)
    {
        // The wallet is read again on each pass, and the loop goes through the built floors only.
        // The guard turns a tower that never fills into a failed test instead of an endless loop.
        for (var guard = 0; run.Player.Detail.gas < target; guard++)
        {
            Assert.True(guard < 4000, "The rooms did not fill.");
            for (var i = 0; i < run.Player.Detail.totalRoomIDUnlocked; i++)
            {
                if (run.Rooms[i].model.CurrentRoomRevenue >= 1)
                {
                    Tap(run, View(run, i).roomUI.Node);
                }
            }

            run.Host.Step();
        }
    }

    /// <summary>Scrolls the floor's control to the middle of the screen, then taps it.</summary>
    private static void Tap(GameRun run, Node node)
    {
        var host = run.Host;
        // The full game also has UI cameras, which do not follow the tower's scrolling, so the
        // first other camera is used to measure.
        var camera = host.World.FindObjectsOfType<Camera>().First(c => !c.IsUi);
        for (var tries = 0; tries < 20; tries++)
        {
            // The frames give the previous drag time to settle before the position is measured
            // again.
            host.Step(30);
            var y = camera.WorldToScreen(node.WorldPosition).Y;
            if (y > host.Screen.Y * 0.3f && y < host.Screen.Y * 0.7f)
            {
                host.Tap(node);
                return;
            }

            var from = new Vector2(host.Screen.X / 2f, host.Screen.Y / 2f);
            // Drags by the distance that is missing to the middle. A control at 90% of the
            // screen's height gives a drag of -40% of it; one try may not be enough, hence the
            // loop.
            host.Drag(from, from + new Vector2(0f, host.Screen.Y * 0.5f - y), 12);
        }

        Assert.Fail($"'{node.Path}' could not be scrolled into view.");
    }
}
