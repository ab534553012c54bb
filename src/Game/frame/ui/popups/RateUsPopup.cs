/*
 * Runs two popups: one that asks for a rating and one that reports a missing connection. When the
 * rating mediator registers with no stored rated flag, a coroutine waits for the player data and
 * tests the login count. A matching count starts a second coroutine, which opens the popup once
 * the game is free. Both mediators share the game state and the popup controller with the rest of
 * the game, so closing a popup also has to announce the state through ChangeGameState.
 */
using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>The popup that asks the player to rate the game.</summary>
public class RateUsPopupView : View
{
    public Button btnClose = null!;
    public Button btnSure = null!;
    public Button btnNothanks = null!;
    public Label lbContaint = null!;
}

/// <summary>Offers the rate-us popup on every twentieth login until the player has rated once.</summary>
public class RateUsPopupMediator : PopupMediator
{
    public const string RatedKey = "Rated";
    public const int LoginsBetweenOffers = 20;
    public const float OfferDelaySeconds = 4f;

    /// <summary>The game's page in the app store; a setting, never taken from data the game receives.</summary>
    public static string StoreUrl { get; set; } = DefaultStoreUrl;

    public const string DefaultStoreUrl = "https://store.example.com/apps/shelter";

    static RateUsPopupMediator() => GameStatics.Register(() => StoreUrl = DefaultStoreUrl);

    [Inject] public RateUsPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public KelvaneDateTime dateTime { get; set; } = null!;
    [Inject] public IRoutineRunner routine { get; set; } = null!;
    [Inject] public IPlayerData playerdata { get; set; } = null!;

    public override GamePopup Name => GamePopup.RateUs;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        RegisterPopup(popupController);
        view.lbContaint.Text = Localization.Get("TID_RATEUS_CONTAINT");
        Listen(view.btnSure, RateUs);
        Listen(view.btnNothanks, NoThanks);
        // A missing key reads as 0, so a player who never pressed the rate button still qualifies.
        // The flag is tested only here, not again before the popup opens.
        if (EngineServices.Preferences.GetInt(RatedKey, 0) == 0)
        {
            routine.StartCoroutine(WaitForPlayerData());
        }
    }

    public override void OnRemove()
    {
        // Unsets the locator entry only if it still points to this instance, so a mediator
        // registered later keeps its place.
        if (ServiceLocator.IsSet<RateUsPopupMediator>() && ReferenceEquals(ServiceLocator.Get<RateUsPopupMediator>(), this))
        {
            ServiceLocator.Unset<RateUsPopupMediator>();
        }
    }

    /// <summary>True for a login count at which the offer comes: a positive multiple of twenty.</summary>
    public static bool IsOfferLogin(int loginTime) => loginTime > 0 && loginTime % LoginsBetweenOffers == 0;

    public void RateUs()
    {
        // The flag records the press, whether or not a rating follows in the store.
        EngineServices.Preferences.SetInt(RatedKey, 1);
        NativePlatform.OpenLink(StoreUrl);
        // Closing acts on whichever popup is current, so it runs only when that is this one.
        if (ReferenceEquals(popupController.currentPopup, this))
        {
            NoThanks();
        }
    }

    public void NoThanks()
    {
        popupController.CloseCurrentPopup(true);
        Buttons.OpenAllButton(true);
        gameState.currentState = GameState.Normal;
        dispatcher.Dispatch(GameEvent.ChangeGameState, gameState.currentState);
        if (ServiceLocator.IsSet<UIPopupPanelMediator>())
        {
            ServiceLocator.Get<UIPopupPanelMediator>().OnPopupClose();
        }
    }

    public void ShowRateUs()
    {
        // The coroutine's first step is a delay, so the close below comes before the offer opens.
        routine.StartCoroutine(OfferWhenFree());
        popupController.CloseCurrentPopup(true);
    }

    private IEnumerator WaitForPlayerData()
    {
        // OtherInfo stays null until the player data is there; yielding on each pass lets the game
        // run on meanwhile.
        while (playerdata.OtherInfo == null)
        {
            yield return null;
        }

        if (IsOfferLogin(playerdata.OtherInfo.PlayerLoginTime))
        {
            ShowRateUs();
        }
    }

    private IEnumerator OfferWhenFree()
    {
        yield return new WaitForSeconds(OfferDelaySeconds);
        // Both conditions must hold in the same pass: state Normal and no popup open. Otherwise
        // the offer would cover another popup or overwrite the state of another activity.
        while (gameState.currentState != GameState.Normal || popupController.currentPopup != null)
        {
            yield return null;
        }

        popupController.Open(GamePopup.RateUs);
        gameState.currentState = GameState.RateUs;
        Buttons.OpenAllButton(false);
        dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.RateUs);
    }
}

/// <summary>The popup that tells the player a connection is needed.</summary>
public class NoInternetPopupView : View
{
    public Button gotItButton = null!;
}

/// <summary>Closes the no-internet popup with its single button.</summary>
public class NoInternetPopupMediator : PopupMediator
{
    [Inject] public NoInternetPopupView view { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    public override GamePopup Name => GamePopup.NoInternet;

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(view.gotItButton, OnGotIt);
    }

    private void OnGotIt()
    {
        // In the AddFriend state, the state and the buttons stay as they are, yet the event is
        // still sent and the popup still closes.
        if (gameState.currentState != GameState.AddFriend)
        {
            gameState.currentState = GameState.Normal;
            Buttons.OpenAllButton(true);
        }

        dispatcher.Dispatch(GameEvent.ChangeGameState, gameState.currentState);
        popupController.CloseCurrentPopup(true);
    }
}
