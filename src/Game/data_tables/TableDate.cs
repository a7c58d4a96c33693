using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Game.DataTables;

/// <summary>
/// Reads the date texts of table files. The table writer writes <see cref="TableWriter.DATE_FORMAT"/>
/// ("MM/dd/yyyy HH:mm:ss", 19 ASCII characters), which is read straight from its digits; any other text (a date a
/// design tool wrote otherwise, an exact date) goes through the invariant culture's lenient date parser, and both are
/// kept in UTC.
/// </summary>
internal static class TableDate
{
    private const int StackTextLimit = 256;

    /// <summary>The date of <paramref name="bytes"/> (UTF-8), in UTC; a text that is no date fails at <paramref name="offset"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DateTime Parse(ReadOnlySpan<byte> bytes, int offset) => TryParseWritten(bytes, out var written) ? written : ParseLenient(bytes, offset);

    /// <summary>Any other date text, by the invariant culture's lenient parser.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static DateTime ParseLenient(ReadOnlySpan<byte> bytes, int offset)
    {
        char[]? rented = null;
        Span<char> chars = bytes.Length <= StackTextLimit ? stackalloc char[bytes.Length] : (rented = ArrayPool<char>.Shared.Rent(bytes.Length));
        try
        {
            var n = System.Text.Encoding.UTF8.GetChars(bytes, chars);
            if (!DateTime.TryParse(chars[..n], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var value))
                throw new TableFormatException($"unreadable date at offset {offset}");
            return DateTime.SpecifyKind(value, DateTimeKind.Utc);
        }
        finally
        {
            if (rented != null) ArrayPool<char>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// The written form "MM/dd/yyyy HH:mm:ss" with every part in its range, as the lenient parser reads it; false for
    /// anything else, which is left to that parser.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool TryParseWritten(ReadOnlySpan<byte> t, out DateTime value)
    {
        value = default;
        if (t.Length != 19 || t[2] != '/' || t[5] != '/' || t[10] != ' ' || t[13] != ':' || t[16] != ':') return false;
        if (!Digits(t, 0, 2, out var month) || !Digits(t, 3, 2, out var day) || !Digits(t, 6, 4, out var year)
            || !Digits(t, 11, 2, out var hour) || !Digits(t, 14, 2, out var minute) || !Digits(t, 17, 2, out var second))
            return false;
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour > 23 || minute > 59 || second > 59)
            return false;
        value = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Digits(ReadOnlySpan<byte> t, int start, int count, out int number)
    {
        number = 0;
        for (var i = start; i < start + count; i++)
        {
            var d = t[i] - '0';
            if ((uint)d > 9) return false;
            number = number * 10 + d;
        }

        return true;
    }
}
