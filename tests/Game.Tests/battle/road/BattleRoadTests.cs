/*
 * Plays the way into and out of a battle on a headless host and checks which popup, game state or
 * saved value results. Tests build a BattleFixture through Road, let host time pass so that popups
 * can slide in, then either tap through the battle popups or call Start and dispatch
 * battleEndSignal to reach an outcome at once. Views, mediators and signals also come from the
 * static ServiceLocator, so they are read while their fixture is alive, and one fixture is
 * disposed before the next is built. The avatar layout theories call static position functions
 * directly and need no fixture.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Game.Tests.Rewards;

namespace Shelter.Game.Tests.Battle.Road;

public sealed class BattleRoadTests
{
    /// <summary>
    /// The defaults give the state in which the battle button is enabled: four rooms and the first
    /// chest opening already shown. The wave index is zero-based, so 0 appears on screen as "Wave
    /// 1". The extra callback runs after the chest flag is set and can therefore override it.
    /// </summary>
    private static BattleFixture Road(int rooms = 4, int wave = 0, Action<IPlayerData>? more = null) =>
        new(rooms: rooms, wave: wave, shell: true, progress: p =>
        {
            p.Tutorial.IsShowFirstTimeOpenChest = true;
            more?.Invoke(p);
        });

    private static T Find<T>(BattleFixture b)
        where T : class => b.Find<T>();

    [Fact]
    public void ATapOnTheTopBarWhileTheBattlesCoverFadesInOpensNothingAndTheBattleGoesOn()
    {
        using var b = Road();
        b.Tower.FillCards();
        var host = b.Host;
        ServiceLocator.Get<PlayerInfoMediator>().playerView.ShowSurvivorButton();
        host.RunSeconds(1f);
        host.Tap(Find<BattleButtonView>(b).btnBattle.Node);
        host.RunSeconds(1f);
        host.Tap(Find<BattleModePopupView>(b).btnNormalBattle.Node);
        host.RunSeconds(1.2f);
        // The screen point is kept because the later tap must go to the place, not the node: by
        // then the battle is starting and the tap has to behave like a finger landing where the
        // button was.
        var survivors = host.TapPoint(host.Find("GameRoot/UI/TopAnchor/PlayerInfo/SurvivorSlot/Survivor")!);
        host.Tap(Find<BattleReadyPopupView>(b).btnBattle.Node);

        // The tower and its top bar stay drawn under the cover until it is black: a tap there must not reach them.
        host.Step();
        // Two frames are enough to start the fade but leave the cover still translucent, which is
        // the moment under test. A longer wait would let the tap land on a finished cover and
        // prove nothing.
        host.Step();
        host.TapScreen(survivors);
        // Half a second gives a popup opened by the stray tap time to become current, so the null
        // check below would catch it.
        host.RunSeconds(0.5f);
        var popups = b.Tower.Get<IPopupController>();
        Assert.Null(popups.currentPopup);
        Assert.Equal(GameState.Battle, b.Tower.Get<IGlobalGameState>().currentState);
        // Entering the battle and having wave data are waited for together, with a limit of five
        // seconds; the state check after it shows that the stray tap did not cancel the battle
        // either.
        host.RunUntil(() => b.InBattle && b.Controller.WaveData != null, 5f);
        Assert.Equal(GameState.Battle, b.Tower.Get<IGlobalGameState>().currentState);
    }

    [Fact]
    public void APlayerTapsIntoABattleWinsItOpensTheChestAndComesBackToTheTower()
    {
        using var b = Road();
        b.Tower.FillCards();
        var host = b.Host;
        host.RunSeconds(1f);
        var button = Find<BattleButtonView>(b);
        Assert.True(button.IsEnable);
        Assert.True(button.Node.ActiveInHierarchy);

        host.Tap(button.btnBattle.Node);
        host.RunSeconds(1f);
        var popups = b.Tower.Get<IPopupController>();
        Assert.Equal(GamePopup.BattleMode, popups.currentPopup?.Name);
        Assert.Contains("Wave 1", host.VisibleTexts());

        host.Tap(Find<BattleModePopupView>(b).btnNormalBattle.Node);
        host.RunSeconds(1.2f);
        var ready = Find<BattleReadyPopupView>(b);
        Assert.Equal(GamePopup.BattleReady, popups.currentPopup?.Name);
        Assert.Equal("Wave 1", ready.lbHeader.Text);
        // Index 0 is the config behind the "Wave 1" header. The ready popup must hold as many
        // avatars as ZombieAvaElementData derives from that config, so the expected count follows
        // the data and is not hard-coded.
        var wave = ConfigReader.ReadWaveConfig(0)!;
        Assert.Equal(ZombieAvaElementData.Of(wave).Count, ServiceLocator.Get<BattleReadyPopupMediator>().listCurrentZombieObj.Count);

        host.Tap(ready.btnBattle.Node);
        Assert.True(BattleController.isNormalBattle);
        // Tapping battle stamps lastTimeBattle, the value from which the cool-down test further
        // down subtracts its countdown.
        Assert.NotEqual(0, b.Player.Detail.lastTimeBattle);
        host.RunUntil(() => b.InBattle && b.Controller.WaveData != null, 5f);
        b.PlayToOutcome();
        Assert.Equal(1, b.Player.Detail.totalOfWinningBattle);

        // The gas counts up, then the wave's chest opens and is revealed tap by tap.
        host.RunSeconds(4f);
        Assert.True(OpenChestPopupView.isShowing);
        var chest = Find<OpenChestPopupView>(b);
        var reward = chest.data!;
        Assert.True(reward.isAfterBattle);
        Assert.Equal(wave.chestType, reward.chestType);
        var win = Find<BattleWinPopup>(b);
        // The lucky spin stays hidden while the chest is open; it is checked again after the chest
        // has been tapped through, which pins the order chest first, spin second.
        Assert.False(win.LuckySpinGroup.ActiveInHierarchy);
        var taps = b.Tower.TapThrough();
        // TapThrough returns the number of taps it needed: one for each item in the chest plus one
        // more, so a chest with 3 items takes 4.
        Assert.Equal(reward.ItemCount + 1, taps);
        Assert.All(reward.cardName, name => Assert.True(b.Tower.Get<IWeaponAndAbilityCollection>().FindByName(name)!.Level >= 1));

        host.RunSeconds(1f);
        Assert.True(win.LuckySpinGroup.ActiveInHierarchy);
        host.Tap(win.openLuckySpinBtn.Node);
        host.RunSeconds(1f);
        BonusWheelSteps.SpinOnceAndClose(host);
        // Closing the wheel ends the battle only after a transition, hence the wait before the
        // tower's state and its button are checked.
        host.RunSeconds(2f);
        Assert.False(b.InBattle);
        Assert.Equal(GameState.Normal, b.Tower.Get<IGlobalGameState>().currentState);
        Assert.True(button.Node.ActiveInHierarchy);
    }

    [Fact]
    public void ALossOffersRoomManagementInLevelUpMode()
    {
        using var b = Road();
        b.Start();
        host(b).RunSeconds(1f);
        // Dispatching false ends the battle as a loss without playing it; the three seconds then
        // let the lose popup come in and its gas text be filled.
        ServiceLocator.Get<BattleSignalManager>().battleEndSignal.Dispatch(false);
        host(b).RunSeconds(3f);
        var lose = Find<BattleLosePopup>(b);
        Assert.True(lose.Node.ActiveInHierarchy);
        // Only the prefix is pinned, so the test does not depend on how much gas the loss pays.
        Assert.StartsWith("+ ", lose.lbGas.Text);

        // The level-up view is enabled by hand before the tap, because the tap is expected to
        // leave LevelUpMediator active once the battle has closed.
        ServiceLocator.Get<LevelUpMediator>().view.IsEnable = true;
        host(b).Tap(lose.btnRoomManagement.Node);
        host(b).RunSeconds(2f);
        Assert.False(b.InBattle);
        Assert.True(LevelUpMediator.isActive);
    }

    [Fact]
    public void ALossLeadsToTheShopsChestTab()
    {
        using var b = Road();
        b.Start();
        host(b).RunSeconds(1f);
        ServiceLocator.Get<BattleSignalManager>().battleEndSignal.Dispatch(false);
        host(b).RunSeconds(3f);
        host(b).Tap(Find<BattleLosePopup>(b).btnChestShop.Node);
        host(b).RunSeconds(2f);
        Assert.False(b.InBattle);
        Assert.Equal(GamePopup.Shop, ServiceLocator.Get<IPopupController>().currentPopup?.Name);
        // The right popup is not enough here: the shop must also open on the chest tab, which the
        // toggle group knows by the enum's integer value.
        Assert.Equal((int)ShopTabDefine.ToolBox, ServiceLocator.Get<UIShopMediator>().view.toggleGroupButton.SelectedIndex);
    }

    private static Shelter.Engine.Hosting.HeadlessHost host(BattleFixture b) => b.Host;

    [Fact]
    public void ABattleButtonWaitsForFourRoomsAndTheFirstChestOpening()
    {
        // The flag is switched on beforehand, so finding it false afterwards shows that the
        // three-room check actively cleared it. The block ends before the second fixture is built,
        // because both would share the static ServiceLocator.
        using (var b = Road(rooms: 3, more: p => ServiceLocator.Get<ButtonEnableData>().battleButton = true))
        {
            b.Host.RunSeconds(1f);
            Assert.False(ServiceLocator.Get<BattleButtonMediator>().view.IsEnable);
            Assert.False(ServiceLocator.Get<ButtonEnableData>().battleButton);
        }

        using (var b = Road())
        {
            b.Host.RunSeconds(1f);
            Assert.True(Find<BattleButtonView>(b).IsEnable);
            // No frame runs between the dispatch and the check, so the button has to be disabled
            // synchronously by the MovingOnStart event.
            b.Tower.Dispatcher.Dispatch(GameEvent.MovingOnStart);
            Assert.False(Find<BattleButtonView>(b).IsEnable);
        }
    }

    [Fact]
    public void OnceEveryNormalWaveIsWonTheAllWonPopupOpensInstead()
    {
        // Waves are counted from zero, so the total is the index one past the last wave: no normal
        // wave is left to play.
        using var b = Road(wave: ConfigReader.TotalWave());
        b.Host.RunSeconds(1f);
        b.Host.Tap(Find<BattleButtonView>(b).btnBattle.Node);
        b.Host.RunSeconds(1f);
        b.Host.Tap(Find<BattleModePopupView>(b).btnNormalBattle.Node);
        b.Host.RunSeconds(1f);
        Assert.Equal(GamePopup.FinishAllBattle, b.Tower.Get<IPopupController>().currentPopup?.Name);
    }

    [Fact]
    public void TheBattleModePopupsCloseButtonTappedAsTheReadyPopupSlidesInLeavesTheReadyPopupOpen()
    {
        using var b = Road();
        var host = b.Host;
        host.RunSeconds(1f);
        host.Tap(Find<BattleButtonView>(b).btnBattle.Node);
        host.RunSeconds(1f);
        var mode = Find<BattleModePopupView>(b);
        host.Tap(mode.btnNormalBattle.Node);
        // After two frames the ready popup is already current while the old one is still moving.
        // With a full second here the close button would be gone and the race would not be tested.
        host.Step(2);

        // The battle-mode popup is still sliding away: its close button is under the finger.
        host.Tap(mode.btnClose.Node);
        host.RunSeconds(1f);
        var popups = b.Tower.Get<IPopupController>();
        Assert.Equal(GamePopup.BattleReady, popups.currentPopup?.Name);
        Assert.True(Find<BattleReadyPopupView>(b).Node.ActiveInHierarchy);
    }

    /// <summary>
    /// Avatars stand 8 apart and rows 7 apart, starting at y -5. A full row spans -20 to 20; with 7
    /// avatars the last one is alone in row two and sits at x 0, and with 2 avatars the only row is
    /// -4 and 4. The panel grows from 100 to 170 for the second row.
    /// </summary>
    [Theory]
    [InlineData(6, 100f, new[] { -20f, -12f, -4f, 4f, 12f, 20f }, new[] { -5f })]
    [InlineData(7, 170f, new[] { -20f, -12f, -4f, 4f, 12f, 20f, 0f }, new[] { -5f, -12f })]
    [InlineData(12, 170f, new[] { -20f, -12f, -4f, 4f, 12f, 20f, -20f, -12f, -4f, 4f, 12f, 20f }, new[] { -5f, -12f })]
    [InlineData(2, 100f, new[] { -4f, 4f }, new[] { -5f })]
    public void ReadyAvatarsFillRowsOfSixAndCentreTheLast(int n, float height, float[] xs, float[] rowYs)
    {
        // Integer division rounds up to whole rows: 6 gives 11 / 6 = 1, 7 gives 12 / 6 = 2.
        var rows = (n + 5) / 6;
        Assert.Equal(new System.Numerics.Vector2(475f, height), BattleReadyPopupMediator.PanelSize(n));
        for (var i = 0; i < n; i++)
        {
            var p = BattleReadyPopupMediator.AvatarPosition(i, n, rows);
            Assert.Equal(xs[i], p.X, 3);
            Assert.Equal(rowYs[i / 6], p.Y, 3);
        }
    }

    /// <summary>
    /// The step is 6 in both directions. With 8 avatars the last row holds two, centred at -3 and 3
    /// instead of starting at the left edge.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { -6f, 0f, 6f })]
    [InlineData(8, new[] { -6f, 0f, 6f, -6f, 0f, 6f, -3f, 3f })]
    public void SeasonAvatarsShowEveryKindInRowsOfThree(int n, float[] xs)
    {
        for (var i = 0; i < n; i++)
        {
            var p = BattleWinWithSeasonPopup.AvatarPosition(i, n);
            Assert.Equal(xs[i], p.X, 3);
            // The division is done on integers first, so avatars 0 to 2 share y -3, 3 to 5 share
            // -9, and 6 and 7 lie at -15.
            Assert.Equal(-3f - i / 3 * 6f, p.Y, 3);
        }
    }

    [Theory]
    [InlineData(9, "level 9", true, true)]
    [InlineData(100, "level 100", false, false)]
    public void ASeasonWinShowsTheNextLevelOrNoneAtTheLast(int won, string label, bool nextShown, bool battleShown)
    {
        // The chosen season wave is set before the battle starts, because it decides which level
        // the popup reports as won.
        using var b = Road(more: p => p.Detail.currentChooseWave = won);
        b.Start(normal: false);
        ServiceLocator.Get<BattleSignalManager>().battleEndSignal.Dispatch(true);
        b.Host.RunSeconds(1f);
        var popup = Find<BattleWinWithSeasonPopup>(b);
        Assert.True(popup.Node.ActiveInHierarchy);
        Assert.Equal(label, popup.lbCurrentLever.Text);
        Assert.Equal(nextShown, popup.NextWave.ActiveSelf);
        Assert.Equal(battleShown, popup.btnBattle.Node.ActiveSelf);
        Assert.Equal(nextShown, popup.listCurrentZombieObj.Count > 0);
        // What stays on show lies on the popup's panel, the Back button and the won level's row included.
        var panel = popup.BackIcon.Parent!;
        var half = panel.GetComponent<SpriteRenderer>()!.Size / 2f;
        foreach (var part in new[] { popup.BackIcon, popup.CurrentWave, popup.btnBattle.Node }.Where(n => n.ActiveSelf))
        {
            var y = part.LocalPosition.Y;
            // A part without a sprite counts as having no height, so only its centre is checked
            // against the panel; one with a sprite must fit with its whole half height.
            var reach = (part.GetComponent<SpriteRenderer>()?.Size.Y ?? 0f) / 2f;
            Assert.True(Math.Abs(y) + reach <= half.Y, $"{part.Name} at y {y} leaves the panel (half height {half.Y})");
        }

        if (nextShown)
        {
            Assert.Equal(ZombieAvaElementData.Of(ConfigReader.ReadSeasonWaveConfig(won)!).Count, popup.listCurrentZombieObj.Count);
        }
    }

    // Levels 5 and 9 have no reward of their own (9's next one has), 10 has one, 100 is the last.
    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(100)]
    public void ASeasonWinsGasLineKeepsClearOfTheLevelsAndTheZombies(int won)
    {
        using var b = Road(more: p => p.Detail.currentChooseWave = won);
        b.Start(normal: false);
        ServiceLocator.Get<BattleSignalManager>().battleEndSignal.Dispatch(true);
        b.Host.RunSeconds(3f);
        var popup = Find<BattleWinWithSeasonPopup>(b);
        var font = FontMetrics.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"));
        var gas = new List<Rect>();
        var others = new List<(string Name, Rect Rect)>();
        // The draw list is refreshed so that it matches the last frame. Commands without a source
        // node cannot be assigned to a popup part, and nearly transparent ones cannot crowd
        // anything visible.
        foreach (var cmd in b.Host.RefreshDrawList().Commands.ToArray().Where(c => c.Source != null && c.Color.A > 0.05f))
        {
            var node = cmd.Source!.Node;
            var rect = cmd.ScreenRect;
            if (cmd.Kind == DrawKind.Text)
            {
                // Text is given its own measured block, shifted by its alignment, so that the
                // comparison covers the glyph area itself.
                var block = font.Measure(cmd.Text ?? "", cmd.FontSize, cmd.WrapWidth);
                var offset = TextLayout.BlockOffset(cmd.Alignment, block.X, block.Y);
                rect = new Rect(cmd.Position.X + offset.X, cmd.Position.Y + offset.Y, block.X, block.Y);
            }

            if (IsUnder(node, popup.objGas))
            {
                gas.Add(rect);
            }
            else if (new[] { popup.CurrentWave, popup.NextWave, popup.zombieListContent, popup.btnBattle.Node, popup.BackIcon }.Any(n => IsUnder(node, n)))
            {
                others.Add((node.Name, rect));
            }
        }

        Assert.Contains(popup.lbGas.Text, b.Host.VisibleTexts());
        Assert.NotEmpty(gas);
        // A gap of a tenth of the gas icon's height at least.
        var gap = gas[0].Height / 10f;
        foreach (var g in gas)
        {
            foreach (var (name, r) in others)
            {
                // Two rectangles collide only if they overlap on both axes, and each comparison is
                // widened by the gap. Being clear on a single axis, for example by lying wholly
                // above, is enough to pass.
                Assert.False(g.X < r.XMax + gap && r.X < g.XMax + gap && g.Y < r.YMax + gap && r.Y < g.YMax + gap,
                    $"At level {won} the gas line {g} crowds {name} {r}.");
            }
        }
    }

    /// <summary>
    /// Climbs the parent chain from the node itself, so a root counts as being under itself;
    /// running out of parents means it lies elsewhere.
    /// </summary>
    private static bool IsUnder(Node node, Node root)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n == root)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void EachBattlesWinPopupRegistersAfreshAndLeavesWithItsBattle()
    {
        using var b = Road();
        // Starts a battle, ends it as a win and returns the popup that is registered at that
        // moment. It can run twice in one fixture only if the earlier battle has been closed in
        // between.
        BattleWinPopup Win()
        {
            b.Start();
            ServiceLocator.Get<BattleSignalManager>().battleEndSignal.Dispatch(true);
            b.Host.RunSeconds(0.5f);
            return ServiceLocator.Get<BattleWinPopup>();
        }

        var first = Win();
        // The first battle must be ended and given time to unload; the registration has to be gone
        // before a second popup can take its place.
        b.Bridge.BattleEnd(true, false);
        b.Host.RunSeconds(2f);
        Assert.False(ServiceLocator.IsSet<BattleWinPopup>());
        Assert.NotSame(first, Win());
    }

    [Fact]
    public void TheDormantCoolDownScreenLeadsToTheReadyPopupWhenItsTimeIsUp()
    {
        using var b = Road(more: p => p.Detail.lastTimeBattle = KelvaneDateTime.NowTicks);
        b.Host.RunSeconds(0.5f);
        var popups = b.Tower.Get<IPopupController>();
        Assert.True(popups.PopupDict.ContainsKey(GamePopup.BattleResult));
        Assert.True(popups.PopupDict.ContainsKey(GamePopup.BattleReward));
        var started = (BattleStartedPopupMediator)popups.PopupDict[GamePopup.BattleStarted];
        var before = b.Player.Detail.lastTimeBattle;

        started.WatchAd();

        // The ad skips the wait by moving the last battle's time back by the whole countdown, not
        // by clearing it. The values are compared exactly, with no host time passing in between.
        Assert.Equal(before - TimeSpan.FromSeconds(BattleStartedPopupMediator.BattleCountDown).Ticks, b.Player.Detail.lastTimeBattle);
        Assert.Equal(GamePopup.BattleReady, popups.currentPopup?.Name);
    }
}
