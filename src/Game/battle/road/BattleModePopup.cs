using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The battle-mode popup: the normal battle or the season's rank battle.</summary>
public class BattleModePopupView : View
{
    public const float SlideSeconds = 0.5f;
    public const float SlideDelay = 0.5f;
    public const float RestY = 1.7f;

    public Button btnClose = null!;
    public Button btnNormalBattle = null!;
    public Button btnRankBattle = null!;
    public Button btnCollect = null!;
    public Button btnNextDay = null!;
    public Button btnPreviousDay = null!;
    public Button btnUpdateTimeServer = null!;
    public Label lblCurrentWave = null!;
    public Label lblShowDown = null!;
    public Label lblLock = null!;
    public Label txtTime = null!;
    public Label txtTimeRemain = null!;
    public SpriteRenderer imgBattleMode = null!;
    public SpriteRenderer titleShowdown = null!;
    public SpriteRenderer imgBattleModeBlack = null!;
    public SpriteRenderer imgOffSeason = null!;
    public SpriteRenderer lockSeason = null!;
    public SpriteRenderer lblTime = null!;
    public SpriteRenderer iconLoading = null!;
    public Node nextSeason = null!;
    public Node flashNomal = null!;
    public Node flashRank = null!;
    public Node note = null!;
    public Node loading = null!;
    public Node form = null!;
    public Node objRank = null!;
    public IPopupController? popupController;
    public ButtonClickSignal clickSignal { get; set; } = new();
    public bool IsEnable { get; set; }

    /// <summary>Slides the popup back in from <paramref name="pos"/> and makes it the current popup again.</summary>
    public void Apear(int pos)
    {
        Tweens.Kill(Node);
        Node.SetActive(true);
        Node.LocalPosition = new Vector2(pos, RestY);
        Node.LocalScale = Vector2.One;
        Node.TweenLocalMove(new Vector2(0f, RestY), SlideSeconds).SetDelay(SlideDelay).SetEase(Ease.OutBack);
        var mediator = ServiceLocator.Get<BattleModePopupMediator>();
        ServiceLocator.Get<IPopupController>().currentPopup = mediator;
        mediator.InitNewPopup();
    }

    /// <summary>Slides the popup out to <paramref name="pos"/>; its choices are off while it moves.</summary>
    public void Disapear(int pos)
    {
        Tweens.Kill(Node);
        Node.LocalPosition = new Vector2(0f, RestY);
        btnRankBattle.Interactable = false;
        btnNormalBattle.Interactable = false;
        btnCollect.Interactable = false;
        Node.TweenLocalMove(new Vector2(pos, RestY), SlideSeconds).SetEase(Ease.InBack).OnComplete(() => Node.SetActive(false));
    }
}

/// <summary>
/// The battle-mode popup's mediator. This part holds the popup's frame and its normal battle; the season faces
/// (the score push, the locked, off-season and running faces, the rank battle and the season reward) are
/// another part of the same class.
/// </summary>
public partial class BattleModePopupMediator : EventMediator, IPopupView
{
    public const int SlideDistance = 70;

    [Inject] public BattleModePopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public ButtonController buttonController { get; set; } = null!;
    [Inject] public IGlobalGameState globalGameState { get; set; } = null!;

    public GamePopup Name => GamePopup.BattleMode;

    public override void OnRegister()
    {
        view.Node.LocalPosition = new Vector2(0f, BattleModePopupView.RestY);
        view.popupController = popupController;
        popupController.PopupDict.Add(Name, this);
        view.Node.SetActive(false);
        ServiceLocator.Set(this);
        Listen(view.btnClose, OnCloseClick);
        Listen(view.btnNormalBattle, OnNormalBattleClick);
        ListenPress(view.btnNormalBattle, OnNormalBattlePress);
        RegisterDeveloperButtons();
        RegisterSeasonFaces();
    }

    public override void OnRemove()
    {
        if (ServiceLocator.IsSet<BattleModePopupMediator>() && ReferenceEquals(ServiceLocator.Get<BattleModePopupMediator>(), this))
        {
            ServiceLocator.Unset<BattleModePopupMediator>();
        }
    }

    public void Open()
    {
        Tweens.Kill(view.Node);
        view.Node.LocalPosition = new Vector2(0f, BattleModePopupView.RestY);
        PopupController.OpenWithAnimate(view.Node);
        view.objRank.SetActive(false);
        view.form.SetActive(true);
        view.btnCollect.Node.SetActive(false);
        view.btnNormalBattle.Interactable = true;
        SetCurrentWave();
        OpenSeasonFaces();
    }

    public void Close()
    {
        PopupController.CloseWithAnimate(view.Node);
        buttonController.OpenAllButton(true);
    }

    /// <summary>The fill that follows a slide back in: the season faces refill themselves.</summary>
    public void InitNewPopup()
    {
        view.form.SetActive(true);
        view.btnNormalBattle.Interactable = true;
        InitNewSeasonFaces();
    }

    public void SetCurrentWave() =>
        view.lblCurrentWave.Text = Localization.Get("TID_POPUP_BATTLE_READY_HEADER")
            .Replace("{0}", (playerData.Detail.totalOfWinningBattle + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public void OnNormalBattleClick()
    {
        view.flashNomal.SetActive(true);
        if (playerData.Detail.totalOfWinningBattle >= ConfigReader.TotalWave())
        {
            popupController.Open(GamePopup.FinishAllBattle);
            return;
        }

        ServiceLocator.Get<BattleReadyPopupMediator>().Apear();
        view.Disapear(SlideDistance);
    }

    /// <summary>The normal choice's highlight hides while it is held down; its release shows it again.</summary>
    public void OnNormalBattlePress() => view.flashNomal.SetActive(false);

    public void OnCloseClick() => popupController.CloseCurrentPopup(true);

    /// <summary>Registers what the season faces listen to.</summary>
    partial void RegisterSeasonFaces();

    /// <summary>Shows the season faces' loading state and pushes the season score.</summary>
    partial void OpenSeasonFaces();

    /// <summary>The season faces' fill after a slide back in.</summary>
    partial void InitNewSeasonFaces();
}
