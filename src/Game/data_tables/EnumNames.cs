using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Game.DataTables;

/// <summary>
/// The names of one enumeration type and their values (as 64-bit numbers), by the rules of table files (see
/// <see cref="EnumText{T}"/>). One instance per type, shared by every table that stores it; it is built from the
/// type's metadata without code of its own per enumeration, so a load of many tables over many enumerations compiles
/// the lookup once instead of once per enumeration type.
/// </summary>
public sealed class EnumNames
{
    private static readonly ConcurrentDictionary<Type, EnumNames> ByType = new();

    private readonly TypeCode _code;
    private readonly Dictionary<string, long> _byName;
    private readonly Dictionary<string, long>.AlternateLookup<ReadOnlySpan<char>> _byNameSpan;
    private readonly Dictionary<long, string> _nameOf;

    // The members' exact names as UTF-8 in an open hash table: slot -> member index + 1 (0 is an empty slot).
    private readonly byte[][] _utf8;
    private readonly long[] _utf8Values;
    private readonly int[] _slots;

    private EnumNames(Type type)
    {
        _code = Type.GetTypeCode(Enum.GetUnderlyingType(type));
        var names = Enum.GetNames(type);
        var values = Enum.GetValuesAsUnderlyingType(type);
        _byName = new Dictionary<string, long>(names.Length, StringComparer.OrdinalIgnoreCase);
        _nameOf = new Dictionary<long, string>(names.Length);
        for (var i = 0; i < names.Length; i++)
        {
            var value = ToInt64(values.GetValue(i)!);
            _byName.TryAdd(names[i], value);
            _nameOf.TryAdd(value, names[i]);
        }

        _byNameSpan = _byName.GetAlternateLookup<ReadOnlySpan<char>>();

        _utf8 = new byte[names.Length][];
        _utf8Values = new long[names.Length];
        _slots = new int[Math.Max(4, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)names.Length * 2))];
        var n = 0;
        foreach (var name in names)
        {
            // A name that only differs in case from an earlier one reads as that one, as a lookup by any case does.
            if (!_byName.TryGetValue(name, out var value)) continue;
            var bytes = System.Text.Encoding.UTF8.GetBytes(name);
            var slot = Hash(bytes) & (_slots.Length - 1);
            _utf8[n] = bytes;
            _utf8Values[n] = value;
            while (_slots[slot] != 0) slot = (slot + 1) & (_slots.Length - 1);
            _slots[slot] = ++n;
        }
    }

    /// <summary>The names of the enumeration type <paramref name="type"/>, made on first use.</summary>
    public static EnumNames Of(Type type)
    {
        if (ByType.TryGetValue(type, out var names)) return names;
        if (!type.IsEnum) throw new ArgumentException($"{type.Name} is not an enumeration", nameof(type));
        return ByType.GetOrAdd(type, static t => new EnumNames(t));
    }

    /// <summary>Whether the underlying type is unsigned (its values are written without a sign).</summary>
    public bool IsUnsigned => _code is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

    /// <summary>
    /// <see cref="Parse"/> of UTF-8 bytes: a member's name spelt as written (what the table tool writes) is found by
    /// its bytes, without decoding or allocating; any other text goes the way of <see cref="Parse"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public long ParseUtf8(ReadOnlySpan<byte> bytes)
    {
        var mask = _slots.Length - 1;
        for (var slot = Hash(bytes) & mask; _slots[slot] != 0; slot = (slot + 1) & mask)
        {
            var i = _slots[slot] - 1;
            if (bytes.SequenceEqual(_utf8[i])) return _utf8Values[i];
        }

        return ParseDecoded(bytes);
    }

    private long ParseDecoded(ReadOnlySpan<byte> bytes)
    {
        const int stackLimit = 256;
        char[]? rented = null;
        Span<char> chars = bytes.Length <= stackLimit ? stackalloc char[bytes.Length] : (rented = System.Buffers.ArrayPool<char>.Shared.Rent(bytes.Length));
        try
        {
            var n = System.Text.Encoding.UTF8.GetChars(bytes, chars);
            return Parse(chars[..n]);
        }
        finally
        {
            if (rented != null) System.Buffers.ArrayPool<char>.Shared.Return(rented);
        }
    }

    /// <summary>Reads a value by the lenient file rules (unknown text gives 0).</summary>
    public long Parse(ReadOnlySpan<char> text) => TryParse(text, out var value) ? value : 0;

    /// <summary>Reads a member name (any letter case) or a decimal number within the enumeration's width.</summary>
    public bool TryParse(ReadOnlySpan<char> text, out long value)
    {
        if (_byNameSpan.TryGetValue(text, out value)) return true;
        if (IsDecimal(text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) && InRange(number))
        {
            value = number;
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>The text a value is written as: its member's name, or else the decimal number.</summary>
    public string Format(long value) =>
        _nameOf.TryGetValue(value, out var name) ? name
        : IsUnsigned ? ((ulong)value).ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// An optional sign and ASCII digits, nothing else: the number parser alone would also take trailing NUL
    /// characters (a padded "7\0\0" would read as 7).
    /// </summary>
    private static bool IsDecimal(ReadOnlySpan<char> text)
    {
        var digits = text is ['+' or '-', ..] ? text[1..] : text;
        if (digits.IsEmpty) return false;
        foreach (var c in digits)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    private bool InRange(long n) => _code switch
    {
        TypeCode.Byte => n is >= byte.MinValue and <= byte.MaxValue,
        TypeCode.SByte => n is >= sbyte.MinValue and <= sbyte.MaxValue,
        TypeCode.Int16 => n is >= short.MinValue and <= short.MaxValue,
        TypeCode.UInt16 => n is >= ushort.MinValue and <= ushort.MaxValue,
        TypeCode.Int32 => n is >= int.MinValue and <= int.MaxValue,
        TypeCode.UInt32 => n is >= uint.MinValue and <= uint.MaxValue,
        TypeCode.UInt64 => n >= 0,
        _ => true,
    };

    /// <summary>A boxed value of the underlying type as 64 bits (sign-extended for signed types, as a cast would).</summary>
    private static long ToInt64(object value) => value switch
    {
        byte b => b,
        sbyte s => s,
        short s => s,
        ushort u => u,
        int i => i,
        uint u => u,
        ulong u => unchecked((long)u),
        _ => Convert.ToInt64(value, CultureInfo.InvariantCulture),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(ReadOnlySpan<byte> bytes)
    {
        var h = 2166136261u;
        foreach (var b in bytes) h = (h ^ b) * 16777619u;
        return (int)(h & 0x7FFFFFFF);
    }
}
