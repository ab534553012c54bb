/*
 * Upgrades or inspects a card through the inventory, as a player would, and checks that the popups
 * agree with the inventory and with their own figures. WithCards grants the cards and opens the
 * inventory, Cell finds the card there, and Upgrade taps through to the upgrade popup. The order
 * matters, because Cell reads the lists of the opened inventory. DrawnBounds measures what is on
 * screen for the layout check.
 */
using System.Globalization;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Rewards;

/// <summary>What the card popups say after an upgrade, against the inventory and against themselves.</summary>
public sealed class CardUpgradeCountsTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    private static InventoryMediator Inventory() => (InventoryMediator)ServiceLocator.Get<PopupController>().PopupDict[GamePopup.Inventory];

    /// <summary>
    /// Searches weapons and abilities together, so callers need not say which kind a name is. It
    /// throws if no cell holds that card.
    /// </summary>
    private static InventoryItemView Cell(string name) =>
        Inventory().listWeaponItemView.Concat(Inventory().listAbilityItemView).First(c => c.data?.Name == name);

    /// <summary>
    /// Cards are granted before the inventory opens, so its cells are filled with the new quantity.
    /// The caller owns the returned run and must dispose it.
    /// </summary>
    private GameRun WithCards(string name, int cards, bool abilities = false)
    {
        var run = device.StartWithFloors(2);
        run.Player.Tutorial.IsShowChestShopStep = true;
        ServiceLocator.Get<SignalManager>().changeWeaponAndAbilityCardQuantitySignal.Dispatch(name, cards);
        var floor = ((RoomView)run.Rooms[0].view!).roomMediator!;
        if (abilities)
        {
            floor.OnAbilityButtonClick();
        }
        else
        {
            floor.OnWeaponButtonClick();
        }

        run.Host.RunSeconds(0.6f);
        return run;
    }

    /// <summary>
    /// The card must already have enough cards for its next level. The wait of 3 seconds lets the
    /// popup open and settle before its texts are read.
    /// </summary>
    private static UpgradeItemPopupView Upgrade(GameRun run, InventoryItemView cell)
    {
        run.Host.Tap(cell.btnItem.Node);
        run.Host.RunSeconds(0.2f);
        run.Host.Tap(cell.btnUpGrade.Node);
        run.Host.RunSeconds(3f);
        return run.Host.World.FindObjectOfType<UpgradeItemPopupView>()!;
    }

    /// <summary>
    /// Measures from the draw commands rather than node positions, so it covers the node and its
    /// children as drawn and skips anything almost transparent. Something must be drawn under the
    /// root, since Min throws on an empty list.
    /// </summary>
    private static Rect DrawnBounds(GameRun run, Node root)
    {
        var rects = new List<Rect>();
        foreach (ref readonly var cmd in run.Host.RefreshDrawList().Commands)
        {
            if (cmd.Source is Component c && (c.Node == root || c.Node.IsChildOf(root)) && cmd.Color.A > 0.01f)
            {
                rects.Add(cmd.ScreenRect);
            }
        }

        var x = rects.Min(r => r.X);
        var y = rects.Min(r => r.Y);
        return new Rect(x, y, rects.Max(r => r.XMax) - x, rects.Max(r => r.YMax) - y);
    }

    [Fact]
    public void AfterAnUpgradeThePopupsCardItsCountAndTheInventoryAgree()
    {
        var need = ConfigReader.ReadCardLevelData()[RarityType.Common];
        // Level 1 costs need[1] cards, so after the upgrade 3 remain, shown against need[2] for
        // the following level.
        using var run = WithCards("AlarmClock", need[1] + 3);
        var cell = Cell("AlarmClock");
        var popup = Upgrade(run, cell);

        var expected = $"3/{need[2]}";
        Assert.Equal((2, 3), (cell.data!.Level, cell.data.Cards));
        Assert.Equal(expected, cell.lbCardQuantity.Text);
        Assert.Equal(expected, popup.itemView.lbCardQuantity.Text);
        Assert.Equal(expected, popup.lbQuantity.Text);
        Assert.Equal("2", popup.itemView.lbLevel.Text);
        Assert.Equal(3f / need[2], popup.progressBar.Value, 3);
    }

    [Fact]
    public void AnAbilityThatActsAtOnceClearsTheTitleAndStatesNoDuration()
    {
        var need = ConfigReader.ReadCardLevelData()[RarityType.Common];
        using var run = WithCards("Gust", need[1], abilities: true);
        var cell = Cell("Gust");
        // Confirms the premise: an active time of 0 marks an ability with no duration to state.
        Assert.Equal(0, cell.data!.activeTime);
        var popup = Upgrade(run, cell);

        var card = DrawnBounds(run, popup.itemView.Node);
        var title = DrawnBounds(run, popup.itemName.Node);
        // Screen Y grows downwards, so YMax is the bottom of the title and the card has to start
        // at or below it.
        Assert.True(card.Y >= title.YMax, $"the card ({card.Y:0}) reaches into the title (bottom {title.YMax:0})");
        Assert.DoesNotContain("Lasts", popup.activeAbilityInfo.Text, StringComparison.Ordinal);
        Assert.Contains("Cooldown", popup.activeAbilityInfo.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheInformationsAttackIsTheProductOfItsOwnBreakdownWithFriends()
    {
        using var run = WithCards("AlarmClock", 1);
        // Set after the inventory is open but before the information popup is, so the popup has to
        // use the friend count of the moment it opens.
        run.Player.Detail.totalFriends = 2;
        var cell = Cell("AlarmClock");
        run.Host.Tap(cell.btnItem.Node);
        run.Host.RunSeconds(0.2f);
        run.Host.Tap(cell.btnInfo.Node);
        run.Host.RunSeconds(1f);
        var info = run.Host.World.FindObjectOfType<WeaponAndAbilityInfoPopupView>()!;

        // "Attack 25 x101% x100% x100% x104%": the base times every factor.
        var words = info.weaponInfo.damageBonus.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The first word is the label and the second the base. The rest are percentages, so 25
        // with x101% and x104% becomes 25 * 1.01 * 1.04 = 26.26.
        var product = double.Parse(words[1], CultureInfo.InvariantCulture);
        foreach (var factor in words.Skip(2))
        {
            product *= double.Parse(factor.Trim('x', '%'), CultureInfo.InvariantCulture) / 100;
        }

        // Two friends must show up as a factor of 104%; without this check a breakdown that left
        // friends out could still match its own product.
        Assert.Contains("x104%", words);
        // The product goes through the same number formatting as the label, so both are rounded
        // alike.
        Assert.Equal(CardStats.Number(product), info.weaponInfo.attack.Text);
    }
}
