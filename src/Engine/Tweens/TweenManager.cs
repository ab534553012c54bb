namespace Shelter.Engine;

internal sealed class TweenManager
{
    private readonly GameWorld _world;

    public TweenManager(GameWorld world)
    {
        _world = world;
    }

    public void Update()
    {
    }

    public void KillAll(bool complete)
    {
    }
}
