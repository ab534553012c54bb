namespace Shelter.Wiring;

internal sealed class ListenerSlot<T> where T : Delegate
{
    public ListenerSlot(T callback, bool once)
    {
        Callback = callback;
        Once = once;
    }

    public T Callback { get; }
    public bool Once { get; set; }
    public bool Removed { get; set; }
}

/// <summary>
/// Listeners in add order. The array is replaced on every change, so a dispatch walks a stable snapshot;
/// removed slots are flagged so a listener removed mid-dispatch is not called afterwards.
/// </summary>
internal sealed class ListenerList<T> where T : Delegate
{
    private static readonly ListenerSlot<T>[] Empty = [];

    private ListenerSlot<T>[] _slots = Empty;

    public ListenerSlot<T>[] Snapshot => _slots;

    public int Count => _slots.Length;

    /// <summary>Adds a listener; one already listening is not added twice (a permanent add makes a once-listener permanent).</summary>
    public void Add(T callback, bool once)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var existing = IndexOf(callback);
        if (existing >= 0)
        {
            if (!once)
            {
                _slots[existing].Once = false;
            }

            return;
        }
        var next = new ListenerSlot<T>[_slots.Length + 1];
        Array.Copy(_slots, next, _slots.Length);
        next[^1] = new ListenerSlot<T>(callback, once);
        _slots = next;
    }

    public bool Remove(T callback)
    {
        var index = IndexOf(callback);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    public void Remove(ListenerSlot<T> slot)
    {
        var index = Array.IndexOf(_slots, slot);
        if (index >= 0)
        {
            RemoveAt(index);
        }
    }

    public void Clear()
    {
        foreach (var slot in _slots)
        {
            slot.Removed = true;
        }

        _slots = Empty;
    }

    private int IndexOf(T callback)
    {
        var slots = _slots;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].Callback.Equals(callback))
            {
                return i;
            }
        }
        return -1;
    }

    private void RemoveAt(int index)
    {
        _slots[index].Removed = true;
        if (_slots.Length == 1)
        {
            _slots = Empty;
            return;
        }
        var next = new ListenerSlot<T>[_slots.Length - 1];
        Array.Copy(_slots, 0, next, 0, index);
        Array.Copy(_slots, index + 1, next, index, _slots.Length - index - 1);
        _slots = next;
    }
}
