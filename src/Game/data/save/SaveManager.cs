using Google.FlatBuffers;

namespace Kelvane.Zombie.Model;

/// <summary>Writes and reads the FlatBuffers save files, each one whole buffer without a file identifier.</summary>
public static class SaveManager
{
    public const string PlayerDataFile = "/playerdata.flatbuffers";
    public const string RoomDataFile = "/roomdata.flatbuffers";
    public const string WeaponAndAbilityFile = "/weaponandability.flatbuffers";

    [ThreadStatic]
    private static FlatBufferBuilder? cachedBuilder;

    /// <summary>The folder the file names are appended to.</summary>
    public static string persistentDataPath => SaveOptions.Current.DataFolder;

    /// <summary>The finished buffer of <paramref name="gameInfo"/>: root offset first, no identifier, no size prefix.</summary>
    public static ArraySegment<byte> BuildBuffer<T1, T2>(T1 gameInfo)
        where T1 : SaveGameElement<T2>
        where T2 : struct, IFlatbufferObject
    {
        var builder = cachedBuilder ??= new FlatBufferBuilder(1);
        builder.Clear();
        var root = gameInfo.ToFlatBuffersOffset(builder);
        builder.Finish(root.Value);
        return builder.DataBuffer.ToArraySegment(builder.DataBuffer.Position, builder.Offset);
    }

    /// <summary>Writes the model as the file at <paramref name="path"/>, replacing the file there atomically.</summary>
    public static void SaveData<T1, T2>(string path, T1 gameInfo)
        where T1 : SaveGameElement<T2>
        where T2 : struct, IFlatbufferObject =>
        SaveData<T1, T2>(SaveFileStore.Default, path, gameInfo);

    public static void SaveData<T1, T2>(SaveFileStore store, string path, T1 gameInfo)
        where T1 : SaveGameElement<T2>
        where T2 : struct, IFlatbufferObject
    {
        var bytes = BuildBuffer<T1, T2>(gameInfo);
        store.Write(path, bytes, SaveFileSchemas.IsSound<T2>);
    }

    /// <summary>
    /// A new model filled from the file at <paramref name="path"/>; null when no file exists there.
    /// </summary>
    /// <exception cref="SaveFileUnreadableException">The file is not a sound buffer of <typeparamref name="T2"/>; it was kept aside.</exception>
    public static T1? LoadData<T1, T2>(string path)
        where T1 : SaveGameElement<T2>, new()
        where T2 : struct, IFlatbufferObject =>
        LoadData<T1, T2>(SaveFileStore.Default, path);

    public static T1? LoadData<T1, T2>(SaveFileStore store, string path)
        where T1 : SaveGameElement<T2>, new()
        where T2 : struct, IFlatbufferObject
    {
        return TryLoadData<T1, T2>(store, path, out var model) switch
        {
            SaveReadStatus.Missing => null,
            SaveReadStatus.Unreadable => throw new SaveFileUnreadableException(path, null),
            _ => model,
        };
    }

    /// <summary>Reads the file without throwing for a missing or damaged file.</summary>
    public static SaveReadStatus TryLoadData<T1, T2>(SaveFileStore store, string path, out T1? model)
        where T1 : SaveGameElement<T2>, new()
        where T2 : struct, IFlatbufferObject
    {
        model = null;
        var status = store.Read(path, SaveFileSchemas.IsSound<T2>, out var bytes);
        if (bytes == null)
        {
            return status;
        }

        var loaded = new T1();
        try
        {
            var root = loaded.ToFlatBuffersData(new ByteBuffer(bytes));
            loaded.LoadFromFlatBuffersData(root);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveFileUnreadableException(path, null, e);
        }

        model = loaded;
        return status;
    }

    /// <summary>A byte buffer over the whole file, or null when no file exists.</summary>
    public static ByteBuffer? LoadData(string path)
    {
        var bytes = SaveFileStore.Default.ReadCurrent(path);
        return bytes == null ? null : new ByteBuffer(bytes);
    }

    public static bool IsExistsPath(string path) => SaveFileStore.Default.Exists(path);
}
