using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// Coffee time that ran out while the game was in the background. The resume takes the factor off the rooms
/// before it pays the time away at the normal rate; the end of coffee time, which comes later, must then leave
/// the rooms alone so that they lose the factor only once.
/// </summary>
public static class CoffeeTimeAway
{
    static CoffeeTimeAway() => GameStatics.Register(() => FactorRemoved = false);

    /// <summary>Set when a resume already took the coffee factor off the rooms; the end of coffee time clears it.</summary>
    public static bool FactorRemoved { get; set; }

    /// <summary>Undoes what the start of coffee time did to every room.</summary>
    public static void RemoveFactor(RoomViewModelCollection rooms)
    {
        if (FactorRemoved)
        {
            return;
        }

        var factor = ZombieGameConstant.CoffeTimeProfitBonus;
        var inverse = 1f / factor;
        foreach (var pair in rooms)
        {
            var room = pair.model;
            room.CurrentRoomRevenue *= inverse;
            room.RoomRevenue *= inverse;
            room.TotalLoadingTime *= factor;
        }

        FactorRemoved = true;
    }
}
