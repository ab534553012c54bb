using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.UI;
using Shelter.Engine.Hosting;

namespace Shelter.Game.Tests.Rewards;

/// <summary>What a player does with the bonus wheel a won battle opened: the free spin (diamonds here), then close.</summary>
public static class BonusWheelSteps
{
    public static void SpinOnceAndClose(HeadlessHost host)
    {
        var wheel = ServiceLocator.Get<BattleBonusGiftPopupMediator>();
        wheel.rateData = new Dictionary<BattleBonusRewardType, float> { [BattleBonusRewardType.Diamonds] = 1f };
        host.Tap(wheel.view.btnDoSpin.Node);
        host.RunSeconds(BattleBonusGiftPopupMediator.SpinSeconds + 0.6f);
        host.Tap(wheel.view.btnClose.GetComponent<CloseButtonView>()!.closeItem.Node);
    }

    /// <summary>Waits for a chest to open, then taps every chest that opens, one after another, until none is showing.</summary>
    public static void TapThroughChests(HeadlessHost host)
    {
        host.RunUntil(() => OpenChestPopupView.isShowing, 3f);
        host.RunUntil(() =>
        {
            if (OpenChestPopupView.isShowing)
            {
                host.Tap(host.World.FindObjectOfType<OpenChestPopupView>()!.btnChest.Node);
                host.RunSeconds(1f);
            }

            return !OpenChestPopupView.isShowing;
        }, 60f);
    }
}
