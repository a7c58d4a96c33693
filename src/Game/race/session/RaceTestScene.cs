using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>
/// A race on a track without servers: initialises the services start-up would prepare, builds the player and the
/// computer rivals from its settings, fills the race storage as the server would and runs the race manager's test
/// start-up into PREVIEW. Nothing here stands in for the battle server: a test race hears its laps, flag and result
/// from whatever answers in the server's place. In track viewer mode it builds no race: the race camera flies along
/// the main road under the up and down arrows. Main thread.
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

    /// <summary>The track row of every test race.</summary>
    public const int TestTrackRow = 9999;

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
    private Items.TrackItemTestUI? _trackItemTestUI;

    /// <summary>The main road's length and the track viewer's distance along it, metres.</summary>
    public float TotalLength => _totalLength;

    public float CurrLength => _currLength;

    private bool _hideCondition => _raceType == RaceType.TimeAttack;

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
        // The design tables: an offline run has no downloaded table files; the program read its own set before the scene.
        ConstantManager.Instance.Initialize();
        Track.TrackManager.GetInstance?.Initialize();
        FirstDataManager.Initialize();
        var assets = AddressableAssetLoader.Instance;
        await assets.InitializeRemotePath(Engine.Device.SystemInfo.PersistentDataPath + "/AssetBundles");
        await assets.InitializeLocal();
        await assets.InitializeRemote();
        var items = Items.TrackItemManager.Instance;
        await items.Initialize();
        if (_trackViewer)
        {
            _totalLength = Track.TrackManager.GetInstance?.RoadTotalLength ?? 0f;
            return;
        }

        if (Sound.SoundManager.Instance is { } sound) await sound.InitTable();
        if (Sound.NarratorManager.Instance is { } narrator) await narrator.InitData();
        await items.InitializeTrackItemData();
        if (!InitPlayerData()) return;
        var manager = RaceManager.Instance;
        RaceFirstUse.Prepare();
        await manager.InitializeTest();
        UI.UIPopupManager.Initialize();
        LocalizationManager.Instance.Initialize();
        await Actors.InGameMiscellaneousManager.Instance.Initialize();
        _trackItemTestUI = SceneObject.FindObjectOfType<Items.TrackItemTestUI>(true);
        _trackItemTestUI?.Initialize();
        await RaceManager.SetRaceState(RaceManager.RaceState.PREVIEW);
    }

    /// <summary>
    /// Builds the participants and the race storage; without the player's vehicle row, a rival's or the test track
    /// row the race cannot be built: it logs which, builds nothing, and the start-up stops there (false).
    /// </summary>
    public bool InitPlayerData()
    {
        var tables = DataTableManager.Instance;
        UserData.Instance.UserInfo = new UserInfo();
        var a = _avatarPlayerInfo;
        if (tables.GetDataTable("VehicleDataTable", a.VehicleNo) is not VehicleDataTable row)
        {
            Log.Error(string.Format("VehicleDataTable Error : {0} is not found", a.VehicleNo));
            return false;
        }

        if (tables.GetDataTable("RaceTrackDataTable", TestTrackRow) is not RaceTrackDataTable track)
        {
            Log.Error($"[RaceTestScene] RaceTrackDataTable Error : {TestTrackRow} is not found");
            return false;
        }

        var player = User(a, 0, "Avatar", 0, PlayerType.Player, row);
        var abilities = new List<AbilityTuningData>();
        foreach (var ability in ExtensionFunctions.GetVehicleAbilityGroupDataTables(row.AbilityGroupID))
            abilities.Add(new AbilityTuningData { AbilityGroupSN = ability.GroupSN, Count = ability.GroupTable.MaxCount });
        player.VehicleInfo.AbilityTunings = [.. abilities];
        var users = new List<BattleUserInfo> { player };
        if (!_hideCondition)
        {
            for (int i = 0; i < _enemyInfoList.Count; i++)
            {
                var e = _enemyInfoList[i];
                if (tables.GetDataTable("VehicleDataTable", e.VehicleNo) is not VehicleDataTable enemyRow)
                {
                    Log.Error($"VehicleDataTable Error : {e.VehicleNo} is not found (rival {i + 1}); no race is built");
                    return false;
                }

                string enemy = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Enemy_{0}", i + 1);
                users.Add(User(e, i + 1, enemy, (byte)(i + 2), PlayerType.AI, enemyRow));
            }
        }

        RaceStorage.Initialize(new RaceServerInfo { RoomID = 100, RaceModeSN = 1, RaceTrackSN = track.SerialNo, UserList = users, ChiefNo = player.No });
        foreach (var u in RaceStorage.UserDic.Values) u.Driving.StartBoostType = 0;
        return true;
    }

    private static BattleUserInfo User(PlayerInfo p, long no, string name, byte index, PlayerType type, VehicleDataTable row)
    {
        var deco = p.DecoInfo ?? new VehicleDecoInfo();
        var vehicle = new Vehicle
        {
            SerialNo = p.VehicleNo,
            StatTunings = new byte[5],
            Paint = deco.UsePaint ? (int)(deco.Paint & 0xFFFFFF) : Actors.TableLookups.TablePaint(row),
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
        if (_trackViewer) UpdateTrackViewer();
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

    public override void Exit() => VehicleNotify.RemoveObserver(this);
}
