using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Sound;

namespace Game.Race.Items;

/// <summary>
/// Raises the incoming-item warnings: the vehicle event <c>TRACK_ITEM_WARNING</c> naming the watched racer and its
/// warned team mates, the team warning sound, and a <see cref="WARNING_TIME"/> timer per racer (restarted by every
/// warning naming it) and per team, which the computer drivers ask. One per item manager, from its start to its
/// clear. The timers advance by the frame's game time in one loop that runs while any timer runs (a frame timer
/// renewed each frame, with no task). The warning goes out in the receiver's own kept notice and pack (observers read
/// them while the notice is posted and keep neither), so a warning allocates nothing. Main thread only.
/// </summary>
public sealed class TrackItemWarningReceiver
{
    public const float WARNING_TIME = 0.5f;

    private readonly Dictionary<byte, UserWarningTimer> _warningTimers = [];
    private readonly List<UserWarningTimer> _warningUpdatingList = [];
    private readonly List<UserWarningTimer> _redTeamWaningList = [];
    private readonly List<UserWarningTimer> _blueTeamWaningList = [];
    // Timers of racers gone (a race ended, or a new one set up): a racer's timer is taken from here before one is made.
    private readonly Stack<UserWarningTimer> _spareTimers = new();
    private bool _running, _pending, _posting;
    private readonly TrackItemWarningPack _pack = new();
    private readonly VehicleNotify _notice = new() { Event = KeptEvent() };

    private static VehicleEvent KeptEvent()
    {
        var e = VehicleEvent.Create(VehicleEvent.eType.TRACK_ITEM_WARNING);
        e.ValueWarnings = new List<TrackItemWarningPack>(1);
        return e;
    }

    // The loop's frame timer carries the receiver's current ticket; Destroy takes a new one, so a timer left pending
    // by a stopped loop (or by a runtime that is gone) never steps the next loop.
    private sealed class Ticket(TrackItemWarningReceiver receiver)
    {
        public readonly TrackItemWarningReceiver Receiver = receiver;
    }

    private Ticket _ticket;

    private static readonly Action<object?> StepLater = static state =>
    {
        var ticket = (Ticket)state!;
        var receiver = ticket.Receiver;
        if (!ReferenceEquals(ticket, receiver._ticket)) return;
        receiver._pending = false;
        if (!receiver._running) return;
        if (receiver.Step()) receiver.Schedule();
        else receiver._running = false;
    };

    // Initialised with the receiver at load, not at the first warning mid-race: a race frame allocates nothing.
    static TrackItemWarningReceiver() { }

    private static void Play(UIType type) => UISound.Play(type);

    public TrackItemWarningReceiver() => _ticket = new Ticket(this);

    /// <summary>The update loop runs.</summary>
    public bool IsUpdating => _running;

    /// <summary>One idle timer for every racer of the race's user list.</summary>
    public void Initialize()
    {
        foreach (var info in RaceStorage.BattleUserList)
        {
            if (info is null) continue;
            if (_warningTimers.TryGetValue(info.UserIndex, out var listed)) listed.Reset(info.UserIndex, info.TeamType);
            else _warningTimers[info.UserIndex] = TakeTimer(info.UserIndex, info.TeamType);
        }
        PrepareTimers();
    }

    /// <summary>
    /// Spare timers for <paramref name="racers"/> racers in all, made at the race's load: a racer that has no timer
    /// at its first warning (the offline test race's racers are built after the receiver is set up) takes a spare.
    /// </summary>
    public void ReserveTimers(int racers)
    {
        for (int have = _spareTimers.Count + _warningTimers.Count; have < racers; have++) _spareTimers.Push(new UserWarningTimer(0, TeamType.None));
    }

    private UserWarningTimer TakeTimer(byte userIndex, TeamType team)
    {
        if (!_spareTimers.TryPop(out var timer)) return new UserWarningTimer(userIndex, team);
        timer.Reset(userIndex, team);
        return timer;
    }

    /// <summary>
    /// A timer for every racer entered so far that has none yet (those without a participant record, the offline
    /// test race's, get theirs as a first warning would make it), and the lists room for the whole field.
    /// </summary>
    private void PrepareTimers()
    {
        foreach (var (index, user) in RaceStorage.UserDic)
            if (user is not null && !_warningTimers.ContainsKey(index)) _warningTimers[index] = TakeTimer(index, user.TeamType);
        int field = Math.Max(8, _warningTimers.Count);
        _warningTimers.EnsureCapacity(field);
        _warningUpdatingList.EnsureCapacity(field);
        _redTeamWaningList.EnsureCapacity(field);
        _blueTeamWaningList.EnsureCapacity(field);
    }

    /// <summary>Warns one racer (the projectile and solo-race form).</summary>
    public void SendWarning(ActorVehicle? attacker, ITrackItemBase? trackItem, ActorUser target)
    {
        AddTimer(target.UserIndex);
        var watched = RaceStorage.FocusedUser;
        if (watched is null || watched.IsEnemy(target)) return;
        var pack = NewPack(attacker, trackItem);
        if (target.IsFocused) pack.FocusTarget = target;
        else pack.OtherTargets.Add(target);
        Post(attacker, pack);
    }

    /// <summary>Warns every listed racer; the watched racer becomes the focus target, its friends the other targets.</summary>
    public void SendWarning(ActorVehicle? attacker, ITrackItemBase? trackItem, IReadOnlyList<ActorUser> targets)
    {
        var watched = RaceStorage.FocusedUser;
        TrackItemWarningPack? pack = null;
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (target is null) continue;
            AddTimer(target.UserIndex);
            if (watched is null || watched.IsEnemy(target)) continue;
            pack ??= NewPack(attacker, trackItem);
            if (target.IsFocused) pack.FocusTarget = target;
            else pack.OtherTargets.Add(target);
        }

        if (pack is not null) Post(attacker, pack);
    }

    /// <summary>The kept pack emptied and filled with the item, or a new one while the kept one is being posted (a warning sent by an observer).</summary>
    private TrackItemWarningPack NewPack(ActorVehicle? attacker, ITrackItemBase? trackItem)
    {
        var pack = _posting ? new TrackItemWarningPack() : _pack;
        pack.WarningType = 0;
        pack.Target = pack.FocusTarget = null;
        pack.OtherTargets.Clear();
        pack.TrackItem = trackItem;
        pack.Item = trackItem;
        pack.Attacker = attacker as ActorUser;
        return pack;
    }

    private void Post(ActorVehicle? attacker, TrackItemWarningPack pack)
    {
        if (pack.FocusTarget is null && pack.OtherTargets.Count == 0) return;
        pack.Target = pack.FocusTarget ?? pack.OtherTargets[0];
        if (_posting || !ReferenceEquals(pack, _pack))
        {
            VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_WARNING, attacker, pack);
        }
        else
        {
            _notice.Vehicle = attacker;
            _notice.Event.ClearValues();
            _notice.Event.SetTrackItemWarningValue(pack);
            _posting = true;
            try { VehicleNotify.SendNotify(_notice); }
            finally
            {
                _posting = false;
                _notice.Vehicle = null;
            }
        }
        if (RaceStorage.MatchType != RaceMatchType.Team || pack.OtherTargets.Count == 0) return;
        if (RaceStorage.Me?.ItemHand?.CurrTrackItem is TrackItem { TrackItemType: TrackItemType.Shield, Table.TargetType: TargetType.Friendly })
            Play(UIType.TeamAttackWarning);
    }

    /// <summary>(Re)starts the racer's timer; the update loop starts when it was idle.</summary>
    public void AddTimer(byte userIndex)
    {
        if (!_warningTimers.TryGetValue(userIndex, out var timer))
        {
            var team = RaceStorage.UserDic.TryGetValue(userIndex, out var user) && user is not null ? user.TeamType : TeamType.None;
            _warningTimers[userIndex] = timer = TakeTimer(userIndex, team);
        }

        bool start = _warningUpdatingList.Count == 0;
        if (timer.IsDone)
        {
            if (timer.TeamType == TeamType.Blue) _blueTeamWaningList.Add(timer);
            else if (timer.TeamType == TeamType.Red) _redTeamWaningList.Add(timer);
            _warningUpdatingList.Add(timer);
        }

        timer.Start();
        if (start && !_running) UpdateTimer();
    }

    /// <summary>The racer's timer runs (a warning named it less than <see cref="WARNING_TIME"/> ago).</summary>
    public bool IsWarning(byte userIndex) =>
        _warningTimers.Count > 0 && _warningTimers.TryGetValue(userIndex, out var timer) && !timer.IsDone;

    /// <summary>A timer of the team runs; false for any team but blue and red.</summary>
    public bool IsTeamWarining(TeamType teamType) => teamType switch
    {
        TeamType.Blue => _blueTeamWaningList.Count > 0,
        TeamType.Red => _redTeamWaningList.Count > 0,
        _ => false,
    };

    /// <summary>Stops the loop and forgets every timer.</summary>
    public void Destroy()
    {
        _running = false;
        if (_pending) _ticket = new Ticket(this);
        _pending = false;
        foreach (var timer in _warningTimers.Values) _spareTimers.Push(timer);
        _warningTimers.Clear();
        _warningUpdatingList.Clear();
        _redTeamWaningList.Clear();
        _blueTeamWaningList.Clear();
        // The kept pack and notice outlive the race: they must not keep its racers and items.
        _pack.Target = _pack.FocusTarget = _pack.Attacker = null;
        _pack.OtherTargets.Clear();
        _pack.TrackItem = null;
        _pack.Item = null;
        _notice.Vehicle = null;
        _notice.Event.ClearValues();
    }

    /// <summary>The update loop: one pass now, then one per frame until no timer runs.</summary>
    public void UpdateTimer()
    {
        _running = true;
        // A timer pending in a runtime that has since been replaced never fires.
        if (_pending && !ReferenceEquals(_pendingIn, EngineRuntime.Current))
        {
            _ticket = new Ticket(this);
            _pending = false;
        }
        if (!Step()) _running = false;
        else if (!_pending) Schedule();
    }

    private object? _pendingIn;

    private void Schedule()
    {
        _pending = true;
        _pendingIn = EngineRuntime.Current;
        Tasks.After(0f, StepLater, _ticket);
    }

    /// <summary>One pass: every running timer gets the frame's game time; answers whether any still runs.</summary>
    private bool Step()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _warningUpdatingList.Count; i++)
        {
            var timer = _warningUpdatingList[i];
            if (timer.Update(dt)) continue;
            _warningUpdatingList.RemoveAt(i--);
            _blueTeamWaningList.Remove(timer);
            _redTeamWaningList.Remove(timer);
        }

        return _warningUpdatingList.Count > 0;
    }

    /// <summary>One racer's warning timer; a new timer is not running.</summary>
    public sealed class UserWarningTimer(byte userIndex, TeamType teamType)
    {
        private float _elapsedTime = float.MaxValue;

        public byte UserIndex { get; private set; } = userIndex;

        public TeamType TeamType { get; private set; } = teamType;

        /// <summary>Makes this timer another racer's, not running.</summary>
        internal void Reset(byte index, TeamType team)
        {
            UserIndex = index;
            TeamType = team;
            _elapsedTime = float.MaxValue;
        }

        public bool IsDone => _elapsedTime >= WARNING_TIME;

        public void Start() => _elapsedTime = 0f;

        /// <summary>Adds the frame time; answers whether the timer still runs.</summary>
        public bool Update(float deltaTime)
        {
            if (_elapsedTime < float.MaxValue) _elapsedTime += deltaTime;
            return _elapsedTime < WARNING_TIME;
        }
    }
}
