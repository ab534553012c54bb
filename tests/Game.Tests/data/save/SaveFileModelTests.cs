/*
 * Tests how the player, room and card models are turned into save files and back through
 * SaveManager and a SaveFileStore over an in-memory file system. Some tests make the full round
 * trip, others read the written bytes with RawTable by slot number, and others load files built by
 * hand or damaged on purpose. Loading is not a plain copy: it fills in defaults, corrects odd
 * values and can change objects that already exist. For that reason several tests create a player
 * or a card collection that they never pass to the load.
 */
using Kelvane.Big;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.SaveData;
using Shelter.Game.Tests.Data.Model;

namespace Shelter.Game.Tests.Data.Save;

public class SaveFileModelTests : StaticsReset
{
    private const string PlayerPath = "/save" + SaveManager.PlayerDataFile;
    private const string RoomPath = "/save" + SaveManager.RoomDataFile;
    private const string CardPath = "/save" + SaveManager.WeaponAndAbilityFile;

    private readonly MemorySaveFileSystem files = new();
    private readonly SaveFileStore store;

    public SaveFileModelTests()
    {
        store = new SaveFileStore(files);
    }

    [Fact]
    public void ALateGameStateReadsBackEqual()
    {
        var player = SaveModels.LatePlayer();
        var rooms = new RoomDataCollection { data = SaveModels.LateRooms(15) };
        var cards = SaveModels.Cards(8, owned: true);
        // ToList takes the values now. The cards are cleared further down, and a query evaluated
        // later would see the zeros.
        var saved = SaveModels.AllCards(cards).Select(c => (c.Cards, c.Level, c.roomIdEquip)).ToList();

        SaveManager.SaveData<PlayerData, PlayerSaveData>(store, PlayerPath, player);
        SaveManager.SaveData<RoomDataCollection, RoomDetailSaveData>(store, RoomPath, rooms);
        SaveManager.SaveData<WeaponAndAbilityCollection, WeaponNAbilitySaveData>(store, CardPath, cards);
        // Clears the live cards, so the values checked at the end can only have come from the
        // file.
        cards.ResetAll();
        foreach (var card in SaveModels.AllCards(cards))
        {
            card.Cards = card.Level = 0;
        }

        var loadedPlayer = SaveManager.LoadData<PlayerData, PlayerSaveData>(store, PlayerPath)!;
        var loadedRooms = SaveManager.LoadData<RoomDataCollection, RoomDetailSaveData>(store, RoomPath)!;
        // The result is dropped because loading writes into the card objects that already exist,
        // and those are what the last assertion reads.
        SaveManager.LoadData<WeaponAndAbilityCollection, WeaponNAbilitySaveData>(store, CardPath);

        // Fields listed as not in the file are skipped; a new model field has to be saved or added
        // to that list.
        SaveModels.AssertSameFields(player, loadedPlayer, SaveModels.NotInPlayerFile);
        Assert.Equal(rooms.data.Count, loadedRooms.data.Count);
        for (var i = 0; i < rooms.data.Count; i++)
        {
            SaveModels.AssertSameFields(rooms.data[i], loadedRooms.data[i], SaveModels.NotInRoomFile, "room" + i);
            // Blueprint data gets its own comparison by content.
            Assert.Equal(rooms.data[i].BluePrint.Data, loadedRooms.data[i].BluePrint.Data);
        }

        Assert.Equal(saved, SaveModels.AllCards(cards).Select(c => (c.Cards, c.Level, c.roomIdEquip)));
    }

    [Fact]
    public void TheFilesDecodeWithTheSchemasAlone()
    {
        var player = SaveModels.LatePlayer();
        SaveManager.SaveData<PlayerData, PlayerSaveData>(store, PlayerPath, player);
        SaveManager.SaveData<RoomDataCollection, RoomDetailSaveData>(store, RoomPath, new RoomDataCollection { data = SaveModels.LateRooms(15) });
        SaveManager.SaveData<WeaponAndAbilityCollection, WeaponNAbilitySaveData>(store, CardPath, SaveModels.Cards(3, owned: false));

        var playerFile = files.Files[PlayerPath];
        // Bytes 4 to 7 are where FlatBuffers puts an optional file identifier; the file must not
        // carry this one.
        Assert.NotEqual("PLDT"u8.ToArray(), playerFile[4..8]);
        var root = RawTable.Root(playerFile);
        // All eight child tables have to be present in the root.
        Assert.All(Enumerable.Range(0, 8), slot => Assert.True(root.Has(slot)));
        // The numbers below are schema slots. They are the contract with files already saved, so a
        // field that moves to another slot breaks loading even if a round trip still works.
        var detail = root.Table(0);
        Assert.Equal(player.Detail.provider, detail.String(0));
        Assert.Equal((1.5, player.Detail.diamond.exponent), detail.Big(1));
        Assert.Equal(player.Detail.level, detail.Int(5));
        Assert.Equal(player.Detail.lastTimeUsedMovingOn, detail.Long(10));
        Assert.Equal(player.Detail.pauseTime, detail.Float(27));
        Assert.Equal(player.Detail.boughtItemIDCollection.Count, detail.VectorLength(24));
        Assert.Equal(player.Detail.roomIDUlockedCollection[2], detail.VectorInt(28, 2));
        Assert.Equal(2, detail.Int(31));
        Assert.Equal("fb-2", detail.VectorString(34, 1));
        Assert.Equal(player.Detail.totalStar, detail.Int(49));
        Assert.Equal(player.Detail._playerName, detail.String(52));
        Assert.Equal(player.Detail._curNewSeasonName, detail.String(62));
        Assert.Equal(player.Detail._seasonCurNewId, detail.Int(66));
        Assert.Equal(player.Bonus.ProfitBonus, root.Table(1).Double(1));
        Assert.Equal(player.Car.DisplayName, root.Table(2).String(1));
        Assert.Equal(player.Tap.TotalTapSinceGameStart, root.Table(3).Int(2));
        var other = root.Table(4);
        Assert.Equal(player.OtherInfo.timeStartGame.Ticks, other.Long(23));
        Assert.Equal(player.OtherInfo.PlayerID, other.String(34));
        Assert.Equal(player.OtherInfo.totalMoneyUsed, other.Float(50));
        Assert.Equal(player.OtherInfo.TotalDailyDoubleUsed, other.Int(27));
        Assert.Equal(player.Tutorial.FirstTimeOpenChestState, root.Table(6).Int(8));
        Assert.Equal(player.ExtraInfoForAnalytic.Move7daysBought, root.Table(7).Int(11));

        var rooms = RawTable.Root(files.Files[RoomPath]);
        Assert.Equal(15, rooms.VectorLength(0));
        // Index 14 is the last of 15 rooms, and its ID is 15 because IDs start at 1.
        var room = rooms.VectorTable(0, 14);
        Assert.Equal(15, room.Int(0));
        Assert.Equal(new[] { 3, 1 }, new[] { room.VectorInt(15, 0), room.VectorInt(15, 1) });
        // This room has no blueprint data to store, and its vector is then left out altogether.
        Assert.False(rooms.VectorTable(0, 1).Has(15));
        Assert.Equal("", rooms.VectorTable(0, 0).String(26));
        // The sample is built a second time for comparison, so LateRooms has to give the same
        // values on each call.
        var saved = SaveModels.LateRooms(15)[14];
        Assert.Equal((saved.NextUpgradePrice.numerator, saved.NextUpgradePrice.exponent), room.Big(24));
        Assert.Equal(saved.TotalLoadingTime, room.Double(23));
        Assert.Equal(saved.LevelUpPriceUpgradeBonus, room.Float(14));

        var cards = RawTable.Root(files.Files[CardPath]);
        Assert.Equal(new[] { 3, 3, 3 }, new[] { cards.VectorLength(0), cards.VectorLength(1), cards.VectorLength(2) });
        // Slot 2 of the root holds the passive abilities, so this is the second of them.
        var unowned = cards.VectorTable(2, 1);
        Assert.Equal("Passive1", unowned.String(0));
        Assert.False(unowned.Has(1));
        Assert.False(unowned.Has(2));
        // Zero cards and a zero level are left out, but the room is written even when it is 0. The
        // fallback of -1 in the next check tells a stored 0 from a missing one.
        Assert.True(unowned.Has(3));
        Assert.Equal(0, unowned.Int(3, absent: -1));
    }

    [Fact]
    public void DefaultsAreNotStoredAndReadBackAsTheFormatSays()
    {
        var player = new PlayerData();
        SaveManager.SaveData<PlayerData, PlayerSaveData>(store, PlayerPath, player);
        var root = RawTable.Root(files.Files[PlayerPath]);
        var detail = root.Table(0);

        Assert.False(detail.Has(6));
        // Zero as a big number has the lowest possible exponent, not exponent 0.
        Assert.Equal((0.0, long.MinValue), detail.Big(2));
        Assert.Equal(4, detail.Int(47));
        Assert.Equal(new[] { 1, 1, 1, 1 }, new[] { detail.Int(50), detail.Int(57), detail.Int(58), detail.Int(64) });
        Assert.Equal(new[] { "empty", "season", "season" }, new[] { detail.String(52), detail.String(60), detail.String(62) });
        // This flag is true by default, so true is left out of the file and a reader has to supply
        // it. Reading a missing slot as false would turn it around.
        Assert.False(root.Table(4).Has(19));
        Assert.True(root.Table(4).Bool(19, absent: true));
        Assert.Equal(new[] { true, true, true }, new[] { root.Table(5).Bool(0), root.Table(5).Bool(1), root.Table(5).Bool(2) });
        Assert.Equal("xxx", root.Table(4).String(34));
        Assert.Equal("", root.Table(4).String(35));
        Assert.Equal(1.0f, root.Table(1).Float(0));
        Assert.Equal(0.02f, root.Table(1).Float(11));
        Assert.False(root.Table(6).Has(7));

        var back = SaveManager.LoadData<PlayerData, PlayerSaveData>(store, PlayerPath)!;
        Assert.Equal(1, player.Detail._currentSeasonWave);
        Assert.Equal(4, back.Detail._maxTotalRoomUnlock);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { back.Detail._leagueId, back.Detail._seasonId, back.Detail._leagueNewId });
        Assert.Equal("empty", back.Detail._playerName);
        Assert.Equal("season", back.Detail._curNewSeasonName);
        // A stored 0 is a rare chest due, not a missing value.
        Assert.Equal(0, back.Detail.nextMovingRewardChest);
        Assert.True(back.OtherInfo.FirstTimeClickOnAddFriendButton);
        Assert.True(back.Settings.isMusic && back.Settings.isSoundFX && back.Settings.isNotification);
        Assert.True(back.Detail.gas == BigDouble.ZERO);
    }

    [Fact]
    public void PlayerValuesFollowTheirReadAndWriteRules()
    {
        var player = new PlayerData();
        var d = player.Detail;
        d.totalFriends = 2;
        // Five places but totalFriends is 2, so only the first two names are saved and the nulls
        // behind them are dropped.
        d.friendIDs = ["a", "b", null, null, null];
        // The total star count read back is the sum of these: 3 + 1 + 2 = 6.
        d._seasonWaveStar = [3, 1, 2];
        player.OtherInfo.LifeTimeMovingOnFinished = 101;
        // One small and one medium pack, with no amount set, must come back as 37 of money used.
        player.OtherInfo.NumberOfSmallPackBought = 1;
        player.OtherInfo.NumberOfMediumPackBought = 1;
        // A negative count is raised to 0 by the round trip.
        player.OtherInfo._totalRareChestNotOpened = -1;
        player.OtherInfo.timeStartGame = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Local);
        player.OtherInfo.FirstTimeClickOnAddFriendButton = false;
        player.Tutorial.FirstTimeOpenChestState = 2;
        // An explicit 0 has to survive and must not be taken for a missing value.
        player.Car.DistanceBonus = 0;

        var back = SaveAndLoad(player);

        Assert.Equal(new[] { "a", "b" }, back.Detail.friendIDs);
        Assert.Equal(new[] { 3, 1, 2 }, back.Detail.seasonWaveStar);
        Assert.Equal(6, back.Detail.totalStar);
        Assert.Equal(0, back.Detail.nextMovingRewardChest);
        Assert.Equal(37f, back.OtherInfo._totalMoneyUsed);
        Assert.Equal(0, back.OtherInfo._totalRareChestNotOpened);
        Assert.Equal(player.OtherInfo.timeStartGame.Ticks, back.OtherInfo.timeStartGame.Ticks);
        // The file holds ticks alone, so the local kind is lost and the clock reading stays the
        // same.
        Assert.Equal(DateTimeKind.Unspecified, back.OtherInfo.timeStartGame.Kind);
        Assert.False(back.OtherInfo.FirstTimeClickOnAddFriendButton);
        Assert.True(back.Tutorial.IsShowChestShopStep);
        Assert.Equal(0f, back.Car.DistanceBonus);
    }

    [Fact]
    public void MissingStringsAndShortFriendListsDoNotStopASave()
    {
        var player = new PlayerData();
        player.Detail.provider = null;
        // Claims three friends while the list holds two. The save must stop at the end of the
        // list, write the null as an empty name and correct the count to 2.
        player.Detail.totalFriends = 3;
        player.Detail.friendIDs = ["a", null];
        player.OtherInfo.PlayerID = null!;
        player.OtherInfo.FacebookID = null!;
        player.Car.Name = null!;
        player.Car.DisplayName = null!;
        // Level 0 comes back as 1.
        player.Detail.level = 0;

        var back = SaveAndLoad(player);

        // Null texts come back as the defaults of their fields, which differ from field to field.
        Assert.Equal("_ID_", back.Detail.provider);
        Assert.Equal(new[] { "a", "" }, back.Detail.friendIDs);
        Assert.Equal(2, back.Detail.totalFriends);
        Assert.Equal("xxx", back.OtherInfo.PlayerID);
        Assert.Equal("", back.OtherInfo.FacebookID);
        Assert.Equal("Car", back.Car.Name);
        Assert.Equal(Vehicle.DefaultDisplayName, back.Car.DisplayName);
        Assert.Equal(1, back.Detail.level);
    }

    [Theory]
    [InlineData(9999, 1.0, false)]
    [InlineData(10000, 1.0, true)]
    [InlineData(3, double.PositiveInfinity, true)]
    public void AnImplausibleProfitBonusLoadsAsUnusable(long exponent, double loadingTimeBonus, bool unusable)
    {
        var room = new RoomData { ID = 1, ProfitBonus = new BigDouble(2.0, exponent), LoadingTimeBonus = loadingTimeBonus, ActiveBluePrintEffect = true };

        var back = SaveAndLoadRooms(room).Single();

        // Unusable is expressed as -1, which replaces the profit bonus; the loading time bonus
        // that caused it stays as it was.
        Assert.Equal(unusable ? new BigDouble(-1.0) : new BigDouble(2.0, exponent), back.ProfitBonus);
        Assert.Equal(loadingTimeBonus, back.LoadingTimeBonus);
        // Set to true before saving, so this shows that the effect does not survive a load.
        Assert.False(back.ActiveBluePrintEffect);
    }

    [Fact]
    public void RoomsAbsentFieldsReadAsUsableValues()
    {
        // Zero for the level and for the price factor, and null for the name, stand in for values
        // that a room cannot work with.
        var room = new RoomData { ID = 2, Level = 0, LevelUpPriceReduceTemp = 0f, WeaponName = null!, LastWeaponName = "Rifle" };

        var back = SaveAndLoadRooms(room).Single();

        // Looks at the object that was saved, not at the loaded one: saving itself replaces the
        // null name in the model.
        Assert.Equal("Empty", room.WeaponName);
        Assert.Equal("Empty", back.WeaponName);
        Assert.Equal("Rifle", back.LastWeaponName);
        Assert.Equal(1, back.Level);
        Assert.Equal(1f, back.LevelUpPriceReduceTemp);
        Assert.True(back.IsFirstTimeUnlocked);
        Assert.Empty(back.BluePrint.Data!);
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void LostBlueprintDoublingsAreGivenBack(int doublings, bool repaired)
    {
        // Never passed to the load, yet loading rooms reads this player's box count and changes
        // its gas. It therefore has to be created before the rooms are loaded.
        var player = new PlayerData();
        player.OtherInfo.TotalBlueBoxOpened = 100;
        player.Detail.totalLifeTimeGas = new BigDouble(1.0, 6);
        // All doublings sit in room 1, so an even spread afterwards can only come from the repair.
        var rooms = Enumerable.Range(1, 15).Select(id => new RoomData { ID = id, DoubleProfitUpgradeTime = id == 1 ? doublings : 0 }).ToArray();

        var back = SaveAndLoadRooms(rooms);

        if (repaired)
        {
            // The repair sets the counts and does not add to them: room 1 drops from 6 to 1, and
            // rooms 2 to 9 rise from 0 to 1.
            Assert.All(back.Take(9), r => Assert.Equal(1, r.DoubleProfitUpgradeTime));
            Assert.All(back.Skip(9), r => Assert.Equal(0, r.DoubleProfitUpgradeTime));
            Assert.Equal(new BigDouble(1.0, 13), player.Detail.totalGasSinceLastTimeReset);
            // The expected value needs the float 1.1f: widened to double it differs slightly from
            // 1.1, and the comparison would fail with the double.
            Assert.Equal(new BigDouble(1.1f, 6), player.Detail.totalLifeTimeGas);
        }
        else
        {
            Assert.Equal(7, back[0].DoubleProfitUpgradeTime);
            Assert.Equal(new BigDouble(1.0, 6), player.Detail.totalLifeTimeGas);
        }

        // In both cases 100 opened boxes are too few to let rooms build with blueprints.
        Assert.All(back, r => Assert.False(r.IsAbleToBuildWithBluePrint));
    }

    [Fact]
    public void ManyBoxesOpenedLetEveryRoomBuildWithBlueprints()
    {
        var player = new PlayerData();
        // With 401 boxes the permission is given to each room. Together with the test above, this
        // places the limit somewhere from 101 to 401 without fixing it.
        player.OtherInfo.TotalBlueBoxOpened = 401;
        var rooms = Enumerable.Range(1, 3).Select(id => new RoomData { ID = id, DoubleProfitUpgradeTime = 100 }).ToArray();

        Assert.All(SaveAndLoadRooms(rooms), r => Assert.True(r.IsAbleToBuildWithBluePrint));
    }

    [Fact]
    public void CardEntriesApplyByNameWithinTheirOwnKind()
    {
        // Creating the collection first matters, because the load applies file entries to existing
        // cards.
        var cards = SaveModels.Cards(2, owned: false);
        // Weapon0 appears twice and the later entry wins. Passive1 is listed among the weapons, so
        // it must not reach the passive card of that name, and Retired matches no card and is
        // passed over. Passive0 is in the right vector and applies.
        files.Files[CardPath] = WeaponFile(
            (true, "Weapon0", 4, 2, null),
            (true, "Passive1", 9, 9, 3),
            (true, "Retired", 1, 1, 1),
            (true, "Weapon0", 5, 3, 2),
            (false, "Passive0", 6, 2, 5));

        SaveManager.LoadData<WeaponAndAbilityCollection, WeaponNAbilitySaveData>(store, CardPath);

        var weapon = cards.weaponCollection.data[0];
        Assert.Equal((5, 3, 2), (weapon.Cards, weapon.Level, weapon.roomIdEquip));
        var passive = cards.passiveAbilityCollection.data;
        Assert.Equal((6, 2, 5), (passive[0].Cards, passive[0].Level, passive[0].roomIdEquip));
        Assert.Equal(0, passive[1].Level);
        Assert.Equal(0, cards.weaponCollection.data[1].Level);
        Assert.False(weapon.isNew);
    }

    [Fact]
    public void AnEntryWithoutItsRoomIsNotEquipped()
    {
        var cards = SaveModels.Cards(1, owned: false);
        // Starts out equipped in room 4, so a load that merely skipped the missing field would
        // leave 4 behind and fail.
        cards.weaponCollection.data[0].roomIdEquip = 4;
        files.Files[CardPath] = WeaponFile((true, "Weapon0", 2, 1, null));

        SaveManager.LoadData<WeaponAndAbilityCollection, WeaponNAbilitySaveData>(store, CardPath);

        Assert.Equal(0, cards.weaponCollection.data[0].roomIdEquip);
    }

    [Fact]
    public void ADamagedPlayerFileIsReportedKeptAsideAndTheBackupIsUsed()
    {
        var first = new PlayerData();
        first.Detail.level = 5;
        SaveManager.SaveData<PlayerData, PlayerSaveData>(store, PlayerPath, first);
        first.Detail.level = 6;
        // The second save turns the first version, with level 5, into the backup.
        SaveManager.SaveData<PlayerData, PlayerSaveData>(store, PlayerPath, first);
        var good = files.Files[PlayerPath];
        // Half of the file is lost, so the load has to fall back to level 5 instead of 6.
        files.Files[PlayerPath] = good[..(good.Length / 2)];

        Assert.Equal(SaveReadStatus.LoadedFromBackup, SaveManager.TryLoadData<PlayerData, PlayerSaveData>(store, PlayerPath, out var loaded));
        Assert.Equal(5, loaded!.Detail.level);

        // With the backup gone there is nothing to fall back on, and the load has to throw and not
        // return an empty player.
        files.Files.Remove(PlayerPath + SaveFileStore.BackupSuffix);
        files.Files[PlayerPath] = good[..8];
        Assert.Throws<SaveFileUnreadableException>(() => SaveManager.LoadData<PlayerData, PlayerSaveData>(store, PlayerPath));
        // One copy is kept for each of the two damaged files, so the second must not overwrite the
        // first.
        Assert.Equal(2, files.Files.Keys.Count(k => k.Contains(SaveFileStore.UnreadableSuffix, StringComparison.Ordinal)));
        // A file that does not exist is no error: the result is null and nothing is created at the
        // path.
        Assert.Null(SaveManager.LoadData<PlayerData, PlayerSaveData>(store, "/save/none.flatbuffers"));
        Assert.False(files.Files.ContainsKey("/save/none.flatbuffers"));
    }

    private PlayerData SaveAndLoad(PlayerData player)
    {
        SaveManager.SaveData<PlayerData, PlayerSaveData>(store, PlayerPath, player);
        return SaveManager.LoadData<PlayerData, PlayerSaveData>(store, PlayerPath)!;
    }

    /// <summary>
    /// Saves the rooms in the order given and returns the loaded list, after any repairs that
    /// loading makes.
    /// </summary>
    private List<RoomData> SaveAndLoadRooms(params RoomData[] rooms)
    {
        SaveManager.SaveData<RoomDataCollection, RoomDetailSaveData>(store, RoomPath, new RoomDataCollection { data = rooms.ToList() });
        return SaveManager.LoadData<RoomDataCollection, RoomDetailSaveData>(store, RoomPath)!.data;
    }

    /// <summary>
    /// Builds a card file with free control over what is in it. The flag sends an entry to the
    /// weapon vector or the passive one, and entries keep their order within each, which matters
    /// for duplicates.
    /// </summary>
    private static byte[] WeaponFile(params (bool Weapon, string Name, int Cards, int Level, int? Room)[] entries)
    {
        var builder = new Google.FlatBuffers.FlatBufferBuilder(64);
        var offsets = entries.Select(e =>
        {
            var name = builder.CreateString(e.Name);
            WeaponOrAbilityInfo.StartWeaponOrAbilityInfo(builder);
            WeaponOrAbilityInfo.AddName(builder, name);
            WeaponOrAbilityInfo.AddCards(builder, e.Cards);
            WeaponOrAbilityInfo.AddLevel(builder, e.Level);
            // A null room leaves the field out of the entry, which is how a test gets a card
            // without room information.
            if (e.Room is { } room)
            {
                WeaponOrAbilityInfo.AddRoomIdEquip(builder, room);
            }

            // ToArray makes the lazy query run here, so all entry tables are finished before the
            // first vector is started.
            return WeaponOrAbilityInfo.EndWeaponOrAbilityInfo(builder);
        }).ToArray();
        // Offsets and entries share the same index, so the position is enough to look up the kind.
        var weapons = WeaponNAbilitySaveData.CreateWeaponVector(builder, offsets.Where((_, i) => entries[i].Weapon).ToArray());
        var passive = WeaponNAbilitySaveData.CreatePassiveAbilityVector(builder, offsets.Where((_, i) => !entries[i].Weapon).ToArray());
        // The default offset leaves the middle vector out of the file, so loading also has to cope
        // with a missing card kind.
        builder.Finish(WeaponNAbilitySaveData.CreateWeaponNAbilitySaveData(builder, weapons, default, passive).Value);
        return builder.SizedByteArray();
    }
}
