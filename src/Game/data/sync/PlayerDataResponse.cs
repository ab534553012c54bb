/*
 * Turns a pulled progress document into the game's own records: an operation reads its section of
 * message.data.info and either returns a newly built record or writes into the rooms and cards it
 * is given. The operations share only the document, reached through info, which throws when there
 * is none. Detail, OtherInfo, Bonus, Car and Tap must be present; missing rooms, tutorial, extra
 * or inventory data has a defined outcome instead. Version and the tutorial's chest-shop flag
 * together decide whether cards and equipped names are taken over or emptied.
 */
using Kelvane.Big;
using Kelvane.HTTP;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using ServerRoom = Kelvane.Zombie.Service.Server.RoomData;

namespace Kelvane.Zombie;

/// <summary>
/// The answer of a progress pull: an envelope around the document in <c>message.data.info</c>, with the
/// operations that turn the document into fresh player records, rooms and cards. Use <see cref="Validate"/>
/// first: the operations expect a document that passed it.
/// </summary>
public partial class PlayerDataResponse : BaseResponse
{
    /// <summary>
    /// Apply compares a room's ProfitBonus with this text exactly, case included, before it tries
    /// to read an amount from it.
    /// </summary>
    public const string InfinityText = "Infinity";

    public string? statusCode { get; set; }
    public int code { get; set; }
    public PlayerDataMessage? message { get; set; }

    /// <summary>The pulled document, or null when the answer carries none.</summary>
    public Info? Document => message?.data?.info;

    /// <summary>
    /// Spares the operations a null test: without a document they stop here instead of building
    /// records from nothing.
    /// </summary>
    private Info info => Document ?? throw new InvalidOperationException("The answer carries no progress document.");

    /// <summary>Cards and equipped names follow the pull only once the chest-shop step was shown on the other device.</summary>
    private bool InventoryGate => info.Tutorial?.IsShowChestShopStep ?? false;

    /// <summary>
    /// Updates the given rooms in place, matched by ID and not by position. A room the document
    /// does not list keeps its state, a listed room with no counterpart here is ignored, and
    /// without RoomData nothing changes.
    /// </summary>
    public void ReAssignData(IPlayerData playerData, RoomViewModelCollection rooms)
    {
        var pulled = info.RoomData;
        if (pulled == null)
        {
            return;
        }

        foreach (var pair in rooms)
        {
            var room = pair.model;
            if (room == null)
            {
                continue;
            }

            // The ID in Info wins over the room's own. WriteRoom picks the ID by the same rule, so
            // both sides of the match agree.
            var id = room.Info?.ID ?? room.ID;
            // The first entry with this ID wins. The null test is needed because a null element in
            // the pulled list would throw inside the predicate.
            var source = pulled.Find(r => r != null && r.ID == id);
            if (source != null)
            {
                Apply(source, room);
                pair.model = room;
            }
        }
    }

    /// <summary>
    /// Builds a new record; a missing Detail throws instead of yielding an empty account. Missing
    /// ID lists become empty ones, which reverses the writer's rule that empty lists travel as
    /// null.
    /// </summary>
    public PlayerDetail SetPlayerDetail()
    {
        var d = info.Detail ?? throw new InvalidOperationException("The document has no \"Detail\".");
        var detail = new PlayerDetail
        {
            boughtItemIDCollection = d.BoughtItemIDCollection ?? new List<int>(),
            roomIDUlockedCollection = d.RoomIDUlockedCollection ?? new List<int>(),
            diamond = new BigDouble(d.Diamond),
            previousSurvivorFromLastTimeRestart = Amount(d.PreviousSurvivorFromLastTimeRestart, "Detail.PreviousSurvivorFromLastTimeRestart"),
            gas = Amount(d.Gas, "Detail.Gas"),
            survivor = Amount(d.Survivor, "Detail.Survivor"),
            sessionGasEarning = Amount(d.SessionGasEarning, "Detail.SessionGasEarning"),
            totalGasSinceLastTimeReset = Amount(d.TotalGasSinceLastTimeReset, "Detail.TotalGasSinceLastTimeReset"),
            totalLifeTimeGas = Amount(d.TotalLifeTimeGas, "Detail.TotalLifeTimeGas"),
            luckySpinRemain = d.LuckySpinRemain,
            isMovingOnUnlocked = d.IsMovingOnUnlocked,
            level = d.Level,
            nextMovingRewardChest = d.NextMovingRewardChest,
            uniqueToolBox = d.UniqueToolBox,
            toolbox = d.Toolbox,
            totalRoomUnderTenUnlocked = d.TotalRoomUnderTenUnlocked,
            noOfTap = d.NoOfTap,
            luckSpineCummutative = d.LuckSpineCummutative,
            lastTimeUsedFogAway = d.LastTimeUsedFogAway,
            lastTimeUsedMovingOn = d.LastTimeUsedMovingOn,
            lastTimeUsedLuckySpinOffer = d.LastTimeUsedLuckySpinOffer,
            luckySpinOfferTimeRemain = d.LuckySpinOfferTimeRemain,
            makingCoffeeTimeCountDown = d.MakingCoffeeTimeCountDown,
            saleManOfferTime = d.SaleManOfferTime,
            totalCommonChestOpened = d.TotalCommonChestOpened,
            totalRareChestOpened = d.TotalRareChestOpened,
            totalLegendaryChestOpened = d.TotalLegendaryChestOpened,
            movingOnRareChestRate = d.MovingOnRareChestRate,
        };
        detail._maxTotalRoomUnlock = d.MaxTotalRoomUnlock;
        detail.currentRank = d.CurrentRank;
        detail.leagueId = d.LeagueId;
        detail.isChangeVer = d.IsChangeVer;
        detail.checkNewSeason = d.CheckNewSeason;
        detail.oldRank = d.OldRank;
        detail.oldLeagueId = d.OldLeagueId;
        detail.oldSeasonScore = d.OldSeasonScore;
        detail.oldSeasonId = d.OldSeasonId;
        detail._curNewSeasonName = d.OldSeasonName;
        detail.seasonId = d.SeasonId;
        detail._curSeasonName = d.CurSeasonName;
        detail.currentSeasonWave = d.CurrentSeasonWave;
        detail._playerName = d.PlayerName;
        detail.lastSeasonCollectReward = d.LastSeasonCollectReward;
        detail._seasonWaveStar = d.SeasonWaveStar;
        detail._totalSeasons = d.TotalSeasons;
        detail._totalDiamonds = d.TotalDiamonds;
        detail._listTotalRewards = d.ListTotalRewards;

        // Battle counts, daily reward, free chest and friends are taken only when Version equals
        // DocumentVersion. The test is equality, so Version 1 takes the other branch, and so would
        // 3.
        if (info.Version == ProgressDocument.DocumentVersion)
        {
            detail.totalOfLosingBattle = d.TotalOfLosingBattle;
            detail.totalOfWinningBattle = d.TotalOfWinningBattle;
            detail.lastTimeGetDailyReward = d.LastTimeGetDailyReward;
            detail.currentDailyReward = d.CurrentDailyReward;
            detail.beingBattleBonusReward = d.BeingBattleBonusReward;
            detail.lastTimeGetFreeChest = d.LastTimeGetFreeChest;
            if (d.FriendIDs != null)
            {
                // The array is as long as the pulled list and not padded to FriendSlots: three IDs
                // give length 3 and totalFriends 3.
                detail.friendIDs = d.FriendIDs.ToArray<string?>();
                detail.totalFriends = detail.friendIDs.Length;
            }
            else
            {
                // The writer sends an empty friend array as null, so null means no friends here.
                // The record still gets an array, with five null slots.
                detail.friendIDs = new string?[FriendSlots];
                detail.totalFriends = 0;
            }
        }
        else
        {
            detail.totalOfLosingBattle = 0;
            detail.totalOfWinningBattle = 0;
            detail.lastTimeGetDailyReward = 0;
            detail.currentDailyReward = 0;
            detail.beingBattleBonusReward = false;
            detail.totalFriends = 0;
            detail.friendIDs = new string?[FriendSlots];
        }

        return detail;
    }

    /// <summary>
    /// OtherInfo is required, like Detail. The result is a new object, so a member not assigned
    /// here, such as WatchingAdsTimes, keeps the value a new object has.
    /// </summary>
    public PlayerOtherInformation SetPlayerOtherInformation()
    {
        var o = info.OtherInfo ?? throw new InvalidOperationException("The document has no \"OtherInfo\".");
        var other = new PlayerOtherInformation
        {
            IsShowedWorkShopManagerInstruction = o.IsShowedWorkShopManagerInstruction,
            IsShowedManagerInstruction = o.IsShowedManagerInstruction,
            TotalSurvivorUsed = o.TotalSurvivorUsed,
            TotalSurvivorSinceGameStarted = o.TotalSurvivorSinceGameStarted,
            TotalYoloBoostUsed = o.TotalYoloBoostUsed,
            FirstTimeUnlocked9thRoom = o.FirstTimeUnlocked9thRoom,
            LifeTimeMovingOnFinished = o.LifeTimeMovingOnFinished,
            LifeTimeTap = o.LifeTimeTap,
            TotalLuckySpinUsed = o.TotalLuckySpinUsed,
            TotalBlueBoxOpened = o.TotalBlueBoxOpened,
            LifeTimeZombiesKilled = o.LifeTimeZombiesKilled,
            TotalInvitedFriends = o.TotalInvitedFriends,
            IsUnlocked9thRoom = o.IsUnlocked9thRoom,
            TotalSpecialBoxOpened = o.TotalSpecialBoxOpened,
            TotalOneBoxGasOpened = o.TotalOneBoxGasOpened,
            FirstTimeLoginFacebookSucceed = o.FirstTimeLoginFacebookSucceed,
            FirstTimeClickOnAddFriendButton = o.FirstTimeClickOnAddFriendButton,
            FirstTimeClickOnLuckyWheelButton = o.FirstTimeClickOnLuckyWheelButton,
            IsShowedFlyZombie = o.IsShowedFlyZombie,
            TotalCoffeTimeUsed = o.TotalCoffeTimeUsed,
            TotalFlyingZombieKilled = o.TotalFlyingZombieKilled,
            TotalDailyDoubleUsed = o.TotalDailyDoubleUsed,
            TotalDiamondsSpent = new BigDouble(o.TotalDiamondsSpent),
            NumberOfSmallPackBought = o.NumberOfSmallPackBought,
            NumberOfMediumPackBought = o.NumberOfMediumPackBought,
            NumberOfPopularPackBought = o.NumberOfPopularPackBought,
            NumberOfBestValueBought = o.NumberOfBestValueBought,
            NumberOfOneBoxGas = o.NumberOfOneBoxGas,
            LastTimeUseDailyDouble = o.LastTimeUseDailyDouble,
            FirstTimeUseMovingOn = o.FirstTimeUseMovingOn,
            variableShopSlot1Type = o.VariableShopSlot1Type,
            variableShopSlot2Type = o.VariableShopSlot2Type,
            variableShopLastDateRefreshSlot1 = o.VariableShopLastDateRefreshSlot1,
            variableShopLastDateRefreshSlot2 = o.VariableShopLastDateRefreshSlot2,
            boughtStarterPack = o.BoughtStarterPack,
        };
        other._slot2WeaponName = o.Slot2WeaponName;
        other.slot1BoughtTime = o.Slot1BoughtTime;
        other.slot2BoughtTime = o.Slot2BoughtTime;
        other.slot1RoomId = o.Slot1RoomId;
        other.totalNormalChestNotOpened = o.TotalNormalChestNotOpened;
        other.totalRareChestNotOpened = o.TotalRareChestNotOpened;
        other.totalLegendaryChestNotOpened = o.TotalLegendaryChestNotOpened;
        other._totalMoneyUsed = o.TotalMoneyUsed;
        // Assigned only when the document has an ID, so that null does not overwrite the new
        // object's own value.
        if (o.FacebookID != null)
        {
            other.FacebookID = o.FacebookID;
        }

        return other;
    }

    public ExtraInformationForAnalytic SetExtraInformationForAnalytic()
    {
        var extra = new ExtraInformationForAnalytic();
        // This section may be missing, and the result is then a new object with nothing filled in.
        // ExtraInfo wins when both keys are present; documents written by ProgressDocument carry
        // ExtraInfoForAnalytic, which the second operand reads.
        if ((info.ExtraInfo ?? info.ExtraInfoForAnalytic) is { } e)
        {
            extra.LuckyWheelBought = e.LuckyWheelBought;
            extra.YoloBought = e.YoloBought;
            extra.CoffeeBought = e.CoffeeBought;
            extra.AlmightyFingerBought = e.AlmightyFingerBought;
            extra.CarUpgradeBought = e.CarUpgradeBought;
            extra.BlueprintsBought = e.BlueprintsBought;
            extra.UniqueBlueprintBought = e.UniqueBlueprintBought;
            extra.Move4hoursBought = e.Move4hoursBought;
            extra.Move24hoursBought = e.Move24hoursBought;
            extra.CollectWithoutRestartingBought = e.CollectWithoutRestartingBought;
            extra.PermanentProfitx3Bought = e.PermanentProfitx3Bought;
            extra.Move7daysBought = e.Move7daysBought;
        }

        return extra;
    }

    /// <summary>
    /// Bonus is required. The factors pass through PlayerData.Factor with a new GlobalBonus's value
    /// as the fallback, while flags and remaining times are copied as they come.
    /// </summary>
    public GlobalBonus SetBonus()
    {
        var b = info.Bonus ?? throw new InvalidOperationException("The document has no \"Bonus\".");

        // A production factor no play gives (at or below zero) reads as a new player's, as in the local load.
        var fresh = new GlobalBonus();
        var bonus = new GlobalBonus
        {
            PermamentProfitBonus = (float)PlayerData.Factor(b.PermamentProfitBonus, fresh.PermamentProfitBonus, Pulled("PermamentProfitBonus")),
            LoadingTimeBonus = (float)PlayerData.Factor(b.LoadingTimeBonus, fresh.LoadingTimeBonus, Pulled("LoadingTimeBonus")),
            SurvivorProfitBonus = (float)PlayerData.Factor(b.SurvivorProfitBonus, fresh.SurvivorProfitBonus, Pulled("SurvivorProfitBonus")),
            ProfitBonusPerFBFriend = b.ProfitBonusPerFBFriend,
            IsApplyFogAway = b.IsApplyFogAway,
            FogAwayTimeRemain = b.FogAwayTimeRemain,
            FacebookTimeRemain = b.FacebookTimeRemain,
            IsCoffeeTimeActivated = b.IsCoffeeTimeActivated,
            IsFacebookFriendsActivated = b.IsFacebookFriendsActivated,
            IsSuperCoffeeTimeAvailable = b.IsSuperCoffeeTimeAvailable,
            CoffeeTimeCountDownRemain = b.CoffeeTimeCountDownRemain,
        };
        // ProfitBonus is a text in the document, so it has to parse first. If it does not, bonus
        // keeps the value it was constructed with, the same one that Factor gets as its fallback.
        if (ResponseJson.TryParseNumberText(b.ProfitBonus, out var profit))
        {
            bonus.ProfitBonus = PlayerData.Factor(profit, fresh.ProfitBonus, Pulled("ProfitBonus"));
        }

        return bonus;
    }

    /// <summary>
    /// The document spells the key DisatanceBonus, and WriteCar writes it that way too, so the
    /// spelling can only change on both sides at once.
    /// </summary>
    public Vehicle SetVehicle()
    {
        var c = info.Car ?? throw new InvalidOperationException("The document has no \"Car\".");
        var fresh = new Vehicle();

        // The car's distance divides the gathering time: at or below zero it reads as a new player's.
        return new Vehicle { DistanceBonus = (float)PlayerData.Factor(c.DisatanceBonus, fresh.DistanceBonus, Pulled("DisatanceBonus")), Level = c.Level };
    }

    /// <summary>
    /// Tap is required. Only ProfitBonus is limited: a pulled -0.5 becomes 0, while 0.25 stays
    /// 0.25.
    /// </summary>
    public TapBonus SetTapBonus()
    {
        var t = info.Tap ?? throw new InvalidOperationException("The document has no \"Tap\".");

        // A new player's taps make nothing more (0); below that each tap would take gas away.
        return new TapBonus { Level = t.Level, ProfitBonus = Math.Max(0f, t.ProfitBonus), TotalTapSinceGameStart = t.TotalTapSinceGameStart };
    }

    /// <summary>
    /// Builds the label that goes to PlayerData.Factor beside the value, such as "LoadingTimeBonus
    /// of the server's copy".
    /// </summary>
    private static string Pulled(string key) => key + " of the server's copy";

    public TutorialProgression SetTutorial()
    {
        var tutorial = new TutorialProgression();
        if (info.Tutorial is { } t)
        {
            tutorial.IsDone = true;
            tutorial.IsShowSurvivorStep = t.IsShowSurvivorStep;
            // An opened common chest also counts as the step having been shown: with the flag
            // false and TotalCommonChestOpened at 2 the result is true. InventoryGate reads the
            // flag alone, so this wider answer does not open it.
            tutorial.IsShowChestShopStep = t.IsShowChestShopStep || (info.Detail?.TotalCommonChestOpened ?? 0) > 0;
            tutorial.IsShowBluePrintStep = t.IsShowBluePrintStep;
            tutorial.IsShowFirstTimeBattleStep = t.IsShowFirstTimeBattleStep;
            tutorial.IsShowFirstTimeWinBattleStep = t.IsShowFirstTimeWinBattleStep;
            tutorial.IsShowFirstTimeOpenChest = t.IsShowFirstTimeOpenChest;
            tutorial.FirstTimeOpenChestState = t.FirstTimeOpenChestState;
        }
        else
        {
            // With no Tutorial section these steps count as already shown. IsShowChestShopStep and
            // FirstTimeOpenChestState are not set and keep a new object's values.
            tutorial.IsDone = true;
            tutorial.IsShowSurvivorStep = true;
            tutorial.IsShowBluePrintStep = true;
            tutorial.IsShowFirstTimeBattleStep = true;
            tutorial.IsShowFirstTimeWinBattleStep = true;
            tutorial.IsShowFirstTimeOpenChest = true;
        }

        return tutorial;
    }

    public void SetWeaponNAbilityData(IPlayerData playerData, IWeaponAndAbilityCollection cards, RoomViewModelCollection rooms)
    {
        // Both conditions must hold. A Version 2 document whose chest-shop flag is false falls
        // through to the reset below, even if it lists cards.
        if (info.Version > 1 && InventoryGate)
        {
            // A missing inventory hands null on, and ApplyCards then leaves the cards as they are;
            // it does not empty them.
            var pulled = info.InventoryData;
            ApplyCards(cards.weaponCollection.data, pulled?.WeaponCollection);
            ApplyCards(cards.activeAbilityCollection.data, pulled?.ActiveAbilityCollection);
            ApplyCards(cards.passiveAbilityCollection.data, pulled?.PassiveAbilityCollection);
            return;
        }

        // ResetAll runs first, so Level and Cards end at 0 whatever it leaves in them.
        cards.ResetAll();
        ClearCards(cards.weaponCollection.data);
        ClearCards(cards.activeAbilityCollection.data);
        ClearCards(cards.passiveAbilityCollection.data);
    }

    /// <summary>
    /// Length of the friend array when no list is taken over; a pulled list keeps its own length.
    /// </summary>
    public const int FriendSlots = 5;

    /// <summary>
    /// Copies one pulled room over a local one and leaves its ID alone. The Model prefix below
    /// selects the game's RoomData, while the alias ServerRoom names the document's class.
    /// </summary>
    private void Apply(ServerRoom source, IRoomData room)
    {
        room.AutoCollectProduction = source.AutoCollectProduction;
        // Empty lists travel as null, so null turns back into an empty list here.
        room.BluePrint = new BluePrintCollection { Data = source.BluePrintIDs ?? new List<int>() };
        room.CurrentLoadingTime = source.CurrentLoadingTime;
        room.CurrentRoomRevenue = Amount(source.CurrentRoomRevenue, "RoomData.CurrentRoomRevenue");
        room.IsAbleToBuildWithBluePrint = source.IsAbleToBuildWithBluePrint;
        room.IsUnlocked = source.IsUnlocked;
        room.IsGathered = source.IsGathered;
        // Level 1 is a room's lowest: at 0 it makes no gas.
        room.Level = Math.Max(1, source.Level);
        room.LevelUpPriceReducePermanent = Model.RoomData.PriceFactor(source.LevelUpPriceReducePermanent);
        room.LevelUpPriceUpgradeBonus = Model.RoomData.PriceFactor(source.LevelUpPriceUpgradeBonus);
        room.LoadingTimeBonus = source.LoadingTimeBonus;
        // The exact text Infinity becomes -1 and does not reach Amount; other texts take the
        // ordinary way through it.
        room.ProfitBonus = source.ProfitBonus == InfinityText ? new BigDouble(-1.0) : Amount(source.ProfitBonus, "RoomData.ProfitBonus");
        room.RateDisplay = source.RateDisplay;
        room.DoubleProfitUpgradeTime = source.DoubleProfitUpgradeTime;
        room.LevelUpPriceReduceTemp = Model.RoomData.PriceFactor(source.LevelUpPriceReduceTemp);
        room.IsFirstTimeUnlocked = source.IsFirstTimeUnlocked;
        // The gate is the one SetWeaponNAbilityData uses for the cards, so look at both when
        // changing either condition.
        if (info.Version == ProgressDocument.DocumentVersion && InventoryGate)
        {
            room.AbilityName = source.AbilityName ?? string.Empty;
            room.WeaponName = source.WeaponName ?? string.Empty;
            room.AtkDmgBonus = source.AtkDmgBonus;
            room.AtkSpeedBonus = source.AtkSpeedBonus;
            room.LastWeaponName = source.LastWeaponName ?? string.Empty;
            room.LastAbilityName = source.LastAbilityName ?? string.Empty;
        }
        else
        {
            // With the gate closed SetWeaponNAbilityData empties the cards, so names kept from
            // before the pull would still show them as equipped.
            room.AbilityName = Model.RoomData.EmptyCardName;
            room.WeaponName = Model.RoomData.EmptyCardName;
            room.LastAbilityName = Model.RoomData.EmptyCardName;
            room.LastWeaponName = Model.RoomData.EmptyCardName;
        }
    }

    /// <summary>
    /// Generic so that one method serves the three collections: a List of a concrete card type
    /// cannot be passed as a List of the interface. Null means nothing was pulled, and the cards
    /// stay untouched.
    /// </summary>
    private static void ApplyCards<TCard>(List<TCard> cards, List<ServerInventoryData>? pulled) where TCard : IWeaponAndAbility
    {
        if (pulled == null)
        {
            return;
        }

        foreach (var card in cards)
        {
            // The comparison is ordinal, so case counts, and the first match wins. A card the
            // document does not list keeps its count and level; a pulled name unknown here is
            // passed over.
            var entry = pulled.Find(p => p != null && string.Equals(p.Name, card.Name, StringComparison.Ordinal));
            if (entry != null)
            {
                WeaponAndAbilityCollection.SetWithinRange(card, entry.Cards, entry.Level, "pulled");
                card.roomIdEquip = entry.roomIdEquip;
            }
        }
    }

    /// <summary>
    /// Zeroes count and level but keeps the cards in the list, so a later ApplyCards can still find
    /// them by name.
    /// </summary>
    private static void ClearCards<TCard>(List<TCard> cards) where TCard : IWeaponAndAbility
    {
        foreach (var card in cards)
        {
            card.Level = 0;
            card.Cards = 0;
        }
    }

    /// <summary>
    /// Common path for amounts that arrive as text. Zero is the fallback, and the key goes into the
    /// label, such as "the pulled Detail.Gas".
    /// </summary>
    private static BigDouble Amount(string? text, string key) =>
        ZombieMath.ToBigDoubleOrDefault(text, BigDouble.ZERO, "the pulled " + key);
}
