/*
 * Tests how SignalCommandBinder turns a signal dispatch into command runs: payload injection,
 * sequences, holding, failure, pooling and one-time bindings. The commands write a line to a
 * shared Journal when they execute, so a test reads the order of runs from Lines. A command that
 * retains itself also goes into Held, from where the test later releases or fails it. Journal is
 * bound as a ready value, which gives the commands and the test the same object.
 */
namespace Shelter.Wiring.Tests;

public sealed class ScoreSignal : Signal<int, string> { }
public sealed class StepSignal : Signal<int> { }
public sealed class PlainSignal : Signal { }
/// <summary>
/// Carries two payloads of one type. Payloads are matched to properties by type, so the two ints
/// could not be told apart, and Bind throws for this signal.
/// </summary>
public sealed class TwinSignal : Signal<int, int> { }

public sealed class Journal
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Kept in order of execution. A pooled command can appear twice as the same instance.
    /// </summary>
    public readonly List<Command> Held = new();
}

/// <summary>
/// Both int properties receive the single int payload, and status receives the string payload. The
/// named property is filled from the binding called "named" instead. Dispatch(7, "won") therefore
/// writes "7/7/won/by name".
/// </summary>
public sealed class ScoreCommand : Command
{
    [Inject] public Journal journal { get; set; } = null!;
    [Inject] public int score { get; set; }
    [Inject] public string status { get; set; } = null!;
    [Inject] public int leagueId { get; set; }
    [Inject("named")] public string named { get; set; } = null!;

    public override void Execute() => journal.Lines.Add($"{score}/{leagueId}/{status}/{named}");
}

/// <summary>Behaves by the step payload: 1 holds itself, 2 fails, 3 throws, 4 holds then fails later.</summary>
public sealed class StepCommand : Command
{
    [Inject] public Journal journal { get; set; } = null!;
    [Inject] public int step { get; set; }

    public override void Execute()
    {
        journal.Lines.Add("step" + step);
        switch (step)
        {
            // Steps 1 and 4 act alike here: the command stays open after Execute returns. The test
            // makes the difference by calling Release for 1 and Fail for 4. A step without a case,
            // such as 5, simply completes.
            case 1 or 4:
                Retain();
                journal.Held.Add(this);
                break;
            case 2:
                Fail();
                break;
            case 3:
                throw new InvalidOperationException("broken step");
        }
    }
}

/// <summary>
/// Bound behind StepCommand, so the presence or absence of its line shows whether the run got past
/// that command.
/// </summary>
public sealed class AfterCommand : Command
{
    [Inject] public Journal journal { get; set; } = null!;
    [Inject] public int step { get; set; }
    public override void Execute() => journal.Lines.Add("after" + step);
}

/// <summary>Pooled: holds on every run; on run 1 its follower dispatches the signal again.</summary>
public sealed class HoldCommand : Command
{
    public int Restores;
    [Inject] public Journal journal { get; set; } = null!;
    [Inject] public int run { get; set; }

    public override void Execute()
    {
        journal.Lines.Add("hold" + run);
        journal.Held.Add(this);
        Retain();
    }

    public override void Restore() => Restores++;
}

/// <summary>
/// Dispatches only on run 1, which ends the recursion after one nested run. As the follower of a
/// held command, it executes inside that command's Release call, so the nested dispatch happens
/// there too.
/// </summary>
public sealed class RedispatchCommand : Command
{
    [Inject] public Journal journal { get; set; } = null!;
    [Inject] public StepSignal signal { get; set; } = null!;
    [Inject] public int run { get; set; }

    public override void Execute()
    {
        journal.Lines.Add("next" + run);
        if (run == 1)
        {
            signal.Dispatch(2);
        }
    }
}

public sealed class PlainCommand : Command
{
    [Inject] public Journal journal { get; set; } = null!;
    public override void Execute() => journal.Lines.Add("plain");
}

public class CommandBinderTests : WiringTest
{
    private readonly InjectionBinder _injection = new();
    private readonly SignalCommandBinder _commands;
    private readonly Journal _journal = new();

    public CommandBinderTests()
    {
        _injection.Bind<IInjectionBinder>().To(_injection);
        _injection.Bind<Journal>().To(_journal);
        _commands = new SignalCommandBinder(_injection);
    }

    /// <summary>
    /// Resolves the signal through the injector, which must hand back the same instance each time,
    /// or the dispatch would miss the one the commands are bound to.
    /// </summary>
    private T Signal<T>() => _injection.GetInstance<T>();

    /// <summary>
    /// The string payload has the same type as an existing unnamed binding. The command must see
    /// "won", yet "real" must resolve again afterwards, and no int binding may be left behind by
    /// the dispatch.
    /// </summary>
    [Fact]
    public void Payload_reaches_every_property_of_its_type_and_real_bindings_of_that_type_stay()
    {
        _injection.Bind<string>().To("real");
        _injection.Bind<string>().To("by name").ToName("named");
        _commands.Bind<ScoreSignal>().To<ScoreCommand>().Pooled();

        Signal<ScoreSignal>().Dispatch(7, "won");
        Signal<ScoreSignal>().Dispatch(8, "lost");

        Assert.Equal(["7/7/won/by name", "8/8/lost/by name"], _journal.Lines);
        Assert.Equal("real", _injection.GetInstance<string>());
        Assert.False(_injection.HasBinding<int>());
        Assert.Same(Signal<ScoreSignal>(), Signal<ScoreSignal>());
    }

    /// <summary>
    /// PlainCommand is bound twice, so the two expected lines both come from the first dispatch.
    /// The second dispatch adds nothing because the binding is gone by then.
    /// </summary>
    [Fact]
    public void Once_binding_runs_on_the_first_dispatch_only()
    {
        _commands.Bind<PlainSignal>().To<PlainCommand>().To<PlainCommand>().Once();

        Signal<PlainSignal>().Dispatch();
        Signal<PlainSignal>().Dispatch();

        Assert.Equal(["plain", "plain"], _journal.Lines);
        Assert.Null(_commands.GetBinding<PlainSignal>());
    }

    [Fact]
    public void A_held_command_holds_its_sequence_until_released()
    {
        _commands.Bind<StepSignal>().To<StepCommand>().To<AfterCommand>().InSequence().Once();

        Signal<StepSignal>().Dispatch(1);
        Assert.Equal(["step1"], _journal.Lines);
        Assert.True(_journal.Held[0].IsRetained);

        _journal.Held[0].Release();
        // A repeated Release must have no effect; otherwise the follower would run again and add a
        // second "after1".
        _journal.Held[0].Release();
        Assert.Equal(["step1", "after1"], _journal.Lines);
    }

    /// <summary>
    /// Step 2 fails inside Execute, 3 throws, and 4 fails after Dispatch has returned. In the three
    /// cases the follower is skipped, and the later dispatch of 5 runs both commands, which proves
    /// that the binding still works.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Fail_or_an_exception_stops_the_sequence_and_leaves_the_binding(int step, bool logged)
    {
        _commands.Bind<StepSignal>().To<StepCommand>().To<AfterCommand>().InSequence().Pooled();

        Signal<StepSignal>().Dispatch(step);
        if (step == 4)
        {
            _journal.Held[0].Fail();
        }

        Signal<StepSignal>().Dispatch(5);

        Assert.Equal(["step" + step, "step5", "after5"], _journal.Lines);
        // Compares in both directions: step 3 must log an error naming command, signal and
        // message, while a plain Fail must not log one like it.
        Assert.Equal(logged, Errors.Any(e => e.Contains("StepCommand") && e.Contains("StepSignal") && e.Contains("broken step")));
        Assert.NotNull(_commands.GetBinding<StepSignal>());
        Assert.False(_injection.HasBinding<int>());
    }

    /// <summary>
    /// Without InSequence, neither the exception of step 3 nor the hold of step 1 keeps
    /// AfterCommand from running. The single error comes from step 3.
    /// </summary>
    [Fact]
    public void Without_sequence_each_command_runs_independently()
    {
        _commands.Bind<StepSignal>().To<StepCommand>().To<AfterCommand>();

        Signal<StepSignal>().Dispatch(3);
        Signal<StepSignal>().Dispatch(1);

        Assert.Equal(["step3", "after3", "step1", "after1"], _journal.Lines);
        Assert.Single(Errors);
    }

    [Fact]
    public void A_released_pooled_command_is_reused_and_not_touched_after_it_went_back()
    {
        _commands.Bind<StepSignal>().To<HoldCommand>().To<RedispatchCommand>().InSequence().Pooled();

        Signal<StepSignal>().Dispatch(1);
        var first = (HoldCommand)_journal.Held[0];
        // A held command is out of the pool, so a dispatch in the meantime can't take it.
        Assert.Equal(0, _commands.PooledCount<HoldCommand>());

        // Releasing returns it to the pool; the follower's nested dispatch takes the same instance and holds it.
        first.Release();
        Assert.Equal(["hold1", "next1", "hold2"], _journal.Lines);
        Assert.Same(first, _journal.Held[1]);
        // Restore ran once, when the first release returned the instance. The nested run 2 then
        // took it out again, which is why Held[1] is the same object.
        Assert.Equal(1, first.Restores);

        first.Release();
        Assert.Equal(["hold1", "next1", "hold2", "next2"], _journal.Lines);
        Assert.True(first.IsClean);
        Assert.Equal(1, _commands.PooledCount<HoldCommand>());

        // Releasing a command that is already back must not add it to the pool twice, or two later
        // dispatches could share one instance.
        first.Release();
        Assert.Equal(1, _commands.PooledCount<HoldCommand>());
    }

    [Fact]
    public void Binding_errors_are_loud()
    {
        Assert.Throws<InjectionException>(() => _commands.Bind<TwinSignal>());

        // Binding a command that needs an int to a signal without payload is accepted. The mistake
        // surfaces at dispatch, as a logged error and not as an exception to the caller.
        _commands.Bind<PlainSignal>().To<ScoreCommand>();
        Signal<PlainSignal>().Dispatch();
        Assert.Contains(Errors, e => e.Contains("ScoreCommand") && e.Contains("PlainSignal") && e.Contains("No binding for Int32"));
    }
}
