using Shelter.Engine.Services;

namespace Shelter.Engine;

/// <summary>Puts every engine static back to its start value, so runs in one process stay independent.</summary>
public static class EngineStatics
{
    /// <summary>Resets the current world, services, layers, templates, pools, tween defaults and the log sink.</summary>
    public static void ResetAll()
    {
        GameWorld.ResetStatics();
        EngineServices.Reset();
        SortingLayers.Reset();
        Templates.Clear();
        NodePool.ResetShared();
        Tweens.DefaultEase = Ease.OutQuad;
        EngineLog.ResetSink();
    }
}
