/*
 * Leads the player away from the bottom bar through a chain of popups and checks that its buttons
 * can be tapped again at the end. The path goes from the offers to the shop, then to the progress
 * sync and its confirmation, with time run after each step so that the popups can settle. Shown is
 * the measure throughout: it asks the host for a point to tap on the button, so a covered button
 * counts as missing.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Offers;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Frame.UI;

/// <summary>The bottom bar after a popup that hid it was left by a roundabout way.</summary>
public sealed class HudReturnTests : IDisposable
{
    private const string Popups = "GameRoot/UI/PopupPanel/";
    /// <summary>
    /// The buttons expected to be tappable both before the offers open and after the sync closes.
    /// </summary>
    private static readonly ButtonState[] Always = [ButtonState.LevelUp, ButtonState.LuckyTime, ButtonState.WorkFaster, ButtonState.Upgrade, ButtonState.FogAway];
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// The state must have a button in the controller. TapPoint throws InvalidOperationException
    /// when the node offers no point to tap, and that is turned into false; any other exception
    /// still fails the test.
    /// </summary>
    private static bool Shown(GameRun run, ButtonState state)
    {
        var node = ServiceLocator.Get<ButtonController>().GetButtonByStateName(state)!.buttonObj;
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

    [Fact]
    public void KeepingThisDevicesProgressAfterAnOfferSentToTheShopBringsTheWholeBarBack()
    {
        using var run = device.StartWithFloors(3);
        var host = run.Host;
        run.Player.Detail.totalOfWinningBattle = 1;
        // Without diamonds the player cannot pay for the offer bought below, and that is what
        // leads to the shop.
        run.Player.Detail.diamond = Kelvane.Big.BigDouble.ZERO;
        host.RunSeconds(1f);
        // Proves that the buttons were there to begin with, so that the last check really shows
        // them returning.
        Assert.All(Always, s => Assert.True(Shown(run, s), s + " before"));

        var offers = ServiceLocator.Get<SaleOffPopUpMediator>();
        host.Tap(ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.variableShop)!.buttonObj);
        host.RunSeconds(1f);
        Assert.All(Always, s => Assert.False(Shown(run, s), s + " under the offers"));

        // "GET NOW" on an offer the player cannot pay sends them to the shop.
        host.Tap(offers.view.slot2View.btnSlot.Node);
        host.RunSeconds(0.6f);
        host.Tap(offers.view.detailView.btnBuy.Node);
        host.RunSeconds(0.6f);
        Assert.Equal(GamePopup.Shop, run.Get<IPopupController>().currentPopup?.Name);

        // The settings page's sync, as it opens once the cloud copy is in.
        var sync = ServiceLocator.Get<ProgressSyncPopupMediator>();
        sync.view.AllowToClose();
        run.Get<IPopupController>().Open(GamePopup.ProgressSync);
        host.RunSeconds(0.8f);
        host.Tap(host.Find(Popups + "ProgressSyncPopup/LocalButton")!);
        host.RunSeconds(0.8f);
        host.Tap(host.Find(Popups + "ProgressSyncConfirmPopup/YesButton")!);
        host.RunSeconds(1f);

        // A popup left open would still cover the bar, so the chain has to end with none.
        Assert.Null(run.Get<IPopupController>().currentPopup);
        Assert.All(Always, s => Assert.True(Shown(run, s), s + " after the sync"));
    }
}
