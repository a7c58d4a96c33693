/*
 * Checks how DesktopNetworkReachability keeps its answer and when it asks the system again. The
 * tests pass in the question, the source of change notices and a clock, then count how often the
 * question is put. With notices the answer holds until a change is told; without them it holds
 * until it reaches the given age.
 */
using TestSupport;

namespace Engine.Tests.Services;

public sealed class NetworkReachabilityTests
{
    /// <summary>
    /// Lets a test raise the change notice by hand at a chosen moment.
    /// </summary>
    private sealed class Changes : INetworkChanges
    {
        public event Action? Changed;
        public void Tell() => Changed?.Invoke();
    }

    [Fact]
    public void The_answer_is_asked_again_only_when_the_system_tells_of_a_change()
    {
        int asked = 0;
        bool up = true;
        var changes = new Changes();
        // The clock stands still at 0, so age cannot cause a new question and a rise in the count
        // must come from Tell.
        var network = new DesktopNetworkReachability(() => { asked++; return up; }, changes, () => 0, 1000);
        for (int i = 0; i < 100; i++) Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, network.Reachability);
        Assert.Equal(1, asked);

        up = false;
        // The system's state has changed but nobody has told of it, so the kept answer still
        // stands.
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, network.Reachability);
        changes.Tell();
        Assert.Equal(NetworkReachability.NotReachable, network.Reachability);
        Assert.Equal(NetworkReachability.NotReachable, network.Reachability);
        Assert.Equal(2, asked);

        up = true;
        changes.Tell();
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, network.Reachability);
        Assert.Equal(3, asked);
    }

    [Fact]
    public void A_change_told_while_the_system_is_asked_is_not_lost()
    {
        var changes = new Changes();
        bool up = true, tellDuringAsk = true;
        int asked = 0;
        var network = new DesktopNetworkReachability(() =>
        {
            asked++;
            // The answer is fixed before the change is told, so it is already out of date when it
            // is returned. The notice has to outlast the question in progress, or the second read
            // would repeat the old answer.
            bool answer = up;
            if (tellDuringAsk)
            {
                tellDuringAsk = false;
                up = false;
                changes.Tell();
            }
            return answer;
        }, changes, () => 0, 1000);
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, network.Reachability);
        Assert.Equal(NetworkReachability.NotReachable, network.Reachability);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void Without_a_change_notification_the_answer_is_at_most_a_second_old()
    {
        long now = 0;
        int asked = 0;
        bool up = true;
        var network = new DesktopNetworkReachability(() => { asked++; return up; }, null, () => now, 1000);
        Assert.False(network.Notified);
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, network.Reachability);
        up = false;
        // At age 999 the answer is kept; at exactly 1000 it is asked again. The age then counts
        // from 1000, so at 1500 it is 500 and no third question is put.
        now = 999;
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, network.Reachability);
        Assert.Equal(1, asked);
        now = 1000;
        Assert.Equal(NetworkReachability.NotReachable, network.Reachability);
        now = 1500;
        Assert.Equal(NetworkReachability.NotReachable, network.Reachability);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void A_read_between_changes_allocates_nothing()
    {
        // The system's own answer: its first read asks the machine, every read after it is the kept answer.
        using var network = new DesktopNetworkReachability();
        var first = network.Reachability;
        int differing = 0;
        Action frames = () =>
        {
            for (int i = 0; i < 600; i++)
                if (network.Reachability != first) differing++;
        };
        // A first run outside the measurement gets one-time costs such as JIT compilation out of
        // the way.
        frames();
        Assert.Equal(0, SteadyState.AllocatedBytes(frames));
        Assert.Equal(0, differing);
    }
}
