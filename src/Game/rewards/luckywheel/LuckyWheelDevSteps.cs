using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the lucky wheel and the announcements, added only while cheats are
/// allowed: "wheel" (a click on the HUD button), "wheelspins N" (N spins more), "wheelseed N" (the draws'
/// seed), "wheeluse" (the overview's spin or buy button), "wheelspin" (the wheel's spin button), "wheelawesome"
/// (the result's Awesome), "wheeloffer" (a sale-man offer starts now), "announce KIND VALUE" (a reward card).
/// </summary>
public static class LuckyWheelDevSteps
{
    public static void RegisterAll()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("wheel", _ => Do(() => ServiceLocator.Get<UIButtonLuckyWheelMediator>().OnLuckyWheelButtonClick()));
        DevScriptSteps.Register("wheelspins", words => Do(() => ServiceLocator.Get<SignalManager>().changeLuckySpinSignal.Dispatch(Number(words, 1, 1))));
        DevScriptSteps.Register("wheelseed", words => Do(() => ServiceLocator.Get<IRandomSource>().Reseed(Number(words, 1, 0))));
        DevScriptSteps.Register("wheeluse", _ => Do(() =>
        {
            var overview = ServiceLocator.Get<LuckyWheelOverviewMediator>();
            (overview.view.btnUseSpin.Node.ActiveSelf ? overview.view.btnUseSpin : overview.view.btnBuyWithDiamonds).Click();
        }));
        DevScriptSteps.Register("wheelspin", _ => Do(() => ServiceLocator.Get<LuckySpinStartMediator>().view.btnUseSpin.Click()));
        DevScriptSteps.Register("wheelawesome", _ => Do(() => ServiceLocator.Get<LuckySpinEndMediator>().view.btnAwesome.Click()));
        DevScriptSteps.Register("wheeloffer", _ => Do(() =>
        {
            var detail = ServiceLocator.Get<SignalManager>().playerData.Detail;
            detail.saleManOfferTime = Common.ZombieGameConstant.SaleManOfferTime;
            detail.luckySpinOfferTimeRemain = 0;
        }));
        DevScriptSteps.Register("announce", words => Do(() =>
        {
            var popup = Shelter.Engine.GameWorld.Current.FindObjectOfType<RewardingPopup>();
            popup?.ShowRewarding(Number(words, 1, RewardingPopup.DiamondKind), Number(words, 2, 600));
        }));
    }

    private static int Number(string[] words, int index, int fallback) =>
        words.Length > index && int.TryParse(words[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    private static IEnumerator? Do(Action action)
    {
        action();
        return null;
    }
}
