using System.Numerics;
using Kelvane.Utils;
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

/// <summary>
/// A scene component that names the zombie layer. The layer keeps the walkers on the street: it moves with the
/// tower's scroll, so a scrolled tower takes them down with its ground instead of leaving them over the rooms.
/// </summary>
public class ZombieRootObject : Component
{
    public Node root => Node;

    /// <summary>The street line for the tower's current scroll.</summary>
    public static Vector2 StreetFor(Node? tower) =>
        tower == null ? ZombieLayout.StreetLine : ZombieLayout.StreetLine + new Vector2(0f, tower.LocalPosition.Y - RoomTowerLayout.TowerBaseY);

    protected override void LateUpdate() => Follow();

    /// <summary>Moves the layer to the street of the tower as it is drawn now.</summary>
    public void Follow()
    {
        var tower = ServiceLocator.IsSet<RoomHUDMediator>() ? ServiceLocator.Get<RoomHUDMediator>().view?.tower : null;
        var street = StreetFor(tower);
        if (Node.LocalPosition != street)
        {
            Node.LocalPosition = street;
        }
    }
}
