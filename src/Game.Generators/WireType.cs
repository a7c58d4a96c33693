namespace Game.Generators;

/// <summary>How a member type is laid out on the wire.</summary>
internal enum WireKind
{
    /// <summary>One byte, 0 or 1 written, any non-zero read as true.</summary>
    Bool,

    /// <summary>A fixed-width value copied as its little-endian memory: integers, floats, enums, vectors, time spans.</summary>
    Raw,

    /// <summary>A date-time: copied as its 8 bytes, checked against the greatest date when read.</summary>
    Date,

    String,
    Record,
    List,
    Array,
    Map,

    /// <summary>A pair with a header byte (a two-item tuple).</summary>
    Pair,

    /// <summary>A pair without header: one fixed block with the value at the next multiple of its width.</summary>
    InlinePair,
}

/// <summary>The wire layout of one member or element type.</summary>
internal sealed class WireType
{
    private WireType(WireKind kind, string typeName)
    {
        Kind = kind;
        TypeName = typeName;
    }

    public WireKind Kind { get; }

    /// <summary>The type as fully qualified C#.</summary>
    public string TypeName { get; }

    /// <summary>Bytes of a fixed-width value (Bool, Raw, Date, InlinePair); 0 for the others.</summary>
    public int Size { get; private set; }

    /// <summary>Element of a list or array, key of a map, first item of a pair.</summary>
    public WireType? First { get; private set; }

    /// <summary>Value of a map, second item of a pair.</summary>
    public WireType? Second { get; private set; }

    /// <summary>For an inline pair: where the second value starts in its block.</summary>
    public int SecondOffset { get; private set; }

    /// <summary>For a record of this compilation or a visible generated one: the codec class to call directly.</summary>
    public string? Codec { get; private set; }

    public bool IsFixed => Kind is WireKind.Bool or WireKind.Raw or WireKind.Date or WireKind.InlinePair;

    /// <summary>Whether packed elements of this type are the bytes of their memory, so that a list can be copied whole.</summary>
    public bool IsMemoryCopy => Kind is WireKind.Raw or WireKind.Date;

    /// <summary>Whether a value of this type may be null.</summary>
    public bool IsReference => Kind is WireKind.String or WireKind.Record or WireKind.List or WireKind.Array or WireKind.Map or WireKind.Pair;

    public static WireType Fixed(WireKind kind, string typeName, int size) => new(kind, typeName) { Size = size };

    public static WireType Text() => new(WireKind.String, "string");

    public static WireType Record(string typeName, string? codec) => new(WireKind.Record, typeName) { Codec = codec };

    public static WireType Sequence(WireKind kind, string typeName, WireType element) => new(kind, typeName) { First = element };

    public static WireType Both(WireKind kind, string typeName, WireType first, WireType second) => new(kind, typeName) { First = first, Second = second };

    /// <summary>A in the block at 0, B at the next multiple of B's width, the block rounded up to the larger width.</summary>
    public static WireType Inline(string typeName, WireType first, WireType second)
    {
        var offset = (first.Size + second.Size - 1) / second.Size * second.Size;
        var larger = first.Size > second.Size ? first.Size : second.Size;
        var size = (offset + second.Size + larger - 1) / larger * larger;
        return new WireType(WireKind.InlinePair, typeName) { First = first, Second = second, SecondOffset = offset, Size = size };
    }
}
