/*
 * Declares a command that receives a room's data and mediator by injection and whose Execute does
 * nothing.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public class UpgradeRoomWithBluePrintCommand : Command
{
    [Inject] public IRoomData roomData { get; set; } = null!;
    [Inject] public RoomMediator roomMediator { get; set; } = null!;
    public override void Execute() { }
}
