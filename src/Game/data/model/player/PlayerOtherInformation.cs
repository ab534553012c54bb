/*
 * Holds player-wide counters and flags as plain public fields, and puts properties over the few
 * whose stored value may need replacing when read. The replacing happens in the getters only: a
 * missing weapon name, a zero money total and a negative chest count are swapped in the returned
 * value, while the backing field keeps what was stored. Setters write straight through without
 * checks. Code that reads an underscore field directly therefore sees the raw value, not the one
 * the property reports.
 */
using Kelvane.Big;

namespace Kelvane.Zombie.Model;

/// <summary>Statistics, purchase counters, variable-shop state and one-off flags of the player.</summary>
public partial class PlayerOtherInformation
{
    public const string EmptySlotWeaponName = "Empty";

    public int BattleCountDownTimeRemaining;
    public int NumberOfCommonChestBought;
    public int NumberOfRareChestBought;
    public int NumberOfLegendaryChestBought;
    public int variableShopSlot1Type;
    public int variableShopSlot2Type;
    internal double _variableShopLastDateRefreshSlot1;
    public double variableShopLastDateRefreshSlot1;
    internal double _variableShopLastDateRefreshSlot2;
    public double variableShopLastDateRefreshSlot2;
    internal string? _slot2WeaponName;
    internal int _slot1RoomId;
    public bool boughtStarterPack;
    internal int _slot1BoughtTime;
    internal int _slot2BoughtTime;
    internal float _totalMoneyUsed;
    internal int _totalNormalChestNotOpened;
    internal int _totalRareChestNotOpened;
    internal int _totalLegendaryChestNotOpened;
    public int WatchingAdsTimes;
    public int TotalYoloBoostUsed;
    public int TotalCoffeTimeUsed;
    public int TotalLuckySpinUsed;
    public int TotalBlueBoxOpened;
    public int LifeTimeMovingOnFinished;
    public long LastTimeUseDailyDouble;
    public long LifeTimeTap;
    public int LifeTimeZombiesKilled;
    public int DifferentRoom;
    public int TotalInvitedFriends;
    public bool IsUnlocked9thRoom;
    public bool AlReadyOpenedGame;
    public bool FirstTimeUseMovingOn;
    public int TotalSpecialBoxOpened;
    public int TotalOneBoxGasOpened;
    public int PlayerLoginTime;
    public bool IsShowedFlyZombie = true;
    public bool FirstTimeLoginFacebookSucceed;
    /// <summary>
    /// Starts true, as do the next two flags, while FirstTimeUseMovingOn and
    /// FirstTimeLoginFacebookSucceed start false, so the prefix alone does not tell a new profile's
    /// value.
    /// </summary>
    public bool FirstTimeClickOnAddFriendButton = true;
    public bool FirstTimeClickOnLuckyWheelButton = true;
    public bool FirstTimeUnlocked9thRoom = true;
    public double LastIdleTime;
    public DateTime timeStartGame = DateTime.MinValue;
    public double TotalTimePlayed;
    public int TotalLuckyWheelUsed;
    public int TotalFlyingZombieKilled;
    public int TotalDailyDoubleUsed;
    public BigDouble TotalDiamondsSpent = BigDouble.ZERO;
    public int NumberOfSmallPackBought;
    public int NumberOfMediumPackBought;
    public int NumberOfPopularPackBought;
    public int NumberOfBestValueBought;
    public int NumberOfOneBoxGas;
    public string PlayerID = "xxx";
    public string FacebookID = "";
    public double TotalSurvivorSinceGameStarted;
    public double TotalSurvivorUsed;
    public bool IsShowedManagerInstruction;
    public bool IsShowedWorkShopManagerInstruction;
    /// <summary>
    /// Null until something assigns it, so readers must check first.
    /// </summary>
    public Dictionary<string, string>? data;

    public string slot2WeaponName
    {
        // Only null turns into the marker; an empty string is returned as it is, and the field
        // itself stays null.
        get => _slot2WeaponName ?? EmptySlotWeaponName;
        set => _slot2WeaponName = value;
    }

    public int slot1RoomId
    {
        get => _slot1RoomId;
        set => _slot1RoomId = value;
    }

    public int slot1BoughtTime
    {
        get => _slot1BoughtTime;
        set => _slot1BoughtTime = value;
    }

    public int slot2BoughtTime
    {
        get => _slot2BoughtTime;
        set => _slot2BoughtTime = value;
    }

    /// <summary>
    /// Money spent on packs. Profiles that never stored it read an estimate from the pack counters
    /// (the estimate is not stored back).
    /// </summary>
    public float totalMoneyUsed
    {
        get
        {
            // Zero doubles as the mark for "never stored", so assigning 0 brings the estimate back
            // instead of reporting 0.
            if (_totalMoneyUsed != 0f)
            {
                return _totalMoneyUsed;
            }

            // The sum is done in int and then converted to float; unchecked makes a huge counter
            // wrap instead of throwing. Two medium packs and no small ones give 35 * 2 = 70.
            return unchecked(35 * NumberOfMediumPackBought + 2 * NumberOfSmallPackBought * NumberOfSmallPackBought);
        }
        set => _totalMoneyUsed = value;
    }

    public int totalNormalChestNotOpened
    {
        // The floor applies to the read only. With -1 stored this returns 0, and adding 1 through
        // the property then stores 1, not 0. The rare and legendary counts below work the same
        // way.
        get => _totalNormalChestNotOpened < 0 ? 0 : _totalNormalChestNotOpened;
        set => _totalNormalChestNotOpened = value;
    }

    public int totalRareChestNotOpened
    {
        get => _totalRareChestNotOpened < 0 ? 0 : _totalRareChestNotOpened;
        set => _totalRareChestNotOpened = value;
    }

    public int totalLegendaryChestNotOpened
    {
        get => _totalLegendaryChestNotOpened < 0 ? 0 : _totalLegendaryChestNotOpened;
        set => _totalLegendaryChestNotOpened = value;
    }
}
