/*
 * Shows a finished season's reward or its rules in popups that slide in from the side, and pays
 * the reward when collected. SeasonScreens.ShowSeasonReward picks the promotion or the plain
 * mediator, whose getCurrentRank turns the old rank into a band and an amount, fills its view and
 * slides it in. The collect button then pays the stored amount, restarts the ladder and slides the
 * view out. The shared base mediator holds this flow, while each subclass supplies its view and
 * its registration. The rules popup works apart from the payout, through SeasonScreens.ShowRule,
 * and its back button returns to the season popup. Mediators find each other through
 * ServiceLocator, so each must be registered before it can be shown.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The end-of-season rank reward: the band reached, its diamonds and the collect button.</summary>
public class SeasonRankPopupRewardView : View
{
    /// <summary>
    /// Distance from the resting place at which the popup waits; the reward views negate it, so
    /// they come and go on the negative X side. Disapear also passes it to ShowBattleMode as 70, so
    /// a change here reaches that handler too.
    /// </summary>
    public const float SlideX = 70f;
    public const float PopupY = 1.7f;
    /// <summary>
    /// Serves as both delay and duration on entry, so the popup comes to rest 1 second after Apear;
    /// leaving has no delay and takes 0.5 seconds.
    /// </summary>
    public const float SlideSeconds = 0.5f;

    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    public Label lblRankInfo = null!;
    public Label lblRewardInfo = null!;
    public Label lblYourRank = null!;
    public Label lblHeader = null!;
    public Label lblDiamondsReward = null!;
    public Button btnCollect = null!;

    /// <summary>
    /// The texts come from the arguments and the old season's name, so row may be null for a season
    /// outside the reward table; amount is then what decides the figure shown.
    /// </summary>
    public virtual void Init(int rank, string band, SeasonBattleRewardRawData? row, int amount)
    {
        lblRankInfo.Text = band;
        lblYourRank.Text = "YOUR RANK: " + rank.ToString(CultureInfo.InvariantCulture);
        lblRewardInfo.Text = amount.ToString(CultureInfo.InvariantCulture);
        lblDiamondsReward.Text = amount.ToString(CultureInfo.InvariantCulture) + " " + Localization.Get("TID_TUTORIAL_REWARD_2");
        lblHeader.Text = playerData.Detail.oldSeasonName + " - FINISHED";
    }

    public int GetAllValue() => ConfigReader.ReadRankTiersRewardData().Rows.Length;

    public void Apear()
    {
        // Stops a slide still in progress, so that two tweens do not move the same node at once.
        Tweens.Kill(Node);
        Node.SetActive(true);
        Node.LocalPosition = new Vector2(-SlideX, PopupY);
        Node.LocalScale = Vector2.One;
        Node.TweenLocalMove(new Vector2(0f, PopupY), SlideSeconds).SetEase(Ease.OutBack).SetDelay(SlideSeconds);
    }

    public void Disapear()
    {
        Tweens.Kill(Node);
        // Snaps to the resting place first, so leaving starts from there even when the entry slide
        // was cut short.
        Node.LocalPosition = new Vector2(0f, PopupY);
        // The node stays active until the slide ends, so its button can still be pressed for that
        // half second.
        Node.TweenLocalMove(new Vector2(-SlideX, PopupY), SlideSeconds).SetEase(Ease.InBack).OnComplete(() => Node.SetActive(false));
        // Runs as the slide starts, not when it ends, and does nothing when no handler is set.
        SeasonScreens.ShowBattleMode?.Invoke((int)SlideX);
    }
}

/// <summary>The promotion twin of the rank reward: the league badges before and after.</summary>
public class SeasonUpRankRewardPopupView : SeasonRankPopupRewardView
{
    public LeagueBadge currentLeague = null!;
    public LeagueBadge nextLeague = null!;

    /// <summary>
    /// Takes the league just finished as the lower badge and the next id as the upper: an
    /// oldLeagueId of 3 gives badges ending in 3 and 4. This assumes a promotion moves up exactly
    /// one league.
    /// </summary>
    public override void Init(int rank, string band, SeasonBattleRewardRawData? row, int amount)
    {
        var league = playerData.Detail.oldLeagueId;
        currentLeague.Name = LeagueBadge.Prefix + league.ToString(CultureInfo.InvariantCulture);
        nextLeague.Name = LeagueBadge.Prefix + (league + 1).ToString(CultureInfo.InvariantCulture);
        base.Init(rank, band, row, amount);
    }
}

/// <summary>Shows and pays a finished season's reward by the rank reached in the league played.</summary>
public abstract class SeasonRewardPopupMediatorBase : PopupMediator
{
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public GetAllLeaderboardSignal getAllLeaderboardSignal { get; set; } = null!;

    public int totalAmount;
    public int count;

    // A collect pays once per showing: a second press while the popup slides away pays nothing.
    private bool _collected;

    /// <summary>
    /// Lets the shared flow drive either view; for a promotion, the Init call reaches the override
    /// that also sets the badges. OnRegister reads it, so the view must be injected by then.
    /// </summary>
    protected abstract SeasonRankPopupRewardView RewardView { get; }

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(GameEvent.LoadAllLeaderboardRewardSuccess, pushUserDataSuccess);
        Listen(RewardView.btnCollect, OnBtnCollectClick);
        RegisterSelf();
    }

    protected abstract void RegisterSelf();

    /// <summary>
    /// Lowers the checkLoadRewards flag, then shows the reward from the data already held in
    /// playerData, without waiting for the leaderboard event.
    /// </summary>
    public void getCurrentRank()
    {
        playerData.Detail.checkLoadRewards = false;
        pushUserDataSuccess();
    }

    /// <summary>
    /// Runs both from the leaderboard event and from getCurrentRank. Rank gives the band, and band
    /// with the season's row gives the amount.
    /// </summary>
    public void pushUserDataSuccess()
    {
        var detail = playerData.Detail;
        var rank = detail.oldRank;
        // A season outside the reward table pays nothing and still settles.
        var row = ConfigReader.ReadSeasonBattleRewardsData(detail.oldLeagueId, detail.oldSeasonId);
        var band = RankBands.Of(rank);
        var amount = RankBands.Amount(row, band);
        RewardView.Init(rank, RankBands.Text(band), row, amount);
        // Kept so that collecting pays the very figure shown, even if the player's detail changes
        // in between.
        totalAmount = amount;
        _collected = false;
        RewardView.Apear();
    }

    public void OnBtnCollectClick()
    {
        if (_collected)
        {
            return;
        }

        // Set before anything is dispatched, so a press arriving during the payout is already
        // turned away.
        _collected = true;
        var detail = playerData.Detail;
        detail.totalDiamonds.Add(BattleModePopupMediator.SeasonRewardEntry);
        changeDiamondSignal.Dispatch(new BigDouble(totalAmount));
        ServiceLocator.Get<SignalManager>().dispatcher.Dispatch((int)GameEvent.ShowDiamondRewarding, totalAmount);
        // Reached for a zero amount as well, so a season without a reward still restarts the
        // ladder once collected.
        PushLeaderboardCommand.RestartLadder(detail);
        RewardView.Disapear();
    }

    public override void Open()
    {
        Node.SetActive(true);
        base.Open();
    }
}

public class SeasonRankRewardPopupMediator : SeasonRewardPopupMediatorBase
{
    [Inject] public SeasonRankPopupRewardView view { get; set; } = null!;

    public override GamePopup Name => GamePopup.SeasonRankReward;

    protected override SeasonRankPopupRewardView RewardView => view;

    protected override void RegisterSelf()
    {
        ServiceLocator.Set(this);
        ReleaseOnRemove(() => ServiceLocator.Unset<SeasonRankRewardPopupMediator>());
        // A single slot shared by both reward popups: this mediator fills it for the promotion
        // case too, and empties it on removal so that no call reaches a removed popup.
        SeasonScreens.ShowSeasonReward = ShowReward;
        ReleaseOnRemove(() => SeasonScreens.ShowSeasonReward = null);
    }

    // The battle-mode popup settles a finished season here: the promotion popup after a move up, else this one.
    private static bool ShowReward(bool promotion)
    {
        // A promotion whose popup is not registered falls through to the plain reward, so the
        // amount can still be collected.
        if (promotion && ServiceLocator.IsSet<SeasonUpRankRewardPopupMediator>())
        {
            ServiceLocator.Get<SeasonUpRankRewardPopupMediator>().getCurrentRank();
            return true;
        }

        if (ServiceLocator.IsSet<SeasonRankRewardPopupMediator>())
        {
            ServiceLocator.Get<SeasonRankRewardPopupMediator>().getCurrentRank();
            return true;
        }

        // Tells the caller that neither popup could be shown, so nothing was displayed or paid.
        return false;
    }
}

public class SeasonUpRankRewardPopupMediator : SeasonRewardPopupMediatorBase
{
    [Inject] public SeasonUpRankRewardPopupView view { get; set; } = null!;

    public override GamePopup Name => GamePopup.SeasonUpRankReward;

    protected override SeasonRankPopupRewardView RewardView => view;

    /// <summary>
    /// Registers only in ServiceLocator, since ShowReward looks this mediator up there when the
    /// player has moved up.
    /// </summary>
    protected override void RegisterSelf()
    {
        ServiceLocator.Set(this);
        ReleaseOnRemove(() => ServiceLocator.Unset<SeasonUpRankRewardPopupMediator>());
    }
}

/// <summary>The season's rules, opened from the season popup.</summary>
public class SeasonRulePopupView : View
{
    /// <summary>
    /// Used without negation here, so the rules slide in from the side opposite the reward popups.
    /// </summary>
    public const float SlideX = 70f;
    public const float PopupY = 1.7f;
    public const float SlideSeconds = 0.5f;

    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public Button btnBack = null!;
    public Label txtHeader = null!;

    public void Apear()
    {
        txtHeader.Text = playerData.Detail.seasonNameHeader;
        Tweens.Kill(Node);
        Node.SetActive(true);
        Node.LocalPosition = new Vector2(SlideX, PopupY);
        Node.LocalScale = Vector2.One;
        Node.TweenLocalMove(new Vector2(0f, PopupY), SlideSeconds).SetEase(Ease.OutBack).SetDelay(SlideSeconds);
        // ShowRule calls Apear directly rather than Open, so the controller's current popup is set
        // by hand.
        if (ServiceLocator.IsSet<SeasonRulePopupMediator>())
        {
            popupController.currentPopup = ServiceLocator.Get<SeasonRulePopupMediator>();
        }
    }

    public void Disapear()
    {
        Tweens.Kill(Node);
        Node.LocalPosition = new Vector2(0f, PopupY);
        Node.TweenLocalMove(new Vector2(SlideX, PopupY), SlideSeconds).SetEase(Ease.InBack).OnComplete(() => Node.SetActive(false));
    }
}

public class SeasonRulePopupMediator : PopupMediator
{
    [Inject] public SeasonRulePopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    public override GamePopup Name => GamePopup.SeasonRule;

    public override void OnRegister()
    {
        Node.LocalPosition = new Vector2(0f, SeasonRulePopupView.PopupY);
        RegisterPopup(popupController);
        ServiceLocator.Set(this);
        ReleaseOnRemove(() => ServiceLocator.Unset<SeasonRulePopupMediator>());
        Listen(view.btnBack, OnBack);
        // Captures this mediator's view, so the slot must be cleared on removal; the result true
        // reports that the rules were shown.
        SeasonScreens.ShowRule = () =>
        {
            view.Apear();
            return true;
        };
        ReleaseOnRemove(() => SeasonScreens.ShowRule = null);
    }

    /// <summary>
    /// Brings the season popup's view back while the rules are still sliding out; if that popup is
    /// not registered, the rules just close.
    /// </summary>
    public void OnBack()
    {
        view.Disapear();
        if (ServiceLocator.IsSet<SeasonBattlePopupMediator>())
        {
            ServiceLocator.Get<SeasonBattlePopupMediator>().view.ShowSeasonRule();
        }
    }

    public override void Open()
    {
        Node.SetActive(true);
        base.Open();
    }
}
