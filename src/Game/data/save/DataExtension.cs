using Kelvane.Zombie.Model.Serialization;

namespace Kelvane.Zombie.Model;

/// <summary>Turns stored values into MS-NRBF object streams and back.</summary>
public static class DataExtension
{
    public static byte[] ObjectToByteArray(object? obj) => NrbfWriter.Write(obj);

    /// <summary>Reads one value of type <typeparamref name="T"/>; throws <see cref="NrbfFormatException"/> for anything else.</summary>
    public static T ByteArrayToObject<T>(byte[] arrBytes) => NrbfReader.Read<T>(arrBytes);
}
