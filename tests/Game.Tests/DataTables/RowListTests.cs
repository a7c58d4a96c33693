/*
 * Checks RowList, both built from collection expressions and read back from bytes. The tests cover
 * empty lists of different origin, equality by elements, independence from the source array, the
 * exact memory a read takes and the sharing of texts in a loaded table. Int32ListBytes makes the
 * binary input with TableWriter, so the reader is tested against the writer and not against fixed
 * bytes.
 */
using Game.DataTables;

namespace Game.Tests.DataTables;

/// <summary>The list fields of table rows: read-only, exact-size, and an empty list costs nothing.</summary>
public class RowListTests
{
    private static byte[] Int32ListBytes(params int[] items)
    {
        var w = new TableWriter();
        RowList<int> list = [.. items];
        w.Int32List(ref list);
        return w.ToArray();
    }

    [Fact]
    public void Empty_default_and_read_empty_lists_are_one_empty_list()
    {
        RowList<int> none = default, literal = [];
        var read = new TableRowReader(Int32ListBytes(), 0, 4, null, TimeZoneInfo.Utc).Int32List();
        // This list starts with an element, because the by-reference read has to replace what the
        // field held: reading an empty list must leave nothing of the 7.
        RowList<int> byFields = [7];
        new TableReader(Int32ListBytes()).Int32List(ref byFields);

        foreach (var list in new[] { none, literal, read, byFields })
        {
            Assert.True(list.IsEmpty);
            Assert.True(list.Count == 0, "an empty list counts 0");
            Assert.Empty(list);
            Assert.Equal(none, list);
            Assert.Equal(-1, list.IndexOf(0));
            Assert.Equal("[]", list.ToString());
            Assert.Throws<ArgumentOutOfRangeException>(() => list[0]);
            foreach (var _ in list) Assert.Fail("an empty list has no elements");
        }

        // A row whose list was never set writes an empty list, as a fresh row does.
        var w = new TableWriter();
        w.Int32List(ref none);
        Assert.Equal(Int32ListBytes(), w.ToArray());
    }

    [Fact]
    public void A_list_reads_like_a_list_and_equals_a_list_of_the_same_elements()
    {
        RowList<string> words = ["a", "b c", ""];
        Assert.Equal(3, words.Count);
        Assert.Equal(("a", "b c", ""), (words[0], words[1], words[2]));
        Assert.Equal(1, words.IndexOf("b c"));
        Assert.True(words.Contains(""));
        Assert.False(words.Contains("d"));
        Assert.Throws<ArgumentOutOfRangeException>(() => words[3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => words[-1]);
        Assert.Equal(["a", "b c", ""], words.Select(w => w));
        Assert.Equal("[a, b c, ]", words.ToString());

        RowList<string> same = ["a", "b c", ""];
        Assert.True(words == same);
        Assert.Equal(words.GetHashCode(), same.GetHashCode());
        Assert.True(words != ["a", "b c"]);
        Assert.NotEqual(words, ["a", "b c", "x"]);
    }

    [Fact]
    public void A_list_cannot_be_changed_through_what_built_it_or_what_it_hands_out()
    {
        int[] source = [1, 2, 3];
        RowList<int> list = [.. source];
        // This write would show in the list if it had kept the source array, and the next one if
        // ToArray handed out the list's own storage.
        source[0] = 9;
        list.ToArray()[1] = 9;
        Assert.Equal([1, 2, 3], list);

        // A change is a new list; the old one stays as it was.
        RowList<int> longer = [.. list, 4];
        Assert.Equal([1, 2, 3], list);
        Assert.Equal([1, 2, 3, 4], longer);
    }

    /// <summary>
    /// On a 64-bit runtime an int array takes 24 bytes plus 4 per element, rounded up to a multiple
    /// of 8: one element is 28, so 32; three are 36, so 40; a hundred are 424. An empty list must
    /// allocate nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 32)]
    [InlineData(3, 40)]
    [InlineData(100, 424)]
    public void Reading_a_list_allocates_one_array_of_exactly_its_elements(int count, long bytes)
    {
        var body = Int32ListBytes([.. Enumerable.Range(1, count)]);
        // This first read runs before the measurement, so that one-time costs of a first call are
        // not counted as part of the list.
        new TableRowReader(body, 0, body.Length, null, TimeZoneInfo.Utc).Int32List();

        RowList<int> list = default;
        Action read = () => list = new TableRowReader(body, 0, body.Length, null, TimeZoneInfo.Utc).Int32List();
        var allocated = SteadyState.AllocatedBytesWithin(bytes, read);

        Assert.Equal(bytes, allocated);
        Assert.Equal(Enumerable.Range(1, count), list);
    }

    [Fact]
    public void Text_lists_share_the_texts_of_their_table()
    {
        var row = new AllKindsRow { SerialNo = 1, Name = "same", Words = ["same", "other", "same"] };
        var table = new AllKindsRow_List();
        table.Add(1, row);
        table.Add(2, new AllKindsRow { SerialNo = 2, Name = "same", Words = [] });
        var w = new TableWriter();
        table.Write(w);

        // Equal literals in the source are one interned object anyway, so sharing can be shown
        // only on a table read back from bytes. Assert.Same below compares references: repeated
        // words within a row, and equal names across rows, have to be the same string object.
        var back = new AllKindsRow_List();
        back.Load(new TableReader(w.ToArray()) { LocalZone = TimeZoneInfo.Utc });

        var first = back.Get(1)!;
        Assert.Equal(["same", "other", "same"], first.Words);
        Assert.Same(first.Words[0], first.Words[2]);
        Assert.Same(first.Name, back.Get(2)!.Name);
        Assert.True(back.Get(2)!.Words.IsEmpty);
    }
}
