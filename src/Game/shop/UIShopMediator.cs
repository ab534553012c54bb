/*
 * Drives the shop popup in stages. OnRegister wires the buttons and game events and publishes the
 * instance through ServiceLocator; the first LoadDataSuccess then adds the purchase and currency
 * listeners, sets up the settings page, builds the lists and hides the popup. After that, Open
 * refreshes order, scroll positions, counters and quick buy counts on each showing, while the tab
 * group's Changed event selects the page. The settings handlers write straight to the player's
 * settings or start a progress sync. Two static helpers hold the activity flag and the replaceable
 * rule for tab visibility.
 */
using System.Collections;
using System.Numerics;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The shop popup: builds its cells once the game data is loaded, keeps their marks current while hidden,
/// re-sorts the lists on every showing, and serves the settings page.
/// </summary>
public partial class UIShopMediator : EventMediator, IPopupView
{
    public const string ToolboxKey = "TID_POPUP_TOOXBOXVIEW_TOOLBOX";
    public const string ToolboxesKey = "TID_POPUP_TOOXBOXVIEW_TOOLBOXES";
    public const string AbleToSyncKey = "TID_ABLE_TO_SYNC_INFO_ANDROID";
    public const string UnableToSyncKey = "TID_UNABLE_TO_SYNC_INFO_ANDROID";
    public const string SyncFailedKey = "TID_SYNC_FAILED";
    public const string GameCenterCaption = "Local game services";

    [Inject] public UIShopView view { get; set; } = null!;
    [Inject] public BuyItemSignal buyItemSignal { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModel { get; set; } = null!;
    [Inject] public TotalItemData totalItemData { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public INotificationService notificationService { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public ShopChestTabRequestedSignal shopChestTabRequested { get; set; } = null!;

    /// <summary>A survivor signal under the name the shop has always used for it.</summary>
    [Inject] public ChangeSurvivorSignal changeDiamondSignal { get; set; } = null!;

    [Inject(SocialServiceProvider.GooglePlay)] public ISocialService gameSocialService { get; set; } = null!;

    public GamePopup Name => GamePopup.Shop;

    public Node? gasContent;
    public Node? survivorContent;
    public Node? diamondContent;

    /// <summary>
    /// Set by the first LoadDataSuccess so that a repeat cannot attach the listeners or build the
    /// lists twice.
    /// </summary>
    private bool _loaded;

    public override void OnRegister()
    {
        Listen(GameEvent.UnlockRoomSuccess, GenerateOnEnable);
        Listen(GameEvent.UpdateToolbox, OnUpdateToolBox);
        // A chest adds its toolboxes to the stock directly, without the toolbox event.
        Listen(GameEvent.OnOpenChest, OnUpdateToolBox);
        Listen(GameEvent.OnDontEnoughDiamond, OnDontEnoughDiamond);
        view.diamondCollection.Offset = Vector2.Zero;
        gasContent = ContentOf(view.gasCollection);
        diamondContent = ContentOf(view.diamondCollection);
        survivorContent = ContentOf(view.survivorCollection);
        view.survivorCollection.Offset = Vector2.Zero;
        Listen(GameEvent.LoadDataSuccess, OnLoadDataSuccess);
        Listen(GameEvent.MovingOnFinished, ResetData);
        ServiceLocator.Set(this);
        view.survivorConfirm.Init();
        // The page starts out as unable to sync; RefreshIcons or a game service login updates it
        // later.
        view.settings.lbCloudInfo.Text = Localization.Get(UnableToSyncKey);
        view.settings.btnSync.GetComponent<SpriteRenderer>()!.SpriteName = IconName.SyncOff;
        Listen(GameEvent.LoginToGameService, OnLoginToGameService);
        Listen(GameEvent.GameResume, () => routineRunner.StartCoroutine(ReCheckIconState()));
        Listen(view.settings.btnContactUs, view.SendEmail);
        Listen(view.settings.btnSync, SyncProgress);
        Listen(view.btnGasQuickBuy, OnGasBuyQuick);
        Listen(view.btnSurvivalQuickBuy, OnSurvivorBuyQuick);
        Listen(view.closeButton, OnCloseClick);
        // The toggle group is looked up when the signal fires, so it need not be registered yet at
        // this point.
        Listen(shopChestTabRequested, () => ServiceLocator.Get<ShopViewToggleGroup>().ActiveChestShop());
        PlayerSettingsPage.ApplySettings(SaveOptions.Current.DataFolder);

        // The tab group is the view's own; the rest of the game reaches it through ShopViewToggleGroup.
        var group = view.toggleGroupButton;
        // Changed is a plain event on the group, so the handler is detached explicitly on removal;
        // otherwise the group would go on calling a removed mediator.
        group.Changed += OnTabChanged;
        ReleaseOnRemove(() => group.Changed -= OnTabChanged);

        if (view.settings.btnGameCenter.Node.Find("Caption")?.GetComponent<Label>() is { } caption)
        {
            caption.Text = GameCenterCaption;
        }

        // Until the tutorial sets the tab gates, every tab shows (the chest tab after its lesson).
        ShopTabGates.Apply();
    }

    public override void OnRemove()
    {
        // Only this instance's own entry is withdrawn, so a mediator registered since then stays
        // reachable.
        if (ServiceLocator.IsSet<UIShopMediator>() && ReferenceEquals(ServiceLocator.Get<UIShopMediator>(), this))
        {
            ServiceLocator.Unset<UIShopMediator>();
        }

        InQuickBuy = false;
    }

    public void Open()
    {
        PopupController.OpenWithAnimate(Node);
        OnShow();
    }

    public void Close()
    {
        PopupController.CloseWithAnimate(Node);
    }

    /// <summary>
    /// A press counts only while the shop is the current popup. The state is set to Normal before
    /// the event goes out because the event carries that value.
    /// </summary>
    private void OnCloseClick()
    {
        if (ReferenceEquals(popupController.currentPopup, this))
        {
            popupController.CloseCurrentPopup(true);
            ServiceLocator.Get<ButtonController>().OpenAllButton(true);
            gameState.currentState = GameState.Normal;
            dispatcher.Dispatch(GameEvent.ChangeGameState, gameState.currentState);
        }
    }

    /// <summary>
    /// Only picks the tab; it does not open the popup. Select ignores the tab already chosen, so
    /// OnTabChanged runs only on a real change.
    /// </summary>
    public void OnDontEnoughDiamond() => view.toggleGroupButton.Select((int)ShopTabDefine.BuyDiamond);

    public void ImproveWeapon() => view.toggleGroupButton.Select((int)ShopTabDefine.ToolBox);

    /// <summary>
    /// Second stage of setup, run once. The purchase and currency listeners are attached here
    /// rather than in OnRegister, so events raised before the data loads do not reach these
    /// handlers.
    /// </summary>
    private void OnLoadDataSuccess()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        Listen(GameEvent.BuyAnItemSuccess, OnBuyAnItemSuccess);
        Listen(GameEvent.UpdateSurvivor, OnUpdateSurvivor);
        Listen(GameEvent.UpdateDiamond, OnUpdateDiamond);
        Listen(GameEvent.UpdateGas, OnUpdateGas);
        SetSettingsView();
        popupController.PopupDict[GamePopup.Shop] = this;
        BuildLists();
        // Applied again now that the data is loaded, because the default rule hides the chest tab
        // while no player data is registered or its lesson flag is unset.
        ShopTabGates.Apply();
        Node.SetActive(false);
    }

    /// <summary>The steps of every showing: fresh order, first cells in view, fresh marks and counters.</summary>
    private void OnShow()
    {
        GenerateOnEnable();
        view.gasCollection.Offset = Vector2.Zero;
        view.survivorCollection.Offset = Vector2.Zero;
        view.diamondCollection.Offset = Vector2.Zero;
        OnUpdateGas();
        OnUpdateDiamond();
        OnUpdateSurvivor();
        dispatcher.Dispatch(GameEvent.PermamentProfitBonus);
        OnUpdateToolBox();
        // CountRun works from the head of each list, so this has to follow the re-sort in
        // GenerateOnEnable.
        SetQuickBuy();
        // Needed even though OnTabChanged also does it: a tab kept from the last showing raises no
        // Changed event.
        ShowPage(view.toggleGroupButton.SelectedIndex);
    }

    public void OnUpdateToolBox()
    {
        var count = playerData.Detail.toolbox;
        // The plural text starts at 2, so 0 and 1 both use the singular one.
        view.lbToolBoxes.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            Localization.Get(count > 1 ? ToolboxesKey : ToolboxKey), count);
    }

    public void OnTabChanged(ShopToggleGroup group)
    {
        // The message belongs to the tab being left; the cases below show it again only for an
        // upgrade list without cells.
        view.buyAll.SetActive(false);
        ShowPage(group.SelectedIndex);
        switch ((ShopTabDefine)group.SelectedIndex)
        {
            case ShopTabDefine.GasUpgrade when gasItemViewCollection.Count == 0:
                view.EnableBuyAllMess((int)ShopTabDefine.GasUpgrade);
                break;
            case ShopTabDefine.SurvivorUpgrade when survivorItemViewCollection.Count == 0:
                view.EnableBuyAllMess((int)ShopTabDefine.SurvivorUpgrade);
                break;
            case ShopTabDefine.Settings:
                RefreshIcons();
                break;
        }
    }

    /// <summary>
    /// Page order must match the tab indexes. An index of -1, which the tab group holds until a
    /// first selection, hides every page.
    /// </summary>
    private void ShowPage(int index)
    {
        for (var i = 0; i < view.pages.Length; i++)
        {
            view.pages[i].SetActive(i == index);
        }
    }

    // ---- settings page

    private void SetSettingsView()
    {
        // Called only from the guarded load step, so each button gets one listener here. The
        // lambdas keep the Settings object read below and go on changing that same instance.
        var page = view.settings;
        var settings = playerData.Settings;
        page.spMusic = page.btnMusic.GetComponent<SpriteRenderer>()!;
        page.spSFX = page.btnSoundFX.GetComponent<SpriteRenderer>()!;
        page.SetMusicState(settings.isMusic);
        page.SetSoundFXState(settings.isSoundFX);
        page.SetNoficationState(settings.isNotification);
        Listen(page.btnMusic, () =>
        {
            settings.isMusic = !settings.isMusic;
            page.SetMusicState(settings.isMusic);
        });
        Listen(page.btnSoundFX, () =>
        {
            settings.isSoundFX = !settings.isSoundFX;
            page.SetSoundFXState(settings.isSoundFX);
        });
        Listen(page.btnNotification, () =>
        {
            settings.isNotification = !settings.isNotification;
            // Only switching off touches the service; switching back on schedules nothing here.
            if (!settings.isNotification)
            {
                notificationService.CancelAllMessage();
            }

            page.SetNoficationState(settings.isNotification);
        });

        // Rate us acts on release, as a store link should not open on an accidental press.
        Listen(page.btnRateUs, () =>
        {
            if (ServiceLocator.IsSet<RateUsPopupMediator>())
            {
                ServiceLocator.Get<RateUsPopupMediator>().RateUs();
            }
        });
    }

    private bool IsLogin => gameSocialService.IsLogin;

    /// <summary>
    /// The two icons follow different rules: when logged in without internet, the game service icon
    /// is on while sync shows as off.
    /// </summary>
    public void RefreshIcons()
    {
        var page = view.settings;
        page.btnGameCenter.GetComponent<SpriteRenderer>()!.SpriteName = IsLogin ? IconName.GameCenterOn : IconName.GameCenterOff;
        ShowSync(HTTPRequestManager.IsInternetAvailable() && IsLogin);
    }

    private void ShowSync(bool able)
    {
        var page = view.settings;
        page.lbCloudInfo.Text = Localization.Get(able ? AbleToSyncKey : UnableToSyncKey);
        page.btnSync.GetComponent<SpriteRenderer>()!.SpriteName = able ? IconName.SyncOn : IconName.SyncOff;
    }

    private IEnumerator ReCheckIconState()
    {
        yield return new WaitForSeconds(1f);
        RefreshIcons();
    }

    /// <summary>
    /// If the service does not report a login when the event arrives, the icons are left alone.
    /// </summary>
    private void OnLoginToGameService()
    {
        if (!IsLogin)
        {
            return;
        }

        view.settings.btnGameCenter.GetComponent<SpriteRenderer>()!.SpriteName = IconName.GameCenterOn;
        ShowSync(HTTPRequestManager.IsInternetAvailable());
    }

    /// <summary>
    /// Fetches the player's data from the server and opens the sync popup on success. Without a
    /// login or a registered sync popup it returns before the indicator starts.
    /// </summary>
    public void SyncProgress()
    {
        if (!IsLogin || !ServiceLocator.IsSet<ProgressSyncPopupMediator>())
        {
            return;
        }

        var sync = ServiceLocator.Get<ProgressSyncPopupMediator>();
        // Started before the request, since either callback stops it: a callback that ran at once
        // would otherwise be followed by Start and leave it running.
        ActivityIndicator.Start();
        sync.GetPlayerDataFromServer(playerData.OtherInfo.PlayerID, EngineServices.Device.UniqueIdentifier, _ =>
        {
            sync.view.AllowToClose();
            popupController.Open(GamePopup.ProgressSync);
            ActivityIndicator.Stop();
        }, () =>
        {
            ActivityIndicator.Stop();
            // A failed sync says so rather than leaving the player guessing.
            ServiceLocator.Get<SignalManager>().dispatcher.Dispatch(GameEvent.ShowIngameNotification, Localization.Get(SyncFailedKey));
        });
    }
}

/// <summary>The device's activity indicator; the desktop has none, so it only counts.</summary>
public static class ActivityIndicator
{
    static ActivityIndicator() => GameStatics.Register(() => Running = false);

    public static bool Running { get; private set; }

    /// <summary>
    /// Running is a flag, not a tally, so one Stop ends any number of Starts.
    /// </summary>
    public static void Start() => Running = true;

    public static void Stop() => Running = false;
}

/// <summary>Which shop tabs show until the tutorial takes the gates over.</summary>
public static class ShopTabGates
{
    /// <summary>
    /// Apply is static and can be replaced, so a return to the default rule is registered with
    /// GameStatics. The property initialiser runs before this body, so Apply is already set by
    /// then.
    /// </summary>
    static ShopTabGates() => GameStatics.Register(() => Apply = DefaultApply);

    /// <summary>Sets the tabs' visibility; the tutorial points this at its own rule.</summary>
    public static Action Apply { get; set; } = DefaultApply;

    /// <summary>
    /// Does nothing until a ShopViewToggleGroup has registered itself, which it does in Awake.
    /// </summary>
    private static void DefaultApply()
    {
        if (ServiceLocator.IsSet<ShopViewToggleGroup>())
        {
            ServiceLocator.Get<ShopViewToggleGroup>().ShowAllTabs(true);
        }
    }
}
