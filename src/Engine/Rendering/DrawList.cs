namespace Shelter.Engine;

/// <summary>The frame's draw commands in screen space.</summary>
public sealed class DrawList
{
}

/// <summary>Builds the draw list from the loaded scenes.</summary>
public sealed class DrawListBuilder
{
    private readonly GameWorld _world;

    internal DrawListBuilder(GameWorld world)
    {
        _world = world;
    }

    /// <summary>Rebuilds <paramref name="list"/>.</summary>
    public void Build(DrawList list)
    {
    }
}
