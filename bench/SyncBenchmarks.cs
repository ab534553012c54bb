/*
 * Builds a late-game player, cards and 15 rooms in memory, then times turning them into the
 * progress document and applying a pulled answer to them. Setup must run before anything else,
 * since it fills the state both benchmarks share and prepares the answer text once. DocumentText
 * gives the same document to benchmarks that check, store or send it.
 */
using BenchmarkDotNet.Attributes;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.HTTP;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using RoomData = Kelvane.Zombie.Model.RoomData;
using RoomInfo = Kelvane.Zombie.Model.RoomInfo;

/// <summary>The server progress document of a late-game player: written for a push, read back as a pull.</summary>
[MemoryDiagnoser]
public class SyncBenchmarks
{
    private PlayerData player = null!;
    private WeaponAndAbilityCollection cards = null!;
    private RoomViewModelCollection rooms = null!;
    private string pulled = null!;
    private readonly DocumentWriter writer = new();

    [GlobalSetup]
    public void Setup()
    {
        // Clears static game state before the new player is created.
        GameStatics.ResetAll();
        player = new PlayerData();
        var d = player.Detail;
        d.level = 480;
        // Mantissa and exponent: 7.25E+412, far beyond the largest double (about 1.8E+308), so the
        // document has to carry numbers a plain double cannot hold.
        d.gas = new BigDouble(7.25, 412);
        d.totalLifeTimeGas = new BigDouble(3.5, 415);
        d.totalGasSinceLastTimeReset = new BigDouble(1.25, 413);
        d.survivor = new BigDouble(9.5, 88);
        d.diamond = new BigDouble(12_345);
        d.boughtItemIDCollection = Enumerable.Range(1, 60).ToList();
        d.roomIDUlockedCollection = Enumerable.Range(1, 15).ToList();
        d.friendIDs = Enumerable.Range(1, 5).Select(i => (string?)("friend-" + i)).ToArray();
        // Stars cycle 0, 1, 2, 3, giving 30 waves of each over the 120 entries.
        d.seasonWaveStar = Enumerable.Range(0, 120).Select(i => i % 4).ToList();
        d.totalSeasons = Enumerable.Range(0, 40).Select(i => i % 2 == 0).ToList();
        d.totalDiamonds = Enumerable.Range(0, 40).ToList();
        d.listTotalRewards = Enumerable.Range(0, 40).ToList();
        player.OtherInfo.TotalTimePlayed = 3_600_000.5;
        player.Tutorial.IsDone = true;
        player.Tutorial.IsShowChestShopStep = true;

        cards = new WeaponAndAbilityCollection();
        for (var i = 0; i < 30; i++)
        {
            // The remainder keeps roomIdEquip within 0 to 14, so two weapons share each value:
            // Weapon0 and Weapon15 both get 0.
            cards.weaponCollection.data.Add(new WeaponData("Weapon" + i, new WeaponRawData()) { Cards = i, Level = 10, roomIdEquip = i % 15 });
        }

        for (var i = 0; i < 4; i++)
        {
            cards.activeAbilityCollection.data.Add(new ActiveAbilityData("Active" + i, new ActiveAbilityRawData()) { Cards = i, Level = 5 });
        }

        for (var i = 0; i < 9; i++)
        {
            cards.passiveAbilityCollection.data.Add(new PassiveAbilityData("Passive" + i, new PassiveAbilityRawData()) { Cards = i, Level = 5 });
        }

        rooms = new RoomViewModelCollection();
        for (var id = 1; id <= 15; id++)
        {
            // Values grow with the id, so rooms differ: room 1 has level 401, loading time 1.37
            // and revenue 4.5E+301, while room 15 has level 415, 20.55 and 4.5E+315. The names
            // Weapon1 to Weapon15 all exist among the 30 weapon cards added above.
            var room = new RoomData
            {
                Info = new RoomInfo { ID = id },
                ID = id,
                IsUnlocked = true,
                AutoCollectProduction = true,
                Level = 400 + id,
                CurrentLoadingTime = id * 1.37,
                CurrentRoomRevenue = new BigDouble(4.5, 300 + id),
                ProfitBonus = new BigDouble(2.5, 40 + id),
                WeaponName = "Weapon" + id,
                AtkDmgBonus = 1.75,
            };
            room.BluePrint.Data = Enumerable.Range(1, 8).ToList();
            rooms.Add(new RoomViewModel { model = room });
        }

        // Wraps the document in the answer's envelope. It is joined in unquoted, so info is a
        // nested JSON object and not a string; the brace after it closes data, and the last two
        // close message and the root.
        pulled = "{\"statusCode\":\"success\",\"code\":200,\"message\":{\"deviceId\":\"d\",\"data\":{\"info\":" +
                 ProgressDocument.Build(player, cards, rooms) + "},\"email\":null,\"facebookId\":null}}";
    }

    /// <summary>The document as text, for benchmarks that send it.</summary>
    public string DocumentText() => ProgressDocument.Build(player, cards, rooms);

    /// <summary>The document into the kept buffer a push writes it into.</summary>
    [Benchmark]
    public int WriteDocument() => writer.Write(player, cards, rooms).Length;

    [Benchmark]
    public PlayerDetail ReadDocumentBack()
    {
        // Mapping from text is part of the measured work and gives each call a fresh answer
        // object.
        var answer = ResponseJson.Map<PlayerDataResponse>(pulled);
        // Validate returns null when the answer is usable; otherwise its text becomes the
        // exception message.
        if (answer.Validate() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        // The player and rooms handed over here, and the cards below, are the same objects
        // WriteDocument reads, while the pulled text stays as Setup built it.
        answer.ReAssignData(player, rooms);
        answer.SetWeaponNAbilityData(player, cards, rooms);
        // This call and the three after it take no arguments, so they can only work from what the
        // answer or static state already holds.
        answer.SetBonus();
        answer.SetPlayerOtherInformation();
        answer.SetTutorial();
        return answer.SetPlayerDetail();
    }
}
