using Kelvane.Utils;
using Kelvane.Zombie.UI;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the battle-mode popup's season faces, added only while cheats are allowed:
/// "seasonnormal N" (N normal waves won), "battlemodeopen" (popup 42 opened as the battle button opens it),
/// "seasonrank" (its rank battle), "battlemodedev" (its developer controls shown).
/// </summary>
public static class SeasonFaceDevSteps
{
    public static void RegisterAll()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("seasonnormal", words =>
        {
            if (words.Length > 1 && int.TryParse(words[1], out var won))
            {
                ServiceLocator.Get<SignalManager>().playerData.Detail.totalOfWinningBattle = Math.Max(0, won);
            }

            return null;
        });
        DevScriptSteps.Register("battlemodeopen", _ =>
        {
            ServiceLocator.Get<SignalManager>().popupController.Open(GamePopup.BattleMode);
            return null;
        });
        DevScriptSteps.Register("battlemodedev", _ =>
        {
            if (ServiceLocator.IsSet<BattleModePopupMediator>())
            {
                ServiceLocator.Get<BattleModePopupMediator>().ShowDeveloperButtons(true);
            }

            return null;
        });
        DevScriptSteps.Register("seasonrank", _ =>
        {
            if (ServiceLocator.IsSet<BattleModePopupMediator>())
            {
                ServiceLocator.Get<BattleModePopupMediator>().OnRankBattleClick();
            }

            return null;
        });
    }
}
