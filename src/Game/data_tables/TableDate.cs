using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using Game.Core;

namespace Game.DataTables;

/// <summary>
/// Reads the date texts of table files and keeps them in UTC. A text with a zone designator ("Z", "+09:00") names its
/// moment exactly; a text without one is the device's local time, converted to UTC with the device's zone (the reader's
/// <see cref="TableReader.LocalZone"/>, by default <see cref="DeviceClock.LocalTimeZone"/>). The zone-less form <see cref="TableWriter.DATE_FORMAT"/>
/// ("MM/dd/yyyy HH:mm:ss", 19 ASCII characters) is read straight from its digits; any other text goes through the
/// invariant culture's lenient date parser.
/// </summary>
internal static class TableDate
{
    private const int StackTextLimit = 256;

    /// <summary>
    /// The date of <paramref name="bytes"/> (UTF-8), in UTC, a zone-less text taken as a time of <paramref name="localZone"/>;
    /// a text that is no date fails at <paramref name="offset"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static DateTime Parse(ReadOnlySpan<byte> bytes, int offset, TimeZoneInfo localZone) =>
        TryParseWritten(bytes, out var written) ? LocalToUtc(written, localZone) : ParseLenient(bytes, offset, localZone);

    /// <summary>Any other date text, by the invariant culture's lenient parser.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static DateTime ParseLenient(ReadOnlySpan<byte> bytes, int offset, TimeZoneInfo localZone)
    {
        char[]? rented = null;
        Span<char> chars = bytes.Length <= StackTextLimit ? stackalloc char[bytes.Length] : (rented = ArrayPool<char>.Shared.Rent(bytes.Length));
        try
        {
            var n = System.Text.Encoding.UTF8.GetChars(bytes, chars);
            if (!DateTime.TryParse(chars[..n], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var value))
                throw new TableFormatException($"unreadable date at offset {offset}");
            return value.Kind switch
            {
                DateTimeKind.Utc => value,
                // A zone offset: the parser gave the machine's local time of that moment; back to the moment itself.
                DateTimeKind.Local => value.ToUniversalTime(),
                _ => LocalToUtc(value, localZone),
            };
        }
        finally
        {
            if (rented != null) ArrayPool<char>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// A zone-less date as a local time of <paramref name="zone"/>, in UTC. A local time the clocks skip (the hour a
    /// daylight-saving change leaves out) takes the zone's standard offset; a repeated hour takes its standard-time reading.
    /// A moment before the first or after the last representable UTC value is held at that edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static DateTime LocalToUtc(DateTime local, TimeZoneInfo zone)
    {
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        var offset = zone.GetUtcOffset(unspecified);
        // The first and last hours of the calendar may have no UTC value in the zone: they stay at its edge, as the
        // platform's own conversion to UTC keeps them (an unset date, 01/01/0001, stays the earliest date).
        var ticks = Math.Clamp(unspecified.Ticks - offset.Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    /// <summary>
    /// The written form "MM/dd/yyyy HH:mm:ss" with every part in its range, as the lenient parser reads it (the wall-clock
    /// value, zone-less); false for anything else, which is left to that parser.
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
        value = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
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
