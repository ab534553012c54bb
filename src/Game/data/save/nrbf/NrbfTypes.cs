/*
 * Defines the numeric codes of the object stream format and works out, by reflection, how a CLR
 * type is laid out in it. NrbfTypePlan.For returns the cached plan of a type; its constructor only
 * classifies the type through ShapeOf, while names and members are filled in on first use.
 * BuildMembers asks For for the plan of each field type, so plans link into a graph that mirrors
 * the declared types. MatchesStreamName then decides whether a class name found in a stream fits a
 * plan.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kelvane.Zombie.Model.Serialization;

/// <summary>
/// The reader casts stream bytes straight to these values, so the numbers are part of the format
/// and must not be reordered.
/// </summary>
internal enum NrbfRecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembers = 2,
    ClassWithMembers = 3,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
}

/// <summary>
/// Tells how a member or element is stored. The reader refuses any byte above PrimitiveArray, so
/// that value has to stay the highest.
/// </summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>
/// None is how PrimitiveOf says that a type is not a primitive. Decimal has no entry, so decimal
/// fields get the Unsupported shape.
/// </summary>
internal enum NrbfPrimitive : byte
{
    None = 0,
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
}

/// <summary>A stream that is not a well-formed object stream of the shapes the game stores.</summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException(string message) : base(message)
    {
    }
}

/// <summary>How values of one CLR type are laid out in an object stream.</summary>
internal enum NrbfShape
{
    Primitive,
    String,
    Enum,
    Record,
    List,
    PrimitiveArray,
    StringArray,
    RecordArray,
    Unsupported,
}

/// <summary>
/// Name is the name used in the stream, which differs from Field.Name for fields declared in a base
/// class.
/// </summary>
internal sealed class NrbfMember
{
    public required string Name { get; init; }
    public required FieldInfo Field { get; init; }
    public required NrbfTypePlan Plan { get; init; }
}

/// <summary>
/// The cached layout of one CLR type. Only types reachable from the field types of the value being
/// written or the type asked for when reading ever get a plan, so a stream cannot name what is built.
/// </summary>
internal sealed class NrbfTypePlan
{
    /// <summary>
    /// Shared by all callers. Threads that race on a new type may each build a plan, but GetOrAdd
    /// keeps one and returns that one to them all.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, NrbfTypePlan> Cache = new();
    /// <summary>
    /// Core types are written under this fixed library name, whatever the running platform calls
    /// its own core assembly.
    /// </summary>
    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// Filled on first use, not in the constructor. A class with a field of its own type would
    /// otherwise ask For for a plan that is not cached yet, and recurse without end.
    /// </summary>
    private NrbfMember[]? members;

    // Both names are made once: building them (an assembly's full name above all) costs more than writing the record.
    private string? streamName;
    private string? libraryName;

    private NrbfTypePlan(Type type)
    {
        Type = type;
        Shape = ShapeOf(type, out var primitive, out var element);
        Primitive = primitive;
        ElementType = element;
    }

    public Type Type { get; }
    public NrbfShape Shape { get; }
    /// <summary>
    /// For enums this is the code of the underlying type, for primitive arrays that of the element,
    /// and None where neither applies.
    /// </summary>
    public NrbfPrimitive Primitive { get; }

    /// <summary>Element type of arrays and lists; underlying type of enums.</summary>
    public Type? ElementType { get; }

    public bool IsValueType => Type.IsValueType;

    /// <summary>The name written into the stream.</summary>
    public string StreamName => streamName ??= StreamNameOf(Type);

    /// <summary>The name of the library the type is written as coming from.</summary>
    public string LibraryName => libraryName ??= LibraryNameOf(Type);

    public bool IsSystemType => IsCoreType(Type);

    public NrbfMember[] Members => members ??= BuildMembers();

    /// <summary>
    /// Valid only for shapes that have an ElementType; for the others it throws.
    /// </summary>
    public NrbfTypePlan Element => For(ElementType ?? throw new InvalidOperationException(Type.FullName));

    public static NrbfTypePlan For(Type type) => Cache.GetOrAdd(type, t => new NrbfTypePlan(t));

    public static string LibraryNameOf(Type type) =>
        IsCoreType(type) ? CoreLibrary : type.Assembly.GetName().FullName;

    /// <summary>
    /// Type.GetTypeCode reports an enum as its underlying type, so callers that must tell the two
    /// apart test IsEnum themselves. TimeSpan has no type code of its own and is compared directly.
    /// </summary>
    public static NrbfPrimitive PrimitiveOf(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Boolean => NrbfPrimitive.Boolean,
        TypeCode.Byte => NrbfPrimitive.Byte,
        TypeCode.Char => NrbfPrimitive.Char,
        TypeCode.Double => NrbfPrimitive.Double,
        TypeCode.Int16 => NrbfPrimitive.Int16,
        TypeCode.Int32 => NrbfPrimitive.Int32,
        TypeCode.Int64 => NrbfPrimitive.Int64,
        TypeCode.SByte => NrbfPrimitive.SByte,
        TypeCode.Single => NrbfPrimitive.Single,
        TypeCode.UInt16 => NrbfPrimitive.UInt16,
        TypeCode.UInt32 => NrbfPrimitive.UInt32,
        TypeCode.UInt64 => NrbfPrimitive.UInt64,
        TypeCode.DateTime => NrbfPrimitive.DateTime,
        _ => type == typeof(TimeSpan) ? NrbfPrimitive.TimeSpan : NrbfPrimitive.None,
    };

    /// <summary>True when a stream's class name stands for this type (namespaces may differ).</summary>
    public bool MatchesStreamName(string name)
    {
        if (name == StreamName)
        {
            return true;
        }

        if (Shape == NrbfShape.List)
        {
            // Any element type is accepted at this point, because each item is checked against the
            // element plan when it is bound.
            return name.StartsWith("System.Collections.Generic.List`1[[", StringComparison.Ordinal);
        }

        return SimpleName(name) == SimpleName(StreamName);
    }

    /// <summary>
    /// Drops the namespace and any outer class, so "A.B.Item" and "C.Item" both give "Item". The
    /// search for the last dot stops at the first bracket, since generic arguments contain dots
    /// too: "A.Pair`1[[B.C, D]]" gives "Pair`1[[B.C, D]]", with the arguments kept for the
    /// comparison.
    /// </summary>
    private static string SimpleName(string name)
    {
        var cut = name.IndexOf('[');
        var head = cut >= 0 ? name[..cut] : name;
        var dot = Math.Max(head.LastIndexOf('.'), head.LastIndexOf('+'));
        return dot >= 0 ? name[(dot + 1)..] : name;
    }

    private static bool IsCoreType(Type type) => type.Assembly == typeof(object).Assembly;

    /// <summary>
    /// List names are assembled by hand so that the argument carries the library name from its
    /// plan: List&lt;int&gt; becomes "System.Collections.Generic.List`1[[System.Int32, mscorlib,
    /// ...]]". Nested lists and arrays recurse.
    /// </summary>
    private static string StreamNameOf(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var arg = type.GetGenericArguments()[0];
            return "System.Collections.Generic.List`1[[" + StreamNameOf(arg) + ", " + For(arg).LibraryName + "]]";
        }

        if (type.IsArray)
        {
            return StreamNameOf(type.GetElementType()!) + "[]";
        }

        return type.FullName ?? type.Name;
    }

    /// <summary>
    /// Classifies a type; the order of the tests matters. Element may be set even when the result
    /// is Unsupported, so callers should go by the shape.
    /// </summary>
    private static NrbfShape ShapeOf(Type type, out NrbfPrimitive primitive, out Type? element)
    {
        primitive = PrimitiveOf(type);
        element = null;
        // Must come before the primitive test, because PrimitiveOf returns a code for enums as
        // well and would turn them into plain numbers.
        if (type.IsEnum)
        {
            element = Enum.GetUnderlyingType(type);
            primitive = PrimitiveOf(element);
            return NrbfShape.Enum;
        }

        if (primitive != NrbfPrimitive.None)
        {
            return NrbfShape.Primitive;
        }

        if (type == typeof(string))
        {
            return NrbfShape.String;
        }

        if (type.IsArray)
        {
            element = type.GetElementType()!;
            if (type.GetArrayRank() != 1)
            {
                return NrbfShape.Unsupported;
            }

            if (element == typeof(string))
            {
                return NrbfShape.StringArray;
            }

            // Enum arrays are kept out of the primitive shape. Arrays of the game's own enums pass
            // IsRecordType below and are bound element by element.
            if (!element.IsEnum && PrimitiveOf(element) != NrbfPrimitive.None)
            {
                primitive = PrimitiveOf(element);
                return NrbfShape.PrimitiveArray;
            }

            return IsRecordType(element) ? NrbfShape.RecordArray : NrbfShape.Unsupported;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = type.GetGenericArguments()[0];
            // A list is only as usable as its elements: List<List<int>> is a List, while
            // List<object> is Unsupported.
            var elementShape = ShapeOf(element, out _, out _);
            return elementShape == NrbfShape.Unsupported ? NrbfShape.Unsupported : NrbfShape.List;
        }

        return IsRecordType(type) ? NrbfShape.Record : NrbfShape.Unsupported;
    }

    // Plain game records: concrete classes and structs of our own code with a usable layout.
    private static bool IsRecordType(Type type) =>
        !IsCoreType(type)
        && !type.IsAbstract
        && !type.IsInterface
        && !type.IsPointer
        && !type.IsByRef
        && !type.IsGenericTypeDefinition
        && !typeof(Delegate).IsAssignableFrom(type);

    // Fields marked [NonSerialized] stay out of the stream, as with the platform serializer.
#pragma warning disable SYSLIB0050
    private static bool IsNotSerialized(FieldInfo field) => field.IsNotSerialized;
#pragma warning restore SYSLIB0050

    /// <summary>
    /// Collects the fields of the type itself, then those of each base class up to object or
    /// ValueType. DeclaredOnly at each level is what brings in private base fields, which
    /// reflection leaves out when asked on the derived type.
    /// </summary>
    private NrbfMember[] BuildMembers()
    {
        var list = new List<NrbfMember>();
        var level = Type;
        var first = true;
        while (level != null && level != typeof(object) && level != typeof(ValueType))
        {
            foreach (var field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsNotSerialized(field) || typeof(Delegate).IsAssignableFrom(field.FieldType) || field.FieldType.IsPointer)
                {
                    continue;
                }

                // Keeps the backing fields of auto-properties, which hold real data, and drops
                // other compiler-made fields.
                if (field.IsDefined(typeof(CompilerGeneratedAttribute)) && field.Name.Contains("BackingField") == false)
                {
                    continue;
                }

                // Inherited fields get the declaring class as a prefix: hp declared in a base
                // class Unit is stored as "Unit+hp". This keeps it apart from a field of the same
                // name in the derived class.
                list.Add(new NrbfMember
                {
                    Name = first ? field.Name : level.Name + "+" + field.Name,
                    Field = field,
                    Plan = For(field.FieldType),
                });
            }

            first = false;
            level = level.BaseType;
        }

        return list.ToArray();
    }
}
