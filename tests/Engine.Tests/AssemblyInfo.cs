// The engine keeps one current runtime per process (scene objects, clocks, input), so its tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
