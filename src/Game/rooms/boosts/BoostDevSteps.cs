using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Common;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the boosts (see <see cref="RoomDevDriver"/>), added only while cheats are
/// allowed: "coffee" (a tap on the coffee button), "coffeefree" (the start popup's free button), "coffeeused"
/// (coffee time counts as taken once, so the popup offers a video or diamonds), "fog" (a tap on the fog-away
/// button), "fogfree" (the start popup's free button), "fogused" (fog away counts as taken once), "awesome" (the
/// open popup's awesome button), "diamonds N" (a gift of diamonds).
/// </summary>
public static class BoostDevSteps
{
    public static void RegisterAll()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("coffee", _ => Click(() => ServiceLocator.Get<CoffeeTimeMediator>().OnClick()));
        DevScriptSteps.Register("coffeefree", _ => Click(() => ServiceLocator.Get<CoffeeTimeStartPopupMediator>().view.btnFreeCoffeeTime.Click()));
        DevScriptSteps.Register("coffeeused", _ => Click(() => Player().OtherInfo.TotalCoffeTimeUsed = Math.Max(1, Player().OtherInfo.TotalCoffeTimeUsed)));
        DevScriptSteps.Register("fog", _ => Click(() => ServiceLocator.Get<FogAwayMediator>().OnClick()));
        DevScriptSteps.Register("fogfree", _ => Click(() => ServiceLocator.Get<FogAwayStartPopupMediator>().view.btnFreeYoloBoost.Click()));
        DevScriptSteps.Register("fogused", _ => Click(() => Player().OtherInfo.TotalYoloBoostUsed = Math.Max(1, Player().OtherInfo.TotalYoloBoostUsed)));
        DevScriptSteps.Register("awesome", _ => Click(() =>
        {
            var open = ServiceLocator.Get<IPopupController>().currentPopup;
            if (open is CoffeeTimeFinishPopupMediator coffee)
            {
                coffee.view.btnAwesome.Click();
            }
            else if (open is FogAwayFinishPopupMediator fog)
            {
                fog.view.btnAwesome.Click();
            }
        }));
        DevScriptSteps.Register("diamonds", words => Click(() =>
        {
            var amount = words.Length > 1 && double.TryParse(words[1], System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
            ServiceLocator.Get<SignalManager>().changeDiamondSignal.Dispatch(new BigDouble(amount));
        }));
    }

    private static Model.IPlayerData Player() => ServiceLocator.Get<SignalManager>().playerData;

    private static IEnumerator? Click(Action action)
    {
        action();
        return null;
    }
}
