using System.Runtime.CompilerServices;

namespace Game.DataTables;

/// <summary>
/// The text form of an enumeration in table files: the member's name, matched without regard to letter case;
/// a decimal integer gives that value; any other text, the empty text included, gives 0.
/// Written as the member's name, or as the decimal number for a value that is no member.
/// </summary>
/// <remarks>The typed face of <see cref="EnumNames"/>, which holds the names once per type.</remarks>
public static class EnumText<T> where T : struct, Enum
{
    private static readonly EnumNames Names = EnumNames.Of(typeof(T));

    /// <summary>Reads a value by the lenient file rules (unknown text gives 0).</summary>
    public static T Parse(ReadOnlySpan<char> text) => FromInt64(Names.Parse(text));

    /// <summary>
    /// <see cref="Parse"/> of UTF-8 bytes: a member's name spelt as written (what the table tool writes) is found by
    /// its bytes, without decoding or allocating; any other text goes the way of <see cref="Parse"/>.
    /// </summary>
    public static T ParseUtf8(ReadOnlySpan<byte> bytes) => FromInt64(Names.ParseUtf8(bytes));

    /// <summary>Reads a member name (any letter case) or a decimal number within the enumeration's width.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out T value)
    {
        var ok = Names.TryParse(text, out var number);
        value = FromInt64(number);
        return ok;
    }

    /// <summary>The text a value is written as.</summary>
    public static string Format(T value) => Names.Format(ToInt64(value));

    /// <summary>The value as 64 bits, sign-extended for a signed underlying type.</summary>
    private static long ToInt64(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Names.IsUnsigned ? Unsafe.As<T, byte>(ref value) : Unsafe.As<T, sbyte>(ref value),
        2 => Names.IsUnsigned ? Unsafe.As<T, ushort>(ref value) : Unsafe.As<T, short>(ref value),
        4 => Names.IsUnsigned ? Unsafe.As<T, uint>(ref value) : Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };

    /// <summary>The value of the enumeration's width whose low bits are <paramref name="n"/>.</summary>
    private static T FromInt64(long n)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { var b = (byte)n; return Unsafe.As<byte, T>(ref b); }
            case 2: { var s = (ushort)n; return Unsafe.As<ushort, T>(ref s); }
            case 4: { var i = (uint)n; return Unsafe.As<uint, T>(ref i); }
            default: return Unsafe.As<long, T>(ref n);
        }
    }
}
