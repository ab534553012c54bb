/*
 * Exercises the season popup's ladder of 100 waves: its layout, recycling, wave looks, progress
 * after a win and wave rewards. Tower prepares a player with a given number of won waves, and
 * Popup fetches the mediator registered for that tower. The tests then change the player's detail,
 * open the popup or end a battle, and advance simulated time until the animations reach the state
 * to check. Ten elements carry the whole ladder, so an element is looked up by its wave number and
 * not kept for long. The support class at the end shares a tower's signals and models with code
 * that finds them through the ServiceLocator.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Season;

public sealed class SeasonLadderTests
{
    /// <summary>
    /// Won waves get stars in the cycle 3, 2, 1. With chosen left at 0 the next wave is chosen,
    /// capped at 100, while the current wave may reach 101 once the ladder is complete.
    /// </summary>
    private static TowerFixture Tower(int won, int chosen = 0)
    {
        var tower = new TowerFixture((rooms, player) =>
        {
            TowerFixture.Build(rooms, player, 1);
            player.Detail.seasonWaveStar = Enumerable.Range(0, won).Select(i => 3 - i % 3).ToList();
            player.Detail.currentSeasonWave = won + 1;
            player.Detail.currentChooseWave = chosen == 0 ? Math.Min(won + 1, 100) : chosen;
        }, shell: true);
        // The signals are shared before LoadDataSuccess goes out, so whatever reacts to that event
        // finds this tower's SignalManager.
        SeasonTestSupport.ShareSignals(tower);
        tower.Dispatcher.Dispatch((int)GameEvent.LoadDataSuccess);
        return tower;
    }

    /// <summary>
    /// Resolved on each use, so a test has to build its tower before touching it.
    /// </summary>
    private static SeasonBattlePopupMediator Popup => ServiceLocator.Get<SeasonBattlePopupMediator>();

    [Fact]
    public void Opening_lays_the_ladder_out_at_the_chosen_wave()
    {
        using var tower = Tower(0);
        Popup.view.Apear(true);
        tower.Host.RunSeconds(1.2f);

        Assert.True(Popup.Node.ActiveInHierarchy);
        // The window starts five waves before the chosen one, so choosing wave 1 gives -4 to 5.
        // The five numbers below 1 are no waves and their elements stay hidden.
        Assert.Equal(Enumerable.Range(-4, 10), Popup.view.listWaveElement.Select(e => e.waveNum));
        Assert.Equal(5, Popup.view.listWaveElement.Count(e => !e.Node.ActiveSelf));
    }
    // Stored stars, stored current and chosen waves -> repaired current and chosen waves.
    [Theory]
    [InlineData(0, 1, 1, 1, 1)]
    [InlineData(4, 9, 9, 5, 5)]
    [InlineData(4, 2, 2, 5, 2)]
    [InlineData(4, 5, 9, 5, 5)]
    [InlineData(100, 100, 100, 101, 100)]
    [InlineData(100, 101, 101, 101, 100)]
    public void Laying_out_repairs_wave_numbers_that_disagree_with_the_stars(int won, int current, int chosen, int repaired, int repairedChoice)
    {
        // The stars decide: the current wave becomes won + 1, and the choice is limited to that
        // and to 100. With 4 won, a stored 9 and 9 turn into 5 and 5, while a chosen 2 is kept.
        using var tower = Tower(won);
        var detail = tower.Player.Detail;
        detail.currentSeasonWave = current;
        detail.currentChooseWave = chosen;

        Popup.view.InitCurrentWave();

        Assert.Equal((repaired, repairedChoice), (detail.currentSeasonWave, detail.currentChooseWave));
        Assert.Equal(Enumerable.Range(repairedChoice - 5, 10), Popup.view.listWaveElement.Select(e => e.waveNum));
        // Waves stand 15 apart and the content moves the opposite way, so choosing wave 5 puts it
        // at -60.
        Assert.Equal((1 - repairedChoice) * 15f, Popup.view.waveListScrollView.content.LocalPosition.X);
    }

    [Fact]
    public void Scrolling_the_whole_ladder_recycles_ten_elements_holding_consecutive_waves()
    {
        using var tower = Tower(40);
        Popup.view.Apear(true);
        tower.Host.RunSeconds(1.2f);
        var scroll = Popup.view.waveListScrollView;
        var seen = new HashSet<int>();
        // Wave 100 is centred at -99 * 15 = -1485. Steps of 7 and, on the way back, 11 are shorter
        // than the spacing of 15, so the ladder is also checked between waves.
        for (var x = 0f; x >= -1485f; x -= 7f)
        {
            scroll.MoveTo(x);
            Consecutive();
        }

        for (var x = -1485f; x <= 0f; x += 11f)
        {
            scroll.MoveTo(x);
            Consecutive();
        }

        // Only waves that came inside the window are added to seen, so this proves the sweep
        // showed all 100.
        Assert.Equal(Enumerable.Range(1, 100), seen.Order());
        Assert.Equal(10, Popup.view.listWaveElement.Count);

        void Consecutive()
        {
            var waves = Popup.view.listWaveElement.Select(e => e.waveNum).ToList();
            Assert.Equal(Enumerable.Range(waves[0], 10), waves);
            foreach (var e in Popup.view.listWaveElement)
            {
                // An element's place depends on its wave number alone, so recycling has to move it
                // along with the number.
                Assert.Equal((e.waveNum - 1) * 15f, e.Node.LocalPosition.X);
                Assert.Equal(e.waveNum is >= 1 and <= 100, e.Node.ActiveSelf);
            }

            // Every wave that the ladder's window shows is held by an element.
            for (var w = 1; w <= 100; w++)
            {
                // The wave's distance from the window's centre: at a content position of -60, wave
                // 5 is at 0 and wave 6 at 15. The 5.5 added below also counts waves whose centre
                // lies just outside the window.
                var onScreen = (w - 1) * 15f + scroll.content.LocalPosition.X;
                if (Math.Abs(onScreen) <= SeasonLayout.VisibleHalfWidth + 5.5f)
                {
                    Assert.Contains(w, waves);
                    seen.Add(w);
                }
            }
        }
    }

    [Fact]
    public void Looks_of_locked_won_current_and_chosen_waves()
    {
        using var tower = Tower(12, chosen: 11);
        Popup.view.Apear(true);
        tower.Host.RunSeconds(2.5f);
        // Looks the element up anew on each call, since scrolling can hand an element to another
        // wave. It is only usable for waves the window currently holds.
        WaveElementView E(int w) => Popup.ElementOf(w)!;

        Assert.Equal(SeasonArt.WaveFinished, E(9).baseSprite.Name);
        Assert.Equal(SeasonArt.WaveLocked, E(14).baseSprite.Name);
        Assert.False(E(11).baseSprite.Node.ActiveSelf);
        Assert.Equal(SeasonArt.GreenCircle, E(11).iconCircle.Name);
        Assert.True(E(13).iconYeallowCircle.ActiveSelf);
        // Wave 11 has index 10 in the star cycle, and 3 - 10 % 3 = 2, so two stars are lit.
        Assert.Equal(new[] { true, true, false }, E(11).starObj.stars.Select(st => st.Name == SeasonArt.StarOn));
        Assert.True(E(10).seasonWaveReward.Node.ActiveSelf);
        Assert.False(E(9).seasonWaveReward.Node.ActiveSelf);

        // Wave 13 is the first one not yet won, so it may be chosen. Its circle turns yellow where
        // the won wave 11 had green, and wave 11 gets its base sprite back.
        Popup.ElementOf(13)!.GetComponent<WaveElementMediator>()!.OnWaveClick();
        tower.Host.RunSeconds(0.6f);
        Assert.Equal(13, tower.Player.Detail.currentChooseWave);
        Assert.Equal(SeasonArt.YellowCircle, E(13).iconCircle.Name);
        Assert.True(E(11).baseSprite.Node.ActiveSelf);

        // Wave 14 is still locked, so the click leaves the choice at 13 and only brings up the
        // note.
        Popup.ElementOf(14)!.GetComponent<WaveElementMediator>()!.OnWaveClick();
        Assert.Equal(13, tower.Player.Detail.currentChooseWave);
        Assert.True(Popup.view.note.ActiveSelf);
        Assert.Equal("You must complete lower levels\n to unlock this level", Popup.view.noteText.Text);
    }

    [Fact]
    public void After_a_win_the_stars_light_one_by_one_and_the_ladder_moves_on()
    {
        using var tower = Tower(6);
        var detail = tower.Player.Detail;
        // Imitates a battle just won: wave 7 has its stars and wave 8 is current, but the choice
        // still stands at 7 until the animation moves it.
        detail.seasonWaveStar.Add(2);
        detail.currentSeasonWave = 8;
        detail.isUpNewWave = true;
        detail.isUpEffectNewWave = true;
        Popup.view.Apear(false);
        Popup.onEndBattle();
        var stars = Popup.ElementOf(7)!.starObj.stars;
        int Lit() => stars.Count(st => st.Name == SeasonArt.StarOn);

        // Measured from the end of the battle, no star is lit at 0.9 s, one at 1.6 s and two at
        // 2.1 s. The choice has moved to 8 by 2.7 s, and the scroll has arrived by 3.3 s.
        tower.Host.RunSeconds(0.9f);
        Assert.Equal(0, Lit());
        tower.Host.RunSeconds(0.7f);
        Assert.Equal(1, Lit());
        tower.Host.RunSeconds(0.5f);
        Assert.Equal(2, Lit());
        Assert.Equal(7, detail.currentChooseWave);
        tower.Host.RunSeconds(0.6f);
        Assert.Equal(8, detail.currentChooseWave);
        Assert.False(detail.isUpNewWave);
        tower.Host.RunSeconds(0.6f);
        // Wave 8 is centred at (1 - 8) * 15 = -105.
        Assert.Equal(-105f, Popup.view.waveListScrollView.content.LocalPosition.X, 0.01f);
        Assert.Equal(SeasonArt.YellowCircle, Popup.ElementOf(8)!.iconCircle.Name);
    }

    [Fact]
    public void A_won_reward_wave_waits_for_its_reward_and_collecting_pays_once_and_moves_on()
    {
        using var tower = Tower(19);
        var detail = tower.Player.Detail;
        detail.seasonWaveStar.Add(3);
        detail.currentSeasonWave = 21;
        detail.isUpNewWave = true;
        detail.isUpEffectNewWave = true;
        var chests = new List<float>();
        tower.Get<OpenMultiChestsSignal>().AddListener(chests.Add);
        Popup.view.Apear(false);
        Popup.onEndBattle();
        // Four seconds would be enough for an ordinary win to move on, so a choice still at 20
        // shows that the uncollected reward holds the ladder back.
        tower.Host.RunSeconds(4f);

        var twenty = Popup.ElementOf(20)!;
        Assert.Equal(20, detail.currentChooseWave);
        Assert.True(twenty.btnReward.Interactable);
        Assert.True(twenty.starObj.effectChest.ActiveSelf);

        var reward = WaveElementView.RewardOf(20)!;
        Assert.Equal(1, reward.Commonchest);
        var before = tower.Player.OtherInfo.totalNormalChestNotOpened;
        twenty.GetComponent<WaveElementMediator>()!.OnBtnRewardClick();
        // The second click comes before any time passes and must pay nothing: one entry in
        // listTotalRewards, one chest signal and one reward's worth of chests.
        twenty.GetComponent<WaveElementMediator>()!.OnBtnRewardClick();
        tower.Host.RunSeconds(1f);

        Assert.Equal(new[] { 20 }, detail.listTotalRewards);
        Assert.Equal(21, detail.currentChooseWave);
        Assert.Equal(before + reward.Commonchest, tower.Player.OtherInfo.totalNormalChestNotOpened);
        Assert.Equal(new[] { 0.3f }, chests);
        Assert.True(twenty.seasonWaveReward.ShowsCollected);
        Assert.True(twenty.iconOk.ActiveSelf);
    }

    [Fact]
    public void Wave_rewards_pay_by_their_kind_and_a_card_is_credited()
    {
        using var tower = Tower(0);
        var diamonds = new List<double>();
        var cards = new List<(string, int)>();
        var chests = 0;
        tower.Get<ChangeDiamondSignal>().AddListener(d => diamonds.Add(Kelvane.Big.BigDouble.ToDouble(d)));
        // New card and chest signals have only the listeners added here, while the diamond signal
        // is the tower's own.
        var cardSignal = new ChangeWeaponAndAblityCardQuantitySignal();
        cardSignal.AddListener((n, q) => cards.Add((n, q)));
        var chestSignal = new OpenMultiChestsSignal();
        chestSignal.AddListener(_ => chests++);
        var shown = tower.Record(GameEvent.ShowDiamondRewarding);
        var other = tower.Player.OtherInfo;

        WaveElementMediator.Grant(tower.Player, new() { Diamonds = 45 }, chestSignal, tower.Get<ChangeDiamondSignal>(), cardSignal);
        WaveElementMediator.Grant(tower.Player, new() { Rarechest = 2 }, chestSignal, tower.Get<ChangeDiamondSignal>(), cardSignal);
        WaveElementMediator.Grant(tower.Player, new() { Legendarychest = 1 }, chestSignal, tower.Get<ChangeDiamondSignal>(), cardSignal);
        WaveElementMediator.Grant(tower.Player, new() { Specificcardid = "NeedleRifle", Specificcardammount = 4 }, chestSignal, tower.Get<ChangeDiamondSignal>(), cardSignal);
        // A reward with nothing set must pay nothing and raise no signal.
        WaveElementMediator.Grant(tower.Player, new(), chestSignal, tower.Get<ChangeDiamondSignal>(), cardSignal);

        Assert.Equal(new[] { 45.0 }, diamonds);
        Assert.Equal(new[] { GameEvent.ShowDiamondRewarding }, shown);
        // The chest signal fires once per reward and not once per chest: two rare chests and one
        // legendary make two signals.
        Assert.Equal((2, 1, 2), (other.totalRareChestNotOpened, other.totalLegendaryChestNotOpened, chests));
        Assert.Equal(new[] { ("NeedleRifle", 4) }, cards);
    }

}

/// <summary>
/// Registers a SignalManager built from the given tower. Call it once the tower exists and before
/// anything that reads the shared signals; a later call with another tower puts that tower's
/// signals in place.
/// </summary>
internal static class SeasonTestSupport
{
    /// <summary>The game context's shared signals and models as the started game registers them.</summary>
    public static void ShareSignals(TowerFixture tower) => ServiceLocator.Set(new SignalManager
    {
        playerData = tower.Player,
        dispatcher = tower.Dispatcher,
        routineRunner = tower.Get<IRoutineRunner>(),
        pushLeaderboardSignal = tower.Get<PushLeaderboardSignal>(),
    });

}
