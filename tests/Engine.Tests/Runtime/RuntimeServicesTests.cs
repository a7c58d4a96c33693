/*
 * Checks the container that keeps one instance of each service type per runtime.
 * RuntimeServices.Of asks the current runtime and creates the service on first use, while
 * Runtime.Services works on one given runtime, where Get creates and Find only looks. The
 * disposable helper types log to a shared static list, from which the tests read what was let go
 * and in which order.
 */
namespace Engine.Tests;

public class RuntimeServicesTests : EngineTest
{
    private sealed class Tally
    {
        public int Value;
    }

    private sealed class Held : IDisposable
    {
        /// <summary>
        /// Static, so it outlives a single test; a test that compares its content has to clear it
        /// first.
        /// </summary>
        public static readonly List<string> Order = [];
        public string Name = "";
        public bool Disposed;

        public void Dispose()
        {
            Disposed = true;
            Order.Add(Name);
        }
    }

    private sealed class Other : IDisposable
    {
        /// <summary>
        /// Writes to the same list as Held, so the order of disposal can be compared across two
        /// types.
        /// </summary>
        public void Dispose() => Held.Order.Add("other");
    }

    private sealed class Throws : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("fails on purpose");
    }

    [Fact]
    public void A_service_is_the_current_runtimes_and_a_new_runtime_starts_it_afresh()
    {
        RuntimeServices.Of<Tally>().Value = 7;
        Assert.Equal(7, RuntimeServices.Of<Tally>().Value);
        Assert.Same(Runtime.Services.Get<Tally>(), RuntimeServices.Of<Tally>());

        using var next = EngineRuntime.CreateHeadless();
        Assert.Equal(0, RuntimeServices.Of<Tally>().Value);
        // Runtime still refers to the first runtime here. Find does not create anything, so null
        // shows that the service is really gone.
        Assert.Null(Runtime.Services.Find<Tally>()); // the old runtime let its services go
    }

    [Fact]
    public void What_is_left_between_two_runtimes_is_let_go_and_the_next_runtime_starts_empty()
    {
        Runtime.Dispose();
        Held.Order.Clear();
        // No runtime exists at this point, yet Of still returns an instance. Starting the next
        // runtime disposes of such strays and does not adopt them.
        RuntimeServices.Of<Tally>().Value = 3;
        var stray = RuntimeServices.Of<Held>();
        stray.Name = "stray";
        using var next = EngineRuntime.CreateHeadless();
        Assert.Equal(0, RuntimeServices.Of<Tally>().Value);
        Assert.True(stray.Disposed);
        Assert.Equal(["stray"], Held.Order);
    }

    [Fact]
    public void A_runtime_that_ends_disposes_what_its_services_hold_latest_first_and_one_that_throws_stops_none()
    {
        Held.Order.Clear();
        // The three are created as Held, Throws, Other and disposed of in reverse. The one that
        // throws sits in the middle, so "held" appears in the list only if disposal carries on
        // past the failure.
        var held = RuntimeServices.Of<Held>();
        held.Name = "held";
        RuntimeServices.Of<Throws>();
        RuntimeServices.Of<Other>();
        Runtime.Dispose();
        Assert.True(held.Disposed);
        Assert.Equal(["other", "held"], Held.Order);
        // The failure ends up in the log; Dispose itself does not throw it.
        Assert.Contains(Logs.Entries, e => e.Type >= LogType.Error && e.Text.Contains("fails on purpose"));
    }

    [Fact]
    public void Threads_that_miss_at_once_share_one_service()
    {
        var seen = new Tally[8];
        // Several threads may find the service missing at the same moment, and all eight slots
        // must still hold the same instance.
        Parallel.For(0, seen.Length, i => seen[i] = Runtime.Services.Get<Tally>());
        Assert.All(seen, t => Assert.Same(seen[0], t));
        // Setting null empties the slot, so the next Get has to create a new instance.
        Runtime.Services.Set<Tally>(null);
        Assert.Null(Runtime.Services.Find<Tally>());
        Assert.NotSame(seen[0], Runtime.Services.Get<Tally>());
    }
}
