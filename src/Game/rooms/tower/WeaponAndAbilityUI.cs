/*
 * Shows one card in a floor's slot, or the empty look when there is none. Attach builds the
 * sprites, label and bar under the slot node and ends in the empty state; afterwards Init takes
 * the card to show, and Remove takes it off again. Both write to the same renderers, so what one
 * changes the other must set back: the sprite names, the scale of the level background and whether
 * the bar is active. A part that is null is skipped.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>
/// A floor's equip slot: the card equipped there with its rarity frame, level and progress to the next level, or the
/// empty slot ("btn_plus" over the default picture).
/// </summary>
public sealed class WeaponAndAbilityUI : Component
{
    public const string LevelBackground = "item_level";
    public const string EmptyLevelBackground = "btn_plus";
    public const string WeaponIconName = "Weapon";
    public const float EmptyLevelScale = 0.7f;

    public SpriteRenderer? levelBackground;
    public SpriteRenderer? icon;
    public SpriteRenderer? border;
    public Label? lbLevel;
    public ProgressBar? progressBar;
    public Node? fullBar;

    private Color _fill = Color.FromHex("#4cd964");

    public IWeaponAndAbility? data { get; private set; }

    /// <summary>The card equipped in the slot, or null.</summary>
    public IWeaponAndAbility? card => data;

    public void Init(IWeaponAndAbility? equipped)
    {
        // Stored before the test, so Init(null) reaches Remove with no card in data: the slot is
        // cleared, but the former card's roomIdEquip is left alone.
        data = equipped;
        if (equipped == null)
        {
            Remove();
            return;
        }

        if (levelBackground != null)
        {
            levelBackground.SpriteName = LevelBackground;
            levelBackground.Node.LocalScale = Vector2.One;
        }

        progressBar?.Node.SetActive(true);
        if (border != null)
        {
            // A rarity without a sprite gets the Empty frame. That entry must exist, as it is
            // looked up even when the rarity is known.
            border.SpriteName = DatabaseEnum.raritySprite.GetValueOrDefault(equipped.rarityType, DatabaseEnum.raritySprite[RarityType.Empty]);
        }

        if (lbLevel != null)
        {
            lbLevel.Text = equipped.Level.ToString(CultureInfo.InvariantCulture);
        }

        var need = InventoryItemView.NeedOf(equipped);
        if (progressBar != null)
        {
            // Without a need there is no progress to show, and the division below would be by
            // zero.
            if (need == 0)
            {
                progressBar.Node.SetActive(false);
                fullBar?.SetActive(false);
            }
            else
            {
                progressBar.Value = Math.Min((float)equipped.Cards / need, 1f);
                var full = equipped.Cards >= need;
                // Once the cards suffice, the fill turns transparent and fullBar shows in its
                // place: 5 of 20 gives a quarter fill, 20 of 20 the full bar.
                progressBar.FillColor = full ? _fill.WithAlpha(0f) : _fill;
                fullBar?.SetActive(full);
            }
        }

        if (icon != null)
        {
            icon.SpriteName = equipped.Name;
            icon.Node.SetActive(true);
        }
    }

    public void Remove()
    {
        // The card itself records the room it is equipped in, so taking it off must reset that
        // too.
        if (data != null)
        {
            data.roomIdEquip = 0;
        }

        data = null;
        if (icon != null)
        {
            // The node's name tells a weapon slot from an ability slot. Attach gives it, and under
            // another name a weapon slot would get the ability picture.
            icon.SpriteName = icon.Node.Name == WeaponIconName ? InventoryItemView.WeaponDefault : InventoryItemView.AbilityDefault;
        }

        if (lbLevel != null)
        {
            lbLevel.Text = "";
        }

        if (levelBackground != null)
        {
            levelBackground.SpriteName = EmptyLevelBackground;
            levelBackground.Node.LocalScale = new Vector2(EmptyLevelScale);
        }

        if (border != null)
        {
            border.SpriteName = DatabaseEnum.raritySprite[RarityType.Empty];
        }

        progressBar?.Node.SetActive(false);
        fullBar?.SetActive(false);
    }

    /// <summary>Builds the slot's parts over a floor's small weapon or ability button (its own icon makes way).</summary>
    public static WeaponAndAbilityUI Attach(Node slot, bool weapon)
    {
        slot.Find("Icon")?.SetActive(false);
        var ui = slot.AddComponent<WeaponAndAbilityUI>();
        ui.border = FloorLayout.AddSprite(slot, "Border", DatabaseEnum.raritySprite[RarityType.Empty], Vector2.Zero, new Vector2(3.6f, 3.6f), 7);
        ui.icon = FloorLayout.AddSprite(slot, weapon ? WeaponIconName : "Ability", weapon ? InventoryItemView.WeaponDefault : InventoryItemView.AbilityDefault,
            Vector2.Zero, new Vector2(2.6f, 2.6f), 8);
        ui.levelBackground = FloorLayout.AddSprite(slot, "LevelBackground", EmptyLevelBackground, new Vector2(-1.5f, 1.5f), new Vector2(1.7f, 1.7f), 9);
        ui.lbLevel = FloorLayout.AddLabel(ui.levelBackground.Node, "Level", Vector2.Zero, 1.1f, TextAlignment.Center, Color.White, 10);
        var bar = new Node("Bar") { LocalPosition = new Vector2(0f, -2.2f) };
        bar.SetParent(slot);
        ui.progressBar = bar.AddComponent<ProgressBar>();
        ui.progressBar.Size = new Vector2(3.4f, 0.55f);
        ui.progressBar.BackColor = Color.FromHex("#1b2430");
        ui.progressBar.FillColor = ui._fill;
        ui.progressBar.OrderInLayer = 8;
        ui.fullBar = FloorLayout.AddRect(bar, "FullBar", Vector2.Zero, new Vector2(3.4f, 0.55f), Color.FromHex("#ffd166"), 9).Node;
        // data is still null here, so this only draws the empty slot and touches no card.
        ui.Remove();
        return ui;
    }
}
