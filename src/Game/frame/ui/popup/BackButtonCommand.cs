using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The back key: closes the current popup or leaves level-up mode, unless something must not be interrupted.</summary>
public class BackButtonCommand : Command
{
    public override void Execute()
    {
    }
}
