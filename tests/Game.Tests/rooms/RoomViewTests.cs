/*
 * Checks what a single floor's view shows on a headless tower whose first two rooms are built. The
 * tests take a view from the fixture, drive it through direct calls, a dispatched event or stepped
 * frames, and then read its panels, labels and sprites. xUnit creates the class anew for each test
 * case, so each case gets its own tower and disposes it before the next one of this class starts.
 */
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Rooms;

public sealed class RoomViewTests : IDisposable
{
    private readonly TowerFixture tower = new((rooms, player) => TowerFixture.Build(rooms, player, 2));

    public void Dispose() => tower.Dispose();

    [Theory]
    [InlineData(30, 50, "level 30", "Next bonus at level 50: More gas", true)]
    [InlineData(30, 25, "level 30", RoomView.AllAchievementsUnlocked, false)]
    [InlineData(RoomView.ROOM_MAX_LEVEL, RoomView.ROOM_MAX_LEVEL + 5, "1000000", RoomView.AllAchievementsUnlocked, false)]
    public void TheLevelUpPanelShowsTheLevelAndTheNextAchievement(int level, int next, string levelText, string bonusText, bool icon)
    {
        // Only levels 25 and 50 carry a bonus here. With next = 50 the label names the level 50
        // entry and the Profit type picks the icon. With next = 25 the room, at level 30, is
        // already past that entry, so the label says that all is unlocked and the icon is hidden.
        tower.Get<RoomLevelUpAchievementConfig>().SingleRoom = new SingleRoomLevelUpAchievementCollection
        {
            [25] = new RoomLevelUpAchievement(25, "x2", " Faster", BonusType.CollectingTimeSpeed, 2),
            [50] = new RoomLevelUpAchievement(50, "x2", "More gas", BonusType.Profit, 2),
        };
        var room = tower.Room(0);
        room.Level = level;
        room.PreviousLevelEffected = 25;
        room.NextLevelEffected = next;
        var view = tower.View(0);

        view.SetLevelUpView(room);
        view.ShowRoomLevelUpMessage(next);

        // At ROOM_MAX_LEVEL the label is the bare number "1000000", without the "level " prefix of
        // the other cases.
        Assert.Equal(levelText, view.levelUpUI.lbLevelNumber.Text);
        Assert.Equal(bonusText, view.levelUpUI.lbLevelBonus.Text);
        Assert.Equal(icon, view.levelUpUI.bonusIcon.Node.ActiveSelf);
        if (icon)
        {
            Assert.Equal(IconName.LevelRewardMoreProfit, view.levelUpUI.bonusIcon.SpriteName);
        }
    }

    [Fact]
    public void AStateWithoutAPanelHidesThemAll()
    {
        var view = tower.View(0);
        view.SetState(RoomState.UnlockedState);
        // UnlockedState has no panel in stateCollection, so setting it must still switch off
        // whichever panel was showing before.
        Assert.All(view.stateCollection.Values, panel => Assert.False(panel.ActiveSelf));
        view.SetState(RoomState.BuildFloorState);
        Assert.True(view.buildFloorState.ActiveSelf);
        Assert.False(view.normalState.ActiveSelf);
    }

    [Fact]
    public void TheRateDisplayBoughtForARoomShowsItsRate()
    {
        var label = tower.View(1).normalUI.lbrevenueRate;
        Assert.False(label.Node.ActiveSelf);
        tower.Room(1).RoomRevenuePerSecond = new BigDouble(12);

        // Room IDs count from 1 while views and rooms are indexed from 0, so ID 2 reaches index 1
        // and index 0 must stay unchanged.
        tower.Dispatcher.Dispatch(GameEvent.ShowRevenueRate, new ItemData { RoomID = new List<int> { 2 } });

        Assert.True(tower.Room(1).RateDisplay);
        Assert.True(label.Node.ActiveSelf);
        Assert.Equal("12/s", label.Text);
        Assert.False(tower.View(0).normalUI.lbrevenueRate.Node.ActiveSelf);
    }

    [Fact]
    public void TheFirstAutoCollectAnimationWaitsForTheNormalState()
    {
        var view = tower.View(0);
        var state = tower.Get<IGlobalGameState>();
        state.currentState = GameState.CoffeTime;
        // The request is made while the state is CoffeTime and is not repeated below: it stays
        // pending and takes effect once the state is Normal.
        view.FirstEnableSurvivorAnimation();
        tower.Host.Step(5);
        Assert.False(view.normalUI.mana.ActiveSelf);

        state.currentState = GameState.Normal;
        tower.Host.Step(2);
        Assert.True(view.normalUI.mana.ActiveSelf);
        Assert.Equal(RoomView.SurvivorClipName, view.normalUI.survivorClip.PlayingClip);
        Assert.Equal(-2.6f, view.normalUI.mana.LocalPosition.X, 3);
    }

    [Fact]
    public void TheYoloWaveLightsTheFloorsFromTheBottom()
    {
        var host = tower.Host;
        tower.Dispatcher.Dispatch(GameEvent.YoloBoost, 40f);
        // The wave is sampled at three moments: at 0.6 s the lowest floor is still dark, at 0.7 s
        // it is lit but the second is not, and at 1.7 s the first and third are dark.
        host.RunSeconds(0.6f);
        Assert.False(tower.View(0).yoloBoostAnim.ActiveSelf);
        host.RunSeconds(0.1f);
        Assert.True(tower.View(0).yoloBoostAnim.ActiveSelf);
        Assert.False(tower.View(1).yoloBoostAnim.ActiveSelf);
        host.RunSeconds(1f);
        Assert.False(tower.View(0).yoloBoostAnim.ActiveSelf);
        Assert.False(tower.View(2).yoloBoostAnim.ActiveSelf);
    }
}
