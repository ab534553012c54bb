using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of levelling (see <see cref="RoomDevDriver"/>), added only while cheats are
/// allowed: "gas N" (a gift of gas), "buttons" (every bottom-bar button unlocked), "levelmode" (the bottom bar's level-up button), "hold I S" (hold floor I's
/// level-up button for S seconds, still held afterwards), "release I", "announce" (the first all-room achievement
/// on the info panel), "playerlevel" (tap floor 0 until the player levels up), "tapupgrade" (the tap upgrade),
/// "tap I" (a tap on floor I), "roominfo I" (floor I's info button), "survivors" (the survivors popup),
/// "swipe X" (a swipe of X world units, positive to the left).
/// </summary>
public static class LevellingDevSteps
{
    public static void RegisterAll()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("gas", words =>
        {
            Signals().changeGasSignal.Dispatch(new BigDouble(Number(words, 1)), true);
            return null;
        });
        DevScriptSteps.Register("buttons", _ =>
        {
            if (ServiceLocator.IsSet<Model.ButtonEnableData>())
            {
                ServiceLocator.Get<Model.ButtonEnableData>().UnlockAllButton();
            }

            var buttons = ServiceLocator.Get<ButtonController>();
            buttons.EnableAllButton();
            buttons.OpenAllButton(true);
            return null;
        });
        DevScriptSteps.Register("levelmode", _ =>
        {
            if (ServiceLocator.IsSet<LevelUpView>())
            {
                ServiceLocator.Get<LevelUpView>().btnLevelUp.Click();
            }

            return null;
        });
        DevScriptSteps.Register("hold", words => Hold(Floor(words), (float)Number(words, 2)));
        DevScriptSteps.Register("release", words =>
        {
            Floor(words)?.OnLevelUpButtonRelease();
            return null;
        });
        DevScriptSteps.Register("announce", _ =>
        {
            var all = ServiceLocator.Get<Model.RoomLevelUpAchievementConfig>().AllRoom;
            if (all is { Count: > 0 } && ServiceLocator.IsSet<LevelUpStateInfo>())
            {
                var first = all.Values.First();
                ServiceLocator.Get<LevelUpStateInfo>().allRoomAchievementReached.Dispatch(first, first.Level);
            }

            return null;
        });
        DevScriptSteps.Register("tapupgrade", _ =>
        {
            var tap = Signals().playerData.Tap;
            tap.Level = Math.Max(tap.Level, 1);
            tap.ProfitBonus = Math.Max(tap.ProfitBonus, 1f);
            return null;
        });
        DevScriptSteps.Register("tap", words =>
        {
            Tap(Floor(words));
            return null;
        });
        DevScriptSteps.Register("playerlevel", _ =>
        {
            var detail = Signals().playerData.Detail;
            detail.noOfTap = Math.Max(detail.noOfTap, detail.nextLevelExp - 1);
            Tap(FloorAt(0));
            return null;
        });
        DevScriptSteps.Register("roominfo", words =>
        {
            Floor(words)?.OnClickInfoButton();
            return null;
        });
        DevScriptSteps.Register("weaponbutton", words =>
        {
            Floor(words)?.OnWeaponButtonClick();
            return null;
        });
        DevScriptSteps.Register("survivors", _ =>
        {
            Signals().popupController.Open(GamePopup.SurvivorInfo);
            return null;
        });
        DevScriptSteps.Register("swipe", words =>
        {
            Signals().dispatcher.Dispatch(GameEvent.OnSwipe, (float)Number(words, 1));
            return null;
        });
    }

    private static SignalManager Signals() => ServiceLocator.Get<SignalManager>();

    private static double Number(string[] words, int index) =>
        words.Length > index && double.TryParse(words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static RoomMediator? Floor(string[] words) => FloorAt((int)Number(words, 1));

    private static RoomMediator? FloorAt(int index)
    {
        var rooms = Signals().roomViewModels;
        return index >= 0 && index < rooms.Count && rooms[index].view is RoomView { roomMediator: { } mediator } ? mediator : null;
    }

    private static void Tap(RoomMediator? floor)
    {
        if (floor != null)
        {
            floor.OnRoomDown();
            floor.OnRoomRelease();
            floor.OnRoomClick();
        }
    }

    private static IEnumerator? Hold(RoomMediator? floor, float seconds)
    {
        if (floor == null)
        {
            return null;
        }

        floor.OnLevelUpButtonDown();
        return Wait(seconds);
    }

    private static IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }
}
