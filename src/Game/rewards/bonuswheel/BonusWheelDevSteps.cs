using System.Collections;
using System.Globalization;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps of the bonus wheel (cheats only): "bonuswheel" opens it as a won battle does (in the battle
/// state, so with its free spin), "bonusspin" presses its spin button, "bonusdiamonds N" sets the diamond balance to N.
/// </summary>
public static class BonusWheelDevSteps
{
    public static void Register()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("bonuswheel", _ =>
        {
            var wheel = Wheel;
            wheel.globalGameState.currentState = GameState.Battle;
            wheel.OpenPopup();
            return null;
        });
        DevScriptSteps.Register("bonusspin", _ =>
        {
            Wheel.view.btnDoSpin.Click();
            return null;
        });
        DevScriptSteps.Register("bonusdiamonds", words =>
        {
            if (words.Length > 1 && double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n >= 0)
            {
                Wheel.playerData.Detail.diamond = new BigDouble(n);
            }

            return (IEnumerator?)null;
        });
    }

    private static BattleBonusGiftPopupMediator Wheel => ServiceLocator.Get<BattleBonusGiftPopupMediator>();
}
