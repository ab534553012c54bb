/*
 * Pins the order of lifecycle calls and the bookkeeping of SKStateMachine and
 * SKMecanimStateMachine. The nested states write an entry per hook into the Log of the shared Ctx,
 * and a test compares that list, the current and previous state, the elapsed time or the number of
 * onStateChanged events with what a change should leave behind. Adding a state already writes
 * entries, so the tests that compare the whole list after a change clear it first.
 */
using Kelvane.StateKit;

namespace Shelter.Game.Tests.Frame;

public class StateKitTests
{
    private sealed class Ctx
    {
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// GetType() gives the run-time class, so one set of hooks logs "A.begin" or "B.begin";
    /// renaming a nested state changes the strings the tests expect.
    /// </summary>
    private abstract class Logged : SKState<Ctx>
    {
        public override void onInitialized() => _context.Log.Add(GetType().Name + ".init");
        public override void Begin() => _context.Log.Add(GetType().Name + ".begin");
        public override void End() => _context.Log.Add(GetType().Name + ".end");
        public override void Update(float deltaTime) => _context.Log.Add(GetType().Name + ".update " + deltaTime);
        public SKStateMachine<Ctx> Machine => _machine;
    }

    private sealed class A : Logged
    {
        public bool GoToB;

        public override void Reason()
        {
            if (GoToB)
            {
                // Cleared before the change so that A, when it becomes current again, does not
                // jump to B at once.
                GoToB = false;
                _machine.ChangeState<B>();
            }
        }
    }

    private sealed class B : Logged { }

    private sealed class C : Logged { }

    private sealed class BJumpingToC : Logged
    {
        public override void Begin()
        {
            // Logs first; the change below is then made from inside Begin, while the outer
            // ChangeState call is still running.
            base.Begin();
            _machine.ChangeState<C>();
        }
    }

    [Fact]
    public void ChangeToCurrentClassDoesNothingAndReturnToAReusesTheSameObject()
    {
        var ctx = new Ctx();
        var a = new A();
        var machine = new SKStateMachine<Ctx>(ctx, a);
        machine.AddState(new B());
        var changes = 0;
        machine.onStateChanged += () => changes++;
        // Gives A an elapsed time of 0.5, so a restart of A by the next change would show as 0.
        machine.Update(0.5f);
        ctx.Log.Clear();

        machine.ChangeState<A>();
        Assert.Empty(ctx.Log);
        Assert.Equal(0.5f, machine.elapsedTimeInState);
        Assert.Equal(0, changes);

        machine.ChangeState<B>();
        var back = machine.ChangeState<A>();
        Assert.Same(a, back);
        Assert.IsType<B>(machine.previousState);
        Assert.Equal(2, changes);
        Assert.Equal(new[] { "A.end", "B.begin", "B.end", "A.begin" }, ctx.Log);
    }

    [Fact]
    public void ReasonThatChangesStateRunsTheNewStatesUpdateInTheSameTick()
    {
        var ctx = new Ctx();
        var a = new A();
        var machine = new SKStateMachine<Ctx>(ctx, a);
        machine.AddState(new B());
        ctx.Log.Clear();
        a.GoToB = true;

        machine.Update(0.25f);

        // Reason runs first and switches to B, so "A.update" is missing and B gets the 0.25, yet
        // that tick is not counted in B's elapsed time.
        Assert.Equal(new[] { "A.end", "B.begin", "B.update 0.25" }, ctx.Log);
        Assert.Equal(0f, machine.elapsedTimeInState);
    }

    [Fact]
    public void BeginThatChangesAgainLeavesTheThirdStateCurrent()
    {
        var ctx = new Ctx();
        var machine = new SKStateMachine<Ctx>(ctx, new A());
        machine.AddState(new BJumpingToC());
        machine.AddState(new C());
        var changes = 0;
        machine.onStateChanged += () => changes++;

        var result = machine.ChangeState<BJumpingToC>();

        // The outer call asked for BJumpingToC, but C is current by the time it returns, so the
        // result is null.
        Assert.Null(result);
        Assert.IsType<C>(machine.currentState);
        Assert.IsType<BJumpingToC>(machine.previousState);
        Assert.Equal(2, changes);
        Assert.Equal(0f, machine.elapsedTimeInState);
    }

    [Fact]
    public void SecondStateOfOneClassIsInitialisedAndReplacesTheFirst()
    {
        var ctx = new Ctx();
        var machine = new SKStateMachine<Ctx>(ctx, new A());
        var first = new B();
        var second = new B();
        machine.AddState(first);
        machine.AddState(second);

        Assert.Same(second, machine.ChangeState<B>());
        Assert.Equal(2, ctx.Log.Count(l => l == "B.init"));
    }

    [Fact]
    public void ChangeToUnknownStateFailsAfterEndAndKeepsTheOldState()
    {
        var ctx = new Ctx();
        var a = new A();
        var machine = new SKStateMachine<Ctx>(ctx, a);

        // End of the old state runs before the lookup of the new one fails, so A has logged its
        // end although it stays current.
        Assert.Throws<KeyNotFoundException>(() => machine.ChangeState<B>());

        Assert.Same(a, machine.currentState);
        Assert.Same(a, machine.previousState);
        Assert.Contains("A.end", ctx.Log);
    }

    private sealed class FakeAnimator : IStateAnimator
    {
        public int Playing;

        public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => new(Playing, 0f);
    }

    private sealed class Walk : SKMecanimState<Ctx>
    {
        public Walk()
            : base("Walk")
        {
        }

        public override void Update(float deltaTime, AnimatorStateInfo stateInfo) => _context.Log.Add("walk");
    }

    [Fact]
    public void AnimatorStateRunsOnlyWhileItsAnimationPlays()
    {
        var ctx = new Ctx();
        var animator = new FakeAnimator();
        var machine = new SKMecanimStateMachine<Ctx>(animator, ctx, new Walk());

        // Playing is still 0 here, which is not the hash of "Walk", so this update logs nothing
        // and the list ends up with one entry.
        machine.Update(0.1f);
        animator.Playing = AnimatorHash.StringToHash("Walk");
        machine.Update(0.1f);

        Assert.Equal(new[] { "walk" }, ctx.Log);
    }
}
