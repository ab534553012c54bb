using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie
{
    public class UpgradeRoomWithBluePrintCommand : Command
    {
        [Inject] public IRoomData roomData { get; set; } = null!;
        [Inject] public RoomMediator roomMediator { get; set; } = null!;
        public override void Execute() { }
    }

    public class CoffeeTimeActiveCommand : Command
    {
        public override void Execute() { }
    }

    public class FogAwayActiveCommand : Command
    {
        [Inject] public bool isStartCommand { get; set; }
        [Inject] public int time { get; set; }
        public override void Execute() { }
    }

    public class DailyDoubleCommand : Command
    {
        public override void Execute() { }
    }

    public class FacebookExtendTimeCommand : Command
    {
        public override void Execute() { }
    }
}

public class YoloBoostAnimationCommand : Command
{
    [Inject] public float speed { get; set; }
    public override void Execute() { }
}
