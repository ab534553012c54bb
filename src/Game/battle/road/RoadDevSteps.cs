using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the road into a battle, added only while cheats are allowed:
/// "roadunlock" (the battle button unlocked), "roadopen" (its click), "roadnormal" (the normal choice),
/// "roadwaveup" / "roadwavedown" (the ready popup's wave), "roadstart" (the start button), "roadwin" / "roadlose"
/// (the running battle decided), "roadchest TYPE" (a chest opened), "roadtap" (a tap on the chest),
/// "roadbonus" (the bonus-wheel button).
/// </summary>
public static class RoadDevSteps
{
    public static void RegisterAll()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        Step("roadunlock", () => ServiceLocator.Get<SignalManager>().dispatcher.Dispatch(GameEvent.BattleUnlocked));
        Step("roadopen", () => With<BattleButtonMediator>(m => m.OnClick()));
        Step("roadnormal", () => With<BattleModePopupMediator>(m => m.OnNormalBattleClick()));
        Step("roadwaveup", () => With<BattleReadyPopupMediator>(m => m.IncreaseBattleWave()));
        Step("roadwavedown", () => With<BattleReadyPopupMediator>(m => m.DecreaseBattleWave()));
        Step("roadstart", () => With<BattleReadyPopupMediator>(m => m.Battle()));
        Step("roadwin", () => Decide(true));
        Step("roadlose", () => Decide(false));
        Step("roadtap", () => With<OpenChestPopupMediator>(m => m.OnChestClick()));
        Step("roadbonus", () => With<BattleWinPopup>(p => p.OnOpenBattleBonusGiftClick()));
        DevScriptSteps.Register("roadchest", words =>
        {
            var type = words.Length > 1 && Enum.TryParse<ChestType>(words[1], true, out var t) ? t : ChestType.Common;
            ServiceLocator.Get<SignalManager>().OpenChestSignal.Dispatch(type, false);
            return null;
        });
    }

    private static void Step(string name, Action action) => DevScriptSteps.Register(name, _ =>
    {
        action();
        return null;
    });

    private static void With<T>(Action<T> action)
        where T : class
    {
        if (ServiceLocator.IsSet<T>())
        {
            action(ServiceLocator.Get<T>());
        }
    }

    private static void Decide(bool win) => With<BattleSignalManager>(s => s.battleEndSignal.Dispatch(win));
}
