/*
 * Drives the player-info popup, the HUD button that opens it and the name prompt in a running
 * game. The facts start a game from the test's own device, act on it by taps, clicks or typed
 * text, let the host run for a while and then read the views and the player's data. Starting a
 * game also stores it in the run field, which is how Dispose can end it. The rule for accepted
 * names is checked on its own by a static call, with no game started.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Services;

/// <summary>The profile popup and the name prompt, from a real start.</summary>
public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the device or
    /// player data of another.
    /// </summary>
    private readonly Device device = new();
    /// <summary>
    /// Stays null in the name cases, which start no game, so Dispose has to allow for null.
    /// </summary>
    private GameRun? run;

    public void Dispose()
    {
        // The game goes first because it was started from the device.
        run?.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// Inactive nodes are searched too, so the view is found whether or not the popup is showing.
    /// First throws if no scene root holds one.
    /// </summary>
    private static PlayerInfoPopupView Profile(GameRun game) => game.Host.World.Scenes.SelectMany(s => s.Roots)
        .Select(r => r.GetComponentInChildren<PlayerInfoPopupView>(includeInactive: true)).First(v => v != null)!;

    [Fact]
    public void TheCloseButtonOfAPopupShrinkingAwayDoesNotCloseTheOneThatTookItsPlace()
    {
        var game = run = device.Start();
        var popups = game.Get<IPopupController>();
        popups.Open(GamePopup.PlayerInfo);
        game.Host.RunSeconds(1f);
        // The button is fetched while the profile is still the current popup; after the next Open,
        // currentPopup leads to the other one.
        var close = ((Component)popups.currentPopup!).Node.GetComponentInChildren<Kelvane.Zombie.UI.CloseButtonView>()!.closeItem.Node;

        popups.Open(GamePopup.SurvivorInfo);
        // No time runs between the second Open and this tap, so the old popup is still on its way
        // out when its close button is hit.
        game.Host.TapScreen(game.Host.TapPoint(close));
        game.Host.RunSeconds(0.7f);

        Assert.Equal(GamePopup.SurvivorInfo, popups.currentPopup?.Name);
    }

    [Fact]
    public void ThePlayerButtonStillOnScreenAsABattleStartsOpensNothing()
    {
        var game = run = device.Start();
        var hud = game.Host.World.FindObjectOfType<Kelvane.Zombie.UI.PlayerInfoView>()!;
        hud.btnPlayerInfo.Node.SetActive(true);
        // The state is set directly while the button has been forced active, which gives the
        // moment where a battle has begun but the button can still be tapped.
        game.Get<IGlobalGameState>().currentState = GameState.Battle;

        game.Host.Tap(hud.btnPlayerInfo.Node);
        game.Host.RunSeconds(0.7f);

        Assert.Null(game.Get<IPopupController>().currentPopup);
    }

    [Fact]
    public void TheTopHudsPlayerButtonOpensTheProfileWithTheStatsAndTheLinks()
    {
        var game = run = device.Start();
        var player = game.Player;
        // Both values are set before the popup opens and must show up formatted: 0.25 as "25 %"
        // and level 3 as "Lv. 3".
        player.Tap.ProfitBonus = 0.25f;
        player.Car.Level = 3;
        var hud = game.Host.World.FindObjectOfType<Kelvane.Zombie.UI.PlayerInfoView>()!;
        hud.btnPlayerInfo.Node.SetActive(true);
        hud.btnPlayerInfo.Click();
        game.Host.RunSeconds(0.7f);

        var stats = Profile(game).stats;
        Assert.True(stats.lbName.Node.ActiveInHierarchy);
        Assert.Equal(PlayerInfoPopupView.NoName, stats.lbName.Text);
        Assert.Equal("25 %", stats.lbTapProfit.Text);
        Assert.Equal("Lv. 3", stats.lbCarLevel.Text);
        Assert.Equal(player.Detail.level.ToString(), stats.lbLevel.Text);
        Assert.NotEqual("", stats.lbLevelName.Text);

        // Before the chest shop has been shown the friends panel offers nothing.
        var friends = game.Host.World.FindObjectOfType<FacebookFriendListView>()!;
        Assert.False(friends.btnAddFriend.ActiveSelf);
        Assert.False(friends.lbBonusValue.Node.ActiveSelf);
        Assert.False(friends.lbTimeLeft.Node.ActiveSelf);

        stats.btnPravicy.Click();
        stats.btnTos.Click();
        // The whole list is compared in order, so the privacy link has to be clicked first and no
        // other address may have been opened since the start.
        Assert.Equal(new[] { PlayerInfoPopupMediator.DefaultPrivacyUrl, PlayerInfoPopupMediator.DefaultTosUrl }, game.Host.Urls.Opened);
    }

    /// <summary>
    /// Length counts after trimming: "   abcd    " is 11 characters typed but 4 kept, so it is
    /// refused, while "  Rosa Vale  " shrinks from 13 to 9 and passes. The word "empty" is refused
    /// in either case despite its five letters, and a control character spoils a name of valid
    /// length.
    /// </summary>
    [Theory]
    [InlineData("abcde", "abcde")]
    [InlineData("abcdefghijklmno", "abcdefghijklmno")]
    [InlineData("  Rosa Vale  ", "Rosa Vale")]
    [InlineData("abcd", null)]
    [InlineData("abcdefghijklmnop", null)]
    [InlineData("   abcd    ", null)]
    [InlineData("empty", null)]
    [InlineData("EMPTY", null)]
    [InlineData("               ", null)]
    [InlineData("ab\ncdef", null)]
    [InlineData("ab\u0007cdef", null)]
    public void ANameIsTrimmedAndKeptFromFiveToFifteenCharacters(string typed, string? kept) =>
        Assert.Equal(kept, PlayerNameRequestMediator.Accepted(typed));

    [Fact]
    public void TheNameButtonsPromptRefusesWithItsNoteAndAValidNameReachesTheProfileAndThePlayer()
    {
        var game = run = device.Start();
        var host = game.Host;
        ServiceLocator.Get<IPopupController>().Open(GamePopup.PlayerInfo);
        host.RunSeconds(0.7f);
        var stats = Profile(game).stats;
        stats.btnName.Click();
        var prompt = ServiceLocator.Get<PlayerNameRequestView>();
        // A player without a name hears the question first; the prompt waits for the story's last line.
        var story = (QXGameStory)ServiceLocator.Get<IGameStory>();
        Assert.True(story.IsShowing);
        Assert.Equal(StoryName.EnterPlayerNameRequest, story.CurrentStory!.Name);
        Assert.False(prompt.Node.ActiveSelf);
        // Clicking until the story reports its end keeps the test independent of the number of
        // lines. A story that never ended would keep this loop running.
        while (story.IsShowing)
        {
            story.OnBackGroundClick();
        }

        Assert.True(prompt.Node.ActiveSelf);

        // Three characters are below the minimum of five, so OK must leave the prompt open and the
        // stored name at its default.
        prompt.textInput.SetText("Abe");
        prompt.btnOk.Click();
        host.Step();
        Assert.True(prompt.note.ActiveSelf);
        Assert.Equal(PlayerNameRequestMediator.NoteText, prompt.noteText.Text);
        Assert.True(prompt.Node.ActiveSelf);
        Assert.Equal(PlayerDetail.DefaultPlayerName, game.Player.Detail.playerName);
        // The note is there one step after the refusal and has to be gone by itself after 3.2
        // seconds.
        host.RunSeconds(3.2f);
        Assert.False(prompt.note.ActiveSelf);

        // Typed through the keyboard, trimmed when kept.
        prompt.textInput.SetText("");
        host.World.Input.TypeText("  Rosa Vale ");
        host.Step();
        // The field still shows the spaces as typed; trimming happens only when OK is clicked.
        Assert.Equal("  Rosa Vale ", prompt.textInput.inputLabel.Text);
        prompt.btnOk.Click();
        host.RunSeconds(0.5f);
        Assert.Equal("Rosa Vale", game.Player.Detail.playerName);
        // This is the profile view fetched before the prompt opened, so its label must follow the
        // new name without the popup being reopened.
        Assert.Equal("Rosa Vale", stats.lbName.Text);
        Assert.False(prompt.Node.ActiveSelf);

        // Opening the prompt again clears the earlier input; a named player is not asked why.
        stats.btnName.Click();
        Assert.False(story.IsShowing);
        Assert.True(prompt.Node.ActiveSelf);
        Assert.Equal("", prompt.textInput.inputLabel.Text);
    }
}
