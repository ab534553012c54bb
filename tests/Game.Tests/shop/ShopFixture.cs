using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Shop;

internal static class ShopFixture
{
    public static UIShopMediator Shop => ServiceLocator.Get<UIShopMediator>();

    public static void Give(BigDouble gas, BigDouble survivors, BigDouble diamonds)
    {
        var signals = ServiceLocator.Get<SignalManager>();
        signals.changeGasSignal.Dispatch(gas, true);
        signals.changeSurvivorSignal.Dispatch(survivors);
        signals.changeDiamondSignal.Dispatch(diamonds);
    }

    /// <summary>Presses the bottom bar's upgrade button and waits for the shop.</summary>
    public static void Open(GameRun run)
    {
        var button = ServiceLocator.Get<UIUpgradeMediator>().view;
        run.Host.Tap(button.upgradeItem.Node);
        run.Host.RunSeconds(1f);
        Assert.Equal(GamePopup.Shop, run.Get<IPopupController>().currentPopup?.Name);
    }

    /// <summary>Opens the shop on its chest tab with 500 diamonds and nothing else to spend.</summary>
    public static UIShopMediator OpenChestTab(GameRun run)
    {
        Give(BigDouble.ZERO, BigDouble.ZERO, new BigDouble(500));
        Open(run);
        Shop.view.toggleGroupButton.Select((int)ShopTabDefine.ToolBox);
        run.Host.Step();
        return Shop;
    }
}
