/*
 * Pins how popups open, replace one another and close, by popup controller, close button and back
 * key. Tests act on a ShellScene and compare the events, sounds and log lines it records, clearing
 * Events first where only the next step counts. The order within those lists is part of what is
 * checked. The ShellGates hooks stand for situations elsewhere in the game, such as a spinning
 * wheel, that make the back key or close button refuse. FakePopup fills in for popups that the
 * scene does not register.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Shelter.Game.Tests.Frame.UI;

public sealed class PopupTests : IDisposable
{
    private readonly ShellScene scene = new();

    public void Dispose() => scene.Dispose();

    private Node RateUs => scene.Node("PopupPanel/RateUsPopup");

    private Node Backdrop => scene.Node("PopupPanel/FadeBG");

    /// <summary>The sounds played, without the lucky-wheel button's offer notice, which comes on its own timer.</summary>
    private IEnumerable<string> PopupSounds => scene.Sounds.Where(s => s != nameof(SoundFxName.SalesManArriveNotification));

    [Fact]
    public void PopupsOpenOneAtATimeWithTheirEventsSoundAndBackdrop()
    {
        var popups = scene.Popups;
        popups.Open(GamePopup.RateUs);
        Assert.Equal(new[] { GameEvent.InGamePopupOpen }, scene.Events);
        Assert.Equal(new[] { "Openpopups" }, PopupSounds);
        Assert.Null(popups.previousPopup);
        // No frame has run since Open, so this is the scale the opening starts from; a second
        // later it has grown to 1.
        Assert.Equal(0.5f, RateUs.LocalScale.X, 3);
        scene.Host.RunSeconds(1f);
        Assert.True(RateUs.ActiveInHierarchy);
        Assert.Equal(1f, RateUs.LocalScale.X, 3);
        Assert.Equal(PopupTestsValues.BackdropAlpha, Backdrop.GetComponent<SpriteRenderer>()!.Color.A, 2);
        Assert.Contains("Enjoying the shelter?\nTell us with a rating!", scene.Host.VisibleTexts());

        scene.Events.Clear();
        popups.Open(GamePopup.RateUs);
        // Opening the popup that is already current does nothing. The sounds were not cleared, so
        // the single one left is from the first opening.
        Assert.Empty(scene.Events);
        Assert.Single(PopupSounds);

        popups.Open(GamePopup.NoInternet);
        // The outgoing popup's close event comes before the incoming one's open event.
        Assert.Equal(new[] { GameEvent.InGamePopupClose, GameEvent.InGamePopupOpen }, scene.Events);
        Assert.Equal(GamePopup.RateUs, popups.previousPopup!.Name);
        Assert.Equal(GamePopup.NoInternet, popups.currentPopup!.Name);
        scene.Host.RunSeconds(1f);
        Assert.False(RateUs.ActiveSelf);
        // The backdrop belongs to whichever popup is open, so it stays when one replaces another.
        Assert.True(Backdrop.ActiveSelf);
    }

    [Fact]
    public void ClosingWithoutEventAndReopeningDuringTheCloseKeepsThePopupOpen()
    {
        var popups = scene.Popups;
        popups.Open(GamePopup.RateUs);
        scene.Events.Clear();
        popups.CloseCurrentPopup(false);
        // Passing false holds back only the event: the current popup is cleared and remembered as
        // the previous one all the same, before any frame runs.
        Assert.Empty(scene.Events);
        Assert.Null(popups.currentPopup);
        Assert.Equal(GamePopup.RateUs, popups.previousPopup!.Name);
        // Two frames leave the close unfinished. The popup is opened again in the middle of it,
        // and the old close must not switch it off later.
        scene.Host.Step(2);
        popups.Open(GamePopup.RateUs);
        scene.Host.RunSeconds(1f);
        Assert.True(RateUs.ActiveSelf);

        scene.Events.Clear();
        popups.CloseCurrentPopup(true);
        // The second call finds no current popup, so only one close event goes out.
        popups.CloseCurrentPopup(true);
        Assert.Equal(new[] { GameEvent.InGamePopupClose }, scene.Events);
        scene.Host.RunSeconds(1f);
        Assert.False(RateUs.ActiveSelf);
        Assert.False(Backdrop.ActiveSelf);
    }

    [Fact]
    public void OpeningAnUnregisteredPopupIsRefusedWithAClearMessage()
    {
        scene.Popups.Open(GamePopup.ChestInfo);
        Assert.Null(scene.Popups.currentPopup);
        Assert.Empty(scene.Events);
        // The refusal is logged as an error with the popup's name and number, and nothing is
        // thrown. Registering a name twice, by contrast, does throw.
        Assert.Contains(scene.Log, l => l.Level == LogLevel.Error && l.Message.Contains("ChestInfo (38)"));
        Assert.Throws<ArgumentException>(() => scene.Popups.Register(new FakePopup(GamePopup.RateUs)));
    }

    [Fact]
    public void TheCloseButtonReturnsToNormalAndShowsTheHudAgain()
    {
        scene.Signals.gameState.currentState = GameState.RateUs;
        scene.Popups.Open(GamePopup.RateUs);
        ServiceLocator.Get<ButtonController>().OpenAllButton(false);
        scene.Host.RunSeconds(1f);
        scene.Events.Clear();
        scene.Host.Tap(scene.Node("PopupPanel/RateUsPopup/CloseButton"));

        Assert.Null(scene.Popups.currentPopup);
        Assert.Equal(GameState.Normal, scene.Signals.gameState.currentState);
        // The button announces its click before the popup closes. With the back key the close
        // event comes first.
        Assert.Equal(new[] { GameEvent.CloseButtonClick, GameEvent.InGamePopupClose }, scene.Events);
        Assert.Equal("ClickOnCrossButton", scene.Sounds.Last());
    }

    [Fact]
    public void RefusedCloseButtonDoesNothingWhileAWheelSpins()
    {
        scene.Popups.Open(GamePopup.RateUs);
        scene.Host.RunSeconds(1f);
        scene.Events.Clear();
        ShellGates.LuckyWheelSpinning = () => true;
        scene.Host.Tap(scene.Node("PopupPanel/RateUsPopup/CloseButton"));
        Assert.Empty(scene.Events);
        Assert.NotNull(scene.Popups.currentPopup);
    }

    [Fact]
    public void TheBackKeyReturnsToNormalOnceHoweverManyCloseButtonsTheSceneHolds()
    {
        var extra = new Node("SecondCloseButton");
        // The node is inactive while it is built, so that the view already has its button when it
        // goes active.
        extra.SetActive(false);
        var button = extra.AddComponent<Button>();
        extra.AddComponent<CloseButtonView>().closeItem = button;
        extra.SetParent(scene.Node("PopupPanel"));
        extra.SetActive(true);
        scene.Popups.Open(GamePopup.RateUs);
        scene.Host.Step();
        scene.Events.Clear();
        // Earlier sounds are skipped by count, so that only those of the key press are compared. A
        // single click sound shows that the second close button did not answer the key as well.
        var soundsBefore = scene.Sounds.Count();

        scene.Host.PressKey(Key.Escape);

        Assert.Null(scene.Popups.currentPopup);
        Assert.Equal(new[] { GameEvent.InGamePopupClose, GameEvent.CloseButtonClick, GameEvent.CloseLuckyOverView }, scene.Events);
        Assert.Equal(new[] { "ClickOnCrossButton" }, scene.Sounds.Skip(soundsBefore));
    }

    /// <summary>
    /// Each case gives a situation, the popup to open, if any, and the events the back key may
    /// cause. An empty list means the key is refused. Level-up mode is the exception: an open popup
    /// closes without the CloseButtonClick event, and with none open the key sends CloseFriend.
    /// </summary>
    public static TheoryData<string, GamePopup?, GameEvent[]> BackKeyCases => new()
    {
        { "tutorial", GamePopup.RateUs, Array.Empty<GameEvent>() },
        { "wheel", GamePopup.RateUs, Array.Empty<GameEvent>() },
        { "freeSpin", GamePopup.BattleBonusGift, Array.Empty<GameEvent>() },
        { "bonusGift", GamePopup.BattleBonusGift, Array.Empty<GameEvent>() },
        { "syncLocked", GamePopup.ProgressSync, Array.Empty<GameEvent>() },
        { "chest", GamePopup.RateUs, Array.Empty<GameEvent>() },
        { "levelUp", GamePopup.RateUs, new[] { GameEvent.InGamePopupClose } },
        { "levelUp", null, new[] { GameEvent.CloseFriend } },
        { "none", null, Array.Empty<GameEvent>() },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void TheBackKeyFollowsItsRefusals(string situation, GamePopup? open, GameEvent[] expected)
    {
        // "bonusGift" and "none" have no branch, so no gate is set for them: the first rests on
        // the open popup alone, the second on there being nothing to close.
        switch (situation)
        {
            case "tutorial": ShellGates.TutorialIsDone = () => false; break;
            case "wheel": ShellGates.LuckyWheelSpinning = () => true; break;
            case "freeSpin": ShellGates.BonusWheelFreeSpinPending = () => true; break;
            case "syncLocked": ShellGates.ProgressSyncAllowsClose = () => false; break;
            case "chest": ShellGates.ChestOpeningShowing = () => true; break;
            case "levelUp": ShellGates.LevelUpModeOn = () => true; break;
        }

        if (open is { } popup)
        {
            // A popup the scene already holds is used as it is, since Add would throw on a second
            // entry with the same name.
            if (!scene.Popups.PopupDict.ContainsKey(popup))
            {
                scene.Popups.PopupDict.Add(popup, new FakePopup(popup));
            }

            scene.Popups.Open(popup);
        }

        // Drops the open event, so that only what the key causes is compared.
        scene.Events.Clear();
        scene.Host.PressKey(Key.Escape);
        Assert.Equal(expected, scene.Events);
    }

    [Fact]
    public void ClosingTheMovingOnPopupDiscardsTheMove()
    {
        var moving = new FakePopup(GamePopup.MovingOnReady);
        scene.Popups.PopupDict.Add(moving.Name, moving);
        scene.Popups.Open(moving.Name);
        scene.Events.Clear();
        scene.Host.PressKey(Key.Escape);
        // Only the first three events are compared, so others may follow them.
        Assert.Equal(new[] { GameEvent.InGamePopupClose, GameEvent.CloseButtonClick, GameEvent.MovingOnDiscard }, scene.Events.Take(3));
        Assert.Equal(new[] { "open", "close" }, moving.Calls);
    }
}

internal static class PopupTestsValues
{
    /// <summary>
    /// Taken from the mediator's own constant, so the test follows a change of the backdrop's
    /// strength.
    /// </summary>
    public const float BackdropAlpha = UIPopupPanelMediator.ShownAlpha;
}
