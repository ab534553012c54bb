/*
 * Runs the game on a test device, drives it with taps, signals and stepped time, and reads the
 * labels, positions and models that result. Four of the theories call static helpers directly and
 * start no game. Tests that do start one hold the run in a using, so it ends before Dispose
 * releases the device. Popups slide, count and hand over to each other as time is stepped, so the
 * RunSeconds calls between a tap and its checks are part of the test.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Engine.UI;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Rewards;

/// <summary>The chest reward card's lines, the chest information panel, the card popups' numbers, part effects and cheats.</summary>
public sealed class CardDetailTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the device of
    /// another.
    /// </summary>
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// The rows fit a tenth of a second per card, held between 1 and 1.5 seconds: 9 cards would
    /// take 0.9 and get 1, 12 take 1.2, and 40 would take 4 and get 1.5.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(9, 1f)]
    [InlineData(12, 1.2f)]
    [InlineData(40, 1.5f)]
    public void CardsCountUpInOneSecondAndAtMostOneAndAHalf(int cards, float seconds) =>
        Assert.Equal(seconds, ChestRewardItemView.CountSeconds(cards), 4);

    [Theory]
    [InlineData(40, 30)]
    [InlineData(40, 60)]
    [InlineData(40, 144)]
    [InlineData(16, 60)]
    [InlineData(20, 60)]
    [InlineData(3, 60)]
    public void ACardLineCountsUpInItsOwnTimeAtAnyFrameRate(int cards, int fps)
    {
        using var run = device.StartWithFloors(1);
        var card = run.Host.World.FindObjectOfType<OpenChestPopupView>()!.chestRewardItemView;
        var data = run.Get<IWeaponAndAbilityCollection>().FirstOf(RarityType.Common);
        // The owned total already includes the cards being counted in, so the line must finish on
        // 500 and not on 500 plus cards.
        data.Cards = 500;
        var line = card.card;
        var need = ChestRewardItemView.NeedOf(data);
        run.Get<IRoutineRunner>().StartCoroutine(card.IncreaseCard(data, cards, line.progressBar, line.fullBar, line.cardQuantity));
        var dt = 1f / fps;
        var elapsed = 0f;
        var final = $"500/{need}";
        // The limit of 5 seconds ends the loop if the count never arrives; the text check below
        // then fails instead of the test hanging.
        while (line.cardQuantity.Text != final && elapsed < 5f)
        {
            run.Host.World.Step(dt);
            elapsed += dt;
        }

        Assert.Equal(final, line.cardQuantity.Text);
        // The count may not finish early and may run over by one frame at most. For 40 cards at 30
        // frames a second that is about 1.499 to 1.534 seconds, where 0.001 absorbs the rounding
        // of the summed frame times.
        Assert.InRange(elapsed, ChestRewardItemView.CountSeconds(cards) - 0.001f, ChestRewardItemView.CountSeconds(cards) + dt + 0.001f);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 2)]
    [InlineData(2, 3)]
    public void WhileACardLineCountsItsCountIsNeverBehindItsBar(int cards, int level)
    {
        using var run = device.StartWithFloors(1);
        var card = run.Host.World.FindObjectOfType<OpenChestPopupView>()!.chestRewardItemView;
        var data = run.Get<IWeaponAndAbilityCollection>().FirstOf(RarityType.Common);
        // Every card owned came from this chest ("1/2" for a new card at level 1).
        data.Level = level;
        data.Cards = cards;
        var need = ChestRewardItemView.NeedOf(data);
        // The bar must end partly filled; a need already met would not show whether the bar runs
        // ahead of the count.
        Assert.True(need > cards);
        var line = card.card;
        // All the cards come from this chest, so both the bar and the count start at zero.
        card.InitProgressBar(0, need, line.cardQuantity, line.progressBar, line.fullBar, true);
        run.Get<IRoutineRunner>().StartCoroutine(card.IncreaseCard(data, cards, line.progressBar, line.fullBar, line.cardQuantity));
        // The extra half second lets the count finish before the final text is checked.
        for (var t = 0f; t < ChestRewardItemView.CountSeconds(cards) + 0.5f; t += HeadlessHost.FrameSeconds)
        {
            run.Host.Step();
            var shown = int.Parse(line.cardQuantity.Text.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);
            // With 1 card of 2 needed, the bar may not pass 0.02 while the text reads 0/2, nor
            // 0.52 once it reads 1/2.
            Assert.True(line.progressBar.Value <= (float)shown / need + 0.02f,
                $"At {t:0.00} s the bar stands at {line.progressBar.Value:0.00} while the count reads {line.cardQuantity.Text}.");
        }

        Assert.Equal($"{cards}/{need}", line.cardQuantity.Text);
    }

    /// <summary>
    /// In rooms 10 to 12, slot counts of 4, 6 and 8 name the template directly, and a duplicated
    /// part adds the suffix. Room 5 goes by the part instead: with 3 slots, part 1 gives Slot3 and
    /// part 2 gives Slot4. Room 10 with 5 slots also gives Slot3 for part 1, not a Slot5.
    /// </summary>
    [Theory]
    [InlineData(1, 11, 6, true, "Prefabs/BluePrint/FX_BluePrint_Slot6_Duplicated")]
    [InlineData(2, 12, 8, false, "Prefabs/BluePrint/FX_BluePrint_Slot8")]
    [InlineData(3, 10, 4, false, "Prefabs/BluePrint/FX_BluePrint_Slot4")]
    [InlineData(1, 10, 5, false, "Prefabs/BluePrint/FX_BluePrint_Slot3")]
    [InlineData(1, 5, 3, false, "Prefabs/BluePrint/FX_BluePrint_Slot3")]
    [InlineData(2, 5, 3, false, "Prefabs/BluePrint/FX_BluePrint_Slot4")]
    public void PartEffectsFollowTheSlotCountFromRoomTenAndThePartBelow(int part, int room, int slots, bool duplicated, string template) =>
        Assert.Equal(template, BluePrintPartView.EffectTemplate(part, room, slots, duplicated));

    /// <summary>
    /// The caption decides which sign is good: a rise helps for DMG, a fall helps for the Z
    /// captions. A DMG bonus of zero is not green.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "+{0}% DMG", true)]
    [InlineData(-0.2f, "+{0}% DMG", false)]
    [InlineData(0.2f, "{0}% Z SPD", false)]
    [InlineData(-0.2f, "{0}% Z SPD", true)]
    [InlineData(-0.1f, "{0}% Z HP", true)]
    [InlineData(0f, "+{0}% DMG", false)]
    public void ABonusIsGreenWhenItHelpsAndZombieFallsHelp(float value, string caption, bool green) =>
        Assert.Equal(green, CardStats.Helps(value, caption));

    [Fact]
    public void TheRewardCardShowsToolboxesCentredAndSkipsUnknownCards()
    {
        using var run = device.StartWithFloors(4);
        var host = run.Host;
        var chest = host.World.FindObjectOfType<OpenChestPopupView>()!;
        var card = chest.chestRewardItemView;
        // The card pops in once the popup's fly-out has shown its parent.
        chest.btnChest.Node.SetActive(true);
        chest.chestItemObj.SetActive(true);
        var mediator = card.Node.GetComponent<ChestRewardItemMediator>()!;
        // The player's total of 7 already contains the 3 toolboxes of this chest. The card
        // therefore starts at 7 - 3 = 4 and counts up to 7.
        run.Player.Detail.toolbox = 7;
        mediator.OnOpenChest(new ChestRewardData(0, 3, 0, new OrderedDictionary<string, int> { ["NoSuchCard"] = 2 }, ChestType.Rare, false));
        mediator.OnTapOnChest(2);
        var b = card.bluePrint;
        Assert.True(card.BluePrintObj.ActiveSelf);
        Assert.True(b.normalObj.ActiveSelf);
        Assert.False(b.uniqueObj.ActiveSelf);
        // With the unique part hidden, the normal one must sit in the middle rather than keep its
        // place in a pair.
        Assert.Equal(System.Numerics.Vector2.Zero, b.normalObj.LocalPosition);
        Assert.Equal(("3", "4"), (b.lbNormalValue.Text, b.lbCurrentNormal.Text));
        host.RunSeconds(2f);
        Assert.Equal("7", b.lbCurrentNormal.Text);

        mediator.OnTapOnChest(3);
        // A name that matches no card hides both halves of the reward card and leaves a warning,
        // without throwing.
        Assert.False(card.CardObj.ActiveSelf || card.BluePrintObj.ActiveSelf);
        Assert.Contains(run.Warnings, w => w.Contains("NoSuchCard", StringComparison.Ordinal));
    }

    [Fact]
    public void TheChestInfoPanelOpensAtItsChestSwapsAndHidesOnTheBackground()
    {
        using var run = device.StartWithFloors(1);
        var host = run.Host;
        Shelter.Game.Tests.Shop.ShopFixture.Open(run);
        var shop = Shelter.Game.Tests.Shop.ShopFixture.Shop;
        shop.view.toggleGroupButton.Select((int)ShopTabDefine.ToolBox);
        host.RunSeconds(0.5f);
        var cells = shop.view.chestShop.chestCollectionView;
        var info = ServiceLocator.Get<ChestInfoView>();
        var common = ConfigReader.ReadChestData(ChestType.Common)!;
        var rare = ConfigReader.ReadChestData(ChestType.Rare)!;

        host.Tap(cells[0].btnInfo.Node);
        Assert.True(info.running);
        // This request arrives while the panel is still moving and must be dropped; the checks
        // below still find the figures of the common chest.
        info.OnInfoButton(ChestType.Legendary, null);
        host.RunSeconds(0.8f);
        Assert.True(info.apear);
        Assert.False(info.running);
        Assert.Equal(-15.9f, info.Node.LocalPosition.X, 3);
        // The info button of the open chest shrinks away, and it must return to full size when the
        // panel leaves that chest.
        Assert.Equal(0f, cells[0].btnInfo.Node.LocalScale.X, 3);
        // Cards are what is left of the items after the blueprints, so the most blueprints give
        // the lower end. For example, 10 items with 2 to 4 blueprints would read 6-8.
        Assert.Equal($"{common.Totalitem - common.Maxblueprint}-{common.Totalitem - common.Minblueprint}", info.lbTotalCard.Text);
        Assert.Equal($"{common.Minblueprint}-{common.Maxblueprint}", info.lbBluePrint.Text);
        Assert.False(info.containAtLeast.ActiveSelf);
        Assert.Equal(0f, info.totalCard.LocalPosition.X, 3);

        // Another chest's button hides this panel and opens that chest's.
        host.Tap(cells[1].btnInfo.Node);
        // Twice the 0.8 seconds used for a single opening, because the panel first hides and then
        // opens at the other chest.
        host.RunSeconds(1.6f);
        Assert.True(info.apear);
        Assert.Equal(0f, info.Node.LocalPosition.X, 3);
        Assert.Equal(1f, cells[0].btnInfo.Node.LocalScale.X, 3);
        // Both ends are one lower than the common chest's formula would give.
        Assert.Equal($"{rare.Totalitem - rare.Maxblueprint - 1}-{rare.Totalitem - rare.Minblueprint - 1}", info.lbTotalCard.Text);
        Assert.Equal($"{rare.Rarecards}-{rare.Rarecards + 1}", info.lbRareCard.Text);
        Assert.True(info.containAtLeast.ActiveSelf && info.diamondRecive.ActiveSelf);
        Assert.False(info.guaranteeReceive.ActiveSelf || info.lbLegendaryCard.Node.Parent!.ActiveSelf);

        host.Tap(info.btnBG.Node);
        host.RunSeconds(1f);
        Assert.False(info.apear);
        Assert.Equal(ChestInfoView.LeftX, info.totalCard.LocalPosition.X, 3);
        Assert.Equal(0f, info.blurBG.Color.A, 3);
        Assert.Equal(1f, cells[1].btnInfo.Node.LocalScale.X, 3);
        // A second click on the background must not bring the hidden panel back, as a toggle
        // would.
        info.btnBG.Click();
        host.RunSeconds(0.8f);
        Assert.False(info.apear);
    }

    [Fact]
    public void TheInformationPopupBreaksTheAttackDownAndHandsOverToTheConfirmation()
    {
        using var run = device.StartWithFloors(4);
        run.Player.Tutorial.IsShowChestShopStep = true;
        var host = run.Host;
        var signals = ServiceLocator.Get<SignalManager>();
        // The card has to be owned before it can be equipped. It goes to room 1, while the
        // inventory is opened below from Rooms[1], which is room 2.
        signals.changeWeaponAndAbilityCardQuantitySignal.Dispatch("AlarmClock", 1);
        signals.equipWeaponAndAbilitySignal.Dispatch("AlarmClock", 1);
        host.Step();
        ((RoomView)run.Rooms[1].view!).roomMediator!.OnWeaponButtonClick();
        host.RunSeconds(0.5f);
        var inventory = (InventoryMediator)ServiceLocator.Get<PopupController>().PopupDict[GamePopup.Inventory];
        // Cells may hold no card, hence the null check on data.
        var cell = inventory.listWeaponItemView.First(c => c.data?.Name == "AlarmClock");
        host.Tap(cell.btnItem.Node);
        host.RunSeconds(0.2f);
        host.Tap(cell.btnInfo.Node);
        host.RunSeconds(0.4f);
        var popup = host.World.FindObjectOfType<WeaponAndAbilityInfoPopupView>()!;
        var item = cell.data!;
        Assert.Equal(item.DisplayName, popup.lbHeader.Text);
        Assert.Equal(RarityValue.textUpper[item.rarityType], popup.Rarity.Text);
        Assert.Equal(WeaponAndAbilityInfoString.USE_TEXT, popup.lbButtonText.Text);
        // Any area damage other than zero counts as an area weapon, which decides both the caption
        // and the icon.
        var area = item.areaDame != 0;
        Assert.Equal(area ? WeaponAndAbilityInfoString.AOE_TEXT : WeaponAndAbilityInfoString.SINGLE_TARGET_TEXT, popup.weaponInfo.aoeSingle.Text);
        Assert.Equal(area, popup.weaponInfo.aoe.Node.ActiveSelf);
        Assert.Contains("x100%", popup.weaponInfo.damageBonus.Text, StringComparison.Ordinal);

        // Equipped in room 1 while room 2 shows: use asks first.
        host.Tap(popup.btnOk.Node);
        host.RunSeconds(0.6f);
        // The information popup closes itself when it hands over, so only the confirmation
        // remains.
        Assert.False(popup.Node.ActiveSelf);
        var confirm = host.World.FindObjectOfType<ConfirmationPopupView>()!;
        Assert.True(confirm.Node.ActiveSelf);
        host.Tap(confirm.btnNo.Node);
        host.RunSeconds(0.5f);
        // Answering no leaves the weapon in room 1 and must also clear the static flag that says
        // an inventory popup is showing.
        Assert.Equal(1, item.roomIdEquip);
        Assert.False(InventoryFadeBackGroundMediator.showingInventoryPopup);
    }

    [Fact]
    public void AnUpgradedPassiveShowsItsOldBonusAndTheGainInGreen()
    {
        using var run = device.StartWithFloors(4);
        run.Player.Tutorial.IsShowChestShopStep = true;
        var host = run.Host;
        // Entry 1 is the price of going from level 1 to 2. Unlocking keeps the cards, so this many
        // both unlock the card and pay for exactly one upgrade.
        var need = ConfigReader.ReadCardLevelData()[RarityType.Common][1];
        ServiceLocator.Get<SignalManager>().changeWeaponAndAbilityCardQuantitySignal.Dispatch("MineralWater", need);
        host.Step();
        ((RoomView)run.Rooms[0].view!).roomMediator!.OnAbilityButtonClick();
        host.RunSeconds(0.5f);
        var inventory = (InventoryMediator)ServiceLocator.Get<PopupController>().PopupDict[GamePopup.Inventory];
        var cell = inventory.listAbilityItemView.First(c => c.data?.Name == "MineralWater");
        host.Tap(cell.btnItem.Node);
        host.RunSeconds(0.2f);
        host.Tap(cell.btnUpGrade.Node);
        host.RunSeconds(2.5f);
        var upgrade = host.World.FindObjectOfType<UpgradeItemPopupView>()!;
        var card = cell.data!;
        Assert.True(upgrade.abilityInfoObj.ActiveSelf);
        Assert.False(upgrade.weaponInfoObj.ActiveSelf);
        // The bonus follows Level, so the level is put back by one to read the value before the
        // upgrade. It must be restored before the gain is taken, or the gain would be zero.
        card.Level -= 1;
        var old = card.firstBonus;
        card.Level += 1;
        var gain = card.firstBonus - old;
        // Bonuses are fractions shown as percentages. An old bonus of 0.1 with a gain of 0.05 is
        // formatted from 10 and 5, each with a plus sign, and put into the card's own caption.
        var expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, card.firstBonusName!,
            "+" + CardStats.Number(old * 100) + "+" + CardStats.Number(gain * 100));
        Assert.Equal(expected, upgrade.passive1.Text);
        Assert.Equal(upgrade.increaseColor, upgrade.passive1.Color);
        // This card has no second bonus, so that line must be emptied.
        Assert.Equal("", upgrade.passive2.Text);
    }

    /// <summary>
    /// Values are percentages at level 1, damage first. Vitamins raises both, Headphones only
    /// speed, and Garlic neither, so it reads the same as a room without a passive.
    /// </summary>
    [Theory]
    [InlineData("", 100.0, 100.0)]
    [InlineData("MineralWater", 110.0, 100.0)]
    [InlineData("Vitamins", 115.0, 110.0)]
    [InlineData("Headphones", 100.0, 115.0)]
    [InlineData("Garlic", 100.0, 100.0)]
    public void TheRoomsPassiveSetsTheDamageAndSpeedMultipliers(string passive, double damage, double speed)
    {
        IWeaponAndAbility? ability = null;
        if (passive.Length > 0)
        {
            ability = new PassiveAbilityData(passive, ConfigReader.ReadPassiveAbilityData().Rows.First(r => r.Name == passive)) { Level = 1 };
        }

        Assert.Equal((damage, speed), WeaponAndAbilityInfoPopupView.PassiveMultipliers(ability));
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void HoldingTheFillButtonGrantsEveryFifthOfASecondOnlyWithCheats(bool allowed, int grants)
    {
        using var run = device.StartWithFloors(1);
        var host = run.Host;
        var ui = host.World.FindObjectOfType<GameRoot>()!.Node;
        // The switch is on only while the component is being added. The allowed row still expects
        // grants during the hold, so the cheat has to take the setting when it is added and not at
        // each press. Turning the static flag off again also keeps it from reaching later tests.
        GlobalSettings.allowCheat = allowed;
        var node = new Node("Fill");
        node.SetParent(ui);
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.Size = new System.Numerics.Vector2(400f, 400f);
        sprite.SortingLayer = SortingLayerNames.Of(SortingLayer.Ground);
        node.AddComponent<Button>();
        var cheat = node.AddComponent<QXCheat>();
        GlobalSettings.allowCheat = false;
        host.Step();
        var before = run.Player.Detail.diamond;
        host.World.Input.PointerDown(host.TapPoint(node));
        // A grant every 0.2 seconds gives five by 1.0; the extra 0.1 keeps the fifth clear of the
        // edge and stops short of a sixth at 1.2.
        host.RunSeconds(1.1f);
        host.World.Input.PointerUp(host.TapPoint(node));
        // A further second after the release shows that letting go ends the grants.
        host.RunSeconds(1f);
        Assert.Equal(grants, cheat.Grants);
        // Each grant adds 1e10 diamonds, so five must add exactly 5e10 to the balance.
        Assert.Equal(before + new BigDouble(1e10) * grants, run.Player.Detail.diamond);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpenAllBlueprintsFillsEveryRoomOnlyWithCheats(bool allowed)
    {
        using var run = device.StartWithFloors(1);
        EditorCheat.OpenAllBluePrintBox(allowed);
        var third = run.Rooms.First(r => r.model.Info.ID == 3).model;
        var twelfth = run.Rooms.First(r => r.model.Info.ID == 12).model;
        if (!allowed)
        {
            Assert.Equal(0, third.BluePrint.TotalBluePrint);
            return;
        }

        // Room 3 receives its three parts but still cannot be built with blueprints, whereas room
        // 12, filled from 1 up to its required number, can.
        Assert.Equal([1, 2, 3], third.BluePrint.Data);
        Assert.False(third.IsAbleToBuildWithBluePrint);
        Assert.Equal(Enumerable.Range(1, twelfth.UnlockCondition.BlueprintNumber), twelfth.BluePrint.Data!);
        Assert.True(twelfth.IsAbleToBuildWithBluePrint);
    }
}
