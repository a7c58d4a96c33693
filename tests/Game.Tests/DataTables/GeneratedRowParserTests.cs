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
    private static byte[] Body(DataTableListBase list)
    {
        var w = new TableWriter();
        list.Write(w);
        return w.ToArray();
    }

    private static AllKindsRow_List Sample()
    {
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
        var generated = new AllKindsRow_List();
        generated.Load(new TableReader(body));
        var byFields = new AllKindsRow_List();
        byFields.LoadByFields(new TableReader(body));
        return (generated, byFields);
    }

    [Fact]
    public void The_generated_parser_reads_the_rows_the_field_pass_reads()
    {
        Assert.NotNull(TableRowParsers.For<AllKindsRow>());
        var body = Body(Sample());

        var (generated, byFields) = ReadBoth(body);

        Assert.Equal(body, Body(generated));
        Assert.Equal(Body(byFields), Body(generated));
        var a = generated.Get(7)!;
        Assert.Equal(("추월 – pass", SoundSubType.Narrator, DateTimeKind.Utc), (a.Name, a.Kind, a.When.Kind));
        // A text that recurs in the table is one string, as with the field pass.
        Assert.Same(a.Name, generated.Get(8)!.Name);
        Assert.Equal([4, 5, 6], a.Numbers);
        Assert.Equal(["one", "", "셋"], a.Words);
    }

    [Fact]
    public void Every_cut_short_row_fails_with_the_error_of_the_field_pass()
    {
        var row = new AllKindsRow_List();
        row.Add(7, Sample().Get(7)!);
        var whole = Body(row);
        // uint16 count, int32 serial, int32 length, then the row's bytes: cut the frame at every length short of whole.
        var rowBytes = whole.Length - 10;
        for (var cut = 0; cut < rowBytes; cut++)
        {
            var body = whole[..(10 + cut)];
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
        bytes.CopyTo(body, 10 + at);

        var generated = Assert.Throws<TableFormatException>(() => new AllKindsRow_List().Load(new TableReader(body)));
        var byFields = Assert.Throws<TableFormatException>(() => new AllKindsRow_List().LoadByFields(new TableReader(body)));

        Assert.Equal(byFields.Message, generated.Message);
        Assert.Contains("row 7", generated.Message, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(name));
    }

    [Fact]
    public void Every_table_the_game_loads_has_a_generated_parser()
    {
        var missing = new List<string>();
        foreach (var entry in DataTableCatalog.LoadOrder)
        {
            if (entry.Create == null) continue;
            var rowType = entry.Create().GetType().BaseType!.GetGenericArguments()[0];
            var parser = typeof(TableRowParsers).GetMethod(nameof(TableRowParsers.For), BindingFlags.Public | BindingFlags.Static)!
                .MakeGenericMethod(rowType).Invoke(null, null);
            if (parser == null) missing.Add(rowType.Name);
        }

        Assert.Empty(missing);
    }
}
