/*
 * Checks analytics by reading back the local log, in which a line is one JSON object per recorded
 * call. StartWithSettings writes the settings and starts the device, During runs an action and
 * returns the lines it added, and Short flattens a line into a string that can be compared. The
 * log has to exist before During is used, so a test starts the device first. The tests for bought
 * items leave the log aside and read the player's counter fields directly.
 */
using System.Text.Json;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly RestartingDevice device = new();

    public void Dispose() => device.Dispose();

    private string LogPath => Path.Combine(device.DataFolder, LocalAnalyticsLog.FileName);

    /// <summary>
    /// Clone copies the root element, so it does not depend on the JsonDocument that parsed it. A
    /// missing log file makes ReadAllLines throw, and so fails the test.
    /// </summary>
    private List<JsonElement> Lines() =>
        File.ReadAllLines(LogPath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>The lines written by <paramref name="act"/>, each as "backEnd call category|name action label".</summary>
    private List<string> During(Action act)
    {
        // Counts before acting and skips that many afterwards, so the result holds what the action
        // appended: 7 lines before and 13 after give 6 strings. The writing must be complete when
        // the action returns.
        var before = Lines().Count;
        act();
        return Lines().Skip(before).Select(Short).ToList();
    }

    /// <summary>
    /// An absent property becomes an empty slot rather than a failure. For an app event the
    /// parameter's name is shown, not its value, and Single throws unless there is exactly one
    /// parameter.
    /// </summary>
    private static string Short(JsonElement line)
    {
        string Get(string key) => line.TryGetProperty(key, out var v) ? v.ToString() : "";
        var call = Get("call");
        return call switch
        {
            "event" => $"{Get("backEnd")} {Get("category")} | {Get("action")} | {Get("label")} | {Get("value")}",
            "appEvent" => $"{Get("backEnd")} app {Get("name")} | {line.GetProperty("parameters").EnumerateObject().Single().Name} | {Get("valueToSum")}",
            "screen" => $"{Get("backEnd")} screen {Get("screen")}",
            _ => $"{Get("backEnd")} {call}",
        };
    }

    /// <summary>
    /// The settings are on disk before Start, because the ids are expected in the very first log
    /// lines.
    /// </summary>
    private void StartWithSettings()
    {
        Directory.CreateDirectory(device.DataFolder);
        File.WriteAllText(Path.Combine(device.DataFolder, "settings.json"),
            "{\"facebookAppId\":\"111\",\"analyticsTrackingId\":\"UA-1-2\",\"flurryApiKey\":\"ABCDEFGHIJKLMNOP1234\",\"analyticsProduction\":\"true\"}");
        device.Start(online: false);
        device.Host.Step(2);
    }

    [Fact]
    public void The_back_ends_start_in_order_with_the_ids_and_key_of_the_settings()
    {
        StartWithSettings();

        var lines = Lines();
        // Pins the order of the first seven lines and leaves later ones open. The indexes 0, 3 and
        // 6 used below rely on that order.
        Assert.Equal(
            ["Facebook init", "Facebook activateApp", "Facebook activateApp", "Google init", "Google startTracking", "Google screen Normal", "Flurry start"],
            lines.Take(7).Select(Short));
        Assert.Equal("111", lines[0].GetProperty("appId").GetString());
        Assert.True(lines[0].GetProperty("production").GetBoolean());
        Assert.Equal("UA-1-2", lines[3].GetProperty("androidTrackingCode").GetString());
        // The key has 20 characters; the log may show the last 4, with 16 asterisks before them.
        // The next check searches the whole log text for the hidden letters.
        Assert.Equal("****************1234", lines[6].GetProperty("apiKey").GetString());
        Assert.DoesNotContain("ABCDEFGHIJKLMNOP", File.ReadAllText(LogPath), StringComparison.Ordinal);
    }

    [Fact]
    public void Triggers_send_their_forms_to_both_back_ends_and_the_screens_to_the_web_analytics()
    {
        StartWithSettings();
        var signals = ServiceLocator.Get<SignalManager>();
        var level = signals.playerData.Detail.level;
        // With no finished move the "Use Moving On Level" lines are expected; the value is raised
        // to 1 further down, and they must then be gone.
        signals.playerData.OtherInfo.LifeTimeMovingOnFinished = 0;

        var movingOn = During(() => signals.dispatcher.Dispatch((int)GameEvent.MovingOnStart));
        Assert.Equal(
        [
            $"Facebook app Use Moving On Level | UMOL-Level-{level} | 1",
            "Facebook app Feature Use By Level | FUBL-MovingOn | 1",
            "Facebook app Feature Use | FU-MovingOn | 1",
            $"Google Use Moving On Level | UMOL-Level-{level} | UMOL-Level-{level} | 1",
            $"Google Feature Use By Level | FUBL-MovingOn | FUBL-Level-{level} | 1",
            "Google Feature Use | FU-MovingOn | FU-MovingOn | 1",
        ], movingOn);

        signals.playerData.OtherInfo.LifeTimeMovingOnFinished = 1;
        Assert.DoesNotContain(During(() => signals.dispatcher.Dispatch((int)GameEvent.MovingOnStart)), l => l.Contains("UMOL", StringComparison.Ordinal));
        // A friend count of 0 logs nothing, while a count of 2 logs four lines.
        Assert.Empty(During(() => signals.dispatcher.Dispatch((int)GameEvent.AddFriendFinished, 0)));
        Assert.Equal(4, During(() => signals.dispatcher.Dispatch((int)GameEvent.AddFriendFinished, 2)).Count);
        Assert.Equal(["Google screen Battle", "Google screen Normal"], During(() =>
        {
            signals.dispatcher.Dispatch((int)GameEvent.SwapBattleAndNormal, GameState.Battle);
            signals.dispatcher.Dispatch((int)GameEvent.SwapBattleAndNormal, GameState.Normal);
        }));
        Assert.Equal(["Facebook app Kill Zombie | Flying Zombie | 1", "Google Kill Zombie | Flying Zombie | FZ | 1"],
            During(() => signals.dispatcher.Dispatch((int)GameEvent.KilledFlyingZombie)));
        // This purchase is reported to one back end, without an app event. The item's description
        // becomes the ending of IE- and IEBL-.
        Assert.Equal(
            ["Google Item Expense | IE-Coffee | IE-Coffee | 1", $"Google Item Expense By Level | IEBL-Coffee | IEBL-Level-{level} | 1"],
            During(() => signals.dispatcher.Dispatch((int)GameEvent.BuyAnItemSuccess, new ItemData { Description = "Coffee", paymentType = PaymentType.Gas })));
    }

    [Fact]
    public void Only_the_first_diamond_change_of_a_run_sends_daily_double()
    {
        StartWithSettings();
        var signals = ServiceLocator.Get<SignalManager>();

        var lines = During(() =>
        {
            // Two equal changes in one action must yield a single pair of lines, so the second
            // dispatch adds none.
            signals.changeDiamondSignal.Dispatch(new BigDouble(5));
            signals.changeDiamondSignal.Dispatch(new BigDouble(5));
        });

        Assert.Equal(["Facebook app Feature Use | FU-Daily Double | 1", "Google Feature Use | FU-Daily Double | FU-Daily Double | 1"], lines);
    }

    /// <summary>
    /// A null counter means that no field may be raised. Ids 100, 105 and 113 share a type yet give
    /// different results, so the id decides there.
    /// </summary>
    [Theory]
    [InlineData(100, ItemType.ProfitBonus, "AlmightyFingerBought")]
    [InlineData(105, ItemType.ProfitBonus, null)]
    [InlineData(94, ItemType.MoveClock, "Move4hoursBought")]
    [InlineData(113, ItemType.ProfitBonus, "BlueprintsBought")]
    [InlineData(40, ItemType.CarUpgrade, "CarUpgradeBought")]
    public void Bought_items_raise_the_counter_of_their_kind(int id, ItemType type, string? counter)
    {
        var counters = new ExtraInformationForAnalytic();
        ExtraInformationManager.Count(counters, new ItemData { ID = id, ItemType = type });

        // Reads the public fields by reflection, so a counter raised by mistake shows up as well.
        // The cast needs the fields to hold int values.
        var raised = typeof(ExtraInformationForAnalytic).GetFields().Where(f => (int)f.GetValue(counters)! != 0).Select(f => f.Name);
        Assert.Equal(counter is null ? [] : [counter], raised);
    }

    [Fact]
    public void A_bought_item_reaches_the_players_counters()
    {
        device.Start(online: false);
        var player = ServiceLocator.Get<SignalManager>().playerData;
        // Comparing with the earlier value keeps the test independent of what a new player starts
        // with.
        var before = player.ExtraInfoForAnalytic.UniqueBlueprintBought;

        device.Dispatch(GameEvent.BuyAnItemSuccess, new ItemData { ID = 112, ItemType = ItemType.ProfitBonus, paymentType = PaymentType.Diamond });

        Assert.Equal(before + 1, player.ExtraInfoForAnalytic.UniqueBlueprintBought);
    }
}
