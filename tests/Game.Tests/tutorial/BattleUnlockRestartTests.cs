using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

/// <summary>The unlock flags of the progress-gated HUD buttons at the lessons' hand-overs, across a restart.</summary>
public sealed class BattleUnlockRestartTests
{
    private static bool BattleUnlocked => Flags.battleButton && ServiceLocator.Get<BattleButtonMediator>().view.IsEnable;

    [Fact]
    public void AQuitDuringTheFirstBattleStoryKeepsTheBattleButtonAsItWas()
    {
        using var device = new Device();
        using (var first = device.StartWithFloors(4))
        {
            // Past the chain, the chest lesson left at its last stage: back on the tower it ends.
            Controller.SaveStep(TutorialController.DoneValue);
            Kelvane.Zombie.Tutorial.LevelUpRoomStep.SaveFlags(Flags);
            first.Player.Tutorial.IsShowChestShopStep = true;
            first.Player.Tutorial.FirstTimeOpenChestState = (int)FirstTimeOpenChestState.FirstBattle;
            first.Quit();
        }

        bool before;
        using (var run = device.StartTutorial())
        {
            run.Host.RunUntil(() => run.Player.Tutorial.IsShowFirstTimeOpenChest, 10f);
            run.Host.RunUntil(() => Panel.IsShowing && Panel.CurrentStory?.Name == StoryName.FirstTimeBattle, 10f);
            before = BattleUnlocked;
            run.Quit();
        }

        using var next = device.StartTutorial();
        next.Host.RunSeconds(0.5f);
        Assert.True(before, "the chest lesson ended with more than three rooms but the battle button stayed locked");
        Assert.Equal(before, BattleUnlocked);

        // The first-battle lesson still runs from its story and points at the button.
        next.Host.RunUntil(() => Panel.IsShowing && Panel.CurrentStory?.Name == StoryName.FirstTimeBattle, 10f);
        next.TapThroughStory();
        Assert.True(BattleUnlocked);
        Assert.Equal(1, Highlights(ServiceLocator.Get<BattleButtonMediator>().view.Node, TutorialResourceConfig.FXBattleButtonBlink));
    }

    [Fact]
    public void TheFirstBattleStoryEndingAfterAMovingOnLeavesTheBattleButtonLockedAsTheNextStartDoes()
    {
        using var device = new Device();
        using (var first = device.StartWithFloors(1))
        {
            // A player who left the first battle unplayed and moved on: one room, the first-battle lesson to come.
            Controller.SaveStep(TutorialController.DoneValue);
            Kelvane.Zombie.Tutorial.LevelUpRoomStep.SaveFlags(Flags);
            first.Player.Tutorial.IsShowChestShopStep = true;
            first.Player.Tutorial.IsShowFirstTimeOpenChest = true;
            first.Quit();
        }

        bool before;
        using (var run = device.StartTutorial())
        {
            run.Host.RunUntil(() => Panel.IsShowing && Panel.CurrentStory?.Name == StoryName.FirstTimeBattle, 10f);
            run.TapThroughStory();
            run.Host.RunSeconds(1f);
            before = BattleUnlocked;
            run.Quit();
        }

        using var next = device.StartTutorial();
        next.Host.RunSeconds(0.5f);
        Assert.False(before, "the first-battle story unlocked the battle button with one room");
        Assert.Equal(before, BattleUnlocked);
    }

    [Fact]
    public void TheEndOfTheChainUnlocksNoButtonThatTheNextStartTakesBack()
    {
        using var device = new Device();
        SortedDictionary<string, string> before;
        using (var first = device.StartTutorial())
        {
            first.TapThroughStory();
            new Kelvane.Zombie.Tutorial.CoffeTimeStep().Finished();
            first.Host.RunSeconds(2f);
            Assert.True(Controller.IsDone);
            before = Soak.SoakProgress.Of(first);
            first.Quit();
        }

        using var next = device.StartTutorial();
        next.Host.RunSeconds(1f);
        Assert.Null(Soak.SoakProgress.Diff(before, Soak.SoakProgress.Of(next)));
        // No room is built: neither the battle nor the moving-on button is unlocked yet.
        Assert.False(Flags.battleButton || Flags.movingOnButton);
    }
}
