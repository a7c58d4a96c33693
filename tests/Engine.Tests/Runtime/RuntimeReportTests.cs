/*
 * Checks that the listeners of a report belong to the runtime that was current when they were
 * added, although the report objects themselves are static and shared by the tests.
 */
namespace Engine.Tests.Runtime;

/// <summary>A report is heard by the listeners of the runtime it is raised on, and a new runtime starts with none.</summary>
public sealed class RuntimeReportTests : EngineTest
{
    private static readonly RuntimeReport<int> Counted = new("a count");
    private static readonly RuntimeReport Pinged = new("a ping");

    [Fact]
    public void Listeners_hear_each_raise_until_they_stop_and_a_report_nobody_hears_does_nothing()
    {
        // Raised before anyone listens: it must not throw, and the 0 must not turn up in the list
        // later.
        Counted.Raise(0);
        var heard = new List<int>();
        // Kept in a variable so that Listen and Unlisten receive the same delegate.
        Action<int> listener = heard.Add;
        Counted.Listen(listener);
        Counted.Listen(n => heard.Add(-n));
        Assert.True(Runtime.Reports.IsHeard(Counted));
        Counted.Raise(2);
        Counted.Unlisten(listener);
        Counted.Raise(3);
        // The 2 reaches both listeners in the order they were added, giving 2 and -2; the 3
        // reaches only the one that stayed, giving -3.
        Assert.Equal([2, -2, -3], heard);
        Assert.False(Runtime.Reports.IsHeard(Pinged));
    }

    [Fact]
    public void A_new_runtime_starts_without_the_listeners_of_the_last()
    {
        int pings = 0;
        Pinged.Listen(() => pings++);
        Pinged.Raise();
        using var next = EngineRuntime.CreateHeadless();
        Pinged.Raise();
        // The second raise went to the new runtime, where nobody listens.
        Assert.Equal(1, pings);
        Assert.False(next.Reports.IsHeard(Pinged));
    }
}
