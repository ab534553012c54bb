namespace Shelter.Wiring;

/// <summary>Process-wide wiring state.</summary>
public static class WiringStatics
{
    /// <summary>
    /// Forgets the first context, the bindings shared across contexts and every cached instance,
    /// as if no context had been built in this process.
    /// </summary>
    public static void ResetAll()
    {
        CrossContextBinder.Reset();
        ContextRegistry.Reset();
    }
}
