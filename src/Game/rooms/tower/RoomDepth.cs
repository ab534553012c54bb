/*
 * Shifts a sub-tree's drawing order by adding one offset to each sortable except hit areas,
 * collecting them in a reused per-thread list.
 */
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>Shifts the drawing order of a whole sub-tree, inactive parts included.</summary>
public static class RoomDepth
{
    [ThreadStatic]
    private static List<Sortable>? buffer;

    public static void Adjust(Node root, int depth)
    {
        var list = buffer ??= new List<Sortable>();
        list.Clear();
        root.GetComponentsInChildren(list, includeInactive: true);
        foreach (var s in list)
        {
            if (s is not HitArea)
            {
                s.OrderInLayer += depth;
            }
        }

        // Emptied again so the static list keeps no components alive.
        list.Clear();
    }
}
