/*
 * Shows a battle's active skill slots, from the icons and cooldown bar of one slot to the
 * entrance, exit and locked notice of the row. HUDActiveAbilityMediator registers itself in the
 * ServiceLocator, which is how SkillSlots.Create finds the view and hands it the slot nodes. Those
 * nodes must be in activeAbilities before the mediator's delayed coroutine calls ShowAnimation,
 * which moves only the nodes it finds there. Within a slot, cooldown values go through SkillUIHUD
 * to the bar and to SkillSprite, which redraws on each change of name or fill.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

/// <summary>The skill part of a slot: its button, cooldown bar, icons and ready and locked marks.</summary>
public class SkillUIHUD
{
    public Button? btnActiveSkill;
    public ProgressBar? countDown;
    public SkillSprite? skillIcon;
    public SkillSprite? skillIconProgress;
    public SkillSprite? skillTypeIcon;
    public Node? countDownFinishedFX;
    public Node? lockedIcon;

    public void SetUpUI(string typeIcon)
    {
        // Fill 0 makes the coloured icon transparent, so the slot starts with the gray icon
        // showing.
        SetCountDown(0f);
        SetTypeIcon(typeIcon);
    }

    public void SetTypeIcon(string typeIcon)
    {
        if (skillTypeIcon != null)
        {
            skillTypeIcon.SpriteName = typeIcon;
        }
    }

    public void SetIcon(string gray, string colour)
    {
        if (skillIcon != null)
        {
            skillIcon.SpriteName = gray;
        }

        if (skillIconProgress != null)
        {
            skillIconProgress.SpriteName = colour;
        }
    }

    /// <summary>The cooldown bar; the coloured icon shows through as it fills.</summary>
    public void SetCountDown(float value)
    {
        if (countDown != null)
        {
            countDown.Value = value;
        }

        // The bar gets the value as passed, while SetFill clamps it to 0..1; 0.25 leaves the
        // coloured icon at a quarter of its opacity.
        skillIconProgress?.SetFill(value);
    }

    public float CountDownValue => countDown?.Value ?? 0f;
}

/// <summary>The component of a slot's template.</summary>
public class ActiveAbilityUIHUD : Component
{
    public SkillUIHUD skillUIHUD = new();
}

/// <summary>
/// A named picture: the registered sprite of that name where there is one, else a shape whose colour and letter follow
/// the name. Its fill fades the picture in as the cooldown runs.
/// </summary>
public class SkillSprite : Component
{
    public RectShape? face;
    public Label? glyph;
    public SpriteRenderer? picture;
    private string _spriteName = "";
    /// <summary>
    /// Starts full, so a sprite whose fill is not set, such as the gray icon or the type frame, is
    /// drawn opaque.
    /// </summary>
    private float _fill = 1f;

    public string SpriteName
    {
        get => _spriteName;
        set
        {
            _spriteName = value;
            Apply();
        }
    }

    public void SetFill(float value)
    {
        _fill = Math.Clamp(value, 0f, 1f);
        Apply();
    }

    private void Apply()
    {
        // The registered picture and the plain shape exclude each other: when one is drawn, the
        // other is cleared or switched off. Name and fill are both reapplied here, so their
        // setters can be called in any order.
        var drawn = picture != null && SpriteRegistry.Has(_spriteName);
        if (drawn)
        {
            picture!.SpriteName = _spriteName;
            picture.Color = Color.White.WithAlpha(_fill);
        }

        picture?.Node.SetActive(drawn);
        var (colour, letter) = LookOf(_spriteName);
        if (face != null)
        {
            face.Color = drawn ? Color.Clear : colour.WithAlpha(colour.A * _fill);
        }

        if (glyph != null)
        {
            glyph.Text = drawn ? "" : letter;
            glyph.Color = glyph.Color.WithAlpha(_fill);
        }
    }

    public static (Color Colour, string Letter) LookOf(string name)
    {
        // The suffix is five characters long, so "AA_Gust_Gray" is looked up as "AA_Gust" and
        // keeps the letter G, while its colour gives way to the shared gray. An unknown name gets
        // #888888 and no letter.
        var gray = name.EndsWith("_Gray", StringComparison.Ordinal);
        var baseName = gray ? name[..^5] : name;
        var (hex, letter) = baseName switch
        {
            "AA_Gust" => ("#7fd6ff", "G"),
            "AA_Freeze" => ("#aef4ff", "F"),
            "AA_AtrociousAcid" => ("#9cff4a", "A"),
            "AA_CrazyChopper" => ("#ffb347", "C"),
            "item_frame_silver" => ("#c9ced6", ""),
            "item_frame_gold" => ("#ffcf4a", ""),
            "item_frame_purple" => ("#b57bff", ""),
            _ => ("#888888", ""),
        };
        var colour = Color.FromHex(hex);
        return (gray ? Color.FromHex("#5d5a63") : colour, letter);
    }
}

/// <summary>The notice that a slot is locked: it rises, shows its text and fades.</summary>
public class LockedSkillEffect : Component
{
    public RectShape? sprite;
    public Label textMesh = null!;

    public void ShowFX(float delayFade)
    {
        Node.SetActive(true);
        var text = textMesh.Node;
        text.LocalPosition = Vector2.Zero;
        // The notice can be asked for again while the last one still plays. Its tweens are stopped
        // first, by the targets that SetTarget gives them below, or an old fade would work against
        // the new one.
        Tweens.Kill(textMesh);
        Tweens.Kill(Node);
        Node.LocalScale = new Vector2(0.5f);
        textMesh.Color = Color.White.WithAlpha(0.2f);
        if (sprite != null)
        {
            Tweens.Kill(sprite);
            sprite.Color = sprite.Color.WithAlpha(0.2f);
            sprite.TweenAlpha(0.9f, 0.6f);
        }

        Node.TweenLocalMove(new Vector2(Node.LocalPosition.X, 3f), 2f).SetTarget(Node);
        Node.TweenScale(1f, 0.4f).SetTarget(Node);
        // The text's fade-in times the exit: it ends at 0.6 s, and with the mediator's delay of
        // 1.5 s the exit starts at 2.1 s, just after the 2 s move to y 3 is done. A delayFade
        // under 1.4 s would have two moves pulling at the node at once.
        textMesh.TweenAlpha(1f, 0.6f).SetTarget(textMesh).OnComplete(() =>
        {
            textMesh.TweenAlpha(0f, 0.6f).SetDelay(delayFade).SetTarget(textMesh);
            if (sprite != null)
            {
                sprite.TweenAlpha(0f, 0.6f).SetDelay(delayFade);
            }

            Node.TweenScale(0.5f, 0.4f).SetDelay(delayFade).SetTarget(Node);
            Node.TweenLocalMove(new Vector2(Node.LocalPosition.X, 6f), 0.6f).SetDelay(delayFade).SetTarget(Node);
        });
    }
}

/// <summary>The four active-ability slots at the bottom of the battle.</summary>
public class HUDActiveAbilityView : EventView
{
    public const float HiddenY = -15f;

    public Node[] activeAbilities = Array.Empty<Node>();
    public LockedSkillEffect lockedSkillFX = null!;

    /// <summary>
    /// Slot x positions by the number of slots shown, centred on 0. ShowAnimation looks the count
    /// up directly, so a count outside 1 to 4 throws.
    /// </summary>
    public readonly Dictionary<int, List<float>> abilitiesPosition = new()
    {
        [1] = new List<float> { 0f },
        [2] = new List<float> { -8f, 8f },
        [3] = new List<float> { -16f, 0f, 16f },
        [4] = new List<float> { -19.5f, -6.5f, 6.5f, 19.5f },
    };

    public void ResetAllPosition()
    {
        // The four-slot layout is used whatever count is shown later, so activeAbilities may hold
        // at most four nodes.
        var xs = abilitiesPosition[4];
        for (var i = 0; i < activeAbilities.Length; i++)
        {
            activeAbilities[i].LocalPosition = new Vector2(xs[i], HiddenY);
            activeAbilities[i].LocalScale = new Vector2(0.6f);
        }
    }

    public void ShowAnimation(int numberOfAbility)
    {
        dispatcher.Dispatch(GameEvent.OnShowActiveAbilities);
        // Puts all slots at HiddenY first, so with a count of 2 the third and fourth simply stay
        // down there.
        ResetAllPosition();
        var xs = abilitiesPosition[numberOfAbility];
        var sequence = Tweens.Sequence();
        sequence.SetDelay(0.4f);
        for (var i = 0; i < activeAbilities.Length && i < xs.Count; i++)
        {
            var slot = activeAbilities[i];
            slot.LocalPosition = new Vector2(xs[i] - 10f, HiddenY);
            // Slots follow each other by 0.3 s and grow slightly later than they move: the fourth
            // moves at 0.9 s and scales from 1.05 to 1.53 s, counted after the sequence's own 0.4
            // s delay.
            sequence.Insert(i * 0.3f, slot.TweenLocalMove(new Vector2(xs[i], 0f), 0.46f).SetEase(Ease.OutBack));
            sequence.Insert(i * 0.35f, slot.TweenScale(1f, 0.48f).SetEase(Ease.OutBack));
        }
    }

    public void HideAllAbilities()
    {
        var sequence = Tweens.Sequence();
        sequence.SetDelay(0.01f);
        for (var i = 0; i < activeAbilities.Length; i++)
        {
            var slot = activeAbilities[i];
            // The target is worked out from where the slot is at this moment, so a repeated call
            // would push it a further 8 right and 20 down; the mediator's _ended flag keeps battle
            // end from doing that.
            sequence.Insert(i * 0.2f, slot.TweenLocalMove(slot.LocalPosition + new Vector2(8f, -20f), 0.4f).SetEase(Ease.InBack));
        }
    }

    public void ShowLockedSkillFX() => lockedSkillFX.ShowFX(HUDActiveAbilityMediator.LockedFadeDelay);

    /// <summary>Replays the slots' and rooms' entrance; nothing in the battle calls it.</summary>
    public void OnClick()
    {
        if (ServiceLocator.IsSet<HUDBattleRoomMediator>())
        {
            ServiceLocator.Get<HUDBattleRoomMediator>().view.ShowRoomAnimation();
        }

        dispatcher.Dispatch(GameEvent.OnActiveAbilityActive);
        ShowAnimation(4);
    }
}

public class HUDActiveAbilityMediator : EventMediator
{
    public const float ShowDelay = 3.6f;
    public const float LockedFadeDelay = 1.5f;

    [Inject] public HUDActiveAbilityView view { get; set; } = null!;
    [Inject] public BattleEndSignal battleEndSignal { get; set; } = null!;
    [Inject] public LockedSkillClickSignal lockedSkillClickSignal { get; set; } = null!;
    [Inject] public IBattleRoutineRunner battleRoutineRunner { get; set; } = null!;

    private bool _ended;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        battleRoutineRunner.StartCoroutine(ShowActiveAbility());
        Listen(lockedSkillClickSignal, OnLockedSkillClick);
        Listen(battleEndSignal, OnBattleEnd);
    }

    public override void OnRemove()
    {
        // Another mediator may have taken the entry by now, and unsetting it would hide that one's
        // view from SkillSlots.Create, so the entry is removed only if it is still this one.
        if (ServiceLocator.IsSet<HUDActiveAbilityMediator>() && ReferenceEquals(ServiceLocator.Get<HUDActiveAbilityMediator>(), this))
        {
            ServiceLocator.Unset<HUDActiveAbilityMediator>();
        }
    }

    public IEnumerator ShowActiveAbility()
    {
        yield return new WaitForSeconds(ShowDelay);
        view.ShowAnimation(BattleConstant.MAX_ACTIVE_SKILL);
    }

    public void OnLockedSkillClick() => view.ShowLockedSkillFX();

    /// <summary>
    /// The slots leave on a win and on a loss alike, and only the first signal counts.
    /// </summary>
    public void OnBattleEnd(bool isWin)
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        view.HideAllAbilities();
    }
}
