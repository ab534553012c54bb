using BenchmarkDotNet.Attributes;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Data;
using Kelvane.Zombie.Model;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// The shop over the shipped catalogue with 15 rooms built and full lists (ten cells each): <see cref="GasChangeWhileHidden"/>
/// is what one gas change costs the shop while it is hidden (the gas cells' marks and the HUD button's check of them);
/// <see cref="OpenWithFullLists"/> is one showing (re-sorting the three lists, re-showing their cells and marks, the
/// quick-buy counts) and the hiding after it.
/// </summary>
[MemoryDiagnoser]
public class ShopBenchmarks
{
    private HeadlessHost host = null!;
    private IEventDispatcher dispatcher = null!;
    private UIShopMediator shop = null!;
    private UIUpgradeMediator upgrade = null!;
    private IPlayerData player = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = MainScreenFixture.NewHost(buildsDrawList: false);
        var flags = new ButtonEnableData();
        flags.UnlockAllButton();
        ServiceLocator.Set(flags);
        // The shell (bottom bar, popups) and the tower, without the rest of the main screen's HUD.
        var context = MainScreenFixture.Load(
            host,
            root =>
            {
                var gas = new Shelter.Engine.Node("GasRootIcon") { Tag = GameRoot.GasRootIconTag };
                gas.SetParent(root);
                GameRoot.gasRootIcon = gas;
                Kelvane.Zombie.UI.ShellLayout.Build(root);
                RoomTowerLayout.Build(root);
            },
            commands => commands.Bind<StartSignal>().To<BoostBenchmarks.ShareSignalsCommand>().To<RoomBenchmarks.FillRoomsCommand>().To<ShopItemsCommand>().To<CreateRoomCommand>().InSequence().Once());
        host.Step();
        player = ServiceLocator.Get<SignalManager>().playerData;
        dispatcher = ServiceLocator.Get<SignalManager>().dispatcher;
        host.Step();
        shop = ServiceLocator.Get<UIShopMediator>();
        upgrade = ServiceLocator.Get<UIUpgradeMediator>();
        OpenWithFullLists();
        if (shop.gasItemViewCollection.Count != UIShopMediator.MaxCells || shop.survivorItemViewCollection.Count != UIShopMediator.MaxCells)
        {
            throw new InvalidOperationException("The lists are not full.");
        }
    }

    /// <summary>A late-game player's progress and the shop's lists, before the rooms come up and announce the load.</summary>
    public sealed class ShopItemsCommand : Command
    {
        [Inject] public IPlayerData player { get; set; } = null!;
        [Inject] public TotalItemData items { get; set; } = null!;

        public override void Execute()
        {
            player.Detail.roomIDUlockedCollection = Enumerable.Range(1, 15).ToList();
            player.OtherInfo.IsUnlocked9thRoom = true;
            player.OtherInfo.LifeTimeMovingOnFinished = 1;
            player.Detail.gas = new BigDouble(1e30);
            player.Detail.survivor = new BigDouble(1e6);
            player.Detail.diamond = new BigDouble(500);
            ShopLists.Build(GameAssets.Default.LoadSheet<Item>().Rows, player, items);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool GasChangeWhileHidden()
    {
        // The shop's own listeners of the gas event, then the HUD button's look at the cells the next frame takes.
        shop.OnUpdateGas();
        upgrade.OnUpdateGas();
        upgrade.Check(PaymentType.Gas);
        return upgrade.gasShop;
    }

    [Benchmark]
    public void ShopMarksOnly() => shop.OnUpdateGas();

    [Benchmark]
    public void HudCheckOnly() => upgrade.Check(PaymentType.Gas);

    [Benchmark]
    public void HudAskOnly() => upgrade.OnUpdateGas();

    [Benchmark]
    public int OpenWithFullLists()
    {
        shop.Open();
        shop.Node.SetActive(false);
        return shop.gasItemViewCollection.Count;
    }
}
