using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the ranking, added only while cheats are allowed: "rankopen" (the season
/// popup's rank button), "rankcurrent" (the current-rank button), "ranktiers" (the tier tab), "rankreward RANK
/// LEAGUE" and "rankpromotion RANK LEAGUE" (a finished season's reward popup for that rank and league), "rankrule"
/// (the rule popup).
/// </summary>
public static class RankingDevSteps
{
    public static void RegisterAll()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("rankopen", _ =>
        {
            Get<SeasonBattlePopupMediator>()?.OnSeasonRankClick();
            return null;
        });
        DevScriptSteps.Register("rankcurrent", _ =>
        {
            Get<RankingTiersPopupMediator>()?.OnBtnCurrentRankClick();
            return null;
        });
        DevScriptSteps.Register("ranktiers", _ =>
        {
            Get<RankingTiersPopupMediator>()?.view.toggleGroupButton.ActiveRankingTiersView();
            return null;
        });
        DevScriptSteps.Register("rankreward", words => Reward(words, false));
        DevScriptSteps.Register("rankpromotion", words => Reward(words, true));
        DevScriptSteps.Register("rankrule", _ =>
        {
            Get<SeasonBattlePopupMediator>()?.OnSeasonRuleClick();
            return null;
        });
    }

    private static System.Collections.IEnumerator? Reward(string[] words, bool promotion)
    {
        var detail = ServiceLocator.Get<SignalManager>().playerData.Detail;
        detail.oldRank = words.Length > 1 && int.TryParse(words[1], out var rank) ? rank : 7;
        detail.oldLeagueId = words.Length > 2 && int.TryParse(words[2], out var league) ? league : 1;
        detail.oldSeasonId = Math.Max(1, detail.seasonId);
        detail.oldSeasonName = detail.curSeasonName;
        // As the battle-mode popup settles a season: the reward comes in, the battle-mode popup leaves.
        if (SeasonScreens.ShowSeasonReward is { } show && show(promotion))
        {
            Get<BattleModePopupMediator>()?.view.Disapear(BattleModePopupMediator.SlideDistance);
        }

        return null;
    }

    private static T? Get<T>() where T : class => ServiceLocator.IsSet<T>() ? ServiceLocator.Get<T>() : null;
}
