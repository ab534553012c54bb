using System.Collections;
using System.Globalization;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.IAP;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Start step after the load: registers the crediting of diamond packs, then credits purchases still owed.</summary>
public class InitSignalManagerCommand : Command
{
    public const int SmallPack = 200;
    public const int MediumPack = 600;
    public const int PopularPack = 1500;
    public const int BestValuePack = 4000;

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public SignalManager signalManager { get; set; } = null!;
    [Inject] public ButtonController buttonController { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamonSignal { get; set; } = null!;
    [Inject] public GoogleAchievementHandler googleAchievementHandler { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IAPPurchaseSucceededSignal purchaseSucceededSignal { get; set; } = null!;
    [Inject] public IStoreService store { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    /// <summary>The longest the start-up crediting waits for the offers popup to listen; then it credits all the same.</summary>
    public const int OffersWaitFrames = 600;

    public override void Execute()
    {
        purchaseSucceededSignal.AddListener(OnPurchaseSucceed);
        routineRunner.StartCoroutine(CreditPendingOnceOffersListen());
    }

    // A pack owed from an earlier run may be an offer's: its contents are granted by the offers popup, which must be
    // listening when the crediting arrives, or the pack would bring its diamonds alone.
    private IEnumerator CreditPendingOnceOffersListen()
    {
        for (var i = 0; i < OffersWaitFrames && !ServiceLocator.IsSet<Offers.SaleOffPopUpMediator>(); i++)
        {
            yield return null;
        }

        store.CreditPending();
    }

    public void OnPurchaseSucceed(IAPProduct product)
    {
        var info = playerData.OtherInfo;
        if (product.coin == SmallPack)
        {
            info.NumberOfSmallPackBought++;
        }

        if (product.coin == MediumPack)
        {
            info.NumberOfMediumPackBought++;
        }

        if (product.coin == BestValuePack)
        {
            info.NumberOfBestValueBought++;
        }

        if (product.coin == PopularPack)
        {
            info.NumberOfPopularPackBought++;
        }

        if (TryReadPrice(product.defaultPrice, out var price))
        {
            info.totalMoneyUsed += price;
        }
        else
        {
            // The diamonds were paid for all the same; only the spending statistic misses this one.
            Debugger.LogError($"Pack {product.productID}: price text \"{product.defaultPrice}\" is not a number and one currency sign; not added to the money spent.");
        }

        changeDiamonSignal.Dispatch(new BigDouble(product.coin));
        dispatcher.Dispatch((int)GameEvent.IAPService, product);
    }

    /// <summary>The number of a price text: an invariant decimal followed by exactly one currency character.</summary>
    public static bool TryReadPrice(string? text, out float price)
    {
        price = 0f;
        if (string.IsNullOrEmpty(text) || text.Length < 2 || char.IsDigit(text[^1]))
        {
            return false;
        }

        return float.TryParse(text.AsSpan(0, text.Length - 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out price)
            && float.IsFinite(price);
    }
}
