namespace Kelvane.Zombie;

/// <summary>
/// When moving on opens: once a room whose ID is above 5 is built. Building that room, a start with it built and the
/// HUD's button gate all ask this one rule, so a restart never takes the button away.
/// </summary>
public static class MovingOnUnlock
{
    public const int RoomsBefore = 5;

    public static bool Unlocks(int roomId) => roomId > RoomsBefore;
}
