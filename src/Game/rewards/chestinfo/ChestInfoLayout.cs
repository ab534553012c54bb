using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>Builds the chest information panel: the blurred chest behind it and its five sliding lines.</summary>
public static class ChestInfoLayout
{
    public const string NodeName = "ChestInfo";
    // As wide as the step between the shop's chest cells: it hides the whole cell it slides over and none of the next.
    public const float Width = ShopLayout.ChestSpacing;
    public const float Height = 26f;
    private const SortingLayer L = SortingLayer.Modal;
    private const int O = 60;
    private const int BackGroundOrder = 5;

    private static readonly Color Amber = Color.FromHex("#ffd166");

    /// <summary>The panel under <paramref name="parent"/>, whose origin sits at the height of the chest cells.</summary>
    public static ChestInfoView Build(Node parent, float y)
    {
        var host = Child(parent, NodeName + "Host", 0f, y);
        var panel = Child(host, NodeName);
        var bgNode = Child(panel, "BackGroundButton");
        // Over the shop's cells but under their information buttons, so another chest's button still answers.
        var bgHit = Sprite(bgNode, UiSprites.White, 400f, 400f, SortingLayer.Popup, BackGroundOrder);
        bgHit.Color = new Color(0f, 0f, 0f, 0f);
        var btnBG = bgNode.AddComponent<Button>();
        btnBG.PressScale = 1f;

        var blurBG = Sprite(Child(panel, "BlurBG"), "bg_common_blur", Width, Height, L, O + 1);
        var blurIcon = Sprite(Child(panel, "BlurIcon", 0f, 10.2f), "chest_common_blur", 6f, 6f, L, O + 2);
        var lines = Child(panel, "Lines");
        var clip = lines.AddComponent<ClipRect>();
        clip.Size = new Vector2(Width, Height);
        clip.SortingLayer = SortingLayerNames.Of(L);
        clip.OrderInLayer = O + 3;

        var view = new ChestInfoView { blurBG = blurBG, blurIcon = blurIcon, btnBG = btnBG };
        view.totalCard = Line(lines, "TotalCard", 0f, "TID_CHEST_INFO_CARDS", out view.lbTotalCard);
        view.containAtLeast = Child(lines, "ContainAtLeast");
        Line(view.containAtLeast, "Rare", 3.4f, "TID_CHEST_INFO_RARE", out view.lbRareCard);
        Line(view.containAtLeast, "Legendary", 0.6f, "TID_CHEST_INFO_LEGENDARY", out view.lbLegendaryCard);
        view.totalBluePrint = Line(lines, "TotalBluePrint", -1.1f, "TID_CHEST_INFO_TOOLBOXES", out view.lbBluePrint);
        view.guaranteeReceive = Child(lines, "GuaranteeReceive");
        view.lbGuaranteeBluePrint = Text(Child(view.guaranteeReceive, "Text", 0f, -6.6f), Localization.Get("TID_CHEST_INFO_UNIQUE"), 1.6f, Amber, L, O + 4,
            TextAlignment.Center, Width - 1.5f);
        // The diamonds row reads like the others: the amount, then what it is.
        view.diamondRecive = Line(lines, "DiamondRecive", -0.5f, "TID_CHEST_INFO_DIAMONDS", out view.lbDiamond);
        panel.AddComponent(view);
        return view;
    }

    private static Node Line(Node parent, string name, float y, string captionKey, out Label value)
    {
        var line = Child(parent, name);
        var row = Child(line, "Row", 0f, y);
        value = Text(Child(row, "Value", -1.9f, 0f), "", 2.2f, Amber, L, O + 4, TextAlignment.Right);
        Text(Child(row, "Caption", -0.9f, 0f), Localization.Get(captionKey), 1.6f, TextLight, L, O + 4, TextAlignment.Left);
        return line;
    }
}
