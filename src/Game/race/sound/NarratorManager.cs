using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Session;
using static Game.Race.Sound.NarratorDataContainer;

namespace Game.Race.Sound;

/// <summary>
/// The race's voice-over: race and vehicle events, the rank and a few timers map to lines of the narrator data,
/// spoken one at a time through the sound manager with a queue, per-line cool times and three play types.
/// <para>
/// Contracts: main thread only; timers run on scaled frame time. <see cref="InitData"/> once at start-up (leaves the
/// object inactive); <see cref="Activate"/> from the race's LOADING state; <see cref="Initialize"/> when a race sets
/// up (observes the race and vehicle channels and restarts the race's timers); <see cref="DisableNarrator"/> from the
/// race states FINISH, ENDING and EXCEPTION. The queue, the current line, the cool times and the last rank carry over from race to race. A line's first request
/// only starts its cool time (the check that makes its entry is followed by the play's own check, which the fresh
/// entry fails), unless its cool time is 0; a played line waits its clip's length plus its cool time. The last rank
/// is 0 until the player's first rank change, so a first change to another place is a lost lead; every START adds
/// the rank listener once more. A line whose sound gives no source (no row, no clip) is dropped and the queue moves
/// on; in music-only mode the sound manager does not answer, so the line stays current with the largest time left
/// (the queue waits) until a Force or a more important ForceWithPriority line replaces it.
/// </para>
/// </summary>
public sealed partial class NarratorManager : MonoDontDestroySingleton<NarratorManager>
{
    public const int SYSTEM_NARRATION_VALUE = 100;
    public const float NO_DAMAGE_NARRATION_SEC = 30.0f;
    public const float GOAL_NARRATION_DISTANCE = 200f;

    private NarratorDataContainer? _narratorData;
    private AudioSource? _currAudio;
    private NarratorData? _currData;
    private Queue<NarratorData> _queue = new();
    private float _remainPlayTime;
    private readonly List<CooTimeData> _cooltimeList = [];
    // Records for the lines that have no cool time yet, made at a race's start, so a line's first play makes none.
    private readonly Stack<CooTimeData> _spareCoolTimes = new();
    // The line starts waiting for their clip, and the ones done, each with its callback made once.
    private readonly Stack<LineStart> _spareLineStarts = new();
    private float _elapsedDamageSec;
    private int _lastRank;
    private bool _nearGoalTrigger;
    private float _elapsedRace;
    private int _activations;
    private readonly Action<int> _rankHandler;

    public NarratorManager() => _rankHandler = RankEvent;

    /// <summary>Picks an index 0..count − 1 (replace for tests).</summary>
    public Func<int, int> RandomIndex { get; set; } = static count => Random.Shared.Next(count);

    /// <summary>Whether a vehicle is the one the camera follows.</summary>
    public Func<ActorVehicle?, bool> IsFocused { get; set; } = static v => EngineObject.Exists(v) && v!.IsFocused;

    /// <summary>The player's remaining distance to the goal along the track; NaN (never near) without a player vehicle.</summary>
    public Func<float> PlayerRemainDistance { get; set; } = static () =>
        RaceStorage.Me is { } me && EngineObject.Exists(me) && me.TrackData is { } t ? t.GetRemainDistance() : float.NaN;

    /// <summary>Whether the player's vehicle exists and has retired.</summary>
    public Func<bool> IsPlayerRetired { get; set; } = static () => RaceStorage.Me is { } me && EngineObject.Exists(me) && me.Driving.IsRetire;

    /// <summary>Whether the race is being driven (START or GOAL_IN).</summary>
    public Func<bool> IsRacing { get; set; } = static () => RaceManager.IsIngame;

    public NarratorData? CurrentLine => _currData;
    public AudioSource? CurrentAudio => _currAudio;
    public float RemainPlayTime => _remainPlayTime;
    public int QueueCount => _queue.Count;
    public IReadOnlyList<CooTimeData> CoolTimes => _cooltimeList;
    public int LastRank => _lastRank;
    public float ElapsedRace => _elapsedRace;
    public NarratorDataContainer? Data => _narratorData;

    /// <summary>Loads the narrator data once and deactivates the object.</summary>
    public async Task InitData()
    {
        _queue = new Queue<NarratorData>();
        var activationsBefore = _activations;
        _narratorData ??= await Assets.LoadAsync<NarratorDataContainer>(Var.SOUND_PATH + DATA_NAME);
        // A race whose loading activated the narrator while the data was still loading (a flow that does not wait for
        // the load) keeps its narrator on.
        if (EngineObject.Exists(this) && activationsBefore == _activations) SceneObject.SetActive(false);
    }

    /// <summary>Sets the narrator data directly (tools and tests).</summary>
    public void SetData(NarratorDataContainer? data) => _narratorData = data;

    /// <summary>Activates the object (the race's loading state).</summary>
    public void Activate()
    {
        _activations++;
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Starts a race: observes the race and vehicle channels and restarts the race's timers (the damage count, the
    /// racing time, the once-a-race goal line). The queue, the current line, the cool times and the last rank stay as
    /// the last race left them.
    /// </summary>
    public void Initialize()
    {
        RaceNotify.AddObserver(this, ReceiveRaceEvent);
        VehicleNotify.AddObserver(this, ReceiveVehicleEvent);
        _elapsedDamageSec = 0f;
        _nearGoalTrigger = true;
        _elapsedRace = 0f;
        ReserveLines();
    }

    /// <summary>Line starts made ahead: one clip loading and one playing at a time, and a third for a line forced over them.</summary>
    private const int ReservedLineStarts = 3;

    /// <summary>
    /// Makes a cool-time record for every line of the data that has none yet, and the line starts' callbacks, so that
    /// the race's lines, each at its first play, allocate nothing.
    /// </summary>
    private void ReserveLines()
    {
        int lines = _narratorData?.NarratorList.Count ?? 0;
        _cooltimeList.EnsureCapacity(lines);
        for (int i = _cooltimeList.Count + _spareCoolTimes.Count; i < lines; i++) _spareCoolTimes.Push(new CooTimeData());
        for (int i = _spareLineStarts.Count; i < ReservedLineStarts; i++) _spareLineStarts.Push(new LineStart(this));
    }

    private CooTimeData NewCoolTime(NarratorData data, float seconds)
    {
        var record = _spareCoolTimes.Count > 0 ? _spareCoolTimes.Pop() : new CooTimeData();
        record.NarratorData = data;
        record.Cooltime = seconds;
        _cooltimeList.Add(record);
        return record;
    }

    /// <summary>Stops observing the race and vehicle channels and deactivates the object.</summary>
    public void DisableNarrator()
    {
        RaceNotify.RemoveObserver(this);
        VehicleNotify.RemoveObserver(this);
        if (EngineObject.Exists(this)) SceneObject.SetActive(false);
    }

    public override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>One frame of the narrator with the frame's duration <paramref name="dt"/>.</summary>
    internal void Step(float dt)
    {
        _remainPlayTime -= dt;
        UpdateCoolTime(dt);
        UpdateNextNarrator();
        if (!IsRacing()) return;
        _elapsedRace += dt;
        _elapsedDamageSec += dt;
        if (_elapsedDamageSec > NO_DAMAGE_NARRATION_SEC)
        {
            EnqueueNarrator(NarratorType.NoDamage);
            _elapsedDamageSec = 0f;
        }
        if (_nearGoalTrigger && PlayerRemainDistance() is var remain && remain <= GOAL_NARRATION_DISTANCE)
        {
            EnqueueNarrator(NarratorType.Goal200m);
            _nearGoalTrigger = false;
        }
    }

    /// <summary>The first line of <paramref name="type"/> with <paramref name="option"/>, or none.</summary>
    public NarratorData? GetNarratorData(NarratorType type, int option = 0)
    {
        if (_narratorData?.NarratorList is not { } list) return null;
        foreach (var d in list)
            if (d is not null && d.narratorType == type && d.options == option) return d;
        return null;
    }

    /// <summary>
    /// True when the line's cool time has run out. A line without a cool-time entry gets one holding its own cool
    /// time, and passes when that cool time is no longer than the racing time so far.
    /// </summary>
    public bool CheckCoolTime(NarratorData data)
    {
        foreach (var c in _cooltimeList)
            if (ReferenceEquals(c.NarratorData, data)) return c.Cooltime <= 0f;
        NewCoolTime(data, data.coolTime);
        return data.coolTime <= _elapsedRace;
    }

    public void AddCoolTime(NarratorData data, float t)
    {
        foreach (var c in _cooltimeList)
        {
            if (!ReferenceEquals(c.NarratorData, data)) continue;
            c.Cooltime = t;
            return;
        }
        NewCoolTime(data, t);
    }

    public void UpdateCoolTime(float dt)
    {
        foreach (var c in _cooltimeList)
            if (c.Cooltime > 0f) c.Cooltime -= dt;
    }

    public void UpdateNextNarrator()
    {
        if (_queue.Count == 0 || (_currData is not null && _remainPlayTime > 0f)) return;
        PlayNarrator(_queue.Dequeue());
    }

    /// <summary>Requests the line of a moment: it plays, interrupts, waits in the queue or is dropped by its play type.</summary>
    public void EnqueueNarrator(NarratorType type, int option = 0)
    {
        var entry = GetNarratorData(type, option);
        if (entry is null || !CheckCoolTime(entry)) return;
        if (_currData is null)
        {
            PlayNarrator(entry);
            return;
        }
        switch (entry.playType)
        {
            case PlayType.Force:
                _queue.Clear();
                StopNarrator();
                PlayNarrator(entry);
                break;
            case PlayType.Reserve:
                if (entry.timeOut == 0f || _remainPlayTime < entry.timeOut) _queue.Enqueue(entry);
                break;
            case PlayType.ForceWithPriority:
                if (_currData.priority <= entry.priority) _queue.Enqueue(entry);
                else
                {
                    StopNarrator();
                    PlayNarrator(entry);
                }
                break;
        }
    }

    /// <summary>Speaks one line: a random key of it through the sound manager; the time left is the clip's length once it plays.</summary>
    public void PlayNarrator(NarratorData? data)
    {
        if (data?.soundName is not { Count: > 0 } keys || !CheckCoolTime(data)) return;
        var key = keys[Math.Clamp(RandomIndex(keys.Count), 0, keys.Count - 1)];
        if (string.IsNullOrEmpty(key) || SoundManager.GetInstance is not { } sound) return;
        _currData = data;
        _remainPlayTime = float.MaxValue;
        var start = _spareLineStarts.Count > 0 ? _spareLineStarts.Pop() : new LineStart(this);
        start.Data = data;
        sound.PlaySound(key, SoundManager.SOUND_EXT, null, 0f, false, start.Callback);
    }

    private void OnLineSource(NarratorData data, AudioSource? source)
    {
        if (source is null)
        {
            _currData = null;
            _currAudio = null;
            _remainPlayTime = -1f;
            return;
        }
        _currAudio = source;
        _remainPlayTime = source.ClipLength;
        AddCoolTime(data, source.ClipLength + data.coolTime);
    }

    /// <summary>Stops the current line unless it is a system line (priority 100 or more).</summary>
    public void StopNarrator()
    {
        if (_currData is null || _currData.priority >= SYSTEM_NARRATION_VALUE) return;
        if (_remainPlayTime > 0f && EngineObject.Exists(_currAudio)) _currAudio!.Stop();
        _currAudio = null;
        _currData = null;
    }

    /// <summary>The player's rank changed (0 is first place).</summary>
    public void RankEvent(int rank)
    {
        if (!IsRacing() || rank == _lastRank) return;
        if (rank == 0) EnqueueNarrator(NarratorType.TakeLeader);
        else if (_lastRank == 0) EnqueueNarrator(NarratorType.LoseLeader);
        _lastRank = rank;
    }

    public void ReceiveRaceEvent(object? notification)
    {
        if (notification is not RaceNotify { Event: { } e }) return;
        switch (e.Type)
        {
            case RaceEvent.EventType.PREVIEW:
                if (RaceStorage.TrackTableData is { } track)
                {
                    EnqueueNarrator(NarratorType.ThemePreview, track.SerialNo / 10);
                    EnqueueNarrator(NarratorType.WeatherPreview, track.Weather);
                }
                break;
            case RaceEvent.EventType.START_COUNT:
                if (e.ValueINT is not { Count: > 0 } ints) break;
                switch (ints[0])
                {
                    case 3: EnqueueNarrator(NarratorType.StartCount3); break;
                    case 2: EnqueueNarrator(NarratorType.StartCount2); break;
                    case 1: EnqueueNarrator(NarratorType.StartCount1); break;
                    case 0:
                        EnqueueNarrator(NarratorType.Start);
                        EnqueueNarrator(NarratorType.StartDelay);
                        break;
                }
                break;
            case RaceEvent.EventType.START:
                // Each START adds the listener once more; a repeated report of one rank says nothing.
                if (RaceStorage.Me is { } me && EngineObject.Exists(me)) me.UpdateRankCallback += _rankHandler;
                break;
            case RaceEvent.EventType.FINISH:
                if (IsPlayerRetired()) EnqueueNarrator(NarratorType.Retire);
                break;
        }
    }

    public void ReceiveVehicleEvent(object? notification)
    {
        if (notification is not VehicleNotify { Event: { } e } n) return;
        if (IsFocused(n.Vehicle))
        {
            switch (e.Type)
            {
                case VehicleEvent.eType.LAP_COUNT:
                    if (e.ValueINT is not { Count: > 0 } ints) break;
                    var lap = ints[0];
                    if (RaceStorage.RoomInfo.TotalLaps == lap + 1) EnqueueNarrator(NarratorType.FinalLap);
                    // Only laps 1 to 10 have a line: the spectator camera reports lap 0 of a racer on its first lap,
                    // and 14 + 0 would be the lost-lead line.
                    else if (lap is >= 1 and <= 10) EnqueueNarrator((NarratorType)(14 + lap));
                    EnqueueNarrator(NarratorType.LapDelay);
                    break;
                case VehicleEvent.eType.GOAL:
                    EnqueueNarrator(NarratorType.GoalIn);
                    break;
                case VehicleEvent.eType.TRACK_ITEM_ATTACK:
                    EnqueueNarrator(NarratorType.AttackSuccess);
                    break;
                case VehicleEvent.eType.DAMAGE:
                    _elapsedDamageSec = 0f;
                    break;
                case VehicleEvent.eType.ITEM_DEFENCE:
                    EnqueueNarrator(NarratorType.Defence);
                    break;
                case VehicleEvent.eType.ITEM_HIT:
                    EnqueueNarrator(NarratorType.ItemHit);
                    _elapsedDamageSec = 0f;
                    break;
                case VehicleEvent.eType.EXPLOSION:
                    EnqueueNarrator(NarratorType.MyExplosion);
                    _elapsedDamageSec = 0f;
                    break;
            }
            return;
        }
        if (e.Type == VehicleEvent.eType.EXPLOSION && e.ValueObject is { Count: > 0 } objects && objects[0] is ActorUser attacker
            && RaceStorage.Me is { } me && ReferenceEquals(attacker, me))
            EnqueueNarrator(NarratorType.EnemyExplosion);
    }
}
