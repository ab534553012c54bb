using System.Text.Json;
using Kelvane.Zombie.Data;

namespace Kelvane.Zombie.IAP;

public enum StoreDefinde
{
    AppleAppStore = 0,
    GooglePlay = 1,
}

public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

public enum IAPItemType : byte
{
    BestValue = 0,
    Popular = 1,
    Normal = 2,
}

/// <summary>A pack's identifier in one store; not read by the game.</summary>
public class IAPStoreSpecific
{
    public StoreDefinde store = StoreDefinde.GooglePlay;
    public string productID = string.Empty;
}

/// <summary>One diamond pack of the catalogue.</summary>
public class IAPProduct
{
    public string productID = string.Empty;

    /// <summary>The price text: an invariant decimal number followed by one currency character.</summary>
    public string defaultPrice = string.Empty;

    /// <summary>Diamonds credited.</summary>
    public int coin;

    public ProductType productType;
    public List<IAPStoreSpecific> storeCollection = new();

    /// <summary>Reserved for the sale-off offers, not shown in the pack list.</summary>
    public bool saleoff;
}

/// <summary>The pack catalogue, resource "IAPConfig".</summary>
public class IAPConfiguration
{
    public const string ResourceName = "IAPConfig";

    public List<IAPProduct> products = new();

    public IAPProduct? Find(string productID) => products.Find(p => p.productID == productID);

    public static IAPConfiguration Load(GameAssets assets) => IAPJson.Read<IAPConfiguration>(assets, ResourceName);
}

/// <summary>A pack's caption and icon.</summary>
public class IAPItemUnitInformation
{
    public string productID = string.Empty;

    /// <summary>Localization key of the caption.</summary>
    public string description = string.Empty;

    public string icon = string.Empty;
    public IAPItemType itemType = IAPItemType.Normal;
}

/// <summary>The pack information, resource "OtherData/IAPItemInformation".</summary>
public class IAPItemCollectionInformation
{
    public const string ResourceName = "OtherData/IAPItemInformation";

    public List<IAPItemUnitInformation> itemCollection = new();

    public IAPItemUnitInformation? Find(string productID) => itemCollection.Find(i => i.productID == productID);

    public static IAPItemCollectionInformation Load(GameAssets assets) =>
        IAPJson.Read<IAPItemCollectionInformation>(assets, ResourceName);
}

/// <summary>What a pack cell shows.</summary>
public class IAPData
{
    public string productID = string.Empty;
    public string price = string.Empty;
    public string icon = string.Empty;
    public string description = string.Empty;
}

internal static class IAPJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static T Read<T>(GameAssets assets, string name) where T : new()
    {
        var file = GameAssets.RelativeFile(name);
        try
        {
            return JsonSerializer.Deserialize<T>(assets.LoadText(name), Options) ?? throw new JsonException("the file holds null");
        }
        catch (JsonException e)
        {
            throw new GameDataException(file, null, null, "not a valid pack file: " + e.Message, e);
        }
    }
}
