/*
 * Checks that a moving on cut off by a quit shows the same summary after the next start as one
 * that ran through. PlayerWithSurvivors prepares a save in a first session and hands back the
 * device, StartTheDrive taps from the GO button into the drive, and SummaryShown waits for the
 * finished popup. The test runs these steps once without a break to collect the reference texts,
 * then again on a second device, prepared alike, with a quit in between.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Rooms;

/// <summary>A moving on of a player who already has survivors, cut off by a quit during the drive.</summary>
public sealed class MovingOnRestartTests
{
    private const double SurvivorsBefore = 1000;

    /// <summary>A saved player past the tutorial, with survivors and eight floors built, whose run pays survivors.</summary>
    private static Device PlayerWithSurvivors()
    {
        var device = new Device();
        using var first = device.StartWithFloors(3);
        // Indices 3 to 7 bring the three starting floors up to eight; a room's id is its index
        // plus one, so index 3 adds id 4.
        for (var i = 3; i < 8; i++)
        {
            first.Rooms[i].model.IsUnlocked = true;
            first.Player.Detail.roomIDUlockedCollection.Add(i + 1);
        }

        var player = first.Player;
        player.Detail.survivor = new BigDouble(SurvivorsBefore);
        player.OtherInfo.TotalSurvivorSinceGameStarted = SurvivorsBefore;
        player.Detail.totalGasSinceLastTimeReset = new BigDouble(1e15);
        player.Tutorial.IsShowFirstTimeOpenChest = true;
        player.Tutorial.IsShowSurvivorStep = true;
        // The values set above must be in the save before the device is started again.
        first.Quit();
        return device;
    }

    private static void StartTheDrive(GameRun run)
    {
        var go = ServiceLocator.Get<GoMediator>().view;
        var popups = run.Get<IPopupController>();
        run.Host.RunUntil(() => go.IsEnable && popups.currentPopup == null, 5f);
        run.Host.Tap(go.btnGO.Node);
        run.Host.RunSeconds(1f);
        var prep = ((MovingOnPreparationPopupMediator)popups.PopupDict[GamePopup.MovingOnPreperation]).view;
        run.Host.Tap(prep.btnGoToNextState.Node);
        Assert.Equal(GameState.MovingOnStart, run.Get<IGlobalGameState>().currentState);
    }

    private static MovingOnFinishedPopupView SummaryShown(GameRun run)
    {
        var summary = ServiceLocator.Get<MovingOnFinishedPopupMediator>();
        var popups = run.Get<IPopupController>();
        // The limit lies 15 s past the house time-out, so even a drive that ends by time-out can
        // still reach its summary.
        run.Host.RunUntil(() => popups.currentPopup == summary, MovingOnStartCommand.HouseTimeoutSeconds + 15f);
        Assert.Same(summary, popups.currentPopup);
        // Past the car's count, whose line is the last word on the uninterrupted summary.
        run.Host.RunSeconds(8f);
        return summary.view;
    }

    [Fact]
    public void TheSummaryAfterAQuitInTheDriveReadsAsTheUninterruptedOne()
    {
        string[] uninterrupted;
        using (var device = PlayerWithSurvivors())
        using (var run = device.Start())
        {
            StartTheDrive(run);
            var view = SummaryShown(run);
            uninterrupted = [view.lbTotalSurvivors.Text, view.lbPreviousSurvivorBonus.Text, view.lbTotalSurvivorsBonus.Text];
            // Ties the reference to the player's real total, so two equally wrong texts cannot
            // pass the comparison below.
            Assert.Contains(ZombieMath.ConvertToWackyString(run.Player.Detail.survivor, 2), uninterrupted[0], StringComparison.Ordinal);
        }

        using (var device = PlayerWithSurvivors())
        {
            using (var run = device.Start())
            {
                StartTheDrive(run);
                run.Host.RunSeconds(2f);
                run.Quit();
            }

            using var again = device.Start();
            // Nobody taps GO in this run: the summary has to come up from the saved state alone.
            var view = SummaryShown(again);
            Assert.Equal(uninterrupted, new[] { view.lbTotalSurvivors.Text, view.lbPreviousSurvivorBonus.Text, view.lbTotalSurvivorsBonus.Text });
            Assert.True(view.middleLine.Node.ActiveSelf);
        }
    }
}
