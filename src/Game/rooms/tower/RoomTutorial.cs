using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>Whether the tutorial is over: the tutorial sets the lucky-wheel button flag when it enables the last HUD button.</summary>
public static class RoomTutorial
{
    public static bool IsDone => ServiceLocator.IsSet<ButtonEnableData>() && ServiceLocator.Get<ButtonEnableData>().luckyWheelButton;
}
