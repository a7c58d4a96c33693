/*
 * Pins down the byte format of table rows and the lookups over loaded rows. The small row types
 * declare their fields once in Fields, and the tests send them through TableWriter and back
 * through TableReader, or build bodies by hand to reach malformed cases. Dates get the closest
 * attention, because a text without a zone depends on the reader's LocalZone, which most helpers
 * set explicitly. The last tests cover searching, the table registry, row copies and the table
 * catalog.
 */
using System.Text;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Tests.DataTables;

/// <summary>A row with one field of every kind, for the body routine and the encodings.</summary>
public sealed class AllKindsRow : DataTableBase
{
    public int SerialNo;
    public uint U32;
    public short I16;
    public ushort U16;
    public byte U8;
    public bool Flag;
    public float F32;
    public double F64;
    public string Name = string.Empty;
    public SoundSubType Kind;
    public DateTime When;
    public RowList<int> Numbers = [];
    public RowList<string> Words = [];

    /// <summary>
    /// The order of these calls is the order of the fields in the row's bytes. Fields go by
    /// reference so that a reader can assign them and a writer can take their value; moving a line
    /// changes the format.
    /// </summary>
    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.UInt32(ref U32);
        f.Int16(ref I16);
        f.UInt16(ref U16);
        f.UInt8(ref U8);
        f.Bool(ref Flag);
        f.Float(ref F32);
        f.Double(ref F64);
        f.Text(ref Name);
        f.Enumeration(ref Kind);
        f.Date(ref When);
        f.Int32List(ref Numbers);
        f.TextList(ref Words);
    }
}

public sealed class AllKindsRow_List : DataTableListBase<AllKindsRow>;

/// <summary>A row of one date, for the date texts.</summary>
public sealed class DateRow : DataTableBase
{
    /// <summary>
    /// The row has no serial of its own; its key comes only from the frame around it.
    /// </summary>
    public DateTime When;

    protected override void Fields(RowFields f)
    {
        f.Date(ref When);
    }
}

public sealed class DateRow_List : DataTableListBase<DateRow>;

/// <summary>A row of only a serial number and a 32-bit value, for hand-built frames.</summary>
public sealed class PairRow : DataTableBase
{
    /// <summary>
    /// Two 32-bit fields make a row of exactly 8 bytes, the length that the hand-built frames
    /// declare.
    /// </summary>
    public int SerialNo;
    public int Value;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref Value);
    }
}

public sealed class PairRow_List : DataTableListBase<PairRow>;

public class TableRowTests
{
    /// <summary>
    /// Gives the list's whole body: the row count, then one frame per row. Tests compare these
    /// bytes to catch differences that a check of single fields would miss.
    /// </summary>
    private static byte[] Body<TList>(TList list) where TList : DataTableListBase
    {
        var w = new TableWriter();
        list.Write(w);
        return w.ToArray();
    }

    /// <summary>Reads a body as a device on UTC does (its zone-less dates are UTC).</summary>
    private static TList Read<TList>(byte[] body) where TList : DataTableListBase, new()
    {
        var list = new TList();
        list.Load(new TableReader(body) { LocalZone = TimeZoneInfo.Utc });
        return list;
    }

    /// <summary>A zone nine hours east of UTC without daylight saving, like a device in Seoul.</summary>
    private static readonly TimeZoneInfo EastNine = TimeZoneInfo.CreateCustomTimeZone("Test+09", TimeSpan.FromHours(9), "Test+09", "Test+09");

    /// <summary>A zone one hour east of UTC that moves to two hours on the last Sunday of March at 02:00.</summary>
    private static readonly TimeZoneInfo EastOneWithSummer = TimeZoneInfo.CreateCustomTimeZone("Test+01", TimeSpan.FromHours(1), "Test+01", "Test+01", "Test+02",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);

    /// <summary>
    /// Dates travel as text with a 7-bit length prefix, so any text can be fed to the reader,
    /// including forms the writer doesn't produce. The zone stands for the device's zone.
    /// </summary>
    private static DateTime ReadDate(string text, TimeZoneInfo zone)
    {
        var w = new TableWriter();
        w.Write7BitText(text);
        return new TableReader(w.ToArray()) { LocalZone = zone }.ReadDate();
    }

    [Fact]
    public void Every_field_kind_round_trips_and_rewrites_to_the_same_bytes()
    {
        var list = new AllKindsRow_List();
        list.Add(7, new AllKindsRow
        {
            SerialNo = 7, U32 = uint.MaxValue, I16 = short.MinValue, U16 = 65535, U8 = 200, Flag = true,
            F32 = -1.5f, F64 = Math.PI, Name = "Überholen – 추월 🚗", Kind = SoundSubType.Narrator,
            When = new DateTime(2025, 3, 9, 23, 59, 58, DateTimeKind.Utc),
            Numbers = [1, -2, int.MaxValue], Words = ["", "a b", "한국어"],
        });
        // A row left at its defaults covers the empty text, the empty lists and the smallest date.
        // Its fields aren't checked one by one; the byte comparison at the end covers them.
        list.Add(-3, new AllKindsRow { SerialNo = -3 });

        var body = Body(list);
        var back = Read<AllKindsRow_List>(body);

        // Serial 7 was added before -3, so this order shows that keys aren't sorted.
        Assert.Equal([7, -3], back.DataList.Keys);
        var r = back.Get(7)!;
        Assert.Equal((uint.MaxValue, short.MinValue, (ushort)65535, (byte)200, true), (r.U32, r.I16, r.U16, r.U8, r.Flag));
        Assert.Equal((-1.5f, Math.PI, "Überholen – 추월 🚗", SoundSubType.Narrator), (r.F32, r.F64, r.Name, r.Kind));
        Assert.Equal(new DateTime(2025, 3, 9, 23, 59, 58, DateTimeKind.Utc), r.When);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own assertion.
        Assert.Equal(DateTimeKind.Utc, r.When.Kind);
        Assert.Equal([1, -2, int.MaxValue], r.Numbers);
        Assert.Equal(["", "a b", "한국어"], r.Words);
        Assert.Equal(body, Body(back));
    }

    [Fact]
    public void The_three_base_schemas_round_trip()
    {
        var constants = new ConstantDataTable_List();
        constants.Add(1, new ConstantDataTable { SerialNo = 1, Key = "ResetTime", Value = 5 });
        constants.Add(2, new ConstantDataTable { SerialNo = 2, Key = "BadLatency", Value = 0.25 });
        var texts = new LocalizationDataTable_List();
        // The text holds a backslash and the letter n, not a line break, and must come back
        // unchanged.
        texts.Add(10, new LocalizationDataTable { SerialNo = 10, Key = "E_SUCCESS", Description = "d", KO = "성공", EN = "Done\\nnow" });
        var sounds = new SoundOptionDataTable_List();
        sounds.Add(3, new SoundOptionDataTable
        {
            SerialNo = 3, Key = "UI_Click", ResName = "click", SoundType = 4, Volume = 0.8f, OnlyMine = 1, PlayType = 1,
            MinDistance = 1, MaxDistance = 50, Loop = 1, SoundEndCallbackActionType = 2, Priority = 128, SoundSubType = SoundSubType.UI,
        });

        // Writing, reading and writing again must give equal bytes. The checks after it compare
        // values with literals, since a mistake made alike in reading and writing would leave the
        // bytes equal.
        Assert.Equal(Body(constants), Body(Read<ConstantDataTable_List>(Body(constants))));
        Assert.Equal(Body(texts), Body(Read<LocalizationDataTable_List>(Body(texts))));
        Assert.Equal(Body(sounds), Body(Read<SoundOptionDataTable_List>(Body(sounds))));
        var s = Read<SoundOptionDataTable_List>(Body(sounds)).Get(3)!;
        Assert.Equal(("UI_Click", 0.8f, 128, SoundSubType.UI, (byte)2), (s.Key, s.Volume, s.Priority, s.SoundSubType, s.SoundEndCallbackActionType));
        Assert.Equal("성공", Read<LocalizationDataTable_List>(Body(texts)).Get(10)!.KO);
        Assert.Equal(0.25, Read<ConstantDataTable_List>(Body(constants)).Get(2)!.Value);
    }

    /// <summary>A frame: serial, declared length, then the given row bytes.</summary>
    private static void Frame(TableWriter w, int serial, int declaredLength, params int[] rowInts)
    {
        // The declared length is in bytes and isn't worked out from rowInts, so a case can state a
        // length that is too long, too short or negative. Each value in rowInts takes 4 bytes.
        w.WriteInt32(serial);
        w.WriteInt32(declaredLength);
        foreach (var v in rowInts) w.WriteInt32(v);
    }

    /// <summary>
    /// Each case gives a name, the writes that build the body, and the expected key and value
    /// pairs. The reader trusts the count and the declared lengths, not the end of the data. With a
    /// declared length of 16, the row takes 8 bytes and 77 and 78 are passed over, so the next
    /// frame starts at key 2. Bytes after the last counted frame are ignored, while a body that
    /// ends too soon fails.
    /// </summary>
    public static TheoryData<string, Action<TableWriter>, int[]?> Frames => new()
    {
        { "no rows", w => w.WriteUInt16(0), [] },
        { "no rows, trailing bytes", w => { w.WriteUInt16(0); w.WriteInt32(99); }, [] },
        { "two rows", w => { w.WriteUInt16(2); Frame(w, 1, 8, 1, 10); Frame(w, 2, 8, 2, 20); }, [1, 10, 2, 20] },
        { "longer frame skips its tail", w => { w.WriteUInt16(2); Frame(w, 1, 16, 1, 10, 77, 78); Frame(w, 2, 8, 2, 20); }, [1, 10, 2, 20] },
        { "trailing bytes after the last frame", w => { w.WriteUInt16(1); Frame(w, 1, 8, 1, 10); w.WriteInt32(-1); w.WriteByte(9); }, [1, 10] },
        { "frame key wins over the row's SerialNo", w => { w.WriteUInt16(1); Frame(w, 5, 8, 999, 50); }, [5, 50] },
        { "duplicate serial fails the table", w => { w.WriteUInt16(2); Frame(w, 1, 8, 1, 10); Frame(w, 1, 8, 1, 11); }, null },
        { "frame shorter than the row's fields fails", w => { w.WriteUInt16(2); Frame(w, 1, 8, 1, 10); Frame(w, 2, 4, 2, 20); }, null },
        { "negative length fails", w => { w.WriteUInt16(1); Frame(w, 1, -8, 1, 10); }, null },
        { "body ends inside a frame header", w => { w.WriteUInt16(2); Frame(w, 1, 8, 1, 10); w.WriteInt32(2); }, null },
        { "body ends inside a frame's data", w => { w.WriteUInt16(1); Frame(w, 1, 8, 1); }, null },
        { "count larger than the frames", w => { w.WriteUInt16(3); Frame(w, 1, 8, 1, 10); }, null },
    };

    /// <param name="expected">frame key and value per row, or null when the table must fail.</param>
    [Theory]
    [MemberData(nameof(Frames))]
    public void Frame_rules(string name, Action<TableWriter> build, int[]? expected)
    {
        var w = new TableWriter();
        build(w);
        var list = new PairRow_List();
        // A null expectation means that the whole load must throw; an empty array means a load
        // that succeeds without rows.
        if (expected == null)
        {
            Assert.Throws<TableFormatException>(() => list.Load(new TableReader(w.ToArray())));
            return;
        }

        list.Load(new TableReader(w.ToArray()));
        // The key is taken from the list, not from the row's SerialNo, because the case with key 5
        // and SerialNo 999 expects 5.
        var got = list.DataList.SelectMany(kv => new[] { kv.Key, ((PairRow)kv.Value).Value }).ToArray();
        Assert.True(expected.SequenceEqual(got), name);
    }

    /// <summary>
    /// A text that is neither a member name nor a plain decimal gives the zero member and doesn't
    /// fail the table. The cases with spaces, NUL characters and a comma matter because the .NET
    /// parsers accept some of those forms, so swapping in a library call could change the results.
    /// 99999999999 doesn't fit in 32 bits and also gives zero.
    /// </summary>
    [Theory]
    [InlineData("Narrator", SoundSubType.Narrator)]
    [InlineData("nArRaToR", SoundSubType.Narrator)]
    [InlineData("ui", SoundSubType.UI)]
    [InlineData("7", SoundSubType.Voice)]
    [InlineData("-4", (SoundSubType)(-4))]
    [InlineData("42", (SoundSubType)42)]
    [InlineData("NoSuchMember", SoundSubType.BGM)]
    [InlineData("", SoundSubType.BGM)]
    [InlineData("UI,Voice", SoundSubType.BGM)]
    [InlineData("99999999999", SoundSubType.BGM)]
    [InlineData("7\0", SoundSubType.BGM)]
    [InlineData("7\0\0\0", SoundSubType.BGM)]
    [InlineData(" 7", SoundSubType.BGM)]
    [InlineData("7 ", SoundSubType.BGM)]
    [InlineData("UI\0", SoundSubType.BGM)]
    public void Enumeration_text_reads_by_name_any_case_or_decimal_else_zero(string text, SoundSubType expected)
    {
        var w = new TableWriter();
        // Enumerations use the text form with a 32-bit length, unlike dates, which use the 7-bit
        // one.
        w.WriteText(text);
        Assert.Equal(expected, new TableReader(w.ToArray()).ReadEnumeration<SoundSubType>());
    }

    /// <summary>
    /// A value without a member is written as a signed decimal, which the reader accepts again, so
    /// unknown values survive a round trip.
    /// </summary>
    [Theory]
    [InlineData(SoundSubType.AmbiSub2, "AmbiSub2")]
    [InlineData((SoundSubType)42, "42")]
    [InlineData((SoundSubType)(-1), "-1")]
    public void Enumeration_is_written_as_member_name_or_decimal(SoundSubType value, string text)
    {
        var w = new TableWriter();
        w.Enumeration(ref value);
        Assert.Equal(text, new TableReader(w.ToArray()).ReadText());
    }

    /// <summary>
    /// The last two columns are the expected UTC moments on a device on UTC and on one nine hours
    /// east. A text with an offset gives the same moment on both: 14:30 at +02:30 is 12:00. Without
    /// one, 12:00 on the eastern device is 03:00 UTC, and midnight falls on the day before at
    /// 15:00. In the last case, 05:00 minus nine hours would be earlier than DateTime can hold, so
    /// the result stops at its minimum.
    /// </summary>
    [Theory]
    [InlineData("2025-06-01T12:00:00Z", "2025-06-01T12:00:00", "2025-06-01T12:00:00")]
    [InlineData("2025-06-01T14:30:00+02:30", "2025-06-01T12:00:00", "2025-06-01T12:00:00")]
    [InlineData("2025-06-01T12:00:00", "2025-06-01T12:00:00", "2025-06-01T03:00:00")]
    [InlineData("06/01/2025 12:00:00", "2025-06-01T12:00:00", "2025-06-01T03:00:00")]
    [InlineData("2025-06-01", "2025-06-01T00:00:00", "2025-05-31T15:00:00")]
    [InlineData("01/01/0001 05:00:00", "0001-01-01T05:00:00", "0001-01-01T00:00:00")]
    public void A_date_with_a_zone_keeps_its_moment_and_one_without_is_the_devices_local_time(string text, string onUtc, string onEastNine)
    {
        foreach (var (zone, utc) in new[] { (TimeZoneInfo.Utc, onUtc), (EastNine, onEastNine) })
        {
            var d = ReadDate(text, zone);
            // The comparison of values below ignores Kind, so it is checked here.
            Assert.Equal(DateTimeKind.Utc, d.Kind);
            Assert.Equal(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTime.SpecifyKind(d, DateTimeKind.Unspecified));
        }
    }

    /// <summary>
    /// The offset is one hour in winter and two in summer. The skipped 02:30 minus one hour and the
    /// real 03:30 minus two hours both give 01:30 UTC. In October 02:30 occurs twice; the summer
    /// reading would give 00:30, so 01:30 shows that standard time was chosen.
    /// </summary>
    [Theory]
    [InlineData("03/29/2026 01:30:00", "2026-03-29T00:30:00")] // standard time
    [InlineData("03/29/2026 02:30:00", "2026-03-29T01:30:00")] // skipped by the change: the standard offset
    [InlineData("03/29/2026 03:30:00", "2026-03-29T01:30:00")] // summer time
    [InlineData("10/25/2026 02:30:00", "2026-10-25T01:30:00")] // repeated hour: its standard-time reading
    public void A_local_date_follows_the_devices_daylight_saving(string text, string utc) =>
        Assert.Equal(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTime.SpecifyKind(ReadDate(text, EastOneWithSummer), DateTimeKind.Unspecified));

    /// <summary>
    /// A reader whose LocalZone isn't set reads dates without a zone in the device's zone, so tests
    /// that expect fixed moments must set it.
    /// </summary>
    [Fact]
    public void A_reader_takes_the_devices_zone_when_it_is_made() =>
        Assert.Same(Game.Core.DeviceClock.LocalTimeZone, new TableReader([]).LocalZone);

    /// <summary>
    /// The written form is read from its digits; every text must read as the invariant culture's lenient parser reads
    /// it (on a device on UTC), the written form's edges included, and a text it refuses fails.
    /// </summary>
    [Theory]
    [InlineData("01/02/2030 13:04:05")]
    [InlineData("12/31/9999 23:59:59")]
    [InlineData("01/01/0001 00:00:00")]
    [InlineData("02/29/2024 00:00:00")]
    [InlineData("02/29/2025 00:00:00")]
    [InlineData("04/31/2025 10:00:00")]
    [InlineData("13/01/2025 00:00:00")]
    [InlineData("00/10/2025 00:00:00")]
    [InlineData("06/00/2025 00:00:00")]
    [InlineData("06/15/2025 24:00:00")]
    [InlineData("06/15/2025 23:60:00")]
    [InlineData("06/15/2025 23:59:60")]
    [InlineData("06/15/0000 12:00:00")]
    [InlineData("6/15/2025 12:00:00")]
    [InlineData("06/15/2025 12:00:0x")]
    [InlineData("06-15-2025 12:00:00")]
    [InlineData("06/15/2025T12:00:00")]
    [InlineData("06/15/2025 12:00:00Z")]
    [InlineData("2025-06-15T12:00:00.1234567Z")]
    public void A_date_reads_as_the_lenient_parser_reads_it(string text)
    {
        // The expected result is worked out at run time by the library parser, so the cases carry
        // no answers. The two styles make it take a text without a zone as UTC and return a UTC
        // value, as a reader on UTC does.
        var lenient = DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal, out var expected);
        var w = new TableWriter();
        w.Write7BitText(text);
        var body = w.ToArray();
        // The same body read as a row of one date field by the generated parser.
        Assert.NotNull(TableRowParsers.For<DateRow>());
        // Wraps the same date bytes as a table of one row: count 1, key 1, then the frame length
        // and the field itself.
        var rows = new TableWriter();
        rows.WriteUInt16(1);
        rows.WriteInt32(1);
        rows.WriteInt32(body.Length);
        rows.WriteBytes(body);

        // Whatever the library parser refuses, such as 29 February 2025, must fail both in the
        // direct read and in the row load.
        if (!lenient)
        {
            Assert.Throws<TableFormatException>(() => new TableReader(body).ReadDate());
            Assert.Throws<TableFormatException>(() => new DateRow_List().Load(new TableReader(rows.ToArray())));
            return;
        }

        var read = new TableReader(body) { LocalZone = TimeZoneInfo.Utc }.ReadDate();
        // Ticks and Kind are compared together, for the direct read and then for the row, so the
        // two reading paths can't drift apart.
        Assert.Equal((expected.Ticks, DateTimeKind.Utc), (read.Ticks, read.Kind));
        var list = new DateRow_List();
        list.Load(new TableReader(rows.ToArray()) { LocalZone = TimeZoneInfo.Utc });
        Assert.Equal((expected.Ticks, DateTimeKind.Utc), (list.Get(1)!.When.Ticks, list.Get(1)!.When.Kind));
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void A_row_write_gives_the_UTC_value_without_a_zone_so_a_device_off_UTC_reads_it_shifted(DateTimeKind kind)
    {
        var utc = new DateTime(2030, 1, 2, 13, 4, 5, DateTimeKind.Utc);
        // The three values name one moment. A local value is converted to UTC on writing, while an
        // unspecified one is written as if it were UTC already.
        var value = kind switch
        {
            DateTimeKind.Local => utc.ToLocalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(utc, DateTimeKind.Unspecified),
            _ => utc,
        };
        var w = new TableWriter();
        w.WriteDate(value);
        Assert.Equal("01/02/2030 13:04:05", new TableReader(w.ToArray()).Read7BitText());
        Assert.Equal(utc, new TableReader(w.ToArray()) { LocalZone = TimeZoneInfo.Utc }.ReadDate());
        // The text has no zone, so a device nine hours east takes 13:04:05 as its local time and
        // gets 04:04:05 UTC.
        Assert.Equal(utc.AddHours(-9), new TableReader(w.ToArray()) { LocalZone = EastNine }.ReadDate());
    }

    [Fact]
    public void Dates_written_with_their_zone_name_the_same_moment_on_every_device()
    {
        // The extra ticks of 100 ns make 0.1234567 seconds, which uses all seven decimals of the
        // exact form.
        var utc = new DateTime(2030, 1, 2, 13, 4, 5, DateTimeKind.Utc).AddTicks(1234567);
        var w = new TableWriter { ExactDates = true };
        w.WriteDate(utc);
        Assert.Equal("2030-01-02T13:04:05.1234567Z", new TableReader(w.ToArray()).Read7BitText());
        foreach (var zone in new[] { TimeZoneInfo.Utc, EastNine, EastOneWithSummer })
            Assert.Equal(utc, new TableReader(w.ToArray()) { LocalZone = zone }.ReadDate());
        // A whole second is written without a fraction.
        var whole = new TableWriter { ExactDates = true };
        whole.WriteDate(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal("2024-01-01T00:00:00Z", new TableReader(whole.ToArray()).Read7BitText());
    }

    /// <summary>
    /// Each case breaks one rule of the encodings. A length or count must fit in the bytes that
    /// remain: 5 characters are declared with 2 present, and a million list items with 4 bytes
    /// left. A 7-bit count may take at most five bytes, and its value must fit a signed 32-bit
    /// integer; FF FF FF FF 0F fits the five bytes but decodes to 4294967295.
    /// </summary>
    public static TheoryData<string, byte[]> BadFields => new()
    {
        { "negative text length", [.. BitConverter.GetBytes(-1)] },
        { "text longer than the data", [.. BitConverter.GetBytes(5), 65, 66] },
        { "list count beyond the data", [.. BitConverter.GetBytes(1_000_000), 0, 0, 0, 0] },
        { "7-bit count of six bytes", [0x80, 0x80, 0x80, 0x80, 0x80, 0x01] },
        { "7-bit count above int32", [0xFF, 0xFF, 0xFF, 0xFF, 0x0F] },
        { "unreadable date", [3, (byte)'x', (byte)'y', (byte)'z'] },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void Malformed_fields_fail_cleanly(string name, byte[] bytes)
    {
        var r = new TableReader(bytes);
        Assert.Throws<TableFormatException>(() =>
        {
            // The case name picks the routine to call. A name not listed here goes to ReadText, so
            // a new case for another field kind needs its own branch.
            switch (name)
            {
                case "list count beyond the data": { RowList<int> l = []; r.Int32List(ref l); break; }
                case "7-bit count of six bytes" or "7-bit count above int32": r.Read7BitLength(); break;
                case "unreadable date": r.ReadDate(); break;
                default: r.ReadText(); break;
            }
        });
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(255, true)]
    public void Bool_is_true_for_any_nonzero_byte(byte b, bool expected) => Assert.Equal(expected, new TableReader([b]).ReadBool());

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void List_count_of_zero_or_below_is_empty(int count)
    {
        var r = new TableReader(BitConverter.GetBytes(count));
        // The list starts with one item, so the test also shows that reading replaces the old
        // content. Unlike a negative text length, a negative list count isn't an error.
        RowList<int> numbers = [1];
        r.Int32List(ref numbers);
        Assert.Empty(numbers);
    }

    [Fact]
    public void Find_follows_file_order_not_serial_order()
    {
        var list = new PairRow_List();
        list.Add(9, new PairRow { SerialNo = 9, Value = 1 });
        list.Add(2, new PairRow { SerialNo = 2, Value = 1 });
        list.Add(5, new PairRow { SerialNo = 5, Value = 2 });

        // Serials 9 and 2 both have the value 1. File order gives 9 first; a search by serial
        // would give 2.
        Assert.Equal(9, list.Find<PairRow>(r => r.Value == 1)!.SerialNo);
        Assert.Equal([9, 2], list.FindAll<PairRow>(r => r.Value == 1).Select(r => r.SerialNo));
        Assert.Null(list.Find<PairRow>(r => r.Value == 3));
        // Asking for a row type that the list doesn't hold gives an empty result, even though the
        // condition accepts everything.
        Assert.Empty(list.FindAll<ConstantDataTable>(_ => true));
        Assert.Null(list.GetDataTable(3));
    }

    [Fact]
    public void Registry_answers_registered_tables_and_nothing_for_others()
    {
        // A table that isn't registered gives null or false in each form of lookup, by row type or
        // by name, and doesn't throw.
        var manager = new DataTableManager(new DataTableSettings());
        var first = new ConstantDataTable_List();
        first.Add(1, new ConstantDataTable { SerialNo = 1, Key = "A" });
        manager.AddDataTable(ConstantDataTable_List.NAME, first);

        Assert.Equal("A", manager.GetDataTableOrNull<ConstantDataTable>(1)!.Key);
        Assert.Null(manager.GetDataTableOrNull<LocalizationDataTable>(1));
        Assert.Null(manager.GetDataTable("VehicleDataTable", 1));
        Assert.Null(manager.GetDataTableList("VehicleDataTable"));
        Assert.False(manager.IsContains("MatchingSettingDataTable"));

        var second = new ConstantDataTable_List();
        // Adding a table under a name already in use replaces the earlier list as a whole. Row 1
        // is gone afterwards because the new list is empty, so rows aren't merged.
        manager.AddDataTable(ConstantDataTable_List.NAME, second);
        Assert.Same(second, manager.GetDataTableList<ConstantDataTable_List>(ConstantDataTable_List.NAME));
        Assert.Null(manager.GetDataTable(ConstantDataTable_List.NAME, 1));
    }

    [Fact]
    public void A_changed_copy_leaves_the_row_alone()
    {
        // Lists cannot change, so the copy shares them and a change makes a new list of the copy's own.
        var row = new AllKindsRow { SerialNo = 1, Numbers = [1, 2], Words = ["a"] };
        var copy = (AllKindsRow)row.Clone();
        // This assigns a new list to the copy, so the original keeps its two numbers although both
        // rows shared one list until now.
        copy.Numbers = [.. copy.Numbers, 3];
        copy.Words = ["b"];
        copy.SerialNo = 2;
        Assert.Equal([1, 2, 3], copy.Numbers);
        Assert.Equal("b", copy.Words[0]);
        Assert.Equal([1, 2], row.Numbers);
        Assert.Equal(("a", 1), (row.Words[0], row.SerialNo));
    }

    [Fact]
    public void Catalog_lists_72_tables_with_unique_hex_file_names()
    {
        // The order is pinned at the first, middle and last positions, so adding, removing or
        // moving a table can mean changing these indexes as well as the counts.
        Assert.Equal(72, DataTableCatalog.LoadOrder.Count);
        Assert.Equal("AbilityActiveDataTable", DataTableCatalog.LoadOrder[0].Name);
        Assert.Equal("ProductDataTable", DataTableCatalog.LoadOrder[39].Name);
        Assert.Equal("WorldDailyCoinDataTable", DataTableCatalog.LoadOrder[71].Name);
        var all = DataTableCatalog.LoadOrder.Concat(DataTableCatalog.NotLoaded).ToList();
        // Tables that are left out of the load count here too, so their file names must not clash
        // with those of the 72 loaded ones.
        Assert.Equal(74, all.Select(e => e.FileName).Distinct().Count());
        Assert.All(all, e => Assert.Matches("^[0-9A-F]{8}\\.bytes$", e.FileName));
        // The order matters: the sound options come before the localization.
        Assert.Equal([SoundOptionDataTable_List.DATAFILENAME, LocalizationDataTable_List.DATAFILENAME],
            DataTableCatalog.BaseTables.Select(e => e.FileName));
        Assert.Equal(ConstantDataTable_List.DATAFILENAME, DataTableCatalog.Find(ConstantDataTable_List.NAME)!.FileName);
        Assert.IsType<ConstantDataTable_List>(DataTableCatalog.Find(ConstantDataTable_List.NAME)!.Create!());
    }
}
