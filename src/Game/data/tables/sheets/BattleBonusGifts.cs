/*
 * Fixes GoogleSheet's row type to BattleBonusGiftsRawData, adding no members itself.
 */
namespace Kelvane.Database.Google;

public sealed class BattleBonusGifts : GoogleSheet<BattleBonusGiftsRawData>
{
}
