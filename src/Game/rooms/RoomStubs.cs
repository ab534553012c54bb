using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie
{
    public class TapCommand : Command
    {
        [Inject] public RoomMediator view { get; set; } = null!;
        [Inject] public IRoomData roomModel { get; set; } = null!;
        public override void Execute() { }
    }

    public class PlayerLevelUpCommand : Command
    {
        public override void Execute() { }
    }

    public class RoomLevelUpCommand : Command
    {
        [Inject] public RoomMediator roomView { get; set; } = null!;
        [Inject] public IRoomData roomModel { get; set; } = null!;
        [Inject] public bool playEffect { get; set; }
        public override void Execute() { }
    }

    public class ReCalculateRoomRevenueCommand : Command
    {
        [Inject] public IRoomData roomModel { get; set; } = null!;
        public override void Execute() { }
    }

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

    public class GatherSurvivorCommand : Command
    {
        public override void Execute() { }
    }

    public class MovingOnStartCommand : Command
    {
        public override void Execute() { }
    }
}

public class ToolboxBonusCommand : Command
{
    [Inject] public string text { get; set; } = null!;
    [Inject] public float rate { get; set; }
    public override void Execute() { }
}

public class YoloBoostAnimationCommand : Command
{
    [Inject] public float speed { get; set; }
    public override void Execute() { }
}
