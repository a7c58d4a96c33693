namespace LocalServer.Identity;

/// <summary>
/// A scripted answer for a route: a pause first, then a held answer (released by the test), then a closed connection
/// or the given status and body.
/// </summary>
public sealed class IdentityFault
{
    /// <summary>The status answered (0: the route's normal answer after the pause and the hold).</summary>
    public int Status { get; init; }

    public string? Body { get; init; }

    public TimeSpan Delay { get; init; }

    /// <summary>True: the connection is dropped without an answer.</summary>
    public bool CloseConnection { get; init; }

    /// <summary>When set, the answer waits until this completes (or the service stops).</summary>
    public TaskCompletionSource? Hold { get; init; }

    /// <summary>How many requests of the route it serves.</summary>
    public int Times { get; init; } = 1;

    public static IdentityFault Answer(int status, string? body = null, int times = 1) => new() { Status = status, Body = body, Times = times };
}
