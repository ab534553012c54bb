/*
 * Covers the inventory from its sorting and text rules up to whole sessions of tapping, equipping
 * and upgrading. The first tests call static methods of InventoryMediator with cards built from
 * the config sheets and need no running game. The others start four floors, open the popup through
 * a room's buttons and then compare three places that must agree: the card's data, the room's
 * model and the drawn cell. Cards are granted through signals, which also make the grid sort and
 * redraw. Timed waits let menus, popups and scrolling finish before they are read.
 */
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Rewards;

/// <summary>The inventory in the real game: opened from a floor's weapon and ability buttons, its grid, cells and pages.</summary>
public sealed class InventoryTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// Read once and shared by the tests of this class, so these cards serve only for choosing;
    /// Card hands out fresh ones.
    /// </summary>
    private static readonly Dictionary<string, IWeaponAndAbility> SheetCards = LoadSheetCards();

    private static Dictionary<string, IWeaponAndAbility> LoadSheetCards()
    {
        var cards = new Dictionary<string, IWeaponAndAbility>();
        foreach (var row in ConfigReader.ReadWeaponAbilityData().Rows)
        {
            // Cards are keyed by name across all three sheets, and a later row with the same name
            // would replace the earlier one.
            cards[row.Name] = new WeaponData(row.Name, row);
        }

        foreach (var row in ConfigReader.ReadActiveAbilityData().Rows)
        {
            cards[row.Name] = new ActiveAbilityData(row.Name, row);
        }

        foreach (var row in ConfigReader.ReadPassiveAbilityData().Rows)
        {
            cards[row.Name] = new PassiveAbilityData(row.Name, row);
        }

        return cards;
    }

    /// <summary>A card of the sheets matching the test, with the level given (0 = not owned).</summary>
    private static IWeaponAndAbility Card(string kind, RarityType rarity, int level, int unlockAtOrder = 0)
    {
        var matching = SheetCards.Values
            .Where(c => kind switch { "weapon" => c.isWeapon, "active" => c.isActiveAbility, _ => c.isPassiveAbility })
            .Where(c => c.rarityType == rarity)
            .OrderBy(c => c.unlockAt)
            .ToList();
        // Only zero or non-zero matters: 0 takes the card unlocked first, any other value the one
        // unlocked last.
        var card = matching[unlockAtOrder == 0 ? 0 : matching.Count - 1];
        // A new object is built from the card's row, because setting the level on the shared one
        // would leak into other test cases.
        var copy = kind switch
        {
            "weapon" => (IWeaponAndAbility)new WeaponData(card.Name, ConfigReader.ReadWeaponAbilityData().Rows.First(r => r.Name == card.Name)),
            "active" => new ActiveAbilityData(card.Name, ConfigReader.ReadActiveAbilityData().Rows.First(r => r.Name == card.Name)),
            _ => new PassiveAbilityData(card.Name, ConfigReader.ReadPassiveAbilityData().Rows.First(r => r.Name == card.Name)),
        };
        copy.Level = level;
        return copy;
    }

    /// <summary>
    /// Each text reads kind, rarity and level, with an optional "low" or "high" for the earliest or
    /// latest unlock. Plain strings keep the cases readable in the test output and are turned into
    /// cards by Parse.
    /// </summary>
    public static TheoryData<string, string, bool> SortPairs => new()
    {
        // first card, later card, whether the later one moves up
        { "weapon Common 0", "weapon Common 1", true },
        { "weapon Legendary 1", "weapon Common 0", false },
        { "weapon Common 1 low", "weapon Legendary 0", false },
        { "passive Common 1", "active Common 1", true },
        { "active Common 1", "passive Legendary 1", false },
        { "weapon Common 1", "weapon Rare 1", true },
        { "weapon Rare 1", "weapon Common 1", false },
        { "weapon Common 1 low", "weapon Common 1 high", true },
        { "weapon Common 1 high", "weapon Common 1 low", false },
        { "weapon Common 1 low", "weapon Common 1 low", false },
    };

    [Theory]
    [MemberData(nameof(SortPairs))]
    public void OwnedCardsComeFirstThenActiveAbilitiesThenRarityThenUnlock(string first, string later, bool swaps)
    {
        // True means the later card belongs in front. An owned common card passes an unowned
        // legendary one, and an active common ability stays ahead of a passive legendary one, so
        // ownership and kind are decided before rarity. Two equal cards must not swap.
        Assert.Equal(swaps, InventoryMediator.ConditionToSwap(Parse(first), Parse(later)));

        static IWeaponAndAbility Parse(string text)
        {
            var w = text.Split(' ');
            // A missing fourth word counts as "low", so cases that do not test the unlock order
            // use the earliest card.
            return Card(w[0], Enum.Parse<RarityType>(w[1]), int.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture),
                w.Length > 3 && w[3] == "high" ? 1 : 0);
        }
    }

    /// <summary>
    /// Rows are rounded up. 10 cards in 4 columns fill 3 rows, so 3 * 17 - 32 = 19; in 3 columns
    /// they fill 4, so 4 * 17 - 32 = 36. 12 cards in 3 columns fill exactly 4 rows and add no empty
    /// fifth.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 19f)]
    [InlineData(10, 3, 36f)]
    [InlineData(12, 3, 36f)]
    [InlineData(13, 4, 36f)]
    public void ATabScrollsBySeventeenARowLessThirtyTwo(int cards, int columns, float length) =>
        Assert.Equal(length, InventoryMediator.ContentLength(cards, columns));

    /// <summary>
    /// The bonus is a fraction shown as a percentage with an explicit plus sign. For captions about
    /// Z a negative bonus is the good one: -0.1 on Z SPD counts as an increase, while -0.05 on ATK
    /// SPD does not.
    /// </summary>
    [Theory]
    [InlineData("{0}% Z SPD", -0.1f, "-10% Z SPD", true)]
    [InlineData("{0}% DMG", 0.1f, "+10% DMG", true)]
    [InlineData("{0}% Z HP", 0.15f, "+15% Z HP", false)]
    [InlineData("{0}% ATK SPD", -0.05f, "-5% ATK SPD", false)]
    public void PassiveLinesAreSignedAndZombieLinesColourTheOtherWay(string caption, float bonus, string text, bool increase)
    {
        Assert.Equal(text, InventoryMediator.PassiveLine(caption, bonus));
        Assert.Equal(increase, InventoryMediator.GetColor(caption, bonus));
    }

    private GameRun FourFloors()
    {
        var run = device.StartWithFloors(4);
        // Marked as shown before any time runs, so that this tutorial step does not come between
        // the test and its taps.
        run.Player.Tutorial.IsShowChestShopStep = true;
        run.Host.RunSeconds(0.5f);
        return run;
    }

    private static InventoryMediator Inventory() => (InventoryMediator)ServiceLocator.Get<PopupController>().PopupDict[GamePopup.Inventory];

    private static RoomView View(GameRun run, int index) => (RoomView)run.Rooms[index].view!;

    [Fact]
    public void TheWeaponButtonOpensTheGridOfEveryCardAndCellsShowTheirCounts()
    {
        using var run = FourFloors();
        var host = run.Host;
        var inventory = Inventory();
        var cards = run.Cards;
        // The grid holds a cell for each card in the collections, owned or not, so the counts
        // match before anything has been granted.
        Assert.Equal(cards.weaponCollection.data.Count, inventory.listWeaponItemView.Count);
        Assert.Equal(cards.activeAbilityCollection.data.Count + cards.passiveAbilityCollection.data.Count, inventory.listAbilityItemView.Count);

        var signals = ServiceLocator.Get<SignalManager>();
        var need = ConfigReader.ReadCardLevelData()[RarityType.Common];
        // Grants exactly the number needed for level 2, so the cell shows a full bar now and 0
        // after the upgrade.
        signals.changeWeaponAndAbilityCardQuantitySignal.Dispatch("AlarmClock", need[1]);
        View(run, 0).roomMediator!.OnWeaponButtonClick();
        host.Step();
        Assert.Equal(GamePopup.Inventory, ServiceLocator.Get<PopupController>().currentPopup?.Name);
        Assert.Equal(GameState.Inventory, signals.gameState.currentState);
        Assert.Equal(InventoryDefine.Weapon, inventory.view.SelectedTab);
        Assert.False(inventory.roomHUDView!.ActiveInHierarchy);

        // The new card sorts first and shows its count, a full bar and the new mark.
        var cell = inventory.listWeaponItemView[0];
        Assert.Empty(run.Errors);
        Assert.Equal("AlarmClock", cell.data!.Name);
        Assert.Equal($"{need[1]}/{need[1]}", cell.lbCardQuantity.Text);
        Assert.True(cell.fullBarEffect.ActiveSelf);
        Assert.True(cell.newItemNote.ActiveSelf);
        var locked = inventory.listWeaponItemView.Last();
        Assert.True(locked.iconGreyScale.Node.ActiveSelf);
        // Grey and lock are separate marks: an unowned card is grey either way, and the lock is
        // added only while the room it needs is not unlocked.
        Assert.Equal(run.Player.Detail.totalRoomIDUnlocked < locked.data!.unlockAt, locked.lockStatus.ActiveSelf);

        // Enough cards: the tap offers the upgrade, which spends them and raises the level at once.
        var seen = run.Get<Shelter.Wiring.IEventDispatcher>(Shelter.Wiring.ContextKeys.ContextDispatcher)
            .Record(GameEvent.OnCardQuantityChange, GameEvent.OnUpgradeItem);
        host.Tap(cell.btnItem.Node);
        host.RunSeconds(0.2f);
        Assert.False(cell.data.isNew);
        Assert.True(cell.btnUpGrade.Node.ActiveSelf);
        // The tap offers either the upgrade or the menu, not both at once.
        Assert.False(cell.dropdownList.ActiveSelf);
        host.Tap(cell.btnUpGrade.Node);
        host.RunSeconds(0.2f);
        // The cards are spent together with the level change, so need[1] held cards leave 0.
        Assert.Equal((2, 0), (cell.data.Level, cell.data.Cards));
        Assert.Equal($"0/{need[2]}", cell.lbCardQuantity.Text);
        Assert.Equal([GameEvent.OnCardQuantityChange, GameEvent.OnUpgradeItem], seen);

        // The upgrade popup celebrates over the grid until its background is tapped.
        var upgrade = GameWorld.Current.FindObjectOfType<UpgradeItemPopupView>()!;
        host.RunSeconds(0.6f);
        Assert.True(UpgradeItemPopupView.isShowing);
        host.Tap(upgrade.backGroundItem.Node);
        host.RunSeconds(0.7f);
        Assert.False(upgrade.backGround.ActiveSelf);

        // Without enough cards the tap opens the menu; use equips the card to the shown floor, a second use removes it.
        InventoryItemView.choosedItem?.DisableOption();
        host.RunSeconds(0.2f);
        host.Tap(cell.btnItem.Node);
        host.RunSeconds(0.2f);
        Assert.True(cell.dropdownList.ActiveSelf);
        Assert.Equal(InventoryItemView.UseText, cell.lbBtnUseRemove.Text);
        host.Tap(cell.btnUse.Node);
        host.RunSeconds(0.3f);
        Assert.Equal(1, cell.data.roomIdEquip);
        Assert.Equal("AlarmClock", run.Rooms[0].model.WeaponName);
        // The room preview must show the same card object as the cell, so that later changes to
        // the card reach both.
        Assert.Same(cell.data, inventory.view.pantry.weapon.item.data);
        Assert.Equal(cell.data.DisplayName, inventory.view.pantry.weapon.lbName.Text);
        Assert.True(cell.equipedIcon.ActiveSelf);
        // The smoke belongs to equipping, and one use may start it only once.
        Assert.Equal(1, inventory.view.pantry.WeaponSmoke.PlayCount);

        host.Tap(cell.btnItem.Node);
        host.RunSeconds(0.2f);
        Assert.Equal(InventoryItemView.RemoveText, cell.lbBtnUseRemove.Text);
        host.Tap(cell.btnUse.Node);
        host.RunSeconds(0.3f);
        // Room ids start at 1, so 0 means the card is in no room.
        Assert.Equal(0, cell.data.roomIdEquip);
        Assert.Equal("", run.Rooms[0].model.WeaponName);
        Assert.Null(inventory.view.pantry.weapon.item.data);
        Assert.Equal(Slot.EmptyName, inventory.view.pantry.weapon.lbName.Text);

        host.Tap(inventory.view.btnBack.Node);
        host.RunSeconds(0.4f);
        Assert.Null(ServiceLocator.Get<PopupController>().currentPopup);
        // Closing has to undo what opening changed: the popup, the game state and the hidden room
        // display.
        Assert.Equal(GameState.LevelUp, signals.gameState.currentState);
        Assert.True(inventory.roomHUDView!.ActiveInHierarchy);
    }

    [Fact]
    public void AnEquippedWeaponFightsInTheNextBattleFromItsRoom()
    {
        using var run = FourFloors();
        var host = run.Host;
        var inventory = Inventory();
        ServiceLocator.Get<SignalManager>().changeWeaponAndAbilityCardQuantitySignal.Dispatch("SeedsSpitter", 1);
        // Index 2 is the third floor, so the card should report room id 3. Using a floor other
        // than the first shows that the shown room is passed on and not assumed.
        View(run, 2).roomMediator!.OnWeaponButtonClick();
        host.Step();
        var cell = inventory.listWeaponItemView.First(c => c.data?.Name == "SeedsSpitter");
        host.Tap(cell.btnItem.Node);
        host.RunSeconds(0.2f);
        host.Tap(cell.btnUse.Node);
        host.RunSeconds(0.3f);

        // What a battle reads: the room's saved weapon name and the card's room.
        Assert.Equal("SeedsSpitter", run.Rooms[2].model.WeaponName);
        // The floor's view must hold the cell's own card object, and not just a card with the same
        // name.
        Assert.Same(cell.data, View(run, 2).weaponModel);
        Assert.Equal(3, cell.data!.roomIdEquip);
    }

    [Fact]
    public void TheAbilityButtonOpensTheAbilityTabAndTheRoomPageSwipesRoundTheBuiltRooms()
    {
        using var run = FourFloors();
        var host = run.Host;
        var inventory = Inventory();
        // Read again on each call, so the checks follow whichever pantry the view holds after a
        // swipe.
        var pantryOf = () => inventory.view.pantry;
        View(run, 3).roomMediator!.OnAbilityButtonClick();
        host.Step();
        Assert.Equal(InventoryDefine.Ability, inventory.view.SelectedTab);
        Assert.True(inventory.view.content[InventoryDefine.Ability].ActiveSelf);
        Assert.False(inventory.view.content[InventoryDefine.Weapon].ActiveSelf);
        Assert.Equal(Localization.Get(run.Rooms[3].model.Info.DisplayName), pantryOf().lbRoomName.Text);

        // Left from the last built room wraps to the first, right from the first back to the last.
        foreach (var (swipe, expected) in new[] { (10f, 0), (10f, 1), (-10f, 0), (-10f, 3) })
        {
            // The walk starts on index 3: a swipe of 10 wraps to 0 and another leads to 1, then
            // -10 goes back to 0 and wraps to 3. Only the sign of the two values differs.
            ServiceLocator.Get<SignalManager>().dispatcher.Dispatch(GameEvent.OnSwipe, swipe);
            host.RunSeconds(0.4f);
            Assert.Same(View(run, expected), RoomView.currentRoomView);
            Assert.Equal(Localization.Get(run.Rooms[expected].model.Info.DisplayName), pantryOf().lbRoomName.Text);
            // After the slide the page must rest at its original place; a small offset left over
            // would add up with each swipe.
            Assert.Equal(inventory.pantryPos.X, pantryOf().Node.LocalPosition.X, 1);
        }

        // A card popup over the inventory holds the page still.
        InventoryFadeBackGroundMediator.showingInventoryPopup = true;
        ServiceLocator.Get<SignalManager>().dispatcher.Dispatch(GameEvent.OnSwipe, 10f);
        // Without the popup flag this swipe would have wrapped from index 3 to 0, as the first one
        // in the loop did.
        Assert.Same(View(run, 3), RoomView.currentRoomView);
    }

    [Fact]
    public void ALockedCardTellsWhichRoomUnlocksItAndRoomEventsRedrawTheCells()
    {
        using var run = FourFloors();
        var host = run.Host;
        var inventory = Inventory();
        View(run, 0).roomMediator!.OnWeaponButtonClick();
        host.Step();
        // Picks a card whose room is still to be unlocked. A card that is merely unowned would not
        // serve, as the message names a room.
        var locked = inventory.listWeaponItemView.First(c => c.data!.unlockAt > run.Player.Detail.totalRoomIDUnlocked);
        host.Tap(locked.btnItem.Node);
        host.Step();
        // unlockAt is a room id counted from 1, hence the minus one for the list index.
        var room = Localization.Get(run.Rooms[locked.data!.unlockAt - 1].model.Info.DisplayName);
        Assert.Equal(Localization.Format(InventoryMediator.LockedRoomKey, room, "weapon"), inventory.view.lbNotification.Text);
        Assert.True(inventory.view.lbNotification.Node.ActiveSelf);
        // The message hides by itself, without another tap, within 1.7 seconds.
        host.RunSeconds(1.7f);
        Assert.False(inventory.view.lbNotification.Node.ActiveSelf);

        // A new card (event 89) sorts again: the card moves to the front of its tab.
        var name = locked.data.Name;
        ServiceLocator.Get<SignalManager>().changeWeaponAndAbilityCardQuantitySignal.Dispatch(name, 1);
        Assert.Equal(name, inventory.listWeaponItemView[0].data!.Name);
        // The first card of an unowned kind brings it to level 1, even though its room has not
        // been reached.
        Assert.Equal("1", inventory.listWeaponItemView[0].lbLevel.Text);

        // Moving on takes every card out of its room: the equipped marks go.
        ServiceLocator.Get<SignalManager>().equipWeaponAndAbilitySignal.Dispatch(name, 1);
        Assert.True(inventory.listWeaponItemView[0].equipedIcon.ActiveSelf);
        ServiceLocator.Get<SignalManager>().dispatcher.Dispatch(GameEvent.MovingOnFinished);
        // No further step is run: the cells are redrawn during the event itself.
        Assert.False(inventory.listWeaponItemView[0].equipedIcon.ActiveSelf);
    }

    [Fact]
    public void AnOwnedActiveAbilityDropsTheAbilityRowsOnceAndALowCellScrollsUpForItsMenu()
    {
        using var run = FourFloors();
        var host = run.Host;
        var inventory = Inventory();
        var signals = ServiceLocator.Get<SignalManager>();
        const float firstY = InventoryMediator.START_Y;
        signals.changeWeaponAndAbilityCardQuantitySignal.Dispatch("Gust", 1);
        // An owned active ability sorts to the front of the tab, and its presence is what moves
        // the rows down.
        Assert.True(inventory.listAbilityData[0].isActiveAbility);
        Assert.Equal(firstY - InventoryMediator.ActiveRowDrop, inventory.listAbilityItemView[0].Node.LocalPosition.Y, 3);
        signals.changeWeaponAndAbilityCardQuantitySignal.Dispatch("Freeze", 1);
        // The second active ability must leave the rows where they are. Adding the drop on each
        // sort would move them further down every time.
        Assert.Equal(firstY - InventoryMediator.ActiveRowDrop, inventory.listAbilityItemView[0].Node.LocalPosition.Y, 3);

        View(run, 0).roomMediator!.OnAbilityButtonClick();
        host.Step();
        // Integer division rounded up, so a partly filled last row counts as a full one.
        var rows = (inventory.listAbilityData.Count + inventory.cellQuantity - 1) / inventory.cellQuantity;
        // The scroll length grows by the same drop as the rows; without it the last row could not
        // be scrolled fully into view.
        Assert.Equal(rows * InventoryMediator.CONTENT_LENGTH_ADD - InventoryMediator.CONTENT_LENGTH_DEACREASE + InventoryMediator.ActiveRowDrop,
            inventory.ScrollLength, 3);

        // A card at its last level shows neither count nor bar, and its tap opens the menu, never the upgrade.
        var gust = inventory.listAbilityItemView.First(c => c.data?.Name == "Gust");
        // Requirements are indexed by level, so Count - 1 is the last level there is. The level is
        // set on the data directly, and the Init call below is needed to redraw the cell.
        gust.data!.Level = ConfigReader.ReadCardLevelData()[gust.data.rarityType].Count - 1;
        gust.Init(gust.data);
        Assert.False(gust.lbCardQuantity.Node.ActiveSelf);
        Assert.False(gust.processBar.Node.ActiveSelf);
        host.Tap(gust.btnItem.Node);
        host.RunSeconds(0.2f);
        Assert.True(gust.dropdownList.ActiveSelf);
        Assert.False(gust.btnUpGrade.Node.ActiveSelf);

        // The second row's cell sits below the menu line: the grid scrolls so that it comes up to it.
        var scroll = inventory.view.tk2dScrollArea;
        // Cells are laid out row by row, so the index equal to the number of columns is the first
        // cell of the second row.
        var low = inventory.listAbilityItemView[inventory.cellQuantity];
        // Level 1 makes the card owned, so that its tap opens the menu and does not report a
        // locked card.
        low.data!.Level = 1;
        low.Init(low.data);
        host.Tap(low.btnItem.Node);
        host.RunSeconds(0.7f);
        // The cell itself does not move. Its place on screen is its own Y plus the scroll offset,
        // and that sum must meet the menu line.
        Assert.Equal(InventoryItemMediator.MenuTopY, low.Node.LocalPosition.Y + scroll.Offset.Y, 2);
        // Opening one menu closes the other, so at most one of these two cells shows its options.
        Assert.False(gust.dropdownList.ActiveSelf);
    }

    [Fact]
    public void TheDeveloperLongPressGrantsCardsOnlyWhenCheatsWereOnAtRegistration()
    {
        using var run = FourFloors();
        var host = run.Host;
        var inventory = Inventory();
        // This cell was created with cheats off. It has no long press, and turning the flag on
        // later does not give it one.
        Assert.Equal(0f, inventory.listWeaponItemView[0].btnItem.LongPressSeconds);

        GlobalSettings.allowCheat = true;
        try
        {
            // The flag must be on before the cell is created, because the long press is set up
            // when the cell registers.
            var node = Templates.Instantiate(ResourceConfig.ItemInventoryTemplate, inventory.view.content[InventoryDefine.Weapon]);
            var cell = node.GetComponent<InventoryItemView>()!;
            node.SetActive(true);
            host.Step();
            var card = run.Cards.FindByName("ZapGun")!;
            cell.Init(card);
            // The inventory has to be open for the cell to be on screen and reachable by a press.
            View(run, 0).roomMediator!.OnWeaponButtonClick();
            host.Step();
            Assert.Equal(InventoryItemMediator.DevPressSeconds, cell.btnItem.LongPressSeconds);
            var at = host.TapPoint(cell.btnItem.Node);
            // A drag that starts and ends at the same point is a press held in place, kept up long
            // enough to pass DevPressSeconds.
            host.Drag(at, at, 80);
            // The grant goes through for a card that was not owned: it reaches level 1 and holds
            // one card.
            Assert.Equal((1, 1), (card.Level, card.Cards));
        }
        finally
        {
            // The flag is static, so it is switched off even when an assertion fails; cells
            // created by later tests would otherwise get the long press too.
            GlobalSettings.allowCheat = false;
        }
    }
}
