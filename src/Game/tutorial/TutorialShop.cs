using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>
/// What the tutorial shows, hides and points at in the upgrade shop: its tabs, its close button and its first cells.
/// Everything here does nothing while the shop has not registered itself.
/// </summary>
public static class TutorialShop
{
    public const int GasUpgradeTab = 2;
    public const int DiamondUpgradeTab = 3;

    /// <summary>Raised with the selected tab's index when the shop's tab changes.</summary>
    public static event Action<int>? TabChanged;

    public static void ShowAllTabs(bool show)
    {
    }

    public static void ShowTab(int tab, bool show)
    {
    }

    public static Node? GetTabObj(int tab) => null;

    public static Button? CloseButton => null;

    public static void SetCloseButtonShown(bool shown)
    {
    }

    /// <summary>The first cell of the gas list, shown as affordable when asked.</summary>
    public static Node? FirstGasCell(bool markAffordable) => null;

    /// <summary>The first diamond cell that costs nothing.</summary>
    public static Node? FreeDiamondCell() => null;

    /// <summary>Places the diamond list's content at <paramref name="local"/> (its start).</summary>
    public static void PlaceDiamondList(Vector2 local)
    {
    }

    internal static void RaiseTabChanged(int selected) => TabChanged?.Invoke(selected);
}
