using System.Collections;
using System.Globalization;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of chests and cards (see <see cref="RoomDevDriver"/>), added only while cheats
/// are allowed: "chest T" (open a chest of type T: 0 common, 1 rare, 2 legendary), "chesttap" (a tap on the chest),
/// "chestinfo T" (the chest information panel for type T), "chestinfobg" (a tap on its background), "cellinfo I" (cell
/// I's info button), "cellupgrade I" (cell I's upgrade button), "confirmyes" (the equip confirmation's yes),
/// "upgradeclose" (a tap on the upgrade popup's background), "exportplayer" (the player record to the log).
/// The switch SHELTER_CHEAT_BUTTONS=1 puts the hold-to-fill and open-all-blueprints buttons on screen.
/// </summary>
public static class CardDevSteps
{
    public const string CheatButtonsVariable = "SHELTER_CHEAT_BUTTONS";

    public static void RegisterAll()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("chest", words =>
        {
            Signals().OpenChestSignal.Dispatch((ChestType)Math.Clamp(Number(words, 1), 0, 2), false);
            return null;
        });
        DevScriptSteps.Register("chesttap", _ =>
        {
            if (ServiceLocator.IsSet<OpenChestPopupMediator>())
            {
                ServiceLocator.Get<OpenChestPopupMediator>().OnChestClick();
            }

            return null;
        });
        DevScriptSteps.Register("chestinfo", words =>
        {
            if (ServiceLocator.IsSet<ChestInfoView>())
            {
                ServiceLocator.Get<ChestInfoView>().OnInfoButton((ChestType)Math.Clamp(Number(words, 1), 0, 2), null);
            }

            return null;
        });
        DevScriptSteps.Register("chestinfobg", _ =>
        {
            Find<ChestInfoView>()?.btnBG.Click();
            return null;
        });
        DevScriptSteps.Register("cellinfo", words => Cell(words, cell => cell.btnInfo.Click()));
        DevScriptSteps.Register("cellupgrade", words => Cell(words, cell => cell.btnUpGrade.Click()));
        DevScriptSteps.Register("confirmyes", _ =>
        {
            Find<ConfirmationPopupView>()?.btnYes.Click();
            return null;
        });
        DevScriptSteps.Register("upgradeclose", _ =>
        {
            Find<UpgradeItemPopupView>()?.backGroundItem.Click();
            return null;
        });
        DevScriptSteps.Register("exportplayer", _ =>
        {
            Debugger.Log(ExportDataToJsonCommand.PlayerJson(Signals().playerData));
            return null;
        });
    }

    /// <summary>The cheat buttons at the top left, when the developer switch asks for them while cheats are allowed.</summary>
    public static void BuildCheatButtons(Node ui)
    {
        if (!GlobalSettings.allowCheat || Environment.GetEnvironmentVariable(CheatButtonsVariable) != "1")
        {
            return;
        }

        const SortingLayer L = SortingLayer.Notification;
        var panel = Child(ui, "CheatButtons", -20f, 30f);
        var fill = Child(panel, "QXCheat");
        Button(fill, UiSprites.ButtonBlue, 10f, 4f, L, 50, "FILL", 2f);
        fill.AddComponent<QXCheat>();
        var blueprints = Child(panel, "OpenAllBluePrint", 0f, -5f);
        Button(blueprints, UiSprites.ButtonBlue, 10f, 4f, L, 50, "ALL BP", 2f);
        blueprints.AddComponent<OpenAllBluePrint>();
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

    private static T? Find<T>() where T : Component => GameWorld.Current.FindObjectOfType<T>();

    private static SignalManager Signals() => ServiceLocator.Get<SignalManager>();

    private static int Number(string[] words, int index) =>
        words.Length > index && int.TryParse(words[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
