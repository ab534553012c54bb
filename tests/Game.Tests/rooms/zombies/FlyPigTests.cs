/*
 * Follows the flying pig through a ZombieSession: when it comes, how long it stays, how it hides
 * for a battle, and what killing it pays. A test adjusts the zombie configuration as the session
 * is made, then moves time forward through the host, so the expected moments are exact to a
 * fraction of a second. Rewards are traced from the tap through the triple reward popup to the
 * player's balances. The last test works on a Device, since it has to quit and start again to see
 * a held reward saved.
 */
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using static Shelter.Game.Tests.Rooms.Zombies.ZombieSession;

namespace Shelter.Game.Tests.Rooms.Zombies;

public sealed class FlyPigTests
{
    private static readonly string Engine = SoundEngine.ClipName(SoundFxName.CarEngineRunning);

    /// <summary>
    /// The walker is the first entry and the pig the second, so after this call the pig is at index
    /// 0.
    /// </summary>
    private static void NoWalkers(ZombieConfig t) => t.Zombie.RemoveAt(0);

    private static void PigPays(ZombieConfig t, RewardType type, int bonus)
    {
        // The walker has to go first, because the next line reaches the pig at index 0. Its
        // rewards are replaced by a single one, which makes the payout predictable.
        NoWalkers(t);
        t.Zombie[0].Reward = new List<Reward> { Pays(type, 1f, bonus) };
    }

    [Fact]
    public void ThePigComesOnItsCycleWithItsEngineAndLeavesAfterItsTimeOnScreen()
    {
        using var s = new ZombieSession(NoWalkers);
        var host = s.Host;
        var start = Time.TimeSinceStart;
        host.RunUntil(() => s.Pig != null, 11f);
        // The first pig comes 10 s after the session starts, give or take 0.05 s.
        Assert.InRange(Time.TimeSinceStart - start, 9.95f, 10.05f);
        var pig = s.Pig!;
        Assert.Equal(40f, pig.obj.WorldPosition.X, 0.5f);
        Assert.InRange(pig.obj.WorldPosition.Y, 5f, 9f);
        // Comparing the height with its rounded value shows that the pig flies at a whole number
        // between 5 and 9.
        Assert.Equal(pig.obj.WorldPosition.Y, MathF.Round(pig.obj.WorldPosition.Y), 0.01f);
        Assert.True(pig.sound is { Loop: true, IsPlaying: true, ClipName: var clip } && clip == Engine);

        // The battle hides it and stops its engine; the end of the battle brings both back.
        s.Controller.HideFlyingZombie();
        Assert.False(pig.obj.ActiveSelf);
        Assert.False(pig.sound!.IsPlaying);
        s.Controller.ShowFlyingZombie();
        Assert.True(pig.obj.ActiveSelf);
        Assert.True(pig.sound!.IsPlaying);

        // The two checks, at 10.8 s and 11.1 s after its arrival, bracket a stay of 11 s.
        host.RunSeconds(10.8f);
        Assert.False(pig.obj.IsDestroyed);
        host.RunSeconds(0.3f);
        Assert.True(pig.obj.IsDestroyed);
        Assert.Null(s.Controller.flyZombieObj);
        Assert.Empty(s.Controller.zombiesOnScreen);
        // With no pig out, flyZombieObj is null, and showing it again has to cope with that.
        s.Controller.ShowFlyingZombie();

        // The next one after the full wait plus the 10 s retry; none while a battle is being fought.
        host.RunSeconds(30f - 11.1f + 9.5f);
        // This is 11.1 + 18.9 + 9.5 = 39.5 s after the first pig came, just short of the 30 s wait
        // plus the 10 s retry; one second later the next one is there.
        Assert.Null(s.Pig);
        host.RunSeconds(1f);
        Assert.NotNull(s.Pig);
        // The second pig is removed by hand, so that a pig found later could only be a new one.
        // The 41 s that follow are longer than the 40 s after which one would otherwise come.
        Node.Destroy(s.Pig!.obj);
        ((BattleGameBridge)s.Run.Get<IBattleGameBridge>()).IsFighting = true;
        host.RunSeconds(41f);
        Assert.Null(s.Pig);
    }

    [Fact]
    public void TheGameSpeedShortensThePigsRetryButNotItsTimeOnScreen()
    {
        using var s = new ZombieSession();
        Time.TimeScale = 2f;
        var start = Time.RealtimeSinceStartup;
        s.Host.RunUntil(() => s.Pig != null, 11f);
        // At double speed the 10 s before the first pig pass in 5 real seconds, yet the checks at
        // 10.9 s and 11.1 s after it find the usual stay of 11 s.
        Assert.InRange(Time.RealtimeSinceStartup - start, 4.95f, 5.05f);
        var pig = s.Pig!;
        s.Host.RunSeconds(10.9f);
        Assert.False(pig.obj.IsDestroyed);
        s.Host.RunSeconds(0.2f);
        Assert.True(pig.obj.IsDestroyed);
    }

    /// <summary>
    /// With these settings pigs come 15 s apart, at 10, 25, 40, 55 and 70 s, and each stays 51 s,
    /// so several are out together. A removal that took the current pig and not its own would hit
    /// the wrong one, and so would the removal still pending for the pig that was tapped down.
    /// </summary>
    [Fact]
    public void EachRemovalTakesOnlyItsOwnPig()
    {
        using var s = new ZombieSession(t =>
        {
            NoWalkers(t);
            t.FlyingZombieTimeAppear = 5;
            t.FlyingZombieTimeOnScreen = 50;
        });
        var host = s.Host;
        host.RunUntil(() => s.Pig != null, 11f);
        var first = s.Pig!;
        host.RunUntil(() => s.Pig != first, 16f);
        var second = s.Pig!;
        var third = TapDown(s, second);
        // Past the first pig's removal (61 s) and the killed second one's (76 s): the pigs of 40, 55 and 70 s fly on.
        host.RunSeconds(76.5f - 40f);
        Assert.True(first.obj.IsDestroyed);
        Assert.False(third.obj.IsDestroyed);
        Assert.DoesNotContain(first, s.Controller.zombiesOnScreen);
        Assert.False(s.Pig!.obj.IsDestroyed);
        // At 76.5 s the pigs of 40, 55 and 70 s remain; the oldest of them is not due to leave
        // before 91 s.
        Assert.Equal(3, s.Controller.zombiesOnScreen.Count);
    }

    /// <summary>Taps the pig down when it is on screen, closes its popup, and returns the next pig once it comes.</summary>
    private static FlyPig TapDown(ZombieSession s, FlyPig pig)
    {
        s.TapPig();
        s.Host.RunSeconds(0.7f);
        s.Host.Tap(s.Popup.gotItButton.Node);
        Assert.True(pig.obj.IsDestroyed);
        // The kill leaves no current pig, so waiting for one finds the next; 16 s covers the 15 s
        // between two pigs.
        s.Host.RunUntil(() => s.Pig != null, 16f);
        return s.Pig!;
    }

    /// <summary>
    /// Watching the video triples the reward: 100 gas becomes 300 and 3 diamonds become 9.
    /// Toolboxes are paid at the kill, so for 2 of them the close adds 4 more and the last column
    /// gives the total of 6.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Gas, 0, false, 0, 100, 0, 0)]
    [InlineData(RewardType.Gas, 0, true, 0, 300, 0, 0)]
    [InlineData(RewardType.Diamond, 3, true, 0, 0, 9, 0)]
    [InlineData(RewardType.Diamond, 1, false, 0, 0, 1, 0)]
    [InlineData(RewardType.BlueBox, 2, true, 2, 0, 0, 6)]
    public void KillingThePigPaysToolboxesAtOnceAndGasOrDiamondsThroughThePopup(
        RewardType type, int bonus, bool video, int toolboxesAtKill, double gasAtClose, double diamondsAtClose, int toolboxesAtClose)
    {
        using var s = new ZombieSession(t => PigPays(t, type, bonus));
        s.Online(video);
        var detail = s.Run.Player.Detail;
        var diamonds = BigDouble.ToDouble(detail.diamond);
        var toolboxes = detail.toolbox;
        // The listeners record the order of the two events and the pig counter as it stands in the
        // first, which shows that the count is raised before the event goes out.
        var order = new List<string>();
        s.Dispatcher.AddListener(GameEvent.KilledFlyingZombie, () => order.Add("flying " + s.Counters.TotalFlyingZombieKilled));
        s.Dispatcher.AddListener(GameEvent.KilledZombie, () => order.Add("killed"));

        s.Host.RunUntil(() => s.Pig != null, 11f);
        var pig = s.Pig!;
        s.TapPig();
        Assert.Equal(new[] { "flying 1", "killed" }, order);
        s.Host.Step();
        Assert.True(pig.obj.IsDestroyed);
        // Gas is still zero here, because the popup holds it until it closes, while toolboxes are
        // already in the balance.
        Assert.Equal(BigDouble.ZERO, detail.gas);
        Assert.Equal(toolboxes + toolboxesAtKill, detail.toolbox);
        Assert.Same(s.Popup.Node, ((TripleRewardPopupMediator)s.Popups.currentPopup!).Node);
        // The unit is singular for a bonus of 1, as in "1 diamond", and plural above that; gas has
        // no plural.
        var term = type switch
        {
            RewardType.Gas => "gas",
            RewardType.Diamond => bonus > 1 ? "diamonds" : "diamond",
            _ => bonus > 1 ? "toolboxes" : "toolbox",
        };
        Assert.Equal((type == RewardType.Gas ? "100" : bonus.ToString()) + " " + term, s.Popup.rewardText.Text);
        Assert.Equal(video, s.Popup.adAvailable.ActiveSelf);
        Assert.Equal(!video, s.Popup.gotItButton.Node.ActiveSelf);

        s.Host.RunSeconds(0.7f);
        // With a video on offer, the popup must stay the current one while the video plays and
        // then show the tripled amount; the payment waits for its last button.
        if (video)
        {
            s.Host.Tap(s.Popup.watchAdsButton.Node);
            Assert.Contains(LocalVideoOverlay.Title, s.Host.VisibleTexts());
            s.Host.RunUntil(() => s.Popup.FinishObject.ActiveSelf, LocalRewardedVideo.PlaySeconds + 1f);
            Assert.Same(s.Popup.Node, ((TripleRewardPopupMediator)s.Popups.currentPopup!).Node);
            Assert.EndsWith(type == RewardType.Gas ? "gas" : type == RewardType.Diamond ? "diamonds" : "toolboxes", s.Popup.tripleRewardText.Text);
            Assert.True(s.Popup.middleLine.Size.X > 0f);
            s.Host.RunSeconds(0.7f);
            s.Host.Tap(s.Popup.awesomeButton.Node);
        }
        else
        {
            s.Host.Tap(s.Popup.gotItButton.Node);
        }

        Assert.Null(s.Popups.currentPopup);
        Assert.Equal(gasAtClose, BigDouble.ToDouble(detail.gas), 9);
        Assert.Equal(diamonds + diamondsAtClose, BigDouble.ToDouble(detail.diamond), 9);
        Assert.Equal(toolboxes + toolboxesAtClose, detail.toolbox);

        // A late video or a second close pays nothing more.
        s.Dispatcher.Dispatch(GameEvent.TripleRewardsFinished);
        s.Popups.CloseCurrentPopup(true);
        Assert.Equal(gasAtClose, BigDouble.ToDouble(detail.gas), 9);
        Assert.Equal(toolboxes + toolboxesAtClose, detail.toolbox);
    }

    /// <summary>
    /// The popup holds one reward at a time. A second one arriving while the first is open pays the
    /// first 40 at once, and quitting pays the 2 still held, so the next start on the same device
    /// reads 42.
    /// </summary>
    [Fact]
    public void ARewardHeldByThePopupIsPaidWhenTheNextComesAndWhenTheAppQuits()
    {
        using var device = new Device();
        using (var run = device.Start())
        {
            var events = run.Get<Shelter.Wiring.IEventDispatcher>(Shelter.Wiring.ContextKeys.ContextDispatcher);
            events.Dispatch(GameEvent.TripleRewardsView, new TripleReward { rewardType = RewardType.Gas, rewardValue = 40 });
            run.Host.RunSeconds(0.5f);
            events.Dispatch(GameEvent.TripleRewardsView, new TripleReward { rewardType = RewardType.Gas, rewardValue = 2 });
            Assert.Equal(40, BigDouble.ToDouble(run.Player.Detail.gas), 9);
            Assert.NotNull(run.Get<IPopupController>().currentPopup);
            run.Quit();
        }

        using var next = device.Start();
        Assert.Equal(42, BigDouble.ToDouble(next.Player.Detail.gas), 9);
    }
}
