using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Protocol.Data;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Sample;

namespace Desktop;

/// <summary>
/// The start menu's tutorial race, which needs nothing downloaded and no server: a local player (account 0, a
/// nickname, the bundled default car and driver), the tutorial switch, the local matchmaking, the race state built
/// from the bundled "Tutorials" container and the track loaded through the loading scene. After the race the result
/// popup's boards lead the way (record board, then on the ending the winners' and league boards, whose end leaves the
/// race back to the start menu); N on the boards starts the next tutorial, Enter moves on board by board (a line at the foot names the keys). The flow only watches,
/// takes the stages' pictures and, for the scripted player, presses through the boards; its own time limits are
/// fallbacks for a race that would otherwise stay where it is. A tutorial run to its ending is remembered in the
/// settings file. Lives across scenes until it is back in the menu; every scene change empties the race bus, so it
/// listens again after each load. Main thread.
/// </summary>
public sealed class TutorialFlow : Component
{
    /// <summary>The settings key set once a tutorial race was run to its end.</summary>
    public const string TutorialDoneKey = "tutorial.done";

    public const string PlayerName = "Newcomer";

    /// <summary>Seconds the scripted player looks at each of the winners' and league boards before its back key.</summary>
    public float BoardSeconds { get; set; } = 2.5f;

    /// <summary>The tutorial to run (0: the first, the one a new player meets).</summary>
    public int TutorialIndex { get; set; }

    /// <summary>The player's car drives itself and uses its items (scripted runs).</summary>
    public bool AutoPlayer { get; set; }

    /// <summary>The scripted player's <see cref="FinishAfter"/> unless the command line names another.</summary>
    public const float DefaultFinishAfter = 120f;

    /// <summary>Seconds of racing after which the scripted player's car is taken over the line (its laps confirmed); never when negative.</summary>
    public float FinishAfter { get; set; } = DefaultFinishAfter;

    /// <summary>The scripted player takes the next-tutorial button at the end of the boards (once) instead of leaving.</summary>
    public bool NextTutorialAtEnd { get; set; }

    /// <summary>The program ends once the flow is back in the start menu (a scripted run).</summary>
    public bool QuitWhenBack { get; set; }

    /// <summary>Where the stages' screenshots go; none when null.</summary>
    public string? ShotFolder { get; set; }

    public string Status { get; private set; } = "starting";

    /// <summary>Seconds at the line with the result in before the flow moves to the ending itself (a fallback).</summary>
    public float StuckSeconds { get; set; } = 15f;

    /// <summary>Seconds at the line without the result (rivals still racing) before the flow asks for it (a fallback).</summary>
    public float ResultWaitLimit { get; set; } = 90f;

    /// <summary>Seconds of ending after which the flow leaves itself when the boards did not (a fallback).</summary>
    public float EndingLimit { get; set; } = 60f;

    private bool _boardShown, _left, _raced, _resultIn;
    private float _resultTime;
    private float _stateTime, _itemTime, _menuTime, _boardTime, _pressTime, _lineTime;
    private long _stateFrom = Stopwatch.GetTimestamp();

    /// <summary>Real seconds in the current race state.</summary>
    private double StateSeconds => Stopwatch.GetElapsedTime(_stateFrom).TotalSeconds;

    // The preview's fade into the count covers the screen for its length in game time; a frame that took over a
    // second of the real clock meets it, and the count is pictured once it has cleared.
    private static bool Faded => RaceStateCameras.Directing?.CurrentFade is { IsDone: false };
    private bool _listenAgain = true, _raceEnded, _boardsSeen;
    private UIPopupBattleResult.State _board;
    private RaceManager.RaceState _lastState = (RaceManager.RaceState)(-1);
    private readonly HashSet<string> _taken = [];

    /// <summary>
    /// How a flow runs: which tutorial, the scripted player, where the stages' pictures go (the start menu's too),
    /// when the scripted player is taken over the line, whether the program ends back in the menu and whether the
    /// scripted player takes the next tutorial at the end of the boards.
    /// </summary>
    public readonly record struct Options(int Index = 0, bool AutoPlayer = false, string? ShotFolder = null, float FinishAfter = DefaultFinishAfter,
        bool QuitWhenBack = false, bool NextTutorial = false);

    /// <summary>Starts the flow as <paramref name="o"/> says (the start menu's tutorial entry); none while one runs.</summary>
    public static TutorialFlow? Start(Options o)
    {
        if (Start(o.Index, o.AutoPlayer, o.ShotFolder) is not { } flow) return null;
        (flow.FinishAfter, flow.QuitWhenBack, flow.NextTutorialAtEnd) = (o.FinishAfter, o.QuitWhenBack, o.NextTutorial);
        return flow;
    }

    /// <summary>The start menu's picture in the shot folder (once per run).</summary>
    public static void TakeMenuShot(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "tutorial-menu.png");
        if (!File.Exists(path) && Screenshots.Request(path)) Console.WriteLine($"tutorial: screenshot {path}");
    }

    /// <summary>Starts the flow on an object that survives scene changes (one at a time).</summary>
    public static TutorialFlow? Start(int index = 0, bool autoPlayer = false, string? shotFolder = null)
    {
        if (SceneObject.Find(nameof(TutorialFlow)) is not null) return null;
        var host = new SceneObject(nameof(TutorialFlow));
        host.KeepAcrossScenes();
        var flow = host.AddComponent<TutorialFlow>();
        flow.TutorialIndex = index;
        flow.AutoPlayer = autoPlayer;
        flow.ShotFolder = shotFolder;
        if (shotFolder is not null) Directory.CreateDirectory(shotFolder);
        return flow;
    }

    /// <summary>No tutorial was run to its end on this device yet.</summary>
    public static bool IsFreshInstall => !Settings.HasKey(TutorialDoneKey);

    public override void OnStart()
    {
        CreateLocalPlayer();
        GameManager.isServerConnected = false;
        SceneSystem.SceneLoaded += OnSceneLoaded;
        if (GameManager.Instance is { } manager) manager.UseTutorial = true;
        Begin().Forget();
    }

    // The bundled content is the asset loader's local set: with no download, every other address answers "none" at once.
    private async Task Begin()
    {
        if (!AddressableAssetLoader.Instance.IsReadied) await AddressableAssetLoader.Instance.InitializeLocal();
        Say("matching");
        await TutorialManager.StartTutorialMatching(Matched);
    }

    /// <summary>The guest player: account 0, the bundled default car and driver (the sample set's car and driver items).</summary>
    public static void CreateLocalPlayer()
    {
        var user = UserData.Instance;
        user.AccountSN = 0;
        user.NickName = PlayerName;
        var info = new UserInfo { SelectedVehicleItemSN = SampleTables.SetCarItem, SelectedDriverItemSN = SampleTables.SetDriverItem };
        var row = Game.DataTables.DataTableManager.Instance.GetDataTableOrNull<Game.DataTables.VehicleDataTable>(SampleTables.SetCarItem);
        info.Vehicles[SampleTables.SetCarItem] = new Vehicle
        {
            SerialNo = SampleTables.SetCarItem, StatTunings = new byte[5], Paint = row is null ? 0xFFFFFF : Game.Race.Actors.TableLookups.TablePaint(row),
        };
        info.Drivers[SampleTables.SetDriverItem] = new Driver { SerialNo = SampleTables.SetDriverItem };
        user.UserInfo = info;
    }

    private void Matched()
    {
        if (!TutorialManager.SelectTutorial(TutorialContainer.Load(), TutorialIndex, TutorialIndex == 0) || !TutorialManager.LoadTutorialRace())
        {
            Say("the tutorial could not start (see the log)");
            return;
        }

        Say($"loading \"{TutorialManager.TutorialData?.Name}\"");
    }

    private void Say(string status)
    {
        Status = status;
        Console.WriteLine($"tutorial: {status}");
        Log.Info($"[TutorialFlow] {status}");
    }

    private void OnRaceEvent(object? obj)
    {
        if (obj is not RaceNotify { Event: { } e }) return;
        if (e.Type == RaceEvent.EventType.RESULT_BOARD)
        {
            _boardShown = true;
            Say("result board");
        }
    }

    // Every scene change empties the notification centre, so the flow (kept across scenes) listens again once the new
    // scene has a race.
    private void OnSceneLoaded(Scene scene, LoadMode mode) => _listenAgain = true;

    private void ListenToRace()
    {
        if (!_listenAgain || RaceManager.GetInstance is null) return;
        _listenAgain = false;
        RaceNotify.RemoveObserver(this);
        RaceNotify.AddObserver(this, OnRaceEvent);
    }

    public override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        ListenToRace();
        var state = RaceManager.StateType;
        if (state != _lastState)
        {
            _lastState = state;
            _stateTime = 0f;
            _stateFrom = Stopwatch.GetTimestamp();
            if (SceneManager.CurrentSceneType == SceneType.Game) Say($"race {state}");
            if (state == RaceManager.RaceState.ENDING) Done();
            if (state == RaceManager.RaceState.LOADING) _boardShown = _raceEnded = _boardsSeen = false;
        }
        else _stateTime += dt;

        if (SceneManager.CurrentSceneType == SceneType.Game) _raced = true;
        if (LoadingSceneController.Instance is { CurProgress: >= 50f }) Take("loading");
        switch (state)
        {
            // The racers placed for the start on the first frame without the loading page (a standing start's preview is
            // short, and a slow machine draws few frames of it); the count a second later by either clock (it runs on the
            // real one), so long frames cannot skip it.
            case RaceManager.RaceState.PREVIEW or RaceManager.RaceState.START_COUNT when LoadingSceneController.Instance is null:
                if (!_taken.Contains("preview")) Take("preview");
                else if (state == RaceManager.RaceState.START_COUNT && (_stateTime > 1f || StateSeconds > 1.0) && !Faded)
                    Take("countdown");
                break;
            case RaceManager.RaceState.START:
                // The count runs on the real clock: a loaded machine may draw only a frame or two of it, so a count
                // not pictured yet is pictured at its end, the "GO" of the first racing frame. The loading page stays
                // over the whole preview, and a machine that drew the preview for longer than the count lasts meets
                // no frame of the count at all: the racers are then pictured on the first racing frame, the count on
                // the next.
                if (_taken.Contains("preview") && !_taken.Contains("countdown") && !Faded) Take("countdown");
                if (!_taken.Contains("preview") && LoadingSceneController.Instance is null) Take("preview");
                if (_stateTime > 25f || (FinishAfter >= 0f && _stateTime > FinishAfter - 1f)) Take("racing");
                if (RaceStorage.Me is { } dm && (int)(_stateTime / 10f) != (int)((_stateTime - dt) / 10f))
                    Say($"racing {_stateTime:F0} s: lap {dm.Driving.CurLaps}, {dm.TrackData?.AccDistance ?? 0f:F0} m, {dm.Driving.CurSpeedKPH:F0} km/h at ({dm.Transform.Position.X:F1}, {dm.Transform.Position.Y:F1}, {dm.Transform.Position.Z:F1})");
                if (_stateTime > Math.Min(8f, FinishAfter >= 0f ? FinishAfter / 2f : 8f)) Take("racing-early");
                break;
            // Never through the race camera's fade: a loaded machine reaches a real second in the state after a frame
            // or two, while the goal's camera may still be fading.
            case RaceManager.RaceState.GOAL_IN or RaceManager.RaceState.FINISH when (_stateTime > 1f || StateSeconds > 1.0) && !_boardShown && !Faded:
                Take("finish");
                break;
        }

        if (AutoPlayer) Drive(dt);
        FollowBoards(dt);
        if (Input.GetKeyDown(Key.N) && state is RaceManager.RaceState.GOAL_IN or RaceManager.RaceState.FINISH or RaceManager.RaceState.ENDING && NextTutorial()) return;

        // Bounded fallbacks: the result boards lead the way out, but a flow never stays where nothing moves on.
        bool atLine = state is RaceManager.RaceState.GOAL_IN or RaceManager.RaceState.FINISH;
        // A tutorial without the finish countdown waits for every racer; rivals that never come home would hold it.
        if (atLine && !TutorialManager.IsEndedTutorialRace && TutorialManager.IsTutorialActive && (_lineTime += dt) > ResultWaitLimit)
        {
            Say($"fallback: the rivals did not all finish within {ResultWaitLimit:F0} s; the result is asked for now");
            TutorialManager.RequestTutorialRaceResult();
        }
        if (atLine && RaceManager.IsNextToStateCondition(RaceManager.RaceState.ENDING))
        {
            if (!_resultIn) Say($"result in: rank {RaceStorage.Me?.GameEndData?.Rank}");
            _resultIn = true;
            _resultTime += dt;
            bool skip = _boardShown && Input.GetKeyDown(Key.Enter);
            if (skip || _resultTime > StuckSeconds)
            {
                if (!skip) Say(_boardShown ? "fallback: the record board did not move on; the ending follows" : "fallback: no result board came; the ending follows");
                _resultTime = float.MinValue;
                RaceManager.SetRaceState(RaceManager.RaceState.ENDING).Forget();
            }
        }

        if (state == RaceManager.RaceState.ENDING && !_left)
        {
            if (_stateTime > 1f && !_boardsSeen) Take("ending"); // only an ending without the popup's boards
            // Enter moves through the ending's boards as their own back key does (winners, then the league board with
            // its next-tutorial button); it leaves at once only when no board is up.
            // The league board's end without its lobby button (the first tutorial): Enter takes the way it offers, the
            // next tutorial, not the lobby the board withholds.
            var boards = OpenResultPopup();
            if (Input.GetKeyDown(Key.Enter))
            {
                if (boards is { CurrentStateType: UIPopupBattleResult.State.LeaguePointBoard } p && p.LeagueBoard.Direction == UIPopupBattleResult.LeaguePointBoard.DirectionType.Done
                    && p.LeagueBoard.BtnNextTutorial is { } next && next.SceneObject.ActiveInHierarchy && p.LeagueBoard.BtnGoLobby is not { SceneObject.ActiveInHierarchy: true }
                    && NextTutorial()) return;
                if (boards is { } popup) popup.OnClickDeviceEscape();
                else Leave("leaving to the start menu");
            }
            // A board on screen waits for its press or its own time; only an ending without boards is left by the flow.
            else if (_stateTime > EndingLimit && boards is not { CurrentStateType: not UIPopupBattleResult.State.None })
                Leave("fallback: the boards did not leave the race; leaving to the start menu");
        }

        // Back in the start menu: a last picture a second later, then the flow ends.
        if (_raced && RaceManager.GetInstance is null && SceneObject.Find("Login")?.GetComponent<StartMenu>() is not null && (_menuTime += dt) > 1f)
        {
            Take("menu-after");
            Say("back in the start menu");
            Destroy(SceneObject);
            if (QuitWhenBack) EngineRuntime.Current.RequestQuit();
        }
    }

    /// <summary>
    /// The result popup's boards: a picture of each, and, for the scripted player, the device's back key on each board
    /// after <see cref="BoardSeconds"/> (the winners' board moves on, the league board skips its count, then leaves).
    /// </summary>
    private void FollowBoards(float dt)
    {
        // A race torn down for the next tutorial has no boards to follow.
        var popup = OpenResultPopup();
        var board = popup?.CurrentStateType ?? UIPopupBattleResult.State.None;
        if (board != _board)
        {
            _board = board;
            _boardTime = 0f;
            if (board != UIPopupBattleResult.State.None)
            {
                Say($"board {board}");
                _boardsSeen = true;
            }
        }
        else _boardTime += dt;

        if (popup is null || _boardTime < 1.2f) return;
        switch (board)
        {
            case UIPopupBattleResult.State.RankRecordBoard or UIPopupBattleResult.State.TeamRecordBoard: Take("result"); break;
            case UIPopupBattleResult.State.WinBoard: Take("result-win"); break;
            case UIPopupBattleResult.State.LeaguePointBoard:
                Take("result-league");
                if (popup.LeagueBoard.Direction == UIPopupBattleResult.LeaguePointBoard.DirectionType.Done && _boardTime > 2f) Take("result-league-end");
                break;
        }

        if (!AutoPlayer || board is not (UIPopupBattleResult.State.WinBoard or UIPopupBattleResult.State.LeaguePointBoard)) return;
        if ((_pressTime += dt) < BoardSeconds) return;
        _pressTime = 0f;
        // At the league board's end the scripted player takes the next tutorial when asked to (its button), else leaves.
        if (NextTutorialAtEnd && board == UIPopupBattleResult.State.LeaguePointBoard
            && popup.LeagueBoard.Direction == UIPopupBattleResult.LeaguePointBoard.DirectionType.Done && NextTutorial())
        {
            NextTutorialAtEnd = false;
            return;
        }
        popup.OnClickDeviceEscape();
    }

    private bool NextTutorial()
    {
        if (!TutorialManager.HasNextTutorial) return false;
        Done();
        string next = TutorialContainer.Load()!.Tutorials[TutorialManager.TutorialIndex + 1].Name;
        Say($"next tutorial: \"{next}\"");
        _raceEnded = true;
        _raced = false;
        _resultIn = false;
        _resultTime = _lineTime = 0f;
        // The race's ending stands a moment more (no scene change): its time starts again, so no fallback fires in it.
        _stateTime = 0f;
        // The result boards' tutorial button: the race ends without a scene change and the next tutorial loads.
        if (Game.UI.UIPopupManager.Manager is not null && Game.UI.UIPopupManager.GetOpenPopup<UIPopupBattleResult>() is { } popup)
            popup.LeagueBoard.OnClickNextTutorialButton();
        else
        {
            TutorialManager.IsTutorialActive = false;
            RaceManager.GetInstance?.EndRace(false);
            TutorialManager.StartNextTutorialOrLeave();
        }
        return true;
    }

    // A tutorial race was run to its end: remembered in the settings file.
    private static void Done()
    {
        if (Settings.GetInt(TutorialDoneKey) == 1) return;
        Settings.SetInt(TutorialDoneKey, 1);
        Settings.Save();
    }

    private void Leave(string why)
    {
        _left = true;
        Done();
        Say(why);
        RaceManager.GetInstance?.OnLeave();
    }

    // The scripted player: presses AUTO once the race's start has run (the start sets the auto handling from the
    // driving-assistance option) and again should anything switch it off, as a newcomer would let the car drive; uses
    // the item of slot 0 once it has been usable for a second and the nitro item from its second step.
    private void Drive(float dt)
    {
        if (!RaceManager.IsIngame || RaceStorage.Me is not { } me || !EngineObject.Exists(me)) return;
        if (me.IsFinish) return;
        if (FinishAfter >= 0f && RaceManager.StateType == RaceManager.RaceState.START && _stateTime > FinishAfter)
        {
            // The scripted newcomer's laps are confirmed as the tracker confirms them at the line in a tutorial.
            Say("the scripted player crosses the line");
            me.SetLapTime((long)(RaceManager.ElapsedTime * 10_000_000.0));
            me.SetLap(RaceStorage.RoomInfo.TotalLaps, true);
            me.SyncController.SendNotificationLap(me.Driving.TotalDriftDistance, me.Driving.TotalRaceDistance);
            return;
        }

        if (!me.IsStartPending && me.GetActorState(ActorState.INPUT_ON) && !me.GetActorState(ActorState.AUTO_HANDLE_ON))
        {
            if (GameManager.SceneHud is HUDRace { InGameUI: { } hud }) hud.OnClickAutoButton();
            else me.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        }

        var slot = me.ItemInventory.InventoryItems[0];
        if (slot is { InventoryState: Game.Race.Items.TrackItemInventoryState.Enable })
        {
            if ((_itemTime += dt) > 1f)
            {
                _itemTime = 0f;
                me.ItemInventory.RequestUseTrackItem(slot.Id);
            }
        }
        else _itemTime = 0f;

        if (me.NitroItem.IsValid(1)) me.NitroItem.UseNitro();
    }

    private void Take(string name)
    {
        if (ShotFolder is null || !_taken.Add(name)) return;
        var path = Path.Combine(ShotFolder, "tutorial-" + name + ".png");
        if (Screenshots.Request(path)) Console.WriteLine($"tutorial: screenshot {path}");
    }

    /// <summary>
    /// A scripted newcomer: the start menu shows for half a second (the menu takes its picture), then its tutorial
    /// entry is chosen and the flow runs as <paramref name="options"/> say.
    /// </summary>
    public static void StartFromMenu(Options options)
    {
        var host = new SceneObject(nameof(MenuChoice));
        host.KeepAcrossScenes();
        host.AddComponent<MenuChoice>().Options = options;
    }

    private sealed class MenuChoice : Component
    {
        private int _frames;

        public Options Options { get; set; }

        public override void OnFrame()
        {
            if (SceneObject.Find("Login") is null || ++_frames < 30) return;
            Start(Options);
            Destroy(SceneObject);
        }
    }

    /// <summary>The result popup while it is open and the race is not being torn down for the next tutorial.</summary>
    private UIPopupBattleResult? OpenResultPopup() => Game.UI.UIPopupManager.Manager is null || _raceEnded ? null
        : Game.UI.UIPopupManager.GetOpenPopup<UIPopupBattleResult>();

    /// <summary>The keys of the result boards, as the line over them reads (the next tutorial only when there is one).</summary>
    public static string BoardKeysText(bool hasNextTutorial) =>
        hasNextTutorial ? "[Enter] next   [N] next tutorial" : "[Enter] next";

    public override void OnLateFrame()
    {
        // Over the result boards a newcomer at a keyboard is told which keys move on.
        if (_board != UIPopupBattleResult.State.None && !_raceEnded && !AutoPlayer)
        {
            string keys = BoardKeysText(TutorialManager.HasNextTutorial);
            Overlay.FillRect(new Vector2(10, 680), new Vector2(420, 30), new Color(0f, 0f, 0f, 0.5f));
            Overlay.Text(keys, new Vector2(18, 685), 18f, Color.White);
        }
        if (RaceManager.GetInstance is not null || SceneManager.CurrentSceneType == SceneType.Loading) return;
        Overlay.FillRect(new Vector2(10, 680), new Vector2(620, 30), new Color(0f, 0f, 0f, 0.5f));
        Overlay.Text($"tutorial: {Status}", new Vector2(18, 685), 18f, Color.White);
    }

    public override void OnDestroyed()
    {
        SceneSystem.SceneLoaded -= OnSceneLoaded;
        RaceNotify.RemoveObserver(this);
    }
}
