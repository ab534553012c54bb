/*
 * Drives the reward popup of a running game by dispatching events and checks the card, its timing
 * and the flights that follow. The constructor builds one floor, lets the game settle and keeps
 * the dispatcher and the popup, so a test only dispatches, advances the simulated clock through
 * run.Host and reads the popup's nodes. The waits add up from the dispatch, so the order and
 * length of the RunSeconds calls are part of what is checked. Toolbox cards also depend on the
 * popup controller and on the static OnRewarding flag.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.IAP;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rewards;

/// <summary>The reward announcement in the real game: what each event shows, its timing, the flights and the toolbox queue.</summary>
public sealed class RewardingPopupTests : IDisposable
{
    private readonly Device device = new();
    private readonly GameRun run;
    private readonly IEventDispatcher events;
    private readonly RewardingPopup popup;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with its own device
    /// and run. The popup is looked up after 0.7 seconds of play, and the tests rely on it being
    /// found.
    /// </summary>
    public RewardingPopupTests()
    {
        run = device.StartWithFloors(1);
        run.Host.RunSeconds(0.7f);
        events = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher);
        popup = run.Host.World.FindObjectOfType<RewardingPopup>()!;
    }

    /// <summary>
    /// The run is disposed before the device it was started on.
    /// </summary>
    public void Dispose()
    {
        run.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// Gives the index of the first active icon, or -1 when none is active, so comparing it with an
    /// expected index also fails when no icon is up.
    /// </summary>
    private int ShownIcon() => Array.FindIndex(popup.rewardIcons, n => n.ActiveSelf);

    /// <summary>
    /// Each row holds the item type, its value, the expected index in rewardIcons and the full
    /// text. MoveClock values are hours: 168 / 24 = 7 is announced in days, while 24 itself stays
    /// in hours.
    /// </summary>
    public static TheoryData<ItemType, float, int, string> Items => new()
    {
        { ItemType.MoveClock, 168, 1, "7 DAYS of production passed!" },
        { ItemType.MoveClock, 24, 1, "24 HOURS of production passed!" },
        { ItemType.TapUpgrade, 1, 3, "Almighty finger: taps earn more" },
        { ItemType.ProfitBonus, 3, 4, "Permanent profit x3!" },
        { ItemType.ThreeBoxes, 3, 6, "3 toolboxes for your workshop!" },
        { ItemType.CarUpgrade, 0, 0, "Your car is now level 1!" },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void ABoughtItemShowsItsCardForSixSecondsAndOneMore(ItemType type, float value, int icon, string text)
    {
        events.Dispatch(GameEvent.RewardItem, new ItemData { ItemType = type, ItemValue = value });
        run.Host.Step(2);
        Assert.True(popup.popUp.ActiveSelf);
        Assert.True(popup.Firework.ActiveSelf);
        Assert.Equal(icon, ShownIcon());
        Assert.Equal(text, popup.textRewarding.Text);
        Assert.Equal(RewardingPopup.PopUpAnim, popup.LastAnimation);
        if (type == ItemType.MoveClock)
        {
            // The clock picture follows the length of time too: index 1 for 168 hours, index 2 for
            // 24.
            Assert.Equal(value == 168 ? 1 : 2, Array.FindIndex(popup.clock, n => n.ActiveSelf));
        }

        run.Host.RunSeconds(1f);
        Assert.True(popup.fadeBG.Node.ActiveInHierarchy);
        Assert.Equal(RewardingPopup.DimAlpha, popup.fadeBG.Color.A, 2);
        Assert.True(popup.fadeBlocker.Enabled);
        // 1 + 5.5 puts this check about 6.5 seconds in, with the card still up; 0.7 more makes
        // 7.2, just past the seven seconds.
        run.Host.RunSeconds(5.5f);
        Assert.True(popup.popUp.ActiveSelf);
        run.Host.RunSeconds(0.7f);
        Assert.False(popup.popUp.ActiveSelf);
        Assert.False(popup.fadeBlocker.Enabled);
        // The blocker is already off at 7.2 seconds, but the dim gets until 7.8 to fade before its
        // node must be inactive.
        run.Host.RunSeconds(0.6f);
        Assert.False(popup.fadeBG.Node.ActiveSelf);
    }

    [Fact]
    public void OtherItemTypesShowNothing()
    {
        events.Dispatch(GameEvent.RewardItem, new ItemData { ItemType = ItemType.Chest, ItemValue = 1 });
        run.Host.Step(2);
        Assert.False(popup.popUp.ActiveSelf);
    }

    /// <summary>
    /// Larger amounts use lower indices in the diamond array: 4000 gives 0, 800 gives 2 and 300
    /// gives 3. The season test adds 1500, which gives 1.
    /// </summary>
    [Theory]
    [InlineData(800, 2)]
    [InlineData(300, 3)]
    [InlineData(4000, 0)]
    public void DiamondsShowTheirPileAndFlyToTheCounter(int amount, int pile)
    {
        events.Dispatch(GameEvent.IAPService, new IAPProduct { coin = amount });
        run.Host.Step(2);
        Assert.Equal(pile, Array.FindIndex(popup.diamond, n => n.ActiveSelf));
        Assert.Equal(amount + " DIAMONDS!", popup.textRewarding.Text);
        Assert.Equal(RewardingPopup.DiamondIconIndex, ShownIcon());

        run.Host.RunSeconds(6.05f);
        Assert.True(popup.diamondMove.ActiveSelf);
        var counter = run.Host.World.FindWithTag(GameObjectTag.DiamondIcon)!;
        // starPosition is local to the card, so it is converted to world space before it is
        // compared with the counter. A velocity of twice the distance covers the way in half a
        // second.
        var start = popup.popUp.LocalToWorld(new Vector2(popup.starPosition.X, popup.starPosition.Y));
        Assert.Equal((counter.WorldPosition - start) * 2f, popup.diamondVelocity);

        // Half a second of flight brings it to the counter, where it stops.
        run.Host.RunSeconds(0.55f);
        Assert.True(Vector2.Distance(counter.WorldPosition, popup.diamondMove.WorldPosition) < 0.6f);
        // Reading the position twice, 0.2 seconds apart, shows that the diamond stopped and did
        // not merely pass the counter.
        var at = popup.diamondMove.WorldPosition;
        run.Host.RunSeconds(0.2f);
        Assert.Equal(at, popup.diamondMove.WorldPosition);
        run.Host.RunSeconds(0.5f);
        Assert.False(popup.popUp.ActiveSelf);
    }

    [Fact]
    public void SeasonDiamondsAndSurvivorsAnnounceTheirAmounts()
    {
        events.Dispatch(GameEvent.ShowDiamondRewarding, 1500);
        run.Host.Step(2);
        Assert.Equal("1500 DIAMONDS!", popup.textRewarding.Text);
        Assert.Equal(1, Array.FindIndex(popup.diamond, n => n.ActiveSelf));

        var detail = run.Player.Detail;
        // The card announces the gain, not the total: 12500 - 10 = 12490.
        detail.previousSurvivor = new BigDouble(10);
        detail.survivor = new BigDouble(12500);
        events.Dispatch(GameEvent.RewardItem, new ItemData { ItemType = ItemType.CollectSurvivorWithoutRestart, ItemValue = 1 });
        run.Host.Step(2);
        Assert.Equal(ZombieMath.ConvertToWackyString(new BigDouble(12490), 2) + " survivors joined!", popup.textRewarding.Text);
        Assert.Equal(RewardingPopup.SurvivorIconIndex, ShownIcon());

        // The earlier card's steps were dropped: this one still shows after the first one's six seconds.
        run.Host.RunSeconds(6.05f);
        Assert.True(popup.survivorMove.ActiveSelf);
    }

    [Fact]
    public void ASingleToolboxWaitsForAFreeScreenAndShowsForTwoSecondsAndOne()
    {
        run.Get<IPopupController>().Open(GamePopup.RateUs);
        events.Dispatch(GameEvent.GetOneToolBox, new GetOneToolBox { name = "Lucky tap" });
        run.Host.RunSeconds(2f);
        Assert.False(popup.popUp.ActiveSelf);
        Assert.False(RewardingPopup.OnRewarding);

        // No second dispatch follows: the card appears within two steps of the screen becoming
        // free, so the earlier event must have been kept.
        run.Get<IPopupController>().CloseCurrentPopup(true);
        run.Host.Step(2);
        Assert.True(RewardingPopup.OnRewarding);
        Assert.True(popup.popUp.ActiveSelf);
        Assert.Equal("Lucky tap", popup.get1ToolBoxText.Text);
        Assert.Equal("You got a toolbox!", popup.textRewarding.Text);
        Assert.Equal(7, ShownIcon());

        // A tap on the dim does not cut it short.
        popup.BGOnclick();
        Assert.True(popup.popUp.ActiveSelf);
        // 2.7 seconds is still inside the card's three; 0.5 more makes 3.2, when both the card and
        // the flag must be gone.
        run.Host.RunSeconds(2.7f);
        Assert.True(popup.popUp.ActiveSelf);
        run.Host.RunSeconds(0.5f);
        Assert.False(popup.popUp.ActiveSelf);
        Assert.False(RewardingPopup.OnRewarding);

        // A toolbox bought with gas uses icon 8 instead of 7, and here a tap on the dim does start
        // the closing animation.
        events.Dispatch(GameEvent.BuyOneToolBoxByGas);
        run.Host.Step(2);
        Assert.Equal(8, ShownIcon());
        popup.BGOnclick();
        Assert.Equal(RewardingPopup.PopUpAnimDisable, popup.LastAnimation);
        run.Host.RunSeconds(4f);
        Assert.False(popup.popUp.ActiveSelf);
    }
}
