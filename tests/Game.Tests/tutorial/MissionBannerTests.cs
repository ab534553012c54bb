/*
 * Checks the tutorial banner in a running game: its reward animation, and its place relative to
 * the top bar when hidden and when shown. Both tests start the tutorial, take the banner from
 * ServiceLocator and run the host between checks, because the banner changes over time.
 */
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

        // A counter, not a flag, so that a callback fired twice would show up as 2.
        var done = 0;
        banner.ShowReward(5, () => done++);
        run.Host.RunSeconds(2f);
        Assert.Equal(0, done);
        run.Host.RunSeconds(4f);

        Assert.Equal(1, done);
        Assert.Equal("You got 5 diamonds", banner.misstionText.Text);
        Assert.False(banner.rewardIcon.Node.ActiveSelf);
        Assert.Equal(TutorialRewards.AsideY, banner.Node.LocalPosition.Y, 2);
        // Only X is compared, to one decimal place; the icon is already inactive, but its node
        // keeps its last position.
        Assert.Equal(banner.diamondIcon!.WorldPosition.X, banner.rewardIcon.Node.WorldPosition.X, 1);
    }

    [Fact]
    public void TheBannerShowsUnderTheTopBarAndHidesBehindIt()
    {
        using var device = new Device();
        using var run = device.StartTutorial();
        var banner = ServiceLocator.Get<TutorialRewards>();
        var bar = run.Host.World.FindObjectsOfType<Kelvane.Zombie.UI.PlayerInfoView>().Single().Node.Find("Background")!.GetComponent<Shelter.Engine.SpriteRenderer>()!;
        // Edges are the centre plus or minus half the height: a centre of 100 and a height of 20
        // give 90 and 110.
        var barBottom = bar.Node.WorldPosition.Y - bar.Size.Y / 2f;
        var barTop = bar.Node.WorldPosition.Y + bar.Size.Y / 2f;
        var plate = banner.Node.GetComponent<Shelter.Engine.SpriteRenderer>()!;
        // Local functions, so each call follows the banner after it moves, while the bar's edges
        // are measured just once.
        float Top() => banner.Node.WorldPosition.Y + plate.Size.Y / 2f;
        float Bottom() => banner.Node.WorldPosition.Y - plate.Size.Y / 2f;

        // Hidden: wholly behind the bar, which draws over it.
        Assert.InRange(Bottom(), barBottom, barTop);
        Assert.InRange(Top(), barBottom, barTop);
        Assert.True(SortingLayer.TopBar > SortingLayer.UI);

        banner.ShowMission("Mission complete!", TutorialRewards.ShownY, 0f);
        run.Host.RunSeconds(1f);
        Assert.True(Top() <= barBottom, $"banner top {Top()} under the bar's lower edge {barBottom}");
        Assert.True(Bottom() > 0f);
    }
}
