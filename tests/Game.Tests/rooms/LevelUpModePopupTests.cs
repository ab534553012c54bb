using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Rooms;

/// <summary>The survivor counter's popup opened while the tower is in level-up mode, and the mode after it.</summary>
public sealed class LevelUpModePopupTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();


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
        var friendsShown = Shown(run, friends);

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
        Assert.Equal(GameState.LevelUp, state.currentState);
        Assert.True(Shown(run, levelUp.btnLevelUp.Node), "the level-up mode's Back is hidden");
        Assert.Equal(friendsShown, Shown(run, friends));

        host.Tap(levelUp.btnLevelUp.Node);
        host.RunSeconds(0.8f);
        Assert.Equal(GameState.Normal, state.currentState);
    }
}
