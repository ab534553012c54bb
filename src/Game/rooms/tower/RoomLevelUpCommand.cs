using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Levels a room up once: pays the price read before the level, applies a room achievement of the new level, fires
/// an all-room achievement on the level that lifts the last room to it, and recomputes the room's figures.
/// </summary>
public class RoomLevelUpCommand : Command
{
    public const string AnimatorState = "state";
    public const int AllRoomLevelStart = 100000;
    public const string StopLog = "---stop";

    [Inject] public RoomMediator roomView { get; set; } = null!;
    [Inject] public IRoomData roomModel { get; set; } = null!;
    [Inject] public bool playEffect { get; set; }
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public RoomLevelUpAchievementConfig achievements { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;
    [Inject] public RoomLevelUpShownSignal levelUpShown { get; set; } = null!;
    [Inject] public AllRoomAchievementReachedSignal allRoomAchievementReached { get; set; } = null!;

    public override void Execute()
    {
        if (TryLevelUp(out var price) is not { } shown)
        {
            return;
        }

        levelUpShown.Dispatch(roomModel, shown);
        if (shown != LevelUpShown.Refused)
        {
            Pay(price);
        }
    }

    /// <summary>
    /// Levels the room up once when its gas covers the price read first. Null for a locked room; otherwise what the
    /// floor shows of it (<see cref="LevelUpShown.Refused"/> when the gas falls short).
    /// </summary>
    public LevelUpShown? TryLevelUp(out BigDouble price)
    {
        var room = roomModel;
        price = room.NextUpgradePrice;
        if (!room.IsUnlocked)
        {
            return null;
        }

        if (price > playerModel.Detail.gas)
        {
            Debugger.Log(StopLog);
            return LevelUpShown.Refused;
        }

        var shown = playEffect ? LevelUpShown.Levelled | LevelUpShown.Effect : LevelUpShown.Levelled;
        var level = ++room.Level;
        if (achievements.SingleRoom is { } single && single.TryGetValue(level, out var reached))
        {
            ApplyRoomAchievement(room, single, reached);
            shown |= LevelUpShown.Achievement;
        }

        CheckAllRoomAchievement(room);
        RoomEconomy.Recompute(room, playerModel, RoomFigures.All);
        return shown;
    }

    /// <summary>
    /// Pays the price of the level. A quick series of level-ups tells the wallet's listeners only on its first step
    /// and on the one after which the next level can no longer be paid.
    /// </summary>
    public void Pay(BigDouble price)
    {
        var raise = playEffect || roomModel.NextUpgradePrice > playerModel.Detail.gas - price;
        changeGasSignal.Dispatch(-price, raise);
    }

    private void ApplyRoomAchievement(IRoomData room, SingleRoomLevelUpAchievementCollection single, IRoomLeveUpAchievement reached)
    {
        if (playEffect)
        {
            soundEngine.PlaySFX(SoundFxName.UpgradeRoom, false, 1f);
        }

        var level = room.Level;
        room.NextLevelEffected = level + 1;
        room.PreviousLevelEffected = level;
        foreach (var pair in single)
        {
            if (pair.Value.Level > level)
            {
                room.NextLevelEffected = pair.Value.Level;
                break;
            }
        }

        switch (reached.BonusType)
        {
            case BonusType.Profit:
                room.ProfitBonus *= (double)reached.BonusValue;
                break;
            case BonusType.CollectingTimeSpeed:
                room.LoadingTimeBonus *= reached.BonusValue;
                break;
            case BonusType.AtkDmg:
                room.AtkDmgBonus += reached.BonusValue;
                break;
            case BonusType.AtkSpeed:
                room.AtkSpeedBonus += reached.BonusValue;
                break;
        }
    }

    private void CheckAllRoomAchievement(IRoomData room)
    {
        if (achievements.AllRoom is not { Count: > 0 } all)
        {
            return;
        }

        var lowest = AllRoomLevelStart;
        for (var i = 0; i < roomViewModels.Count; i++)
        {
            var other = roomViewModels[i].model;
            if (!other.IsUnlocked)
            {
                return;
            }

            lowest = Math.Min(lowest, other.Level);
        }

        if (lowest != room.Level || !all.TryGetValue(lowest, out var entry))
        {
            return;
        }

        soundEngine.PlaySFX(SoundFxName.UpgradeRoom, false, 1f);
        var bonus = playerModel.Bonus;
        switch (entry.BonusType)
        {
            case BonusType.Profit:
                bonus.ProfitBonus *= entry.BonusValue;
                break;
            case BonusType.CollectingTimeSpeed:
                bonus.LoadingTimeBonus /= entry.BonusValue;
                break;
        }

        RoomEconomy.RecomputeAll(roomViewModels, playerModel, RoomFigures.LoadingTime | RoomFigures.Revenue);
        allRoomAchievementReached.Dispatch(entry, lowest);
    }
}

/// <summary>What a floor shows of a level-up request.</summary>
[Flags]
public enum LevelUpShown
{
    /// <summary>The gas did not cover the price: the button's animation stops.</summary>
    Refused = 0,

    /// <summary>The room rose a level: its panel shows the new level and price.</summary>
    Levelled = 1,

    /// <summary>The level-up plays its effects (the first of a burst).</summary>
    Effect = 2,

    /// <summary>The new level reached a room achievement: the panel names the next one.</summary>
    Achievement = 4,
}

/// <summary>A room's level-up request was handled; the room's floor shows the outcome.</summary>
public class RoomLevelUpShownSignal : Signal<IRoomData, LevelUpShown>
{
}

/// <summary>Every room reached the level of an all-room achievement (the entry and that level); the info panel announces it.</summary>
public class AllRoomAchievementReachedSignal : Signal<IRoomLeveUpAchievement, int>
{
}

/// <summary>Follows every level-up in its sequence; the level-up has already recomputed the room.</summary>
public class ReCalculateRoomRevenueCommand : Command
{
    [Inject] public IRoomData roomModel { get; set; } = null!;

    public override void Execute()
    {
    }
}
