using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public class GameObjectRoot
{
    public Node? zombie;

    [PostConstruct]
    public void PostConstruct()
    {
    }
}

public interface IGameTimer
{
    void Start();
    void Stop();
    void SpeedUp(float speed);
}

/// <summary>The main scene's timer; only <see cref="SpeedUp"/> does anything, it sets the global time scale.</summary>
public class GameLoop : Component, IGameTimer
{
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher? dispatcher { get; set; }

    void IGameTimer.Start()
    {
    }

    public void Stop()
    {
    }

    public void SpeedUp(float speed) => Time.TimeScale = speed;
}
