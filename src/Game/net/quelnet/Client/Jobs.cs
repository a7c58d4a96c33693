using System.Collections.Concurrent;
using Game.Protocol;

namespace Game.Net.Quelnet;

/// <summary>The work of a queued job; <paramref name="job"/> is the job itself, or null for event jobs.</summary>
public delegate void DelJob(IQssJob? job, EventArgs e);

/// <summary>A piece of work handed from a network or timer thread to the thread that drains the queue.</summary>
public interface IQssJob
{
    DelJob? Event { get; set; }

    /// <summary>True when the job hands a game message to its handler.</summary>
    bool IsUserCommand { get; }

    /// <summary>The packet id the job carries, 0 when none.</summary>
    int PacketID { get; }

    /// <summary>Creation time plus the emulated incoming latency, in UTC ticks.</summary>
    long ExecuteTime { get; }

    void Execute();
}

/// <summary>Hands a decoded game message to its handler.</summary>
public sealed class QssHandlerWork : IQssJob
{
    public QssHandlerWork(IPacket packet, long executeTime, DelJob job)
    {
        Packet = packet;
        PacketID = packet.GetPacketID();
        ExecuteTime = executeTime;
        Event = job;
    }

    public IPacket? Packet { get; set; }

    public DelJob? Event { get; set; }

    public bool IsUserCommand => true;

    public int PacketID { get; }

    public long ExecuteTime { get; }

    public void Execute() => Event?.Invoke(this, EventArgs.Empty);
}

/// <summary>A job that carries an undecoded package; it owns the package's bytes.</summary>
public abstract class QssPackageWork : IQssJob
{
    protected QssPackageWork(DefaultPackageInfo packageInfo, long executeTime, DelJob job)
    {
        PackageInfo = packageInfo;
        PacketID = packageInfo.Key;
        ExecuteTime = executeTime;
        Event = job;
    }

    public DefaultPackageInfo PackageInfo { get; }

    public DelJob? Event { get; set; }

    public abstract bool IsUserCommand { get; }

    public int PacketID { get; }

    public long ExecuteTime { get; }

    public void Execute() => Event?.Invoke(this, EventArgs.Empty);
}

/// <summary>Runs a private command on a package that must be handled on the draining thread.</summary>
public sealed class QssPrivateWork(DefaultPackageInfo packageInfo, long executeTime, DelJob job) : QssPackageWork(packageInfo, executeTime, job)
{
    public override bool IsUserCommand => false;
}

/// <summary>
/// Decodes a game message on the draining thread and hands it to its handler: a message that arrived behind a
/// handshake answer not yet handled is read only once that answer has set the session key.
/// </summary>
public sealed class QssPendingHandlerWork(DefaultPackageInfo packageInfo, long executeTime, DelJob job) : QssPackageWork(packageInfo, executeTime, job)
{
    public override bool IsUserCommand => true;
}

/// <summary>Raises a connection event or an error on the draining thread.</summary>
public sealed class QssEventWork : IQssJob
{
    public QssEventWork(DelJob job, long executeTime)
    {
        Event = job;
        ExecuteTime = executeTime;
    }

    public DelJob? Event { get; set; }

    public bool IsUserCommand => false;

    public int PacketID => 0;

    public long ExecuteTime { get; }

    public void Execute() => Event?.Invoke(null, EventArgs.Empty);
}

/// <summary>
/// The hand-over to the main thread: many producers enqueue, the main thread drains once per fixed step.
/// Knows nothing of the engine; whoever owns the frame loop calls <see cref="Drain"/>.
/// </summary>
public sealed class MainThreadJobQueue
{
    private readonly ConcurrentQueue<IQssJob> _jobs = new();

    public int Count => _jobs.Count;

    public void Enqueue(IQssJob job) => _jobs.Enqueue(job ?? throw new ArgumentNullException(nameof(job)));

    /// <summary>Drops every queued job without running it.</summary>
    public void Clear() => _jobs.Clear();

    /// <summary>
    /// Runs jobs in arrival order until the queue is empty, jobs enqueued meanwhile included; after each game-message
    /// job, <paramref name="receivedAction"/> is told its packet id. Answers the number of jobs run. A job that throws
    /// goes to <paramref name="onError"/> and the drain goes on.
    /// </summary>
    public int Drain(Action<int>? receivedAction = null, Action<Exception>? onError = null)
    {
        var count = 0;
        while (_jobs.TryDequeue(out var job))
        {
            count++;
            try
            {
                job.Execute();
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e);
            }
            if (receivedAction is not null && job.IsUserCommand) receivedAction(job.PacketID);
        }
        return count;
    }
}
