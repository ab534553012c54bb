/*
 * Feeds the top HUD from the player model: OnRegister sets up the gas and click listeners and
 * waits for the data to load, then OnLoadDataSuccess fills the counters once and subscribes to the
 * events that refresh them. On a first game the story's events decide when the gas counter slides
 * in, and the first level-up brings in the diamonds. The same object is the HUD's IButton, so
 * others can slide the whole bar in or out through Appear.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>Keeps the top HUD up to date from the player model as the game events announce changes.</summary>
public class PlayerInfoMediator : EventMediator, IButton
{
    public const float ShownY = -3.9f;
    public const float HiddenY = 15f;
    public const float SpendEffectGap = 0.3f;
    public const float SpendEffectSeconds = 1.6f;

    /// <summary>
    /// Moment the last spend effect started, moved only when one really plays, so steady spending
    /// still shows an effect at intervals.
    /// </summary>
    private float lastTime;
    /// <summary>
    /// Set by the first successful load and never cleared, so a repeated load event cannot add the
    /// listeners a second time.
    /// </summary>
    private bool loaded;

    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public PlayerInfoView playerView { get; set; } = null!;
    [Inject] public RoomLevelUpSignal roomLevelUpdateSignal { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
    [Inject] public TapSignal tapSignal { get; set; } = null!;
    [Inject] public IRoutineRunner routinRunner { get; set; } = null!;
    [Inject] public FirstUnlocked9thRoomSignal firstUnlocked9thRoomSignal { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    /// <summary>The view's own click signal; the tutorial listens to it.</summary>
    public ButtonClickSignal clickSignal { get; set; } = new();

    public bool IsEnable { get; set; }

    public Node buttonObj => Node;

    /// <summary>True once the player data has been shown.</summary>
    public bool IsLoaded => loaded;

    public override void OnRegister()
    {
        // The profile button stays hidden until ShowInfoButton or a ShowExtras(true) call reveals
        // it.
        playerView.btnPlayerInfo.Node.SetActive(false);
        Listen(changeGasSignal, OnChangeGas);
        ServiceLocator.Set(this);
        IsEnable = true;
        Listen(playerView.btnPlayerInfo, OnPlayerInfoClick);
        Listen(GameEvent.LoadDataSuccess, OnLoadDataSuccess);
    }

    public override void OnRemove()
    {
        // Another mediator may have registered itself since; only this object's own entry is taken
        // out.
        if (ServiceLocator.IsSet<PlayerInfoMediator>() && ReferenceEquals(ServiceLocator.Get<PlayerInfoMediator>(), this))
        {
            ServiceLocator.Unset<PlayerInfoMediator>();
        }
    }

    public void Appear(bool isOn)
    {
        // A cleared IsEnable wins over the request: the bar then goes to HiddenY even when asked
        // to appear.
        var y = isOn && IsEnable ? ShownY : HiddenY;
        Node.TweenLocalMove(new Vector2(Node.LocalPosition.X, y), 0.6f).SetEase(Ease.OutBack, 0.4f, 0.3f);
    }

    public void ShowGasButton() => playerView.ShowGasButton();

    public void ShowSurvivorButton() => playerView.ShowSurvivorButton();

    public void ShowDiamondButton() => playerView.ShowDiamondButton();

    public void ShowInfoButton() => playerView.ShowInfoButton();

    private void OnPlayerInfoClick()
    {
        // The button is still on screen for a moment as a battle starts; the profile opens only on the normal screen.
        if (gameState.currentState != GameState.Normal)
        {
            return;
        }

        popupController.Open(GamePopup.PlayerInfo);
        // The bottom bar's buttons make way for the profile popup.
        ServiceLocator.Get<ButtonController>().OpenAllButton(false);
    }

    private void OnLoadDataSuccess()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        Listen(tapSignal, OnPlayerTapOnRoom);
        ShowLevel();
        ShowGas();
        ShowSurvivor();
        ShowDiamond();
        ShowProgress();

        // At level 1 the diamond counter stays off screen until the first level-up; a player
        // already past it gets the counter at once.
        if (playerModel.Detail.level == 1)
        {
            Listen(GameEvent.PlayerLevelUp, OnPlayerLevelUp);
        }
        else
        {
            playerView.ShowDiamondButton();
        }

        // A returning player has no introduction to wait for, so the gas counter moves from its
        // waiting place right of the screen to GasShownX in a tenth of a second.
        if (playerModel.OtherInfo.AlReadyOpenedGame)
        {
            var gas = playerView.GasGroup;
            gas.TweenLocalMove(new Vector2(PlayerInfoView.GasShownX, gas.LocalPosition.Y), 0.1f);
        }
        else if (ShellGates.Story is { } story)
        {
            story.OnStartMission += StartMission;
            story.OnNextStory += OnNextStory;
            // The story's events are plain delegates outside Listen, so they are detached here.
            // Removing OnEndMission is harmless when it was never attached.
            ReleaseOnRemove(() =>
            {
                story.OnStartMission -= StartMission;
                story.OnNextStory -= OnNextStory;
                story.OnEndMission -= OnEndMission;
            });
        }

        Listen(GameEvent.UpdateGas, ShowGas);
        Listen(GameEvent.UpdateSurvivor, ShowSurvivor);
        Listen(GameEvent.UpdateDiamond, ShowDiamond);
        Listen(GameEvent.PlayerLevelUp, OnLevelChanged);
        Listen(GameEvent.MovingOnStart, OnMovingOnStart);
        Listen(GameEvent.MovingOnFinished, OnMovingOnEnd);
        Listen(GameEvent.MovingOnDiscard, OnMovingOnEnd);
        Listen(GameEvent.CoffeeTimeActivated, OnCoffeeTimeActivated);
        Listen(GameEvent.CoffeeTimeFinished, OnCoffeeTimeFinished);
        Listen(GameEvent.ChangeGameState, OnChangeGameState);
        Listen(GameEvent.InGamePopupOpen, OnPopupOpen);
        Listen(GameEvent.InGamePopupClose, OnPopupClose);
    }

    private void ShowLevel() => playerView.SetLevel(playerModel.Detail.level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void ShowGas() => playerView.SetGas(playerModel.Detail.gas);

    private void ShowSurvivor() => playerView.SetSurvivor(ZombieMath.ConvertToWackyString(playerModel.Detail.survivor, 2));

    private void ShowDiamond() => playerView.SetDiamond(ZombieMath.ConvertToWackyString(playerModel.Detail.diamond, 2));

    private void ShowProgress()
    {
        var d = playerModel.Detail;
        // A zero requirement shows an empty bar instead of dividing by zero. The cast keeps the
        // fraction: 30 taps of 120 give 0.25.
        playerView.levelProgressBar.Value = d.nextLevelExp == 0 ? 0f : (float)d.noOfTap / d.nextLevelExp;
    }

    private void OnPlayerLevelUp()
    {
        playerView.ShowDiamondButton();
        // Only the first level-up reveals the diamonds, so this handler removes itself;
        // OnLevelChanged goes on handling later ones.
        dispatcher.RemoveListener(GameEvent.PlayerLevelUp, OnPlayerLevelUp);
    }

    private void OnLevelChanged()
    {
        // The bar starts the new level empty; the next tap on a room recomputes it from the model.
        playerView.levelProgressBar.Value = 0f;
        ShowLevel();
    }

    private void OnMovingOnStart() => Appear(false);

    private void OnMovingOnEnd() => Appear(true);

    private void OnCoffeeTimeActivated()
    {
        playerView.smallDiamonIcon.SetActive(false);
        playerView.smallSurvivorIcon.SetActive(false);
    }

    private void OnCoffeeTimeFinished()
    {
        playerView.smallDiamonIcon.SetActive(true);
        playerView.smallSurvivorIcon.SetActive(true);
    }

    private void OnChangeGameState(object? payload)
    {
        // An event sent without a state in its payload falls back to the state the game is in now.
        var state = payload is GameState s ? s : gameState.currentState;
        playerView.ShowExtras(state == GameState.Normal);
    }

    private void OnPopupOpen() => playerView.ShowExtras(false);

    private void OnPopupClose()
    {
        // Closing a popup outside the normal state, such as during a battle, must not bring the
        // extras back.
        if (gameState.currentState == GameState.Normal)
        {
            playerView.ShowExtras(true);
        }
    }

    private void OnPlayerTapOnRoom(RoomMediator view, IRoomData model) => ShowProgress();

    private void OnChangeGas(BigDouble nextGas, bool status)
    {
        // Only a negative change counts as spending: -50 goes on to the effect, while 0 and +50
        // stop here.
        if (nextGas.CompareTo(BigDouble.ZERO) >= 0)
        {
            return;
        }

        var now = Time.RealtimeSinceStartup;
        // Limits how often effects start: after one at 10.0 seconds, a spend at 10.2 is skipped
        // and one at 10.4 plays.
        if (now - lastTime <= SpendEffectGap)
        {
            return;
        }

        lastTime = now;
        var fx = NodePool.Shared.Spawn(ResourceConfig.FXSpendGas);
        routinRunner.StartCoroutine(ShowSpendEffect(fx));
    }

    private IEnumerator ShowSpendEffect(Node fx)
    {
        // Parented to the gas group, the effect moves along with the counter. Effects outlive the
        // gap between them, so several can be showing at once, each returned to the pool by its
        // own routine.
        fx.SetParent(playerView.GasGroup);
        fx.LocalPosition = Vector2.Zero;
        yield return new WaitForSeconds(SpendEffectSeconds);
        NodePool.Shared.Despawn(fx);
    }

    private void StartMission(int i)
    {
        if (ShellGates.Story is not { } story)
        {
            return;
        }

        // Mission 1 adds the end listener and keeps listening for starts; the start of any other
        // mission ends that listening.
        if (i == 1)
        {
            story.OnEndMission += OnEndMission;
        }
        else
        {
            story.OnStartMission -= StartMission;
        }
    }

    private void OnEndMission(int mission)
    {
        if (mission == 1 && ShellGates.Story is { } story)
        {
            story.OnEndMission -= OnEndMission;
        }
    }

    private void OnNextStory(int nextStory)
    {
        // The gas counter first slides in when story 1 comes up during the game introduction.
        if (nextStory == 1 && ShellGates.Story is { CurrentStory.Name: StoryName.GameIntroduction })
        {
            playerView.ShowGasButton();
        }
    }
}
