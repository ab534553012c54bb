using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for the time away, the coming-back popup and payday (registered only while cheats are
/// allowed): "skip-hours N" (a time skip of N hours), "comeback-fill N" (N gas waiting, spread over the built rooms),
/// "comeback-new-day" (the daily double last used yesterday), "comeback-show" (the coming-back popup now),
/// "comeback-collect" (its button), "payday-start" (the friends bonus starts, as new friends start it),
/// "payday-hud" (a tap on the time-left label), "payday-watch" (the extend-time popup's button),
/// "payday-open-start" / "payday-activate" (the start popup and its button), "payday-open-finish" (the finish popup).
/// </summary>
public static class ComebackDevSteps
{
    public const int DevFriends = 3;

    public static void Register(PassingTimeSignal passingTimeSignal)
    {
        DevScriptSteps.Register("skip-hours", words =>
        {
            passingTimeSignal.Dispatch((int)Number(words));
            return null;
        });
        DevScriptSteps.Register("comeback-fill", words => Fill(Number(words)));
        DevScriptSteps.Register("comeback-new-day", _ => NewDay());
        DevScriptSteps.Register("comeback-show", _ => Show());
        DevScriptSteps.Register("comeback-collect", _ => Click<CommingBackPopupView>(v => v.btnCollectNow));
        DevScriptSteps.Register("payday-start", _ => StartPayday());
        DevScriptSteps.Register("payday-hud", _ => Click<UIFacebookCountDownView>(v => v.btnExtendTime));
        DevScriptSteps.Register("payday-watch", _ => Click<UIFacebookExtendTimePopupView>(v => v.btnAwesome));
        DevScriptSteps.Register("payday-open-start", _ => OpenStart());
        DevScriptSteps.Register("payday-open-finish", _ => OpenFinish());
        DevScriptSteps.Register("payday-activate", _ => Click<PaydayPopupStartView>(v => v.btnActivate));
    }

    private static SignalManager Signals => ServiceLocator.Get<SignalManager>();

    private static double Number(string[] words) =>
        words.Length > 1 && double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static IEnumerator? Fill(double gas)
    {
        var rooms = Signals.roomViewModels.Where(p => p.model.IsUnlocked).ToList();
        foreach (var pair in rooms)
        {
            pair.model.CurrentRoomRevenue = new BigDouble(gas / rooms.Count);
            pair.view?.SetGasProduction(ZombieMath.ConvertToWackyString(pair.model.CurrentRoomRevenue, 2));
        }

        return null;
    }

    private static IEnumerator? NewDay()
    {
        Signals.playerData.OtherInfo.LastTimeUseDailyDouble = KelvaneDateTime.NowTicks - TimeSpan.TicksPerDay;
        return null;
    }

    private static IEnumerator? Show()
    {
        var popup = Find<CommingBackPopupView>()?.Node.GetComponent<CommingBackPopupMediator>();
        if (popup == null)
        {
            Debugger.LogWarning("Developer script: no coming-back popup.");
            return null;
        }

        popup.totalGasString = BigString.ToString(CommingBackPopupMediator.WaitingGas(Signals.roomViewModels), 2);
        ServiceLocator.Get<PopupController>().Open(popup);
        return null;
    }

    private static IEnumerator? StartPayday()
    {
        var player = Signals.playerData;
        player.Bonus.IsFacebookFriendsActivated = true;
        player.Bonus.FacebookTimeRemain = (long)(ZombieGameConstant.FacebookFriendsCountDownDays * 86400);
        player.Detail.totalFriends = DevFriends;
        player.Detail.firstTimeFacebookFriendsActivated = KelvaneDateTime.NowTicks;
        var dispatcher = Signals.dispatcher;
        ServiceLocator.Get<RoutineRunner>().StartCoroutine(OfflineBoostTimers.FacebookCountDown(player, dispatcher));
        dispatcher.Dispatch(GameEvent.FirstTimeAddFriendSuccess);
        return null;
    }

    /// <summary>A view of the main scene, shown or hidden.</summary>
    private static T? Find<T>()
        where T : Component => GameWorld.Current.FindObjectOfType<GameRoot>()?.Node.GetComponentInChildren<T>(includeInactive: true);

    private static IEnumerator? OpenFinish()
    {
        ServiceLocator.Get<PopupController>().Open(GamePopup.PaydayFinish);
        return null;
    }

    private static IEnumerator? OpenStart()
    {
        ServiceLocator.Get<PopupController>().Open(GamePopup.PaydayStart);
        return null;
    }

    private static IEnumerator? Click<T>(Func<T, Shelter.Engine.UI.Button> button)
        where T : Component
    {
        var view = Find<T>();
        if (view == null)
        {
            Debugger.LogWarning("Developer script: no " + typeof(T).Name + ".");
            return null;
        }

        button(view).Click();
        return null;
    }
}
