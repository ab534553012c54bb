/*
 * Runs sign-in and achievement reporting against a fully started game. Start boots the device,
 * waits out the delayed social start, then records five kinds of event in one shared list, which
 * the sign-in test clears between phases. Each sign-in phase sets the platform's account or answer
 * first, calls Login, steps the host so the answer can arrive, and then checks the callback, the
 * events and the stored id together. The achievement test puts a recorder in the handler's place
 * for the platform service, fires the game's own events at it, and returns to the platform service
 * for the saved file and the screen.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Services;

/// <summary>Game-services sign-in and achievements, invited friends and their bonus, the profile and the name.</summary>
public sealed class IdentityTests : IDisposable
{
    private readonly Device device = new();
    private readonly List<(GameEvent Event, object? Data)> events = new();
    private GameRun? run;

    /// <summary>
    /// Ends the run before the device it was started from. The run is null when a test fails before
    /// Start has assigned it.
    /// </summary>
    public void Dispose()
    {
        run?.Dispose();
        device.Dispose();
    }

    private GameRun Start()
    {
        // Kept in the field at once, so Dispose can end the run even if a later line of Start
        // throws.
        run = device.Start();
        // Half a second past the delay, the game's own sign-in is over before the listeners below
        // are attached, so its events stay out of the list.
        run.Host.RunSeconds(GameRoot.SocialStartDelaySeconds + 0.5f);
        var dispatcher = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher);
        foreach (var e in new[]
                 {
                     GameEvent.LoginToGameService, GameEvent.NewLoginToGameService, GameEvent.FirstTimeAddFriendSuccess,
                     GameEvent.AddFriendFinished, GameEvent.FacebookDeactivated,
                 })
        {
            // The payload does not say which event it belongs to, so the listener stores the kind
            // beside it. An event sent without data is stored with null.
            dispatcher.AddListener((int)e, data => events.Add((e, data)));
        }

        return run;
    }

    /// <summary>
    /// Looked up at each use, so it follows whatever the locator holds for the current run. The
    /// cast fails the test if another implementation is registered.
    /// </summary>
    private static GooglePlayService GameServices => (GooglePlayService)ServiceLocator.Get<ISocialService>();

    /// <summary>
    /// Records unlock reports only. Ids stay in call order and repeats are kept, so a test can see
    /// an achievement reported a second time.
    /// </summary>
    private sealed class Recorder : IGamePlaySocialService
    {
        public readonly List<string> Reports = new();

        public void ShowAchievement() { }

        public void ShowLeaderboad() { }

        public void UnlockAchievement(string achievementID) => Reports.Add(achievementID);

        public void IncrementAchievement(string achievemntID, int nextStep) { }
    }

    [Fact]
    public void SignInRaisesLoginThenNewPlayerOnlyForAnotherAccountAndARefusalChangesNothing()
    {
        var game = Start();
        var host = game.Host;
        var platform = LocalGameServices.Instance;
        // The phases below rest on this state: the start has already signed in the default account
        // and stored its id.
        Assert.True(GameServices.IsLogin);
        Assert.Equal(LocalGameServices.DefaultAccountId(), PreferenceKeys.GetGameCenterId());

        // Already signed in: the callback hears true at once and nothing is raised.
        var answers = new List<bool>();
        GameServices.Login(answers.Add);
        Assert.Equal(new[] { true }, answers);
        Assert.Empty(events);

        // A first sign-in on this device: 67, then 66 with the id, which is stored. The answer comes on a later frame.
        GameServices.Logout(null);
        // Without the stored id the account counts as new. The Logout before it matters too,
        // because Login on a signed-in service answers at once and raises nothing.
        Shelter.Engine.Services.EngineServices.Preferences.DeleteKey(PreferenceKeys.GameCenterId);
        GameServices.Login(answers.Add);
        // Still only the answer from the first call, which shows this Login did not call back
        // inside the request.
        Assert.Single(answers);
        host.Step(2);
        Assert.Equal(new (GameEvent, object?)[] { (GameEvent.LoginToGameService, null), (GameEvent.NewLoginToGameService, platform.AccountId) },
            events);
        Assert.Equal(platform.AccountId, PreferenceKeys.GetGameCenterId());

        // The same player again: 67 only. Another account: 67, then 66 with its id.
        events.Clear();
        GameServices.Logout(null);
        GameServices.Login(null);
        host.Step(2);
        Assert.Equal(new[] { GameEvent.LoginToGameService }, events.Select(e => e.Event));
        events.Clear();
        // No Logout is called here, so the two events expected below also show that switching
        // accounts ends the current session.
        platform.SwitchAccount(LocalGameServices.SecondAccountId);
        GameServices.Login(null);
        host.Step(2);
        Assert.Equal(new (GameEvent, object?)[] { (GameEvent.LoginToGameService, null), (GameEvent.NewLoginToGameService, LocalGameServices.SecondAccountId) },
            events);

        // Refused or cancelled: false, no event, the stored id unchanged.
        foreach (var answer in new[] { LocalAnswer.Refuse, LocalAnswer.Cancel })
        {
            events.Clear();
            answers.Clear();
            GameServices.Logout(null);
            // Set before Login, as the request is answered according to the value in force.
            platform.NextAnswer = answer;
            platform.SwitchAccount("someone-else");
            GameServices.Login(answers.Add);
            host.Step(2);
            Assert.Equal(new[] { false }, answers);
            Assert.Empty(events);
            // The platform is on "someone-else" by now, but a failed sign-in must leave the last
            // successful account's id in place.
            Assert.Equal(LocalGameServices.SecondAccountId, PreferenceKeys.GetGameCenterId());
        }

        // Asked in the window: the local dialog says it is local, and a cancel there is a failed sign-in.
        answers.Clear();
        // Not set again before the second Login below, which opens the dialog all the same, so Ask
        // stays in force until changed.
        platform.NextAnswer = LocalAnswer.Ask;
        GameServices.Login(answers.Add);
        host.Step(2);
        Assert.Contains(LocalAchievementsScreen.Title, host.VisibleTexts());
        Assert.Contains(LocalAchievementsScreen.Notice, host.VisibleTexts());
        LocalSocialDialog.Current!.btnCancel.Click();
        // No frame is stepped after the click: the dialog's buttons answer the callback inside the
        // click itself.
        Assert.Equal(new[] { false }, answers);
        Assert.Empty(events);
        GameServices.Login(answers.Add);
        host.Step(2);
        LocalSocialDialog.Current!.btnOk.Click();
        Assert.Equal(new[] { false, true }, answers);
        // The stored id is still the second account's, so this account counts as new and raises
        // both events.
        Assert.Equal(new (GameEvent, object?)[] { (GameEvent.LoginToGameService, null), (GameEvent.NewLoginToGameService, "someone-else") },
            events);
    }

    [Fact]
    public void AchievementsAreReportedAtTheirThresholdsAgainAtEachTriggerAndKeptInTheDataFolder()
    {
        var game = Start();
        var handler = game.Get<GoogleAchievementHandler>();
        // Kept because the handler is about to be given the recorder, while the last part of the
        // test needs the platform's own service.
        var real = handler.gamePlaySocialService;
        var recorder = new Recorder();
        handler.gamePlaySocialService = recorder;
        var dispatcher = game.Get<IEventDispatcher>(ContextKeys.ContextDispatcher);
        var player = game.Player;
        // Turns the ids reported during one trigger into one-based positions in the Achievements
        // table: the id at index 9 becomes "10". An id missing from the table would show as "0",
        // since FindIndex returns -1.
        string[] Reported(Action trigger)
        {
            recorder.Reports.Clear();
            trigger();
            return recorder.Reports.Select(id => (Array.FindIndex(GoogleAchievementHandler.Achievements, a => a.Id == id) + 1).ToString())
                .ToArray();
        }

        // The cases share one player and run in order, so earlier values stay set. Level 9 reports
        // nothing, 10 reports achievement 10, 11 reports it again, and 25 reports 10 and 11. The
        // level is still 25 in the later cases, yet only the achievements tied to the event sent
        // are reported.
        var cases = new (Action Set, GameEvent? Event, string[] Expected)[]
        {
            (() => player.Detail.level = 9, GameEvent.PlayerLevelUp, Array.Empty<string>()),
            (() => player.Detail.level = 10, GameEvent.PlayerLevelUp, new[] { "10" }),
            (() => player.Detail.level = 11, GameEvent.PlayerLevelUp, new[] { "10" }),
            (() => player.Detail.level = 25, GameEvent.PlayerLevelUp, new[] { "10", "11" }),
            (() => player.OtherInfo.TotalInvitedFriends = 9, GameEvent.AddFriendFinished, Array.Empty<string>()),
            (() => player.OtherInfo.TotalInvitedFriends = 10, GameEvent.AddFriendFinished, new[] { "7" }),
            (() => player.OtherInfo.LifeTimeZombiesKilled = 3000, GameEvent.KilledZombie, new[] { "1", "2" }),
            (() => player.OtherInfo.WatchingAdsTimes = 100, GameEvent.VideoAdsFinished, new[] { "5" }),
        };
        foreach (var (set, evt, expected) in cases)
        {
            Assert.Equal(expected, Reported(() =>
            {
                set();
                // Every case above names an event; a null one would throw here.
                dispatcher.Dispatch((int)evt!.Value);
            }));
        }

        var room = new RoomData { Info = new RoomInfo { ID = 15 } };
        // The view argument is null, so the reports must come from the room data alone. Room 15 is
        // enough for both achievements and room 14 for neither.
        Assert.Equal(new[] { "3", "4" }, Reported(() => game.Get<RoomUnlockSuccessSignal>().Dispatch(null!, room)));
        room.Info.ID = 14;
        Assert.Empty(Reported(() => game.Get<RoomUnlockSuccessSignal>().Dispatch(null!, room)));
        player.OtherInfo.TotalYoloBoostUsed = 100;
        Assert.Equal(new[] { "9" }, Reported(() => handler.signalManager.fogAwayActiveSignal.Dispatch(true, 5)));

        // The platform keeps what the signed-in account unlocked, in the data folder; its screen lists all fourteen.
        real.UnlockAchievement(GoogleAchievementHandler.IdOf(10));
        // IdOf takes the one-based number, so this is the entry read back as states[9] below.
        Assert.Contains(GoogleAchievementHandler.IdOf(10), File.ReadAllText(device.PathOf(LocalGameServices.FileName)));
        // Signed out, the achievements screen signs in first.
        GameServices.Logout(null);
        real.ShowAchievement();
        // Sign-in is answered on a later frame, so the screen cannot be open yet.
        Assert.Null(LocalAchievementsScreen.Current);
        game.Host.Step(2);
        var screen = LocalAchievementsScreen.Current!;
        Assert.Contains(LocalAchievementsScreen.Notice, game.Host.VisibleTexts());
        Assert.Equal(14, screen.states.Count);
        Assert.Equal(LocalAchievementsScreen.UnlockedText, screen.states[9].Text);
        // Achievement 1 was reported earlier, but only to the recorder, so the platform still has
        // it locked.
        Assert.Equal(LocalAchievementsScreen.LockedText, screen.states[0].Text);

        // The settings page's achievements button opens the same screen.
        screen.btnClose.Click();
        Assert.Null(LocalAchievementsScreen.Current);
        var button = new Node("ShowAchievements");
        button.AddComponent<Shelter.Engine.UI.Button>();
        button.AddComponent<UISettingsShowAchievementButton>();
        button.SetParent(screen.Node.Parent!);
        // Gives the newly added components a frame to start before the button is clicked.
        game.Host.Step();
        button.GetComponent<Shelter.Engine.UI.Button>()!.Click();
        Assert.NotNull(LocalAchievementsScreen.Current);
    }
}
