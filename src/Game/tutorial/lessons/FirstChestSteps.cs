/*
 * Leads the player from the free chest in the shop to equipping its contents and on to the first
 * battle. FirstTimeOpenChestStep enters at the saved stage; at stage 0 it starts
 * FirstTimeOpenChestShopStep and goes on when OnFirstTimeOpenChestShopFinish is dispatched. The
 * equip stages share one pattern: opening the inventory shows the story for the stage, the story's
 * end highlights a card, and an equip event advances the stage. Both classes write the same
 * FirstTimeOpenChestState, so the stage can move on while the shop lesson is still running.
 * Boolean fields record which listeners are attached, to keep them from being added twice.
 */
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>The stages of the first-chest lesson, saved with the player.</summary>
public enum FirstTimeOpenChestState
{
    /// <summary>
    /// These numbers are cast to and from the saved integer, so renumbering or reordering them
    /// would make an existing save resume at another stage.
    /// </summary>
    OpenChestShop = 0,
    EquipWeapon = 1,
    EquipActiveAbility = 2,
    EquipPassiveAbility = 3,
    FirstBattle = 4,
}

/// <summary>
/// The chest-shop lesson: the shop button, the chest tab, the free chest. The shop cannot be closed until the free
/// chest has been opened.
/// </summary>
public class FirstTimeOpenChestShopStep : LessonStep
{
    public const float StartPause = 1f;

    /// <summary>
    /// The field is static and outlives any one step object, so a callback that clears it is handed
    /// to GameStatics.
    /// </summary>
    static FirstTimeOpenChestShopStep() => GameStatics.Register(() => isShowing = false);

    /// <summary>From the click on the shop button until the free chest has been opened.</summary>
    public static bool isShowing;

    public IButton? upgradeButton;
    public Node? upgradeBlinkButtonFx;
    public Node? ToolBoxTabBlinkFX;
    public Node? freeChestBlink;
    public Node? toolBoxToggleObj;
    /// <summary>
    /// The tab handler can run many times as the player switches tabs; this keeps it from adding
    /// the finish listener more than once.
    /// </summary>
    private bool _freeChestListened;

    public override TutorialStepName StepName => TutorialStepName.FirstTimeOpenChestShop;

    public override void Start()
    {
        WhenNormal(OnReady, StartPause);
        // Takes effect at once, while OnReady comes a second later at the earliest.
        // OnFreeChestOpen shows the button again.
        TutorialShop.SetCloseButtonShown(false);
    }

    private void OnReady()
    {
        upgradeButton = HudButton(ButtonState.Upgrade);
        if (!Has(upgradeButton, "the shop button"))
        {
            return;
        }

        upgradeButton!.clickSignal.AddOnce(OnUpgradeButtonClick);
        upgradeBlinkButtonFx = Spawn(TutorialResourceConfig.FXCircleButtonBlink, upgradeButton.buttonObj);
    }

    private void OnUpgradeButtonClick()
    {
        isShowing = true;
        TutorialShop.ShowTab(LessonShop.ToolBoxTab, true);
        toolBoxToggleObj = TutorialShop.GetTabObj(LessonShop.ToolBoxTab);
        if (toolBoxToggleObj != null)
        {
            ToolBoxTabBlinkFX = Spawn(TutorialResourceConfig.FXFirstToolBoxButtonBlink, toolBoxToggleObj);
        }

        if (TutorialShop.Group is { } group)
        {
            group.Changed += OnGroupdChange;
        }

        Dispatcher.AddListener(GameEvent.InGamePopupClose, OnInGamePopupClose);
        Dispatcher.AddListener(GameEvent.OnOpenChest, OnOpenChest);
    }

    /// <summary>
    /// Follows the player between tabs: leaving the chest tab brings its highlight back, and
    /// returning hides it and points at the free chest. Place reuses the existing chest highlight,
    /// so switching back and forth does not pile up copies.
    /// </summary>
    private void OnGroupdChange(ShopToggleGroup group)
    {
        if (group.SelectedIndex != LessonShop.ToolBoxTab)
        {
            Show(ToolBoxTabBlinkFX, true);
            return;
        }

        Show(ToolBoxTabBlinkFX, false);
        TutorialShop.ScrollDiamondListToStart();
        if (!Has(LessonShop.FreeChestButton, "the free chest"))
        {
            return;
        }

        Place(ref freeChestBlink, TutorialResourceConfig.FXFreeChestBlink, LessonShop.FreeChestButton!);
        if (!_freeChestListened)
        {
            _freeChestListened = true;
            Dispatcher.AddListener(GameEvent.OnFirstTimeOpenChestShopFinish, OnFreeChestOpen);
        }
    }

    /// <summary>
    /// Other chest types and an empty payload leave the listener attached. The first common chest
    /// moves the saved stage to EquipWeapon at once, before the shop lesson finishes, so a restart
    /// from here resumes at equipping instead of asking for the chest again.
    /// </summary>
    private void OnOpenChest(object? payload)
    {
        if (payload is not ChestRewardData { chestType: ChestType.Common })
        {
            return;
        }

        Player.Tutorial.FirstTimeOpenChestState = (int)FirstTimeOpenChestState.EquipWeapon;
        Dispatcher.RemoveListener(GameEvent.OnOpenChest, OnOpenChest);
    }

    private void OnInGamePopupClose()
    {
        // Closing a popup before a common chest has been opened changes nothing, and the listener
        // stays for the next close.
        if (Player.Detail.totalCommonChestOpened <= 0)
        {
            return;
        }

        Dispatcher.RemoveListener(GameEvent.InGamePopupClose, OnInGamePopupClose);
        RemoveGroupHandler();
        Recycle(upgradeBlinkButtonFx);
        DestroyNow(ToolBoxTabBlinkFX);
        // The nodes have been given back or destroyed, so the references are dropped; Show skips a
        // null highlight.
        upgradeBlinkButtonFx = ToolBoxTabBlinkFX = null;
    }

    /// <summary>
    /// Ends the lesson on the same event that FirstTimeOpenChestStep waits for, so the room
    /// management story can follow without a direct call between the two classes.
    /// </summary>
    private void OnFreeChestOpen()
    {
        isShowing = false;
        RemoveGroupHandler();
        Dispatcher.RemoveListener(GameEvent.OnFirstTimeOpenChestShopFinish, OnFreeChestOpen);
        TutorialShop.SetCloseButtonShown(true);
        Show(freeChestBlink, false);
        Finished();
    }

    /// <summary>
    /// Can run from both the popup close and the finish event, in either order; removing a handler
    /// that is no longer attached has no effect.
    /// </summary>
    private void RemoveGroupHandler()
    {
        if (TutorialShop.Group is { } group)
        {
            group.Changed -= OnGroupdChange;
        }
    }

    public override void Finished() => Player.Tutorial.IsShowChestShopStep = true;
}

/// <summary>
/// The first-chest lesson: the chest-shop lesson, then equipping the first chest's weapon, active and passive ability
/// from the room management, and on to the first battle. Its stage is saved, so a restart resumes there.
/// </summary>
public class FirstTimeOpenChestStep : LessonStep
{
    /// <summary>
    /// The item names are compared exactly with the names of the inventory cards. If no card
    /// matches, PointAtItem returns false and no equip listener is added for that stage.
    /// </summary>
    public const string Weapon = "AlarmClock";
    public const string ActiveAbility = "Gust";
    public const string PassiveAbility = "MineralWater";
    public const float SwipeX = 10f;
    public static readonly Vector2 ManagementBlinkPosition = new(0.1f, -0.1f);

    public IPlayerData? playerdata;
    public IButton? RoomManagermentButton;
    public Node? RoomManagermentButtonBlink;
    public Node? InventoryWeaponButtonBlink;
    public Node? UseItemButtonBlink;
    public Node? BackButtonBlink;
    /// <summary>
    /// Filled with one highlight for each unlocked room whose view is found; the highlights are
    /// later moved from the weapon slots to the ability slots.
    /// </summary>
    public List<Node> ItemSlotBlink = new();
    private bool _inventoryListened;
    private bool _changeStateListened;
    private bool _upgradeListened;
    private InventoryItemView? _pointedCell;

    public override TutorialStepName StepName => TutorialStepName.FirstTimeOpenChest;

    /// <summary>
    /// Start must have run first, since it sets playerdata; Stage and Finished go through here too.
    /// </summary>
    private TutorialProgression Progress => playerdata!.Tutorial;

    /// <summary>
    /// Reads and writes the player's progress directly, with no copy in the step, so a change made
    /// by the shop lesson is seen here.
    /// </summary>
    private int Stage
    {
        get => Progress.FirstTimeOpenChestState;
        set => Progress.FirstTimeOpenChestState = value;
    }

    public override void Start()
    {
        playerdata = Player;
        WhenNormal(GetFirstTimeOpenChestDelay);
    }

    private void GetFirstTimeOpenChestDelay()
    {
        if (Progress.IsShowFirstTimeOpenChest)
        {
            return;
        }

        // The three equip stages enter at the same point because the player has to open the room
        // management first; OnOpenInventory reads the stage again to pick the story. A number
        // outside the enum matches no case, and nothing starts.
        switch ((FirstTimeOpenChestState)Stage)
        {
            case FirstTimeOpenChestState.OpenChestShop:
                ShowOwnStory(StoryName.FirstTimeOpenChestShop, OnEndFirstTimeOpenChestShopMission);
                break;
            case FirstTimeOpenChestState.EquipWeapon:
            case FirstTimeOpenChestState.EquipActiveAbility:
            case FirstTimeOpenChestState.EquipPassiveAbility:
                FirstTimeOpenRoomInventory();
                break;
            // The equipping is already done here and just the hand-over to the battle is left, as
            // after a quit before WaitToBattle could complete.
            case FirstTimeOpenChestState.FirstBattle:
                WaitToBattle();
                break;
        }
    }

    private void OnEndFirstTimeOpenChestShopMission()
    {
        new FirstTimeOpenChestShopStep().Start();
        Dispatcher.AddListener(GameEvent.OnFirstTimeOpenChestShopFinish, FirstTimeOpenRoomInventory);
    }

    private void FirstTimeOpenRoomInventory()
    {
        // Reached either by the shop's finish event or directly from a resumed stage; just in the
        // first case is there a listener to drop.
        Dispatcher.RemoveListener(GameEvent.OnFirstTimeOpenChestShopFinish, FirstTimeOpenRoomInventory);
        WhenNormal(() => ShowOwnStory(StoryName.FirstTimeOpenRoomManagement, OnEndRoomManagermentButtonMission));
    }

    private void OnEndRoomManagermentButtonMission()
    {
        RoomManagermentButton = HudButton(ButtonState.LevelUp);
        if (!Has(RoomManagermentButton, "the room management button"))
        {
            return;
        }

        RoomManagermentButtonBlink = Spawn(TutorialResourceConfig.FXCircleButtonBlink, RoomManagermentButton!.buttonObj, ManagementBlinkPosition);
        Dispatcher.AddListener(GameEvent.ChangeGameState, OnChangeGameState);
        _changeStateListened = true;
        Once(GameEvent.RoomUILevelUpState, _ => OnRoomManagermentButtonClick());
    }

    private void OnChangeGameState(object? payload)
    {
        // Prefers the state carried by the event and falls back to the current one. Each entry
        // into LevelUp attaches the inventory listener again if OnOpenInventory has dropped it, so
        // a player who closes the inventory midway gets the story for the current stage on the
        // next visit.
        var state = payload is GameState s ? s : Signals.gameState.currentState;
        if (state == GameState.LevelUp && !_inventoryListened)
        {
            ListenInventory();
        }

        Show(RoomManagermentButtonBlink, Signals.gameState.currentState == GameState.Normal);
    }

    private void OnRoomManagermentButtonClick()
    {
        // At stage 0 the switch in OnOpenInventory would match no case and no story would show, so
        // the stage is raised to 1 here.
        if (Stage == (int)FirstTimeOpenChestState.OpenChestShop)
        {
            Stage = (int)FirstTimeOpenChestState.EquipWeapon;
        }

        var rooms = Player.Detail.totalRoomIDUnlocked;
        for (var i = 0; i < rooms; i++)
        {
            // A room without a view is logged and skipped, and the remaining rooms still get their
            // highlight.
            if (!Has(RoomViewAt(i), $"the room view {i}"))
            {
                continue;
            }

            var slot = SlotButton(RoomViewAt(i)!);
            ItemSlotBlink.Add(Spawn(TutorialResourceConfig.FXWeaponSlotButtonBlink, slot));
        }

        // The state change may have attached the listener already, depending on which event came
        // first; the flag makes either order end with one listener.
        if (!_inventoryListened)
        {
            ListenInventory();
        }
    }

    /// <summary>
    /// Stage 1 points at the weapon slot, and later stages point at the ability slot.
    /// </summary>
    private Node SlotButton(RoomView room) => Stage == (int)FirstTimeOpenChestState.EquipWeapon ? room.levelUpUI.btnWeapon.Node : room.levelUpUI.btnAbility.Node;

    private void ListenInventory()
    {
        _inventoryListened = true;
        Dispatcher.AddListener(GameEvent.OnOpenInventory, OnOpenInventory);
    }

    private void OnOpenInventory()
    {
        // One story per opening: the listener is dropped and its flag cleared together, which lets
        // OnChangeGameState attach it again.
        Dispatcher.RemoveListener(GameEvent.OnOpenInventory, OnOpenInventory);
        _inventoryListened = false;
        switch ((FirstTimeOpenChestState)Stage)
        {
            case FirstTimeOpenChestState.EquipWeapon:
                ShowOwnStory(StoryName.FirstTimeEquipWeapon, OnEndFirstTimeEquipWeaponMisson);
                // An earlier visit at this stage may have left the tab hidden. It is hidden again
                // when the story ends.
                ShowAbilityTab(true);
                break;
            case FirstTimeOpenChestState.EquipActiveAbility:
                ShowOwnStory(StoryName.FirstTimeEquipActiveAbility, OnEndFirstTimeEquipActiveAbilityMission);
                break;
            case FirstTimeOpenChestState.EquipPassiveAbility:
                ShowOwnStory(StoryName.FirstTimeEquipPassiveAbility, OnEndFirstTimeEquipPassiveAbilityMission);
                break;
        }
    }

    private static InventoryMediator? Inventory => Find<InventoryMediator>();

    private static void ShowAbilityTab(bool shown)
    {
        // The length test guards the index when the view has fewer tabs than the ability tab
        // needs.
        if (Inventory is { } inventory && inventory.view.toggleButtonGroup.Length > InventoryDefine.Ability)
        {
            inventory.view.toggleButtonGroup[InventoryDefine.Ability].Node.SetActive(shown);
        }
    }

    private static void SelectTab(int tab) => Inventory?.ChangeTab(tab);

    /// <summary>Puts the item highlight on the card named <paramref name="name"/> and its use button.</summary>
    private bool PointAtItem(string name)
    {
        var inventory = Inventory;
        // Weapons are searched first, then abilities. Cells without data do not match, and a
        // missing inventory gives a null cell, which Has reports.
        var cell = inventory?.listWeaponItemView.Find(c => c.data?.Name == name) ?? inventory?.listAbilityItemView.Find(c => c.data?.Name == name);
        if (!Has(cell, $"the inventory cell \"{name}\""))
        {
            return false;
        }

        Place(ref InventoryWeaponButtonBlink, TutorialResourceConfig.FXInvetoryWeaponButtonBlink, cell!.Node);
        // Must be set before PointAtCellButton, which reads it to choose the button.
        _pointedCell = cell;
        PointAtCellButton();
        if (!_upgradeListened)
        {
            _upgradeListened = true;
            Dispatcher.AddListener(GameEvent.OnUpgradeItem, OnUpgradeItem);
        }

        return true;
    }

    // A card that can be upgraded opens the upgrade button instead of its menu: the pointer goes where the tap leads,
    // and back to "use" once the card is upgraded.
    private void PointAtCellButton()
    {
        // The pattern also rejects a cell whose data is null, so the pointer stays where it is in
        // that case.
        if (_pointedCell is not { data: { } card } cell)
        {
            return;
        }

        var button = InventoryItemView.CanUpgrade(card) && cell.btnUpGrade != null ? cell.btnUpGrade : cell.btnUse;
        Place(ref UseItemButtonBlink, TutorialResourceConfig.FXUseItemButtonBlink, button.Node);
    }

    private void OnUpgradeItem(object? payload)
    {
        // Compares the object itself, not its name: upgrading some other card leaves the pointer
        // alone.
        if (_pointedCell != null && payload is IWeaponAndAbility card && ReferenceEquals(card, _pointedCell.data))
        {
            PointAtCellButton();
        }
    }

    private void HideItemHighlight()
    {
        // Both highlights are hidden, not destroyed, so Place can move them to the card of the
        // next stage. Clearing the cell and dropping the listener stops later upgrades from
        // bringing the pointer back.
        Show(InventoryWeaponButtonBlink, false);
        Show(UseItemButtonBlink, false);
        _pointedCell = null;
        if (_upgradeListened)
        {
            _upgradeListened = false;
            Dispatcher.RemoveListener(GameEvent.OnUpgradeItem, OnUpgradeItem);
        }
    }

    private void OnEndFirstTimeEquipWeaponMisson()
    {
        SelectTab(InventoryDefine.Weapon);
        // Hides the ability tab while a weapon is asked for; OnEquipWeaponFinish shows it again.
        ShowAbilityTab(false);
        if (PointAtItem(Weapon))
        {
            // The payload is ignored, so equipping a weapon other than the highlighted one
            // completes the stage as well.
            Once(GameEvent.OnEquipWeapon, _ => OnEquipWeaponFinish());
        }
    }

    private void OnEquipWeaponFinish()
    {
        // Saved before the next story, so a quit during it resumes at the active ability and not
        // at the weapon.
        Stage = (int)FirstTimeOpenChestState.EquipActiveAbility;
        HideItemHighlight();
        ShowAbilityTab(true);
        // The existing highlights are moved to the ability slots instead of being spawned anew;
        // the position is reset to sit at the new parent's origin.
        for (var i = 0; i < ItemSlotBlink.Count; i++)
        {
            if (RoomViewAt(i) is { } room)
            {
                ItemSlotBlink[i].SetParent(room.levelUpUI.btnAbility.Node);
                ItemSlotBlink[i].LocalPosition = Vector2.Zero;
            }
        }

        ShowOwnStory(StoryName.FirstTimeEquipActiveAbility, OnEndFirstTimeEquipActiveAbilityMission);
    }

    private void OnEndFirstTimeEquipActiveAbilityMission()
    {
        Stage = (int)FirstTimeOpenChestState.EquipActiveAbility;
        SelectTab(InventoryDefine.Ability);
        if (PointAtItem(ActiveAbility))
        {
            Dispatcher.AddListener(GameEvent.OnEquipAbility, OnEquipActiveAbility);
        }
    }

    private void OnEquipActiveAbility(object? payload)
    {
        var card = ServiceLocator.Get<WeaponAndAbilityCollection>().FindByName(payload as string);
        // An active ability drops the listener and advances. A passive one, or a name that is not
        // found, falls through to the story below with the listener still attached.
        if (card is { isActiveAbility: true })
        {
            Dispatcher.RemoveListener(GameEvent.OnEquipAbility, OnEquipActiveAbility);
            HideItemHighlight();
            // A passive ability may have been equipped before the active one. The stage then goes
            // from 2 straight to 4, and the passive story is skipped.
            if (AnyPassiveEquipped())
            {
                OnEquipPassiveAbility(null);
                return;
            }

            Stage = (int)FirstTimeOpenChestState.EquipPassiveAbility;
            ShowOwnStory(StoryName.FirstTimeEquipPassiveAbility, OnEndFirstTimeEquipPassiveAbilityMission);
            return;
        }

        // A passive ability first: say so and move on to the next room once; the active ability is still asked for.
        ShowOwnStory(StoryName.EquipPassiveInstanceActiveAbility, () => Dispatcher.Dispatch(GameEvent.OnSwipe, SwipeX));
    }

    private void OnEndFirstTimeEquipPassiveAbilityMission()
    {
        Dispatcher.Dispatch(GameEvent.OnSwipe, SwipeX);
        if (PointAtItem(PassiveAbility))
        {
            Dispatcher.AddListener(GameEvent.OnEquipAbility, OnEquipPassiveAbility);
        }
    }

    /// <summary>
    /// A roomIdEquip of 0 counts as not equipped, so a single passive card with any other room
    /// number is enough.
    /// </summary>
    private static bool AnyPassiveEquipped() =>
        ServiceLocator.Get<WeaponAndAbilityCollection>().passiveAbilityCollection.data.Exists(p => p.roomIdEquip != 0);

    private void OnEquipPassiveAbility(object? payload)
    {
        // Looks at the collection and not at the payload, so the direct call with null works, and
        // an equip event that leaves no passive ability in a room keeps the lesson waiting.
        if (!AnyPassiveEquipped())
        {
            return;
        }

        Stage = (int)FirstTimeOpenChestState.FirstBattle;
        Dispatcher.RemoveListener(GameEvent.OnEquipAbility, OnEquipPassiveAbility);
        // Dropped before the highlights are hidden for good; otherwise the next return to the
        // normal state would show the management button's highlight again.
        if (_changeStateListened)
        {
            Dispatcher.RemoveListener(GameEvent.ChangeGameState, OnChangeGameState);
            _changeStateListened = false;
        }

        Show(RoomManagermentButtonBlink, false);
        foreach (var slot in ItemSlotBlink)
        {
            Show(slot, false);
        }

        HideItemHighlight();
        ShowOwnStory(StoryName.EquipMoreWeapon, OnEndEquipMoreWeaponMission);
        // Starts waiting right away, not at the end of the story above; the wait itself lasts
        // until the game state is back to normal.
        WaitToBattle();
    }

    private void OnEndEquipMoreWeaponMission()
    {
        SelectTab(InventoryDefine.Weapon);
        if (Inventory is { } inventory)
        {
            Place(ref BackButtonBlink, TutorialResourceConfig.FXInventoryBackButtonBlink, inventory.view.btnBack.Node);
        }
    }

    private void WaitToBattle() => WhenNormal(() =>
    {
        // On a resumed FirstBattle stage no back button highlight was made, and Show ignores the
        // null.
        Show(BackButtonBlink, false);
        Finished();
        // The start-up unlocks the battle button from this flag and the rooms: it comes now, not only at the end of
        // the first-battle story, so a quit during that story does not hand it over at the next start.
        if (Player.Detail.totalRoomIDUnlocked > BattleButtonMediator.UnlockRooms)
        {
            Dispatcher.Dispatch(GameEvent.BattleUnlocked);
        }

        // Dispatched last, so the finished flag is set and any battle unlock has been announced
        // before listeners hear of the first battle.
        Dispatcher.Dispatch(GameEvent.FirstTimeBattle);
    });

    public override void Finished() => Progress.IsShowFirstTimeOpenChest = true;
}
