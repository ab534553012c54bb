/*
 * Reads the game's configuration assets, checks them and turns them into the objects the game
 * works with. JSON assets are parsed and then checked, and a broken rule throws a
 * GameDataException that names the file, the entry where there is one, and the column. Zombie and
 * achievement data are written into a target the caller supplies, while the two blueprint loaders
 * return new objects. The achievement loader also puts its target into the ServiceLocator,
 * replacing a different instance registered before. Cumulative blueprint rates are computed here
 * after the check.
 */
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Data;

namespace Kelvane.Zombie.Model;

/// <summary>Fills the main-screen zombie, room achievement and blueprint configurations from their assets.</summary>
public static class GameConfigLoader
{
    public const string ZombieDataAsset = "Data/ZombieData";
    public const string SingleRoomAchievementAsset = "Data/SingleRoomLevelUpAchievement";
    public const string AllRoomAchievementAsset = "Data/AllRoomLevelUpAchievement";
    public const string BlueprintConfigAsset = "Data/BlueprintConfig";
    public const string BluePrintDropRateAsset = "Data/BluePrintDropRate";

    /// <summary>Reads "Data/ZombieData" and copies its numbers and kinds into <paramref name="target"/>; WalkerTimeOnScreen is not copied.</summary>
    public static void LoadZombieConfig(ZombieConfig target, GameAssets assets)
    {
        var parsed = JsonAsset.Read<ZombieConfig>(assets, ZombieDataAsset);
        // Checking comes before copying, so bad data throws while the target still holds its
        // earlier values.
        CheckZombieConfig(parsed, GameAssets.RelativeFile(ZombieDataAsset));
        target.FlyingZombieTimeAppear = parsed.FlyingZombieTimeAppear;
        target.FlyingZombieTimeOnScreen = parsed.FlyingZombieTimeOnScreen;
        target.TotalWalkerOnScreen = parsed.TotalWalkerOnScreen;
        target.WalkerTimeAppearMax = parsed.WalkerTimeAppearMax;
        target.WalkerTimeAppearMin = parsed.WalkerTimeAppearMin;
        // The list itself is handed over, not a copy of its entries.
        target.Zombie = parsed.Zombie;
    }

    /// <summary>
    /// Builds both achievement tables from the room achievement sheets in row order and registers the config for
    /// code outside injection.
    /// </summary>
    public static void LoadRoomLevelUpAchievementConfig(RoomLevelUpAchievementConfig target, GameAssets assets)
    {
        assets.LoadText(SingleRoomAchievementAsset);
        assets.LoadText(AllRoomAchievementAsset);
        var single = assets.LoadSheet<RoomAchievements>().Rows
            .Select(r => new RoomLevelUpAchievement(r.Level, r.Displayname, r.Description, r.BONUSTYPE, r.Bonusvalue)).ToList();
        var all = assets.LoadSheet<AllRoomAchievements>().Rows
            .Select(r => new RoomLevelUpAchievement(r.Level, r.Displayname, r.Description, r.BONUSTYPE, r.Bonusvalue)).ToList();
        // Runs before the registration below, so a duplicate level throws without touching the
        // ServiceLocator.
        Fill(target, single, all,
            GameAssets.RelativeFile(SheetAssetName.Of<RoomAchievements>()),
            GameAssets.RelativeFile(SheetAssetName.Of<AllRoomAchievements>()));
        if (!ServiceLocator.IsSet<RoomLevelUpAchievementConfig>())
        {
            ServiceLocator.Set(target);
        }
        else if (!ReferenceEquals(ServiceLocator.Get<RoomLevelUpAchievementConfig>(), target))
        {
            // Another instance was registered, so it gives way to this target; when the target is
            // already the registered one, neither branch runs.
            ServiceLocator.Unset<RoomLevelUpAchievementConfig>();
            ServiceLocator.Set(target);
        }
    }

    /// <summary>Gives the config new tables keyed by level; a level listed twice is a data error naming its row.</summary>
    public static void Fill(RoomLevelUpAchievementConfig target, IReadOnlyList<IRoomLeveUpAchievement> single,
        IReadOnlyList<IRoomLeveUpAchievement> all, string singleFile, string allFile)
    {
        // New tables rather than cleared ones: loading twice does not collide with levels of the
        // previous load, and code that kept an old table goes on seeing the old entries.
        target.AllRoom = new AllRoomLevelAchiementCollection();
        target.SingleRoom = new SingleRoomLevelUpAchievementCollection();
        AddAll(target.SingleRoom, single, singleFile);
        AddAll(target.AllRoom, all, allFile);
    }

    /// <summary>
    /// The check must precede the sums, because it refuses the negative rates that would make a
    /// running sum fall. Any cumulative lists present in the asset are replaced.
    /// </summary>
    public static BluePrintConfig LoadBluePrintConfig(GameAssets assets)
    {
        var config = JsonAsset.Read<BluePrintConfig>(assets, BlueprintConfigAsset);
        CheckBluePrintConfig(config, GameAssets.RelativeFile(BlueprintConfigAsset));
        BuildCumulative(config);
        return config;
    }

    /// <summary>
    /// These thresholds are already cumulative in the asset, so they are only checked, not summed.
    /// </summary>
    public static BluePrintDropRate LoadBluePrintDropRate(GameAssets assets)
    {
        var rate = JsonAsset.Read<BluePrintDropRate>(assets, BluePrintDropRateAsset);
        var file = GameAssets.RelativeFile(BluePrintDropRateAsset);
        if (rate.dropRate.Count == 0)
        {
            throw new GameDataException(file, null, "dropRate", "needs at least one list of room thresholds");
        }

        for (var i = 0; i < rate.dropRate.Count; i++)
        {
            var list = rate.dropRate[i];
            // Checking the two ends is enough for the range, because the loop then proves that
            // nothing between them falls. Equal neighbours pass, which leaves the later room no
            // share. For example 0.2, 0.5, 1 passes and 0.5, 0.3 fails; an empty list fails as
            // well. The small excess over 1 allows for rounding in single-precision sums.
            var ascending = list.Count > 0 && list[0] >= 0f && list[^1] <= 1.0001f;
            for (var k = 1; k < list.Count && ascending; k++)
            {
                ascending = list[k] >= list[k - 1];
            }

            if (!ascending)
            {
                throw new GameDataException(file, i + 1, "dropRate", "each list holds ascending thresholds from 0 to 1, one per room");
            }
        }

        return rate;
    }

    /// <summary>Running sums, in single precision, of the rooms' drop rates and of each room's part drop rates.</summary>
    public static void BuildCumulative(BluePrintConfig config)
    {
        config.RoomDropRateCummulative = new List<float>();
        var roomSum = 0f;
        foreach (var entry in config.Config)
        {
            // Room rates 0.5, 0.3 and 0.2 give about 0.5, 0.8 and 1. A rate of 0 repeats the
            // previous sum, so list positions still match the rooms.
            roomSum += entry.DropRate;
            config.RoomDropRateCummulative.Add(roomSum);
            // Starts again for each room, as part rates are shares within one room.
            var partSum = 0f;
            entry.PartDropRateCummulative = new List<float>();
            foreach (var part in entry.PartDropRate)
            {
                partSum += part;
                entry.PartDropRateCummulative.Add(partSum);
            }
        }
    }

    private static void AddAll(Dictionary<int, IRoomLeveUpAchievement> table, IReadOnlyList<IRoomLeveUpAchievement> rows, string file)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            if (!table.TryAdd(rows[i].Level, rows[i]))
            {
                // Row numbers start at 2 for the first entry, unlike the JSON checks, which count
                // from 1. This relies on the rows being passed in sheet order.
                throw new GameDataException(file, i + 2, "level", $"level {rows[i].Level} appears twice; each level has one achievement");
            }
        }
    }

    /// <summary>
    /// Stops at the first broken rule. Rules for the whole file pass no row; rules for one zombie
    /// pass its position counted from 1.
    /// </summary>
    private static void CheckZombieConfig(ZombieConfig config, string file)
    {
        Require(config.WalkerTimeAppearMin >= 1, null, "WalkerTimeAppearMin", "the wait for the next walker must be at least one second");
        // Equal limits are allowed and give a fixed wait.
        Require(config.WalkerTimeAppearMax >= config.WalkerTimeAppearMin, null, "WalkerTimeAppearMax", "is below WalkerTimeAppearMin");
        Require(config.TotalWalkerOnScreen >= 1, null, "TotalWalkerOnScreen", "must be at least 1");
        Require(config.FlyingZombieTimeOnScreen >= 1, null, "FlyingZombieTimeOnScreen", "must be at least one second");
        // Strictly greater: with 10 seconds on screen, an interval of 10 is refused and 11 passes.
        Require(config.FlyingZombieTimeAppear > config.FlyingZombieTimeOnScreen, null, "FlyingZombieTimeAppear", "the flying zombie must leave before its next visit");
        // ZombieType here has Walker and Fly, so it is not the enum of that name in
        // Kelvane.Database.Google, which has Normal and Boss.
        Require(config.Zombie.Exists(z => z.Type == ZombieType.Walker), null, "Zombie", "needs at least one walker");
        Require(config.Zombie.Exists(z => z.Type == ZombieType.Fly), null, "Zombie", "needs a flying zombie");
        for (var i = 0; i < config.Zombie.Count; i++)
        {
            var z = config.Zombie[i];
            Require(z.Name.Trim().Length > 0, i + 1, "Name", "must not be empty");
            Require(Enum.IsDefined(z.Type), i + 1, "Type", $"{(int)z.Type} is not a zombie type (0 walker, 1 flying)");
            Require(z.Speed > 0f, i + 1, "Speed", "must be above 0");
            Require(z.TapToKill >= 1, i + 1, "TapToKill", "must be at least one tap");
            Require(z.AppearRate >= 0f, i + 1, "AppearRate", "must not be negative");
            Require(z.Reward.Count > 0, i + 1, "Reward", "a zombie must pay something");
            // Summed per zombie, since each reward list must add up to 1 by itself.
            var sum = 0f;
            foreach (var reward in z.Reward)
            {
                Require(Enum.IsDefined(reward.RewardType), i + 1, "RewardType", $"{(int)reward.RewardType} is not a reward type (0 gas, 1 diamond, 2 toolbox)");
                Require(reward.DropRate >= 0f, i + 1, "DropRate", "must not be negative");
                // Gas is exempt from the minimum, so its bonus may be 0 or a fraction.
                Require(reward.RewardType == RewardType.Gas || reward.RewardBonus >= 1, i + 1, "RewardBonus", "diamond and toolbox rewards must pay at least 1");
                sum += reward.DropRate;
            }

            // The tolerance absorbs rounding: three rates of 0.3334 pass, while 0.5 and 0.4 fail.
            Require(Math.Abs(sum - 1f) < 0.001f, i + 1, "DropRate", $"the rewards' drop rates add up to {sum}, not 1");
        }

        // Appear rates need not add up to 1, but at least one walker needs a rate above 0. Flying
        // zombies do not count towards this.
        Require(config.Zombie.Where(z => z.Type == ZombieType.Walker).Sum(z => z.AppearRate) > 0f, null, "AppearRate", "no walker can ever appear");

        // Arguments are evaluated before the call, so the message texts are built even when the
        // rule holds and must not throw on valid data.
        void Require(bool ok, int? row, string column, string problem)
        {
            if (!ok)
            {
                throw new GameDataException(file, row, column, problem);
            }
        }
    }

    private static void CheckBluePrintConfig(BluePrintConfig config, string file)
    {
        if (config.Config.Count != SheetRules.RoomCount)
        {
            throw new GameDataException(file, null, "Config", $"needs one entry per room ({SheetRules.RoomCount}), has {config.Config.Count}");
        }

        for (var i = 0; i < config.Config.Count; i++)
        {
            var entry = config.Config[i];
            // Ties list position to room number, so entry i can stand for room i + 1, and the
            // cumulative list built later keeps that order.
            if (entry.RoomID != i + 1)
            {
                throw new GameDataException(file, i + 1, "RoomID", $"{entry.RoomID} is out of order: entry {i + 1} is room {i + 1}");
            }

            if (entry.DropRate < 0f)
            {
                throw new GameDataException(file, i + 1, "DropRate", "must not be negative");
            }

            // Only the part rates must add up to 1 here; the room rates are checked just for being
            // negative.
            if (entry.PartDropRate.Count == 0 || entry.PartDropRate.Exists(p => p < 0f) || Math.Abs(entry.PartDropRate.Sum() - 1f) > 0.001f)
            {
                throw new GameDataException(file, i + 1, "PartDropRate", "needs one weight per blueprint part, adding up to 1");
            }
        }
    }
}
