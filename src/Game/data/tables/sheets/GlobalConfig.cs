/*
 * Fixes GoogleSheet's row type to GlobalConfigRawData, adding no members itself.
 */
namespace Kelvane.Database.Google;

public sealed class GlobalConfig : GoogleSheet<GlobalConfigRawData>
{
}
