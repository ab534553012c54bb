using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The shop's tabs; each value is the index of its button in the tab group.</summary>
public enum ShopTabDefine : byte
{
    BuyDiamond = 0,
    Settings = 1,
    GasUpgrade = 2,
    DiamondUpgrade = 3,
    SurvivorUpgrade = 4,
    ToolBox = 5,
}

/// <summary>The chest tab's three cells; element 0 is the free common chest.</summary>
public class ChestShop
{
    public List<UIItemElementView> chestCollectionView = new();
}

/// <summary>The shop popup: three upgrade lists, the chest tab, the diamond packs and the settings page.</summary>
public class UIShopView : View
{
    public const string BuyAllGasKey = "TID_BUY_ALL_GAS_ITEM";
    public const string BuyAllSurvivorKey = "TID_BUY_ALL_SURVIVOR_ITEM";

    public ScrollView gasCollection = null!;
    public ScrollView survivorCollection = null!;
    public ScrollView diamondCollection = null!;
    public Button closeButton = null!;
    public PlayerSettingsView settings = null!;
    public ShopToggleGroup toggleGroupButton = null!;
    public Node buyAll = null!;
    public Label lbBuyAll = null!;
    public SurvivorConfirmPopup survivorConfirm = null!;
    public Label lbToolBoxes = null!;
    public ChestShop chestShop = new();
    public Node freeChest = null!;
    public Node notFreeChest = null!;
    public Node freeText = null!;
    public Node notFreeText = null!;
    public Button btnGasQuickBuy = null!;
    public Button btnSurvivalQuickBuy = null!;

    /// <summary>The pages shown by the tabs, by tab index.</summary>
    public Node[] pages = Array.Empty<Node>();

    public void OnFreeChest(bool free)
    {
        freeChest.SetActive(free);
        freeText.SetActive(free);
        notFreeChest.SetActive(!free);
        notFreeText.SetActive(!free);
    }

    public void EnableBuyAllMess(int tapNum)
    {
        var key = tapNum switch
        {
            (int)ShopTabDefine.GasUpgrade => BuyAllGasKey,
            (int)ShopTabDefine.SurvivorUpgrade => BuyAllSurvivorKey,
            _ => null,
        };
        if (key == null)
        {
            return;
        }

        buyAll.SetActive(true);
        lbBuyAll.Text = Localization.Get(key);
    }

    public void SendEmail() => PlayerSettingsPage.SendEmail(ServiceLocator.Get<IPlayerData>());
}

/// <summary>
/// The shop's six tab buttons: one selected at a time, by index. Selecting while the popup is hidden is allowed;
/// the popup then opens on that tab.
/// </summary>
public class ShopToggleGroup : Component
{
    private readonly List<Toggle> _tabs = new();
    private int _selected = -1;

    public event Action<ShopToggleGroup>? Changed;

    public IReadOnlyList<Toggle> Tabs => _tabs;

    public int SelectedIndex
    {
        get => _selected;
        set => Select(value);
    }

    public void Add(Toggle tab)
    {
        var index = _tabs.Count;
        _tabs.Add(tab);
        tab.Changed += on =>
        {
            if (on)
            {
                Select(index);
            }
        };
    }

    public void Select(int index)
    {
        if (index < 0 || index >= _tabs.Count || index == _selected)
        {
            return;
        }

        _selected = index;
        for (var i = 0; i < _tabs.Count; i++)
        {
            _tabs[i].SetIsOnWithoutNotify(i == index);
        }

        Changed?.Invoke(this);
    }
}

/// <summary>The handle the rest of the game has on the shop's tab buttons.</summary>
public class ShopViewToggleGroup : Component
{
    public ShopToggleGroup toggleGroup = null!;

    public ShopToggleGroup ToggleGroup => toggleGroup;

    protected override void Awake()
    {
        toggleGroup ??= Node.GetComponent<ShopToggleGroup>()!;
        if (!ServiceLocator.IsSet<ShopViewToggleGroup>())
        {
            ServiceLocator.Set(this);
        }
    }

    protected override void OnDestroy()
    {
        if (ServiceLocator.IsSet<ShopViewToggleGroup>() && ReferenceEquals(ServiceLocator.Get<ShopViewToggleGroup>(), this))
        {
            ServiceLocator.Unset<ShopViewToggleGroup>();
        }

        base.OnDestroy();
    }

    public void ShowTab(ShopTabDefine tabName, bool show) => GetTabObj(tabName).SetActive(show);

    public Node GetTabObj(ShopTabDefine tabName) => toggleGroup.Tabs[(int)tabName].Node;

    /// <summary>Shows or hides every tab; the chest tab shows only once the chest-shop lesson has been given.</summary>
    public void ShowAllTabs(bool show)
    {
        var chestLessonGiven = ServiceLocator.IsSet<IPlayerData>() && ServiceLocator.Get<IPlayerData>().Tutorial.IsShowChestShopStep;
        for (var i = 0; i < toggleGroup.Tabs.Count; i++)
        {
            var active = show && (i != (int)ShopTabDefine.ToolBox || chestLessonGiven);
            toggleGroup.Tabs[i].Node.SetActive(active);
        }
    }

    public void ActiveDiamondShopView() => toggleGroup.Select((int)ShopTabDefine.BuyDiamond);

    public void ActiveUpgradeByDiamondView() => toggleGroup.Select((int)ShopTabDefine.DiamondUpgrade);

    public void ActiveChestShop() => toggleGroup.Select((int)ShopTabDefine.ToolBox);

    public void ActiveGasView() => toggleGroup.Select((int)ShopTabDefine.GasUpgrade);
}

/// <summary>A button elsewhere in the game that opens the shop on its diamond packs.</summary>
public class OpenDiamondShop : Component
{
    public Button? item;

    protected override void Start()
    {
        item = Node.GetComponent<Button>();
        if (item != null)
        {
            item.Clicked += Item_OnClick;
        }
    }

    protected override void OnDestroy()
    {
        if (item != null)
        {
            item.Clicked -= Item_OnClick;
        }

        base.OnDestroy();
    }

    public void Item_OnClick() => Open();

    /// <summary>
    /// Opens the shop on the diamond packs: nothing while a popup is open or before the tutorial is done.
    /// The wheels and the other popups that run short of diamonds call this.
    /// </summary>
    public static bool Open()
    {
        if (!ServiceLocator.IsSet<SignalManager>() || !ServiceLocator.IsSet<ShopViewToggleGroup>())
        {
            return false;
        }

        var popups = ServiceLocator.Get<SignalManager>().popupController;
        if (popups.currentPopup != null || !ShellGates.TutorialIsDone())
        {
            return false;
        }

        ServiceLocator.Get<ButtonController>().OpenAllButton(false);
        ServiceLocator.Get<ShopViewToggleGroup>().ActiveDiamondShopView();
        popups.Open(GamePopup.Shop);
        return true;
    }
}
