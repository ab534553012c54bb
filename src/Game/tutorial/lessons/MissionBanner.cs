/*
 * Animates a mission banner with its diamond reward, keeps the state of an older story panel, and
 * builds both under a UI node. MissionBannerLayout.Build creates the nodes, fills the component
 * fields and attaches the components, and in Start each component registers itself in
 * ServiceLocator if no instance is there yet. The banner's path runs from MissionCompleted or
 * MissionCompletedAfter through ShowMission and ShowReward to FlyToDiamonds, with tween
 * completions linking the later stages. GameStory holds the mission and story numbers and slides
 * its survivor, text and backdrop nodes in and out.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>The missions of the older story panel.</summary>
public enum TutorialMission : byte
{
    /// <summary>
    /// Values start at 1, while GameStory.CurrentMission counts from 0: its ShowMission subtracts
    /// one, so Introduction becomes 0 and SaleMan becomes 15.
    /// </summary>
    Introduction = 1,
    TapToCollect = 2,
    LevelUp = 3,
    BuildTheGarden = 4,
    Collect500Gas = 5,
    AutomateRoom1 = 6,
    RadioActive = 7,
    CoffeTime = 8,
    AlmightyFinger = 9,
    LuckySpin = 10,
    KillZombie = 11,
    Friend = 12,
    MovingOn = 13,
    BluePrintIntro = 14,
    AddFriendDone = 15,
    SaleMan = 16,
}

/// <summary>
/// The mission banner with its diamond reward flying to the top bar. It registers itself at scene start; nothing in the
/// game calls it now that the tutorial grants no mission rewards.
/// </summary>
public class TutorialRewards : Component
{
    /// <summary>
    /// Local Y heights of the banner under its anchor; larger is higher. It enters at 45 and drops
    /// to 36 or to the caller's target, 53 and 54 put it away behind the top bar, and the reward
    /// line comes down from 53 to 40.
    /// </summary>
    public const float EnterY = 45f;
    public const float ShownY = 36f;
    public const float HiddenY = 54f;
    public const float AsideY = 53f;
    public const float RewardY = 40f;
    public const float IconScale = 0.4f;
    public const float ArrivedScale = 0.5f;

    public Node notiRoot = null!;
    public SpriteRenderer rewardIcon = null!;
    public SpriteRenderer missionIcon = null!;
    public Label misstionText = null!;
    public Node rewardIconHolder = null!;
    /// <summary>
    /// Looked up by tag in Start. While it is null, FlyToDiamonds takes the reward icon's own
    /// position as the target, so the steps after the flight still run.
    /// </summary>
    public Node? diamondIcon;

    protected override void Start()
    {
        diamondIcon = GameWorld.Current.FindWithTag(GameObjectTag.DiamondIcon);
        if (!ServiceLocator.IsSet<TutorialRewards>())
        {
            ServiceLocator.Set(this);
        }
    }

    protected override void OnDestroy()
    {
        // Only the registered instance removes the entry, so destroying a second banner leaves the
        // first one's registration in place.
        if (ServiceLocator.IsSet<TutorialRewards>() && ReferenceEquals(ServiceLocator.Get<TutorialRewards>(), this))
        {
            ServiceLocator.Unset<TutorialRewards>();
        }

        base.OnDestroy();
    }

    public void MissionCompleted(string message, int reward, Action? onDone, float targetY)
    {
        ShowMission(message, targetY, 0.1f);
        // A tween of zero length serves as a timer here. Its 0.6 s delay is ShowMission's 0.1 s
        // delay plus the 0.5 s slide, so the reward starts when the slide ends; a change to either
        // number must be made here too.
        Node.TweenLocalMoveY(Node.LocalPosition.Y, 0f).SetDelay(0.6f).OnComplete(() => ShowReward(reward, onDone));
    }

    /// <summary>The form with a start delay: the banner comes to the shown height.</summary>
    public void MissionCompletedAfter(string message, int reward, Action? onDone, float startDelay)
    {
        ShowMission(message, ShownY, startDelay);
        // The same timer with the caller's delay: for a startDelay of 2, the slide runs from 2 to
        // 2.5 s and the reward starts at 2.5 s.
        Node.TweenLocalMoveY(Node.LocalPosition.Y, 0f).SetDelay(startDelay + 0.5f).OnComplete(() => ShowReward(reward, onDone));
    }

    /// <summary>
    /// Sets the start state before the slide: the reward icon hidden, the banner at EnterY wherever
    /// it was parked, and the mission icon at scale zero, from which ShowReward grows it.
    /// </summary>
    public void ShowMission(string message, float targetY, float startDelay)
    {
        rewardIcon.Node.SetActive(false);
        Node.LocalPosition = new Vector2(Node.LocalPosition.X, EnterY);
        misstionText.Text = message;
        missionIcon.Node.LocalScale = Vector2.Zero;
        Node.TweenLocalMoveY(targetY, 0.5f).SetDelay(startDelay).SetEase(Ease.OutBack);
    }

    public void HideMission(bool hide) =>
        Node.TweenLocalMoveY(hide ? HiddenY : ShownY, 0.6f).SetEase(hide ? Ease.InBack : Ease.OutBack);

    /// <summary>The reward animation: the mission icon grows, the banner turns into the reward line, the icon flies to the diamonds.</summary>
    public void ShowReward(int value, Action? onDone)
    {
        // An earlier flight leaves the icon on the TopBar layer, so it has to come back to the
        // banner's layer before it is shown again.
        rewardIcon.SortingLayer = SortingLayerNames.Of(SortingLayer.UI);
        missionIcon.Node.LocalScale = Vector2.Zero;
        // Counted from the call, the mission icon grows from 1 to 1.2 s, the banner goes up from 2
        // to 2.5 s, its content is swapped while it is away, and it is down again at 3 s, when the
        // flight starts.
        missionIcon.Node.TweenScale(IconScale, 0.2f).SetDelay(1f).SetEase(Ease.OutBack);
        Node.TweenLocalMoveY(AsideY, 0.5f).SetDelay(2f).SetEase(Ease.InBack).OnComplete(() =>
        {
            missionIcon.Node.SetActive(false);
            // FlyToDiamonds moves the icon under notiRoot. It must be a child of the banner again
            // before it takes the holder's position, which is local to the banner.
            rewardIcon.Node.SetParent(Node);
            rewardIcon.Node.LocalPosition = rewardIconHolder.LocalPosition;
            rewardIcon.OrderInLayer = -14;
            rewardIcon.Node.LocalScale = new Vector2(IconScale);
            // The amount is formatted into the first text, and the ending depends on it: 5 takes
            // TID_TUTORIAL_REWARD_2, while 1, and also 0, takes TID_TUTORIAL_REWARD_3.
            misstionText.Text = string.Format(CultureInfo.InvariantCulture, Localization.Get("TID_TUTORIAL_REWARD_1"), value)
                + Localization.Get(value > 1 ? "TID_TUTORIAL_REWARD_2" : "TID_TUTORIAL_REWARD_3");
            rewardIcon.Node.SetActive(true);
            Node.TweenLocalMoveY(RewardY, 0.5f).SetEase(Ease.OutBack).OnComplete(() => FlyToDiamonds(onDone));
        });
    }

    /// <summary>
    /// The icon waits 0.6 s, flies for 0.8 s and reaches ArrivedScale at 1.6 s. The callback runs
    /// at that point, before the icon shrinks and is hidden at 1.8 s; the banner leaves at 2 s,
    /// when the icon is already gone.
    /// </summary>
    private void FlyToDiamonds(Action? onDone)
    {
        var icon = rewardIcon.Node;
        rewardIcon.OrderInLayer = 100;
        rewardIcon.SortingLayer = SortingLayerNames.Of(SortingLayer.TopBar);
        // Keeping the world position while the parent changes lets the flight start from the
        // icon's place in the banner, without a jump.
        icon.SetParent(notiRoot, keepWorld: true);
        // The target is read once, before the delay, so a diamond icon that moves during the
        // flight is not followed.
        var target = diamondIcon?.WorldPosition ?? icon.WorldPosition;
        icon.TweenMove(target, 0.8f).SetDelay(0.6f).OnComplete(() =>
            icon.TweenScale(ArrivedScale, 0.2f).OnComplete(() =>
            {
                onDone?.Invoke();
                icon.TweenScale(IconScale, 0.2f).OnComplete(() => icon.SetActive(false));
            }));
        Node.TweenLocalMoveY(AsideY, 0.5f).SetDelay(2f).SetEase(Ease.InBack);
    }
}

/// <summary>
/// The older story panel, driven by mission numbers. It registers itself at scene start; the live dialogue is
/// <see cref="QXGameStory"/>, so its story operations show nothing.
/// </summary>
public class GameStory : Component
{
    public Node Survivor = null!;
    public Node TextHolder = null!;
    public Node fadeBG = null!;
    /// <summary>
    /// Build leaves this null, and HookFadeBG then attaches no click handler.
    /// </summary>
    public Shelter.Engine.UI.Button? fadeBGButton;
    public Label StoryText = null!;
    public StoryConfig? Story;
    public int CurrentMission;
    public int CurrentStory;
    public Action<int>? OnStartMission;
    public Action<int>? OnEndMission;
    public Action<int>? OnNextStory;
    public bool isEnded;
    /// <summary>
    /// False while the survivor slides in; StartMissionAnimation sets it to true when that tween
    /// completes.
    /// </summary>
    public bool isNextStoryEnable;
    private RoutineHandle? _currentRoutine;

    protected override void Start()
    {
        if (!ServiceLocator.IsSet<GameStory>())
        {
            ServiceLocator.Set(this);
        }

        isEnded = true;
        StartRoutine(HookFadeBG());
    }

    private System.Collections.IEnumerator HookFadeBG()
    {
        yield return new WaitForSeconds(1f);
        if (fadeBGButton != null)
        {
            fadeBGButton.Clicked += OnFadeBGClick;
        }
    }

    protected override void OnDestroy()
    {
        if (ServiceLocator.IsSet<GameStory>() && ReferenceEquals(ServiceLocator.Get<GameStory>(), this))
        {
            ServiceLocator.Unset<GameStory>();
        }

        base.OnDestroy();
    }

    public void ShowMission(TutorialMission mission)
    {
        isEnded = false;
        CurrentMission = (int)mission - 1;
        CurrentStory = 0;
    }

    public void StartMissionAnimation()
    {
        isNextStoryEnable = false;
        fadeBG.SetActive(true);
        Survivor.TweenLocalMoveX(5f, 0.6f).SetEase(Ease.OutElastic).OnComplete(() => isNextStoryEnable = true);
        TextHolder.TweenLocalMoveY(-19.75f, 0.5f).SetEase(Ease.OutElastic);
        fadeBG.TweenFade(0.5f, 0.5f);
    }

    /// <summary>
    /// Sends the survivor and the text to the places where Build creates them, X -40 and Y -50. The
    /// backdrop is switched off only when its fade completes, because doing it at once would cut
    /// the fade short.
    /// </summary>
    public void EndMissionAnimation()
    {
        Survivor.TweenLocalMoveX(-40f, 0.6f).SetEase(Ease.InBack);
        TextHolder.TweenLocalMoveY(-50f, 0.5f).SetEase(Ease.InBack);
        fadeBG.TweenFade(0f, 0.5f).OnComplete(() => fadeBG.SetActive(false));
    }

    /// <summary>
    /// Stops the routine of the previous text first, so that one text at most is being written and
    /// _currentRoutine refers to the newest.
    /// </summary>
    public void TextWriter(string text)
    {
        if (_currentRoutine is { } running)
        {
            StopRoutine(running);
        }

        _currentRoutine = StartRoutine(Write(text));
    }

    /// <summary>
    /// Sets the whole text in one step with a short punch of its scale. Nothing is yielded, so the
    /// routine ends in its first run.
    /// </summary>
    private System.Collections.IEnumerator Write(string text)
    {
        StoryText.Text = text;
        StoryText.Node.TweenPunchScale(new Vector2(0.15f), 0.3f, 5, 0.3f);
        yield break;
    }

    public void OnFadeBGClick()
    {
    }

    public void ShowNextStoryInCurrentMission()
    {
    }

    public void SkipStory()
    {
    }

    public void ShowNextMission()
    {
    }

    public void ShowExtraMission()
    {
    }
}

/// <summary>Builds the mission banner and the older story panel into the UI, hidden; they only register themselves.</summary>
public static class MissionBannerLayout
{
    public const string BannerName = "MissionBanner";
    public const string OldStoryName = "OldGameStory";

    public const string AnchorName = "MissionBannerAnchor";

    /// <summary>How far the top bar (ShellLayout's top HUD) reaches below the screen's top edge.</summary>
    public const float TopHudDepth = 9.6f;

    public static TutorialRewards Build(Node ui)
    {
        const SortingLayer L = SortingLayer.UI;
        // The banner's heights count from a screen top at the camera's half height; its anchor puts that top at the
        // top bar's lower edge, so it shows under the bar, slides out from behind it and hides behind it again.
        var top = ui.Find(ShellLayout.TopAnchorName);
        // Subtracting NormalCameraSize moves the origin from the screen top down to its middle,
        // and TopHudDepth lowers it by the bar. A banner at local Y 36 thus lies NormalCameraSize
        // + 9.6 - 36 below the top anchor. Without that anchor the UI root serves as the origin
        // and only the bar's depth is taken off.
        var anchor = top != null
            ? UiBuild.Child(top, AnchorName, 0f, -LoadingGameRoot.NormalCameraSize - TopHudDepth)
            : UiBuild.Child(ui, AnchorName, 0f, -TopHudDepth);
        var banner = UiBuild.Child(anchor, BannerName, 0f, TutorialRewards.HiddenY);
        UiBuild.Sprite(banner, UiSprites.PopupPanel, 44f, 7f, L, 20);
        var text = UiBuild.Text(UiBuild.Child(banner, "Text", 2f, 0f), "", 2.4f, UiBuild.TextDark, L, 22);
        var mission = UiBuild.Sprite(UiBuild.Child(banner, "MissionIcon", -18f, 0f), IconName.Gas, 6f, 6f, L, 21);
        var holder = UiBuild.Child(banner, "RewardIconHolder", -18f, 0f);
        var reward = UiBuild.Sprite(UiBuild.Child(banner, "RewardIcon", -18f, 0f), IconName.Diamond, 6f, 6f, L, 21);
        reward.Node.SetActive(false);
        // The fields are declared non-null and used without checks, so they are filled before the
        // component is attached.
        var rewards = new TutorialRewards { notiRoot = ui, rewardIcon = reward, missionIcon = mission, misstionText = text, rewardIconHolder = holder };
        banner.AddComponent(rewards);

        var old = UiBuild.Child(ui, OldStoryName);
        var fade = UiBuild.Child(old, "FadeBG");
        // The backdrop stays inactive until StartMissionAnimation switches it on.
        fade.SetActive(false);
        old.AddComponent(new GameStory
        {
            Survivor = UiBuild.Child(old, "Survivor", -40f, 0f),
            TextHolder = UiBuild.Child(old, "TextHolder", 0f, -50f),
            fadeBG = fade,
            StoryText = UiBuild.Text(UiBuild.Child(old, "StoryText"), "", 2.4f, UiBuild.TextDark, L, 22),
        });
        return rewards;
    }
}
