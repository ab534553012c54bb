using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Shop;

/// <summary>A player who opens the shop from the bottom bar, taps cells to buy, quick-buys, takes the free chest and restarts.</summary>
public sealed class ShopSessionTests
{
    private static UIShopMediator Shop => ServiceLocator.Get<UIShopMediator>();

    private static void Give(BigDouble gas, BigDouble survivors, BigDouble diamonds)
    {
        var signals = ServiceLocator.Get<SignalManager>();
        signals.changeGasSignal.Dispatch(gas, true);
        signals.changeSurvivorSignal.Dispatch(survivors);
        signals.changeDiamondSignal.Dispatch(diamonds);
    }

    private static void OpenShop(GameRun run)
    {
        var button = ServiceLocator.Get<UIUpgradeMediator>().view;
        run.Host.Tap(button.upgradeItem.Node);
        run.Host.RunSeconds(1f);
        Assert.Equal(GamePopup.Shop, run.Get<IPopupController>().currentPopup?.Name);
    }

    [Fact]
    public void APlayerBuysFromTheGasTabAndTheListClosesUp()
    {
        using var device = new Device();
        using var run = device.StartWithFloors(3);
        Give(new BigDouble(1000), BigDouble.ZERO, BigDouble.ZERO);
        OpenShop(run);
        var shop = Shop;
        Assert.Equal((int)ShopTabDefine.GasUpgrade, shop.view.toggleGroupButton.SelectedIndex);
        var first = shop.gasItemViewCollection[0].itemData!;
        Assert.True(shop.gasItemViewCollection[0].GetState());
        var gasBefore = run.Player.Detail.gas;
        Assert.NotNull(shop.gasItemViewCollection[0].mediator);
        run.Host.Tap(shop.gasItemViewCollection[0].btnBuyItem.Node);
        run.Host.Step();
        Assert.Empty(run.Errors);
        Assert.Contains(first.ID, run.Player.Detail.boughtItemIDCollection);
        Assert.Equal(gasBefore - first.BigPrice, run.Player.Detail.gas);
        Assert.DoesNotContain(shop.gasItemViewCollection, c => ReferenceEquals(c.itemData, first));
        Assert.DoesNotContain(first, run.Get<TotalItemData>().GasItemCollection);
    }
}
