using System.Collections;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Starts coffee time: every room works f times faster and earns f times more for 20 real seconds, then its end
/// routine takes the factor off again. A start while one runs is refused, so the factor never compounds.
/// </summary>
public class CoffeeTimeActiveCommand : Command
{
    public const float SuperFactor = 4f;

    // Outlive the command object: the end routine of the running coffee time has not fired yet, and its handle.
    private static bool endPending;
    private static RoutineHandle endRoutine;

    static CoffeeTimeActiveCommand() => GameStatics.Register(() =>
    {
        endPending = false;
        endRoutine = default;
        ZombieGameConstant.CoffeTimeProfitBonus = ZombieGameConstant.DefaultCoffeeTimeProfiBonus;
    });

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;

    /// <summary>A coffee time was started and its end has not come yet (the factor may already be off after a resume).</summary>
    public static bool IsRunning => endPending;

    public override void Execute()
    {
        if (endPending)
        {
            Debugger.LogWarning("Coffee time already runs; the second start is refused.");
            return;
        }

        var bonus = playerData.Bonus;
        var factor = bonus.IsSuperCoffeeTimeAvailable ? SuperFactor : ZombieGameConstant.DefaultCoffeeTimeProfiBonus;
        ZombieGameConstant.CoffeTimeProfitBonus = factor;
        bonus.IsCoffeeTimeActivated = true;
        bonus.CoffeeTimeGasProduced = BigDouble.ZERO;

        // The resume reads the seconds left; the button counts them for display from the same 20.
        bonus.CoffeeTimeCountDownRemain = ZombieGameConstant.CoffeeTimeSecond;
        playerData.OtherInfo.TotalCoffeTimeUsed += 1;
        CoffeeTimeAway.FactorRemoved = false;
        RoomEconomy.CachedBoostFactor = CoffeeTimeFactor.InForce;
        endPending = true;
        endRoutine = routineRunner.StartCoroutine(DeactivateCoffeeTime());
        CoffeeTimeFactor.Apply(roomViewModels, factor);
        dispatcher.Dispatch(GameEvent.CoffeeTimeActivated);
        dispatcher.Dispatch(GameEvent.OnChangeRevenuerate);
        bonus.IsSuperCoffeeTimeAvailable = false;
    }

    /// <summary>The end routine: one wait of 20 real seconds, then the end.</summary>
    public IEnumerator DeactivateCoffeeTime()
    {
        yield return new WaitForRealSeconds(ZombieGameConstant.CoffeeTimeSecond);
        endRoutine = default;
        End(playerData, roomViewModels, dispatcher);
    }

    /// <summary>
    /// Ends coffee time. Each room loses the factor exactly once: here, unless a resume already took it off
    /// while the game was away.
    /// </summary>
    public static void End(IPlayerData player, RoomViewModelCollection rooms, IEventDispatcher events)
    {
        if (!endPending)
        {
            return;
        }

        // An early end leaves no routine behind that would end it a second time.
        if (endRoutine.IsRunning)
        {
            Routines.Stop(endRoutine);
        }

        endRoutine = default;
        var bonus = player.Bonus;
        bonus.IsCoffeeTimeActivated = false;
        endPending = false;
        if (CoffeeTimeAway.FactorRemoved)
        {
            CoffeeTimeAway.FactorRemoved = false;
        }
        else
        {
            CoffeeTimeFactor.Remove(rooms, ZombieGameConstant.CoffeTimeProfitBonus);
        }

        // Multiplying and dividing big numbers is not exact: every built room takes its figures from the formulas.
        CoffeeTimeFactor.Settle(rooms, player);

        events.Dispatch(GameEvent.CoffeeTimeFinished);
        bonus.CoffeeTimeGasProduced = BigDouble.ZERO;
        ZombieGameConstant.CoffeTimeProfitBonus = ZombieGameConstant.DefaultCoffeeTimeProfiBonus;
    }
}

/// <summary>What coffee time does to a room's cached figures, and what its end undoes.</summary>
public static class CoffeeTimeFactor
{
    /// <summary>The factor a recomputation must carry over: the running coffee time's, or 1.</summary>
    public static float InForce(IPlayerData player) =>
        player.Bonus.IsCoffeeTimeActivated ? ZombieGameConstant.CoffeTimeProfitBonus : 1f;

    /// <summary>Multiplies every room, locked ones included.</summary>
    public static void Apply(RoomViewModelCollection rooms, float factor)
    {
        var inverse = 1f / factor;
        for (var i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i].model;
            room.CurrentRoomRevenue *= factor;
            room.RoomRevenue *= factor;
            room.TotalLoadingTime *= inverse;
        }
    }

    /// <summary>
    /// Divides every room, locked ones included, as the start multiplied them all; each view shows its waiting gas.
    /// </summary>
    public static void Remove(RoomViewModelCollection rooms, float factor)
    {
        var inverse = 1f / factor;
        for (var i = 0; i < rooms.Count; i++)
        {
            var pair = rooms[i];
            var room = pair.model;
            room.CurrentRoomRevenue *= inverse;
            room.RoomRevenue *= inverse;
            room.TotalLoadingTime *= factor;
            pair.view?.SetGasProduction(ZombieMath.ConvertToWackyString(room.CurrentRoomRevenue, 2));
        }
    }

    /// <summary>Recomputes the cycle time and revenue of every built room from its formulas.</summary>
    public static void Settle(RoomViewModelCollection rooms, IPlayerData player)
    {
        for (var i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i].model;
            if (room.IsUnlocked)
            {
                RoomEconomy.Recompute(room, player, RoomFigures.LoadingTime | RoomFigures.Revenue);
            }
        }
    }

    /// <summary>
    /// Takes the factor off every room's waiting gas, as the end of coffee time would leave it, so a save holds it
    /// without; returns what to put back, or null when coffee time does not run.
    /// </summary>
    public static BigDouble[]? TakeOffWaitingGas(IPlayerData player, RoomViewModelCollection rooms)
    {
        if (!player.Bonus.IsCoffeeTimeActivated || rooms.Count == 0)
        {
            return null;
        }

        var kept = new BigDouble[rooms.Count];
        var inverse = 1f / ZombieGameConstant.CoffeTimeProfitBonus;
        for (var i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i].model;
            kept[i] = room.CurrentRoomRevenue;
            room.CurrentRoomRevenue *= inverse;
        }

        return kept;
    }

    /// <summary>Gives the rooms back the waiting gas that <see cref="TakeOffWaitingGas"/> kept.</summary>
    public static void PutBackWaitingGas(RoomViewModelCollection rooms, BigDouble[]? kept)
    {
        if (kept == null)
        {
            return;
        }

        for (var i = 0; i < rooms.Count && i < kept.Length; i++)
        {
            rooms[i].model.CurrentRoomRevenue = kept[i];
        }
    }
}

/// <summary>
/// The screen edges that flash while coffee time runs: green for 15 s, then red until its end. They follow the
/// start and end events, so every way of starting coffee time flashes them, and a refused start does not.
/// </summary>
public class UICoffeeTimeEffect : Component
{
    public const float HalfFlash = 0.5f;
    public const int GreenLoops = 30;
    public const float TurnAt = 15f;
    public const float RedAt = 15.5f;
    public const float TurnSeconds = 0.4f;
    public const int RedLoops = 20;
    public const float FadeSeconds = 0.4f;

    public static readonly Color StartColor = new(0f, 0.5f, 0f, 0.5f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Turn = new(1f, 1f, 1f, 0.5f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    public SpriteRenderer leftSide = null!;
    public SpriteRenderer rightSide = null!;

    private IEventDispatcher? events;

    public void CoffeeTimeActivated()
    {
        Debugger.Log("Coffee time activate ");
        leftSide.Node.SetActive(true);
        rightSide.Node.SetActive(true);
        DoFlash(leftSide);
        DoFlash(rightSide);
    }

    public void DoFlash(SpriteRenderer side)
    {
        side.Color = StartColor;
        Tweens.Kill(side);
        var flash = Tweens.Sequence();
        flash.Insert(0f, side.TweenColor(Green, HalfFlash).SetLoops(GreenLoops, LoopType.Yoyo).SetEase(Ease.Flash));
        flash.Insert(TurnAt, side.TweenColor(Turn, TurnSeconds));
        flash.Insert(RedAt, side.TweenColor(Red, TurnSeconds).SetLoops(RedLoops, LoopType.Yoyo).SetEase(Ease.Flash));
        flash.SetTarget(side);
    }

    public void CoffeeTimeFinished()
    {
        Tweens.Kill(leftSide);
        Tweens.Kill(rightSide);
        leftSide.TweenAlpha(0f, FadeSeconds);
        rightSide.TweenAlpha(0f, FadeSeconds).OnComplete(() =>
        {
            leftSide.Node.SetActive(false);
            rightSide.Node.SetActive(false);
        });
    }

    protected override void Start()
    {
        leftSide.Node.SetActive(false);
        rightSide.Node.SetActive(false);
        ServiceLocator.Set(this);
        if (ServiceLocator.IsSet<SignalManager>())
        {
            events = ServiceLocator.Get<SignalManager>().dispatcher;
            events.AddListener(GameEvent.CoffeeTimeActivated, CoffeeTimeActivated);
            events.AddListener(GameEvent.CoffeeTimeFinished, CoffeeTimeFinished);
        }
    }

    protected override void OnDestroy()
    {
        events?.RemoveListener(GameEvent.CoffeeTimeActivated, CoffeeTimeActivated);
        events?.RemoveListener(GameEvent.CoffeeTimeFinished, CoffeeTimeFinished);
    }
}
