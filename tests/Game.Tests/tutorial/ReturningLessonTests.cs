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
        using var run = ReturnTo(device, stage, chestDone);
        var host = run.Host;
        var comeBack = WaitForComingBack(run);

        // Well past the lesson's own delay, the popup is still the only thing on the screen.
        host.RunSeconds(8f);
        Assert.Same(comeBack, run.Get<IPopupController>().currentPopup);
        Assert.False(Panel.IsShowing, $"the story {Panel.CurrentStory?.Name} shows over the coming-back popup");

        host.Tap(comeBack.view.btnClose.Node);
        host.RunUntil(() => Panel.IsShowing, 10f);
        Assert.Equal(story, Panel.CurrentStory?.Name);
        Assert.Null(run.Get<IPopupController>().currentPopup);
    }

    [Fact]
    public void TheStoryWaitsForTheDoublingVideoAndTheRewardItAnnounces()
    {
        using var device = new Device();
        File.WriteAllText(device.PathOf("settings.json"), "{\"localVideoFetchSeconds\": 0.5}");
        using var run = ReturnTo(device, FirstTimeOpenChestState.EquipWeapon, chestDone: false);
        Kelvane.HTTP.HTTPRequestManager.Configure("http://127.0.0.1:9/");
        var host = run.Host;
        var comeBack = WaitForComingBack(run);
        host.RunSeconds(1f);
        host.Tap(comeBack.view.btnCollectNow.Node);
        Assert.True(LocalRewardedVideo.Instance.IsPlaying);

        // Through the whole video and whatever it announces, no story comes up beneath or above them.
        var storyMeanwhile = false;
        host.RunUntil(() =>
        {
            storyMeanwhile |= Panel.IsShowing && (LocalRewardedVideo.Instance.IsPlaying || RewardingPopup.OnRewarding);
            return !LocalRewardedVideo.Instance.IsPlaying && !RewardingPopup.OnRewarding && Panel.IsShowing;
        }, 30f);
        Assert.False(storyMeanwhile, "the story showed while the video or its reward was on the screen");
        Assert.Equal(StoryName.FirstTimeOpenRoomManagement, Panel.CurrentStory?.Name);
    }

    /// <summary>The player left the lessons at <paramref name="stage"/> yesterday and comes back today.</summary>
    private static GameRun ReturnTo(Device device, FirstTimeOpenChestState stage, bool chestDone)
    {
        var today = device.Now;
        device.Now = today.AddDays(-1);
        using (var first = device.StartWithFloors(4))
        {
            Controller.SaveStep(TutorialController.DoneValue);
            Kelvane.Zombie.Tutorial.LevelUpRoomStep.SaveFlags(Flags);
            first.Player.Tutorial.FirstTimeOpenChestState = (int)stage;
            first.Player.Tutorial.IsShowFirstTimeOpenChest = chestDone;
            first.Quit();
        }

        device.Now = today;

        // Back with gas waiting in the rooms: the coming-back popup opens two seconds in.
        var run = device.StartTutorial();
        run.Rooms[0].model.CurrentRoomRevenue = CommingBackPopupMediator.ShowAbove * 10;
        return run;
    }

    private static CommingBackPopupMediator WaitForComingBack(GameRun run)
    {
        var comeBack = run.Host.World.Find("GameRoot/UI/PopupPanel/CommingBackPopup")!.GetComponent<CommingBackPopupMediator>()!;
        run.Host.RunUntil(() => ReferenceEquals(run.Get<IPopupController>().currentPopup, comeBack), 5f);
        return comeBack;
    }
}
