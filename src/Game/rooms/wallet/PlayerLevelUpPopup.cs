/*
 * Plays the level-up show each time PlayerLevelUp arrives. Start hooks the event and OnDestroy
 * unhooks it; the handler starts the Show routine, which waits for its moment, fills the labels,
 * brings in the backdrop and popup, sends the diamond off through FlyDiamond, and hides popup and
 * backdrop after ShowSeconds. Shows can overlap, and they share the same nodes and kept tweens. So
 * each step first tries Replayed and builds a tween only when that fails, and the tweens on a node
 * are killed before its start values are set.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Shows a new player level with its title and the diamonds it paid, the diamond flying to the top bar; it waits
/// until the game is back in the normal state without coffee time.
/// </summary>
public class PlayerLevelUpPopup : Component
{
    public const float FadeAlpha = 0.66f;
    public const float ShowSeconds = 3f;
    public const float HiddenY = 15f;
    public static readonly Vector2 DiamondStart = new(4f, -19.5f);

    public Node levelUpPopup = null!;
    public SpriteRenderer fadeBG = null!;
    public Node diamondIcon = null!;
    public Label textLevel = null!;
    public Label textLevelName = null!;
    public Label diamondNumber = null!;
    public Node? diamondRoot;

    private IEventDispatcher? dispatcher;

    /// <summary>Show routines started so far (each level-up starts one).</summary>
    public int Shows { get; private set; }

    protected override void Start()
    {
        diamondRoot = GameWorld.Current.FindWithTag(GameObjectTag.DiamondIcon);
        if (ServiceLocator.IsSet<SignalManager>())
        {
            dispatcher = ServiceLocator.Get<SignalManager>().dispatcher;
            dispatcher.AddListener(GameEvent.PlayerLevelUp, OnPlayerLevelUp);
        }
    }

    protected override void OnDestroy() => dispatcher?.RemoveListener(GameEvent.PlayerLevelUp, OnPlayerLevelUp);

    private void OnPlayerLevelUp()
    {
        Shows++;
        StartRoutine(Show());
    }

    private static readonly WaitForSeconds SecondWait = new(1f);
    private static readonly WaitForSeconds ShowWait = new(ShowSeconds);

    // The show's tweens, kept from one level-up to the next and played again once they have ended (a show started
    // over a running one gets new ones): a level-up builds no tweens or callbacks after the first.
    private Tween? bgIn;
    private Tween? popupFadeOut;
    private Tween? popupFadeIn;
    private Tween? popupScaleIn;
    private Tween? popupMoveIn;
    private Vector2 popupMoveInTarget;
    private Tween? popupFadeHide;
    private Tween? popupMoveHide;
    private Vector2 popupMoveHideTarget;
    private Tween? popupScaleHide;
    private Tween? bgOut;
    private Tween? iconFadeIn;
    private Tween? iconScaleIn;
    private Tween? iconMove;
    private Vector2 iconMoveTarget;
    private Tween? iconPunch;
    private Tween? iconSettle;
    private Tween? iconFadeOut;
    private Action? fadeInAfterFadeOut;
    private Action? hidePopup;
    private Action? hideBg;
    private Action? punchIcon;
    private Action? settleIcon;
    private Action? fadeOutIcon;
    private Action? hideIcon;

    /// <summary>
    /// True when the kept tween has ended and was started again. On false, as on the first show or
    /// while it still plays, the caller must build a new one.
    /// </summary>
    private static bool Replayed(Tween? kept) => kept is { IsPlaying: false } && Tweens.Replay(kept);

    /// <summary>
    /// A kept move runs to the end point it was built with, so it is used again only if that point
    /// is still the wanted one.
    /// </summary>
    private static bool Replayed(Tween? kept, Vector2 target, Vector2 keptTarget) => target == keptTarget && Replayed(kept);

    private IEnumerator Show()
    {
        var signals = ServiceLocator.Get<SignalManager>();
        var player = signals.playerData;
        if (player.Detail.level == 2)
        {
            yield return SecondWait;
        }

        var waited = false;
        // Looks again each frame. A show that had to wait gives the game one more second
        // afterwards, and the condition is not tested again after it.
        while (signals.gameState.currentState != GameState.Normal || player.Bonus.IsCoffeeTimeActivated)
        {
            waited = true;
            yield return null;
        }

        if (waited)
        {
            yield return SecondWait;
        }

        // Read after the waits, so the show tells the level the player has now, which may be above
        // the one that started it.
        var level = player.Detail.level;
        // One buffer serves the three texts in turn. A span cannot live across a yield return, so
        // its last use must come before the ShowWait below.
        Span<char> text = stackalloc char[TextLength];
        text[0] = '+';
        PlayerLevelUpCommand.DiamondConfig().LevelUpReward(level).TryFormat(text[1..], out var written, default, CultureInfo.InvariantCulture);
        // The sign takes the first place: a reward of 25 writes 2 characters, and the slice of 3
        // reads "+25".
        diamondNumber.SetText(text[..(1 + written)]);

        Tweens.Kill(fadeBG);
        fadeBG.Color = fadeBG.Color.WithAlpha(0f);
        fadeBG.Node.SetActive(true);
        if (!Replayed(bgIn))
        {
            bgIn = fadeBG.TweenAlpha(FadeAlpha, 0.4f);
        }

        var popup = levelUpPopup;
        Tweens.Kill(popup);
        popup.LocalScale = Vector2.Zero;
        popup.SetActive(true);
        // Fades out in 0.1 s and then, from the callback, in again after a 0.2 s delay, while the
        // scale-up already runs.
        if (!Replayed(popupFadeOut))
        {
            fadeInAfterFadeOut ??= () =>
            {
                if (!Replayed(popupFadeIn))
                {
                    popupFadeIn = levelUpPopup.TweenFade(1f, 0.6f).SetDelay(0.2f);
                }
            };
            popupFadeOut = popup.TweenFade(0f, 0.1f).OnComplete(fadeInAfterFadeOut);
        }

        level.TryFormat(text, out written, default, CultureInfo.InvariantCulture);
        textLevel.SetText(text[..written]);
        // 0 without name data, which empties the label; a negative result sends the name through
        // the string version instead.
        var named = ServiceLocator.IsSet<LevelNameData>() ? ServiceLocator.Get<LevelNameData>().WriteRealName(level, text) : 0;
        if (named >= 0)
        {
            textLevelName.SetText(text[..named]);
        }
        else
        {
            textLevelName.Text = ServiceLocator.Get<LevelNameData>().ConvertToRealName(level);
        }

        if (!Replayed(popupScaleIn))
        {
            popupScaleIn = popup.TweenScale(1f, 0.8f).SetEase(Ease.OutBack, 0.3f, 0.2f);
        }

        var shownAt = new Vector2(popup.LocalPosition.X, 0f);
        if (!Replayed(popupMoveIn, shownAt, popupMoveInTarget))
        {
            popupMoveIn = popup.TweenLocalMove(shownAt, 0.45f).SetEase(Ease.OutBack).SetDelay(0.2f);
            popupMoveInTarget = shownAt;
        }

        FlyDiamond();

        yield return ShowWait;
        if (!Replayed(popupFadeHide))
        {
            popupFadeHide = popup.TweenFade(0f, 0.4f);
        }

        var hiddenAt = new Vector2(popup.LocalPosition.X, HiddenY);
        if (!Replayed(popupMoveHide, hiddenAt, popupMoveHideTarget))
        {
            popupMoveHide = popup.TweenLocalMove(hiddenAt, 0.45f).SetEase(Ease.InBack, 0.2f, 0.3f);
            popupMoveHideTarget = hiddenAt;
        }

        // The longest of the three popup tweens, at 0.6 s against 0.4 and 0.45, so the node is
        // switched off only after the others are done.
        if (!Replayed(popupScaleHide))
        {
            hidePopup ??= () => levelUpPopup.SetActive(false);
            popupScaleHide = popup.TweenScale(0f, 0.6f).OnComplete(hidePopup);
        }

        if (!Replayed(bgOut))
        {
            hideBg ??= () => fadeBG.Node.SetActive(false);
            bgOut = fadeBG.TweenAlpha(0f, 0.6f).OnComplete(hideBg);
        }
    }

    private const int TextLength = 128;

    /// <summary>
    /// Runs beside the popup's show, timed by delays: the icon is grown at 0.9 s, flies from 1.4 to
    /// 2.6 s, then punches, settles and fades until about 3.4 s, when the popup has already begun
    /// to leave.
    /// </summary>
    private void FlyDiamond()
    {
        var icon = diamondIcon;
        Tweens.Kill(icon);
        icon.SetActive(true);
        // Comes before the position is set, as DiamondStart is relative to this node.
        icon.SetParent(Node, keepWorld: false);
        if (!Replayed(iconFadeIn))
        {
            iconFadeIn = icon.TweenFade(1f, 0.25f);
        }

        icon.LocalPosition = DiamondStart;
        icon.LocalScale = Vector2.Zero;
        if (!Replayed(iconScaleIn))
        {
            iconScaleIn = icon.TweenScale(0.4f, 0.4f).SetDelay(0.5f);
        }

        // Read after the icon is placed: without a diamondRoot the target is the icon's own start,
        // and it stays there.
        var target = diamondRoot != null ? diamondRoot.WorldPosition : icon.WorldPosition;
        if (!Replayed(iconMove, target, iconMoveTarget))
        {
            // The callbacks are made once and chained: arrival starts the punch, its end the
            // settling, then the fade, which switches the icon off.
            punchIcon ??= () =>
            {
                if (!Replayed(iconPunch))
                {
                    settleIcon ??= () =>
                    {
                        if (!Replayed(iconSettle))
                        {
                            fadeOutIcon ??= () =>
                            {
                                if (!Replayed(iconFadeOut))
                                {
                                    hideIcon ??= () => diamondIcon.SetActive(false);
                                    iconFadeOut = diamondIcon.TweenFade(0f, 0.3f).OnComplete(hideIcon);
                                }
                            };
                            iconSettle = diamondIcon.TweenScale(0.4f, 0.3f).OnComplete(fadeOutIcon);
                        }
                    };
                    iconPunch = diamondIcon.TweenScale(0.5f, 0.2f).OnComplete(settleIcon);
                }
            };
            iconMove = icon.TweenMove(target, 1.2f).SetEase(Ease.InBack, 0.3f, 0.4f).SetDelay(1.4f).OnComplete(punchIcon);
            iconMoveTarget = target;
        }
    }
}
