using System.Security.Cryptography;

namespace Game.Net.Quelnet;

public enum QNSocketMode
{
    Tcp = 0,
    Udp = 1,
}

public enum QNState
{
    Closed = 0,
    PeerCreateSent = 1,
    PeerCreated = 2,
}

/// <summary>Why the connection is about to close.</summary>
public readonly record struct CloseInfo(bool IsReject, int Code);

/// <summary>The arguments of the close and close-follow-up events.</summary>
public sealed class CloseEventArgs : EventArgs
{
    public CloseEventArgs(int code, bool isReject, bool enableAutoConnection)
    {
        CloseCode = code;
        IsReject = isReject;
        EnableAutoConnection = enableAutoConnection;
    }

    public int CloseCode { get; }

    public bool IsReject { get; }

    public bool EnableAutoConnection { get; }

    public override string ToString() => $"close {CloseCode}{(IsReject ? " reject" : "")}{(EnableAutoConnection ? " auto" : "")}";
}

/// <summary>A failure of the networking library, reported through the client's error event.</summary>
public sealed class QuelnetException : Exception
{
    public QuelnetException(int code, string message)
        : base(message)
    {
        Code = code;
    }

    /// <summary>A value of the library's error codes.</summary>
    public int Code { get; }
}

/// <summary>The library's diagnostic log.</summary>
public interface IQuelnetLogger
{
    bool IsDebugEnabled { get; }

    void Debug(string message);

    void Error(string message);
}

/// <summary>Source of named logs.</summary>
public interface IQuelnetLogFactory
{
    IQuelnetLogger? CreateLogger(string name);
}

/// <summary>
/// Where the library writes what it cannot hand to a client event: transport exceptions and resend traces.
/// The game points these at its own log; by default exceptions go to the standard error stream and traces nowhere.
/// </summary>
public static class QuelnetDiagnostics
{
    private sealed class State
    {
        public Action<Exception> LogException = DefaultLogException;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>Where transport exceptions go on the current runtime (read on the network thread).</summary>
    public static Action<Exception> LogException { get => S.LogException; set => S.LogException = value; }

    private static void DefaultLogException(Exception e) => Console.Error.WriteLine(e);

    /// <summary>
    /// Stands in for the standard output as where the library's diagnostic lines go (a tool's or a test's trace). Read
    /// on the network thread.
    /// </summary>
    internal static readonly Engine.RuntimeSeam<Action<string>> TraceSink = new("the transport's resend trace");

    /// <summary>Writes one of the library's diagnostic lines (a reliable frame's resend): to the standard output unless a sink is set.</summary>
    public static void Trace(string line)
    {
        if (TraceSink.Current is { } sink) sink(line);
        else DefaultTrace(line);
    }

    private static void DefaultTrace(string line) => Console.Out.WriteLine(line);
}

/// <summary>64-bit identifiers that sort by creation time: milliseconds since 2020 (41 bits), a random node (10 bits), a counter (12 bits).</summary>
public static class TimeSortedId
{
    private static readonly long Epoch = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks / TimeSpan.TicksPerMillisecond;
    private static readonly long Node = RandomNumberGenerator.GetInt32(1024);
    private static long _last;

    public static long Next(TimeProvider? time = null)
    {
        var now = ((time ?? TimeProvider.System).GetUtcNow().UtcTicks / TimeSpan.TicksPerMillisecond - Epoch) & ((1L << 41) - 1);
        var candidate = (now << 22) | (Node << 12);
        while (true)
        {
            var last = Volatile.Read(ref _last);
            var next = candidate > last ? candidate : last + 1;
            if (Interlocked.CompareExchange(ref _last, next, last) == last) return next;
        }
    }
}
