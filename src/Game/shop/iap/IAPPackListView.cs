/*
 * Lists the diamond packs in a horizontal scroll area and blocks the popup while a purchase is
 * under way. Build lays out the nodes and wires the view; Awake then reads the catalogue and the
 * captions and makes one IAPItem cell per pack. Pressing a cell's button both asks the store,
 * through the cell, and raises the dimmed blocker through CallIAP. IAPPackListMediator lowers the
 * blocker when the purchase succeeds or fails, and replaces catalogue prices with the store's
 * where it has them.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Data;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie.IAP;

/// <summary>
/// The popup panel's pack area: a horizontal list of the catalogue's packs (not the sale-off ones), and the blocking
/// background shown while a pack request is under way.
/// </summary>
public class IAPPackListView : View
{
    /// <summary>
    /// Cells are 16 wide, so this step leaves 2 units between neighbours.
    /// </summary>
    public const float CellSpacing = 18f;
    public const float CellY = -3.5f;
    public const float BlockerFadeSeconds = 0.6f;
    /// <summary>
    /// TagOf matches the id with case: one containing "bestvalue" gets this tag, one containing
    /// "BestValue" does not.
    /// </summary>
    public const string BestValueTag = "tag_bestValue";
    public const string PopularTag = "tag_popular";
    public const string Title = "Diamond packs";

    public SpriteRenderer iAPfadeBG = null!;
    public ScrollView iapContent = null!;
    public List<IAPItem> IAPItemCollection = new();

    protected override void Awake()
    {
        // The cells have to exist before the mediator's OnRegister, which walks IAPItemCollection
        // to set the store prices.
        GernerateIAPPack(GameAssets.Default);
        base.Awake();
    }

    public void GernerateIAPPack(GameAssets assets)
    {
        IAPItemCollection = new List<IAPItem>();
        IAPItemCollectionInformation information;
        IAPConfiguration catalogue;
        try
        {
            information = IAPItemCollectionInformation.Load(assets);
            catalogue = IAPConfiguration.Load(assets);
        }
        catch (GameDataException e)
        {
            Debugger.LogError("No diamond packs to show: " + e.Message);
            // Both resources are needed; if either is not valid, the list stays empty and the
            // popup goes on without packs.
            return;
        }

        if (!Templates.Has(IAPItem.Template))
        {
            IAPItem.RegisterTemplate();
        }

        var content = iapContent.Node.Find("Content") ?? iapContent.Content!;
        IAPItem? first = null;
        IAPItem? last = null;
        for (var i = 0; i < catalogue.products.Count; i++)
        {
            var product = catalogue.products[i];
            if (product.saleoff)
            {
                continue;
            }

            var cell = Templates.Instantiate(IAPItem.Template, content).GetComponent<IAPItem>()!;
            cell.Node.LocalPosition = new Vector2(CellSpacing * i, CellY);
            var info = information.Find(product.productID);
            if (info == null)
            {
                Debugger.LogError($"Pack {product.productID} has no entry in {IAPItemCollectionInformation.ResourceName}.");
                // A pack without caption data is still listed and can be bought: its id serves as
                // the caption key and the diamond as its icon.
                info = new IAPItemUnitInformation { productID = product.productID, description = product.productID, icon = Model.IconName.Diamond };
            }

            cell.SetData(new IAPData { description = info.description, productID = info.productID, icon = info.icon, price = product.defaultPrice });
            cell.spIAPIcon.SpriteName = SpriteRegistry.Checked(info.icon);
            var tag = TagOf(product.productID);
            // Cells come from the template with the popular tag's sprite, so an untagged pack must
            // have it hidden.
            cell.tagValue.Node.SetActive(tag != null);
            if (tag != null)
            {
                cell.tagValue.SpriteName = tag;
            }

            // Added beside the cell's own OnClick from BuildCell, so a single press both asks the
            // store and shows the blocker.
            cell.btnItem.Clicked += CallIAP;
            if (i == 0)
            {
                first = cell;
            }

            last = cell;
            IAPItemCollection.Add(cell);
        }

        if (first != null && last != null)
        {
            // The width runs from the first cell's left edge to the last one's right edge. Cells
            // at 0, 18 and 36 span 1 to 53, so 52, just the viewport's width; a fourth at 54 makes
            // it 70 and gives the list something to scroll.
            iapContent.ContentSize = new Vector2(last.Bounds.Max - first.Bounds.Min, iapContent.ViewportSize.Y);
        }
    }

    /// <summary>The tag sprite of a pack by its id, or null for none; best value wins over popular.</summary>
    public static string? TagOf(string productID) =>
        productID.Contains("bestvalue", StringComparison.Ordinal) ? BestValueTag
        : productID.Contains("popular", StringComparison.Ordinal) ? PopularTag
        : null;

    public void CallIAP()
    {
        // FadeOutBlocker leaves the node inactive, so it is switched on before its alpha is
        // raised.
        iAPfadeBG.Node.SetActive(true);
        // Stops a fade-out that may still be running, which would pull the alpha the other way.
        Tweens.Kill(iAPfadeBG);
        iAPfadeBG.TweenAlpha(1f, BlockerFadeSeconds);
    }

    public void FadeOutBlocker()
    {
        var bg = iAPfadeBG;
        Tweens.Kill(bg);
        // The node is switched off only once the fade has ended; doing it at once would cut the
        // fade short.
        bg.TweenAlpha(0f, BlockerFadeSeconds).OnComplete(() => bg.Node.SetActive(false));
    }

    /// <summary>Builds the pack area under the popup panel; the shop shows it on its diamond tab.</summary>
    public static IAPPackListView Build(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        var root = Child(panel, "IAPPacks");
        root.SetActive(false);
        Sprite(Child(root, "Background", 0f, -8f), UiSprites.PopupPanel, 54f, 30f, L, 1);
        Text(Child(root, "Title", 0f, 4.4f), Title, 3f, TextDark, L, 3);
        var area = Child(root, "IAPContent", 0f, -9.5f);
        var scroll = area.AddComponent<ScrollView>();
        scroll.Vertical = false;
        scroll.Horizontal = true;
        scroll.Content = Child(area, "Content");
        scroll.ViewportSize = new Vector2(52f, 23f);
        // The clip and the hit area are expected to be on the node once the ScrollView has been
        // added; they are fetched here, not created.
        var clip = area.GetComponent<ClipRect>()!;
        clip.SortingLayer = SortingLayerNames.Of(L);
        clip.OrderInLayer = 2;
        var hit = area.GetComponent<HitArea>()!;
        hit.FollowRenderer = false;
        hit.SortingLayer = SortingLayerNames.Of(L);
        hit.OrderInLayer = 2;

        // A child of the panel and not of the pack area, so hiding the area does not hide the
        // blocker. Its order of 40 puts it above the cells, which use 2 to 5.
        var blocker = Child(panel, "IAPFadeBG");
        var bg = Sprite(blocker, "ui_dim", 400f, 400f, L, 40);
        // Starts fully transparent, so the first CallIAP fades in from nothing.
        bg.Color = Color.White.WithAlpha(0f);
        blocker.AddComponent<HitArea>();
        blocker.SetActive(false);

        var view = root.AddComponent<IAPPackListView>();
        // Awake reads iapContent, so it must not run before this assignment; the root is still
        // inactive at this point.
        view.iapContent = scroll;
        view.iAPfadeBG = bg;
        AdsDevSteps.RegisterIfAllowed();
        return view;
    }
}

/// <summary>Fades the blocking background out when the store answers, and shows the store's prices.</summary>
public class IAPPackListMediator : Mediator
{
    [Inject] public IAPPackListView view { get; set; } = null!;
    [Inject] public IAPPurchaseSucceededSignal purchaseSucceeded { get; set; } = null!;
    [Inject] public IAPPurchaseFailedSignal purchaseFailed { get; set; } = null!;
    [Inject] public IStoreService store { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(purchaseSucceeded, _ => view.FadeOutBlocker());
        // A failed purchase has to lower the blocker as well, or it would stay over the popup.
        Listen(purchaseFailed, _ => view.FadeOutBlocker());
        foreach (var cell in view.IAPItemCollection)
        {
            // When the store gives no price for the id, the catalogue's defaultPrice set by
            // SetData stays on the button.
            if (store.GetPrice(cell.data.productID) is { } price)
            {
                cell.SetPrice(price);
            }
        }
    }
}
