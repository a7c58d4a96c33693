using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// What a lobby → race → lobby cycle leaves behind, headless through the game as the desktop puts it together: after
/// the first cycle (the tutorials) two matched races from PLAY come back to a lobby of the same size, no more scene
/// objects of destroyed lobbies and races are still reachable once collected after the second than after the first
/// (before, a static list, a kept popup or a pool kept a whole lobby or race each time), and the managed heap stays
/// within a few megabytes.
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
        // Nothing more of the left scenes is held after the second cycle than after the first (a whole lobby or race is
        // hundreds of objects); the lobby's live objects stay (a piece or two made on first need aside).
        Assert.True(second.HeldDestroyed <= first.HeldDestroyed, $"more destroyed scene objects held after a cycle:\n{first}\n{second}");
        Assert.InRange(second.SceneObjects, first.SceneObjects, first.SceneObjects + 50);
        Assert.True(second.ManagedMb - first.ManagedMb < 4, $"the managed heap grew over a cycle:\n{first}\n{second}");
    }
}
