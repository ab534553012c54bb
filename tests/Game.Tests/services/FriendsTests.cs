/*
 * Plays the friends feature through a running game: clicking the add-friends button, answering the
 * local login and invitation dialogs, and checking the player data, the raised events and the
 * friends panel. Start launches a run, records three events and makes the button usable; Button
 * and Panel then look up their objects in the current run, so it has to be started first. Host
 * steps between clicks let the game open dialogs and handle answers. A test restarts the game by
 * starting the same device again, which keeps what was saved. The last two tests call the parsing
 * and formatting methods without a game.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Services;

/// <summary>Inviting friends through the local social network, the friends bonus and the friends panel.</summary>
public sealed class FriendsTests : IDisposable
{
    private readonly Device device = new();
    private readonly List<(GameEvent Event, object? Data)> events = new();
    /// <summary>
    /// Must point to the newest run, since Button, Panel and Dispose work through it.
    /// </summary>
    private GameRun? run;

    /// <summary>
    /// The run is closed before the device it was started from.
    /// </summary>
    public void Dispose()
    {
        run?.Dispose();
        device.Dispose();
    }

    private GameRun Start()
    {
        run = device.Start();
        var dispatcher = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher);
        foreach (var e in new[] { GameEvent.FirstTimeAddFriendSuccess, GameEvent.AddFriendFinished, GameEvent.FacebookDeactivated })
        {
            // The loop variable is new in each pass, so every listener records its own event along
            // with the data.
            dispatcher.AddListener((int)e, data => events.Add((e, data)));
        }

        // Both flags are set before Refresh, so that the button takes them into account.
        ServiceLocator.Get<ButtonEnableData>().addFriendsButton = true;
        run.Player.Tutorial.IsShowChestShopStep = true;
        Button.Refresh();
        return run;
    }

    /// <summary>
    /// Looked up on each use, because a restart creates a new world and an earlier reference would
    /// point into the old one.
    /// </summary>
    private AddFriendMediator Button => run!.Host.World.FindObjectOfType<AddFriendMediator>()!;

    /// <summary>
    /// The panel sits in a popup that may be closed, so inactive nodes are searched too. First
    /// throws if no scene holds one.
    /// </summary>
    private FacebookFriendListMediator Panel => run!.Host.World.Scenes.SelectMany(s => s.Roots)
        .Select(r => r.GetComponentInChildren<FacebookFriendListMediator>(includeInactive: true)).First(m => m != null)!;

    private static LocalSocialNetwork Network => LocalSocialNetwork.Instance;

    /// <summary>Clicks the add-friends button, logs in through the local dialog and ticks the given friends.</summary>
    private void InviteThroughTheDialogs(bool loginFirst, params int[] friends)
    {
        var host = run!.Host;
        Button.view.btnAddFriend.Click();
        host.Step();
        // Must match the network's state: someone already logged in gets the invitation at once,
        // and there is no login dialog to confirm.
        if (loginFirst)
        {
            var login = LocalSocialDialog.Current!;
            Assert.Contains(LocalSocialDialog.Notice, host.VisibleTexts());
            Assert.Contains(LocalSocialDialog.LoginQuestion, host.VisibleTexts());
            login.btnOk.Click();
            host.Step(2);
        }

        // Read again, because after a login the current dialog is a different one.
        var invite = LocalSocialDialog.Current!;
        Assert.True(invite.IsInvite);
        Assert.Contains(LocalSocialDialog.Notice, host.VisibleTexts());
        foreach (var i in friends)
        {
            invite.Toggle(i);
        }

        // Each friend has a drawn check box, ticked for the picked ones; no bracket text stands in for it.
        for (var i = 0; i < invite.ticks.Count; i++)
        {
            Assert.Equal(friends.Contains(i), invite.ticks[i].ActiveInHierarchy);
        }

        Assert.DoesNotContain(host.VisibleTexts(), t => t.Contains('[', StringComparison.Ordinal));
        invite.btnOk.Click();
        host.Step(2);
    }

    [Fact]
    public void AnInvitationKeepsTheFriendsStartsTheSevenDayBonusAndThePanelShowsThem()
    {
        var game = Start();
        var host = game.Host;
        var player = game.Player;
        // The picks skip friends, so a mix-up between list position and friend index would show:
        // item 1 of the panel must be friend 2.
        InviteThroughTheDialogs(loginFirst: true, 0, 2, 4);

        var ids = new[] { LocalSocialNetwork.Friends[0].Id, LocalSocialNetwork.Friends[2].Id, LocalSocialNetwork.Friends[4].Id };
        Assert.Equal(ids, player.Detail.friendIDs);
        Assert.Equal(3, player.Detail.totalFriends);
        Assert.Equal(3, player.OtherInfo.TotalInvitedFriends);
        Assert.True(player.Bonus.IsFacebookFriendsActivated);
        // Seven days in seconds: 7 × 86400 = 604800.
        Assert.Equal(604800, player.Bonus.FacebookTimeRemain);
        // The first-success event comes before the finished event, and the latter carries the
        // number of friends.
        Assert.Equal(new (GameEvent, object?)[] { (GameEvent.FirstTimeAddFriendSuccess, null), (GameEvent.AddFriendFinished, 3) }, events);
        Assert.Equal("100100", Shelter.Engine.Services.EngineServices.Preferences.GetString(PreferenceKeys.FacebookId, ""));
        Assert.False(Shelter.Engine.Services.EngineServices.Preferences.HasKey(PreferenceKeys.FacebookFirstName));

        // The panel (in the profile) shows the three pictures, the bonus and the bonus's own time left.
        game.Get<IPopupController>().Open(GamePopup.PlayerInfo);
        host.RunSeconds(1.5f);
        var panel = Panel;
        Assert.Equal(3, panel.listItem.Count);
        Assert.Equal(LocalSocialNetwork.Friends[2].Color, panel.listItem[1].GetComponent<FriendAvaItemView>()!.facebookAva.Color);
        Assert.Equal("Friends bonus +6%", panel.view.lbBonusValue.Text);
        // A second or so has passed, so just under seven days remain, and the part of a minute
        // left over is dropped.
        Assert.Equal("6D 23H 59MIN Left", panel.view.lbTimeLeft.Text);
        Assert.False(panel.view.btnAddFriend.ActiveSelf);

        // Videos and the wheel lengthen the bonus: the panel follows the bonus, never a timer of its own.
        player.Bonus.FacebookTimeRemain += 24 * 3600;
        host.RunSeconds(1.1f);
        Assert.StartsWith("7D 23H", panel.view.lbTimeLeft.Text);

        // Emptying the panel while the bonus runs keeps the friends the bonus counts.
        panel.ResetPanel();
        Assert.Equal(3, player.Detail.totalFriends);
        Assert.Equal(ids, player.Detail.friendIDs);

        // A second invitation while the bonus runs replaces the friends but neither restarts nor lengthens it.
        events.Clear();
        var left = player.Bonus.FacebookTimeRemain;
        InviteThroughTheDialogs(loginFirst: false, 5, 6);
        Assert.Equal(2, player.Detail.totalFriends);
        Assert.Equal(2, panel.listItem.Count);
        Assert.Equal(new (GameEvent, object?)[] { (GameEvent.AddFriendFinished, 2) }, events);
        // Two seconds are allowed for the dialogs. With the extra day about 691,000 seconds
        // remain, so a restart at 604800 would fall below the range and an extension would rise
        // above it.
        Assert.InRange(player.Bonus.FacebookTimeRemain, left - 2, left);

        // After the bonus's days the friends are gone and event 38 is raised once.
        events.Clear();
        // Nine days exceed the nearly eight that are left after the added day, so the bonus runs
        // out during the pause.
        game.PauseFor(TimeSpan.FromDays(9));
        host.RunSeconds(2.5f);
        Assert.False(player.Bonus.IsFacebookFriendsActivated);
        Assert.Equal(0, player.Detail.totalFriends);
        Assert.Empty(player.Detail.friendIDs);
        Assert.Equal(new[] { GameEvent.FacebookDeactivated }, events.Select(e => e.Event));
        Assert.Empty(panel.listItem);
        Assert.True(panel.view.btnAddFriend.ActiveSelf);
    }

    [Fact]
    public void TheLoginOutlastsARestartAndTheFriendsButtonGoesStraightToTheInvitation()
    {
        var game = Start();
        InviteThroughTheDialogs(loginFirst: true, 0);
        Assert.True(Network.IsLoggedIn);
        // Quitting before the next start ends the run in the regular way; the login has to be
        // found again on the same device.
        game.Quit();
        game.Dispose();

        game = Start();
        Assert.True(game.Get<ISocialService>(SocialServiceProvider.Facebook).IsLogin);
        Button.view.btnAddFriend.Click();
        game.Host.Step();
        Assert.True(LocalSocialDialog.Current?.IsInvite);
        Assert.DoesNotContain(LocalSocialDialog.LoginQuestion, game.Host.VisibleTexts());

        // Logging out is remembered too.
        LocalSocialDialog.Current!.btnCancel.Click();
        game.Host.Step(2);
        Network.LogOut();
        game.Quit();
        game.Dispose();
        Start();
        Assert.False(Network.IsLoggedIn);
    }

    [Fact]
    public void ACancelledOrRefusedInvitationChangesNothingAndTheButtonInvitesOnlyWhileEnabled()
    {
        var game = Start();
        var host = game.Host;
        var player = game.Player;

        // A refused login drops the invitation; the next click asks again.
        Button.view.btnAddFriend.Click();
        host.Step();
        LocalSocialDialog.Current!.Cancel();
        host.Step(3);
        Assert.Equal(0, Network.AppRequestsSent);

        // A cancelled invitation: no friends, no bonus, no event.
        InviteThroughTheDialogs(loginFirst: true);
        // The refused login left the player logged out, hence the login step in the call above.
        // Confirming with nobody ticked still counts as one request sent, but brings no friends.
        Assert.Equal(1, Network.AppRequestsSent);
        Button.view.btnAddFriend.Click();
        host.Step();
        LocalSocialDialog.Current!.Cancel();
        host.Step(2);
        Assert.Equal(0, player.Detail.totalFriends);
        Assert.False(player.Bonus.IsFacebookFriendsActivated);
        Assert.Empty(events);

        // Seven ids keep the first five; at five friends the button is disabled and a click invites nothing.
        Network.NextInviteAnswer = LocalAnswer.Accept;
        Network.AcceptedInvite = LocalSocialNetwork.Friends.Select(f => f.Id).ToList();
        Button.view.btnAddFriend.Click();
        host.Step(2);
        Assert.Equal(5, player.Detail.totalFriends);
        Assert.Equal(5, player.OtherInfo.TotalInvitedFriends);
        // The cast to object gives the tuple the list's element type; the boxed 5 is then compared
        // by value.
        Assert.Equal((GameEvent.AddFriendFinished, (object?)5), events[^1]);
        Assert.False(Button.view.IsEnable);
        var sent = Network.AppRequestsSent;
        Button.view.btnAddFriend.Click();
        // Calls the handler directly as well, so the refusal is checked even where a disabled
        // button would swallow the click.
        Button.OnClick();
        host.Step(2);
        Assert.Equal(sent, Network.AppRequestsSent);
    }

    [Fact]
    public void FriendsAndTheirBonusComeBackAfterARestart()
    {
        var game = Start();
        // With both answers preset, login and invitation run through in the few steps below
        // without a dialog being clicked.
        Network.NextLoginAnswer = LocalAnswer.Accept;
        Network.NextInviteAnswer = LocalAnswer.Accept;
        Button.view.btnAddFriend.Click();
        game.Host.Step(4);
        Assert.Equal(3, game.Player.Detail.totalFriends);
        game.Host.RunSeconds(2f);
        game.Quit();

        // Starts the device directly, so no listeners are added and the tutorial flag has to be
        // set here. Assigning run as well makes Panel search the new world and lets Dispose close
        // it.
        var again = run = device.Start();
        again.Player.Tutorial.IsShowChestShopStep = true;
        again.Get<IPopupController>().Open(GamePopup.PlayerInfo);
        again.Host.RunSeconds(1f);
        Assert.Equal(3, again.Player.Detail.totalFriends);
        Assert.True(again.Player.Bonus.IsFacebookFriendsActivated);
        Assert.Equal(3, Panel.listItem.Count);
        Assert.StartsWith("6D 23H 59MIN", Panel.view.lbTimeLeft.Text);
    }

    [Fact]
    public void TheLoginPopupLogsInThroughTheLocalDialogAndMarksTheFirstSuccess()
    {
        var game = Start();
        var host = game.Host;
        game.Get<IPopupController>().Open(GamePopup.FacebookLogin);
        host.RunSeconds(0.7f);
        var popup = ServiceLocator.Get<FacebookLoginPopupMediator>();
        popup.view.btnLogin.Click();
        host.Step();
        // The popup closes on the click itself, before the login dialog is answered.
        Assert.Null(game.Get<IPopupController>().currentPopup);
        LocalSocialDialog.Current!.btnOk.Click();
        host.Step(2);
        Assert.True(Network.IsLoggedIn);
        Assert.True(game.Player.OtherInfo.FirstTimeLoginFacebookSucceed);

        // A profile answer missing a field stores none of them.
        var prefs = Shelter.Engine.Services.EngineServices.Preferences;
        Assert.Equal("player@local.invalid", prefs.GetString(PreferenceKeys.FacebookEmail, ""));
        // The keys stored by the first login are deleted, so their absence at the end proves that
        // the second one wrote nothing. The profile still has an id and lacks just the email, yet
        // neither may be stored.
        prefs.DeleteKey(PreferenceKeys.FacebookId);
        prefs.DeleteKey(PreferenceKeys.FacebookEmail);
        Network.Profile.Remove("email");
        Network.NextLoginAnswer = LocalAnswer.Accept;
        popup.socialService.Login(null);
        host.Step(3);
        Assert.False(prefs.HasKey(PreferenceKeys.FacebookId));
        Assert.False(prefs.HasKey(PreferenceKeys.FacebookEmail));
    }

    [Fact]
    public void InvitationResultsKeepOnlyNewLongEnoughIdsAndNeverReachTheLog()
    {
        var lines = new List<string>();
        // Captures the log for the privacy check; the finally block restores the sink even when an
        // assertion fails.
        EngineLog.Sink = (_, text) => lines.Add(text);
        try
        {
            // In the first case 99 is too short and 5678 already known, which leaves 1234. An id
            // repeated within one answer is kept twice. Text that is not JSON, or an answer
            // without "to", gives an empty result instead of an exception.
            var cases = new (string Raw, string[] Known, string[] Expected)[]
            {
                ("{\"request\":\"r1\",\"to\":\"1234,99,5678\"}", new[] { "5678" }, new[] { "1234" }),
                ("{\"request\":\"r1\",\"to\":\"1234,1234\"}", Array.Empty<string>(), new[] { "1234", "1234" }),
                ("not json 4321", Array.Empty<string>(), Array.Empty<string>()),
                ("{\"request\":\"r1\"}", Array.Empty<string>(), Array.Empty<string>()),
            };
            foreach (var (raw, known, expected) in cases)
            {
                Assert.Equal(expected, FacebookService.NewFriends(raw, known));
            }

            // Neither friend ids, raw text nor the request id may be logged; a line with the
            // number of friends is expected.
            Assert.DoesNotContain(lines, l => l.Contains("1234") || l.Contains("4321") || l.Contains("r1"));
            Assert.Contains(lines, l => l.Contains("Invite 0 friend"));
        }
        finally
        {
            EngineLog.ResetSink();
        }
    }

    /// <summary>
    /// Units are rounded down: 604799 s is 6 days and 86399 s, which is 23 hours and 3599 s, so 59
    /// minutes with 59 s dropped. Zero still prints all three units.
    /// </summary>
    [Theory]
    [InlineData(3 * 86400 + 4 * 3600 + 5 * 60, "3D 4H 5MIN Left")]
    [InlineData(604800 - 1, "6D 23H 59MIN Left")]
    [InlineData(0, "0D 0H 0MIN Left")]
    public void TimeLeftIsShownInDaysHoursAndMinutes(double seconds, string text) =>
        Assert.Equal(text, FacebookFriendListMediator.TimeLeftText(seconds));
}
