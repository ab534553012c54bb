using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the blueprints (see <see cref="RoomDevDriver"/>), added only while cheats
/// are allowed: "bp-build N" (build floors, with the gas for each, until N stand), "bp-toolbox N" and "bp-unique N"
/// (grant toolboxes), "bp-parts ID P..." (give room ID the parts, as boxes would), "bp-seed N" (the draws' seed),
/// "bp-popup ID" (the toolbox popup at room ID, as its floor's blueprint would open it), "bp-action" (the popup's action
/// button), "bp-awesome" (the congratulation page's button), "bp-swipe X" (drag the row by X and let go).
/// </summary>
public static class BluePrintDevSteps
{
    public static void Register()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("bp-build", words => Build((int)Number(words, 1)));
        DevScriptSteps.Register("bp-toolbox", words =>
        {
            Signals().playerData.Detail.toolbox += (int)Number(words, 1);
            return null;
        });
        DevScriptSteps.Register("bp-unique", words =>
        {
            Signals().playerData.Detail.uniqueToolBox += (int)Number(words, 1);
            return null;
        });
        DevScriptSteps.Register("bp-parts", words =>
        {
            GiveParts(words);
            return null;
        });
        DevScriptSteps.Register("bp-seed", words =>
        {
            ServiceLocator.Get<IRandomSource>().Reseed((int)Number(words, 1));
            return null;
        });
        DevScriptSteps.Register("bp-popup", words =>
        {
            Popup()?.ViewBluePrintWithRoomID((int)Number(words, 1));
            return null;
        });
        DevScriptSteps.Register("bp-action", _ =>
        {
            Popup()?.OnBuyAChestButtonClick();
            return null;
        });
        DevScriptSteps.Register("bp-awesome", _ =>
        {
            Popup()?.OnAwesomeClick();
            return null;
        });
        DevScriptSteps.Register("bp-swipe", words =>
        {
            if (Popup() is { } popup)
            {
                var row = popup.Row;
                row.LocalPosition = new System.Numerics.Vector2(row.LocalPosition.X - (float)Number(words, 1), row.LocalPosition.Y);
                popup.OnSwipeEnd();
            }

            return null;
        });
    }

    private static SignalManager Signals() => ServiceLocator.Get<SignalManager>();

    private static ToolBoxPopupMediator? Popup() => ServiceLocator.IsSet<ToolBoxPopupMediator>() ? ServiceLocator.Get<ToolBoxPopupMediator>() : null;

    private static double Number(string[] words, int index) =>
        words.Length > index && double.TryParse(words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static IEnumerator Build(int rooms)
    {
        var signals = Signals();
        var detail = signals.playerData.Detail;
        while (detail.totalRoomIDUnlocked < Math.Min(rooms, signals.roomViewModels.Count))
        {
            var pair = signals.roomViewModels[detail.totalRoomIDUnlocked];
            signals.changeGasSignal.Dispatch(pair.model.UnlockCondition.BigPrice + new BigDouble(1), true);
            var before = detail.totalRoomIDUnlocked;
            if (pair.view is RoomView view)
            {
                view.btnBuildFloor.Click();
            }

            yield return new WaitForSeconds(0.7f);
            if (detail.totalRoomIDUnlocked == before)
            {
                Debugger.LogWarning($"Developer script: room {pair.model.Info.ID} could not be built.");
                yield break;
            }
        }
    }

    private static void GiveParts(string[] words)
    {
        var signals = Signals();
        var pair = BluePrintBoxDraw.RoomAt(signals.roomViewModels, (int)Number(words, 1) - 1);
        if (pair == null)
        {
            return;
        }

        for (var i = 2; i < words.Length; i++)
        {
            var part = (int)Number(words, i);
            var room = pair.model;
            if (part < 1 || part > BluePrintBoxDraw.PartCount(room) || room.BluePrint.Data?.Contains(part) == true)
            {
                continue;
            }

            BluePrintBoxDraw.AddPart(room, part);
            (pair.view as RoomView)?.getOneBluePrintSignal.Dispatch(part);
            Popup()?.OpenPart(part, room);
        }
    }
}
