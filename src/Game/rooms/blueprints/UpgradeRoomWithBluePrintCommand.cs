using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The free blueprint upgrade: a room with its complete blueprint doubles its revenue for good and starts collecting
/// anew. A room whose blueprint is incomplete is refused and nothing changes. The revenue is recomputed through the
/// shared step, so a running boost's factor stays; the cycle in progress keeps its gas.
/// </summary>
public class UpgradeRoomWithBluePrintCommand : Command
{
    [Inject] public IRoomData roomData { get; set; } = null!;
    [Inject] public RoomMediator roomMediator { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public override void Execute()
    {
        var room = roomData;
        if (!IsReadyToUpgrade(room))
        {
            Debugger.LogWarning($"Room {room.Info.ID}: blueprint upgrade refused, its blueprint is incomplete.");
            return;
        }

        room.DoubleProfitUpgradeTime += 1;
        room.BluePrint.Reset();
        RoomEconomy.Recompute(room, playerData, RoomFigures.Revenue);
    }

    /// <summary>A room the upgrade accepts: built or below room 10, holding every part of its blueprint.</summary>
    public static bool IsReadyToUpgrade(IRoomData room) =>
        (room.Info.ID < BluePrintBoxDraw.FirstBigBluePrintRoomId || room.IsUnlocked) && BluePrintBoxDraw.IsComplete(room);
}
