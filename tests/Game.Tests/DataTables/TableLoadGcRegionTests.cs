using System.Runtime;
using Game.DataTables;

namespace Game.Tests.DataTables;

/// <summary>
/// A no-collection region is the whole process's: another test allocating beside it ends the region early (and the
/// assertion that it holds fails). These run alone.
/// </summary>
[Collection(GcRegionCollection.Name)]
public sealed class TableLoadGcRegionTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(TableLoadGcRegion.SmallestRegion / TableLoadGcRegion.AllocationPerStoredByte - 1)]
    [InlineData(TableLoadGcRegion.LargestRegion / TableLoadGcRegion.AllocationPerStoredByte + 1)]
    public void A_small_or_huge_load_runs_with_collections(long storedBytes)
    {
        using var region = TableLoadGcRegion.Begin(storedBytes);
        Assert.False(region.Started);
    }

    [Fact]
    public void A_big_load_holds_the_collector_off_once_and_lets_it_go_even_when_outgrown()
    {
        var stored = 4L * 1024 * 1024;
        var region = TableLoadGcRegion.Begin(stored);
        if (!region.Started) return; // a runtime that refuses the size: nothing to release
        using (var nested = TableLoadGcRegion.Begin(stored)) Assert.False(nested.Started);
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        region.Dispose();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        // Outgrown: the collector ends the region by itself and the release must not throw.
        var outgrown = TableLoadGcRegion.Begin(stored);
        if (!outgrown.Started) return;
        var keep = new List<byte[]>();
        for (var i = 0; i < 80; i++) keep.Add(new byte[1024 * 1024]);
        outgrown.Dispose();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        GC.KeepAlive(keep);
    }
}

/// <summary>Tests that hold the collector off for the whole process run one at a time, with nothing beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GcRegionCollection
{
    public const string Name = "Collector region";
}
