/*
 * Checks that a boost popup that is already closing ignores a tap on its free button. The test
 * opens the popup from its HUD button, closes it by the close button or the Escape key, and taps
 * the free button at once, before the closing has had time to finish. Afterwards no popup, boost
 * or special game state may remain.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Rooms;

/// <summary>A boost's start popup tapped again while it closes.</summary>
public sealed class ClosingBoostPopupTests : IDisposable
{
    private const string Popups = "GameRoot/UI/PopupPanel/";
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    [Theory]
    [InlineData(ButtonState.WorkFaster, "CoffeeTimeStartPopup", true)]
    [InlineData(ButtonState.WorkFaster, "CoffeeTimeStartPopup", false)]
    [InlineData(ButtonState.FogAway, "FogAwayStartPopup", false)]
    public void TheFreeButtonOfAPopupAlreadyClosedDoesNothing(ButtonState boost, string popup, bool closeButton)
    {
        using var run = device.StartWithFloors(3);
        var host = run.Host;
        host.RunSeconds(1f);
        var buttons = ServiceLocator.Get<ButtonController>();
        host.Tap(buttons.GetButtonByStateName(boost)!.buttonObj);
        host.RunSeconds(1f);
        var popups = run.Get<IPopupController>();
        // Confirms that the expected popup opened; otherwise the later checks could pass without
        // testing anything.
        Assert.Equal(popup, ((Shelter.Engine.Component)popups.currentPopup!).Node.Name);

        // Closed, and the free button tapped while the popup shrinks away.
        if (closeButton)
        {
            host.Tap(host.Find(Popups + popup + "/CloseButton")!);
        }
        else
        {
            // Press and release get a step each, so the game sees both before the next tap.
            host.World.Input.KeyDown(Shelter.Engine.Key.Escape);
            host.Step();
            host.World.Input.KeyUp(Shelter.Engine.Key.Escape);
            host.Step();
        }

        host.Tap(host.Find(Popups + popup + "/FreeButton")!);
        host.RunSeconds(1f);

        Assert.Null(popups.currentPopup);
        Assert.False(run.Player.Bonus.IsCoffeeTimeActivated || run.Player.Bonus.IsApplyFogAway);
        Assert.Equal(GameState.Normal, run.Get<IGlobalGameState>().currentState);
        // There is no assertion here because TapPoint throws InvalidOperationException for a
        // button that cannot be reached, which fails the test.
        foreach (var hud in new[] { ButtonState.Upgrade, ButtonState.LevelUp, ButtonState.LuckyTime, ButtonState.WorkFaster })
        {
            host.TapPoint(buttons.GetButtonByStateName(hud)!.buttonObj);
        }
    }
}
