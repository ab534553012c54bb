/*
 * Carries the bought ItemData by injection into an Execute that does nothing.
 */
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public class BuyItemCommand : Command
{
    [Inject] public ItemData itemData { get; set; } = null!;
    public override void Execute() { }
}
