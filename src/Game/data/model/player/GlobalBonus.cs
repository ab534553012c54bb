using Kelvane.Big;
using Kelvane.Zombie.Common;

namespace Kelvane.Zombie.Model;

/// <summary>Player-wide multipliers and the state of the timed boosts.</summary>
public partial class GlobalBonus
{
    public float PermamentProfitBonus = 1.0f;
    public double ProfitBonus = 1.0;
    public BigDouble TotalSurivorProfitBonus = BigDouble.ZERO;
    public float LoadingTimeBonus = 1.0f;
    public float SurvivorProfitBonus = 0.02f;
    public bool IsApplyFogAway;
    public bool IsCoffeeTimeActivated;
    public bool IsFacebookFriendsActivated;
    public int CoffeeTimeCountDownRemain;
    public BigDouble CoffeeTimeGasProduced = BigDouble.ZERO;
    public int FogAwayTimeRemain;
    public float ProfitBonusPerFBFriend = 0.02f;
    public long FacebookTimeRemain;
    public bool IsSuperCoffeeTimeAvailable;
    public Dictionary<string, string>? data;

    /// <summary>
    /// The reset of moving on. A fog away that is still running keeps its multiplier; permanent bonuses,
    /// survivor bonus, timers and the super coffee stay as they are.
    /// </summary>
    public void SetToDefatulValueAfterMovingOn()
    {
        var fogAwayTimeRemain = FogAwayTimeRemain;
        SurvivorProfitBonus = 0.02f;
        ProfitBonusPerFBFriend = 0.02f;
        ProfitBonus = 1.0;
        LoadingTimeBonus = 1.0f;
        IsCoffeeTimeActivated = false;
        if (fogAwayTimeRemain > 0)
        {
            ProfitBonus = ZombieGameConstant.FogAwayProfitBonus;
        }
    }
}
