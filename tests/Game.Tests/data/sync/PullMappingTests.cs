/*
 * Checks how a pulled progress document is applied to a player, cards and rooms that already hold
 * local state. The constructor builds one document, and each test edits its text, maps it to a
 * PlayerDataResponse and applies it. ReAssignData writes into the player and rooms,
 * SetWeaponNAbilityData fills the cards and equipped names, and the other Set methods return new
 * sections. The tests set local values that differ from the pulled ones, so that following,
 * resetting and keeping can be told apart.
 */
using Kelvane.Big;
using Kelvane.HTTP;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine.Services;
using Shelter.Game.Tests.Data.Model;

namespace Shelter.Game.Tests.Data.Sync;

public sealed class PullMappingTests : StaticsReset
{
    private readonly SyncFixture fixture;
    private readonly string document;

    public PullMappingTests()
    {
        EngineServices.Clock = new ManualClock(SyncFixture.Now);
        fixture = new SyncFixture();
        // The chest count has to be set before Build, because the tests only see what is already
        // in the document text.
        fixture.Player.Detail.totalCommonChestOpened = 3;
        document = ProgressDocument.Build(fixture.Player, fixture.Cards, fixture.Rooms);
    }

    /// <summary>
    /// With version 2 and the step shown, everything follows the pull. With the step not shown,
    /// cards drop to 0 and the name to "Empty". Version 3 still takes the cards but not the
    /// equipped name.
    /// </summary>
    [Theory]
    [InlineData(2, true, true, "Pistol", 2)]
    [InlineData(2, false, false, "Empty", 0)]
    [InlineData(3, true, true, "Empty", 2)]
    public void CardsAndEquippedNamesFollowThePullOnlyPastTheChestShopStep(int version, bool chestShopShown, bool cardsFollow, string weaponName, int level)
    {
        var text = document.Replace("\"Version\":2", "\"Version\":" + version)
            .Replace("\"IsShowChestShopStep\":false", "\"IsShowChestShopStep\":" + (chestShopShown ? "true" : "false"));
        var answer = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(text));
        foreach (var card in fixture.Cards.weaponCollection.data)
        {
            // Neither the pulled values (level 2, 3 cards) nor the reset ones (0 and 0), so a card
            // left untouched would be noticed.
            card.Level = 7;
            card.Cards = 9;
        }

        foreach (var pair in fixture.Rooms)
        {
            pair.model.WeaponName = "Rifle";
            pair.model.AtkDmgBonus = 4;
        }

        answer.ReAssignData(fixture.Player, fixture.Rooms);
        answer.SetWeaponNAbilityData(fixture.Player, fixture.Cards, fixture.Rooms);

        var weapon = fixture.Cards.weaponCollection.data[0];
        Assert.Equal(level, weapon.Level);
        Assert.Equal(cardsFollow ? 3 : 0, weapon.Cards);
        Assert.Equal(weaponName, fixture.Rooms[0].model.WeaponName);
        // Unlike the weapon name, the damage bonus is not reset when it does not follow the pull:
        // the local 4 stays.
        Assert.Equal(version == 2 && chestShopShown ? 1.5 : 4, fixture.Rooms[0].model.AtkDmgBonus);

        // Chests opened on the other device mark the chest-shop step shown, whatever the gate said.
        Assert.True(answer.SetTutorial().IsShowChestShopStep);
        Assert.True(answer.SetTutorial().IsDone);
    }

    /// <summary>
    /// The card count is capped at what the levels from the card's own upward can still use: 14086
    /// from level 1. Level 9999 is cut to 15, where no cards are needed, so 5 reads as 0. A
    /// negative count reads as 0 and leaves the level alone.
    /// </summary>
    [Theory]
    [InlineData(2147483647, 1, 14086, 1)]
    [InlineData(5, 9999, 0, 15)]
    [InlineData(-4, 2, 0, 2)]
    public void APulledCardReadsAsFarAsTheCardTableGoes(int cards, int level, int loadsCards, int loadsLevel)
    {
        // 14086: the Common cards of levels 1 to 14; 15 is the last level.
        var text = document.Replace("\"Cards\":3,\"Level\":2", $"\"Cards\":{cards},\"Level\":{level}")
            .Replace("\"IsShowChestShopStep\":false", "\"IsShowChestShopStep\":true");
        var answer = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(text));

        answer.SetWeaponNAbilityData(fixture.Player, fixture.Cards, fixture.Rooms);

        var weapon = fixture.Cards.weaponCollection.data[0];
        Assert.Equal((loadsCards, loadsLevel), (weapon.Cards, weapon.Level));
    }

    /// <summary>
    /// These values pass Validate but are replaced while being applied. The replacement differs by
    /// field: mostly 1, but 0.02 for the survivor profit and 0 for the tap profit. A room level of
    /// 0 is raised to 1, whereas a negative one is refused by Validate.
    /// </summary>
    [Theory]
    [InlineData("\"PermamentProfitBonus\":3", "\"PermamentProfitBonus\":-3", "permanent profit", 1.0)]
    [InlineData("\"ProfitBonus\":\"0.3\"", "\"ProfitBonus\":\"-0.3\"", "profit", 1.0)]
    [InlineData("\"ProfitBonus\":\"0.3\"", "\"ProfitBonus\":\"0\"", "profit", 1.0)]
    [InlineData("\"LoadingTimeBonus\":1.234568E+07", "\"LoadingTimeBonus\":0", "loading time", 1.0)]
    [InlineData("\"SurvivorProfitBonus\":1E-06", "\"SurvivorProfitBonus\":-0.02", "survivor profit", 0.02)]
    [InlineData("\"DisatanceBonus\":1", "\"DisatanceBonus\":-2", "car distance", 1.0)]
    [InlineData("\"ProfitBonus\":0.1", "\"ProfitBonus\":-0.1", "tap profit", 0.0)]
    [InlineData("\"Level\":25", "\"Level\":0", "room level", 1.0)]
    public void APulledFactorNoPlayGivesReadsAsANewPlayersAsTheLocalSaveDoes(string from, string to, string what, double reads)
    {
        var at = document.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, from);
        var answer = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(document[..at] + to + document[(at + from.Length)..]));
        Assert.Null(answer.Validate());

        // Needed for the room level case, which is read from the fixture's room; the other values
        // come straight from the answer.
        answer.ReAssignData(fixture.Player, fixture.Rooms);
        var bonus = answer.SetBonus();
        var value = what switch
        {
            "permanent profit" => bonus.PermamentProfitBonus,
            "profit" => bonus.ProfitBonus,
            "loading time" => bonus.LoadingTimeBonus,
            "survivor profit" => bonus.SurvivorProfitBonus,
            "car distance" => answer.SetVehicle().DistanceBonus,
            "tap profit" => answer.SetTapBonus().ProfitBonus,
            _ => fixture.Rooms[0].model.Level,
        };

        // Six decimals leave room for single-precision values, since 0.02 as a float is not
        // exactly 0.02 as a double.
        Assert.Equal(reads, value, 6);
    }

    [Fact]
    public void APulledPriceFactorAtOrBelowZeroReadsAsOneAsTheLocalSaveDoes()
    {
        // One factor is made negative and one zero, and both must read as 1. The permanent factor
        // is not edited and is checked to be 1 as well.
        var text = document.Replace("\"LevelUpPriceReduceTemp\":1,", "\"LevelUpPriceReduceTemp\":-1,")
            .Replace("\"LevelUpPriceUpgradeBonus\":1,", "\"LevelUpPriceUpgradeBonus\":0,");
        var answer = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(text));
        Assert.Null(answer.Validate());

        answer.ReAssignData(fixture.Player, fixture.Rooms);

        var room = fixture.Rooms[0].model;
        Assert.Equal((1f, 1f, 1f), (room.LevelUpPriceReduceTemp, room.LevelUpPriceUpgradeBonus, room.LevelUpPriceReducePermanent));
    }

    [Fact]
    public void RoomsAreMatchedByIdAndARoomMissingFromThePullKeepsItsState()
    {
        // Renaming room 2 to 12 leaves the second local room without a counterpart and adds an ID
        // that no local room has. The infinite profit bonus is not refused here, because Validate
        // is not called; it reads as -1.
        var text = document.Replace("\"ID\":2,", "\"ID\":12,").Replace("\"ProfitBonus\":\"1\"", "\"ProfitBonus\":\"Infinity\"");
        var answer = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(text));
        // These differ from the pulled state, so the first room must show 25 and not gathered,
        // while the second must keep its 8.
        fixture.Rooms[0].model.Level = 1;
        fixture.Rooms[0].model.IsGathered = true;
        fixture.Rooms[1].model.Level = 8;

        answer.ReAssignData(fixture.Player, fixture.Rooms);

        Assert.Equal(25, fixture.Rooms[0].model.Level);
        Assert.False(fixture.Rooms[0].model.IsGathered);
        Assert.Equal(new BigDouble(-1.0), fixture.Rooms[0].model.ProfitBonus);
        Assert.Equal(new List<int> { 2, 5 }, fixture.Rooms[0].model.BluePrint.Data);
        Assert.Equal(8, fixture.Rooms[1].model.Level);
    }

    [Fact]
    public void WithoutTutorialTheStepsCountAsShown()
    {
        var start = document.IndexOf(",\"Tutorial\":", StringComparison.Ordinal);
        // Cuts the text at the Tutorial section and closes the object again. This only gives valid
        // JSON because Tutorial is a top-level section.
        var text = document[..start] + "}";
        var tutorial = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(text)).SetTutorial();

        Assert.True(tutorial.IsDone && tutorial.IsShowSurvivorStep && tutorial.IsShowBluePrintStep &&
                    tutorial.IsShowFirstTimeBattleStep && tutorial.IsShowFirstTimeWinBattleStep && tutorial.IsShowFirstTimeOpenChest);
        // The chest-shop step is the exception: it stays unshown when the section is missing.
        Assert.False(tutorial.IsShowChestShopStep);
    }
}
