/*
 * Asks for confirmation before a battle is left, and stops time while the question is up. The
 * mediator wires the buttons, the backdrop and Escape to DoApear, which runs each direction as two
 * chained tweens: backdrop then popup on the way in, popup then backdrop on the way out. The view
 * holds the state they share: doing blocks overlapping runs, and currentBattleSpeed carries the
 * speed from opening to closing. Closing relies on an earlier opening having stored that speed.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

/// <summary>"Leave the battle?": freezes the field while it is shown.</summary>
public class QuitBattleConfirmPopupView : EventView
{
    public const float BackdropAlpha = 0.5f;
    public const float Duration = 0.3f;

    public Button btnYes = null!;
    public Button btnNo = null!;
    public Button btnClose = null!;
    public Node backGround = null!;
    public Node popup = null!;
    public float currentBattleSpeed;
    public bool doing;
}

/// <summary>
/// Opens on the HUD's quit button. Its animations run in real time, since the engine's time scale is 0 while it shows.
/// </summary>
public class QuitBattleConfirmPopupMediator : EventMediator
{
    [Inject] public QuitBattleConfirmPopupView view { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(view.btnYes, OnYes);
        Listen(view.btnNo, Close);
        Listen(view.btnClose, Close);
        var backdrop = view.backGround.GetComponent<Button>();
        if (backdrop != null)
        {
            Listen(backdrop, Close);
        }

        Listen(GameEvent.OnQuitBattleButtonClick, () => DoApear(true));
    }

    protected override void Update()
    {
        // The popup node becomes active only after the backdrop's 0.3 s fade, so Escape does
        // nothing before that.
        if (view.popup.ActiveInHierarchy && Input.GetKeyDown(Key.Escape))
        {
            Close();
        }
    }

    public void OnYes()
    {
        if (ServiceLocator.IsSet<HUDBattleInfoMediator>())
        {
            ServiceLocator.Get<HUDBattleInfoMediator>().DoQuitBattle();
        }

        // Runs whether or not a HUD mediator is registered, so Yes still dismisses the popup.
        Close();
    }

    public void Close() => DoApear(false);

    public void DoApear(bool show)
    {
        if (view.doing)
        {
            return;
        }

        var backGround = view.backGround;
        var popup = view.popup;
        Tweens.Kill(backGround);
        Tweens.Kill(popup);
        // Stays true through both tweens of a run, about 0.6 s, and is cleared when the second one
        // ends. Calls made in between are dropped, not queued.
        view.doing = true;
        if (show)
        {
            backGround.SetActive(true);
            backGround.TweenFade(QuitBattleConfirmPopupView.BackdropAlpha, QuitBattleConfirmPopupView.Duration).SetUnscaled(true)
                .OnComplete(() =>
                {
                    popup.LocalScale = new Vector2(0.5f);
                    popup.SetActive(true);
                    popup.TweenScale(1f, QuitBattleConfirmPopupView.Duration).SetEase(Ease.OutBack).SetUnscaled(true)
                        .OnComplete(() => view.doing = false);
                    var time = TimeController;
                    // Read before the zero is written, or closing would restore 0. A battle at
                    // speed 2 stores 2; with no time controller 1 is stored.
                    view.currentBattleSpeed = time?.BattleSpeed ?? 1f;
                    if (time != null)
                    {
                        time.BattleSpeed = 0f;
                    }

                    Time.TimeScale = 0f;
                });
            return;
        }

        popup.TweenScale(0.5f, QuitBattleConfirmPopupView.Duration).SetEase(Ease.InBack).SetUnscaled(true)
            .OnComplete(() =>
            {
                popup.SetActive(false);
                backGround.TweenFade(0f, QuitBattleConfirmPopupView.Duration).SetUnscaled(true)
                    .OnComplete(() =>
                    {
                        backGround.SetActive(false);
                        // After Yes the battle is being left: the room screen keeps the time scale the bridge set.
                        if (ServiceLocator.IsSet<IBattleGameBridge>() && ServiceLocator.Get<IBattleGameBridge>().IsFighting)
                        {
                            var time = TimeController;
                            if (time != null)
                            {
                                time.BattleSpeed = view.currentBattleSpeed;
                            }

                            // The one saved number goes to both clocks: a battle stopped at 2
                            // resumes with BattleSpeed and TimeScale at 2.
                            Time.TimeScale = view.currentBattleSpeed;
                        }

                        view.doing = false;
                    });
            });
    }

    private static IBattleTimeController? TimeController =>
        ServiceLocator.IsSet<IBattleTimeController>() ? ServiceLocator.Get<IBattleTimeController>() : null;
}
