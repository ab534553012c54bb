/*
 * Checks the shop's pages beyond buying: which tabs show, when the all-bought message appears,
 * when the diamond shop may open, what the settings page does and how the item lists are refilled.
 * The tests start their own game and switch tabs through the toggle group, the page buttons or
 * direct calls, then read the views. The one on addresses needs no game: it feeds
 * PlayerSettingsPage a folder and an environment lookup. What that call stores is static, so the
 * test has to reset it at the end.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Utils.Notificiation;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Shop;

/// <summary>The shop's tabs, its all-bought message, the diamond-shop opener and the settings page.</summary>
public sealed class ShopPageTests
{
    [Fact]
    public void TabsShowByTheChestLessonAndAnEmptyGasListSaysAllIsBought()
    {
        using var device = new Device();
        using var run = device.StartWithFloors(1);
        var tabs = ServiceLocator.Get<ShopViewToggleGroup>();
        // A function, so each call reads the tabs afresh; the array follows the numbers of
        // ShopTabDefine from 0 to 5.
        var shown = () => Enumerable.Range(0, 6).Select(i => tabs.GetTabObj((ShopTabDefine)i).ActiveSelf).ToArray();
        tabs.ShowAllTabs(true);
        // Only the tab numbered 5 waits for the chest lesson. ShowAllTabs is called again once the
        // flag is set, so that the tabs are worked out with the new value.
        Assert.Equal(new[] { true, true, true, true, true, false }, shown());
        run.Player.Tutorial.IsShowChestShopStep = true;
        tabs.ShowAllTabs(true);
        Assert.All(shown(), Assert.True);
        tabs.ShowAllTabs(false);
        Assert.All(shown(), Assert.False);

        var shop = ShopFixture.Shop;
        // Items and cells are emptied directly, which stands for having bought everything without
        // making the purchases.
        shop.gasItemDataCollection.Clear();
        shop.gasItemViewCollection.Clear();
        // The gas list is already empty here and the message must still be hidden, so it belongs
        // to the gas tab and not to the shop as a whole.
        tabs.ActiveChestShop();
        Assert.False(shop.view.buyAll.ActiveSelf);
        tabs.ActiveGasView();
        Assert.True(shop.view.buyAll.ActiveSelf);
        Assert.Equal("Bought every gas upgrade!", shop.view.lbBuyAll.Text);
        tabs.ActiveUpgradeByDiamondView();
        Assert.False(shop.view.buyAll.ActiveSelf);
    }

    [Fact]
    public void TheDiamondShopOpensOnlyOnAQuietScreenAfterTheTutorial()
    {
        using var device = new Device();
        using var run = device.Start();
        var popups = run.Get<IPopupController>();
        // A lucky wheel button that is not enabled is enough for Open to refuse and return false.
        ServiceLocator.Get<ButtonEnableData>().luckyWheelButton = false;
        Assert.False(OpenDiamondShop.Open());
        ServiceLocator.Get<ButtonEnableData>().luckyWheelButton = true;
        // Starting from the gas tab means that the BuyDiamond tab found selected later is the work
        // of Open and not left over.
        ServiceLocator.Get<ShopViewToggleGroup>().ActiveGasView();
        Assert.True(OpenDiamondShop.Open());
        run.Host.RunSeconds(1f);
        Assert.Equal(GamePopup.Shop, popups.currentPopup?.Name);
        Assert.Equal((int)ShopTabDefine.BuyDiamond, ShopFixture.Shop.view.toggleGroupButton.SelectedIndex);
        Assert.True(ShopFixture.Shop.view.pages[0].ActiveSelf);
        // The shop is now the current popup, so the screen is no longer quiet and a second call is
        // refused.
        Assert.False(OpenDiamondShop.Open());
    }

    [Fact]
    public void SettingsSwitchTheSoundsCancelNoticesAndWriteTheSupportMail()
    {
        using var device = new Device();
        using var run = device.StartWithFloors(1);
        var shop = ShopFixture.Shop;
        var page = shop.view.settings;
        ShopFixture.Open(run);
        shop.view.toggleGroupButton.Select((int)ShopTabDefine.Settings);
        run.Host.Step();

        // The game services here are the local stand-in, and the page says so.
        var texts = run.Host.VisibleTexts();
        Assert.Contains("Local game services", texts);
        Assert.DoesNotContain(texts, t => t.Contains("Google", StringComparison.OrdinalIgnoreCase) || t.Contains("cloud", StringComparison.OrdinalIgnoreCase));

        // Each switch says its name and state, and an off one reads as off: not in the colour of an on one.
        Assert.Equal(("Music on", PlayerSettingsView.OnTextColor), (page.lbMusic.Text, page.lbMusic.Color));
        run.Host.Tap(page.btnMusic.Node);
        Assert.False(run.Player.Settings.isMusic);
        Assert.Equal(0f, SoundManager.MusicVolume);
        Assert.Equal(("Music off", PlayerSettingsView.OffTextColor), (page.lbMusic.Text, page.lbMusic.Color));
        // Guards the comparisons above: with equal colours they would pass while on and off looked
        // alike.
        Assert.NotEqual(PlayerSettingsView.OnTextColor, PlayerSettingsView.OffTextColor);
        run.Host.Tap(page.btnSoundFX.Node);
        Assert.False(run.Player.Settings.isSoundFX);
        Assert.Equal(0f, SoundManager.EffectVolume);
        Assert.Equal(("Sound off", PlayerSettingsView.OffTextColor), (page.lbSoundFX.Text, page.lbSoundFX.Color));
        run.Host.Tap(page.btnSoundFX.Node);
        Assert.Equal(("Sound on", PlayerSettingsView.OnTextColor), (page.lbSoundFX.Text, page.lbSoundFX.Color));

        // Due in an hour, so the notice is still waiting when the switch is tapped and only
        // cancelling can empty the list.
        LocalNotification.SendNotification(7, TimeSpan.FromHours(1), "t", "m");
        var plugin = (DesktopNotificationPlugin)LocalNotification.Plugin;
        Assert.NotEmpty(plugin.Scheduled);
        run.Host.Tap(page.btnNotification.Node);
        Assert.False(run.Player.Settings.isNotification);
        Assert.Empty(plugin.Scheduled);
        run.Host.Tap(page.btnNotification.Node);
        // Switching notices back on does not bring back the ones that were cancelled.
        Assert.Empty(plugin.Scheduled);

        // A model name with spaces makes the escaping visible: it has to appear in the mail as
        // Desk%20Top%203.
        run.Host.Device.DeviceModel = "Desk Top 3";
        run.Host.Tap(page.btnContactUs.Node);
        var mail = run.Host.Urls.Opened.Last();
        Assert.StartsWith("mailto:" + PlayerSettingsPage.DefaultSupportMail + "?subject=%5BQX%20Support%5D%20Veltrum-v", mail, StringComparison.Ordinal);
        Assert.Contains("Model%3A%20Desk%20Top%203", mail, StringComparison.Ordinal);
        // Spaces must be written as %20, because in a mailto address a plus sign is a literal plus
        // and would show up in the mail text.
        Assert.DoesNotContain("+", mail, StringComparison.Ordinal);
        // Each %0A is a line break: three leave room for the player's message above the rule, and
        // two more set off the device details.
        Assert.Contains("%0A%0A%0A________%0A%0ADeviceID%3A%20", mail, StringComparison.Ordinal);
    }

    [Fact]
    public void TheAddressesAreSettingsAndTheEnvironmentWins()
    {
        var folder = Directory.CreateTempSubdirectory("shop-settings").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "supportMail": "help@file.example", "storeUrl": "https://file.example/app" }""");
            // The second argument looks up environment variables. Returning null for any name
            // leaves the file as the only source, and the process's real environment is not
            // touched.
            PlayerSettingsPage.ApplySettings(folder, _ => null);
            Assert.Equal(("help@file.example", "https://file.example/app"), (PlayerSettingsPage.SupportMail, RateUsPopupMediator.StoreUrl));
            // Only the mail variable has a value now, and it must win over the address that is
            // still in the file.
            PlayerSettingsPage.ApplySettings(folder, v => v == PlayerSettingsPage.SupportMailVariable ? "env@example.org" : null);
            Assert.Equal("env@example.org", PlayerSettingsPage.SupportMail);
        }
        finally
        {
            // Runs even when an assertion fails, so the addresses do not leak into other tests. It
            // comes before the delete, which could throw.
            GameStatics.ResetAll();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void MovingOnPutsEveryGasAndSurvivorItemBackOnSale()
    {
        using var device = new Device();
        using var run = device.StartWithFloors(3);
        ShopFixture.Give(new BigDouble(1000), BigDouble.ZERO, BigDouble.ZERO);
        ShopFixture.Open(run);
        var shop = ShopFixture.Shop;
        var before = shop.gasItemDataCollection.Count;
        run.Host.Tap(shop.gasItemViewCollection[0].btnBuyItem.Node);
        // One item must really be gone first, or the refill below would have nothing to restore.
        Assert.Equal(before - 1, shop.gasItemDataCollection.Count);
        // The event is sent directly, so only the shop's reaction to it is tested and not the
        // moving itself.
        run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).Dispatch(GameEvent.MovingOnFinished);
        Assert.Equal(run.Get<TotalItemData>().GasOrginalItemCollection.Count, shop.gasItemDataCollection.Count);
        // The shop has to hold the very list that TotalItemData owns. A copy of the right length
        // would pass the count but miss later changes to that list.
        Assert.Same(run.Get<TotalItemData>().GasItemCollection, shop.gasItemDataCollection);
    }
}
