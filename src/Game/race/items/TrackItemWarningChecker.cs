using System.Text.Json.Serialization;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// Decides who is warned of an item: in a solo race the watched racer (when the item may target it), in a team race
/// the watched racer's team; and which stretch of track counts, <see cref="Distance"/> metres ahead of
/// (<see cref="WarningType.Front"/>) or behind (<see cref="WarningType.Back"/>) the item's waypoint, carried from a
/// shortcut onto the main road and wrapped over the lap line of a looped track. Each racer is warned at most once per
/// <see cref="Initialize"/>. The settings come with the item data assets and object templates; one checker serves
/// every use of its item kind. Main thread only; the window tests allocate nothing.
/// </summary>
public sealed class TrackItemWarningChecker
{
    public enum WarningType { None = 0, Front = 1, Back = 2 }

    /// <summary>The shortest real time between two recomputations of a moving object's stretch.</summary>
    public const float REFRESH_INTERVAL = 0.1f;

    /// <summary>The bound of an empty window.</summary>
    public const int Empty = int.MaxValue;

    /// <summary>Which racers may be warned in a solo race.</summary>
    [JsonInclude] public TargetType TargetType;

    [JsonInclude] public WarningType Type;

    /// <summary>Metres along the track.</summary>
    [JsonInclude] public float Distance;

    /// <summary>The stretch follows the object as it moves.</summary>
    [JsonInclude] public bool IsMovementObject;

    private ITrackItemBase? _trackItem;
    private ActorUser? _owner;
    private ActorUser? _target;
    private bool _isSent;
    // Made with room for a full field (the team race's chosen racers were added in a race frame, at the use).
    private const int FieldRoom = 32;
    private readonly List<ActorUser> _targetList = new(FieldRoom);
    private readonly Dictionary<byte, bool> _sentList = new(FieldRoom);
    // The racers of one round of due warnings, refilled every round (the receiver reads it and keeps nothing of it).
    private readonly List<ActorUser> _dueList = new(FieldRoom);
    private int _mainStartIndex = Empty, _mainEndIndex = Empty;
    private int _shortcutStartIndex = Empty, _shortcutEndIndex = Empty;
    private float _prevUpdateTime;

    /// <summary>The track the windows are measured on (the race's track by default; tests replace it).</summary>
    public static ITrackItemWarningTrack Track { get => S.Track; set => S.Track = value; }

    private sealed class State
    {
        public ITrackItemWarningTrack Track = TrackItemWarningTrack.Race;
    }

    private static State S => RuntimeServices.Of<State>();

    [JsonIgnore] public (int start, int end) MainWindow => (_mainStartIndex, _mainEndIndex);

    [JsonIgnore] public (int start, int end) ShortcutWindow => (_shortcutStartIndex, _shortcutEndIndex);

    /// <summary>The solo race's one racer to warn, or none.</summary>
    [JsonIgnore] public ActorUser? SoloTarget => _target;

    /// <summary>The team race's racers to warn.</summary>
    [JsonIgnore] public IReadOnlyList<ActorUser> TeamTargets => _targetList;

    /// <summary>Chooses whom to warn for this use and computes the stretch from the given position.</summary>
    public void Initialize(ITrackItemBase? trackItem, ActorUser owner, bool isShortcut, int waypointIndex)
    {
        if (Type == WarningType.None) return;
        _trackItem = trackItem;
        _owner = owner;
        var watched = RaceStorage.FocusedUser;
        if (RaceStorage.MatchType == RaceMatchType.Team)
        {
            _target = null;
            _targetList.Clear();
            _sentList.Clear();
            if (watched is not null)
                foreach (var user in RaceStorage.UserDic.Values)
                {
                    if (!EngineObject.Exists(user) || user.TeamType != watched.TeamType) continue;
                    _targetList.Add(user);
                    _sentList[user.UserIndex] = false;
                }

            if (_targetList.Count == 0) return;
        }
        else
        {
            _targetList.Clear();
            _sentList.Clear();
            _target = watched is not null && TrackItemManager.IsTarget(owner, watched, TargetType, TargetCondition.None) ? watched : null;
            _isSent = false;
            if (_target is null) return;
        }

        RefreshValidIndex(isShortcut, waypointIndex);
    }

    /// <summary>Recomputes the stretch from a moving object's position, at most every <see cref="REFRESH_INTERVAL"/> of real time.</summary>
    public void UpdateValidIndex(bool isShortcut, int waypointIndex)
    {
        if (!IsMovementObject) return;
        float now = Time.UnscaledTime;
        if (now < _prevUpdateTime) return;
        _prevUpdateTime = now + REFRESH_INTERVAL;
        RefreshValidIndex(isShortcut, waypointIndex);
    }

    /// <summary>The warned stretch from waypoint <paramref name="wp"/> (on a shortcut when it lies on one).</summary>
    public void RefreshValidIndex(bool isShortcut, int wp)
    {
        var track = Track;
        _mainStartIndex = _mainEndIndex = _shortcutStartIndex = _shortcutEndIndex = Empty;
        float mainSpacing = track.MainSpacing;
        if (isShortcut && track.TryGetShortcut(wp, out int start, out int end, out float shortcutSpacing))
        {
            int n = Cut(Distance, shortcutSpacing);
            if (Type == WarningType.Front)
            {
                _shortcutStartIndex = wp;
                _shortcutEndIndex = Math.Min(end, wp + n);
                if (wp + n >= end)
                {
                    int m = Cut(shortcutSpacing * (wp + n - end), mainSpacing);
                    if (m >= 1) (_mainStartIndex, _mainEndIndex) = (end, end + m);
                }
            }
            else if (Type == WarningType.Back)
            {
                _shortcutStartIndex = Math.Max(start, wp - n);
                _shortcutEndIndex = wp;
                if (wp - n <= start)
                {
                    int m = Cut(shortcutSpacing * (start - (wp - n)), mainSpacing);
                    if (m >= 1) (_mainStartIndex, _mainEndIndex) = (start - m, start);
                }
            }
        }
        else
        {
            int n = Cut(Distance, mainSpacing);
            if (Type == WarningType.Front) (_mainStartIndex, _mainEndIndex) = (wp, wp + n);
            else if (Type == WarningType.Back) (_mainStartIndex, _mainEndIndex) = (wp - n, wp);
        }

        if (!track.IsLoop || _mainStartIndex == Empty) return;
        int count = track.WaypointCount;
        if (count <= 0) return;
        if (_mainStartIndex < 0) _mainStartIndex += count;
        if (_mainEndIndex >= count) _mainEndIndex -= count;
    }

    /// <summary>A value over a spacing cut toward zero; 0 for a spacing that is not positive.</summary>
    private static int Cut(float value, float spacing) => spacing > 0f && float.IsFinite(value / spacing) ? (int)(value / spacing) : 0;

    /// <summary>Whether the racer's current target waypoint lies in the warned stretch of its road.</summary>
    public bool IsIn(ActorUser target)
    {
        var (w, onShortcut) = Track.Locate(target);
        return IsIn(w, onShortcut);
    }

    /// <summary>Whether a waypoint of the main road or of a shortcut lies in the warned stretch.</summary>
    public bool IsIn(int w, bool onShortcut)
    {
        if (onShortcut) return _shortcutStartIndex != Empty && _shortcutStartIndex <= w && w <= _shortcutEndIndex;
        if (_mainStartIndex == Empty) return false;
        if (_mainEndIndex < _mainStartIndex) return w >= _mainStartIndex || w <= _mainEndIndex;
        return _mainStartIndex <= w && w <= _mainEndIndex;
    }

    /// <summary>Sends the warnings that are due: each chosen racer once, as soon as it is in the stretch.</summary>
    public void UpdateValidArea()
    {
        if (Type == WarningType.None || _owner is null) return;
        var receiver = TrackItemManager.WarningReceiver;
        if (RaceStorage.MatchType == RaceMatchType.Team)
        {
            if (_targetList.Count == 0) return;
            _dueList.Clear();
            foreach (var user in _targetList)
            {
                if (!_sentList.TryGetValue(user.UserIndex, out bool sent) || sent || !IsIn(user)) continue;
                _sentList[user.UserIndex] = true;
                _dueList.Add(user);
            }

            if (_dueList.Count > 0) receiver.SendWarning(_owner, _trackItem, _dueList);
            _dueList.Clear();
            return;
        }

        if (_target is null || _isSent || !IsIn(_target)) return;
        _isSent = true;
        receiver.SendWarning(_owner, _trackItem, _target);
    }
}
