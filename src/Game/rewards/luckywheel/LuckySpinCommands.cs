using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The wheel's ten segments, by index; the amounts paid are in <see cref="LuckySpinEndMediator.SpinReward"/>.</summary>
public enum LuckyRewardType : byte
{
    TenDiamonds = 0,
    OneCommonChest = 1,
    TwoLuckySpinClone = 2,
    BigTime = 3,
    FogAway = 4,
    ThreeDiamonds = 5,
    SuperCoffeeTime = 6,
    TwoLuckySpin = 7,
    SmallTime = 8,
    FifteenDiamonds = 9,
}

/// <summary>Changes the spins held: gains count into the lifetime total, spending into the spins used.</summary>
public class ChangeLuckySpinCommand : Command
{
    [Inject] public int nextValue { get; set; }
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;

    public override void Execute()
    {
        var detail = playerData.Detail;
        detail.luckySpinRemain += nextValue;
        if (nextValue > 0)
        {
            detail.luckSpineCummutative += nextValue;
        }
        else if (nextValue < 0)
        {
            playerData.OtherInfo.TotalLuckySpinUsed += -nextValue;
        }

        dispatcher.Dispatch(GameEvent.UpdateLuckySpin);
    }
}

/// <summary>Grants the timed offer's spins and starts the countdown to the next offer; the start-up call grants nothing.</summary>
public class GetLuckySpinCommand : Command
{
    [Inject] public bool gameStarted { get; set; }
    [Inject] public int number { get; set; }
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;

    public override void Execute()
    {
        if (gameStarted)
        {
            return;
        }

        var detail = playerData.Detail;
        detail.luckySpinRemain += number;
        detail.luckSpineCummutative += number;
        detail.lastTimeUsedLuckySpinOffer = KelvaneDateTime.NowTicks;
        detail.luckySpinOfferTimeRemain = ZombieGameConstant.LuckySpinCountDown;
        dispatcher.Dispatch(GameEvent.GetLuckySpinFinished, false);
    }
}

/// <summary>Kept for its name: no signal is bound to it.</summary>
public class GetOneSpinCommand : Command
{
    public override void Execute()
    {
    }
}
