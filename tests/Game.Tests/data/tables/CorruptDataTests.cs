/*
 * Breaks one data file at a time and checks that GameDataCheck.ValidateAll stops with an error
 * pointing at the exact place. A case holds an action that damages a TempAssets copy, plus the
 * file, row, column and piece of message to expect. The test applies the action, validates the
 * whole folder and compares the error. ValidateAll throws for the first problem it meets, so a
 * case must not trip an earlier check as well.
 */
using Kelvane.Zombie.Data;

namespace Shelter.Game.Tests.Data.Tables;

public sealed class CorruptDataTests
{
    /// <summary>
    /// SetCell counts data rows from 0, and TempAssets.Line turns that into the reported row: data
    /// row 2 is row 4. A wrong column name is reported in the header, row 1, and a missing file has
    /// neither row nor column. For repeats, the later row is blamed. Clearing subwave2 puts the
    /// error on subwave3, because an empty sub-wave ends the wave and what follows would never
    /// spawn. The JSON cases rely on the shipped wording: if Replace finds no match, the file stays
    /// valid and nothing is thrown.
    /// </summary>
    public static TheoryData<string, Action<TempAssets>, string, int?, string?, string> Cases => new()
    {
        { "missing file", a => a.Delete("tables/Zombie.csv"), "tables/Zombie.csv", null, null, "missing" },
        { "missing text asset", a => a.Delete("Data/ZombieData.json"), "Data/ZombieData.json", null, null, "missing" },
        { "bad number", a => a.SetCell("RoomInfo", 2, "basesellingprice", "12,5x"), "tables/RoomInfo.csv", TempAssets.Line(2), "basesellingprice", "not a finite number" },
        { "zero loading time", a => a.SetCell("RoomInfo", 4, "baseloadingtime", "0"), "tables/RoomInfo.csv", TempAssets.Line(4), "baseloadingtime", "at least one second" },
        { "room id out of range", a => a.SetCell("RoomInfo", 14, "id", "16"), "tables/RoomInfo.csv", TempAssets.Line(14), "id", "out of order" },
        { "default room out of range", a => a.SetCell("Weapon", 3, "defaultroom", "16"), "tables/Weapon.csv", TempAssets.Line(3), "defaultroom", "not a room ID" },
        { "duplicate weapon", a => a.SetCell("Weapon", 5, "name", "AlarmClock"), "tables/Weapon.csv", TempAssets.Line(5), "name", "appears twice" },
        { "duplicate achievement level", a => a.SetCell("RoomAchievements", 1, "level", "25"), "tables/RoomAchievements.csv", TempAssets.Line(1), "level", "appears twice" },
        { "duplicate wheel prize", a => a.SetCell("BattleBonusGifts", 2, "battlebonusrewardtype", "Diamonds"), "tables/BattleBonusGifts.csv", TempAssets.Line(2), "battlebonusrewardtype", "appears twice" },
        { "unknown enum name", a => a.SetCell("ChestData", 0, "chesttype", "Epic"), "tables/ChestData.csv", TempAssets.Line(0), "chesttype", "one of Common, Rare, Legendary" },
        { "wave letter past p", a => a.SetCell("BattleWave", 7, "subwave1", "z3"), "tables/BattleWave.csv", TempAssets.Line(7), "subwave1", "not a zombie entry" },
        { "wave count not a number", a => a.SetCell("BattleWave", 7, "subwave1", "a3|bx"), "tables/BattleWave.csv", TempAssets.Line(7), "subwave1", "not a zombie entry" },
        { "sub-wave after an empty one", a => { a.SetCell("BattleWave", 30, "subwave2", ""); }, "tables/BattleWave.csv", TempAssets.Line(30), "subwave3", "never spawn" },
        { "zero attack speed", a => a.SetCell("Weapon", 0, "attackspeed", "0"), "tables/Weapon.csv", TempAssets.Line(0), "attackspeed", "reload time" },
        { "season reward that is no card", a => a.SetCell("SeasonBattleReward", 3, "rewardwave30", "Banana"), "tables/SeasonBattleReward.csv", TempAssets.Line(3), "rewardwave30", "nor a card name" },
        { "chest asks more distinct cards than it holds", a => a.SetCell("ChestData", 0, "maxcardtype", "9"), "tables/ChestData.csv", TempAssets.Line(0), "maxcardtype", "cannot be split" },
        { "unknown column", a => a.Write("tables/LeagueInfo.csv", a.Read("tables/LeagueInfo.csv").Replace("id,name", "id,nmae")), "tables/LeagueInfo.csv", 1, "nmae", "unknown column" },
        { "json value of the wrong type", a => a.Write("Data/RoomUnlockCondition.json", a.Read("Data/RoomUnlockCondition.json").Replace("\"Price\": 15.0", "\"Price\": \"15\"")), "Data/RoomUnlockCondition.json", 2, "Price", "cannot be read" },
        { "json unknown key", a => a.Write("Data/ZombieData.json", a.Read("Data/ZombieData.json").Replace("\"TapToKill\": 2", "\"TapsToKill\": 2")), "Data/ZombieData.json", 2, "TapsToKill", "cannot be read" },
        { "blueprint parts that do not fit the room", a => a.Write("Data/RoomUnlockCondition.json", a.Read("Data/RoomUnlockCondition.json").Replace("\"BlueprintNumber\": 8", "\"BlueprintNumber\": 5")), "Data/RoomUnlockCondition.json", 14, "BlueprintNumber", "4, 6 or 8" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_data_file_stops_the_start_up_check_naming_file_row_and_column(
        string what, Action<TempAssets> breakIt, string file, int? row, string? column, string problem)
    {
        using var temp = new TempAssets();
        // The damage has to come before validation, since a loaded sheet is kept and would hide a
        // later edit.
        breakIt(temp);

        var error = Assert.Throws<GameDataException>(() => GameDataCheck.ValidateAll(temp.Assets));

        // One combined condition lets a failure print the case label and the whole message, which
        // says more than the first field that differs.
        Assert.True(error.File == file && error.Row == row && error.Column == column && error.Message.Contains(problem),
            $"{what}: got \"{error.Message}\"");
        // The message itself must open with the file, so that a log line alone is enough to find
        // the fault.
        Assert.StartsWith(file, error.Message);
    }
}
