/*
 * Runs the drive to the next house: a scrolling landscape, the car beside the tower and the
 * counter of gained survivors. Layers hand themselves to the scroll manager on their first enable,
 * and the manager moves them together from DoStart until the slowdown begun by DoStop is over. The
 * moving-on routine watches the house tile exposed by SpecialParalaxBehaviour, then sends the
 * state change and the finished event, which the mediator turns into car moves, sounds and wheel
 * effects on its view. Parts find one another through ServiceLocator, so the manager has to be
 * awake before a layer is first enabled.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Side of the first tile on which a recycled tile is placed: with a positive swapOffset, Forward
/// means higher X and Backward lower X. The direction of travel comes from the sign of scrollSpeed
/// alone.
/// </summary>
public enum ScrollDirection
{
    Forward = 0,
    Backward = 1,
}

/// <summary>One layer of the drive's landscape: three tiles that scroll and recycle.</summary>
public class ParalaxScrollImage : Component
{
    public ScrollDirection direction;
    /// <summary>
    /// Local X that the third tile must pass, not merely reach, before it is recycled.
    /// </summary>
    public float tillingStep;
    public float swapOffset;
    public float scrollSpeed;
    public float originalSpeed;
    /// <summary>
    /// The three references rotate on each recycle: partThree is the next tile to be moved, partOne
    /// the one placed last.
    /// </summary>
    public Node partOne = null!;
    public Node partTwo = null!;
    public Node partThree = null!;
    public Vector3 directionVector;

    private bool _registered;

    /// <summary>
    /// The body runs once. A second pass would register the layer again, moving it twice a frame,
    /// and would take originalSpeed from a speed that DoStart or DoStop may have changed.
    /// </summary>
    protected override void OnEnable()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        if (ServiceLocator.IsSet<ParalaxScrollManager>())
        {
            ServiceLocator.Get<ParalaxScrollManager>().Register(this);
        }

        originalSpeed = scrollSpeed;
        directionVector = direction == ScrollDirection.Backward ? new Vector3(-1f, 0f, 0f) : new Vector3(1f, 0f, 0f);
    }

    /// <summary>
    /// Recycles at most one tile per call. With Backward, tillingStep 30 and swapOffset 20, tiles
    /// at -9, 11 and 31 become -29, -9 and 11. Placing the moved tile relative to the first one,
    /// not at a fixed point, keeps the spacing even when a long frame overshoots the limit.
    /// </summary>
    public void DoScrolling()
    {
        var dx = scrollSpeed * Time.DeltaTime;
        partOne.LocalPosition += new Vector2(dx, 0f);
        partTwo.LocalPosition += new Vector2(dx, 0f);
        partThree.LocalPosition += new Vector2(dx, 0f);
        if (partThree.LocalPosition.X > tillingStep)
        {
            var moved = partThree;
            moved.LocalPosition = partOne.LocalPosition + new Vector2(directionVector.X, directionVector.Y) * swapOffset;
            partThree = partTwo;
            partTwo = partOne;
            partOne = moved;
        }
    }

    public void DoStart()
    {
        partOne.SetActive(true);
        partTwo.SetActive(true);
        partThree.SetActive(true);
        // Zeroed first so that the tween climbs from rest to originalSpeed within a second.
        scrollSpeed = 0f;
        Shelter.Engine.Tweens.To(() => scrollSpeed, v => scrollSpeed = v, originalSpeed, 1f).SetEase(Shelter.Engine.Tweens.DefaultEase);
    }

    /// <summary>
    /// OutBack runs past its target before settling, so the speed dips below zero near the end; the
    /// manager's minimum-speed test keeps that from scrolling the tiles backwards.
    /// </summary>
    public void DoStop() => Shelter.Engine.Tweens.To(() => scrollSpeed, v => scrollSpeed = v, 0f, 1f).SetEase(Ease.OutBack);
}

/// <summary>Scrolls every registered layer once per frame while started; the first layer's speed decides for all.</summary>
public class ParalaxScrollManager : Component
{
    public const float MinimumSpeed = 0.00001f;

    public List<ParalaxScrollImage> paralaxCollection = new();
    public bool isStarted;

    /// <summary>The drive's ground, fitted to the screen width; shown with the layers, away with them.</summary>
    public Node? backdrop;

    /// <summary>
    /// Starts from an empty list, so a layer added before this point would be dropped.
    /// </summary>
    protected override void Awake()
    {
        isStarted = false;
        ServiceLocator.Set(this);
        paralaxCollection = new List<ParalaxScrollImage>();
    }

    public void Register(ParalaxScrollImage layer) => paralaxCollection.Add(layer);

    protected override void Update()
    {
        // isStarted stays true after DoStop, so the speed test is what halts the landscape. It
        // also holds the first moments of a start, while the speed is still zero.
        if (!isStarted || paralaxCollection.Count == 0 || paralaxCollection[0].scrollSpeed < MinimumSpeed)
        {
            return;
        }

        for (var i = 0; i < paralaxCollection.Count; i++)
        {
            paralaxCollection[i].DoScrolling();
        }
    }

    public void DoStart()
    {
        isStarted = true;
        backdrop?.SetActive(true);
        foreach (var layer in paralaxCollection)
        {
            layer.DoStart();
        }
    }

    public void DoStop()
    {
        foreach (var layer in paralaxCollection)
        {
            layer.DoStop();
        }
    }

    /// <summary>
    /// Hides the drive's landscape once the journey is over: it is fixed to the screen, so it would otherwise stay
    /// beside the tower as the player scrolls it.
    /// </summary>
    public void PutAway()
    {
        backdrop?.SetActive(false);
        foreach (var layer in paralaxCollection)
        {
            layer.partOne.SetActive(false);
            layer.partTwo.SetActive(false);
            layer.partThree.SetActive(false);
        }
    }
}

/// <summary>Marks the layer whose first tile is the next house; its arrival ends a moving on.</summary>
public class SpecialParalaxBehaviour : Component
{
    public ParalaxScrollImage scroller = null!;
    public Node? BG0;
    public Node? BG1;

    private bool _started;

    /// <summary>
    /// Read afresh on each call, and recycling changes the answer. A caller that waits for one
    /// house must keep the node it got, as the moving-on routine does.
    /// </summary>
    public Node NextHouse => scroller.partOne;

    protected override void OnEnable()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        scroller = Node.GetComponent<ParalaxScrollImage>()!;
        ServiceLocator.Set(this);
        BG1?.SetActive(false);
        BG0?.SetActive(false);
    }
}

/// <summary>A survivor figure's short fade, called by its animation clip by name.</summary>
public class EventAnimation : Component
{
    public SpriteRenderer spSurvivor = null!;
    public Node gameObject = null!;

    public void hideSprite()
    {
        // The figure jumps to its new position only while fully transparent, then fades back in;
        // the whole sequence takes about 0.4 seconds.
        spSurvivor.TweenAlpha(0f, 0.2f).OnComplete(() =>
        {
            gameObject.LocalPosition = new Vector2(0f, -1f);
            spSurvivor.TweenAlpha(1f, 0.1f).SetDelay(0.1f);
        });
    }
}

/// <summary>The car beside the tower, its drives and the survivor counter.</summary>
public class RestartMovingOnElementView : View
{
    public const string PopupClip = "IncreaseSurvivor_Popup";
    public const string DisableClip = "IncreaseSurvivor_Popup_Disable";

    public Node car = null!;
    public SpriteRenderer carIcon = null!;
    public ClipAnimation survivorNotify = null!;
    public Label survivorIncreseNumber = null!;
    public Node wheelEffect = null!;
    public Node carFX = null!;
    public SoundSource? runningSource;

    [Inject] public IPlayerData playerData { get; set; } = null!;

    /// <summary>
    /// Looked up on each use and null while no sound engine is registered, hence the
    /// null-conditional calls.
    /// </summary>
    public ISoundEngine? Sound => ServiceLocator.IsSet<ISoundEngine>() ? ServiceLocator.Get<ISoundEngine>() : null;

    public void PreStartMoving() => Drive(-20f, 1f, () =>
    {
        wheelEffect.SetActive(false);
        if (ServiceLocator.IsSet<RoomHUDMediator>())
        {
            ServiceLocator.Get<RoomHUDMediator>().PutSurvivorIntoCar();
        }

        Sound?.StopSFX(runningSource);
        runningSource = null;
    });

    /// <summary>
    /// Has no completion step, so the engine sound and wheel effect outlast the move; the
    /// mediator's OnFinished ends both.
    /// </summary>
    public void StartMoving() => Drive(-37f, 5f, null);

    /// <summary>
    /// The starting sound and wheel effect begin at once, while the car waits half a second. The
    /// engine sound starts with the movement and is kept in runningSource so that it can be stopped
    /// later.
    /// </summary>
    private void Drive(float x, float seconds, Action? done)
    {
        Sound?.PlaySFX(SoundFxName.CarStarting, false, 1f);
        car.TweenLocalMove(new Vector2(x, car.LocalPosition.Y), seconds).SetDelay(0.5f).SetEase(Ease.OutSine)
            .OnStart(() =>
            {
                carFX.SetActive(true);
                runningSource = Sound?.PlaySFX(SoundFxName.CarEngineRunning, true, 1f);
            })
            .OnComplete(() =>
            {
                carFX.SetActive(false);
                done?.Invoke();
            });
        wheelEffect.SetActive(true);
    }

    public void DoIncreaseSurvivorNumberIE(BigDouble increaseValue) => StartRoutine(IncreaseSurvivorNumberIE(increaseValue));

    public IEnumerator IncreaseSurvivorNumberIE(BigDouble increaseValue)
    {
        yield return new WaitForSeconds(2f);
        var panel = survivorNotify.Node;
        panel.WorldPosition = new Vector2(0f, panel.WorldPosition.Y);
        survivorNotify.Play(PopupClip);
        survivorIncreseNumber.Text = "+ 0";
        yield return new WaitForSeconds(1f);
        // A gain of 250 gives a step of 2.5, so k = 40 stands for 100 before rounding.
        var step = increaseValue / 100;
        yield return AnimationUtils.CountSteps(100, 0.05f,
            k => survivorIncreseNumber.Text = "+ " + ZombieMath.ConvertToWackyString((step * k).RoundSmall(ZombieMath.RoundingExponent), 2));

        if (ServiceLocator.IsSet<MovingOnFinishedPopupMediator>())
        {
            // Balances are read here, after the count, so they must already include the gain. The
            // label's final text is reused as the middle term, so the summary matches the counter.
            var detail = playerData.Detail;
            ServiceLocator.Get<MovingOnFinishedPopupMediator>().view.lbTotalSurvivors.Text =
                ZombieMath.ConvertToWackyString(detail.previousSurvivor, 2) + " " + survivorIncreseNumber.Text + " = " + ZombieMath.ConvertToWackyString(detail.survivor, 2);
        }

        yield return new WaitForSecondsRealtime(1f);
        survivorNotify.Play(DisableClip);
    }

    public void DoWheelEffectIE(float duration) => StartRoutine(WheelEffectIE(duration));

    public IEnumerator WheelEffectIE(float duration)
    {
        wheelEffect.SetActive(true);
        yield return new WaitForSeconds(duration);
        wheelEffect.SetActive(false);
    }
}

public class RestartMovingOnElementMediator : EventMediator
{
    public static readonly Vector2 WaitingPosition = new(6f, -0.9f);

    [Inject] public RestartMovingOnElementView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(GameEvent.MovingOnUnlocked, OnUnlocked);
        Listen(GameEvent.MovingOnFinished, OnFinished);
        Listen(GameEvent.LoadDataSuccess, OnLoaded);
        Listen(GameEvent.ChangeGameState, OnChangeGameState);
        view.carIcon.SpriteName = IconName.CarEmpty;
        view.wheelEffect.SetActive(false);
        ServiceLocator.Set(view);
    }

    private void OnLoaded()
    {
        var detail = playerData.Detail;
        // The saved flag or the room rule is enough: room ID 6 qualifies, 5 does not. The flag is
        // then written back as true.
        if (detail.isMovingOnUnlocked || MovingOnUnlock.Unlocks(detail.totalRoomIDUnlocked))
        {
            detail.isMovingOnUnlocked = true;
            view.car.LocalPosition = WaitingPosition;
            view.DoWheelEffectIE(4f);
        }
    }

    /// <summary>
    /// A payload that is null or not a GameState fails the pattern and hides the car.
    /// </summary>
    private void OnChangeGameState(object? state) =>
        view.car.SetActive(state is GameState.MovingOnStart or GameState.Normal);

    private void OnUnlocked()
    {
        view.carIcon.SpriteName = IconName.CarEmpty;
        view.wheelEffect.SetActive(false);
        view.car.LocalPosition = WaitingPosition;
        view.DoWheelEffectIE(4f);
    }

    private void OnFinished()
    {
        view.DoWheelEffectIE(4f);
        view.car.TweenLocalMove(new Vector2(-90f, view.car.LocalPosition.Y), 2f).SetDelay(0.3f).SetEase(Ease.OutSine).OnComplete(() =>
        {
            // Null when no sound engine supplied a source or PreStartMoving already stopped it;
            // clearing it afterwards prevents a second stop.
            if (view.runningSource != null)
            {
                view.Sound?.StopSFX(view.runningSource);
                view.runningSource = null;
            }

            view.Sound?.PlaySFX(SoundFxName.CarStoppingHandBrake, false, 1f);
        });
    }
}
