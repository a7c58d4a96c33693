/*
 * Checks the registry of reset actions for state that lives as long as the process. The small
 * static classes register their reset in a static constructor, so it joins the registry when a
 * member is first touched, and ResetAll then runs what is registered. Registrations and values
 * outlive a test, so the tests depend on who touches a class first and must leave no failing reset
 * behind.
 */
using System.Numerics;

namespace Engine.Tests;

public class StaticServicesTests : EngineTest
{
    /// <summary>A service with process-wide state that registers its reset on first use.</summary>
    private static class Tally
    {
        /// <summary>
        /// A static constructor runs once per process, just before the first access to a member, so
        /// touching Value is what registers the reset.
        /// </summary>
        static Tally() => StaticServices.Register(() => Value = 0);

        public static int Value { get; set; }
    }

    /// <summary>Another such service, touched by one test only.</summary>
    private static class Mark
    {
        static Mark() => StaticServices.Register(() => Set = false);

        public static bool Set { get; set; }
    }

    /// <summary>A service whose reset fails while <see cref="Failing"/> is set.</summary>
    private static class Brittle
    {
        static Brittle() => StaticServices.Register(() =>
        {
            if (Failing) throw new InvalidOperationException("brittle");
        });

        public static bool Failing { get; set; }
    }

    [Fact]
    public void A_service_registers_on_first_use_and_the_one_reset_returns_it_and_the_engine_services_to_their_start()
    {
        // Read before Tally is touched; the count grows by one only if nothing else in the process
        // has used Tally earlier.
        int before = StaticServices.Count;
        Tally.Value = 7;
        Assert.Equal(before + 1, StaticServices.Count);
        Physics.Gravity = new Vector3(0f, -1f, 0f);
        Physics.IgnoreLayerCollision(3, 4);
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.White, duration: 10f);

        StaticServices.ResetAll();

        Assert.Equal(0, Tally.Value);
        Assert.Equal(Physics.DefaultGravity, Physics.Gravity);
        Assert.False(Physics.GetIgnoreLayerCollision(3, 4));
        Assert.Equal(0, DebugDraw.Count);
        // The static constructor does not run a second time, so this passes only if the
        // registration survives a reset.
        Tally.Value = 2;
        StaticServices.ResetAll();
        Assert.Equal(0, Tally.Value);
    }

    [Fact]
    public void A_failing_reset_does_not_stop_the_others_and_is_reported()
    {
        Brittle.Failing = true;
        try
        {
            // Mark registers after Brittle, so a registry that works in order of registration has
            // to get past the failure to reach it.
            Mark.Set = true;
            var e = Assert.Throws<AggregateException>(StaticServices.ResetAll);
            Assert.Equal("brittle", Assert.Single(e.InnerExceptions).Message);
            Assert.False(Mark.Set);
        }
        finally
        {
            // The reset of Brittle stays registered, so leaving the flag on would make every later
            // ResetAll in the process throw.
            Brittle.Failing = false;
        }
    }
}
