namespace Kelvane.Zombie.Model;

/// <summary>
/// Collects the tagged values of one save so that each file is written once (<see cref="PrepareWrites"/>),
/// instead of being rewritten and flushed once per value. Reads see the values saved so far.
/// </summary>
public sealed class TaggedSaveBatch : ISaveGame
{
    private readonly ISaveGame target;
    private readonly List<(string Identifier, byte[] Value)> pending = new();
    private readonly List<Action> fallback = new();
    private readonly List<string> identifiers = new();

    public TaggedSaveBatch(ISaveGame target)
    {
        this.target = target;
    }

    public int Count => pending.Count + fallback.Count;

    /// <summary>The identifiers waiting to be written, in the order they were saved.</summary>
    public string Describe() => string.Join(", ", identifiers.Distinct());

    public void Save<T>(T data, string indetifier)
    {
        identifiers.Add(indetifier);
        if (target is SaveGame)
        {
            // Serialized now, so that a value that cannot be written fails its own step.
            pending.Add((indetifier, DataExtension.ObjectToByteArray(data)));
        }
        else
        {
            fallback.Add(() => target.Save(data, indetifier));
        }
    }

    /// <summary>
    /// Keeps the place of a value whose bytes are made elsewhere meanwhile, given by <see cref="Fill"/> before the batch
    /// is written (reads do not see it until then); -1 when the target stores values itself, which then go through
    /// <see cref="Save{T}"/>.
    /// </summary>
    public int Reserve(string identifier)
    {
        if (target is not SaveGame)
        {
            return -1;
        }

        identifiers.Add(identifier);
        pending.Add((identifier, null!));
        return pending.Count - 1;
    }

    /// <summary>The bytes of the value reserved at <paramref name="slot"/>; null when they could not be made, which drops its place.</summary>
    public void Fill(int slot, byte[]? value)
    {
        if (value == null)
        {
            pending.RemoveAt(slot);
        }
        else
        {
            pending[slot] = (pending[slot].Identifier, value);
        }
    }

    public bool Exists(string identifier) => pending.Exists(p => p.Identifier == identifier && p.Value != null) || target.Exists(identifier);

    public T Load<T>(string identifier)
    {
        var index = pending.FindLastIndex(p => p.Identifier == identifier && p.Value != null);
        return index >= 0 ? DataExtension.ByteArrayToObject<T>(pending[index].Value) : target.Load<T>(identifier);
    }

    public T Load<T>(int roomID, string property) => Load<T>(SaveGame.RoomIdentifier(roomID, property));

    public void Save<T>(T data, int roomID, string property) => Save(data, SaveGame.RoomIdentifier(roomID, property));

    public void Settings()
    {
    }

    /// <summary>
    /// The files to write for what was collected, for a caller that writes them together with its own; the batch
    /// is emptied. Values for a store other than the tagged save file are saved at once.
    /// </summary>
    public List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> PrepareWrites()
    {
        try
        {
            foreach (var save in fallback)
            {
                save();
            }

            return pending.Count > 0 ? ((SaveGame)target).Prepare(pending) : new();
        }
        finally
        {
            pending.Clear();
            fallback.Clear();
            identifiers.Clear();
        }
    }
}
