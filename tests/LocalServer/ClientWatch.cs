using Engine;

namespace LocalServer;

/// <summary>
/// The game clients that play on these servers (<c>--clients DIR</c>): each leaves its mark in the folder while it
/// plays (<see cref="ProcessMarks"/>). The servers run while one of them lives; a client that ended without taking
/// its mark out is forgotten.
/// </summary>
public static class ClientWatch
{
    /// <summary>Ends the run when no client of <paramref name="folder"/> lives any more (checked every second).</summary>
    public static async Task WatchAsync(string folder, TaskCompletionSource stopped)
    {
        while (!stopped.Task.IsCompleted && ProcessMarks.AnyAlive(folder)) await Task.Delay(1000).ConfigureAwait(false);
        if (!stopped.Task.IsCompleted) Console.Error.WriteLine("The last game client playing on these servers has ended; they stop.");
        stopped.TrySetResult();
    }
}
