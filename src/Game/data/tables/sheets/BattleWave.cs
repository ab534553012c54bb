/*
 * Fixes GoogleSheet's row type to BattleWaveRawData, adding no members itself.
 */
namespace Kelvane.Database.Google;

public sealed class BattleWave : GoogleSheet<BattleWaveRawData>
{
}
