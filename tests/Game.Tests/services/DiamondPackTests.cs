/*
 * Follows a diamond pack from its JSON description to a cell in the shop list and on to the
 * player's account. Catalogue writes a small configuration into a temporary folder and List builds
 * the view from it, while the crediting test calls the purchase command directly with its own
 * signals. The last test reads the shipped assets instead. Construction and Dispose reset the
 * game's static state around each test, and logged errors are gathered in a list for the crediting
 * test to count.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Data;
using Kelvane.Zombie.IAP;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Services;

/// <summary>The pack catalogue, the pack list's cells and the crediting of a pack.</summary>
public sealed class DiamondPackTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test instances from sharing or deleting one another's
    /// folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "shelter-packs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = new();

    public DiamondPackTests()
    {
        GameStatics.ResetAll();
        Directory.CreateDirectory(Path.Combine(root, "OtherData"));
        // Keeps error texts and drops other levels, so the number of entries equals the number of
        // errors logged.
        EngineLog.Sink = (level, text) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        };
    }

    public void Dispose()
    {
        EngineLog.ResetSink();
        GameStatics.ResetAll();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Both JSON files receive the same ids, because a cell's description and icon are looked up by
    /// product id. The sale flag is written out by hand: a C# bool would format as "True", which is
    /// not valid JSON.
    /// </summary>
    private GameAssets Catalogue(params (string Id, string Price, bool SaleOff)[] products)
    {
        var list = string.Join(",", products.Select(p =>
            $"{{\"productID\":\"{p.Id}\",\"defaultPrice\":\"{p.Price}\",\"coin\":200,\"productType\":0,\"storeCollection\":[],\"saleoff\":{(p.SaleOff ? "true" : "false")}}}"));
        File.WriteAllText(Path.Combine(root, "IAPConfig.json"), $"{{\"products\":[{list}]}}");
        var info = string.Join(",", products.Select(p =>
            $"{{\"productID\":\"{p.Id}\",\"description\":\"TID_IAP_PACK_200\",\"icon\":\"icon_diamond\",\"itemType\":2}}"));
        File.WriteAllText(Path.Combine(root, "OtherData", "IAPItemInformation.json"), $"{{\"itemCollection\":[{info}]}}");
        return new GameAssets(root);
    }

    private static IAPPackListView List(GameAssets assets)
    {
        var view = IAPPackListView.Build(new Node("PopupPanel"));
        view.GernerateIAPPack(assets);
        return view;
    }

    [Fact]
    public void CellsSitAtTheirCatalogueIndexWithSaleOffPacksLeavingAGap()
    {
        var view = List(Catalogue(("p.free", "0", false), ("p.sale", "4.99$", true), ("p.bestvalue.popular", "19.99$", false),
            ("p.popular", "9.99$", false)));

        var cells = view.IAPItemCollection;
        // Cells are 18 apart by catalogue index, not by shown position. The sale pack has index 1,
        // so x = 18 stays empty and the others sit at 0, 36 and 54.
        Assert.Equal(new[] { 0f, 36f, 54f }, cells.Select(c => c.Node.LocalPosition.X));
        Assert.All(cells, c => Assert.Equal(IAPPackListView.CellY, c.Node.LocalPosition.Y));
        Assert.Equal(new[] { "p.free", "p.bestvalue.popular", "p.popular" }, cells.Select(c => c.data.productID));
        Assert.Equal(new[] { "Free", "19.99$", "9.99$" }, cells.Select(c => c.lbPrice.Text));
        Assert.Equal(new[] { false, true, true }, cells.Select(c => c.tagValue.Node.ActiveSelf));
        // The id "p.bestvalue.popular" contains both words, and the best value tag wins over the
        // popular one.
        Assert.Equal(new[] { IAPPackListView.BestValueTag, IAPPackListView.PopularTag }, cells.Skip(1).Select(c => c.tagValue.SpriteName));
        Assert.Equal("Handful of diamonds", cells[0].lbDescription.Text);
        // The content ends at the right edge of the last cell: its position, 54, plus one cell
        // width.
        Assert.Equal(54f + IAPItem.Width, view.iapContent.ContentSize.X);
    }

    [Fact]
    public void WithASaleOffPackFirstNoContentLengthIsSet()
    {
        var view = List(Catalogue(("p.sale", "4.99$", true), ("p.one", "1.99$", false)));
        // The shown pack has index 1 and therefore sits at 18, while the content length keeps its
        // initial 0.
        Assert.Equal(18f, Assert.Single(view.IAPItemCollection).Node.LocalPosition.X);
        Assert.Equal(0f, view.iapContent.ContentSize.X);
    }

    /// <summary>
    /// The coin amount picks the counter: 200 small, 600 medium, 1500 popular, 4000 best value, and
    /// 100 none. A money value of 0 marks a price that cannot be read, such as one with a decimal
    /// comma, letters, no currency sign or no text; the pack is still counted and its diamonds
    /// credited.
    /// </summary>
    [Theory]
    [InlineData(1500, "4.99$", 0, 0, 1, 0, 4.99f)]
    [InlineData(200, "1.99€", 1, 0, 0, 0, 1.99f)]
    [InlineData(600, "4.99$", 0, 1, 0, 0, 4.99f)]
    [InlineData(4000, "19.99$", 0, 0, 0, 1, 19.99f)]
    [InlineData(100, "0.99$", 0, 0, 0, 0, 0.99f)]
    [InlineData(1500, "4,99€", 0, 0, 1, 0, 0f)]
    [InlineData(200, "abc$", 1, 0, 0, 0, 0f)]
    [InlineData(200, "5", 1, 0, 0, 0, 0f)]
    [InlineData(200, "", 1, 0, 0, 0, 0f)]
    public void CreditingAddsTheDiamondsCountsThePackAndAddsAReadablePrice(int coin, string price, int small, int medium,
        int popular, int best, float money)
    {
        var player = new PlayerData();
        // Starting from 10 shows that the price is added to the total rather than replacing it: 10
        // and "4.99$" give 14.99.
        player.OtherInfo.totalMoneyUsed = 10f;
        var diamonds = new List<BigDouble>();
        var events = new List<object?>();
        var dispatcher = new EventDispatcher();
        dispatcher.AddListener((int)GameEvent.IAPService, data => events.Add(data));
        var command = new InitSignalManagerCommand { dispatcher = dispatcher, changeDiamonSignal = new(), playerData = player };
        command.changeDiamonSignal.AddListener(amount => diamonds.Add(amount));
        var product = new IAPProduct { productID = "p", coin = coin, defaultPrice = price };

        command.OnPurchaseSucceed(product);

        var info = player.OtherInfo;
        Assert.Equal((small, medium, popular, best),
            (info.NumberOfSmallPackBought, info.NumberOfMediumPackBought, info.NumberOfPopularPackBought, info.NumberOfBestValueBought));
        Assert.Equal(10f + money, info.totalMoneyUsed, 4);
        Assert.Equal(new[] { new BigDouble(coin) }, diamonds);
        Assert.Same(product, Assert.Single(events));
        // An unreadable price logs exactly one error, a readable one none.
        Assert.Equal(money == 0f ? 1 : 0, errors.Count);
    }

    [Fact]
    public void TheShippedPacksAreTheFourDiamondPacksAndTheOfferSheetsStorePacksAreSaleOff()
    {
        var assets = GameAssets.Default;
        var catalogue = IAPConfiguration.Load(assets);
        var information = IAPItemCollectionInformation.Load(assets);
        var shown = catalogue.products.Where(p => !p.saleoff).ToList();
        Assert.Equal(new[] { 200, 600, 1500, 4000 }, shown.Select(p => p.coin));
        Assert.Equal(new string?[] { null, null, IAPPackListView.PopularTag, IAPPackListView.BestValueTag },
            shown.Select(p => IAPPackListView.TagOf(p.productID)));
        // Covers the sale packs too. The id or key passed as the message names the entry that
        // fails.
        Assert.All(catalogue.products, p =>
        {
            Assert.True(InitSignalManagerCommand.TryReadPrice(p.defaultPrice, out _), p.productID);
            var info = information.Find(p.productID);
            Assert.NotNull(info);
            Assert.True(Localization.Has(info.description), info.description);
            Assert.True(SpriteRegistry.Has(info.icon), info.icon);
        });

        var storePacks = assets.LoadSheet<VariableShopOfferItem>().dataArray!
            .Where(r => r.PRICETYPE == PriceType.IAP).Select(r => r.Storepackid).ToList();
        // Assert.All passes on an empty list, so this makes sure there is something to check.
        // Below, an id missing from the catalogue gives null, which Assert.True also rejects.
        Assert.NotEmpty(storePacks);
        Assert.All(storePacks, id => Assert.True(catalogue.Find(id)?.saleoff, id));
    }
}
