/*
 * Tests the ad mediation with fake adapters and the command that pays for a finished video, mostly
 * without a running scene. The mediation collects adapters that have a video, picks one to show,
 * and turns their outcome events into a finished or a skipped signal. The command then reads the
 * zone from the adapter and pays it; probes write every effect into one list, so its order is
 * checked too. The last test covers how the local video's settings are resolved. The log sink and
 * game statics are process-wide and are reset around each test.
 */
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Services;

/// <summary>The mediation's choice of adapter, its outcome events, and the reward table of the finished video.</summary>
public sealed class AdMediationTests : IDisposable
{
    private readonly List<string> log = new();
    private readonly HeadlessHost host;

    public AdMediationTests()
    {
        GameStatics.ResetAll();
        host = new HeadlessHost();
        // Engine messages are captured as "level: text", which lets a test count errors by their
        // prefix.
        EngineLog.Sink = (level, text) => log.Add(level + ": " + text);
    }

    public void Dispose()
    {
        host.Dispose();
        EngineLog.ResetSink();
        GameStatics.ResetAll();
    }

    /// <summary>
    /// An adapter whose stock of videos is switched by hand. It records the zones it was asked to
    /// show and raises no outcome itself, so a test decides when a video ends.
    /// </summary>
    private sealed class FakeAd : AdServiceBase
    {
        public FakeAd(AdProvider provider, bool hasVideo)
        {
            ProviderValue = provider;
            HasVideo = hasVideo;
        }

        public AdProvider ProviderValue { get; }

        public bool HasVideo { get; set; }

        public List<Zone> Shown { get; } = new();

        public override AdProvider Provider => ProviderValue;

        public override void Initialize()
        {
        }

        public override bool HasVideoAds(Zone zone) => HasVideo;

        public override void ShowVideoAds(Zone zone) => Shown.Add(zone);
    }

    /// <summary>
    /// Adapters are put into the collection directly, without Initialize, which would register the
    /// real one. Event handling is not hooked up either; a test that dispatches outcomes must call
    /// InitEvent first.
    /// </summary>
    private static AdMediation Mediation(params IAdService[] services)
    {
        var ads = new AdMediation { dispatcher = new EventDispatcher(), videoAdsSignal = new(), videoAdsSkippedSignal = new() };
        ads.adServiceCollection.AddRange(services);
        return ads;
    }

    [Fact]
    public void AVungleCandidateIsAlwaysChosenOtherwiseOneAtRandomAndNoneLeavesTheFlagsAlone()
    {
        var admob = new FakeAd(AdProvider.AdMob, true);
        var vungle = new FakeAd(AdProvider.Vungle, true);
        var colony = new FakeAd(AdProvider.AdColony, true);
        // Vungle is placed last, so picking simply the first candidate would fail. The throwing
        // PickIndex proves that no random draw takes place.
        var ads = Mediation(admob, colony, vungle);
        ads.PickIndex = _ => throw new InvalidOperationException("no draw with a Vungle candidate");
        ads.ShowVideoAds(Zone.LuckySpin);
        Assert.Equal(new[] { Zone.LuckySpin }, vungle.Shown);
        Assert.True(ads.IsShowing);
        Assert.False(ads.IsCompleted);

        vungle.HasVideo = false;
        var counts = new List<int>();
        // PickIndex gets the number of candidates and returns an index among them. With Vungle
        // empty, two are left, AdMob at 0 and AdColony at 1, so returning 1 must show AdColony.
        ads.PickIndex = n =>
        {
            counts.Add(n);
            return 1;
        };
        ads.ShowVideoAds(Zone.CoffeeTime);
        Assert.Equal(new[] { 2 }, counts);
        Assert.Equal(new[] { Zone.CoffeeTime }, colony.Shown);

        admob.HasVideo = colony.HasVideo = false;
        // The flags are set to the opposite of what a started video leaves, showing true and
        // completed false, so any write to them would be seen.
        ads.IsShowing = false;
        ads.IsCompleted = true;
        ads.ShowVideoAds(Zone.CoffeeTime);
        Assert.False(ads.IsShowing);
        Assert.True(ads.IsCompleted);
    }

    [Fact]
    public void AGivenCallbackReplacesTheOneBeforeInEveryAdapter()
    {
        var a = new FakeAd(AdProvider.AdMob, true);
        var b = new FakeAd(AdProvider.AdColony, true);
        var ads = Mediation(a, b);
        var calls = new List<string>();
        ads.OnVideoFinished(_ => calls.Add("first"));
        ads.OnVideoFinished(_ => calls.Add("second"));
        // Both adapters are fired because the callback is stored in each one; two calls of
        // "second" and none of "first" show that the later callback replaces the earlier instead
        // of adding to it.
        a.onVideoFinished!(a);
        b.onVideoFinished!(b);
        Assert.Equal(new[] { "second", "second" }, calls);
    }

    [Theory]
    [InlineData("text")]
    [InlineData(42)]
    public void AnOutcomeWithoutItsAdServiceIsLoggedAndEndsTheShowingStateAsASkip(object payload)
    {
        // There are no adapters here, and the payload is a string or a number where an ad service
        // is expected.
        var ads = Mediation();
        ads.InitEvent();
        var finished = 0;
        var skipped = 0;
        ads.videoAdsSignal.AddListener(_ => finished++);
        ads.videoAdsSkippedSignal.AddListener(() => skipped++);

        ads.IsShowing = true;
        // Even a finished event counts as a skip when its payload is no ad service, so no reward
        // can follow from it. IsShowing must still fall back to false, or the mediation would stay
        // in its showing state.
        ads.dispatcher.Dispatch((int)GameEvent.VideoAdsFinished, payload);
        Assert.False(ads.IsShowing);
        ads.IsShowing = true;
        ads.dispatcher.Dispatch((int)GameEvent.VideoAdsSkipped, payload);
        Assert.False(ads.IsShowing);
        // An event without payload is also a skip but logs no error, which is why three skips
        // stand against two errors below.
        ads.dispatcher.Dispatch((int)GameEvent.VideoAdsSkipped);

        Assert.Equal(0, finished);
        Assert.Equal(3, skipped);
        Assert.Equal(2, log.Count(l => l.StartsWith("Error:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Initialize must leave exactly one adapter, the AdMob one, and must not publish an ad service
    /// through the ServiceLocator.
    /// </summary>
    [Fact]
    public void OnlyTheLocalAdapterIsRegistered()
    {
        var ads = Mediation();
        ads.Initialize();
        Assert.IsType<GoogleAdMobService>(Assert.Single(ads.adServiceCollection));
        Assert.Equal(AdProvider.AdMob, ads.adServiceCollection[0].Provider);
        Assert.False(Kelvane.Utils.ServiceLocator.IsSet<IAdService>());
        Assert.False(Kelvane.Utils.ServiceLocator.IsSet<HeyzapAdService>());
    }

    /// <summary>
    /// Each text lists the effects in the order they must happen, joined by "; ". Moving on, for
    /// instance, changes the state first, then sends its two events and last the signal. Payday and
    /// the value 9 pay nothing, but still get the toolbox and the view count.
    /// </summary>
    public static TheoryData<Zone, string> Rewards => new()
    {
        { Zone.CoffeeTime, "coffee" },
        { Zone.MovingOn, "state MovingOnStart; event ChangeGameState MovingOnStart; event MovingOnStart; moving on" },
        { Zone.RadioActivate, "fog False 14400" },
        { Zone.FacebookExtendTime, "extend" },
        { Zone.LuckySpin, "offer 0; spin False 1" },
        { Zone.DailyDouble, "daily double" },
        { Zone.TripleReward, "event TripleRewardsFinished" },
        { Zone.Payday, "" },
        { (Zone)9, "" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void AFinishedVideoRollsTheToolboxCountsTheViewAndPaysItsZone(Zone zone, string reward)
    {
        var player = new PlayerData();
        // Starts above zero so that "offer 0" in the lucky spin row shows the remaining offer time
        // was cleared before the spin signal went out.
        player.Detail.luckySpinOfferTimeRemain = 500;
        var state = new GameGlobalState();
        var seen = new List<string>();
        var dispatcher = new EventDispatcher();
        foreach (var e in new[] { GameEvent.ChangeGameState, GameEvent.MovingOnStart, GameEvent.TripleRewardsFinished })
        {
            dispatcher.AddListener((int)e, data => seen.Add("event " + e + (data == null ? "" : " " + data)));
        }

        // The zone is not passed as an argument; the command takes it from the adapter's
        // currentZonePlay. Both player properties get the same object, so a change made through
        // either is visible to the assertions.
        var command = new ViewVideoAdFinishedCommand
        {
            dispatcher = dispatcher,
            adProvider = new FakeAd(AdProvider.AdMob, true) { currentZonePlay = zone },
            dailyDoubleSignal = new(),
            fogAwayActiveSignal = new(),
            coffeeTimeActiveSignal = new(),
            facebookExtendTimeSignal = new(),
            movingOnStartSignal = new(),
            gameState = new StateProbe(state, seen),
            getLuckySpinSignal = new(),
            playerData = player,
            playeData = player,
            toolboxBonusSignal = new(),
            roomViewModels = new RoomViewModelCollection(),
        };
        var toolbox = new List<(string, float)>();
        command.toolboxBonusSignal.AddListener((text, rate) => toolbox.Add((text, rate)));
        command.coffeeTimeActiveSignal.AddListener(() => seen.Add("coffee"));
        command.movingOnStartSignal.AddListener(() => seen.Add("moving on"));
        command.fogAwayActiveSignal.AddListener((start, seconds) => seen.Add($"fog {start} {seconds}"));
        command.facebookExtendTimeSignal.AddListener(() => seen.Add("extend"));
        // The remaining time is read while the signal runs, not afterwards, so the order of the
        // two effects is part of the result.
        command.getLuckySpinSignal.AddListener((started, n) => seen.Add($"offer {player.Detail.luckySpinOfferTimeRemain}; spin {started} {n}"));
        command.dailyDoubleSignal.AddListener(() => seen.Add("daily double"));

        command.Execute();

        // The toolbox roll and the view count are the same for every zone, including those that
        // pay nothing.
        Assert.Equal(new[] { ("A toolbox for watching!", 50f) }, toolbox);
        Assert.Equal(1, player.OtherInfo.WatchingAdsTimes);
        Assert.Equal(reward, string.Join("; ", seen));
    }

    /// <summary>
    /// Each setting is resolved on its own: the variable wins over the file, and the file over the
    /// default. In the third row "Unavailable" beats the file's "failing" while the fetch time, set
    /// nowhere, stays at the default 2. Names match in either case, but the number "2", an unknown
    /// word, a negative time or a non-numeric time falls back to the default.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, LocalVideoAvailability.Available, LocalVideoSettings.DefaultFetchSeconds)]
    [InlineData("failing", "0.5", null, LocalVideoAvailability.Failing, 0.5f)]
    [InlineData("Unavailable", null, "{\"localVideo\": \"failing\"}", LocalVideoAvailability.Unavailable, 2f)]
    [InlineData(null, null, "{\"localVideo\": \"failing\", \"localVideoFetchSeconds\": \"7\"}", LocalVideoAvailability.Failing, 7f)]
    [InlineData("2", "-1", null, LocalVideoAvailability.Available, LocalVideoSettings.DefaultFetchSeconds)]
    [InlineData("sometimes", "soon", null, LocalVideoAvailability.Available, LocalVideoSettings.DefaultFetchSeconds)]
    public void TheLocalVideoIsSetByTheVariableOverTheSettingsFile(string? mode, string? seconds, string? file,
        LocalVideoAvailability availability, float fetch)
    {
        if (file != null)
        {
            File.WriteAllText(Path.Combine(host.DataPath, "settings.json"), file);
        }

        // The variables come from this lookup instead of the process environment, so the cases
        // cannot disturb each other or depend on the machine.
        var settings = LocalVideoSettings.FromSettings(host.DataPath, name => name switch
        {
            LocalVideoSettings.AvailabilityVariable => mode,
            LocalVideoSettings.FetchSecondsVariable => seconds,
            _ => null,
        });
        Assert.Equal((availability, fetch), (settings.Availability, settings.FetchSeconds));
    }

    /// <summary>
    /// Wraps the real state and notes each assignment before passing it on, so state changes appear
    /// in the same list, and in the right order, as the events and signals. Reads are not recorded.
    /// </summary>
    private sealed class StateProbe : IGlobalGameState
    {
        private readonly GameGlobalState _inner;
        private readonly List<string> _seen;

        public StateProbe(GameGlobalState inner, List<string> seen)
        {
            _inner = inner;
            _seen = seen;
        }

        public GameState currentState
        {
            get => _inner.currentState;
            set
            {
                _seen.Add("state " + value);
                _inner.currentState = value;
            }
        }
    }
}
