namespace Engine.Tests.Runtime;

/// <summary>A settled load compacts the heap only in a runtime that asks for it; every runtime counts its settled loads.</summary>
public sealed class LoadSettleTests : EngineTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_settled_load_compacts_the_heap_only_where_the_runtime_asks(bool compact)
    {
        using var runtime = EngineRuntime.CreateHeadless(compactAfterLoads: compact);
        var fullCollections = GC.CollectionCount(2);
        runtime.LoadSettled();
        runtime.LoadSettled();
        Assert.Equal(2, runtime.LoadsSettled);
        Assert.Equal(compact ? 2 : 0, runtime.LoadCompactions);
        if (compact) Assert.True(GC.CollectionCount(2) >= fullCollections + 2);
    }
}
