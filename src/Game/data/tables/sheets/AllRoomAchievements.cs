/*
 * Fixes GoogleSheet's row type to AllRoomAchievementsRawData, adding no members itself.
 */
namespace Kelvane.Database.Google;

public sealed class AllRoomAchievements : GoogleSheet<AllRoomAchievementsRawData>
{
}
