using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

public sealed class LessonFaultTests
{
    /// <summary>Lessons whose story ends the way to a target that this player's screen does not have.</summary>
    public static TheoryData<string, string> MissingTargets() => new()
    {
        // Four rooms: no room view at index 9.
        { nameof(BluePrintStep), "room view 9" },
        // Outside a battle there is no win screen to point at.
        { nameof(FirstTimeWinBattleStep), "battle-win screen" },
    };

    private static ITutorialStep Create(string name) => name switch
    {
        nameof(BluePrintStep) => new BluePrintStep(),
        _ => new FirstTimeWinBattleStep(),
    };

    [Theory]
    [MemberData(nameof(MissingTargets))]
    public void ALessonWhoseTargetIsMissingSaysSoAndEndsCleanly(string lesson, string what)
    {
        using var device = new Device();
        using var run = LessonRoadTests.DoneWithFourRooms(device);
        run.Host.RunSeconds(0.5f);
        // The returning player's own chest lesson waits behind the story this test shows.
        Create(lesson).Start();
        run.TapThroughStory();
        run.Host.RunSeconds(1.5f);

        Assert.Contains(run.Warnings, w => w.Contains(lesson, StringComparison.Ordinal) && w.Contains(what, StringComparison.Ordinal));
        Assert.False(Panel.IsShowing && Panel.CurrentStory?.Name is StoryName.BluePrint or StoryName.FirstTimeWinBattle);
    }

    [Fact]
    public void ALessonMovesOnOnlyAtTheEndOfItsOwnStory()
    {
        using var device = new Device();
        using var run = LessonRoadTests.DoneWithFourRooms(device);
        run.Host.RunSeconds(0.5f);
        var scroll = ServiceLocator.Get<RoomHUDMediator>().view.RoomScrollView;
        new MovingOnStep().Start();
        Assert.Equal(StoryName.MovingOn, Panel.CurrentStory!.Name);

        // Another lesson's story ending (here: the manager story) leaves the moving-on lesson waiting.
        Panel.OnEndMission?.Invoke((int)StoryName.ManagerIntroduction);
        Assert.True(scroll.Enabled);

        run.TapThroughStory();
        Assert.False(scroll.Enabled);
        run.Host.RunSeconds(MovingOnStep.ScrollSeconds + 0.2f);
        Assert.True(scroll.Enabled);
        var go = ServiceLocator.Get<GoMediator>().view.Node;
        // The Go button itself shows only from the sixth room on; the highlight waits under it.
        Assert.Contains(go.Children, c => TutorialResourceConfig.FXGoButtonBlink.EndsWith(c.Name, StringComparison.Ordinal));
    }
}
