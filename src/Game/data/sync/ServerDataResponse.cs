using Kelvane.Utils;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Holds the progress the start-up scene pulled from the game server, shared across contexts.</summary>
public class ServerDataResponse
{
    /// <summary>A pulled answer that passed its checks, or null when nothing usable was pulled.</summary>
    public PlayerDataResponse? playerDataResponse { get; set; }

    [PostConstruct]
    public void Init()
    {
        if (!ServiceLocator.IsSet<ServerDataResponse>())
        {
            ServiceLocator.Set(this);
        }
    }
}
