/*
 * Checks the payday bonus, a timed period tied to Facebook friends, through the HUD label, the
 * popups that offer or confirm a further day for a video, and the add-friend panel. The
 * constructor starts one run for the test, and the properties look up the views in its world. Most
 * tests put the bonus into a state with Running or by setting its fields, send the event or tap
 * that the game would get, and then compare the time left with the shown text.
 */
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rooms.Boosts;

/// <summary>Payday from a real start: the HUD label, the extend-time popup, the start and finish popups, the panel.</summary>
public sealed class PaydayTests : IDisposable
{
    private readonly Device device = new();
    private readonly GameRun run;

    public PaydayTests()
    {
        // The settings have to be on disk before the start reads them. The three seconds at the
        // end carry the run past the point where the coming-back popup would open.
        File.WriteAllText(device.PathOf("settings.json"), "{\"localVideoFetchSeconds\": 0.5}");
        run = device.Start();
        HTTPRequestManager.Configure("http://127.0.0.1:9/");
        run.Host.RunSeconds(3f);
    }

    public void Dispose()
    {
        run.Dispose();
        device.Dispose();
    }

    private GlobalBonus Bonus => run.Player.Bonus;

    private IPopupController Popups => run.Get<IPopupController>();

    private IEventDispatcher Dispatcher => run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher);

    /// <summary>
    /// Looks the node up afresh on each call, with the path taken from GameRoot/UI; a wrong path
    /// fails at once with a null reference.
    /// </summary>
    private T Find<T>(string path)
        where T : Component => run.Host.World.Find("GameRoot/UI/" + path)!.GetComponent<T>()!;

    private UIFacebookCountDownView Label => Find<UIFacebookCountDownView>("TopAnchor/FacebookCountDown");

    private UIFacebookExtendTimePopupView ExtendPopup => Find<UIFacebookExtendTimePopupView>("PopupPanel/FacebookExtendTimePopup");

    private PaydayPopupStartView StartPopup => Find<PaydayPopupStartView>("PopupPanel/PaydayStartPopup");

    private PaydayPopupFinishView FinishPopup => Find<PaydayPopupFinishView>("PopupPanel/PaydayFinishPopup");

    /// <summary>
    /// The fields are set before the event so that its listeners see the bonus as running. The time
    /// left does not count down after this: in the tests below 1000 s or 5000 s are still there
    /// after several seconds, which allows exact comparisons.
    /// </summary>
    private void Running(long seconds)
    {
        Bonus.IsFacebookFriendsActivated = true;
        Bonus.FacebookTimeRemain = seconds;
        Dispatcher.Dispatch(GameEvent.FirstTimeAddFriendSuccess);
    }

    /// <summary>
    /// The added day arrives a short delay after the playback ends, so waiting for the video alone
    /// would be too early.
    /// </summary>
    private void WatchToTheEnd()
    {
        run.Host.RunUntil(() => !LocalRewardedVideo.Instance.IsPlaying, LocalRewardedVideo.PlaySeconds + 1f);
        run.Host.RunSeconds(GoogleAdMobService.OutcomeDelaySeconds + 0.1f);
    }

    [Fact]
    public void TheLabelShowsTheTimeLeftAndItsVideoAddsADayShownInTheFinishedMode()
    {
        Assert.False(Label.Node.ActiveInHierarchy);
        Running(1000);
        Assert.True(Label.Node.ActiveInHierarchy);
        run.Host.RunSeconds(1.05f);
        // 1000 s is 16 x 60 + 40.
        Assert.Equal("16M 40SEC", Label.lbCountDown.Text.Trim());

        run.Host.Tap(Label.Node);
        Assert.Equal(GamePopup.FacebookExtendTime, Popups.currentPopup?.Name);
        Assert.Equal(Localization.Get("TID_PAYDAY_1"), ExtendPopup.lbHeader.Text);
        Assert.Equal(Localization.Get("TID_TEXT_CLICKTWADS"), ExtendPopup.lbBtnTitle.Text);

        run.Host.Tap(ExtendPopup.btnAwesome.Node);
        Assert.Null(Popups.currentPopup);
        Assert.True(LocalRewardedVideo.Instance.IsPlaying);
        WatchToTheEnd();

        // 1000 + 86400, one day more. The popup that made the offer then opens again with a
        // different header, in place of the separate finish popup.
        Assert.Equal(87400, Bonus.FacebookTimeRemain);
        Assert.Equal(GamePopup.FacebookExtendTime, Popups.currentPopup?.Name);
        Assert.False(FinishPopup.Node.ActiveInHierarchy);
        Assert.Equal(Localization.Get("TID_PAYDAY_4"), ExtendPopup.lbHeader.Text);
        Assert.Equal("1D 16M 40SEC", ExtendPopup.lbCountDown.Text.Trim());

        // In the finished mode the same button only closes the popup and starts no second video.
        run.Host.Tap(ExtendPopup.btnAwesome.Node);
        Assert.Null(Popups.currentPopup);
        Assert.False(LocalRewardedVideo.Instance.IsPlaying);
    }

    [Fact]
    public void TheDeveloperStepStartsTheBonusAsNewFriendsDoAndItCountsDownInRealSeconds()
    {
        DevScriptSteps.Find("payday-start")!(new[] { "payday-start" });

        Assert.True(Bonus.IsFacebookFriendsActivated);
        // Seven days of 86400 s. Unlike with Running, this time does count down: two seconds later
        // it is 604798.
        Assert.Equal(604800, Bonus.FacebookTimeRemain);
        Assert.Equal(ComebackDevSteps.DevFriends, run.Player.Detail.totalFriends);
        Assert.True(Label.Node.ActiveInHierarchy);
        run.Host.RunSeconds(2.05f);
        Assert.Equal(604798, Bonus.FacebookTimeRemain);
        // Stops at the tens of the seconds, so the label may be a second behind the bonus.
        Assert.StartsWith("6D 23H 59M 5", Label.lbCountDown.Text);
    }

    [Fact]
    public void NoExtensionIsOfferedOrGrantedOnceThePeriodHasEnded()
    {
        Bonus.IsFacebookFriendsActivated = false;
        Bonus.FacebookTimeRemain = 0;
        var started = 0;
        Dispatcher.AddListener((int)GameEvent.FacebookExtendTimeStarted, () => started++);

        // Called directly rather than by a tap. The handler, the signal and the start popup are
        // the three ways to an extension, and none may add time once the period is over.
        Label.Node.GetComponent<UIFacebookCountDownMediator>()!.OnClickExtendTimeButton();
        run.Get<FacebookExtendTimeSignal>().Dispatch();
        Popups.Open(GamePopup.PaydayStart);

        Assert.Equal(0, started);
        Assert.Equal(0, Bonus.FacebookTimeRemain);
        // The popup itself still opens; only its video button is gone.
        Assert.False(StartPopup.btnActivate.Node.ActiveInHierarchy);
        Assert.Equal(GamePopup.PaydayStart, Popups.currentPopup?.Name);
    }

    [Fact]
    public void WithoutAVideoBothOffersOpenNoInternet()
    {
        Running(5000);
        // Takes the connection away after the bonus is running, so both popups make their offer
        // and the tap fails to find a video.
        HTTPRequestManager.Configure(null);

        Dispatcher.Dispatch(GameEvent.FacebookExtendTimeStarted);
        run.Host.Tap(ExtendPopup.btnAwesome.Node);
        Assert.Equal(GamePopup.NoInternet, Popups.currentPopup?.Name);

        Popups.Open(GamePopup.PaydayStart);
        run.Host.RunSeconds(0.7f);
        run.Host.Tap(StartPopup.btnActivate.Node);
        Assert.Equal(GamePopup.NoInternet, Popups.currentPopup?.Name);
        Assert.False(LocalRewardedVideo.Instance.IsPlaying);
        Assert.Equal(5000, Bonus.FacebookTimeRemain);
    }

    [Fact]
    public void TheStartPopupsVideoAddsADayAndTheFinishPopupCountsItDownOnlyWhileOpen()
    {
        Running(1000);
        Popups.Open(GamePopup.PaydayStart);
        // Read without running a frame, so the popup must fill in its text on opening and not at
        // its next tick.
        Assert.Equal("16M 40SEC", StartPopup.timeText.Text.Trim());
        run.Host.RunSeconds(0.7f);
        run.Host.Tap(StartPopup.btnActivate.Node);
        Assert.Null(Popups.currentPopup);
        WatchToTheEnd();
        Assert.Equal(87400, Bonus.FacebookTimeRemain);

        // The finish popup alone (as without the extend-time popup): its text follows the time left while it is open.
        Popups.CloseCurrentPopup(true);
        Popups.Open(GamePopup.PaydayFinish);
        Assert.Equal("1D 16M 40SEC", FinishPopup.timeText.Text.Trim());
        Bonus.FacebookTimeRemain = 60;
        run.Host.RunSeconds(1.05f);
        // 60 s reads 1M: a seconds part of zero is left out.
        Assert.Equal("1M", FinishPopup.timeText.Text.Trim());
        run.Host.RunSeconds(0.2f);
        run.Host.Tap(FinishPopup.btnAweSome.Node);
        Assert.Null(Popups.currentPopup);

        // The popup is closed by now, so its text must stay at 1M although the time left has
        // changed.
        Bonus.FacebookTimeRemain = 30;
        run.Host.RunSeconds(2.2f);
        Assert.Equal("1M", FinishPopup.timeText.Text.Trim());
    }

    [Fact]
    public void ThePanelSlidesInWithTheAddFriendModeAndIgnoresAnEmptyListOfFriends()
    {
        var panel = run.Host.World.Find("GameRoot/UI/AddFriendStateInfo")!.GetComponent<AddFriendStateInfo>()!;
        Assert.Equal(AddFriendStateInfo.PayDayText, panel.payDay.Text);
        var friends = run.Get<AddFacebookFriendFinishedSignal>();

        // An empty list brings no new friend and must not switch the panel to its running look.
        friends.Dispatch(new List<string>());
        Assert.False(panel.starting);

        Dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.AddFriend);
        run.Host.RunSeconds(0.6f);
        Assert.False(panel.active.ActiveSelf);
        Assert.True(panel.inActive.ActiveSelf);
        Assert.Equal(AddFriendStateInfo.ShownY, panel.Node.LocalPosition.Y, 3);

        // Set before the signal because the panel shows the time at once: 100 s gives 1M 40SEC
        // without another frame.
        Bonus.IsFacebookFriendsActivated = true;
        Bonus.FacebookTimeRemain = 100;
        friends.Dispatch(new List<string> { "a" });
        Assert.True(panel.starting);
        Assert.True(panel.active.ActiveSelf);
        Assert.Equal("1M 40SEC", panel.countDown.Text.Trim());

        Dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.Normal);
        run.Host.RunSeconds(0.6f);
        Assert.False(panel.starting);
        Assert.Equal(AddFriendStateInfo.HiddenY, panel.Node.LocalPosition.Y, 3);
        // With the panel hidden its countdown has stopped, so the old text stays even though only
        // 10 s are left.
        Bonus.FacebookTimeRemain = 10;
        run.Host.RunSeconds(1.1f);
        Assert.Equal("1M 40SEC", panel.countDown.Text.Trim());
    }
}
