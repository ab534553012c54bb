using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Offers;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The three kinds of reward a chest line shows.</summary>
public enum ChestRewardType
{
    Diamond = 0,
    BluePrint = 1,
    Card = 2,
}

/// <summary>The card panel of the reward card: the card, its rarity and level, the cards gained and the bar to the next level.</summary>
public class CardChestReward
{
    public const float NewLabelGap = 4.5f;
    public const float NewLabelY = 14f;

    public SpriteRenderer frame = null!;
    public SpriteRenderer icon = null!;
    public Label lbName = null!;
    public Label lbRarity = null!;
    public Label lbValue = null!;
    public Label lbLevel = null!;
    public Label cardQuantity = null!;
    public ProgressBar progressBar = null!;
    public Node fullBar = null!;
    public Node newItemLabel = null!;
    public Node content = null!;
    public IWeaponAndAbility? data;
    public int value;

    public void Init(IWeaponAndAbility data, int value)
    {
        this.data = data;
        this.value = value;
        frame.SpriteName = DatabaseEnum.raritySprite.GetValueOrDefault(data.rarityType, DatabaseEnum.raritySprite[RarityType.Empty]);
        icon.SpriteName = data.image;
        lbName.Text = data.DisplayName;
        newItemLabel.SetActive(false);
        var rarity = data.rarityType switch
        {
            RarityType.Common => "common",
            RarityType.Rare => "rare",
            _ => "legendary",
        };
        lbRarity.Text = rarity + " item";
        lbValue.Text = "+" + value.ToString(CultureInfo.InvariantCulture);
        lbLevel.Text = data.Level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Marks the card as new when every card owned came from this chest.</summary>
    public void SetNew()
    {
        if (data == null || data.Level != 1 || data.Cards != value)
        {
            return;
        }

        var nameNode = lbName.Node;
        var right = nameNode.WorldPosition.X + TextWidth(lbName) * nameNode.WorldScale.X / 2f;
        newItemLabel.SetActive(true);
        newItemLabel.WorldPosition = new Vector2(right + NewLabelGap, nameNode.WorldPosition.Y + (NewLabelY - nameNode.LocalPosition.Y) * nameNode.WorldScale.Y);
        Tweens.Kill(newItemLabel);
        newItemLabel.LocalScale = Vector2.One;
        newItemLabel.TweenPunchScale(new Vector2(0.2f), 4f, 3, 0.3f);
    }

    // The renderer lays glyphs at about half the font size wide.
    private static float TextWidth(Label label) => label.Text.Length * label.FontSize * 0.5f;
}

/// <summary>The diamond panel: the diamonds gained and the balance counting up to its new value.</summary>
public class DiamondChestReward
{
    public Label lbValue = null!;
    public Label lbCcurrentDiamond = null!;
    public int increaseValue;
    public Node content = null!;

    public void Init(int value, BigDouble currentDiamond)
    {
        lbValue.Text = "+" + value.ToString(CultureInfo.InvariantCulture);
        lbCcurrentDiamond.Text = ZombieMath.ConvertToWackyString(currentDiamond, 2);
    }
}

/// <summary>The toolbox panel: normal and unique toolboxes gained with their stocks; a kind not gained hides and the other centres.</summary>
public class BluePrintChestReward
{
    public static readonly Vector2 NormalPosition = new(0f, -1.77f);
    public static readonly Vector2 UniquePosition = new(0f, 1.77f);

    public Label lbNormalValue = null!;
    public Label lbUniqueValue = null!;
    public Label lbCurrentNormal = null!;
    public Label lbCurrentUnique = null!;
    public int increaseNormalValue;
    public int increaseUniqueValue;
    public Node uniqueObj = null!;
    public Node normalObj = null!;
    public Node content = null!;

    public void Init(int normal, int unique, int currentNormal, int currentUnique)
    {
        normalObj.SetActive(true);
        normalObj.LocalPosition = NormalPosition;
        uniqueObj.SetActive(true);
        uniqueObj.LocalPosition = UniquePosition;
        lbNormalValue.Text = normal.ToString(CultureInfo.InvariantCulture);
        lbUniqueValue.Text = unique.ToString(CultureInfo.InvariantCulture);
        lbCurrentNormal.Text = currentNormal.ToString(CultureInfo.InvariantCulture);
        lbCurrentUnique.Text = currentUnique.ToString(CultureInfo.InvariantCulture);
        if (normal == 0)
        {
            normalObj.SetActive(false);
            uniqueObj.LocalPosition = Vector2.Zero;
        }

        if (unique == 0)
        {
            uniqueObj.SetActive(false);
            normalObj.LocalPosition = Vector2.Zero;
        }
    }
}

/// <summary>
/// The reward card of the chest popup: one line at a time (diamonds, toolboxes or a card). The panel pops in once the
/// popup's fly-out animation on this view's parent has played, then its counters run.
/// </summary>
public class ChestRewardItemView : View
{
    public const string MaxLevelText = "Max Level";
    public const string DiamondParentName = "Diamond";
    public const float ContentDelay = 0.3f;
    public const float PopSeconds = 0.46f;
    public const float CounterSeconds = 0.6f;
    public const float BarScale = 0.45f;
    public const float MaxLevelScale = 0.35f;

    // How far, in cards, the bar must be past a count before the count follows it: the bar's own rounding.
    private const float BarCardTolerance = 0.01f;

    public CardChestReward card = new();
    public DiamondChestReward diamond = new();
    public BluePrintChestReward bluePrint = new();
    public Node CardObj = null!;
    public Node DiamondObj = null!;
    public Node BluePrintObj = null!;
    public Node CardSpark = null!;

    [Inject] public IWeaponAndAbilityCollection weaponAndAbilityCollection { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public RoutineHandle progressBarIE;
    public RoutineHandle showContentIE;
    public Tween? tween;
    public RoutineHandle increaseValue;

    private Color _fill = Color.FromHex("#4cd964");

    /// <summary>The cards that take <paramref name="item"/> to its next level; 0 at the last level.</summary>
    public static int NeedOf(IWeaponAndAbility item)
    {
        var list = ConfigReader.ReadCardLevelData().GetValueOrDefault(item.rarityType);
        return list != null && item.Level >= 0 && item.Level < list.Count ? list[item.Level] : 0;
    }

    /// <summary>Seconds a card line counts its cards up: 1 s below 10 cards, 0.1 s more per card above, at most 1.5 s.</summary>
    public static float CountSeconds(int value) => value < 10 ? 1f : 1f + Math.Min(5, value - 10) * 0.1f;

    public void HideAll()
    {
        CardObj.SetActive(false);
        DiamondObj.SetActive(false);
        BluePrintObj.SetActive(false);
        CardSpark.SetActive(false);
    }

    /// <summary>Shows a card line; false (nothing shown) when the card table does not know the name.</summary>
    public bool InitCard(string name, int value)
    {
        if (weaponAndAbilityCollection.FindByName(name) is not { } item)
        {
            return false;
        }

        CardObj.SetActive(true);
        card.Init(item, value);
        routineRunner.StopCoroutine(progressBarIE);
        routineRunner.StopCoroutine(showContentIE);
        var need = NeedOf(item);
        tween?.Kill();
        tween = null;
        InitProgressBar(item.Cards - value, need, card.cardQuantity, card.progressBar, card.fullBar, true);
        showContentIE = routineRunner.StartCoroutine(ShowContent(card.content, item, value));
        return true;
    }

    public void InitDiamond(int value, BigDouble currentDiamond)
    {
        DiamondObj.SetActive(true);
        diamond.increaseValue = value;
        diamond.Init(value, currentDiamond - value);
        routineRunner.StopCoroutine(showContentIE);
        showContentIE = routineRunner.StartCoroutine(ShowContent(diamond.content, null, 0));
    }

    public void InitBluePrint(int normalBluePrint, int uniqueBluePrint)
    {
        BluePrintObj.SetActive(true);
        var detail = playerData.Detail;
        bluePrint.Init(normalBluePrint, uniqueBluePrint, detail.toolbox - normalBluePrint, detail.uniqueToolBox - uniqueBluePrint);
        bluePrint.increaseNormalValue = normalBluePrint;
        bluePrint.increaseUniqueValue = uniqueBluePrint;
        routineRunner.StopCoroutine(showContentIE);
        showContentIE = routineRunner.StartCoroutine(ShowContent(bluePrint.content, null, 0));
    }

    /// <summary>The card count: "cur/need" with its bar, or "Max Level" at the last level.</summary>
    public void InitProgressBar(int current, int max, Label lbQuantity, ProgressBar progressBar, Node fullBar, bool setProgress)
    {
        if (max != 0)
        {
            if (setProgress)
            {
                progressBar.Value = Math.Min((float)current / max, 1f);
                lbQuantity.Node.LocalScale = new Vector2(BarScale);
            }

            lbQuantity.Text = current.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
            var full = current >= max;
            progressBar.FillColor = full ? _fill.WithAlpha(0f) : _fill;
            fullBar.SetActive(full);
            lbQuantity.Color = UiBuild.CardCountColor(full);
            return;
        }

        if (setProgress)
        {
            progressBar.FillColor = _fill.WithAlpha(0f);
            fullBar.SetActive(true);
            lbQuantity.Color = UiBuild.CardCountColor(true);
            lbQuantity.Text = MaxLevelText;
            lbQuantity.Node.LocalScale = new Vector2(MaxLevelScale);
        }
    }

    /// <summary>True while the bar's own fill shows (not the full bar).</summary>
    public bool FillShown(ProgressBar bar) => bar.FillColor.A > 0f;

    private bool ParentAnimationDone()
    {
        // The popup keeps the parent hidden until its fly-out starts and tweens it while it plays; a fly-out the player
        // skipped ends at once and counts as played.
        var parent = Node.Parent;
        return parent == null || (parent.ActiveInHierarchy && !Tweens.IsTweening(parent));
    }

    public IEnumerator ShowContent(Node content, IWeaponAndAbility? data, int value)
    {
        content.SetActive(false);
        CardSpark.SetActive(false);
        yield return new WaitForSeconds(ContentDelay);
        while (!ParentAnimationDone())
        {
            yield return null;
        }

        CardSpark.SetActive(true);
        content.SetActive(true);
        content.LocalScale = Vector2.Zero;
        content.TweenScale(1f, PopSeconds).SetEase(Ease.OutBack).OnComplete(() => Counters(content, data, value));
    }

    private void Counters(Node content, IWeaponAndAbility? data, int value)
    {
        var detail = playerData.Detail;
        if (data != null && ReferenceEquals(data, card.data))
        {
            card.SetNew();
            progressBarIE = routineRunner.StartCoroutine(IncreaseCard(data, value, card.progressBar, card.fullBar, card.cardQuantity));
        }
        else if (content.Parent?.Name == DiamondParentName)
        {
            increaseValue = routineRunner.StartCoroutine(IncreaseValue(CounterSeconds, diamond.lbCcurrentDiamond, detail.diamond - diamond.increaseValue, detail.diamond));
        }
        else
        {
            routineRunner.StartCoroutine(IncreaseValue(CounterSeconds, bluePrint.lbCurrentNormal, detail.toolbox - bluePrint.increaseNormalValue, detail.toolbox));
            increaseValue = routineRunner.StartCoroutine(IncreaseValue(CounterSeconds, bluePrint.lbCurrentUnique, detail.uniqueToolBox - bluePrint.increaseUniqueValue, detail.uniqueToolBox));
        }
    }

    public IEnumerator IncreaseCard(IWeaponAndAbility data, int value, ProgressBar progressBar, Node fullBar, Label lbQuantity)
    {
        var need = NeedOf(data);
        var current = data.Cards - value;
        var end = data.Cards;
        var duration = CountSeconds(value);
        var step = value > 0 ? duration / value : duration;
        // The count goes up by its steps, and keeps up with the bar: once the bar has set off towards a card, the
        // count shows that card.
        var shown = current;
        void Show(int count)
        {
            if (count > shown)
            {
                shown = Math.Min(count, end);
                InitProgressBar(shown, need, lbQuantity, progressBar, fullBar, false);
            }
        }

        if (current < need && !fullBar.ActiveSelf)
        {
            tween = Tweens.To(() => progressBar.Value, v =>
                {
                    progressBar.Value = v;
                    Show((int)MathF.Ceiling(v * need - BarCardTolerance));
                }, Math.Min((float)end / need, 1f), duration)
                .SetEase(Ease.OutBack, 0.3f).SetDelay(0.1f).SetTarget(progressBar);
        }

        if (current < end)
        {
            var start = current;
            yield return AnimationUtils.CountSteps(end - start, step, k => Show(start + k));
        }
    }

    public IEnumerator IncreaseValue(float duration, Label label, int startValue, int endValue)
    {
        Punch(label);
        var elapsed = 0.0;
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var t = duration <= 0f ? 1.0 : Math.Min((elapsed + AnimationUtils.StepEpsilon) / duration, 1.0);
            var running = (int)Math.Round(startValue + (endValue - startValue) * t);
            label.Text = running.ToString("D", CultureInfo.InvariantCulture);
            if (running == endValue)
            {
                break;
            }
        }

        label.Text = endValue.ToString("D", CultureInfo.InvariantCulture);
    }

    public IEnumerator IncreaseValue(float duration, Label label, BigDouble startValue, BigDouble endValue)
    {
        Punch(label);
        var elapsed = 0.0;
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var t = duration <= 0f ? 1.0 : (elapsed + AnimationUtils.StepEpsilon) / duration;
            if (t >= 1.0)
            {
                break;
            }

            var current = startValue + (endValue - startValue) * t;
            label.Text = ZombieMath.ConvertToWackyString(current.RoundSmall(200), 2);
        }

        label.Text = ZombieMath.ConvertToWackyString(endValue, 2);
    }

    private static void Punch(Label label)
    {
        Tweens.Kill(label.Node);
        label.Node.TweenPunchScale(new Vector2(0.2f), 0.6f, 8, 5f);
    }
}

/// <summary>
/// Reveals the chest popup's lines on the reward card. The chest popup hands it each opened chest and each revealing
/// tap; it listens to nothing itself.
/// </summary>
public class ChestRewardItemMediator : Mediator
{
    [Inject] public ChestRewardItemView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public ChestRewardData? rewardData;

    public void OnOpenChest(ChestRewardData data) => rewardData = data;

    /// <summary>
    /// Shows what a bought offer pack gave: a card pack's weapon with the cards of slot 2's preview, else its toolboxes
    /// (already added to the player, so the counters run from before the purchase).
    /// </summary>
    public void OnBuyVariableShopDiamondItemsSuccess(VariableShopOfferItemRawData data)
    {
        view.HideAll();
        if (!data.TYPEOFPACK.IsWeaponPack())
        {
            view.InitBluePrint(data.Blueprints, 0);
            return;
        }

        var preview = ServiceLocator.IsSet<SaleOffPopUpMediator>() ? ServiceLocator.Get<SaleOffPopUpMediator>().view.slot2View.weaponPreview : null;
        var name = preview?.weaponData?.Name ?? playerData.OtherInfo.slot2WeaponName;
        var quantity = preview?.weaponData != null ? preview.quantity : SaleOffPopUpMediator.CardQuantity(data);
        if (string.IsNullOrEmpty(name) || !view.InitCard(name, quantity))
        {
            Debugger.LogWarning("Offer card '" + name + "' is not in the card table; the reward card stays empty.");
        }
    }

    /// <summary>Shows line <paramref name="currentItem"/>: 1 the diamonds, 2 the toolboxes, 3 + i card i.</summary>
    public void OnTapOnChest(int currentItem)
    {
        view.HideAll();
        if (rewardData == null)
        {
            return;
        }

        if (currentItem > 2)
        {
            var index = currentItem - 3;
            if (index < rewardData.cardName.Count)
            {
                var name = rewardData.cardName[index];
                if (!view.InitCard(name, rewardData.cardQuantity[index]))
                {
                    Debugger.LogWarning("Chest card '" + name + "' is not in the card table; its line is skipped.");
                }
            }

            return;
        }

        if (currentItem == 1)
        {
            view.InitDiamond(rewardData.diamond, playerData.Detail.diamond);
            return;
        }

        view.InitBluePrint(rewardData.normailToolBox, rewardData.uniqueToolBox);
    }
}
