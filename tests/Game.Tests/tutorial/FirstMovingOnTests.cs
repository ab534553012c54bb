/*
 * Plays a first moving on from start to finish and checks that its reward is paid exactly once. A
 * first session prepares a save with eight rooms and the earlier lessons marked done, and
 * GasPaying finds a gas amount with a suitable payout. After a restart the test taps through the
 * go button, the preparation popup and the summary, collecting chest signals on the way. It then
 * starts the survivor lesson and checks that neither the summary nor a second chest follows.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

/// <summary>The first moving on of a player with the lessons on, as a new player has them.</summary>
public sealed class FirstMovingOnTests
{
    /// <summary>Gas since the last reset that pays between one and <paramref name="most"/> survivors.</summary>
    private static BigDouble GasPaying(IPlayerData player, double most)
    {
        // Tries 1,000, 1,200, 1,440 and so on, returning the first amount whose payout lies in
        // range. Each trial is written to the player because the formula reads it from there, so
        // the player's gas stays changed afterwards.
        for (var gas = new BigDouble(1e3); gas < new BigDouble(1, 60); gas *= 1.2)
        {
            player.Detail.totalGasSinceLastTimeReset = gas;
            var gain = ZombieMath.NumberOfSurvivorCanBeCollected(player);
            if (gain >= new BigDouble(1) && gain <= new BigDouble(most))
            {
                return player.Detail.totalGasSinceLastTimeReset;
            }
        }

        throw new InvalidOperationException("No gas pays so few survivors.");
    }

    [Theory]
    [InlineData(3.0)]
    [InlineData(1e9)]
    public void TheFirstSummaryOpensAndPaysWhateverTheSurvivorLessonWaitsFor(double most)
    {
        using var device = new Device();
        BigDouble gas;
        using (var first = device.StartWithFloors(3))
        {
            for (var i = 3; i < 8; i++)
            {
                // The model flag and the saved id go together, and ids are one higher than
                // indexes: room 3 adds id 4, up to room 7 with id 8.
                first.Rooms[i].model.IsUnlocked = true;
                first.Player.Detail.roomIDUlockedCollection.Add(i + 1);
            }

            Controller.SaveStep(TutorialController.DoneValue);
            Kelvane.Zombie.Tutorial.LevelUpRoomStep.SaveFlags(Flags);
            var player = first.Player;
            player.Tutorial.IsShowFirstTimeOpenChest = true;
            player.Tutorial.IsShowChestShopStep = true;
            player.Tutorial.IsShowFirstTimeBattleStep = true;
            player.Tutorial.IsShowFirstTimeWinBattleStep = true;
            gas = GasPaying(player, most);
            first.Quit();
        }

        var run = device.StartTutorial();
        var host = run.Host;
        run.Player.Detail.totalGasSinceLastTimeReset = gas;
        // Read before moving on, as the expected payout for the check after the tap.
        var gain = ZombieMath.NumberOfSurvivorCanBeCollected(run.Player);
        var chests = new List<ChestType>();
        // The listener must be in place before moving on, or an early chest would be missed.
        run.Get<OpenChestSignal>().AddListener((type, _) => chests.Add(type));
        var popups = run.Get<IPopupController>();
        host.RunSeconds(4f);
        run.TapThroughStory();

        var go = ServiceLocator.Get<GoMediator>().view;
        host.RunUntil(() => go.IsEnable && popups.currentPopup == null, 10f);
        host.Tap(go.btnGO.Node);
        host.RunSeconds(1f);
        var prep = ((MovingOnPreparationPopupMediator)popups.PopupDict[GamePopup.MovingOnPreperation]).view;
        host.Tap(prep.btnGoToNextState.Node);
        // The survivors are already credited here, before the summary opens.
        Assert.Equal(gain, run.Player.Detail.survivor);

        var summary = ServiceLocator.Get<MovingOnFinishedPopupMediator>();
        // Waits five seconds beyond HouseTimeoutSeconds, so a summary arriving as late as that
        // limit still counts.
        host.RunUntil(() => popups.currentPopup == summary, MovingOnStartCommand.HouseTimeoutSeconds + 5f);
        host.RunSeconds(1f);
        host.Tap(summary.view.btnAwesome.Node);
        host.RunSeconds(1f);

        Assert.Equal(new[] { ChestType.Rare }, chests);
        Shelter.Game.Tests.Rewards.BonusWheelSteps.TapThroughChests(host);
        Assert.False(PendingMovingOnReward.IsPending(SaveGame.Instance, run.Player));
        var scenery = ServiceLocator.Get<ParalaxScrollManager>();
        // A missing backdrop counts as hidden.
        Assert.False(scenery.backdrop?.ActiveSelf ?? false);
        Assert.All(scenery.paralaxCollection, layer => Assert.False(layer.partOne.ActiveSelf));

        // The summary is paid once: a survivor lesson starting later does not bring it back.
        run.Player.Detail.survivor = new BigDouble(1e6);
        // The survivor count was set directly on the data, so the change is announced by hand.
        ServiceLocator.Get<SignalManager>().dispatcher.Dispatch((int)Kelvane.Zombie.Common.GameEvent.UpdateSurvivor);
        host.RunSeconds(8f);
        run.TapThroughStory();
        host.RunSeconds(2f);
        Assert.True(run.Player.Tutorial.IsShowSurvivorStep);
        Assert.NotEqual(GamePopup.MovingOnFinish, popups.currentPopup?.Name);
        // The list has kept collecting since the start, so a second payout would show as an extra
        // entry.
        Assert.Equal(new[] { ChestType.Rare }, chests);
        run.Dispose();
    }
}
