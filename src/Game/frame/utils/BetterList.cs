/*
 * Stores items in a public array whose first size slots are live; the slots after them are spare
 * room. Add and Insert grow the array through AllocateMore when it is full, and Remove and
 * RemoveAt close the gap through RemoveShifting, which keeps the order. Code that touches buffer
 * directly must respect size and expect a null buffer before the first growth and after Release or
 * an empty Trim.
 */
namespace Kelvane.Utilities;

/// <summary>A growable array list that exposes its buffer; grows by doubling from 32.</summary>
public class BetterList<T>
{
    public delegate int CompareFunc(T left, T right);

    public T[]? buffer;
    public int size;

    /// <summary>
    /// Needs an allocated buffer and an index below size; the array itself checks only its own
    /// length.
    /// </summary>
    public T this[int i]
    {
        get => buffer![i];
        set => buffer![i] = value;
    }

    /// <summary>
    /// Enough for foreach without IEnumerable. Both fields are read again at each step, so items
    /// added during the loop are visited too.
    /// </summary>
    public IEnumerator<T> GetEnumerator()
    {
        if (buffer == null)
        {
            yield break;
        }

        for (var i = 0; i < size; i++)
        {
            yield return buffer[i];
        }
    }

    public void AllocateMore()
    {
        // A full 32 becomes 64, while a buffer trimmed to 5 goes back to 32 rather than 10.
        var newList = buffer != null ? new T[Math.Max(buffer.Length << 1, 32)] : new T[32];
        if (buffer != null && size > 0)
        {
            Array.Copy(buffer, newList, size);
        }

        buffer = newList;
    }

    public void Trim()
    {
        if (size <= 0)
        {
            buffer = null;
            return;
        }

        if (buffer != null && size < buffer.Length)
        {
            var newList = new T[size];
            Array.Copy(buffer, newList, size);
            buffer = newList;
        }
    }

    /// <summary>
    /// Keeps the array for reuse; old items stay referenced until overwritten or the buffer is
    /// replaced.
    /// </summary>
    public void Clear() => size = 0;

    public void Release()
    {
        size = 0;
        buffer = null;
    }

    public void Add(T item)
    {
        if (buffer == null || size == buffer.Length)
        {
            AllocateMore();
        }

        buffer![size++] = item;
    }

    public void Insert(int index, T item)
    {
        if (buffer == null || size == buffer.Length)
        {
            AllocateMore();
        }

        // An index outside the live items, including one equal to size, appends instead of
        // throwing.
        if (index > -1 && index < size)
        {
            // Runs from the end so that each item is copied before its slot is overwritten.
            for (var i = size; i > index; i--)
            {
                buffer![i] = buffer[i - 1];
            }

            buffer![index] = item;
            size++;
        }
        else
        {
            Add(item);
        }
    }

    public bool Contains(T item) => IndexOf(item) != -1;

    public int IndexOf(T item)
    {
        if (buffer == null)
        {
            return -1;
        }

        for (var i = 0; i < size; i++)
        {
            if (Equals(buffer[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    public bool Remove(T item)
    {
        if (buffer == null)
        {
            return false;
        }

        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < size; i++)
        {
            if (comparer.Equals(buffer[i], item))
            {
                RemoveShifting(i);
                return true;
            }
        }

        return false;
    }

    public void RemoveAt(int index)
    {
        if (buffer != null && index > -1 && index < size)
        {
            RemoveShifting(index);
        }
    }

    /// <summary>
    /// Returns default when empty, which looks the same as a stored default value.
    /// </summary>
    public T? Pop()
    {
        if (buffer != null && size != 0)
        {
            var val = buffer[--size];
            buffer[size] = default!;
            return val;
        }

        return default;
    }

    /// <summary>
    /// Hands out the list's own buffer, cut to size, not a copy; null when the list is empty.
    /// </summary>
    public T[]? ToArray()
    {
        Trim();
        return buffer;
    }

    /// <summary>Stable bubble sort whose passes start just before the first swap of the last pass.</summary>
    public void Sort(CompareFunc comparer)
    {
        if (buffer == null)
        {
            return;
        }

        var start = 0;
        var max = size - 1;
        var changed = true;
        while (changed)
        {
            changed = false;
            for (var i = start; i < max; i++)
            {
                if (comparer(buffer[i], buffer[i + 1]) > 0)
                {
                    (buffer[i], buffer[i + 1]) = (buffer[i + 1], buffer[i]);
                    changed = true;
                }
                else if (!changed)
                {
                    // Trails the last ordered pair before the first swap. If the first swap is at
                    // 5, pair 4 leaves start at 3; a small item moves back one place per pass, so
                    // the next swap can come no earlier than 4.
                    start = i == 0 ? 0 : i - 1;
                }
            }
        }
    }

    private void RemoveShifting(int index)
    {
        // Shrinking first keeps buffer[b + 1] in bounds. Removing index 1 of 4 copies slot 2 to 1
        // and 3 to 2, then clears slot 3 so it holds no stale reference.
        size--;
        buffer![index] = default!;
        for (var b = index; b < size; b++)
        {
            buffer[b] = buffer[b + 1];
        }

        buffer[size] = default!;
    }
}
