using System.Text.Json;
using System.Text.Json.Serialization;
using Shelter.Engine.Services;

namespace Kelvane.Zombie.IAP;

/// <summary>One confirmed purchase of the local store.</summary>
public sealed class PurchaseRecord
{
    [JsonPropertyName("transactionId")] public string TransactionId { get; set; } = string.Empty;

    [JsonPropertyName("productId")] public string ProductId { get; set; } = string.Empty;

    [JsonPropertyName("price")] public string Price { get; set; } = string.Empty;

    /// <summary>When the player confirmed it, UTC, round-trip format.</summary>
    [JsonPropertyName("time")] public string Time { get; set; } = string.Empty;

    /// <summary>The diamonds were added to the player.</summary>
    [JsonPropertyName("credited")] public bool Credited { get; set; }
}

/// <summary>
/// The local store's purchases in "purchases.json" of the data folder. A purchase is written when it is confirmed and
/// again once it is credited, so one confirmed before a quit and not yet credited is found at the next start.
/// </summary>
public sealed class PurchaseLedger
{
    public const string FileName = "purchases.json";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    private readonly List<PurchaseRecord> _records;

    // An unreadable file that could not be moved aside stays in place: nothing is written over it.
    private readonly bool _readOnly;

    private PurchaseLedger(string path, List<PurchaseRecord> records, bool readOnly = false)
    {
        Path = path;
        _records = records;
        _readOnly = readOnly;
    }

    public string Path { get; }

    public IReadOnlyList<PurchaseRecord> Records => _records;

    public static PurchaseLedger Open(string dataFolder)
    {
        var path = System.IO.Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return new PurchaseLedger(path, new List<PurchaseRecord>());
        }

        try
        {
            var records = JsonSerializer.Deserialize<List<PurchaseRecord>>(BoundedFile.ReadAllText(path), Options);
            if (records == null || records.Exists(r => r == null || string.IsNullOrEmpty(r.TransactionId)))
            {
                throw new JsonException("a record without a transaction id");
            }

            return new PurchaseLedger(path, records);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            try
            {
                var aside = AtomicFile.KeepAside(path);
                Debugger.LogError($"{path} cannot be read ({e.Message}); kept as {aside}, the store starts a new record.");
                return new PurchaseLedger(path, new List<PurchaseRecord>());
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Debugger.LogError($"{path} cannot be read ({e.Message}) nor moved aside ({moveError.Message}); this run's purchases are not recorded.");
                return new PurchaseLedger(path, new List<PurchaseRecord>(), readOnly: true);
            }
        }
    }

    public PurchaseRecord? Find(string transactionId) => _records.Find(r => r.TransactionId == transactionId);

    public IEnumerable<PurchaseRecord> Uncredited => _records.Where(r => !r.Credited);

    public void Add(PurchaseRecord record)
    {
        _records.Add(record);
        Save();
    }

    public void MarkCredited(PurchaseRecord record)
    {
        record.Credited = true;
        Save();
    }

    private void Save()
    {
        if (_readOnly)
        {
            Debugger.LogError($"The store's purchases are not written: {Path} is unreadable and was left in place.");
            return;
        }

        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            AtomicFile.WriteAllText(Path, JsonSerializer.Serialize(_records, Options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError($"The store's purchases cannot be written to {Path}: {e.Message}");
        }
    }
}
