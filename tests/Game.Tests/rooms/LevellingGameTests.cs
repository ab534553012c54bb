/*
 * Plays the levelling features through a running game: the level-up mode of the tower, the room
 * information and survivors popups, the player level-up popup and the text of the info panel. Most
 * tests start from ThreeFloors, tap real buttons, advance the simulated clock and then read views
 * and mediators taken from ServiceLocator or the scene. The game state, LevelUpMediator.isActive
 * and RoomView.currentRoomView are shared by these features, so many checks look at them after
 * each transition. ServiceLocator must be queried after the run has started, as it hands out that
 * run's objects.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Rooms;

/// <summary>Levelling in the real game: the level-up mode, the player level-up popup, the survivors and room information popups.</summary>
public sealed class LevellingGameTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>A new player with every button unlocked, three built floors and plenty of gas.</summary>
    private GameRun ThreeFloors()
    {
        var run = device.StartWithFloors(3);
        var signals = ServiceLocator.Get<SignalManager>();
        signals.changeGasSignal.Dispatch(new BigDouble(1_000_000), true);
        run.Host.RunSeconds(0.7f);
        return run;
    }

    /// <summary>
    /// Indices start at zero and may also point to a floor that is not built yet: with three floors
    /// built, index 3 is the one that offers building. The room must already have a view.
    /// </summary>
    private static RoomView View(GameRun run, int index) => (RoomView)run.Rooms[index].view!;

    [Fact]
    public void TheLevelUpButtonSwitchesTheTowerIntoLevelUpModeAndBack()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        var button = ServiceLocator.Get<LevelUpView>();
        var state = ServiceLocator.Get<SignalManager>().gameState;
        var info = ServiceLocator.Get<LevelUpStateInfo>();
        // This LuckyTime button represents the HUD bar below: its height is compared with the
        // hidden and shown heights of UIButtonLuckyWheelView.
        var fogAway = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.LuckyTime)!;

        host.Tap(button.btnLevelUp.Node);
        // The panel and the buttons slide, so their positions are compared only after 0.8 seconds,
        // to two decimals.
        host.RunSeconds(0.8f);
        Assert.Equal(GameState.LevelUp, state.currentState);
        Assert.True(LevelUpMediator.isActive);
        // The mode is visible in three places, the game state, the mediator's static flag and the
        // shell's gate, and all have to change together.
        Assert.True(ShellGates.LevelUpModeOn());
        for (var i = 0; i < 3; i++)
        {
            Assert.True(View(run, i).levelUpState.ActiveSelf);
            Assert.False(View(run, i).normalState.ActiveSelf);
        }

        // The offer to build the next floor disappears during the mode and must return with the
        // normal state.
        Assert.False(View(run, 3).buildFloorState.ActiveSelf);
        Assert.Equal(IconName.Cancel, button.spLevelUpIcon.SpriteName);
        Assert.Equal(LevelUpStateInfo.ShownY, info.Node.LocalPosition.Y, 2);
        Assert.Equal(Localization.Get(LevelUpStateInfo.DescriptionKey), info.levelUpDescription.Text);
        Assert.Equal(UIButtonLuckyWheelView.HiddenY, fogAway.buttonObj.LocalPosition.Y, 2);
        // An active node could still be off screen or covered, so the level number is also looked
        // up among the texts the host reports as visible.
        Assert.Contains(View(run, 0).levelUpUI.lbLevelNumber.Text, host.VisibleTexts());

        host.Tap(button.btnLevelUp.Node);
        host.RunSeconds(0.8f);
        Assert.Equal(GameState.Normal, state.currentState);
        Assert.False(ShellGates.LevelUpModeOn());
        Assert.True(View(run, 0).normalState.ActiveSelf);
        Assert.True(View(run, 3).buildFloorState.ActiveSelf);
        Assert.Equal(IconName.LevelUp, button.spLevelUpIcon.SpriteName);
        Assert.Equal(LevelUpStateInfo.HiddenY, info.Node.LocalPosition.Y, 2);
        Assert.Equal(UIButtonLuckyWheelView.ShownY, fogAway.buttonObj.LocalPosition.Y, 2);

        // An all-room achievement is announced on the panel for a few seconds.
        var entry = new RoomLevelUpAchievement(25, "", "Every room earns twice as much gas", BonusType.Profit, 2f);
        // Dispatching the signal directly avoids having to level every room to 25. The panel
        // builds its text from the prefix, the level and the entry's description.
        info.allRoomAchievementReached.Dispatch(entry, 25);
        host.RunSeconds(1f);
        Assert.Equal(LevelUpStateInfo.AchievementPrefix + "25: Every room earns twice as much gas", info.allRoomAchievement.Text);
        Assert.Equal(1f, info.allRoomAchievement.Color.A, 2);
        Assert.Equal(IconName.LevelRewardMoreProfit, info.achievementIcon.SpriteName);
        // Six seconds after the signal the announcement has faded out and the usual description is
        // opaque again, so the two texts trade places.
        host.RunSeconds(5f);
        Assert.Equal(0f, info.allRoomAchievement.Color.A, 2);
        Assert.Equal(1f, info.levelUpDescription.Color.A, 2);

        // In another mode the button only tells its listeners.
        var clicks = 0;
        button.clickSignal.AddListener(() => clicks++);
        // The state is set by hand, without entering that mode. The tap must raise one click and
        // leave the state alone; it is then put back so that the last part starts from normal.
        state.currentState = GameState.AddFriend;
        host.Tap(button.btnLevelUp.Node);
        Assert.Equal((1, GameState.AddFriend), (clicks, state.currentState));
        state.currentState = GameState.Normal;

        // The back key leaves the mode too.
        host.Tap(button.btnLevelUp.Node);
        host.RunSeconds(0.8f);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Equal(GameState.Normal, state.currentState);
        Assert.False(LevelUpMediator.isActive);
    }

    /// <summary>
    /// Covers the popup from layout to closing: the grid of achievements, the content for one room,
    /// the swipes between built rooms and the return to level-up mode.
    /// </summary>
    [Fact]
    public void TheRoomInformationPopupShowsTheRoomAndSwipesRoundTheBuiltRooms()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        var controller = ServiceLocator.Get<PopupController>();
        var mediator = (RoomInforMediator)controller.PopupDict[GamePopup.RoomInfo];
        var popup = mediator.view;
        var entries = ServiceLocator.Get<RoomLevelUpAchievementConfig>().SingleRoom!;
        Assert.Equal(entries.Count, mediator.achievementItem.Count);

        // A portrait screen: three columns centred on the popup, rows going down.
        Assert.Equal(3, RoomInforMediator.ColumnsFor(540f / 960f));
        Assert.Equal(4, RoomInforMediator.ColumnsFor(0.75f));
        // The division is between integers and counts the rows below the first. With 7 entries, (7
        // - 1) / 3 = 2 rows have to be scrolled; with 6 it is 5 / 3 = 1.
        Assert.Equal((entries.Count - 1) / 3 * RoomInforMediator.RowLength, mediator.ContentLength);
        Assert.Equal(new System.Numerics.Vector2(-17.5f, -11.35f), mediator.achievementItem[0].Node.LocalPosition);
        // With three columns, item 4 falls in row 4 / 3 = 1 and column 4 % 3 = 1: the middle
        // column, so x is 0, and one HSPACE below the first row.
        Assert.Equal(new System.Numerics.Vector2(0f, -11.35f - RoomInforMediator.HSPACE), mediator.achievementItem[4].Node.LocalPosition);

        // The level is set exactly to the first goal, so one entry counts as reached and the
        // second does not, which gives the header its 1. The bonus of 1.5 is shown as 150 %.
        run.Rooms[1].model.Level = entries.Keys.First();
        run.Rooms[1].model.LoadingTimeBonus = 1.5;
        host.Tap(ServiceLocator.Get<LevelUpView>().btnLevelUp.Node);
        host.RunSeconds(0.8f);
        host.Tap(View(run, 1).levelUpUI.btnInfo.Node);
        host.Step();
        Assert.Equal(GamePopup.RoomInfo, controller.currentPopup?.Name);
        // The popup takes its room from this static field, which the floor's info button must have
        // set to index 1. The sprite name counts from one, hence floor_02.
        Assert.Same(View(run, 1), RoomView.currentRoomView);
        Assert.Equal(Localization.Get(run.Rooms[1].model.Info.DisplayName), popup.pantry.lbRoomName.Text);
        Assert.Equal("floor_02", popup.pantry.roomBackGround.SpriteName);
        Assert.Equal(ZombieMath.ConvertToWackyString(new BigDouble(150), 2) + "%", popup.pantry.lbSpeedBonus.Text);
        Assert.Equal(Localization.Format(RoomInforMediator.HeaderKey, 1, entries.Count), popup.lbAchievementHeader.Text);
        Assert.Equal(new[] { true, false }, mediator.achievementItem.Take(2).Select(i => i.IsReached));
        // The room HUD is hidden while the popup is open and must come back once it closes.
        Assert.False(mediator.roomHUDView!.ActiveSelf);

        // To the left: the next built room; from the last one it wraps round to the first, and back.
        foreach (var (swipe, expected) in new[] { (10f, 2), (10f, 0), (-10f, 2) })
        {
            ServiceLocator.Get<SignalManager>().dispatcher.Dispatch(GameEvent.OnSwipe, swipe);
            host.RunSeconds(0.4f);
            Assert.Same(View(run, expected), RoomView.currentRoomView);
            Assert.Equal(FloorArt.BuiltSprite(expected + 1), popup.pantry.roomBackGround.SpriteName);
            // After 0.4 seconds the card must have come to rest in the centre again, whichever
            // side it slid in from.
            Assert.Equal(0f, popup.pantry.Node.WorldPosition.X, 1);
        }

        host.Tap(popup.btnBack.Node);
        host.RunSeconds(0.3f);
        Assert.Null(controller.currentPopup);
        Assert.True(mediator.roomHUDView!.ActiveSelf);
        // The Back button closes only the popup; the tower is still in level-up mode.
        Assert.Equal(GameState.LevelUp, ServiceLocator.Get<SignalManager>().gameState.currentState);
    }

    [Theory]
    [InlineData("info")]
    [InlineData("weapon")]
    [InlineData("ability")]
    public void APopupOpenedByAFloorButtonInLevelUpModeTakesThatFloorAndNoSwipeFromTheTap(string button)
    {
        // The popup's swipe listener wakes on the release that opened it; it never saw that press.
        using var run = device.StartWithFloors(4);
        var host = run.Host;
        ServiceLocator.Get<SignalManager>().changeGasSignal.Dispatch(new BigDouble(1_000_000), true);
        host.RunSeconds(0.7f);
        run.Player.Tutorial.IsShowChestShopStep = true;
        // This listener is added before the button is tapped, so a swipe raised by that very tap
        // would be caught.
        var swipes = new List<object?>();
        ServiceLocator.Get<SignalManager>().dispatcher.AddListener((int)GameEvent.OnSwipe, p => swipes.Add(p));
        host.Tap(ServiceLocator.Get<LevelUpView>().btnLevelUp.Node);
        host.RunSeconds(0.8f);
        // The last of the four floors is used, where a stray swipe would show: it would move the
        // current room to a neighbour or wrap round to the first.
        var ui = View(run, 3).levelUpUI;
        host.Tap((button switch { "info" => ui.btnInfo, "weapon" => ui.btnWeapon, _ => ui.btnAbility }).Node);
        host.RunSeconds(0.5f);
        Assert.NotNull(ServiceLocator.Get<PopupController>().currentPopup);
        Assert.Empty(swipes);
        // Checks the result as well as the event: the popup must still belong to the floor whose
        // button was tapped.
        Assert.Same(View(run, 3), RoomView.currentRoomView);
    }

    [Fact]
    public void LeavingLevelUpModeAfterAPopupBringsTheLevelUpButtonBack()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        var button = ServiceLocator.Get<LevelUpView>();
        ServiceLocator.Get<Kelvane.Zombie.UI.PlayerInfoMediator>().ShowSurvivorButton();
        host.Tap(button.btnLevelUp.Node);
        host.RunSeconds(0.8f);

        // A popup opened in level-up mode hides the bar; its close button leaves the mode on.
        host.Tap(host.World.FindWithTag(LevellingLayout.SurvivorCounterTag)!);
        host.RunSeconds(1f);
        var popup = (SurvivorInfoPopupMediator)ServiceLocator.Get<PopupController>().currentPopup!;
        host.Tap(popup.Node.GetComponentInChildren<Kelvane.Zombie.UI.CloseButtonView>()!.closeItem.Node);
        host.RunSeconds(1f);
        // Confirms that closing the popup kept the mode on; otherwise the Escape below would not
        // be testing how the mode is left.
        Assert.True(LevelUpMediator.isActive);
        host.PressKey(Key.Escape);
        host.RunSeconds(1f);

        Assert.Equal(GameState.Normal, ServiceLocator.Get<SignalManager>().gameState.currentState);
        // The state alone would not reveal a button left off screen, so its final height is
        // checked too.
        Assert.Equal(LevelUpView.ShownY, button.Node.LocalPosition.Y, 2);
    }

    [Fact]
    public void TheSurvivorCounterOpensTheSurvivorsPopup()
    {
        using var run = device.Start();
        var host = run.Host;
        var player = run.Player;
        // 250 survivors at 0.02 each give a total bonus of 250 * 0.02 = 5, which the popup shows
        // as 500 %. The total is calculated here because the popup reads it from the player's
        // bonus data.
        player.Detail.survivor = new BigDouble(250);
        player.Bonus.SurvivorProfitBonus = 0.02f;
        player.Bonus.TotalSurivorProfitBonus = ZombieMath.TotalSurvivorProfitBonus(player);
        ServiceLocator.Get<ButtonEnableData>().luckyWheelButton = true;
        ServiceLocator.Get<Kelvane.Zombie.UI.PlayerInfoMediator>().ShowSurvivorButton();
        host.RunSeconds(1f);

        host.Tap(host.World.FindWithTag(LevellingLayout.SurvivorCounterTag)!);
        host.Step();
        var controller = ServiceLocator.Get<PopupController>();
        Assert.Equal(GamePopup.SurvivorInfo, controller.currentPopup?.Name);
        var view = ((SurvivorInfoPopupMediator)controller.currentPopup!).view;
        Assert.Equal(("250", "2 %", "500 %"), (view.lbTotalSurvivor.Text, view.lbProfitBonusPerSurvivor.Text, view.lbTotalProfitBonus.Text));

        controller.CloseCurrentPopup(true);
        // A bonus of 0.004 is 0.4 %, and the popup shows whole percents, so the text is 0 %. The
        // popup is closed and opened again because the text is read just after opening.
        player.Bonus.TotalSurivorProfitBonus = new BigDouble(0.004);
        controller.Open(GamePopup.SurvivorInfo);
        Assert.Equal("0 %", view.lbTotalProfitBonus.Text);
    }

    /// <summary>
    /// Records three level-ups frame by frame and compares them, so any state left behind by an
    /// earlier show appears as a difference in a later one.
    /// </summary>
    [Fact]
    public void ASecondPlayerLevelUpShowsItsPopupFrameForFrameAsTheFirstDid()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        var detail = run.Player.Detail;
        var popup = host.World.FindObjectOfType<PlayerLevelUpPopup>()!;
        var mediator = ((RoomView)run.Rooms[0].view!).roomMediator!;

        // Triggers one level-up and records 400 frames of it. With nextLevelExp at 1, a single
        // NormalState call raises the level by exactly one, which the assertion confirms before
        // recording starts.
        List<(bool, Vector2, Vector2, float, float, bool, Vector2, Vector2, float)> Show(int level)
        {
            detail.level = level;
            detail.nextLevelExp = 1;
            mediator.NormalState();
            Assert.Equal(level + 1, detail.level);
            var frames = new List<(bool, Vector2, Vector2, float, float, bool, Vector2, Vector2, float)>();
            for (var i = 0; i < 400; i++)
            {
                host.Step();
                var p = popup.levelUpPopup;
                var icon = popup.diamondIcon;
                // The order of this tuple matters, because Same reads it by position: popup
                // active, scale, position, text alpha, dim alpha, then icon active, position,
                // scale, alpha. The alpha falls back to 0 when the icon has no sprite renderer.
                frames.Add((p.ActiveSelf, p.LocalScale, p.LocalPosition, popup.textLevel.Color.A, popup.fadeBG.Color.A,
                    icon.ActiveSelf, icon.LocalPosition, icon.LocalScale, icon.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.Color.A ?? 0f));
            }

            return frames;
        }

        // Compares two recordings from the given frame on. The active flags must be equal, and the
        // largest difference in any other value must stay below 0.0001. With iconPath false the
        // icon's position is left out, while its scale and alpha still count.
        static void Same(List<(bool, Vector2, Vector2, float, float, bool, Vector2, Vector2, float)> x,
            List<(bool, Vector2, Vector2, float, float, bool, Vector2, Vector2, float)> y, int from, bool iconPath)
        {
            for (var i = from; i < x.Count; i++)
            {
                var (a, b) = (x[i], y[i]);
                Assert.Equal((a.Item1, a.Item6), (b.Item1, b.Item6));
                var gap = Math.Max(Vector2.Distance(a.Item2, b.Item2), Vector2.Distance(a.Item3, b.Item3));
                gap = Math.Max(gap, Math.Max(iconPath ? Vector2.Distance(a.Item7, b.Item7) : 0f, Vector2.Distance(a.Item8, b.Item8)));
                gap = Math.Max(gap, Math.Max(Math.Abs(a.Item4 - b.Item4), Math.Max(Math.Abs(a.Item5 - b.Item5), Math.Abs(a.Item9 - b.Item9))));
                Assert.True(gap < 1e-4f, $"frame {i}: {a} then {b}");
            }
        }

        // The shows run one after another in the same game, from level 5 to 6, 6 to 7 and 7 to 8,
        // so each later one inherits what the one before left in the popup.
        var first = Show(5);
        Assert.Equal(("6", "+2"), (popup.textLevel.Text, popup.diamondNumber.Text));
        var second = Show(6);
        var third = Show(7);
        Assert.Equal(("8", "+2"), (popup.textLevel.Text, popup.diamondNumber.Text));
        // These two checks keep the comparison meaningful: the popup did appear in the recording,
        // and 400 frames are enough for it to close again.
        Assert.Contains(first, f => f.Item1);
        Assert.False(third[^1].Item1);

        // The first show starts from the popup as the scene placed it, the later ones from where a show left it, and
        // the diamond flies to where the top bar's diamond is then: a second of play later every show is at the same
        // point, and the later shows are the same throughout.
        Same(first, second, 60, iconPath: false);
        Same(second, third, 0, iconPath: true);
    }

    [Fact]
    public void APlayerLevelUpDuringCoffeeTimeShowsItsPopupOnlyASecondAfterItEnds()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        var detail = run.Player.Detail;
        detail.level = 5;
        detail.nextLevelExp = 1;
        run.Player.Bonus.IsCoffeeTimeActivated = true;
        var popup = host.World.FindObjectOfType<PlayerLevelUpPopup>()!;
        // Taken before the level-up, to show that the reward is paid at once even though the popup
        // has to wait.
        var diamonds = detail.diamond;

        ((RoomView)run.Rooms[0].view!).roomMediator!.NormalState();
        Assert.Equal(6, detail.level);
        Assert.True(detail.diamond > diamonds);
        host.RunSeconds(2f);
        Assert.False(popup.levelUpPopup.ActiveSelf);

        // The delay counts from the end of coffee time: at 0.9 seconds the popup is still hidden,
        // and at 1.2 it is up.
        run.Player.Bonus.IsCoffeeTimeActivated = false;
        host.RunSeconds(0.9f);
        Assert.False(popup.levelUpPopup.ActiveSelf);
        host.RunSeconds(0.3f);
        Assert.True(popup.levelUpPopup.ActiveSelf);
        Assert.Equal(("6", "+2"), (popup.textLevel.Text, popup.diamondNumber.Text));
        Assert.Contains("6", host.VisibleTexts());
        // By now the popup and its flying diamond have both finished, so neither may stay active.
        host.RunSeconds(3.7f);
        Assert.False(popup.levelUpPopup.ActiveSelf);
        Assert.False(popup.diamondIcon.ActiveSelf);
    }

    /// <summary>
    /// With goals at 10, 25 and 50, level 30 has passed two of them and names 50, and level 9 names
    /// 10. Level 50 leaves no higher goal, and with 14 rooms built one is missing, so both fall
    /// back to the general description.
    /// </summary>
    [Theory]
    [InlineData(15, 30, "50")]
    [InlineData(15, 9, "10")]
    [InlineData(15, 50, null)]
    [InlineData(14, 30, null)]
    public void TheInfoPanelNamesTheNextAllRoomGoalOnceEveryRoomIsBuilt(int built, int level, string? goal)
    {
        using var run = device.Start();
        var rooms = run.Rooms;
        for (var i = 0; i < rooms.Count; i++)
        {
            rooms[i].model.Level = level;
            // Room IDs start at one, hence i + 1. The Contains check avoids adding an ID that the
            // new player already has.
            if (i < built && !run.Player.Detail.roomIDUlockedCollection.Contains(i + 1))
            {
                run.Player.Detail.roomIDUlockedCollection.Add(i + 1);
            }
        }

        var info = run.Host.World.FindObjectOfType<LevelUpStateInfo>()!;
        // The goals are replaced by a small set of known levels, so the expected result does not
        // depend on the game's own configuration.
        info.achievements = new RoomLevelUpAchievementConfig { AllRoom = new AllRoomLevelAchiementCollection() };
        foreach (var key in new[] { 10, 25, 50 })
        {
            info.achievements.AllRoom[key] = new RoomLevelUpAchievement(key, "", "", BonusType.Profit, 2f);
        }

        // The highest goal is kept apart from the collection and has to match its last key. The
        // description is then refreshed directly, without entering level-up mode.
        info.allRoomAchievementMaxLevel = 50;
        info.SetLevelUpDescription();
        Assert.Equal(goal == null ? Localization.Get(LevelUpStateInfo.DescriptionKey) : Localization.Format(LevelUpStateInfo.GoalKey, int.Parse(goal, System.Globalization.CultureInfo.InvariantCulture)),
            info.levelUpDescription.Text);
    }
}
