/*
 * Gives the shop offer rows their own GoogleSheet type, adding no members.
 */
namespace Kelvane.Database.Google;

public sealed class VariableShopOfferItem : GoogleSheet<VariableShopOfferItemRawData>
{
}
