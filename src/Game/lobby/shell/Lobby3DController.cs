/*
 * Runs the lobby's 3D through each page change and passes page requests to the model that serves
 * the page's area. AddSceneModels and scene data fill the two public lists, and Initialize turns
 * them into lookups, so the lists must be complete by then. A page change goes through TransitA to
 * TransitD: the next area is worked out, the old model exits, the new one is acquired, entered and
 * faded in. TransitC_ReadyEnter moves _curArea, which decides the target of calls that name no
 * page; calls that name one go through AreaOf and OnPage instead.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Race.Actors;
using Game.Lobby.World;
using Game.Race.Session;

namespace Game.Lobby.Shell;

/// <summary>
/// The 3D half of the lobby HUD: maps every lobby page to a 3D area of the lobby scene, keeps one area model per area,
/// installs the main lobby model when first needed, runs the 3D steps of each page change (hide, acquire, ready-enter,
/// show) and forwards the pages' and lobby events' model, camera and customisation requests to the right area model.
/// A request for a page without an option fails; an area without a model does nothing (driver and vehicle loads
/// still call back). Main thread only.
/// </summary>
public class Lobby3DController : HUDLobby.LobbyControllerBase
{
    public enum AreaType
    {
        /// <summary>
        /// A page with this area gets no model from TransitB_AcquireInstance and leaves _curArea as
        /// it was, so calls that name no page still reach the area entered before it.
        /// </summary>
        None = 0,
        /// <summary>
        /// Counts as a change even against itself: going from one such page to another still fades,
        /// exits and enters again, where two pages of any other shared area keep the model running
        /// untouched.
        /// </summary>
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

    /// <summary>The 3D area of a page (scene data).</summary>
    public sealed class PageOption
    {
        /// <summary>
        /// Key of the page lookup, so it must be unique in the list; Initialize throws on a second
        /// option for the same page.
        /// </summary>
        public LobbyPageType Page;
        public AreaType Area;
        public ChangeType ChangeType;
    }

    /// <summary>The model of an area (scene data); the model may be none.</summary>
    public sealed class AreaModelPair
    {
        public AreaType Area;
        /// <summary>
        /// May be shared by pairs of different areas, which is why calls to a model pass the area
        /// along. The pairs that AddSceneModels adds for Lobby and World start without one and get
        /// it from SetLobbyModel.
        /// </summary>
        public Lobby3DBase? Model;
    }

    /// <summary>
    /// OnCameraRenderTexture finds the camera it made earlier by this name among the area camera's
    /// siblings, so an object renamed at run time would no longer be found and a second one would
    /// be made.
    /// </summary>
    public const string RENDER_TEXTURE_CAMERA = "RenderTexture Camera";

    /// <summary>The template of the lobby scene's studio model (the area model of the studio pages), when the content has one.</summary>
    public const string STUDIO_TEMPLATE = "Lobby3D/Lobby3DMain";

    /// <summary>The layers a page's render-texture camera draws: vehicles, vehicle parts, track objects, see-through effects.</summary>
    public static int RenderTextureCameraMask =>
        (1 << Var.LAYER_VEHICLE) | (1 << Var.LAYER_VEHICLE_PARTS) | (1 << Var.LAYER_TRACK_OBJECT) | (1 << Var.LAYER_TransparentFX);

    /// <summary>
    /// Read once, by Initialize; an option added afterwards is not seen by the page lookups.
    /// </summary>
    public List<PageOption> _pageOptions = [];
    public List<AreaModelPair> _areaModelMaps = [];
    /// <summary>
    /// Length of a whole fade, shared by its two halves: with 1.0, TransitA_Hide gives 0.5 for the
    /// way out and TransitD_Show 0.5 for the way in.
    /// </summary>
    public float _timeOfFadeOutIn = 1.0f;
    public string LobbyName = string.Empty;

    /// <summary>
    /// Written in TransitC_ReadyEnter alone, and never set back to None once an area has been
    /// entered. Until that step runs, a page change in progress still sees the old area here.
    /// </summary>
    private AreaType _curArea = AreaType.None;
    /// <summary>
    /// An entry can be null or hold a destroyed model, so read it through AssureModel, which turns
    /// both cases into null.
    /// </summary>
    private readonly Dictionary<AreaType, Lobby3DBase?> _dicAreaModel = new();
    private readonly Dictionary<LobbyPageType, PageOption> _dicPageOption = new();
    /// <summary>
    /// Null until Initialize has run; TransitB_AcquireInstance and ChangeLobbyMainModel rely on it
    /// being set.
    /// </summary>
    private LobbyMainModelController? _lobbyMainController;

    public AreaType CurArea => _curArea;
    public LobbyMainModelController? LobbyMainController => _lobbyMainController;
    public float TimeFadeOutIn => _timeOfFadeOutIn;

    /// <summary>The model of an area, or none; creates nothing.</summary>
    public Lobby3DBase? AssureModel(AreaType area) =>
        _dicAreaModel.TryGetValue(area, out var model) && model is not null && Exists(model) ? model : null;

    /// <summary>
    /// The strict way to the current model: it throws when the area has none, and so do the camera,
    /// driver and vehicle properties below. Use TryGetCam or Current where a missing model is a
    /// normal case.
    /// </summary>
    private Lobby3DBase CurModel => AssureModel(_curArea) ?? throw new InvalidOperationException($"[Lobby3DController] area {_curArea} has no model");

    public Camera? Cam => CurModel.Cam;
    public float CamDist => CurModel.CamDist;
    public Vector3 CamAngles => CurModel.CamAngles;
    public Vector3 CamPivotPos => CurModel.CamPivotPos;
    public LobbyDriverInfo? DriverInfo => CurModel.DriverInfo;
    public LobbyVehicleInfo? VehicleInfo => CurModel.VehicleInfo;

    public bool TryGetCam(out Camera? cam)
    {
        cam = AssureModel(_curArea)?.Cam;
        return cam is not null;
    }

    /// <summary>Degrees to a rotation (Z, then X, then Y).</summary>
    public static Quaternion ToRotation(Vector3 eulerDegrees) => Quaternion.CreateFromYawPitchRoll(
        eulerDegrees.Y * MathF.PI / 180f, eulerDegrees.X * MathF.PI / 180f, eulerDegrees.Z * MathF.PI / 180f);

    // ---- life cycle --------------------------------------------------------------------------------------------------

    public override void CheckAssetInitialized(Action onNext)
    {
        // Without a live model in the current area onNext is dropped, not kept for later, so a
        // caller that wants to go on has to ask again.
        if (AssureModel(_curArea) is not null) onNext();
    }

    /// <summary>
    /// The order matters: options first, then models, then the main lobby controller, and
    /// onAssetInit last so that the callback finds everything in place. A second call throws as
    /// soon as there is a page option, because the lookup still holds the first call's entries.
    /// </summary>
    public override void Initialize(HUDLobby hudLobby, Action onAssetInit)
    {
        base.Initialize(hudLobby, onAssetInit);
        foreach (var option in _pageOptions)
        {
            if (!_dicPageOption.TryAdd(option.Page, option))
                throw new InvalidOperationException($"[Lobby3DController] page {option.Page} has two page options");
        }
        // A model that serves several areas appears in several pairs; the set makes sure it is
        // initialized and hidden once, not once per area.
        var seen = new HashSet<Lobby3DBase>();
        foreach (var pair in _areaModelMaps)
        {
            if (pair.Model is null || !seen.Add(pair.Model)) continue;
            pair.Model.Initialize(this);
            // Models start hidden; TransitC_ReadyEnter shows the one whose page is entered.
            pair.Model.SceneObject.SetActive(false);
        }
        // Pairs without a model are recorded too, as null. If two pairs name the same area, the
        // later one wins.
        foreach (var pair in _areaModelMaps) _dicAreaModel[pair.Area] = pair.Model;
        _lobbyMainController = new LobbyMainModelController();
        _lobbyMainController.Initialize(this);
        onAssetInit?.Invoke();
    }

    /// <summary>
    /// When this returns false, option is null despite its non-nullable type, so check the result
    /// before using it.
    /// </summary>
    public bool TryGetPageOption(LobbyPageType page, out PageOption option) => _dicPageOption.TryGetValue(page, out option!);

    // ---- page change steps ------------------------------------------------------------------------------------------

    public AreaType TransitA_Hide(LobbyPageType nextPage, LobbyPageType prePage, out AreaType preArea, out float fadeTime)
    {
        fadeTime = 0f;
        preArea = _curArea;
        // A page without an option reports the current area as the next one, with no fade, so that
        // passing the result on to TransitA_Hide_ModelExit reads as no change of area.
        if (!_dicPageOption.TryGetValue(nextPage, out var option)) return _curArea;
        var next = option.Area;
        if (next == AreaType.None) return AreaType.None;
        // Fades out when there is something on show to leave. With the default time, Garage to
        // Driver gives 0.5, Garage to Garage 0, and the first page, coming from None, 0;
        // EachIndividualy gives 0.5 from anywhere.
        if (next == AreaType.EachIndividualy || (next != preArea && preArea != AreaType.None)) fadeTime = 0.5f * _timeOfFadeOutIn;
        return next;
    }

    public void TransitA_Hide_ModelExit(LobbyPageType prePage, AreaType prev, LobbyPageType nextPage, AreaType next)
    {
        // Mirrors the test in TransitA_Hide: a model that stays in its area must keep its driver
        // and vehicle, so only a real change, or a move into EachIndividualy, clears and exits it.
        if (prev == AreaType.None || (next != AreaType.EachIndividualy && next == prev)) return;
        if (AssureModel(prev) is not { } model) return;
        model.ClearObject(prev);
        model.ExitArea(prev);
    }

    /// <summary>
    /// Gets the model ready before anything is shown. Only the Lobby and World areas may have to
    /// wait for an install; the others return a model that is already there. The result is null for
    /// a page without a 3D area or an area without a model, and TransitC_ReadyEnter accepts that.
    /// </summary>
    public async Task<Lobby3DBase?> TransitB_AcquireInstance(LobbyPageType nextPage)
    {
        if (!_dicPageOption.TryGetValue(nextPage, out var option) || option.Area == AreaType.None) return null;
        var main = _lobbyMainController!;
        switch (option.Area)
        {
            case AreaType.Lobby:
                // The loaded flag is the same one the World case tests, so once a main lobby is
                // in, neither case installs another; replacing it is the job of
                // ChangeLobbyMainModel.
                if (!main.IsLoadedLobbyMain) await InstallOrLog(main, RaceStorage.TrackTableData?.LobbyPrefabName, AreaType.Lobby);
                main.ShowLobbyLightMap();
                break;
            case AreaType.World:
                if (!main.IsLoadedLobbyMain) await InstallOrLog(main, LobbyMainModelController.LOBBY_MAIN_WORLD, AreaType.World);
                main.ShowLobbyLightMap();
                break;
            default:
                // The light map belongs to the main lobby, so it is switched off for the other
                // areas and back on by the two cases above.
                main.HideLobbyLightMap();
                break;
        }
        // Looked up after the wait, because the install may have registered the model only now
        // through SetLobbyModel.
        return AssureModel(option.Area);
    }

    // A main lobby folder that is missing or unreadable (damaged content) is logged and the page opens without its 3D:
    // its error would end the page change, and the first one, into the world, would leave the lobby with no page at all.
    private static async Task InstallOrLog(LobbyMainModelController main, string? name, AreaType area)
    {
        try
        {
            await main.InstallLobbyMain(name, area);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            // Missing files and folders arrive as kinds of IOException. Any other exception passes
            // through and ends the page change.
            Log.Error($"[Lobby3DController] the main lobby '{name}' could not be installed: {e.Message}");
        }
    }

    /// <summary>
    /// Expects preArea to be the area from before the change, as TransitA_Hide reports it, because
    /// _curArea is overwritten here.
    /// </summary>
    public void TransitC_ReadyEnter(Lobby3DBase? model, AreaType preArea, LobbyPageType nextPage, BasePage? page)
    {
        if (!_dicPageOption.TryGetValue(nextPage, out var option) || option.Area == AreaType.None)
        {
            model?.SetActiveCamera(_curArea, false);
            return;
        }
        var area = option.Area;
        // Staying in the same area leaves the model, its camera settings and its entered state
        // alone.
        if (area != AreaType.EachIndividualy && area == preArea) return;
        // Set before the model is checked: the area counts as entered even when it has nothing to
        // show, and calls for the current area then do nothing instead of reaching the old model.
        _curArea = area;
        // Hiding must come before showing. When one model serves both areas, for example Driver
        // and Garage, it is switched off here and on again below; the other way round it would end
        // up hidden.
        if (preArea != AreaType.None && AssureModel(preArea) is { } previous) previous.SceneObject.SetActive(false);
        if (model is null) return;
        model.SceneObject.SetActive(true);
        // Without a page or its camera settings the model is shown, but its camera is not touched
        // and EnterArea is not called.
        if (page?.CamInfo is not { } camera) return;
        if (camera.useCamera)
        {
            model.InitCamera(_curArea, camera.BaseAngles, camera.FOV, camera.Height, camera.Offset, page.GetBaseDistance());
            // With its own camera settings the page decides through useMainCamera; without them,
            // the area camera is switched on for the LobbyWorld page and off for the rest.
            model.SetActiveCamera(_curArea, camera.useMainCamera);
        }
        else model.SetActiveCamera(_curArea, nextPage == LobbyPageType.LobbyWorld);
        model.EnterArea(_curArea);
    }

    /// <summary>
    /// Runs after TransitC_ReadyEnter, so _curArea is already the new area and differs from preArea
    /// exactly when the area changed. Unlike the way out, the first page does fade in: None to
    /// Lobby gives 0.5 with the default time.
    /// </summary>
    public void TransitD_Show(Lobby3DBase? model, AreaType preArea, LobbyPageType page, out float fadeTime)
    {
        fadeTime = 0f;
        if (_dicPageOption.TryGetValue(page, out var option) && option.Area != AreaType.None
            && (option.Area == AreaType.EachIndividualy || preArea != _curArea))
            fadeTime = 0.5f * _timeOfFadeOutIn;
    }

    /// <summary>
    /// Shows the page's area through a camera that draws into <paramref name="renderTexture"/> (made once per area
    /// camera as "RenderTexture Camera", a copy of the area camera on the vehicle layers), or switches it off for none.
    /// </summary>
    public void OnCameraRenderTexture(LobbyPageType page, RenderTexture? renderTexture)
    {
        if (!_dicPageOption.TryGetValue(page, out var option) || AssureModel(option.Area) is not { } model) return;
        if (model.GetCamera(option.Area) is not { } areaCamera) return;
        // Wiped to transparent at once, so the image does not show what an earlier use left in the
        // texture until the camera draws.
        renderTexture?.Clear(new Color(0f, 0f, 0f, 0f));
        var holder = areaCamera.Transform.Parent;
        Camera? rtCamera = null;
        if (holder is not null)
        {
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var child = holder.GetChild(i);
                if (child.SceneObject.Name == RENDER_TEXTURE_CAMERA) { rtCamera = child.SceneObject.GetComponent<Camera>(); break; }
            }
        }
        if (rtCamera is null && renderTexture is not null)
        {
            var made = new SceneObject(RENDER_TEXTURE_CAMERA);
            made.Transform.SetParent(holder, keepWorld: false);
            made.Transform.LocalScale = Vector3.One;
            rtCamera = made.AddComponent<Camera>();
            // Copy first, then override: the copy would otherwise bring back the area camera's own
            // background and layers. The transparent clear colour lets the page show behind the
            // model.
            rtCamera.CopyFrom(areaCamera);
            rtCamera.ClearFlags = CameraClearFlags.Color;
            rtCamera.ClearColor = new Color(0f, 0f, 0f, 0f);
            rtCamera.CullingMask = RenderTextureCameraMask;
        }
        if (rtCamera is not null)
        {
            // With no texture the camera is switched off and lets go of its target but stays in
            // the scene, ready for the next call to find it by name.
            rtCamera.Enabled = renderTexture is not null;
            rtCamera.TargetTexture = renderTexture;
        }
        if (renderTexture is not null) SetFloorReflectionOutputTexture(renderTexture);
    }

    // ---- queries -----------------------------------------------------------------------------------------------------

    /// <summary>The model of the lobby world page's area when it is a lobby world; none otherwise.</summary>
    public LobbyWorld? GetLobbyWorld() => PageModel(LobbyPageType.LobbyWorld) as LobbyWorld;

    /// <summary>
    /// The scene's area models from the content: the studio (<see cref="STUDIO_TEMPLATE"/>) for every area it serves,
    /// and the pairs of the main lobby areas, which the installer fills. Without a studio the studio pages show no 3D.
    /// </summary>
    public void AddSceneModels()
    {
        // Must run before Initialize, which reads the pairs. The one studio object is entered
        // under each area in its own list, so those areas share a model and its loaded contents.
        if (Assets.HasTemplate(STUDIO_TEMPLATE) && Assets.Instantiate(STUDIO_TEMPLATE)?.GetComponent<Lobby3DMain>() is { } studio)
            foreach (var info in studio._areaInfos) _areaModelMaps.Add(new AreaModelPair { Area = info.AreaType, Model = studio });
        // SetLobbyModel throws for an area without a pair, so both main lobby areas need one even
        // while it is empty. A pair that already exists is kept.
        foreach (var area in new[] { AreaType.Lobby, AreaType.World })
            if (!_areaModelMaps.Exists(p => p.Area == area)) _areaModelMaps.Add(new AreaModelPair { Area = area });
    }

    /// <summary>
    /// Null when the area has no model; a page without an option throws.
    /// </summary>
    public Transform? GetVariableTransform(LobbyPageType page, int varIndex, int posIndex) =>
        PageModel(page)?.GetVariableTransform(AreaOf(page), varIndex, posIndex);

    // ---- main lobby ----------------------------------------------------------------------------------------------------

    public void SetLobbyModel(AreaType area, Lobby3DBase model)
    {
        var pair = _areaModelMaps.Find(p => p.Area == area) ?? throw new InvalidOperationException($"[Lobby3DController] no area pair for {area}");
        // Both the pair and the lookup are updated, since the lookup was copied from the pairs in
        // Initialize and would otherwise keep the old model.
        pair.Model = model;
        _dicAreaModel[area] = model;
        model.Initialize(this);
        // During a page change _curArea is still the old area, so a model installed for the next
        // page stays hidden until TransitC_ReadyEnter. When the lobby is replaced while on show,
        // the new one appears at once.
        model.SceneObject.SetActive(area == _curArea);
    }

    /// <summary>
    /// Starts the change and returns without waiting for it; await ChangeLobbyMainModel with a name
    /// when the next step needs the new model.
    /// </summary>
    public void ChangeLobby() => ChangeLobbyMainModel(LobbyName).Forget();

    /// <summary>
    /// Swaps the main lobby while carrying over the driver and vehicle on show. Everything needed
    /// from the old model is read before the install, because it may be gone afterwards. Install
    /// errors reach the awaiting caller here, unlike in TransitB_AcquireInstance, which logs the
    /// expected ones.
    /// </summary>
    public async Task ChangeLobbyMainModel(string lobbyMainName)
    {
        AreaType noted = AreaType.None;
        int driverSN = 0, vehicleSN = 0;
        LobbyDriverInfo? driver = null;
        LobbyVehicleInfo? vehicle = null;
        UserData.VehicleData? data = null;
        if (_curArea == AreaType.Lobby && AssureModel(AreaType.Lobby) is { } old)
        {
            (noted, driverSN, vehicleSN, driver, vehicle, data) = (old.CurAreaType, old.DriverSN, old.VehicleSN, old.DriverInfo, old.VehicleInfo, old.VehicleData);
            // Taken out from under the old model, so that they do not go with it if the install
            // destroys it.
            driver?.Root.SetParentAndReset(null);
            vehicle?.Root.SetParentAndReset(null);
        }
        await _lobbyMainController!.Install(lobbyMainName, AreaType.Lobby);
        // Checked again because the player may have moved to another page during the wait; the new
        // model is then left for the next page change to enter.
        if (_curArea != AreaType.Lobby || AssureModel(AreaType.Lobby) is not { } current) return;
        // Enters the area the old model was in, before the driver and vehicle are handed over to
        // it.
        current.EnterArea(noted);
        if (driver is not null && vehicle is not null) current.MigrationModelInfo(driverSN, vehicleSN, driver, vehicle, data);
    }

    // ---- forwarding ----------------------------------------------------------------------------------------------------

    // The page's option is looked up unconditionally: a page without one fails here.
    private AreaType AreaOf(LobbyPageType page) =>
        _dicPageOption.TryGetValue(page, out var option) ? option.Area : throw new KeyNotFoundException($"[Lobby3DController] no page option for {page}");

    private Lobby3DBase? PageModel(LobbyPageType page) => AssureModel(AreaOf(page));

    /// <summary>
    /// Common path of the page requests: a page without an option throws, an area without a model
    /// skips the action. The area is passed along because one model can serve several.
    /// </summary>
    private void OnPage(LobbyPageType page, string operation, Action<Lobby3DBase, AreaType> run)
    {
        if (PageModel(page) is { } model) run(model, AreaOf(page));
    }

    /// <summary>
    /// The callback runs after the load, or straight away when there is no model to load into, so a
    /// page waiting for it is not left hanging. If the lookup or the load throws, it does not run
    /// and the error is in the task.
    /// </summary>
    public async Task LoadDriver(LobbyPageType page, int driverItemSN, bool isForce, Action? callback)
    {
        if (PageModel(page) is { } model) await model.LoadDriver(AreaOf(page), driverItemSN, isForce);
        callback?.Invoke();
    }

    public async Task LoadVehicle(LobbyPageType page, int vehicleNo, Action? callback)
    {
        if (PageModel(page) is { } model) await model.LoadVehicle(AreaOf(page), vehicleNo);
        callback?.Invoke();
    }

    public void LoadVariableDriver(LobbyPageType page, int varIndex, int posIndex, Protocol.Data.Driver? driverData) =>
        OnPage(page, nameof(LoadVariableDriver), (m, a) => m.LoadVariableDriver(a, varIndex, posIndex, driverData));

    public void LoadVariableObject(LobbyPageType page, int varIndex, int posIndex, string path, string name) =>
        OnPage(page, nameof(LoadVariableObject), (m, a) => m.LoadVariableObject(a, varIndex, posIndex, path, name));

    public void ClearObject(LobbyPageType page) => OnPage(page, nameof(ClearObject), (m, a) => m.ClearObject(a));

    public void SetActivateObject(LobbyPageType page, string objectName, bool isActivate) =>
        OnPage(page, nameof(SetActivateObject), (m, a) => m.SetActivateObject(a, objectName, isActivate));

    public void SetParamDriverRide(LobbyPageType page) => OnPage(page, nameof(SetParamDriverRide), (m, a) => m.SetParamDriverRide(a));

    public void SetParamDriverAnimator(LobbyPageType page, string paramName, string value) =>
        OnPage(page, nameof(SetParamDriverAnimator), (m, a) => m.SetParamDriverAnimation(a, paramName, value));

    public void SetParamDriverCostume(LobbyPageType page, int costumeType, int costume, int hairSN) =>
        OnPage(page, nameof(SetParamDriverCostume), (m, a) => m.SetParamDriverCostume(a, costumeType, costume, hairSN));

    public void SetParamDriverResetCostume(LobbyPageType page) => OnPage(page, nameof(SetParamDriverResetCostume), (m, a) => m.SetParamDriverResetCostume(a));

    public void SetParamDriverHairColor(LobbyPageType page, int colorPresetSN) =>
        OnPage(page, nameof(SetParamDriverHairColor), (m, a) => m.SetParamDriverHairColor(a, colorPresetSN));

    public void PlayVehicleAnimation(LobbyPageType page, string animName) =>
        OnPage(page, nameof(PlayVehicleAnimation), (m, a) => m.PlayVehicleAnimation(a, animName));

    public void SetVehicleBodyCollider(LobbyPageType page) => OnPage(page, nameof(SetVehicleBodyCollider), (m, _) => m.SetBodyCollider());

    /// <summary>
    /// Sets the camera's values but does not switch it on; that is done by SetActiveCamera in
    /// TransitC_ReadyEnter.
    /// </summary>
    public void InitializeCamera(LobbyPageType page, Vector3 angles, float fov, float height, float offset, float dist) =>
        OnPage(page, nameof(InitializeCamera), (m, a) => m.InitCamera(a, angles, fov, height, offset, dist));

    /// <summary>
    /// The lenient counterpart of CurModel: requests made through it are dropped silently when the
    /// current area has no model, so they are not repeated once one arrives.
    /// </summary>
    private Lobby3DBase? Current => AssureModel(_curArea);

    public void SetVehicleColor(Color color) => Current?.SetVehicleColor(color);
    public void SetVehicleWrapping(int wrappingSN) => Current?.SetVehicleWrapping(wrappingSN);
    public void SetVehicleNumberPlate(int numberPlateSN) => Current?.SetVehicleNumberPlate(numberPlateSN);
    public void SetVehicleAccessories(int[] accessories) => Current?.SetVehicleAccessories(accessories);
    public void SetVehicleAccessory(int index, int accessorySN) => Current?.SetVehicleAccessory(index, accessorySN);
    public void SetVehicleFlagBalloon(int flagBalloonSN) => Current?.SetVehicleFlagBalloon(flagBalloonSN);
    public void ShowVehicleEffect(string fxName) => Current?.ShowVehicleEffect(fxName);
    public void CacheVehicleDecalTexture() => Current?.CacheVehicleDecalTexture();
    public void SetCameraMaskOn(bool isOn, int maskValue) => Current?.SetCameraMaskOn(isOn, maskValue);
    public void ResetCameraMask() => Current?.ResetCameraMask();
    public void SetCurrentCameraPivotPosition(Vector3 pos) => Current?.SetCameraPivotPosition(_curArea, pos);
    /// <summary>
    /// Callers give degrees and the model takes a rotation, so the conversion happens here and in
    /// the two camera methods below. Angles of (0, 90, 0) become a quarter turn about Y, about (0,
    /// 0.707, 0, 0.707).
    /// </summary>
    public void SetCurrentCameraPivotRotation(Vector3 angles) => Current?.SetCameraPivotRotation(_curArea, ToRotation(angles));
    public void SetCurrentCameraDistance(float offset, float curDist, float baseDist) => Current?.SetCameraDistance(_curArea, offset, curDist, baseDist);

    public void PlayCurrentCameraMovement(Vector3 pos, Vector3 angles, Vector3 offset, float dist, float baseDist, float height) =>
        Current?.PlayCameraMovement(_curArea, pos, ToRotation(angles), offset, dist, baseDist, height);

    public void SetCurrentCameraTransform(Vector3 pos, Vector3 angles, Vector3 offset, float dist, float baseDist, float height) =>
        Current?.SetCameraTransform(_curArea, pos, ToRotation(angles), offset, dist, baseDist, height);

    public void OnFloorReflectionCamera(bool isOn) => Current?.OnFloorReflectionCamera(isOn);
    public void SetFloorReflectionOutputTexture(RenderTexture? outputTexture) => Current?.SetFloorReflectionRenderTexture(outputTexture);
    public void SetVisibleOptimizerShadow(bool isVisible) => Current?.SetVisibleOptimizerShadow(_curArea, isVisible);
}
