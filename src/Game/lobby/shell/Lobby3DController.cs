using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Protocol.Data;

namespace Game.Lobby.Shell;

/// <summary>
/// The 3D half of the lobby HUD: each lobby page's 3D area, the area models and the 3D half of each page change.
/// Stand-in for the 3D lobby controller until it is built: it keeps the page options and the current area, answers
/// the fade time of a change from them, and takes the forwarded model and camera requests without a model to hand
/// them to (a page without an option logs; the driver and vehicle loads still call back). Main thread.
/// </summary>
public sealed class Lobby3DController : HUDLobby.LobbyControllerBase
{
    public enum AreaType
    {
        None = 0,
        EachIndividualy = 1,
        Lobby = 2,
        Driver = 3,
        Garage = 4,
        WaitingRoom = 5,
        CustomRace = 6,
        World = 7,
    }

    public enum ChangeType
    {
        Animation = 0,
        FadeOutIn = 1,
    }

    /// <summary>A lobby page's 3D area (scene data).</summary>
    public sealed record PageOption(LobbyPageType Page, AreaType Area, ChangeType ChangeType = ChangeType.FadeOutIn);

    private readonly Dictionary<LobbyPageType, PageOption> _dicPageOption = [];
    private readonly Dictionary<AreaType, Lobby3DBase?> _dicAreaModel = [];
    private AreaType _curArea = AreaType.None;

    /// <summary>The page options (scene data).</summary>
    public List<PageOption> PageOptions { get; } = [];

    /// <summary>Seconds of a full fade out and in between two areas.</summary>
    public float TimeFadeOutIn { get; set; } = 1.0f;

    public AreaType CurArea => _curArea;

    public override void Initialize(HUDLobby hudLobby, Action onAssetInit)
    {
        base.Initialize(hudLobby, onAssetInit);
        foreach (var option in PageOptions)
        {
            if (!_dicPageOption.TryAdd(option.Page, option)) throw new InvalidOperationException($"two page options for {option.Page}");
        }
        onAssetInit();
    }

    public override void CheckAssetInitialized(Action onNext)
    {
        if (Model(_curArea) is not null) onNext();
    }

    /// <summary>Makes <paramref name="model"/> the model of <paramref name="area"/> (the main lobby installer).</summary>
    public void SetLobbyModel(AreaType area, Lobby3DBase? model) => _dicAreaModel[area] = model;

    private Lobby3DBase? Model(AreaType area) => _dicAreaModel.GetValueOrDefault(area) is { } model && EngineObject.Exists(model) ? model : null;

    public float CamDist => Model(_curArea)?.CamDist ?? 0f;

    public Vector3 CamAngles => Model(_curArea)?.CamAngles ?? Vector3.Zero;

    public bool TryGetCam(out Camera? cam)
    {
        cam = Model(_curArea)?.Cam;
        return cam is not null;
    }

    // ---- page change steps -------------------------------------------------------------------------------------

    public AreaType TransitA_Hide(LobbyPageType nextPage, LobbyPageType prePage, out AreaType preArea, out float fadeTime)
    {
        fadeTime = 0f;
        preArea = _curArea;
        if (!_dicPageOption.TryGetValue(nextPage, out var option)) return _curArea;
        var next = option.Area;
        if (next == AreaType.None) return AreaType.None;
        if (next == AreaType.EachIndividualy || (next != preArea && preArea != AreaType.None)) fadeTime = 0.5f * TimeFadeOutIn;
        return next;
    }

    public void TransitA_Hide_ModelExit(LobbyPageType prePage, AreaType prev, LobbyPageType nextPage, AreaType next) { }

    public void OnCameraRenderTexture(LobbyPageType page, RenderTexture? renderTexture) => TryArea(page, out _);

    public Task<Lobby3DBase?> TransitB_AcquireInstance(LobbyPageType nextPage) =>
        Task.FromResult(_dicPageOption.TryGetValue(nextPage, out var option) && option.Area != AreaType.None ? Model(option.Area) : null);

    public void TransitC_ReadyEnter(Lobby3DBase? model, AreaType preArea, LobbyPageType nextPage, BasePage? page)
    {
        if (_dicPageOption.TryGetValue(nextPage, out var option) && option.Area != AreaType.None) _curArea = option.Area;
    }

    public void TransitD_Show(Lobby3DBase? model, AreaType preArea, LobbyPageType page, out float fadeTime) => fadeTime = 0f;

    // ---- forwarding --------------------------------------------------------------------------------------------

    private bool TryArea(LobbyPageType page, out AreaType area)
    {
        if (_dicPageOption.TryGetValue(page, out var option))
        {
            area = option.Area;
            return true;
        }
        Log.Error($"[Lobby3DController] no page option for {page}");
        area = AreaType.None;
        return false;
    }

    public Task LoadDriver(LobbyPageType page, int driverItemSN, bool isForce, Action? callback)
    {
        TryArea(page, out _);
        callback?.Invoke();
        return Task.CompletedTask;
    }

    public Task LoadVehicle(LobbyPageType page, int vehicleNo, Action? callback)
    {
        TryArea(page, out _);
        callback?.Invoke();
        return Task.CompletedTask;
    }

    public void LoadVariableDriver(LobbyPageType page, int varIndex, int posIndex, Driver? driverData) => TryArea(page, out _);
    public void LoadVariableObject(LobbyPageType page, int varIndex, int posIndex, string path, string name) => TryArea(page, out _);
    public void ClearObject(LobbyPageType page) => TryArea(page, out _);
    public void SetActivateObject(LobbyPageType page, string objectName, bool isActivate) => TryArea(page, out _);
    public void SetParamDriverRide(LobbyPageType page) => TryArea(page, out _);
    public void SetParamDriverAnimator(LobbyPageType page, string paramName, string value) => TryArea(page, out _);
    public void SetParamDriverCostume(LobbyPageType page, int costumeType, int costume, int hairSN) => TryArea(page, out _);
    public void SetParamDriverResetCostume(LobbyPageType page) => TryArea(page, out _);
    public void SetParamDriverHairColor(LobbyPageType page, int colorPresetSN) => TryArea(page, out _);
    public void PlayVehicleAnimation(LobbyPageType page, string animName) => TryArea(page, out _);
    public void InitializeCamera(LobbyPageType page, Vector3 angles, float fov, float height, float offset, float dist) => TryArea(page, out _);
    public void SetVehicleColor(Color color) { }
    public void SetVehicleWrapping(int wrappingSN) { }
    public void SetVehicleNumberPlate(int numberPlateSN) { }
    public void SetVehicleAccessories(int[] accessories) { }
    public void SetVehicleAccessory(int index, int accessorySN) { }
    public void SetVehicleFlagBalloon(int flagBalloonSN) { }
    public void ShowVehicleEffect(string fxName) { }
    public void CacheVehicleDecalTexture() { }
    public void SetCameraMaskOn(bool isOn, int maskValue) { }
    public void SetCurrentCameraPivotPosition(Vector3 pos) { }
    public void SetCurrentCameraPivotRotation(Vector3 angles) { }
    public void SetCurrentCameraDistance(float offset, float curDist, float baseDist) { }
    public void PlayCurrentCameraMovement(Vector3 pos, Vector3 angles, Vector3 offset, float dist, float baseDist, float height) { }
    public void SetCurrentCameraTransform(Vector3 pos, Vector3 angles, Vector3 offset, float dist, float baseDist, float height) { }
    public void OnFloorReflectionCamera(bool isOn) { }
}
