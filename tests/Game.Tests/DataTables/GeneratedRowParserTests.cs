/*
 * Runs the same serialised table through two readers, Load with its generated parser and
 * LoadByFields with the row's own Fields pass, and demands equal rows or equal error messages.
 * Bodies come from Body, or are put together by hand where an enumeration field could not hold the
 * wanted text. Several tests cut or patch a body at fixed offsets, so they depend on the frame
 * layout: a uint16 count, then an int32 serial, an int32 length and the row's bytes. WidthsRow and
 * its enumerations serve the enumeration tests, while the last test walks the load catalog by
 * reflection and compares no bytes.
 */
using System.Reflection;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Tests.DataTables;

/// <summary>
/// The generated row parsers against the rows' own field passes: the same rows from the same body, the same error for
/// every cut-short or corrupt row, and a parser for every table the game loads.
/// </summary>
public class GeneratedRowParserTests
{
    /// <summary>
    /// Has the list write itself into a fresh writer. The bytes serve as reader input and as the
    /// measure of equality: two lists agree when they write the same body.
    /// </summary>
    private static byte[] Body(DataTableListBase list)
    {
        var w = new TableWriter();
        list.Write(w);
        return w.ToArray();
    }

    private static AllKindsRow_List Sample()
    {
        // Row 7 holds values a signed read of the same width would get wrong: 3,000,000,000 is
        // past int.MaxValue and 60,000 past short.MaxValue. It is added first because the
        // corruption test patches the first frame.
        var list = new AllKindsRow_List();
        list.Add(7, new AllKindsRow
        {
            SerialNo = 7, U32 = 3_000_000_000, I16 = -5, U16 = 60_000, U8 = 9, Flag = true, F32 = 2.5f, F64 = -0.125,
            Name = "추월 – pass", Kind = SoundSubType.Narrator, When = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc),
            Numbers = [4, 5, 6], Words = ["one", "", "셋"],
        });
        list.Add(8, new AllKindsRow { SerialNo = 8, Name = "추월 – pass", Words = ["one"] });
        return list;
    }

    private static (AllKindsRow_List Generated, AllKindsRow_List ByFields) ReadBoth(byte[] body)
    {
        // Separate readers over the same bytes keep one pass from starting where the other
        // stopped, and the fixed UTC zone keeps dates independent of the machine.
        var generated = new AllKindsRow_List();
        generated.Load(new TableReader(body) { LocalZone = TimeZoneInfo.Utc });
        var byFields = new AllKindsRow_List();
        byFields.LoadByFields(new TableReader(body) { LocalZone = TimeZoneInfo.Utc });
        return (generated, byFields);
    }

    [Fact]
    public void The_generated_parser_reads_the_rows_the_field_pass_reads()
    {
        // For can return null, and then there would be no generated parser for this comparison to
        // test.
        Assert.NotNull(TableRowParsers.For<AllKindsRow>());
        var body = Body(Sample());

        var (generated, byFields) = ReadBoth(body);

        Assert.Equal(body, Body(generated));
        Assert.Equal(Body(byFields), Body(generated));
        var a = generated.Get(7)!;
        // DateTime equality ignores Kind, so it is compared on its own.
        Assert.Equal(("추월 – pass", SoundSubType.Narrator, DateTimeKind.Utc), (a.Name, a.Kind, a.When.Kind));
        // A text that recurs in the table is one string, as with the field pass.
        Assert.Same(a.Name, generated.Get(8)!.Name);
        Assert.Equal([4, 5, 6], a.Numbers);
        Assert.Equal(["one", "", "셋"], a.Words);
    }

    [Fact]
    public void Every_cut_short_row_fails_with_the_error_of_the_field_pass()
    {
        // One row only, so the frame starts right after the count and its serial appears in the
        // errors.
        var row = new AllKindsRow_List();
        row.Add(7, Sample().Get(7)!);
        var whole = Body(row);
        // uint16 count, int32 serial, int32 length, then the row's bytes: cut the frame at every length short of whole.
        var rowBytes = whole.Length - 10;
        // The bound leaves out the whole row, which would parse. At cut 3 the body has 13 bytes,
        // and SerialNo, which needs 4, already fails.
        for (var cut = 0; cut < rowBytes; cut++)
        {
            var body = whole[..(10 + cut)];
            // Offset 6 is the frame's length, after the 2-byte count and 4-byte serial. Setting it
            // to the cut keeps the frame consistent, so the error arises inside the row and not
            // from a frame that overruns the body.
            BitConverter.GetBytes(cut).CopyTo(body, 6);
            var generated = Assert.Throws<TableFormatException>(() => new AllKindsRow_List().Load(new TableReader(body)));
            var byFields = Assert.Throws<TableFormatException>(() => new AllKindsRow_List().LoadByFields(new TableReader(body)));
            Assert.Equal(byFields.Message, generated.Message);
            Assert.StartsWith("row 7: ", generated.Message, StringComparison.Ordinal);
        }
    }

    public static TheoryData<string, int, byte[]> Corruptions => new()
    {
        // Offsets into the row: 0 SerialNo, 4 U32, 8 I16, 10 U16, 12 U8, 13 Flag, 14 F32, 18 F64, 26 the text's length.
        { "negative text length", 26, BitConverter.GetBytes(-2) },
        { "text longer than the row", 26, BitConverter.GetBytes(100_000) },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_corrupt_field_fails_with_the_error_of_the_field_pass(string name, int at, byte[] bytes)
    {
        var body = Body(Sample());
        // Skips the 10 header bytes, so offset 26 overwrites body bytes 36 to 39. The frame length
        // stays as written; only the text's length is wrong.
        bytes.CopyTo(body, 10 + at);

        var generated = Assert.Throws<TableFormatException>(() => new AllKindsRow_List().Load(new TableReader(body)));
        var byFields = Assert.Throws<TableFormatException>(() => new AllKindsRow_List().LoadByFields(new TableReader(body)));

        Assert.Equal(byFields.Message, generated.Message);
        Assert.Contains("row 7", generated.Message, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(name));
    }

    /// <summary>
    /// Enumerations of every width are read through one routine and cast to the field's type: names in any case,
    /// decimals within the width, negative and top-bit values, and text that is neither (0), as the field pass reads them.
    /// </summary>
    [Theory]
    [InlineData("Low", "Small", "Down", "Wide", "High", "Huge", "Top")]
    [InlineData("low", "SMALL", "down", "wide", "high", "huge", "top")]
    [InlineData("-3", "200", "-30000", "65535", "4000000000", "-5", "0")]
    [InlineData("-129", "256", "40000", "-1", "-1", "x", "18446744073709551615")]
    [InlineData("", "Nope", "1,2", " 1", "7\0", "Wide", "High")]
    public void Enumerations_of_every_width_read_as_the_field_pass_reads_them(string s8, string u8, string s16, string u16, string u32, string s64, string u64)
    {
        Assert.NotNull(TableRowParsers.For<WidthsRow>());
        var row = new TableWriter();
        // The texts are written raw because an enumeration field cannot hold "Nope" or " 1". Their
        // order must match the order of WidthsRow.Fields.
        foreach (var text in new[] { s8, u8, s16, u16, u32, s64, u64 }) row.WriteText(text);
        var frame = row.ToArray();
        var body = new TableWriter();
        body.WriteUInt16(1);
        body.WriteInt32(3);
        body.WriteInt32(frame.Length);
        body.WriteBytes(frame);

        var generated = new WidthsRow_List();
        generated.Load(new TableReader(body.ToArray()) { LocalZone = TimeZoneInfo.Utc });
        var byFields = new WidthsRow_List();
        byFields.LoadByFields(new TableReader(body.ToArray()) { LocalZone = TimeZoneInfo.Utc });

        var a = generated.Get(3)!;
        var b = byFields.Get(3)!;
        Assert.Equal((b.S8, b.U8, b.S16, b.U16, b.U32, b.S64, b.U64), (a.S8, a.U8, a.S16, a.U16, a.U32, a.S64, a.U64));
        // Ties the first and last columns to EnumText directly, so the two passes cannot agree on
        // a wrong value there.
        Assert.Equal((EnumText<S8>.Parse(s8), EnumText<U64>.Parse(u64)), (a.S8, a.U64));
    }

    [Fact]
    public void Enumerations_of_every_width_read_by_name_and_number_to_their_values()
    {
        Assert.Equal(S8.Low, EnumText<S8>.Parse("low"));
        // A number inside the width is kept even when no member has that value; one outside it,
        // such as -129 for an sbyte, reads as 0.
        Assert.Equal((S8)(-3), EnumText<S8>.Parse("-3"));
        Assert.Equal((S8)0, EnumText<S8>.Parse("-129"));
        Assert.Equal(U16.Wide, EnumText<U16>.Parse("65535"));
        Assert.Equal((U16)0, EnumText<U16>.Parse("-1"));
        Assert.Equal(U32.High, EnumText<U32>.ParseUtf8("High"u8));
        Assert.Equal(S64.Huge, EnumText<S64>.Parse("HUGE"));
        Assert.Equal(U64.Top, EnumText<U64>.ParseUtf8("Top"u8));
        // A number past the signed 64-bit range is not read; the top member is read by its name.
        Assert.Equal((U64)0, EnumText<U64>.Parse("18446744073709551615"));
        // Format gives the member's name where one exists and the decimal otherwise. The cast
        // binds before the subtraction, so the last value is ulong.MaxValue less one, which has no
        // name.
        Assert.Equal(("Low", "-3", "Wide", "High", "Huge", "Top", "18446744073709551614"),
            (EnumText<S8>.Format(S8.Low), EnumText<S8>.Format((S8)(-3)), EnumText<U16>.Format(U16.Wide), EnumText<U32>.Format(U32.High),
             EnumText<S64>.Format(S64.Huge), EnumText<U64>.Format(U64.Top), EnumText<U64>.Format((U64)ulong.MaxValue - 1)));
    }

    [Fact]
    public void Every_table_the_game_loads_has_a_generated_parser()
    {
        // Collects the names first, so one failure shows every table without a parser.
        var missing = new List<string>();
        foreach (var entry in DataTableCatalog.LoadOrder)
        {
            if (entry.Create == null) continue;
            // Relies on the list class deriving directly from the generic list base; with a class
            // in between, this would not find the row type.
            var rowType = entry.Create().GetType().BaseType!.GetGenericArguments()[0];
            var parser = typeof(TableRowParsers).GetMethod(nameof(TableRowParsers.For), BindingFlags.Public | BindingFlags.Static)!
                .MakeGenericMethod(rowType).Invoke(null, null);
            if (parser == null) missing.Add(rowType.Name);
        }

        Assert.Empty(missing);
    }
}

/// <summary>
/// The values in these enumerations strain their width or sign: 200 does not fit an sbyte,
/// 4,000,000,000 does not fit an int, and ulong.MaxValue does not fit a long.
/// </summary>
public enum S8 : sbyte { Low = -100, Zero = 0 }

public enum U8 : byte { Small = 200 }

public enum S16 : short { Down = -30000 }

public enum U16 : ushort { Wide = 65535 }

public enum U32 : uint { High = 4_000_000_000 }

public enum S64 : long { Huge = -5_000_000_000_000 }

public enum U64 : ulong { Top = ulong.MaxValue }

/// <summary>A row of one enumeration of every width.</summary>
public sealed class WidthsRow : DataTableBase
{
    public S8 S8;
    public U8 U8;
    public S16 S16;
    public U16 U16;
    public U32 U32;
    public S64 S64;
    public U64 U64;

    /// <summary>
    /// The order of these calls is the order of the fields in the row's bytes.
    /// </summary>
    protected override void Fields(RowFields f)
    {
        f.Enumeration(ref S8);
        f.Enumeration(ref U8);
        f.Enumeration(ref S16);
        f.Enumeration(ref U16);
        f.Enumeration(ref U32);
        f.Enumeration(ref S64);
        f.Enumeration(ref U64);
    }
}

public sealed class WidthsRow_List : DataTableListBase<WidthsRow>;
