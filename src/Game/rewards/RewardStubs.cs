using Kelvane.Database.Google;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public class ChangeLuckySpinCommand : Command
{
    [Inject] public int nextValue { get; set; }
    public override void Execute() { }
}

public class GetLuckySpinCommand : Command
{
    [Inject] public bool gameStarted { get; set; }
    [Inject] public int number { get; set; }
    public override void Execute() { }
}

public class OpenBluePrintBoxCommand : Command
{
    public override void Execute() { }
}
