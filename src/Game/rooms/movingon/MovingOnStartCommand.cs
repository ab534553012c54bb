using System.Collections;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Moving on: trades the run's gas for survivors and starts the tower again from one room. The reset happens at
/// once; the routine ends the moving on when the scenery has brought the next house into place.
/// </summary>
public class MovingOnStartCommand : Command
{
    public const float MinimumDriveSeconds = 4f;
    public const float HouseArrivedX = 11.5f;

    /// <summary>A house that never arrives must not hold the game in the drive for ever.</summary>
    public const float HouseTimeoutSeconds = 30f;

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
    [Inject] public ChangeSurvivorSignal changeSurvivorSignal { get; set; } = null!;
    [Inject] public KelvaneDateTime dateTime { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public IWeaponAndAbilityCollection weaponAndAbilityCollection { get; set; } = null!;
    [Inject] public ISaveGame saveGame { get; set; } = null!;

    public override void Execute()
    {
        Retain();
        var detail = playerData.Detail;
        detail.isMovingOnUnlocked = false;
        detail.lastTimeUsedMovingOn = dateTime.Now.Ticks;
        playerData.Bonus.SetToDefatulValueAfterMovingOn();
        detail.boughtItemIDCollection = new List<int>();

        var gain = ZombieMath.NumberOfSurvivorCanBeCollected(playerData);
        detail.previousSurvivorFromLastTimeRestart += gain;
        changeSurvivorSignal.Dispatch(gain);

        detail.totalGasSinceLastTimeReset = BigDouble.ZERO;
        detail.totalRoomUnderTenUnlocked = 0;
        detail.roomIDUlockedCollection.Clear();
        playerData.OtherInfo.IsUnlocked9thRoom = false;
        if (ServiceLocator.IsSet<SignalManager>())
        {
            ServiceLocator.Get<SignalManager>().IsUsedMovingOnInThisSession = true;
        }

        playerData.Bonus.TotalSurivorProfitBonus = ZombieMath.TotalSurvivorProfitBonus(playerData);
        weaponAndAbilityCollection.ResetAll();
        foreach (var pair in roomViewModels)
        {
            if (pair.view is not RoomView view)
            {
                continue;
            }

            view.StopAllRoutines();
            var room = pair.model;
            room.SetToDefaultValue();
            room.LastWeaponName = room.WeaponName;
            room.LastAbilityName = room.AbilityName;
            room.WeaponName = RoomData.EmptyCardName;
            room.AbilityName = RoomData.EmptyCardName;
            RoomEconomy.Recompute(room, playerData, RoomFigures.Price);
            view.HideAllState();
            if (view.normalUI.bluePrintView != null)
            {
                Node.Destroy(view.normalUI.bluePrintView);
                view.normalUI.bluePrintView = null;
            }
        }

        playerData.OtherInfo.LifeTimeMovingOnFinished += 1;
        changeGasSignal.Dispatch(-detail.gas, true);
        PendingMovingOnReward.Mark(saveGame, playerData);
        routineRunner.StartCoroutine(WaitToFinishMovingOn());
    }

    public IEnumerator WaitToFinishMovingOn()
    {
        yield return new WaitForSecondsRealtime(MinimumDriveSeconds);
        var house = ServiceLocator.IsSet<SpecialParalaxBehaviour>() ? ServiceLocator.Get<SpecialParalaxBehaviour>().NextHouse : null;
        var waited = 0f;
        while (house == null || house.LocalPosition.X < HouseArrivedX)
        {
            if (waited >= HouseTimeoutSeconds)
            {
                EngineLog.Warning($"Moving on: the next house did not arrive within {HouseTimeoutSeconds} s; ending the drive.");
                break;
            }

            waited += Time.UnscaledDeltaTime;
            yield return null;
        }

        gameState.currentState = GameState.Normal;
        dispatcher.Dispatch((int)GameEvent.ChangeGameState, gameState.currentState);
        dispatcher.Dispatch((int)GameEvent.MovingOnFinished);
        Release();
    }
}

/// <summary>
/// The moving on whose finish popup has not been closed yet, kept in its own tagged entry so that a quit during the
/// drive still hands out its rewards at the next start. It holds the moving-on count it belongs to: a save from
/// before the reset does not match and is ignored. Beside it is the survivor balance before the gain, which the
/// load no longer knows, so the summary shown after a restart reads as the uninterrupted one.
/// </summary>
public static class PendingMovingOnReward
{
    public const string Key = SaveGame.MainFile + SaveGame.TagSeparator + "MO_PENDING";
    public const string PreviousSurvivorsKey = SaveGame.MainFile + SaveGame.TagSeparator + "MO_PREVIOUS";

    public static void Mark(ISaveGame saveGame, IPlayerData player)
    {
        saveGame.Save(player.Detail.previousSurvivor.ToString(), PreviousSurvivorsKey);
        saveGame.Save(player.OtherInfo.LifeTimeMovingOnFinished, Key);
    }

    /// <summary>The survivor balance before the pending moving on's gain; zero when it was not kept (an older save).</summary>
    public static BigDouble PreviousSurvivors(ISaveGame saveGame)
    {
        try
        {
            return saveGame.Exists(PreviousSurvivorsKey)
                ? ZombieMath.ToBigDoubleOrDefault(saveGame.Load<string>(PreviousSurvivorsKey), BigDouble.ZERO, PreviousSurvivorsKey)
                : BigDouble.ZERO;
        }
        catch (SaveFileUnreadableException e)
        {
            EngineLog.Warning($"Survivors before the pending moving on unreadable: {e.Message}");
            return BigDouble.ZERO;
        }
    }

    public static void Clear(ISaveGame saveGame) => saveGame.Save(0, Key);

    public static bool IsPending(ISaveGame saveGame, IPlayerData player)
    {
        try
        {
            var count = saveGame.Exists(Key) ? saveGame.Load<int>(Key) : 0;
            return count > 0 && count == player.OtherInfo.LifeTimeMovingOnFinished;
        }
        catch (SaveFileUnreadableException e)
        {
            EngineLog.Warning($"Pending moving-on reward unreadable: {e.Message}");
            return false;
        }
    }
}
