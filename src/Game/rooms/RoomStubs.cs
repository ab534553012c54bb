using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>A main-screen zombie.</summary>
public interface IZombie
{
}

public interface IZombieController
{
}

public class ZombieController : IZombieController
{
    public const string RootViewTag = "RootView";
    public const string ZombieRootTag = "ZombieRoot";

    [Inject] public GameObjectRoot gameRoot { get; set; } = null!;

    public Node? rootView;
    public Node? zombieRoot;
    public List<IZombie> zombiesOnScreen = new();

    [PostConstruct]
    public void Init()
    {
        rootView = GameWorld.Current.FindWithTag(RootViewTag);
        zombieRoot = GameWorld.Current.FindWithTag(ZombieRootTag);
        zombiesOnScreen = new List<IZombie>();
        ServiceLocator.Set(this);
    }
}

public class UpgradeRoomWithBluePrintCommand : Command
{
    [Inject] public IRoomData roomData { get; set; } = null!;
    [Inject] public RoomMediator roomMediator { get; set; } = null!;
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

public class MovingOnStartCommand : Command
{
    public override void Execute() { }
}

public class TapOnZombieCommand : Command
{
    [Inject] public IZombie zombie { get; set; } = null!;
    public override void Execute() { }
}

public class KillZombieCommand : Command
{
    [Inject] public IZombie zombie { get; set; } = null!;
    public override void Execute() { }
}
