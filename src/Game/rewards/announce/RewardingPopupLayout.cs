/*
 * Creates the node tree of the reward card under the UI root and hands its parts to a new
 * RewardingPopup. Build fills the popup's fields first, using Face, Pile and Flyer for the
 * repeated pieces, and attaches the component last. Card, firework, icons and dimming layer start
 * inactive, and the popup switches them on when a reward arrives. The order of the icon, clock and
 * pile arrays must match the index dictionaries in RewardingPopup.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>Builds the reward announcement over the main screen: the dimming layer, the card and the flying icons.</summary>
public static class RewardingPopupLayout
{
    public const string NodeName = "RewardingPopup";

    private static readonly Color Gold = Color.FromHex("#ffd166");

    /// <summary>One picture per reward kind, in icon-index order.</summary>
    private static readonly string[] KindIcons =
    {
        IconName.CarFull, IconName.CoffeeTime, IconName.Diamond, UiSprites.Upgrade, IconName.LevelRewardMoreProfit,
        IconName.Survivor, IconName.ToolBox, IconName.ToolBox, IconName.ToolBox,
    };

    public static RewardingPopup? Build(Node root)
    {
        var ui = root.Find(ShellLayout.UiRootName);
        if (ui == null)
        {
            return null;
        }

        const SortingLayer L = SortingLayer.Rewarding;
        var node = Child(ui, NodeName);
        var popup = new RewardingPopup();

        var fade = Child(node, "FadeBG");
        popup.fadeBG = Sprite(fade, UiSprites.White, 160f, 220f, L, 0);
        // Alpha starts at 0, equal to the popup's initial dim target, so Update has nothing to
        // fade until FadeDim sets a new one.
        popup.fadeBG.Color = new Color(0.02f, 0.03f, 0.06f, 0f);
        popup.fadeBlocker = fade.AddComponent<HitArea>();
        popup.btnBackGround = fade.AddComponent<Button>();
        popup.btnBackGround.PressScale = 1f;
        popup.fadeBlocker.Enabled = false;
        fade.SetActive(false);

        var card = Child(node, "PopUp", 0f, 4f);
        popup.popUp = card;
        popup.Firework = Child(card, "Firework");
        for (var i = 0; i < 6; i++)
        {
            // Six sparks 60 degrees apart on an ellipse centred 6 above the card's middle: i = 0
            // lands at (19, 6), i = 1 at about (9.5, 20.7) and i = 3 at (-19, 6).
            var angle = i * MathF.PI / 3f;
            var spark = Child(popup.Firework, "Spark" + i, MathF.Cos(angle) * 19f, MathF.Sin(angle) * 17f + 6f);
            Sprite(spark, UiSprites.Star, 4f, 4f, L, 1).Color = Gold;
        }

        Sprite(Child(popup.Firework, "Burst", 0f, 8f), UiSprites.Glow, 40f, 40f, L, 1).Color = Gold.WithAlpha(0.6f);
        Sprite(card, UiSprites.PopupPanel, 40f, 34f, L, 2);
        var icons = Child(card, "Icons", 0f, 5f);
        popup.rewardIcons = new Node[KindIcons.Length];
        for (var i = 0; i < KindIcons.Length; i++)
        {
            var icon = Child(icons, "Icon" + i);
            Sprite(icon, KindIcons[i], 12f, 12f, L, 4);
            icon.SetActive(false);
            popup.rewardIcons[i] = icon;
        }

        popup.clock = new[] { Face(icons, "Clock4", "4h"), Face(icons, "Clock168", "7d"), Face(icons, "Clock24", "24h") };
        // Index 0 is the largest pile, so 10000 and 4000 show five diamonds and 200 shows two.
        popup.diamond = new[] { Pile(icons, "Pile0", 5), Pile(icons, "Pile1", 4), Pile(icons, "Pile2", 3), Pile(icons, "Pile3", 2) };
        popup.textRewarding = Text(Child(card, "Text", 0f, -7f), "", 3.2f, TextDark, L, 5, TextAlignment.Center, 34f);
        popup.get1ToolBoxText = Text(Child(card, "ToolboxName", 0f, -11.6f), "", 2.4f, TextDark.WithAlpha(0.7f), L, 5);
        // The flyers are children of the card, so they are visible only while it is active, and
        // their start point is relative to it.
        popup.diamondMove = Flyer(card, "DiamondMove", IconName.Diamond);
        popup.survivorMove = Flyer(card, "SurvivorMove", IconName.Survivor);
        card.SetActive(false);
        popup.Firework.SetActive(false);
        // The component goes on the parent node, not on the dimming layer, so it is not switched
        // off with that layer and can turn it on again. All its references are set by now, as its
        // Start needs.
        node.AddComponent(popup);
        return popup;
    }

    private static Node Face(Node parent, string name, string label)
    {
        var face = Child(parent, name, 0f, 0f);
        Text(Child(face, "Text", 0f, -0.2f), label, 3.2f, TextLight, SortingLayer.Rewarding, 6);
        face.SetActive(false);
        return face;
    }

    private static Node Pile(Node parent, string name, int count)
    {
        var pile = Child(parent, name, 0f, -4.4f);
        for (var i = 0; i < count; i++)
        {
            // Centres the row and lifts every second diamond by 0.8: five sit at x = -5.2, -2.6,
            // 0, 2.6 and 5.2, four at -3.9, -1.3, 1.3 and 3.9.
            Sprite(Child(pile, "D" + i, (i - (count - 1) / 2f) * 2.6f, i % 2 * 0.8f), IconName.Diamond, 3f, 3f, SortingLayer.Rewarding, 6);
        }

        pile.SetActive(false);
        return pile;
    }

    private static Node Flyer(Node card, string name, string icon)
    {
        var node = Child(card, name);
        Sprite(node, icon, 4.4f, 4.4f, SortingLayer.Rewarding, 8);
        // Fly sets its velocity through this body and requires it to be present.
        node.AddComponent<Body2D>();
        node.SetActive(false);
        return node;
    }
}
