namespace Kelvane.Zombie;

/// <summary>The mode the main screen is in.</summary>
public enum GameState : byte
{
    Normal = 0,
    LevelUp = 1,
    Upgrade = 2,
    AddFriend = 3,
    GatherSurvivor = 4,
    CoffeTime = 5,
    MovingOnStart = 6,
    LuckyWheel = 7,
    RateUs = 8,
    Inventory = 9,
    Battle = 10,
    OpenChest = 11,
}

public interface IGlobalGameState
{
    GameState currentState { get; set; }
}

/// <summary>Holds the current <see cref="GameState"/>; reading and writing has no side effect.</summary>
public class GameGlobalState : IGlobalGameState
{
    private GameState _currentState = GameState.Normal;

    public GameState currentState
    {
        get => _currentState;
        set => _currentState = value;
    }

    [Shelter.Wiring.PostConstruct]
    public void PostConstruct() => Kelvane.Utils.ServiceLocator.Set(this);
}
