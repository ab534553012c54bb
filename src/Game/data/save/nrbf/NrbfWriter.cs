/*
 * Turns one object graph into a binary formatter stream, built in a growable byte array. Both
 * public Write methods borrow a writer from the thread's slot, run WriteStream, copy the bytes out
 * and only then hand the writer back. WriteStream writes the header and the root, then drains a
 * queue: a class or list object met as a member is written as a reference to an id it has just
 * been given, and its own record follows later. Objects, classes and libraries draw ids from one
 * counter, and the id tables decide whether a definition is written out or only pointed to.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Text;

namespace Kelvane.Zombie.Model.Serialization;

/// <summary>
/// Writes one value as an MS-NRBF object stream: boxed primitives, strings, and graphs of the game's
/// plain records with their lists and arrays. Objects referenced from a record follow it, as the
/// platform serializer orders them.
/// </summary>
internal sealed class NrbfWriter
{
    // Kept by each thread that writes: a pause writes its player's whole graph, and growing a new array and tables to
    // that size every time cost more than the writing. A buffer grown past this is not kept.
    private const int KeptOutput = 64 * 1024;

    /// <summary>
    /// One slot for each thread, so borrowing and returning a writer needs no lock.
    /// </summary>
    [ThreadStatic]
    private static NrbfWriter? kept;

    // Written into an array of its own: a stream's call for every byte and integer cost more than the values themselves.
    private byte[] output = new byte[256];
    /// <summary>
    /// Count of bytes in use. Take moves it forward and Keep sets it back to 0 without wiping the
    /// array, so whatever lies beyond it may be left from an earlier stream.
    /// </summary>
    private int length;
    /// <summary>
    /// Keyed by reference, not by Equals: the same instance met twice becomes a reference, which
    /// also ends cycles, while two equal strings held in separate instances get a record each.
    /// </summary>
    private readonly Dictionary<object, int> objectIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Maps a type to the id of the first object written with its full class definition; later
    /// objects of that type name this id instead of repeating the members.
    /// </summary>
    private readonly Dictionary<Type, int> metadataIds = new();
    private readonly Dictionary<string, int> libraryIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Objects that already have an id, and a reference in the stream, but no record yet. Queueing
    /// them keeps a long chain of references from deepening the call stack.
    /// </summary>
    private readonly Queue<(object Value, NrbfTypePlan Plan, int Id)> pending = new();
    /// <summary>
    /// Must be 1 at the start of a stream, because the header names 1 as the root's id and the root
    /// takes the first id.
    /// </summary>
    private int nextId = 1;

    /// <summary>
    /// The bytes are copied out because the buffer goes back to the slot and the next write on this
    /// thread overwrites it.
    /// </summary>
    public static byte[] Write(object? value)
    {
        var writer = Take();
        writer.WriteStream(value);
        var bytes = writer.output.AsSpan(0, writer.length).ToArray();
        Keep(writer);
        return bytes;
    }

    /// <summary>
    /// The graph is finished in the buffer before the stream is touched, so a value that cannot be
    /// stored throws without leaving half a document in the stream.
    /// </summary>
    public static void Write(Stream stream, object? value)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var writer = Take();
        writer.WriteStream(value);
        stream.Write(writer.output, 0, writer.length);
        Keep(writer);
    }

    // A writer left half-way by a value that could not be written is not kept.
    private static NrbfWriter Take()
    {
        // The slot is emptied while the writer is in use. If writing throws, Keep is not reached
        // and the next call starts with a new writer.
        var writer = kept ?? new NrbfWriter();
        kept = null;
        return writer;
    }

    private static void Keep(NrbfWriter writer)
    {
        // The array starts at 256 bytes and normally doubles, so one of 65,536 is still kept and
        // one of 131,072 is dropped, along with the writer and its tables.
        if (writer.output.Length > KeptOutput)
        {
            return;
        }

        // Everything that belongs to one stream is reset here. An id left in a table would make
        // the next stream refer to a record it does not contain, and would also keep the saved
        // objects alive.
        writer.length = 0;
        writer.nextId = 1;
        writer.objectIds.Clear();
        writer.metadataIds.Clear();
        writer.libraryIds.Clear();
        writer.pending.Clear();
        kept = writer;
    }

    private void WriteStream(object? value)
    {
        WriteByte((byte)NrbfRecordType.SerializedStreamHeader);
        // The header's root id, 0 when there is no object. The three integers after it are the
        // header id, -1, and the format version, 1 and 0.
        WriteInt32(value == null ? 0 : 1);
        WriteInt32(-1);
        WriteInt32(1);
        WriteInt32(0);

        if (value == null)
        {
            WriteByte((byte)NrbfRecordType.ObjectNull);
        }
        else if (value is string text)
        {
            WriteStringRecord(NewId(text), text);
        }
        else
        {
            var plan = NrbfTypePlan.For(value.GetType());
            switch (plan.Shape)
            {
                case NrbfShape.Primitive:
                    WriteBoxedPrimitive(plan, value);
                    break;
                case NrbfShape.Record or NrbfShape.List or NrbfShape.PrimitiveArray or NrbfShape.StringArray or NrbfShape.RecordArray or NrbfShape.Enum:
                    // NewId runs as an argument, before the class header can hand out library ids,
                    // so the root gets the 1 promised above. It also registers the root, so a
                    // member pointing back to it becomes a reference.
                    WriteObjectRecord(value, plan, NewId(value));
                    break;
                default:
                    // An unsupported root throws, whereas a member whose declared type is
                    // unsupported is written as null by WriteMemberValue.
                    throw new NotSupportedException("Cannot store a value of type " + value.GetType().FullName);
            }

            // Writing a record may queue more objects, so the count is read again on each turn.
            // The loop ends because an instance is queued only when it first gets an id.
            while (pending.Count > 0)
            {
                var (next, nextPlan, id) = pending.Dequeue();
                WriteObjectRecord(next, nextPlan, id);
            }
        }

        WriteByte((byte)NrbfRecordType.MessageEnd);
    }

    private int NewId(object value)
    {
        // The id is registered before the object's record is written, so an object that reaches
        // itself through its members finds the id and is not written twice.
        var id = nextId++;
        objectIds[value] = id;
        return id;
    }

    // A boxed primitive at the root is the system class of its type with one member, m_value.
    private void WriteBoxedPrimitive(NrbfTypePlan plan, object value)
    {
        WriteByte((byte)NrbfRecordType.SystemClassWithMembersAndTypes);
        // The id is taken without registering the value, as nothing else in this stream can refer
        // to it. A boxed int 5 becomes id 1, "System.Int32", one member "m_value", its type codes,
        // then 05 00 00 00.
        WriteInt32(nextId++);
        WriteString(plan.Type.FullName!);
        WriteInt32(1);
        WriteString("m_value");
        WriteByte((byte)NrbfBinaryType.Primitive);
        WriteByte((byte)plan.Primitive);
        WritePrimitive(plan.Primitive, value);
    }

    private void WriteObjectRecord(object value, NrbfTypePlan plan, int id)
    {
        switch (plan.Shape)
        {
            case NrbfShape.Record:
            case NrbfShape.Enum:
                WriteClassRecord(value, plan, id);
                break;
            case NrbfShape.List:
                WriteListRecord((IList)value, plan, id);
                break;
            case NrbfShape.PrimitiveArray:
                WritePrimitiveArray((Array)value, plan.Element, id);
                break;
            case NrbfShape.StringArray:
                WriteStringArray((string?[])value, id);
                break;
            case NrbfShape.RecordArray:
                WriteRecordArray((Array)value, plan.Element, id);
                break;
            default:
                // Reached when a queued object's runtime type has no record form, even though the
                // member's declared type had one.
                throw new NotSupportedException("Cannot store a value of type " + plan.Type.FullName);
        }
    }

    private void WriteClassRecord(object value, NrbfTypePlan plan, int id)
    {
        if (plan.Shape == NrbfShape.Enum)
        {
            // An enum is stored as a class with the single field value__. Its plan's ElementType
            // is the underlying number type, so an enum based on byte costs one byte of value and
            // one based on int costs four.
            var underlying = NrbfTypePlan.For(plan.ElementType!);
            WriteClassHeader(plan, id, ["value__"], [underlying]);
            WritePrimitive(underlying.Primitive, Convert.ChangeType(value, plan.ElementType!, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        var members = plan.Members;
        // The header lists names and types from plan.Members, and the loop writes values from the
        // same array. The two orders must agree, since the values carry no names.
        WriteClassHeader(plan, id, null, null);
        foreach (var member in members)
        {
            WriteMemberValue(member.Plan, member.Field.GetValue(value));
        }
    }

    private void WriteClassHeader(NrbfTypePlan plan, int id, string[]? names, NrbfTypePlan[]? types)
    {
        // Only the first object of a type carries the definition. If that object had id 1, a later
        // one with id 5 is written as ClassWithId, 5, 1, followed directly by its values.
        if (metadataIds.TryGetValue(plan.Type, out var metadataId))
        {
            WriteByte((byte)NrbfRecordType.ClassWithId);
            WriteInt32(id);
            WriteInt32(metadataId);
            return;
        }

        metadataIds[plan.Type] = id;
        // Enums and lists pass their own names and types because their stored layout does not come
        // from plan.Members.
        var memberNames = names ?? Array.ConvertAll(plan.Members, m => m.Name);
        var memberTypes = types ?? Array.ConvertAll(plan.Members, m => m.Plan);
        var system = plan.IsSystemType;
        var libraries = new int[memberTypes.Length];
        for (var i = 0; i < memberTypes.Length; i++)
        {
            // LibraryId may write a library record of its own, so all the libraries are settled
            // before the first byte of the class record. Asking for them later would put that
            // record in the middle of this one.
            libraries[i] = NeedsLibrary(memberTypes[i], out var library) ? LibraryId(library) : 0;
        }

        var ownLibrary = system ? 0 : LibraryId(plan.LibraryName);
        WriteByte((byte)(system ? NrbfRecordType.SystemClassWithMembersAndTypes : NrbfRecordType.ClassWithMembersAndTypes));
        WriteInt32(id);
        WriteString(plan.StreamName);
        WriteInt32(memberNames.Length);
        foreach (var name in memberNames)
        {
            WriteString(name);
        }

        // The format wants all the type codes first and then all the additional details, not
        // pairs, hence two loops over the same array.
        foreach (var type in memberTypes)
        {
            WriteByte((byte)BinaryTypeOf(type));
        }

        for (var i = 0; i < memberTypes.Length; i++)
        {
            WriteAdditionalInfo(memberTypes[i], libraries[i]);
        }

        // Only the non-system record form ends with a library id; a reader would take an extra
        // integer after a system class for member data.
        if (!system)
        {
            WriteInt32(ownLibrary);
        }
    }

    /// <summary>
    /// Gives the code under which a member or element type is declared. Records, lists, enums and
    /// record arrays fall to the last arm, where only system or non-system matters.
    /// </summary>
    private static NrbfBinaryType BinaryTypeOf(NrbfTypePlan plan) => plan.Shape switch
    {
        NrbfShape.Primitive => NrbfBinaryType.Primitive,
        NrbfShape.String => NrbfBinaryType.String,
        NrbfShape.PrimitiveArray => NrbfBinaryType.PrimitiveArray,
        NrbfShape.StringArray => NrbfBinaryType.StringArray,
        NrbfShape.Unsupported => NrbfBinaryType.Object,
        _ => plan.IsSystemType ? NrbfBinaryType.SystemClass : NrbfBinaryType.Class,
    };

    private static bool NeedsLibrary(NrbfTypePlan plan, out string library)
    {
        var binaryType = BinaryTypeOf(plan);
        // An array of records belongs to the library of its element type. The name is set even
        // when the result is false, and callers then use 0 in place of an id.
        library = (plan.Shape == NrbfShape.RecordArray ? plan.Element : plan).LibraryName;
        return binaryType == NrbfBinaryType.Class;
    }

    private void WriteAdditionalInfo(NrbfTypePlan plan, int library)
    {
        // Strings, string arrays and Object need no detail beyond their code, so nothing is
        // written for them.
        switch (BinaryTypeOf(plan))
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                WriteByte((byte)plan.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                WriteString(plan.StreamName);
                break;
            case NrbfBinaryType.Class:
                WriteString(plan.StreamName);
                WriteInt32(library);
                break;
        }
    }

    /// <summary>
    /// On first use of a name this also writes the library record, so it must be called before the
    /// record that needs the id is begun.
    /// </summary>
    private int LibraryId(string name)
    {
        if (libraryIds.TryGetValue(name, out var id))
        {
            return id;
        }

        id = nextId++;
        libraryIds[name] = id;
        WriteByte((byte)NrbfRecordType.BinaryLibrary);
        WriteInt32(id);
        WriteString(name);
        return id;
    }

    /// <summary>
    /// Works from the declared plan. Primitives are bare bytes, because the class header has
    /// already given their type; everything else starts with a record type byte.
    /// </summary>
    private void WriteMemberValue(NrbfTypePlan plan, object? value)
    {
        switch (plan.Shape)
        {
            case NrbfShape.Primitive:
                WritePrimitive(plan.Primitive, value!);
                return;
            case NrbfShape.Unsupported:
                // The member is declared as Object and stored as null whatever the field holds,
                // which keeps the values in step with the header.
                WriteByte((byte)NrbfRecordType.ObjectNull);
                return;
        }

        if (value == null)
        {
            WriteByte((byte)NrbfRecordType.ObjectNull);
            return;
        }

        if (plan.Shape == NrbfShape.Enum || (plan.IsValueType && plan.Shape == NrbfShape.Record))
        {
            // Value types have no identity to refer to: reading the field boxes a new copy each
            // time. The whole record is therefore written in place, with an id that is not
            // registered.
            WriteClassRecord(value, plan, nextId++);
            return;
        }

        // Holds for objects whose record is still waiting in the queue as well as for those
        // already written.
        if (objectIds.TryGetValue(value, out var known))
        {
            WriteByte((byte)NrbfRecordType.MemberReference);
            WriteInt32(known);
            return;
        }

        var id = NewId(value);
        // A string's record stands where it is first met; later uses of the same instance become
        // references to it.
        if (plan.Shape == NrbfShape.String)
        {
            WriteStringRecord(id, (string)value);
            return;
        }

        WriteByte((byte)NrbfRecordType.MemberReference);
        WriteInt32(id);
        // Planned from the runtime type, so a derived object in a field of a base type is written
        // with its own class and members.
        pending.Enqueue((value, NrbfTypePlan.For(value.GetType()), id));
    }

    private void WriteListRecord(IList list, NrbfTypePlan plan, int id)
    {
        var elementType = plan.ElementType!;
        // The elements are copied into an array of exactly Count items, so spare capacity is not
        // stored. A list of three ints becomes a reference to a three-item array, then size 3 and
        // version 0.
        var items = Array.CreateInstance(elementType, list.Count);
        list.CopyTo(items, 0);
        var itemsPlan = NrbfTypePlan.For(elementType.MakeArrayType());
        var intPlan = NrbfTypePlan.For(typeof(int));
        WriteClassHeader(plan, id, ["_items", "_size", "_version"], [itemsPlan, intPlan, intPlan]);
        // The array is new, so it gets a new id and is queued; its elements are written after this
        // record.
        WriteMemberValue(itemsPlan, items);
        WriteInt32(list.Count);
        WriteInt32(0);
    }

    private void WritePrimitiveArray(Array array, NrbfTypePlan element, int id)
    {
        WriteByte((byte)NrbfRecordType.ArraySinglePrimitive);
        WriteInt32(id);
        WriteInt32(array.Length);
        // One type code serves the whole array, and the elements follow as bare values.
        WriteByte((byte)element.Primitive);
        foreach (var item in array)
        {
            WritePrimitive(element.Primitive, item);
        }
    }

    private void WriteStringArray(string?[] array, int id)
    {
        WriteByte((byte)NrbfRecordType.ArraySingleString);
        WriteInt32(id);
        WriteInt32(array.Length);
        WriteElements(array, NrbfTypePlan.For(typeof(string)));
    }

    private void WriteRecordArray(Array array, NrbfTypePlan element, int id)
    {
        var binaryType = BinaryTypeOf(element);
        // As with classes, a library record has to come before the array record that uses its id.
        var library = NeedsLibrary(element, out var name) ? LibraryId(name) : 0;
        WriteByte((byte)NrbfRecordType.BinaryArray);
        WriteInt32(id);
        // Array kind 0 is a single-dimension array, followed by rank 1 and the one length.
        WriteByte(0);
        WriteInt32(1);
        WriteInt32(array.Length);
        WriteByte((byte)binaryType);
        WriteAdditionalInfo(element, library);
        WriteElements(array, element);
    }

    private void WriteElements(IEnumerable items, NrbfTypePlan element)
    {
        // Nulls are counted and written as a run once a real element follows. For null, null, a,
        // null the output is a run of 2, then a, then a single null.
        var nulls = 0;
        foreach (var item in items)
        {
            if (item == null)
            {
                nulls++;
                continue;
            }

            FlushNulls(ref nulls);
            WriteMemberValue(element, item);
        }

        // Nulls at the end have no element after them to trigger the flush; without this the array
        // would hold fewer items than its stated length.
        FlushNulls(ref nulls);
    }

    private void FlushNulls(ref int count)
    {
        // Picks the shortest form: one byte for a single null, two bytes for 2 to 255, five bytes
        // from 256 up, where the count no longer fits a byte. Zero writes nothing.
        if (count == 1)
        {
            WriteByte((byte)NrbfRecordType.ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            WriteByte((byte)NrbfRecordType.ObjectNullMultiple256);
            WriteByte((byte)count);
        }
        else if (count >= 256)
        {
            WriteByte((byte)NrbfRecordType.ObjectNullMultiple);
            WriteInt32(count);
        }

        count = 0;
    }

    private void WriteStringRecord(int id, string text)
    {
        WriteByte((byte)NrbfRecordType.BinaryObjectString);
        WriteInt32(id);
        WriteString(text);
    }

    private void WritePrimitive(NrbfPrimitive primitive, object value)
    {
        // The casts unbox, so the value must be boxed as the very type named: a boxed int passed
        // as Int64 throws instead of being widened.
        switch (primitive)
        {
            case NrbfPrimitive.Boolean: WriteByte((bool)value ? (byte)1 : (byte)0); break;
            case NrbfPrimitive.Byte: WriteByte((byte)value); break;
            // Keeps the bit pattern, so -1 is stored as 0xFF.
            case NrbfPrimitive.SByte: WriteByte(unchecked((byte)(sbyte)value)); break;
            case NrbfPrimitive.Char: WriteUtf8Char((char)value); break;
            case NrbfPrimitive.Int16: BinaryPrimitives.WriteInt16LittleEndian(Take(2), (short)value); break;
            case NrbfPrimitive.UInt16: BinaryPrimitives.WriteUInt16LittleEndian(Take(2), (ushort)value); break;
            case NrbfPrimitive.Int32: WriteInt32((int)value); break;
            case NrbfPrimitive.UInt32: BinaryPrimitives.WriteUInt32LittleEndian(Take(4), (uint)value); break;
            case NrbfPrimitive.Int64: WriteInt64((long)value); break;
            case NrbfPrimitive.UInt64: BinaryPrimitives.WriteUInt64LittleEndian(Take(8), (ulong)value); break;
            case NrbfPrimitive.Single: BinaryPrimitives.WriteSingleLittleEndian(Take(4), (float)value); break;
            case NrbfPrimitive.Double: BinaryPrimitives.WriteDoubleLittleEndian(Take(8), (double)value); break;
            case NrbfPrimitive.TimeSpan: WriteInt64(((TimeSpan)value).Ticks); break;
            case NrbfPrimitive.DateTime:
                var date = (DateTime)value;
                // Ticks fit in the low 62 bits, and the kind goes in the top two: Utc (1) sets bit
                // 62, while Local (2) sets bit 63 and makes the number negative.
                WriteInt64(date.Ticks | ((long)date.Kind << 62));
                break;
            default:
                throw new NotSupportedException("Cannot store primitive " + primitive);
        }
    }

    /// <summary>The next <paramref name="count"/> bytes of the output, to be written now.</summary>
    private Span<byte> Take(int count)
    {
        // With 250 of 256 bytes used, a request for 8 doubles the array to 512; a request larger
        // than doubling gives gets exactly the size it needs. Resizing replaces the array, so a
        // span must be filled before the next call.
        if (output.Length - length < count)
        {
            Array.Resize(ref output, Math.Max(output.Length * 2, length + count));
        }

        var taken = output.AsSpan(length, count);
        length += count;
        return taken;
    }

    private void WriteUtf8Char(char value)
    {
        Span<char> one = [value];
        Span<byte> bytes = stackalloc byte[4];
        // A char has no length prefix and its size varies: 'A' takes one byte, U+00E9 two. It is
        // encoded on the stack first so that Take is asked for the exact count.
        var count = Encoding.UTF8.GetBytes(one, bytes);
        bytes[..count].CopyTo(Take(count));
    }

    private void WriteByte(byte value) => Take(1)[0] = value;

    private void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    private void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);

    private void WriteString(string text)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        var prefix = (uint)count;
        // The prefix is the length in UTF-8 bytes, not chars, seven bits at a time from the
        // lowest, with the high bit meaning more follows. A length of 300 is written as 0xAC 0x02,
        // and 127 needs only one byte.
        while (prefix >= 0x80)
        {
            WriteByte((byte)(prefix | 0x80));
            prefix >>= 7;
        }

        WriteByte((byte)prefix);
        Encoding.UTF8.GetBytes(text, Take(count));
    }
}
