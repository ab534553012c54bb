/*
 * Checks the life of a spending record: a game event becomes an entry in the log service's pending
 * list, leaves in timed batches to a real loopback server, and is read back from that server's
 * database. RestartingDevice supplies the runs; Start replaces the previous run while the data
 * folder and server stay, so what a later run knows must come from files. Tests dispatch events
 * through the shared signal manager, advance simulated time past the send slots, then compare the
 * pending list, the requests sent and the stored rows. Log and Host are valid only between Start
 * and Stop.
 */
using System.Text.Json;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Microsoft.Data.Sqlite;
using Shelter.Engine.Hosting;
using Shelter.Engine.Services;
using Shelter.Game.Tests.Frame.Http;
using Shelter.Server;

namespace Shelter.Game.Tests.Services;

/// <summary>
/// A device whose data folder outlives its runs, beside a loopback server: a run can quit and the next one start
/// over the same files.
/// </summary>
public sealed class RestartingDevice : IDisposable
{
    /// <summary>
    /// The folder must exist before the server starts, since its database lies there. Folder
    /// already has its value at this point because property initializers run before the constructor
    /// body.
    /// </summary>
    public RestartingDevice()
    {
        GameStatics.ResetAll();
        Directory.CreateDirectory(Folder);
        Server = LocalGameServer.StartAsync(Path.Combine(Folder, "server.db")).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The random part of the name keeps each device's database and saves apart from those of other
    /// tests.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "shelter-log-tests-" + Guid.NewGuid().ToString("N"));
    public string DataFolder => Path.Combine(Folder, "device");
    public LocalGameServer Server { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public SettlingTransport Web { get; private set; } = null!;

    public LogActionService Log { get; private set; } = null!;

    /// <summary>Starts a run of the game (online or offline) and waits for its main scene.</summary>
    public void Start(bool online = true)
    {
        // Ending the previous run and resetting the statics first makes this a true restart:
        // nothing in memory carries over, only the files under DataFolder.
        Stop();
        Shelter.Wiring.WiringStatics.ResetAll();
        GameStatics.ResetAll();
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = DataFolder, FilePreferences = true });
        Host.LoadScene(new Shelter.Engine.Scene("Loading"));
        // A fresh transport per run means its list of sent requests covers the current run only,
        // which the restart test relies on.
        Web = new SettlingTransport(Server.BaseAddress);
        EngineServices.Web = Web;
        // Without a root the run is offline, although the server itself keeps running and can
        // still be queried through Stored.
        HTTPRequestManager.Configure(online ? Server.BaseAddress : null);
        SaveOptions.Current = new SaveOptions { DataFolder = Host.DataPath };
        GameScenes.Launch(Host.World);
        // The main scene alone is not enough: Dispatch goes through the SignalManager, so the wait
        // also requires that to be registered. The further step lets the scene run a frame before
        // the log service is fetched from its injection binder.
        Host.RunUntil(() => Host.World.Scenes.Any(s => s.Name == GameScenes.MainSceneName) && ServiceLocator.IsSet<SignalManager>(), 10f);
        Host.Step();
        Log = Host.World.FindObjectOfType<GameRoot>()!.context!.injectionBinder.GetInstance<LogActionService>();
    }

    /// <summary>
    /// Can be called at any time, before the first Start or twice in a row, because the cleared
    /// Host marks that no run is open. It disposes the host without calling Quit; a test that wants
    /// the quit path calls Host.Quit itself.
    /// </summary>
    public void Stop()
    {
        if (Host is null)
        {
            return;
        }

        Host.Dispose();
        Web.Dispose();
        Host = null!;
        Log = null!;
    }

    public void Dispatch(GameEvent evt, object? payload) => ServiceLocator.Get<SignalManager>().dispatcher.Dispatch((int)evt, payload);

    /// <summary>The records the server stored, oldest first: description and value.</summary>
    public List<(string Category, string Type, string Description, string Value)> Stored()
    {
        // Opened read-only beside the running server, and unpooled so that no idle connection
        // keeps the file open when Dispose deletes the folder.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(Folder, "server.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // Ordering by id gives insertion order, which the tests use to prove that records arrive
        // in the order they were made.
        command.CommandText = "SELECT event_category, event_type, event_description, event_value FROM action_log ORDER BY id";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string, string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        }

        return rows;
    }

    /// <summary>
    /// The run ends before its server, and both end before the folder is deleted, since either may
    /// hold files in it. A folder that still cannot be deleted is left behind rather than failing
    /// the test.
    /// </summary>
    public void Dispose()
    {
        Stop();
        Shelter.Wiring.WiringStatics.ResetAll();
        SaveOptions.Current = SaveOptions.FromEnvironment();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        GameStatics.ResetAll();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class ActionLogTests : IDisposable
{
    private readonly RestartingDevice device = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// The description carries type and value, for example "desc Chest 2", so each expected record
    /// can be traced to the event that made it.
    /// </summary>
    private static ItemData Item(PaymentType payment, ItemType type, float value = 0, double price = 12) =>
        new() { paymentType = payment, ItemType = type, ItemValue = value, Price = price, Description = "desc " + type + " " + value };

    /// <summary>
    /// Ten events give nine records because the gas purchase makes none. Chest values 1, 2 and 3
    /// become CommonChest, RareChest and LegendaryChest, and the boost, wheel and coffee events
    /// have an empty type. The run is offline so the records stay in the pending list to be
    /// inspected.
    /// </summary>
    [Fact]
    public void Spending_events_make_records_with_their_texts_and_gas_purchases_none()
    {
        device.Start(online: false);
        device.Dispatch(GameEvent.BuyAnItemSuccess, Item(PaymentType.Gas, ItemType.ProfitBonus));
        device.Dispatch(GameEvent.BuyAnItemSuccess, Item(PaymentType.Survivor, ItemType.ProfitBonus, price: 2.5));
        device.Dispatch(GameEvent.BuyAnItemSuccess, Item(PaymentType.Diamond, ItemType.Chest, 1));
        device.Dispatch(GameEvent.BuyAnItemSuccess, Item(PaymentType.Diamond, ItemType.Chest, 2));
        device.Dispatch(GameEvent.BuyAnItemSuccess, Item(PaymentType.Diamond, ItemType.Chest, 3));
        device.Dispatch(GameEvent.YoloBoostByDiamond, 7);
        device.Dispatch(GameEvent.LuckyWheelAfterBattleByDiamond, 8);
        device.Dispatch(GameEvent.LuckyWheelDiamond, 15);
        device.Dispatch(GameEvent.CoffeeTimeActivatedByDiamond, 9);
        device.Dispatch(GameEvent.OnBuyVariableShopDiamondItemsSuccess, new Kelvane.Database.Google.VariableShopOfferItemRawData
        {
            TYPEOFPACK = Kelvane.Database.Google.TypeOfPack.SmallRareChest,
            PRICETYPE = Kelvane.Database.Google.PriceType.Diamond,
            Description = "offer",
            Pricecost = 120.5f,
        });

        var rows = device.Log.logActionCollection.Select(r => (r.eventCatergory, r.eventType, r.eventDescription, r.eventValue)).ToList();
        Assert.Equal(
        [
            ("Spent_Survivor", "ProfitBonus", "desc ProfitBonus 0", "2.5"),
            ("Spent_Diamond", "CommonChest", "desc Chest 1", "12"),
            ("Spent_Diamond", "RareChest", "desc Chest 2", "12"),
            ("Spent_Diamond", "LegendaryChest", "desc Chest 3", "12"),
            ("Spent_Diamond", "", "Active YoloBoost by diamond", "7"),
            ("Spent_Diamond", "", "Spin lucky wheel after battle by diamond", "8"),
            ("Spent_Diamond", "", "Spin lucky wheel in main screen by diamond", "15"),
            ("Spent_Diamond", "", "Active coffee tiem by diamond", "9"),
            ("Spent_Diamond", "SmallRareChest", "offer", "120.5"),
        ], rows);
        var first = device.Log.logActionCollection[0];
        // The exact tick comparison needs the game clock to stand still between the dispatch and
        // this line, so no step may be added in between.
        Assert.Equal(("Android", "small player", KelvaneDateTime.NowTicks), (first.os, first.typeOfPlayer, first.timestamp));
    }

    [Fact]
    public void Coffee_time_bought_with_diamonds_in_its_popup_is_recorded_with_its_price()
    {
        device.Start(online: false);
        var signals = ServiceLocator.Get<SignalManager>();
        // The balance is taken to be 200 before the purchase, which the last assertion uses to
        // work out the price.
        signals.changeDiamondSignal.Dispatch(new Kelvane.Big.BigDouble(200));
        signals.playerData.OtherInfo.TotalCoffeTimeUsed = 1;
        // The buttons are unlocked, enabled and opened first so that the coffee button can be used
        // on a new player.
        ServiceLocator.Get<ButtonEnableData>().UnlockAllButton();
        ServiceLocator.Get<ButtonController>().EnableAllButton();
        ServiceLocator.Get<ButtonController>().OpenAllButton(true);
        device.Host.Step();

        ServiceLocator.Get<CoffeeTimeMediator>().OnClick();
        device.Host.RunSeconds(1f);
        ServiceLocator.Get<CoffeeTimeStartPopupMediator>().view.btnRefillWithDiamond.Click();

        var record = Assert.Single(device.Log.logActionCollection);
        Assert.Equal(("Spent_Diamond", "", "Active coffee tiem by diamond"), (record.eventCatergory, record.eventType, record.eventDescription));
        // The price is not written here: 200 minus the recorded value must equal the diamonds
        // left, so the record has to match what was really charged.
        Assert.Equal(200 - double.Parse(record.eventValue, System.Globalization.CultureInfo.InvariantCulture),
            Kelvane.Big.BigDouble.ToDouble(signals.playerData.Detail.diamond), 3);
    }

    /// <summary>
    /// The values sit on the edges: nothing spent is small, 9.99 is still medium and exactly 10 is
    /// already big.
    /// </summary>
    [Theory]
    [InlineData(0f, "small player")]
    [InlineData(9.99f, "medium player")]
    [InlineData(10f, "big player")]
    public void The_spending_class_follows_the_money_used(float used, string expected) =>
        Assert.Equal(expected, LogActionData.SpendingClass(used));

    /// <summary>
    /// The whole string is compared, so renaming or reordering a field of LogActionData changes the
    /// body and fails here. Unset texts are written as empty strings, not null, and the timestamp
    /// as a bare number.
    /// </summary>
    [Fact]
    public void The_upload_body_is_an_unindented_array_with_the_keys_in_field_order()
    {
        var json = LogActionData.ToJson([new LogActionData { eventCatergory = "Spent_Diamond", timestamp = 5, os = "Android" }]);

        Assert.Equal("[{\"eventCatergory\":\"Spent_Diamond\",\"eventType\":\"\",\"eventDescription\":\"\",\"eventValue\":\"\",\"timestamp\":5,"
            + "\"userID\":\"\",\"deviceID\":\"\",\"os\":\"Android\",\"typeOfPlayer\":\"\"}]", json);
    }

    [Fact]
    public void Records_leave_in_batches_of_ten_every_two_seconds_the_first_after_four_and_reach_the_store_once_in_order()
    {
        device.Start();
        // Values 0 to 24 number the records, so a lost, doubled or reordered one shows up in the
        // stored sequence.
        for (var i = 0; i < 25; i++)
        {
            device.Dispatch(GameEvent.CoffeeTimeActivatedByDiamond, i);
        }

        device.Host.RunSeconds(3.5f);
        Assert.Empty(device.Web.To("log_action"));

        // The total of 9.5 seconds covers the slots at about 4, 6 and 8 seconds, enough for 10, 10
        // and 5 records.
        device.Host.RunSeconds(6f);

        var batches = device.Web.To("log_action").ToList();
        Assert.Equal([10, 10, 5], batches.Select(b => JsonDocument.Parse(b.Form!.Single(f => f.Key == "data").Value).RootElement.GetArrayLength()));
        var frames = device.Web.Sent.Where(s => s.Message.Url.EndsWith("/log_action", StringComparison.Ordinal)).Select(s => s.Frame).ToList();
        // Two seconds are 120 frames at 60 a second; one frame either way is allowed for rounding
        // of the accumulated time.
        Assert.All(frames.Zip(frames.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 119, 121));
        Assert.Equal(Enumerable.Range(0, 25).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), device.Stored().Select(r => r.Value));
        Assert.Empty(device.Log.logActionCollection);

        // A slot with nothing pending sends nothing and builds nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Nothing else may stand between the two readings, as any allocation on this thread would
        // be counted against the empty slot.
        device.Log.SendNewLogToServer();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_batch_stays_pending_while_the_log_server_does_not_answer_only_one_is_on_its_way_and_it_is_sent_again()
    {
        using var silent = new SilentListener();
        device.Start();
        // Only the log requests are pointed at a listener that accepts connections but does not
        // answer; the rest of the game keeps its usual root.
        LogActionRequest.LogServerRoot = silent.BaseAddress;
        for (var i = 0; i < 12; i++)
        {
            device.Dispatch(GameEvent.YoloBoostByDiamond, i);
        }

        // Several send slots pass in nine seconds, yet one connection is accepted and all 12
        // records remain: an unanswered batch blocks the next one and is removed only once its
        // outcome is known.
        device.Host.RunSeconds(9f);
        Assert.Equal(1, silent.Accepted);
        Assert.Equal(12, device.Log.logActionCollection.Count);

        // With the override gone the log goes to the normal server again. Twelve seconds leave
        // room for the hanging request to end and for both batches, 10 and 2, to be sent.
        LogActionRequest.LogServerRoot = null;
        device.Host.RunSeconds(12f);

        Assert.Equal(Enumerable.Range(0, 12).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), device.Stored().Select(r => r.Value));
        Assert.Empty(device.Log.logActionCollection);
    }

    [Fact]
    public void A_batch_the_server_refuses_as_faulty_is_dropped_and_the_next_ones_still_leave()
    {
        device.Start();
        // The 600 character description is what the server refuses. The pending list must still be
        // empty after the first slot, or the same batch would be sent again and hold up all later
        // records.
        device.Dispatch(GameEvent.BuyAnItemSuccess, new ItemData { paymentType = PaymentType.Diamond, Description = new string('x', 600), Price = 1 });
        device.Host.RunSeconds(4.5f);
        Assert.Empty(device.Log.logActionCollection);

        device.Dispatch(GameEvent.CoffeeTimeActivatedByDiamond, 5);
        // This reaches the next slot, about two seconds after the first. Only the coffee record is
        // stored, so the refused one was dropped and not retried.
        device.Host.RunSeconds(2.5f);

        Assert.Equal(["Active coffee tiem by diamond"], device.Stored().Select(r => r.Description));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Offline_records_are_kept_on_pause_or_quit_and_sent_exactly_once_by_the_next_start(bool quit)
    {
        var file = Path.Combine(device.DataFolder, LogActionService.LOG_FILE);
        device.Start(online: false);
        device.Host.RunSeconds(1f);
        // No file may appear while nothing has been recorded.
        Assert.False(File.Exists(file));
        device.Dispatch(GameEvent.LuckyWheelDiamond, 15);
        device.Dispatch(GameEvent.CoffeeTimeActivatedByDiamond, 9);
        // Eight seconds pass several send slots; being offline, the records must survive them in
        // the list.
        device.Host.RunSeconds(8f);
        if (quit)
        {
            device.Host.Quit();
        }
        else
        {
            // Killed in the background: nothing after the pause runs.
            device.Host.Pause();
        }

        Assert.True(File.Exists(file));

        device.Start();
        // Checked straight after the start, before the first send slot, so the two records can
        // only have come from the file.
        Assert.Equal(2, device.Log.logActionCollection.Count);
        device.Host.RunSeconds(6f);
        Assert.Equal(["Spin lucky wheel in main screen by diamond", "Active coffee tiem by diamond"], device.Stored().Select(r => r.Description));

        // The file follows the list: a third start finds nothing more to send.
        device.Host.Quit();
        device.Start();
        Assert.Empty(device.Log.logActionCollection);
        device.Host.RunSeconds(6f);
        // The store still holds two rows and this run's own transport saw no log request, so the
        // records were not sent a second time.
        Assert.Equal(2, device.Stored().Count);
        Assert.Empty(device.Web.To("log_action"));
    }

    [Fact]
    public void Quitting_with_nothing_pending_leaves_no_file()
    {
        device.Start(online: false);
        device.Host.Quit();

        Assert.False(File.Exists(Path.Combine(device.DataFolder, LogActionService.LOG_FILE)));
    }
}
