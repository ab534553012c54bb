/*
 * Assembles the node tree of the bonus wheel popup and of its separate result panel, and stores
 * the parts that move or change in their view components. Build draws the wheel from the Prizes
 * table, then adds the spin button, win glows, close button and flying pictures, and ends with
 * BuildResult. The popup's mediator later turns the deck, swaps the free and paid captions and
 * shows the glows through those view fields. Effect and Round are the shared drawing helpers; draw
 * orders run from the rim at 1 to the glows at 7.
 */
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the bonus wheel and its result panel into the popup panel. Each prize's segment is drawn at minus its
/// stop angle, so it sits under the pointer at the top when the wheel's rotation equals that angle.
/// </summary>
public static class BattleBonusGiftLayout
{
    public const string PopupName = "BattleBonusGiftPopup";
    public const string TitleKey = "TID_POPUP_BONUS_WHEEL_HEADER";
    public const string SpinKey = "TID_BT_SPIN";
    public const float Width = 50f;
    public const float Height = 66f;
    public const float WheelY = 5f;
    public const float WheelRadius = 19.5f;

    // The two prizes nearest each other stand 37 degrees apart: at this distance from the hub their circles keep clear.
    public const float PrizeRadius = 14.6f;
    /// <summary>
    /// At 37 degrees apart the centres are 2 * 14.6 * sin(18.5°), about 9.3, from each other, more
    /// than the 8.4 two radii take. The outer edge reaches 14.6 + 4.2 = 18.8, inside the wheel's
    /// 19.5.
    /// </summary>
    public const float PrizeCircle = 4.2f;

    /// <summary>
    /// The numeric value of each enum member is its stop angle in degrees, so the row order does
    /// not place anything. A prize that can be drawn but has no row would stop the wheel on a bare
    /// patch. The colours are repeated in the Effect calls in Build.
    /// </summary>
    private static readonly (BattleBonusRewardType Type, string Icon, string Color)[] Prizes =
    {
        (BattleBonusRewardType.CommonChest, IconName.commonChest, "#8fb8de"),
        (BattleBonusRewardType.Diamonds, IconName.Diamond, "#6cd4c5"),
        (BattleBonusRewardType.BigTime, IconName.LevelRewardTimeFaster, "#f2c14e"),
        (BattleBonusRewardType.RareChest, IconName.rareChest, "#ffb347"),
        (BattleBonusRewardType.LegendaryChest, IconName.legendaryChest, "#b28dff"),
    };

    public static Node Build(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        BonusWheelDevSteps.Register();
        var popup = ShellLayout.PopupFrame(panel, PopupName, Width, Height, Localization.Get(TitleKey));
        // The frame must already carry a HitArea. The mediator swaps this size for a larger one
        // while the wheel spins or a free spin waits.
        popup.GetComponent<HitArea>()!.Size = BattleBonusGiftPopupMediator.RestingCollider;
        var view = popup.AddComponent<BattleBonusGiftPopupView>();

        var wheelHolder = Child(popup, "Wheel", 0f, WheelY);
        Round(Child(wheelHolder, "Rim"), WheelRadius + 1.2f, Color.FromHex("#5a3e22"), 1);
        // Only the deck is rotated by a spin. Prizes and hub hang on it and turn along; rim,
        // pointer and glows hang on the holder and stay still.
        var deck = Child(wheelHolder, "CircleDeck");
        Round(deck, WheelRadius, Color.FromHex("#fdf6e3"), 2);
        foreach (var (type, icon, color) in Prizes)
        {
            // A prize at 90 gives at = -90°, so x = 14.6 and y = 0, right of the hub; turning the
            // deck by +90 brings it to the top. TurnFor relies on this same sign.
            var at = -(int)type * MathF.PI / 180f;
            var spot = Child(deck, type.ToString(), -MathF.Sin(at) * PrizeRadius, MathF.Cos(at) * PrizeRadius);
            // Tilts the icon by the opposite of the stop angle, so it stands upright once the deck
            // has turned to that angle.
            spot.LocalRotation = -(int)type;
            Round(spot, PrizeCircle, Color.FromHex(color), 3);
            Sprite(Child(spot, "Icon"), icon, 5f, 5f, L, 4);
        }

        Round(Child(deck, "Hub"), 2.4f, Color.FromHex("#5a3e22"), 5);
        var pointer = Child(wheelHolder, "Pointer", 0f, WheelRadius + 1.6f);
        // A square turned by 45 degrees makes the pointer. Its half diagonal is about 2.3, so from
        // its centre at 21.1 the lower corner reaches 18.8, just over the deck's edge at 19.5.
        pointer.LocalRotation = 45f;
        var tip = pointer.AddComponent<RectShape>();
        tip.Size = new Vector2(3.2f, 3.2f);
        tip.Color = Color.FromHex("#c0392b");
        tip.SortingLayer = SortingLayerNames.Of(L);
        tip.OrderInLayer = 6;
        view.circleDeck = deck;

        var spin = Child(popup, "SpinButton", 0f, -20f);
        view.btnDoSpin = Button(spin, UiSprites.ButtonGreen, 24f, 7.4f, L, 2);
        // Both captions are children of the button, so the mediator can shrink the button to
        // nothing, swap them unseen and grow it again. The free one starts visible, the paid one
        // hidden.
        view.freeSpinText = Child(spin, "FreeSpin");
        Text(Child(view.freeSpinText, "Text"), Localization.Get("TID_TEXT_FREE") + " " + Localization.Get(SpinKey), 3f, TextLight, L, 3);
        view.notFreeSpinText = Child(spin, "PaidSpin");
        Text(Child(view.notFreeSpinText, "Text", -4.4f, 0f), Localization.Get(SpinKey), 3f, TextLight, L, 3);
        PricePlate(view.notFreeSpinText, 4.8f, 9.4f, 4.8f, L, 3);
        Sprite(Child(view.notFreeSpinText, "Icon", 2.2f, 0f), IconName.Diamond, 3.2f, 3.2f, L, 4);
        view.spinPrice = Text(Child(view.notFreeSpinText, "Price", 6.4f, 0f), BattleBonusGiftPopupMediator.SpinPrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
            3f, Color.White, L, 4);
        view.notFreeSpinText.SetActive(false);

        view.commonChestEffect = Effect(wheelHolder, "CommonChestEffect", "#8fb8de");
        view.diamondEffect = Effect(wheelHolder, "DiamondEffect", "#6cd4c5");
        view.SurvivorEffect = Effect(wheelHolder, "SurvivorEffect", "#f2c14e");
        view.rareChestEffect = Effect(wheelHolder, "RareChestEffect", "#ffb347");
        view.legendaryChestEffect = Effect(wheelHolder, "LegendaryChestEffect", "#b28dff");

        view.btnClose = ShellLayout.CloseButton(popup, Width / 2f - 2.6f, Height / 2f - 2.6f).Node;

        // Placed at the wheel's centre, because ShowEffect starts each flight from local position
        // zero. The amount label is a sibling of the diamonds, so it stays put while they fly off.
        var flying = Child(popup, "Flying", 0f, WheelY);
        view.diamondsMove = Child(flying, "DiamondsMove");
        Sprite(view.diamondsMove, IconName.Diamond, 6f, 6f, SortingLayer.Notification, 5);
        view.lbRewardValue = Text(Child(flying, "RewardValue", 0f, -7f), "", 4f, Color.FromHex("#1e7b34"), SortingLayer.Notification, 6);
        view.PassingTimeMove = Child(flying, "PassingTimeMove");
        Sprite(view.PassingTimeMove, IconName.LevelRewardTimeFaster, 7f, 7f, SortingLayer.Notification, 5);
        // Fixed text that has to agree with BigTimeHours in the mediator, which sets the hours
        // actually skipped.
        Text(Child(view.PassingTimeMove, "Text", 0f, -5f), "+2h", 3f, Color.FromHex("#1e7b34"), SortingLayer.Notification, 6);
        // Needs the two pictures and the reward label assigned above, as it reads all three.
        view.HideFlyingPictures();

        BuildResult(panel);
        return popup;
    }

    /// <summary>
    /// Adds the result panel beside the wheel popup, not inside it, so it can slide in and out on
    /// its own. Build does not return it; its own mediator hides it on registering.
    /// </summary>
    private static void BuildResult(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        var node = ShellLayout.PopupFrame(panel, "BattleBonusGiftResult", 40f, 30f, Localization.Get(TitleKey));
        var view = node.AddComponent<BattleBonusGiftResultView>();
        view.lbResult = Text(Child(node, "Result", 0f, 3f), "", 3.2f, TextDark, L, 3, TextAlignment.Center, 34f);
        view.btnAwesome = Button(Child(node, "Awesome", 0f, -8f), UiSprites.ButtonGreen, 22f, 7f, L, 2, Localization.Get("TID_TEXT_AWESOME"), 3f);
        view.diamondEffect = Effect(node, "DiamondEffect", "#6cd4c5");
        view.otherEffect = Effect(node, "OtherEffect", "#f2c14e");
    }

    /// <summary>
    /// Starts hidden until a mediator activates it. At 44 units the glow is wider than the wheel's
    /// rim (41.4 across), and order 7 puts it above the pointer.
    /// </summary>
    private static Node Effect(Node parent, string name, string color)
    {
        var node = Child(parent, name);
        var glow = Sprite(node, UiSprites.Glow, 44f, 44f, SortingLayer.Popup, 7);
        glow.Color = Color.FromHex(color).WithAlpha(0.85f);
        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// A square with sides of twice the radius and corners rounded by the full radius comes out as
    /// a circle: radius 4.2 gives an 8.4 square.
    /// </summary>
    private static RectShape Round(Node node, float radius, Color color, int order)
    {
        var shape = node.AddComponent<RectShape>();
        shape.Size = new Vector2(radius * 2f);
        shape.CornerRadius = radius;
        shape.Color = color;
        shape.SortingLayer = SortingLayerNames.Of(SortingLayer.Popup);
        shape.OrderInLayer = order;
        return shape;
    }
}
