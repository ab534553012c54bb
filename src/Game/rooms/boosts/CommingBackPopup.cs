/*
 * Decides after a load whether the gas waiting in the rooms deserves a popup, and runs that
 * popup's single button. Wait holds back until the screen is free, adds up the gas and either
 * opens the popup or just restores the normal state. Open then picks the button's meaning from the
 * ad's availability and the daily offer, and may go on polling for a video. That choice is kept in
 * isDailyDouble, which OnCollectNow follows. The gas itself is not changed here.
 */
using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>The coming-back popup: the gas the rooms made while the player was away, its button and its close button.</summary>
public class CommingBackPopupView : View
{
    public Label lbTotalGasWhileAway = null!;
    public Button btnCollectNow = null!;

    /// <summary>The shell's close button: leaves the gas in the rooms, as the plain button does.</summary>
    public Button btnClose = null!;
    public SpriteRenderer spDoneIcon = null!;
    public Label lbCollectNow = null!;
}

/// <summary>
/// Shows what waits in the rooms at a start when it is worth showing; once a calendar day its button offers the
/// daily double behind a video, otherwise it just closes.
/// </summary>
public class CommingBackPopupMediator : PopupMediator
{
    public const string DoubleLabelKey = "TID_BT_DAILYDOUBLE_1";
    public const string PlainLabelKey = "TID_BT_DAILYDOUBLE_2";
    public const float StartDelaySeconds = 2f;
    public const float VideoCheckSeconds = 0.2f;
    /// <summary>
    /// Together with the 0.2 s between checks this gives a late video about 6 seconds to turn up.
    /// </summary>
    public const int VideoChecks = 30;
    /// <summary>
    /// The comparison is strict, so exactly 10000 does not open the popup.
    /// </summary>
    public static readonly BigDouble ShowAbove = new(10000);

    [Inject] public CommingBackPopupView view { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public IAdMediation adMediation { get; set; } = null!;
    [Inject] public PassingTimeSignal passingTimeSignal { get; set; } = null!;

    /// <summary>
    /// Must be filled before the popup opens, as Open only copies it to the label; Wait and the
    /// "comeback-show" developer step both do so.
    /// </summary>
    public string totalGasString = "";
    public bool isDailyDouble;

    /// <summary>
    /// Lets a reopened popup stop the earlier poll before it starts its own.
    /// </summary>
    private RoutineHandle _waitingForVideo;

    public override GamePopup Name => GamePopup.CommingBack;

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(GameEvent.LoadDataSuccess, () => routineRunner.StartCoroutine(Wait()));
        Listen(view.btnCollectNow, OnCollectNow);
        if (GlobalSettings.allowCheat)
        {
            ComebackDevSteps.Register(passingTimeSignal);
        }
    }

    /// <summary>The gas waiting in the built rooms.</summary>
    public static BigDouble WaitingGas(RoomViewModelCollection rooms)
    {
        var sum = BigDouble.ZERO;
        foreach (var pair in rooms)
        {
            // Locked rooms are left out even if their figure is not zero.
            if (pair.model is { IsUnlocked: true } room)
            {
                sum += room.CurrentRoomRevenue;
            }
        }

        return sum;
    }

    public IEnumerator Wait()
    {
        yield return new WaitForSeconds(StartDelaySeconds);
        // Looks again each frame until no other popup is open and the state is Normal, with no
        // upper limit on the wait.
        while (popupController.currentPopup != null || gameState.currentState != GameState.Normal)
        {
            yield return null;
        }

        // Summed only after the waiting, so gas that came in meanwhile counts towards the
        // threshold and the text.
        var sum = WaitingGas(roomViewModels);
        if (sum > ShowAbove)
        {
            totalGasString = BigString.ToString(sum, 2);
            popupController.Open(this);
        }
        else
        {
            BackToNormal();
        }
    }

    public override void Open()
    {
        Node.SetActive(true);
        view.lbTotalGasWhileAway.Text = totalGasString;
        if (adMediation.IsVideoAdsAvaliable(Zone.DailyDouble))
        {
            // With a video at hand the daily offer alone decides; once it is used up the button is
            // the plain one.
            ShowButton(DailyDoubleCommand.IsOfferedToday(playerData.OtherInfo));
        }
        else
        {
            // Without a video the button starts plain, so it works at once, and the poll may turn
            // it into the double later.
            ShowButton(false);
            StopRoutine(_waitingForVideo);
            _waitingForVideo = StartRoutine(WaitingForVideoAds());
        }

        base.Open();
    }

    public IEnumerator WaitingForVideoAds()
    {
        for (var i = 0; i < VideoChecks; i++)
        {
            yield return new WaitForSeconds(VideoCheckSeconds);
            // The offer is checked again with the video, since both must hold at the moment the
            // button changes. If no check succeeds, the button stays plain.
            if (adMediation.IsVideoAdsAvaliable(Zone.DailyDouble) && DailyDoubleCommand.IsOfferedToday(playerData.OtherInfo))
            {
                ShowButton(true);
                yield break;
            }
        }
    }

    private void ShowButton(bool dailyDouble)
    {
        // Flag, icon and label change together, so a click does what the button shows at that
        // moment.
        isDailyDouble = dailyDouble;
        view.spDoneIcon.SpriteName = dailyDouble ? IconName.Video : IconName.GreenTick;
        view.lbCollectNow.Text = Localization.Get(dailyDouble ? DoubleLabelKey : PlainLabelKey);
    }

    public void OnCollectNow()
    {
        // Done first and for every outcome, so the state is Normal before a video or another popup
        // is asked for.
        BackToNormal();
        if (!isDailyDouble)
        {
            // The plain button leaves the gas in the rooms and only closes.
            popupController.CloseCurrentPopup(true);
        }
        else if (adMediation.IsVideoAdsAvaliable(Zone.DailyDouble))
        {
            adMediation.ShowVideoAds(Zone.DailyDouble);
            popupController.CloseCurrentPopup(true);
        }
        else
        {
            // The video offered earlier may be gone by the time of the click; the player then gets
            // the no-internet popup instead.
            popupController.Open(GamePopup.NoInternet);
        }
    }

    private void BackToNormal()
    {
        // The rooms' event goes out before the state changes, while ChangeGameState follows the
        // assignment because it carries the new value.
        dispatcher.Dispatch(GameEvent.RoomUINormalState);
        gameState.currentState = GameState.Normal;
        dispatcher.Dispatch(GameEvent.ChangeGameState, gameState.currentState);
    }
}

/// <summary>Builds the coming-back popup into the popup panel.</summary>
public static class CommingBackPopupLayout
{
    public const string TitleKey = "TID_COMINGBACK_TITLE";
    public const string InfoKey = "TID_COMINGBACK_INFO";

    public static Node Build(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(panel, "CommingBackPopup", 44f, 40f, Localization.Get(TitleKey));
        var view = popup.AddComponent<CommingBackPopupView>();
        Text(Child(popup, "Info", 0f, 9f), Localization.Get(InfoKey), 2.8f, TextDark, L, 2, TextAlignment.Center, 38f);
        Sprite(Child(popup, "Glow", -9f, 1f), UiSprites.Glow, 10f, 10f, L, 1);
        Sprite(Child(popup, "GasIcon", -9f, 1f), IconName.Gas, 6.4f, 6.4f, L, 2);
        // Left empty here, as is the button's label: Open and ShowButton write the texts each time
        // the popup is shown.
        view.lbTotalGasWhileAway = Text(Child(popup, "TotalGas", 3f, 1f), "", 4.6f, TextDark, L, 2);
        var button = Child(popup, "CollectNow", 0f, -11f);
        view.btnCollectNow = Button(button, UiSprites.ButtonGreen, 30f, 7.4f, L, 2);
        // The green tick is only the starting icon; ShowButton replaces it with the video icon
        // when the double is offered.
        view.spDoneIcon = Sprite(Child(button, "Icon", -11f, 0f), IconName.GreenTick, 5f, 5f, L, 3);
        view.lbCollectNow = Text(Child(button, "Label", 2.4f, 0f), "", 3f, TextLight, L, 3);
        view.btnClose = ShellLayout.CloseButton(popup, 20.4f, 18.4f).closeItem;
        return popup;
    }
}
