/*
 * Runs the two popups at either end of a moving on. The preparation popup works out the gain and
 * the remaining wait, and its button sets the game state and sends the start events. When
 * MovingOnFinished arrives, the finish mediator cuts the tower back to one room, fills in the
 * summary and opens it; closing the summary pays the rewards. PendingMovingOnReward stays set
 * until that payment, so a load after a quit can still bring the summary up.
 */
using System.Collections;
using System.Globalization;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The preparation popup: what moving on gains now, its chest, and the day's wait.</summary>
public class MovingOnPreperationPopupView : View
{
    public Button btnGoToNextState = null!;
    public Label lbTotalSurvivor = null!;
    public Label lbLetGoBtn = null!;
    public Label lbTextDescription = null!;
    public Label lbTextHeader = null!;
    public Label lbMinimumGas = null!;
    public Node letGo = null!;
    public Node wait = null!;
    public Label lbGoNowCountDown = null!;
    public Button btnWatchAd = null!;
    public Node moveContent = null!;
    public Node notMoveContent = null!;
    public SpriteRenderer rewardChest = null!;

    public Button BtnGoToNextState => btnGoToNextState;

    /// <summary>
    /// Chest 1 shows the common picture and any other value the rare one, matching GetRewardChest,
    /// where 1 pays common and 0 pays rare.
    /// </summary>
    public void SetTotalSurvivorAndRewadChest(string survivor, int chest)
    {
        lbTotalSurvivor.Text = survivor;
        rewardChest.SpriteName = chest == 1 ? IconName.commonChest : IconName.rareChest;
    }

    /// <summary>
    /// Exactly one of the two rows is on at a time, since they share the same place in the popup.
    /// </summary>
    public void ActiveWait(bool active)
    {
        wait.SetActive(active);
        letGo.SetActive(!active);
    }
}

/// <summary>
/// Open chooses between three faces: ready to go, waiting with a count-down, or too little gain
/// with an OK button. The one main button serves both the ready and the too-little case.
/// </summary>
public class MovingOnPreparationPopupMediator : PopupMediator
{
    [Inject] public MovingOnPreperationPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public KelvaneDateTime dateTime { get; set; } = null!;
    [Inject] public MovingOnStartSignal movingOnStartSignal { get; set; } = null!;
    [Inject] public IAdMediation adMediation { get; set; } = null!;

    /// <summary>
    /// Time left as of the last ComputeWait or count-down step; zero or negative once the wait is
    /// over.
    /// </summary>
    private TimeSpan _countDownTime;
    /// <summary>
    /// The running count-down, or default when there is none.
    /// </summary>
    private RoutineHandle _countDown;

    public override GamePopup Name => GamePopup.MovingOnPreperation;

    public TimeSpan CountDownTime => _countDownTime;

    public override void OnRegister()
    {
        popupController.PopupDict.Add(Name, this);
        Node.SetActive(false);
        view.lbLetGoBtn.Text = Localization.Get("TID_BT_LETGO");
        Listen(view.btnGoToNextState, OnNextStateButtonClick);
        Listen(view.btnWatchAd, OnWatchAdClick);
        // The count-down only subtracts seconds it has lived through, so after a pause the time is
        // worked out again from the saved moment. A closed popup needs nothing, as Open does the
        // same.
        Listen(GameEvent.GameResume, () =>
        {
            if (Node.ActiveInHierarchy)
            {
                ComputeWait();
            }
        });
        ReleaseOnRemove(StopCountDown);
    }

    public override void Open()
    {
        // Has to come before the waiting test below, which reads the result.
        ComputeWait();
        var gain = ZombieMath.NumberOfSurvivorCanBeCollected(playerData);
        var text = ZombieMath.ConvertToWackyString(gain, 2);
        view.SetTotalSurvivorAndRewadChest(gain >= 1 ? "+" + text : text, playerData.Detail.nextMovingRewardChest);
        base.Open();
        if (gain >= 1)
        {
            view.lbMinimumGas.Text = Localization.Get("TID_POPUP_MOVING_ON_READY");
            view.moveContent.SetActive(true);
            view.notMoveContent.SetActive(false);
            view.lbLetGoBtn.Text = Localization.Get("TID_BT_LETGO");
            view.lbTextDescription.Text = Localization.Get("TID_MOVINGON_2");
            view.lbTextHeader.Text = Localization.Get("TID_MOVINGON_1");
            // The same one-second limit that ends CountDown: with 0.4 seconds left the start row
            // is shown at once.
            var waiting = _countDownTime >= TimeSpan.FromSeconds(1);
            view.ActiveWait(waiting);
            if (waiting)
            {
                // Two routines would each take a second off the shared time and make it run at
                // double speed.
                StopCountDown();
                _countDown = StartRoutine(CountDown());
            }
        }
        else
        {
            view.lbMinimumGas.Text = Localization.Get("TID_POPUP_MOVING_ON_MINIMUM_GAS")
                .Replace("{0}", ZombieMath.ConvertToWackyString(ZombieMath.MinimumGas(playerData), 2), StringComparison.Ordinal);
            view.moveContent.SetActive(false);
            view.notMoveContent.SetActive(true);
            // The wait row would hide the OK button, so it stays off here even if the day's wait
            // is still running.
            view.ActiveWait(false);
            view.lbLetGoBtn.Text = Localization.Get("TID_BTN_OK");
            view.lbTextDescription.Text = Localization.Get("TID_MOVINGON_9");
            view.lbTextHeader.Text = Localization.Get("TID_MOVINGON_10");
        }
    }

    public override void Close()
    {
        StopCountDown();
        base.Close();
    }

    /// <summary>
    /// Writes the time before testing it, so the last value is shown too: from 2.5 seconds the
    /// label gets 2.5, 1.5 and 0.5, then the routine ends. Only the label changes; which row is on
    /// view is settled in Open.
    /// </summary>
    public IEnumerator CountDown()
    {
        while (true)
        {
            view.lbGoNowCountDown.Text = ZombieMath.TimeSpanToString(_countDownTime);
            if (_countDownTime < TimeSpan.FromSeconds(1))
            {
                yield break;
            }

            // Real time, so a changed game time scale neither slows nor stops the wait.
            yield return new WaitForSecondsRealtime(1f);
            _countDownTime -= TimeSpan.FromSeconds(1);
        }
    }

    public void OnNextStateButtonClick()
    {
        // The button stays pressable while the popup shrinks away: a second press must not end the drive it began.
        if (!ReferenceEquals(popupController.currentPopup, this))
        {
            return;
        }

        // The gain is worked out again at the press, not remembered from Open.
        if (ZombieMath.NumberOfSurvivorCanBeCollected(playerData) > 0)
        {
            StopCountDown();
            StartMovingOn();
            popupController.CloseCurrentPopup(true);
            return;
        }

        // The OK case: no drive begins, so the game goes back to Normal. GoMediator hears the
        // state change and shows its button again if it is unlocked.
        popupController.CloseCurrentPopup(true);
        gameState.currentState = GameState.Normal;
        dispatcher.Dispatch((int)GameEvent.ChangeGameState, gameState.currentState);
        Buttons.OpenAllButton(true);
    }

    public void OnWatchAdClick()
    {
        // Without a loaded video the wait stands: the day's gate must not open by itself.
        if (!adMediation.IsVideoAdsAvaliable(Zone.MovingOn))
        {
            EngineLog.Info("Moving on: no video loaded; the wait stands.");
            return;
        }

        // Comes after the video check, so a refused press leaves the count-down running.
        StopCountDown();
        adMediation.ShowVideoAds(Zone.MovingOn);
        popupController.CloseCurrentPopup(false);
    }

    /// <summary>
    /// The state is set before anything is sent, so a listener that reads gameState already sees
    /// MovingOnStart. GoMediator locks its button on the MovingOnStart event.
    /// </summary>
    private void StartMovingOn()
    {
        gameState.currentState = GameState.MovingOnStart;
        dispatcher.Dispatch((int)GameEvent.ChangeGameState, gameState.currentState);
        dispatcher.Dispatch((int)GameEvent.MovingOnStart);
        movingOnStartSignal.Dispatch();
    }

    /// <summary>
    /// The full wait less the seconds since the last use, not clamped. With a wait of 100 seconds,
    /// 30 seconds passed leave 70, and 130 passed give -30, which counts as over.
    /// </summary>
    private void ComputeWait() =>
        _countDownTime = TimeSpan.FromSeconds(ZombieGameConstant.MovingOnSecond - KelvaneDateTime.GetLastSeconds(playerData.Detail.lastTimeUsedMovingOn));

    /// <summary>
    /// May be called with nothing running; resetting the handle keeps a later call from stopping
    /// the same routine again.
    /// </summary>
    private void StopCountDown()
    {
        if (_countDown.IsValid)
        {
            StopRoutine(_countDown);
        }

        _countDown = default;
    }
}

/// <summary>The summary after a moving on: the new survivor total and their bonus.</summary>
public class MovingOnFinishedPopupView : View
{
    public Label lbTotalSurvivors = null!;
    public Label lbTotalSurvivorsBonus = null!;
    public Button btnAwesome = null!;
    public Label lbPreviousSurvivorBonus = null!;
    public SpriteRenderer middleLine = null!;
}

/// <summary>
/// Shows the summary of a finished drive and pays for it on closing. The same routine serves a
/// drive that has just ended and one cut short by a quit.
/// </summary>
public class MovingOnFinishedPopupMediator : PopupMediator
{
    public const float ToolboxRate = 25f;

    [Inject] public MovingOnFinishedPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public ToolboxBonusSignal toolboxBonusSignal { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public OpenChestSignal openChestSignal { get; set; } = null!;
    [Inject] public ISaveGame saveGame { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    /// <summary>The chest draw; a test seeds it.</summary>
    public static Random ChestRandom { get; set; } = new();

    public override GamePopup Name => GamePopup.MovingOnFinish;

    /// <summary>From the end of a drive until the summary is closed (and has paid); lessons wait for it.</summary>
    public bool SummaryOwed { get; private set; }

    public override void OnRegister()
    {
        // Runs on the shared runner rather than on this popup's node, which Open switches on only
        // at the routine's end.
        Listen(GameEvent.MovingOnFinished, () => routineRunner.StartCoroutine(MovingOnFinshiedRoutine()));
        Listen(GameEvent.LoadDataSuccess, OnLoaded);
        Listen(view.btnAwesome, OnAwesomeButtonClick);
        RegisterPopup(popupController);
        ServiceLocator.Set(this);
    }

    /// <summary>
    /// Turns the other buttons off while the summary is up; OnAwesomeButtonClick turns them on
    /// again.
    /// </summary>
    public override void Open()
    {
        Node.SetActive(true);
        base.Open();
        Buttons.OpenAllButton(false);
    }

    public override void Close()
    {
        base.Close();
        if (ServiceLocator.IsSet<ParalaxScrollManager>())
        {
            ServiceLocator.Get<ParalaxScrollManager>().PutAway();
        }

        toolboxBonusSignal.Dispatch(Localization.Get("TID_TOOLBOXRW_3"), ToolboxRate);
        // While this tutorial flag is unset no chest is paid and no new one is drawn, so the
        // promised chest stays as it was.
        if (playerData.Tutorial.IsShowFirstTimeOpenChest)
        {
            GetRewardChest();
        }

        // Done after the toolbox and chest signals, so the reward stays marked as pending until
        // they have been sent.
        PendingMovingOnReward.Clear(saveGame);
        SummaryOwed = false;
    }

    public void OnAwesomeButtonClick()
    {
        Buttons.OpenAllButton(true);
        popupController.CloseCurrentPopup(true);
    }

    public IEnumerator MovingOnFinshiedRoutine() => FinishRoutine(cutTower: true);

    /// <summary>
    /// cutTower also tells a live drive from a restart: it decides where the earlier balance comes
    /// from and whether the total is written out here as a sum.
    /// </summary>
    private IEnumerator FinishRoutine(bool cutTower)
    {
        // Set before the first wait, so the summary counts as owed from the moment the routine
        // starts.
        SummaryOwed = true;
        // After a restart the loaded tower is already the one-room house.
        if (cutTower)
        {
            CutTowerToFirstRoom();
        }

        dispatcher.Dispatch((int)GameEvent.UpdateGas);
        yield return new WaitForSeconds(1f);
        soundEngine.Play(SoundFxName.ShowRewardOfWheelVeryhigh);

        var detail = playerData.Detail;
        var bonus = playerData.Bonus;
        // After a restart the load has made the balance before the gain the current one, and no car counts the gain.
        var before = cutTower ? detail.previousSurvivor : PendingMovingOnReward.PreviousSurvivors(saveGame);
        if (before > 0)
        {
            // With 100 survivors before and 150 now, the label reads "100 + 50 = 150", apart from
            // number formatting.
            if (!cutTower)
            {
                view.lbTotalSurvivors.Text = ZombieMath.ConvertToWackyString(before, 2) + " + "
                    + ZombieMath.ConvertToWackyString((detail.survivor - before).RoundSmall(ZombieMath.RoundingExponent), 2)
                    + " = " + ZombieMath.ConvertToWackyString(detail.survivor, 2);
            }

            view.middleLine.Node.SetActive(true);
            // The bonus the old balance gave, as a percentage: 200 survivors at 0.02 each make 400
            // %.
            var previous = (before * bonus.SurvivorProfitBonus * 100).RoundSmall(ZombieMath.RoundingExponent);
            var text = ZombieMath.ConvertToWackyString(previous, 2) + " % " + Localization.Get("TID_MOVINGON_8");
            view.lbPreviousSurvivorBonus.Text = text;
            var width = text.Length * 14.8f - (text.Contains('.', StringComparison.Ordinal) ? 11f : 0f);
            view.middleLine.Size = new System.Numerics.Vector2(width * MiddleLineUnit, 2f * MiddleLineUnit);
        }
        else
        {
            // With no earlier survivors there is no old bonus to strike out, so the line is hidden
            // and the total stands alone.
            view.middleLine.Node.SetActive(false);
            view.lbTotalSurvivors.Text = ZombieMath.ConvertToWackyString(detail.survivor, 2);
            view.lbPreviousSurvivorBonus.Text = "";
        }

        var total = (bonus.TotalSurivorProfitBonus * 100).RoundSmall(ZombieMath.RoundingExponent);
        view.lbTotalSurvivorsBonus.Text = ZombieMath.ConvertToWackyString(total, 2) + " % " + Localization.Get("TID_MOVINGON_8");
        // Always opened here: its closing pays the chest and puts the drive away, so no lesson may hold it back.
        popupController.Open(this);
    }

    /// <summary>Pixel sizes of the line become world units of the 96-unit-high UI.</summary>
    public const float MiddleLineUnit = 0.1f;

    /// <summary>
    /// Pays the chest already promised by the preparation popup, and only then draws the next one.
    /// Drawing first would pay a different chest from the one shown. A stored value other than 0 or
    /// 1 pays nothing, but the draw still follows.
    /// </summary>
    public void GetRewardChest()
    {
        var detail = playerData.Detail;
        switch (detail.nextMovingRewardChest)
        {
            case 0:
                openChestSignal.Dispatch(ChestType.Rare, false);
                break;
            case 1:
                openChestSignal.Dispatch(ChestType.Common, false);
                break;
        }

        var r = ChestRandom.Next(0, 100);
        // r runs from 0 to 99, so the rate is a percentage: at 5, the values 0 to 4 give a rare
        // chest.
        if (r < detail.movingOnRareChestRate)
        {
            detail.nextMovingRewardChest = 0;
            detail.movingOnRareChestRate = 5;
        }
        else
        {
            detail.nextMovingRewardChest = 1;
            // Each common draw raises the next chance by 3, so 5 becomes 8, then 11. After 32
            // common draws in a row it is 101 and a rare chest is certain; a rare draw sets it
            // back to 5.
            detail.movingOnRareChestRate += 3;
        }
    }

    private void OnLoaded()
    {
        // A quit during the drive: the reset is saved, the summary and its rewards are still owed.
        if (PendingMovingOnReward.IsPending(saveGame, playerData))
        {
            routineRunner.StartCoroutine(FinishRoutine(cutTower: false));
        }
    }

    /// <summary>
    /// The first room keeps its view and is set up afresh from its model, while the rooms above
    /// give theirs up.
    /// </summary>
    private void CutTowerToFirstRoom()
    {
        // The first room is read by index below, which needs at least one entry.
        if (roomViewModels.Count == 0)
        {
            return;
        }

        var first = roomViewModels[0];
        if (first.view is RoomView view0)
        {
            view0.ShowCharacter(false);
            ResetSurvivorFigure(view0);
            view0.Survivor.SetActive(false);
            view0.SetBuildFloorActiveState(true);
            view0.Init(first.model);
            view0.roomMediator?.ReCallRegister();
        }

        for (var i = 1; i < roomViewModels.Count; i++)
        {
            // A room without a view has nothing on screen to take away.
            if (roomViewModels[i].view is not RoomView view)
            {
                continue;
            }

            if (ServiceLocator.IsSet<RoomPoolManager>())
            {
                ServiceLocator.Get<RoomPoolManager>().SpawnRoom(view);
            }

            ResetSurvivorFigure(view);
            // Unlinked last; the steps above work on the local reference, and a later pass will
            // skip this room.
            roomViewModels[i].view = null;
        }
    }

    /// <summary>
    /// Undoes any move of the figure to another parent. The position is set after the parent
    /// because it is relative to it; with no parent recorded only the scale is reset.
    /// </summary>
    private static void ResetSurvivorFigure(RoomView view)
    {
        view.Survivor.LocalScale = new System.Numerics.Vector2(0.62f);
        if (view.survivorOriginalParent != null)
        {
            view.Survivor.SetParent(view.survivorOriginalParent, keepWorld: false);
            view.Survivor.LocalPosition = view.survivorOriginalPosition;
        }
    }
}
