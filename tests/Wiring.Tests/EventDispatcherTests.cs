/*
 * Tests EventDispatcher, which keeps listeners under integer event keys and calls them with an
 * optional payload. Listeners come with or without a payload parameter, and both kinds share one
 * order. The tests cover changes made during a dispatch, exceptions in a listener, and removal.
 */
namespace Shelter.Wiring.Tests;

public class EventDispatcherTests : WiringTest
{
    private readonly EventDispatcher _dispatcher = new();

    [Fact]
    public void Listeners_run_in_add_order_and_changes_during_dispatch_are_safe()
    {
        var calls = new List<string>();
        void Removed(object? p) => calls.Add("removed");
        void Added() => calls.Add("added");
        void First(object? p)
        {
            calls.Add("first:" + p);
            // Runs in the middle of a dispatch: Removed loses its turn at once, while Added waits
            // for the next dispatch. The second dispatch adds Added again, yet still calls it
            // once.
            _dispatcher.RemoveListener(7, Removed);
            _dispatcher.AddListener(7, Added);
        }

        _dispatcher.AddListener(7, First);
        _dispatcher.AddListener(7, () => calls.Add("plain"));
        _dispatcher.AddListener(7, Removed);
        // The same handler on event 8 must survive its removal from event 7.
        _dispatcher.AddListener(8, Removed);
        _dispatcher.Dispatch(7, "x");
        Assert.Equal(["first:x", "plain"], calls);

        calls.Clear();
        _dispatcher.Dispatch(7);
        Assert.Equal(["first:", "plain", "added"], calls);
        Assert.True(_dispatcher.HasListener(8));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var ran = false;
        _dispatcher.AddListener(3, () => throw new InvalidOperationException("boom"));
        _dispatcher.AddListener(3, () => ran = true);

        _dispatcher.Dispatch(3, 42);

        Assert.True(ran);
        Assert.Contains(Errors, e => e.Contains("event 3") && e.Contains("boom"));
    }

    /// <summary>
    /// The flag chooses between adding and removing. Adding the same handler twice still gives one
    /// call, so count is 1 and stays there after both removals.
    /// </summary>
    [Fact]
    public void UpdateListener_adds_once_and_removes_and_RemoveAll_clears()
    {
        var count = 0;
        void Handler(object? p) => count++;

        _dispatcher.UpdateListener(true, 1, Handler);
        _dispatcher.UpdateListener(true, 1, Handler);
        _dispatcher.Dispatch(1);
        Assert.Equal(1, count);

        _dispatcher.UpdateListener(false, 1, Handler);
        Assert.False(_dispatcher.HasListener(1));

        _dispatcher.AddListener(2, Handler);
        _dispatcher.RemoveAll();
        _dispatcher.Dispatch(2);
        Assert.Equal(1, count);
        Assert.False(_dispatcher.HasListener(2));
    }
}
