/*
 * Fixes GoogleSheet's row type to CardLevelDataRawData, adding no members itself.
 */
namespace Kelvane.Database.Google;

public sealed class CardLevelData : GoogleSheet<CardLevelDataRawData>
{
}
