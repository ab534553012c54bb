/*
 * Fixes GoogleSheet's row type to ChestDataRawData, adding no members itself.
 */
namespace Kelvane.Database.Google;

public sealed class ChestData : GoogleSheet<ChestDataRawData>
{
}
