/*
 * Creates the popup's nodes and fills an OpenChestPopupView with them; showing, hiding and
 * animating them is left to the mediator. The chest button is the parent of the chest layers, the
 * sparks, the badge and the reward card, so scaling or hiding that one node takes all of them
 * along. The backdrop is its sibling, which lets it fade on its own.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>Builds the chest popup: the backdrop, the chest button with its layers, the counter badge and the item lines.</summary>
public static class OpenChestLayout
{
    public const float ChestSize = 22f;

    // The glowing picture draws its chest smaller to leave room for the halo: at this scale the two chests coincide.
    private const float GlowScale = 1.13f;

    public static OpenChestPopupView Build(Node parent)
    {
        const SortingLayer L = SortingLayer.OpenChest;
        var popup = Child(parent, "OpenChestPopup");
        var fade = Child(popup, "FadeScreen");
        var dim = Sprite(fade, UiSprites.White, 400f, 400f, L, 0);
        dim.Color = new Color(0.02f, 0.03f, 0.06f, 0.88f);
        fade.AddComponent<HitArea>();
        Text(Child(fade, "Hint", 0f, -36f), Localization.Get("TID_CHEST_TAP"), 2.6f, TextLight, L, 1);

        var chestNode = Child(popup, "ChestButton", 0f, -14f);
        var hit = Sprite(chestNode, UiSprites.White, 60f, 80f, L, 1);
        // Zero alpha leaves the picture unchanged; the sprite only gives the button node an extent
        // of 60 by 80, well beyond the chest's 22.
        hit.Color = new Color(0f, 0f, 0f, 0f);
        var btnChest = chestNode.AddComponent<Button>();
        // A press scale of 1 keeps the node's size on a press, as the badge and the reward card
        // under it would change size too.
        btnChest.PressScale = 1f;
        var closed = Child(chestNode, "Open1Master");
        var closedSprite = Sprite(closed, IconName.commonChest, ChestSize, ChestSize, L, 4);
        var highlight = Child(chestNode, "Open1HLMaster");
        // Drawn at order 2 behind the closed chest's 4, at 22 * 1.13 = 24.86, so only the halo
        // shows around it.
        var highlightSprite = Sprite(highlight, IconName.commonChest + "_glow", ChestSize * GlowScale, ChestSize * GlowScale, L, 2);
        var opening = Child(chestNode, "Open1TapMaster");
        var openingSprite = Sprite(opening, IconName.commonChest, ChestSize, ChestSize, L, 4);
        var cardMaster = Child(chestNode, "CardMaster");
        var spark = Sprite(Child(chestNode, "ChestSpark", 0f, 30f), UiSprites.Glow, 34f, 34f, L, 5).Node;
        // Both sparks sit where the item appears, above the chest at order 5 and under the reward
        // panels at 6. This larger one belongs to the last item.
        var sparkLast = Sprite(Child(chestNode, "ChestSparkLast", 0f, 30f), UiSprites.Glow, 46f, 46f, L, 5).Node;

        var badge = Child(chestNode, "CounterBadge", 9f, 9f);
        Sprite(badge, UiSprites.Counter, 6f, 6f, L, 6);
        // The label's node must stay a direct child of the badge, because the view finds the badge
        // as the label's parent. The "0" is overwritten when a chest is shown.
        var remain = Text(Child(badge, "Count"), "0", 3f, TextLight, L, 7);

        var item = Child(chestNode, "ChestItem", 0f, 30f);
        // The card goes under the item node because the fly-out scales that node.
        var reward = ChestRewardLayout.Build(item);

        var view = new OpenChestPopupView
        {
            fadeScreen = fade,
            btnChest = btnChest,
            lbCardRemain = remain,
            chestItemObj = item,
            chestRewardItemView = reward,
            ChestSpark = spark,
            ChestSparkLast = sparkLast,
            open1_master = closed,
            open1_master_sprite = closedSprite,
            open1HL_master = highlight,
            open1HL_master_sprite = highlightSprite,
            open1TAP_master = opening,
            open1TAP_master_sprite = openingSprite,
            card_master = cardMaster,
        };
        // Attached only once all references are set, since the mediator's OnRegister uses the
        // backdrop and the button straight away.
        popup.AddComponent(view);
        return view;
    }
}
