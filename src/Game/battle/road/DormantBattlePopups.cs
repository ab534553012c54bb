/*
 * Holds three popups that work through the popup controller: each mediator adds itself to
 * PopupDict under its Name in OnRegister, starts hidden, and is shown and hidden by Open and
 * Close. The first counts down to the next battle and then opens the ready popup. The other two
 * form a chain: the result popup ends the battle and opens the reward popup, which waits and then
 * opens the bonus wheel. Buttons act by calling the controller, the battle bridge or the player
 * data.
 */
using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The cool-down screen between battles; it registers itself, but nothing in the game opens it.</summary>
public class BattleStartedPopupView : View
{
    public Button btnViewAds = null!;
    public Button btnWait = null!;
    public Button btnClose = null!;
    public Label lbTimeLeft = null!;
}

public class BattleStartedPopupMediator : EventMediator, IPopupView
{
    /// <summary>Seconds between two battles.</summary>
    public const int BattleCountDown = 20;

    [Inject] public BattleStartedPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    /// <summary>
    /// Time left, set by Open and lowered by CountDown; zero or less means the wait is already
    /// over.
    /// </summary>
    private TimeSpan _countDownTime;

    public GamePopup Name => GamePopup.BattleStarted;

    public override void OnRegister()
    {
        // A dictionary's Add fails on a key already present, so only one popup may register under
        // this name.
        popupController.PopupDict.Add(Name, this);
        view.Node.SetActive(false);
        Listen(view.btnWait, Wait);
        Listen(view.btnViewAds, WatchAd);
    }

    public void Open()
    {
        PopupController.OpenWithAnimate(view.Node);
        // The wait counts from the last battle, not from the opening of the popup. After 7 s, 13 s
        // are left; after 25 s the result is -5 s and CountDown opens the ready popup at once.
        var since = TimeSpan.FromSeconds(KelvaneDateTime.GetLastSeconds(playerData.Detail.lastTimeBattle));
        _countDownTime = TimeSpan.FromSeconds(BattleCountDown) - since;
        StartRoutine(CountDown());
    }

    public void Close() => PopupController.CloseWithAnimate(view.Node);

    public IEnumerator CountDown()
    {
        while (true)
        {
            // The text is a template whose {0} is replaced by the formatted time. It is written
            // before the check, so the last value also reaches the label.
            view.lbTimeLeft.Text = Localization.Get("TID_RADIOACTIVE_5").Replace("{0}", ZombieMath.TimeSpanToString(_countDownTime), StringComparison.Ordinal);
            // Ends with less than a full second left, so 0.6 s is not waited out. Starting from 13
            // s, the loop waits 13 times and leaves at 0.
            if (_countDownTime < TimeSpan.FromSeconds(1))
            {
                OpenBattleReadyPopup();
                yield break;
            }

            yield return new WaitForSecondsRealtime(1f);
            _countDownTime -= TimeSpan.FromSeconds(1);
        }
    }

    /// <summary>
    /// Closes this popup first, then gives the player the room buttons back.
    /// </summary>
    public void Wait()
    {
        popupController.CloseCurrentPopup(true);
        ServiceLocator.Get<ButtonController>().OpenAllButton(true);
    }

    public void WatchAd()
    {
        // The last battle's time is kept in ticks. Moving it back by 20 s makes the pause count as
        // served: 7 s since the battle becomes 27 s.
        playerData.Detail.lastTimeBattle -= TimeSpan.FromSeconds(BattleCountDown).Ticks;
        OpenBattleReadyPopup();
    }

    public void OpenBattleReadyPopup() => popupController.Open(GamePopup.BattleReady);
}

/// <summary>A result screen that nothing in the game opens: win or loss, then the reward or a retry.</summary>
public class BattleResultPopupView : View
{
    public Button btnLetOpenIt = null!;
    public Button btnTryAgain = null!;
    public Button btnGiveUp = null!;
    public Node winContent = null!;
    public Node loseContent = null!;
}

public class BattleResultPopupMediator : EventMediator, IPopupView
{
    [Inject] public BattleResultPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IBattleGameBridge battleGameBridge { get; set; } = null!;

    public GamePopup Name => GamePopup.BattleResult;

    public override void OnRegister()
    {
        popupController.PopupDict.Add(Name, this);
        // Registered so that other code can reach OpenPopup, which is not part of the IPopupView
        // path.
        ServiceLocator.Set(this);
        view.Node.SetActive(false);
        Listen(view.btnLetOpenIt, LetOpenIt);
        Listen(view.btnTryAgain, TryAgain);
        Listen(view.btnGiveUp, GiveUp);
    }

    public override void OnRemove()
    {
        // Clears the slot only if it still holds this mediator, so a later registration by another
        // one survives.
        if (ServiceLocator.IsSet<BattleResultPopupMediator>() && ReferenceEquals(ServiceLocator.Get<BattleResultPopupMediator>(), this))
        {
            ServiceLocator.Unset<BattleResultPopupMediator>();
        }
    }

    public void Open() => PopupController.OpenWithAnimate(view.Node);

    public void Close() => PopupController.CloseWithAnimate(view.Node);

    /// <summary>
    /// Chooses which of the two contents is visible, exactly one at a time; showing the popup
    /// itself is left to Open.
    /// </summary>
    public void OpenPopup(bool win, BigDouble totalGas, int chest)
    {
        view.winContent.SetActive(win);
        view.loseContent.SetActive(!win);
    }

    /// <summary>
    /// The battle is ended before the reward popup opens, and that popup leads on to the bonus
    /// wheel after BonusGiftDelay.
    /// </summary>
    public void LetOpenIt()
    {
        battleGameBridge.BattleEnd(true, false);
        popupController.Open(GamePopup.BattleReward);
    }

    public void GiveUp()
    {
        popupController.CloseCurrentPopup(true);
        battleGameBridge.BattleEnd(true, false);
    }

    /// <summary>
    /// Closes the popup before the retry, so it is not left open over the new battle.
    /// </summary>
    public void TryAgain()
    {
        popupController.CloseCurrentPopup(true);
        battleGameBridge.ReTryBattle();
    }
}

/// <summary>Reached only from the unused result screen: waits, then offers the bonus wheel.</summary>
public class BattleRewardPopupView : View
{
}

public class BattleRewardPopupMediator : EventMediator, IPopupView
{
    public const float BonusGiftDelay = 2f;

    [Inject] public BattleRewardPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    public GamePopup Name => GamePopup.BattleReward;

    public override void OnRegister()
    {
        popupController.PopupDict.Add(Name, this);
        view.Node.SetActive(false);
    }

    /// <summary>
    /// The wait starts with each opening; no button is involved, and the wheel follows by itself
    /// after 2 s.
    /// </summary>
    public void Open()
    {
        PopupController.OpenWithAnimate(view.Node);
        StartRoutine(OpenBonusGift());
    }

    public void Close() => PopupController.CloseWithAnimate(view.Node);

    public IEnumerator OpenBonusGift()
    {
        yield return new WaitForSeconds(BonusGiftDelay);
        popupController.Open(GamePopup.BattleBonusGift);
    }
}
