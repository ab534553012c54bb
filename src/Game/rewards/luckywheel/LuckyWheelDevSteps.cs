using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the lucky wheel and the announcements, added only while cheats are
/// allowed: "wheelunlock" (every HUD button unlocked and shown, with the diamond counter, as for a player well into
/// the game), "wheel" (a click on the HUD button), "wheelspins N" (N spins more), "wheeldraw N" (the draws are
/// reseeded so that the next spin stops on segment N), "wheeluse" (the overview's spin or buy button), "wheelspin" (the wheel's spin button), "wheelawesome"
/// (the result's Awesome), "wheeloffer" (a sale-man offer starts now), "rewardcard KIND VALUE" (a reward announcement card).
/// </summary>
public static class LuckyWheelDevSteps
{
    public static void RegisterAll()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("wheelunlock", _ => Do(() =>
        {
            ServiceLocator.Get<ButtonEnableData>().UnlockAllButton();
            var buttons = ServiceLocator.Get<ButtonController>();
            buttons.EnableAllButton();
            buttons.OpenAllButton(true);
            if (ServiceLocator.IsSet<UI.PlayerInfoMediator>())
            {
                ServiceLocator.Get<UI.PlayerInfoMediator>().ShowDiamondButton();
                ServiceLocator.Get<UI.PlayerInfoMediator>().ShowSurvivorButton();
            }
        }));
        DevScriptSteps.Register("wheel", _ => Do(() => ServiceLocator.Get<UIButtonLuckyWheelMediator>().OnLuckyWheelButtonClick()));
        DevScriptSteps.Register("wheelspins", words => Do(() => ServiceLocator.Get<SignalManager>().changeLuckySpinSignal.Dispatch(Number(words, 1, 1))));
        DevScriptSteps.Register("wheeldraw", words => Do(() => ServiceLocator.Get<IRandomSource>().Reseed(SeedFor(Number(words, 1, 0)))));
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
        DevScriptSteps.Register("rewardcard", words => Do(() =>
        {
            var popup = Shelter.Engine.GameWorld.Current.FindObjectOfType<RewardingPopup>();
            popup?.ShowRewarding(Number(words, 1, RewardingPopup.DiamondKind), Number(words, 2, 600));
        }));
    }

    /// <summary>The first seed whose first draw of a segment is <paramref name="segment"/>.</summary>
    public static int SeedFor(int segment)
    {
        for (var seed = 0; seed < 10_000; seed++)
        {
            if (new SeededRandom(seed).Range(0, LuckySpinStartMediator.Segments) == segment)
            {
                return seed;
            }
        }

        return 0;
    }

    private static int Number(string[] words, int index, int fallback) =>
        words.Length > index && int.TryParse(words[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    private static IEnumerator? Do(Action action)
    {
        action();
        return null;
    }
}
