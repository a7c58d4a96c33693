using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Session;

/// <summary>
/// A race on a track without servers: builds the player and the computer rivals from its settings, fills the race
/// storage as the server would, runs the race manager's test start-up and enters PREVIEW. Offline it also stands in
/// for the battle server at the end: it confirms the locally simulated racers' laps as the tracker counts them, the
/// first racer home starts the checkered-flag countdown (the track row's end countdown), and the result
/// (<see cref="OfflineRaceResult"/>) comes once every racer has finished or the countdown has run out, so racers
/// still on the road when the player crosses the line race on and take their places; the race then reaches the
/// result board and ENDING. The scene's tables and track must be
/// loaded before its first frame. In track viewer mode it builds no race: the race camera flies along the main road
/// under the up and down arrows. Main thread.
/// </summary>
public sealed class RaceTestScene : BaseScene
{
    /// <summary>A racer of the test race.</summary>
    public sealed class PlayerInfo
    {
        public TeamType Team;
        public int AILevel = 1;
        public int AIStat = 1;
        public int VehicleNo = 1;
        public int DriverNo = 1;
        public VehicleDecoInfo DecoInfo = new();

        /// <summary>The racer's shown name, when the scene sets one; none: "Avatar" for the player, "Enemy_{n}" for rival n.</summary>
        public string? Name;
    }

    /// <summary>A racer's decoration; only numbers above 0 apply.</summary>
    public sealed class VehicleDecoInfo
    {
        public int WrappingNo = -1;
        public int AccessoryNo = -1;
        public int NumberPlateNo = -1;
        public bool UsePaint;

        /// <summary>0xRRGGBB.</summary>
        public uint Paint = 0xFFFFFF;
    }

    /// <summary>Seconds the result board stays before the race ends (the result screens are not built yet).</summary>
    public const float RESULT_BOARD_TIME = 3f;

    /// <summary>Seconds of the checkered-flag countdown when the track row gives none.</summary>
    public const float DEFAULT_END_COUNTDOWN = 10f;

    private bool _flagShown;
    private bool _resultSet;

    public RaceType _raceType = RaceType.Speed;
    public RaceMatchType _modeType = RaceMatchType.Solo;
    public PlayerInfo _avatarPlayerInfo = new();
    public List<PlayerInfo> _enemyInfoList = [];
    public bool LightOn;

    /// <summary>Track viewer: no race, the race camera flies along the main road under the up and down arrows.</summary>
    public bool _trackViewer;

    /// <summary>The track viewer's speed, km/h.</summary>
    public float _trackViewerSpeedKPH = 60f;

    /// <summary>The track viewer's camera height over the road, metres.</summary>
    public float _trackViewerHeight = 2f;

    private float _totalLength;
    private float _currLength;

    /// <summary>The main road's length and the track viewer's distance along it, metres.</summary>
    public float TotalLength => _totalLength;

    public float CurrLength => _currLength;

    /// <summary>The local user watches: the avatar drives as a computer rival under another account.</summary>
    public bool Spectate;

    /// <summary>The developer's item test panel shows on a canvas of its own once the race is set up.</summary>
    public bool ShowItemTestPanel;

    /// <summary>The track row of the race.</summary>
    public int TrackSerial = 9999;

    /// <summary>The tables the race reads (the process-wide set by default).</summary>
    public DataTableManager? Tables;

    /// <summary>The race's random seed (<see cref="RaceSeed"/>): a fixed one repeats a race; none draws a fresh one, named in the log.</summary>
    public int? Seed;

    private bool _hideCondition => _raceType == RaceType.TimeAttack;

    /// <summary>The start-up ran to PREVIEW (false when a table row was missing).</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The start-up stopped without a race (a missing table row, a failed step).</summary>
    public bool HasGivenUp { get; private set; }

    public override SceneType SceneType => SceneType.Game;

    /// <summary>The room's race and match type first, then the scene registers and initialises.</summary>
    public override void OnCreate()
    {
        InitializeTestRoomInfo();
        base.OnCreate();
    }

    private void InitializeTestRoomInfo()
    {
        RaceStorage.InitializeTestInfo(_raceType, _modeType);
        RaceStorage.RoomInfo.RoomRaceType = _raceType;
        RaceStorage.RoomInfo.RoomMatchType = _modeType;
    }

    public override void OnStart() => InitializeAsync().Forget();

    private async Task InitializeAsync()
    {
        Log.Error("[RaceTestScene] 테스트 씬 켜져있음!!:" + SceneSystem.ActiveScene.Name);
        RaceStorage.InitializeTestInfo(_raceType, _modeType);
        var tables = Tables ?? DataTableManager.Instance;
        if (!ConstantManager.Instance.IsInitialized) ConstantManager.Instance.Initialize();
        if (Track.TrackManager.GetInstance is { MainRoad: null } track) track.Initialize();
        FirstDataManager.Initialize();
        var manager = RaceManager.Instance;
        try
        {
            await Items.TrackItemManager.Instance.Initialize();
            if (_trackViewer)
            {
                _totalLength = Track.TrackManager.GetInstance?.RoadTotalLength ?? 0f;
                return;
            }

            if (Sound.SoundManager.Instance is { } sound) await sound.InitTable(tables);
            if (Sound.NarratorManager.Instance is { } narrator) await narrator.InitData();
            await Items.TrackItemManager.Instance.InitializeTrackItemData(tables);
            // Seeded once the files are read, however many frames that took: one seed, one race.
            RaceSeed.Begin(Seed);
            if (!InitPlayerData(tables))
            {
                HasGivenUp = true;
                return;
            }
            RaceNotify.AddObserver(this, OnRaceEvent);
            // The popups of the last scene close before the HUD is built: the HUD's start creates the result popup
            // (hidden) with the race, so the finish only fills it.
            UI.UIPopupManager.Initialize();
            RaceFirstUse.Prepare();
            await manager.InitializeTest();
            await InGameMiscellaneousManager.Instance.Initialize();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            HasGivenUp = true;
            manager.FailRace("the test race's start-up failed");
            return;
        }

        IsStarted = true;
        if (ShowItemTestPanel) Items.TrackItemTestPanel.Build();
        await RaceManager.SetRaceState(RaceManager.RaceState.PREVIEW);
    }

    /// <summary>Builds the participants and the race storage; false (logged) without the player's vehicle row or the track row.</summary>
    public bool InitPlayerData(DataTableManager tables)
    {
        UserData.Instance.UserInfo = new UserInfo();
        // The player is account 0 whoever logged in before (the login scene's menu after an online session).
        UserData.Instance.AccountSN = 0;
        var a = _avatarPlayerInfo;
        var row = VehicleRow(tables, a.VehicleNo);
        if (row is null)
        {
            Log.Error($"VehicleDataTable Error : {a.VehicleNo} is not found");
            return false;
        }

        if (tables.GetDataTableOrNull<RaceTrackDataTable>(TrackSerial) is null)
        {
            Log.Error($"[RaceTestScene] RaceTrackDataTable Error : {TrackSerial} is not found");
            return false;
        }

        string avatar = a.Name is { Length: > 0 } name ? name : "Avatar";
        var player = Spectate ? User(a, 100, avatar, 0, PlayerType.AI, row) : User(a, 0, avatar, 0, PlayerType.Player, row);
        // The player's car brings every ability of its group at the group's full count.
        var abilities = new List<AbilityTuningData>();
        if (row.AbilityGroupID != 0)
            foreach (var ability in new TableQueries(tables).GetVehicleAbilityGroupDataTables(row.AbilityGroupID))
                abilities.Add(new AbilityTuningData { AbilityGroupSN = ability.GroupSN, Count = ability.GroupTable.MaxCount });
        player.VehicleInfo.AbilityTunings = [.. abilities];
        var users = new List<BattleUserInfo> { player };
        if (!_hideCondition)
        {
            for (int i = 0; i < _enemyInfoList.Count; i++)
            {
                var e = _enemyInfoList[i];
                var enemyRow = VehicleRow(tables, e.VehicleNo);
                if (enemyRow is null)
                {
                    Log.Error($"VehicleDataTable Error : {e.VehicleNo} is not found; rival {i + 1} stays out");
                    continue;
                }

                string enemy = e.Name is { Length: > 0 } given ? given : string.Format(System.Globalization.CultureInfo.InvariantCulture, "Enemy_{0}", i + 1);
                users.Add(User(e, i + 1, enemy, (byte)(i + 2), PlayerType.AI, enemyRow));
            }
        }

        RaceStorage.Initialize(new RaceServerInfo { RoomID = 100, RaceModeSN = 1, RaceTrackSN = TrackSerial, UserList = users, ChiefNo = 0 }, tables);
        foreach (var u in RaceStorage.UserDic.Values) u.Driving.StartBoostType = 0;
        return true;
    }

    /// <summary>A racer's name: its own, else its driver item's text ("Ava"), else <paramref name="fallback"/>.</summary>
    public static string RacerName(DataTableManager tables, PlayerInfo racer, string fallback)
    {
        if (!string.IsNullOrEmpty(racer.Name)) return racer.Name;
        if (tables.GetDataTableOrNull<ItemDataTable>(racer.DriverNo) is { ItemType: ItemType.Driver, Name: { Length: > 0 } key } &&
            Localization.TryText(key, out var text))
            return text;
        return fallback;
    }

    /// <summary>The vehicle row of a vehicle number: the row of the vehicle item of that number, else the row itself.</summary>
    private static VehicleDataTable? VehicleRow(DataTableManager tables, int vehicleNo)
    {
        if (tables.GetDataTableOrNull<ItemDataTable>(vehicleNo) is { ItemType: ItemType.Vehicle } item &&
            tables.GetDataTableOrNull<VehicleDataTable>(item.ItemTypeId) is { } viaItem)
            return viaItem;
        return tables.GetDataTableOrNull<VehicleDataTable>(vehicleNo);
    }

    private static BattleUserInfo User(PlayerInfo p, long no, string name, byte index, PlayerType type, VehicleDataTable row)
    {
        var deco = p.DecoInfo ?? new VehicleDecoInfo();
        var vehicle = new Vehicle
        {
            SerialNo = p.VehicleNo,
            StatTunings = new byte[5],
            Paint = deco.UsePaint ? (int)(deco.Paint & 0xFFFFFF) : TableLookups.TablePaint(row),
        };
        if (deco.AccessoryNo > 0) vehicle.Accessories = [deco.AccessoryNo];
        if (deco.WrappingNo > 0) vehicle.Wrapping = deco.WrappingNo;
        if (deco.NumberPlateNo > 0) vehicle.NumberPlate = deco.NumberPlateNo;
        return new BattleUserInfo
        {
            No = no, NickName = name, AILevelSN = p.AILevel, AIStatSN = p.AIStat, UserIndex = index, PlayerType = type, TeamType = p.Team,
            VehicleInfo = vehicle, DriverInfo = new Driver { SerialNo = p.DriverNo }, MaxHP = (ushort)Math.Clamp(row.HP, 0, ushort.MaxValue),
        };
    }

    public override void OnFrame()
    {
        if (_trackViewer)
        {
            UpdateTrackViewer();
            return;
        }
        if (!RaceManager.IsIngame || RaceBattleLink.IsServerConnected) return;
        // Offline, the laps the tracker counts are confirmed here, as the server would.
        foreach (var u in RaceStorage.LocalUserList)
        {
            if (!Exists(u) || u.IsFinish || u.TrackData is not { } track) continue;
            if (track.LapCount > u.Driving.CurLaps) ConfirmLap(u, track.LapCount);
        }
        CheckFinishers();
    }

    /// <summary>
    /// The server's part at the line: the first finisher shows the checkered flag (the end countdown starts), and once
    /// every racer has finished the result goes out at once.
    /// </summary>
    private void CheckFinishers()
    {
        if (_resultSet || RaceManager.GetInstance is not { } manager) return;
        int finished = 0, racers = 0;
        foreach (var u in RaceStorage.UserRankList)
        {
            if (!Exists(u)) continue;
            racers++;
            if (u.Driving.GoalInTimeRecord > 0) finished++;
        }
        if (finished == 0) return;
        if (finished >= racers)
        {
            SetLocalResult();
            return;
        }
        if (_flagShown) return;
        _flagShown = true;
        float seconds = RaceStorage.TrackTableData is { EndCountDownTime: > 0 } row ? row.EndCountDownTime : DEFAULT_END_COUNTDOWN;
        manager.StartEndGameCountdown(RaceBattleLink.UtcNow.AddSeconds(seconds));
        ResultAfterFlag(seconds, manager.RaceToken).Forget();
    }

    private async Task ResultAfterFlag(float seconds, CancellationToken token)
    {
        // Real time, as the server's clock: the goal-in shot's slow motion does not stretch the flag.
        try { await Tasks.Delay(seconds, true, token); }
        catch (OperationCanceledException) { return; }
        SetLocalResult();
    }

    /// <summary>
    /// The track viewer's step: the up arrow moves the camera forward along the main road at the viewer's speed (the
    /// down arrow, when up is not held, backwards), wrapping at the road's ends; the race camera stands at that point
    /// raised by the viewer's height and looks along the road.
    /// </summary>
    public void UpdateTrackViewer()
    {
        float step = _trackViewerSpeedKPH / 3.6f * Time.DeltaTime;
        if (Input.GetKey(Key.Up))
        {
            _currLength += step;
            if (_currLength > _totalLength) _currLength -= _totalLength;
        }
        else if (Input.GetKey(Key.Down))
        {
            _currLength -= step;
            if (_currLength < 0f) _currLength += _totalLength;
        }

        if (Track.TrackManager.GetInstance is not { } track || RaceStorage.MainCamera is not Component camera) return;
        var (position, direction) = track.GetPositionAtDistance_v2(_currLength);
        var up = System.Numerics.Vector3.UnitY * _trackViewerHeight;
        camera.Transform.Position = position + up;
        camera.Transform.LookAt(position + direction + up, System.Numerics.Vector3.UnitY);
    }

    /// <summary>Confirms a racer's lap offline; the last lap finishes its race.</summary>
    public static void ConfirmLap(ActorUser u, int lapCount)
    {
        u.SetLapTime(TimeSpan.FromSeconds(RaceManager.TimeRecord));
        u.SetLap(lapCount, true);
    }

    private void OnRaceEvent(object? obj)
    {
        if (obj is not RaceNotify { Event: { } e } || RaceBattleLink.IsServerConnected) return;
        switch (e.Type)
        {
            case RaceEvent.EventType.RESULT_BOARD:
                EndAfterBoard(RaceManager.GetInstance?.RaceToken ?? default).Forget();
                break;
        }
    }

    /// <summary>The local result (<see cref="OfflineRaceResult"/>), once; it allows ENDING.</summary>
    private void SetLocalResult()
    {
        // Also in FINISH: the flag ran out on a player still driving.
        if (_resultSet || RaceManager.GetInstance is not { } m ||
            RaceManager.StateType is not (RaceManager.RaceState.START or RaceManager.RaceState.GOAL_IN or RaceManager.RaceState.FINISH)) return;
        _resultSet = true;
        RaceManager.RebuildRank();
        var point = (Tables ?? DataTableManager.Instance).GetDataTableOrNull<RacePointDataTable>(1);
        m.SetRaceResult(OfflineRaceResult.Build(RaceStorage.UserRankList, RaceStorage.IsTeamBattle, point), 0, 0);
        RaceManager.SetNextToStateCondition(RaceManager.RaceState.ENDING);
    }

    private static async Task EndAfterBoard(CancellationToken token)
    {
        try { await Tasks.Delay(RESULT_BOARD_TIME, false, token); }
        catch (OperationCanceledException) { return; }
        RaceManager.SetRaceState(RaceManager.RaceState.ENDING).Forget();
    }

    public override void Exit()
    {
        RaceNotify.RemoveObserver(this);
        VehicleNotify.RemoveObserver(this);
    }
}
