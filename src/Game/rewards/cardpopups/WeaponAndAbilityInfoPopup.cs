/*
 * Shows one card in detail and decides what its button does. The mediator takes the card from the
 * event payload, has the view fill itself through Init and only then opens it. Init branches into
 * a weapon block or an ability block; the weapon block also reads RoomView.currentRoomView, so its
 * breakdown depends on the room on screen. On a button press the mediator compares the card's room
 * with the current one and either passes the press to InventoryItemMediator.currentItem or lets
 * ShowConfirmPopup hand over to the confirmation popup.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The labels of the information popup's weapon block.</summary>
public class WeaponInfo
{
    public Label damageBonus = null!;
    public Label speedBonus = null!;
    public Label attack = null!;
    public Label aoe = null!;
    public Label aoeSingle = null!;
    public Label speed = null!;
}

/// <summary>
/// A card's description and stats as they would apply in the room the inventory shows, with the weapon's attack and
/// speed broken into their factors, and a use or remove button.
/// </summary>
public class WeaponAndAbilityInfoPopupView : EventView
{
    public const string AttackInfoKey = "TID_POPUP_INVENTORY_WEAPON_ATTACK_INFO";
    public const string SpeedInfoKey = "TID_POPUP_INVENTORY_WEAPON_SPEED_INFO";
    public const string OkIcon = "icon_okButton";
    public const string CancelIcon = "icon_cancelButton";
    public const float SingleTargetScale = 0.9f;

    public Label lbHeader = null!;
    public InventoryItemView icon = null!;
    public Label lbDescriptiton = null!;
    public Button btnOk = null!;
    public Label Rarity = null!;
    public WeaponInfo weaponInfo = new();
    public Label activeAbilityInfo = null!;
    public Label passive1 = null!;
    public Label passive2 = null!;
    public Button btnClose = null!;
    public Node weaponInfoObj = null!;
    public Node abilityInfoObj = null!;
    public Label lbButtonText = null!;
    public SpriteRenderer btnIcon = null!;
    public Color increaseColor = Color.FromRgba(80, 245, 182, 255);
    public Color decreaseColor = Color.FromRgba(255, 54, 49, 255);
    /// <summary>
    /// The card last given to Init. The mediator reads it to choose between acting and asking,
    /// while the action itself goes to InventoryItemMediator.currentItem, so both need to point to
    /// the same card.
    /// </summary>
    public IWeaponAndAbility? data;

    /// <summary>The area label's own scale, which the single-target text is drawn at nine tenths of.</summary>
    public Vector2 aoeScale = Vector2.One;

    public void Init(IWeaponAndAbility data)
    {
        this.data = data;
        lbHeader.Text = data.DisplayName;
        icon.Init(data);
        lbDescriptiton.Text = Description(data);
        if (data.isWeapon)
        {
            InitWeaponInfo(data);
            weaponInfoObj.SetActive(true);
            abilityInfoObj.SetActive(false);
        }
        else
        {
            InitAbilityInfo(data);
            weaponInfoObj.SetActive(false);
            abilityInfoObj.SetActive(true);
        }

        // Room 0 means the card is in no room, and the first test keeps such a card from ever
        // counting as equipped here. A card in room 2 offers "Remove" while room 2 is shown and
        // "Use" while room 3 is shown.
        var removes = data.roomIdEquip != 0 && data.roomIdEquip == InventoryItemView.CurrentRoomNumber();
        lbButtonText.Text = removes ? WeaponAndAbilityInfoString.REMOVE_TEXT : WeaponAndAbilityInfoString.USE_TEXT;
        lbButtonText.Color = removes ? decreaseColor : Color.White;
        btnIcon.SpriteName = removes ? CancelIcon : OkIcon;
    }

    public static string Description(IWeaponAndAbility data)
    {
        var text = data.Description;
        if (data.isWeapon)
        {
            // Weapon descriptions are returned unformatted, so a placeholder in one would appear
            // literally.
            return text;
        }

        // Active abilities fill {0} with their plain value; passive ones fill {0} and {1} with
        // both bonuses as percentages. Signs are dropped, so -0.15 becomes "15" and the wording
        // has to say which way it goes.
        return data.isActiveAbility
            ? string.Format(CultureInfo.InvariantCulture, text, CardStats.Number(Math.Abs(data.ability)))
            : string.Format(CultureInfo.InvariantCulture, text, CardStats.Number(Math.Abs(data.firstBonus * 100)), CardStats.Number(Math.Abs(data.secondBonus * 100)));
    }

    public void DoApear(bool isOn) => CardPopupMotion.Appear(this, isOn, dispatcher);

    /// <summary>Hands over to the equip confirmation: this popup closes, then event 75 opens the confirmation.</summary>
    public void ShowConfirmPopup()
    {
        // Switches the dim off directly, without the event that closes all card popups; the
        // confirmation turns it on again when it opens.
        dispatcher.Dispatch(GameEvent.DisApearInventoryFadeBackGround);
        Tweens.Kill(Node);
        Node.TweenScale(CardPopupMotion.ClosedScale, CardPopupMotion.Seconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            Node.SetActive(false);
            // Sent only after the shrink has finished and the node is hidden, so the two popups
            // don't overlap.
            dispatcher.Dispatch(GameEvent.ShowEquipWeaponAndAbilityConfirm);
        });
    }

    public void InitWeaponInfo(IWeaponAndAbility data)
    {
        CardStats.SetRarityText(Rarity, data, upper: true);
        var w = weaponInfo;
        w.attack.Text = CardStats.Number(data.atk);
        if (data.areaDame != 0)
        {
            w.aoe.Node.SetActive(true);
            w.aoe.Text = CardStats.Number(data.areaDame);
            w.aoeSingle.Text = WeaponAndAbilityInfoString.AOE_TEXT;
            // Both branches set the scale from the stored aoeScale, not from the label's current
            // scale, so repeated openings don't shrink the text further.
            w.aoeSingle.Node.LocalScale = aoeScale;
        }
        else
        {
            w.aoe.Node.SetActive(false);
            w.aoeSingle.Text = WeaponAndAbilityInfoString.SINGLE_TARGET_TEXT;
            w.aoeSingle.Node.LocalScale = aoeScale * SingleTargetScale;
        }

        w.speed.Text = CardStats.Number(data.speed);
        var room = RoomView.currentRoomView;
        var (dm, sm) = PassiveMultipliers(room?.abilityModel);
        // All factors here are percentages where 100 changes nothing; this one stays at 100 when
        // no room is shown.
        var roomFactor = 100.0;
        if (room?.roomModel is { } model)
        {
            var rows = ConfigReader.ReadRoomInfoData();
            // Room IDs count from 1 and the rows from 0. An ID without a row gives a multiplier of
            // 0 and so a factor of 100; a multiplier of 5 in a level 3 room gives 5 * 3 + 100 =
            // 115.
            var row = model.Info.ID - 1;
            var multiplier = row >= 0 && row < rows.Count ? rows[row].Weapondamagemultiplier : 0f;
            roomFactor = multiplier * model.Level + 100;
        }

        // These bonuses are plain multipliers, turned into percentages below; without a room they
        // are 1 and read "x100%".
        var dmgBonus = room?.roomModel?.AtkDmgBonus ?? 1;
        var speedBonus = room?.roomModel?.AtkSpeedBonus ?? 1;
        // The friends' bonus is part of the attack shown above, so the breakdown names it too.
        var friends = ServiceLocator.IsSet<IPlayerData>() ? ServiceLocator.Get<IPlayerData>().Detail.totalFriends : 0;
        // Left out without friends. If the bonus per friend were 0.01, 5 friends would add "
        // x105%".
        var friendsFactor = friends > 0 ? " x" + CardStats.Number((friends * WeaponData.FriendAttackBonus + 1.0) * 100) + "%" : "";
        // The breakdown is text only: the attack and speed shown above come straight from the
        // card. A factor added to the card's own calculation must be added here too, or the two
        // will disagree.
        w.damageBonus.Text = Localization.Format(AttackInfoKey, CardStats.Number(data.baseDamage), "x" + CardStats.Number(roomFactor) + "%",
            "x" + CardStats.Number(dm) + "%", "x" + CardStats.Number(dmgBonus * 100) + "%" + friendsFactor);
        w.speedBonus.Text = Localization.Format(SpeedInfoKey, CardStats.Number(data.baseSpeed), "x" + CardStats.Number(sm) + "%",
            "x" + CardStats.Number(speedBonus * 100) + "%");
    }

    /// <summary>The damage and speed multipliers (in percent) of a passive ability equipped in the room.</summary>
    public static (double Damage, double Speed) PassiveMultipliers(IWeaponAndAbility? ability)
    {
        double dm = 100, sm = 100;
        // No ability, or one that isn't passive, leaves both values at a neutral 100.
        if (ability is not { isPassiveAbility: true })
        {
            return (dm, sm);
        }

        var first = ability.firstBonusName ?? "";
        var second = ability.secondBonusName ?? "";
        // The bonus names tell which stat a bonus raises. The first bonus wins when both name the
        // same stat, and damage and speed are looked up separately, so one ability can change
        // both.
        if (first.Contains(PassiveDisplay.Damage, StringComparison.Ordinal))
        {
            dm = (ability.firstBonus + 1) * 100.0;
        }
        else if (second.Contains(PassiveDisplay.Damage, StringComparison.Ordinal))
        {
            dm = (ability.secondBonus + 1) * 100.0;
        }

        if (first.Contains(PassiveDisplay.AttackSpeed, StringComparison.Ordinal))
        {
            sm = (ability.firstBonus + 1) * 100.0;
        }
        else if (second.Contains(PassiveDisplay.AttackSpeed, StringComparison.Ordinal))
        {
            sm = (ability.secondBonus + 1) * 100.0;
        }

        // Rounding removes the tail of single-precision maths: a bonus of 0.15 comes out near
        // 114.9999976 and becomes 115.
        return (Math.Round(dm, 4), Math.Round(sm, 4));
    }

    public void InitAbilityInfo(IWeaponAndAbility data)
    {
        CardStats.SetRarityText(Rarity, data, upper: true);
        if (data.isActiveAbility)
        {
            (activeAbilityInfo.Node.Parent ?? activeAbilityInfo.Node).SetActive(true);
            (passive2.Node.Parent ?? passive2.Node).SetActive(false);
            // For stun the value stays empty, and its text is used in place of the ability name.
            var stun = data.abilityName == InventoryMediator.StunName;
            activeAbilityInfo.Text = CardStats.AbilityText(stun ? InventoryMediator.StunText : data.abilityName,
                stun ? "" : CardStats.Number(data.ability), data.activeTime, CardStats.Number(data.activeTime), CardStats.Number(data.coolDown));
            return;
        }

        (activeAbilityInfo.Node.Parent ?? activeAbilityInfo.Node).SetActive(false);
        (passive2.Node.Parent ?? passive2.Node).SetActive(true);
        Passive(passive1, data.firstBonusName, data.firstBonus);
        // Labels are reused from card to card, so a missing second bonus has to clear the old
        // text.
        if (data.secondBonus == 0)
        {
            passive2.Text = "";
        }
        else
        {
            Passive(passive2, data.secondBonusName, data.secondBonus);
        }
    }

    private void Passive(Label line, string? caption, float bonus)
    {
        // A bonus of 0.1 reads "+10" and -0.2 reads "-20"; without a caption the number stands
        // alone.
        line.Text = string.Format(CultureInfo.InvariantCulture, caption ?? "{0}", (bonus > 0 ? "+" : "") + CardStats.Number(bonus * 100));
        line.Color = GetColor(bonus, line.Text);
    }

    /// <summary>
    /// A value of 0 doesn't count as helping and gets the decrease colour.
    /// </summary>
    public Color GetColor(float value, string passiveDisplay) => CardStats.Helps(value, passiveDisplay) ? increaseColor : decreaseColor;
}

/// <summary>Opens the information popup on event 74; its button uses or removes the card, or asks first when another room holds it.</summary>
public class WeaponAndAbilityInfoPopupMediator : EventMediator
{
    [Inject] public WeaponAndAbilityInfoPopupView view { get; set; } = null!;
    [Inject] public EquipWeaponAndAbilitySignal equipWeaponAndAbilitySignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(GameEvent.ShowWeaponAndAbilityInfoPopup, ShowWeaponAndAbilityInfoPopup);
        Listen(GameEvent.DisApearInventoryPopup, DisApear);
        Listen(view.btnOk, OnBtnOkClick);
        Listen(view.btnClose, DisApear);
        view.Node.SetActive(false);
    }

    public void ShowWeaponAndAbilityInfoPopup(object? payload)
    {
        // Any other payload, null included, is ignored and the popup stays as it is.
        if (payload is not IWeaponAndAbility item)
        {
            return;
        }

        view.Init(item);
        view.DoApear(true);
    }

    public void OnBtnOkClick()
    {
        var item = view.data;
        // Asks only when another room holds the card: with room 1 shown, a card in room 2 leads to
        // the confirmation, while one in room 1 or in no room is handled at once.
        if (item != null && item.roomIdEquip != 0 && item.roomIdEquip != InventoryItemView.CurrentRoomNumber())
        {
            view.ShowConfirmPopup();
            return;
        }

        InventoryItemMediator.currentItem?.OnButtonUseOrRemoveClick();
        DisApear();
    }

    public void DisApear() => view.DoApear(false);
}
