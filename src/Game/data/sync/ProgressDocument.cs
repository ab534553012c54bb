/*
 * Writes a player's progress as one JSON text for the game server, in the form PlayerDataResponse
 * turns back into records. Build takes the calling thread's DocumentWriter, whose Write rewinds
 * its buffer and calls WriteDocument; that emits the sections in order through their own methods,
 * and the private helpers fix the text form of floats, doubles, big numbers and lists. Key
 * spellings and text forms are a contract with the reading side. Buffer and writer are reused, so
 * the bytes of one Write must be consumed before the next.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie.Service.Server;

/// <summary>
/// Writes the server progress document: one JSON object without white space, keys in a fixed order,
/// empty lists as null, absent strings as "", floats in their 7-digit general form, doubles and big
/// numbers as texts. Every number is written in the invariant format.
/// </summary>
public static class ProgressDocument
{
    /// <summary>
    /// WriteDocument stamps this number and PlayerDataResponse compares it for equality. Raising it
    /// to 3 would send documents stored with 2 into the branches that reset battle counts, daily
    /// reward, friends and equipped names.
    /// </summary>
    public const int DocumentVersion = 2;

    /// <summary>
    /// The relaxed encoder keeps characters the default one would escape: a text such as 1E+20
    /// stays readable, where the default would turn the plus sign into an escape sequence. Quotes,
    /// backslashes and control characters are still escaped.
    /// </summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>
    /// Seven significant digits, so a float can lose its last bits on the way: 1234567.75 is
    /// written as 1234568. From ten million up the form turns scientific, as in 1E+07, which is
    /// still a valid JSON number.
    /// </summary>
    private const string FloatFormat = "G7";
    /// <summary>
    /// Fifteen digits hide the usual binary rounding noise: 0.1 + 0.2 is written as 0.3.
    /// </summary>
    private const string DoubleFormat = "G15";

    /// <summary>
    /// One writer per thread, so Build needs no lock. An initializer on a thread-static field would
    /// run for one thread only, which is why Build creates the writer on first use.
    /// </summary>
    [ThreadStatic]
    private static DocumentWriter? shared;

    /// <summary>The whole document of the player's progress, as pushed to the game server.</summary>
    public static string Build(IPlayerData player, IWeaponAndAbilityCollection cards, IReadOnlyList<IRoomViewModel> rooms)
    {
        var writer = shared ??= new DocumentWriter();
        // Decoding copies the bytes into a string, so the result stays valid when the next Build
        // on this thread overwrites the buffer.
        return Encoding.UTF8.GetString(writer.Write(player, cards, rooms).Span);
    }

    /// <summary>The document's UTF-8 bytes, written by <paramref name="w"/>.</summary>
    public static void WriteDocument(Utf8JsonWriter w, IPlayerData player, IWeaponAndAbilityCollection cards, IReadOnlyList<IRoomViewModel> rooms)
    {
        // Writes exactly one object and does not flush; the caller has to, as DocumentWriter.Write
        // does, before reading the bytes.
        w.WriteStartObject();
        w.WritePropertyName("Detail");
        WriteDetail(w, player.Detail);
        w.WritePropertyName("Bonus");
        WriteBonus(w, player.Bonus);
        w.WritePropertyName("OtherInfo");
        WriteOtherInfo(w, player.OtherInfo);
        w.WritePropertyName("ExtraInfoForAnalytic");
        WriteExtraInfo(w, player.ExtraInfoForAnalytic);
        w.WritePropertyName("Car");
        WriteCar(w, player.Car);
        w.WritePropertyName("Tap");
        WriteTap(w, player.Tap);
        w.WriteNumber("Version", DocumentVersion);
        w.WritePropertyName("InventoryData");
        WriteInventory(w, cards);
        // Taken from the clock while writing, not from the player, so two documents of unchanged
        // progress can differ. WriteOtherInfo reads the clock again, and its LastTimePlayed need
        // not be equal to this one.
        w.WriteNumber("LastTimePlayed", KelvaneDateTime.NowTicks);
        w.WritePropertyName("RoomData");
        // The list itself must not be null; an empty one is written as null, like the other empty
        // lists.
        if (rooms.Count == 0)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            // Indexing avoids the enumerator object that a foreach over the interface would
            // allocate, which DocumentWriter's promise of no allocation depends on.
            for (var i = 0; i < rooms.Count; i++)
            {
                // WriteRoom reads the model without a null test, so each entry needs one here,
                // although ReAssignData skips rooms that lack it.
                WriteRoom(w, rooms[i].model);
            }

            w.WriteEndArray();
        }

        w.WritePropertyName("Tutorial");
        WriteTutorial(w, player.Tutorial);
        w.WriteEndObject();
    }

    /// <summary>
    /// Runs a single section writer on a buffer of its own and returns the text, apart from the
    /// shared writer. The delegate has to write one complete JSON value.
    /// </summary>
    internal static string Object(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            write(w);
        }

        // Read only after the using block: disposing the writer flushes it, and before that the
        // buffer may lack the last bytes.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Key spelling matters more than style here: isChangeVer and checkNewSeason start in lower
    /// case, unlike their neighbours. FirstTimeFacebookFriendsActivated and TotalStar are sent, but
    /// SetPlayerDetail does not read them back.
    /// </summary>
    internal static void WriteDetail(Utf8JsonWriter w, PlayerDetail d)
    {
        w.WriteStartObject();
        Big(w, "PreviousSurvivorFromLastTimeRestart", d.previousSurvivorFromLastTimeRestart);
        w.WriteNumber("LuckySpinRemain", d.luckySpinRemain);
        w.WriteBoolean("IsMovingOnUnlocked", d.isMovingOnUnlocked);
        w.WriteNumber("Level", d.level);
        w.WriteNumber("NextMovingRewardChest", d.nextMovingRewardChest);
        w.WriteNumber("UniqueToolBox", d.uniqueToolBox);
        Big(w, "Gas", d.gas);
        Big(w, "Diamond", d.diamond);
        Big(w, "Survivor", d.survivor);
        Big(w, "TotalGasSinceLastTimeReset", d.totalGasSinceLastTimeReset);
        Big(w, "TotalLifeTimeGas", d.totalLifeTimeGas);
        w.WriteNumber("Toolbox", d.toolbox);
        w.WriteNumber("TotalRoomUnderTenUnlocked", d.totalRoomUnderTenUnlocked);
        w.WriteNumber("NoOfTap", d.noOfTap);
        w.WriteNumber("LuckSpineCummutative", d.luckSpineCummutative);
        w.WriteNumber("LastTimeUsedFogAway", d.lastTimeUsedFogAway);
        w.WriteNumber("LastTimeUsedMovingOn", d.lastTimeUsedMovingOn);
        w.WriteNumber("LastTimeUsedLuckySpinOffer", d.lastTimeUsedLuckySpinOffer);
        w.WriteNumber("LuckySpinOfferTimeRemain", d.luckySpinOfferTimeRemain);
        w.WriteNumber("MakingCoffeeTimeCountDown", d.makingCoffeeTimeCountDown);
        w.WriteNumber("SaleManOfferTime", d.saleManOfferTime);
        w.WriteNumber("FirstTimeFacebookFriendsActivated", d.firstTimeFacebookFriendsActivated);
        Ints(w, "BoughtItemIDCollection", d.boughtItemIDCollection);
        Ints(w, "RoomIDUlockedCollection", d.roomIDUlockedCollection);
        Big(w, "SessionGasEarning", d.sessionGasEarning);
        w.WriteNumber("TotalOfLosingBattle", d.totalOfLosingBattle);
        w.WriteNumber("TotalOfWinningBattle", d.totalOfWinningBattle);
        w.WriteNumber("MaxTotalRoomUnlock", d.maxTotalRoomUnlock);
        w.WritePropertyName("FriendIDs");
        // Null and empty arrays look the same in the document, and SetPlayerDetail answers both
        // with five empty slots. In a filled array a null slot is written as "", so positions are
        // kept.
        if (d.friendIDs == null || d.friendIDs.Length == 0)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var id in d.friendIDs)
            {
                w.WriteStringValue(id ?? string.Empty);
            }

            w.WriteEndArray();
        }

        w.WriteNumber("LastTimeGetDailyReward", d.lastTimeGetDailyReward);
        w.WriteNumber("CurrentDailyReward", d.currentDailyReward);
        w.WriteBoolean("BeingBattleBonusReward", d.beingBattleBonusReward);
        w.WriteNumber("TotalCommonChestOpened", d.totalCommonChestOpened);
        w.WriteNumber("TotalRareChestOpened", d.totalRareChestOpened);
        w.WriteNumber("TotalLegendaryChestOpened", d.totalLegendaryChestOpened);
        w.WriteNumber("MovingOnRareChestRate", d.movingOnRareChestRate);
        w.WriteNumber("LastTimeGetFreeChest", d.lastTimeGetFreeChest);
        w.WriteNumber("CurrentRank", d.currentRank);
        w.WriteNumber("TotalStar", d.totalStar);
        w.WriteNumber("LeagueId", d.leagueId);
        w.WriteBoolean("isChangeVer", d.isChangeVer);
        w.WriteBoolean("checkNewSeason", d.checkNewSeason);
        w.WriteNumber("OldRank", d.oldRank);
        w.WriteNumber("OldLeagueId", d.oldLeagueId);
        w.WriteNumber("OldSeasonScore", d.oldSeasonScore);
        w.WriteNumber("OldSeasonId", d.oldSeasonId);
        w.WriteString("OldSeasonName", d.oldSeasonName ?? string.Empty);
        w.WriteNumber("SeasonId", d.seasonId);
        w.WriteString("CurSeasonName", d.curSeasonName ?? string.Empty);
        w.WriteNumber("CurrentSeasonWave", d.currentSeasonWave);
        Ints(w, "SeasonWaveStar", d.seasonWaveStar);
        w.WriteString("PlayerName", d.playerName ?? string.Empty);
        w.WriteBoolean("LastSeasonCollectReward", d.lastSeasonCollectReward);
        w.WritePropertyName("TotalSeasons");
        // Unlike the lists that go through Ints, this one must not be null, since Count is read
        // directly.
        var seasons = d.totalSeasons;
        if (seasons.Count == 0)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartArray();
            foreach (var season in seasons)
            {
                w.WriteBooleanValue(season);
            }

            w.WriteEndArray();
        }

        Ints(w, "TotalDiamonds", d.totalDiamonds);
        Ints(w, "ListTotalRewards", d.listTotalRewards);
        w.WriteEndObject();
    }

    /// <summary>
    /// ProfitBonus goes out as a quoted text because it is a double, the other factors as bare
    /// numbers. SetBonus relies on that and parses only ProfitBonus from text.
    /// </summary>
    internal static void WriteBonus(Utf8JsonWriter w, GlobalBonus b)
    {
        w.WriteStartObject();
        Float(w, "PermamentProfitBonus", b.PermamentProfitBonus);
        DoubleText(w, "ProfitBonus", b.ProfitBonus);
        Float(w, "LoadingTimeBonus", b.LoadingTimeBonus);
        Float(w, "SurvivorProfitBonus", b.SurvivorProfitBonus);
        Float(w, "ProfitBonusPerFBFriend", b.ProfitBonusPerFBFriend);
        w.WriteBoolean("IsApplyFogAway", b.IsApplyFogAway);
        w.WriteNumber("FogAwayTimeRemain", b.FogAwayTimeRemain);
        w.WriteNumber("FacebookTimeRemain", b.FacebookTimeRemain);
        w.WriteBoolean("IsCoffeeTimeActivated", b.IsCoffeeTimeActivated);
        w.WriteBoolean("IsFacebookFriendsActivated", b.IsFacebookFriendsActivated);
        w.WriteBoolean("IsSuperCoffeeTimeAvailable", b.IsSuperCoffeeTimeAvailable);
        w.WriteNumber("CoffeeTimeCountDownRemain", b.CoffeeTimeCountDownRemain);
        w.WriteEndObject();
    }

    /// <summary>
    /// Counters are bare numbers, while doubles such as TotalSurvivorUsed and TotalTimePlayed
    /// become texts and TotalDiamondsSpent a big-number text. Changing a member's type therefore
    /// changes its form in the document.
    /// </summary>
    internal static void WriteOtherInfo(Utf8JsonWriter w, PlayerOtherInformation o)
    {
        w.WriteStartObject();
        w.WriteBoolean("IsShowedWorkShopManagerInstruction", o.IsShowedWorkShopManagerInstruction);
        w.WriteBoolean("IsShowedManagerInstruction", o.IsShowedManagerInstruction);
        DoubleText(w, "TotalSurvivorUsed", o.TotalSurvivorUsed);
        DoubleText(w, "TotalSurvivorSinceGameStarted", o.TotalSurvivorSinceGameStarted);
        w.WriteNumber("TotalYoloBoostUsed", o.TotalYoloBoostUsed);
        w.WriteNumber("LastTimePlayed", KelvaneDateTime.NowTicks);
        w.WriteBoolean("FirstTimeUnlocked9thRoom", o.FirstTimeUnlocked9thRoom);
        w.WriteNumber("LifeTimeMovingOnFinished", o.LifeTimeMovingOnFinished);
        w.WriteNumber("LifeTimeTap", o.LifeTimeTap);
        w.WriteNumber("TotalLuckySpinUsed", o.TotalLuckySpinUsed);
        w.WriteNumber("TotalBlueBoxOpened", o.TotalBlueBoxOpened);
        w.WriteNumber("WatchingAdsTimes", o.WatchingAdsTimes);
        w.WriteNumber("LifeTimeZombiesKilled", o.LifeTimeZombiesKilled);
        w.WriteNumber("DifferentRoom", o.DifferentRoom);
        w.WriteNumber("TotalInvitedFriends", o.TotalInvitedFriends);
        w.WriteBoolean("IsUnlocked9thRoom", o.IsUnlocked9thRoom);
        w.WriteNumber("TotalSpecialBoxOpened", o.TotalSpecialBoxOpened);
        w.WriteNumber("TotalOneBoxGasOpened", o.TotalOneBoxGasOpened);
        w.WriteBoolean("FirstTimeLoginFacebookSucceed", o.FirstTimeLoginFacebookSucceed);
        w.WriteBoolean("FirstTimeClickOnAddFriendButton", o.FirstTimeClickOnAddFriendButton);
        w.WriteBoolean("FirstTimeClickOnLuckyWheelButton", o.FirstTimeClickOnLuckyWheelButton);
        w.WriteBoolean("IsShowedFlyZombie", o.IsShowedFlyZombie);
        w.WriteNumber("PlayerLoginTime", o.PlayerLoginTime);
        DoubleText(w, "TotalTimePlayed", o.TotalTimePlayed);
        w.WriteNumber("TotalCoffeTimeUsed", o.TotalCoffeTimeUsed);
        w.WriteNumber("TotalFlyingZombieKilled", o.TotalFlyingZombieKilled);
        w.WriteNumber("TotalLuckyWheelUsed", o.TotalLuckyWheelUsed);
        w.WriteNumber("TotalDailyDoubleUsed", o.TotalDailyDoubleUsed);
        Big(w, "TotalDiamondsSpent", o.TotalDiamondsSpent);
        w.WriteNumber("NumberOfSmallPackBought", o.NumberOfSmallPackBought);
        w.WriteNumber("NumberOfMediumPackBought", o.NumberOfMediumPackBought);
        w.WriteNumber("NumberOfPopularPackBought", o.NumberOfPopularPackBought);
        w.WriteNumber("NumberOfBestValueBought", o.NumberOfBestValueBought);
        w.WriteNumber("NumberOfOneBoxGas", o.NumberOfOneBoxGas);
        w.WriteNumber("LastTimeUseDailyDouble", o.LastTimeUseDailyDouble);
        w.WriteBoolean("FirstTimeUseMovingOn", o.FirstTimeUseMovingOn);
        w.WriteNumber("VariableShopSlot1Type", o.variableShopSlot1Type);
        w.WriteNumber("VariableShopSlot2Type", o.variableShopSlot2Type);
        DoubleText(w, "VariableShopLastDateRefreshSlot1", o.variableShopLastDateRefreshSlot1);
        DoubleText(w, "VariableShopLastDateRefreshSlot2", o.variableShopLastDateRefreshSlot2);
        w.WriteString("Slot2WeaponName", o.slot2WeaponName ?? string.Empty);
        w.WriteBoolean("BoughtStarterPack", o.boughtStarterPack);
        w.WriteNumber("Slot1BoughtTime", o.slot1BoughtTime);
        w.WriteNumber("Slot2BoughtTime", o.slot2BoughtTime);
        w.WriteNumber("Slot1RoomId", o.slot1RoomId);
        w.WriteNumber("TotalNormalChestNotOpened", o.totalNormalChestNotOpened);
        w.WriteNumber("TotalRareChestNotOpened", o.totalRareChestNotOpened);
        w.WriteNumber("TotalLegendaryChestNotOpened", o.totalLegendaryChestNotOpened);
        Float(w, "TotalMoneyUsed", o.totalMoneyUsed);
        w.WriteEndObject();
    }

    /// <summary>
    /// The section's key is chosen by WriteDocument, not here; the reading side takes the same
    /// members from ExtraInfoForAnalytic when there is no ExtraInfo.
    /// </summary>
    internal static void WriteExtraInfo(Utf8JsonWriter w, ExtraInformationForAnalytic e)
    {
        w.WriteStartObject();
        w.WriteNumber("LuckyWheelBought", e.LuckyWheelBought);
        w.WriteNumber("YoloBought", e.YoloBought);
        w.WriteNumber("CoffeeBought", e.CoffeeBought);
        w.WriteNumber("AlmightyFingerBought", e.AlmightyFingerBought);
        w.WriteNumber("CarUpgradeBought", e.CarUpgradeBought);
        w.WriteNumber("BlueprintsBought", e.BlueprintsBought);
        w.WriteNumber("UniqueBlueprintBought", e.UniqueBlueprintBought);
        w.WriteNumber("Move4hoursBought", e.Move4hoursBought);
        w.WriteNumber("Move24hoursBought", e.Move24hoursBought);
        w.WriteNumber("CollectWithoutRestartingBought", e.CollectWithoutRestartingBought);
        w.WriteNumber("PermanentProfitx3Bought", e.PermanentProfitx3Bought);
        w.WriteNumber("Move7daysBought", e.Move7daysBought);
        w.WriteEndObject();
    }

    /// <summary>
    /// DisatanceBonus is the key SetVehicle expects, so it keeps this spelling although the member
    /// is DistanceBonus.
    /// </summary>
    internal static void WriteCar(Utf8JsonWriter w, Vehicle car)
    {
        w.WriteStartObject();
        Float(w, "DisatanceBonus", car.DistanceBonus);
        w.WriteNumber("Level", car.Level);
        w.WriteEndObject();
    }

    /// <summary>
    /// ProfitBonus is a bare number here, whereas the same key is a text in Bonus and in rooms.
    /// </summary>
    internal static void WriteTap(Utf8JsonWriter w, TapBonus tap)
    {
        w.WriteStartObject();
        w.WriteNumber("Level", tap.Level);
        Float(w, "ProfitBonus", tap.ProfitBonus);
        w.WriteNumber("TotalTapSinceGameStart", tap.TotalTapSinceGameStart);
        w.WriteEndObject();
    }

    /// <summary>
    /// IsShowChestShopStep reaches beyond the tutorial: when it is written as false, the device
    /// that pulls the document resets its cards and equipped names.
    /// </summary>
    internal static void WriteTutorial(Utf8JsonWriter w, TutorialProgression t)
    {
        w.WriteStartObject();
        w.WriteBoolean("IsDone", t.IsDone);
        w.WriteBoolean("IsShowSurvivorStep", t.IsShowSurvivorStep);
        w.WriteBoolean("IsShowChestShopStep", t.IsShowChestShopStep);
        w.WriteBoolean("IsShowBluePrintStep", t.IsShowBluePrintStep);
        w.WriteBoolean("IsShowFirstTimeBattleStep", t.IsShowFirstTimeBattleStep);
        w.WriteBoolean("IsShowFirstTimeWinBattleStep", t.IsShowFirstTimeWinBattleStep);
        w.WriteBoolean("IsShowFirstTimeOpenChest", t.IsShowFirstTimeOpenChest);
        w.WriteNumber("FirstTimeOpenChestState", t.FirstTimeOpenChestState);
        w.WriteEndObject();
    }

    internal static void WriteInventory(Utf8JsonWriter w, IWeaponAndAbilityCollection cards)
    {
        w.WriteStartObject();
        w.WritePropertyName("WeaponCollection");
        WriteCards(w, cards.weaponCollection.data);
        w.WritePropertyName("ActiveAbilityCollection");
        WriteCards(w, cards.activeAbilityCollection.data);
        w.WritePropertyName("PassiveAbilityCollection");
        WriteCards(w, cards.passiveAbilityCollection.data);
        w.WriteEndObject();
    }

    internal static void WriteCards<TCard>(Utf8JsonWriter w, List<TCard>? cards) where TCard : IWeaponAndAbility
    {
        // Null is written for a missing and for an empty list alike. On a pull ApplyCards takes
        // null as nothing to apply, so it does not clear the cards there.
        if (cards == null || cards.Count == 0)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartArray();
        foreach (var card in cards)
        {
            WriteCard(w, card);
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Name is what ApplyCards matches on, by exact case, so renaming a card cuts it off from
    /// documents already stored. The key roomIdEquip starts in lower case.
    /// </summary>
    internal static void WriteCard(Utf8JsonWriter w, IWeaponAndAbility card)
    {
        w.WriteStartObject();
        w.WriteString("Name", card.Name ?? string.Empty);
        w.WriteNumber("Cards", card.Cards);
        w.WriteNumber("Level", card.Level);
        w.WriteNumber("roomIdEquip", card.roomIdEquip);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the state that Apply restores on a pull, so a new room value needs a line in both
    /// methods.
    /// </summary>
    internal static void WriteRoom(Utf8JsonWriter w, IRoomData room)
    {
        w.WriteStartObject();
        w.WriteBoolean("AutoCollectProduction", room.AutoCollectProduction);
        // Same choice as in ReAssignData, Info first and the room's own ID otherwise; a different
        // rule here would make pulled rooms miss their match.
        w.WriteNumber("ID", room.Info?.ID ?? room.ID);
        w.WriteBoolean("IsFirstTimeUnlocked", room.IsFirstTimeUnlocked);
        w.WriteBoolean("RateDisplay", room.RateDisplay);
        w.WriteBoolean("IsUnlocked", room.IsUnlocked);
        w.WriteNumber("Level", room.Level);
        DoubleText(w, "LoadingTimeBonus", room.LoadingTimeBonus);
        Big(w, "ProfitBonus", room.ProfitBonus);
        Float(w, "LevelUpPriceReducePermanent", room.LevelUpPriceReducePermanent);
        Float(w, "LevelUpPriceReduceTemp", room.LevelUpPriceReduceTemp);
        Float(w, "LevelUpPriceUpgradeBonus", room.LevelUpPriceUpgradeBonus);
        w.WriteNumber("DoubleProfitUpgradeTime", room.DoubleProfitUpgradeTime);
        // Only NaN is replaced, by 0. An infinite loading time passes through and is written as
        // the text Infinity.
        var loading = room.CurrentLoadingTime;
        DoubleText(w, "CurrentLoadingTime", double.IsNaN(loading) ? 0 : loading);
        Big(w, "CurrentRoomRevenue", room.CurrentRoomRevenue);
        w.WriteBoolean("IsAbleToBuildWithBluePrint", room.IsAbleToBuildWithBluePrint);
        // A room without a blueprint collection ends up as null, just as one with an empty list
        // does.
        Ints(w, "BluePrintIDs", room.BluePrint?.Data);
        w.WriteString("WeaponName", room.WeaponName ?? string.Empty);
        w.WriteString("AbilityName", room.AbilityName ?? string.Empty);
        w.WriteString("LastWeaponName", room.LastWeaponName ?? string.Empty);
        w.WriteString("LastAbilityName", room.LastAbilityName ?? string.Empty);
        DoubleText(w, "AtkDmgBonus", room.AtkDmgBonus);
        DoubleText(w, "AtkSpeedBonus", room.AtkSpeedBonus);
        w.WriteEndObject();
    }

    /// <summary>The 7-digit general text of a float, as the document writes it (infinite as "INFINITY").</summary>
    public static string FloatText(float value)
    {
        // NaN is tested first because IsInfinity is false for it. The infinity test covers both
        // signs, so negative infinity gives the same unsigned text.
        if (float.IsNaN(value))
        {
            return "NaN";
        }

        return float.IsInfinity(value) ? "INFINITY" : value.ToString(FloatFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>The 15-digit general text of a double, as the document writes it.</summary>
    public static string DoubleTextOf(double value) => value.ToString(DoubleFormat, CultureInfo.InvariantCulture);

    private static void Float(Utf8JsonWriter w, string name, float value)
    {
        // JSON has no number for NaN or infinity, so these go out as quoted text, and a reader
        // must accept either form under the key.
        if (!float.IsFinite(value))
        {
            w.WriteString(name, FloatText(value));
            return;
        }

        // The longest seven-digit form, such as -1.234567E-38, takes 13 bytes, so 32 are enough
        // and the result of TryFormat needs no test.
        Span<byte> text = stackalloc byte[32];
        value.TryFormat(text, out var length, FloatFormat, CultureInfo.InvariantCulture);
        w.WritePropertyName(name);
        // Written raw because WriteNumber would pick its own digits instead of the seven-digit
        // form. The bytes come straight from the number formatter, so checking them as JSON again
        // is skipped.
        w.WriteRawValue(text[..length], skipInputValidation: true);
    }

    /// <summary>
    /// Always a quoted text, so NaN and the infinities need no case of their own. The longest form,
    /// such as -1.23456789012345E-308, takes 22 characters and fits the 40.
    /// </summary>
    private static void DoubleText(Utf8JsonWriter w, string name, double value)
    {
        Span<char> text = stackalloc char[40];
        value.TryFormat(text, out var length, DoubleFormat, CultureInfo.InvariantCulture);
        w.WriteString(name, text[..length]);
    }

    /// <summary>
    /// Formats on the stack and writes a quoted text, without a string in between. The text of a
    /// BigDouble has to fit the 64 characters.
    /// </summary>
    private static void Big(Utf8JsonWriter w, string name, BigDouble value)
    {
        Span<char> text = stackalloc char[64];
        value.TryFormat(text, out var length);
        w.WriteString(name, text[..length]);
    }

    private static void Ints(Utf8JsonWriter w, string name, List<int>? values)
    {
        // The name is written before the null test, so the key is present even when there is no
        // list. Readers turn the null back into an empty list where they need one.
        w.WritePropertyName(name);
        if (values == null || values.Count == 0)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartArray();
        foreach (var value in values)
        {
            w.WriteNumberValue(value);
        }

        w.WriteEndArray();
    }
}

/// <summary>
/// Writes progress documents into one buffer it keeps: after the first document of a size, writing another
/// allocates nothing. The bytes stay valid until the next <see cref="Write"/>.
/// </summary>
public sealed class DocumentWriter
{
    /// <summary>
    /// Starts at 65536 bytes and grows when a document needs more. The larger size is kept, which
    /// is why later documents of that size allocate nothing.
    /// </summary>
    private readonly ArrayBufferWriter<byte> buffer = new(64 * 1024);
    private readonly Utf8JsonWriter writer;

    /// <summary>
    /// Built in the constructor because a field initializer cannot refer to another instance field;
    /// the buffer already exists when this runs.
    /// </summary>
    public DocumentWriter() => writer = new Utf8JsonWriter(buffer, ProgressDocument.WriterOptions);

    /// <summary>The last document written.</summary>
    public ReadOnlyMemory<byte> Written => buffer.WrittenMemory;

    /// <summary>
    /// Not for use by two threads at once, since buffer and writer are shared by successive calls.
    /// Build gets by with one instance per thread.
    /// </summary>
    public ReadOnlyMemory<byte> Write(IPlayerData player, IWeaponAndAbilityCollection cards, IReadOnlyList<IRoomViewModel> rooms)
    {
        // Rewinds the buffer but keeps its memory. From here on the bytes returned by the previous
        // call are overwritten.
        buffer.ResetWrittenCount();
        // Clears the writer's nesting state and unflushed bytes as well, so a document broken off
        // by an exception does not spoil the next one.
        writer.Reset(buffer);
        ProgressDocument.WriteDocument(writer, player, cards, rooms);
        // The writer holds back its last bytes until the flush; without it WrittenMemory would end
        // too early.
        writer.Flush();
        // A view into the buffer, not a copy: a caller that keeps the bytes longer must copy them,
        // as Build does by decoding.
        return buffer.WrittenMemory;
    }
}
