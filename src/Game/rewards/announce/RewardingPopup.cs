/*
 * Turns game signals into a reward card and runs the card through a timed sequence. Start
 * subscribes to the dispatcher, and its handlers end in ShowRewarding, whose routine resets
 * through Init, waits for the end of the frame, shows the card and schedules EnableMove.
 * EnableMove sends off a diamond or survivor icon when the kind has one and schedules DisableMove,
 * which clears the screen. The GetOneToolBox signal first passes through WhileToNormal, and the
 * static OnRewarding flag marks that card until DisableMove. Meanwhile Update moves the dimming
 * layer towards the target last set by FadeDim.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.IAP;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Announces what the player just received with a short card and a firework: bought shop items, diamonds and a
/// single toolbox. Diamonds and survivors then fly from the card to their HUD counters. A new announcement
/// restarts the sequence; a single-toolbox card waits until the main screen is free.
/// </summary>
public class RewardingPopup : Component
{
    public const int DiamondKind = 100;
    public const int BonusToolboxKind = 101;
    public const int GasToolboxKind = 102;
    public const float FastSpeed = 2.33f;
    public const float FastMoveAfter = 2f;
    /// <summary>
    /// Seconds from showing the card to EnableMove. With CloseAfterMove added, an ordinary card
    /// stays 6 + 1 = 7 seconds and a single-toolbox card 2 + 1 = 3.
    /// </summary>
    public const float MoveAfter = 6f;
    /// <summary>
    /// Tied to the factor 2 in Fly: an icon moving at twice its distance per second arrives after
    /// 0.5 seconds, so changing one means changing the other.
    /// </summary>
    public const float FlightSeconds = 0.5f;
    public const float CloseAfterMove = 1f;
    public const float DimAlpha = 0.45f;
    public const float DimSeconds = 0.5f;
    public const float PopSeconds = 0.5f;
    public const string EnableMoveCall = "EnableMove";
    public const string DisableEfMoveCall = "DisableEfMove";
    public const string DisableMoveCall = "DisableMove";
    public const string PopUpAnim = "PopUp_Anim";
    public const string PopUpAnimDisable = "PopUp_AnimDisable";
    public const int DiamondIconIndex = 2;
    public const int SurvivorIconIndex = 5;

    /// <summary>A single-toolbox card is waiting or showing.</summary>
    public static bool OnRewarding;

    /// <summary>
    /// The flag is static and outlives the popup instance that raised it. Left true, it would keep
    /// WhileToNormal waiting, so a reset is registered here.
    /// </summary>
    static RewardingPopup() => GameStatics.Register(() => OnRewarding = false);

    public Node Firework = null!;
    public Label textRewarding = null!;
    public Node popUp = null!;
    public Node diamondMove = null!;
    public Node survivorMove = null!;
    public Node[] rewardIcons = Array.Empty<Node>();
    public Node[] clock = Array.Empty<Node>();
    public Node[] diamond = Array.Empty<Node>();
    public Button btnBackGround = null!;
    public SpriteRenderer fadeBG = null!;

    /// <summary>The dimming layer's touch blocker.</summary>
    public HitArea fadeBlocker = null!;
    public Label get1ToolBoxText = null!;
    public Vector3 starPosition = new(0f, 15f, 0f);

    /// <summary>
    /// Maps a reward kind to its index in rewardIcons. It also decides which items OnRewardItem
    /// announces. DiamondIconIndex and SurvivorIconIndex must stay equal to the values given here
    /// for diamonds and survivors, because EnableMove compares against them.
    /// </summary>
    public readonly Dictionary<int, int> rewardName = new()
    {
        [(int)ItemType.CarUpgrade] = 0,
        [(int)ItemType.MoveClock] = 1,
        [DiamondKind] = 2,
        [(int)ItemType.TapUpgrade] = 3,
        [(int)ItemType.ProfitBonus] = 4,
        [(int)ItemType.CollectSurvivorWithoutRestart] = 5,
        [(int)ItemType.ThreeBoxes] = 6,
        [BonusToolboxKind] = 7,
        [GasToolboxKind] = 8,
    };

    /// <summary>
    /// Hours skipped to index in the clock array, whose faces are built in the order 4, 168, 24.
    /// </summary>
    public readonly Dictionary<int, int> clockSpriteDic = new() { [4] = 0, [168] = 1, [24] = 2 };

    /// <summary>
    /// Diamond amount to index in the diamond array, where a higher index is a smaller pile. The
    /// entry for 200 must stay, since ShowRewardingIE falls back on it.
    /// </summary>
    public readonly Dictionary<int, int> diamondSpriteDic = new()
    {
        [10000] = 0,
        [4000] = 0,
        [1500] = 1,
        [600] = 2,
        [800] = 2,
        [200] = 3,
    };

    /// <summary>
    /// Needs the same keys as rewardName: Sentence indexes it directly and throws for a kind that
    /// has no text.
    /// </summary>
    public readonly Dictionary<int, string> textRewardingDic = new()
    {
        [(int)ItemType.CarUpgrade] = "TID_REWARDING_DESCRIPTION_CARUPGRADED",
        [(int)ItemType.MoveClock] = "TID_REWARDING_DESCRIPTION_HOURSPASSED",
        [DiamondKind] = "TID_REWARDING_DESCRIPTION_DIAMONDS",
        [(int)ItemType.TapUpgrade] = "TID_REWARDING_DESCRIPTION_ALMIGHTYFINGER",
        [(int)ItemType.ProfitBonus] = "TID_REWARDING_DESCRIPTION_PERMANENTPROFIT",
        [(int)ItemType.CollectSurvivorWithoutRestart] = "TID_REWARDING_DESCRIPTION_SURVIVOR",
        [(int)ItemType.ThreeBoxes] = "TID_REWARDING_DESCRIPTION_3TOOLBOXES",
        [BonusToolboxKind] = "TID_REWARDING_DESCRIPTION_1TOOLBOX",
        [GasToolboxKind] = "TID_REWARDING_DESCRIPTION_1TOOLBOX",
    };

    public Vector2 diamondMoveVector;
    public Vector2 survivorMoveVector;
    public float diamonDistance;
    public float survivorDistance;
    public Vector2 diamondVelocity;
    public Vector2 survivorVelocity;
    public SoundSource? rewardingSound;
    public int type;

    private readonly Listeners _listeners = new(nameof(RewardingPopup));
    private readonly DelayedCalls _calls = new();
    private Node? diamondIcon;
    private Node? survivorIcon;
    private RoutineHandle _showing;
    private float _dimTarget;
    private float _dimSpeed;

    /// <summary>The animation last played on the card, for the card's own motion and for tests.</summary>
    public string LastAnimation { get; private set; } = string.Empty;

    protected override void Start()
    {
        // Both counters are looked up once and kept. EnableMove skips the flight when its counter
        // is null, but still closes the card.
        diamondIcon = GameWorld.Current.FindWithTag(GameObjectTag.DiamondIcon);
        survivorIcon = GameWorld.Current.FindWithTag(LevellingLayout.SurvivorCounterTag);
        _listeners.Listen(btnBackGround, BGOnclick);
        if (!ServiceLocator.IsSet<SignalManager>())
        {
            return;
        }

        var events = ServiceLocator.Get<SignalManager>().dispatcher;
        _listeners.Listen(events, GameEvent.RewardItem, OnRewardItem);
        _listeners.Listen(events, GameEvent.IAPService, p =>
        {
            if (p is IAPProduct product)
            {
                ShowRewarding(DiamondKind, product.coin);
            }
        });
        _listeners.Listen(events, GameEvent.GetOneToolBox, p =>
        {
            if (p is GetOneToolBox box)
            {
                get1ToolBoxText.Text = box.name;
            }

            StartRoutine(WhileToNormal());
        });
        _listeners.Listen(events, GameEvent.BuyOneToolBoxByGas, () => ShowRewarding(GasToolboxKind, 1f));
        _listeners.Listen(events, GameEvent.ShowDiamondRewarding, p =>
        {
            if (p is int amount)
            {
                ShowRewarding(DiamondKind, amount);
            }
        });
    }

    /// <summary>
    /// The dispatcher comes from the service locator rather than from this popup, so its
    /// subscriptions are released here, along with pending calls and any WhileToNormal still
    /// waiting.
    /// </summary>
    protected override void OnDestroy()
    {
        _listeners.Release();
        _calls.CancelAll();
        StopAllRoutines();
        base.OnDestroy();
    }

    private void OnRewardItem(object? payload)
    {
        // Kinds without an icon are dropped here, before ShowRewardingIE indexes rewardName and
        // textRewardingDic with them.
        if (payload is not ItemData item || !rewardName.ContainsKey((int)item.ItemType))
        {
            return;
        }

        // A car upgrade announces the level the car now has, not the item's own value. Without
        // player data the item's value is used.
        var value = item.ItemType == ItemType.CarUpgrade && ServiceLocator.IsSet<IPlayerData>()
            ? ServiceLocator.Get<IPlayerData>().Car.Level
            : item.ItemValue;
        ShowRewarding((int)item.ItemType, value);
    }

    /// <summary>Shows the card of <paramref name="kind"/>, cancelling whatever the previous card still had to do.</summary>
    public void ShowRewarding(int kind, float value)
    {
        // A routine still waiting for the end of the frame is stopped too, so of two rewards
        // announced in the same frame only the later one gets its card.
        StopRoutine(_showing);
        _showing = StartRoutine(ShowRewardingIE(kind, value));
    }

    public IEnumerator ShowRewardingIE(int kind, float value)
    {
        // Init comes first because it cancels the previous card's EnableMove and DisableMove,
        // which would otherwise fire in the middle of this card.
        Init();
        popUp.SetActive(false);
        yield return WaitForEndOfFrame.Instance;

        FadeDim(DimAlpha);
        fadeBlocker.Enabled = true;
        popUp.SetActive(true);

        var single = kind is BonusToolboxKind or GasToolboxKind;
        PlayAnimation(PopUpAnim, single ? FastSpeed : 1f);
        _calls.Schedule(EnableMoveCall, single ? FastMoveAfter : MoveAfter, EnableMove);
        if (ServiceLocator.IsSet<ISoundEngine>())
        {
            rewardingSound = ServiceLocator.Get<ISoundEngine>().PlaySFX(SoundFxName.GameLevelUp, false, 1f);
        }

        if (kind == DiamondKind)
        {
            // An amount without an entry gets the pile for 200: 1500 picks index 1, while 50 is
            // not listed and picks index 3.
            ShowOnly(diamond, diamondSpriteDic.TryGetValue((int)value, out var pile) ? pile : diamondSpriteDic[200]);
        }
        else if (kind == (int)ItemType.MoveClock)
        {
            // Unlisted hours give -1, which matches no index, so ShowOnly hides every clock face.
            ShowOnly(clock, clockSpriteDic.TryGetValue((int)value, out var face) ? face : -1);
        }

        // EnableMove reads this seconds later to choose the flying icon, so it must hold the kind
        // of the card now showing.
        type = kind;
        Firework.SetActive(true);
        popUp.SetActive(true);
        ShowOnly(rewardIcons, rewardName[kind]);
        textRewarding.Text = Sentence(kind, value);
    }

    /// <summary>The card's sentence: the kind's text with "VALUE" filled in.</summary>
    public string Sentence(int kind, float value)
    {
        var shown = value.ToString(CultureInfo.InvariantCulture);
        // Survivors show the gain since previousSurvivor, and the value passed in is ignored. It
        // is used only when there is no player data.
        if (kind == (int)ItemType.CollectSurvivorWithoutRestart && ServiceLocator.IsSet<IPlayerData>())
        {
            var detail = ServiceLocator.Get<IPlayerData>().Detail;
            shown = ZombieMath.ConvertToWackyString(detail.survivor - detail.previousSurvivor, 2);
        }

        var text = Localization.Get(textRewardingDic[kind]).Replace("VALUE", shown, StringComparison.Ordinal);
        // Runs after VALUE is filled in, so a text "VALUE HOURS" with 168 becomes "168 HOURS" and
        // then "7 DAYS", while 24 stays "24 HOURS".
        return text.Replace("168 HOURS", "7 DAYS", StringComparison.Ordinal);
    }

    /// <summary>Back to nothing shown: pending steps cancelled, the card, icons and firework hidden, the dim fading out.</summary>
    public void Init()
    {
        _calls.CancelAll();
        Firework.SetActive(false);
        fadeBlocker.Enabled = false;
        FadeDim(0f);
        StopFlight();
        diamondMove.SetActive(false);
        survivorMove.SetActive(false);
        ShowOnly(rewardIcons, -1);
        if (rewardingSound != null && ServiceLocator.IsSet<ISoundEngine>())
        {
            ServiceLocator.Get<ISoundEngine>().StopSFX(rewardingSound);
        }

        rewardingSound = null;
    }

    /// <summary>
    /// Reached through the delayed call that ShowRewardingIE schedules. A flying icon stops after
    /// 0.5 seconds and rests there until DisableMove hides it at 1 second. Kinds without a flight
    /// just wait out that second.
    /// </summary>
    public void EnableMove()
    {
        var index = rewardName.GetValueOrDefault(type, -1);
        if (index == DiamondIconIndex && diamondIcon != null)
        {
            Fly(diamondMove, diamondIcon, out diamondMoveVector, out diamonDistance, out diamondVelocity);
            _calls.Schedule(DisableEfMoveCall, FlightSeconds, DisableEfMove);
        }
        else if (index == SurvivorIconIndex && survivorIcon != null)
        {
            Fly(survivorMove, survivorIcon, out survivorMoveVector, out survivorDistance, out survivorVelocity);
            _calls.Schedule(DisableEfMoveCall, FlightSeconds, DisableEfMove);
        }

        _calls.Schedule(DisableMoveCall, CloseAfterMove, DisableMove);
    }

    /// <summary>Starts an icon at the card's start point towards a counter, to arrive in half a second.</summary>
    private void Fly(Node icon, Node counter, out Vector2 direction, out float distance, out Vector2 velocity)
    {
        icon.SetActive(true);
        icon.LocalPosition = new Vector2(starPosition.X, starPosition.Y);
        // Measured in world space after the icon is placed, because icon and counter have
        // different parents. For a delta of (6, 8) the distance is 10, the direction (0.6, 0.8)
        // and the velocity (12, 16), which covers (6, 8) in half a second. A zero distance skips
        // the division and leaves the icon still.
        var delta = counter.WorldPosition - icon.WorldPosition;
        distance = delta.Length();
        direction = distance > 0f ? delta / distance : Vector2.Zero;
        velocity = direction * distance * 2f;
        icon.GetComponent<Body2D>()!.Velocity = velocity;
    }

    public void DisableEfMove() => StopFlight();

    public void DisableMove()
    {
        Init();
        popUp.SetActive(false);
        OnRewarding = false;
    }

    public void BGOnclick()
    {
        // The card raised by WhileToNormal cannot be tapped away; it closes through DisableMove,
        // which also lowers the flag.
        if (OnRewarding)
        {
            return;
        }

        // This cancels the pending DisableMove as well, so the card is hidden by the completion
        // step of the closing animation instead.
        Init();
        PlayAnimation(PopUpAnimDisable, 1f);
    }

    /// <summary>Waits, a frame at a time, for no popup, the normal game state and no other single-toolbox card.</summary>
    public IEnumerator WhileToNormal()
    {
        yield return WaitForEndOfFrame.Instance;
        while (!MainScreenFree())
        {
            yield return null;
        }

        // No yield lies between the passed check and this line, so when several toolbox cards
        // wait, one gets through and the others keep waiting until DisableMove lowers the flag.
        OnRewarding = true;
        ShowRewarding(BonusToolboxKind, 1f);
    }

    private static bool MainScreenFree()
    {
        // A missing SignalManager counts as not free, so the caller goes on waiting.
        if (OnRewarding || !ServiceLocator.IsSet<SignalManager>())
        {
            return false;
        }

        var signals = ServiceLocator.Get<SignalManager>();
        return signals.popupController.currentPopup == null && signals.gameState.currentState == GameState.Normal;
    }

    /// <summary>Fades the dimming layer to <paramref name="alpha"/> over the dim time; at 0 the layer switches off.</summary>
    private void FadeDim(float alpha)
    {
        _dimTarget = alpha;
        // The speed comes from the distance still to go, so a fade takes 0.5 seconds from any
        // starting alpha: 0 to 0.45 runs at 0.9 per second, and 0.2 back to 0 at 0.4.
        _dimSpeed = MathF.Abs(alpha - fadeBG.Color.A) / DimSeconds;
        if (alpha > 0f)
        {
            fadeBG.Node.SetActive(true);
        }
    }

    protected override void Update()
    {
        var alpha = fadeBG.Color.A;
        // Exact comparison works because the Min and Max below clamp the last step to the target
        // itself instead of passing it.
        if (alpha == _dimTarget)
        {
            if (_dimTarget <= 0f && fadeBG.Node.ActiveSelf)
            {
                fadeBG.Node.SetActive(false);
            }

            return;
        }

        var step = _dimSpeed * Time.DeltaTime;
        alpha = alpha < _dimTarget ? MathF.Min(_dimTarget, alpha + step) : MathF.Max(_dimTarget, alpha - step);
        fadeBG.Color = fadeBG.Color.WithAlpha(alpha);
    }

    private void StopFlight()
    {
        diamondMove.GetComponent<Body2D>()?.Stop();
        survivorMove.GetComponent<Body2D>()?.Stop();
    }

    private void PlayAnimation(string clip, float speed)
    {
        LastAnimation = clip;
        // Open and close both tween the scale of the same node, so the running one is dropped
        // before the next starts.
        Tweens.Kill(popUp);
        if (clip == PopUpAnim)
        {
            popUp.LocalScale = new Vector2(0.2f);
            popUp.TweenScale(1f, PopSeconds / speed).SetEase(Ease.OutBack);
        }
        else
        {
            popUp.TweenScale(0f, PopSeconds / speed).SetEase(Ease.InBack).OnComplete(() => popUp.SetActive(false));
        }
    }

    /// <summary>
    /// Any index outside the array, such as -1, hides all the nodes.
    /// </summary>
    private static void ShowOnly(Node[] nodes, int index)
    {
        for (var i = 0; i < nodes.Length; i++)
        {
            nodes[i].SetActive(i == index);
        }
    }
}
