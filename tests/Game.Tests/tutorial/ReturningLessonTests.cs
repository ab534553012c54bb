using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

/// <summary>A lesson a returning player is still in waits for the popups the start opens before it tells its story.</summary>
public sealed class ReturningLessonTests
{
    /// <summary>Where the player left the lessons: the chest lesson's stage, whether it was done, and the story that resumes.</summary>
    public static TheoryData<FirstTimeOpenChestState, bool, StoryName> LeftAt() => new()
    {
        { FirstTimeOpenChestState.OpenChestShop, false, StoryName.FirstTimeOpenChestShop },
        { FirstTimeOpenChestState.EquipWeapon, false, StoryName.FirstTimeOpenRoomManagement },
        { FirstTimeOpenChestState.FirstBattle, true, StoryName.FirstTimeBattle },
    };

    [Theory]
    [MemberData(nameof(LeftAt))]
    public void TheStoryWaitsUntilTheComingBackPopupIsClosed(FirstTimeOpenChestState stage, bool chestDone, StoryName story)
    {
        using var device = new Device();
        using (var first = device.StartWithFloors(4))
        {
            Controller.SaveStep(TutorialController.DoneValue);
            Kelvane.Zombie.Tutorial.LevelUpRoomStep.SaveFlags(Flags);
            first.Player.Tutorial.FirstTimeOpenChestState = (int)stage;
            first.Player.Tutorial.IsShowFirstTimeOpenChest = chestDone;
            first.Quit();
        }

        // Back after a while with gas waiting in the rooms: the coming-back popup opens two seconds in.
        using var run = device.StartTutorial();
        run.Rooms[0].model.CurrentRoomRevenue = CommingBackPopupMediator.ShowAbove * 10;
        var host = run.Host;
        var popups = run.Get<IPopupController>();
        var comeBack = host.World.Find("GameRoot/UI/PopupPanel/CommingBackPopup")!.GetComponent<CommingBackPopupMediator>()!;
        host.RunUntil(() => ReferenceEquals(popups.currentPopup, comeBack), 5f);

        // Well past the lesson's own delay, the popup is still the only thing on the screen.
        host.RunSeconds(8f);
        Assert.Same(comeBack, popups.currentPopup);
        Assert.False(Panel.IsShowing, $"the story {Panel.CurrentStory?.Name} shows over the coming-back popup");

        host.Tap(comeBack.view.btnClose.Node);
        host.RunUntil(() => Panel.IsShowing, 10f);
        Assert.Equal(story, Panel.CurrentStory?.Name);
        Assert.Null(popups.currentPopup);
    }
}
