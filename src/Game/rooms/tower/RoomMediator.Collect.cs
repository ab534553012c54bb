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

    private static readonly WaitForSeconds PulseWait = new(GasPulseSeconds);
    private static readonly WaitForSeconds CollectWait = new(CollectDelay);

    private RoutineHandle hideCollectGas;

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
                if (roomModel.IsUnlocked && roomModel.CurrentRoomRevenue > 0)
                {
                    ShowCollectVisuals();
                }

                NormalState();
                break;
            case GameState.CoffeTime:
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

        tapSignal.Dispatch(this, room);
        SpawnTapEffect();
        if (!(room.CurrentRoomRevenue >= 1))
        {
            return;
        }

        soundEngine.PlaySFX(SoundFxName.CollectGas, false, 1f);
        soundEngine.PlaySFX(CollectSoundFor(room.CurrentRoomRevenue), false, 1f);
        collecSignal.Dispatch(this, room);
        revenueBefore = BigDouble.ZERO;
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
        if (globalState.currentState == GameState.Normal && !roomModel.IsUnlocked)
        {
            roomUnlockSignal.Dispatch(this, roomModel);
        }
    }

    public void deactiveCollectGas() => view.normalUI.collectGas.SetActive(false);

    public void gasFly()
    {
        var target = GameRoot.gasRootIcon;
        if (target == null || !Templates.Has(GasFlyResource) || !Templates.Has(GasScaleResource))
        {
            return;
        }

        var pool = NodePool.Shared;
        var icon = pool.Spawn(GasFlyResource, EffectParent());
        var pulse = pool.Spawn(GasScaleResource, target);
        pulse.SetActive(false);
        pulse.LocalPosition = Vector2.Zero;
        icon.WorldPosition = view.normalUI.iconGas.WorldPosition;
        icon.TweenMove(TowerSpaces.ToWorldOf(target, icon), GasFlySeconds)
            .SetEase(Ease.OutBack, 0.4f, 0.3f)
            .OnComplete(() =>
            {
                pool.Despawn(icon);
                pulse.SetActive(true);
                routineRunner.StartCoroutine(ReturnPulse(pulse));
            });
    }

    public void PlayTapAnimation()
    {
        if (releaseAnimation.IsRunning)
        {
            routineRunner.StopCoroutine(releaseAnimation);
        }

        sequence?.Pause();
        view.normalUI.survivorAnimation.Play(SurvivorAnimator.TapClip);
        view.Survivor.LocalScale = Vector2.One;
    }

    public IEnumerator PlayReleaseAnimation()
    {
        var animator = view.normalUI.survivorAnimation;
        animator.Play(SurvivorAnimator.ReleaseClip);
        yield return new WaitForSeconds(releaseAnimationTime);
        animator.Play(SurvivorAnimator.TapClip);
        animator.StopAtFirstFrame();
        sequence?.Play();
    }

    /// <summary>The survivor's endless resting breath; an earlier one is killed so two never fight over the scale.</summary>
    public void NormalAnimation()
    {
        sequence?.Kill();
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
        if (hideCollectGas.IsRunning)
        {
            routineRunner.StopCoroutine(hideCollectGas);
        }

        view.normalUI.collectGas.SetActive(true);
        isFullRoom = false;
        hideCollectGas = routineRunner.StartCoroutine(AfterCollectDelay(hide: true));
        routineRunner.StartCoroutine(AfterCollectDelay(hide: false));
    }

    private IEnumerator AfterCollectDelay(bool hide)
    {
        yield return CollectWait;
        if (hide)
        {
            deactiveCollectGas();
        }
        else
        {
            gasFly();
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

    private Node EffectParent() => view.Node.Parent ?? view.Node;

    private static IEnumerator ReturnPulse(Node pulse)
    {
        yield return PulseWait;
        NodePool.Shared.Despawn(pulse);
    }
}
