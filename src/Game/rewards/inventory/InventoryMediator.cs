/*
 * Drives the inventory popup: it creates the grid once, keeps its cards sorted, and shows the
 * current room's weapon and ability on a page that swipes can turn. OnRegister wires buttons and
 * game events and builds the grid if card data is already there; otherwise the LoadDataSuccess
 * event does it. Cells never change places when cards are sorted; the sorted cards are dealt out
 * to them again. view.pantry is the page in front and view.nextPantry the spare, and OnSwipe
 * exchanges them, so code should read view.pantry afresh each time. RoomView.currentRoomView and
 * InventoryItemView.choosedItem are static and shared with the cells' own mediator, which equips
 * to the former and sets the latter.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The inventory popup: a grid of every card, owned ones first, in a weapons and an abilities tab, and the page of the
/// current room with its two slots; a swipe turns to the next or previous built room.
/// </summary>
public class InventoryMediator : PopupMediator
{
    public const float ITEM_SPACE = 16.5f;
    /// <summary>
    /// Y of the first row's cell centres, measured down from the top of the content. It has to stay
    /// above FirstRowTop (-11), because MoveAbilityCellsForActiveRow takes any first cell at or
    /// below that as already moved.
    /// </summary>
    public const float START_Y = -10.8f;
    public const float CONTENT_LENGTH_ADD = 17f;
    public const float CONTENT_LENGTH_DEACREASE = 32f;
    public const float WideAspect = 0.68f;
    public const float FirstRowTop = -11f;
    public const float ActiveRowDrop = 2f;
    public const float SlideSeconds = 0.33f;
    public const float BackButtonSeconds = 0.33f;
    public const float BackButtonLowY = -12f;
    public const float NotificationSeconds = 1.5f;
    public const string MultiplierKey = "TID_INVENTORY_ROOMINFO_MULTIPLIER";
    public const string LevelKey = "TID_INVENTORY_ROOMINFO_LEVEL";
    public const string AtkBonusKey = "TID_INVENTORY_ROOMINFO_ATK_BONUS";
    public const string WeaponInfoKey = "TID_POPUP_INVENTORY_WEAPON_INFO";
    public const string AbilityInfoKey = "TID_POPUP_INVENTORY_ABILITY_INFO";
    public const string LockedRoomKey = "TID_INVENTORY_NOTIFICATION_1";
    public const string MoreCardsKey = "TID_INVENTORY_NOTIFICATION_2";
    /// <summary>
    /// Compared with the card's abilityName exactly, colon included; a match swaps in StunText and
    /// leaves the strength out.
    /// </summary>
    public const string StunName = "Stun:";
    public const string StunText = "Stun Zombies";
    public const string AreaText = "AOE";
    public const string SingleTargetText = "SINGLE TARGET";
    public const string OneDecimal = "0.#";

    [Inject] public InventoryView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IWeaponAndAbilityCollection weaponAndAbilityData { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModelCollection { get; set; } = null!;
    [Inject] public IGlobalGameState globalGameState { get; set; } = null!;

    public string itemTemplate = ResourceConfig.ItemInventoryTemplate;
    public Node? roomHUDView;
    public Node? stateInfo;
    /// <summary>
    /// Card i of a list is shown by cell i of the matching view list. Sorting reorders only the
    /// cards, so each sort must be followed by GenerateInventory.
    /// </summary>
    public List<IWeaponAndAbility> listWeaponData = new();
    public List<IWeaponAndAbility> listAbilityData = new();
    public List<InventoryItemView> listWeaponItemView = new();
    public List<InventoryItemView> listAbilityItemView = new();
    /// <summary>
    /// Scroll distance per tab, indexed by InventoryDefine.Weapon and InventoryDefine.Ability. It
    /// stays zero until BuildGrid runs and does not include the drop for an active first row, which
    /// UpdateScrollLength adds.
    /// </summary>
    public float[] tabContentLenght = new float[2];
    /// <summary>
    /// The number of columns, not of cells.
    /// </summary>
    public int cellQuantity;
    public float screenWith;
    public Vector2 pantryPos;

    /// <summary>
    /// Set once when the ability cells are lowered and not cleared again, so the drop is applied a
    /// single time and UpdateScrollLength knows to allow for it.
    /// </summary>
    private bool _abilityCellsMoved;
    private bool _gridBuilt;
    /// <summary>
    /// True only between an OnEnable that really hid the HUD and the next OnDisable, so the HUD is
    /// not switched on by a popup that never switched it off.
    /// </summary>
    private bool _hudHidden;
    private float _backButtonRestY;

    public override GamePopup Name => GamePopup.Inventory;

    /// <summary>How far the shown tab scrolls.</summary>
    public float ScrollLength { get; private set; }

    /// <summary>Columns of the grid for a screen of that width over height.</summary>
    public static int ColumnsFor(float aspect) => aspect > WideAspect ? 4 : 3;

    /// <summary>How far a tab of <paramref name="cards"/> cells in <paramref name="columns"/> columns scrolls.</summary>
    public static float ContentLength(int cards, int columns) =>
        (cards + columns - 1) / columns * CONTENT_LENGTH_ADD - CONTENT_LENGTH_DEACREASE;

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        ServiceLocator.Set(this);
        ReleaseOnRemove(() =>
        {
            // Another inventory mediator may have taken the place in the locator by now; only this
            // one's own entry is removed.
            if (ServiceLocator.IsSet<InventoryMediator>() && ReferenceEquals(ServiceLocator.Get<InventoryMediator>(), this))
            {
                ServiceLocator.Unset<InventoryMediator>();
            }
        });
        roomHUDView = GameWorld.Current.FindObjectOfType<RoomHUDView>()?.Node;
        stateInfo = GameWorld.Current.FindObjectOfType<LevelUpStateInfo>()?.Node;
        Listen(view.btnBack, OnBack);
        for (var i = 0; i < view.toggleButtonGroup.Length; i++)
        {
            // A for loop has one variable for all its rounds, so without this copy both buttons
            // would ask for tab 2 after the loop, and ChangeTab would treat that as weapons.
            var tab = i;
            Listen(view.toggleButtonGroup[i], () => ChangeTab(tab));
        }

        Listen(GameEvent.LoadDataSuccess, BuildGrid);
        Listen(GameEvent.OnCardQuantityChange, OnCardQuantityChange);
        Listen(GameEvent.OnUnlockWeaponOrAbiltiy, SortAndRedraw);
        Listen(GameEvent.UnlockRoomSuccess, SortAndRedraw);
        Listen(GameEvent.UseWeaponAndAbility, OnUseWeaponAndAbility);
        Listen(GameEvent.OnUpgradeItem, RedrawSlots);
        Listen(GameEvent.OnEquipAbility, RedrawSlots);
        Listen(GameEvent.OnRemoveAbility, RedrawSlots);
        Listen(GameEvent.OnClickOnLockItem, OnClickOnLockItem);
        Listen(GameEvent.ShowInventoryFadeBackGround, () => MoveBackButton(BackButtonLowY));
        Listen(GameEvent.DisApearInventoryFadeBackGround, () => MoveBackButton(0f));
        Listen(GameEvent.MovingOnFinished, HideEquippedMarks);
        Listen(GameEvent.OnSwipe, OnSwipe);
        // The button's and the page's places are recorded before anything moves them;
        // MoveBackButton and OnSwipe measure from these values.
        _backButtonRestY = view.btnBack.Node.LocalPosition.Y;
        pantryPos = view.pantry.Node.LocalPosition;
        screenWith = SwipeListener.screenWith > 0f ? SwipeListener.screenWith : MainScreenLayout.ScreenWorldWidth;
        view.nextPantry.Node.LocalPosition = pantryPos + new Vector2(screenWith, 0f);
        view.pantry.isShown = true;
        view.nextPantry.isShown = false;
        view.lbNotification.Node.SetActive(false);
        // A missing collection makes this comparison false, just like an empty one; the grid then
        // waits for LoadDataSuccess.
        if (weaponAndAbilityData.weaponCollection?.data.Count > 0)
        {
            BuildGrid();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The two nodes are looked up in OnRegister. If that has not run yet, or the scene has
        // neither, there is nothing to hide and the flag stays false.
        if (roomHUDView == null && stateInfo == null)
        {
            return;
        }

        _hudHidden = true;
        roomHUDView?.SetActive(false);
        stateInfo?.SetActive(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_hudHidden)
        {
            return;
        }

        _hudHidden = false;
        roomHUDView?.SetActive(true);
        stateInfo?.SetActive(true);
    }

    public override void Open()
    {
        // The state is stored before ChangeGameState goes out at the end, so a listener that reads
        // globalGameState already finds Inventory. Without a current room the popup still opens,
        // with its page as it was last filled.
        dispatcher.Dispatch(GameEvent.OnOpenInventory);
        globalGameState.currentState = GameState.Inventory;
        if (RoomView.currentRoomView is { roomModel: { } room } current)
        {
            SetRoomInfo(view.pantry, room);
            PopupController.OpenWithoutAnimate(Node);
            FillSlots(view.pantry, current.weaponModel, current.abilityModel);
        }
        else
        {
            PopupController.OpenWithoutAnimate(Node);
        }

        ChangeTab(RoomMediator.RequestedInventoryTab);
        dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.Inventory);
    }

    public override void Close()
    {
        // Menus go first, while the popup is still open, and the LevelUp state is set before its
        // event, mirroring Open.
        CloseMenus();
        base.Close();
        globalGameState.currentState = GameState.LevelUp;
        dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.LevelUp);
    }

    private void OnBack()
    {
        CloseMenus();
        // Closes through the controller, and only when this popup is the current one, so a tap on
        // the back button cannot close another popup that has opened on top.
        if (ReferenceEquals(popupController.currentPopup, this))
        {
            popupController.CloseCurrentPopup(true);
        }
    }

    /// <summary>One cell per card of the game, weapons in one tab and abilities (passive, then active) in the other.</summary>
    public void BuildGrid()
    {
        // Runs once: both OnRegister and LoadDataSuccess can lead here, and a second pass would
        // add a second set of cells. While the weapon collection is missing it returns without
        // setting the flag, so a later call can still build.
        if (_gridBuilt || weaponAndAbilityData.weaponCollection == null)
        {
            return;
        }

        _gridBuilt = true;
        var size = GameWorld.Current.ScreenSize;
        // A screen height of zero gives an aspect of 0 and so three columns. A screen of 3:4
        // (0.75) gets four, one of 9:16 (0.5625) three.
        cellQuantity = ColumnsFor(size.Y > 0 ? size.X / size.Y : 0f);
        // The lists are copies, so sorting them for display leaves the order of the game's own
        // collections alone.
        listWeaponData = new List<IWeaponAndAbility>(weaponAndAbilityData.weaponCollection.data);
        listAbilityData = new List<IWeaponAndAbility>();
        listAbilityData.AddRange(weaponAndAbilityData.passiveAbilityCollection?.data ?? new());
        listAbilityData.AddRange(weaponAndAbilityData.activeAbilityCollection?.data ?? new());
        CreateCells(view.content[InventoryDefine.Weapon], listWeaponData.Count, listWeaponItemView);
        CreateCells(view.content[InventoryDefine.Ability], listAbilityData.Count, listAbilityItemView);
        tabContentLenght[InventoryDefine.Weapon] = ContentLength(listWeaponData.Count, cellQuantity);
        tabContentLenght[InventoryDefine.Ability] = ContentLength(listAbilityData.Count, cellQuantity);
        SortAndRedraw();
        ChangeTab(view.SelectedTab);
    }

    private void CreateCells(Node container, int count, List<InventoryItemView> cells)
    {
        var c = cellQuantity;
        // X of the first column, chosen so that the row is centred on the container. With three
        // columns it is (1 - 3) * 0.5 * 16.5 = -16.5, giving -16.5, 0 and 16.5; cell 4 then lands
        // in column 4 % 3 = 1 of row 4 / 3 = 1, at y -10.8 - 16.5 = -27.3.
        var x0 = (1 - c) * 0.5f * ITEM_SPACE;
        for (var i = 0; i < count; i++)
        {
            var node = Templates.Instantiate(itemTemplate, container);
            node.LocalPosition = new Vector2(x0 + i % c * ITEM_SPACE, START_Y - i / c * ITEM_SPACE);
            node.SetActive(true);
            cells.Add(node.GetComponent<InventoryItemView>()!);
        }
    }

    /// <summary>Sorts both lists again and refills every cell.</summary>
    public void SortAndRedraw()
    {
        // Unlock events can arrive before the card data is loaded; BuildGrid sorts by itself once
        // it has made the cells.
        if (!_gridBuilt)
        {
            return;
        }

        SortListItem(listWeaponData);
        GenerateInventory(listWeaponData, listWeaponItemView);
        SortListItem(listAbilityData);
        // Must follow the ability sort, since it looks at which cards now fill the first row.
        MoveAbilityCellsForActiveRow();
        GenerateInventory(listAbilityData, listAbilityItemView);
        UpdateScrollLength();
    }

    private static void GenerateInventory(List<IWeaponAndAbility> cards, List<InventoryItemView> cells)
    {
        for (var i = 0; i < cells.Count && i < cards.Count; i++)
        {
            cells[i].Node.SetActive(true);
            cells[i].Init(cards[i]);
        }
    }

    /// <summary>An active ability's cell stands taller, so a first row holding one moves the whole tab down once.</summary>
    private void MoveAbilityCellsForActiveRow()
    {
        // The position test backs up the flag: cells start at -10.8, above the limit of -11, and
        // stand at -12.8 after the move.
        if (_abilityCellsMoved || listAbilityItemView.Count == 0 || listAbilityItemView[0].Node.LocalPosition.Y <= FirstRowTop)
        {
            return;
        }

        var firstRowActive = false;
        for (var i = 0; i < cellQuantity && i < listAbilityData.Count; i++)
        {
            firstRowActive |= listAbilityData[i].isActiveAbility;
        }

        if (!firstRowActive)
        {
            return;
        }

        _abilityCellsMoved = true;
        foreach (var cell in listAbilityItemView)
        {
            cell.Node.LocalPosition -= new Vector2(0f, ActiveRowDrop);
        }
    }

    /// <summary>Exchange sort: owned cards first, then active abilities, then higher rarity, then higher unlock.</summary>
    public static void SortListItem(List<IWeaponAndAbility> cards)
    {
        // After each round of i the best remaining card stands at i. Equal cards are not swapped
        // with each other, yet a swap with a third card can change their order, so ties have no
        // fixed order.
        for (var i = 0; i < cards.Count; i++)
        {
            for (var j = i + 1; j < cards.Count; j++)
            {
                if (ConditionToSwap(cards[i], cards[j]))
                {
                    (cards[i], cards[j]) = (cards[j], cards[i]);
                }
            }
        }
    }

    /// <summary>True when <paramref name="later"/> ranks before <paramref name="first"/>.</summary>
    public static bool ConditionToSwap(IWeaponAndAbility first, IWeaponAndAbility later)
    {
        // The first key that differs decides. A locked active ability therefore comes after every
        // owned passive one, and rarity counts only between cards alike in ownership and kind.
        var firstOwned = first.Level > 0;
        var laterOwned = later.Level > 0;
        if (firstOwned != laterOwned)
        {
            return laterOwned;
        }

        if (first.isActiveAbility != later.isActiveAbility)
        {
            return later.isActiveAbility;
        }

        if (first.rarityType != later.rarityType)
        {
            return first.rarityType < later.rarityType;
        }

        return first.unlockAt < later.unlockAt;
    }

    public void ChangeTab(int tab)
    {
        CloseMenus();
        // Any number other than the ability tab's falls back to weapons, so an unexpected request
        // still shows a valid tab.
        view.SelectTab(tab is InventoryDefine.Ability ? InventoryDefine.Ability : InventoryDefine.Weapon);
        UpdateScrollLength();
        view.tk2dScrollArea.ScrollTo(Vector2.Zero);
    }

    private void UpdateScrollLength()
    {
        var tab = view.SelectedTab;
        // The moved ability cells reach 2 lower, whichever way the tab was reached.
        ScrollLength = tabContentLenght[tab] + (tab == InventoryDefine.Ability && _abilityCellsMoved ? ActiveRowDrop : 0f);
        var area = view.tk2dScrollArea;
        var viewport = area.ViewportSize;
        // The content is one viewport taller than the distance it scrolls. Ten cards in three
        // columns make 4 rows, so ContentLength gives 4 * 17 - 32 = 36 and the content is 36 + 36
        // = 72 high. A single row gives 17 - 32 = -15, which the Max turns into no scrolling.
        area.ContentSize = new Vector2(viewport.X, viewport.Y + Math.Max(0f, ScrollLength));
        // Scrolls to the offset it already has, now against the new size, so a redraw does not
        // throw the player back to the top; ChangeTab does that itself.
        area.ScrollTo(area.Offset);
    }

    public void OnCardQuantityChange(object? payload)
    {
        if (payload is not string name)
        {
            return;
        }

        // Redraws the card where it stands without sorting again; the order changes only through
        // SortAndRedraw. The slots of the front page have cells of their own, so a card equipped
        // there has to be refreshed a second time below.
        var cell = listWeaponItemView.Find(c => c.data?.Name == name) ?? listAbilityItemView.Find(c => c.data?.Name == name);
        cell?.Init(cell.data);
        foreach (var slot in new[] { view.pantry.weapon, view.pantry.ability })
        {
            if (slot.item.data?.Name == name)
            {
                slot.item.Init(slot.item.data);
            }
        }
    }

    public void OnUseWeaponAndAbility(object? payload)
    {
        var pantry = view.pantry;
        // A card as payload updates just its own slot. Any other payload, such as the null
        // InventoryItemMediator sends after a removal, refills both slots from the current room.
        switch (payload)
        {
            case IWeaponAndAbility { isWeapon: true } weapon:
                pantry.weapon.Init(weapon);
                InitWeaponInfo(pantry, weapon);
                break;
            case IWeaponAndAbility ability:
                pantry.ability.Init(ability);
                InitAbilityInfo(pantry, ability);
                break;
            default:
                if (RoomView.currentRoomView is { } room)
                {
                    FillSlots(pantry, room.weaponModel, room.abilityModel);
                }

                break;
        }
    }

    public void RedrawSlots()
    {
        var pantry = view.pantry;
        // Redraws the cards the slots already hold, without asking the room. While an ability is
        // being removed this can still draw the old one; the UseWeaponAndAbility event sent right
        // after it refills the slots from the room.
        FillSlots(pantry, pantry.weapon.item.data, pantry.ability.item.data);
    }

    public void FillSlots(InventoryPantryView pantry, IWeaponAndAbility? weapon, IWeaponAndAbility? ability)
    {
        // Either card may be null for an empty slot; the slot and its text are updated together so
        // they cannot show different cards.
        pantry.weapon.Init(weapon);
        pantry.ability.Init(ability);
        InitWeaponInfo(pantry, weapon);
        InitAbilityInfo(pantry, ability);
    }

    public void SetRoomInfo(InventoryPantryView pantry, IRoomData room)
    {
        pantry.lbRoomName.Text = Localization.Get(room.Info.DisplayName);
        var rows = ConfigReader.ReadRoomInfoData();
        // Room IDs count from 1 and the table rows from 0. A room without a row gets a multiplier
        // of 0, which reads as 100%; a value of 0.5 reads as (0.5 + 1) * 100 = 150%.
        var row = room.Info.ID - 1;
        var w = row >= 0 && row < rows.Count ? rows[row].Weapondamagemultiplier : 0f;
        pantry.lbRoomMultiplier.Text = Localization.Format(MultiplierKey, ((w + 1) * 100).ToString(CultureInfo.InvariantCulture) + "%");
        pantry.lbLevel.Text = Localization.Format(LevelKey, room.Level);
        pantry.lbRoomAtkBonus.Text = Localization.Format(AtkBonusKey, (room.AtkDmgBonus * 100).ToString(OneDecimal, CultureInfo.InvariantCulture) + "%");
    }

    public static void InitWeaponInfo(InventoryPantryView pantry, IWeaponAndAbility? weapon)
    {
        if (weapon == null)
        {
            pantry.weaponInfo.Text = "";
            pantry.weaponRarity.Text = "";
            return;
        }

        SetRarityText(pantry.weaponRarity, weapon);
        // Area damage of 2.5 fills the last two places with "AOE: " and "2.5"; zero or less gives
        // "SINGLE TARGET" and an empty string, so the format gets four values in either case.
        var area = weapon.areaDame > 0;
        pantry.weaponInfo.Text = Localization.Format(WeaponInfoKey, Decimal(weapon.atk), Decimal(weapon.speed),
            area ? AreaText + ": " : SingleTargetText, area ? Decimal(weapon.areaDame) : "");
    }

    public void InitAbilityInfo(InventoryPantryView pantry, IWeaponAndAbility? ability)
    {
        if (ability == null)
        {
            // The stats panel hides with the slot's info.
            pantry.abilityRarity.Text = "";
            return;
        }

        SetRarityText(pantry.abilityRarity, ability);
        if (ability.isActiveAbility)
        {
            // Both branches set all three nodes, because the slot may have shown the other kind of
            // ability before.
            pantry.activeAbilityPanel.SetActive(true);
            pantry.passive1.Node.SetActive(false);
            pantry.passive2.Node.SetActive(false);
            var stun = ability.abilityName == StunName;
            pantry.activeAbilityInfo.Text = CardStats.AbilityText(stun ? StunText : ability.abilityName,
                stun ? "" : Decimal(ability.ability), ability.activeTime, Decimal(ability.activeTime), Decimal(ability.coolDown));
            return;
        }

        pantry.activeAbilityPanel.SetActive(false);
        pantry.passive1.Node.SetActive(true);
        pantry.passive2.Node.SetActive(true);
        SetPassiveLine(pantry.passive1, ability.firstBonusName, ability.firstBonus);
        // A second bonus of zero means there is none. The line is emptied rather than hidden, so
        // it is ready for the next card.
        if (ability.secondBonus == 0f)
        {
            pantry.passive2.Text = "";
        }
        else
        {
            SetPassiveLine(pantry.passive2, ability.secondBonusName, ability.secondBonus);
        }
    }

    private void SetPassiveLine(Label line, string? caption, float bonus)
    {
        // For a caption with one placeholder, a bonus of 0.25 puts in "+25" and -0.25 puts in
        // "-25", whose minus comes from the number itself. The colour is decided separately, since
        // a minus can be good news.
        line.Text = PassiveLine(caption, bonus);
        line.Color = GetColor(caption, bonus) ? view.increaseColor : view.decreaseColor;
    }

    /// <summary>A passive bonus line: the caption filled with the signed percentage.</summary>
    public static string PassiveLine(string? caption, float bonus) =>
        string.Format(CultureInfo.InvariantCulture, caption ?? "{0}", (bonus > 0 ? "+" : "") + Decimal(bonus * 100));

    /// <summary>True (the increase colour) when the bonus helps: more of anything but zombie HP or speed.</summary>
    public static bool GetColor(string? caption, float bonus)
    {
        // Zombie lines are recognised by text inside the caption, so rewording a caption can flip
        // its colour. With zombie HP, -0.1 counts as a help and 0.1 does not; a bonus of 0 counts
        // as no help for any caption.
        var zombie = caption != null && (caption.Contains(PassiveDisplay.ZombieHp, StringComparison.Ordinal)
            || caption.Contains(PassiveDisplay.ZombieSpeed, StringComparison.Ordinal));
        return (bonus > 0 && !zombie) || (bonus < 0 && zombie);
    }

    public static void SetRarityText(Label label, IWeaponAndAbility card)
    {
        // A rarity missing from the tables gives an empty label in white instead of an exception.
        label.Text = RarityValue.textUpper.GetValueOrDefault(card.rarityType, "");
        label.Color = RarityValue.color.GetValueOrDefault(card.rarityType, Color.White);
    }

    /// <summary>
    /// At most one decimal, with a point in every locale: 3 gives "3" and 2.37 gives "2.4". This
    /// also hides the tiny errors of floats widened to double.
    /// </summary>
    private static string Decimal(double value) => value.ToString(OneDecimal, CultureInfo.InvariantCulture);

    public void OnClickOnLockItem(object? payload)
    {
        if (payload is not IWeaponAndAbility card)
        {
            return;
        }

        var kind = card.isWeapon ? "weapon" : "ability";
        string text;
        // Two reasons can keep a card locked. If its room is not unlocked yet, the message names
        // that room: with 3 rooms unlocked and unlockAt 5, it is entry 4 of the collection, or the
        // bare number 5 if there is no such entry. Otherwise the player only lacks cards.
        if (playerData.Detail.totalRoomIDUnlocked < card.unlockAt)
        {
            var index = card.unlockAt - 1;
            var roomName = index >= 0 && index < roomViewModelCollection.Count
                ? Localization.Get(roomViewModelCollection[index].model.Info.DisplayName)
                : card.unlockAt.ToString(CultureInfo.InvariantCulture);
            text = Localization.Format(LockedRoomKey, roomName, kind);
        }
        else
        {
            text = Localization.Format(MoreCardsKey, kind);
        }

        var label = view.lbNotification;
        label.Text = text;
        var node = label.Node;
        // A second tap can come while the last message is still shrinking, so that tween is
        // stopped and the scale put back to full before the new one starts. The node is switched
        // off once it reaches half size.
        Tweens.Kill(node);
        node.SetActive(true);
        node.LocalScale = Vector2.One;
        node.TweenScale(0.5f, NotificationSeconds).SetEase(Ease.InBack).OnComplete(() => node.SetActive(false));
    }

    private void MoveBackButton(float y)
    {
        var back = view.btnBack.Node;
        Tweens.Kill(back);
        // The argument is an offset from the resting place, not a position: -12 takes the button
        // from -38 to -50 inside the popup, below the screen's edge, and 0 brings it back.
        back.TweenLocalMove(new Vector2(back.LocalPosition.X, _backButtonRestY + y), BackButtonSeconds).SetEase(Ease.InBack);
    }

    public void HideEquippedMarks()
    {
        // Only switches off the marks in the grid; the cards keep their rooms and the slot cells
        // are left alone.
        foreach (var cell in listWeaponItemView.Concat(listAbilityItemView))
        {
            cell.equipedIcon.SetActive(false);
        }
    }

    /// <summary>Turns the room page: a swipe to the left shows the next built room, to the right the previous one.</summary>
    public void OnSwipe(object? payload)
    {
        // Swipes are ignored while the popup is not active, and while
        // InventoryFadeBackGroundMediator says it is showing its own inventory popup.
        if (!IsActiveAndEnabled || payload is not float x || InventoryFadeBackGroundMediator.showingInventoryPopup)
        {
            return;
        }

        CloseMenus();
        var from = view.pantry;
        var to = view.nextPantry;
        // A quick second swipe finds both pages still sliding; the old tweens would otherwise go
        // on pulling against the new ones.
        Tweens.Kill(from.Node);
        Tweens.Kill(to.Node);
        // The spare page is first put on the side it will enter from, since it may still stand
        // where an earlier swipe left it. Positive x brings it in from the right and sends the
        // front page out to the left; zero counts as the other direction.
        to.Node.LocalPosition = new Vector2(pantryPos.X + (x > 0 ? screenWith : -screenWith), pantryPos.Y);
        from.Node.TweenLocalMove(new Vector2(pantryPos.X + (x > 0 ? -screenWith : screenWith), pantryPos.Y), SlideSeconds).SetEase(Ease.OutBack);
        to.Node.TweenLocalMove(pantryPos, SlideSeconds).SetEase(Ease.OutBack);
        (view.pantry, view.nextPantry) = (to, from);
        to.isShown = true;
        from.isShown = false;

        var n = playerData.Detail.totalRoomIDUnlocked;
        if (n <= 0 || RoomView.currentRoomView is not { } current)
        {
            return;
        }

        // Wraps round the unlocked rooms. With n = 3, going forward from room 2 gives (2 + 3 + 1)
        // % 3 = 0, and going back from room 0 gives (0 + 3 - 1) % 3 = 2; adding n keeps the number
        // from going negative.
        var next = x > 0 ? (current.RoomID + n + 1) % n : (current.RoomID + n - 1) % n;
        if (next >= roomViewModelCollection.Count || roomViewModelCollection[next].view is not RoomView target || target.roomModel == null)
        {
            return;
        }

        // The cells' use button equips to RoomView.currentRoomView, so it has to follow the page,
        // or cards would go to the room shown before. The pages have been exchanged by now, so
        // view.pantry is the one sliding in.
        RoomView.currentRoomView = target;
        FillSlots(view.pantry, target.weaponModel, target.abilityModel);
        SetRoomInfo(view.pantry, target.roomModel);
    }

    /// <summary>Closes the menus of both slot cells and of the chosen cell.</summary>
    public void CloseMenus()
    {
        foreach (var pantry in new[] { view.pantry, view.nextPantry })
        {
            pantry.weapon.item.DisableOption();
            pantry.ability.item.DisableOption();
        }

        InventoryItemView.choosedItem?.DisableOption();
        // The chosen cell is static, so it is cleared as well as closed; otherwise the next tap on
        // a cell would try to close it again.
        InventoryItemView.choosedItem = null;
    }

    public override void OnRemove()
    {
        base.OnRemove();
        // The static chosen cell would outlive this popup, so it is let go here too.
        CloseMenus();
    }
}
