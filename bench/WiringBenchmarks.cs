/*
 * Measures the time and allocations of three dispatches: a signal bound to a pooled command, a
 * signal with nothing bound to it, and an event dispatcher that was given no listeners. Setup
 * wires the injector and command binder once, and the benchmarks then reuse the fields it filled.
 */
using BenchmarkDotNet.Attributes;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>A 16-byte payload, the size of the game's big number.</summary>
public readonly record struct Amount16(double Mantissa, long Exponent);

public sealed class AmountSignal : Signal<Amount16, bool> { }

public sealed class AmountCommand : Command
{
    /// <summary>
    /// Static, so the sum outlives any one command instance; each announced benchmark dispatch adds
    /// 1.5, the mantissa of the amount sent.
    /// </summary>
    public static double Total;

    [Inject] public Amount16 amount { get; set; }
    [Inject] public bool announce { get; set; }

    public override void Execute()
    {
        if (announce)
        {
            Total += amount.Mantissa;
        }
    }
}

[MemoryDiagnoser]
public class WiringBenchmarks
{
    private AmountSignal _signal = null!;
    private AmountSignal _unbound = null!;
    private EventDispatcher _dispatcher = null!;
    private readonly Amount16 _amount = new(1.5, 3);

    [GlobalSetup]
    public void Setup()
    {
        var injection = new InjectionBinder();
        injection.Bind<IInjectionBinder>().To(injection);
        var commands = new SignalCommandBinder(injection);
        commands.Bind<AmountSignal>().To<AmountCommand>().Pooled();
        _signal = injection.GetInstance<AmountSignal>();
        // Runs the bound command once during setup, which keeps first-dispatch work out of the
        // measurement.
        _signal.Dispatch(_amount, true);
        _unbound = new AmountSignal();
        _dispatcher = new EventDispatcher();
    }

    [Benchmark]
    public void DispatchPooledCommand() => _signal.Dispatch(_amount, true);

    [Benchmark]
    public void DispatchSignalWithoutListeners() => _unbound.Dispatch(_amount, true);

    [Benchmark]
    public void DispatchEventWithoutListeners() => _dispatcher.Dispatch(19, null);
}
