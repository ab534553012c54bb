using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>A main-screen zombie the player taps down: a walker, the flying pig or the tutorial zombie.</summary>
public interface IZombie
{
    /// <summary>The zombie's own scene object.</summary>
    Node obj { get; set; }

    /// <summary>True while it has taken fewer taps than its kind needs.</summary>
    bool IsAlive { get; }

    /// <summary>The entry move.</summary>
    void Appear();

    void Init(ZombieData data, Node obj, Node? root);

    int TotalTap { get; set; }

    ZombieData Data { get; set; }

    /// <summary>Fired at the kill, before the kill event.</summary>
    Signal zombieDieSignal { get; set; }

    /// <summary>Stops it where it is.</summary>
    void Destroy();
}

/// <summary>A scene component that names the zombie layer.</summary>
public class ZombieRootObject : Component
{
    public Node root => Node;
}
