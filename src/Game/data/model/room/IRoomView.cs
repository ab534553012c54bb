namespace Kelvane.Zombie.Model;

/// <summary>What the model needs of a room's view: the room it shows and the cards shown as equipped.</summary>
public interface IRoomView
{
    IRoomData? roomModel { get; }
    IWeaponAndAbility? weaponModel { get; }
    IWeaponAndAbility? abilityModel { get; }

    /// <summary>Shows the gas waiting in the room.</summary>
    void SetGasProduction(string text)
    {
    }
}

/// <summary>
/// The room view the player opened last. Card stats that depend on a room (a weapon's attack and speed)
/// are computed for it.
/// </summary>
public static class RoomSelection
{
    static RoomSelection() => GameStatics.Register(() => Current = null);

    public static IRoomView? Current { get; set; }
}
