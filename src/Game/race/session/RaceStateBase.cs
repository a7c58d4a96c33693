namespace Game.Race.Session;

/// <summary>
/// The base of a race state: entered by <see cref="Into"/>, updated every frame by the race manager while current,
/// left by <see cref="Leave"/>. The next state may replace it only once <see cref="IsInitCompleted"/>. Main thread.
/// </summary>
public abstract class RaceStateBase(RaceManager manager)
{
    protected bool _isInitCompleted;

    protected RaceManager Manager { get; } = manager;

    public virtual RaceManager.RaceState State => RaceManager.RaceState.MAX;

    public bool IsInitCompleted => _isInitCompleted;

    public virtual void Into(params object[] param) => _isInitCompleted = true;

    public abstract void Leave();

    /// <summary>Marks the entry finished (after an entry that failed, so that the next state may replace this one).</summary>
    internal void MarkEntered() => _isInitCompleted = true;

    public virtual void Update() { }

    public virtual void Stop() { }

    /// <summary>Every racer receives this state.</summary>
    protected void SendRaceStateNotify() => RaceManager.SendRaceStateNotify(State);

    /// <summary>
    /// The default camera target: the first ranked racer for a spectator or without a player, else the player; the
    /// race camera films it. With <paramref name="chasePoint"/> the camera also returns to its chase point.
    /// </summary>
    protected static void SetDefaultCameraTarget(bool chasePoint = false)
    {
        Game.Race.Actors.ActorUser? target = RaceStorage.IsSpectator || RaceStorage.Me is null
            ? (RaceStorage.UserRankList.Count > 0 ? RaceStorage.UserRankList[0] : null)
            : RaceStorage.Me;
        if (target is null) return;
        if (RaceStorage.IsSpectator) RaceStorage.CameraTargetVehicle = target;
        else RaceStorage.SetFollowCameraTargetActor(target);
        RaceStateCameras.Follow(target);
        if (chasePoint) RaceStateCameras.EnsureDefaultPoint(false);
    }

    /// <summary>Seconds of frame time (scaled).</summary>
    protected static float DeltaTime => Engine.Time.DeltaTime;
}
