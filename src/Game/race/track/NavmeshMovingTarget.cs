/*
 * Turns a vehicle's world position into race progress by walking a list of waypoints. Nothing is
 * updated until Initialize has run and SetRoadInfo has supplied points. Each UpdateData measures
 * the vehicle against the current road segment, derives steering and wrong-way state from that,
 * and only then advances the waypoints, so the measurements use the target chosen by the previous
 * update. Progress is held in the last, next and target indices, the lap counters and the
 * start-line flag, from which CalcAccDistance derives the distance. SetDistance, ClearToWaypoint
 * and the RecalculateWayPoint overloads rewrite this same state after jumps.
 */
using Game.Protocol.Enums;
using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// A vehicle's track tracker: follows it along the main road's waypoints each frame — last passed and target
/// waypoint, accumulated distance with laps, start-line crossing, road type and lateral position, the road's
/// direction and up vector there, the ground below, a steering direction for automatic driving and the
/// wrong-way state.
/// </summary>
public sealed partial class NavmeshMovingTarget : Component
{
    private const float BackMovingTime = 2f;
    private const float LapShareToCount = 0.9f;

    private Vector3 _roadClearlyDirection;
    private Vector3 _roadClearlyPosition;
    private RoadType _currentRoadType;
    private RoadType _lastRoadType;
    private Vector3 _autoDriverDirection;
    private int _curLapCount;
    /// <summary>
    /// Raised to _curLapCount by ClampTargetWaypoint, so LapCount catches up only after the
    /// waypoint walk of an update has finished.
    /// </summary>
    private int _maxLapCount;
    private Vector3 _userBelowNormal = Vector3.UnitY;
    private Vector3 _userBelowPosition;
    private float _userBelowDistance;
    private Vector3 _roadUpVector = Vector3.UnitY;
    /// <summary>
    /// Holds -1 while the start line is uncrossed. CalcAccDistance moves it in whole waypoint
    /// steps, while RecalculateWayPoint(float) stores a reported value directly.
    /// </summary>
    private float _curAccDistance = -1f;
    private float _accSideDistance;
    private Vector3[] _allPathPoint = [];
    private ITrackTrackerOwner? _owner;
    private IRaceHud? _hud;
    /// <summary>
    /// Equals _nextWaypoint during forward driving and drops behind it when Settle steps back;
    /// UpdateTargetWaypoint compares the two to choose between advancing and settling.
    /// </summary>
    private int _curTargetWaypoint = 1;
    private int _lastWaypoint;
    private int _nextWaypoint = 1;
    private bool _hasCrossedStartLine;
    private bool _isMoveingForward = true;
    private bool _isLookingForward = true;
    private float _backMovingAccTime;
    private readonly float _backMovingTime = BackMovingTime;
    private readonly Dictionary<int, float> _roadAccDistDic = [];
    private float _totalRoadLength;
    /// <summary>
    /// 1 on the side measured by MainR and SideR, -1 on the side measured by MainL and SideL.
    /// </summary>
    private float _posSign = 1f;
    /// <summary>
    /// Signed lateral position: 0 on the centre line, ±1 at the edge of the main road, ±2 at the
    /// outer edge of the side strip.
    /// </summary>
    private float _posWidthRatio;
    private float _posWidthLength;
    private float _posFrontRatio;
    private float _posFrontLength;
    private Plane[] _roadPlaneArr = [];
    private float _currShortcutAccDist;
    private bool _isInitialized;
    /// <summary>
    /// Written by every ShowReverse call, with or without an owner, so IsReverseSignShown answers
    /// in both cases.
    /// </summary>
    private bool _reverseShownWithoutOwner;

    public TrackManager.WaypointWidthData RoadWidth;

    public RecordLineType RecordLineType { get; set; }

    public bool IsLoopTrack { get; private set; }

    /// <summary>Whether the per-frame update runs from the frame loop (tests drive it by hand).</summary>
    public bool UpdateEveryFrame { get; set; } = true;

    // ---- read-only views ----

    public Vector3 RoadClearlyDirection => _roadClearlyDirection;
    public Vector3 RoadClearlyPosition => _roadClearlyPosition;
    public RoadType CurrentRoadType => _currentRoadType;
    public Vector3 AutoDriverDirection => _autoDriverDirection;
    public int LapCount => _maxLapCount;
    public int CurrentLapCount => _curLapCount;
    public Vector3 UserBelowNormal => _userBelowNormal;
    public Vector3 UserBelowPosition => _userBelowPosition;
    public float UserBelowDistance => _userBelowDistance;
    public Vector3 RoadUpVector => _roadUpVector;
    public float AccDistance => _curAccDistance;
    public float AccSideDistance => _accSideDistance;
    public int TargetWayPoint => _curTargetWaypoint;
    public int LastWaypoint => _lastWaypoint;
    public int NextWaypoint => _nextWaypoint;
    public bool HasCrossedStartLine => _hasCrossedStartLine;
    public bool IsMovingForward => _isMoveingForward;
    public bool IsLookingForwardNow => _isLookingForward;
    public float PosFrontRatio => _posFrontRatio;
    public float PosFrontLength => _posFrontLength;
    public float PosSign => _posSign;
    public float PosWidthRatio => _posWidthRatio;
    public float PosWidthLength => _posWidthLength;
    public float CurrShortcutAccDist => _currShortcutAccDist;
    public bool IsOnShortcut => _currentRoadType == RoadType.Shortcut;
    public bool IsSideRoad => _currentRoadType is RoadType.LeftSide or RoadType.RightSide;
    public bool IsOnRoad => _currentRoadType != RoadType.None;
    public float StartToFinishTrackLength => _totalRoadLength * TrackRaceInfo.TotalLaps;
    public ITrackTrackerOwner? Owner => _owner;

    /// <summary>The wrong-way sign is shown (for a tracker without an owner, the tracker's own record of it).</summary>
    public bool IsReverseSignShown => _reverseShownWithoutOwner;

    private int N => _allPathPoint.Length;

    private static TrackManager Track => TrackManager.Instance;

    // ---- set-up ----

    public void SetOwner(ITrackTrackerOwner? owner) => _owner = owner;

    /// <summary>
    /// Keeps the caller's array itself, not a copy, so later changes to its elements take effect
    /// here. Indices and laps are left alone; Clear or ClearToWaypoint resets them.
    /// </summary>
    public void SetRoadInfo(Vector3[] allPathPoint, int disableWaypointCount, float totalRoadLength, bool isLoopTrack)
    {
        _allPathPoint = allPathPoint;
        _totalRoadLength = totalRoadLength;
        IsLoopTrack = isLoopTrack;
    }

    /// <summary>
    /// Registers with the track manager once; repeated calls return at once. The vehicle's own
    /// forward vector serves as road and steering direction until the first update replaces it.
    /// </summary>
    public void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        Track.AddMovingTarget(this);
        _roadClearlyDirection = Transform.Forward;
        _autoDriverDirection = Transform.Forward;
        RoadWidth = Track.GetRoadWidth_v2(_curTargetWaypoint, false);
    }

    /// <summary>A new race: distances and laps back to the start, start line not crossed.</summary>
    public void Clear()
    {
        _curLapCount = 0;
        _maxLapCount = 0;
        // The next position update turns this into -1 for as long as the start line stays
        // uncrossed.
        _curAccDistance = 0f;
        _currShortcutAccDist = 0f;
        _backMovingAccTime = 0f;
        _hasCrossedStartLine = false;
        _isMoveingForward = true;
        _curTargetWaypoint = 1;
        _lastWaypoint = 0;
        _nextWaypoint = 1;
    }

    /// <summary>Places the tracker on a waypoint with the start line counted as crossed.</summary>
    public void ClearToWaypoint(int index)
    {
        _hasCrossedStartLine = true;
        _lastWaypoint = index;
        _nextWaypoint = index + 1;
        _curTargetWaypoint = index;
        _isMoveingForward = true;
        _currShortcutAccDist = 0f;
        _backMovingAccTime = 0f;
        // Whole track lengths in the index become laps, so an index within 0..N-1 gives 0. The
        // check avoids a division by zero when no waypoints are set.
        int laps = N > 0 ? index / N : 0;
        _curLapCount = laps;
        _maxLapCount = laps;
        // Has to come last, because it reads the start-line flag, the lap count and the last
        // waypoint set above.
        CalcAccDistance();
    }

    /// <summary>
    /// Sets both counters and runs an update at once instead of waiting for the next frame.
    /// </summary>
    public void SetLapsCount(int lapCount)
    {
        _curLapCount = lapCount;
        _maxLapCount = lapCount;
        UpdateData();
    }

    public override void OnFrame()
    {
        if (UpdateEveryFrame) UpdateData();
    }

    // ---- per frame ----

    public void UpdateData()
    {
        if (!_isInitialized || N == 0) return;
        // A stopped owner freezes the whole state, including the wrong-way timer.
        if (_owner is { IsStopped: true }) return;
        // The width is looked up for the road type left by the previous update and must come
        // before the position step, which compares the lateral offset with it. CheckReverseMove
        // uses the fresh facing flag but the movement flag from the previous waypoint walk.
        UpdateRoadWidth();
        UpdateVehiclePositionInfo();
        UpdateCurrentRoadType();
        UpdateAutoDriveDirection();
        CheckReverseMove();
        UpdateTargetWaypoint();
    }

    private bool OnShortcutRoad => _currentRoadType == RoadType.Shortcut;

    private void UpdateRoadWidth() => RoadWidth = Track.GetRoadWidth_v2(_curTargetWaypoint, OnShortcutRoad);

    /// <summary>
    /// Shifts by one track length at most and then clamps, so the result is a valid index whenever
    /// N is above 0. With N = 100, -1 gives 99, 100 gives 0 and 250 gives 99. With N = 0 Math.Clamp
    /// would throw, hence the early return in UpdateData.
    /// </summary>
    private int Wrap(int i)
    {
        int n = N;
        if (i < 0) i += n;
        else if (i >= n) i -= n;
        return Math.Clamp(i, 0, n - 1);
    }

    private void UpdateVehiclePositionInfo()
    {
        var track = Track;
        bool shortcut = OnShortcutRoad;
        int cur = Wrap(_curTargetWaypoint);
        int prev = Wrap(_curTargetWaypoint - 1);
        // A pair on different splines would form a segment joining the two, so both ends move one
        // waypoint back: for target 50, the segment 49-50 becomes 48-49.
        if (track.GetSplineIndexAtWaypoint(prev) != track.GetSplineIndexAtWaypoint(cur))
        {
            cur = Wrap(_curTargetWaypoint - 1);
            prev = Wrap(_curTargetWaypoint - 2);
        }

        _roadUpVector = track.GetUpVectorAtWaypoint_v2(_nextWaypoint, shortcut);
        var p0 = track.GetPositionAtWaypoint_v2(prev, shortcut);
        // An infinite X is taken as "no position": the rest of the step is skipped and the
        // previous road position, direction and type remain.
        if (float.IsPositiveInfinity(p0.X)) return;
        var t0 = MathEx.Normalized(track.GetTangentAtWaypoint_v2(prev, shortcut));
        var p1 = track.GetPositionAtWaypoint_v2(cur, shortcut);
        var t1 = MathEx.Normalized(track.GetTangentAtWaypoint_v2(cur, shortcut));

        var up = _roadUpVector;
        var position = Transform.Position;
        // Taking out the part along the road's up vector flattens both vectors into the road
        // surface, so height above the road does not lengthen the distances measured below.
        var v = RemoveNormal(position - p0, up);
        var s = RemoveNormal(p1 - p0, up);
        float length = s.Length();
        var sHat = length > 1e-5f ? s / length : Vector3.Zero;
        var side = MathEx.Normalized(Vector3.Cross(up, sHat));
        var vHat = MathEx.Normalized(v);
        // This is the y component of the cross product of segment and offset. For a segment along
        // +Z, an offset towards +X gives 1 and one towards -X gives -1; a vehicle exactly on the
        // line counts as 1.
        _posSign = sHat.Z * vHat.X - sHat.X * vHat.Z >= 0f ? 1f : -1f;

        float a = sHat == Vector3.Zero ? 0f : MathF.Abs(Vector3.Dot(v, sHat));
        _posFrontLength = a;
        _posFrontRatio = a / length;
        // The ratio passes 1 once the vehicle is beyond the segment's end; the cap keeps the
        // interpolated point and tangent from running past p1. The blended direction is not
        // normalised again.
        float k = MathF.Min(_posFrontRatio, 1f);
        _roadClearlyPosition = p0 + (p1 - p0) * k;
        _roadClearlyDirection = t0 + (t1 - t0) * k;

        float w = side == Vector3.Zero ? 0f : MathF.Abs(Vector3.Dot(v, side));
        _posWidthLength = w;
        float main = _posSign > 0f ? RoadWidth.MainR : RoadWidth.MainL;
        float strip = _posSign > 0f ? RoadWidth.SideR : RoadWidth.SideL;
        _lastRoadType = _currentRoadType;
        // With a main width of 6 and a strip of 2, an offset of 3 gives a ratio of 0.5 and an
        // offset of 7 gives 1.5, negated on the left. An offset equal to the main width already
        // belongs to the side.
        if (main > w)
        {
            _posWidthRatio = w / main * _posSign;
            _currentRoadType = RoadType.Main;
        }
        else
        {
            _posWidthRatio = ((w - main) / strip + 1f) * _posSign;
            _currentRoadType = _posSign < 0f ? RoadType.LeftSide : RoadType.RightSide;
        }

        if (!_hasCrossedStartLine) _curAccDistance = -1f;
        _isLookingForward = IsLookingForward();
    }

    /// <summary>The vehicle faces along the road at its target waypoint.</summary>
    public bool IsLookingForward() =>
        Vector3.Dot(Track.GetCurrentPlane_v2(Wrap(_curTargetWaypoint), OnShortcutRoad).Normal, Transform.Forward) >= 0f;

    private void UpdateAutoDriveDirection()
    {
        int n = N;
        // An open track needs three more points after the target; near its end the last steering
        // direction is kept. A loop wraps the indices instead.
        if (_curTargetWaypoint < 0 || (!IsLoopTrack && _curTargetWaypoint + 3 >= n)) return;
        var p0 = _allPathPoint[_curTargetWaypoint % n];
        var p1 = _allPathPoint[(_curTargetWaypoint + 1) % n];
        var p2 = _allPathPoint[(_curTargetWaypoint + 2) % n];
        var p3 = _allPathPoint[(_curTargetWaypoint + 3) % n];
        var d01 = MathEx.Normalized(p1 - p0);
        var d12 = MathEx.Normalized(p2 - p1);
        var d23 = MathEx.Normalized(p3 - p2);
        // Share of the way from p0 to p1, found by projecting the position onto d01: 0 level with
        // p0, 1 level with p1, and held at 1 beyond it.
        float a = MathF.Min((Vector3.Dot(Transform.Position, d01) - Vector3.Dot(p0, d01)) / (Vector3.Dot(p1, d01) - Vector3.Dot(p0, d01)), 1f);
        var blend = d01 * (1f - a) * (1f - a) + d12 * (2f * a * (a - 1f)) + d23 * (a * a);
        _autoDriverDirection = MathEx.Normalized(blend);
    }

    private void CheckReverseMove()
    {
        bool freezing = _owner?.IsFreezing ?? false;
        // Moving and facing forward, or being frozen, resets the timer, so short turns in the
        // wrong direction do not add up to the delay.
        if ((_isMoveingForward && _isLookingForward) || freezing)
        {
            _backMovingAccTime = 0f;
            ShowReverse(false);
            return;
        }

        _backMovingAccTime += Time.DeltaTime;
        if (_backMovingAccTime < _backMovingTime) return;
        // Once the delay has run out only the facing decides: a vehicle rolling backwards while
        // looking along the road gets no sign.
        ShowReverse(!_isLookingForward);
    }

    private void ShowReverse(bool on)
    {
        ConfirmHud();
        _hud?.SetActiveReverse(on);
        _reverseShownWithoutOwner = on;
        if (_owner is null) return;
        // The owner is called only when its own flag differs, so it hears about changes and not
        // about each frame.
        if (on && !_owner.IsInReverseMove) _owner.SetReverseMove(true);
        else if (!on && _owner.IsInReverseMove) _owner.SetReverseMove(false);
    }

    /// <summary>Looks up the race HUD once, for the local player's vehicle only.</summary>
    public void ConfirmHud()
    {
        // If FindRaceHud returns null the field stays empty and the search is repeated on the next
        // call.
        if (_hud is not null || _owner is not { IsLocalPlayer: true }) return;
        _hud = _owner.FindRaceHud();
    }

    private Plane PlaneAt(int waypoint) => Track.GetCurrentPlane_v2(Wrap(waypoint), OnShortcutRoad);

    /// <summary>
    /// The signed distance must be above zero, so a vehicle exactly on a waypoint's plane has not
    /// passed it yet.
    /// </summary>
    private static bool IsPast(in Plane plane, Vector3 position) => Vector3.Dot(plane.Normal, position) + plane.D > 0f;

    private void UpdateTargetWaypoint()
    {
        int n = N;
        var track = Track;
        var position = Transform.Position;
        int w;
        // A ratio below 2 lies within the main road or its strip. Only a vehicle outside that
        // range whose road type is None is re-seated from the nearest waypoint; otherwise the walk
        // goes on from the current target.
        if (MathF.Abs(_posWidthRatio) < 2f || _currentRoadType != RoadType.None)
        {
            // Advancing requires a target that has not fallen behind the next waypoint and a
            // vehicle still past the last one. If either fails, it counts as moving backwards and
            // Settle picks the target.
            if (_curTargetWaypoint >= _nextWaypoint && IsPast(PlaneAt(_lastWaypoint), position))
            {
                // A fast vehicle can pass several waypoints in one update, and each must be
                // handled in turn so that waypoint 0 is not skipped. The guard limits the walk to
                // N steps.
                for (int guard = n; guard > 0 && IsPast(PlaneAt(_nextWaypoint), position); guard--)
                {
                    _isMoveingForward = true;
                    _lastWaypoint = _nextWaypoint;
                    if (_hasCrossedStartLine)
                    {
                        // The distance still belongs to the previous waypoint here, so it shows
                        // how much of the lap was driven. With length 300, lap count 1 and
                        // distance 597, (597 - 300) / 300 = 0.99 counts a lap; at 330 the share is
                        // 0.1 and crossing waypoint 0 counts nothing.
                        if (_lastWaypoint == 0 && _totalRoadLength > 0f &&
                            (_curAccDistance - _totalRoadLength * _curLapCount) / _totalRoadLength > LapShareToCount)
                            _curLapCount++;
                    }
                    else if (_lastWaypoint == 1)
                    {
                        _hasCrossedStartLine = true;
                    }

                    int next = track.GetEnableWaypoint(_nextWaypoint + 1);
                    if (next >= n) next = 0;
                    // Next and target are set together, which keeps the forward condition above
                    // true for the following update.
                    _nextWaypoint = next;
                    _curTargetWaypoint = next;
                    float spacing = track.MainRoad?.WaypointDistance ?? SplineRoad.V2_WAYPOINT_SPACE;
                    if (IsSideRoad) _accSideDistance += spacing;
                    else if (IsOnShortcut) _currShortcutAccDist += spacing;
                    // Must follow the lap test, which needs the old distance, and the lap
                    // increment, which the new distance includes.
                    CalcAccDistance();
                }

                ClampTargetWaypoint();
                return;
            }

            _isMoveingForward = false;
            w = _curTargetWaypoint;
        }
        else
        {
            _isMoveingForward = false;
            w = track.GetNearestWaypoint_v2(position);
            _curTargetWaypoint = w;
        }

        // Only the target moves back. The last and next waypoints stay, so laps and accumulated
        // distance do not shrink while reversing, and advancing resumes when the target has caught
        // up with _nextWaypoint.
        _curTargetWaypoint = Settle(w, position);
        ClampTargetWaypoint();
    }

    /// <summary>Steps back until the vehicle is past a waypoint's plane, then answers the enabled waypoint after it.</summary>
    private int Settle(int w, Vector3 position)
    {
        var track = Track;
        if (w < 0 && !IsLoopTrack) return 0;
        // For target 10 and a vehicle between 7 and 8, with all of these enabled, planes 10, 9 and
        // 8 fail, 7 is passed and the answer is 8. The guard ends the search after N + 1 tries if
        // no plane is passed.
        for (int guard = N + 1; guard > 0; guard--)
        {
            if (IsPast(PlaneAt(w), position))
            {
                w = track.GetEnableWaypoint(w + 1);
                return !IsLoopTrack && w < 0 ? 0 : w;
            }

            w = track.GetEnableWaypoint(w - 1, isReverse: true);
            if (w < 0 && !IsLoopTrack) return 0;
            // On a loop the index may run below zero while stepping back. It is kept at -N or
            // above because Wrap adds the track length only once; ClampTargetWaypoint later makes
            // the result positive.
            if (w < -N) w += N;
        }

        return w;
    }

    /// <summary>−1 before the start line; afterwards the laps' length plus 3 m per waypoint of the lap.</summary>
    public void CalcAccDistance()
    {
        if (!_hasCrossedStartLine)
        {
            _curAccDistance = -1f;
            return;
        }

        float spacing = Track.MainRoad?.WaypointDistance ?? SplineRoad.V2_WAYPOINT_SPACE;
        // With length 300, one lap, spacing 3 and last waypoint 10 this gives 330; the stretch
        // driven since that waypoint is not included.
        _curAccDistance = _totalRoadLength * _curLapCount + spacing * _lastWaypoint;
    }

    /// <summary>
    /// With N = 100, a target of 102 becomes 2 on a loop and 99 on an open track, and -1 becomes
    /// 99. The lap maximum is updated even when there are no waypoints.
    /// </summary>
    public void ClampTargetWaypoint()
    {
        int n = N;
        if (n > 0)
        {
            if (_curTargetWaypoint >= n) _curTargetWaypoint = IsLoopTrack ? _curTargetWaypoint - n : n - 1;
            if (_curTargetWaypoint < 0) _curTargetWaypoint += n;
        }

        _maxLapCount = Math.Max(_curLapCount, _maxLapCount);
    }

    /// <summary>Wraps an index once into 0..n−1.</summary>
    public int CheckWaypoint(int waypoint)
    {
        int n = N;
        if (waypoint < 0) return waypoint + n;
        if (waypoint >= n) return waypoint - n;
        return waypoint;
    }

    // ---- teleports and re-seating ----

    /// <summary>Moves the tracker to a waypoint after a teleport or a respawn; a forward jump over the line counts a lap.</summary>
    public void SetDistance(int waypoint)
    {
        if (!_hasCrossedStartLine) return;
        int n = N;
        // The shorter way round decides the direction: with N = 100, going from 90 to 5 is 15
        // steps ahead against 85 back, so it is forward. A tie counts as backward.
        bool forward = Ahead(waypoint, _curTargetWaypoint) < Ahead(_curTargetWaypoint, waypoint);
        _isMoveingForward = forward;
        if (forward)
        {
            // Needs the old _lastWaypoint, so it is computed before that is overwritten. With N =
            // 100 a jump from above 80 to below 20 counts a lap. Waypoint 0 is left out because it
            // becomes the next waypoint, and the regular walk tests for the lap when it is passed.
            bool lapPassed = waypoint != 0 && 0.8f * n < _lastWaypoint && waypoint < 0.2f * n;
            if (Ahead(waypoint, _lastWaypoint) < Ahead(_lastWaypoint, waypoint))
            {
                _lastWaypoint = waypoint == 0 ? n - 1 : waypoint - 1;
                _nextWaypoint = waypoint;
            }

            if (lapPassed) _curLapCount++;
        }

        _curTargetWaypoint = waypoint;
        CalcAccDistance();
        _nextWaypoint = waypoint;
        ClampTargetWaypoint();
    }

    /// <summary>
    /// Steps forward from b to a around the track: with N = 100, Ahead(5, 90) is 15, Ahead(90, 5)
    /// is 85, and equal indices give 0.
    /// </summary>
    private int Ahead(int a, int b) => a < b ? a - b + N : a - b;

    /// <summary>Re-seats a vehicle from a position (the nearest waypoint becomes the target).</summary>
    public void RecalculateWayPoint(Vector3 syncPosition)
    {
        int n = N;
        int a = Track.GetNearestWaypoint_v2(syncPosition);
        // An unchanged target leaves the whole state as it is, including the movement flag.
        if (a == _curTargetWaypoint) return;
        int f = a - _curTargetWaypoint;
        if (f < 0) f += n;
        int b = _curTargetWaypoint - a;
        if (b < 0) b += n;
        _isMoveingForward = f < b;
        _curTargetWaypoint = a;
        ClampTargetWaypoint();
        SetDistance(a);
    }

    public void UpdateResetWayPoint(Vector3 position) => RecalculateWayPoint(position);

    /// <summary>Re-seats a remote vehicle from the accumulated distance the server reports.</summary>
    public void RecalculateWayPoint(float accDistance)
    {
        // NaN and infinity are dropped, since no lap or waypoint index could be computed from
        // them.
        if (!float.IsFinite(accDistance)) return;
        int n = N;
        _isMoveingForward = true;
        _curAccDistance = accDistance;
        // A negative report means the start line is uncrossed, matching the -1 used by
        // CalcAccDistance.
        _hasCrossedStartLine = accDistance >= 0f;
        if (accDistance >= 0f && _totalRoadLength > 0f)
        {
            // With length 300 and spacing 3, a report of 645 gives 2 laps and a remainder of 45,
            // so the last waypoint is 15 and the next is 16.
            int laps = (int)(accDistance / _totalRoadLength);
            _curLapCount = laps;
            _maxLapCount = laps;
            float r = accDistance % _totalRoadLength;
            float spacing = Track.MainRoad?.WaypointDistance ?? SplineRoad.V2_WAYPOINT_SPACE;
            _lastWaypoint = (int)(r / spacing);
            _nextWaypoint = _lastWaypoint + 1;
            if (_nextWaypoint >= n) _nextWaypoint -= n;
            _curTargetWaypoint = _nextWaypoint;
        }
        else
        {
            _curLapCount = 0;
            _maxLapCount = 0;
            _lastWaypoint = 0;
            _nextWaypoint = 1;
            _curTargetWaypoint = 1;
        }

        // Refreshes road position, facing and target at once from the current transform, which may
        // move the indices just set.
        UpdateData();
    }

    // ---- other answers ----

    public float GetRemainDistance() => StartToFinishTrackLength - AccDistance;

    public Vector3 GetCurrentWaypointPos() => Track.GetPositionAtWaypoint_v2(_lastWaypoint, OnShortcutRoad);

    public Vector3 GetNextWaypointPos() => Track.GetPositionAtWaypoint_v2(_nextWaypoint, OnShortcutRoad);

    /// <summary>The main-road position of a waypoint (the last one at or past the end); zero without waypoints.</summary>
    public Vector3 GetResetPoint(int targetWaypoint)
    {
        int n = N;
        if (n == 0) return Vector3.Zero;
        return _allPathPoint[Math.Clamp(targetWaypoint, 0, n - 1)];
    }

    /// <summary>The main-road segment leading to the target waypoint and its unit direction.</summary>
    public (Vector3 from, Vector3 to, Vector3 direction) GetMainRoadInfo()
    {
        int n = N;
        if (n == 0) return (Vector3.Zero, Vector3.Zero, Vector3.Zero);
        Vector3 from, to;
        int target = Math.Clamp(_curTargetWaypoint, 0, n - 1);
        if (target > 0)
        {
            from = _allPathPoint[target - 1];
            to = _allPathPoint[target];
        }
        else if (IsLoopTrack)
        {
            // On a loop the segment leading to waypoint 0 is the closing one, from the last point
            // to the first.
            from = _allPathPoint[n - 1];
            to = _allPathPoint[0];
        }
        else
        {
            // An open track has nothing before waypoint 0, so its first segment is used; with a
            // single point both ends coincide.
            from = _allPathPoint[0];
            to = n > 1 ? _allPathPoint[1] : from;
        }

        return (from, to, MathEx.Normalized(to - from));
    }

    // ---- optional distance table and planes (not used by the race flow) ----

    public void InitTotalRoadLength()
    {
        _roadAccDistDic.Clear();
        int n = N;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            // Running sum of straight distances: points spaced 3 apart give 0, 3, 6 for indices 0,
            // 1, 2.
            if (i > 0) sum += Vector3.Distance(_allPathPoint[i - 1], _allPathPoint[i]);
            _roadAccDistDic[i] = sum;
        }

        // The extra entry at n is the full lap, closing stretch included, as given to SetRoadInfo.
        // An open track has no such entry.
        if (IsLoopTrack && n > 0) _roadAccDistDic[n] = _totalRoadLength;
    }

    public float GetDistance(int waypointIndex) => _roadAccDistDic.TryGetValue(waypointIndex, out float d) ? d : 0f;

    /// <summary>
    /// Reads only the table and leaves the tracker's state alone, so InitTotalRoadLength must have
    /// run; until then both lookups give 0.
    /// </summary>
    public float CalcAccDistance(int lapCount, int waypoint) => GetDistance(N) * lapCount + GetDistance(waypoint);

    public void InitRoadPlane()
    {
        int n = N;
        _roadPlaneArr = new Plane[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 direction;
            // Each plane faces the next point. The last one faces the first point on a loop and
            // keeps the direction of the final segment on an open track.
            if (i < n - 1) direction = _allPathPoint[i + 1] - _allPathPoint[i];
            else if (IsLoopTrack) direction = _allPathPoint[0] - _allPathPoint[i];
            else direction = n > 1 ? _allPathPoint[i] - _allPathPoint[i - 1] : Vector3.Zero;
            var normal = MathEx.Normalized(direction);
            // The negative dot product puts the plane through its waypoint: for a normal along +Z
            // and a point at z = 3, D is -3, and a position at z = 5 lies 2 in front.
            _roadPlaneArr[i] = new Plane(normal, -Vector3.Dot(normal, _allPathPoint[i]));
        }
    }

    public IReadOnlyList<Plane> RoadPlanes => _roadPlaneArr;

    private static Vector3 RemoveNormal(Vector3 v, Vector3 n)
    {
        // Dividing by the squared length lets n have any length: v = (1, 2, 3) and n = (0, 2, 0)
        // give (1, 0, 3). A near-zero n returns v unchanged instead of dividing by zero.
        float sq = n.LengthSquared();
        return sq < float.Epsilon ? v : v - n * (Vector3.Dot(v, n) / sq);
    }

    // ---- test access ----

    internal void SetStateForTest(int lastWaypoint, int nextWaypoint, int target, float accDistance, int laps, bool crossed)
    {
        // Values are stored as given, with no clamping or recalculation.
        _lastWaypoint = lastWaypoint;
        _nextWaypoint = nextWaypoint;
        _curTargetWaypoint = target;
        _curAccDistance = accDistance;
        _curLapCount = laps;
        _maxLapCount = laps;
        _hasCrossedStartLine = crossed;
    }
}
