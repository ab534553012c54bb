using Kelvane.Zombie.Battle;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>Development overlay: draws the outline of <see cref="col"/>. It plays no part in a battle.</summary>
public abstract class DrawCollider : Component
{
    public ICollider? col;
}
