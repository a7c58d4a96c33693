using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// The race scene's one manager of track items (found or created in the scene through <c>Instance</c>): at race start
/// it turns the item points under "TrackItemRoot" into cubes (item races only), activates the coins under
/// "TrackCoinRoot" (time attack only) and loads the item data containers; during loading it fills its six object pools;
/// in the race it hands pooled objects out, chooses the targets of an item and answers the cube and item messages.
/// Cubes are kept by their point index, never by list position. <see cref="Clear"/> at the end of the race releases
/// everything. The collision results and the incoming-item warnings are kept for the run (the HP controller and the
/// rivals ask them without a manager). Main thread.
/// </summary>
public sealed partial class TrackItemManager : MonoSingleton<TrackItemManager>
{
    public const string TRACK_ITEM_ROOT = "TrackItemRoot";
    public const string TRACK_ITEM_PREFAB = "TrackItemCube";
    public const string TRACK_COIN_ROOT = "TrackCoinRoot";
    public const string TRACK_ITEM_PATH = "TrackItems/Common/";
    public const string TRACK_ITEM_DATA_PATH = "TrackItems/EffectData/";

    private Transform[]? _trackItemPoints;
    private TrackItemCube?[] _cubesByPoint = [];
    private readonly List<TrackItemCube> _trackItemCubeList = [];
    private readonly List<TrackCoin> _trackCoinList = [];
    private readonly Dictionary<int, TrackItemDataContainer?> _dataContainers = [];
    private TrackItemTrapDataContainer? _trapDataContainer;
    private float _sendEscapeIntervalTime;
    private int _gainCoinCount;
    private int _testTrackItemID = 1;

    private readonly TrackItemObjectPool _holdingEffectPool = new();
    private readonly TrackItemObjectPool _usingEffectPool = new();
    private readonly TrackItemObjectPool _trapObjectPool = new();
    private readonly TrackItemObjectPool _projectilePool = new();
    private readonly TrackItemObjectPool _loopObjectPool = new();
    private readonly TrackItemObjectPool _transformPool = new();

    /// <summary>Called with the new count after every collected coin (the HUD's coin counter).</summary>
    public Action<int>? OnChangeCoinCountCallback;

    /// <summary>The points do not exist: before the cube positions are set, and for a whole race outside item races.</summary>
    public bool IsNotReadied => _trackItemPoints is null;

    public IReadOnlyList<Transform> TrackItemPoints => _trackItemPoints ?? [];

    /// <summary>The cubes in creation order.</summary>
    public IReadOnlyList<TrackItemCube> TrackItemCubeList => _trackItemCubeList;

    public IReadOnlyList<TrackCoin> TrackCoinList => _trackCoinList;

    public int GainCoinCount => _gainCoinCount;

    public float SendEscapeIntervalTime => _sendEscapeIntervalTime;

    public IReadOnlyDictionary<int, TrackItemDataContainer?> DataContainers => _dataContainers;

    /// <summary>The cube standing on an item point; none when the point has none.</summary>
    public TrackItemCube? GetCube(int pointIndex) =>
        pointIndex >= 0 && pointIndex < _cubesByPoint.Length ? _cubesByPoint[pointIndex] : null;

    /// <summary>The next id of the offline item simulation.</summary>
    public int GenerateTestTrackItemId() => _testTrackItemID++;

    // ---- start-up ----

    /// <summary>Item points and starting cubes, coins, the escape spacing.</summary>
    public async Task Initialize()
    {
        await InitializeTrackItemCubePosition();
        InitializeTrackCoin();
        _sendEscapeIntervalTime = (float)ConstantManager.Instance.GetConstant(ConstantType.EscapeTouchCoolTime);
        WarningReceiver.Destroy();
        WarningReceiver.Initialize();
        ReserveTestTargets();
        ReserveTraps(Math.Max(8, RaceStorage.BattleUserList.Count));
        // The using effects' way back to their pool, handed to each effect played.
        _returnUsingEffect ??= AddTrackItemUsingEffectPool;
    }

    private async Task InitializeTrackItemCubePosition()
    {
        var root = SceneObject.FindIncludingInactive(TRACK_ITEM_ROOT);
        if (root is null) return;
        bool itemRace = RaceStorage.RoomInfo.RoomRaceType == RaceType.Item;
        root.SetActive(itemRace);
        if (!itemRace) return;

        var t = root.Transform;
        var points = new Transform[t.ChildCount];
        for (int i = 0; i < points.Length; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.GetComponent<Renderer>() is { } renderer) renderer.Enabled = false;
            if (child.SceneObject.GetComponent<Collider>() is { } collider) EngineObject.DestroyImmediate(collider);
            if (Physics.Raycast(child.Position, -Vector3.UnitY, out var hit, 10f, Var.LAYER_MASK_ROAD) && hit.Collider is not null)
                child.Position = hit.Point;
            points[i] = child;
        }

        _trackItemPoints = points;
        _cubesByPoint = new TrackItemCube?[points.Length];
        var starting = RaceStorage.StartingItemCubes;
        if (starting is null || starting.Count == 0)
        {
            if (!RaceStorage.TestInfo.IsTest) return;
            for (int i = 0; i < points.Length; i++) await CreateTrackItemCube((byte)i, i, Core.OrvanUtility.SharedRandom.Next(0, 2) == 1, true);
            return;
        }

        bool visible = !TutorialManager.IsRunningStart;
        foreach (var info in starting.ToArray())
            if (info is not null) await CreateTrackItemCube(info.Index, info.ItemID, info.IsDouble, visible);
    }

    private void InitializeTrackCoin()
    {
        _gainCoinCount = 0;
        var root = SceneObject.FindIncludingInactive(TRACK_COIN_ROOT);
        if (root is null) return;
        bool timeAttack = RaceStorage.RoomInfo.RoomRaceType == RaceType.TimeAttack;
        root.SetActive(timeAttack);
        if (!timeAttack) return;
        var t = root.Transform;
        int n = t.ChildCount;
        if (!RaceStorage.TestInfo.IsTest) n = Math.Min(n, Math.Max(0, RaceStorage.TrackTableData?.CoinCount ?? 0));
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            child.SetActive(i < n);
            if (i >= n) continue;
            if (child.GetComponent<TrackCoin>() is not { } coin) continue;
            coin.Initialize(i + RaceStorage.RoomInfo.CointIdBegin);
            _trackCoinList.Add(coin);
        }
    }

    /// <summary>Loads every item table row's container (item races only, skipped when all are there) and the trap container.</summary>
    public async Task InitializeTrackItemData(DataTableManager? tables = null)
    {
        if (RaceStorage.RoomInfo.RoomRaceType != RaceType.Item) return;
        var t = tables ?? DataTableManager.Instance;
        var rows = (t.GetDataTableList(TrackItemDataTable_List.NAME) as TrackItemDataTable_List)?.Rows.ToList() ?? [];
        if (_dataContainers.Count != rows.Count)
        {
            _dataContainers.Clear();
            foreach (var row in rows)
            {
                var container = await LoadContainer(row.AssetData);
                _dataContainers.TryAdd(row.SerialNo, container);
            }
        }

        var trapBytes = await LoadAssetBytes(TrackItemTrapDataContainer.DATA_NAME);
        _trapDataContainer = trapBytes is null ? null : TrackItemTrapDataContainer.Parse(trapBytes);
        _trapDataContainer?.Initialize(t);
    }

    private static async Task<TrackItemDataContainer?> LoadContainer(string assetData)
    {
        var bytes = await LoadAssetBytes(assetData);
        return bytes is null ? null : TrackItemDataContainer.Parse(bytes, assetData);
    }

    private static async Task<byte[]?> LoadAssetBytes(string name)
    {
        if (!ContentNames.IsSafeName(name))
        {
            Log.Error($"[TrackItemManager] the data asset name '{name}' is not a plain name and was not loaded");
            return null;
        }

        try
        {
            return await ResourceManager.LoadWhenAnswered<byte[]>(TRACK_ITEM_DATA_PATH, name, ResourceConfig.ASSET_EXTENSION);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>Preloads every container in map order, reporting equal shares of <paramref name="progress"/>; then <paramref name="endCallback"/>.</summary>
    public async Task PreloadTrackItemResource(float progress, Action<float>? updateProgressHandler, Action? endCallback)
    {
        int count = _dataContainers.Count;
        float step = count == 0 ? 0f : progress / count;
        foreach (var (serial, container) in _dataContainers.ToArray())
        {
            if (container is not null) await container.PreloadResource(this);
            TrackItem.PrepareTeamIconNames(serial, container);
            updateProgressHandler?.Invoke(step);
        }

        endCallback?.Invoke();
    }

    public TrackItemDataContainer? GetTrackItemDataContainer(int trackItemTableSN) => _dataContainers.GetValueOrDefault(trackItemTableSN);

    public TrackItemTrapDataContainer? TrapDataContainer => _trapDataContainer;

    public TrapData? GetTrackItemTrapData(TrackItemTrapType trapType) => _trapDataContainer?.Get(trapType);

    /// <summary>Stores a container under a serial number (the tutorial, the test panel and tests bring their own).</summary>
    public void SetTrackItemDataContainer(int trackItemTableSN, TrackItemDataContainer? container) => _dataContainers[trackItemTableSN] = container;

    public void SetTrapDataContainer(TrackItemTrapDataContainer? container) => _trapDataContainer = container;

    // ---- cubes and coins ----

    /// <summary>Creates the cube of a point, or re-initialises the one standing there; ignored before the points exist or past them.</summary>
    public async Task CreateTrackItemCube(byte index, int itemID, bool isDouble, bool isVisible)
    {
        if (_trackItemPoints is not { } points || index >= points.Length) return;
        if (_cubesByPoint[index] is { } existing && EngineObject.Exists(existing))
        {
            existing.Initialize(index, itemID, isDouble, isVisible);
            return;
        }

        var obj = await ResourceManager.LoadObjectWhenAnswered(TRACK_ITEM_PATH, TRACK_ITEM_PREFAB);
        if (obj is null) return;
        if (!EngineObject.Exists(this) || _trackItemPoints is null)
        {
            EngineObject.Destroy(obj);
            return;
        }

        obj.Transform.SetParent(points[index], keepWorld: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        if (obj.GetComponent<TrackItemCube>() is not { } cube)
        {
            Log.Error("Do not found TrackItemCube component");
            return;
        }

        cube.Initialize(index, itemID, isDouble, isVisible);
        _cubesByPoint[index] = cube;
        _trackItemCubeList.Add(cube);
    }

    public void ShowTrackItemCubes()
    {
        foreach (var cube in _trackItemCubeList) cube.OnShow();
    }

    /// <summary>Shows the cube of a point again (a refused pick-up).</summary>
    public void ResetTrackItemCube(int index) => GetCube(index)?.OnShow();

    /// <summary>Re-syncs the cubes to a snapshot: the listed ones visible, every other one hidden.</summary>
    public void SetTrackItemCubeSnapshot(List<CubeCreateInfo> cubes)
    {
        var listed = new HashSet<int>();
        foreach (var info in cubes ?? [])
        {
            if (info is null || GetCube(info.Index) is not { } cube) continue;
            cube.Initialize(info.Index, info.ItemID, info.IsDouble, true);
            listed.Add(info.Index);
        }

        foreach (var cube in _trackItemCubeList)
            if (!listed.Contains(cube.ItemIndex)) cube.OnHide();
    }

    public void AddCoinCount()
    {
        _gainCoinCount++;
        OnChangeCoinCountCallback?.Invoke(_gainCoinCount);
    }

    // ---- clearing ----

    public void ClearPool()
    {
        _holdingEffectPool.Clear();
        _usingEffectPool.Clear();
        _trapObjectPool.Clear();
        _projectilePool.Clear();
        _loopObjectPool.Clear();
        _transformPool.Clear();
    }

    /// <summary>Releases the pools, the cubes and the data and destroys the manager; coins and objects in use stay.</summary>
    public void Clear()
    {
        EndRaceScope();
        ClearPool();
        foreach (var cube in _trackItemCubeList)
            if (EngineObject.Exists(cube)) EngineObject.Destroy(cube.SceneObject);
        _trackItemCubeList.Clear();
        _cubesByPoint = [];
        _trackItemPoints = null;
        _trackCoinList.Clear();
        _dataContainers.Clear();
        _trapDataContainer = null;
        WarningReceiver.Destroy();
        if (EngineObject.Exists(this)) EngineObject.Destroy(SceneObject);
    }
}
