using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script step of the battle's weapons (cheats only): "battlearm NAME..." equips the weapon cards in room
/// order, unlocking the rooms it needs, so a picture shows those weapons fighting.
/// </summary>
public static class WeaponDevSteps
{
    public static void Register()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("battlearm", words =>
        {
            var rooms = ServiceLocator.Get<RoomViewModelCollection>();
            var detail = ServiceLocator.Get<SignalManager>().playerData.Detail;
            for (var i = 1; i < words.Length && i - 1 < rooms.Count; i++)
            {
                var room = rooms[i - 1].model;
                room.WeaponName = words[i];
                if (!detail.roomIDUlockedCollection.Contains(room.ID))
                {
                    room.IsUnlocked = true;
                    detail.roomIDUlockedCollection.Add(room.ID);
                }
            }

            return null;
        });
    }
}
