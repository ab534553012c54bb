/*
 * Fixes GoogleSheet's row type to ItemRawData, adding no members itself.
 */
namespace Kelvane.Database.Google;

public sealed class Item : GoogleSheet<ItemRawData>
{
}
