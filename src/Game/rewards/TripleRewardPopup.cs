/*
 * Runs the popup for a flying pig's reward, from the kill event to the payment. OnKillFlyZombie
 * stores the reward and opens the start half; a finished video leads to OnViewVideoAdsFinished,
 * which triples the reward and reopens the popup on the finish half. Closing, quitting or a newer
 * reward ends in PayReward. The flags _unpaid and _tripled keep these paths from paying or
 * tripling twice. TripleRewardPopupLayout builds the nodes and fills the view fields the mediator
 * relies on.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>What a killed flying pig pays, handed to the triple-reward popup.</summary>
public class TripleReward
{
    public RewardType rewardType;
    /// <summary>
    /// Multiplied in place when a video triples gas or diamonds, so the object handed in with the
    /// event changes too.
    /// </summary>
    public BigDouble rewardValue;
}

/// <summary>The triple-reward popup: before the video (reward and watch button) and after it (the tripled amount).</summary>
public class TripleRewardPopupView : View
{
    public SpriteRenderer rewardIcon = null!;
    public Label rewardText = null!;
    public Label originalRewardText = null!;
    public Label tripleRewardText = null!;
    public Button watchAdsButton = null!;
    public Button gotItButton = null!;
    public Button awesomeButton = null!;
    public RectShape middleLine = null!;
    public Node StartObject = null!;
    public Node FinishObject = null!;
    /// <summary>
    /// Parent of the watch button and its x3 badge, so one switch shows or hides both.
    /// </summary>
    public Node adAvailable = null!;
}

/// <summary>
/// Shows what a killed flying pig pays, offers a video that triples it, and pays gas or diamonds when it closes or
/// the app quits; toolboxes were paid at the kill and the video adds twice as many. A reward is paid exactly once.
/// </summary>
public class TripleRewardPopupMediator : PopupMediator
{
    public const string GasTerm = "TID_KILLFLYZOMBIE_GAS";
    public const string DiamondTerm = "TID_KILLFLYZOMBIE_DIAMOND";
    public const string DiamondsTerm = "TID_KILLFLYZOMBIE_DIAMONDS";
    public const string ToolboxTerm = "TID_KILLFLYZOMBIE_TOOLBOX";
    public const string ToolboxesTerm = "TID_KILLFLYZOMBIE_TOOLBOXES";
    /// <summary>
    /// Width is counted per character, with a deduction for a narrow decimal point. "12.5 Gas" has
    /// 8 characters: 13.2 * 8 - 11 = 94.6, and times StrikeScale about 11.35 units.
    /// </summary>
    public const float StrikeCharWidth = 13.2f;
    public const float StrikeDotWidth = 11f;
    public const float StrikeHeight = 2f;

    /// <summary>The strike line's units per unit of its width formula, for this popup's font.</summary>
    public const float StrikeScale = 0.12f;

    [Inject] public TripleRewardPopupView view { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
    [Inject] public ChangeToolboxSignal changeToolboxSignal { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IAdMediation adMediation { get; set; } = null!;

    /// <summary>
    /// Stays set after payment; _unpaid, not null, tells whether anything is still owed.
    /// </summary>
    public TripleReward? tripleReward;

    /// <summary>
    /// Set when a reward arrives and cleared by PayReward before it dispatches.
    /// </summary>
    private bool _unpaid;
    /// <summary>
    /// Stops a repeated video-finished event from multiplying the same reward again.
    /// </summary>
    private bool _tripled;

    public override GamePopup Name => GamePopup.TripleReward;

    /// <summary>True while the popup holds a reward it has not paid yet.</summary>
    public bool HoldsUnpaidReward => _unpaid;

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(GameEvent.TripleRewardsView, OnKillFlyZombie);
        Listen(GameEvent.TripleRewardsFinished, OnViewVideoAdsFinished);
        Listen(view.watchAdsButton, OnWatchAds);
        Listen(view.gotItButton, CloseByButton);
        Listen(view.awesomeButton, CloseByButton);

        // The quit save runs from the scene's first components; paying from the context's root comes before it.
        var root = Node.GetComponentInParent<ContextView>()?.Node ?? Node;
        var guard = root.AddComponent<QuitHook>();
        guard.onQuit = PayReward;
        // The hook can sit on the context's root rather than on this node, so it has to be
        // destroyed explicitly or it would go on calling PayReward after this mediator is removed.
        ReleaseOnRemove(() => Component.Destroy(guard));
    }

    public void OnKillFlyZombie(object? payload)
    {
        // A null payload or one of another type is ignored, leaving a waiting reward untouched.
        if (payload is not TripleReward reward)
        {
            return;
        }

        // A second pig while the first one's reward waits: the first is paid, not replaced.
        PayReward();
        tripleReward = reward;
        _unpaid = true;
        _tripled = false;
        view.StartObject.SetActive(true);
        view.FinishObject.SetActive(false);
        view.rewardIcon.SpriteName = IconOf(reward.rewardType);
        view.rewardText.Text = AmountText(reward.rewardValue, reward.rewardType, tripled: false);
        popupController.Open(GamePopup.TripleReward);
    }

    public override void Open()
    {
        base.Open();
        Buttons.OpenAllButton(false);
        // Exactly one of the two is shown, since the layout puts the watch and got-it buttons in
        // the same spot.
        var video = adMediation.IsVideoAdsAvaliable(Zone.TripleReward);
        view.adAvailable.SetActive(video);
        view.gotItButton.Node.SetActive(!video);
    }

    public override void Close()
    {
        Buttons.OpenAllButton(true);
        // Does nothing if the reward was already paid, so closing again is harmless to the
        // balance.
        PayReward();
        base.Close();
    }

    private void OnWatchAds()
    {
        // Asked again at the tap, because availability may have changed since Open.
        if (adMediation.IsVideoAdsAvaliable(Zone.TripleReward))
        {
            adMediation.ShowVideoAds(Zone.TripleReward);
        }
        else
        {
            popupController.Open(GamePopup.NoInternet);
        }
    }

    public void OnViewVideoAdsFinished()
    {
        var reward = tripleReward;
        // Once closing has paid the reward, a late video-finished event finds _unpaid false and
        // adds nothing.
        if (reward == null || !_unpaid || _tripled)
        {
            return;
        }

        _tripled = true;
        view.StartObject.SetActive(false);
        view.FinishObject.SetActive(true);
        // Both texts are made before rewardValue is multiplied below; afterwards the struck-out
        // amount would already be the tripled one.
        view.originalRewardText.Text = AmountText(reward.rewardValue, reward.rewardType, tripled: false);
        view.tripleRewardText.Text = AmountText(reward.rewardValue * 3, reward.rewardType, tripled: true);
        if (reward.rewardType == RewardType.BlueBox)
        {
            // Toolboxes are paid here at once: 1 box from the kill plus 2 now makes 3. The stored
            // value stays unmultiplied.
            changeToolboxSignal.Dispatch((int)BigDouble.ToDouble(reward.rewardValue * 2));
        }
        else
        {
            // Only raises what is owed: 50 becomes 150, and PayReward dispatches it on close or
            // quit.
            reward.rewardValue *= 3;
        }

        view.middleLine.Size = new Vector2(StrikeWidth(view.originalRewardText.Text) * StrikeScale, StrikeHeight * StrikeScale);
        // Goes through Open again, this time with the finish half active.
        popupController.Open(GamePopup.TripleReward);
    }

    /// <summary>The strike line's width over an amount's text, in the units of its formula.</summary>
    public static float StrikeWidth(string text) => StrikeCharWidth * text.Length - (text.Contains('.') ? StrikeDotWidth : 0f);

    public static string IconOf(RewardType type) => type switch
    {
        RewardType.Diamond => IconName.Diamond,
        RewardType.BlueBox => IconName.ToolBox,
        _ => IconName.Gas,
    };

    /// <summary>"amount term": the plural for more than one (always for a tripled amount), gas has one term.</summary>
    public static string AmountText(BigDouble value, RewardType type, bool tripled)
    {
        // Exactly 1 or less takes the singular and 1.5 the plural, unless tripled is set.
        var many = tripled || value > new BigDouble(1);
        var term = type switch
        {
            RewardType.Diamond => many ? DiamondsTerm : DiamondTerm,
            RewardType.BlueBox => many ? ToolboxesTerm : ToolboxTerm,
            _ => GasTerm,
        };
        return ZombieMath.ConvertToWackyString(value, 2) + " " + Localization.Get(term);
    }

    private void CloseByButton()
    {
        // CloseCurrentPopup acts on whichever popup is current, so without this check a tap here
        // could close another one, such as NoInternet opened by OnWatchAds.
        if (!ReferenceEquals(popupController.currentPopup, this))
        {
            return;
        }

        popupController.CloseCurrentPopup(true);
        ReturnToNormal.PlayCrossSound();
    }

    private void PayReward()
    {
        var reward = tripleReward;
        if (!_unpaid || reward == null)
        {
            return;
        }

        // Cleared before the dispatch, so a handler that leads back here finds nothing left to
        // pay.
        _unpaid = false;
        // BlueBox has no case because its boxes are paid elsewhere; clearing the flag still marks
        // the reward as settled.
        switch (reward.rewardType)
        {
            case RewardType.Gas:
                changeGasSignal.Dispatch(reward.rewardValue, true);
                break;
            case RewardType.Diamond:
                changeDiamondSignal.Dispatch(reward.rewardValue);
                break;
        }
    }

    /// <summary>Runs a callback when the app quits.</summary>
    public sealed class QuitHook : Component
    {
        public Action? onQuit;

        /// <summary>
        /// With no callback set, quitting does nothing here.
        /// </summary>
        protected override void OnApplicationQuit() => onQuit?.Invoke();
    }
}

/// <summary>Builds the triple-reward popup into the popup panel.</summary>
public static class TripleRewardPopupLayout
{
    public const string TitleKey = "TID_TRIPLEREWARD_TITLE";
    public const string WatchKey = "TID_TEXT_CLICKTWADS";

    /// <summary>
    /// Returns the popup's root, which carries the view; the amount texts stay empty until the
    /// mediator fills them.
    /// </summary>
    public static Node Build(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(panel, "TripleRewardPopup", 44f, 44f, Localization.Get(TitleKey));
        var view = popup.AddComponent<TripleRewardPopupView>();
        ShellLayout.CloseButton(popup, 20.4f, 20.4f);

        var start = Child(popup, "Start");
        view.StartObject = start;
        Sprite(Child(start, "Glow", 0f, 7f), UiSprites.Glow, 16f, 16f, L, 1);
        view.rewardIcon = Sprite(Child(start, "Icon", 0f, 7f), IconName.Gas, 9f, 9f, L, 2);
        view.rewardText = Text(Child(start, "Amount", 0f, -0.6f), "", 3.4f, TextDark, L, 2);
        view.adAvailable = Child(start, "Video", 0f, -9f);
        view.watchAdsButton = Button(view.adAvailable, UiSprites.ButtonGreen, 26f, 7f, L, 2, Localization.Get(WatchKey), 2.8f);
        // Drawn at orders 4 and 5 to stay above the button's face at 2 and its caption at 3.
        var badge = Child(view.adAvailable, "Times3", 13f, 3.2f);
        Sprite(badge, UiSprites.Star, 6.4f, 6.4f, L, 4);
        Text(Child(badge, "Text"), "x3", 2.4f, TextDark, L, 5);
        view.gotItButton = Button(Child(start, "GotIt", 0f, -9f), UiSprites.ButtonBlue, 20f, 7f, L, 2, Localization.Get("TID_BT_GOTIT"), 3f);

        var finish = Child(popup, "Finish");
        view.FinishObject = finish;
        view.originalRewardText = Text(Child(finish, "Original", 0f, 6f), "", 3f, TextDark.WithAlpha(0.6f), L, 2);
        var line = Child(finish, "Strike", 0f, 6f).AddComponent<RectShape>();
        line.Color = Color.FromHex("#c0392b");
        line.SortingLayer = SortingLayerNames.Of(L);
        // One above the original amount's 2, so the line crosses over the text.
        line.OrderInLayer = 3;
        // Invisible until OnViewVideoAdsFinished knows the text and sets the width.
        line.Size = Vector2.Zero;
        view.middleLine = line;
        view.tripleRewardText = Text(Child(finish, "Tripled", 0f, -1f), "", 4.2f, Color.FromHex("#1e7b34"), L, 2);
        view.awesomeButton = Button(Child(finish, "Awesome", 0f, -10f), UiSprites.ButtonGreen, 22f, 7f, L, 2, Localization.Get("TID_TEXT_AWESOME"), 3f);
        // The popup starts on its start half; the mediator switches the halves from then on.
        finish.SetActive(false);
        return popup;
    }
}
