using System.Globalization;
using Kelvane.Utils;
using Kelvane.Utils.Notificiation;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Frame.Platform;

public sealed class PlatformTests : IDisposable
{
    private readonly Device device = new();

    public PlatformTests()
    {
        GameStatics.ResetAll();
        // Must be set before a notification is recorded, so that the file lands in the folder of
        // this test's device.
        EngineServices.DataFolder = device.Folder;
    }

    public void Dispose()
    {
        EngineStatics.ResetAll();
        GameStatics.ResetAll();
        device.Dispose();
    }

    private static List<ScheduledNotification> Recorded() => DesktopNotificationPlugin.ReadFile(DesktopNotificationPlugin.FilePath);

    [Fact]
    public void TheServiceRecordsWhatThePluginIsAskedAndCancels()
    {
        var service = new AndroidNotificationService();
        // Delays are given in seconds and recorded in milliseconds: 86400 becomes 86,400,000. With
        // the repeat flag the same span is also the interval; without it the interval is null.
        service.ShowMessage(4, "daily", "title", 86400, true);
        service.ShowMessage(2, "coffee", "ready", 6, false);
        // Reuses id 2, so it replaces the earlier entry: two records remain and the 6 s delay
        // gives way to 8000 ms.
        service.ShowMessage(2, "coffee again", "ready", 8, false);

        var recorded = Recorded();
        Assert.Equal(new[] { 4, 2 }, recorded.Select(n => n.Id));
        var daily = recorded[0];
        Assert.Equal((86_400_000L, (long?)86_400_000L), (daily.DelayMilliseconds, daily.RepeatMilliseconds));
        var coffee = recorded[1];
        Assert.Equal(("coffee again", "coffee again", 8000L, (long?)null), (coffee.Message, coffee.Ticker, coffee.DelayMilliseconds, coffee.RepeatMilliseconds));
        Assert.Equal((1, 0, 1, 0, 0xFFFFFF), (coffee.Sound, coffee.Vibrate, coffee.Lights, coffee.ExecuteMode, coffee.Color));
        Assert.Equal((AndroidNotificationService.BigIcon, LocalNotification.SmallIcon), (coffee.BigIcon, coffee.SmallIcon));

        service.CancelMessage(4);
        Assert.Equal(new[] { 2 }, Recorded().Select(n => n.Id));
        service.CancelAllMessage();
        Assert.Empty(Recorded());
    }

    [Fact]
    public void APauseSchedulesIntoTheDataFolderAndTheNextStartCancels()
    {
        // The run has to pause and end before the file is read, since the pause is what schedules
        // the notifications.
        using (var run = device.Start())
        {
            run.PauseAndKill();
        }

        var scheduled = DesktopNotificationPlugin.ReadFile(device.PathOf(DesktopNotificationPlugin.FileName));
        Assert.Contains(scheduled, n => n.Id == (int)NotificationID.LastFortress && n.RepeatMilliseconds == 86_400_000L);

        // Starting again on the same device folder must empty the file the previous run left
        // behind.
        using var next = device.Start();
        Assert.Empty(DesktopNotificationPlugin.ReadFile(device.PathOf(DesktopNotificationPlugin.FileName)));
    }

    [Fact]
    public void VersionLinksAndDeviceComeFromTheMachine()
    {
        var urls = new RecordingUrlOpener();
        EngineServices.UrlOpener = urls;
        EngineServices.Device = new StaticDeviceInfo { UniqueIdentifier = "id-1", OperatingSystem = "Linux 6", DeviceName = "desk" };

        // Only digits and a decimal point pass this parse; a sign, a space or a second point would
        // fail it.
        Assert.True(double.TryParse(NativePlatform.Instance.GetAppVersion(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var version));
        Assert.True(version >= 1);
        Assert.True(NativePlatform.Instance.OpenStorePage());
        // An empty link opens nothing, so the three calls leave two opened addresses: the store
        // page and the second share.
        NativePlatform.Instance.Share("text", "", "", "subject");
        NativePlatform.Instance.Share("text", "", "https://example.org/shelter", "subject");
        Assert.Equal(new[] { ZombieGameConstant.GooglePlayStoreLink, "https://example.org/shelter" }, urls.Opened);

        var fields = DeviceDescription.Current().FormFields();
        Assert.Equal(new[] { "sys_os", "sys_version", "sys_name", "sys_uid" }, fields.Select(f => f.Key));
        // The first field stays "Android" on a Linux machine; the real system name goes into the
        // version field.
        Assert.Equal(new[] { "Android", "Linux 6", "desk", "id-1" }, fields.Select(f => f.Value));
    }
    /// <summary>
    /// Notes each address it is asked for and reports failure, as a machine without a browser
    /// would.
    /// </summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public List<string> Asked { get; } = new();

        public bool Open(string url)
        {
            Asked.Add(url);
            return false;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinkButtonThatCannotOpenItsPageSaysSo(bool opens)
    {
        using var run = device.Start();
        var host = run.Host;
        var noBrowser = new NoBrowser();
        var recorder = new RecordingUrlOpener();
        // Set after the start and before the tap, so the button uses this opener.
        EngineServices.UrlOpener = opens ? recorder : noBrowser;
        run.Get<IPopupController>().Open(GamePopup.Shop);
        host.RunSeconds(1f);
        host.Tap(ServiceLocator.Get<ShopViewToggleGroup>().GetTabObj(ShopTabDefine.Settings));
        host.RunSeconds(0.5f);

        host.Tap(ServiceLocator.Get<UIShopMediator>().view.settings.btnContactUs.Node);
        host.RunSeconds(0.5f);

        // The opener is asked once in both cases; only its false result may add a notice.
        Assert.Single(opens ? recorder.Opened : noBrowser.Asked);
        Assert.Equal(opens ? Array.Empty<string>() : new[] { NativePlatform.LinkNotOpenedNotice }, run.Notices);
    }
}
