/*
 * Drives the real game through a chest opening and one card's life, using simulated taps and
 * simulated seconds. A single test holds the whole path, and each stage starts from the state the
 * one before left: the chest gives AlarmClock, room 1 equips it, room 2 takes it over, and extra
 * cards then pay for its upgrade. The small static helpers find the inventory, a floor's view and
 * a card's cell through shared game services, so they work only while a run is started. The waits
 * between taps are part of the test, because many assertions look at a popup halfway through its
 * animation.
 */
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Rewards;

/// <summary>A new player's first chest revealed line by line, then the cards it gave equipped, moved and upgraded.</summary>
public sealed class CardsUpCloseTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    private static InventoryMediator Inventory() => (InventoryMediator)ServiceLocator.Get<PopupController>().PopupDict[GamePopup.Inventory];

    private static RoomView Floor(GameRun run, int index) => (RoomView)run.Rooms[index].view!;

    /// <summary>
    /// Searches by card name instead of position, because the grid is sorted again when cards
    /// arrive. Cells without data are passed over, and a missing name makes First throw.
    /// </summary>
    private static InventoryItemView Cell(string name) => Inventory().listWeaponItemView.First(c => c.data?.Name == name);

    [Fact]
    public void TheFirstChestRevealsItsFiveCardsThenAlarmClockIsEquippedMovedAndUpgraded()
    {
        // Four floors are built so that room 2 exists for the later move; the run is disposed
        // before the device that started it.
        using var run = device.StartWithFloors(4);
        run.Player.Tutorial.IsShowChestShopStep = true;
        var host = run.Host;
        host.RunSeconds(0.5f);
        // The guard is static and may still be set by an earlier test. A chest dispatched while it
        // is set would wait its turn and not open here.
        OpenChestCommand.opening = false;
        ServiceLocator.Get<SignalManager>().OpenChestSignal.Dispatch(ChestType.Common, false);
        host.RunSeconds(0.6f);
        var chest = host.World.FindObjectOfType<OpenChestPopupView>()!;
        var card = chest.chestRewardItemView;
        Assert.True(OpenChestPopupView.isShowing);
        // The label counts cards still to come, so before the first tap it matches the five names
        // below.
        Assert.Equal("5", chest.lbCardRemain.Text);

        // This is the reveal order as well as the content: each pass of the loop taps once and
        // expects exactly the next name.
        string[] names = ["AlarmClock", "SeedsSpitter", "ZapGun", "Gust", "MineralWater"];
        // The list is indexed by current level: need[1] cards lead from level 1 to 2, and need[2]
        // from level 2 to 3. Only the common row is kept, which is the one AlarmClock's upgrade is
        // checked against.
        var need = ConfigReader.ReadCardLevelData()[RarityType.Common];
        foreach (var name in names)
        {
            host.Tap(chest.btnChest.Node);
            host.RunSeconds(0.3f);
            // The card waits for the fly-out, then pops in and counts its cards.
            Assert.True(card.CardObj.ActiveSelf);
            // At 0.3 seconds the card object is already active while its content is still hidden,
            // so this pins the gap between fly-out and pop-in. A longer wait above would miss it.
            Assert.False(card.card.content.ActiveSelf);
            host.RunSeconds(2.6f);
            var item = run.Cards.FindByName(name)!;
            Assert.True(card.card.content.ActiveSelf);
            Assert.Equal(item.DisplayName, card.card.lbName.Text);
            Assert.Equal("+1", card.card.lbValue.Text);
            Assert.Equal("1", card.card.lbLevel.Text);
            Assert.Equal(item.rarityType == RarityType.Common ? "common item" : item.rarityType == RarityType.Rare ? "rare item" : "legendary item", card.card.lbRarity.Text);
            // The requirement is read for the revealed card's own rarity, since the five cards
            // need not share the common row held in need.
            var needed = ConfigReader.ReadCardLevelData()[item.rarityType][1];
            Assert.Equal($"1/{needed}", card.card.cardQuantity.Text);
            Assert.True(card.card.newItemLabel.ActiveSelf);
            // The popup uses one reward view for cards, diamonds and toolboxes alike, so the other
            // two faces must be off while a card shows.
            Assert.False(card.DiamondObj.ActiveSelf || card.BluePrintObj.ActiveSelf);
        }

        // With five cards revealed, a sixth tap has nothing left to show and closes the popup.
        host.Tap(chest.btnChest.Node);
        host.RunSeconds(1f);
        Assert.False(OpenChestPopupView.isShowing);

        // Room 1: use equips AlarmClock and the floor's slot shows it.
        Floor(run, 0).roomMediator!.OnWeaponButtonClick();
        host.RunSeconds(0.5f);
        // This cell is kept for the rest of the test; later checks read its data again after the
        // move and the upgrade.
        var alarm = Cell("AlarmClock");
        host.Tap(alarm.btnItem.Node);
        host.RunSeconds(0.2f);
        Assert.Equal(InventoryItemView.UseText, alarm.lbBtnUseRemove.Text);
        host.Tap(alarm.btnUse.Node);
        host.RunSeconds(0.3f);
        // roomIdEquip counts from 1 while run.Rooms counts from 0, so room id 1 is Floor(run, 0).
        Assert.Equal(1, alarm.data!.roomIdEquip);
        Assert.Equal("AlarmClock", Floor(run, 0).weaponUI.icon!.SpriteName);
        Assert.Equal(WeaponAndAbilityUI.LevelBackground, Floor(run, 0).weaponUI.levelBackground!.SpriteName);
        host.Tap(Inventory().view.btnBack.Node);
        host.RunSeconds(0.5f);

        // Room 2: use asks first, naming both rooms; yes moves the card and empties room 1's slot.
        Floor(run, 1).roomMediator!.OnWeaponButtonClick();
        host.RunSeconds(0.5f);
        // The card is still equipped in room 1 here, which is why using it from room 2 leads to a
        // confirmation and not straight to equipping.
        host.Tap(alarm.btnItem.Node);
        host.RunSeconds(0.2f);
        host.Tap(alarm.btnUse.Node);
        host.RunSeconds(0.4f);
        var confirm = host.World.FindObjectOfType<ConfirmationPopupView>()!;
        Assert.True(InventoryFadeBackGroundMediator.showingInventoryPopup);
        var first = Localization.Get(run.Rooms[0].model.Info.DisplayName);
        var second = Localization.Get(run.Rooms[1].model.Info.DisplayName);
        // The order of arguments matters: card, then the room it leaves, then the room it goes to.
        // Swapping the two rooms would tell the player the opposite move.
        Assert.Equal(Localization.Format(ConfirmationPopupView.ContentKey, alarm.data.DisplayName, first, second), confirm.lbContent.Text);
        Assert.Same(alarm.data, confirm.itemView.data);
        host.Tap(confirm.btnYes.Node);
        host.RunSeconds(0.5f);
        Assert.False(confirm.Node.ActiveSelf);
        Assert.False(InventoryFadeBackGroundMediator.showingInventoryPopup);
        Assert.Equal(2, alarm.data.roomIdEquip);
        Assert.Equal("AlarmClock", Floor(run, 1).weaponUI.icon!.SpriteName);
        var emptied = Floor(run, 0).weaponUI;
        Assert.Null(emptied.data);
        Assert.Equal(WeaponAndAbilityUI.EmptyLevelBackground, emptied.levelBackground!.SpriteName);
        Assert.Equal(InventoryItemView.WeaponDefault, emptied.icon!.SpriteName);

        // One more card makes the upgrade: the popup counts the spent cards down, then shows the stats and the new level.
        ServiceLocator.Get<SignalManager>().changeWeaponAndAbilityCardQuantitySignal.Dispatch("AlarmClock", need[1] - 1);
        host.Step();
        host.Tap(alarm.btnItem.Node);
        host.RunSeconds(0.2f);
        Assert.True(alarm.btnUpGrade.Node.ActiveSelf);
        // Recording has to start before the tap, or a finish event raised during the upgrade would
        // be missed.
        var finished = run.Get<Shelter.Wiring.IEventDispatcher>(Shelter.Wiring.ContextKeys.ContextDispatcher).Record(GameEvent.OnUpgradeItemFinish);
        host.Tap(alarm.btnUpGrade.Node);
        // The data changes at once, before any animation: level 2 with 0 cards. The popup then
        // plays from the old values towards these.
        Assert.Equal((2, 0), (alarm.data.Level, alarm.data.Cards));
        Assert.True(UpgradeItemPopupView.isShowing);
        Assert.True(ShellGates.CardUpgradeShowing());
        host.PressKey(Key.Escape);
        // Escape must not close the inventory beneath while the upgrade popup is showing.
        Assert.Equal(GamePopup.Inventory, ServiceLocator.Get<PopupController>().currentPopup?.Name);
        host.RunSeconds(0.65f);
        var upgrade = host.World.FindObjectOfType<UpgradeItemPopupView>()!;
        // At 0.65 seconds the drain has not begun, so the popup still shows the full count and
        // level 1 although the data already says level 2 and 0 cards.
        Assert.Equal($"{need[1]}/{need[1]}", upgrade.lbQuantity.Text);
        Assert.Equal("1", upgrade.lbLevel.Text);
        Assert.Equal(alarm.data.DisplayName, upgrade.itemName.Text);
        Assert.False(upgrade.information.ActiveSelf);
        host.RunSeconds(1.5f);
        // The drain ends on what the inventory shows: the cards towards the next level.
        Assert.Equal($"0/{need[2]}", upgrade.lbQuantity.Text);
        Assert.True(upgrade.information.ActiveSelf);
        Assert.True(upgrade.weaponInfoObj.ActiveSelf);
        Assert.Contains("+", upgrade.weaponInfo.Text, StringComparison.Ordinal);
        host.RunSeconds(0.7f);
        // The level label changes later than the count and the stats, hence the further 0.7
        // seconds before it reads 2.
        Assert.Equal("2", upgrade.lbLevel.Text);
        Assert.Equal(upgrade.increaseColor, upgrade.lbLevel.Color);

        host.Tap(upgrade.backGroundItem.Node);
        // The showing flag drops on the tap itself, while the background needs the closing
        // animation below before it goes inactive.
        Assert.False(UpgradeItemPopupView.isShowing);
        host.RunSeconds(0.7f);
        Assert.False(upgrade.backGround.ActiveSelf);
        // The list must hold one entry: closing the popup may not raise the finish event a second
        // time.
        Assert.Equal([GameEvent.OnUpgradeItemFinish], finished);
        Assert.Empty(run.Errors);
    }
}
