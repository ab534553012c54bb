using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Tutorial;

/// <summary>The lessons' developer script as the screenshot series plays it.</summary>
public sealed class LessonScriptTests
{
    [Fact]
    public void EndingTheChainDuringItsStoryLeavesTheBarWhereItIsAndTheFirstBattleLessonPointsAtTheBattleButton()
    {
        using var device = new Device();
        using var run = device.StartTutorial();
        const string steps = "story-tap; tutorial-gas 100000; build; build; build; build; wait 0.5; lesson-stage 4; tutorial-finish; wait 3; story-tap; wait 1";
        run.Host.World.FindObjectOfType<RoomHUDView>()!.Node.AddComponent<RoomDevDriver>().Steps =
            steps.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        run.Host.RunSeconds(9f);

        var battle = ServiceLocator.Get<BattleButtonMediator>().view;
        Assert.True(battle.IsEnable);
        Assert.Contains(battle.Node.Children, c => TutorialResourceConfig.FXBattleButtonBlink.EndsWith(c.Name, StringComparison.Ordinal));
        // The level-up step's story was cut short by the end of the chain; its handler must not move the bar later.
        Assert.Equal(0f, ServiceLocator.Get<UIHUDBottomButtonMediator>().view.Node.LocalPosition.X);
    }
}
