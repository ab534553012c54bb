/*
 * Plays a named story from the story file and tells listeners through callbacks when it starts,
 * moves on and ends. Init loads the stories and registers the panel, so it must run before
 * ShowStory; Awake calls it, then parks the panel at its hidden height. ShowStory resets the line
 * index and calls NextConversation, as each background tap does afterwards, until the lines run
 * out and EndAnimation closes the panel. A delayed routine then switches the dimmed background
 * off, unless a new story starts first.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Data;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>
/// The story dialogue: a panel slides down over a dimmed screen, shows a portrait and one line, and moves on one
/// line per tap anywhere on the background. Registers itself as <see cref="IGameStory"/> when it is created.
/// </summary>
public class QXGameStory : Component, IGameStory
{
    public const string CHILD_NAME = "UpperCenterAnchor";
    public const float START_POS = 26f;
    public const float END_POS = 70f;
    public const string CharacterPrefix = "character_";
    public const float FadeAlpha = 0.45f;
    public const float FadeSeconds = 1f;
    public const float MoveSeconds = 0.5f;
    public const float PunchSeconds = 0.4f;
    public const float PunchDegrees = 14f;
    public const float TextPunch = 0.12f;
    public const float TextPunchSeconds = 0.3f;
    public const float ClickVolume = 0.45f;

    public Node root = null!;
    public Node textBoxObj = null!;
    public Label textConversation = null!;
    public SpriteRenderer spCharacter = null!;
    public Node specialIcon = null!;
    public Button btnBackground = null!;
    public HitArea? bgCollider;
    public HitArea bgBigCollider = null!;
    public Node fadeBG = null!;
    public float topPosition;

    private Story? mCurrentStory;
    /// <summary>
    /// -1 means before the first line, so the next step lands on 0; after a story ends, the index
    /// stays as it was until the next ShowStory.
    /// </summary>
    private int mCurrentConversationIndex = -1;
    private RoutineHandle _fadeOff;
    private bool _initialised;
    private IColored? _dim;

    public Action<int>? OnStartMission { get; set; }

    public Action<int>? OnEndMission { get; set; }

    public Action<int>? OnNextStory { get; set; }

    public StoryConfig StoryData { get; set; } = null!;

    public Story? CurrentStory => mCurrentStory;

    public int CurrentConversationIndex => mCurrentConversationIndex;

    /// <summary>True from <see cref="ShowStory"/> until the tap after the last line.</summary>
    public bool IsShowing { get; private set; }

    protected override void Awake()
    {
        Init();
        topPosition = Node.Find(CHILD_NAME)?.LocalPosition.Y ?? 0f;
        // Both panel heights are relative to the anchor's Y: with an anchor at 20 the panel hides
        // at 70 - 20 = 50 and shows at 26 - 20 = 6.
        root.LocalPosition = new Vector2(root.LocalPosition.X, END_POS - topPosition);
    }

    protected override void OnDestroy()
    {
        // A later panel's Init replaces this registration, so the entry is removed only if it
        // still points here; otherwise the newer panel would be unregistered.
        if (ServiceLocator.IsSet<IGameStory>() && ReferenceEquals(ServiceLocator.Get<IGameStory>(), this))
        {
            ServiceLocator.Unset<IGameStory>();
        }

        if (ReferenceEquals(ShellGates.Story, this))
        {
            ShellGates.Story = null;
        }

        base.OnDestroy();
    }

    public void Init()
    {
        // Awake calls this public method too; a second pass would subscribe OnBackGroundClick
        // twice, and one tap would then skip a line.
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        StoryData = StoryConfig.Load(GameAssets.Default);
        btnBackground.Clicked += OnBackGroundClick;
        bgCollider = btnBackground.Node.GetComponent<HitArea>();
        root.SetActive(false);
        SetColliders(false);
        if (ServiceLocator.IsSet<IGameStory>())
        {
            ServiceLocator.Unset<IGameStory>();
        }

        ServiceLocator.Set<IGameStory>(this);
        ShellGates.Story = this;
    }

    public void ShowStory(StoryName name)
    {
        // A story shown within a second of the last one's end keeps its dimmed background.
        if (_fadeOff.IsRunning)
        {
            StopRoutine(_fadeOff);
        }

        fadeBG.SetActive(true);
        FadeTo(FadeAlpha);
        mCurrentConversationIndex = -1;
        mCurrentStory = Find(name);
        if (mCurrentStory == null)
        {
            // Every story shown should be in the file; a missing one ends at once so nobody waits for it.
            Debugger.LogWarning($"The story file has no story {name}; it ends at once.");
            // With no lines, -1 + 1 >= 0 holds in NextConversation, so OnEndMission is raised
            // before this ShowStory call returns.
            mCurrentStory = new Story { Name = name, Data = new List<ConversationUnit>() };
        }

        IsShowing = true;
        OnStartMission?.Invoke((int)mCurrentStory.Name);
        PunchTextBox();
        root.SetActive(true);
        Tweens.Kill(root);
        root.TweenLocalMove(new Vector2(root.LocalPosition.X, START_POS - topPosition), MoveSeconds).SetEase(Ease.OutBack);
        // Must precede NextConversation: an empty story ends inside that call and turns the
        // colliders off, which this line would otherwise undo.
        SetColliders(true);
        NextConversation();
    }

    private Story? Find(StoryName name)
    {
        foreach (var story in StoryData.Config)
        {
            if (story.Name == name)
            {
                return story;
            }
        }

        return null;
    }

    /// <summary>Shows the next line, or ends the story after its last one.</summary>
    public void NextConversation()
    {
        var story = mCurrentStory;
        if (story == null || !IsShowing)
        {
            return;
        }

        if (mCurrentConversationIndex + 1 >= story.Data.Count)
        {
            // Closing comes before the callback so that a listener can call ShowStory at once:
            // IsShowing is already false, and the new story stops the fade routine just started.
            EndAnimation();
            OnEndMission?.Invoke((int)story.Name);
            return;
        }

        mCurrentConversationIndex++;
        var line = story.Data[mCurrentConversationIndex];
        textConversation.Text = Localization.Get(line.Message);
        PunchTextBox();
        Tweens.Kill(textConversation.Node);
        // A quick tap can cut the previous punch short, so the scale is reset before the next one
        // starts from it.
        textConversation.Node.LocalScale = Vector2.One;
        textConversation.Node.TweenPunchScale(new Vector2(TextPunch), TextPunchSeconds, 5, 0.3f)
            .OnComplete(() => textConversation.Node.LocalScale = Vector2.One);
        spCharacter.SpriteName = SpriteRegistry.Checked(CharacterPrefix + line.Character);
        OnNextStory?.Invoke(mCurrentConversationIndex);
        specialIcon.SetActive(mCurrentConversationIndex == 1 && story.Name == StoryName.GameIntroduction);
    }

    public void OnBackGroundClick()
    {
        if (ServiceLocator.IsSet<ISoundEngine>())
        {
            ServiceLocator.Get<ISoundEngine>().PlaySFX(SoundFxName.ClickOnCrossButton, false, ClickVolume);
        }

        NextConversation();
    }

    private void EndAnimation()
    {
        IsShowing = false;
        FadeTo(0f);
        _fadeOff = StartRoutine(FadeOff());
        Tweens.Kill(root);
        root.TweenLocalMove(new Vector2(root.LocalPosition.X, END_POS - topPosition), MoveSeconds).SetEase(Ease.InBack);
        SetColliders(false);
    }

    private void FadeTo(float alpha)
    {
        _dim ??= fadeBG.GetComponent<IColored>();
        if (_dim != null)
        {
            Tweens.Kill(_dim);
            _dim.TweenAlpha(alpha, FadeSeconds);
        }
    }

    private IEnumerator FadeOff()
    {
        // Waits as long as the alpha tween takes, so the background does not vanish in mid-fade.
        yield return new WaitForSeconds(FadeSeconds);
        fadeBG.SetActive(false);
    }

    // A short swing of the text box; it comes back to rest when the punch is over.
    private void PunchTextBox()
    {
        Tweens.Kill(textBoxObj);
        textBoxObj.LocalRotation = 0f;
        var box = textBoxObj;
        // t runs evenly from 0 to 1, giving five full sine swings that shrink to nothing. At t =
        // 0.05 the sine is 1 and the angle is 14 * 0.95 * 0.6 = 7.98. SetTarget ties the tween to
        // the box, which lets the Kill above find it.
        Tweens.To(() => 0f, t => box.LocalRotation = PunchDegrees * (1f - t) * MathF.Sin(t * 5f * 2f * MathF.PI) * 0.6f, 1f, PunchSeconds)
            .SetEase(Ease.Linear).SetTarget(box).OnComplete(() => box.LocalRotation = 0f);
    }

    /// <summary>
    /// The hit areas and the button's node switch together, so a closed panel takes no taps.
    /// </summary>
    private void SetColliders(bool on)
    {
        bgBigCollider.Enabled = on;
        if (bgCollider != null)
        {
            bgCollider.Enabled = on;
        }

        btnBackground.Node.SetActive(on);
    }
}
