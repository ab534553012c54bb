using System.Globalization;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>A floor's equip slot: the icon and level of the card equipped there, or nothing.</summary>
public sealed class WeaponAndAbilityUI : Component
{
    public SpriteRenderer? icon;
    public Label? lbLevel;

    public IWeaponAndAbility? card { get; private set; }

    public void Init(IWeaponAndAbility? equipped)
    {
        if (equipped == null)
        {
            Remove();
            return;
        }

        card = equipped;
        if (icon != null)
        {
            icon.SpriteName = equipped.Name;
            icon.Node.SetActive(true);
        }

        if (lbLevel != null)
        {
            lbLevel.Text = equipped.Level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Remove()
    {
        card = null;
        icon?.Node.SetActive(false);
        if (lbLevel != null)
        {
            lbLevel.Text = "";
        }
    }
}
