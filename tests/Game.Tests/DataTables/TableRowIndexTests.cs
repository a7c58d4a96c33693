/*
 * Loads lists of PairRow from hand-built bodies and checks the index behind them. Each serial set
 * is written as a count followed by frames of key, length and two integers. A set with a repeated
 * serial must fail to load; the others must keep file order and answer lookups, then accept
 * further rows under the same rules.
 */
using Game.DataTables;

namespace Game.Tests.DataTables;

/// <summary>The rows of a list: file order, lookups by serial number and duplicate serials, ascending or not.</summary>
public class TableRowIndexTests
{
    [Theory]
    [InlineData(new[] { 1, 2, 3, 10, 20 })]
    [InlineData(new[] { 5, 3, 9, 1, -4 })]
    [InlineData(new[] { 1, 2, 3, 2 })]
    [InlineData(new[] { 7, 1, 8, 1 })]
    [InlineData(new[] { int.MinValue, 0, int.MaxValue, int.MinValue })]
    public void Rows_keep_file_order_are_found_by_serial_and_a_repeated_serial_fails(int[] serials)
    {
        var list = new PairRow_List();
        var body = new TableWriter();
        body.WriteUInt16((ushort)serials.Length);
        foreach (var s in serials)
        {
            body.WriteInt32(s);
            // Two 32-bit fields follow, so the frame length is 8 bytes.
            body.WriteInt32(8);
            body.WriteInt32(s);
            // The value is twice the serial, so a lookup that returns the wrong row shows.
            body.WriteInt32(s * 2);
        }

        var repeated = serials.Length != serials.Distinct().Count();
        if (repeated)
        {
            var e = Assert.Throws<TableFormatException>(() => list.Load(new TableReader(body.ToArray())));
            Assert.Contains("occurs twice", e.Message, StringComparison.Ordinal);
            return;
        }

        list.Load(new TableReader(body.ToArray()));

        Assert.Equal(serials, list.DataList.Keys);
        Assert.Equal(serials, list.Rows.Select(r => r.SerialNo));
        foreach (var s in serials)
        {
            Assert.Equal(s * 2, list.Get(s)!.Value);
            Assert.True(list.DataList.ContainsKey(s));
            Assert.Equal(s, ((PairRow)list.DataList[s]).SerialNo);
        }

        Assert.Null(list.Get(12345));
        Assert.False(list.DataList.TryGetValue(12345, out _));
        // An absent serial gives null from Get and false from TryGetValue, but the indexer throws.
        Assert.Throws<KeyNotFoundException>(() => list.DataList[12345]);
        // Rows added after the load (tools and tests build lists this way) follow the same rules.
        list.Add(12345, new PairRow { SerialNo = 12345 });
        // This key is below the one just added, so even a list that was ascending until now must
        // still find its rows.
        list.Add(-12345, new PairRow { SerialNo = -12345 });
        Assert.Equal(12345, list.Get(12345)!.SerialNo);
        Assert.Equal(-12345, list.Get(-12345)!.SerialNo);
        // The key argument decides, not the row's own SerialNo, which is 0 here. The refused row
        // must not be counted, hence plus 2 below.
        Assert.Throws<TableFormatException>(() => list.Add(serials[0], new PairRow()));
        Assert.Equal(serials.Length + 2, list.Count);
    }
}
