/*
 * Reports achievements to the game services once the player's totals reach their thresholds.
 * Constructing the handler registers it and, if a game world exists, attaches its listeners one
 * frame later. Each listener reads the current total from the player data, not from the event, and
 * passes on a one-based achievement number that is turned into an id. Nothing here remembers what
 * was already reported, so an id is sent again on later events that still meet its threshold. The
 * settings button in the same namespace only opens the achievements screen.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>One game-services achievement: its id and how the achievements screen names it.</summary>
public sealed record AchievementInfo(string Id, string Title, string Description);

/// <summary>Unlocks the game-services achievements when the play counters pass their thresholds.</summary>
public class GoogleAchievementHandler
{
    /// <summary>
    /// Compared with the unlocked room's Info.ID; this room earns achievements 3 and 4.
    /// </summary>
    public const int TowerTopRoomId = 15;

    /// <summary>The fourteen achievements in the order of their ids.</summary>
    public static readonly AchievementInfo[] Achievements =
    {
        new("shelter.ach.zombies_500", "Zombie Sweeper", "Kill 500 zombies"),
        new("shelter.ach.zombies_3000", "Zombie Nightmare", "Kill 3,000 zombies"),
        new("shelter.ach.room_15", "Top Floor", "Unlock the tower's last room"),
        new("shelter.ach.tower_done", "Whole Shelter", "Build every room of the tower"),
        new("shelter.ach.videos_100", "Movie Night", "Watch 100 videos"),
        new("shelter.ach.videos_500", "Film Buff", "Watch 500 videos"),
        new("shelter.ach.friends_10", "Good Company", "Invite 10 friends"),
        new("shelter.ach.friends_25", "Crowd Pleaser", "Invite 25 friends"),
        new("shelter.ach.fogaway_100", "Clear Skies", "Use the fog-away boost 100 times"),
        new("shelter.ach.level_10", "Survivor", "Reach level 10"),
        new("shelter.ach.level_25", "Veteran", "Reach level 25"),
        new("shelter.ach.level_50", "Warden", "Reach level 50"),
        new("shelter.ach.level_80", "Commander", "Reach level 80"),
        new("shelter.ach.level_99", "Legend", "Reach level 99"),
    };

    /// <summary>
    /// Paired by position with achievements 10 to 14, so a step added or moved here needs the same
    /// change in the Achievements array.
    /// </summary>
    private static readonly int[] LevelSteps = { 10, 25, 50, 80, 99 };
    /// <summary>
    /// Init is public and may be called more than once; a second subscription would run each
    /// handler twice per event.
    /// </summary>
    private bool _listening;

    [Inject(SocialServiceProvider.GooglePlay)] public IGamePlaySocialService gamePlaySocialService { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public SignalManager signalManager { get; set; } = null!;
    [Inject] public RoomUnlockSuccessSignal unlockedRoomSignal { get; set; } = null!;

    /// <summary>
    /// Numbers start at 1: IdOf(1) is "shelter.ach.zombies_500" and IdOf(14) is the last entry,
    /// while 0 or 15 throws. Reordering the array changes what the literal numbers below unlock.
    /// </summary>
    public static string IdOf(int number) => Achievements[number - 1].Id;

    [PostConstruct]
    public void PostConstruct()
    {
        ServiceLocator.Set(this);

        // Listens from the main scene's first frame, after the start sequence bound the counting commands.
        if (GameWorld.HasCurrent)
        {
            Routines.Shared.StartRoutine(InitNextFrame());
        }
    }

    private System.Collections.IEnumerator InitNextFrame()
    {
        yield return null;
        Init();
    }

    public void Init()
    {
        if (_listening)
        {
            return;
        }

        _listening = true;
        dispatcher.AddListener(GameEvent.KilledZombie, OnKilledZombie);
        unlockedRoomSignal.AddListener(OnRoomUnlocked);
        dispatcher.AddListener(GameEvent.AddFriendFinished, OnAddFriendFinished);
        dispatcher.AddListener(GameEvent.VideoAdsFinished, OnVideoAdsFinished);
        signalManager.fogAwayActiveSignal.AddListener(OnFogAway);
        dispatcher.AddListener(GameEvent.PlayerLevelUp, OnPlayerLevelUp);
    }

    /// <summary>The blueprint-box command's report: the last room of the tower can be built.</summary>
    public void ReportTowerComplete() => Unlock(4);

    private void OnKilledZombie()
    {
        // The kill must already be counted when this runs, or the unlock waits for the next one.
        // Thresholds are inclusive: 499 unlocks nothing, 500 the first achievement, 3,000 both.
        var killed = playerData.OtherInfo.LifeTimeZombiesKilled;
        UnlockIf(killed >= 500, 1);
        UnlockIf(killed >= 3000, 2);
    }

    private void OnRoomUnlocked(RoomMediator room, IRoomData data)
    {
        // Room data that is null or has no Info is skipped. Achievement 4 can also arrive through
        // ReportTowerComplete, so either route may report it first.
        if (data?.Info != null && data.Info.ID == TowerTopRoomId)
        {
            Unlock(3);
            Unlock(4);
        }
    }

    private void OnVideoAdsFinished()
    {
        var videos = playerData.OtherInfo.WatchingAdsTimes;
        UnlockIf(videos >= 100, 5);
        UnlockIf(videos >= 500, 6);
    }

    private void OnAddFriendFinished()
    {
        // Uses the running total of invitations, because Detail.totalFriends is stored as five at
        // most and would not reach the first threshold of 10.
        var friends = playerData.OtherInfo.TotalInvitedFriends;
        UnlockIf(friends >= 10, 7);
        UnlockIf(friends >= 25, 8);
    }

    /// <summary>
    /// Neither signal argument matters; the stored use count alone decides, so the 100th use must
    /// be counted before the signal arrives.
    /// </summary>
    private void OnFogAway(bool active, int seconds) => UnlockIf(playerData.OtherInfo.TotalYoloBoostUsed >= 100, 9);

    private void OnPlayerLevelUp()
    {
        var level = playerData.Detail.level;
        // Goes through all the steps at each level-up, so a level that jumps past a step still
        // earns it: level 30 meets 10 and 25 and unlocks numbers 10 and 11.
        for (var i = 0; i < LevelSteps.Length; i++)
        {
            UnlockIf(level >= LevelSteps[i], 10 + i);
        }
    }

    private void UnlockIf(bool condition, int number)
    {
        if (condition)
        {
            Unlock(number);
        }
    }

    private void Unlock(int number) => gamePlaySocialService.UnlockAchievement(IdOf(number));
}

/// <summary>The settings panel's achievements button: opens the game-services achievements screen.</summary>
public class UISettingsShowAchievementButton : Component
{
    private Shelter.Engine.UI.Button? _button;

    protected override void Start()
    {
        // The button is expected on the same node; without one the component stays idle, and
        // OnDestroy has nothing to detach.
        _button = Node.GetComponent<Shelter.Engine.UI.Button>();
        if (_button != null)
        {
            _button.Clicked += OnClick;
        }
    }

    protected override void OnDestroy()
    {
        if (_button != null)
        {
            _button.Clicked -= OnClick;
        }
    }

    private static void OnClick()
    {
        // The service is looked up at click time, so it may be registered after this button
        // starts. Until then a click does nothing.
        if (ServiceLocator.IsSet<IGamePlaySocialService>())
        {
            ServiceLocator.Get<IGamePlaySocialService>().ShowAchievement();
        }
    }
}
