/*
 * Builds and drives one diamond pack cell of the popup's pack list. RegisterTemplate makes
 * BuildCell available under the Template name; IAPPackListView instantiates a cell per listed
 * pack, places it and fills it through SetData. A press sends the pack's id to IStoreService, and
 * the outcome comes back by signals handled elsewhere, not to the cell.
 */
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie.IAP;

/// <summary>One diamond pack cell: icon, caption, tag and the price button that asks the store for the pack.</summary>
public class IAPItem : Component
{
    public const string Template = "NewUI/Item/IAPItemTemplate";
    public const string FreeTextKey = "TID_TEXT_FREE";
    /// <summary>
    /// With CenterX at 9, a cell placed at X = 0 covers 1 to 17.
    /// </summary>
    public const float Width = 16f;
    public const float Height = 19f;

    // The cell's node is its top-left corner; everything is drawn below and to the right of it.
    public const float CenterX = 9f;
    /// <summary>
    /// Half of Height, downwards, so the body runs from the node's own Y to 19 below it.
    /// </summary>
    public const float CenterY = -9.5f;
    private const SortingLayer Layer = SortingLayer.Popup;

    public Label lbPrice = null!;
    public Label lbDescription = null!;
    public SpriteRenderer spIAPIcon = null!;
    /// <summary>
    /// OnClick buys by this productID, and IAPPackListMediator uses it to look up the store's
    /// price.
    /// </summary>
    public IAPData data = new();
    public SpriteRenderer tagValue = null!;
    public Button btnItem = null!;

    /// <summary>The cell's extent in its parent's space, left and right.</summary>
    public (float Min, float Max) Bounds => (Node.LocalPosition.X + CenterX - Width / 2f, Node.LocalPosition.X + CenterX + Width / 2f);

    public void SetData(IAPData data)
    {
        this.data = data;
        SetPrice(data.price);
        lbDescription.Text = Localization.Get(data.description);
        spIAPIcon.SpriteName = SpriteRegistry.Checked(data.icon);
    }

    /// <summary>
    /// Only the exact text "0" becomes the localized free caption; "0.99$" is shown as it stands.
    /// Store prices set later pass through here too.
    /// </summary>
    public void SetPrice(string price) => lbPrice.Text = price == "0" ? Localization.Get(FreeTextKey) : price;

    public void OnClick()
    {
        if (ServiceLocator.IsSet<IStoreService>())
        {
            ServiceLocator.Get<IStoreService>().BuyProductID(data.productID);
        }
        else
        {
            Debugger.LogError($"Pack {data.productID}: there is no store to ask.");
        }
    }

    public static void RegisterTemplate() => Templates.Register(Template, BuildCell);

    private static Node BuildCell()
    {
        var cell = new Node("IAPItem");
        var body = Child(cell, "Body", CenterX, CenterY);
        Sprite(body, UiSprites.PopupPanel, Width, Height, Layer, 2);
        var icon = Sprite(Child(body, "Icon", 0f, 4f), Model.IconName.Diamond, 8f, 8f, Layer, 3);
        var description = Text(Child(body, "Description", 0f, -1.7f), "", 2.1f, TextDark, Layer, 3, TextAlignment.Center, 14.5f);
        var priceNode = Child(body, "PriceButton", 0f, -7.1f);
        var button = Button(priceNode, UiSprites.ButtonGreen, 13f, 4.6f, Layer, 3, "", 2.5f);
        // The Button helper makes the label, so it is fetched by its node name; a different name
        // there would break cell building.
        var price = priceNode.Find("Caption")!.GetComponent<Label>()!;
        // Centred 9.1 above the body's centre, 0.4 below the top edge. The list view swaps this
        // sprite or hides the tag.
        var tag = Sprite(Child(body, "Tag", 0f, Height / 2f - 0.4f), "tag_popular", 11f, 3.3f, Layer, 5);

        var item = cell.AddComponent<IAPItem>();
        item.lbPrice = price;
        item.lbDescription = description;
        item.spIAPIcon = icon;
        item.tagValue = tag;
        item.btnItem = button;
        button.Clicked += item.OnClick;
        return cell;
    }
}
