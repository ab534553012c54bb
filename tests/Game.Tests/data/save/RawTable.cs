/*
 * Decodes the FlatBuffers layout by hand, so tests can check at which slot and in which form a
 * value is stored. Root finds the first table; the typed readers then go through Offset and At to
 * a field, and through Indirect where the field holds a reference. Table and VectorTable return
 * new readers over the same byte array, which is not copied.
 */
using System.Buffers.Binary;
using System.Text;

namespace Shelter.Game.Tests.Data.Save;

/// <summary>
/// Reads a FlatBuffers table straight from the bytes by slot number, without the generated accessors,
/// so that the layout of a file is checked on its own.
/// </summary>
internal sealed class RawTable
{
    private readonly byte[] bytes;
    private readonly int position;

    private RawTable(byte[] bytes, int position)
    {
        this.bytes = bytes;
        this.position = position;
    }

    /// <summary>
    /// The first four bytes of the file give the position of the root table.
    /// </summary>
    public static RawTable Root(byte[] bytes) => new(bytes, I32(bytes, 0));

    public bool Has(int slot) => Offset(slot) != 0;

    /// <summary>
    /// The format leaves out fields that equal their schema default, so the caller says what a
    /// missing slot means.
    /// </summary>
    public int Int(int slot, int absent = 0) => Has(slot) ? I32(bytes, At(slot)) : absent;

    public long Long(int slot) => Has(slot) ? BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(At(slot))) : 0;

    public float Float(int slot) => Has(slot) ? BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(At(slot))) : 0;

    public double Double(int slot) => Has(slot) ? BinaryPrimitives.ReadDoubleLittleEndian(bytes.AsSpan(At(slot))) : 0;

    public bool Bool(int slot, bool absent = false) => Has(slot) ? bytes[At(slot)] != 0 : absent;

    /// <summary>An inline 16-byte struct of a double and a long, which must sit on an 8-byte boundary.</summary>
    public (double Numerator, long Exponent) Big(int slot)
    {
        var at = At(slot);
        Assert.Equal(0, at % 8);
        return (BinaryPrimitives.ReadDoubleLittleEndian(bytes.AsSpan(at)), BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(at + 8)));
    }

    public string? String(int slot) => Has(slot) ? StringAt(Indirect(At(slot))) : null;

    public RawTable Table(int slot) => new(bytes, Indirect(At(slot)));

    public int VectorLength(int slot) => Has(slot) ? I32(bytes, Indirect(At(slot))) : 0;

    public int VectorInt(int slot, int i) => I32(bytes, Element(slot, i));

    public string VectorString(int slot, int i) => StringAt(Indirect(Element(slot, i)));

    public RawTable VectorTable(int slot, int i) => new(bytes, Indirect(Element(slot, i)));

    /// <summary>
    /// A vector is a 4-byte count followed by its elements, so element 2 starts 12 bytes in. The
    /// step of 4 fits ints and references only. The range check stops a wrong index from reading
    /// whatever bytes come next.
    /// </summary>
    private int Element(int slot, int i)
    {
        var vector = Indirect(At(slot));
        Assert.InRange(i, 0, I32(bytes, vector) - 1);
        return vector + 4 + (4 * i);
    }

    /// <summary>
    /// A table starts with the distance back to its vtable, which holds two 2-byte sizes and then
    /// one 2-byte entry per slot: slot 3 is at 4 + 6 = 10. A slot beyond the vtable's length is
    /// absent, just like an entry of 0.
    /// </summary>
    private int Offset(int slot)
    {
        var vtable = position - I32(bytes, position);
        var vtableLength = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(vtable));
        var entry = 4 + (2 * slot);
        return entry < vtableLength ? BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(vtable + entry)) : 0;
    }

    private int At(int slot)
    {
        var offset = Offset(slot);
        Assert.True(offset != 0, "slot " + slot + " is absent");
        return position + offset;
    }

    /// <summary>
    /// References are relative to the place where they are stored, not to the start of the file.
    /// </summary>
    private int Indirect(int at) => at + I32(bytes, at);

    private string StringAt(int at)
    {
        var length = I32(bytes, at);
        // The length does not count the zero byte that must follow the text.
        Assert.Equal(0, bytes[at + 4 + length]);
        return Encoding.UTF8.GetString(bytes, at + 4, length);
    }

    private static int I32(byte[] bytes, int at) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
}
