using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// The economy formulas. The order of the arithmetic is part of each formula: every big-number step rounds
/// to a double mantissa, and the single-precision inputs are widened exactly where the game widens them.
/// </summary>
public static partial class ZombieMath
{
    public const int RoundingExponent = 200;

    /// <summary>Room number returned when every room from the tenth on can be built with blueprints.</summary>
    public const int NoRoomImpossibleToBuildWithBluePrint = 16;

    private const int FirstBluePrintRoomPosition = 9;
    private const float CarSurvivorFactor = 600f;
    private const double SurvivorExponent = 0.36;
    private const double InverseSurvivorExponent = 2.7777777777777777;
    private const int MinimumGasSurvivors = 10;
    private const float SpecialBoxPriceGrowth = 1.1f;
    private const int OneBoxGasPriceGrowth = 10;
    private const double DuplicatePartGasSeconds = 1.5;

    /// <summary>Gas a room pays per production cycle: a whole number.</summary>
    public static BigDouble RoomRevenue(IRoomData room, IPlayerData player)
    {
        var bonus = player.Bonus;
        var doubling = room.DoubleProfitUpgradeTime >= 1 ? Math.Pow(2, room.DoubleProfitUpgradeTime) : 1.0;
        var factor = (bonus.TotalSurivorProfitBonus + 1) * doubling;
        factor = factor * (double)bonus.PermamentProfitBonus;
        factor = factor * bonus.ProfitBonus;
        factor = factor * room.ProfitBonus;
        return RoomRevenue(room.Level, room.Info.BaseSellingPrice, factor);
    }

    public static BigDouble RoomRevenue(int level, double sellingPrice, BigDouble bonus) =>
        (new BigDouble((double)level * sellingPrice) * bonus).RoundSmall(RoundingExponent);

    public static void ReCalculatedRoomRevenue(IRoomData room, IPlayerData player) =>
        room.RoomRevenue = RoomRevenue(room, player);

    /// <summary>Recomputes the revenue of every room, locked ones included, in list order.</summary>
    public static void ReCalculatedAllRoomRevenue(RoomViewModelCollection rooms, IPlayerData player)
    {
        foreach (var pair in rooms)
        {
            ReCalculatedRoomRevenue(pair.model, player);
        }
    }

    /// <summary>
    /// Seconds of one production cycle. A room bonus below 1 is stored back as its reciprocal: bonuses are
    /// speed factors of at least 1. A bonus that is not a positive finite number (a damaged save) counts as 1.
    /// </summary>
    public static double TotalRoomLoadingTime(IRoomData room, IPlayerData player)
    {
        var roomBonus = room.LoadingTimeBonus;
        if (!double.IsFinite(roomBonus) || roomBonus <= 0)
        {
            room.LoadingTimeBonus = roomBonus = 1.0;
        }
        else if (roomBonus < 1.0)
        {
            room.LoadingTimeBonus = roomBonus = 1.0 / roomBonus;
        }

        double baseLoadingTime = (float)room.Info.BaseLoadingTime;
        return baseLoadingTime / roomBonus * (double)player.Bonus.LoadingTimeBonus;
    }

    /// <summary>Price of the room's next level: a whole number.</summary>
    public static BigDouble RoomNextLevelUpgradePrice(IRoomData room)
    {
        var start = room.Info.UpgradeStartingPrice * (double)room.LevelUpPriceReduceTemp
            * (double)room.LevelUpPriceReducePermanent * (double)room.LevelUpPriceUpgradeBonus;
        return RoomNextLevelUpgradePrice(start, room.Info.PriceUpgradeIncreasingPerLevel, room.Level);
    }

    public static BigDouble RoomNextLevelUpgradePrice(double startingPrice, float priceUpgradeInscreasingPerLevel, int level) =>
        (new BigDouble(startingPrice) * BigDouble.Pow(new BigDouble((double)priceUpgradeInscreasingPerLevel), level + 1))
            .RoundSmall(RoundingExponent);

    /// <summary>Writes the room's profit and loading-time bonuses from the bought items and the room achievements.</summary>
    public static void GetRoomProfitBonus(IPlayerData player, TotalItemData items, IRoomData room) =>
        GetRoomProfitBonus(player, items, room, ConfigReader.ReadRoomAchievementsData());

    public static void GetRoomProfitBonus(
        IPlayerData player, TotalItemData items, IRoomData room, IReadOnlyList<RoomAchievementsRawData> achievements)
    {
        var profit = new BigDouble(1.0);
        var loadingTime = 1.0;
        var roomId = room.Info.ID;
        foreach (var id in player.Detail.boughtItemIDCollection)
        {
            var item = FindItem(items.SurvivorOrginalItemCollection, id) ?? FindItem(items.GasOrginalItemCollection, id);
            if (item == null || item.RoomID == null || !item.RoomID.Contains(roomId))
            {
                continue;
            }

            if (item.ItemType == ItemType.ProfitBonus)
            {
                Debugger.Log(item.Description);
                profit = profit * (double)item.ItemValue;
            }
            else if (item.ItemType == ItemType.LoadingTimeBonus)
            {
                loadingTime /= item.ItemValue;
            }
        }

        foreach (var row in achievements)
        {
            if (row.BONUSTYPE == BonusType.Profit && row.Level <= room.Level)
            {
                profit = profit * (double)row.Bonusvalue;
            }
        }

        foreach (var row in achievements)
        {
            if (row.BONUSTYPE == BonusType.CollectingTimeSpeed && row.Level <= room.Level)
            {
                loadingTime *= row.Bonusvalue;
            }
        }

        room.ProfitBonus = profit;
        room.LoadingTimeBonus = loadingTime;
    }

    /// <summary>Gas one tap on the room produces: a whole number.</summary>
    public static BigDouble PerTapProductionBonus(IRoomData room, IPlayerData player)
    {
        var amount = new BigDouble((double)player.Tap.ProfitBonus) * (1 + player.Bonus.TotalSurivorProfitBonus);
        amount = amount * room.ProfitBonus * room.Level;
        amount = amount * Math.Sqrt(room.Info.BaseSellingPrice / room.Info.BaseLoadingTime);
        return (amount / room.Info.ID).RoundSmall(RoundingExponent);
    }

    /// <summary>
    /// The best tap production: the first room counts whether built or not, later rooms only when built and
    /// strictly better. No rooms give zero.
    /// </summary>
    public static BigDouble HeighestTapProductionBonus(RoomViewModelCollection rooms, IPlayerData player)
    {
        if (rooms.Count == 0)
        {
            return BigDouble.ZERO;
        }

        var best = PerTapProductionBonus(rooms[0].model, player);
        for (var i = 1; i < rooms.Count; i++)
        {
            var room = rooms[i].model;
            if (!room.IsUnlocked)
            {
                continue;
            }

            var value = PerTapProductionBonus(room, player);
            if (best < value)
            {
                best = value;
            }
        }

        return best;
    }

    /// <summary>Production bonus of the survivors held.</summary>
    public static BigDouble TotalSurvivorProfitBonus(IPlayerData player) =>
        player.Detail.survivor * (double)player.Bonus.SurvivorProfitBonus;

    /// <summary>Survivors that moving on pays now; never negative.</summary>
    public static BigDouble NumberOfSurvivorCanBeCollected(IPlayerData player)
    {
        var gasFactor = BigDouble.Pow(player.Detail.totalGasSinceLastTimeReset / PowerOfTwelve, SurvivorExponent);
        var collected = new BigDouble((double)(player.Car.DistanceBonus * CarSurvivorFactor)) * gasFactor;
        var otherInfo = player.OtherInfo;
        if (otherInfo != null)
        {
            collected = collected - otherInfo.TotalSurvivorSinceGameStarted;
        }

        if (collected < 0)
        {
            return BigDouble.ZERO;
        }

        return collected.RoundSmall(RoundingExponent);
    }

    /// <summary>Gas since the last reset at which moving on starts paying survivors (10 of them).</summary>
    public static BigDouble MinimumGas(IPlayerData player)
    {
        var ratio = (player.OtherInfo.TotalSurvivorSinceGameStarted + MinimumGasSurvivors)
            / (double)(player.Car.DistanceBonus * CarSurvivorFactor);
        var gas = PowerOfTwelve * BigDouble.Pow(new BigDouble(ratio), InverseSurvivorExponent);
        return gas + BigDouble.create(5, gas.exponent - 3);
    }

    /// <summary>Production per second of the built rooms.</summary>
    public static BigDouble GasPerSecond(RoomViewModelCollection rooms)
    {
        var total = BigDouble.ZERO;
        foreach (var pair in rooms)
        {
            if (pair.model.IsUnlocked)
            {
                total = total + pair.model.RoomRevenuePerSecond;
            }
        }

        return total;
    }

    public static BigDouble DuplicatedBluePrintPartGasBonus(RoomViewModelCollection rooms) =>
        (GasPerSecond(rooms) * DuplicatePartGasSeconds).RoundSmall(RoundingExponent);

    /// <summary>
    /// Multiplies the global profit bonus, and the tap bonus once it is at least 1. Lowering a tap bonus
    /// that sits at 1 would push it below 1, so that case is left alone.
    /// </summary>
    public static void IncreaseAllProfit(float time, IPlayerData player)
    {
        player.Bonus.ProfitBonus = (double)time * player.Bonus.ProfitBonus;
        var tap = player.Tap.ProfitBonus;
        if (tap >= 1f && !(time < 1f && Approximately(tap, 1f)))
        {
            player.Tap.ProfitBonus = tap * time;
        }
    }

    /// <summary>Experience to the next player level, in single precision, rounded half to even.</summary>
    public static int NextLevelExp(int level, int numberOfKilledZoombie, int xValue)
    {
        var power = (float)Math.Pow(level, 1.5);
        var log = (float)Math.Log(level, 100);
        var value = xValue * (power * log) - numberOfKilledZoombie;
        return float.IsFinite(value) ? (int)Math.Round(value, MidpointRounding.ToEven) : 0;
    }

    public static double NextSpecialBoxPrice(double currentPrice) =>
        Math.Round(currentPrice * (double)SpecialBoxPriceGrowth, MidpointRounding.ToEven);

    public static BigDouble NextOneBoxGasPrice(BigDouble currentPrice) => currentPrice * OneBoxGasPriceGrowth;

    /// <summary>Cards of that rarity still useful at that level; an unowned card (level 0 or below) takes one.</summary>
    public static int MaxCardOfRarityAtLevel(RarityType rarity, int level)
    {
        if (level <= 0)
        {
            return 1;
        }

        return ConfigReader.ReadCardLevelData().TryGetValue(rarity, out var cardsPerLevel)
            ? MaxCardAtLevel(cardsPerLevel, level)
            : 0;
    }

    public static int MaxCardAtLevel(IReadOnlyList<int> cardsPerLevel, int level)
    {
        if (level <= 0)
        {
            return 1;
        }

        var total = 0;
        for (var i = level; i < cardsPerLevel.Count; i++)
        {
            total += cardsPerLevel[i];
        }

        return total;
    }

    /// <summary>One-based number of the first room from the tenth on that cannot be built with blueprints.</summary>
    public static int GetMinRoomImpossibleBuildWithBluePrint() =>
        GetMinRoomImpossibleBuildWithBluePrint(ServiceLocator.Get<RoomViewModelCollection>());

    public static int GetMinRoomImpossibleBuildWithBluePrint(RoomViewModelCollection rooms)
    {
        for (var i = FirstBluePrintRoomPosition; i < rooms.Count; i++)
        {
            if (!rooms[i].model.IsAbleToBuildWithBluePrint)
            {
                return i + 1;
            }
        }

        return NoRoomImpossibleToBuildWithBluePrint;
    }

    private static ItemData? FindItem(List<ItemData> items, int id)
    {
        foreach (var item in items)
        {
            if (item.ID == id)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>The engine's approximate float comparison: one millionth relative, at least 8 times the smallest float.</summary>
    private static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1E-06f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);
}
