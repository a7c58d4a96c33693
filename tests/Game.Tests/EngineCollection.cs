namespace Game.Tests;

/// <summary>
/// Tests that drive the engine runtime (scene objects, clocks, frame loop) share its process-wide state:
/// mark them [Collection(EngineCollection.Name)] so they never run beside each other.
/// Pure tests (codecs, tables, math) stay outside it and run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
