using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The daily double after its video: the gas waiting in every built room is doubled, and the day is used.</summary>
public class DailyDoubleCommand : Command
{
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;

    public override void Execute()
    {
        var info = playerData.OtherInfo;
        info.LastTimeUseDailyDouble = KelvaneDateTime.NowTicks;
        info.TotalDailyDoubleUsed += 1;
        foreach (var pair in roomViewModels)
        {
            var room = pair.model;
            if (room == null || !room.IsUnlocked || pair.view == null)
            {
                continue;
            }

            room.CurrentRoomRevenue *= 2;
            pair.view.SetGasProduction(ZombieMath.ConvertToWackyString(room.CurrentRoomRevenue, 2));
        }
    }

    /// <summary>The calendar day of a tick count: its whole days.</summary>
    public static long CalendarDay(long ticks) => ticks / TimeSpan.TicksPerDay;

    /// <summary>True when the daily double was last used on another calendar day than today.</summary>
    public static bool IsOfferedToday(PlayerOtherInformation info) =>
        CalendarDay(info.LastTimeUseDailyDouble) != CalendarDay(KelvaneDateTime.NowTicks);
}
