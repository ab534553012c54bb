/*
 * Shares a tag string through a static field, not a constant.
 */
namespace Kelvane.Zombie.Common;

public static class GameObjectTag
{
    public static string DiamondIcon = "DiamondIcon";
}
