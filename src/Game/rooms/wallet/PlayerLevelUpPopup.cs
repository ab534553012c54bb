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

    private IEnumerator Show()
    {
        var signals = ServiceLocator.Get<SignalManager>();
        var player = signals.playerData;
        if (player.Detail.level == 2)
        {
            yield return new WaitForSeconds(1f);
        }

        var waited = false;
        while (signals.gameState.currentState != GameState.Normal || player.Bonus.IsCoffeeTimeActivated)
        {
            waited = true;
            yield return null;
        }

        if (waited)
        {
            yield return new WaitForSeconds(1f);
        }

        var level = player.Detail.level;
        diamondNumber.Text = "+" + PlayerLevelUpCommand.DiamondConfig().LevelUpReward(level).ToString(CultureInfo.InvariantCulture);

        Tweens.Kill(fadeBG);
        fadeBG.Color = fadeBG.Color.WithAlpha(0f);
        fadeBG.Node.SetActive(true);
        fadeBG.TweenAlpha(FadeAlpha, 0.4f);
        var popup = levelUpPopup;
        Tweens.Kill(popup);
        popup.LocalScale = Vector2.Zero;
        popup.SetActive(true);
        popup.TweenFade(0f, 0.1f).OnComplete(() => popup.TweenFade(1f, 0.6f).SetDelay(0.2f));

        textLevel.Text = level.ToString(CultureInfo.InvariantCulture);
        textLevelName.Text = ServiceLocator.IsSet<LevelNameData>() ? ServiceLocator.Get<LevelNameData>().ConvertToRealName(level) : "";

        popup.TweenScale(1f, 0.8f).SetEase(Ease.OutBack, 0.3f, 0.2f);
        popup.TweenLocalMove(new Vector2(popup.LocalPosition.X, 0f), 0.45f).SetEase(Ease.OutBack).SetDelay(0.2f);

        FlyDiamond();

        yield return new WaitForSeconds(ShowSeconds);
        popup.TweenFade(0f, 0.4f);
        popup.TweenLocalMove(new Vector2(popup.LocalPosition.X, HiddenY), 0.45f).SetEase(Ease.InBack, 0.2f, 0.3f);
        popup.TweenScale(0f, 0.6f).OnComplete(() => popup.SetActive(false));
        fadeBG.TweenAlpha(0f, 0.6f).OnComplete(() => fadeBG.Node.SetActive(false));
    }

    private void FlyDiamond()
    {
        var icon = diamondIcon;
        Tweens.Kill(icon);
        icon.SetActive(true);
        icon.SetParent(Node, keepWorld: false);
        icon.TweenFade(1f, 0.25f);
        icon.LocalPosition = DiamondStart;
        icon.LocalScale = Vector2.Zero;
        icon.TweenScale(0.4f, 0.4f).SetDelay(0.5f);
        var target = diamondRoot != null ? diamondRoot.WorldPosition : icon.WorldPosition;
        icon.TweenMove(target, 1.2f).SetEase(Ease.InBack, 0.3f, 0.4f).SetDelay(1.4f).OnComplete(() =>
        {
            icon.TweenScale(0.5f, 0.2f).OnComplete(() =>
                icon.TweenScale(0.4f, 0.3f).OnComplete(() =>
                    icon.TweenFade(0f, 0.3f).OnComplete(() => icon.SetActive(false))));
        });
    }
}
