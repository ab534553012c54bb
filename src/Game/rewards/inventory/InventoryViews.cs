using System.Globalization;
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Tabs of the inventory grid.</summary>
public static class InventoryDefine
{
    public const int Weapon = 0;
    public const int Ability = 1;
}

/// <summary>The inventory popup: the room page and its spare for the swipe, and the two-tab card grid.</summary>
public class InventoryView : View
{
    public InventoryPantryView pantry = null!;
    public InventoryPantryView nextPantry = null!;

    /// <summary>The two tab buttons (weapons, abilities), their on-state marks and one container per tab.</summary>
    public Button[] toggleButtonGroup = Array.Empty<Button>();
    public Node[] toggleOnState = Array.Empty<Node>();
    public Node[] content = Array.Empty<Node>();
    public Node inventory = null!;
    public Button btnBack = null!;
    public ScrollView tk2dScrollArea = null!;
    public Label lbNotification = null!;
    public Color increaseColor = Color.FromRgba(80, 245, 182, 255);
    public Color decreaseColor = Color.FromRgba(255, 54, 49, 255);

    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModelCollection { get; set; } = null!;

    /// <summary>The tab whose container the scroll area shows.</summary>
    public int SelectedTab { get; private set; }

    public void SelectTab(int tab)
    {
        SelectedTab = tab;
        for (var i = 0; i < content.Length; i++)
        {
            content[i].SetActive(i == tab);
            if (i < toggleOnState.Length)
            {
                toggleOnState[i].SetActive(i == tab);
            }
        }
    }
}

/// <summary>One room page: the room's numbers and its weapon and ability slots with their stats.</summary>
public class InventoryPantryView : View
{
    public Slot weapon = null!;
    public Slot ability = null!;
    public Label weaponRarity = null!;
    public Label abilityRarity = null!;
    public Label weaponInfo = null!;
    public Label activeAbilityInfo = null!;
    public Node activeAbilityPanel = null!;
    public Label passive1 = null!;
    public Label passive2 = null!;
    public Label lbRoomName = null!;
    public Label lbRoomMultiplier = null!;
    public Label lbLevel = null!;
    public Label lbRoomAtkBonus = null!;
    public InventorySmoke WeaponSmoke = null!;
    public InventorySmoke AbilitySmoke = null!;

    /// <summary>True while this page is the one shown (the other waits off screen for the next swipe).</summary>
    public bool isShown;
}

/// <summary>A short puff over a slot when its card changes.</summary>
public class InventorySmoke : Component
{
    public const float Seconds = 0.5f;

    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        Tweens.Kill(Node);
        Node.SetActive(true);
        Node.LocalScale = new Vector2(0.6f);
        Node.TweenScale(1.3f, Seconds).SetEase(Ease.OutQuad).OnComplete(() => Node.SetActive(false));
    }
}

/// <summary>One slot of a room page: the card's name, its cell and the stats panel.</summary>
public class Slot : Component
{
    public const string EmptyName = "Empty";

    public Label lbName = null!;
    public InventoryItemView item = null!;
    public Node info = null!;

    public void Init(IWeaponAndAbility? card)
    {
        lbName.Text = card?.DisplayName ?? EmptyName;
        info.SetActive(card != null);
        item.Init(card);
    }
}

/// <summary>
/// One card cell of the grid (also the card inside each slot): icon, frame, level, the "Cards/need" count with its
/// bar, the lock, the equipped and new marks, and the small menu a tap opens.
/// </summary>
public class InventoryItemView : View
{
    public const int MaxLevel = 15;
    public const int RaiseSteps = 9;
    public const float MenuSeconds = 0.12f;
    public const string WeaponContainerName = "WeaponContent";
    public const string WeaponIconName = "Weapon";
    public const string WeaponDefault = "weapon_default";
    public const string AbilityDefault = "ability_default";
    public const string ActiveLevelBackground = "active_ability_level";
    public const string LevelBackground = "item_level";
    public const string ActiveBackground = "active_ability_bg";
    public const string UseText = "use";
    public const string RemoveText = "remove";
    public static readonly Vector2 ActiveLevelPosition = new(-5.55f, 6.25f);
    public static readonly Color RemoveColor = Color.FromRgba(255, 54, 49, 255);
    public static readonly Color LockedActiveTint = Color.FromRgba(0, 0, 0, 125);

    public IWeaponAndAbility? data;
    public SpriteRenderer icon = null!;
    public SpriteRenderer iconGreyScale = null!;
    public SpriteRenderer rarityBoder = null!;
    public SpriteRenderer levelBG = null!;
    public Node levelPanel = null!;
    public Label lbLevel = null!;
    public Label lbCardQuantity = null!;
    public Label lbBtnUseRemove = null!;
    public ProgressBar processBar = null!;
    public Node equipedIcon = null!;
    public Node fullBarEffect = null!;
    public Node newItemNote = null!;
    public SpriteRenderer activeAbilityBG = null!;
    public Node lockStatus = null!;
    public Node dropdownList = null!;
    public Button btnUse = null!;
    public Button btnInfo = null!;
    public Button btnItem = null!;
    public Button btnUpGrade = null!;
    public bool depth;

    /// <summary>The level panel's place for a card that is not an active ability.</summary>
    public Vector2 levelPanelPosition;

    private Color _barFill = Color.FromHex("#4cd964");

    static InventoryItemView() => GameStatics.Register(() => choosedItem = null);

    /// <summary>The cell whose menu is open.</summary>
    public static InventoryItemView? choosedItem { get; set; }

    /// <summary>The cards that upgrade <paramref name="card"/> from its level; 0 at the last level.</summary>
    public static int NeedOf(IWeaponAndAbility card)
    {
        var list = ConfigReader.ReadCardLevelData().GetValueOrDefault(card.rarityType);
        return list != null && card.Level >= 0 && card.Level < list.Count ? list[card.Level] : 0;
    }

    /// <summary>True when the card has enough cards for its next level.</summary>
    public static bool CanUpgrade(IWeaponAndAbility card)
    {
        var need = NeedOf(card);
        return need != 0 && card.Cards >= need;
    }

    /// <summary>The sprite of a cell with no card of its own, by where the cell sits.</summary>
    public string DefaultIcon =>
        Node.Parent?.Name == WeaponContainerName || icon.Node.Name == WeaponIconName ? WeaponDefault : AbilityDefault;

    public void Init(IWeaponAndAbility? card)
    {
        data = card;
        if (card != null)
        {
            equipedIcon.SetActive(card.roomIdEquip != 0);
        }

        if (card != null && (card.Cards != 0 || card.Level != 0))
        {
            ShowOwned(card);
            return;
        }

        rarityBoder.SpriteName = DatabaseEnum.raritySprite[RarityType.Empty];
        icon.SpriteName = DefaultIcon;
        icon.Node.SetActive(card == null);
        levelPanel.SetActive(false);
        processBar.Node.SetActive(false);
        lbCardQuantity.Node.SetActive(false);
        fullBarEffect.SetActive(false);
        newItemNote.SetActive(false);
        if (card == null)
        {
            iconGreyScale.Node.SetActive(false);
            lockStatus.SetActive(false);
            activeAbilityBG.Node.SetActive(false);
            return;
        }

        iconGreyScale.SpriteName = card.Name;
        iconGreyScale.Node.SetActive(true);
        lockStatus.SetActive(TotalRoomsUnlocked() < card.unlockAt);
        activeAbilityBG.Node.SetActive(card.isActiveAbility);
        activeAbilityBG.Color = LockedActiveTint;
    }

    private void ShowOwned(IWeaponAndAbility card)
    {
        if (card.Level > MaxLevel)
        {
            card.Level = MaxLevel;
        }

        levelPanel.SetActive(true);
        processBar.Node.SetActive(true);
        lbCardQuantity.Node.SetActive(true);
        iconGreyScale.Node.SetActive(false);
        icon.Node.SetActive(true);
        icon.SpriteName = card.image;
        lbLevel.Text = card.Level.ToString(CultureInfo.InvariantCulture);
        var need = NeedOf(card);
        if (need == 0)
        {
            processBar.Node.SetActive(false);
            lbCardQuantity.Node.SetActive(false);
            fullBarEffect.SetActive(false);
        }
        else
        {
            lbCardQuantity.Text = card.Cards.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
            processBar.Value = Math.Min((float)card.Cards / need, 1f);
            var full = card.Cards >= need;
            processBar.FillColor = full ? _barFill.WithAlpha(0f) : _barFill;
            fullBarEffect.SetActive(full);
            lbCardQuantity.Color = UiBuild.CardCountColor(full);
        }

        rarityBoder.SpriteName = DatabaseEnum.raritySprite.GetValueOrDefault(card.rarityType, DatabaseEnum.raritySprite[RarityType.Empty]);
        if (card.isActiveAbility)
        {
            levelBG.SpriteName = ActiveLevelBackground;
            levelPanel.LocalPosition = ActiveLevelPosition;
            activeAbilityBG.Node.SetActive(true);
            activeAbilityBG.Color = Color.White;
        }
        else
        {
            levelBG.SpriteName = LevelBackground;
            levelPanel.LocalPosition = levelPanelPosition;
            activeAbilityBG.Node.SetActive(false);
        }

        newItemNote.SetActive(card.isNew);
        lockStatus.SetActive(false);
    }

    /// <summary>The use-or-remove and info menu, opened or closed.</summary>
    public void ShowUseAndInfoPopup(bool on)
    {
        if (on)
        {
            var removes = data != null && data.roomIdEquip != 0 && data.roomIdEquip == CurrentRoomNumber();
            lbBtnUseRemove.Text = removes ? RemoveText : UseText;
            lbBtnUseRemove.Color = removes ? RemoveColor : Color.White;
        }

        Toggle(dropdownList, on);
    }

    public void ShowUpGradeButton(bool on) => Toggle(btnUpGrade.Node, on);

    /// <summary>True while the menu or the upgrade button shows.</summary>
    public bool MenuShown => dropdownList.ActiveSelf || btnUpGrade.Node.ActiveSelf;

    /// <summary>Draws the cell above its neighbours (or back among them).</summary>
    public void Raise(bool up)
    {
        if (depth == up)
        {
            return;
        }

        depth = up;
        var parts = new List<Sortable>();
        Node.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in parts)
        {
            part.OrderInLayer += up ? RaiseSteps : -RaiseSteps;
        }
    }

    /// <summary>Lowers a raised cell and closes its menus.</summary>
    public void DisableOption()
    {
        Raise(false);
        ShowUseAndInfoPopup(false);
        ShowUpGradeButton(false);
    }

    /// <summary>The 1-based number of the room the pages show, or 0.</summary>
    public static int CurrentRoomNumber() => RoomView.currentRoomView is { } room ? room.RoomID + 1 : 0;

    private static int TotalRoomsUnlocked() =>
        ServiceLocator.IsSet<IPlayerData>() ? ServiceLocator.Get<IPlayerData>().Detail.totalRoomIDUnlocked : 0;

    private static void Toggle(Node menu, bool on)
    {
        if (on)
        {
            Tweens.Kill(menu);
            menu.SetActive(true);
            menu.LocalScale = new Vector2(0.01f);
            menu.TweenScale(1f, MenuSeconds);
            return;
        }

        if (!menu.ActiveSelf)
        {
            return;
        }

        Tweens.Kill(menu);
        menu.TweenScale(0f, MenuSeconds).OnComplete(() => menu.SetActive(false));
    }
}
