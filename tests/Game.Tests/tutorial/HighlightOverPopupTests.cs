using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

/// <summary>A lesson's highlight is drawn above popups only when its control is on the open popup.</summary>
public sealed class HighlightOverPopupTests
{
    /// <summary>The colour draws of the highlights under <paramref name="control"/> that come after the popup's first draw.</summary>
    private static int DrawnOver(HeadlessHost host, Node control, Node? popup)
    {
        var commands = host.RefreshDrawList().Commands.ToArray();
        var from = popup == null ? 0 : Array.FindIndex(commands, c => c.Source?.Node is { } n && n.IsChildOf(popup));
        Assert.True(from >= 0, "the popup is not drawn");
        var fx = control.Children.Where(c => c.GetComponent<TutorialHighlight>() != null).ToList();
        Assert.NotEmpty(fx);
        return commands.Skip(from).Count(c => c.Source?.Node is { } n && fx.Any(f => n.IsChildOf(f)) && c.Color.A > 0.01f);
    }

    [Fact]
    public void TheShopButtonsRingWaitsUnderTheComingBackPopupAndTheShopsOwnHighlightsShowOverTheShop()
    {
        using var device = new Device();
        using var run = LessonRoadTests.DoneWithFourRooms(device);
        var host = run.Host;
        host.RunUntil(() => Panel.IsShowing && Panel.CurrentStory?.Name == StoryName.FirstTimeOpenChestShop, 10f);
        run.TapThroughStory();
        host.RunSeconds(1.2f);
        var shopButton = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.Upgrade)!.buttonObj;
        Assert.Equal(1, Highlights(shopButton, TutorialResourceConfig.FXCircleButtonBlink));
        Assert.True(DrawnOver(host, shopButton, null) > 0);

        // The player was away: the coming-back popup opens over the lesson. The ring stays put but is not drawn.
        var comeBack = host.World.Find("GameRoot/UI/PopupPanel/CommingBackPopup")!.GetComponent<CommingBackPopupMediator>()!;
        var popups = run.Get<IPopupController>();
        popups.Open(comeBack);
        host.RunSeconds(1f);
        Assert.Same(comeBack, popups.currentPopup);
        Assert.Equal(1, Highlights(shopButton, TutorialResourceConfig.FXCircleButtonBlink));
        Assert.Equal(0, DrawnOver(host, shopButton, comeBack.Node));

        // Closed, the ring is back, and the lesson goes on: the shop opens and its chest tab blinks over it.
        popups.CloseCurrentPopup(true);
        host.RunSeconds(1f);
        Assert.True(DrawnOver(host, shopButton, null) > 0);
        shopButton.GetComponentInChildren<Shelter.Engine.UI.Button>()!.Click();
        host.RunSeconds(1f);
        var shop = ServiceLocator.Get<UIShopMediator>();
        Assert.Same(shop, popups.currentPopup);
        var chestTab = ServiceLocator.Get<ShopViewToggleGroup>().GetTabObj(ShopTabDefine.ToolBox);
        Assert.True(DrawnOver(host, chestTab, shop.Node) > 0);
    }
    [Fact]
    public void TheFirstGasItemsFrameStaysInsideTheShopsScrollingListWhilePulsing()
    {
        using var device = new Device();
        using (var first = device.StartWithFloors(2))
        {
            Controller.SaveStep(TutorialController.SaveNamePrefix + nameof(Kelvane.Zombie.Tutorial.UpgradeRoomStep));
            first.Quit();
        }

        using var run = device.StartTutorial();
        var host = run.Host;
        ServiceLocator.Get<SignalManager>().changeGasSignal.Dispatch(new Kelvane.Big.BigDouble(600), true);
        host.RunUntil(() => Panel.IsShowing, 3f);
        run.TapThroughStory();
        host.Tap(ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.Upgrade)!.buttonObj);
        host.RunSeconds(0.8f);
        var cell = ServiceLocator.Get<UIShopMediator>().gasItemViewCollection[0].Node;
        var fx = cell.Children.Single(c => c.GetComponent<TutorialHighlight>() != null).GetComponent<TutorialHighlight>()!;

        // A frame that pulses past the list's clip shows the player only its stray inner edge.
        var drawn = 0;
        for (var t = 0f; t < 2f * TutorialHighlight.BlinkSeconds; t += 0.05f)
        {
            foreach (var c in host.RefreshDrawList().Commands.ToArray().Where(c => c.Source == fx.outline))
            {
                Assert.True(c.Clipped);
                var r = c.ScreenRect;
                Assert.True(r.X >= c.Clip.X - 0.5f && r.Y >= c.Clip.Y - 0.5f && r.XMax <= c.Clip.XMax + 0.5f && r.YMax <= c.Clip.YMax + 0.5f, $"{r} leaves {c.Clip} at {t:0.00} s");
                drawn++;
            }

            host.RunSeconds(0.05f);
        }

        Assert.True(drawn > 10);
    }
}
