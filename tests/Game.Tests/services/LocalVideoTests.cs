/*
 * Plays rewarded videos in a started game with a local video network, moving time by stepping the
 * host. Start can write a settings file first, boots the run, makes the game count as online and
 * records four kinds of event in a shared list. A video has to be fetched before a zone can show
 * one, and its outcome is handled a short delay after the overlay closes, so tests wait for each
 * stage with a little slack. Between them they cover a full watch, an early close, failed and
 * missing loads, popups waiting for a video, and a pause in the middle of one.
 */
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Services;

/// <summary>Rewarded videos from a real start: the local video network on the fake clock, the overlay, the outcomes.</summary>
public sealed class LocalVideoTests : IDisposable
{
    /// <summary>
    /// The time one video needs to load under the default settings. Tests wait 0.1 s longer to be
    /// past it.
    /// </summary>
    private const float Fetch = LocalVideoSettings.DefaultFetchSeconds;
    private readonly Device device = new();
    private readonly List<(GameEvent Event, object? Data)> events = new();
    private GameRun? run;

    public void Dispose()
    {
        run?.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// Settings must be on disk before the device starts, so they are passed in here; null leaves
    /// the file unwritten. Tests have to call this before using Watched, which reads the run.
    /// </summary>
    private GameRun Start(string? settingsJson = null)
    {
        if (settingsJson != null)
        {
            File.WriteAllText(device.PathOf("settings.json"), settingsJson);
        }

        run = device.Start();
        // Online as far as the internet test can tell; nothing here answers a request.
        HTTPRequestManager.Configure("http://127.0.0.1:9/");
        var dispatcher = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher);
        foreach (var e in new[] { GameEvent.RoomUINormalState, GameEvent.ChangeGameState, GameEvent.VideoAdsStarted, GameEvent.OnFetchedAd })
        {
            // Attached after the boot, but the start still raises events later on, so tests that
            // count such events clear the list first.
            dispatcher.AddListener((int)e, data => events.Add((e, data)));
        }

        return run;
    }

    private static AdMediation Ads => ServiceLocator.Get<AdMediation>();

    private static LocalRewardedVideo Video => LocalRewardedVideo.Instance;

    private int Watched => run!.Player.OtherInfo.WatchingAdsTimes;

    /// <summary>
    /// Keeps order and repeats, so callers can check both how often and in what sequence events
    /// came.
    /// </summary>
    private List<GameEvent> Seen(params GameEvent[] kinds) => events.Select(e => e.Event).Where(kinds.Contains).ToList();

    [Fact]
    public void AVideoWatchedToItsEndPaysItsZoneThreeTenthsOfASecondAfterTheOverlayCloses()
    {
        var host = Start().Host;
        var toolbox = new List<(string, float)>();
        run!.Get<ToolboxBonusSignal>().AddListener((text, rate) => toolbox.Add((text, rate)));
        var coffee = 0;
        run.Get<CoffeeTimeActiveSignal>().AddListener(() => coffee++);

        // Nothing is loaded right after the start, so even an online zone has no video until the
        // first fetch ends.
        Assert.False(Ads.IsVideoAdsAvaliable(Zone.CoffeeTime));
        host.RunSeconds(Fetch + 0.1f);
        Assert.True(Ads.IsVideoAdsAvaliable(Zone.CoffeeTime));

        Ads.ShowVideoAds(Zone.CoffeeTime);
        // Set inside the request, before the overlay has had a frame to appear.
        Assert.True(Ads.IsShowing);
        host.Step();
        Assert.Contains(LocalVideoOverlay.Title, host.VisibleTexts());
        Assert.Contains("Reward in 5 s", host.VisibleTexts());
        host.RunSeconds(2f);
        Assert.Contains("Reward in 3 s", host.VisibleTexts());

        // Stops on the frame where playing ends, so the outcome delay waited out below is counted
        // from the overlay's closing.
        host.RunUntil(() => !Video.IsPlaying, LocalRewardedVideo.PlaySeconds);
        Assert.DoesNotContain(LocalVideoOverlay.Title, host.VisibleTexts());
        // The video is over but the delay is not, so nothing may be paid yet.
        Assert.Equal(0, Watched);
        host.RunSeconds(GoogleAdMobService.OutcomeDelaySeconds + 0.05f);

        Assert.Equal(1, Watched);
        Assert.Equal(new[] { ("A toolbox for watching!", 50f) }, toolbox);
        Assert.Equal(1, coffee);
        Assert.True(Ads.IsCompleted);
        Assert.False(Ads.IsShowing);
        Assert.Equal(new[] { GameEvent.VideoAdsStarted }, Seen(GameEvent.VideoAdsStarted));

        // The one video served every zone; the next arrives after another fetch.
        Assert.False(Ads.IsVideoAdsAvaliable(Zone.LuckySpin));
        host.RunSeconds(Fetch + 0.1f);
        Assert.True(Ads.IsVideoAdsAvaliable(Zone.LuckySpin));
    }

    [Fact]
    public void ClosingTheVideoEarlySkipsItAndBringsTheNormalScreenBack()
    {
        var host = Start().Host;

        // Past the start's own return to the normal screen (the coming-back check), so only the skip's counts.
        host.RunSeconds(CommingBackPopupMediator.StartDelaySeconds + 0.1f);
        // The start's own events are dropped here, leaving only what closing the video raises.
        events.Clear();
        var buttons = ServiceLocator.Get<ButtonController>();
        // The offer button moves with the bar once a battle was won.
        run!.Player.Detail.totalOfWinningBattle = 1;
        var levelUp = (Kelvane.Zombie.Offers.VariableShopOfferButtonView)buttons.GetButtonByStateName(ButtonState.variableShop)!;
        levelUp.IsEnable = true;
        buttons.OpenAllButton(false);
        // Put in another state first, so that going back to Normal is a real change the event list
        // can show.
        run!.Get<IGlobalGameState>().currentState = GameState.CoffeTime;
        host.RunSeconds(Fetch + 0.1f);

        Ads.ShowVideoAds(Zone.RadioActivate);
        host.RunSeconds(1f);
        // The offer button has shrunk away while the video plays. Its return to full scale is
        // checked after the close.
        Assert.Equal(0f, levelUp.Node.LocalScale.X);
        var build = ((RoomView)run.Rooms[0].view!).btnBuildFloor.Node;
        // The failed tap must name the overlay as what is in the way, which proves it blocks the
        // room's button beneath.
        Assert.Contains("LocalVideoOverlay", Assert.Throws<InvalidOperationException>(() => host.Tap(build)).Message);
        host.Tap(LocalVideoOverlay.Current!.btnClose.Node);
        Assert.DoesNotContain(LocalVideoOverlay.Title, host.VisibleTexts());
        // The wait covers two stages in a row: the outcome delay, then the button's slide back.
        host.RunSeconds(GoogleAdMobService.OutcomeDelaySeconds + Kelvane.Zombie.Offers.VariableShopOfferButtonView.SlideSeconds + 0.1f);

        // The order is part of the check: the room UI returns to normal before the game state
        // changes.
        Assert.Equal(new[] { GameEvent.RoomUINormalState, GameEvent.ChangeGameState },
            Seen(GameEvent.RoomUINormalState, GameEvent.ChangeGameState));
        Assert.Equal(GameState.Normal, events.Single(e => e.Event == GameEvent.ChangeGameState).Data);
        Assert.Equal(GameState.Normal, run.Get<IGlobalGameState>().currentState);
        Assert.Equal(1f, levelUp.Node.LocalScale.X);
        Assert.Equal(0, Watched);
        Assert.False(Ads.IsShowing);
        Assert.False(Ads.IsCompleted);
        host.Tap(build);
        // The button that was blocked now works and unlocks a room, so nothing is left covering
        // the screen.
        Assert.Equal(1, run.Player.Detail.totalRoomIDUnlocked);
    }

    [Fact]
    public void TwoShowRequestsWithinTheGuardPlayOneVideo()
    {
        var host = Start().Host;
        host.RunSeconds(Fetch + 0.1f);
        Ads.ShowVideoAds(Zone.CoffeeTime);
        // Asked in the same frame as the first, this request is dropped: the zone stays CoffeeTime
        // and one video is counted.
        Ads.ShowVideoAds(Zone.MovingOn);
        host.RunSeconds(LocalRewardedVideo.PlaySeconds + 1f);

        Assert.Single(Seen(GameEvent.VideoAdsStarted));
        Assert.Equal(Zone.CoffeeTime, ServiceLocator.Get<GoogleAdMobService>().currentZonePlay);
        Assert.Equal(1, Watched);
    }

    [Fact]
    public void OfflineNoZoneHasAVideoEvenWithOneLoaded()
    {
        var host = Start().Host;
        host.RunSeconds(Fetch + 0.1f);
        // The video is loaded before the connection is taken away, so being offline is the only
        // reason left for each zone to say no.
        Assert.True(Video.IsLoaded());
        HTTPRequestManager.Configure(null);
        Assert.All(Enum.GetValues<Zone>(), zone => Assert.False(Ads.IsVideoAdsAvaliable(zone)));
    }

    [Fact]
    public void FailedLoadsRetryAfterADoublingPauseUpToAMinuteUntilAVideoComes()
    {
        var host = Start("{\"localVideo\": \"failing\", \"localVideoFetchSeconds\": \"1\"}").Host;
        var loadTimes = new List<float>();
        var t = 0f;
        // The first attempt has already begun by now, so it is entered as time 0 and only later
        // rises of the counter are logged.
        var last = Video.Loads;
        loadTimes.Add(0f);
        // Long enough for the seven gaps checked: the pauses add up to 182 s and seven fetches of
        // 1 s bring it to 189 s.
        for (; t < 260f; t += HeadlessHost.FrameSeconds)
        {
            host.Step();
            if (Video.Loads != last)
            {
                last = Video.Loads;
                loadTimes.Add(t);
            }
        }

        // Each attempt: 1 s of fetching, then the pause: 2, 4, 8, 16, 32, 60, 60 ...
        var gaps = loadTimes.Zip(loadTimes.Skip(1), (a, b) => MathF.Round(b - a - 1f)).ToArray();
        // A gap is the time between two attempts less the 1 s fetch, rounded because attempts are
        // seen only at frame steps. Loads at about 0, 3 and 8 s give 3 - 0 - 1 = 2 and 8 - 3 - 1 =
        // 4.
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 60f, 60f }, gaps.Take(7));
        Assert.False(Ads.IsVideoAdsAvaliable(Zone.CoffeeTime));

        Video.Availability = LocalVideoAvailability.Available;
        // The worst case is a full pause of 60 s and a 1 s fetch, with one second to spare.
        host.RunSeconds(61f + 1f);
        Assert.True(Ads.IsVideoAdsAvaliable(Zone.CoffeeTime));
    }

    [Fact]
    public void UnavailableVideosNeverArriveAndAPopupWaitingForOneIsToldWhenItCloses()
    {
        var host = Start("{\"localVideo\": \"unavailable\"}").Host;
        var popups = ServiceLocator.Get<IPopupController>();
        // The popup must be open before the check is sent; without one the answer would come at
        // once.
        popups.Open(GamePopup.RateUs);
        run!.Get<CheckAdsSignal>().Dispatch();
        host.RunSeconds(30f);
        Assert.Empty(Seen(GameEvent.OnFetchedAd));
        Assert.False(Ads.IsVideoAdsAvaliable(Zone.CoffeeTime));

        popups.CloseCurrentPopup(true);
        // The waiting check looks again at intervals, so the closed popup is noticed within one
        // CheckSeconds.
        host.RunSeconds(CheckAdsCommand.CheckSeconds + 0.05f);
        Assert.Single(Seen(GameEvent.OnFetchedAd));
    }

    [Fact]
    public void EachWaitingPopupHearsOnceWhenTheVideoArrivesAndAtOnceWithoutAPopup()
    {
        var host = Start().Host;
        var check = run!.Get<CheckAdsSignal>();
        check.Dispatch();
        host.Step();
        Assert.Single(Seen(GameEvent.OnFetchedAd));

        ServiceLocator.Get<IPopupController>().Open(GamePopup.RateUs);
        check.Dispatch();
        // Two checks are sent on purpose: each waits on its own and gets its own event.
        check.Dispatch();
        // Ends just before the video is due, so neither waiting check may have been answered.
        host.RunSeconds(Fetch - 0.5f);
        Assert.Single(Seen(GameEvent.OnFetchedAd));
        // Crosses the video's arrival and one more check interval. The total is then 3: one from
        // the check without a popup and two from the waiting ones.
        host.RunSeconds(CheckAdsCommand.CheckSeconds + 0.5f);
        Assert.Equal(3, Seen(GameEvent.OnFetchedAd).Count);
        // More time adds no events, so an answered check stops looking.
        host.RunSeconds(3f);
        Assert.Equal(3, Seen(GameEvent.OnFetchedAd).Count);
    }

    [Fact]
    public void AVideoLeftOpenOverAPauseEndsAsSkippedAndStillPaysWhenItFinishesLater()
    {
        Start();
        var host = run!.Host;
        host.RunSeconds(Fetch + 0.1f);
        Ads.ShowVideoAds(Zone.TripleReward);
        var tripled = 0;
        run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).AddListener((int)GameEvent.TripleRewardsFinished, () => tripled++);
        host.RunSeconds(1f);

        // Only what the return brings counts (the start's own return to the normal screen came before).
        events.Clear();
        // The 20 s away are longer than the video, yet nothing has been paid after the return, so
        // the pause does not count as watching.
        run.PauseFor(TimeSpan.FromSeconds(20));
        host.RunSeconds(ResumeCommand.VideoSettleSeconds + 0.1f);
        Assert.Equal(GameEvent.RoomUINormalState, Seen(GameEvent.RoomUINormalState).Single());
        // The game already treats the video as skipped, although it is still running and has not
        // reached its end.
        Assert.False(Ads.IsShowing);
        Assert.Equal(0, Watched);

        // The rest of the video plays on after the skip. Reaching the end still counts the view
        // and raises the triple reward once.
        host.RunUntil(() => Watched == 1, LocalRewardedVideo.PlaySeconds);
        Assert.Equal(1, tripled);
        Assert.True(Ads.IsCompleted);
    }

    [Fact]
    public void TheDailyDoubleIsGrantedOnceARunAndASecondVideoGetsTheCommonStepsOnly()
    {
        Start();
        var adapter = ServiceLocator.Get<GoogleAdMobService>();
        // The zone is set by hand and the finished signal sent directly, so the reward steps run
        // without a video being played.
        adapter.currentZonePlay = Zone.DailyDouble;
        var finished = run!.Get<ViewVideoAdFinishedSignal>();
        finished.Dispatch(adapter);
        // The first grant removes the signal's binding, so nothing is left to run a second daily
        // double in this run. The next dispatch still raises the watched count to 2.
        Assert.Null(run.Get<ICommandBinder>().GetBinding<DailyDoubleSignal>());
        finished.Dispatch(adapter);
        Assert.Equal(2, Watched);
    }
}
