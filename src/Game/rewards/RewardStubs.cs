/*
 * Declares reward commands whose inputs arrive through injected properties; their Execute bodies
 * are empty, so executing one changes no state.
 */
using Kelvane.Database.Google;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public class ChangeWeaponAndAbilityCardQuantityCommand : Command
{
    /// <summary>
    /// Null until injection fills it, despite the non-nullable type.
    /// </summary>
    [Inject] public string name { get; set; } = null!;
    [Inject] public int quantity { get; set; }
    public override void Execute() { }
}

public class EquipWeaponAndAbilityCommand : Command
{
    [Inject] public string name { get; set; } = null!;
    [Inject] public int roomId { get; set; }
    public override void Execute() { }
}

public class OpenChestCommand : Command
{
    [Inject] public ChestType chestType { get; set; }
    [Inject] public bool isAfterBattle { get; set; }
    public override void Execute() { }
}

public class OpenMultiChestsCommand : Command
{
    /// <summary>
    /// A value type, so it reads as 0 until injected.
    /// </summary>
    [Inject] public float waitTime { get; set; }
    public override void Execute() { }
}
