using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the inventory (see <see cref="RoomDevDriver"/>), added only while cheats
/// are allowed: "inventory I TAB" (floor I's weapon button, or its ability button for TAB 1), "cards NAME N" (N cards
/// of a card, as a chest would give them), "equip NAME I" (the card into floor I), "cell I" (a tap on cell I of the
/// shown tab), "celluse I" (that cell's use or remove button), "toolboxes N" (the player holds N toolboxes),
/// "openbox" (open toolboxes as the toolbox popup's button does), "specialbox" (event 52), "skipbox" (a tap on the
/// box presentation's background), "totalbox" (the toolbox-count popup).
/// </summary>
public static class InventoryDevSteps
{
    public static void RegisterAll()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("inventory", words =>
        {
            if (Floor(Number(words, 1)) is { } floor)
            {
                ServiceLocator.Get<IPlayerData>().Tutorial.IsShowChestShopStep = true;
                if (Number(words, 2) == RoomMediator.AbilityTab)
                {
                    floor.OnAbilityButtonClick();
                }
                else
                {
                    floor.OnWeaponButtonClick();
                }
            }

            return null;
        });
        DevScriptSteps.Register("cards", words =>
        {
            if (words.Length > 2)
            {
                Signals().changeWeaponAndAbilityCardQuantitySignal.Dispatch(words[1], Number(words, 2));
            }

            return null;
        });
        DevScriptSteps.Register("equip", words =>
        {
            if (words.Length > 2)
            {
                Signals().equipWeaponAndAbilitySignal.Dispatch(words[1], Number(words, 2) + 1);
            }

            return null;
        });
        DevScriptSteps.Register("cell", words => Cell(words, cell => cell.btnItem.Click()));
        DevScriptSteps.Register("celluse", words => Cell(words, cell => cell.btnUse.Click()));
        DevScriptSteps.Register("toolboxes", words =>
        {
            ServiceLocator.Get<IPlayerData>().Detail.toolbox = Number(words, 1);
            return null;
        });
        DevScriptSteps.Register("openbox", _ =>
        {
            Shelter.Engine.GameWorld.Current.FindObjectOfType<GameRoot>()?.context?.injectionBinder.GetInstance<OpenBluePrintBoxSignal>().Dispatch();
            return null;
        });
        DevScriptSteps.Register("specialbox", _ =>
        {
            Signals().dispatcher.Dispatch((int)Common.GameEvent.BuySpecialBox, null);
            return null;
        });
        DevScriptSteps.Register("skipbox", _ =>
        {
            if (ServiceLocator.IsSet<OpenBlueBoxMediator>())
            {
                ServiceLocator.Get<OpenBlueBoxMediator>().SkipItem_OnClick();
            }

            return null;
        });
        DevScriptSteps.Register("totalbox", _ =>
        {
            Signals().popupController.Open(GamePopup.TotalBluePrint);
            return null;
        });
    }

    private static IEnumerator? Cell(string[] words, Action<InventoryItemView> tap)
    {
        if (ServiceLocator.IsSet<InventoryMediator>())
        {
            var inventory = ServiceLocator.Get<InventoryMediator>();
            var cells = inventory.view.SelectedTab == InventoryDefine.Ability ? inventory.listAbilityItemView : inventory.listWeaponItemView;
            var index = Number(words, 1);
            if (index >= 0 && index < cells.Count)
            {
                tap(cells[index]);
            }
        }

        return null;
    }

    private static SignalManager Signals() => ServiceLocator.Get<SignalManager>();

    private static int Number(string[] words, int index) =>
        words.Length > index && int.TryParse(words[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static RoomMediator? Floor(int index)
    {
        var rooms = Signals().roomViewModels;
        return index >= 0 && index < rooms.Count && rooms[index].view is RoomView { roomMediator: { } mediator } ? mediator : null;
    }
}
