/*
 * Lets the player choose between the cloud progress and the device's own in up to three popups:
 * pick a side, confirm it and, for the cloud side only, save the copy and quit. A choice starts
 * from a login event, a timed watch for a login, or a copy the load left undecided; whichever
 * comes first sets isCallingSynchrnize and shuts out the others. The mediators share the pulled
 * answer through SignalManager, and the chosen side through the ProgressSyncPopupMediator
 * registered in ServiceLocator. Pushes are held from before the sides are shown until the player
 * decides, and each hold must be matched by one release.
 */
using System.Collections;
using Kelvane.Big;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>One side of the sync popup: level, gas, diamonds and survivors.</summary>
public class SyncDataView
{
    public Label lbLevel = null!;
    public Label lbGas = null!;
    public Label lbDiamond = null!;
    public Label lbSurvivor = null!;
}

public class ProgressSyncPopupView : View
{
    public Button btnCloudData = null!;
    public Button btnLocalData = null!;
    public SyncDataView localView = new();
    public SyncDataView cloudView = new();
    public Node btnClose = null!;
    public bool allowToClose = true;

    /// <summary>
    /// Three of the values are strings, in the order gas, survivor, diamond, so a swapped pair
    /// still compiles and shows under the wrong label. They arrive formatted; only the level is
    /// turned into text here, independent of the device's culture.
    /// </summary>
    public void SetData(string gas, int level, string survivor, string diamond, SyncDataView side)
    {
        side.lbDiamond.Text = diamond;
        side.lbLevel.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        side.lbGas.Text = gas;
        side.lbSurvivor.Text = survivor;
    }

    public void SetCloudData(string gas, int level, string survivor, string diamond) => SetData(gas, level, survivor, diamond, cloudView);

    public void SetLocalData(string gas, int level, string survivor, string diamond) => SetData(gas, level, survivor, diamond, localView);

    public void AllowToClose()
    {
        allowToClose = true;
        btnClose.SetActive(true);
    }
}

/// <summary>
/// Offers the cloud progress against the device's own. A new login to the game services on a device never
/// matched with the server pulls the cloud copy and shows the popup at the next quiet moment; pushes of
/// the device's progress wait until the player has chosen.
/// </summary>
public class ProgressSyncPopupMediator : PopupMediator
{
    /// <summary>
    /// For NewLoginWatch only the key's presence counts, not its value. It is written when either
    /// side is confirmed or the server's copy came from this device; answering No leaves it unset,
    /// so a later run can ask again.
    /// </summary>
    public const string FirstTimeLoginKey = LoadingScene.FirstTimeLoginKey;
    public const float WatchSeconds = 6f;

    [Inject] public ProgressSyncPopupView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public IGlobalGameState state { get; set; } = null!;
    [Inject] public LoadReport loadReport { get; set; } = null!;

    public bool isUseLocalData;
    /// <summary>
    /// Set by the first choice that starts and cleared only in OnRegister, so no second pull or
    /// offer begins while this registration lasts, even after a failed pull or a No.
    /// </summary>
    public bool isCallingSynchrnize;

    /// <summary>
    /// Whether this mediator owns one of the holds counted by ProgressPusher. That count is shared:
    /// with 2 holds, one of them ours, releasing twice would bring it to 0 and end the other
    /// holder's hold too.
    /// </summary>
    private bool holdingPushes;

    public override GamePopup Name => GamePopup.ProgressSync;

    public override void OnRegister()
    {
        isCallingSynchrnize = false;
        // The first mediator registered stays the one the confirm and success popups look up; a
        // later instance does not replace it.
        if (!ServiceLocator.IsSet<ProgressSyncPopupMediator>())
        {
            ServiceLocator.Set(this);
        }

        RegisterPopup(popupController);
        Listen(view.btnCloudData, UseCloudData);
        Listen(view.btnLocalData, UseLocalData);
        ShellGates.ProgressSyncAllowsClose = () => view.allowToClose;
        Listen(GameEvent.NewLoginToGameService, OnNewLoginToGameService);
        routineRunner.StartCoroutine(NewLoginWatch());
        routineRunner.StartCoroutine(OfferChoiceOfTheLoad());
    }

    public override void OnRemove()
    {
        // The hold count is static and outlives this mediator; leaving with the hold open would
        // keep pushes waiting with nobody left to release them.
        ReleasePushes();
        base.OnRemove();
    }

    public override void Open()
    {
        Node.SetActive(true);
        PopupController.OpenWithAnimate(Node);
    }

    public override void Close() => PopupController.CloseWithAnimate(Node);

    public void UseCloudData()
    {
        isUseLocalData = false;
        popupController.Open(GamePopup.ProgressSyncConfirm);
    }

    public void UseLocalData()
    {
        isUseLocalData = true;
        popupController.Open(GamePopup.ProgressSyncConfirm);
    }

    /// <summary>Pulls the cloud copy and fills both sides; an answer that is missing or refused goes to <paramref name="failure"/>.</summary>
    public void GetPlayerDataFromServer(string userId, string deviceId, Action<PlayerDataResponse>? success, Action? failure)
    {
        new PlayerDataRequest(userId, deviceId).Send()
            .Success(answer =>
            {
                try
                {
                    Debugger.Log("Success");
                    if (!answer.IsUsable("the sync pull"))
                    {
                        // Thrown to reach the catch below, so a refused answer takes the same way
                        // out as one with a missing section.
                        throw new InvalidOperationException("the cloud copy was refused");
                    }

                    ShowSides(answer);
                    // Runs inside the try, so a caught exception in the callback also calls
                    // failure. A failure callback must cope with running after part of success, as
                    // ReleasePushes does by checking its own flag.
                    success?.Invoke(answer);
                }
                catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException or FormatException)
                {
                    failure?.Invoke();
                    Debugger.Log("Response Null " + ex.Message);
                }
            })
            .Failure((_, _) => failure?.Invoke());
    }

    /// <summary>Holds the answer in the signal bag and writes the cloud side from it and the local side from the live model.</summary>
    public void ShowSides(PlayerDataResponse answer)
    {
        ServiceLocator.Get<SignalManager>().playerDataResponse = answer;
        // Document, Detail, Gas and Survivor must be present. The cloud's gas and survivors are
        // text and are parsed first, its diamonds are a double that is only wrapped, and the live
        // model's amounts go in as they are.
        var cloud = answer.Document!.Detail!;
        view.SetCloudData(
            ZombieMath.ConvertToWackyString(ZombieMath.ToBigDouble(cloud.Gas!), 2),
            cloud.Level,
            ZombieMath.ConvertToWackyString(ZombieMath.ToBigDouble(cloud.Survivor!), 2),
            ZombieMath.ConvertToWackyString(new BigDouble(cloud.Diamond), 2));
        var local = playerData.Detail;
        view.SetLocalData(
            ZombieMath.ConvertToWackyString(local.gas, 2),
            local.level,
            ZombieMath.ConvertToWackyString(local.survivor, 2),
            ZombieMath.ConvertToWackyString(local.diamond, 2));
    }

    /// <summary>
    /// Starts one pull for the user. The order matters: the flag goes up first to stop a second
    /// caller, and pushes are held before the request leaves, so none can start while the answer is
    /// on its way. A push already in flight is not called back.
    /// </summary>
    public void CallGetPlayerDataFromSeverWithNewLogin(string userId)
    {
        if (isCallingSynchrnize)
        {
            return;
        }

        isCallingSynchrnize = true;
        view.allowToClose = false;
        view.btnClose.SetActive(false);
        try
        {
            // Drops a force flag left from an earlier choice; Yes writes it again. A failed delete
            // is logged and the pull goes on.
            Preferences.DeleteKey(PlayerSynchronizeRequest.ForcePushKey);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Debugger.LogError("Delete Key exception: " + ex.Message);
        }

        HoldPushes();
        var deviceId = EngineServices.Device.UniqueIdentifier;
        GetPlayerDataFromServer(userId, deviceId, answer =>
        {
            // An answer without a device id does not match, so the choice is offered. ShowSides
            // has already filled both sides by now; on a match the popup just never opens for
            // them.
            if (answer.message?.deviceId == deviceId)
            {
                // The running game is newer than anything it pushed: its own copy is no choice to offer.
                Debugger.Log("The server's copy of this player was pushed by this device; there is nothing to choose.");
                Preferences.SetInt(FirstTimeLoginKey, 1);
                ReleasePushes();
                return;
            }

            ServiceLocator.Get<SignalManager>().playerDataResponse = answer;
            // Pushes stay held while the popup waits its turn and on into the confirm popup, where
            // No or the local side releases them.
            routineRunner.StartCoroutine(ShowWhenQuiet());
        }, ReleasePushes);
    }

    /// <summary>The player decided, or left the decision: pushes go on as before.</summary>
    public void ReleasePushes()
    {
        if (holdingPushes)
        {
            holdingPushes = false;
            ProgressPusher.Release();
        }
    }

    private void HoldPushes()
    {
        if (!holdingPushes)
        {
            holdingPushes = true;
            ProgressPusher.Hold();
        }
    }

    private void OnNewLoginToGameService(object? payload)
    {
        if (payload is not string id)
        {
            return;
        }

        playerData.OtherInfo.PlayerID = id;
        CallGetPlayerDataFromSeverWithNewLogin(id);
    }

    private IEnumerator NewLoginWatch()
    {
        var wait = new WaitForSeconds(WatchSeconds);
        while (!Preferences.HasKey(FirstTimeLoginKey))
        {
            yield return wait;
            // While the sync popup is already open the watch waits another round instead of
            // pulling underneath it.
            if (GameServicesUser.IsAuthenticated && !ReferenceEquals(popupController.currentPopup, this))
            {
                var id = GameServicesUser.Id;
                if (playerData.OtherInfo.PlayerID != id)
                {
                    playerData.OtherInfo.PlayerID = id;
                    Preferences.SetString(LoadingScene.GameCenterIdKey, id);
                }

                CallGetPlayerDataFromSeverWithNewLogin(playerData.OtherInfo.PlayerID);
                yield break;
            }
        }
    }

    /// <summary>
    /// The load found a pulled copy neither ahead of the local save nor behind it: the local save is playing, and
    /// the player chooses, as for a new login.
    /// </summary>
    private IEnumerator OfferChoiceOfTheLoad()
    {
        while (!loadReport.Completed)
        {
            yield return null;
        }

        // Either the load left nothing to choose, or a login's pull got here first and owns the
        // popup.
        if (loadReport.SyncChoice is not { } answer || isCallingSynchrnize)
        {
            yield break;
        }

        // The same preparation as for a new login, but the answer is already at hand: no request
        // is sent and the device id is not compared.
        isCallingSynchrnize = true;
        view.allowToClose = false;
        view.btnClose.SetActive(false);
        HoldPushes();
        ShowSides(answer);
        yield return ShowWhenQuiet();
    }

    private IEnumerator ShowWhenQuiet()
    {
        // Both conditions must clear in the same frame: with no popup open but a state other than
        // Normal, the loop keeps waiting.
        while (popupController.currentPopup != null || state.currentState != GameState.Normal)
        {
            yield return null;
        }

        popupController.Open(this);
    }
}

public class ProgressSyncConfirmPopupView : View
{
    public Button btnYes = null!;
    public Button btnNo = null!;
    public Label lbConfirmInfo = null!;
}

/// <summary>Asks the player to confirm the side chosen in the sync popup.</summary>
public class ProgressSyncConfirmPopupMediator : PopupMediator
{
    public const string LocalDataText = "TID_POPUP_SYNC_CONFIRM_LOCAL_DATA";
    public const string CloudDataText = "TID_POPUP_SYNC_CONFIRM_CLOUD_DATA";

    [Inject] public ProgressSyncConfirmPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public PlayerDataResponse playerDataResponse { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IGlobalGameState state { get; set; } = null!;

    public override GamePopup Name => GamePopup.ProgressSyncConfirm;

    private static ProgressSyncPopupMediator SyncPopup => ServiceLocator.Get<ProgressSyncPopupMediator>();

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(view.btnNo, No);
        Listen(view.btnYes, Yes);
    }

    public override void Open()
    {
        Node.SetActive(true);
        view.lbConfirmInfo.Text = Localization.Get(SyncPopup.isUseLocalData ? LocalDataText : CloudDataText);
        PopupController.OpenWithAnimate(Node);
    }

    public override void Close() => PopupController.CloseWithAnimate(Node);

    protected override void Update()
    {
        base.Update();
        // Escape counts as No only while this popup is the current one, so the key cannot answer
        // it from behind another popup.
        if (ReferenceEquals(popupController.currentPopup, this) && Input.GetKeyDown(Key.Escape))
        {
            No();
        }
    }

    /// <summary>
    /// Writes no preference and lets pushes go on: one that waited during the hold leaves from
    /// ReleasePushes, provided none is in flight.
    /// </summary>
    public void No()
    {
        BackToNormal();
        popupController.CloseCurrentPopup(true);
        SyncPopup.ReleasePushes();
    }

    public void Yes()
    {
        Preferences.SetInt(ProgressSyncPopupMediator.FirstTimeLoginKey, 1);
        // Written before the push below is made; ClearForceFlagAfter deletes it once a forced push
        // has been stored.
        Preferences.SetInt(PlayerSynchronizeRequest.ForcePushKey, 1);
        var sync = SyncPopup;
        if (!sync.isUseLocalData)
        {
            // The cloud copy will replace this device's progress at the next start: nothing of the
            // device may reach the server before that.
            ProgressPusher.StopForRun();
            popupController.Open(GamePopup.ProgressSyncSuccess);
            // The hold is not released on this path. StopForRun has dropped any waiting push and
            // keeps IsHeld true whatever the hold count.
            return;
        }

        // Whatever hid the bottom bar before the sync (an offer's button hides every other one) is left here.
        BackToNormal();
        // Released first, or PushNow would only queue its push. If an older push was waiting, it
        // leaves here, and the new one is queued behind it and goes out when that one ends.
        sync.ReleasePushes();
        var signals = ServiceLocator.Get<SignalManager>();
        ProgressPusher.PushNow(signals.playerData, ServiceLocator.Get<RoomViewModelCollection>(), ProgressPusher.Cards());
        popupController.CloseCurrentPopup(true);
    }

    private void BackToNormal()
    {
        if (ServiceLocator.IsSet<ButtonController>())
        {
            ServiceLocator.Get<ButtonController>().OpenAllButton(true);
        }

        // Set before the events, because the second one carries this state as its payload.
        state.currentState = GameState.Normal;
        dispatcher.Dispatch(GameEvent.RoomUINormalState);
        dispatcher.Dispatch(GameEvent.ChangeGameState, state.currentState);
    }
}

public class ProgressSyncSuccessPopupView : View
{
    public Button btnOK = null!;
}

/// <summary>Keeps the pulled progress on the device and ends the app, so the next start loads it.</summary>
public class ProgressSyncSuccessPopupMediator : PopupMediator
{
    public const string AllowUsingServerDataKey = "AllowUsingServerData";

    [Inject] public ProgressSyncSuccessPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public PlayerDataResponse playerDataResponse { get; set; } = null!;

    public override GamePopup Name => GamePopup.ProgressSyncSuccess;

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(view.btnOK, Quit);
    }

    /// <summary>
    /// Saves on opening, not on OK, so the copy is kept even when the app is closed before the
    /// button is pressed. With no pulled answer nothing is saved, yet the popup still shows.
    /// </summary>
    public override void Open()
    {
        Node.SetActive(true);
        var pulled = ServiceLocator.Get<SignalManager>().playerDataResponse;
        if (pulled != null)
        {
            SaveGame.Instance.Save(pulled.ToStoredJson(), SaveGame.ServerDataKey);
            if (!ServiceLocator.Get<ProgressSyncPopupMediator>().isUseLocalData)
            {
                Preferences.SetInt(AllowUsingServerDataKey, 1);
            }
        }

        PopupController.OpenWithAnimate(Node);
    }

    public override void Close() => PopupController.CloseWithAnimate(Node);

    public void Quit() => GameWorld.Current.ApplicationQuit();
}
