/*
 * Plays two devices of one player against a loopback server and checks what happens when their
 * progress differs. One device pushes the SyncFixture progress, then a device is launched as
 * player-1 and its start-up pull decides whether the player is asked to choose. Two tests take the
 * cloud or the device side of that choice, and the third shows that a copy pushed under the same
 * device id raises no question. The devices share one LoopbackGame, and NewDevice switches between
 * them, so the order of the calls matters: switch, sign in, launch, then wait.
 */
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using Kelvane.Zombie.UI;
using Shelter.Engine.Services;
using Shelter.Game.Tests.Frame.Http;

namespace Shelter.Game.Tests.Data.Sync;

public sealed class TwoDeviceSyncTests : IDisposable
{
    /// <summary>
    /// Parent path of the popups in the scene; the names appended to it must match the scene
    /// objects.
    /// </summary>
    private const string Popups = "GameRoot/UI/PopupPanel/";
    private readonly LoopbackGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The data folder of a second device on which the player reached level 20 with a lifetime gas of 5, saved on a
    /// pause before any other device pushed.
    /// </summary>
    private string SecondDeviceSaved()
    {
        // Kept inside the game's folder and returned, so that a later NewDevice with the same path
        // starts from this save.
        var folder = Path.Combine(game.Folder, "device-b");
        Directory.CreateDirectory(folder);
        game.NewDevice("device-b", folder);
        GameServicesUser.IdOverride = () => "player-1";
        game.LaunchScenes();
        // The player is fetched only after loading has completed, so the values set below land on
        // the loaded model.
        game.RunUntil(() => game.Host.World.FindObjectOfType<GameRoot>()?.context?.injectionBinder.GetInstance<LoadReport>().Completed == true);
        var player = ServiceLocator.Get<IPlayerData>();
        // Level 20 beats the fixture's 12, but a gas of 5 is far below its 1.5E+45, so neither
        // side is ahead in both.
        player.Detail.level = 20;
        player.Detail.totalLifeTimeGas = new Kelvane.Big.BigDouble(5);
        game.Host.Pause();
        // Guards the premise of the tests: had this device pushed already, the first device's push
        // would no longer be the first.
        Assert.Empty(game.Web.To("playerdata"));
        return folder;
    }

    [Fact]
    public void ASecondDeviceIsOfferedTheFirstOnesProgressAndChoosingTheCloudKeepsItUntilTheRestart()
    {
        // The second device has played on its own; then the first device pushes its progress.
        var second = SecondDeviceSaved();
        game.NewDevice("device-a");
        var first = new SyncFixture();
        var push = Outcome.Watch(new PlayerSynchronizeRequest(first.Player, first.Rooms, first.Cards).Send());
        game.RunUntil(() => push.Done);
        Assert.True(push.Answer?.IsStored);

        // The second device starts again, signed in as the same player.
        game.NewDevice("device-b", second);
        GameServicesUser.IdOverride = () => "player-1";
        game.LaunchScenes();
        // IsSet comes first, so the popup controller is not asked for while the start-up is still
        // registering services.
        game.RunUntil(() => ServiceLocator.IsSet<ProgressSyncPopupMediator>() &&
                            ServiceLocator.Get<IPopupController>().currentPopup is ProgressSyncPopupMediator, 10f);
        game.Host.RunSeconds(1f);

        var sync = game.Host.Find(Popups + "ProgressSyncPopup")!;
        var texts = game.Host.VisibleTexts();
        Assert.Contains("12", texts);
        // Formatted with the game's own function, so the test follows its number style instead of
        // repeating it.
        Assert.Contains(ZombieMath.ConvertToWackyString(new Kelvane.Big.BigDouble(1.5, 45), 2), texts);
        Assert.Contains("250", texts);
        // Without a close button the player cannot leave the conflict undecided.
        Assert.False(sync.Find("CloseButton")!.ActiveSelf);

        // Nothing of this device reaches the server while the player decides.
        game.Host.RunSeconds(15f);
        Assert.Empty(game.Web.To("playerdata"));

        game.Host.Tap(sync.Find("CloudButton")!);
        game.Host.RunSeconds(1f);
        Assert.Contains("Replace this device's progress with the cloud's?", game.Host.VisibleTexts());
        game.Host.Tap(game.Host.Find(Popups + "ProgressSyncConfirmPopup/YesButton")!);
        game.Host.RunSeconds(1f);

        Assert.IsType<ProgressSyncSuccessPopupMediator>(ServiceLocator.Get<IPopupController>().currentPopup);
        Assert.Equal(1, Preferences.GetInt(ProgressSyncSuccessPopupMediator.AllowUsingServerDataKey));
        // The key is set on the cloud path and, as the next test shows, absent once a device push
        // has gone through.
        Assert.Equal(1, Preferences.GetInt(PlayerSynchronizeRequest.ForcePushKey));

        // The push loop keeps running, but the device's progress never overwrites the chosen cloud copy.
        game.Host.RunSeconds(40f);
        Assert.Empty(game.Web.To("playerdata"));
        var check = Outcome.Watch(new PlayerDataRequest("player-1", "device-b").Send());
        game.RunUntil(() => check.Done);
        // The pull is made as device-b but names device-a, so the stored copy is still the first
        // device's.
        Assert.Equal("device-a", check.Answer?.message?.deviceId);
        Assert.Equal(12, check.Answer?.Document?.Detail?.Level);

        // What the next start loads: the stored copy of the cloud progress.
        var stored = PlayerDataResponse.ReadStored(SaveGame.Instance.Load<string>(SaveGame.ServerDataKey), "test");
        Assert.NotNull(stored);
        var detail = stored!.SetPlayerDetail();
        Assert.Equal(12, detail.level);
        // Compares numerator and exponent separately, so the large amount must survive storage
        // exactly.
        Assert.Equal((1.5, 45L), (detail.gas.numerator, detail.gas.exponent));

        game.Host.Tap(game.Host.Find(Popups + "ProgressSyncSuccessPopup/OkButton")!);
        // Confirming ends the game, so the cloud progress is taken up by the next start, not by
        // the running one.
        Assert.True(game.Host.World.IsQuitting);
    }

    [Fact]
    public void ChoosingTheDeviceSendsOneForcedPushAndReturnsToTheGame()
    {
        var second = SecondDeviceSaved();
        game.NewDevice("device-a");
        var first = new SyncFixture();
        var push = Outcome.Watch(new PlayerSynchronizeRequest(first.Player, first.Rooms, first.Cards).Send());
        game.RunUntil(() => push.Done);

        game.NewDevice("device-b", second);
        GameServicesUser.IdOverride = () => "player-1";
        game.LaunchScenes();
        game.RunUntil(() => ServiceLocator.IsSet<IPopupController>() &&
                            ServiceLocator.Get<IPopupController>().currentPopup is ProgressSyncPopupMediator, 10f);
        game.Host.RunSeconds(1f);

        game.Host.Tap(game.Host.Find(Popups + "ProgressSyncPopup/LocalButton")!);
        game.Host.RunSeconds(1f);
        Assert.Contains("Replace the cloud's progress with this device's?", game.Host.VisibleTexts());
        game.Host.Tap(game.Host.Find(Popups + "ProgressSyncConfirmPopup/YesButton")!);
        game.Host.RunSeconds(1f);

        // Read one second after Yes, so the single request is the forced one and not a push from
        // the regular loop.
        var pushes = game.Web.To("playerdata").ToList();
        Assert.Single(pushes);
        Assert.Contains(new KeyValuePair<string, string>("forceUpdate", "True"), pushes[0].FormFields());
        Assert.Null(ServiceLocator.Get<IPopupController>().currentPopup);
        Assert.Equal(GameState.Normal, ServiceLocator.Get<GameGlobalState>().currentState);
        Assert.False(Preferences.HasKey(PlayerSynchronizeRequest.ForcePushKey));
    }

    [Fact]
    public void ANewLoginFindingThisDevicesOwnPushOffersNoChoiceAndPushesGoOn()
    {
        // The first push goes out under device-a without a NewDevice call, and the later launch
        // uses the same id with fresh data.
        game.Host.Device.UniqueIdentifier = "device-a";
        var first = new SyncFixture();
        var push = Outcome.Watch(new PlayerSynchronizeRequest(first.Player, first.Rooms, first.Cards).Send());
        game.RunUntil(() => push.Done);

        game.NewDevice("device-a");
        GameServicesUser.IdOverride = () => "player-1";
        // Set before the launch so that the start-up check finds level 20 and gas 5, the same
        // mismatch that raises the popup in the other tests.
        Preferences.SetString(LoadingScene.PlayerGasKey, "5");
        Preferences.SetInt(LoadingScene.PlayerLevelKey, 20);
        game.LaunchScenes();
        game.Host.RunSeconds(45f);

        // Proves the server's copy was really pulled; without it, a missing popup could just mean
        // that no check took place.
        Assert.True(game.Web.To("playerdata/player-1/device-a").Any());
        Assert.Null(ServiceLocator.Get<IPopupController>().currentPopup);
        // Requests with form fields are the pushes, which shows that the loop was not held back as
        // it is while a choice is open.
        Assert.Contains(game.Web.To("playerdata"), m => m.FormFields().Count > 0);
        Assert.Equal(1, Preferences.GetInt(ProgressSyncPopupMediator.FirstTimeLoginKey));
    }
}
