using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Data;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Kelvane.Zombie.IAP;

/// <summary>A pack was bought and is to be credited; carries the pack.</summary>
public class IAPPurchaseSucceededSignal : Signal<IAPProduct>
{
}

/// <summary>A pack request ended without a purchase; carries the reason.</summary>
public class IAPPurchaseFailedSignal : Signal<string>
{
}

/// <summary>The store that sells diamond packs.</summary>
public interface IStoreService
{
    /// <summary>Asks to buy a pack; answered on a later frame by exactly one of the two purchase signals.</summary>
    void BuyProductID(string productID);

    /// <summary>Credits, each once, the purchases confirmed earlier but not credited (after a quit, say).</summary>
    void CreditPending();

    /// <summary>The price text of a pack as the store sells it, or null for a pack it does not sell.</summary>
    string? GetPrice(string productID);
}

/// <summary>
/// The desktop's store: sells the packs of "IAPConfig" at their default prices after a confirmation dialog that says
/// it is local, records each purchase in the data folder and credits each transaction once.
/// </summary>
public class LocalStore : IStoreService
{
    public const string CancelledReason = "Cancelled by the player";
    public const string BusyReason = "Another purchase is under way";
    public const string NoDialogReason = "The local store has no screen to ask on";

    [Inject] public IAPPurchaseSucceededSignal purchaseSucceeded { get; set; } = null!;
    [Inject] public IAPPurchaseFailedSignal purchaseFailed { get; set; } = null!;
    [Inject] public SaveProgressSignal saveProgress { get; set; } = null!;

    private IAPProduct? _asking;

    public IAPConfiguration configuration { get; private set; } = new();

    public IAPItemCollectionInformation information { get; private set; } = new();

    public PurchaseLedger ledger { get; private set; } = null!;

    [PostConstruct]
    public void PostConstruct()
    {
        try
        {
            configuration = IAPConfiguration.Load(GameAssets.Default);
            information = IAPItemCollectionInformation.Load(GameAssets.Default);
        }
        catch (GameDataException e)
        {
            Debugger.LogError("The store sells nothing: " + e.Message);
        }

        ledger = PurchaseLedger.Open(SaveOptions.Current.DataFolder);
        ServiceLocator.Set<IStoreService>(this);
    }

    public string? GetPrice(string productID) => configuration.Find(productID)?.defaultPrice;

    public void BuyProductID(string productID)
    {
        if (_asking != null)
        {
            Later(() => purchaseFailed.Dispatch(BusyReason));
            return;
        }

        var product = configuration.Find(productID);
        if (product == null)
        {
            Later(() => purchaseFailed.Dispatch("Unknown pack " + productID));
            return;
        }

        _asking = product;
        Later(() => Ask(product));
    }

    public void CreditPending() => Later(() =>
    {
        foreach (var record in ledger.Uncredited.ToList())
        {
            Deliver(record.TransactionId);
        }
    });

    /// <summary>Credits one recorded transaction unless it was credited already.</summary>
    public void Deliver(string transactionId)
    {
        var record = ledger.Find(transactionId);
        if (record == null || record.Credited)
        {
            Debugger.Log($"Store: transaction {transactionId} is {(record == null ? "unknown" : "already credited")}; nothing to credit.");
            return;
        }

        if (CreditedPurchases.Contains(transactionId))
        {
            // Credited in a run that ended after its save and before this mark: the save that loaded holds the diamonds.
            Debugger.Log($"Store: transaction {transactionId} is in the save already; marked credited.");
            ledger.MarkCredited(record);
            return;
        }

        var product = configuration.Find(record.ProductId);
        if (product == null)
        {
            Debugger.LogError($"Store: transaction {transactionId} is for pack {record.ProductId}, which the catalogue no longer has.");
            return;
        }

        // Credit, save, then mark: a kill before the save's commit leaves the transaction owed (the save on disk has
        // neither its diamonds nor its id); after it, the save holds both and the next start only marks it.
        purchaseSucceeded.Dispatch(product);
        CreditedPurchases.Add(transactionId);
        var saved = new SaveOutcome();
        saveProgress.Dispatch(saved);
        if (saved.Committed)
        {
            ledger.MarkCredited(record);
        }
        else
        {
            Debugger.LogWarning($"Store: transaction {transactionId} is credited but its save did not reach the disk; it is marked once a save holds it.");
        }
    }

    private void Ask(IAPProduct product)
    {
        var caption = information.Find(product.productID) is { } info ? Localization.Get(info.description) : product.productID;
        if (!LocalStoreDialog.Open(product, caption, () => Confirm(product), Cancel))
        {
            _asking = null;
            purchaseFailed.Dispatch(NoDialogReason);
        }
    }

    private void Confirm(IAPProduct product)
    {
        _asking = null;
        var record = new PurchaseRecord
        {
            TransactionId = "local-" + Guid.NewGuid().ToString("N"),
            ProductId = product.productID,
            Price = product.defaultPrice,
            Time = EngineServices.Clock.Now.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture),
        };
        ledger.Add(record);
        Later(() => Deliver(record.TransactionId));
    }

    private void Cancel()
    {
        _asking = null;
        Later(() => purchaseFailed.Dispatch(CancelledReason));
    }

    // A store answers from outside the game's frame: never inside the call that asked.
    private static void Later(Action answer) => Routines.Shared.StartRoutine(NextFrame(answer));

    private static IEnumerator NextFrame(Action answer)
    {
        yield return null;
        answer();
    }
}
