using System.Collections;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie;

public partial class RoomMediator
{
    /// <summary>Seconds of production a pass adds: the single-precision constant, widened.</summary>
    public const double ProductionStep = 0.02f;

    /// <summary>Seconds of production a fast auto-collect room credits per pass.</summary>
    public const double FastSlice = 0.1f;

    public const float FullColorSeconds = 0.3f;
    public const float ManualFullFadeSeconds = 0.2f;
    public const float AutoFullFadeSeconds = 0.1f;
    public const float ParticleSeconds = 1f;
    public const double GlowPendingThreshold = 0.5;

    private static readonly WaitForSeconds StepWait = new(0.01f);
    private static readonly WaitForSeconds FastWait = new(0.1f);

    private float particleHideAt = float.NaN;

    private ProductionRoutine? production;

    /// <summary>
    /// The production routine of this room, ready to start from its first pass. It is one object per room, reused
    /// by every start, since a manual room starts it again after each collection.
    /// </summary>
    public IEnumerator RevenueCountdown()
    {
        production ??= new ProductionRoutine(this);
        production.Restart();
        return production;
    }

    // The first part of a pass: returns the wait that ends it.
    private object BeginPass(out bool fast)
    {
        var room = roomModel;
        view.ToggleFullRoomProgressBar(room.TotalLoadingTime);
        fast = room.TotalLoadingTime < RoomView.FastRoomSeconds;
        if (fast)
        {
            room.CurrentLoadingTime = room.TotalLoadingTime;
            return FastWait;
        }

        room.CurrentLoadingTime += ProductionStep;
        return StepWait;
    }

    // After the wait of a fast room; false ends the routine.
    private bool AfterFastWait()
    {
        var room = roomModel;
        if (!room.AutoCollectProduction)
        {
            if (HoldsNothingToCollect(room))
            {
                ChangeRoomRevenue(1);
            }

            isFullRoom = true;
            view.UpdatePosgressBar(1);
            return false;
        }

        room.CurrentLoadingTime = 0;
        ChangeRoomRevenue(FastSlice / room.TotalLoadingTime);
        return true;
    }

    // After the wait of a normal pass; false ends the routine.
    private bool AfterStepWait()
    {
        var room = roomModel;
        var ui = view.normalUI;
        if (room.CurrentLoadingTime >= room.TotalLoadingTime)
        {
            if (!showFullProductionEffect)
            {
                showFullProductionEffect = true;
                ui.spFullGlow.Node.SetActive(true);
            }

            ui.fullGlow.ColorTo(RoomView.GlowColor, FullColorSeconds, Ease.Flash);
            if (!room.AutoCollectProduction)
            {
                ui.fullGlow.AlphaTo(1f, ManualFullFadeSeconds);
                if (HoldsNothingToCollect(room))
                {
                    isFullRoom = true;
                    ui.particle.SetActive(true);
                    ChangeRoomRevenue(1);
                }
                else
                {
                    isFullRoom = false;
                }

                view.UpdatePosgressBar(1);
                room.CurrentLoadingTime = 0;
                particleHideAt = Time.TimeSinceStart + ParticleSeconds;
                return false;
            }

            ui.fullGlow.AlphaTo(1f, AutoFullFadeSeconds, onAutoFullGlow);
            room.CurrentLoadingTime = 0;
            ChangeRoomRevenue(1);
            return true;
        }

        ui.spFullGlow.Node.SetActive(room.CurrentRoomRevenue > GlowPendingThreshold);
        view.UpdatePosgressBar(room.CurrentLoadingTime / room.TotalLoadingTime);
        return true;
    }

    /// <summary>The production passes: a pass adds production, waits, then ends the cycle or starts the next pass.</summary>
    private sealed class ProductionRoutine(RoomMediator mediator) : IEnumerator
    {
        private const int PassStart = 0;
        private const int FastWaiting = 1;
        private const int StepWaiting = 2;
        private const int Ended = 3;

        private int state;

        public object? Current { get; private set; }

        public void Restart()
        {
            state = PassStart;
            Current = null;
        }

        public bool MoveNext()
        {
            while (true)
            {
                switch (state)
                {
                    case PassStart:
                        Current = mediator.BeginPass(out var fast);
                        state = fast ? FastWaiting : StepWaiting;
                        return true;
                    case FastWaiting:
                        state = mediator.AfterFastWait() ? PassStart : Ended;
                        break;
                    case StepWaiting:
                        state = mediator.AfterStepWait() ? PassStart : Ended;
                        break;
                    default:
                        Current = null;
                        return false;
                }
            }
        }

        public void Reset() => Restart();
    }

    /// <summary>Starts this room's production routine; one still running for the room is stopped first.</summary>
    public void StartProduction()
    {
        StopProduction();
        revenueCountdown = routineRunner.StartCoroutine(RevenueCountdown());
    }

    public void StopProduction()
    {
        if (revenueCountdown.IsRunning)
        {
            routineRunner.StopCoroutine(revenueCountdown);
        }

        revenueCountdown = default;
    }

    /// <summary>Adds <paramref name="t"/> cycles of revenue to the pending gas and refreshes its text.</summary>
    public void ChangeRoomRevenue(double t)
    {
        var room = roomModel;
        if (!RoomTutorial.IsDone)
        {
            roomRevenueCountdownFinishedSignal.Dispatch(this, room);
            return;
        }

        if (room.CurrentRoomRevenue < 0)
        {
            room.CurrentRoomRevenue = new BigDouble(0);
        }

        var pending = room.CurrentRoomRevenue + room.RoomRevenue * new BigDouble(t);
        room.CurrentRoomRevenue = pending;
        if (!view.normalUI.lbGasProduction.TextSpan.IsEmpty)
        {
            if (battleGameBridge.IsFighting)
            {
                return;
            }

            if (pending.exponent >= 3 && room.AutoCollectProduction
                && !(pending - revenueBefore > BigDouble.create(5, pending.exponent - 3)))
            {
                return;
            }
        }

        revenueBefore = pending;
        ShowPending(pending);
    }

    // The growing amount is written into the label's buffer: an amount never shown before builds no string.
    private void ShowPending(BigDouble pending)
    {
        Span<char> text = stackalloc char[AmountTexts.MaxLength];
        var length = AmountTexts.Write(pending, text);
        if (length >= 0)
        {
            view.SetGasProduction(text[..length]);
        }
        else
        {
            view.SetGasProduction(PendingText(pending));
        }
    }

    public void OnAutoCollectProduction()
    {
        if (roomModel.CurrentRoomRevenue > 0 && roomModel.IsUnlocked)
        {
            StartProduction();
        }
    }

    public void deactiveParticle() => view.normalUI.particle.SetActive(false);

    /// <summary>The rate display bought in the shop for this room.</summary>
    public void ShowRevenueRate(object? payload)
    {
        if (payload is ItemData item && item.RoomID is { Count: > 0 } ids && ids[0] == roomModel.Info.ID)
        {
            roomModel.RateDisplay = true;
            view.ShowRateDisPlay(roomModel);
        }
    }

    /// <summary>The pending amount as shown.</summary>
    public static string PendingText(BigDouble pending) => AmountTexts.Of(pending);

    protected override void Update()
    {
        view.normalUI.fullGlow.Step(Time.DeltaTime);
        RunCollectTimers();
        RunLevelUpTimers();
        if (!float.IsNaN(particleHideAt) && Time.TimeSinceStart >= particleHideAt)
        {
            particleHideAt = float.NaN;
            deactiveParticle();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || roomModel == null || !roomModel.IsUnlocked || !roomModel.AutoCollectProduction)
        {
            return;
        }

        view.SetGasProduction(AmountTexts.Of(roomModel.CurrentRoomRevenue));
        view.UpdatePosgressBar(roomModel.CurrentLoadingTime / roomModel.TotalLoadingTime);
    }

    // Less than one unit cannot be collected, so such a room counts as empty: it fills again instead of stalling.
    private static bool HoldsNothingToCollect(IRoomData room) => room.CurrentRoomRevenue < 1;
}
