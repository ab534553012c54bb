/*
 * Answers the back key through a chain of guards, each of which swallows the press by returning.
 * Only when a popup is open and nothing holds it does the command close it through the
 * PopupController; with no popup open, it can only leave level-up mode.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The back key: closes the current popup or leaves level-up mode, unless something must not be interrupted.</summary>
public class BackButtonCommand : Command
{
    public override void Execute()
    {
        // A local stand-in's screen (store, sign-in, achievements) lies over everything: the key is its own.
        if (ScreenCover.TakeBack())
        {
            return;
        }

        if (!ShellGates.TutorialIsDone() || ShellGates.CardUpgradeShowing() || ShellGates.ChestOpeningShowing())
        {
            return;
        }

        var player = ServiceLocator.Get<IPlayerData>();
        // Blocks the key while the state is 1 or more and the flag is still false; state 0, or a
        // true flag, lets it through.
        if (player.Tutorial.FirstTimeOpenChestState >= 1 && !player.Tutorial.IsShowFirstTimeOpenChest)
        {
            return;
        }

        var controller = ServiceLocator.Get<PopupController>();
        var dispatcher = ServiceLocator.Get<SignalManager>().dispatcher;
        var current = controller.currentPopup;
        if (current == null)
        {
            if (ShellGates.LevelUpModeOn())
            {
                dispatcher.Dispatch(GameEvent.CloseFriend);
            }

            return;
        }

        if (current.Name == GamePopup.ProgressSync && !ShellGates.ProgressSyncAllowsClose())
        {
            return;
        }

        if (ShellGates.LuckyWheelSpinning() || current.Name is GamePopup.LuckySpinEnd or GamePopup.ProgressSyncConfirm
                or GamePopup.ProgressSyncSuccess or GamePopup.BattleBonusGift ||
            ShellGates.BonusWheelSpinning() || ShellGates.BonusWheelFreeSpinPending())
        {
            return;
        }

        controller.CloseCurrentPopup(true);
        // The popup panel answers this event by restoring the normal state. It must follow the
        // close, because the panel reads previousPopup, which closing sets.
        if (!ShellGates.LevelUpModeOn())
        {
            dispatcher.Dispatch(GameEvent.CloseLuckyOverView);
        }
    }
}
