using System.Numerics;
using Engine;
using Game.ClientState;
using Game.DataTables;

namespace Game.Lobby;

/// <summary>
/// The lobby's 3D event viewer as the popups use it: a stand-in camera far below the lobby that renders one model (a
/// vehicle or a driver) on a turntable into a render texture, which the popups show in a raw image. The models come
/// from <see cref="VehicleModelFactory"/> and <see cref="DriverModelFactory"/> (the sample set builds them by code);
/// without a factory the viewer shows its backdrop only. Created by the lobby scene on its HUD
/// (<see cref="Shell.HUDLobby.EventViewer"/>). Main thread only.
/// </summary>
public sealed class Lobby3DEventViewer : Component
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

    /// <summary>The layer the viewer's model and camera use, seen by no other camera.</summary>
    public const int ViewerLayer = 29;

    /// <summary>Degrees per second the turntable turns.</summary>
    public const float TurnSpeed = 30f;

    static Lobby3DEventViewer() => StaticServices.Register(() =>
    {
        VehicleModelFactory = null;
        DriverModelFactory = null;
    });

    private Camera? _camera;
    private RenderTexture? _texture;
    private SceneObject? _turntable;
    private SceneObject? _model;
    private LobbyEventType _playing = LobbyEventType.None;

    /// <summary>Builds the model of a vehicle serial (the wrapping row when one is given, else none); none for an unknown serial.</summary>
    public static Func<int, VehicleDecoDataTable?, SceneObject?>? VehicleModelFactory { get; set; }

    /// <summary>Builds the model of a driver serial; none for an unknown serial.</summary>
    public static Func<int, SceneObject?>? DriverModelFactory { get; set; }

    public RenderTexture? Texture => _texture;
    public Camera? ViewerCamera => _camera;
    public SceneObject? Model => _model;
    public RenderTextureInitializeData? Settings { get; private set; }
    public LobbyEventType PlayingType => _playing;
    public bool IsShown => _camera is { Enabled: true };

    /// <summary>The viewer on a new object under <paramref name="parent"/>, placed far from the lobby's own view.</summary>
    public static Lobby3DEventViewer Create(Transform? parent = null)
    {
        var root = new SceneObject("Lobby3DEventViewer") { Layer = ViewerLayer };
        if (parent is not null) root.Transform.SetParent(parent, keepWorld: false);
        root.Transform.Position = new Vector3(0f, -500f, 0f);
        return root.AddComponent<Lobby3DEventViewer>();
    }

    /// <summary>Called once by the lobby HUD; the stand-in builds its rig on first use.</summary>
    public void Initialize() { }

    /// <summary>Prepares the viewer for a popup: the texture at the popup's size, the camera on, the model cleared.</summary>
    public void InitializeByPopup(RenderTextureInitializeData? data)
    {
        Settings = data ?? new RenderTextureInitializeData();
        int w = Math.Clamp(Settings.Width, 16, RenderTexture.MaxSize), h = Math.Clamp(Settings.Height, 16, RenderTexture.MaxSize);
        if (_texture is null) _texture = new RenderTexture(w, h, 24, name: "Event viewer");
        else if (_texture.Width != w || _texture.Height != h) _texture.Resize(w, h);
        EnsureRig();
        _camera!.ClearColor = Settings.ShowBackground ? new Color(0.16f, 0.2f, 0.28f) : new Color(0f, 0f, 0f, 0f);
        _camera.Enabled = true;
        ClearModel();
        _playing = LobbyEventType.None;
    }

    /// <summary>Hides the viewer: the camera stops drawing and the model goes.</summary>
    public void HideEventViewer()
    {
        if (_camera is not null) _camera.Enabled = false;
        ClearModel();
        _playing = LobbyEventType.None;
    }

    /// <summary>Starts the viewer's presentation for <paramref name="types"/> (the first counts): the turntable turns unless it is None.</summary>
    public void PlayEventViewAnimation(params LobbyEventType[] types) => _playing = types.Length > 0 ? types[0] : LobbyEventType.None;

    /// <summary>A vehicle of the catalogue (the player's own decoration is not drawn by the stand-in), optionally wrapped.</summary>
    public Task<RenderTexture?> LoadEventViewerVehicleSimple(int serialNo, bool useUserVehicleData = false, VehicleDecoDataTable? wrappingTable = null) =>
        Show(VehicleModelFactory?.Invoke(serialNo, wrappingTable));

    public Task<RenderTexture?> LoadEventViewerDriverSimple(int serialNo) => Show(DriverModelFactory?.Invoke(serialNo));

    public Task<RenderTexture?> LoadEventViewerVehicle(UserData.VehicleData? vehicleData) =>
        Show(vehicleData is null ? null : VehicleModelFactory?.Invoke(vehicleData.VehicleInfo.SerialNo, null));

    /// <summary>The profile view: the driver (the vehicle beside it is left to the lobby's full viewer).</summary>
    public Task<RenderTexture?> LoadEventViewerProfile(int driverSerialNo, UserData.VehicleData? vehicleData) =>
        Show(DriverModelFactory?.Invoke(driverSerialNo));

    public override void OnFrame()
    {
        if (_playing == LobbyEventType.None || _turntable is null) return;
        _turntable.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnSpeed * Time.DeltaTime * MathF.PI / 180f) * _turntable.Transform.Rotation;
    }

    public override void OnDestroyed()
    {
        _texture?.Release();
        _texture = null;
    }

    private Task<RenderTexture?> Show(SceneObject? model)
    {
        if (_texture is null) InitializeByPopup(Settings);
        ClearModel();
        if (model is not null)
        {
            _model = model;
            model.Transform.SetParent(_turntable!.Transform, keepWorld: false);
            model.SetLayerRecursively(ViewerLayer);
        }
        return Task.FromResult(_texture);
    }

    private void ClearModel()
    {
        if (_model is not null) EngineObject.Destroy(_model);
        _model = null;
        if (_turntable is not null) _turntable.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.8f);
    }

    private void EnsureRig()
    {
        if (_camera is not null) return;
        _turntable = new SceneObject("Turntable") { Layer = ViewerLayer };
        _turntable.Transform.SetParent(Transform, keepWorld: false);
        var eye = new SceneObject("Viewer camera") { Layer = ViewerLayer };
        eye.Transform.SetParent(Transform, keepWorld: false);
        eye.Transform.LocalPosition = new Vector3(0f, 1.4f, -6f);
        eye.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathF.PI / 180f);
        _camera = eye.AddComponent<Camera>();
        _camera.CullingMask = 1 << ViewerLayer;
        _camera.ClearFlags = CameraClearFlags.Color;
        _camera.FieldOfView = 35f;
        _camera.TargetTexture = _texture;
    }
}
