/*
 * Shows the reward row of one wave as a framed icon with an amount. SeasonWaveRewardView.Init
 * gives the same row to its diamond, chest and card cells, and each one shows or hides itself by
 * its own columns, so a view reused for another wave keeps nothing of the last. Nodes and sprites
 * must be assigned before Init runs.
 */
using System.Globalization;
using Kelvane.Database.Google;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>One cell of a wave reward: its object, amount and icon. A row holds one kind of reward.</summary>
public class SeasonDirectWaveReward
{
    public Node obj = null!;
    public Label value = null!;
    public SeasonSprite icon = null!;

    /// <summary>
    /// Only switches the cell on. The subclasses call it last, after the text and icon are set, and
    /// skip it when their amount is zero.
    /// </summary>
    public virtual void Init(DirectWaveRewardsRawData data) => obj.SetActive(true);

    protected static string Amount(int amount) => amount.ToString(CultureInfo.InvariantCulture);
}

public class DiamondReward : SeasonDirectWaveReward
{
    public override void Init(DirectWaveRewardsRawData data)
    {
        if (data.Diamonds == 0)
        {
            obj.SetActive(false);
            return;
        }

        value.Text = Amount(data.Diamonds);
        base.Init(data);
    }
}

public class ChestReward : SeasonDirectWaveReward
{
    public override void Init(DirectWaveRewardsRawData data)
    {
        // The first positive count wins, in the order common, rare, legendary, which is also the
        // order WaveElementMediator.Grant pays in. A row with 0 common and 2 rare chests gives
        // ("chest_rare_glow", 2).
        var (sprite, count) = data.Commonchest > 0 ? ("chest_common_glow", data.Commonchest)
            : data.Rarechest > 0 ? ("chest_rare_glow", data.Rarechest)
            : data.Legendarychest > 0 ? ("chest_legendary_glow", data.Legendarychest)
            : ("", 0);
        if (count == 0)
        {
            obj.SetActive(false);
            return;
        }

        icon.Name = sprite;
        value.Text = Amount(count);
        base.Init(data);
    }
}

public class CardReward : SeasonDirectWaveReward
{
    public override void Init(DirectWaveRewardsRawData data)
    {
        if (data.Specificcardammount == 0)
        {
            obj.SetActive(false);
            return;
        }

        icon.Name = data.Specificcardid;
        value.Text = Amount(data.Specificcardammount);
        base.Init(data);
    }
}

/// <summary>The reward cell of a season wave: a frame and the one cell of the reward's kind.</summary>
public class SeasonWaveRewardView : View
{
    public static readonly Color CollectedColor = new(0.1412f, 0.9176f, 0.3216f, 1f);

    public DiamondReward diamond = null!;
    public ChestReward chest = null!;
    public CardReward card = null!;
    public SeasonSprite frameSprite = null!;

    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public OpenMultiChestsSignal openMultiChestSignal { get; set; } = null!;

    /// <summary>True when the frame was last drawn as collected.</summary>
    public bool ShowsCollected { get; private set; }

    /// <summary>
    /// isCurrent picks the highlighted frame and isSetIconCheck tints it as collected; the two are
    /// independent.
    /// </summary>
    public void Init(DirectWaveRewardsRawData data, bool isCurrent, bool isSetIconCheck)
    {
        diamond.Init(data);
        chest.Init(data);
        card.Init(data);
        frameSprite.Name = isCurrent ? SeasonArt.FrameHighlighted : SeasonArt.FramePlain;
        frameSprite.Color = isSetIconCheck ? CollectedColor : Color.White;
        ShowsCollected = isSetIconCheck;
    }
}

public class SeasonWaveRewardMediator : Mediator
{
    [Inject] public SeasonWaveRewardView view { get; set; } = null!;
}
