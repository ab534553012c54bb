using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

public sealed class TutorialChainTests
{
    private static string Step(string name) => "Kelvane.Zombie.Tutorial." + name;

    [Fact]
    public void ANewPlayerIsLedFromTheIntroductionToTheLevelUpMode()
    {
        using var device = new Device();
        using var run = device.StartTutorial();
        var host = run.Host;

        // Step 0: the introduction, the gas counter on its second line, then the first floor blinks.
        Assert.True(Controller.IsInTutorial);
        Assert.False(Controller.IsDone);
        Assert.Equal(Step("BuildBedRoomStep"), Saved);
        Assert.Equal(StoryName.GameIntroduction, Panel.CurrentStory!.Name);
        Assert.Equal(3, run.TapThroughStory());
        Assert.False(Panel.fadeBG.ActiveSelf);
        var first = run.RoomView(0);
        Assert.Equal(1, Highlights(first.Node, TutorialResourceConfig.FXBuildRoomBlink));
        Assert.False(ServiceLocator.Get<ZombieController>().IsGenerating);

        host.Tap(first.btnBuildFloor.Node);
        host.RunSeconds(0.5f);
        Assert.True(run.Rooms[0].model.IsUnlocked);
        Assert.Equal(0, Highlights(first.Node, TutorialResourceConfig.FXBuildRoomBlink));
        Assert.Equal(Step("Collect15GasStep"), Saved);

        // Step 1: collect until 15 gas; step 2 then points at the second floor.
        run.EarnByTapping(15);
        Assert.Equal(Step("BuildGardenFloorStep"), Saved);
        var second = run.RoomView(1);
        Assert.Equal(1, Highlights(second.Node, TutorialResourceConfig.FXBuildRoomBlink));
        run.EarnByTapping(BigDouble.ToDouble(run.Rooms[1].model.UnlockCondition.BigPrice));
        host.Tap(second.btnBuildFloor.Node);
        host.RunSeconds(0.5f);
        Assert.True(run.Rooms[1].model.IsUnlocked);
        Assert.Equal(Step("Collect70GasStep"), Saved);

        // Step 3 to 70 gas, then the level-up story and mode.
        run.EarnByTapping(70);
        Assert.Equal(Step("LevelUpRoomStep"), Saved);
        Assert.Equal(StoryName.LevelUp, Panel.CurrentStory!.Name);
        run.TapThroughStory();
        var levelUp = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.LevelUp)!;
        Assert.True(levelUp.IsEnable);
        Assert.Equal(1, Highlights(levelUp.buttonObj, TutorialResourceConfig.FXCircleButtonBlink));
        levelUp.buttonObj.GetComponent<LevelUpView>()!.btnLevelUp.Click();
        host.RunSeconds(0.5f);
        Assert.Equal(GameState.LevelUp, run.Get<IGlobalGameState>().currentState);
        Assert.Equal(1, Highlights(first.levelUpUI.btnLevelUp.Node, TutorialResourceConfig.FXRoomLevelUpButtonBlink));

        // Level up until the gas runs short; the way out blinks, and leaving the mode finishes the step.
        for (var i = 0; i < 40 && Highlights(levelUp.buttonObj, TutorialResourceConfig.FXCircleButtonCloseBlink) == 0; i++)
        {
            var room = run.Player.Detail.gas >= run.Rooms[0].model.NextUpgradePrice ? first : run.RoomView(1);
            host.Tap(room.levelUpUI.btnLevelUp.Node);
            host.RunSeconds(0.3f);
        }

        Assert.Equal(1, Highlights(levelUp.buttonObj, TutorialResourceConfig.FXCircleButtonCloseBlink));
        levelUp.buttonObj.GetComponent<LevelUpView>()!.btnLevelUp.Click();
        host.RunSeconds(0.5f);
        Assert.True(Flags.levelUpButton);
        Assert.Equal(Step("UpgradeRoomStep"), Saved);
    }
}
