using Engine;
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
    /// race camera films it and it becomes the followed racer. With <paramref name="chasePoint"/> (the countdown's
    /// hand-over) the camera also returns to its chase point, and a spectator's camera manager takes the racer as a
    /// change the spectator did not ask for.
    /// </summary>
    protected static void SetDefaultCameraTarget(bool chasePoint = false)
    {
        Game.Race.Actors.ActorUser? target = RaceStorage.IsSpectator || RaceStorage.Me is null
            ? (RaceStorage.UserRankList.Count > 0 ? RaceStorage.UserRankList[0] : null)
            : RaceStorage.Me;
        if (target is null) return;
        if (RaceStorage.IsSpectator && chasePoint) RaceStorage.HandToSpectatorCamera(target);
        else RaceStorage.SetFollowCameraTargetActor(target);
        RaceStateCameras.Follow(target);
        if (chasePoint) RaceStateCameras.EnsureDefaultPoint(false);
    }

    /// <summary>Seconds the track's race music waits after the start.</summary>
    public const float TRACK_BGM_DELAY = 0.5f;

    /// <summary>Stands in for the draw of the track's race music: a number from 0 below its argument.</summary>
    internal static readonly Engine.RuntimeSeam<Func<int, int>> BgmDrawSource = new("the race music draw");

    private static readonly Func<int, int> SharedBgmDraw = static bound => Random.Shared.Next(bound);

    /// <summary>The track's preview music, after the sound layers were refreshed; nothing without a track row.</summary>
    protected static void PlayPreviewBGM()
    {
        if (RaceStorage.TrackTableData is not { } track || Sound.SoundManager.GetInstance is not { } sound) return;
        sound.RefreshSoundLayer();
        sound.PlayBGM(track.PreviewBGM, Sound.SoundManager.SOUND_EXT);
    }

    /// <summary>The track's race music, <see cref="TRACK_BGM_DELAY"/> s (scaled) from now, while there is still a track row.</summary>
    protected void PlayTrackBGM()
    {
        if (RaceStorage.TrackTableData is null) return;
        Engine.Tasks.After(TRACK_BGM_DELAY, TrackMusicWait.Run, TrackMusicWait.Rent(Manager.RaceToken));
    }

    /// <summary>The race music's half-second wait: a frame timer with the race's token, kept for the next race (nothing is made at the start).</summary>
    private sealed class TrackMusicWait
    {
        private static readonly Stack<TrackMusicWait> Free = new(2);
        private CancellationToken _token;

        public static TrackMusicWait Rent(CancellationToken token)
        {
            var wait = Free.Count > 0 ? Free.Pop() : new TrackMusicWait();
            wait._token = token;
            return wait;
        }

        /// <summary>Plays the race music unless the race ended (its token cancelled) during the wait.</summary>
        public static readonly Action<object?> Run = static state =>
        {
            var wait = (TrackMusicWait)state!;
            var token = wait._token;
            wait._token = default;
            Free.Push(wait);
            if (!token.IsCancellationRequested) PlayTrackMusicNow();
        };
    }

    private static void PlayTrackMusicNow()
    {
        if (RaceStorage.TrackTableData is null || Sound.SoundManager.GetInstance is not { } sound) return;
        var name = GetBGMName();
        sound.PlayBGM(name, Sound.SoundManager.SOUND_EXT);
    }

    // The music table's rows in file order, kept for the list they were read from (a table changed or replaced is
    // read again): the draw reads them half a second after the start, and walking the table there made its rows'
    // walk and a list in a race frame.
    private sealed class MusicRowCache
    {
        public readonly List<DataTables.RaceTrackBGMDataTable> Rows = new(16);
        public DataTables.RaceTrackBGMDataTable_List? Of;
        public int Count = -1;
    }

    /// <summary>Makes the runtime's music row cache at the race's load, not in the frame the music starts.</summary>
    internal static void PrepareFirstUse() => _ = Engine.RuntimeServices.Of<MusicRowCache>();

    private static List<DataTables.RaceTrackBGMDataTable> TrackMusicRows(DataTables.RaceTrackBGMDataTable_List list)
    {
        var cache = Engine.RuntimeServices.Of<MusicRowCache>();
        if (ReferenceEquals(cache.Of, list) && cache.Count == list.Count) return cache.Rows;
        cache.Rows.Clear();
        cache.Rows.AddRange(list.Rows);
        cache.Of = list;
        cache.Count = list.Count;
        return cache.Rows;
    }

    /// <summary>
    /// A piece of the track's music group (<c>BGM</c> of the track row) drawn by the pieces' rates, in table order;
    /// none without the table, a track row or a piece with weight.
    /// </summary>
    public static string? GetBGMName()
    {
        if (RaceStorage.TrackTableData is not { } track) return null;
        if (DataTables.DataTableManager.Instance.GetDataTableList<DataTables.RaceTrackBGMDataTable_List>(DataTables.RaceTrackBGMDataTable_List.NAME) is not { } list)
            return null;
        return DataTables.TableRules.DrawTrackMusic(TrackMusicRows(list), track.BGM, BgmDrawSource.Current ?? SharedBgmDraw);
    }

    /// <summary>Seconds of frame time (scaled).</summary>
    protected static float DeltaTime => Engine.Time.DeltaTime;
}
