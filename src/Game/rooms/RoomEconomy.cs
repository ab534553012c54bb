using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>The cached figures of a room that <see cref="RoomEconomy.Recompute"/> writes from their formulas.</summary>
[Flags]
public enum RoomFigures
{
    None = 0,

    /// <summary><see cref="IRoomData.NextUpgradePrice"/>.</summary>
    Price = 1,

    /// <summary><see cref="IRoomData.TotalLoadingTime"/>, the seconds of one cycle.</summary>
    LoadingTime = 2,

    /// <summary><see cref="IRoomData.RoomRevenue"/>, the gas of one cycle.</summary>
    Revenue = 4,

    All = Price | LoadingTime | Revenue,
}

/// <summary>
/// The one step that recomputes a room's cached figures (next price, cycle time, revenue per cycle) from the
/// formulas. Every recomputation goes through here: a level-up, an all-room achievement, a change of survivors,
/// a build and a resume. Boosts that live only in the cached figures, not in any formula, are carried over through
/// <see cref="CachedBoostFactor"/>, so that a recomputation never drops one that is running.
/// </summary>
public static class RoomEconomy
{
    static RoomEconomy() => GameStatics.Register(() => CachedBoostFactor = NoCachedBoost);

    /// <summary>
    /// The factor of the boosts that multiply only the cached revenue and divide only the cached cycle time; 1 while
    /// none runs. Such a boost reports its factor here, and every recomputation then keeps it.
    /// </summary>
    public static Func<IPlayerData, float> CachedBoostFactor { get; set; } = NoCachedBoost;

    /// <summary>Writes the chosen figures of <paramref name="room"/> from its formulas.</summary>
    public static void Recompute(IRoomData room, IPlayerData player, RoomFigures figures = RoomFigures.All)
    {
        if ((figures & RoomFigures.Price) != 0)
        {
            room.NextUpgradePrice = ZombieMath.RoomNextLevelUpgradePrice(room);
        }

        var boost = CachedBoostFactor(player);
        if ((figures & RoomFigures.LoadingTime) != 0)
        {
            var seconds = ZombieMath.TotalRoomLoadingTime(room, player);
            room.TotalLoadingTime = boost == 1f ? seconds : seconds * (1f / boost);
        }

        if ((figures & RoomFigures.Revenue) != 0)
        {
            var revenue = ZombieMath.RoomRevenue(room, player);
            room.RoomRevenue = boost == 1f ? revenue : revenue * boost;
        }
    }

    /// <summary>Recomputes the chosen figures of every room in list order, locked rooms included.</summary>
    public static void RecomputeAll(RoomViewModelCollection rooms, IPlayerData player, RoomFigures figures)
    {
        for (var i = 0; i < rooms.Count; i++)
        {
            Recompute(rooms[i].model, player, figures);
        }
    }

    private static float NoCachedBoost(IPlayerData player) => 1f;
}
