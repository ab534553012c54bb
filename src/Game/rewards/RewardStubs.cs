using Kelvane.Database.Google;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public class OpenBluePrintBoxCommand : Command
{
    public override void Execute() { }
}
