/*
 * Shows the level-up panel's goal line and swaps it for an achievement announcement when the
 * injected signal fires. Start looks up the rooms and the achievement table, fills the texts,
 * subscribes to game state changes and to the signal, and publishes the panel in the
 * ServiceLocator; OnDestroy undoes the last two. A state change slides the panel in or out. An
 * announcement only starts fades and sets a time, and Update rewrites the goal line once that time
 * has come.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The panel that slides in with the level-up mode: its title, the next all-room goal, and the announcement of an
/// all-room achievement when one is reached.
/// </summary>
public class LevelUpStateInfo : EventView
{
    public const string InfoKey = "TID_LEVELUP_1";
    public const string DescriptionKey = "TID_LEVELUP_2";
    public const string GoalKey = "TID_LEVELUP_3";
    public const string AchievementPrefix = "All room reached lv ";
    public const float ShownY = 35.1f;
    public const float HiddenY = 58f;
    public const float SlideSeconds = 0.6f;
    public const float AnnounceFadeSeconds = 0.5f;
    public const float DescriptionFadeSeconds = 0.4f;
    public const float AnnounceSeconds = 5f;
    public const float NextGoalDelay = 1f;

    public Label info = null!;
    public Label levelUpDescription = null!;
    public Label allRoomAchievement = null!;
    public SpriteRenderer achievementIcon = null!;

    public RoomLevelUpAchievementConfig? achievements;
    public RoomViewModelCollection? rooms;
    /// <summary>
    /// Highest key in the all-room table, found in Start; it ends the search for the next goal.
    /// </summary>
    public int allRoomAchievementMaxLevel;

    /// <summary>
    /// Time at which the goal line is rewritten; NaN means nothing is waiting.
    /// </summary>
    private float nextGoalAt = float.NaN;
    private bool listening;

    [Inject] public AllRoomAchievementReachedSignal allRoomAchievementReached { get; set; } = null!;

    /// <summary>
    /// Names the next all-room goal once the number of unlocked rooms equals the floor count, and
    /// shows the general description otherwise.
    /// </summary>
    public void SetLevelUpDescription()
    {
        // Set first, so that the early return below and a search that finds no goal both leave
        // this text standing.
        levelUpDescription.Text = Localization.Get(DescriptionKey);
        if (rooms == null || achievements?.AllRoom is not { } all || !ServiceLocator.IsSet<IPlayerData>()
            || ServiceLocator.Get<IPlayerData>().Detail.totalRoomIDUnlocked != RoomTemplates.FloorCount)
        {
            return;
        }

        // Starts at the top level so that Math.Min can only bring it down to the weakest room's
        // level.
        var lowest = RoomView.ROOM_MAX_LEVEL;
        foreach (var pair in rooms)
        {
            lowest = Math.Min(lowest, pair.model.Level);
        }

        // Table keys may have gaps, so each level above the lowest is tried in turn. With a lowest
        // room of 12 and goals at 10 and 25, the search runs from 13 and stops at 25.
        for (var k = lowest + 1; k <= allRoomAchievementMaxLevel; k++)
        {
            if (all.TryGetValue(k, out var goal))
            {
                levelUpDescription.Text = Localization.Format(GoalKey, goal.Level);
                return;
            }
        }
    }

    /// <summary>Announces an all-room achievement for a few seconds; the goal line then names the next one.</summary>
    public void ShowAchievement(IRoomLeveUpAchievement data, int smallestLevel)
    {
        allRoomAchievement.Text = AchievementPrefix + smallestLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + data.Message;
        // A bonus type without a sprite leaves the icon's present one in place.
        if (IconOf(data.BonusType) is { } icon)
        {
            achievementIcon.SpriteName = icon;
        }

        // The first three fades swap the goal line for the announcement at once; the last three
        // are delayed by AnnounceSeconds and swap them back.
        Fade(allRoomAchievement, 1f, AnnounceFadeSeconds, 0f);
        Fade(achievementIcon, 1f, AnnounceFadeSeconds, 0f);
        Fade(levelUpDescription, 0f, DescriptionFadeSeconds, 0f);
        Fade(allRoomAchievement, 0f, AnnounceFadeSeconds, AnnounceSeconds);
        Fade(achievementIcon, 0f, AnnounceFadeSeconds, AnnounceSeconds);
        Fade(levelUpDescription, 1f, DescriptionFadeSeconds, AnnounceSeconds);
        // The goal line is gone after 0.4 seconds and starts to return after 5, so rewriting it at
        // 1 second happens while it cannot be seen.
        nextGoalAt = Time.TimeSinceStart + NextGoalDelay;
    }

    /// <summary>The panel's sprite for a bonus type; null for a type that has none.</summary>
    public static string? IconOf(BonusType type) => type switch
    {
        BonusType.Profit => IconName.LevelRewardMoreProfit,
        BonusType.CollectingTimeSpeed => IconName.LevelRewardTimeFaster,
        BonusType.AtkDmg => IconName.LevelRewardAtkDame,
        BonusType.AtkSpeed => IconName.LevelRewardAtkSpeed,
        _ => null,
    };

    protected override void Start()
    {
        base.Start();
        info.Text = Localization.Get(InfoKey);
        if (ServiceLocator.IsSet<SignalManager>())
        {
            rooms = ServiceLocator.Get<SignalManager>().roomViewModels;
        }

        if (ServiceLocator.IsSet<RoomLevelUpAchievementConfig>())
        {
            achievements = ServiceLocator.Get<RoomLevelUpAchievementConfig>();
        }

        SetLevelUpDescription();
        if (registeredWithContext)
        {
            // Remembered so that OnDestroy removes the listeners only if they were added here.
            listening = true;
            dispatcher.AddListener(GameEvent.ChangeGameState, OnChangeGameState);
            allRoomAchievementReached.AddListener(ShowAchievement);
        }

        ServiceLocator.Set(this);
        allRoomAchievementMaxLevel = 0;
        if (achievements?.AllRoom is { } all)
        {
            foreach (var key in all.Keys)
            {
                allRoomAchievementMaxLevel = Math.Max(allRoomAchievementMaxLevel, key);
            }
        }
    }

    protected override void Update()
    {
        // The time is cleared before the rewrite, so each announcement leads to one rewrite and
        // not one per frame.
        if (!float.IsNaN(nextGoalAt) && Time.TimeSinceStart >= nextGoalAt)
        {
            nextGoalAt = float.NaN;
            SetLevelUpDescription();
        }
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            dispatcher.RemoveListener(GameEvent.ChangeGameState, OnChangeGameState);
            allRoomAchievementReached.RemoveListener(ShowAchievement);
        }

        base.OnDestroy();
        // Another panel may have taken this place in the locator since Start, so the entry is
        // removed only if it is still this one.
        if (ServiceLocator.IsSet<LevelUpStateInfo>() && ReferenceEquals(ServiceLocator.Get<LevelUpStateInfo>(), this))
        {
            ServiceLocator.Unset<LevelUpStateInfo>();
        }
    }

    private void OnChangeGameState(object? payload)
    {
        var p = Node.LocalPosition;
        // Stops a slide still under way, so that two tweens do not pull the panel to different
        // heights when the state changes quickly.
        Tweens.Kill(Node);
        // Any other state, or a null payload, sends the panel to its hidden height.
        if (payload is GameState.LevelUp)
        {
            SetLevelUpDescription();
            Node.TweenLocalMove(new Vector2(p.X, ShownY), SlideSeconds).SetEase(Ease.OutBack);
        }
        else
        {
            Node.TweenLocalMove(new Vector2(p.X, HiddenY), SlideSeconds).SetEase(Ease.InBack);
        }
    }

    private static void Fade(IColored part, float alpha, float seconds, float delay) =>
        part.TweenAlpha(alpha, seconds).SetDelay(delay);
}
