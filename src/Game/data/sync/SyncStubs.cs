using Kelvane.Utils;
using Shelter.Wiring;

namespace Kelvane.Zombie
{
    /// <summary>Holds the progress the start-up scene pulled from the game server, shared across contexts.</summary>
    public class ServerDataResponse
    {
        [PostConstruct]
        public void PostConstruct()
        {
            if (!ServiceLocator.IsSet<ServerDataResponse>())
            {
                ServiceLocator.Set(this);
            }
        }
    }

    public class PlayerDataResponse
    {
    }

    public class AutoSynchronizeCommand : Command
    {
        public override void Execute() { }
    }
}
