using Game.Protocol.Data;

namespace Game.Race.Actors;

/// <summary>
/// The racer's position exchange with the battle server: the outgoing pose record the race manager sends, and the
/// received sample that <see cref="ComponentSync"/> corrects towards. One per racer; main thread.
/// </summary>
public sealed partial class ServerSyncController
{
    private readonly ActorUser _owner;
    private readonly PositionSync _syncInfo;

    public ServerSyncController(ActorUser user)
    {
        _owner = user;
        _syncInfo = new PositionSync { UserIndex = user.UserInfo?.UserIndex ?? user.UserIndex };
        CurSyncPosition = new SyncPosition();
        _halfTrackLength = QuarterRoad();
    }

    public ActorUser User => _owner;

    /// <summary>The outgoing record (the race manager keeps it in its send list).</summary>
    public PositionSync SyncInfo => _syncInfo;

    /// <summary>True while a received position waits to be applied.</summary>
    public bool HasSyncPosition => !CurSyncPosition.IsEmpty;

    public int ClearCount { get; private set; }

    /// <summary>Refreshes the outgoing record from the vehicle: keys, race distance, pose and velocities.</summary>
    public void UpdateSyncInfo()
    {
        var d = _owner.Driving;
        _syncInfo.UserIndex = _owner.UserIndex;
        _syncInfo.Key = (byte)d.InputState;
        _syncInfo.RaceDistance = d.TotalRaceDistance;
        _syncInfo.Position = _owner.Transform.Position;
        _syncInfo.Rotation = _owner.Transform.Rotation;
        if (_owner.RigidBody is { } body)
        {
            _syncInfo.Velocity = body.Velocity;
            _syncInfo.AngularVelocity = body.AngularVelocity;
        }
    }

    /// <summary>Starts over with a fresh, empty sample (the racer's Ready state).</summary>
    public void Clear()
    {
        CurSyncPosition = new SyncPosition();
        ClearCount++;
    }

    /// <summary>Marks the current sample empty (a snapshot replaces it).</summary>
    public void ClearSyncPosition() => CurSyncPosition.IsEmpty = true;
}
