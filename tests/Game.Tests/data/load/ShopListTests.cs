/*
 * Saves purchases and opened boxes in one run and checks the shop lists and prices the next run
 * builds from them. The item table is a small one written to a temporary asset folder, and the
 * constructor points the device at it before any start. The expected ids and prices all refer to
 * those seven rows.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Tables;

namespace Shelter.Game.Tests.Data.Load;

public sealed class ShopListTests : IDisposable
{
    private readonly Device device = new();
    private readonly TempAssets assets = new();

    public ShopListTests()
    {
        // Rows 1 and 7 share type and payment on purpose: the shop takes one gas toolbox out of
        // its list, and the other shows what stays.
        assets.Write("tables/Item.csv", """
            id,description,price,paymenttype,itemtype,itemvalue,icon,roomid
            1,Toolbox,1000,Gas,OneBox,1,icon_blueprint,-1
            2,Bedroom profit x3,500,Gas,ProfitBonus,3,icon_profitX,1
            3,Common chest,0,Diamond,Chest,1,chest_common,-1
            4,Special box,150,Diamond,SpecialBluePrintBox,1,icon_blueprint,-1
            5,Better car,20,Diamond,CarUpgrade,1,icon_blueprint,-1
            6,Survivor boost,10,Survivor,SurvivorProductiveBonus,2,icon_blueprint,-1
            7,Toolbox pack,1000,Gas,OneBox,1,icon_blueprint,-1
            """);
        device.AssetsRoot = assets.Root;
    }

    public void Dispose()
    {
        // The device goes first, as its asset root lies in the folder that is removed next.
        device.Dispose();
        assets.Dispose();
    }

    [Fact]
    public void ShopListsFollowThePurchasesAndTheBoxesOpened()
    {
        using (var first = device.Start())
        {
            var other = first.Player.OtherInfo;
            other.TotalSpecialBoxOpened = 1;
            other.TotalOneBoxGasOpened = 3;
            other.NumberOfOneBoxGas = 2;
            // Bought item 2 stays in the full gas list but must be missing from the one on offer,
            // while item 5 is still listed among the car upgrades.
            first.Player.Detail.boughtItemIDCollection = new List<int> { 2, 5 };
            // Out of order and without room 4, so the load must sort the ids and drop 5 and 6
            // after the gap, leaving 1, 2 and 3.
            first.Player.Detail.roomIDUlockedCollection = new List<int> { 3, 1, 2, 5, 6 };
            first.Quit();
        }

        using var run = device.Start();
        var shop = run.Get<TotalItemData>();
        static int[] Ids(ListItemData list) => list.Select(i => i.ID).ToArray();

        Assert.Equal(new[] { 1, 2, 7 }, Ids(shop.GasOrginalItemCollection));
        // The shop keeps the gas toolbox apart from the shared gas list it shows.
        var box = ServiceLocator.Get<UIShopMediator>().oneToolBoxGas!;
        Assert.Equal(1, box.ID);
        Assert.Equal(new[] { 7 }, Ids(shop.GasItemCollection));
        Assert.Equal(new[] { 3, 4, 5 }, Ids(shop.DiamondOrginalItemCollection));
        // Before the 9th room the shop holds the box back from its diamond list; the car shows after the first moving on.
        var lists = ServiceLocator.Get<UIShopMediator>();
        Assert.Equal(new[] { 4 }, lists.toolBoxDataCollection.Select(i => i.ID));
        Assert.Empty(shop.DiamondItemCollection);
        Assert.Equal(new[] { 3 }, Ids(shop.ChestItemCollection));
        Assert.Equal(new[] { 5 }, Ids(shop.CarUpgradeItemCollection));
        Assert.Equal(new[] { 6 }, Ids(shop.SurvivorItemCollection));
        // One special box was opened, which raises the table's 150 by a tenth.
        Assert.Equal(165, lists.toolBoxDataCollection[0].Price);
        // The table price of 1000 grows a thousandfold here and a hundredfold for the box below,
        // which matches ten to the power of the saved counts 3 and 2.
        Assert.Equal(new BigDouble(1_000_000), shop.GasItemCollection[0].BigPrice);
        Assert.Equal((100_000.0, new BigDouble(100_000)), (box.Price, box.BigPrice));
        Assert.Equal(new[] { 1, 2, 3 }, run.Player.Detail.roomIDUlockedCollection);
        Assert.Equal(run.Host.Device.UniqueIdentifier, run.Player.OtherInfo.PlayerID);
    }
}
