using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.UI;

namespace Game.Lobby.Shell;

/// <summary>
/// The lobby's event model viewer: a small stage apart from the lobby areas that renders one driver, one vehicle or
/// both into a render texture a popup or page shows, and plays a queue of presentation clips (one per
/// <see cref="LobbyEventType"/>) over the stage. Everything on the stage is on the popup layer (6), the only layer the
/// stage camera draws, so the lobby never shows in the texture. The stage (root, groups, clip player, camera, stands)
/// is scene data set on the fields. Loads carry a generation per kind: a load overtaken by a newer one of its kind
/// destroys its own model. Main thread only.
/// </summary>
public sealed partial class Lobby3DEventViewer : Component
{
    public enum LobbyEventType
    {
        None = 0,
        EventInfolView = 1,
        EventShopModelVhicleView = 2,
        EventShopModelDriverView = 3,
        EventNewGainVehicle = 4,
        EventNewGainDriver = 5,
    }

    public enum RenderTextureType
    {
        FullScreen = 0,
        ScreeneResolution = 1,
        Square = 2,
        CustomResolution = 3,
    }

    public enum BGType
    {
        None = 0,
        NewVehicle = 1,
        NewDriver = 2,
    }

    public enum EventViewCachedObjectsType
    {
        None = 0,
        BGRoot = 1,
        ActiveBGType = 2,
        ActiveModelRing = 3,
    }

    /// <summary>A calling view's render-texture settings.</summary>
    public sealed class RenderTextureInitializeData
    {
        public RenderTextureType RenderTextureType = RenderTextureType.CustomResolution;

        /// <summary>The image rectangle whose whole-pixel size sizes the texture, or none.</summary>
        public RectTransform? RenderTextureImage;

        /// <summary>The size used without an image rectangle.</summary>
        public (int X, int Y) RenderTextureSize = (512, 512);

        public bool IsActiveBg;
        public bool IsActiveModelRing = true;
        public BGType BGType;
    }

    /// <summary>The template of the viewer on its stage, when the content has one.</summary>
    public const string STAGE_TEMPLATE = "Lobby3D/Lobby3DEventViewer";

    public SceneObject? _root;
    public UICachedObject? _eventViewObjects;
    public ClipAnimation? _animation;
    public Camera? _camera;
    public Transform? _driverRoot, _vehicleRoot, _bikeRoot;

    private RenderTexture? _targetTexture;
    private readonly List<RenderTexture> _renderTextures = [];
    private LobbyDriverInfo? _loadedDriverObject;
    private LobbyVehicleInfo? _loadedVehicleObject;
    private readonly Dictionary<LobbyEventType, Action?> _stateStartedCallback = new();
    private readonly Dictionary<LobbyEventType, Action?> _stateEndedCallback = new();
    private readonly Queue<LobbyEventType> _playQ = new();
    private readonly Dictionary<LobbyEventType, string> _animStateDic = new();
    private LobbyEventType _curAnimType;
    private string? _curAnim;
    private int _driverGeneration, _vehicleGeneration;

    public RenderTexture? TargetTexture => _targetTexture;
    public IReadOnlyList<RenderTexture> RenderTextures => _renderTextures;
    public LobbyDriverInfo? LoadedDriver => _loadedDriverObject;
    public LobbyVehicleInfo? LoadedVehicle => _loadedVehicleObject;

    /// <summary>The clip playing now, or None.</summary>
    public LobbyEventType PlayingType => _curAnim is null ? LobbyEventType.None : _curAnimType;

    /// <summary>True while the stage is shown.</summary>
    public bool IsShown => _root is { ActiveSelf: true };

    public Camera? ViewerCamera => _camera;

    // ---- set-up --------------------------------------------------------------------------------------------------

    /// <summary>
    /// The viewer on its stage from the content (<see cref="STAGE_TEMPLATE"/>), on its own object; without one, a
    /// viewer without stage content under <paramref name="bareStage"/>, playing that object's clips.
    /// </summary>
    public static Lobby3DEventViewer Create(Transform? bareStage = null)
    {
        if (Assets.HasTemplate(STAGE_TEMPLATE) && Assets.Instantiate(STAGE_TEMPLATE)?.GetComponent<Lobby3DEventViewer>() is { } staged) return staged;
        var holder = new SceneObject("Lobby3DEventViewer") { Layer = Var.LAYER_UI_POPUP };
        if (bareStage is not null) holder.Transform.SetParent(bareStage, keepWorld: false);
        var viewer = holder.AddComponent<Lobby3DEventViewer>();
        viewer._animation = bareStage?.SceneObject.GetComponent<ClipAnimation>();
        return viewer;
    }

    /// <summary>Hides the stage and records the clips by the presentation type they are named after; a clip of another name fails.</summary>
    public void Initialize()
    {
        _root?.SetActive(false);
        if (_animation is not null)
        {
            foreach (var state in _animation.States)
            {
                if (!Enum.TryParse<LobbyEventType>(state.Name, false, out var type) || !Enum.IsDefined(type))
                    throw new InvalidDataException($"[Lobby3DEventViewer] clip '{state.Name}' is named after no presentation type");
                if (type != LobbyEventType.None) _animStateDic[type] = state.Name;
            }
        }
        _curAnim = null;
    }

    /// <summary>Sizes the texture for the calling view, shows its groups and makes the stage camera draw the popup layer only, on transparent black.</summary>
    public void InitializeByPopup(RenderTextureInitializeData? data)
    {
        data ??= new RenderTextureInitializeData();
        int w, h;
        if (data.RenderTextureImage is { } image)
        {
            var rect = image.Rect;
            (w, h) = ((int)rect.Width, (int)rect.Height);
        }
        else (w, h) = data.RenderTextureSize;
        LoadRenderTexture(data.RenderTextureType, w, h);
        if (_eventViewObjects is not null)
        {
            _eventViewObjects.SetActive(EventViewCachedObjectsType.BGRoot, data.IsActiveBg);
            _eventViewObjects.SetActive(EventViewCachedObjectsType.ActiveModelRing, data.IsActiveModelRing);
            _eventViewObjects.ActivateOnlyOne(EventViewCachedObjectsType.ActiveBGType, (int)data.BGType);
        }
        if (_camera is not null)
        {
            _camera.ClearFlags = CameraClearFlags.Color;
            _camera.ClearColor = new Color(0f, 0f, 0f, 0f);
            _camera.CullingMask = 1 << Var.LAYER_UI_POPUP;
        }
    }

    /// <summary>The texture size of a type and its two parameters (−1: absent) on the current screen.</summary>
    public static (int Width, int Height) GetRenderTextureSize(RenderTextureType type, int param01, int param02)
    {
        int sw = (int)Camera.ScreenSize.X, sh = (int)Camera.ScreenSize.Y;
        switch (type)
        {
            case RenderTextureType.FullScreen:
                return (sw, sh);
            case RenderTextureType.ScreeneResolution:
                if (param01 == -1 || param02 == -1) return (sw, sh);
                return param01 != 0 ? ((int)((float)sw / sh * param02), param02) : (param02, (int)((float)sh / sw * param02));
            case RenderTextureType.Square:
                int s = param01 == -1 ? Math.Min(sw, sh) : param01;
                return (s, s);
            case RenderTextureType.CustomResolution:
                return param01 == -1 || param02 == -1 ? (sw, sh) : (param01, param02);
            default:
                return (0, 0);
        }
    }

    /// <summary>The texture of that size (made once per size with a 24-bit depth buffer, then reused) as the stage camera's target.</summary>
    public RenderTexture? LoadRenderTexture(RenderTextureType type, int param01, int param02)
    {
        var (w, h) = GetRenderTextureSize(type, param01, param02);
        if (w <= 0 || h <= 0 || w > RenderTexture.MaxSize || h > RenderTexture.MaxSize)
        {
            Log.Error($"[Lobby3DEventViewer] a texture of {w} × {h} cannot be made");
            return _targetTexture;
        }
        var texture = _renderTextures.Find(t => t.Width == w && t.Height == h);
        if (texture is null)
        {
            texture = new RenderTexture(w, h, 24, name: $"Event viewer {w}x{h}");
            _renderTextures.Add(texture);
        }
        _targetTexture = texture;
        if (_camera is not null) _camera.TargetTexture = texture;
        return texture;
    }

    /// <summary>Destroys and forgets the made texture of the size these arguments give.</summary>
    public void UnLoadRenderTexture(RenderTextureType type, int param01, int param02)
    {
        var (w, h) = GetRenderTextureSize(type, param01, param02);
        var texture = _renderTextures.Find(t => t.Width == w && t.Height == h);
        if (texture is null) return;
        _renderTextures.Remove(texture);
        if (ReferenceEquals(_targetTexture, texture))
        {
            _targetTexture = null;
            if (_camera is not null) _camera.TargetTexture = null;
        }
        texture.Release();
    }

    public override void OnDestroyed()
    {
        foreach (var texture in _renderTextures) texture.Release();
        _renderTextures.Clear();
        _targetTexture = null;
    }

    // ---- loads ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// The serial a simple load of <paramref name="item"/> takes: a driver by its item serial (the user's driver list is
    /// keyed by it, not by the driver row the item names), a vehicle by its vehicle row.
    /// </summary>
    public static int ModelSerialOf(ItemDataTable item) => item.ItemType == ItemType.Driver ? item.SerialNo : item.ItemTypeId;

    /// <summary>A driver by item serial (a key of the user's driver list).</summary>
    public async Task<RenderTexture?> LoadEventViewerDriverSimple(int driverSN)
    {
        if (driverSN < 1) return null;
        _root?.SetActive(false);
        await LoadDriver(driverSN);
        _root?.SetActive(true);
        return _targetTexture;
    }

    /// <summary>A vehicle item: the user's own vehicle with its customisation, or the catalogue vehicle in its base colour; optionally wrapped (on a copy of the record).</summary>
    public Task<RenderTexture?> LoadEventViewerVehicleSimple(int vehicleSN, bool useUserVehicleData = false, VehicleDecoDataTable? wrappingTable = null)
    {
        if (vehicleSN < 1) return Task.FromResult<RenderTexture?>(null);
        var data = CatalogueOrOwnVehicle(vehicleSN, useUserVehicleData);
        if (wrappingTable is not null) data.VehicleInfo.Wrapping = wrappingTable.SerialNo;
        return LoadEventViewerVehicle(data);
    }

    /// <summary>A fresh vehicle data record for the viewer: the user's (a copy of its record) or the catalogue's with the row's base colour.</summary>
    public static UserData.VehicleData CatalogueOrOwnVehicle(int vehicleSN, bool useUserVehicleData)
    {
        if (useUserVehicleData)
        {
            var own = UserData.Instance.VehicleClientDataList.GetValueOrDefault(vehicleSN)
                      ?? throw new KeyNotFoundException($"[Lobby3DEventViewer] the user owns no vehicle {vehicleSN}");
            return new UserData.VehicleData(own.VehicleItemSN, CopyOf(own.VehicleInfo), own.ItemDataTable);
        }
        var row = TableLookups.Row<VehicleDataTable>(vehicleSN);
        var record = new Vehicle { SerialNo = vehicleSN, Paint = row is null ? 0 : PackPaint(row.R, row.G, row.B) };
        var data = new UserData.VehicleData(vehicleSN, record, null);
        if (row is not null) data.VehicleDataTable = row;
        return data;
    }

    /// <summary>0xRRGGBB of a row's colour bytes.</summary>
    public static int PackPaint(byte r, byte g, byte b) => (r << 16) | (g << 8) | b;

    private static Vehicle CopyOf(Vehicle v) => new()
    {
        SerialNo = v.SerialNo, Paint = v.Paint, NumberPlate = v.NumberPlate, Wrapping = v.Wrapping, Flag = v.Flag,
        Accessories = v.Accessories?.ToArray(), Decals = [.. v.Decals], Exp = v.Exp, Level = v.Level, TuningPoint = v.TuningPoint,
    };

    public async Task<RenderTexture?> LoadEventViewerVehicle(UserData.VehicleData? vehicleData)
    {
        if (vehicleData is null || vehicleData.VehicleItemSN < 1) return null;
        _root?.SetActive(false);
        await LoadVehicle(vehicleData);
        _root?.SetActive(true);
        return _targetTexture;
    }

    public async Task<RenderTexture?> LoadEventViewerProfile(int driverSN, UserData.VehicleData? vehicleData)
    {
        if (vehicleData is null || vehicleData.VehicleItemSN < 1) return null;
        _root?.SetActive(false);
        await LoadDriver(driverSN);
        await LoadVehicle(vehicleData);
        _root?.SetActive(true);
        _driverRoot?.SceneObject.SetActive(true);
        bool bike = _loadedVehicleObject?.DataTable?.VehicleType == VehicleType.Bike;
        _bikeRoot?.SceneObject.SetActive(bike);
        _vehicleRoot?.SceneObject.SetActive(!bike);
        return _targetTexture;
    }

    private async Task LoadDriver(int driverSN)
    {
        DestroyDriver();
        int generation = ++_driverGeneration;
        if (!UserData.Instance.DriverClientDataList.TryGetValue(driverSN, out var entry))
            throw new KeyNotFoundException($"[Lobby3DEventViewer] driver {driverSN} is not in the user's driver list");
        var made = await Factory.CreateLobbyDriver(entry.DriverItemSN, _driverRoot, false)
                   ?? throw new InvalidOperationException($"[Lobby3DEventViewer] driver {driverSN} has no model");
        if (generation != _driverGeneration || !Exists(this))
        {
            Destroy(made.Root);
            return;
        }
        made.Root!.SetActive(true);
        _driverRoot?.SceneObject.SetActive(true);
        _bikeRoot?.SceneObject.SetActive(false);
        _vehicleRoot?.SceneObject.SetActive(false);
        made.Root.SetLayerRecursively(Var.LAYER_UI_POPUP);
        CentreOnRoot(made.Root, _driverRoot);
        if (made.Root.GetComponentInChildren<Animator>(true) is { } animator)
        {
            animator.SetBool(nameof(Race.Presentation.DriverAnimatorData.AnimatorBoolParameter.IsBike), false);
            animator.SetBool(nameof(Race.Presentation.DriverAnimatorData.AnimatorBoolParameter.IsCar), false);
        }
        _loadedDriverObject = made;
    }

    private async Task LoadVehicle(UserData.VehicleData vehicleData)
    {
        DestroyVehicle();
        int generation = ++_vehicleGeneration;
        var made = await Factory.CreateLobbyVehicle(vehicleData, false);
        if (generation != _vehicleGeneration || !Exists(this))
        {
            Destroy(made.Root);
            return;
        }
        bool bike = made.DataTable?.VehicleType == VehicleType.Bike;
        made.Root.SetParentAndReset(bike ? _bikeRoot : _vehicleRoot);
        made.Root.SetActive(true);
        Factory.CreateLobbyVehicleSubC(made);
        _bikeRoot?.SceneObject.SetActive(bike);
        _vehicleRoot?.SceneObject.SetActive(!bike);
        _driverRoot?.SceneObject.SetActive(false);
        made.Root.SetLayerRecursively(Var.LAYER_UI_POPUP);
        _loadedVehicleObject = made;
    }

    /// <summary>
    /// Moves <paramref name="model"/> level so that the middle of its drawn shape stands on <paramref name="root"/>'s
    /// upright axis (a seated figure's origin is at its hips, its legs reaching forward): the model turns on the
    /// ring's centre instead of standing off it.
    /// </summary>
    public static void CentreOnRoot(SceneObject model, Transform? root)
    {
        if (root is null) return;
        var renderers = model.GetComponentsInChildren<Renderer>(true);
        if (renderers.Count == 0) return;
        var bounds = renderers[0].WorldBounds;
        for (int i = 1; i < renderers.Count; i++) bounds.Encapsulate(renderers[i].WorldBounds);
        var axis = root.Position;
        model.Transform.Position += new Vector3(axis.X - bounds.Center.X, 0f, axis.Z - bounds.Center.Z);
    }

    private void DestroyDriver()
    {
        if (_loadedDriverObject?.Root is { } root) Destroy(root);
        _loadedDriverObject = null;
    }

    private void DestroyVehicle()
    {
        if (_loadedVehicleObject?.Root is { } root) Destroy(root);
        _loadedVehicleObject = null;
    }

    // ---- presentation ----------------------------------------------------------------------------------------------

    /// <summary>Plays the clips of <paramref name="eventType"/> one after another (an interrupted clip gets no ended action); a type without a clip logs and nothing plays.</summary>
    public void PlayEventViewAnimation(params LobbyEventType[] eventType)
    {
        if (_animation is null) return;
        _curAnim = null;
        _animation.Stop();
        _playQ.Clear();
        foreach (var type in eventType) _playQ.Enqueue(type);
        PlayNext();
    }

    private void PlayNext()
    {
        if (_playQ.Count == 0 || _animation is null) return;
        var type = _playQ.Dequeue();
        if (!_animStateDic.TryGetValue(type, out var clip))
        {
            Log.Error($"[Lobby3DEventViewer] presentation {type} has no clip");
            _playQ.Clear();
            return;
        }
        _curAnim = clip;
        _curAnimType = type;
        if (_stateStartedCallback.TryGetValue(type, out var started)) started?.Invoke();
        _animation.Play(clip);
    }

    public override void OnFrame()
    {
        if (_curAnim is null || _animation is null || _animation.IsPlaying) return;
        var ended = _curAnimType;
        _animation.Stop();
        _curAnim = null;
        if (_stateEndedCallback.TryGetValue(ended, out var callback)) callback?.Invoke();
        PlayNext();
    }

    public void RegisterAnimationStartedEvent(LobbyEventType type, Action action) => _stateStartedCallback[type] = _stateStartedCallback.GetValueOrDefault(type) + action;
    public void ReleaseAnimationStartedEvent(LobbyEventType type, Action action) => _stateStartedCallback[type] = _stateStartedCallback.GetValueOrDefault(type) - action;
    public void RegisterAnimationEndedEvent(LobbyEventType type, Action action) => _stateEndedCallback[type] = _stateEndedCallback.GetValueOrDefault(type) + action;
    public void ReleaseAnimationEndedEvent(LobbyEventType type, Action action) => _stateEndedCallback[type] = _stateEndedCallback.GetValueOrDefault(type) - action;

    /// <summary>Stops the clips (no ended action), removes both models and hides the stage.</summary>
    public void HideEventViewer()
    {
        _curAnim = null;
        _animation?.Stop();
        _playQ.Clear();
        _driverGeneration++;
        _vehicleGeneration++;
        DestroyDriver();
        DestroyVehicle();
        _root?.SetActive(false);
    }
}
