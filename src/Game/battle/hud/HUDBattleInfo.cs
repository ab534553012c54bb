/*
 * Drives the bar of battle information: the gate's health count, the kill progress, the speed slot
 * and the way out. The mediator listens to the battle's signals and changes the view, which only
 * moves its groups and holds the nodes. At registration the groups jump out of view, the health
 * counts up while they are away, and they slide in after a delay; the end of the battle slides
 * them out again. Kills go through a component on the bar's node that eases the fill frame by
 * frame.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

/// <summary>The battle's information bar: the gate's health, the kill progress, the speed slot and the quit button.</summary>
public class HUDBattleInfoView : EventView
{
    /// <summary>
    /// Shared by the jump out, the slide in and the slide out, so the groups come back to the place
    /// they left.
    /// </summary>
    public const float SlideDistance = 10f;

    public Node heartIcon = null!;
    public Label lbZombieKilled = null!;
    public ProgressBar progressBar = null!;
    public Button btnQuit = null!;
    public Node battleSpeedObj = null!;
    public Node battleProgressBarObj = null!;
    public Node battleKillZombieNumberObj = null!;
    public Node battleQuitObj = null!;
    public BattleWinPopup winPopup = null!;
    public BattleWinWithSeasonPopup winWithSeasonPopup = null!;
    public BattleLosePopup losePopup = null!;
    public Color heartHitColor = Color.FromHex("#ff3b30");

    /// <summary>
    /// The zoom button under the quit button, lower than the slide reaches: while its group is away it is tucked up
    /// behind the quit button, so no edge of it shows at the top of the screen, and it unfolds as the group comes in.
    /// </summary>
    public Node? zoomObj;

    /// <summary>The zoom button's own place under the quit button.</summary>
    public float zoomY;

    private IEnumerable<Node> Groups => new[] { battleSpeedObj, battleProgressBarObj, battleKillZombieNumberObj, battleQuitObj };

    /// <summary>
    /// Moves the groups at once, relative to where they stand. Run it once before the slide in: a
    /// second call would leave them 20 away, and the slide brings back only 10.
    /// </summary>
    public void HideAllUIWithPosition()
    {
        foreach (var g in Groups)
        {
            g.LocalPosition += new Vector2(0f, SlideDistance);
        }

        if (zoomObj != null)
        {
            zoomObj.LocalPosition = new Vector2(zoomObj.LocalPosition.X, 0f);
        }
    }

    /// <summary>
    /// Brings each group down by the slide distance. Delay plus duration staggers the arrivals:
    /// speed at 0.76 s, progress at 0.84 s, kill count at 1 s, quit button at 1.08 s.
    /// </summary>
    public void ShowAllHUBBattleUI()
    {
        Slide(battleSpeedObj, -SlideDistance, 0.7f, 0.06f, Ease.OutBack);
        Slide(battleProgressBarObj, -SlideDistance, 0.8f, 0.04f, Ease.OutBack);
        Slide(battleKillZombieNumberObj, -SlideDistance, 0.9f, 0.1f, Ease.OutBack);
        Slide(battleQuitObj, -SlideDistance, 1.0f, 0.08f, Ease.OutBack);
        // Uses the quit button's duration and delay, so the two unfold together. It moves to a
        // fixed height rather than by a distance, as its travel differs from the groups'.
        zoomObj?.TweenLocalMove(new Vector2(zoomObj.LocalPosition.X, zoomY), 1.0f).SetDelay(0.08f).SetEase(Ease.OutBack);
    }

    public void HideAllHUDBattleUI()
    {
        Slide(battleSpeedObj, SlideDistance, 0.5f, 0.06f, Ease.InBack);
        Slide(battleProgressBarObj, SlideDistance, 0.6f, 0.04f, Ease.InBack);
        Slide(battleKillZombieNumberObj, SlideDistance, 0.4f, 0.1f, Ease.InBack);
        Slide(battleQuitObj, SlideDistance, 0.4f, 0.1f, Ease.InBack);
        // Keeps the quit button's timing here too, so the zoom button is tucked away as its group
        // leaves.
        zoomObj?.TweenLocalMove(new Vector2(zoomObj.LocalPosition.X, 0f), 0.4f).SetDelay(0.1f).SetEase(Ease.InBack);
    }

    /// <summary>
    /// The end point is worked out at the call, before the delay runs: a group at y 12 with dy -10
    /// goes to 2. A slide begun while another is under way would count from the halfway position
    /// and end off its place.
    /// </summary>
    private static void Slide(Node group, float dy, float duration, float delay, Ease ease)
    {
        var p = group.LocalPosition;
        group.TweenLocalMove(new Vector2(p.X, p.Y + dy), duration).SetDelay(delay).SetEase(ease);
    }
}

/// <summary>Follows the gate's health and the kills, and quits the battle from its button.</summary>
public class HUDBattleInfoMediator : EventMediator
{
    public const float ShowUIDelay = 4f;
    public const float HealthDelay = 1f;
    public const float HealthFillStep = 0.05f;

    [Inject] public HUDBattleInfoView view { get; set; } = null!;
    [Inject] public ZombieDieSignal zombieDieSignal { get; set; } = null!;
    [Inject] public ZombieReachedTargetSignal zombieReachedTargetSignal { get; set; } = null!;
    [Inject] public IBattleController battleController { get; set; } = null!;
    [Inject] public IBattleGameBridge battleGameBridge { get; set; } = null!;
    [Inject] public BattleEndSignal battleEndSignal { get; set; } = null!;
    [Inject] public BattleFinishedSignal battleFinishedSignal { get; set; } = null!;
    [Inject] public IBattleRoutineRunner battleRoutineRunner { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    public const float ProgressSeconds = 0.5f;

    /// <summary>
    /// Kills so far; divided by the wave's total to give the bar's fill.
    /// </summary>
    public int zombieDie;
    public int MaxZombieCanBePassedTheTarget;
    /// <summary>
    /// Holds the gate health still left, despite its name: it counts up during the opening fill and
    /// goes down by one for each zombie that gets through.
    /// </summary>
    public int NumberOfZombieReachedTarget;
    /// <summary>
    /// Set at the first end signal. The slide out is relative, so a repeat would push the groups a
    /// further 10 away.
    /// </summary>
    private bool _ended;
    private BarEase? _progress;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        view.progressBar.Value = 0f;
        view.lbZombieKilled.Text = "0";
        zombieDie = 0;
        Listen(zombieDieSignal, OnZombieDie);
        Listen(zombieReachedTargetSignal, OnZombieReachedTarget);
        Listen(view.btnQuit, OnClickQuitButton);
        // Health starts to fill after 1 s at 0.05 s a point, so 20 points are full at about 2 s,
        // before the bar slides in at 4 s.
        StartRoutine(ShowBattleHealth());
        Listen(battleEndSignal, OnBattleEndOnce);
        battleRoutineRunner.StartCoroutine(ShowAllUI());
        view.HideAllUIWithPosition();
        Listen(battleFinishedSignal, OnBattleFinished);
    }

    public override void OnRemove()
    {
        // Clears the entry only if it is still this mediator, so a later one that has registered
        // in its place stays registered.
        if (ServiceLocator.IsSet<HUDBattleInfoMediator>() && ReferenceEquals(ServiceLocator.Get<HUDBattleInfoMediator>(), this))
        {
            ServiceLocator.Unset<HUDBattleInfoMediator>();
        }
    }

    public void OnClickQuitButton() => dispatcher.Dispatch(GameEvent.OnQuitBattleButtonClick);

    /// <summary>Leaves without an outcome: no gas, nothing counted.</summary>
    public void DoQuitBattle()
    {
        soundEngine.StopAllSFX();
        battleGameBridge.BattleEnd(BattleController.isNormalBattle, !BattleController.isNormalBattle);
    }

    private void OnBattleEndOnce(bool isWin)
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        view.HideAllHUDBattleUI();
    }

    /// <summary>
    /// A loss is tested first, so it shows the same popup in either kind of battle and passes no
    /// chest. A win picks its popup by the kind of battle.
    /// </summary>
    public void OnBattleFinished(bool isWin, BigDouble gas, int chest)
    {
        if (!isWin)
        {
            view.losePopup.SetData(gas);
        }
        else if (BattleController.isNormalBattle)
        {
            view.winPopup.SetData(chest, gas);
        }
        else
        {
            view.winWithSeasonPopup.SetData(chest, gas);
        }
    }

    public void OnZombieDie(BaseZombieEntity zombie)
    {
        zombieDie += 1;
        var bar = view.progressBar;
        // Missing wave data or a total of zero gives a fill of 0 rather than a division by zero.
        // With 12 zombies, the third kill gives 0.25.
        var total = battleController.WaveData?.TotalZombie ?? 0;
        var target = total > 0 ? zombieDie / (float)total : 0f;
        // Looked up or added on the first kill, then kept, so later kills reuse the same
        // component.
        _progress ??= bar.Node.GetComponent<BarEase>() ?? bar.Node.AddComponent<BarEase>();
        _progress.Play(bar, target, ProgressSeconds, Ease.InOutBack);
    }

    public void OnZombieReachedTarget(BaseZombieEntity zombie)
    {
        NumberOfZombieReachedTarget -= 1;
        ShowHealth();
        var heart = view.heartIcon;
        // Back to full size with the old punch stopped, so that hits in quick succession do not
        // build on a half-scaled heart.
        heart.LocalScale = Vector2.One;
        Tweens.Kill(heart);
        heart.TweenPunchScale(new Vector2(0.2f), 0.5f, 4, 0.56f);
        var sprite = heart.GetComponentInChildren<IColored>();
        if (sprite != null)
        {
            var normal = sprite.Color;
            sprite.Color = view.heartHitColor;
            sprite.TweenColor(normal, 0.45f).SetEase(Ease.Flash);
        }
    }

    /// <summary>
    /// Sets the maximum before the first point is shown, then adds one point per step until the
    /// count reaches the controller's health.
    /// </summary>
    public IEnumerator ShowBattleHealth()
    {
        yield return new WaitForSeconds(HealthDelay);
        NumberOfZombieReachedTarget = 0;
        MaxZombieCanBePassedTheTarget = battleController.BattleHealth;
        var step = new WaitForSeconds(HealthFillStep);
        while (NumberOfZombieReachedTarget < battleController.BattleHealth)
        {
            yield return step;
            NumberOfZombieReachedTarget += 1;
            ShowHealth();
        }
    }

    public IEnumerator ShowAllUI()
    {
        yield return new WaitForSeconds(ShowUIDelay);
        view.ShowAllHUBBattleUI();
    }

    private void ShowHealth() =>
        view.lbZombieKilled.Text = NumberOfZombieReachedTarget.ToString(CultureInfo.InvariantCulture) + "/" +
                                   MaxZombieCanBePassedTheTarget.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Eases a bar's fill from where it stands to a new value on the scaled clock, as a value tween would, without a tween
/// object per change: the kill bar moves on every kill. A new value starts afresh from the fill reached.
/// </summary>
public sealed class BarEase : Component
{
    private ProgressBar? _bar;
    private float _from;
    private float _to;
    private float _seconds;
    private float _startTime;
    private Ease _ease;
    private bool _running;

    public bool IsRunning => _running;

    /// <summary>
    /// Takes the bar's present fill as the start, so a kill during an ease carries on from there
    /// without a jump. The step at the end applies the first value in the same call; with zero
    /// seconds that is already the target.
    /// </summary>
    public void Play(ProgressBar bar, float target, float seconds, Ease ease)
    {
        _bar = bar;
        _from = bar.Value;
        _to = target;
        _seconds = seconds;
        _ease = ease;
        _startTime = Time.TimeSinceStart;
        _running = true;
        Step();
    }

    /// <summary>
    /// Leaves the fill where it stands; it does not jump to the target.
    /// </summary>
    public void Stop() => _running = false;

    protected override void Update()
    {
        if (_running)
        {
            Step();
        }
    }

    private void Step()
    {
        // The bar can be destroyed while an ease runs, so it is checked on each step and the ease
        // ends there.
        if (_bar == null || _bar.IsDestroyed)
        {
            _running = false;
            return;
        }

        var age = Time.TimeSinceStart - _startTime;
        // Testing for zero seconds here keeps the division below from running with it. Past the
        // duration, t is held at 1 and the fill lands on the target: 0.25 s into 0.5 s gives t
        // 0.5.
        var done = _seconds <= 0f || age >= _seconds;
        var t = done ? 1f : age / _seconds;
        _bar.Value = _from + (_to - _from) * Easing.Evaluate(_ease, t);
        _running = !done;
    }
}
