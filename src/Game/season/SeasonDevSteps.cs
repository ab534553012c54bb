using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the seasons, added only while cheats are allowed: "seasonwins N" (N waves
/// won, stars 3, 2, 1 in turn), "seasonopen" (the season popup laid out at the chosen wave), "seasonwon" (the chosen
/// current wave won with 3 stars and the popup back from the battle), "seasonchoose N" (a tap on wave N),
/// "seasoncollect" (the chosen wave's reward button), "seasonscroll X" (the ladder dragged to x), "seasonname NAME"
/// (the player named, so the season popup does not ask for a name), "seasonbattle" (the season popup's battle button).
/// </summary>
public static class SeasonDevSteps
{
    public static void RegisterAll()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("seasonwins", words =>
        {
            var won = words.Length > 1 && int.TryParse(words[1], out var n) ? Math.Clamp(n, 0, 100) : 0;
            var detail = Detail();
            detail.seasonWaveStar = Enumerable.Range(0, won).Select(i => 3 - i % 3).ToList();
            detail.currentSeasonWave = won + 1;
            detail.currentChooseWave = Math.Min(won + 1, 100);
            return null;
        });
        DevScriptSteps.Register("seasonname", words =>
        {
            Detail().playerName = string.Join(" ", words.Skip(1));
            return null;
        });
        DevScriptSteps.Register("seasonopen", _ =>
        {
            Popup()?.view.Apear(true);
            return null;
        });
        DevScriptSteps.Register("seasonwon", _ =>
        {
            var detail = Detail();
            if (detail.currentChooseWave == detail.currentSeasonWave && detail.currentSeasonWave <= 100)
            {
                detail.seasonWaveStar.Add(3);
                detail.isUpNewWave = true;
                detail.isUpEffectNewWave = true;
                detail.currentSeasonWave += 1;
            }

            if (Popup() is { } popup)
            {
                popup.view.Apear(false);
                popup.onEndBattle();
            }

            return null;
        });
        DevScriptSteps.Register("seasonchoose", words =>
        {
            if (words.Length > 1 && int.TryParse(words[1], out var wave) && Popup()?.ElementOf(wave) is { } element)
            {
                element.GetComponent<WaveElementMediator>()?.OnWaveClick();
            }

            return null;
        });
        DevScriptSteps.Register("seasoncollect", _ =>
        {
            if (Popup()?.ElementOf(Detail().currentChooseWave) is { } element)
            {
                element.GetComponent<WaveElementMediator>()?.OnBtnRewardClick();
            }

            return null;
        });
        DevScriptSteps.Register("seasonbattle", _ =>
        {
            Popup()?.view.btnBattle.Click();
            return null;
        });
        DevScriptSteps.Register("seasonscroll", words =>
        {
            if (words.Length > 1 && float.TryParse(words[1], System.Globalization.CultureInfo.InvariantCulture, out var x) && Popup() is { } popup)
            {
                popup.view.waveListScrollView.MoveTo(x);
            }

            return null;
        });
    }

    private static PlayerDetail Detail() => ServiceLocator.Get<SignalManager>().playerData.Detail;

    private static SeasonBattlePopupMediator? Popup() =>
        ServiceLocator.IsSet<SeasonBattlePopupMediator>() ? ServiceLocator.Get<SeasonBattlePopupMediator>() : null;
}
