using System.Globalization;
using Kelvane.Zombie.Model.Serialization;

namespace Kelvane.Zombie.Model;

/// <summary>The tagged key-value save file and the single-value files beside it.</summary>
public interface ISaveGame
{
    void Save<T>(T data, string indetifier);

    bool Exists(string identifier);

    /// <summary>The stored value, or the default of <typeparamref name="T"/> when there is none.</summary>
    /// <exception cref="SaveFileUnreadableException">The entry exists but does not hold a <typeparamref name="T"/>.</exception>
    T Load<T>(string identifier);

    T Load<T>(int roomID, string property);

    void Save<T>(T data, int roomID, string property);

    void Settings();
}

/// <summary>
/// Values stored by identifier: "file?tag=name" is the entry "name" of a tagged file, an identifier
/// without a tag is a file holding one value. Every value is an MS-NRBF stream. Nothing is cached, so
/// any number of instances over one folder see the same data.
/// </summary>
public sealed class SaveGame : ISaveGame
{
    public const string TagSeparator = "?tag=";
    public const string MainFile = "data.kelvane";
    public const string ServerFile = "serverData.kelvane";
    public const string RoomTagPrefix = MainFile + TagSeparator + "ROOM_";

    public const string AlreadyOpenedGameKey = MainFile + TagSeparator + "AOG";
    public const string LastTimePlayedKey = MainFile + TagSeparator + "LTP";
    public const string PlayerDataKey = MainFile + TagSeparator + "PL";
    public const string ButtonEnableKey = MainFile + TagSeparator + "BTN_EN";
    public const string TutorialStepKey = MainFile + TagSeparator + "T_T_S";
    public const string TutorialSurvivorUpgradeKey = MainFile + TagSeparator + "T_T_S_SU";
    public const string ServerDataKey = ServerFile + TagSeparator + "server";
    public const string SystemInfoKey = "systemInfo.json";
    public const string ActionLogKey = "kelvane_log.bin";

    private static SaveGame? instance;

    private readonly SaveFileStore store;
    private readonly Func<string> folder;

    // Every read walks the file again; its damage is told once.
    private readonly HashSet<string> reportedDamage = new(StringComparer.Ordinal);

    /// <summary>Over the persistent data folder of <see cref="SaveOptions.Current"/> and the device's files.</summary>
    public SaveGame()
        : this(SaveFileStore.Default, () => SaveOptions.Current.DataFolder)
    {
    }

    public SaveGame(SaveFileStore store, string folder)
        : this(store, () => folder)
    {
    }

    private SaveGame(SaveFileStore store, Func<string> folder)
    {
        this.store = store;
        this.folder = folder;
    }

    public static SaveGame Instance => instance ??= new SaveGame();

    public void Save<T>(T data, string indetifier) => SaveAll(new[] { (indetifier, DataExtension.ObjectToByteArray(data)) });

    /// <summary>
    /// Stores several serialized values, writing each file once: the file ends as if the values had been saved
    /// one after the other, in order.
    /// </summary>
    public void SaveAll(IReadOnlyList<(string Identifier, byte[] Value)> values)
    {
        foreach (var error in store.WriteMany(Prepare(values)).Errors)
        {
            if (error != null)
            {
                throw error;
            }
        }
    }

    /// <summary>The files that storing <paramref name="values"/> writes, with their new contents; nothing is written yet.</summary>
    public List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> Prepare(IReadOnlyList<(string Identifier, byte[] Value)> values)
    {
        var writes = new List<(string Path, byte[] Data, Func<byte[], bool> IsSound)>();
        var byFile = new List<(string Path, List<(string Tag, byte[] Value)> Entries)>();
        foreach (var (identifier, value) in values)
        {
            var (file, tag) = Split(identifier);
            var path = Path.Combine(folder(), file);
            if (tag == null)
            {
                writes.Add((path, value, NrbfReader.IsWellFormed));
                continue;
            }

            var group = byFile.Find(g => g.Path == path);
            if (group.Entries == null)
            {
                group = (path, new List<(string, byte[])>());
                byFile.Add(group);
            }

            group.Entries.Add((tag, value));
        }

        foreach (var (path, entries) in byFile)
        {
            var bytes = CurrentTaggedFile(path, out var contents);
            if (contents.IsDamaged && store.FileSystem.FileExists(path))
            {
                // The damaged entries are dropped from the new file; the old one stays aside as it was.
                Debugger.LogWarning(path + " is kept as " + store.KeepAside(path) + " and written anew with its readable entries.");
            }

            writes.Add((path, TaggedSaveFile.StoreAll(bytes, contents, entries), IsSoundTaggedFile));
        }

        return writes;
    }

    public bool Exists(string identifier)
    {
        var (file, tag) = Split(identifier);
        var path = Path.Combine(folder(), file);
        if (tag == null)
        {
            return store.Exists(path);
        }

        CurrentTaggedFile(path, out var contents);
        return contents.IndexOf(tag) >= 0;
    }

    public T Load<T>(string identifier)
    {
        return TryLoad<T>(identifier, out var value) switch
        {
            SaveReadStatus.Unreadable => throw new SaveFileUnreadableException(identifier, null),
            _ => value,
        };
    }

    /// <summary>Reads a value without throwing; <paramref name="value"/> is the default of T unless the status says loaded.</summary>
    public SaveReadStatus TryLoad<T>(string identifier, out T value)
    {
        value = default!;
        var (file, tag) = Split(identifier);
        var path = Path.Combine(folder(), file);
        byte[]? bytes;
        SaveReadStatus status;
        if (tag == null)
        {
            status = store.Read(path, NrbfReader.IsWellFormed, out bytes);
        }
        else
        {
            var all = CurrentTaggedFile(path, out var contents);
            var index = contents.IndexOf(tag);
            if (index < 0)
            {
                return SaveReadStatus.Missing;
            }

            var entry = contents.Entries[index];
            bytes = all.AsSpan(entry.DataStart, entry.DataLength).ToArray();
            status = SaveReadStatus.Loaded;
        }

        if (bytes == null)
        {
            return status;
        }

        try
        {
            value = DataExtension.ByteArrayToObject<T>(bytes);
            return status;
        }
        catch (NrbfFormatException e)
        {
            Debugger.LogError("Save entry " + identifier + " is unreadable: " + e.Message);
            return SaveReadStatus.Unreadable;
        }
    }

    public T Load<T>(int roomID, string property) => Load<T>(RoomIdentifier(roomID, property));

    public void Save<T>(T data, int roomID, string property) => Save(data, RoomIdentifier(roomID, property));

    public void Settings()
    {
    }

    public static string RoomIdentifier(int roomID, string property) =>
        RoomTagPrefix + roomID.ToString(CultureInfo.InvariantCulture) + property;

    // Every write leaves at least one entry: an empty file is none the game wrote.
    private static bool IsSoundTaggedFile(byte[] bytes) => bytes.Length > 0 && !TaggedSaveFile.Parse(bytes).IsDamaged;

    private byte[] CurrentTaggedFile(string path, out TaggedSaveFile.Contents contents)
    {
        var bytes = store.ReadCurrent(path) ?? Array.Empty<byte>();
        contents = TaggedSaveFile.Parse(bytes);
        if (contents.IsDamaged)
        {
            var what = path + " at byte " + string.Join(", ", contents.Damage);
            lock (reportedDamage)
            {
                if (reportedDamage.Add(what))
                {
                    Debugger.LogError("Damaged entries skipped in " + what + "; the readable entries are used.");
                }
            }
        }

        return bytes;
    }

    // The file part names a file in the save folder and nothing else.
    private static (string File, string? Tag) Split(string identifier)
    {
        ArgumentException.ThrowIfNullOrEmpty(identifier);
        var cut = identifier.IndexOf(TagSeparator, StringComparison.Ordinal);
        var file = cut < 0 ? identifier : identifier[..cut];
        var tag = cut < 0 ? null : identifier[(cut + TagSeparator.Length)..];
        if (file.Length == 0 || file == "." || file == ".." || file.IndexOfAny(['/', '\\', '\0', ':']) >= 0 || tag?.Length == 0)
        {
            throw new ArgumentException("Not a save identifier: " + identifier, nameof(identifier));
        }

        return (file, tag);
    }
}
