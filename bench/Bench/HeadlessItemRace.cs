using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.App;
using Game.DataTables;
using Game.Net.Quelnet;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Race.Sound;
using Game.Race.Track;
using Sample;

namespace Bench;

/// <summary>
/// The desktop's offline item test race (<c>--test-race --item-race --auto</c>) without the window: the sample table
/// set, models, HUD atlases and sound rows, the generated track, the race camera, the race test scene with the player
/// and its rivals (the HUD, sound controllers and item manager come with the race's own start-up), one frame of
/// 1/60 s with one physics step. The player drives itself as the HUD's AUTO button makes it. The laps, the flag, the
/// result and the cubes' items come from the desktop's stand-in for the battle server (<see cref="StandInBattleServer"/>). The position send runs
/// every racing frame as it does online: the race manager's send, each message framed by the battle link's encoder and
/// dropped. More racers than the track's eight grid places line up behind the grid in the same two columns.
/// </summary>
internal sealed class HeadlessItemRace : IDisposable
{
    public const float Step = 1f / 60f;
    public const int TrackRow = RaceTestScene.TestTrackRow;

    private readonly BenchEncoderContext _context = new();
    private readonly UdpPacketEncoder _encoder = new(AES.Encrypt256);

    public EngineRuntime Runtime { get; }
    public RaceTestScene Scene { get; }
    public int Racers { get; }

    /// <summary>The battle server, stood in for (offline a touched cube only hides and no lap is confirmed).</summary>
    public StandInBattleServer CubeServer { get; }

    /// <summary>Position messages framed so far.</summary>
    public int Sends { get; private set; }

    /// <summary>Bytes of the last framed position message (what would go on the wire).</summary>
    public int LastFrameBytes { get; private set; }

    /// <summary>Errors and exceptions the race logged (the first few kept).</summary>
    public ErrorLog Errors { get; } = new();

    /// <summary>
    /// Frames come at the game's pace of 60 a second (each waits out the rest of its sixtieth before it steps) instead
    /// of back to back: the runtime's background compiles then have the real time a player's race gives them. The step
    /// stays 1/60 s either way, so it is the same race.
    /// </summary>
    public bool Paced { get; set; }

    /// <summary>A paced frame spins out its wait instead of sleeping (<see cref="FramePacer.WaitUntil"/>).</summary>
    public bool SpinPaced { get; set; }

    /// <summary>The frames from the race's build to its first racing frame (the countdown and what comes before it), and their real time.</summary>
    public int CountdownFrames { get; private set; }

    public double CountdownSeconds { get; private set; }

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _due;

    private HeadlessItemRace(int racers, int laps, RaceType type)
    {
        Racers = racers;
        Log.SetSinks(Errors);
        // The game's own level: what a line at Info costs is in the figures, as in a player's game.
        Log.MinimumType = LogType.Info;
        Runtime = EngineRuntime.CreateHeadless(Step);
        // The rivals' trees draw from the shared generator: one seed makes every run the same race.
        Game.Core.OrvanUtility.SeedRandom(1);
        SampleSounds.RegisterTemplate();
        var track = TrackGenerator.Load();

        RaceModelTemplates.RegisterAll();
        SampleHudAtlases.Register();
        var tables = DataTableManager.Instance;
        var load = SampleTables.LoadTableSet(tables);
        if (!load.Success) throw new InvalidOperationException($"the sample table set did not load (stopped at {load.FailedTable})");
        if (tables.GetDataTableOrNull<RaceTrackDataTable>(TrackRow) is not { } trackRow) throw new InvalidOperationException($"no track row {TrackRow}");
        trackRow.LapCount = (byte)Math.Clamp(laps, 1, byte.MaxValue);
        if (!ConstantManager.Instance.IsInitialized) ConstantManager.Instance.Initialize();
        if (!LocalizationManager.Instance.IsReadied) LocalizationManager.Instance.Initialize();
        // The app's content folders, as the desktop's race flows set them.
        AssetStartup.ConfigureContent();
        if (SoundManager.Instance is { } sound) _ = sound.InitTable();
        if (NarratorManager.Instance is { } narrator) _ = narrator.InitData();
        CreateRaceCamera();
        if (racers > track.SingleStartPoints.Count) RaceManager.StartPointPlacerSource.Set(ExtendedGrid(track, racers));

        AES.AddKeyCache(_context.CryptoKey);
        RaceBattleLink.SenderSource.Set((packet, compress) =>
        {
            LastFrameBytes = _encoder.EncodeFrame(packet.GetType(), packet, _context, compress).Count;
            Sends++;
            return true;
        });
        // The link has framed messages before the race, as a game's battle link has by then: its encoder's buffers and
        // the cipher's set-up are made, not by the race's first send.
        _encoder.EncodeFrame(typeof(Game.Protocol.Packet.NotificationPositionList), new Game.Protocol.Packet.NotificationPositionList(), _context, true);

        var host = new SceneObject(nameof(RaceTestScene));
        host.SetActive(false);
        Scene = host.AddComponent<RaceTestScene>();
        Scene._raceType = type;
        Scene._avatarPlayerInfo = Racer(0);
        for (int i = 1; i < racers; i++) Scene._enemyInfoList.Add(Racer(i));
        host.AddComponent<OnlinePositionSend>();
        CubeServer = host.AddComponent<StandInBattleServer>();
        host.SetActive(true);
    }

    /// <summary>
    /// Builds the race (an item race unless <paramref name="type"/> says otherwise) of <paramref name="laps"/> laps (a lap takes the rivals about 40 s) and runs it to its first
    /// racing frame (the countdown over, the player's car on auto). With <paramref name="paceCountdown"/> the countdown's
    /// frames come at the game's pace (its four seconds of real time, in which the runtime's background compiles
    /// promote the code those frames run, as in a player's race), whatever <paramref name="paced"/> says for the frames after it.
    /// </summary>
    public static HeadlessItemRace Start(int racers, int laps = 3, int maxFrames = 60 * 60, RaceType type = RaceType.Item, bool paced = false,
        bool paceCountdown = false)
    {
        if (racers < 1) throw new ArgumentOutOfRangeException(nameof(racers), "at least the player races");
        var race = new HeadlessItemRace(racers, laps, type) { Paced = paced || paceCountdown };
        long countdownStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < maxFrames && !race.IsRacing; i++, race.CountdownFrames++) race.Frame();
        race.CountdownSeconds = Stopwatch.GetElapsedTime(countdownStart).TotalSeconds;
        if (!race.IsRacing) throw new InvalidOperationException($"the race did not start within {maxFrames} frames (state {RaceManager.StateType}); {race.Errors}");
        // The item objects and race effects made ahead, as a race scene's start-up makes them (the test race makes each
        // at its first use).
        if (!race.Runtime.RunUntilComplete(Game.Race.Items.TrackItemManager.Instance.PreloadTrackItemResource(0f, null, null))
            || !race.Runtime.RunUntilComplete(RaceManager.Instance.VehicleFX.PreloadRaceFXResource(RaceStorage.BattleUserList.Count, 10f, null, null)))
            throw new InvalidOperationException("the race's item objects or effects did not load");
        race.Paced = paced;
        return race;
    }

    /// <summary>The player's car races: the race is in its START state and the player has not finished.</summary>
    public bool IsRacing => RaceManager.StateType == RaceManager.RaceState.START && RaceStorage.Me is { IsFinish: false };

    /// <summary>
    /// The probe's work before a frame: when <see cref="Paced"/>, the wait for the frame's slot; then the player's AUTO
    /// pressed once it can drive (as the desktop's scripted player does).
    /// </summary>
    public void BeforeFrame()
    {
        if (Paced)
        {
            // A frame that ran late moves the slots on rather than making the next ones come back to back.
            var now = _clock.Elapsed;
            _due = _due < now - TimeSpan.FromSeconds(Step) ? now : _due + TimeSpan.FromSeconds(Step);
            FramePacer.WaitUntil(_clock, _due, SpinPaced);
        }
        PressAuto();
    }

    /// <summary>The player's AUTO pressed once it can drive (as the desktop's scripted player does); nothing otherwise.</summary>
    public static void PressAuto()
    {
        if (RaceStorage.Me is not { } me || !RaceManager.IsIngame || me.IsFinish || me.IsStartPending) return;
        if (!me.GetActorState(ActorState.INPUT_ON) || me.GetActorState(ActorState.AUTO_HANDLE_ON)) return;
        if (GameManager.SceneHud is HUDRace { InGameUI: { } hud }) hud.OnClickAutoButton();
        else me.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
    }

    /// <summary>One frame with the probe's work before it.</summary>
    public void Frame()
    {
        BeforeFrame();
        Runtime.Step(Step);
    }

    /// <summary>Racers still in the race, and the shortest distance any of them has covered (metres).</summary>
    public (int Racing, float LeastDistance) Progress()
    {
        int n = 0;
        float least = float.MaxValue;
        foreach (var u in RaceStorage.UserDic.Values)
        {
            if (!EngineObject.Exists(u)) continue;
            n++;
            least = Math.Min(least, u.Driving.TotalRaceDistance);
        }
        return (n, n == 0 ? 0f : least);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.MinimumType = LogType.Info;
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>The sample set's five drivers in turn on the set's car, as the desktop's test race picks them.</summary>
    private static RaceTestScene.PlayerInfo Racer(int n) =>
        new() { VehicleNo = SampleTables.SetCarItem, DriverNo = SampleTables.SetDriverItem + n % SampleTables.SetDrivers };

    /// <summary>The race camera rig: its lens on a child with the camera controller, as the desktop builds it.</summary>
    private static void CreateRaceCamera()
    {
        var rig = new SceneObject(Game.Core.Var.RACE_CAMERA_NAME);
        rig.Transform.SetPositionAndRotation(new Vector3(0, 30, -40), MathEx.LookRotation(new Vector3(0, -0.5f, 1f)));
        var lens = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        lens.Transform.SetParent(rig.Transform, keepWorld: false);
        lens.AddComponent<Camera>();
        LumetraCameraController.Install(lens, SceneType.Game);
        rig.AddComponent<RaceCamera>().Initialize();
    }

    /// <summary>The track's grid places, then more rows of two 8 m apart behind them along the road.</summary>
    private static Action<ActorUser, int, int> ExtendedGrid(TrackManager track, int racers)
    {
        var places = new List<Transform>();
        for (int i = 0; i < racers; i++)
        {
            if (i < track.SingleStartPoints.Count)
            {
                places.Add(track.SingleStartPoints[i].Transform);
                continue;
            }

            float back = 4f + 8f * (i / 2);
            float side = i % 2 == 0 ? -3f : 3f;
            var (p, dir) = track.GetPositionAtDistance_v2(-back);
            var right = MathEx.Normalized(Vector3.Cross(Vector3.UnitY, dir));
            var place = new SceneObject("BenchStartPoint_" + i);
            place.Transform.SetPositionAndRotation(p + right * side + Vector3.UnitY * 0.05f, MathEx.LookRotation(dir, Vector3.UnitY));
            places.Add(place.Transform);
        }

        return (actor, _, slot) =>
        {
            actor.SetActorPosition(places[Math.Min(slot, places.Count - 1)]);
            actor.Transform.SetParent(null);
            actor.TrackData?.Clear();
        };
    }

    /// <summary>
    /// The race manager's position send as it runs online: the race stays offline (laps confirmed on the device, the
    /// local result) and only the send sees a connected game.
    /// </summary>
    private sealed class OnlinePositionSend : Component
    {
        public override void OnFrame()
        {
            if (RaceManager.GetInstance is not { } manager || GameManager.isServerConnected) return;
            GameManager.isServerConnected = true;
            try { manager.SendPositions(Time.DeltaTime); }
            finally { GameManager.isServerConnected = false; }
        }
    }

    /// <summary>Counts the errors and exceptions logged and keeps the first few.</summary>
    internal sealed class ErrorLog : ILogSink
    {
        private readonly List<string> _first = [];
        public int Count { get; private set; }

        // The race test scene announces itself at Error level when it starts ("test scene on", then the active
        // scene's name): the line is the scene's own warning that a test race runs, not a fault of the race, so it is
        // left out of the count (any other error, from the test scene too, still counts).
        private const string TestSceneNotice = "[RaceTestScene] 테스트 씬 켜져있음!!:";

        // The test scene's start-up asks its remote root for catalogue updates, and an offline run has no content
        // server there: the check's failure line is the content system's answer to that, not a fault of the race.
        private static bool IsOfflineNotice(string text) =>
            text.StartsWith(TestSceneNotice, StringComparison.Ordinal) || text == Game.App.Torvic.AddressablePatch.CheckFailed;

        public void Write(in LogEntry entry)
        {
            if (entry.Type < LogType.Error) return;
            if (entry.Type == LogType.Error && IsOfflineNotice(entry.Text)) return;
            Count++;
            if (_first.Count < 5) _first.Add(entry.Text);
        }

        public override string ToString() => Count == 0 ? "no errors logged" : $"{Count} errors logged, first: {string.Join(" | ", _first)}";
    }
}
