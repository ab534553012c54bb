/*
 * Converts the player profile in memory to a FlatBuffers table and back. ToFlatBuffersOffset
 * writes the child tables first and the root last, through the Build helpers and the generated
 * Create calls; LoadFromFlatBuffersData walks the same sections and copies the stored values into
 * the sub-objects the profile already holds. Loading is where values are checked: Amount, Factor
 * and Count replace readings that would upset play and log a warning, while many other fields are
 * copied as stored. A new field needs its line on both sides, in the build step and in the
 * matching load step.
 */
using System.Globalization;
using Google.FlatBuffers;
using Kelvane.Big;
using Kelvane.Zombie.SaveData;

namespace Kelvane.Zombie.Model;

/// <summary>The player save file "playerdata.flatbuffers".</summary>
public partial class PlayerData : SaveGameElement<PlayerSaveData>
{
    /// <summary>
    /// Returns the offset of the root table only; finishing the buffer is not done here. The
    /// children are completed one after another because FlatBuffers allows one open table at a time
    /// and a parent can only point at objects that are already written.
    /// </summary>
    public override Offset<PlayerSaveData> ToFlatBuffersOffset(FlatBufferBuilder fbb)
    {
        var detail = BuildDetail(fbb, Detail);
        var bonus = BuildBonus(fbb, Bonus);
        // The two strings are arguments, so C# evaluates them before CreateVehicleData opens its
        // table. A null name is replaced by its fallback here and therefore comes back as that
        // text, not as null: a null Car.Name reloads as "Car".
        var vehicle = VehicleData.CreateVehicleData(
            fbb,
            fbb.CreateString(Car.Name ?? "Car"),
            fbb.CreateString(Car.DisplayName ?? Vehicle.DefaultDisplayName),
            Car.Level,
            Car.DistanceBonus);
        var tap = TabBonusData.CreateTabBonusData(fbb, Tap.Level, Tap.ProfitBonus, Tap.TotalTapSinceGameStart);
        var other = BuildOtherInformation(fbb, OtherInfo);
        var settings = PlayerSettingsConfigData.CreatePlayerSettingsConfigData(fbb, Settings.isMusic, Settings.isSoundFX, Settings.isNotification);
        // These flags are matched by position, so swapping two of them still compiles but stores
        // each under the other's field. The chest state is passed by name, which binds it to its
        // own field whatever its place in the parameter list.
        var tutorial = TutorialProgressionData.CreateTutorialProgressionData(
            fbb,
            Tutorial.IsDone,
            Tutorial.IsShowSurvivorStep,
            Tutorial.IsShowChestShopStep,
            Tutorial.IsShowBluePrintStep,
            Tutorial.IsShowFirstTimeBattleStep,
            Tutorial.IsShowFirstTimeWinBattleStep,
            Tutorial.IsShowFirstTimeOpenChest,
            firstTimeOpenChestState: Tutorial.FirstTimeOpenChestState);
        var extra = ExtraInfoForAnalytic;
        // The purchase counters are also matched by position, and the order is not the obvious
        // one: the 7-day move comes last, after the permanent profit entry, not beside the 4-hour
        // and 24-hour moves.
        var analytic = ExtraInformationForAnalyticData.CreateExtraInformationForAnalyticData(
            fbb,
            extra.LuckyWheelBought,
            extra.YoloBought,
            extra.CoffeeBought,
            extra.AlmightyFingerBought,
            extra.CarUpgradeBought,
            extra.BlueprintsBought,
            extra.UniqueBlueprintBought,
            extra.Move4hoursBought,
            extra.Move24hoursBought,
            extra.CollectWithoutRestartingBought,
            extra.PermanentProfitx3Bought,
            extra.Move7daysBought);
        // Needs the offsets built above from this same builder; an offset from another builder
        // would point at unrelated bytes.
        return PlayerSaveData.CreatePlayerSaveData(fbb, detail, bonus, vehicle, tap, other, settings, tutorial, analytic);
    }

    /// <summary>
    /// Wraps the buffer instead of decoding it: fields are read from the bytes when they are asked
    /// for, so the buffer must stay unchanged until LoadFromFlatBuffersData has finished with the
    /// result.
    /// </summary>
    public override PlayerSaveData ToFlatBuffersData(ByteBuffer bb) => PlayerSaveData.GetRootAsPlayerSaveData(bb);

    /// <summary>
    /// Overwrites the current profile section by section. The "!" only quiets the compiler: if a
    /// sub-table is absent from the save, .Value throws InvalidOperationException and the load ends
    /// at that section.
    /// </summary>
    public override void LoadFromFlatBuffersData(PlayerSaveData data)
    {
        LoadDetail(Detail, data.Detail!.Value);
        LoadBonus(Bonus, data.GlobalBonus!.Value);

        var vehicle = data.Vehicle!.Value;
        Car.Name = vehicle.Name;
        Car.DisplayName = vehicle.DisplayName;
        Car.Level = vehicle.Level;
        Car.DistanceBonus = vehicle.DistanceBonus;

        // The stored names say "Tab" where the profile says "Tap"; both sides of the round trip
        // rely on this pairing.
        var tap = data.TabBonus!.Value;
        Tap.Level = tap.Level;
        Tap.ProfitBonus = tap.ProfitBonus;
        Tap.TotalTapSinceGameStart = tap.TotalTabSinceGameStart;

        LoadOtherInformation(OtherInfo, data.PlayerOtherInformation!.Value);

        var settings = data.PlayerSettingsConfig!.Value;
        Settings.isMusic = settings.IsMusic;
        Settings.isSoundFX = settings.IsSoundFX;
        Settings.isNotification = settings.IsNotification;

        var tutorial = data.Tutorial!.Value;
        Tutorial.IsDone = tutorial.IsDone;
        Tutorial.IsShowSurvivorStep = tutorial.IsShowSurvivorStep;
        // A chest state above zero counts as proof that the chest shop step was shown, even when
        // its own flag is false. Stored false with state 2 loads as true; stored false with state
        // 0 stays false; a stored true stays true for any state.
        Tutorial.IsShowChestShopStep = tutorial.IsShowChestShopStep || tutorial.FirstTimeOpenChestState > 0;
        Tutorial.IsShowBluePrintStep = tutorial.IsShowBluePrintStep;
        Tutorial.IsShowFirstTimeBattleStep = tutorial.IsShowFirstTimeBattleStep;
        Tutorial.IsShowFirstTimeWinBattleStep = tutorial.IsShowFirstTimeWinBattleSte;
        Tutorial.IsShowFirstTimeOpenChest = tutorial.IsShowFirstTimeOpenChest;
        Tutorial.FirstTimeOpenChestState = tutorial.FirstTimeOpenChestState;

        var analytic = data.ExtraInformationForAnalytic!.Value;
        // Same object as the profile's own, so the assignments below land in the profile without
        // being stored back.
        var extra = ExtraInfoForAnalytic;
        extra.LuckyWheelBought = analytic.LuckyWheelBought;
        extra.YoloBought = analytic.YoloBought;
        extra.CoffeeBought = analytic.CoffeeBought;
        extra.AlmightyFingerBought = analytic.AlmightyFingerBought;
        extra.CarUpgradeBought = analytic.CarUpgradeBought;
        extra.BlueprintsBought = analytic.BlueprintsBought;
        extra.UniqueBlueprintBought = analytic.UniqueBlueprintBought;
        extra.Move4hoursBought = analytic.Move4hoursBought;
        extra.Move24hoursBought = analytic.Move24hoursBought;
        extra.CollectWithoutRestartingBought = analytic.CollectWithoutRestartingBought;
        extra.PermanentProfitx3Bought = analytic.PermanentProfitx3Bought;
        extra.Move7daysBought = analytic.Move7daysBought;

        // 0 is the rare chest the draw made due: it stays as stored.
    }

    /// <summary>
    /// Writes the largest child table in two phases: first the strings and vectors, then the table
    /// that refers to them. FlatBuffers throws if a string or vector is started while a table is
    /// open, so a new text or list field must be created above StartPlayerDetailData and only added
    /// below it.
    /// </summary>
    private static Offset<PlayerDetailData> BuildDetail(FlatBufferBuilder fbb, PlayerDetail d)
    {
        // A profile from outside (the server's copy) may lack the provider; it is stored as the default tag.
        var provider = fbb.CreateString(d.provider ?? "_ID_");
        // Missing names are stored as their defaults, so LoadDetail gets a text from such a save
        // and the null does not survive the round trip.
        var playerName = fbb.CreateString(d._playerName ?? PlayerDetail.DefaultPlayerName);
        // The schema's old-season name is filled from _curNewSeasonName, not from a member called
        // "old". LoadDetail makes the same crossing in reverse, so change both or neither.
        var oldSeasonName = fbb.CreateString(d._curNewSeasonName ?? PlayerDetail.DefaultSeasonName);
        var curSeasonName = fbb.CreateString(d._curSeasonName ?? PlayerDetail.DefaultSeasonName);

        var bought = IntVector(fbb, d.boughtItemIDCollection);
        var unlocked = IntVector(fbb, d.roomIDUlockedCollection);
        // The count goes along with the array because only the first totalFriends slots are to be
        // stored; FriendVector limits it to the array's length.
        var friends = FriendVector(fbb, d.friendIDs, d.totalFriends);
        var seasons = BoolVector(fbb, d.totalSeasons);
        var stars = IntVector(fbb, d.seasonWaveStar);
        var diamonds = IntVector(fbb, d.totalDiamonds);
        var rewards = IntVector(fbb, d.listTotalRewards);
        var seasonWave = d.currentSeasonWave;

        // From here to EndPlayerDetailData only numbers, flags, inline structs and finished
        // offsets may be added. The order of the Add calls does not affect loading, as each one
        // names its own field.
        PlayerDetailData.StartPlayerDetailData(fbb);
        PlayerDetailData.AddProvider(fbb, provider);
        // Big is called inside the Add call on purpose: a FlatBuffers struct lives inline in its
        // table and must be the last thing written before it is added. Moving these calls up to
        // locals beside the strings would make the builder throw.
        PlayerDetailData.AddDiamond(fbb, Big(fbb, d.diamond));
        PlayerDetailData.AddGas(fbb, Big(fbb, d.gas));
        PlayerDetailData.AddSurvivor(fbb, Big(fbb, d.survivor));
        PlayerDetailData.AddPreviousSurvivor(fbb, Big(fbb, d.previousSurvivor));
        PlayerDetailData.AddLevel(fbb, d.level);
        PlayerDetailData.AddNoOfTap(fbb, d.noOfTap);
        PlayerDetailData.AddLuckySpinRemain(fbb, d.luckySpinRemain);
        PlayerDetailData.AddLuckSpineCummutative(fbb, d.luckSpineCummutative);
        PlayerDetailData.AddLastTimeUsedFogAway(fbb, d.lastTimeUsedFogAway);
        PlayerDetailData.AddLastTImeUsedMovingOn(fbb, d.lastTimeUsedMovingOn);
        PlayerDetailData.AddLastTimeUsedLuckySpinOffer(fbb, d.lastTimeUsedLuckySpinOffer);
        PlayerDetailData.AddLastTimeGetFreeChest(fbb, d.lastTimeGetFreeChest);
        PlayerDetailData.AddLuckySpinOfferTimeRemain(fbb, d.luckySpinOfferTimeRemain);
        PlayerDetailData.AddMakingCoffeeTimeCountDown(fbb, d.makingCoffeeTimeCountDown);
        PlayerDetailData.AddSaleManOfferTime(fbb, d.saleManOfferTime);
        PlayerDetailData.AddFirstTimeFacebookFriendsActivated(fbb, d.firstTimeFacebookFriendsActivated);
        PlayerDetailData.AddNextLevelExp(fbb, d.nextLevelExp);
        PlayerDetailData.AddToolbox(fbb, d.toolbox);
        PlayerDetailData.AddTotalGasSinceLasTimeReset(fbb, Big(fbb, d.totalGasSinceLastTimeReset));
        PlayerDetailData.AddSessionGasEarning(fbb, Big(fbb, d.sessionGasEarning));
        PlayerDetailData.AddTotalLifeTimeGas(fbb, Big(fbb, d.totalLifeTimeGas));
        PlayerDetailData.AddGasPerSecond(fbb, Big(fbb, d.gasPerSecond));
        PlayerDetailData.AddIsMovingOnUnlocked(fbb, d.isMovingOnUnlocked);
        PlayerDetailData.AddBoughtItemIDCollection(fbb, bought);
        PlayerDetailData.AddTotalRoomUnderTenUnlocked(fbb, d.totalRoomUnderTenUnlocked);
        PlayerDetailData.AddPreviousSurvivorFromLastTimeRestart(fbb, Big(fbb, d.previousSurvivorFromLastTimeRestart));
        PlayerDetailData.AddPauseTime(fbb, d.pauseTime);
        PlayerDetailData.AddRoomIDUlockCollection(fbb, unlocked);
        PlayerDetailData.AddTotalOfLosingBattle(fbb, d.totalOfLosingBattle);
        PlayerDetailData.AddTotalOfWinnignBattle(fbb, d.totalOfWinningBattle);
        // Written as held, without the limit FriendVector applies to the ids. With a count of 5
        // and an array of 3, the save holds 5 beside three ids, and LoadDetail brings the count
        // back to 3.
        PlayerDetailData.AddTotalFriends(fbb, d.totalFriends);
        PlayerDetailData.AddFriendIDs(fbb, friends);
        PlayerDetailData.AddLastTimeBattle(fbb, d.lastTimeBattle);
        PlayerDetailData.AddLastTimeGetDailyReward(fbb, d.lastTimeGetDailyReward);
        PlayerDetailData.AddCurrentDailyReward(fbb, d.currentDailyReward);
        PlayerDetailData.AddBeingBattleBonusReward(fbb, d.beingBattleBonusReward);
        PlayerDetailData.AddUniqueToolBox(fbb, d.uniqueToolBox);
        PlayerDetailData.AddNextMovingRewardChest(fbb, d.nextMovingRewardChest);
        PlayerDetailData.AddTotalCommonChestOpened(fbb, d.totalCommonChestOpened);
        PlayerDetailData.AddTotalRareChestOpened(fbb, d.totalRareChestOpened);
        PlayerDetailData.AddTotalLegendaryChestOpened(fbb, d.totalLegendaryChestOpened);
        PlayerDetailData.AddMovingOnRareChestRate(fbb, d.movingOnRareChestRate);
        PlayerDetailData.AddMaxTotalRoomUnlock(fbb, d.maxTotalRoomUnlock);
        PlayerDetailData.AddCurrentRank(fbb, d._currentRank);
        PlayerDetailData.AddTotalStar(fbb, d.totalStar);
        PlayerDetailData.AddCurrentSeasonWave(fbb, seasonWave);
        PlayerDetailData.AddSeasonWaveStar(fbb, stars);
        PlayerDetailData.AddPlayerName(fbb, playerName);
        PlayerDetailData.AddLastSeasonCollectReward(fbb, d._lastSeasonCollectReward);
        PlayerDetailData.AddTotalSeasons(fbb, seasons);
        PlayerDetailData.AddTotalDiamonds(fbb, diamonds);
        PlayerDetailData.AddListTotalRewards(fbb, rewards);
        PlayerDetailData.AddSeasonId(fbb, d.seasonId);
        PlayerDetailData.AddLeagueId(fbb, d.leagueId);
        PlayerDetailData.AddIsChangeVer(fbb, d._isChangeVer);
        PlayerDetailData.AddCurSeasonName(fbb, curSeasonName);
        PlayerDetailData.AddCheckNewSeason(fbb, d._checkNewSeason);
        PlayerDetailData.AddOldSeasonName(fbb, oldSeasonName);
        // The stored "Old" rank, score and season id come from members with "New" in their names,
        // as with the season name above; LoadDetail undoes the same pairing.
        PlayerDetailData.AddOldRank(fbb, d._currentNewRank);
        PlayerDetailData.AddOldLeagueId(fbb, d.oldLeagueId);
        PlayerDetailData.AddOldSeasonScore(fbb, d._seasonCurNewScore);
        PlayerDetailData.AddOldSeasonId(fbb, d._seasonCurNewId);
        return PlayerDetailData.EndPlayerDetailData(fbb);
    }

    /// <summary>
    /// Mirror of BuildDetail. It fills an existing detail object and replaces its lists and friend
    /// array with new ones, so a reference taken to an old list before the load no longer shows the
    /// player's data.
    /// </summary>
    private static void LoadDetail(PlayerDetail d, PlayerDetailData t)
    {
        d.provider = t.Provider;
        // The second argument is used only in Amount's warning, so it should match the field being
        // read. An absent struct is not covered by Amount: .Value throws before the call.
        d.diamond = Amount(t.Diamond!.Value, "diamond");
        d.gas = Amount(t.Gas!.Value, "gas");
        d.survivor = Amount(t.Survivor!.Value, "survivor");
        d.previousSurvivor = Amount(t.PreviousSurvivor!.Value, "previousSurvivor");

        // Level 1 is the lowest the game knows; a stored 0 (absent) would break the level formulas.
        d.level = Math.Max(1, t.Level);
        d.noOfTap = t.NoOfTap;
        // Goes through Count because it is a stock the player spends from; a stored -3 loads as 0,
        // while the tap counter above is taken as it is.
        d.luckySpinRemain = Count(t.LuckySpinRemain, "luckySpinRemain");
        d.luckSpineCummutative = t.LuckSpineCummutative;
        d.lastTimeUsedFogAway = t.LastTimeUsedFogAway;
        d.lastTimeUsedMovingOn = t.LastTImeUsedMovingOn;
        d.lastTimeUsedLuckySpinOffer = t.LastTimeUsedLuckySpinOffer;
        d.lastTimeGetFreeChest = t.LastTimeGetFreeChest;
        d.luckySpinOfferTimeRemain = t.LuckySpinOfferTimeRemain;
        d.makingCoffeeTimeCountDown = t.MakingCoffeeTimeCountDown;
        d.saleManOfferTime = t.SaleManOfferTime;
        d.firstTimeFacebookFriendsActivated = t.FirstTimeFacebookFriendsActivated;
        d.nextLevelExp = t.NextLevelExp;
        d.toolbox = Count(t.Toolbox, "toolbox");
        d.totalGasSinceLastTimeReset = Amount(t.TotalGasSinceLasTimeReset!.Value, "totalGasSinceLastTimeReset");
        d.sessionGasEarning = Amount(t.SessionGasEarning!.Value, "sessionGasEarning");
        d.totalLifeTimeGas = Amount(t.TotalLifeTimeGas!.Value, "totalLifeTimeGas");
        d.gasPerSecond = Amount(t.GasPerSecond!.Value, "gasPerSecond");
        d.isMovingOnUnlocked = t.IsMovingOnUnlocked;
        // The generated getter gives null when the vector is absent from the save, and IntList
        // turns that into an empty list, so the collection is never null after a load.
        d.boughtItemIDCollection = IntList(t.GetBoughtItemIDCollectionArray());
        d.totalRoomUnderTenUnlocked = t.TotalRoomUnderTenUnlocked;
        d.previousSurvivorFromLastTimeRestart = Amount(t.PreviousSurvivorFromLastTimeRestart!.Value, "previousSurvivorFromLastTimeRestart");
        d.pauseTime = t.PauseTime;
        d.roomIDUlockedCollection = IntList(t.GetRoomIDUlockCollectionArray());
        d.totalOfLosingBattle = t.TotalOfLosingBattle;
        d.totalOfWinningBattle = t.TotalOfWinnignBattle;

        // The ids always fill the array; a count that the vector cannot back (a damaged or foreign save)
        // is limited to the ids present, so no empty slot counts as a friend.
        var stored = t.FriendIDsLength;
        // With three stored ids, a count of 5 becomes 3, a count of -1 becomes 0 and a count of 2
        // stays 2, which drops the third id. An absent vector has length 0 and so gives no
        // friends.
        var total = Math.Clamp(t.TotalFriends, 0, stored);
        d.totalFriends = total;
        d.friendIDs = new string?[total];
        for (var i = 0; i < total; i++)
        {
            // The index stays inside the vector because the total was limited to its length above.
            // An id that was null when saved arrives here as an empty string.
            d.friendIDs[i] = t.FriendIDs(i);
        }

        d.lastTimeBattle = t.LastTimeBattle;
        d.lastTimeGetDailyReward = t.LastTimeGetDailyReward;
        d.currentDailyReward = t.CurrentDailyReward;
        d.beingBattleBonusReward = t.BeingBattleBonusReward;
        d.uniqueToolBox = Count(t.UniqueToolBox, "uniqueToolBox");
        d.nextMovingRewardChest = t.NextMovingRewardChest;
        d.totalCommonChestOpened = t.TotalCommonChestOpened;
        d.totalRareChestOpened = t.TotalRareChestOpened;
        d.totalLegendaryChestOpened = t.TotalLegendaryChestOpened;
        d.movingOnRareChestRate = t.MovingOnRareChestRate;
        // BuildDetail reads this value and several below it under names without the underscore, so
        // search for both spellings when tracing a field through the round trip.
        d._maxTotalRoomUnlock = t.MaxTotalRoomUnlock;
        d._currentRank = t.CurrentRank;
        d._currentSeasonWave = t.CurrentSeasonWave;
        d._seasonWaveStar = IntList(t.GetSeasonWaveStarArray());
        d._playerName = t.PlayerName;
        d._lastSeasonCollectReward = t.LastSeasonCollectReward;
        // An absent vector reports length 0, so the loop is skipped and the list is empty instead
        // of null. The elements are read in index order, which undoes the reversed writing in
        // BoolVector.
        var seasons = new List<bool>(t.TotalSeasonsLength);
        for (var i = 0; i < t.TotalSeasonsLength; i++)
        {
            seasons.Add(t.TotalSeasons(i));
        }

        d._totalSeasons = seasons;
        d._totalDiamonds = IntList(t.GetTotalDiamondsArray());
        d._listTotalRewards = IntList(t.GetListTotalRewardsArray());
        d._seasonId = t.SeasonId;
        d._leagueId = t.LeagueId;
        d._isChangeVer = t.IsChangeVer;
        d._curSeasonName = t.CurSeasonName;
        d._checkNewSeason = t.CheckNewSeason;
        // The stored "Old" values go back into the members BuildDetail took them from. Matching
        // them by name instead would mix up two seasons.
        d._curNewSeasonName = t.OldSeasonName;
        d._currentNewRank = t.OldRank;
        d._leagueNewId = t.OldLeagueId;
        d._seasonCurNewScore = t.OldSeasonScore;
        d._seasonCurNewId = t.OldSeasonId;
    }

    /// <summary>
    /// Has no strings or vectors, so the table can be opened at once. The big amounts are structs
    /// and are still written inside their Add calls.
    /// </summary>
    private static Offset<GlobalBonusData> BuildBonus(FlatBufferBuilder fbb, GlobalBonus b)
    {
        GlobalBonusData.StartGlobalBonusData(fbb);
        GlobalBonusData.AddPermamentProfitBonus(fbb, b.PermamentProfitBonus);
        GlobalBonusData.AddProfitBonus(fbb, b.ProfitBonus);
        GlobalBonusData.AddTotalSurivorProfitBonus(fbb, Big(fbb, b.TotalSurivorProfitBonus));
        GlobalBonusData.AddLoadingTimeBonus(fbb, b.LoadingTimeBonus);
        GlobalBonusData.AddSurvivorProfitBonus(fbb, b.SurvivorProfitBonus);
        GlobalBonusData.AddIsApplyFogAway(fbb, b.IsApplyFogAway);
        GlobalBonusData.AddIsCoffeeTimeActivated(fbb, b.IsCoffeeTimeActivated);
        GlobalBonusData.AddIsFacebookFriendsActivated(fbb, b.IsFacebookFriendsActivated);
        GlobalBonusData.AddCoffeeTimeCountDownRemain(fbb, b.CoffeeTimeCountDownRemain);
        GlobalBonusData.AddCoffeeTimeGasProduced(fbb, Big(fbb, b.CoffeeTimeGasProduced));
        GlobalBonusData.AddFogAwayTimeRemain(fbb, b.FogAwayTimeRemain);
        GlobalBonusData.AddProfitBonusPerFBFriend(fbb, b.ProfitBonusPerFBFriend);
        GlobalBonusData.AddFacebookTimeRemain(fbb, b.FacebookTimeRemain);
        GlobalBonusData.AddIsSuperCoffeeTimeAvailable(fbb, b.IsSuperCoffeeTimeAvailable);
        return GlobalBonusData.EndGlobalBonusData(fbb);
    }

    private static void LoadBonus(GlobalBonus b, GlobalBonusData t)
    {
        // A newly constructed bonus supplies the fallbacks, so a change to the starting values
        // there also changes what a broken save loads as. It is only read from and then dropped.
        var fresh = new GlobalBonus();
        // Factor works in double, so its result is cast back for the float members. The factors
        // are checked one by one: a bad value falls back alone and leaves the others as stored.
        b.PermamentProfitBonus = (float)Factor(t.PermamentProfitBonus, fresh.PermamentProfitBonus, "PermamentProfitBonus");
        b.ProfitBonus = Factor(t.ProfitBonus, fresh.ProfitBonus, "ProfitBonus");
        b.TotalSurivorProfitBonus = Amount(t.TotalSurivorProfitBonus!.Value, "TotalSurivorProfitBonus");
        b.LoadingTimeBonus = (float)Factor(t.LoadingTimeBonus, fresh.LoadingTimeBonus, "LoadingTimeBonus");
        b.SurvivorProfitBonus = (float)Factor(t.SurvivorProfitBonus, fresh.SurvivorProfitBonus, "SurvivorProfitBonus");
        b.IsApplyFogAway = t.IsApplyFogAway;
        b.IsCoffeeTimeActivated = t.IsCoffeeTimeActivated;
        b.IsFacebookFriendsActivated = t.IsFacebookFriendsActivated;
        b.CoffeeTimeCountDownRemain = t.CoffeeTimeCountDownRemain;
        b.CoffeeTimeGasProduced = Amount(t.CoffeeTimeGasProduced!.Value, "CoffeeTimeGasProduced");
        b.FogAwayTimeRemain = t.FogAwayTimeRemain;
        b.ProfitBonusPerFBFriend = (float)Factor(t.ProfitBonusPerFBFriend, fresh.ProfitBonusPerFBFriend, "ProfitBonusPerFBFriend");
        b.FacebookTimeRemain = t.FacebookTimeRemain;
        b.IsSuperCoffeeTimeAvailable = t.IsSuperCoffeeTimeAvailable;
    }

    /// <summary>
    /// Follows the same two phases as BuildDetail: the three strings are finished before the table
    /// is opened.
    /// </summary>
    private static Offset<PlayerOtherInformationData> BuildOtherInformation(FlatBufferBuilder fbb, PlayerOtherInformation o)
    {
        // Nulls are replaced before writing, so they load as text: a missing player id as "xxx", a
        // missing Facebook id as an empty string. Code that tests for a missing id after a load
        // has to compare with these and not with null.
        var playerId = fbb.CreateString(o.PlayerID ?? "xxx");
        var facebookId = fbb.CreateString(o.FacebookID ?? string.Empty);
        var slot2Weapon = fbb.CreateString(o._slot2WeaponName ?? PlayerOtherInformation.EmptySlotWeaponName);

        PlayerOtherInformationData.StartPlayerOtherInformationData(fbb);
        PlayerOtherInformationData.AddWatchingAdsTimes(fbb, o.WatchingAdsTimes);
        PlayerOtherInformationData.AddTotalYoloBoostUsed(fbb, o.TotalYoloBoostUsed);
        PlayerOtherInformationData.AddTotalCoffeTimeUsed(fbb, o.TotalCoffeTimeUsed);
        PlayerOtherInformationData.AddTotalLuckySpinUsed(fbb, o.TotalLuckySpinUsed);
        PlayerOtherInformationData.AddTotalBlueBoxOpened(fbb, o.TotalBlueBoxOpened);
        PlayerOtherInformationData.AddLifeTimeMovingOnFinished(fbb, o.LifeTimeMovingOnFinished);
        PlayerOtherInformationData.AddLastTimeUseDailyDouble(fbb, o.LastTimeUseDailyDouble);
        PlayerOtherInformationData.AddLifeTimeTap(fbb, o.LifeTimeTap);
        PlayerOtherInformationData.AddLifeTimeZombiesKilled(fbb, o.LifeTimeZombiesKilled);
        PlayerOtherInformationData.AddDifferentRoom(fbb, o.DifferentRoom);
        PlayerOtherInformationData.AddTotalInvitedFriends(fbb, o.TotalInvitedFriends);
        PlayerOtherInformationData.AddIsUnlocked9thRoom(fbb, o.IsUnlocked9thRoom);
        PlayerOtherInformationData.AddAlReadyOpenedGame(fbb, o.AlReadyOpenedGame);
        PlayerOtherInformationData.AddFirstTimeUseMovingOn(fbb, o.FirstTimeUseMovingOn);
        PlayerOtherInformationData.AddTotalSpecialBoxOpened(fbb, o.TotalSpecialBoxOpened);
        PlayerOtherInformationData.AddTotalOneBoxGasOpened(fbb, o.TotalOneBoxGasOpened);
        PlayerOtherInformationData.AddPlayerLoginTime(fbb, o.PlayerLoginTime);
        PlayerOtherInformationData.AddIsShowedFlyZombie(fbb, o.IsShowedFlyZombie);
        PlayerOtherInformationData.AddFirstTimeLoginFacebookSucceed(fbb, o.FirstTimeLoginFacebookSucceed);
        PlayerOtherInformationData.AddFirstTimeClickOnAddFriendButton(fbb, o.FirstTimeClickOnAddFriendButton);
        PlayerOtherInformationData.AddFirstTimeClickOnLuckyWheelButton(fbb, o.FirstTimeClickOnLuckyWheelButton);
        PlayerOtherInformationData.AddFirstTimeUnlocked9thRoom(fbb, o.FirstTimeUnlocked9thRoom);
        PlayerOtherInformationData.AddLastIdleTime(fbb, o.LastIdleTime);
        // Only the tick count is stored. The DateTimeKind is lost, which is why the loader builds
        // the value as Unspecified.
        PlayerOtherInformationData.AddTimeStartGame(fbb, o.timeStartGame.Ticks);
        PlayerOtherInformationData.AddTotalTimePlayed(fbb, o.TotalTimePlayed);
        PlayerOtherInformationData.AddTotalLuckyWheelUsed(fbb, o.TotalLuckyWheelUsed);
        PlayerOtherInformationData.AddTotalFlyingZombieKilled(fbb, o.TotalFlyingZombieKilled);
        PlayerOtherInformationData.AddTotalDailyDoubleUsedL(fbb, o.TotalDailyDoubleUsed);
        PlayerOtherInformationData.AddTotalDiamondsSpent(fbb, Big(fbb, o.TotalDiamondsSpent));
        PlayerOtherInformationData.AddNumberOfSmallPackBought(fbb, o.NumberOfSmallPackBought);
        PlayerOtherInformationData.AddNumberOfMediumPackBought(fbb, o.NumberOfMediumPackBought);
        PlayerOtherInformationData.AddNumberOfPopularPackBought(fbb, o.NumberOfPopularPackBought);
        PlayerOtherInformationData.AddNumberOfBestValueBought(fbb, o.NumberOfBestValueBought);
        PlayerOtherInformationData.AddNumberOfOneBoxGas(fbb, o.NumberOfOneBoxGas);
        PlayerOtherInformationData.AddPlayerID(fbb, playerId);
        PlayerOtherInformationData.AddFacebookID(fbb, facebookId);
        PlayerOtherInformationData.AddTotalSurvivorSinceGameStarted(fbb, o.TotalSurvivorSinceGameStarted);
        PlayerOtherInformationData.AddTotalSurvivorUsed(fbb, o.TotalSurvivorUsed);
        PlayerOtherInformationData.AddIsShowedManagerInstruction(fbb, o.IsShowedManagerInstruction);
        PlayerOtherInformationData.AddIsShowedWorkShopManagerInstruction(fbb, o.IsShowedWorkShopManagerInstruction);
        PlayerOtherInformationData.AddVariableShopSlot1Type(fbb, o.variableShopSlot1Type);
        PlayerOtherInformationData.AddVariableShopSlot2Type(fbb, o.variableShopSlot2Type);
        PlayerOtherInformationData.AddVariableShopLastDateRefreshSlot1(fbb, o.variableShopLastDateRefreshSlot1);
        PlayerOtherInformationData.AddVariableShopLastDateRefreshSlot2(fbb, o.variableShopLastDateRefreshSlot2);
        PlayerOtherInformationData.AddSlot2WeaponName(fbb, slot2Weapon);
        PlayerOtherInformationData.AddBoughtStarterPack(fbb, o.boughtStarterPack);
        PlayerOtherInformationData.AddSlot1BoughtTime(fbb, o._slot1BoughtTime);
        PlayerOtherInformationData.AddSlot2BoughtTime(fbb, o._slot2BoughtTime);
        PlayerOtherInformationData.AddSlot1RoomId(fbb, o._slot1RoomId);
        PlayerOtherInformationData.AddTotalMoneyUsed(fbb, o.totalMoneyUsed);
        PlayerOtherInformationData.AddTotalNormalChestNotOpened(fbb, o.totalNormalChestNotOpened);
        PlayerOtherInformationData.AddTotalRareChestNotOpened(fbb, o.totalRareChestNotOpened);
        PlayerOtherInformationData.AddTotalLegendaryChestNotOpened(fbb, o.totalLegendaryChestNotOpened);
        return PlayerOtherInformationData.EndPlayerOtherInformationData(fbb);
    }

    /// <summary>
    /// Copies into the existing object. Apart from the start time and the diamonds spent, the
    /// values are taken as stored, with no range check.
    /// </summary>
    private static void LoadOtherInformation(PlayerOtherInformation o, PlayerOtherInformationData t)
    {
        o.WatchingAdsTimes = t.WatchingAdsTimes;
        o.TotalYoloBoostUsed = t.TotalYoloBoostUsed;
        o.TotalCoffeTimeUsed = t.TotalCoffeTimeUsed;
        o.TotalLuckySpinUsed = t.TotalLuckySpinUsed;
        o.TotalBlueBoxOpened = t.TotalBlueBoxOpened;
        o.LifeTimeMovingOnFinished = t.LifeTimeMovingOnFinished;
        o.LastTimeUseDailyDouble = t.LastTimeUseDailyDouble;
        o.LifeTimeTap = t.LifeTimeTap;
        o.LifeTimeZombiesKilled = t.LifeTimeZombiesKilled;
        o.DifferentRoom = t.DifferentRoom;
        o.TotalInvitedFriends = t.TotalInvitedFriends;
        o.IsUnlocked9thRoom = t.IsUnlocked9thRoom;
        o.AlReadyOpenedGame = t.AlReadyOpenedGame;
        o.FirstTimeUseMovingOn = t.FirstTimeUseMovingOn;
        o.TotalSpecialBoxOpened = t.TotalSpecialBoxOpened;
        o.TotalOneBoxGasOpened = t.TotalOneBoxGasOpened;
        o.PlayerLoginTime = t.PlayerLoginTime;
        o.IsShowedFlyZombie = t.IsShowedFlyZombie;
        o.FirstTimeLoginFacebookSucceed = t.FirstTimeLoginFacebookSucceed;
        o.FirstTimeClickOnAddFriendButton = t.FirstTimeClickOnAddFriendButton;
        o.FirstTimeClickOnLuckyWheelButton = t.FirstTimeClickOnLuckyWheelButton;
        o.FirstTimeUnlocked9thRoom = t.FirstTimeUnlocked9thRoom;
        o.LastIdleTime = t.LastIdleTime;
        var ticks = t.TimeStartGame;
        // The DateTime constructor throws for ticks outside this range, which would end the whole
        // load, so such a value becomes DateTime.MinValue instead. Both ends are valid: 0 is
        // MinValue itself, and MaxValue.Ticks is the last tick allowed; -1 falls back.
        o.timeStartGame = ticks >= 0 && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Unspecified) : DateTime.MinValue;
        o.TotalTimePlayed = t.TotalTimePlayed;
        o.TotalLuckyWheelUsed = t.TotalLuckyWheelUsed;
        o.TotalFlyingZombieKilled = t.TotalFlyingZombieKilled;
        o.TotalDailyDoubleUsed = t.TotalDailyDoubleUsedL;
        o.TotalDiamondsSpent = Amount(t.TotalDiamondsSpent!.Value, "TotalDiamondsSpent");
        o.NumberOfSmallPackBought = t.NumberOfSmallPackBought;
        o.NumberOfMediumPackBought = t.NumberOfMediumPackBought;
        o.NumberOfPopularPackBought = t.NumberOfPopularPackBought;
        o.NumberOfBestValueBought = t.NumberOfBestValueBought;
        o.NumberOfOneBoxGas = t.NumberOfOneBoxGas;
        o.PlayerID = t.PlayerID;
        o.FacebookID = t.FacebookID;
        o.TotalSurvivorSinceGameStarted = t.TotalSurvivorSinceGameStarted;
        o.TotalSurvivorUsed = t.TotalSurvivorUsed;
        o.IsShowedManagerInstruction = t.IsShowedManagerInstruction;
        o.IsShowedWorkShopManagerInstruction = t.IsShowedWorkShopManagerInstruction;
        o.variableShopSlot1Type = t.VariableShopSlot1Type;
        o.variableShopSlot2Type = t.VariableShopSlot2Type;
        o.variableShopLastDateRefreshSlot1 = t.VariableShopLastDateRefreshSlot1;
        o.variableShopLastDateRefreshSlot2 = t.VariableShopLastDateRefreshSlot2;
        o._slot2WeaponName = t.Slot2WeaponName;
        o.boughtStarterPack = t.BoughtStarterPack;
        o._slot1BoughtTime = t.Slot1BoughtTime;
        o._slot2BoughtTime = t.Slot2BoughtTime;
        o._slot1RoomId = t.Slot1RoomId;
        o._totalMoneyUsed = t.TotalMoneyUsed;
        o._totalNormalChestNotOpened = t.TotalNormalChestNotOpened;
        o._totalRareChestNotOpened = t.TotalRareChestNotOpened;
        o._totalLegendaryChestNotOpened = t.TotalLegendaryChestNotOpened;
    }

    /// <summary>
    /// Writes a struct, not a table, so it must be called directly inside the Add call of the table
    /// that is open. Numerator and exponent are stored as they are.
    /// </summary>
    internal static Offset<FlatBigDouble> Big(FlatBufferBuilder fbb, BigDouble value) =>
        FlatBigDouble.CreateFlatBigDouble(fbb, value.numerator, value.exponent);

    /// <summary>
    /// Rebuilds the number without judging it; Amount is the variant that also rejects values out
    /// of range.
    /// </summary>
    internal static BigDouble Big(FlatBigDouble value) => BigDouble.create(value.Numerator, value.Exponent);

    /// <summary>
    /// An amount the player holds or has counted: one that no play gives (below zero, not a number, or beyond the
    /// bound of damage) reads as 0, so that it cannot stall the wallet for good (a NaN never changes again).
    /// </summary>
    internal static BigDouble Amount(FlatBigDouble stored, string name)
    {
        var value = Big(stored);
        // Zero passes whatever its exponent. NaN fails both comparisons, since NaN is neither
        // equal to nor above 0, and so does a negative numerator. Math.Abs applies the exponent
        // bound in both directions, so a positive number that is vanishingly small is turned down
        // as well as one that is too large; an exponent exactly at the bound is kept.
        if (value.numerator == 0.0 || (value.numerator > 0.0 && Math.Abs(value.exponent) <= PlayerDataResponse.MaxAmountExponent))
        {
            return value;
        }

        // Logs the stored pair instead of the rebuilt number, so the message shows what the save
        // really contains. The invariant culture keeps the text the same in every device language.
        Debugger.LogWarning("The saved " + name + " (" + stored.Numerator.ToString(CultureInfo.InvariantCulture) + "e"
            + stored.Exponent.ToString(CultureInfo.InvariantCulture) + ") is no amount play can give; it reads as 0.");
        return BigDouble.ZERO;
    }

    /// <summary>
    /// A player-wide factor of production: every purchase and boost keeps it a positive number, and one that is not
    /// (NaN stops every room's gas for good, a negative one turns it into a loss) reads as the new player's value.
    /// </summary>
    internal static double Factor(double stored, double fresh, string name)
    {
        // IsFinite turns away NaN and both infinities, and the second test turns away zero and
        // negatives. A stored 1.5 is returned as it is; 0, -2 or positive infinity gives the fresh
        // value.
        if (double.IsFinite(stored) && stored > 0)
        {
            return stored;
        }

        Debugger.LogWarning("The saved " + name + " (" + stored.ToString(CultureInfo.InvariantCulture) + ") is no factor play can give; it reads as "
            + fresh.ToString(CultureInfo.InvariantCulture) + ".");
        return fresh;
    }

    /// <summary>A count of things the player holds: a negative one would swallow what is earned next, so it reads as 0.</summary>
    private static int Count(int stored, string name)
    {
        // Zero is a valid count and passes without a warning; there is no upper limit.
        if (stored >= 0)
        {
            return stored;
        }

        Debugger.LogWarning("The saved " + name + " (" + stored.ToString(CultureInfo.InvariantCulture) + ") is below zero; it reads as 0.");
        return 0;
    }

    /// <summary>
    /// A null list is written as an empty vector, so it loads as an empty list. Like the other
    /// vector helpers, this must run before the table that will hold the offset is opened.
    /// </summary>
    internal static VectorOffset IntVector(FlatBufferBuilder fbb, List<int>? list)
    {
        var count = list?.Count ?? 0;
        // The arguments are the element size, the number of elements and the alignment, so 4 and 4
        // belong to 32-bit integers and must change together with the Add call below.
        fbb.StartVector(4, count, 4);
        // FlatBuffers fills its buffer from the end towards the front, so the last element goes in
        // first: the list 7, 8, 9 is added as 9, 8, 7 and reads back as 7, 8, 9. For a null list
        // the count is 0 and the loop never touches it.
        for (var i = count - 1; i >= 0; i--)
        {
            fbb.AddInt(list![i]);
        }

        return fbb.EndVector();
    }

    /// <summary>
    /// Same backward filling with one byte per element. Unlike IntVector it needs a list: null
    /// throws here.
    /// </summary>
    private static VectorOffset BoolVector(FlatBufferBuilder fbb, List<bool> list)
    {
        fbb.StartVector(1, list.Count, 1);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            fbb.AddBool(list[i]);
        }

        return fbb.EndVector();
    }

    /// <summary>
    /// Writes the first totalFriends ids as a vector of strings, which takes two passes: one for
    /// the strings and one for the offsets pointing to them.
    /// </summary>
    private static VectorOffset FriendVector(FlatBufferBuilder fbb, string?[]? ids, int totalFriends)
    {
        // A null array makes the upper limit 0, so the result is an empty vector. A negative count
        // also becomes 0, which keeps the allocation below valid.
        var count = Math.Clamp(totalFriends, 0, ids?.Length ?? 0);
        // Up to 16 offsets sit on the stack and cost no garbage; from 17 on an array is used, so
        // that a long friend list cannot exhaust the stack.
        Span<StringOffset> offsets = count <= 16 ? stackalloc StringOffset[count] : new StringOffset[count];
        for (var i = 0; i < count; i++)
        {
            // All strings must be complete before StartVector, because the builder throws if a
            // string is created inside an open vector. An empty slot is stored as an empty string
            // so that the later ids keep their positions.
            offsets[i] = fbb.CreateString(ids![i] ?? string.Empty);
        }

        fbb.StartVector(4, count, 4);
        for (var i = count - 1; i >= 0; i--)
        {
            // Added last to first, as in IntVector, so the ids read back in array order. AddOffset
            // turns the builder's position into the relative reference the format stores, which a
            // plain AddInt would not do.
            fbb.AddOffset(offsets[i].Value);
        }

        return fbb.EndVector();
    }

    /// <summary>
    /// Copies the items into a new list that can grow and is independent of the array; null gives
    /// an empty list, never null.
    /// </summary>
    internal static List<int> IntList(int[]? items) => items == null ? new List<int>() : new List<int>(items);
}
