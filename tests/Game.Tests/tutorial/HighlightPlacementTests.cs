/*
 * Checks where a tutorial highlight appears by reading the screen rectangles of the headless
 * host's draw commands instead of node positions. Each test brings a returning player to a
 * lesson's story, taps through it so that the highlight shows, and then inspects the draw list.
 * Three of them compare the rectangles OutlineOverBlinks collects with the screen or with a
 * neighbour measured by Drawn; the last opens a dialog and checks that the ring goes and comes
 * back. Views are looked up through ServiceLocator, so the run must have started first.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Game.Tests.Data.Load;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

/// <summary>A lesson's highlight sits whole on the screen, beside its control's neighbours, and behind a stand-in's dialog.</summary>
public sealed class HighlightPlacementTests
{
    /// <summary>The screen rectangles the outline of <paramref name="control"/>'s highlight is drawn in over two blinks.</summary>
    private static List<Rect> OutlineOverBlinks(HeadlessHost host, Node control)
    {
        // Single throws unless exactly one active highlight sits directly under the control, so a
        // missing or doubled highlight already fails here.
        var fx = control.Children.Single(c => c.GetComponent<TutorialHighlight>() != null && c.ActiveSelf).GetComponent<TutorialHighlight>()!;
        var rects = new List<Rect>();
        for (var t = 0f; t < 2f * TutorialHighlight.BlinkSeconds; t += 0.05f)
        {
            // Reading the draw list before every 0.05 second step catches the outline throughout
            // the blink, so a frame that strays only at one moment is still seen.
            rects.AddRange(host.RefreshDrawList().Commands.ToArray().Where(c => c.Source == fx.outline).Select(c => c.ScreenRect));
            host.RunSeconds(0.05f);
        }

        // Callers only loop over the result, so an empty list would let their checks pass without
        // testing anything.
        Assert.True(rects.Count > 10);
        return rects;
    }

    /// <summary>
    /// Uses the node's first draw command and throws if the node itself draws nothing; what its
    /// children draw does not count.
    /// </summary>
    private static Rect Drawn(HeadlessHost host, Node node) =>
        host.RefreshDrawList().Commands.ToArray().First(c => ReferenceEquals(c.Source?.Node, node)).ScreenRect;

    /// <summary>
    /// The comparisons are strict, so touching edges are no overlap: if a spans X 0 to 10 and b
    /// spans 10 to 20, b.X &lt; a.XMax is 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>A returning player at the first-chest lesson's given stage, with its three cards.</summary>
    private static GameRun AtStage(Device device, FirstTimeOpenChestState stage)
    {
        var run = LessonRoadTests.DoneWithFourRooms(device);
        // The progress is set before the host runs further, because the stage decides which story
        // the waiting lesson shows.
        run.Player.Tutorial.IsShowChestShopStep = true;
        run.Player.Tutorial.FirstTimeOpenChestState = (int)stage;
        var signals = ServiceLocator.Get<SignalManager>();
        foreach (var card in new[] { FirstTimeOpenChestStep.Weapon, FirstTimeOpenChestStep.ActiveAbility, FirstTimeOpenChestStep.PassiveAbility })
        {
            signals.changeWeaponAndAbilityCardQuantitySignal.Dispatch(card, 1);
        }

        return run;
    }

    /// <summary>
    /// CurrentStory can still name the last story after the panel has closed, so IsShowing is
    /// needed to know that it is on screen now.
    /// </summary>
    private static void WaitForStory(GameRun run, StoryName name) =>
        run.Host.RunUntil(() => Panel.IsShowing && Panel.CurrentStory?.Name == name, 10f);

    [Fact]
    public void TheBattleButtonsRingAtTheScreensEdgeStaysOnTheScreen()
    {
        using var device = new Device();
        using var run = AtStage(device, FirstTimeOpenChestState.FirstBattle);
        WaitForStory(run, StoryName.FirstTimeBattle);
        run.TapThroughStory();
        var screen = run.Host.World.ScreenSize;
        foreach (var r in OutlineOverBlinks(run.Host, ServiceLocator.Get<BattleButtonMediator>().view.Node))
        {
            // Half a unit of overhang is tolerated on each side: a left edge at -0.4 passes, one
            // at -0.6 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= screen.X + 0.5f && r.YMax <= screen.Y + 0.5f, $"{r} leaves the screen");
        }
    }

    [Fact]
    public void TheUseButtonsFrameStaysOffTheInfoButtonBelowIt()
    {
        using var device = new Device();
        using var run = AtStage(device, FirstTimeOpenChestState.EquipWeapon);
        var host = run.Host;
        WaitForStory(run, StoryName.FirstTimeOpenRoomManagement);
        run.TapThroughStory();
        ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.LevelUp)!.buttonObj.GetComponent<LevelUpView>()!.btnLevelUp.Click();
        host.RunSeconds(1f);
        run.RoomView(0).levelUpUI.btnWeapon.Click();
        WaitForStory(run, StoryName.FirstTimeEquipWeapon);
        run.TapThroughStory();
        var inventory = ServiceLocator.Get<InventoryMediator>();
        var cell = inventory.listWeaponItemView.Find(c => c.data?.Name == FirstTimeOpenChestStep.Weapon)!;
        host.Tap(cell.btnItem.Node);
        host.RunSeconds(0.5f);

        // Measured once the cell's menu is open, since Drawn needs the info button to be drawing;
        // both overlap checks below use this rectangle.
        var info = Drawn(host, cell.btnInfo.Node);
        foreach (var r in OutlineOverBlinks(host, cell.btnUse.Node))
        {
            Assert.False(Overlap(r, info), $"{r} reaches over the info button at {info}");
        }

        // The card's own frame steps back while its menu is open: its line would cross the menu's info button.
        var cellFx = cell.Node.Children.Single(c => c.GetComponent<TutorialHighlight>() != null).GetComponent<TutorialHighlight>()!;
        // Holds both when the outline is not drawn at all and when it is drawn clear of the info
        // button.
        Assert.DoesNotContain(host.RefreshDrawList().Commands.ToArray(), c => c.Source == cellFx.outline && Overlap(c.ScreenRect, info));
        cell.DisableOption();
        host.RunSeconds(0.5f);
        Assert.False(cell.btnUse.Node.ActiveInHierarchy);
        // The same outline draws again after the menu closes, which shows that opening it only hid
        // the frame and did not end the highlight.
        Assert.Contains(host.RefreshDrawList().Commands.ToArray(), c => c.Source == cellFx.outline);
    }

    [Fact]
    public void TheChestTabsFrameStaysOffTheSurvivorTabBesideIt()
    {
        using var device = new Device();
        using var run = LessonRoadTests.DoneWithFourRooms(device);
        var host = run.Host;
        WaitForStory(run, StoryName.FirstTimeOpenChestShop);
        run.TapThroughStory();
        host.RunSeconds(1.2f);
        ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.Upgrade)!.buttonObj
            .GetComponentInChildren<Shelter.Engine.UI.Button>()!.Click();
        host.RunSeconds(1f);
        var tabs = ServiceLocator.Get<ShopViewToggleGroup>();
        var survivor = Drawn(host, tabs.GetTabObj(ShopTabDefine.SurvivorUpgrade));
        foreach (var r in OutlineOverBlinks(host, tabs.GetTabObj(ShopTabDefine.ToolBox)))
        {
            Assert.False(Overlap(r, survivor), $"{r} reaches over the survivor tab at {survivor}");
        }
    }

    [Fact]
    public void TheLocalSignInDialogHidesTheRingBehindItsCover()
    {
        using var device = new Device();
        using var run = AtStage(device, FirstTimeOpenChestState.FirstBattle);
        var host = run.Host;
        WaitForStory(run, StoryName.FirstTimeBattle);
        run.TapThroughStory();
        var battle = ServiceLocator.Get<BattleButtonMediator>().view.Node;
        var fx = battle.Children.Single(c => c.GetComponent<TutorialHighlight>() != null && c.ActiveSelf);
        // Builds a new draw list on each call and counts only commands from nodes under the
        // highlight with alpha above 0.01, so a fully faded ring counts as not drawn.
        bool RingDrawn() => host.RefreshDrawList().Commands.ToArray().Any(c => c.Source?.Node is { } n && n.IsChildOf(fx) && c.Color.A > 0.01f);
        // Without this check first, the later "not drawn" check would also pass for a ring that
        // had never appeared.
        Assert.True(RingDrawn());

        Assert.True(LocalSocialDialog.AskLogin(_ => { }));
        host.RunSeconds(0.2f);
        Assert.False(RingDrawn());

        LocalSocialDialog.Current!.Cancel();
        host.RunSeconds(0.2f);
        Assert.True(RingDrawn());
    }
}
