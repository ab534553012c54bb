/*
 * Fixes GoogleSheet's row type to RoomAchievementsRawData, adding no members itself.
 */
namespace Kelvane.Database.Google;

public sealed class RoomAchievements : GoogleSheet<RoomAchievementsRawData>
{
}
