using Shelter.Wiring;

namespace Kelvane.Zombie;

public class OpenBluePrintBoxCommand : Command
{
    public override void Execute() { }
}
