using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    private readonly Dictionary<int, TrackItemTrap> _traps = new(64);

    public IReadOnlyDictionary<int, TrackItemTrap> Traps => _traps;

    /// <summary>
    /// A point on the track <paramref name="dist"/> metres ahead of the racer, moved by <paramref name="offset"/> (never
    /// beyond a fence) and set down on the road.
    /// </summary>
    public static void GetJumpPosition(ActorUser user, float dist, Vector3 offset, out bool isShortcut, out int waypointIndex,
        out Vector3 position, out Vector3 direction) =>
        GetJumpPosition(user.TrackData, user.Transform, dist, offset, out isShortcut, out waypointIndex, out position, out direction);

    /// <summary><see cref="GetJumpPosition(ActorUser, float, Vector3, out bool, out int, out Vector3, out Vector3)"/> from a vehicle's track tracker and transform.</summary>
    internal static void GetJumpPosition(NavmeshMovingTarget? tracker, Transform vehicle, float dist, Vector3 offset, out bool isShortcut,
        out int waypointIndex, out Vector3 position, out Vector3 direction)
    {
        isShortcut = tracker?.IsOnShortcut ?? false;
        waypointIndex = tracker?.TargetWayPoint ?? 0;
        position = vehicle.Position;
        direction = tracker?.RoadClearlyDirection ?? vehicle.Forward;
        var track = TrackManager.GetInstance;
        if (dist > 0f && track is not null && tracker is not null && track.GetSplineRoad_v2(waypointIndex, isShortcut) is { } road)
        {
            int w = road.GetWaypointAtDistance(waypointIndex, dist);
            // The current waypoint's own road gives the along-road distance; the new point may lie past a shortcut's end.
            bool onShortcut = isShortcut;
            isShortcut = road is SplineShortcut shortcut && w < shortcut.EndWaypoint;
            if (!isShortcut) waypointIndex = track.GetDisableWaypointLength_v2(w).index;
            else waypointIndex = w;
            var roadDir = tracker.RoadClearlyDirection;
            // The length of the projection on the road direction: the point keeps the racer's distance behind its
            // next waypoint, moved on to the new one.
            float h = 0f;
            if (roadDir.LengthSquared() >= float.Epsilon)
                h = MathF.Abs(Vector3.Dot(position - track.GetPositionAtWaypoint_v2(tracker.TargetWayPoint, onShortcut), Vector3.Normalize(roadDir)));
            direction = track.GetCurrentPlane_v2(waypointIndex, isShortcut).Normal;
            position = track.GetPositionAtWaypoint_v2(waypointIndex, isShortcut) - h * direction;
        }

        var n = tracker?.UserBelowNormal ?? Vector3.UnitY;
        if (n.LengthSquared() < 1e-10f) n = Vector3.UnitY;
        var v = Vector3.Zero;
        if (offset.LengthSquared() >= 1e-10f)
        {
            v = dist != 0f && direction.LengthSquared() > 1e-10f
                ? Vector3.Transform(offset, LookRotation(direction))
                : vehicle.TransformDirection(offset);
            float len = v.Length();
            var dir = len <= 1e-5f ? Vector3.Zero : v / len;
            position = MultiRaycaster.Raycast(position + n, dir, out var fence, len, Var.LAYER_MASK_FENCE) ? fence.Point : position + v;
        }

        float lift = 1.5f + (v.Y < 0f ? -v.Y : 0f);
        if (Physics.Raycast(position + n * lift, -n, out var ground, 40f, Var.LAYER_MASK_ROAD))
            position = ground.Point + offset.Y * ground.Normal;
    }

    private static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(Vector3.UnitY, f);
        if (right.LengthSquared() < 1e-10f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(f, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    /// <summary>A trap on item use, placed by the trap record's distance and offset; locally simulated owners only.</summary>
    public static void RequestCreateTrap(ActorUser owner, TrackItem trackItem, TrackItemTrapType trapType)
    {
        if (!owner.IsLocalSimulation || GetInstance is not { } m) return;
        var data = m.GetTrackItemTrapData(trapType);
        GetJumpPosition(owner, data?.Distance ?? 0f, data?.Offset ?? Vector3.Zero, out bool shortcut, out int waypoint, out var position, out _);
        m.RequestCreateTrap(owner.UserIndex, trackItem.Id, trackItem.TableSN, trapType, shortcut, waypoint, position);
    }

    /// <summary>A trap laid by an effect at a world position, set down on the road under it (none without road within 50).</summary>
    public static void RequestCreateTrap(ActorUser owner, TrackItem trackItem, TrackItemTrapType trapType, Vector3 position)
    {
        if (!owner.IsLocalSimulation || GetInstance is not { } m) return;
        var data = m.GetTrackItemTrapData(trapType);
        var n = owner.TrackData?.UserBelowNormal ?? Vector3.UnitY;
        if (n.LengthSquared() < 1e-10f) n = Vector3.UnitY;
        var offset = Vector3.Transform(data?.Offset ?? Vector3.Zero, owner.Transform.Rotation);
        if (!Physics.Raycast(position + offset + 3f * n, -n, out var hit, 50f, Var.LAYER_MASK_ROAD)) return;
        m.RequestCreateTrap(owner.UserIndex, trackItem.Id, trackItem.TableSN, trapType, owner.TrackData?.IsOnShortcut ?? false,
            owner.TrackData?.TargetWayPoint ?? 0, hit.Point);
    }

    /// <summary>Online the trap request; offline the creation notice is built here with the next offline id.</summary>
    public void RequestCreateTrap(byte userIndex, int trackItemId, int trackItemTableSN, TrackItemTrapType trapType, bool isShortcut,
        int waypoint, Vector3 position)
    {
        if (RaceBattleLink.CanSend)
        {
            var request = RaceBattleLink.Message<RequestCreateTrap>();
            request.Position = position;
            request.ItemID = trackItemId;
            request.TrackItemTableSN = trackItemTableSN;
            request.WayPointIndex = waypoint;
            request.IsShortcut = isShortcut;
            request.TrapType = trapType;
            request.UserIndex = userIndex;
            RaceBattleLink.Send(request, false);
            return;
        }

        // Offline the notice is the kept one, refilled (it is read before the call returns).
        var notify = _offlineCreateTrap.Count > _offlineCreateDepth ? _offlineCreateTrap[_offlineCreateDepth] : AddKept(_offlineCreateTrap);
        notify.Position = position;
        notify.TrapID = GenerateTestTrackItemId();
        notify.TrackItemTableSN = trackItemTableSN;
        notify.WayPointIndex = waypoint;
        notify.IsShortcut = isShortcut;
        notify.TrapType = trapType;
        notify.UserIndex = userIndex;
        _offlineCreateDepth++;
        try { ReceiveCreateTrackItemTrap(notify); }
        finally { _offlineCreateDepth--; }
    }

    private readonly List<NotifyCreateTrap> _offlineCreateTrap = [new()];
    private int _offlineCreateDepth;

    private static T AddKept<T>(List<T> kept) where T : new()
    {
        var made = new T();
        kept.Add(made);
        return made;
    }

    public void ReceiveCreateTrackItemTrap(NotifyCreateTrap notify) =>
        LoadTrap(notify.UserIndex, notify.TrapID, notify.TrackItemTableSN, notify.TrapType, notify.IsShortcut, notify.WayPointIndex,
            notify.Position, Vector3.Zero);

    /// <summary>Creates trap <paramref name="trapID"/> once; an unknown owner or a known id creates nothing.</summary>
    public TrackItemTrap? LoadTrap(byte userIndex, int trapID, int trackItemSN, TrackItemTrapType trapType, bool isShortcut, int wayPointIndex,
        Vector3 position, Vector3 direction)
    {
        if (!RaceStorage.TryGetActor(userIndex, out var owner) || owner is null || _traps.ContainsKey(trapID)) return null;
        var trap = NewTrap(owner, trapID, trackItemSN, trapType);
        _traps[trapID] = trap;
        trap.LoadTrap(isShortcut, wayPointIndex, position, direction);
        return trap;
    }

    /// <summary>
    /// The trap's object from the pool, else from its template (no parent), placed by the trap: a pooled one at once,
    /// without the closure a load needs (traps are laid all race long).
    /// </summary>
    internal void LoadTrackItemTrap(string path, string name, TrackItemTrap trap)
    {
        // A copy of its template made ahead is the load's object, at once too.
        if ((GetTrackItemTrap(name) ?? TakeCopy(path, name, null)) is { } atHand) trap.Place(atHand);
        else LoadFreshTrap(path, name, trap);
    }

    // Apart, so that a pooled trap does not pay for the closure of a load.
    private static void LoadFreshTrap(string path, string name, TrackItemTrap trap) => LoadFresh(path, name, null, trap.Place, "Not found Trap : ");

    public void ReceiveDestroyTrackItemTrap(int trackItemTrapID)
    {
        if (!_traps.Remove(trackItemTrapID, out var trap)) return;
        trap.DestroyTrap();
        Retire(trap);
    }

    public void DestroyAllTrap()
    {
        foreach (var trap in _traps.Values)
        {
            trap.DestroyTrap();
            Retire(trap);
        }
        _traps.Clear();
    }

    /// <summary>
    /// How long a gone trap's record stays as it was before a later trap may take it: an effect or a presentation
    /// that was handed the trap may still read it for a while after the trap has left the track.
    /// </summary>
    public const float GoneTrapHoldSeconds = 15f;

    /// <summary>Records of traps a racer may have on the track or held in their hold at once, made at the race's load.</summary>
    public const int ReservedTrapsPerRacer = 4;

    // Records of gone traps, oldest first, with the game time each went; and records never used.
    private readonly List<(TrackItemTrap Trap, double At)> _goneTraps = new(64);
    private readonly Stack<TrackItemTrap> _spareTraps = new();

    /// <summary>Makes the records of <paramref name="racers"/> racers' traps at the race's load (records already made count).</summary>
    internal void ReserveTraps(int racers)
    {
        int total = Math.Max(1, racers) * ReservedTrapsPerRacer;
        _spareTraps.EnsureCapacity(total);
        if (_goneTraps.Capacity < total) _goneTraps.Capacity = total;
        _traps.EnsureCapacity(total);
        for (int have = _spareTraps.Count + _goneTraps.Count + _traps.Count; have < total; have++) _spareTraps.Push(new TrackItemTrap());
    }

    private void Retire(TrackItemTrap trap) => _goneTraps.Add((trap, Time.TimeSinceStartPrecise));

    /// <summary>
    /// The record of a new trap: the oldest gone trap's once its hold is over and no racer's effect holds it (a held
    /// one waits for a later trap), else a spare, else a new one. A trap's id is never reused, so what keeps a gone
    /// trap's id (a racer's hit history) never meets the new trap.
    /// </summary>
    internal TrackItemTrap NewTrap(ActorUser? owner, int trapID, int trackItemSN, TrackItemTrapType trapType)
    {
        double now = Time.TimeSinceStartPrecise;
        for (int i = 0; i < _goneTraps.Count && now - _goneTraps[i].At >= GoneTrapHoldSeconds; i++)
        {
            var old = _goneTraps[i].Trap;
            if (IsHeldTrap(old)) continue;
            _goneTraps.RemoveAt(i);
            old.Reset(owner, trapID, trackItemSN, trapType);
            return old;
        }

        if (_spareTraps.TryPop(out var spare))
        {
            spare.Reset(owner, trapID, trackItemSN, trapType);
            return spare;
        }

        return new TrackItemTrap(owner, trapID, trackItemSN, trapType);
    }

    /// <summary>Whether any racer still runs an effect of the trap (its own or an attack effect).</summary>
    private static bool IsHeldTrap(TrackItemTrap trap)
    {
        foreach (var user in RaceStorage.UserDic.Values)
            if (user is not null && user.ItemEffectSystem.Holds(trap)) return true;
        return false;
    }

    /// <summary>The server's trap hit: 3009 or an unknown trap is ignored; a blocked hit defends and fails the owner; the trap reacts.</summary>
    public void ReceiveTrapCollision(NotifyTrapCollision notify)
    {
        if (notify.ResponseCode == ResponseCode.NotFoundTrap || !_traps.TryGetValue(notify.TrapID, out var trap)) return;
        if (!RaceStorage.UserDic.TryGetValue(notify.UserIndex, out var racer)) return;
        var group = trap.DataContainer?.GetTrackItemTrapEffectGroup(trap.TrapType, GetApplyTargetType(trap.Owner, racer));
        bool success = notify.ResponseCode == ResponseCode.Success;
        if (!success)
        {
            racer.ItemEffectSystem.ExecuteDefenseEffect(notify.ResponseCode);
            trap.Owner?.ItemEffectSystem.ExecuteFailedEffect(trap.TrackItemType);
        }
        else
        {
            if (group is { IsEmpty: false } && notify.RemainingHP >= 1) racer.ItemEffectSystem.ExecuteEffect(trap, group, notify.HitDirection);
            if (group is { IsChangeInHP: true })
            {
                if (trap.TrackItemType == TrackItemType.HealBox) racer.HPController.ApplyHeal(notify.RemainingHP);
                else racer.HPController.ApplyDamage(trap.Owner?.UserIndex ?? ActorUser.NoUserIndex, DamageType.Item, trap.GetDamageDirection(racer), notify.RemainingHP);
            }
        }

        bool post = IsPostActionCondition(group, racer, notify.ResponseCode);
        if (group is { IsEmpty: false }) trap.ReceiveTrapCollsion(notify.HitDirection);
        if (!post) return;
        // The result goes out in a reused list and record (observers read them while the notice is posted).
        var buffer = ResultBuffer.Rent();
        try
        {
            buffer.Add(racer, success);
            PostAttack(trap.Owner, trap, buffer.Results);
        }
        finally
        {
            ResultBuffer.Return();
        }
    }

    /// <summary>A moving trap of a locally simulated owner reports where it is (online only).</summary>
    public static void NotifyTrapPosition(TrackItemTrap trap, Vector3 position, Vector3 forward)
    {
        if (trap.Owner is not { IsLocalSimulation: true } || !RaceBattleLink.CanSend) return;
        var report = RaceBattleLink.Message<NotifyTrapPosition>();
        report.TrapID = trap.Id;
        report.Time = (float)RaceStorage.ServerSyncTime;
        report.Position = position;
        report.Forward = forward;
        RaceBattleLink.Send(report, false);
    }

    /// <summary>A relayed trap position; the owner's own client ignores the echo.</summary>
    public void ReceiveTrapPosition(int trackItemTrapID, float time, Vector3 position, Vector3 forward)
    {
        if (!_traps.TryGetValue(trackItemTrapID, out var trap) || trap.Owner is { IsLocalSimulation: true }) return;
        trap.ReceiveTrapSyncPosition(time, position, forward);
    }
}
