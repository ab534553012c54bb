namespace Shelter.Engine;

/// <summary>Input fed by the host.</summary>
public sealed class InputSystem
{
    private readonly GameWorld _world;

    internal InputSystem(GameWorld world)
    {
        _world = world;
    }

    internal void ProcessFrame()
    {
    }
}
