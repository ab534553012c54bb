/*
 * Turns the bytes of a binary object stream into typed objects in two passes that share one reader
 * instance. Parse walks the bytes through ReadRecord, which recurses through ReadClassValues and
 * ReadElements, files objects in a table by id and leaves references as unresolved markers. Once
 * the whole stream is read, Bind follows those markers and hands each value to the method for the
 * shape its NrbfTypePlan gives. The cursor, the element total and the id tables belong to one
 * stream, so each call makes its own reader, and Parse must run before Bind. Broken format rules
 * surface as NrbfFormatException.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Runtime.CompilerServices;
using System.Text;

namespace Kelvane.Zombie.Model.Serialization;

/// <summary>
/// Reads an MS-NRBF object stream into the type the caller asks for. The stream is first parsed into
/// plain records (bounded by the stream's own size), then mapped member by member onto that type and
/// the field types it declares; class names in the stream are only compared, never looked up.
/// </summary>
internal sealed class NrbfReader
{
    /// <summary>
    /// Limits nested ReadRecord calls to 64. Bind allows four times as many, 256, because objects
    /// written side by side and joined by references, such as a linked chain, nest deeper when
    /// bound than they did in the bytes.
    /// </summary>
    private const int MaxDepth = 64;
    /// <summary>
    /// Ceiling of 1,048,576 for one count and also for the sum of the counts ReadCount has read
    /// from the stream.
    /// </summary>
    private const int MaxElements = 1 << 20;

    private readonly byte[] data;
    /// <summary>
    /// Index of the next unread byte. Take alone moves it, so its bounds check covers every read.
    /// </summary>
    private int position;
    /// <summary>
    /// Shared by both passes. ReadRecord lowers it again in its finally block, so Bind starts from
    /// zero after a successful Parse.
    /// </summary>
    private int depth;
    private int totalElements;
    /// <summary>
    /// Strings, class nodes and array nodes by stream id. Register fills it during Parse, and
    /// Resolve reads it during Bind.
    /// </summary>
    private readonly Dictionary<int, object> objects = new();
    /// <summary>
    /// Member layouts keyed by the id of the object that carried them, so that later ClassWithId
    /// records can name that id instead of repeating the layout.
    /// </summary>
    private readonly Dictionary<int, ClassMetadata> metadata = new();
    /// <summary>
    /// Maps a parsed node to the object built from it, so two references to one node give one
    /// shared instance and cycles come to an end. Keys are compared by identity because the node
    /// itself, not its content, is what is shared.
    /// </summary>
    private readonly Dictionary<object, object> bound = new(ReferenceEqualityComparer.Instance);

    private NrbfReader(byte[] data)
    {
        this.data = data;
    }

    public static T Read<T>(byte[] bytes)
    {
        var reader = new NrbfReader(bytes);
        var root = reader.Parse();
        var value = reader.Bind(root, NrbfTypePlan.For(typeof(T)));
        // Null gets this far only for reference types, since Bind throws when a value type has no
        // value.
        if (value == null)
        {
            return default!;
        }

        return value is T typed ? typed : throw new NrbfFormatException("Stored value is not a " + typeof(T).Name);
    }

    /// <summary>True when the bytes are one complete, well-formed stream (whatever it holds).</summary>
    public static bool IsWellFormed(byte[] bytes)
    {
        try
        {
            // Only the parse pass runs here. References are followed in Bind and types are
            // compared there, so true does not promise that Read will succeed for a given type.
            new NrbfReader(bytes).Parse();
            return true;
        }
        catch (NrbfFormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// The three arrays run in parallel: index i gives one member's name, type and extra info. An
    /// info is a boxed NrbfPrimitive for primitives and primitive arrays, a class name for class
    /// members, and null for the rest.
    /// </summary>
    private sealed class ClassMetadata
    {
        public required string Name { get; init; }
        public required string[] MemberNames { get; init; }
        public required NrbfBinaryType[] Types { get; init; }
        public required object?[] Infos { get; init; }
    }

    /// <summary>
    /// Values[i] belongs to Metadata.MemberNames[i]. Nodes of the same class may share one metadata
    /// object, and values may still be Reference markers.
    /// </summary>
    private sealed class ClassNode
    {
        public required ClassMetadata Metadata { get; init; }
        public required object?[] Values { get; init; }
    }

    private sealed class ArrayNode
    {
        public required object?[] Values { get; init; }
    }

    /// <summary>
    /// Stands in for an object known only by id. It stays unresolved while parsing because the
    /// target may come later in the stream.
    /// </summary>
    private sealed class Reference
    {
        public int Id { get; init; }
    }

    /// <summary>
    /// Several consecutive nulls written as one record. It is kept apart from plain null, which
    /// fills exactly one slot, and is valid only where ReadElements can spread it over an array.
    /// </summary>
    private sealed class NullRun
    {
        public int Count { get; init; }
    }

    private object? Parse()
    {
        if (ReadByte() != (byte)NrbfRecordType.SerializedStreamHeader)
        {
            throw new NrbfFormatException("Missing stream header");
        }

        var rootId = ReadInt32();
        // The second header id is not used, but its four bytes must be consumed to reach the
        // version numbers.
        ReadInt32();
        if (ReadInt32() != 1 || ReadInt32() != 0)
        {
            throw new NrbfFormatException("Unknown stream version");
        }

        object? first = null;
        var haveFirst = false;
        while (true)
        {
            var type = (NrbfRecordType)ReadByte();
            if (type == NrbfRecordType.MessageEnd)
            {
                break;
            }

            var value = ReadRecord(type);
            // Remembers the first top-level value for streams whose root id is 0. A plain null
            // record counts as that value, while a null run does not.
            if (!haveFirst && value is not NullRun)
            {
                first = value;
                haveFirst = true;
            }
        }

        // Bytes left after the end marker mean the input is not exactly one stream, so they are
        // refused.
        if (position != data.Length)
        {
            throw new NrbfFormatException("Data after the end of the stream");
        }

        if (!haveFirst)
        {
            throw new NrbfFormatException("Empty stream");
        }

        // A non-zero root id is looked up only now, after all records are read, so the root need
        // not be the first record.
        object? root = rootId == 0 ? first : objects.TryGetValue(rootId, out var found) ? found : null;
        if (rootId != 0 && root == null)
        {
            throw new NrbfFormatException("Root object missing");
        }

        return root;
    }

    // Reads one record; returns the value it stands for (a node, a string, a boxed primitive, a reference or null).
    private object? ReadRecord(NrbfRecordType type)
    {
        if (++depth > MaxDepth)
        {
            throw new NrbfFormatException("Records nested too deeply");
        }

        try
        {
            // A library record yields no value and only precedes the real one, so it is consumed
            // in place without using up a nesting level. Its id and name are dropped because
            // binding never consults them.
            while (type == NrbfRecordType.BinaryLibrary)
            {
                ReadInt32();
                ReadString();
                type = (NrbfRecordType)ReadByte();
            }

            switch (type)
            {
                case NrbfRecordType.ClassWithMembersAndTypes:
                case NrbfRecordType.SystemClassWithMembersAndTypes:
                    return ReadClassWithTypes(type == NrbfRecordType.SystemClassWithMembersAndTypes);
                case NrbfRecordType.ClassWithId:
                    {
                        // The layout must already have been read under metadataId. The new object
                        // gets its own id but adds no entry to the metadata table.
                        var id = ReadInt32();
                        var metadataId = ReadInt32();
                        if (!metadata.TryGetValue(metadataId, out var known))
                        {
                            throw new NrbfFormatException("Unknown class metadata " + metadataId);
                        }

                        return ReadClassValues(id, known);
                    }
                case NrbfRecordType.BinaryObjectString:
                    {
                        var id = ReadInt32();
                        var text = ReadString();
                        Register(id, text);
                        return text;
                    }
                case NrbfRecordType.MemberReference:
                    return new Reference { Id = ReadInt32() };
                case NrbfRecordType.ObjectNull:
                    return null;
                case NrbfRecordType.ObjectNullMultiple256:
                    return new NullRun { Count = ReadByte() };
                case NrbfRecordType.ObjectNullMultiple:
                    return new NullRun { Count = ReadCount() };
                case NrbfRecordType.MemberPrimitiveTyped:
                    return ReadPrimitive((NrbfPrimitive)ReadByte());
                case NrbfRecordType.ArraySinglePrimitive:
                    {
                        var id = ReadInt32();
                        var length = ReadCount();
                        var primitive = (NrbfPrimitive)ReadByte();
                        // Each primitive takes at least one byte, so a length above the remaining
                        // byte count cannot be honest. Checking first avoids allocating a large
                        // array for a tiny stream.
                        if (length > data.Length - position)
                        {
                            throw new NrbfFormatException("Array longer than the stream");
                        }

                        var values = new object?[length];
                        for (var i = 0; i < length; i++)
                        {
                            values[i] = ReadPrimitive(primitive);
                        }

                        return Register(id, new ArrayNode { Values = values });
                    }
                case NrbfRecordType.ArraySingleString:
                case NrbfRecordType.ArraySingleObject:
                    {
                        var id = ReadInt32();
                        var length = ReadCount();
                        // No comparison with the remaining bytes is possible here, since a single
                        // short null-run record can fill many slots. ReadCount's ceiling bounds
                        // the allocation instead.
                        var node = Register(id, new ArrayNode { Values = new object?[length] });
                        ReadElements(node.Values, NrbfBinaryType.Object, null);
                        return node;
                    }
                case NrbfRecordType.BinaryArray:
                    {
                        var id = ReadInt32();
                        var kind = ReadByte();
                        var rank = ReadInt32();
                        // Just one length is read below, which describes only a plain
                        // one-dimensional array.
                        if (kind != 0 || rank != 1)
                        {
                            throw new NrbfFormatException("Only single-dimension arrays are stored");
                        }

                        var length = ReadCount();
                        var elementType = (NrbfBinaryType)ReadByte();
                        var info = ReadAdditionalInfo(elementType);
                        var node = Register(id, new ArrayNode { Values = new object?[length] });
                        ReadElements(node.Values, elementType, info);
                        return node;
                    }
                // Record types that are listed in the enum but have no case here, such as
                // ClassWithMembers, also end up in this branch. The type byte was the last one
                // read, so position - 1 is its offset.
                default:
                    throw new NrbfFormatException("Unexpected record " + (int)type + " at " + (position - 1));
            }
        }
        finally
        {
            depth--;
        }
    }

    /// <summary>
    /// Reads a class record in stream order: id, name, member count, all names, all type bytes, all
    /// extra infos, then a library id for non-system classes. The groups are not interleaved per
    /// member, hence the separate loops.
    /// </summary>
    private ClassNode ReadClassWithTypes(bool system)
    {
        var id = ReadInt32();
        var name = ReadString();
        var count = ReadCount();
        // Each member needs at least one byte for its name, so a larger count is refused before
        // the arrays are allocated.
        if (count > data.Length - position)
        {
            throw new NrbfFormatException("More members than the stream holds");
        }

        var names = new string[count];
        for (var i = 0; i < count; i++)
        {
            names[i] = ReadString();
        }

        var types = new NrbfBinaryType[count];
        for (var i = 0; i < count; i++)
        {
            types[i] = (NrbfBinaryType)ReadByte();
            // Relies on PrimitiveArray being the highest defined value: byte 7 passes and byte 8
            // is refused.
            if (types[i] > NrbfBinaryType.PrimitiveArray)
            {
                throw new NrbfFormatException("Unknown member type");
            }
        }

        var infos = new object?[count];
        for (var i = 0; i < count; i++)
        {
            infos[i] = ReadAdditionalInfo(types[i]);
        }

        if (!system)
        {
            ReadInt32();
        }

        var classMetadata = new ClassMetadata { Name = name, MemberNames = names, Types = types, Infos = infos };
        // Stored before the values are read, because a member may hold another object of the same
        // class that refers back to this layout by id.
        metadata[id] = classMetadata;
        return ReadClassValues(id, classMetadata);
    }

    /// <summary>
    /// Reads one value per member, in layout order. The node is registered first, so an object
    /// nested inside it that reuses its id is caught as a duplicate.
    /// </summary>
    private ClassNode ReadClassValues(int id, ClassMetadata classMetadata)
    {
        var values = new object?[classMetadata.MemberNames.Length];
        var node = Register(id, new ClassNode { Metadata = classMetadata, Values = values });
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = ReadValue(classMetadata.Types[i], classMetadata.Infos[i]);
            // One member is one slot, so a run of nulls has nowhere to go here.
            if (values[i] is NullRun)
            {
                throw new NrbfFormatException("Null run outside an array");
            }
        }

        return node;
    }

    /// <summary>
    /// Fills the array from left to right. With five slots, a value, a run of three nulls and
    /// another value move i from 0 to 1, 4 and 5. Skipped slots are already null from the
    /// allocation.
    /// </summary>
    private void ReadElements(object?[] values, NrbfBinaryType type, object? info)
    {
        var i = 0;
        while (i < values.Length)
        {
            var value = ReadValue(type, info);
            if (value is NullRun run)
            {
                // A run may end exactly at the last slot but not beyond it. Comparing with the
                // slots left keeps i from passing the array's length.
                if (run.Count > values.Length - i)
                {
                    throw new NrbfFormatException("Null run past the end of an array");
                }

                i += run.Count;
                continue;
            }

            values[i++] = value;
        }
    }

    /// <summary>
    /// Primitives of a declared type are stored bare, with no record byte in front. Everything else
    /// starts with a record type byte, and that byte decides what is read, not the declared member
    /// type.
    /// </summary>
    private object? ReadValue(NrbfBinaryType type, object? info)
    {
        if (type == NrbfBinaryType.Primitive)
        {
            return ReadPrimitive((NrbfPrimitive)info!);
        }

        return ReadRecord((NrbfRecordType)ReadByte());
    }

    /// <summary>
    /// Must consume exactly the bytes that belong to the type, even those nobody uses later, or
    /// every following read would be out of step.
    /// </summary>
    private object? ReadAdditionalInfo(NrbfBinaryType type)
    {
        switch (type)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                return (NrbfPrimitive)ReadByte();
            case NrbfBinaryType.SystemClass:
                return ReadString();
            case NrbfBinaryType.Class:
                var name = ReadString();
                ReadInt32();
                return name;
            default:
                return null;
        }
    }

    /// <summary>
    /// Returns the node so that callers can register and keep it in one expression. A second object
    /// under the same id is refused, since references to that id would be ambiguous.
    /// </summary>
    private TNode Register<TNode>(int id, TNode node) where TNode : class
    {
        if (!objects.TryAdd(id, node))
        {
            throw new NrbfFormatException("Object id used twice: " + id);
        }

        return node;
    }

    private object ReadPrimitive(NrbfPrimitive primitive)
    {
        switch (primitive)
        {
            case NrbfPrimitive.Boolean:
                return ReadByte() switch
                {
                    0 => false,
                    1 => true,
                    _ => throw new NrbfFormatException("Bad boolean"),
                };
            case NrbfPrimitive.Byte: return ReadByte();
            case NrbfPrimitive.SByte: return unchecked((sbyte)ReadByte());
            case NrbfPrimitive.Char: return ReadUtf8Char();
            case NrbfPrimitive.Int16: return BinaryPrimitives.ReadInt16LittleEndian(Take(2));
            case NrbfPrimitive.UInt16: return BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
            case NrbfPrimitive.Int32: return ReadInt32();
            case NrbfPrimitive.UInt32: return BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
            case NrbfPrimitive.Int64: return ReadInt64();
            case NrbfPrimitive.UInt64: return BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
            case NrbfPrimitive.Single: return BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            case NrbfPrimitive.Double: return BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
            case NrbfPrimitive.TimeSpan: return new TimeSpan(ReadInt64());
            case NrbfPrimitive.DateTime:
                {
                    // The low 62 bits hold the ticks and the top two the DateTimeKind. For a local
                    // time the top bits are 10: the signed shift gives -2, and the mask turns that
                    // into 2, Local. Kind 3 is mapped to Local because the DateTime constructor
                    // does not accept it, and the ticks are checked first for the same reason.
                    var raw = ReadInt64();
                    var ticks = raw & 0x3FFFFFFFFFFFFFFF;
                    if (ticks > DateTime.MaxValue.Ticks)
                    {
                        throw new NrbfFormatException("Bad date");
                    }

                    var kind = (DateTimeKind)((raw >> 62) & 3);
                    return new DateTime(ticks, kind == (DateTimeKind)3 ? DateTimeKind.Local : kind);
                }
            default:
                throw new NrbfFormatException("Unsupported primitive " + (int)primitive);
        }
    }

    /// <summary>
    /// Peeks at the lead byte to learn how many bytes the char takes: 0x41 means one, 0xC3 two,
    /// 0xE2 three. The decoded text must be exactly one UTF-16 unit.
    /// </summary>
    private char ReadUtf8Char()
    {
        var lead = data.Length > position ? data[position] : throw new NrbfFormatException("Stream ends early");
        var size = lead < 0x80 ? 1 : lead < 0xE0 ? 2 : 3;
        var text = Encoding.UTF8.GetString(Take(size));
        return text.Length == 1 ? text[0] : throw new NrbfFormatException("Bad char");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        // Subtracting from the length, rather than adding count to position, keeps a huge count
        // from overflowing past the check.
        if (count < 0 || data.Length - position < count)
        {
            throw new NrbfFormatException("Stream ends early");
        }

        var span = new ReadOnlySpan<byte>(data, position, count);
        position += count;
        return span;
    }

    private byte ReadByte() => Take(1)[0];

    private int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>
    /// Reads a length and charges it to the whole stream's total, so many medium arrays are limited
    /// just like one big one. Member counts and ObjectNullMultiple runs are charged too: 100 slots
    /// filled by such a run of 100 cost 200. An addition that wraps shows up as a negative total.
    /// </summary>
    private int ReadCount()
    {
        var count = ReadInt32();
        totalElements += count;
        if (count < 0 || count > MaxElements || totalElements > MaxElements || totalElements < 0)
        {
            throw new NrbfFormatException("Bad element count " + count);
        }

        return count;
    }

    /// <summary>
    /// The length comes first, seven bits per byte with the lowest group first, and a set high bit
    /// means more follow. Bytes 0xAC 0x02 give 44 + (2 &lt;&lt; 7) = 300. At most five bytes are
    /// accepted, and the fifth can reach the sign bit, hence the negative check below.
    /// </summary>
    private string ReadString()
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                throw new NrbfFormatException("Bad string length");
            }

            var b = ReadByte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        if (length < 0)
        {
            throw new NrbfFormatException("Bad string length");
        }

        return Encoding.UTF8.GetString(Take(length));
    }

    // --- mapping parsed records onto the requested type ---

    private object? Resolve(object? value)
    {
        if (value is Reference reference)
        {
            // One lookup is enough, because Register is only ever given strings and nodes, never
            // another Reference.
            return objects.TryGetValue(reference.Id, out var target)
                ? target
                : throw new NrbfFormatException("Dangling reference " + reference.Id);
        }

        return value;
    }

    /// <summary>
    /// Turns one parsed value into an object of the plan's type: resolve, handle null, reuse what
    /// is already built, then build by shape. BindRecord, BindList and BindArray call back here for
    /// each part.
    /// </summary>
    private object? Bind(object? raw, NrbfTypePlan plan)
    {
        var value = Resolve(raw);
        if (value == null)
        {
            if (plan.IsValueType)
            {
                throw new NrbfFormatException("Missing value for " + plan.Type.Name);
            }

            return null;
        }

        // Value types are skipped because each use needs its own copy, and BindRecord does not
        // store them in the table. A node already built as one type cannot serve a field of an
        // incompatible type.
        if (!plan.IsValueType && bound.TryGetValue(value, out var done))
        {
            return plan.Type.IsInstanceOfType(done) ? done : throw new NrbfFormatException("Shared object of another type");
        }

        if (++depth > MaxDepth * 4)
        {
            throw new NrbfFormatException("Object graph nested too deeply");
        }

        try
        {
            return BindShape(value, plan);
        }
        finally
        {
            depth--;
        }
    }

    private object? BindShape(object value, NrbfTypePlan plan)
    {
        switch (plan.Shape)
        {
            case NrbfShape.Primitive:
                return BindPrimitive(value, plan);
            case NrbfShape.String:
                return value as string ?? throw new NrbfFormatException("Expected text");
            case NrbfShape.Enum:
                {
                    // An enum arrives either as a bare number or as a class with one member
                    // holding it. The number is converted to the enum's underlying type first, so
                    // a stored int 2 becomes byte 2 for a byte enum.
                    var underlying = value is ClassNode node && node.Values.Length == 1 ? node.Values[0] : value;
                    var number = BindPrimitive(underlying ?? throw new NrbfFormatException("Empty enum"), NrbfTypePlan.For(plan.ElementType!));
                    return Enum.ToObject(plan.Type, number!);
                }
            case NrbfShape.Record:
                return BindRecord(value as ClassNode ?? throw new NrbfFormatException("Expected " + plan.Type.Name), plan);
            case NrbfShape.List:
                return BindList(value as ClassNode ?? throw new NrbfFormatException("Expected a list"), plan);
            case NrbfShape.PrimitiveArray:
            case NrbfShape.StringArray:
            case NrbfShape.RecordArray:
                return BindArray(value as ArrayNode ?? throw new NrbfFormatException("Expected an array"), plan.Element, value);
            // Types without a supported layout, such as object itself, come here.
            default:
                return BindLoose(value);
        }
    }

    // Asked for an object, only plain values come back: text and primitives, never a class instance.
    private static object BindLoose(object value)
    {
        // A boxed primitive can be stored as a class whose single member is m_value, so that
        // wrapper is removed. A null inside leaves the node as it is, and the check below then
        // refuses it.
        if (value is ClassNode { Values.Length: 1 } boxed && boxed.Metadata.MemberNames[0] == "m_value" && boxed.Values[0] is { } inner)
        {
            value = inner;
        }

        return value is string || value.GetType().IsPrimitive || value is DateTime || value is TimeSpan
            ? value
            : throw new NrbfFormatException("Only plain values can be read without a type");
    }

    /// <summary>
    /// Unwraps a boxed value, accepts an exact type match, and otherwise tries a numeric or text
    /// conversion, so a field may change from int to long and still load.
    /// </summary>
    private static object BindPrimitive(object value, NrbfTypePlan plan)
    {
        if (value is ClassNode { Values.Length: 1 } boxed && boxed.Metadata.MemberNames[0] == "m_value")
        {
            value = boxed.Values[0] ?? throw new NrbfFormatException("Empty boxed value");
        }

        if (value.GetType() == plan.Type)
        {
            return value;
        }

        // Bool and DateTime are never converted in either direction; they must match exactly. For
        // the rest, a value that does not fit, such as 300 for a byte, falls through the empty
        // catch to the common error below.
        if (value is IConvertible && plan.Type != typeof(bool) && value is not bool && value is not DateTime && plan.Type != typeof(DateTime))
        {
            try
            {
                return Convert.ChangeType(value, plan.Type, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is OverflowException or InvalidCastException or FormatException)
            {
            }
        }

        throw new NrbfFormatException("Expected " + plan.Type.Name + " but found " + value.GetType().Name);
    }

    private object BindRecord(ClassNode node, NrbfTypePlan plan)
    {
        if (!plan.MatchesStreamName(node.Metadata.Name))
        {
            throw new NrbfFormatException("Expected " + plan.StreamName + " but found " + node.Metadata.Name);
        }

        // Held as object, so a struct stays in one box and the SetValue calls below all change
        // that same box.
        var instance = Create(plan.Type);
        if (!plan.IsValueType)
        {
            // Entered before the fields are bound, so a member that points back to this node gets
            // this instance instead of recursing.
            bound[node] = instance;
        }

        var names = node.Metadata.MemberNames;
        foreach (var member in plan.Members)
        {
            // Lookup is by exact name and follows the plan, not the stream. A field the stream
            // lacks keeps what Create gave it, and stream members without a field are ignored.
            var index = Array.IndexOf(names, member.Name);
            if (index < 0)
            {
                continue;
            }

            if (member.Plan.Shape == NrbfShape.Unsupported)
            {
                // Written as null; anything else in its place is not ours to build.
                if (!member.Plan.IsValueType)
                {
                    member.Field.SetValue(instance, null);
                }

                continue;
            }

            member.Field.SetValue(instance, Bind(node.Values[index], member.Plan));
        }

        return instance;
    }

    /// <summary>
    /// Rebuilds a list from its stored backing array and count, not by setting its private fields.
    /// </summary>
    private object BindList(ClassNode node, NrbfTypePlan plan)
    {
        if (!plan.MatchesStreamName(node.Metadata.Name))
        {
            throw new NrbfFormatException("Expected a list but found " + node.Metadata.Name);
        }

        var names = node.Metadata.MemberNames;
        var itemsIndex = Array.IndexOf(names, "_items");
        var sizeIndex = Array.IndexOf(names, "_size");
        if (itemsIndex < 0 || sizeIndex < 0 || node.Values[sizeIndex] is not int size)
        {
            throw new NrbfFormatException("Malformed list");
        }

        var list = (IList)Create(plan.Type);
        // Entered before the items are bound, so an item may refer back to the list that holds it.
        bound[node] = list;
        var items = Resolve(node.Values[itemsIndex]) as ArrayNode;
        // The backing array may be longer than the list: four slots with a size of 3 give three
        // items, and the spare slot is never bound. A missing array is accepted only for size 0.
        if (size < 0 || (size > 0 && (items == null || size > items.Values.Length)))
        {
            throw new NrbfFormatException("List size beyond its items");
        }

        var element = plan.Element;
        for (var i = 0; i < size; i++)
        {
            list.Add(Bind(items!.Values[i], element));
        }

        return list;
    }

    private Array BindArray(ArrayNode node, NrbfTypePlan element, object key)
    {
        var array = Array.CreateInstance(element.Type, node.Values.Length);
        // The empty array is entered first, for elements that lead back to it. The key is the same
        // parsed node that Bind looks up.
        bound[key] = array;
        for (var i = 0; i < node.Values.Length; i++)
        {
            array.SetValue(Bind(node.Values[i], element), i);
        }

        return array;
    }

    private static object Create(Type type)
    {
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }

        // Non-public parameterless constructors count too. A class with none is created without
        // running any constructor or field initializer, so fields absent from the stream stay zero
        // or null.
        var constructor = type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return constructor != null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }
}
