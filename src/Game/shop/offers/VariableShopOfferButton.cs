/*
 * Drives the bottom bar's offer button and the reward card that follows a diamond purchase. In
 * both halves a view holds the scene nodes and tweens, and a mediator listens to game events and
 * calls the view. For the button, a data load or the first win leads to Appear, and a click opens
 * the popup and clears the marker. For the reward, the purchase event stores its data on the view
 * and DoApear fades the screen in before the card pops. The view's isPlaying then decides whether
 * a click on the fade skips the pop-in or closes the card.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.Offers;

/// <summary>The bottom bar's offer button with its new-offer marker.</summary>
public class VariableShopOfferButtonView : HUDSlideButtonView
{
    public const float SlideSeconds = 0.6f;

    public Button btnVariableShop = null!;
    public Node newObj = null!;

    protected override Button EnableButton => btnVariableShop;

    /// <summary>Pops with the bar only for a player who has won a battle; before that it stays where it is.</summary>
    public override void Appear(bool isOn)
    {
        // The IsSet test comes first, so a call made before the player data is registered returns
        // without asking for it. The guard covers hiding as well as showing.
        if (!ServiceLocator.IsSet<IPlayerData>() || ServiceLocator.Get<IPlayerData>().Detail.totalOfWinningBattle < 1)
        {
            return;
        }

        // Stops a tween still running, so a quick show and hide do not both drive the scale.
        Tweens.Kill(Node);
        Node.TweenScale(isOn ? 1f : 0f, SlideSeconds).SetEase(isOn ? Ease.OutBack : Ease.InBack);
    }

    protected override void Start()
    {
        base.Start();
        newObj.SetActive(false);
        RegisterAndAppear(ButtonState.variableShop, true);
    }
}

/// <summary>Opens the sale-off popup on a quiet screen and shows the marker when an offer is due.</summary>
public class VariableShopOfferButtonMediator : EventMediator
{
    [Inject] public VariableShopOfferButtonView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IGlobalGameState globalGameState { get; set; } = null!;

    public override void OnRegister()
    {
        view.clickSignal = new ButtonClickSignal();
        Listen(view.btnVariableShop, OnButtonClick);
        Listen(GameEvent.GetNewOffer, OnGetNewOffer);
        // A load covers a player who already has a win, the event below the one who gets it during
        // play. Appear checks the count itself, so a load with 0 wins changes nothing.
        Listen(GameEvent.FirstWinBattle, Show);
        Listen(GameEvent.LoadDataSuccess, Show);
    }

    public void Show() => view.Appear(true);

    public void Hide() => view.Appear(false);

    private void OnGetNewOffer() => view.newObj.SetActive(true);

    public void OnButtonClick()
    {
        // Outside the Normal state the click is dropped whole, so the marker stays on for a later
        // try.
        if (globalGameState.currentState != GameState.Normal)
        {
            return;
        }

        if (ServiceLocator.IsSet<ButtonController>())
        {
            ServiceLocator.Get<ButtonController>().CloseAllButtonExcept(view, false);
        }

        popupController.Open(GamePopup.SaleOff);
        view.newObj.SetActive(false);
    }
}

/// <summary>After a card or toolbox pack bought with diamonds: a fade and the chest reward card showing what the pack gave.</summary>
public class VariableShopOfferRewardView : View
{
    public const float FadeSeconds = 0.33f;
    public const float CardSeconds = 1f;

    public Button btnFadeScreen = null!;
    public Node fadeScreen = null!;
    public SpriteRenderer fadeSprite = null!;
    public Node cardAnim = null!;
    public ChestRewardItemView chestRewardItemView = null!;
    /// <summary>
    /// Set by the mediator before DoApear(true) and read when the fade ends, not when it starts.
    /// </summary>
    public Kelvane.Database.Google.VariableShopOfferItemRawData? data;
    /// <summary>
    /// True from the start of the pop-in until it ends or is skipped. During the fade before it the
    /// flag is not raised; there the hidden card is what blocks closing.
    /// </summary>
    public bool isPlaying;

    /// <summary>The reward card's mediator, found on the reward card's node.</summary>
    public ChestRewardItemMediator? chestRewardItemMediator => chestRewardItemView.Node.GetComponent<ChestRewardItemMediator>();

    /// <summary>
    /// Opening takes two stages: the fade to 0.85 in 0.33 s, then the card from scale 0.1 to 1 in 1
    /// s. Closing is refused while the card is hidden or still growing.
    /// </summary>
    public void DoApear(bool apear)
    {
        if (apear)
        {
            // A closing fade left running would switch the screen off under the new card when it
            // completes.
            Tweens.Kill(fadeSprite);
            fadeScreen.SetActive(true);
            fadeSprite.Color = Color.White.WithAlpha(0f);
            cardAnim.SetActive(false);
            fadeSprite.TweenAlpha(0.85f, FadeSeconds).OnComplete(() =>
            {
                // Shown first: the reward card registers its mediator when its object first becomes active.
                cardAnim.SetActive(true);
                if (data != null)
                {
                    chestRewardItemMediator?.OnBuyVariableShopDiamondItemsSuccess(data);
                }

                cardAnim.LocalScale = new Vector2(0.1f, 0.1f);
                isPlaying = true;
                Tweens.Kill(cardAnim);
                cardAnim.TweenScale(1f, CardSeconds).SetEase(Ease.OutBack).OnComplete(() => isPlaying = false);
            });
            return;
        }

        if (!cardAnim.ActiveSelf || isPlaying)
        {
            return;
        }

        // The card goes at once, but the screen node stays active until its alpha reaches 0.
        Tweens.Kill(fadeSprite);
        cardAnim.SetActive(false);
        fadeSprite.TweenAlpha(0f, FadeSeconds).OnComplete(() => fadeScreen.SetActive(false));
    }

    /// <summary>Ends the card's pop-in at once.</summary>
    public void SkipAnimation()
    {
        // The tween is killed before the scale is set, so it cannot overwrite it. The flag is
        // cleared by hand so that the next click closes the card.
        Tweens.Kill(cardAnim);
        cardAnim.LocalScale = Vector2.One;
        isPlaying = false;
    }
}

public class VariableShopOfferRewardMediator : EventMediator
{
    [Inject] public VariableShopOfferRewardView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(GameEvent.OnBuyVariableShopDiamondItemsSuccess, OnBuyVariableShopDiamondItemsSuccess);
        Listen(view.btnFadeScreen, OnButtonFadeClick);
        view.fadeScreen.SetActive(false);
    }

    public void OnBuyVariableShopDiamondItemsSuccess(object? payload)
    {
        if (payload is not Kelvane.Database.Google.VariableShopOfferItemRawData data)
        {
            return;
        }

        view.data = data;
        // Other pack kinds also replace the stored data but show no card.
        if (data.TYPEOFPACK.IsWeaponPack() || data.TYPEOFPACK.IsBluePrintPack())
        {
            view.DoApear(true);
        }
    }

    public void OnButtonFadeClick()
    {
        // The first click during the pop-in completes it and the next one closes the card.
        if (view.isPlaying)
        {
            view.SkipAnimation();
        }
        else
        {
            view.DoApear(false);
        }
    }
}
