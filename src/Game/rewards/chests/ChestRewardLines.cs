/*
 * Turns one item number into three texts and an icon, from the reward that OnOpenChest stored.
 * OnTapOnChest picks the branch for diamonds, toolboxes or a card, and Show writes the result to
 * the labels. The stocks shown are worked out backwards from the player's present totals, so the
 * reward must already be credited when an item is revealed.
 */
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>
/// The revealed item of the chest popup as plain lines: an icon, a title and the amount. Item 1 is the
/// diamonds (with the balance before them), item 2 the toolboxes (with the stocks before them), item 3 and
/// above card number item - 3.
/// </summary>
public class ChestRewardLines : Component
{
    public SpriteRenderer icon = null!;
    public Label lbTitle = null!;
    public Label lbAmount = null!;
    public Label lbDetail = null!;

    /// <summary>
    /// Null until the first chest arrives; taps before that are ignored.
    /// </summary>
    private ChestRewardData? _reward;

    public void OnOpenChest(ChestRewardData reward) => _reward = reward;

    public void OnTapOnChest(int item)
    {
        if (_reward == null)
        {
            return;
        }

        var player = ServiceLocator.IsSet<IPlayerData>() ? ServiceLocator.Get<IPlayerData>() : null;
        if (item == 1)
        {
            // Credited diamonds are taken off again: with 130 held and 30 won the line shows the
            // 100 from before. Without player data the detail stays empty.
            var balance = player == null ? "" : ZombieMath.ConvertToWackyString(player.Detail.diamond - _reward.diamond, 2);
            Show(IconName.Diamond, Localization.Get("TID_CHEST_DIAMONDS"), "+" + Count(_reward.diamond), balance);
            return;
        }

        if (item == 2)
        {
            var stock = player == null ? "" : Count(player.Detail.toolbox - _reward.normailToolBox);
            var amount = "+" + Count(_reward.normailToolBox);
            if (_reward.uniqueToolBox > 0)
            {
                // The normal amount is written even when it is zero, so a lone unique toolbox
                // reads "+0  +1" and the word for unique.
                amount += "  +" + Count(_reward.uniqueToolBox) + " " + Localization.Get("TID_CHEST_UNIQUE");
            }

            Show(IconName.ToolBox, Localization.Get("TID_CHEST_TOOLBOXES"), amount, stock);
            return;
        }

        // Item 3 is index 0; numbers outside the card list leave the previous lines as they are.
        var index = item - 3;
        if (index < 0 || index >= _reward.cardName.Count)
        {
            return;
        }

        var name = _reward.cardName[index];
        // An unknown card, or no collection at all, still shows: its raw name serves as title and
        // the level stays empty.
        var card = ServiceLocator.IsSet<WeaponAndAbilityCollection>() ? ServiceLocator.Get<WeaponAndAbilityCollection>().FindByName(name) : null;
        var level = card == null ? "" : Localization.Get("TID_CHEST_CARD_LEVEL").Replace("{0}", Count(card.Level), StringComparison.Ordinal);
        Show(card?.isWeapon == true ? IconName.LevelRewardAtkDame : IconName.Awesome, card?.DisplayName ?? name, "x" + Count(_reward.cardQuantity[index]), level);
    }

    private void Show(string sprite, string title, string amount, string detail)
    {
        icon.SpriteName = SpriteRegistry.Checked(sprite);
        lbTitle.Text = title;
        lbAmount.Text = amount;
        lbDetail.Text = detail;
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
