/*
 * Plays the show that follows a card upgrade and holds the stat formatting the card popups share.
 * The mediator reacts to OnUpgradeItem by playing a sound and calling DoApear(true), which fades
 * the background in and then runs Init on the card in InventoryItemMediator.currentItem. Init
 * expects that card to have its new level and reduced card count already, and rebuilds the earlier
 * state from them. It then runs two timers side by side, a bar tween and a coroutine that writes
 * the falling number; the end of the bar tween stops the coroutine and reveals the result.
 * CardStats supplies the before and after values by briefly lowering the card's level.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Celebrates a card upgrade that has already happened: the spent cards count down, the bar drains, then the stats
/// before the upgrade show with their increase and the new level. While it shows the back key does nothing.
/// </summary>
public class UpgradeItemPopupView : View
{
    public const float FadeSeconds = 0.3f;
    public const float PopSeconds = 0.3f;
    public const float ClosedScale = 0.3f;
    public const float DrainDelay = 0.3f;
    /// <summary>
    /// Added per spent card to a base of one second, so large upgrades drain slightly longer: 100
    /// cards give 100 * 0.00025062656 + 1, about 1.025 seconds.
    /// </summary>
    public const float SecondsPerCard = 0.00025062656f;
    public const float CountTick = 0.02f;
    public const float LevelPunchScale = 1.3f;

    /// <summary>
    /// The flag is static and so outlives a popup instance; the registered callback puts it back to
    /// false.
    /// </summary>
    static UpgradeItemPopupView() => GameStatics.Register(() => isShowing = false);

    /// <summary>From the moment the popup starts opening until it starts closing; the back key reads it.</summary>
    public static bool isShowing;

    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    public InventoryItemView itemView = null!;
    public Node backGround = null!;
    public Label Rarity = null!;
    public Label itemName = null!;
    public Label lbLevel = null!;
    public Label lbQuantity = null!;
    public Label passive1 = null!;
    public Label passive2 = null!;
    public Label weaponInfo = null!;
    public Label activeAbilityInfo = null!;
    public Node weaponInfoObj = null!;
    public Node abilityInfoObj = null!;
    public Node fullBar = null!;
    public Node information = null!;
    public Button backGroundItem = null!;
    public ProgressBar progressBar = null!;
    public Node upgradeEffect = null!;
    public Node popup = null!;
    public Color increaseColor = Color.FromRgba(80, 245, 182, 255);
    public Color decreaseColor = Color.FromRgba(255, 54, 49, 255);
    /// <summary>
    /// Runs the falling card number; DecreaseCardText creates it, and Init kills it before a new
    /// run.
    /// </summary>
    public Tween? tween1;
    /// <summary>
    /// Drains the bar; its completion handler is what moves the popup on to the upgraded state.
    /// </summary>
    public Tween? tween2;
    /// <summary>
    /// Handle of the running count-down, kept so that a new Init or the end of the bar tween can
    /// stop it.
    /// </summary>
    public RoutineHandle dcrCardsTextIE;

    private Color _fill = Color.FromHex("#4cd964");

    public void DoApear(bool isOn)
    {
        // Tweens still running from an earlier open or close are killed first, so that they don't
        // pull the same nodes in the other direction.
        Tweens.Kill(backGround);
        Tweens.Kill(popup);
        if (isOn)
        {
            isShowing = true;
            backGround.SetActive(true);
            // The zero-length fade makes the background transparent first, so the next fade starts
            // from 0 whatever an earlier showing left behind.
            backGround.TweenFade(0f, 0f);
            backGround.TweenFade(1f, FadeSeconds).OnComplete(() =>
            {
                popup.SetActive(true);
                // The card is read when the fade ends, not when the popup is asked to open.
                // Without a current card the popup still opens, with whatever it held before.
                if (InventoryItemMediator.currentItem?.view.data is { } data)
                {
                    Init(data);
                }

                popup.LocalScale = new Vector2(ClosedScale);
                popup.TweenScale(1f, PopSeconds).SetEase(Ease.OutBack);
            });
            return;
        }

        // Cleared before the shrink starts, so the back key is released while the popup is still
        // animating away.
        isShowing = false;
        popup.TweenScale(ClosedScale, PopSeconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            popup.SetActive(false);
            backGround.TweenFade(0f, FadeSeconds);
            backGround.SetActive(false);
        });
    }

    /// <summary>
    /// Fills the popup for a card just upgraded: it starts at the previous level with the cards it had, the spent cards
    /// count down, and it ends showing what the inventory shows: the new level and the cards towards the next one.
    /// </summary>
    public void Init(IWeaponAndAbility data)
    {
        lbLevel.Color = Color.White;
        // The price has to be read at the old level, because NeedOf answers for the level the card
        // has now. Example: a card now at level 5 with 3 cards left, whose step from level 4 cost
        // 50, is drawn by itemView as level 4 with 53 cards.
        data.Level -= 1;
        var spent = InventoryItemView.NeedOf(data);
        data.Cards += spent;
        itemView.Init(data);
        // Undoes the temporary change with the same amounts; the card is live game data, so
        // nothing may leave Init between the two halves.
        data.Cards -= spent;
        data.Level += 1;
        // The card is back at its new level here, so the old one is computed for the label; it
        // stays until the punch animation swaps it.
        lbLevel.Text = (data.Level - 1).ToString(CultureInfo.InvariantCulture);
        lbQuantity.Text = Count(spent) + "/" + Count(spent);
        lbQuantity.Color = UiBuild.CardCountColor(fullBar.ActiveSelf);
        // Null on the first run. Later, leftover tweens of the previous upgrade must stop, or they
        // would go on changing the bar while this one plays.
        if (tween1 != null)
        {
            tween1.Kill();
            tween2?.Kill();
        }

        information.SetActive(false);
        information.LocalScale = new Vector2(ClosedScale);
        progressBar.Value = 1f;
        var duration = spent * SecondsPerCard + 1f;
        // Scales the label's parent so that whatever surrounds the number grows with it, or the
        // label itself when it has no parent.
        var levelParent = lbLevel.Node.Parent ?? lbLevel.Node;
        tween2 = Tweens.To(() => progressBar.Value, v => progressBar.Value = v, 0f, duration).SetDelay(DrainDelay).SetTarget(progressBar)
            .OnStart(() =>
            {
                progressBar.FillColor = _fill;
                fullBar.SetActive(false);
                lbQuantity.Color = UiBuild.CardCountColor(false);
            })
            .OnComplete(() =>
            {
                // Stopped before ShowUpgraded, since a late tick of the count-down would overwrite
                // the final card count.
                routineRunner.StopCoroutine(dcrCardsTextIE);
                ShowUpgraded(data);
                information.SetActive(true);
                information.TweenScale(1f, PopSeconds).SetEase(Ease.OutBack);
                // The number changes at the peak of the punch: the parent grows to 1.3, the new
                // level appears in the increase colour, then it shrinks back to 1.
                levelParent.TweenScale(LevelPunchScale, PopSeconds).SetEase(Ease.OutBack).OnComplete(() =>
                {
                    lbLevel.Text = data.Level.ToString(CultureInfo.InvariantCulture);
                    lbLevel.Color = increaseColor;
                    levelParent.TweenScale(1f, PopSeconds).SetEase(Ease.InBack);
                });
            });
        routineRunner.StopCoroutine(dcrCardsTextIE);
        // Gets the same duration as the bar, and uses the same delay, so that number and bar reach
        // zero together.
        dcrCardsTextIE = routineRunner.StartCoroutine(DecreaseCardText(spent, duration));
        itemName.Text = data.DisplayName;
        if (data.isWeapon)
        {
            InitWeaponInfo(data);
            weaponInfoObj.SetActive(true);
            abilityInfoObj.SetActive(false);
        }
        else
        {
            InitAbilityInfo(data);
            weaponInfoObj.SetActive(false);
            abilityInfoObj.SetActive(true);
        }

        upgradeEffect.SetActive(true);
        upgradeEffect.LocalScale = new Vector2(0.4f);
        upgradeEffect.TweenScale(1.4f, 0.8f).SetEase(Ease.OutQuad).OnComplete(() => upgradeEffect.SetActive(false));
    }

    /// <summary>The card, its count and its bar as they stand after the upgrade.</summary>
    public void ShowUpgraded(IWeaponAndAbility data)
    {
        itemView.Init(data);
        var need = InventoryItemView.NeedOf(data);
        // A need of 0 means there is no next step to count towards: the count stands alone and the
        // bar is full, which also avoids dividing by zero. Otherwise 30 cards of 50 give "30/50"
        // and 0.6, and 60 of 50 are capped at 1.
        lbQuantity.Text = need == 0 ? Count(data.Cards) : Count(data.Cards) + "/" + Count(need);
        progressBar.Value = need == 0 ? 1f : Math.Min((float)data.Cards / need, 1f);
    }

    public IEnumerator DecreaseCardText(int startValue, float duration)
    {
        // The tween writes this local and the loop below copies it to the label every 0.02
        // seconds. The loop ends after writing a value of 0 or less, so a start value of 0 writes
        // "0/0" once and stops.
        var running = startValue;
        tween1 = Tweens.To(() => running, v => running = (int)Math.Round(v), 0f, duration).SetDelay(DrainDelay).SetTarget(lbQuantity);
        while (true)
        {
            yield return new WaitForSeconds(CountTick);
            lbQuantity.Text = Count(running) + "/" + Count(startValue);
            if (running <= 0)
            {
                break;
            }
        }
    }

    public void InitWeaponInfo(IWeaponAndAbility data)
    {
        CardStats.SetRarityText(Rarity, data, upper: false);
        var (oldAtk, newAtk) = CardStats.BeforeAfter(data, d => d.atk);
        var (oldArea, newArea) = CardStats.BeforeAfter(data, d => d.areaDame);
        // The area value at the new level decides the wording: above 0 gives "AOE: " with its
        // gain, otherwise the single-target text with an empty value. Speed is shown without an
        // increase.
        var area = newArea > 0;
        weaponInfo.Text = Localization.Format(InventoryMediator.WeaponInfoKey,
            CardStats.Gain(oldAtk, newAtk),
            CardStats.Number(data.speed),
            area ? WeaponAndAbilityInfoString.AOE_TEXT + ": " : WeaponAndAbilityInfoString.SINGLE_TARGET_TEXT,
            area ? CardStats.Gain(oldArea, newArea) : "");
    }

    public void InitAbilityInfo(IWeaponAndAbility data)
    {
        CardStats.SetRarityText(Rarity, data, upper: false);
        if (data.isActiveAbility)
        {
            (activeAbilityInfo.Node.Parent ?? activeAbilityInfo.Node).SetActive(true);
            (passive2.Node.Parent ?? passive2.Node).SetActive(false);
            var (oldActive, newActive) = CardStats.BeforeAfter(data, d => d.activeTime);
            var active = CardStats.Gain(oldActive, newActive);
            // Stun has no strength to show, so its value stays empty and its gain is the longer
            // duration. The new duration, passed as a number, chooses between the timed and the
            // instant text.
            if (data.abilityName == InventoryMediator.StunName)
            {
                activeAbilityInfo.Text = CardStats.AbilityText(InventoryMediator.StunText, "", newActive, active, CardStats.Number(data.coolDown));
                return;
            }

            var (oldAbility, newAbility) = CardStats.BeforeAfter(data, d => d.ability);
            activeAbilityInfo.Text = CardStats.AbilityText(data.abilityName, CardStats.Gain(oldAbility, newAbility), newActive, active,
                CardStats.Number(data.coolDown));
            return;
        }

        (activeAbilityInfo.Node.Parent ?? activeAbilityInfo.Node).SetActive(false);
        (passive2.Node.Parent ?? passive2.Node).SetActive(true);
        Passive(passive1, data.firstBonusName, CardStats.BeforeAfter(data, d => d.firstBonus));
        var second = CardStats.BeforeAfter(data, d => d.secondBonus);
        // Judged at the new level, so a second bonus that the upgrade has just brought in is
        // shown, starting from 0.
        if (second.New == 0)
        {
            passive2.Text = "";
        }
        else
        {
            Passive(passive2, data.secondBonusName, second);
        }
    }

    private void Passive(Label line, string? caption, (double Old, double New) bonus)
    {
        // Bonuses are fractions shown as percentages, with a sign on both parts: 0.1 rising to
        // 0.15 reads "+10+5". Negative numbers bring their own minus, so -0.1 to -0.15 reads
        // "-10-5".
        var sign = bonus.New > 0 ? "+" : "";
        line.Text = string.Format(CultureInfo.InvariantCulture, caption ?? "{0}",
            sign + CardStats.Number(bonus.Old * 100) + sign + CardStats.Number((bonus.New - bonus.Old) * 100));
        // Colour depends on the finished text, because the caption inside it tells whether the
        // bonus acts on zombies.
        line.Color = GetColor((float)bonus.New, line.Text);
    }

    public Color GetColor(float value, string passiveDisplay) => CardStats.Helps(value, passiveDisplay) ? increaseColor : decreaseColor;

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Opens the upgrade popup on event 91; a tap on its background closes it and raises event 92 with the card's name.</summary>
public class UpgradeItemPopupMediator : EventMediator
{
    public const string UpgradeSound = "cardUpgrade";

    [Inject] public UpgradeItemPopupView view { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(GameEvent.OnUpgradeItem, OnUpgradeItem);
        Listen(view.backGroundItem, OnBackGroundClick);
        // The mediator hides these two nodes rather than the view's own node; DoApear switches
        // them on one after the other.
        view.backGround.SetActive(false);
        view.popup.SetActive(false);
    }

    public void OnUpgradeItem()
    {
        soundEngine.PlaySFX(UpgradeSound);
        view.DoApear(true);
    }

    public void OnBackGroundClick()
    {
        view.DoApear(false);
        // Raised as soon as closing starts, without waiting for the shrink; the payload is null
        // when there is no current card.
        dispatcher.Dispatch(GameEvent.OnUpgradeItemFinish, InventoryItemMediator.currentItem?.view.data?.Name);
    }
}

/// <summary>The card popups' fixed texts.</summary>
public static class WeaponAndAbilityInfoString
{
    public const string REMOVE_TEXT = "Remove";
    public const string USE_TEXT = "Use";
    public const string SINGLE_TARGET_TEXT = "SINGLE TARGET";
    public const string AOE_TEXT = "AOE";
}

/// <summary>Stat texts shared by the card popups: numbers in "0.#", before/after pairs and the colour of a bonus.</summary>
public static class CardStats
{
    public static string Number(double value) => value.ToString(InventoryMediator.OneDecimal, CultureInfo.InvariantCulture);

    /// <summary>The text of an ability that acts for a while, or of one that acts at once (no time to state).</summary>
    public const string InstantAbilityInfoKey = "TID_POPUP_INVENTORY_ABILITY_INFO_INSTANT";

    /// <summary>An active ability's line: name, value, how long it lasts (left out when it acts at once) and its cooldown.</summary>
    public static string AbilityText(string? name, string value, double activeTime, string lasts, string coolDown) =>
        activeTime > 0
            ? Localization.Format(InventoryMediator.AbilityInfoKey, name, value, lasts, coolDown)
            : Localization.Format(InstantAbilityInfoKey, name, value, coolDown);

    /// <summary>"old+increase".</summary>
    public static string Gain(double old, double now) => Number(old) + "+" + Number(now - old);

    /// <summary>A stat read one level lower (the level before an upgrade) and at the card's level.</summary>
    public static (double Old, double New) BeforeAfter(IWeaponAndAbility data, Func<IWeaponAndAbility, double> stat)
    {
        // The stat is computed from the card's level, so it is read once with the level lowered
        // and once restored. The function passed in should only read, as it runs on the live card.
        data.Level -= 1;
        var old = stat(data);
        data.Level += 1;
        return (old, stat(data));
    }

    /// <summary>A bonus helps when it raises anything but zombie health or speed, or lowers those.</summary>
    public static bool Helps(float value, string caption)
    {
        // Works on the displayed caption, so the caption must contain the PassiveDisplay words. A
        // value of -0.2 on zombie speed helps, +0.2 on it doesn't, and 0 never counts as helping.
        var zombie = caption.Contains(PassiveDisplay.ZombieHp, StringComparison.Ordinal) || caption.Contains(PassiveDisplay.ZombieSpeed, StringComparison.Ordinal);
        return (value > 0 && !zombie) || (value < 0 && zombie);
    }

    public static void SetRarityText(Label label, IWeaponAndAbility data, bool upper)
    {
        var texts = upper ? RarityValue.textUpper : RarityValue.text;
        // A rarity missing from the tables gives an empty text in white instead of an exception.
        label.Text = texts.GetValueOrDefault(data.rarityType, "");
        label.Color = RarityValue.color.GetValueOrDefault(data.rarityType, Color.White);
    }
}
