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
        fixture.Player.Detail.totalCommonChestOpened = 3;
        document = ProgressDocument.Build(fixture.Player, fixture.Cards, fixture.Rooms);
    }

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
        Assert.Equal(version == 2 && chestShopShown ? 1.5 : 4, fixture.Rooms[0].model.AtkDmgBonus);

        // Chests opened on the other device mark the chest-shop step shown, whatever the gate said.
        Assert.True(answer.SetTutorial().IsShowChestShopStep);
        Assert.True(answer.SetTutorial().IsDone);
    }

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

    [Fact]
    public void RoomsAreMatchedByIdAndARoomMissingFromThePullKeepsItsState()
    {
        var text = document.Replace("\"ID\":2,", "\"ID\":12,").Replace("\"ProfitBonus\":\"1\"", "\"ProfitBonus\":\"Infinity\"");
        var answer = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(text));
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
        var text = document[..start] + "}";
        var tutorial = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(text)).SetTutorial();

        Assert.True(tutorial.IsDone && tutorial.IsShowSurvivorStep && tutorial.IsShowBluePrintStep &&
                    tutorial.IsShowFirstTimeBattleStep && tutorial.IsShowFirstTimeWinBattleStep && tutorial.IsShowFirstTimeOpenChest);
        Assert.False(tutorial.IsShowChestShopStep);
    }
}
