/*
 * Checks a bounded list that drops its oldest items: with capacity 3 and the adds 0 to 6,
 * enumeration, count and indexer must agree on 4, 5, 6.
 */
using Game.Core;

namespace Game.Tests.Core;

public class RecentListTests
{
    [Theory]
    [InlineData(3, 0, new int[0])]
    [InlineData(3, 2, new[] { 0, 1 })]
    [InlineData(3, 3, new[] { 0, 1, 2 })]
    [InlineData(3, 7, new[] { 4, 5, 6 })] // past the capacity the oldest go
    [InlineData(1, 5, new[] { 4 })]
    public void It_keeps_the_latest_items_oldest_first(int capacity, int added, int[] expected)
    {
        var list = new RecentList<int>(capacity);
        for (int i = 0; i < added; i++) list.Add(i);
        Assert.Equal(expected, list);
        Assert.Equal(expected.Length, list.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], list[i]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[expected.Length]);
        // A cleared list must start afresh even after earlier adds went past the capacity.
        list.Clear();
        list.Add(9);
        Assert.Equal([9], list);
    }
}
