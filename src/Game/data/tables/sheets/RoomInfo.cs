/*
 * Gives RoomInfoRawData rows their own GoogleSheet type, adding no members.
 */
namespace Kelvane.Database.Google;

public sealed class RoomInfo : GoogleSheet<RoomInfoRawData>
{
}
