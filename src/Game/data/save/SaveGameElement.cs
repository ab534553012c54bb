using Google.FlatBuffers;

namespace Kelvane.Zombie.Model;

/// <summary>A model that is saved as one FlatBuffers file whose root table is <typeparamref name="T"/>.</summary>
public abstract class SaveGameElement<T> where T : struct, IFlatbufferObject
{
    /// <summary>Builds the whole root table of the model into the builder.</summary>
    public abstract Offset<T> ToFlatBuffersOffset(FlatBufferBuilder fbb);

    /// <summary>The root table over a buffer, its offset read at the buffer's position.</summary>
    public abstract T ToFlatBuffersData(ByteBuffer bb);

    /// <summary>Copies the table's fields into the model.</summary>
    public abstract void LoadFromFlatBuffersData(T data);
}
