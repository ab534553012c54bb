using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Tutorial;

public sealed class MissionBannerTests
{
    [Fact]
    public void TheBannerPlaysItsRewardAnimationOnceAndTheIconEndsOnTheDiamonds()
    {
        using var device = new Device();
        using var run = device.StartTutorial();
        var banner = ServiceLocator.Get<TutorialRewards>();
        Assert.NotNull(banner.diamondIcon);
        Assert.True(ServiceLocator.IsSet<GameStory>());

        var done = 0;
        banner.ShowReward(5, () => done++);
        run.Host.RunSeconds(2f);
        Assert.Equal(0, done);
        run.Host.RunSeconds(4f);

        Assert.Equal(1, done);
        Assert.Equal("You got 5 diamonds", banner.misstionText.Text);
        Assert.False(banner.rewardIcon.Node.ActiveSelf);
        Assert.Equal(TutorialRewards.AsideY, banner.Node.LocalPosition.Y, 2);
        Assert.Equal(banner.diamondIcon!.WorldPosition.X, banner.rewardIcon.Node.WorldPosition.X, 1);
    }
}
