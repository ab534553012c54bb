using Kelvane.Zombie.Common;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rooms;

/// <summary>Recording the game events a dispatcher raises, in order.</summary>
internal static class EventRecording
{
    /// <summary>Records the given events raised from now on, in order.</summary>
    public static List<GameEvent> Record(this IEventDispatcher dispatcher, params GameEvent[] events)
    {
        var seen = new List<GameEvent>();
        foreach (var e in events)
        {
            var evt = e;
            dispatcher.AddListener(evt, () => seen.Add(evt));
        }

        return seen;
    }
}
