using System.Collections;
using System.Globalization;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Records diamond and survivor spending and uploads it to the log server in batches of at most ten. A batch
/// leaves the pending list only once the server took it, so a failed upload is sent again; the records still
/// pending are kept in "kelvane_log.bin" on pause and quit, and the file follows the list as batches go out.
/// </summary>
public class LogActionService
{
    public const string LOG_FILE = SaveGame.ActionLogKey;
    public const string SPEND_TYPE = "Spent_";
    public const string OS = "Android";
    public const string YOLO_BOOST_DESCRIPTION = "Active YoloBoost by diamond";
    public const string LUCKY_SPIN_AFTER_BATTLE_DESCRIPTION = "Spin lucky wheel after battle by diamond";
    public const string LUCKY_WHEEL_DESCRIPTION = "Spin lucky wheel in main screen by diamond";
    public const string COFFEE_TIME_DESCRIPTION = "Active coffee tiem by diamond";
    public const string COMMON_CHEST = "CommonChest";
    public const string RARE_CHEST = "RareChest";
    public const string LEGENDARY_CHEST = "LegendaryChest";
    public const int BatchSize = 10;
    public const float FirstWaitSeconds = 2f;
    public const float SendIntervalSeconds = 2f;
    public const float OfflineWaitSeconds = 3f;

    private int _inFlight;
    private bool _fileHoldsRecords;

    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public QuitGameSignal quitGameSignal { get; set; } = null!;
    [Inject] public PauseSignal pauseSignal { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public ISaveGame saveGame { get; set; } = null!;

    /// <summary>Records not yet accepted by the log server, oldest first.</summary>
    public List<LogActionData> logActionCollection { get; private set; } = new();

    /// <summary>Records of the batch on its way to the server (the head of the list); 0 when none is.</summary>
    public int InFlight => _inFlight;

    [PostConstruct]
    public void PostInit()
    {
        routineRunner.StartCoroutine(SendingRoutine());
        logActionCollection = LoadPending();
        _fileHoldsRecords = logActionCollection.Count > 0;
        quitGameSignal.AddListener(OnQuitTheGame);
        pauseSignal.AddListener(OnPause);
        dispatcher.AddListener(GameEvent.BuyAnItemSuccess, OnBuyItemSuccess);
        dispatcher.AddListener(GameEvent.YoloBoostByDiamond, OnYoloBoost);
        dispatcher.AddListener(GameEvent.LuckyWheelAfterBattleByDiamond, OnLuckySpinAfterBattle);
        dispatcher.AddListener(GameEvent.LuckyWheelDiamond, OnLuckyWheel);
        dispatcher.AddListener(GameEvent.CoffeeTimeActivatedByDiamond, OnCoffeeTime);
        dispatcher.AddListener(GameEvent.OnBuyVariableShopDiamondItemsSuccess, OnBuyVariableShopDiamondItems);
        TelemetryDevSteps.RegisterIfAllowed(this);
    }

    /// <summary>Sends the oldest pending records, unless nothing is pending or a batch is still on its way.</summary>
    public void SendNewLogToServer()
    {
        if (logActionCollection.Count == 0 || _inFlight > 0)
        {
            return;
        }

        SendBatch();
    }

    // Apart from the check above: the callbacks' captured state is made on entry to the method that holds them, so
    // a slot with nothing to send builds nothing.
    private void SendBatch()
    {
        var count = Math.Min(BatchSize, logActionCollection.Count);
        var batch = logActionCollection.GetRange(0, count);
        _inFlight = count;
        new LogActionRequest(LogActionData.ToJson(batch))
            .Success(response =>
            {
                if (response.statusCode == "success")
                {
                    Accepted(batch);
                }
            })
            .Always(() => _inFlight = 0)
            .Failure((code, reason) =>
            {
                _inFlight = 0;
                if (IsRefusal(reason))
                {
                    // The server will refuse the same records every time: dropped, so later ones are not held up.
                    Debugger.LogError($"Action log batch of {count} refused by the server ({reason}); it is dropped.");
                    Accepted(batch);
                    return;
                }

                Debugger.LogWarning($"Action log batch of {count} not taken ({code}: {reason}); it is sent again later.");
            })
            .Send();
    }

    /// <summary>Adds one spending record; every spending flow ends here through its event.</summary>
    public void Add(string currency, string eventType, string description, string value)
    {
        var record = LogActionData.New(playerData);
        record.eventCatergory = SPEND_TYPE + currency;
        record.eventType = eventType;
        record.eventDescription = description;
        record.eventValue = value;
        record.timestamp = KelvaneDateTime.NowTicks;
        record.userID = playerData?.OtherInfo?.PlayerID ?? string.Empty;
        record.deviceID = EngineServices.Device?.UniqueIdentifier ?? string.Empty;
        logActionCollection.Add(record);
    }

    /// <summary>True for the server's answer that the records themselves are faulty (HTTP 400).</summary>
    public static bool IsRefusal(string? reason) => reason != null && reason.StartsWith("HTTP/1.1 400", StringComparison.Ordinal);

    /// <summary>The chest name logged for a chest item of the given value.</summary>
    public static string ChestName(float itemValue) => itemValue == 1f ? COMMON_CHEST : itemValue == 2f ? RARE_CHEST : LEGENDARY_CHEST;

    private void Accepted(List<LogActionData> batch)
    {
        // New records only ever join the end, so the batch is still the head of the list.
        var head = 0;
        while (head < batch.Count && head < logActionCollection.Count && ReferenceEquals(logActionCollection[head], batch[head]))
        {
            head++;
        }

        logActionCollection.RemoveRange(0, head);
        if (_fileHoldsRecords)
        {
            // What was sent must not come back from the file at the next start.
            WritePending();
            _fileHoldsRecords = logActionCollection.Count > 0;
        }
    }

    private IEnumerator SendingRoutine()
    {
        var interval = new WaitForSeconds(SendIntervalSeconds);
        var offline = new WaitForSeconds(OfflineWaitSeconds);
        yield return new WaitForSeconds(FirstWaitSeconds);
        yield return interval;
        while (true)
        {
            if (LogActionRequest.CanReachLogServer())
            {
                SendNewLogToServer();
                yield return interval;
            }
            else
            {
                yield return offline;
                yield return interval;
            }
        }
    }

    private List<LogActionData> LoadPending()
    {
        try
        {
            if (saveGame.Exists(LOG_FILE))
            {
                return saveGame.Load<List<LogActionData>>(LOG_FILE) ?? new List<LogActionData>();
            }
        }
        catch (IOException ex)
        {
            Debugger.LogError($"{LOG_FILE} cannot be read ({ex.Message}); the action log starts empty.");
        }

        return new List<LogActionData>();
    }

    private void WritePending()
    {
        try
        {
            saveGame.Save(logActionCollection, LOG_FILE);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError($"{LOG_FILE} not written: {ex.Message}");
        }
    }

    private void OnQuitTheGame()
    {
        if (logActionCollection.Count > 0)
        {
            WritePending();
            _fileHoldsRecords = true;
        }
    }

    // A game killed in the background never sees the quit.
    private void OnPause() => OnQuitTheGame();

    private void OnBuyItemSuccess(object? payload)
    {
        if (payload is not ItemData item || item.paymentType == PaymentType.Gas)
        {
            return;
        }

        var type = item.ItemType == ItemType.Chest ? ChestName(item.ItemValue) : item.ItemType.ToString();
        Add(item.paymentType.ToString(), type, item.Description, item.Price.ToString(CultureInfo.InvariantCulture));
    }

    private void OnYoloBoost(object? payload) => AddDiamondBoost(YOLO_BOOST_DESCRIPTION, payload);

    private void OnLuckySpinAfterBattle(object? payload) => AddDiamondBoost(LUCKY_SPIN_AFTER_BATTLE_DESCRIPTION, payload);

    private void OnLuckyWheel(object? payload) => AddDiamondBoost(LUCKY_WHEEL_DESCRIPTION, payload);

    private void OnCoffeeTime(object? payload) => AddDiamondBoost(COFFEE_TIME_DESCRIPTION, payload);

    private void OnBuyVariableShopDiamondItems(object? payload)
    {
        if (payload is VariableShopOfferItemRawData row)
        {
            Add(row.PRICETYPE.ToString(), row.TYPEOFPACK.ToString(), row.Description, row.Pricecost.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void AddDiamondBoost(string description, object? payload)
    {
        var diamonds = payload is int n ? n : Convert.ToInt32(payload, CultureInfo.InvariantCulture);
        Add(nameof(PaymentType.Diamond), string.Empty, description, diamonds.ToString(CultureInfo.InvariantCulture));
    }
}
