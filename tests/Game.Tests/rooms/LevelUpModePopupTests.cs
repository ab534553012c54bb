/*
 * Follows the level-up mode through popups that open on top of it. One test closes the survivors
 * popup and expects the mode, and the button that leaves it, to be still there. The other goes
 * through a chain of dialogs whose last button returns the game to normal, and expects the mode to
 * end completely. Both read the shared game state and use Shown to find out whether a HUD button
 * can be reached.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Rooms;

/// <summary>Popups opened while the tower is in level-up mode, and the mode after them.</summary>
public sealed class LevelUpModePopupTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();


    /// <summary>
    /// Turns TapPoint's InvalidOperationException into false, so a test can ask whether a node is
    /// reachable without failing. Other exceptions still come through.
    /// </summary>
    private static bool Shown(GameRun run, Node node)
    {
        try
        {
            run.Host.TapPoint(node);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingTheSurvivorsPopupOpenedInLevelUpModeBringsBackTheWayOutOfTheMode(bool backKey)
    {
        using var run = device.StartWithFloors(3);
        var host = run.Host;
        ServiceLocator.Get<SignalManager>().changeGasSignal.Dispatch(new BigDouble(1_000_000), true);
        ServiceLocator.Get<PlayerInfoMediator>().ShowSurvivorButton();
        host.RunSeconds(1f);
        var levelUp = ServiceLocator.Get<LevelUpView>();
        var friends = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.AddFriends)!.buttonObj;
        host.Tap(levelUp.btnLevelUp.Node);
        host.RunSeconds(0.8f);
        var state = ServiceLocator.Get<SignalManager>().gameState;
        Assert.Equal(GameState.LevelUp, state.currentState);
        // Records whether the friends button is reachable in the mode before the popup opens. The
        // later check compares with this value, so it asks for the same bar as before and not for
        // a particular layout.
        var friendsShown = Shown(run, friends);

        // Single also demands that exactly one opener for this popup exists in the scene.
        host.Tap(host.World.FindObjectsOfType<UIOpenPopup>().Single(o => o.gamePopup == GamePopup.SurvivorInfo).Node);
        host.RunSeconds(1f);
        var popups = run.Get<IPopupController>();
        Assert.NotNull(popups.currentPopup);
        if (backKey)
        {
            host.World.Input.KeyDown(Key.Escape);
            host.Step();
            host.World.Input.KeyUp(Key.Escape);
        }
        else
        {
            host.Tap(((Component)popups.currentPopup!).Node.GetComponentInChildren<CloseButtonView>()!.closeItem.Node);
        }

        host.RunSeconds(1f);
        Assert.Null(popups.currentPopup);
        // The popup closes but the mode must survive it, whichever way it was closed.
        Assert.Equal(GameState.LevelUp, state.currentState);
        Assert.True(Shown(run, levelUp.btnLevelUp.Node), "the level-up mode's Back is hidden");
        Assert.Equal(friendsShown, Shown(run, friends));

        // Reaching the button is not enough: a real tap must still take the game out of the mode.
        host.Tap(levelUp.btnLevelUp.Node);
        host.RunSeconds(0.8f);
        Assert.Equal(GameState.Normal, state.currentState);
    }

    [Fact]
    public void APopupThatReturnsTheGameToNormalEndsTheLevelUpModeWithIt()
    {
        // The first run only prepares the save: it marks the tutorial as done, stores the button
        // flags and quits. The second run starts on the same device and so continues from that
        // progress.
        using (var first = device.StartWithFloors(3))
        {
            ServiceLocator.Get<TutorialController>().SaveStep(TutorialController.DoneValue);
            Kelvane.Zombie.Tutorial.LevelUpRoomStep.SaveFlags(ServiceLocator.Get<ButtonEnableData>());
            first.Quit();
        }

        using var run = Tutorial.TutorialSession.StartTutorial(device);
        var host = run.Host;
        host.RunSeconds(1f);
        var levelUp = ServiceLocator.Get<LevelUpView>();
        var state = ServiceLocator.Get<SignalManager>().gameState;
        host.Tap(levelUp.btnLevelUp.Node);
        host.RunSeconds(2f);

        // In the mode: friends invited through the local dialog, then their timer's popup offers more time,
        // which needs the network.
        host.Tap(ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.AddFriends)!.buttonObj);
        host.RunSeconds(1f);
        host.Tap(host.Find("GameRoot/UI/LocalSocialDialog/Frame/OkButton")!);
        host.RunSeconds(2f);
        host.Tap(host.Find("GameRoot/UI/LocalSocialDialog/Frame/Friends/Friend1")!);
        host.Tap(host.Find("GameRoot/UI/LocalSocialDialog/Frame/OkButton")!);
        host.RunSeconds(2f);
        // Inviting friends must not end the mode by itself; otherwise the final check for the
        // normal state would prove nothing about the last popup.
        Assert.Equal(GameState.LevelUp, state.currentState);
        host.Tap(host.Find("GameRoot/UI/TopAnchor/FacebookCountDown")!);
        host.RunSeconds(1.5f);
        host.Tap(host.Find("GameRoot/UI/PopupPanel/FacebookExtendTimePopup/Button")!);
        host.RunSeconds(1f);
        // Reaching this popup by name shows that the request for more time took the path without a
        // network.
        Assert.Equal(GamePopup.NoInternet, run.Get<IPopupController>().currentPopup?.Name);
        host.Tap(host.Find("GameRoot/UI/PopupPanel/NoInternetPopup/GotItButton")!);
        host.RunSeconds(1f);

        // "Got it" brings the normal screen back: the mode is over, the whole bar is back, the button enters the mode again.
        Assert.Equal(GameState.Normal, state.currentState);
        // The mode is recorded twice, in the game state and in this static flag, and both must be
        // cleared. If only one were, the button and the rest of the HUD could disagree about the
        // mode.
        Assert.False(LevelUpMediator.isActive);
        foreach (var hud in new[] { ButtonState.Upgrade, ButtonState.LuckyTime, ButtonState.FogAway, ButtonState.WorkFaster })
        {
            Assert.True(Shown(run, ServiceLocator.Get<ButtonController>().GetButtonByStateName(hud)!.buttonObj), hud + " is hidden");
        }

        // The same button enters and leaves the mode, so ending in LevelUp after one tap shows
        // that nothing still considered the mode active.
        host.Tap(levelUp.btnLevelUp.Node);
        host.RunSeconds(0.8f);
        Assert.Equal(GameState.LevelUp, state.currentState);
    }
}
