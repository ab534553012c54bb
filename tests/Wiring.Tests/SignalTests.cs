/*
 * Pins down how a signal treats its listener list when listeners change it, or dispatch again, in
 * the middle of a dispatch.
 */
namespace Shelter.Wiring.Tests;

public sealed class PairSignal : Signal<int, string> { }

public class SignalTests
{
    [Fact]
    public void Listeners_run_in_order_with_once_removal_and_additions_safe_during_dispatch()
    {
        var signal = new PairSignal();
        var calls = new List<string>();
        void Late(int n, string s) => calls.Add("late" + n);
        void Removed(int n, string s) => calls.Add("removed" + n);
        void Once(int n, string s) => calls.Add("once" + n);
        void First(int n, string s)
        {
            calls.Add("first" + n + s);
            signal.RemoveListener(Removed);
            signal.AddListener(Late);
        }

        signal.AddListener(First);
        signal.AddOnce(Once);
        signal.AddListener(Removed);
        // Adding First a second time has no effect: it runs once per dispatch, and the final count
        // of 2 is First and Late.
        signal.AddListener(First);
        signal.Dispatch(1, "a");
        signal.Dispatch(2, "b");

        // In the first dispatch First removes Removed before its turn and adds Late, which waits
        // for the second dispatch.
        Assert.Equal(["first1a", "once1", "first2b", "late2"], calls);
        Assert.Equal(2, signal.ListenerCount);
        Assert.Equal([typeof(int), typeof(string)], signal.GetTypes());

        signal.RemoveAllListeners();
        signal.Dispatch(3, "c");
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void A_once_listener_dispatching_again_runs_only_once()
    {
        var signal = new Signal();
        var count = 0;
        signal.AddOnce(() =>
        {
            count++;
            // The listener must already be off the list here, or this call would recurse without
            // end.
            signal.Dispatch();
        });
        signal.Dispatch();
        Assert.Equal(1, count);
        Assert.Equal(0, signal.ListenerCount);
    }
}
