using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of moving on, added only while cheats are allowed: "moveunlock" (the button
/// unlocked, as a build above room 5 does), "moveearn [GAS]" (gas since the last reset worth survivors, 1e15 unless given), "movewaiting" (a
/// moving on just used, so the day's wait runs), "moveopen" (the button's click), "movego" (the popup's start).
/// </summary>
public static class MovingOnDevSteps
{
    public static void RegisterAll()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("moveunlock", _ =>
        {
            Signals().dispatcher.Dispatch(GameEvent.MovingOnUnlocked);
            return null;
        });
        DevScriptSteps.Register("moveearn", words =>
        {
            var gas = words.Length > 1 && double.TryParse(words[1], System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var given) ? given : 1e15;
            Signals().playerData.Detail.totalGasSinceLastTimeReset = new BigDouble(gas);
            return null;
        });
        DevScriptSteps.Register("movewaiting", _ =>
        {
            Signals().playerData.Detail.lastTimeUsedMovingOn = DateTime.Now.Ticks - TimeSpan.FromHours(5).Ticks;
            return null;
        });
        DevScriptSteps.Register("moveopen", _ =>
        {
            if (ServiceLocator.IsSet<GoMediator>())
            {
                ServiceLocator.Get<GoMediator>().OnClick();
            }

            return null;
        });
        DevScriptSteps.Register("movego", _ =>
        {
            var popups = Signals().popupController.PopupDict;
            if (popups.TryGetValue(GamePopup.MovingOnPreperation, out var popup) && popup is MovingOnPreparationPopupMediator prep)
            {
                prep.OnNextStateButtonClick();
            }

            return null;
        });
    }

    private static SignalManager Signals() => ServiceLocator.Get<SignalManager>();
}
