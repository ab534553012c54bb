using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// What a built room produced while the game was closed, in closed form: the number of cycles is a real
/// number, so a room is paid for the exact fraction it ran and its cycle starts again at 0. The work does not
/// depend on how long the player was away.
/// </summary>
public static class OfflineProduction
{
    /// <summary>
    /// Seconds of the time away that fog away still doubles without its factor being in the room revenues:
    /// the fog time left, but never more than the time away.
    /// </summary>
    public static double FogBoostedSeconds(GlobalBonus bonus, double secondsAway)
    {
        if (bonus.IsApplyFogAway || bonus.FogAwayTimeRemain < 1 || !(secondsAway > 0))
        {
            return 0;
        }

        return Math.Min(bonus.FogAwayTimeRemain, secondsAway);
    }

    /// <summary>
    /// Seconds of a cold start's time away that fog away doubled before it ran out: the fog time left at the save
    /// (<paramref name="fogLeftAtSave"/>, 0 when fog away was not applied), at most the time away, only when over
    /// 1 s and only when fog away ended at this start. A timer saved beyond the damage limit gives nothing.
    /// </summary>
    public static int FogRanOutSeconds(int fogLeftAtSave, bool stillApplied, int secondsAway)
    {
        if (stillApplied || fogLeftAtSave <= 1 || fogLeftAtSave > ZombieGameConstant.CorruptionTime || secondsAway <= 0)
        {
            return 0;
        }

        return Math.Min(fogLeftAtSave, secondsAway);
    }

    /// <summary>
    /// Credits <paramref name="secondsAway"/> to one built room. A room collected by hand holds at most one
    /// cycle; a room that collects by itself is paid every cycle, the first <paramref name="boostedSeconds"/>
    /// at the fog-away factor. Returns true when the room collects by itself.
    /// </summary>
    public static bool Apply(IRoomData room, double secondsAway, double boostedSeconds)
    {
        if (!room.AutoCollectProduction)
        {
            // Filled while fog away still ran: the cycle is paid at its factor, which the revenue no longer carries.
            if (boostedSeconds > 0 && boostedSeconds + room.CurrentLoadingTime >= room.TotalLoadingTime)
            {
                room.CurrentRoomRevenue = room.RoomRevenue * (double)ZombieGameConstant.FogAwayProfitBonus;
                room.CurrentLoadingTime = room.TotalLoadingTime;
            }
            else if (room.CurrentRoomRevenue >= 1)
            {
                room.CurrentRoomRevenue = room.RoomRevenue;
                room.CurrentLoadingTime = room.TotalLoadingTime;
            }

            return false;
        }

        var cycle = room.TotalLoadingTime;
        if (!(cycle > 0) || double.IsInfinity(cycle))
        {
            return true;
        }

        var span = secondsAway + room.CurrentLoadingTime;
        var revenue = room.RoomRevenue;
        var pending = room.CurrentRoomRevenue;
        if (boostedSeconds > 0)
        {
            var boosted = boostedSeconds / cycle;
            pending += revenue * boosted * (double)ZombieGameConstant.FogAwayProfitBonus;
            var plain = (span - boostedSeconds) / cycle;
            pending += revenue * plain;
            room.CurrentRoomRevenue = pending;
            room.CurrentLoadingTime = span - ((boosted + plain) * cycle);
            return true;
        }

        var cycles = span / cycle;
        room.CurrentRoomRevenue = pending + (revenue * cycles);
        room.CurrentLoadingTime = span - (cycles * cycle);
        return true;
    }

    /// <summary>
    /// Credits a resume of <paramref name="secondsAway"/> to one built room. <paramref name="fogSeconds"/> is the
    /// fog-away time that was left at the pause when fog away ran out while away (0 otherwise); those first seconds
    /// are paid at the fog-away factor, which the room revenue no longer carries.
    /// </summary>
    public static void CreditResume(IRoomData room, int secondsAway, int fogSeconds)
    {
        var cycle = room.TotalLoadingTime;
        if (!(cycle > 0) || double.IsInfinity(cycle))
        {
            return;
        }

        var fogBonus = (double)ZombieGameConstant.FogAwayProfitBonus;
        if (room.AutoCollectProduction)
        {
            double plain = secondsAway;
            if (fogSeconds > 1)
            {
                room.CurrentRoomRevenue += room.RoomRevenue * (fogSeconds / cycle) * fogBonus;
                plain = secondsAway - fogSeconds;
            }

            var span = plain + room.CurrentLoadingTime;
            var cycles = span / cycle;
            if (cycles > 0)
            {
                room.CurrentRoomRevenue += room.RoomRevenue * cycles;
            }

            room.CurrentLoadingTime = span - (cycles * cycle);
            return;
        }

        // A room collected by hand holds one cycle at most, paid at the fog-away factor when it filled before fog ran out.
        if (fogSeconds > 1 && fogSeconds + room.CurrentLoadingTime >= cycle)
        {
            room.CurrentRoomRevenue = room.RoomRevenue * fogBonus;
            room.CurrentLoadingTime = cycle;
        }
        else if (secondsAway + room.CurrentLoadingTime >= cycle)
        {
            room.CurrentRoomRevenue = room.RoomRevenue;
            room.CurrentLoadingTime = cycle;
        }
        else
        {
            room.CurrentLoadingTime += secondsAway;
        }
    }

    /// <summary>
    /// Moves one built room <paramref name="seconds"/> ahead in whole cycles, keeping the partial one. Returns
    /// true when the waiting gas changed.
    /// </summary>
    public static bool SkipTime(IRoomData room, double seconds)
    {
        var cycle = room.TotalLoadingTime;
        if (!(cycle > 0) || double.IsInfinity(cycle))
        {
            return false;
        }

        var span = seconds + room.CurrentLoadingTime;
        if (room.AutoCollectProduction)
        {
            room.CurrentRoomRevenue += room.RoomRevenue * Math.Floor(span / cycle);
            room.CurrentLoadingTime = span % cycle;
            return true;
        }

        if (span >= cycle)
        {
            room.CurrentRoomRevenue = room.RoomRevenue;
            room.CurrentLoadingTime = cycle;
            return true;
        }

        room.CurrentLoadingTime = span;
        return false;
    }
}
