/*
 * Keeps the player's currencies, counters and timers in public fields, and the season and
 * leaderboard state in internal fields reached through properties. Many of those properties repair
 * on read: some write the corrected value back into the field, while others, such as the ids and
 * names, only return a substitute. The star total and the room counts are worked out from their
 * lists at each read. ToString hands the object to ModelJson, which reads the public properties,
 * so even logging can trigger the repairs that write back.
 */
using Kelvane.Big;
using Kelvane.Zombie.Common;

namespace Kelvane.Zombie.Model;

/// <summary>
/// The main part of the player's profile: currencies, level, counters, boost timers and the season state.
/// Season properties never read below their first valid value, and holders read as null are created on demand.
/// </summary>
public partial class PlayerDetail
{
    public const string DefaultPlayerName = "empty";
    public const string DefaultSeasonName = "season";
    public const string DefaultBannerName = "Default";
    public const int MinimumRoomsShown = 4;
    public const int DefaultTotalUser = 100;

    public string? seasonName;
    /// <summary>
    /// Raw values behind the properties below. Reading one directly skips the property's fallback,
    /// so it can be 0 or null where the property gives 1, 100 or a new list.
    /// </summary>
    internal int _currentRank;
    internal int _currentNewRank;
    internal long _currentTime;
    internal long _nextTime;
    internal int _currentRankPlayer;
    internal int _totalOldStar;
    internal int _currentSeasonWave;
    internal int _currenChooseWave;
    internal int _totalUser;
    internal bool _checkLoadData;
    internal int _countUserWithScore;
    internal LeaderboadData? _currentLeaderboardData;
    internal LeaderboadData? _previousLeaderboardData;
    internal SeasonData? _currentTotalUserData;
    internal int _maxScore;
    internal List<int>? _seasonWaveStar;
    internal List<ScoreData>? _listUserLeaderBoard;
    internal string? _playerName;
    internal string? _banner;
    internal string? _background;
    internal string? _seasonNameHeader;
    internal string? _curSeasonName;
    internal string? _curNewSeasonName;
    internal bool _lastSeasonCollectReward;
    internal bool _isPushScore;
    internal bool _checkLoadRewards;
    internal bool _isPushingLeaderboard;
    internal bool _isUpNewWave;
    internal bool _isChangeVer;
    internal bool _checkNewSeason;
    internal bool _isUpEffectNewWave;
    internal List<int>? _totalDiamonds;
    internal List<int>? _listTotalRewards;
    internal List<bool>? _totalSeasons;
    internal int _leagueId;
    internal int _seasonId;
    internal int _seasonCurNewId;
    internal int _seasonCurNewScore;
    internal int _leagueNewId;
    internal int _seasonNewId;
    internal bool _isCheckSeason;
    public int totalOfLosingBattle;
    public int totalOfWinningBattle;
    public int totalFriends;
    /// <summary>
    /// A zero-length array cannot grow, so adding friends means assigning a new array.
    /// </summary>
    public string?[] friendIDs = Array.Empty<string?>();
    public long lastTimeBattle;
    public long lastTimeGetDailyReward;
    public int currentDailyReward;
    public bool beingBattleBonusReward;
    public int uniqueToolBox;
    public int nextMovingRewardChest;
    public int totalCommonChestOpened;
    public int totalRareChestOpened;
    public int totalLegendaryChestOpened;
    public int movingOnRareChestRate = 100;
    /// <summary>
    /// Only the stored record; the property raises it to the current room count or the minimum when
    /// read.
    /// </summary>
    internal int _maxTotalRoomUnlock;
    public string? provider = "_ID_";
    public BigDouble diamond = BigDouble.ZERO;
    public BigDouble gas = BigDouble.ZERO;
    public BigDouble survivor = BigDouble.ZERO;
    public BigDouble previousSurvivor = BigDouble.ZERO;
    public int level = 1;
    public int noOfTap;
    public int luckySpinRemain = 1;
    public int luckSpineCummutative = ZombieGameConstant.DefaultSpin;
    public long lastTimeUsedFogAway;
    public long lastTimeUsedMovingOn;
    public long lastTimeUsedLuckySpinOffer;
    /// <summary>
    /// Clock ticks, from which PauseCommand.FreeChestSeconds works out the wait. The initial 0
    /// gives a span of more than 32 bits of seconds, so no chest reminder is scheduled.
    /// </summary>
    public long lastTimeGetFreeChest;
    /// <summary>
    /// A pause schedules the lucky spin reminder only while this is above 10.
    /// </summary>
    public int luckySpinOfferTimeRemain;
    /// <summary>
    /// A pause schedules the coffee reminder only while this is above 5.
    /// </summary>
    public int makingCoffeeTimeCountDown;
    public int saleManOfferTime;
    public long firstTimeFacebookFriendsActivated;
    public int nextLevelExp;
    public int toolbox;
    public BigDouble totalGasSinceLastTimeReset = BigDouble.ZERO;
    public BigDouble sessionGasEarning = BigDouble.ZERO;
    /// <summary>
    /// A pulled copy's lifetime gas and level are weighed against the local save's when a start
    /// picks its source. Session saves also write this value as text to the preferences.
    /// </summary>
    public BigDouble totalLifeTimeGas = BigDouble.ZERO;
    public BigDouble gasPerSecond = BigDouble.ZERO;
    public bool isMovingOnUnlocked;
    /// <summary>
    /// Item ids that ShopLists.Build uses to drop bought gas and survivor items from sale; it takes
    /// null as an empty list.
    /// </summary>
    public List<int> boughtItemIDCollection = new();
    public int totalRoomUnderTenUnlocked;
    public BigDouble previousSurvivorFromLastTimeRestart = BigDouble.ZERO;
    /// <summary>
    /// Taken from Time.RealtimeSinceStartup just before a pause or quit saves, so it counts from
    /// the start of that run and is not a date.
    /// </summary>
    public float pauseTime;
    public List<int> roomIDUlockedCollection = new();
    public Dictionary<string, string>? data;

    public int currentRank { get => _currentRank; set => _currentRank = value; }

    /// <summary>
    /// Stored in a field with "New" in its name, as are oldSeasonName, oldSeasonId, oldSeasonScore
    /// and oldLeagueId; match property to field with care when loading or saving fields directly.
    /// </summary>
    public int oldRank { get => _currentNewRank; set => _currentNewRank = value; }

    public long currentTime { get => _currentTime; set => _currentTime = value; }

    public long nextTime { get => _nextTime; set => _nextTime = value; }

    public int currentRankPlayer
    {
        // A negative value is reset to 0 in the field at the first read; the setter accepts it
        // unchecked.
        get => _currentRankPlayer > 0 ? _currentRankPlayer : _currentRankPlayer = 0;
        set => _currentRankPlayer = value;
    }

    public int totalOldStar { get => _totalOldStar; set => _totalOldStar = value; }

    /// <summary>Highest season wave reached; never reads below 1 and writes 1 back when it corrects.</summary>
    public int currentSeasonWave
    {
        get => _currentSeasonWave > 1 ? _currentSeasonWave : _currentSeasonWave = 1;
        set => _currentSeasonWave = value;
    }

    /// <summary>Season wave chosen for the next battle; falls back to <see cref="currentSeasonWave"/> and keeps the fallback.</summary>
    public int currentChooseWave
    {
        // The fallback is copied once. With nothing chosen and a season wave of 5, the first read
        // stores 5, and later reads still give 5 when the season wave reaches 6. Setting 0 makes
        // the next read copy again.
        get => _currenChooseWave > 0 ? _currenChooseWave : _currenChooseWave = currentSeasonWave;
        set => _currenChooseWave = value;
    }

    public int totalUser
    {
        // Zero or less becomes 100 and is stored, so after one read the field no longer shows that
        // no total was set.
        get => _totalUser > 0 ? _totalUser : _totalUser = DefaultTotalUser;
        set => _totalUser = value;
    }

    public bool checkLoadData { get => _checkLoadData; set => _checkLoadData = value; }

    public int countUserWithScore
    {
        get => _countUserWithScore > 0 ? _countUserWithScore : _countUserWithScore = 0;
        set => _countUserWithScore = value;
    }

    public LeaderboadData currentLeaderboardData
    {
        // The new holder is kept in the field, so changes made through the returned object are
        // still there at the next read. Assigning null only means that the next read makes another
        // one.
        get => _currentLeaderboardData ??= new LeaderboadData();
        set => _currentLeaderboardData = value;
    }

    public LeaderboadData previousLeaderboardData
    {
        get => _previousLeaderboardData ??= new LeaderboadData();
        set => _previousLeaderboardData = value;
    }

    public SeasonData currentTotalUserData
    {
        get => _currentTotalUserData ??= new SeasonData();
        set => _currentTotalUserData = value;
    }

    public int maxScore
    {
        get => _maxScore > 0 ? _maxScore : _maxScore = 0;
        set => _maxScore = value;
    }

    public List<int> seasonWaveStar
    {
        // Callers get the live list, not a copy: adding a star here changes what totalStar
        // returns.
        get => _seasonWaveStar ??= new List<int>();
        set => _seasonWaveStar = value;
    }

    public List<ScoreData> listUserLeaderBoard
    {
        get => _listUserLeaderBoard ??= new List<ScoreData>();
        set => _listUserLeaderBoard = value;
    }

    /// <summary>
    /// The default replaces only null and is not written back, so the field still shows that no
    /// name was set. The banner, background and season names work the same way.
    /// </summary>
    public string playerName { get => _playerName ?? DefaultPlayerName; set => _playerName = value; }

    public string banner { get => _banner ?? DefaultBannerName; set => _banner = value; }

    public string background { get => _background ?? DefaultBannerName; set => _background = value; }

    public string seasonNameHeader { get => _seasonNameHeader ?? DefaultSeasonName; set => _seasonNameHeader = value; }

    public string curSeasonName { get => _curSeasonName ?? DefaultSeasonName; set => _curSeasonName = value; }

    public string oldSeasonName { get => _curNewSeasonName ?? DefaultSeasonName; set => _curNewSeasonName = value; }

    public bool lastSeasonCollectReward { get => _lastSeasonCollectReward; set => _lastSeasonCollectReward = value; }

    public bool isPushScore { get => _isPushScore; set => _isPushScore = value; }

    public bool checkLoadRewards { get => _checkLoadRewards; set => _checkLoadRewards = value; }

    public bool isPushingLeaderboard { get => _isPushingLeaderboard; set => _isPushingLeaderboard = value; }

    public bool isUpNewWave { get => _isUpNewWave; set => _isUpNewWave = value; }

    public bool isChangeVer { get => _isChangeVer; set => _isChangeVer = value; }

    public bool checkNewSeason { get => _checkNewSeason; set => _checkNewSeason = value; }

    public bool isUpEffectNewWave { get => _isUpEffectNewWave; set => _isUpEffectNewWave = value; }

    public List<int> totalDiamonds
    {
        get => _totalDiamonds ??= new List<int>();
        set => _totalDiamonds = value;
    }

    public List<int> listTotalRewards
    {
        get => _listTotalRewards ??= new List<int>();
        set => _listTotalRewards = value;
    }

    public List<bool> totalSeasons
    {
        get => _totalSeasons ??= new List<bool>();
        set => _totalSeasons = value;
    }

    /// <summary>Current league; a stored 0 reads as 1 (the field keeps 0).</summary>
    public int leagueId { get => _leagueId == 0 ? 1 : _leagueId; set => _leagueId = value; }

    /// <summary>Current season; a stored 0 reads as 1, -1 means that no season runs.</summary>
    public int seasonId { get => _seasonId == 0 ? 1 : _seasonId; set => _seasonId = value; }

    public int oldSeasonId { get => _seasonCurNewId; set => _seasonCurNewId = value; }

    public int oldSeasonScore { get => _seasonCurNewScore; set => _seasonCurNewScore = value; }

    public int oldLeagueId { get => _leagueNewId == 0 ? 1 : _leagueNewId; set => _leagueNewId = value; }

    public int seasonNewId { get => _seasonNewId == 0 ? 1 : _seasonNewId; set => _seasonNewId = value; }

    public bool isCheckSeason { get => _isCheckSeason; set => _isCheckSeason = value; }

    /// <summary>Most rooms ever unlocked at once; never below 4 nor below the rooms unlocked now.</summary>
    public int maxTotalRoomUnlock
    {
        // With 6 stored and 9 rooms unlocked this gives 9; with 0 stored and 2 unlocked it gives
        // 4. The stored field is not updated by the read.
        get => Math.Max(_maxTotalRoomUnlock, Math.Max(MinimumRoomsShown, totalRoomIDUnlocked));
        set => _maxTotalRoomUnlock = value;
    }

    /// <summary>Sum of the stars of every season wave, recomputed on each read.</summary>
    public int totalStar
    {
        get
        {
            var total = 0;
            // Stars of 3, 2 and 3 give 8. A missing list is created empty by the property and
            // gives 0.
            foreach (var star in seasonWaveStar)
            {
                total += star;
            }

            return total;
        }
    }

    /// <summary>
    /// A null list counts as no rooms. This counts entries, so an id added twice would count twice
    /// and could raise maxTotalRoomUnlock as well.
    /// </summary>
    public int totalRoomIDUnlocked => roomIDUlockedCollection?.Count ?? 0;

    /// <summary>
    /// Meant for diagnostics, not saving: the internal fields are left out and appear only as their
    /// properties return them. On a new object this call also stores 100 as the total of users.
    /// </summary>
    public override string ToString() => ModelJson.Serialize(this);
}
