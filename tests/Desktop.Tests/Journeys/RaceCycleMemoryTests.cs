using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// What a lobby → race → lobby cycle leaves behind, headless through the game as the desktop puts it together: after
/// the first cycle (the tutorials) two matched races from PLAY come back to a lobby of the same size, no scene object
/// of a destroyed lobby or race is still reachable once collected (before, a static list, a kept popup, a pool or a
/// cache of the race camera kept a whole lobby, race or camera rig each time), and the managed heap stays within a
/// few megabytes.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class RaceCycleMemoryTests(ITestOutputHelper output)
{
    [Fact]
    public void A_lobby_race_lobby_cycle_leaves_nothing_of_the_last_lobby_or_race_alive()
    {
        using var evening = new RaceEvening(what => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}"));
        var first = evening.Race();
        var second = evening.Race();
        Assert.True(first.HeldDestroyed == 0 && second.HeldDestroyed == 0, $"destroyed scene objects still held:\n{first}\n{second}");
        // The lobby's live objects stay (a piece or two made on first need aside).
        Assert.InRange(second.SceneObjects, first.SceneObjects, first.SceneObjects + 50);
        Assert.True(second.ManagedMb - first.ManagedMb < 4, $"the managed heap grew over a cycle:\n{first}\n{second}");
    }
}
