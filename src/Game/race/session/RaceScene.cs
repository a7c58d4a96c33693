using Engine;
using Game.Net;
using Game.Protocol.Packet;
using Game.Race.Track;

namespace Game.Race.Session;

/// <summary>
/// The race scene's start-up: registered as the current Game scene, it runs eight counted steps (popups, the track
/// and the narrator; items; the race supporter; in-race objects; the item and the race effect preloads through the
/// effect pools; the racers; then the in-race HUD once the racers exist), each raising the loading bar from 48 to 98
/// as its work is done, then marks the race manager initialised, sets the shadows for the device, listens to the
/// device's connection, registers the race's message handlers and enters LOADING. A step that fails is logged and the race ends with error 301, never with a frozen bar.
/// After every reconnection of the device it waits for the battle link and asks the battle server for the race
/// snapshot: each reconnection starts its own wait and sends its own request; the waits end with the scene. Main thread.
/// </summary>
public sealed class RaceScene : BaseScene
{
    public const float START_PROGRESS = 48f;
    public const float END_PROGRESS = 98f;
    public const int STEP_COUNT = 8;

    /// <summary>The scene's quality-dependent scenery.</summary>
    public QualityBasedObjectHider _objectHider = new();

    private float _progress;
    private int _completed;
    private App.InternetHandler? _internet;
    private readonly CancellationTokenSource _sceneClosed = new();

    public float Progress => _progress;

    /// <summary>The start-up (completed when the race entered LOADING, or failed).</summary>
    public Task? StartUp { get; private set; }

    public override SceneType SceneType => SceneType.Game;

    public override void Initialize()
    {
        base.Initialize();
        _progress = START_PROGRESS;
        StartUp = IntializeRaceScene();
    }

    private void IncreaseLoadingProgress(float increaseValue)
    {
        _progress = Math.Min(_progress + increaseValue, 100f);
        LoadingSceneController.SetLoadingProgress(_progress);
    }

    private void Count() => _completed++;

    private async Task IntializeRaceScene()
    {
        var manager = RaceManager.Instance;
        try
        {
            var steps = new List<Task>
            {
                IntializeOher(Count),
                InitializeTrackItems(Count),
                InitializeRaceSupporter(manager, Count),
                InitializeInGameMiscellaneousObjects(Count),
                PreloadTrackItems(Count),
                manager.VehicleFX.PreloadRaceFXResource(RaceStorage.BattleUserList.Count, 10f, IncreaseLoadingProgress, Count),
            };
            var actors = manager.InitializeActor(6f, IncreaseLoadingProgress, Count);
            steps.Add(actors);
            await actors;
            steps.Add(InitializeIngameUI(manager, Count));
            await Task.WhenAll(steps);
            if (_completed < STEP_COUNT) await Tasks.WaitUntil(() => _completed >= STEP_COUNT, _sceneClosed.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            if (Exists(manager)) manager.FailRace("the race scene's start-up failed");
            return;
        }

        _progress = END_PROGRESS;
        LoadingSceneController.SetLoadingProgress(END_PROGRESS);
        _objectHider.Execute();
        manager.InitializeFinished();
        var game = App.GameManager.GetInstance;
        game?.SetAutoShadowState();
        if (game?.InternetHandler is { } internet)
        {
            internet.ConnectedHandler += OnConnecedInternet;
            internet.DisconnectedHandler += OnDisconnecedInternet;
            _internet = internet;
        }
        if (NetworkManager.GetInstance is { } network) RaceResponseHandlers.Register(network.ResponseWrapper);
        RaceManager.SetRaceState(RaceManager.RaceState.LOADING).Forget();
    }

    private async Task IntializeOher(Action end)
    {
        UI.UIPopupManager.Initialize();
        IncreaseLoadingProgress(2f);
        await Tasks.NextFrame(_sceneClosed.Token);
        if (TrackManager.GetInstance is { MainRoad: null } track) track.Initialize();
        IncreaseLoadingProgress(8f);
        await Tasks.NextFrame(_sceneClosed.Token);
        Sound.NarratorManager.GetInstance?.Initialize();
        Sound.SoundManager.GetInstance?.PreloadRaceSounds();
        RaceFirstUse.Prepare();
        IncreaseLoadingProgress(1f);
        end();
    }

    private async Task InitializeTrackItems(Action end)
    {
        await Items.TrackItemManager.Instance.Initialize();
        IncreaseLoadingProgress(2f);
        await Items.TrackItemManager.Instance.InitializeTrackItemData();
        IncreaseLoadingProgress(1f);
        end();
    }

    private async Task InitializeInGameMiscellaneousObjects(Action end)
    {
        await Actors.InGameMiscellaneousManager.Instance.Initialize();
        IncreaseLoadingProgress(1f);
        end();
    }

    private async Task PreloadTrackItems(Action end)
    {
        await Tasks.NextFrame(_sceneClosed.Token);
        await Items.TrackItemManager.Instance.PreloadTrackItemResource(10f, IncreaseLoadingProgress, null);
        end();
    }

    private async Task InitializeRaceSupporter(RaceManager manager, Action end)
    {
        await manager.InitializeRaceSupporter();
        IncreaseLoadingProgress(2f);
        end();
    }

    private async Task InitializeIngameUI(RaceManager manager, Action end)
    {
        await manager.InitializeIngameUI();
        IncreaseLoadingProgress(3f);
        end();
    }

    /// <summary>The device lost its connection: nothing to do (the connection's own watch reports it).</summary>
    public void OnDisconnecedInternet() { }

    /// <summary>The device is online again: the race snapshot is asked for once the battle link is back (a wait of its own for each reconnection).</summary>
    public void OnConnecedInternet() => WaitConnectBattleServer().Forget();

    private async Task WaitConnectBattleServer()
    {
        try
        {
            await Tasks.WaitUntil(static () => RaceBattleLink.IsPeerConnected, _sceneClosed.Token);
            await Tasks.Delay(1f, false, _sceneClosed.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        RaceBattleLink.Send(new RequestGameSnapshot(), false);
    }

    /// <summary>The scene closes: its waits end, the connection watch and the race's message handlers go, the race's own waits end.</summary>
    public override void Exit()
    {
        _sceneClosed.Cancel();
        if (_internet is not null)
        {
            _internet.ConnectedHandler -= OnConnecedInternet;
            _internet.DisconnectedHandler -= OnDisconnecedInternet;
            _internet = null;
        }
        if (NetworkManager.GetInstance is { } network) RaceResponseHandlers.Unregister(network.ResponseWrapper);
        RaceManager.GetInstance?.CancelRace();
    }
}
