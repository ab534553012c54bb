using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>A watched payday video: one more day of the friends bonus, then the finish popup.</summary>
public class FacebookExtendTimeCommand : Command
{
    public const long ExtensionSeconds = ZombieGameConstant.FacebookExtendTimeHours * 3600L;

    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;

    public override void Execute()
    {
        var bonus = playerData.Bonus;

        // A day added after the period ended would be stored but grant nothing, while the popup claimed success.
        if (!IsRunning(bonus))
        {
            Debugger.LogWarning("Payday is not running; the extension is not granted.");
            return;
        }

        bonus.FacebookTimeRemain += ExtensionSeconds;
        if (ServiceLocator.IsSet<PopupController>())
        {
            ServiceLocator.Get<PopupController>().Open(GamePopup.PaydayFinish);
        }

        dispatcher.Dispatch(GameEvent.FacebookExtendTimeFinished);
    }

    /// <summary>True while the friends bonus runs, the only time an extension is offered.</summary>
    public static bool IsRunning(GlobalBonus bonus) => bonus.IsFacebookFriendsActivated && bonus.FacebookTimeRemain > 0;
}
