using Shelter.Engine;

namespace Shelter.Wiring;

/// <summary>The root component a context is built on. Destroying it removes the context.</summary>
public class ContextView : Component
{
    /// <summary>The context built on this view.</summary>
    public Context? context { get; set; }

    /// <summary>Removes the context built on this view.</summary>
    protected override void OnDestroy()
    {
        context?.OnRemove();
        base.OnDestroy();
    }
}
