using System.Globalization;
using System.Runtime.CompilerServices;

namespace Game.DataTables;

/// <summary>
/// The text form of an enumeration in table files: the member's name, matched without regard to letter case;
/// a decimal integer gives that value; any other text, the empty text included, gives 0.
/// Written as the member's name, or as the decimal number for a value that is no member.
/// </summary>
public static class EnumText<T> where T : struct, Enum
{
    private static readonly TypeCode Code = Type.GetTypeCode(typeof(T).GetEnumUnderlyingType());
    private static readonly Dictionary<string, T> ByName = BuildNames();
    private static readonly Dictionary<string, T>.AlternateLookup<ReadOnlySpan<char>> ByNameSpan =
        ByName.GetAlternateLookup<ReadOnlySpan<char>>();
    private static readonly Dictionary<T, string> NameOf = BuildValues();
    private static readonly Utf8Names Exact = new(ByName);

    /// <summary>Reads a value by the lenient file rules (unknown text gives 0).</summary>
    public static T Parse(ReadOnlySpan<char> text) => TryParse(text, out var value) ? value : default;

    /// <summary>
    /// <see cref="Parse"/> of UTF-8 bytes: a member's name spelt as written (what the table tool writes) is found by
    /// its bytes, without decoding or allocating; any other text goes the way of <see cref="Parse"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static T ParseUtf8(ReadOnlySpan<byte> bytes)
    {
        if (Exact.TryGet(bytes, out var value)) return value;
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

    /// <summary>The members' names as UTF-8 bytes in an open hash table, for <see cref="ParseUtf8"/>.</summary>
    private sealed class Utf8Names
    {
        private readonly byte[][] _names;
        private readonly T[] _values;
        private readonly int[] _slots;

        public Utf8Names(Dictionary<string, T> byName)
        {
            _names = new byte[byName.Count][];
            _values = new T[byName.Count];
            _slots = new int[Math.Max(4, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)byName.Count * 2))];
            var i = 0;
            foreach (var name in Enum.GetNames<T>())
            {
                if (!byName.TryGetValue(name, out var value) || i >= _names.Length) continue;
                var bytes = System.Text.Encoding.UTF8.GetBytes(name);
                var slot = Hash(bytes) & (_slots.Length - 1);
                var taken = false;
                for (; _slots[slot] != 0; slot = (slot + 1) & (_slots.Length - 1))
                    if (_names[_slots[slot] - 1].AsSpan().SequenceEqual(bytes)) { taken = true; break; }
                if (taken) continue;
                _names[i] = bytes;
                _values[i] = value;
                _slots[slot] = ++i;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool TryGet(ReadOnlySpan<byte> bytes, out T value)
        {
            var mask = _slots.Length - 1;
            for (var slot = Hash(bytes) & mask; _slots[slot] != 0; slot = (slot + 1) & mask)
            {
                var i = _slots[slot] - 1;
                if (bytes.SequenceEqual(_names[i]))
                {
                    value = _values[i];
                    return true;
                }
            }

            value = default;
            return false;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static int Hash(ReadOnlySpan<byte> bytes)
        {
            var h = 2166136261u;
            foreach (var b in bytes) h = (h ^ b) * 16777619u;
            return (int)(h & 0x7FFFFFFF);
        }
    }

    /// <summary>Reads a member name (any letter case) or a decimal number within the enumeration's width.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out T value)
    {
        if (ByNameSpan.TryGetValue(text, out value)) return true;
        if (IsDecimal(text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) && InRange(number))
        {
            value = FromInt64(number);
            return true;
        }

        value = default;
        return false;
    }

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

    /// <summary>The text a value is written as.</summary>
    public static string Format(T value) =>
        NameOf.TryGetValue(value, out var name) ? name : IsUnsigned ? ((ulong)ToInt64(value)).ToString(CultureInfo.InvariantCulture) : ToInt64(value).ToString(CultureInfo.InvariantCulture);

    private static bool IsUnsigned => Code is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

    private static bool InRange(long n) => Code switch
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

    private static long ToInt64(T value) => Code switch
    {
        TypeCode.Byte => Unsafe.As<T, byte>(ref value),
        TypeCode.SByte => Unsafe.As<T, sbyte>(ref value),
        TypeCode.Int16 => Unsafe.As<T, short>(ref value),
        TypeCode.UInt16 => Unsafe.As<T, ushort>(ref value),
        TypeCode.Int32 => Unsafe.As<T, int>(ref value),
        TypeCode.UInt32 => Unsafe.As<T, uint>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };

    private static T FromInt64(long n)
    {
        switch (Code)
        {
            case TypeCode.Byte or TypeCode.SByte: { var b = (byte)n; return Unsafe.As<byte, T>(ref b); }
            case TypeCode.Int16 or TypeCode.UInt16: { var s = (ushort)n; return Unsafe.As<ushort, T>(ref s); }
            case TypeCode.Int32 or TypeCode.UInt32: { var i = (uint)n; return Unsafe.As<uint, T>(ref i); }
            default: return Unsafe.As<long, T>(ref n);
        }
    }

    private static Dictionary<string, T> BuildNames()
    {
        var map = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in Enum.GetNames<T>()) map.TryAdd(name, Enum.Parse<T>(name));
        return map;
    }

    private static Dictionary<T, string> BuildValues()
    {
        var map = new Dictionary<T, string>();
        foreach (var name in Enum.GetNames<T>()) map.TryAdd(Enum.Parse<T>(name), name);
        return map;
    }
}
