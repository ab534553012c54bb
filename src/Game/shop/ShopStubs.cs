using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public class InitSignalManagerCommand : Command
{
    [Inject] public ButtonController buttonController { get; set; } = null!;
    [Inject] public GoogleAchievementHandler achievementHandler { get; set; } = null!;
    public override void Execute() { }
}

public class BuyItemCommand : Command
{
    [Inject] public ItemData itemData { get; set; } = null!;
    public override void Execute() { }
}
