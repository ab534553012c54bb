/*
 * Checks that whole game records survive a trip through the save format. A SaveGame over an
 * in-memory file system writes a record under a key and reads it back, and SaveModels compares the
 * two objects field by field. One test bypasses SaveGame and decodes the serialized bytes
 * directly, because a round trip alone would not notice a renamed class or member. The last test
 * stores one kind of record and asks for another.
 */
using System.Formats.Nrbf;
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Model;

namespace Shelter.Game.Tests.Data.Save;

public class TaggedModelTests : StaticsReset
{
    private readonly SaveGame saveGame = new(new SaveFileStore(new MemorySaveFileSystem()), "/save");

    [Fact]
    public void ThePlayerGraphReadsBackWithEveryField()
    {
        var player = SaveModels.LatePlayer();
        player.Detail.seasonName = "Winter";
        player.Detail._totalUser = 77;
        player.Detail._currentLeaderboardData = new LeaderboadData { scores = [new ScoreData { id = "p1", name = "Ann", rank = 2, score = 30 }] };
        player.Detail._currentTotalUserData = new SeasonData { count = 2, users = [new UserData { total = 5 }] };
        player.OtherInfo.NumberOfCommonChestBought = 12;
        player.Bonus.data = new Dictionary<string, string> { ["unused"] = "x" };

        saveGame.Save(player, SaveGame.PlayerDataKey);
        var back = saveGame.Load<PlayerData>(SaveGame.PlayerDataKey);

        // The "data" field is left out of the comparison because it is expected not to survive:
        // the dictionary set above comes back as null, which the last assertion checks.
        SaveModels.AssertSameFields(player, back, new HashSet<string> { "data" });
        Assert.Equal("Ann", back.Detail._currentLeaderboardData!.scores.Single().name);
        Assert.Null(back.Bonus.data);
    }

    [Fact]
    public void ThePlayerGraphNamesItsClassesAndMembers()
    {
        var player = new PlayerData();
        player.Detail.gas = new BigDouble(2.5, 40);
        var bytes = DataExtension.ObjectToByteArray(player);

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal("Kelvane.Zombie.Model.PlayerData", root.TypeName.FullName);
        // An auto-property is stored under the name of its backing field, so renaming the Detail
        // property would change the format and fail here.
        var detail = root.GetClassRecord("<Detail>k__BackingField")!;
        Assert.Equal("Kelvane.Zombie.Model.PlayerDetail", detail.TypeName.FullName);
        Assert.Equal(1, detail.GetInt32("level"));
        Assert.Equal("_ID_", detail.GetString("provider"));
        var gas = detail.GetClassRecord("gas")!;
        Assert.Equal("Kelvane.Big.BigDouble", gas.TypeName.FullName);
        Assert.Equal(2.5, gas.GetDouble("numerator"));
        Assert.Equal(40, gas.GetInt64("exponent"));
        Assert.Equal("xxx", root.GetClassRecord("<OtherInfo>k__BackingField")!.GetString("PlayerID"));
    }

    [Fact]
    public void TheButtonRecordAndAnOldRoomEntryReadBack()
    {
        var buttons = new ButtonEnableData { luckyWheelButton = true, battleButton = true };
        saveGame.Save(buttons, ButtonEnableData.SaveKey);
        var room = SaveModels.LateRooms(3)[2];
        room.Info = new RoomInfo { ID = 3, DisplayName = "Lab", BaseUpgradePaymentType = PaymentType.Diamond };
        saveGame.Save(room, 3, "RoomData");

        var buttonsBack = saveGame.Load<ButtonEnableData>(ButtonEnableData.SaveKey);
        var roomBack = saveGame.Load<RoomData>(3, "RoomData");

        SaveModels.AssertSameFields(buttons, buttonsBack);
        SaveModels.AssertSameFields(room, roomBack);
        Assert.Equal(PaymentType.Diamond, roomBack.Info.BaseUpgradePaymentType);
        // Nothing was stored for room 4, so the lookup gives null: the room number is part of the
        // key.
        Assert.Null(saveGame.Load<RoomData>(4, "RoomData"));
    }

    [Fact]
    public void AnEntryOfAnotherKindIsUnreadableNotMisread()
    {
        // The key now holds a well-formed entry of the wrong class. TryLoad reports this by its
        // status and a null result, while Load throws instead of returning a default.
        saveGame.Save(new ButtonEnableData(), SaveGame.PlayerDataKey);

        Assert.Equal(SaveReadStatus.Unreadable, saveGame.TryLoad<PlayerData>(SaveGame.PlayerDataKey, out var player));
        Assert.Null(player);
        Assert.Throws<SaveFileUnreadableException>(() => saveGame.Load<bool>(SaveGame.PlayerDataKey));
    }
}
