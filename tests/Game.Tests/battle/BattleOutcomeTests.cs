/*
 * Checks how a battle ends and what is booked for it: gas, stars, the season ladder, win and loss
 * counts, and the state left for the next battle. The first tests call the end command's
 * calculations directly; the others play, quit or retry whole battles through the bridge. Booking
 * and leaving are two steps: the win is counted when the controller finishes, while the gas is
 * paid only when the battle is left. Listeners are added before the step whose signals they
 * record, or they would miss them.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Game.Tests.Rewards;

namespace Shelter.Game.Tests.Battle;

public sealed class BattleOutcomeTests
{
    /// <summary>
    /// A reward of 2500 lifts 10 to 35, while 0 and -300 both leave the plain 10: a negative reward
    /// never lowers the pay.
    /// </summary>
    [Theory]
    [InlineData(10, 2500, 35)]
    [InlineData(10, -300, 10)]
    [InlineData(10, 0, 10)]
    public void TheGasWonIsOneSecondOfProductionRaisedByTheZombiesGas(double perSecond, double reward, double gas) =>
        Assert.Equal(new BigDouble(gas), BattleEndCommand.GasWon(new BigDouble(perSecond), reward));

    /// <summary>
    /// The steps lie at 10 and 5: 9 health earns two stars and 4 earns one. Health can start above
    /// 10 through passive bonuses, and 12 still earns no more than three.
    /// </summary>
    [Theory]
    [InlineData(12, 3)]
    [InlineData(10, 3)]
    [InlineData(9, 2)]
    [InlineData(5, 2)]
    [InlineData(4, 1)]
    [InlineData(1, 1)]
    public void ASeasonWinEarnsStarsByTheGatesHealth(int health, int stars) => Assert.Equal(stars, BattleEndCommand.Stars(health));

    /// <summary>
    /// Stars for wave n sit at index n - 1. Winning the highest open wave appends its stars, opens
    /// the next and raises the flags; a replay only replaces a lower score, as 6 health turns wave
    /// 3's single star into two. Wave 100 is the last, so it gains its star and flags but opens
    /// nothing further.
    /// </summary>
    public static TheoryData<int, int, int[], int, int, int[], bool> SeasonRows => new()
    {
        // chosen, highest open, stars before, health -> highest open, pushes, stars after, new-wave flags
        { 5, 5, new[] { 3, 3, 2, 1 }, 10, 6, new[] { 3, 3, 2, 1, 3 }, true },
        { 3, 5, new[] { 3, 3, 1, 1 }, 6, 5, new[] { 3, 3, 2, 1 }, false },
        { 3, 5, new[] { 3, 3, 3, 1 }, 4, 5, new[] { 3, 3, 3, 1 }, false },
        { 100, 100, Enumerable.Repeat(3, 99).ToArray(), 2, 100, Enumerable.Repeat(3, 99).Append(1).ToArray(), true },
    };

    [Theory]
    [MemberData(nameof(SeasonRows))]
    public void ASeasonWinRaisesTheLadderOnceAndKeepsTheBestStars(int chosen, int open, int[] before, int health, int openAfter, int[] after, bool flags)
    {
        GameStatics.ResetAll();
        var detail = new PlayerDetail { currentSeasonWave = open, currentChooseWave = chosen, seasonWaveStar = before.ToList() };
        new BattleEndCommand().BookSeasonWin(detail, health);
        Assert.Equal(openAfter, detail.currentSeasonWave);
        Assert.Equal(after, detail.seasonWaveStar);
        Assert.Equal(flags, detail.isUpNewWave);
        Assert.Equal(flags, detail.isUpEffectNewWave);
        GameStatics.ResetAll();
    }

    [Fact]
    public void TheLastZombieArrivingWithHealthLeftWinsAndLeavingPaysTheGasAndBringsTheTowerBack()
    {
        using var battle = new BattleFixture(wave: 0, shell: true);
        var shown = new List<bool>();
        // Added before the start, since the first value expected is the false sent when the battle
        // hides the tower.
        battle.Tower.Get<BattleMainViewSignal>().AddListener(shown.Add);
        battle.Start();
        battle.PlayToOutcome();
        // Wave 0 has five zombies and no weapon stops them, so each takes one health: 10 - 5 = 5.
        // Anything above zero at the end is a win.
        Assert.Equal(5, battle.Controller.BattleHealth);
        Assert.Equal(1, battle.Player.Detail.totalOfWinningBattle);
        Assert.Equal(0, battle.Player.Detail.totalOfLosingBattle);

        var expected = BattleEndCommand.GasWon(ZombieMath.GasPerSecond(battle.Tower.Rooms), 0);
        Assert.Equal(expected, battle.Bridge.TotalGas);
        battle.Host.RunSeconds(0.5f);
        Assert.Contains("Victory!", battle.Host.VisibleTexts());

        // A normal win leaves through its chest and the bonus wheel.
        var gasBefore = battle.Player.Detail.gas;
        battle.Host.RunSeconds(3f);
        var chest = battle.Find<OpenChestPopupView>();
        Assert.True(OpenChestPopupView.isShowing);
        // One tap need not finish the chest, so it is tapped once a second until the popup reports
        // itself closed.
        battle.Host.RunUntil(() =>
        {
            battle.Host.Tap(chest.btnChest.Node);
            battle.Host.RunSeconds(1f);
            return !OpenChestPopupView.isShowing;
        }, 30f);
        battle.Host.RunSeconds(1f);
        var win = battle.Find<BattleWinPopup>();
        battle.Host.Tap(win.openLuckySpinBtn.Node);
        battle.Host.RunSeconds(1f);
        BonusWheelSteps.SpinOnceAndClose(battle.Host);
        // The starting gas was read after the outcome, so this shows that the pay arrives on
        // leaving. The sum is rounded in the same way as the player's balance, or the two could
        // differ in small digits.
        Assert.Equal((gasBefore + expected).RoundSmall(ZombieMath.RoundingExponent), battle.Player.Detail.gas);
        battle.Host.RunSeconds(1f);
        Assert.False(battle.InBattle);
        Assert.False(battle.Bridge.IsFighting);
        Assert.Equal(new[] { false, true }, shown);

        // Ending a battle that is already over must neither pay again nor bring the battle's
        // signals back.
        battle.Bridge.BattleEnd(true, false);
        Assert.Equal((gasBefore + expected).RoundSmall(ZombieMath.RoundingExponent), battle.Player.Detail.gas);
        Assert.False(ServiceLocator.IsSet<BattleSignalManager>());
    }

    [Fact]
    public void AfterTheOutcomeALateDeathOrArrivalBooksNothing()
    {
        using var battle = new BattleFixture(wave: 0);
        battle.Start();
        battle.PlayToOutcome();
        var c = battle.Controller;
        var (health, killed, wins) = (c.BattleHealth, c.TotalKilledZombie, battle.Player.Detail.totalOfWinningBattle);
        var row = ((BattleController)c).ZombieRow(ZombieCodeName.Type1)!;
        // The wave is over, so a fresh zombie is made by hand to play the latecomer. It first
        // arrives and then dies, so both ways of changing the counts are tried.
        var zombie = ZombieFactory.CreateZombie(ZombieCodeName.Type1, false, 1f, row, c.battleRoot, default, 1f);
        var signals = ServiceLocator.Get<BattleSignalManager>();
        signals.ZombieReachedTargetSignal.Dispatch(zombie);
        zombie.TakeDamage(null, 1e9, false);
        // A loss reported after the win must not be booked beside it.
        signals.battleEndSignal.Dispatch(false);
        Assert.Equal((health, killed, wins), (c.BattleHealth, c.TotalKilledZombie, battle.Player.Detail.totalOfWinningBattle));
        Assert.Equal(0, battle.Player.Detail.totalOfLosingBattle);
    }

    [Fact]
    public void AWavePastTheSheetLeavesLikeAQuitAndNothingIsCounted()
    {
        using var battle = new BattleFixture(wave: ConfigReader.TotalWave());
        var gas = new List<BigDouble>();
        battle.Tower.Get<ChangeGasSignal>().AddListener((amount, _) => gas.Add(amount));
        // The bridge is called directly because the fixture's own start waits for wave data, which
        // a wave past the sheet never gets.
        BattleController.isNormalBattle = true;
        battle.Bridge.BattleStart();
        battle.Host.RunSeconds(3f);
        Assert.False(battle.Bridge.IsFighting);
        Assert.False(battle.InBattle);
        Assert.Equal(new[] { BigDouble.ZERO }, gas);
        Assert.Equal(0, battle.Player.Detail.totalOfLosingBattle);
    }

    [Fact]
    public void ASecondBattleStartsFreshAndItsReusedZombiesWalkAgain()
    {
        using var battle = new BattleFixture(wave: 0);
        battle.Start();
        battle.PlayToOutcome();
        // Spoils the shared battle data on purpose, so that the second battle shows whether it
        // starts from clean values.
        ServiceLocator.Get<IBattleGlobalProperties>().additionalData.zombieSpeed = 3f;
        battle.Bridge.BattleEnd(true, false);
        battle.Host.RunSeconds(1f);
        // Zombies of the first battle must lie free in the pool, or the second would build new
        // ones and reuse would go untested.
        var parked = NodePool.Shared.CountFree(ZombieFactory.TemplatePath(ZombieCodeName.Type1, false));
        Assert.True(parked > 0);

        battle.Start();
        var data = ServiceLocator.Get<IBattleGlobalProperties>().additionalData;
        Assert.Equal((1f, 1f, 1f, 1f, 0), (data.damage, data.attackSpeed, data.zombieSpeed, data.zombieHP, data.additionalBattleHealth));
        Assert.Equal(10, battle.Controller.BattleHealth);
        // The shorter limit makes a reused zombie that stands still fail as a timeout. Health 5
        // again means all five walked to the gate.
        battle.PlayToOutcome(60f);
        Assert.Equal((5, 2), (battle.Controller.BattleHealth, battle.Player.Detail.totalOfWinningBattle));
    }

    [Fact]
    public void TryingAgainBuildsAFreshBattleWithoutLeavingOrPaying()
    {
        using var battle = new BattleFixture(wave: 17);
        var gas = new List<BigDouble>();
        battle.Tower.Get<ChangeGasSignal>().AddListener((amount, _) => gas.Add(amount));
        battle.Start();
        battle.Host.RunUntil(() => battle.Controller.BattleHealth < 10, 60f);
        // Kept so the wait below can tell the new controller from the old one, which stays
        // registered until it is replaced.
        var before = battle.Controller;
        Assert.Same(SeededRandom.Current, battle.Bridge is BattleGameBridge b ? b.random : null);
        battle.Bridge.ReTryBattle();
        battle.Host.RunUntil(() => battle.InBattle && !ReferenceEquals(battle.Controller, before) && battle.Controller.WaveData != null, 5f);
        Assert.True(battle.Bridge.IsFighting);
        Assert.Equal(10, battle.Controller.BattleHealth);
        // Unlike a quit, which sends a zero, a retry sends no gas change at all.
        Assert.Empty(gas);
    }

    [Fact]
    public void ClassWideBattleStateIsResetBetweenGames()
    {
        GameStatics.ResetAll();
        BattleController.isNormalBattle = false;
        ZombieFactory.totalCreation = 12;
        // Called only for its side effect of filling the shared text dictionary, which the reset
        // must then empty.
        BaseZombieEntity.DamageText(42);
        GameStatics.ResetAll();
        Assert.True(BattleController.isNormalBattle);
        Assert.Equal(0, ZombieFactory.totalCreation);
        Assert.Empty(BaseZombieEntity.damageDic);
    }

    [Fact]
    public void TheDeveloperStepStartsABattleOnlyWhileCheatsAreAllowed()
    {
        using var battle = new BattleFixture(wave: 0);
        DevScriptSteps.Reset();
        GlobalSettings.allowCheat = false;
        BattleDevSteps.Register(battle.Bridge);
        // Registering while cheats are off adds no step, so the second registration below is
        // needed once they are allowed.
        Assert.Null(DevScriptSteps.Find("battle"));

        GlobalSettings.allowCheat = true;
        BattleDevSteps.Register(battle.Bridge);
        // The wave is chosen first, because the battle step starts fighting at once. As on a
        // command line, the first argument is the step's own name. Wave 3 differs from the
        // fixture's 0, so the last check proves the choice was used.
        DevScriptSteps.Find("battlewave")!(new[] { "battlewave", "3" });
        DevScriptSteps.Find("battle")!(new[] { "battle" });
        Assert.True(battle.Bridge.IsFighting);
        battle.Host.RunUntil(() => battle.InBattle && battle.Controller.WaveData != null, 5f);
        Assert.Equal(3, battle.Controller.CurrentWaveNumber);
        // The steps are held class-wide and this one refers to the battle disposed here, so they
        // are removed before the next test.
        DevScriptSteps.Reset();
    }
}
