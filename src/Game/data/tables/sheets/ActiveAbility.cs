/*
 * Fixes GoogleSheet's row type to ActiveAbilityRawData, adding no members itself.
 */
namespace Kelvane.Database.Google;

public sealed class ActiveAbility : GoogleSheet<ActiveAbilityRawData>
{
}
