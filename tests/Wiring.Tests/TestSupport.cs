using Shelter.Engine;
using Shelter.Wiring;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Shelter.Wiring.Tests;

/// <summary>Captures engine log lines for the life of a test and resets the wiring statics around it.</summary>
public abstract class WiringTest : IDisposable
{
    protected readonly List<string> Errors = new();

    protected WiringTest()
    {
        WiringStatics.ResetAll();
        EngineLog.Sink = (level, text) =>
        {
            if (level == LogLevel.Error)
            {
                Errors.Add(text);
            }
        };
    }

    public virtual void Dispose()
    {
        EngineLog.ResetSink();
        WiringStatics.ResetAll();
        GC.SuppressFinalize(this);
    }
}
