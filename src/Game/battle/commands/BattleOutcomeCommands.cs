/*
 * Decides when a battle is over and books its result. The two zombie commands take a zombie off
 * the field, update the controller's counters and dispatch BattleEndSignal with true for a win or
 * false for a loss. BattleEndCommand receives the outcome as isWin, sets the controller's
 * IsFinished and settles gas, sounds, statistics and stars. That flag is shared by all three: once
 * it is set, the zombie commands only remove their zombie and a second settlement returns at once.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

/// <summary>A zombie died: count it and see whether the wave is won.</summary>
public class ZombieDieCommand : Command
{
    [Inject] public BaseZombieEntity zombie { get; set; } = null!;
    [Inject] public IBattleController battleController { get; set; } = null!;
    [Inject] public BattleEndSignal battleEndGameSignal { get; set; } = null!;

    public override void Execute()
    {
        var c = battleController;
        c.ZombieCollection.Remove(zombie);
        if (c.IsFinished)
        {
            return;
        }

        c.TotalKilledZombie += 1;
        // An empty field alone is no win, because more zombies may be due: with 12 of 20 generated
        // and none alive the battle goes on. Without wave data this never reports a win.
        if (c.WaveData != null && c.TotalZombieGenerated >= c.WaveData.TotalZombie && c.ZombieCollection.Count == 0)
        {
            battleEndGameSignal.Dispatch(true);
        }
    }

    /// <summary>
    /// Drops the reference so that the command does not hold on to the dead zombie.
    /// </summary>
    public override void Restore() => zombie = null!;
}

/// <summary>A zombie reached the gate: the gate loses one health and the zombie's gas.</summary>
public class ZombieReachedTargetCommand : Command
{
    [Inject] public BaseZombieEntity zombie { get; set; } = null!;
    [Inject] public IBattleController battleController { get; set; } = null!;
    [Inject] public BattleEndSignal battleEndSignal { get; set; } = null!;

    public override void Execute()
    {
        var c = battleController;
        c.ZombieCollection.Remove(zombie);
        if (c.IsFinished)
        {
            return;
        }

        c.BattleGasReward -= zombie.baseData.Gasreward;
        c.BattleHealth -= 1;
        // Defeat is tested before victory and returns, so when the wave's last zombie takes the
        // last point of health the battle is lost and only one signal goes out.
        if (c.BattleHealth <= 0)
        {
            Debugger.Log("Looser");
            battleEndSignal.Dispatch(false);
            return;
        }

        if (c.ZombieCollection.Count == 0 && c.WaveData != null && c.TotalZombieGenerated == c.WaveData.TotalZombie)
        {
            battleEndSignal.Dispatch(true);
        }
    }

    public override void Restore() => zombie = null!;
}

/// <summary>Settles a battle: the gas won, the frozen field, the announcement and the player's books.</summary>
public class BattleEndCommand : Command
{
    public const int MaxSeasonWave = 100;

    [Inject] public bool isWin { get; set; }
    [Inject] public IBattleGameBridge battleGameBridge { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;
    [Inject] public BattleFinishedSignal battleFinishedSignal { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModelList { get; set; } = null!;

    public override void Execute()
    {
        var controller = ServiceLocator.Get<IBattleController>();
        if (controller.IsFinished)
        {
            return;
        }

        // Set before the steps below, so that a zombie dying or a second end signal raised during
        // them changes no counters and pays nothing twice.
        controller.IsFinished = true;
        if (ServiceLocator.IsSet<BattleSoundEngine>())
        {
            ServiceLocator.Get<BattleSoundEngine>().StopBattleMusic();
        }

        Time.TimeScale = 1f;
        soundEngine.StopAllSFX();
        // Paid on a defeat as well. At 40 gas per second a battle reward of 500 gives 1.5 seconds,
        // so 60 gas.
        var gas = GasWon(ZombieMath.GasPerSecond(roomViewModelList), controller.BattleGasReward);

        foreach (var weapon in controller.WeaponCollection)
        {
            weapon.ChangeToEndGameState();
        }

        foreach (var zombie in controller.ZombieCollection)
        {
            zombie.stateMachine.ChangeState<ZombieIdleState>();
        }

        // Without wave data the chest goes out as the type's default value.
        battleFinishedSignal.Dispatch(isWin, gas, (int)(controller.WaveData?.chestType ?? default));
        battleGameBridge.IsBattleSound = false;
        var detail = playerData.Detail;
        if (isWin)
        {
            if (BattleController.isNormalBattle)
            {
                detail.totalOfWinningBattle += 1;
            }
            else
            {
                // Season wins do not add to totalOfWinningBattle; the ladder and the stars record
                // them instead.
                BookSeasonWin(detail, controller.BattleHealth);
            }

            soundEngine.PlaySFX(SoundFxName.battlevictory);
        }
        else
        {
            soundEngine.PlaySFX(SoundFxName.battledefeat);
            detail.totalOfLosingBattle += 1;
        }

        soundEngine.StopSoundConnection();
        battleGameBridge.TotalGas = gas;
        controller.StopAutoGenerateZombie();
        controller.battleRoot = null;
        if (ServiceLocator.IsSet<IBattleRoutineRunner>())
        {
            ServiceLocator.Get<IBattleRoutineRunner>().StopAll();
        }

        if (ServiceLocator.IsSet<IBattleTimeController>())
        {
            ServiceLocator.Get<IBattleTimeController>().BattleSpeed = 1f;
        }
    }

    public override void Restore() => isWin = false;

    /// <summary>One second of the rooms' production times (reward / 1000 + 1); a reward at or below 0 still pays one second.</summary>
    public static BigDouble GasWon(BigDouble gasPerSecond, double battleGasReward) =>
        gasPerSecond * new BigDouble(Math.Max(battleGasReward, 0) / 1000.0 + 1.0);

    /// <summary>3 stars from a health of 10, 2 from 5, else 1.</summary>
    public static int Stars(int battleHealth) => battleHealth >= 10 ? 3 : battleHealth >= 5 ? 2 : 1;

    /// <summary>Raises the ladder when the highest open wave was won and keeps the best stars of the wave.</summary>
    public void BookSeasonWin(PlayerDetail detail, int battleHealth)
    {
        // Winning an older wave again can only improve its stars. Winning wave 7 while 7 is the
        // highest opens 8; at MaxSeasonWave the flags are still raised but the number stays.
        if (detail.currentChooseWave == detail.currentSeasonWave)
        {
            detail.isUpNewWave = true;
            detail.isUpEffectNewWave = true;
            if (detail.currentSeasonWave < MaxSeasonWave)
            {
                detail.currentSeasonWave += 1;
            }
        }

        var stars = Stars(battleHealth);
        // Waves count from 1 and the list from 0, so wave 5 has its stars at index 4.
        var index = detail.currentChooseWave - 1;
        var list = detail.seasonWaveStar;
        if (index >= list.Count)
        {
            // Add puts the stars at the wave's own index when each earlier wave already has an
            // entry. The leaderboard is pushed only on this path, not when stars improve.
            list.Add(stars);
            if (ServiceLocator.IsSet<SignalManager>())
            {
                ServiceLocator.Get<SignalManager>().pushLeaderboardSignal.Dispatch();
            }
        }
        else if (index >= 0 && list[index] < stars)
        {
            list[index] = stars;
        }
    }
}
