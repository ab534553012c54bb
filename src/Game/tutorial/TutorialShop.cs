using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>
/// What the tutorial shows, hides and points at in the upgrade shop: its tabs, its close button and its first cells.
/// Everything here does nothing while the shop has not registered itself.
/// </summary>
public static class TutorialShop
{
    public const int GasUpgradeTab = (int)ShopTabDefine.GasUpgrade;
    public const int DiamondUpgradeTab = (int)ShopTabDefine.DiamondUpgrade;

    private static ShopViewToggleGroup? Tabs => ServiceLocator.IsSet<ShopViewToggleGroup>() ? ServiceLocator.Get<ShopViewToggleGroup>() : null;

    private static UIShopMediator? Shop => ServiceLocator.IsSet<UIShopMediator>() ? ServiceLocator.Get<UIShopMediator>() : null;

    /// <summary>The shop's tab buttons, whose change the diamond step waits for.</summary>
    public static ShopToggleGroup? Group => Tabs?.ToggleGroup;

    public static void ShowAllTabs(bool show) => Tabs?.ShowAllTabs(show);

    public static void ShowTab(int tab, bool show) => Tabs?.ShowTab((ShopTabDefine)tab, show);

    public static Node? GetTabObj(int tab) => Tabs?.GetTabObj((ShopTabDefine)tab);

    public static Button? CloseButton => Shop?.view.closeButton;

    public static void SetCloseButtonShown(bool shown) => CloseButton?.Node.SetActive(shown);

    /// <summary>The first cell of the gas list, shown as affordable when asked.</summary>
    public static Node? FirstGasCell(bool markAffordable)
    {
        if (Shop is not { gasItemViewCollection.Count: > 0 } shop)
        {
            return null;
        }

        var cell = shop.gasItemViewCollection[0];
        if (markAffordable)
        {
            cell.SetEnableState();
        }

        return cell.Node;
    }

    /// <summary>The first diamond cell that costs nothing.</summary>
    public static Node? FreeDiamondCell()
    {
        if (Shop is not { } shop)
        {
            return null;
        }

        foreach (var cell in shop.diamondItemViewCollection)
        {
            if (cell.itemData is { } item && item.BigPrice == BigDouble.ZERO)
            {
                return cell.Node;
            }
        }

        return null;
    }

    /// <summary>Scrolls the diamond list to its start.</summary>
    public static void ScrollDiamondListToStart()
    {
        if (Shop is { } shop)
        {
            shop.view.diamondCollection.Offset = Vector2.Zero;
        }
    }
}
