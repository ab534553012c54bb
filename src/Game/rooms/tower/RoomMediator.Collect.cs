/*
 * Handles touches on a floor: the survivor's tap and release animation, the collecting of pending
 * gas and the effects around it. The global game state decides what a press, release or click
 * does. A click in the normal state schedules the gas visuals as due times, which RunCollectTimers
 * later carries out, and then NormalState dispatches the tap and collect signals. The resting
 * breath lives in the shared sequence: a tap pauses it, and the release routine resumes it after
 * its clip.
 */
using System.Collections;
using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie;

public partial class RoomMediator
{
    public const string TapEffectResource = "NewUI/TapEffect";
    public const string GasFlyResource = "Prefabs/GasFly";
    public const string GasScaleResource = "Prefabs/GasScale";
    public const float CollectDelay = 0.5f;
    public const float GasFlySeconds = 0.8f;
    public const float GasPulseSeconds = 0.5f;
    public const float RestScaleSeconds = 2f;
    public const int RestScaleLoops = 8;
    public const float RestDelayMin = 1.8f;
    public const float RestDelayMax = 2.5f;

    public static readonly Vector2 TapEffectOffset = new(0f, 3f);
    public static readonly Vector2 RestScale = new(1.01f, 1.025f);

    /// <summary>
    /// One due time per click, so several icons can be pending at once.
    /// </summary>
    private readonly List<float> gasFlyDue = new(4);
    /// <summary>
    /// NaN means that no hide is pending.
    /// </summary>
    private float hideCollectGasAt = float.NaN;
    /// <summary>
    /// Created on first use and restarted for each later release, so its step counter is shared
    /// between runs.
    /// </summary>
    private ReleaseRoutine? release;

    public void OnRoomDown()
    {
        var state = globalState.currentState;
        if (state is GameState.Normal or GameState.CoffeTime)
        {
            PlayTapAnimation();
        }
    }

    public void OnRoomRelease()
    {
        switch (globalState.currentState)
        {
            case GameState.Normal:
            case GameState.CoffeTime:
                // Stops a release still running before the shared routine is restarted below.
                PlayTapAnimation();
                break;
            case GameState.GatherSurvivor:
                GatherSurvivorState();
                break;
        }

        releaseAnimation = routineRunner.StartCoroutine(PlayReleaseAnimation());
    }

    public void OnRoomClick()
    {
        switch (globalState.currentState)
        {
            case GameState.Normal:
                // Tested before NormalState, because that call dispatches the collect signal for
                // this same revenue.
                if (roomModel.IsUnlocked && roomModel.CurrentRoomRevenue > 0)
                {
                    ShowCollectVisuals();
                }

                NormalState();
                break;
            case GameState.CoffeTime:
                // Coffee time collects as usual but schedules neither the gas display nor a flying
                // icon.
                if (roomModel.IsUnlocked)
                {
                    NormalState();
                }

                break;
            case GameState.GatherSurvivor:
                GatherSurvivorState();
                break;
        }
    }

    /// <summary>A tap in the normal way: the tap reward, and the pending gas when there is at least one unit.</summary>
    public void NormalState()
    {
        var room = roomModel;
        if (!room.IsUnlocked)
        {
            return;
        }

        // The tap signal goes out whatever the pending amount; only the collecting below needs at
        // least 1.
        tapSignal.Dispatch(this, room);
        SpawnTapEffect();
        if (!(room.CurrentRoomRevenue >= 1))
        {
            return;
        }

        soundEngine.PlaySFX(SoundFxName.CollectGas, false, 1f);
        // The sound is chosen before the collect signal is dispatched, while the amount is still
        // the one being collected. Upper bounds are exclusive: 999 plays Tap1 and 1000 plays Tap2.
        soundEngine.PlaySFX(CollectSoundFor(room.CurrentRoomRevenue), false, 1f);
        collecSignal.Dispatch(this, room);
        revenueBefore = BigDouble.ZERO;
        // An automatically collecting room skips the glow fade and the production start below.
        if (room.AutoCollectProduction)
        {
            return;
        }

        view.normalUI.fullGlow.AlphaTo(0f, GlowFadeSeconds, onGlowHidden);
        StartProduction();
    }

    /// <summary>The second collect sound, by the amount collected.</summary>
    public static SoundFxName CollectSoundFor(BigDouble pending) =>
        pending < 1e3 ? SoundFxName.Tap1
        : pending < 1e6 ? SoundFxName.Tap2
        : pending < 1e9 ? SoundFxName.Tap3
        : pending < 1e12 ? SoundFxName.Tap4
        : SoundFxName.Tap5;

    /// <summary>A click on a floor that is not built asks to build it.</summary>
    public void OnClick()
    {
        // Building is requested from here, as NormalState returns at once for a locked room.
        if (globalState.currentState == GameState.Normal && !roomModel.IsUnlocked)
        {
            roomUnlockSignal.Dispatch(this, roomModel);
        }
    }

    public void deactiveCollectGas() => view.normalUI.collectGas.SetActive(false);

    /// <summary>
    /// Sends one pooled icon from the floor to the gas counter. Without the counter icon or either
    /// template nothing is spawned, and collecting itself is unaffected.
    /// </summary>
    public void gasFly()
    {
        var target = GameRoot.gasRootIcon;
        if (target == null || !Templates.Has(GasFlyResource) || !Templates.Has(GasScaleResource))
        {
            return;
        }

        // The icon flies in the counter's space, so it passes over the HUD on its way.
        var pool = NodePool.Shared;
        var icon = pool.Spawn(GasFlyResource, target.Parent ?? target);
        var pulse = pool.Spawn(GasScaleResource, target);
        // Stays hidden at the counter and is handed to the flight together with the target.
        pulse.SetActive(false);
        pulse.LocalPosition = Vector2.Zero;
        // Floor and counter use different spaces, so the start point is converted into the icon's
        // space, which requires the icon to have its parent already.
        icon.WorldPosition = TowerSpaces.ToWorldOf(view.normalUI.iconGas, icon);
        // A pooled icon may still carry the component from an earlier flight, so it is added only
        // when missing.
        var flight = icon.GetComponent<GasFlight>() ?? icon.AddComponent<GasFlight>();
        flight.Fly(target.WorldPosition, GasFlySeconds, pulse);
    }

    /// <summary>
    /// Stopping the release first matters: its second step would resume the breath and replace the
    /// clip during the new tap.
    /// </summary>
    public void PlayTapAnimation()
    {
        if (releaseAnimation.IsRunning)
        {
            routineRunner.StopCoroutine(releaseAnimation);
        }

        sequence?.Pause();
        view.normalUI.survivorAnimation.Play(SurvivorAnimator.TapClip);
        // The paused breath can leave the survivor partly stretched, so the scale is reset.
        view.Survivor.LocalScale = Vector2.One;
    }

    /// <summary>The survivor's release: the "Release" clip, then back to the first frame of "Tap" and to resting.</summary>
    public IEnumerator PlayReleaseAnimation()
    {
        release ??= new ReleaseRoutine(this);
        release.Restart();
        return release;
    }

    /// <summary>The survivor's endless resting breath; an earlier one is killed so two never fight over the scale.</summary>
    public void NormalAnimation()
    {
        sequence?.Kill();
        // A random value of 0.5 gives 1.8 + 0.5 * 0.7 = 2.15 seconds. Drawing it per call keeps
        // floors started together from breathing in step.
        var delay = RestDelayMin + (float)Random.Shared.NextDouble() * (RestDelayMax - RestDelayMin);
        var breath = view.Survivor.TweenScale(RestScale, RestScaleSeconds)
            .SetLoops(RestScaleLoops, LoopType.Yoyo)
            .SetEase(Ease.InSine)
            .SetDelay(delay);
        sequence = Tweens.Sequence();
        sequence.Insert(0f, breath);
        sequence.SetLoops(-1);
    }

    private void ShowCollectVisuals()
    {
        view.normalUI.collectGas.SetActive(true);
        isFullRoom = false;
        // Clicks at 10.0 and 10.3 seconds leave a single hide at 10.8, but two icons, at 10.5 and
        // 10.8.
        var due = Time.TimeSinceStart + CollectDelay;
        // A later click moves the hide on; every click flies its own icon.
        hideCollectGasAt = due;
        gasFlyDue.Add(due);
    }

    /// <summary>
    /// Polls the due times against the clock, so it has to be called regularly for scheduled
    /// effects to happen.
    /// </summary>
    private void RunCollectTimers()
    {
        var now = Time.TimeSinceStart;
        if (!float.IsNaN(hideCollectGasAt) && now >= hideCollectGasAt)
        {
            hideCollectGasAt = float.NaN;
            deactiveCollectGas();
        }

        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (var i = gasFlyDue.Count - 1; i >= 0; i--)
        {
            if (now >= gasFlyDue[i])
            {
                gasFlyDue.RemoveAt(i);
                gasFly();
            }
        }
    }

    private void SpawnTapEffect()
    {
        if (!Templates.Has(TapEffectResource))
        {
            return;
        }

        var effect = NodePool.Shared.Spawn(TapEffectResource, EffectParent());
        effect.WorldPosition = view.roomUI.TouchWorldPosition + TapEffectOffset;
    }

    /// <summary>
    /// Effects hang beside the floor's node when it has a parent, otherwise under the node itself.
    /// </summary>
    private Node EffectParent() => view.Node.Parent ?? view.Node;

    /// <summary>Plays "Release", waits its length, stops on the first frame of "Tap" and resumes resting.</summary>
    private sealed class ReleaseRoutine(RoomMediator mediator) : IEnumerator
    {
        /// <summary>
        /// One wait object serves all runs; its length is set again at the start of each.
        /// </summary>
        private readonly WaitForSeconds wait = new(0f);
        private int step;

        public object? Current { get; private set; }

        public void Restart()
        {
            step = 0;
            Current = null;
        }

        /// <summary>
        /// The first call plays the release clip and yields the wait; the second restores the tap
        /// pose, resumes the breath and ends. Stopping the coroutine during the wait leaves the
        /// breath paused, which PlayTapAnimation relies on.
        /// </summary>
        public bool MoveNext()
        {
            var animator = mediator.view.normalUI.survivorAnimation;
            if (step == 0)
            {
                step = 1;
                animator.Play(SurvivorAnimator.ReleaseClip);
                wait.Seconds = mediator.releaseAnimationTime;
                Current = wait;
                return true;
            }

            if (step == 1)
            {
                step = 2;
                animator.Play(SurvivorAnimator.TapClip);
                animator.StopAtFirstFrame();
                mediator.sequence?.Play();
            }

            Current = null;
            return false;
        }

        public void Reset() => Restart();
    }
}
