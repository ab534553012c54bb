/*
 * Builds and sends the HTTP requests that server tests need, and supplies a sample progress
 * document. Push joins the pieces: PushForm lays out the fields, Post sends them through the
 * caller's HttpClient, and an assertion stops the test on a status other than 200. Get and Post
 * return the status beside the body text, so a test can also check a refusal. The class holds no
 * state.
 */
using System.Net;
using System.Text.Json;

namespace Shelter.Server.Tests;

/// <summary>What the game client sends: forms posted to routes, and progress documents.</summary>
internal static class Wire
{
    public static async Task<(HttpStatusCode Status, string Body)> Get(HttpClient client, string route)
    {
        using var response = await client.GetAsync(route);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Null fields send a request with no content, while an empty sequence still sends a form, only
    /// with an empty body. FormUrlEncodedContent does the escaping, so values go in raw.
    /// </summary>
    public static async Task<(HttpStatusCode Status, string Body)> Post(HttpClient client, string route, IEnumerable<KeyValuePair<string, string>>? fields)
    {
        using var content = fields is null ? null : new FormUrlEncodedContent(fields);
        using var response = await client.PostAsync(route, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public static List<KeyValuePair<string, string>> Form(params (string Name, string Value)[] fields) =>
        fields.Select(f => KeyValuePair.Create(f.Name, f.Value)).ToList();

    /// <summary>
    /// The lastTimePlayed field is independent of the LastTimePlayed inside the document: Push
    /// sends 1 by default while Document carries 638712345678901234.
    /// </summary>
    public static List<KeyValuePair<string, string>> PushForm(string user, string device, string document, long lastTimePlayed, bool force = false) =>
        Form(("data", document), ("deviceId", device), ("facebookId", "fb-123"), ("email", "player@example.com"),
            ("forceUpdate", force ? "True" : "False"), ("userId", user), ("lastTimePlayed", lastTimePlayed.ToString()));

    /// <summary>
    /// The names end in "ID" here but in "Id" in PushForm, so the two forms can't share field
    /// names. Level and gas are text, which lets a test send a number in whatever notation it
    /// likes.
    /// </summary>
    public static List<KeyValuePair<string, string>> CheckForm(string user, string level, string gas) =>
        Form(("userID", user), ("deviceID", "device-check"), ("level", level), ("gas", gas));

    /// <summary>
    /// The response body serves as the assertion message, so a refused push shows the server's
    /// answer in the test output.
    /// </summary>
    public static async Task Push(HttpClient client, string user, string device, string document, long lastTimePlayed = 1, bool force = false)
    {
        var (status, body) = await Post(client, "playerdata", PushForm(user, device, document, lastTimePlayed, force));
        Assert.True(status == HttpStatusCode.OK, body);
    }

    public static string NewId(string prefix) => prefix + "-" + Guid.NewGuid().ToString("N");

    /// <summary>A progress document as the client writes it, without white space and with its number texts.</summary>
    public static string Document(int level = 5, string lifetimeGas = "1.5E+400", string marker = "first") =>
        "{\"Detail\":{\"PreviousSurvivorFromLastTimeRestart\":\"0\",\"LuckySpinRemain\":2,\"IsMovingOnUnlocked\":false," +
        $"\"Level\":{level},\"NextMovingRewardChest\":0,\"UniqueToolBox\":0,\"Gas\":\"1.5E+45\",\"Diamond\":\"120\"," +
        "\"Survivor\":\"2.25E-40\",\"TotalGasSinceLastTimeReset\":\"1500\"," +
        $"\"TotalLifeTimeGas\":\"{lifetimeGas}\",\"BoughtItemIDCollection\":null,\"RoomIDUlockedCollection\":[1,2]," +
        "\"SessionGasEarning\":\"0\",\"SeasonWaveStar\":null,\"PlayerName\":\"Zoë\"}," +
        "\"Bonus\":{\"PermamentProfitBonus\":1.234568E+07,\"ProfitBonus\":\"1\",\"LoadingTimeBonus\":1E-06,\"SurvivorProfitBonus\":\"1.5\"}," +
        $"\"OtherInfo\":{{\"TotalTimePlayed\":\"16.5\",\"Slot2WeaponName\":\"{marker}\"}}," +
        "\"ExtraInfoForAnalytic\":{\"LuckyWheelBought\":0},\"Car\":{\"DisatanceBonus\":1,\"Level\":1}," +
        "\"Tap\":{\"Level\":1,\"ProfitBonus\":1,\"TotalTapSinceGameStart\":0},\"Version\":2," +
        "\"InventoryData\":{\"WeaponCollection\":[{\"Name\":\"Bat\",\"Cards\":3,\"Level\":1,\"roomIdEquip\":0}],\"ActiveAbilityCollection\":null,\"PassiveAbilityCollection\":null}," +
        "\"LastTimePlayed\":638712345678901234,\"RoomData\":[{\"ID\":1,\"Level\":3,\"ProfitBonus\":\"Infinity\",\"CurrentRoomRevenue\":\"0\",\"BluePrintIDs\":null}]," +
        "\"Tutorial\":{\"IsDone\":true,\"FirstTimeOpenChestState\":4}}";

    /// <summary>
    /// The JsonDocument is left undisposed because the returned element reads from its memory. Text
    /// that isn't JSON throws here.
    /// </summary>
    public static JsonElement Json(string body) => JsonDocument.Parse(body).RootElement;
}
