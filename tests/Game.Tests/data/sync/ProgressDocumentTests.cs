/*
 * Checks the JSON progress document in both directions. ProgressDocument.Build turns the fixture's
 * player, cards and rooms into text; SyncFixture.Envelope wraps it as a server answer, and
 * ResponseJson.Map reads it into a PlayerDataResponse whose Set methods give back model objects.
 * Validate returns null for an acceptable document and otherwise a text naming the offending key.
 * The remaining tests cover number formatting, friend slots and the copy of an answer that is
 * stored as text.
 */
using System.Globalization;
using Kelvane.HTTP;
using Kelvane.Zombie;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine.Services;
using Shelter.Game.Tests.Data.Model;

namespace Shelter.Game.Tests.Data.Sync;

public sealed class ProgressDocumentTests : StaticsReset
{
    public ProgressDocumentTests()
    {
        // The clock is fixed before a test creates its fixture, so both the fixture and the
        // documents built from it see the same time.
        EngineServices.Clock = new ManualClock(SyncFixture.Now);
    }

    [Fact]
    public void TheDocumentOfASmallPlayerIsExactlyTheHandWrittenOneInAnyCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so any number formatted with the current culture
            // would come out as 1,5 instead of 1.5 and break the comparison. The old culture is
            // put back in the finally block, since later tests may run on the same thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var fixture = new SyncFixture();

            var text = ProgressDocument.Build(fixture.Player, fixture.Cards, fixture.Rooms);

            Assert.Equal(SyncFixture.ExpectedDocument, text);
            Assert.Equal(1, fixture.Player.Detail._currentSeasonWave);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Both infinities give the same text, so the sign is lost. A small value takes an exponent of
    /// at least two digits, while a whole number of seven digits is still written out in full.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, "INFINITY")]
    [InlineData(float.NegativeInfinity, "INFINITY")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(1e-6f, "1E-06")]
    [InlineData(1234567f, "1234567")]
    [InlineData(0.1f, "0.1")]
    public void FloatsAreWrittenInTheirSevenDigitGeneralForm(float value, string text)
    {
        Assert.Equal(text, ProgressDocument.FloatText(value));
    }

    [Fact]
    public void APulledDocumentComesBackIntoTheModel()
    {
        var fixture = new SyncFixture();
        var answer = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(ProgressDocument.Build(fixture.Player, fixture.Cards, fixture.Rooms)));

        Assert.Null(answer.Validate());
        var detail = answer.SetPlayerDetail();
        // The gas text "1.5E+45" is split into a numerator of 1.5 and an exponent of 45. The
        // survivor value 1.5 with exponent 3 stands for 1500.
        Assert.Equal((1.5, 45L), (detail.gas.numerator, detail.gas.exponent));
        Assert.Equal((1.5, 3L), (detail.survivor.numerator, detail.survivor.exponent));
        Assert.Equal(new[] { "fb1", "" }, detail.friendIDs);
        // The total is 2 although the second ID is empty.
        Assert.Equal(2, detail.totalFriends);
        Assert.Empty(detail.roomIDUlockedCollection);
        Assert.Null(detail._seasonWaveStar);
        // Five billion does not fit in a 32-bit integer, so this fails if the field is narrowed on
        // the way.
        Assert.Equal(5_000_000_000L, answer.SetBonus().FacebookTimeRemain);
        Assert.Equal(0.3, answer.SetBonus().ProfitBonus, 12);

        // The counters are written under "ExtraInfoForAnalytic" and are read from there too.
        Assert.Equal(2, answer.SetExtraInformationForAnalytic().YoloBought);
    }

    [Fact]
    public void WithoutFriendsOrInAnOlderVersionFriendsComeBackAsFiveEmptySlots()
    {
        var fixture = new SyncFixture();
        // An empty friend list is written as null, and null is read back as five slots with a
        // total of 0, not as an empty array.
        fixture.Player.Detail.friendIDs = Array.Empty<string?>();
        var document = ProgressDocument.Build(fixture.Player, fixture.Cards, fixture.Rooms);
        Assert.Contains("\"FriendIDs\":null", document, StringComparison.Ordinal);

        var current = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(document)).SetPlayerDetail();
        var older = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(document.Replace("\"Version\":2", "\"Version\":1"))).SetPlayerDetail();

        Assert.Equal((5, 0), (current.friendIDs.Length, current.totalFriends));
        Assert.Equal((5, 0), (older.friendIDs.Length, older.totalFriends));
        Assert.Equal(0, older.totalOfWinningBattle);
    }

    /// <summary>
    /// Each row gives a text to find, its replacement and the key the refusal must name. A number
    /// is refused both when it cannot be read ("lots") and when it can but is out of range, as with
    /// an exponent of 9000000.
    /// </summary>
    [Theory]
    [InlineData("\"Detail\":{", "\"NotDetail\":{", "Detail")]
    [InlineData("\"Level\":12", "\"Level\":-3", "Detail.Level")]
    [InlineData("\"Gas\":\"1.5E+45\"", "\"Gas\":\"1.5E+9000000\"", "Detail.Gas")]
    [InlineData("\"Gas\":\"1.5E+45\"", "\"Gas\":\"lots\"", "Detail.Gas")]
    [InlineData("\"Diamond\":\"250\"", "\"Diamond\":\"NaN\"", "Detail.Diamond")]
    [InlineData("\"ProfitBonus\":\"0.3\"", "\"ProfitBonus\":\"Infinity\"", "Bonus.ProfitBonus")]
    [InlineData("\"Level\":25", "\"Level\":-1", "RoomData.Level")]
    [InlineData("\"Cards\":3", "\"Cards\":-3", "InventoryData.WeaponCollection")]
    public void ADocumentWithMissingPartsOrOutOfRangeValuesIsRefused(string from, string to, string key)
    {
        var fixture = new SyncFixture();
        var document = ProgressDocument.Build(fixture.Player, fixture.Cards, fixture.Rooms);
        // Only the first occurrence is changed, so just one place in the document is wrong and the
        // reported key can be tied to it.
        var broken = ReplaceFirst(document, from, to);

        var problem = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(broken)).Validate();

        Assert.NotNull(problem);
        Assert.Contains(key, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TheStoredCopyReadsBackAndARefusedOneGivesNothing()
    {
        var fixture = new SyncFixture();
        var answer = ResponseJson.Map<PlayerDataResponse>(SyncFixture.Envelope(ProgressDocument.Build(fixture.Player, fixture.Cards, fixture.Rooms)));

        var stored = answer.ToStoredJson();
        var back = PlayerDataResponse.ReadStored(stored, "test");

        Assert.NotNull(back);
        // Writing the re-read answer must give the identical text, so storing it repeatedly does
        // not change it.
        Assert.Equal(stored, back!.ToStoredJson());
        Assert.StartsWith("{\"statusCode\":\"success\",\"code\":200,\"message\":{\"deviceId\":\"device-a\"", stored, StringComparison.Ordinal);
        // The stored copy is validated again when read: a negative level gives null, and so does
        // text that is not JSON, without an exception reaching the caller.
        Assert.Null(PlayerDataResponse.ReadStored(stored.Replace("\"Level\":12", "\"Level\":-12"), "test"));
        Assert.Null(PlayerDataResponse.ReadStored("{broken", "test"));
    }

    private static string ReplaceFirst(string text, string from, string to)
    {
        // Fails with the searched text when it is absent; otherwise a case would run on an
        // unchanged document.
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, from);
        return text[..at] + to + text[(at + from.Length)..];
    }
}
