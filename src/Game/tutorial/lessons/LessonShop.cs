using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>What the lessons point at in the shop beyond the chain's tabs: the chest tab, the free chest, the survivor list.</summary>
public static class LessonShop
{
    public const int ToolBoxTab = (int)ShopTabDefine.ToolBox;
    public const int SurvivorTab = (int)ShopTabDefine.SurvivorUpgrade;

    private static UIShopMediator? Shop => ServiceLocator.IsSet<UIShopMediator>() ? ServiceLocator.Get<UIShopMediator>() : null;

    /// <summary>The buy button of the first chest element (the free chest).</summary>
    public static Node? FreeChestButton => Shop is { chestItemViewcollection.Count: > 0 } shop ? shop.chestItemViewcollection[0].btnBuyItem.Node : null;

    /// <summary>The first element of the survivor list.</summary>
    public static UIItemElementView? FirstSurvivorCell => Shop is { survivorItemViewCollection.Count: > 0 } shop ? shop.survivorItemViewCollection[0] : null;
}
