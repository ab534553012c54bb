using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>The main scene's root view; its fade sprite covers the screen during scene changes.</summary>
public class RootView : View
{
    public SpriteRenderer? fade;
}

/// <summary>Mediates the root view; being mediated makes the framework create the zombie controller and clock.</summary>
public class RootMeditator : EventMediator
{
    [Inject] public PauseSignal pauseSignal { get; set; } = null!;
    [Inject] public QuitGameSignal quitGameSignal { get; set; } = null!;
    [Inject] public IZombieController zombieController { get; set; } = null!;
    [Inject] public KelvaneDateTime dateTime { get; set; } = null!;
    [Inject] public KelvaneDateTime kelvaneDateTime { get; set; } = null!;

    public double pauseTime;
    public TimeSpan unbiasedRemaining;
    public DateTime unbiasedTimerEndTimestamp;
    public double delayTime;

    public DateTime ReadTimestamp(string key, DateTime defaultValue) => KelvaneDateTime.ReadTimestamp(key, defaultValue);

    public void WriteTimestamp(string key, DateTime time) => KelvaneDateTime.WriteTimestamp(key, time);
}
