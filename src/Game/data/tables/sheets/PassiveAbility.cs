/*
 * Gives PassiveAbilityRawData rows their own GoogleSheet type, adding no members.
 */
namespace Kelvane.Database.Google;

public sealed class PassiveAbility : GoogleSheet<PassiveAbilityRawData>
{
}
