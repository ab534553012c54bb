using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

/// <summary>A player who quits in the middle of a chain lesson, after its action and before its last tap.</summary>
public sealed class TutorialQuitTests
{
    [Fact]
    public void AQuitWhileTheFreeFogAwaysPopupIsUpGoesOnToTheNextLessonWithTheBoostKept()
    {
        using var device = new Device();
        using (var first = device.StartTutorial())
        {
            Controller.SaveStep(TutorialController.SaveNameOf("YoloBoostStep"));
            first.Quit();
        }

        using (var second = device.StartTutorial())
        {
            second.Host.RunSeconds(15.5f);
            Assert.Equal(StoryName.RadioActive, Panel.CurrentStory!.Name);
            second.TapThroughStory();
            second.Host.Tap(ServiceLocator.Get<FogAwayMediator>().view.btnFogAway.Node);
            second.Host.RunSeconds(0.8f);
            second.Host.Tap(((FogAwayStartPopupMediator)second.Get<IPopupController>().currentPopup!).view.btnFreeYoloBoost.Node);
            second.Host.RunSeconds(1f);
            Assert.IsType<FogAwayFinishPopupMediator>(second.Get<IPopupController>().currentPopup);
            second.Quit();
        }

        // The boost runs on, and with no second free fog away (and no video) nothing could end the lesson again.
        using var third = device.StartTutorial();
        LocalRewardedVideo.Instance.Availability = LocalVideoAvailability.Unavailable;
        third.Host.RunSeconds(0.5f);
        Assert.True(third.Player.Bonus.IsApplyFogAway);
        Assert.True(Flags.fogAwayButton);
        Assert.True(ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.FogAway)!.IsEnable);
        Assert.Equal(TutorialController.SaveNameOf("AlmightyFingerUpgradeStep"), Saved);
        third.Host.RunSeconds(21f);
        Assert.Equal(StoryName.AlmightyFinger, Panel.CurrentStory!.Name);
    }
}
