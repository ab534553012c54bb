using System.Globalization;
using Kelvane.Utils;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps of the daily calendar (cheats only): "dailyreward" opens it by hand; "dailystate N D" sets
/// N cells collected this month, the last one D days ago, and builds the calendar again; "dailycheck" offers today's
/// cell as a first won battle does.
/// </summary>
public static class DailyRewardDevSteps
{
    public static void Register()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("dailyreward", _ =>
        {
            Calendar.OpenByHand();
            return null;
        });
        DevScriptSteps.Register("dailystate", words =>
        {
            var detail = Calendar.playerData.Detail;
            if (words.Length > 2 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) &&
                int.TryParse(words[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var daysAgo))
            {
                detail.currentDailyReward = Math.Clamp(count, 0, DailyRewardPopupMediator.QUANTITY_OF_ITEM);
                detail.lastTimeGetDailyReward = count == 0 ? 0 : KelvaneDateTime.NowTime.AddDays(-daysAgo).Ticks;
                DailyRewardItemView.gotReward = false;
                Calendar.Rebuild();
            }

            return null;
        });
        DevScriptSteps.Register("dailycheck", _ =>
        {
            Calendar.CheckIfCanGetReward();
            return null;
        });
    }

    private static DailyRewardPopupMediator Calendar => ServiceLocator.Get<DailyRewardPopupMediator>();
}
