using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie.Controller;

/// <summary>
/// A time skip won or bought: every built room moves the given hours ahead in whole cycles. Boost timers are
/// left alone.
/// </summary>
public class PassingTimeCommand : Command
{
    public const int SecondsPerHour = 3600;

    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public int passingTime { get; set; }

    public override void Execute()
    {
        // Time only moves forward.
        if (passingTime <= 0)
        {
            return;
        }

        var seconds = (double)((long)passingTime * SecondsPerHour);
        foreach (var pair in roomViewModels)
        {
            var room = pair.model;
            if (room == null || !room.IsUnlocked)
            {
                continue;
            }

            if (OfflineProduction.SkipTime(room, seconds))
            {
                pair.view?.SetGasProduction(ZombieMath.ConvertToWackyString(room.CurrentRoomRevenue, 2));
            }
        }
    }
}
