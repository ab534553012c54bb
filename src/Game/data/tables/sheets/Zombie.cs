/*
 * Gives ZombieRawData rows their own GoogleSheet type, adding no members.
 */
namespace Kelvane.Database.Google;

/// <summary>
/// Inside this namespace the bare name Zombie means this class, not the Kelvane.Zombie namespace.
/// </summary>
public sealed class Zombie : GoogleSheet<ZombieRawData>
{
}
