/*
 * Tracks process-wide state shared by all contexts. A context adds itself during construction and
 * removes itself on disposal, so First passes to the next oldest. Waiting views stay listed until
 * AdoptWaitingViews, called from a context's postBindings, hands them over.
 */
namespace Shelter.Wiring;

/// <summary>The live contexts in creation order, and views that woke before their context was built.</summary>
internal static class ContextRegistry
{
    private static readonly List<Context> Live = new();
    private static readonly List<View> Waiting = new();

    public static Context? First => Live.Count > 0 ? Live[0] : null;

    public static void Add(Context context) => Live.Add(context);

    public static void Remove(Context context) => Live.Remove(context);

    public static void Wait(View view)
    {
        if (!Waiting.Contains(view))
        {
            Waiting.Add(view);
        }
    }

    public static void StopWaiting(View view) => Waiting.Remove(view);

    public static void AdoptWaitingViews(Context context)
    {
        // Works on a copy, since the loop removes entries from Waiting.
        foreach (var view in Waiting.ToArray())
        {
            if (view.IsDestroying)
            {
                Waiting.Remove(view);
                continue;
            }
            // Views that resolve to another context, or to none yet, keep waiting.
            if (view.FindContext(out _) == context)
            {
                Waiting.Remove(view);
                context.AddView(view);
            }
        }
    }

    public static void Reset()
    {
        Live.Clear();
        Waiting.Clear();
    }
}
