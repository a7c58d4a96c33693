/*
 * Builds a race car in stages: table rows are looked up, the vehicle model is loaded and searched
 * for named parts, decorated, given a driver on its seat, and only then turned into an actor with
 * components and registered. The loading stages are asynchronous, while the last stage runs
 * without an await. A parts record (BattleVehicleInfo here) carries the results between stages, so
 * each one relies on what earlier ones filled in. The shared loaders LoadVehicle and LoadDriver
 * take the root path as an argument, which lets the lobby builders reuse them with other models.
 * The respawn prop is built separately, through an awaited or a callback entry that share one
 * finishing step.
 */
using System.Text.Json;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Turns participant records into driving actors: loads the vehicle and driver models named by the design
/// tables, finds the model's named parts, adds the actor class and its component set and registers the racer in
/// the race storage. It also builds the respawn directing object. What a built car runs each physics step and each frame,
/// in order, is written down in this folder's README.md.
/// </summary>
public static partial class Factory
{
    public const string NAME_SHADER_VEHICLE = "Torvic/Vehicle";
    public const string NAME_SHADER_DRIVER = "Torvic/Character";
    /// <summary>
    /// The part names from here on are matched exactly against object names inside the loaded
    /// models, so a change here must go together with the models.
    /// </summary>
    public const string NAME_CAMERA_TARGET = "@CameraTarget";
    public const string NAME_VEHICLE_BODY_ROOT = "@VehicleBodyRoot";
    public const string NAME_VEHICLE_BODY = "@VehicleBody";
    public const string NAME_VEHICLE_BODY_BASE_MODEL = "Body_M";
    public const string NAME_VEHICLE_HANDLE = "@Handle";
    public const string NAME_VEHICLE_SUS = "@Suspension";
    /// <summary>
    /// Wheel graphics and meshes carry a two-digit number after these names, such as
    /// WheelGraphic_01 and Wheel_01; CollectWheels adds the number.
    /// </summary>
    public const string NAME_WHEEL_GRAPHIC = "WheelGraphic";
    public const string NAME_WHEEL_MESH = "Wheel";
    public const string NAME_WHEEL_POS_F = "Wheel_F";
    /// <summary>
    /// The rear axle is spelled with B in the models, so the R constant holds Wheel_B; the suffix R
    /// in Wheel_BR means something else, the entry at index 2 of WHEEL_POSITION_NAME.
    /// </summary>
    public const string NAME_WHEEL_POS_R = "Wheel_B";
    public const string NAME_SHEET_POS = "Sheet_Point";
    public const string NAME_SPOILER_POS = "Spoiler_Point";
    public const string NAME_FRONT_FENDER = "Front_Fender";
    public const string NAME_BACK_FENDER = "Back_Fender";
    public const string NAME_NUMBERPLATE_POINT = "@NumberPlate_Point";
    public const string NAME_ACCESSORY_POINT = "@Acc_Point";
    public const string NAME_FLAG_POINT = "@Flag_Point";
    public const string SHADER_MASK_COLOR = "_MaskColor";
    public const string SUFFIX_DP = "_DP";
    public const string SUFFIX_PLAY = "_Play";
    public const string NAME_SHADOW = "Shadow";
    public const string NAME_RESET_CAM_POINT = "ResetCamPoint";

    /// <summary>
    /// The index of each suffix is cast to WheelPositionType in CollectWheels, so the order must
    /// stay in step with that enum. The empty entry covers an axle with a single, unsuffixed wheel.
    /// </summary>
    public static readonly string[] WHEEL_POSITION_NAME = ["", "L", "R"];
    /// <summary>
    /// Lists the same names, in the same order, that CollectWheels forms by joining axle name and
    /// suffix, rear first. The lobby numbers its wheel meshes along this list, so reordering it
    /// would make it look for the wrong mesh numbers.
    /// </summary>
    public static readonly string[] WHEEL_NAME_ARRAY = ["Wheel_B", "Wheel_BL", "Wheel_BR", "Wheel_F", "Wheel_FL", "Wheel_FR"];

    // ---- race users ----

    /// <summary>Builds a racer from its participant record; null when its driver or vehicle row is missing.</summary>
    public static async Task<T?> CreateRaceUser<T>(BattleUserInfo userInfo) where T : ActorUser, new()
    {
        // On failure the helper has already logged the record and asked for the login scene, and
        // no model has been loaded yet, so returning null leaves nothing to clean up.
        if (!GetDriverNVehicleDataTable(userInfo, out var driverTable, out var vehicleTable)) return null;
        var info = await CreateBattleVehicle(userInfo.VehicleInfo, vehicleTable!);
        var model = info.BodyRoot!.GetOrAddComponent<VehicleModel>();
        model.InitializeVehicleParts(info);
        // The driver is parented to the seat found by CreateBattleVehicleInfo, so it has to be
        // loaded after the vehicle. A model without Sheet_Point passes a null parent.
        info.Character = await LoadDriver(Var.CHARACTER_BODY, driverTable!, info.Sheet?.Transform, true);
        return CreateRaceUserImpl<T>(userInfo, info, driverTable!);
    }

    /// <summary>The last, synchronous step: actor class, set-up, components, registration.</summary>
    public static T CreateRaceUserImpl<T>(BattleUserInfo userInfo, BattleVehicleInfo info, DriverDataTable driverDataTable)
        where T : ActorUser, new()
    {
        // The actor sits on the vehicle's root object, so car and actor share one object and one
        // lifetime.
        var user = info.Root.AddComponent<T>();
        // The type is set before Initialize and only for ActorOther; any other actor class keeps
        // the type it gives itself.
        if (user is ActorOther other) other.SetActorType(userInfo.PlayerType == PlayerType.AI ? ActorType.AI : ActorType.OTHER);
        user.Initialize(info, userInfo);
        AddRaceComponents(user);
        user.OrganizeComponent();
        // Registration comes last, so the race storage receives an actor that is already
        // initialized and has its components organized.
        RaceStorage.Register(user);
        return user;
    }

    /// <summary>The race user's component set, in add order, with its physics-step and frame orders.</summary>
    public static void AddRaceComponents(ActorUser user)
    {
        // The position in this chain is not the run order: ComponentCollisionFence is added near
        // the end yet has physics order 9, the same as ComponentImpulse. ComponentDrift is the one
        // entry with a non-negative value for both orders.
        user.AddComponent<ComponentInput>(0, -1)
            .AddComponent<ComponentMaxSpeed>(1, -1)
            .AddComponent<ComponentGroundHit>(2, -1)
            .AddComponent<ComponentThrottle>(3, -1)
            .AddComponent<ComponentAssistant>(4, -1)
            .AddComponent<ComponentSteering>(6, -1)
            .AddComponent<ComponentBalance>(7, -1)
            .AddComponent<ComponentDrift>(8, 0)
            .AddComponent<ComponentImpulse>(9, -1)
            .AddComponent<ComponentWheelGraphics>(-1, 2)
            .AddComponent<ComponentExaggeratedForce>(-1, 3)
            .AddComponent<ComponentSuspension>(-1, 4)
            .AddComponent<ComponentSync>(-1, 5)
            .AddComponent<ComponentDistance>(-1, 10)
            .AddComponent<ComponentTriggerGimmick>(-1, -1)
            .AddComponent<ComponentReset>(-1, 19)
            .AddComponent<ComponentCollisionFence>(9, -1)
            .AddComponent<ComponentCollisionPlayerToPlayer>(-1, -1)
            .AddComponent<ComponentCollisionTrackItem>(-1, -1);
        // The split goes by class, not by actor type: an ActorOther takes the else branch whether
        // it was marked AI or OTHER.
        if (user is ActorPlayer)
        {
            user.AddComponent<ComponentAutoHendlePlayer>(-1, -1)
                .AddComponent<ComponentDetectEnemy>(-1, 11);
        }
        else
        {
            user.AddComponent<ComponentAutoHandleAI>(-1, -1)
                .AddComponent<ComponentAutoAIAction>(-1, -1);
        }
    }

    /// <summary>The participant's driver and vehicle rows, both found; nothing logged, no scene change.</summary>
    public static bool TryGetDriverNVehicleRows(BattleUserInfo userInfo, out DriverDataTable? driverTable, out VehicleDataTable? vehicleTable)
    {
        // Both serials are item serials, resolved through the item to its row. Both lookups run
        // even if the first finds nothing, so the caller can tell from the out values which row is
        // missing.
        driverTable = TableLookups.DriverOfItem(userInfo.DriverInfo.SerialNo);
        vehicleTable = TableLookups.VehicleOfItem(userInfo.VehicleInfo.SerialNo);
        return driverTable is not null && vehicleTable is not null;
    }

    /// <summary>The participant's driver and vehicle rows; a missing row is logged and sends the player back to the login scene.</summary>
    public static bool GetDriverNVehicleDataTable(BattleUserInfo userInfo, out DriverDataTable? driverTable, out VehicleDataTable? vehicleTable)
    {
        if (TryGetDriverNVehicleRows(userInfo, out driverTable, out vehicleTable)) return true;
        // When both rows are missing, the message names only the driver; the serialized record
        // that follows holds both serials.
        var head = driverTable is null ? "Do not found Driver DataTable : " : "Do not found Lawn Vehicle DataTable : ";
        Log.Error(head + Describe(userInfo));
        GameManager.GotoLoginScene();
        return false;
    }

    /// <summary>
    /// Produces the log text without letting a serialization error escape. If the record cannot be
    /// serialized, a small hand-built JSON with its number, user index and the exception's type
    /// name is used, so the return to the login scene still happens.
    /// </summary>
    private static string Describe(BattleUserInfo userInfo)
    {
        try { return JsonSerializer.Serialize(userInfo); }
        catch (Exception e) { return $"{{\"No\":{userInfo.No},\"UserIndex\":{userInfo.UserIndex},\"error\":\"{e.GetType().Name}\"}}"; }
    }

    /// <summary>
    /// Loads the model, finds its race parts and decorates it. The load stands outside the try
    /// because there is no root to destroy until it succeeds; after that, any failure destroys the
    /// whole model and reaches the caller.
    /// </summary>
    public static async Task<BattleVehicleInfo> CreateBattleVehicle(Vehicle vehicleInfo, VehicleDataTable vehicleTable)
    {
        var info = await LoadVehicle<BattleVehicleInfo>(Var.VEHICLE_PATH, vehicleTable, true);
        try
        {
            CreateBattleVehicleInfo(info);
            await ApplyVehicleDecoration(info, vehicleInfo, vehicleTable, isLobby: false);
        }
        catch
        {
            // A model the race cannot use is not left in the scene.
            EngineObject.DestroyImmediate(info.Root);
            // A bare throw passes on the same exception with its stack trace intact.
            throw;
        }

        return info;
    }

    /// <summary>Loads the model named by the row's <c>Prefab</c> under <paramref name="rootPath"/> and finds its parts.</summary>
    public static async Task<T> LoadVehicle<T>(string rootPath, VehicleDataTable vehicleTable, bool isVisible) where T : BaseVehicleInfo, new()
    {
        var path = AddressableAssetLoader.CombinePath(rootPath, vehicleTable.Prefab);
        // The model is requested without a parent and inactive, so it appears only if the next
        // step activates it. A null result becomes an exception here, which lets callers use the
        // root without a check.
        var root = await ResourceManager.LoadObjectWhenAnswered(path, vehicleTable.Prefab, null, false, false)
                   ?? throw new InvalidOperationException($"[Factory] the vehicle model {path}/{vehicleTable.Prefab} could not be loaded");
        if (isVisible) root.SetActive(true);
        return CreateVehicleInfo<T>(root);
    }

    /// <summary>Fills a parts record from a loaded model root (every search is depth first below the root, exact names).</summary>
    public static T CreateVehicleInfo<T>(SceneObject root) where T : BaseVehicleInfo, new()
    {
        root.Layer = Var.LAYER_VEHICLE;
        var info = new T { Root = root };
        info.BodyRoot = OrvanUtility.FindGameObjectByNameRecursive(root, NAME_VEHICLE_BODY_ROOT);
        info.BodyModel = OrvanUtility.FindGameObjectByNameRecursive(root, NAME_VEHICLE_BODY_BASE_MODEL);
        if (info.BodyModel is not null) info.BodyModel.Layer = Var.LAYER_VEHICLE;
        for (var t = info.BodyRoot?.Transform; t is not null && info.Collider is null; t = t.Parent)
            info.Collider = t.SceneObject.GetComponent<Collider>();
        info.Shadow = OrvanUtility.FindGameObjectByNameRecursive(root, NAME_SHADOW);

        info.Spoiler = OrvanUtility.FindGameObjectByNameRecursive(root, NAME_SPOILER_POS);
        var fronts = OrvanUtility.FindAllGameObjectByNameRecursive(root, NAME_FRONT_FENDER);
        // The list is assigned only when something was found, which is why the loops further down
        // fall back to an empty list.
        if (fronts.Count > 0) info.FrontFenders = fronts;
        var backs = OrvanUtility.FindAllGameObjectByNameRecursive(root, NAME_BACK_FENDER);
        if (backs.Count > 0) info.BackFenders = backs;

        AddChildren(OrvanUtility.FindGameObjectByNameRecursive(root, NAME_ACCESSORY_POINT), info.AccessoryPoints);
        AddChildren(OrvanUtility.FindGameObjectByNameRecursive(root, NAME_NUMBERPLATE_POINT), info.NumberPlatePoints);
        info.FlagPoint = OrvanUtility.FindGameObjectByNameRecursive(root, NAME_FLAG_POINT)?.Transform;

        // The body goes into Renders first, then spoiler, front fenders and back fenders. Missing
        // parts are skipped, so indexes are not fixed: with a body but no spoiler, the first front
        // fender's renderer is at index 1.
        if (info.BodyModel?.GetComponent<MeshRenderer>() is { } body)
        {
            info.Renders.Add(body);
            // Base and current material start out as the same shared material object.
            info.BaseMaterial = info.CurrMaterial = body.SharedMaterial;
        }

        // Passing true includes inactive children, so a part that is hidden at load time is still
        // collected.
        if (info.Spoiler?.GetComponentInChildren<MeshRenderer>(true) is { } spoiler) AddPart(info, spoiler);
        foreach (var f in info.FrontFenders ?? []) if (f.GetComponentInChildren<MeshRenderer>(true) is { } r) AddPart(info, r);
        foreach (var f in info.BackFenders ?? []) if (f.GetComponentInChildren<MeshRenderer>(true) is { } r) AddPart(info, r);
        return info;
    }

    /// <summary>
    /// Attached parts go on the parts layer, unlike the root and the body model, which
    /// CreateVehicleInfo puts on the vehicle layer.
    /// </summary>
    private static void AddPart(BaseVehicleInfo info, MeshRenderer renderer)
    {
        renderer.SceneObject.Layer = Var.LAYER_VEHICLE_PARTS;
        info.Renders.Add(renderer);
    }

    /// <summary>
    /// Adds the direct children in child order, not deeper descendants. A missing parent leaves the
    /// list as it was.
    /// </summary>
    private static void AddChildren(SceneObject? parent, List<Transform> into)
    {
        if (parent is null) return;
        for (int i = 0; i < parent.Transform.ChildCount; i++) into.Add(parent.Transform.GetChild(i));
    }

    /// <summary>
    /// Fills the race parts: body, seat, handle, suspension, camera target and the wheels, numbered rear first.
    /// A model without a wheel on either axle is refused.
    /// </summary>
    public static void CreateBattleVehicleInfo(BattleVehicleInfo info)
    {
        var root = info.Root;
        info.Body = OrvanUtility.FindGameObjectByNameRecursive(root, NAME_VEHICLE_BODY);
        info.Sheet = OrvanUtility.FindGameObjectByNameRecursive(root, NAME_SHEET_POS);
        info.Handle = OrvanUtility.FindGameObjectByNameRecursive(root, NAME_VEHICLE_HANDLE);
        info.Suspension = OrvanUtility.FindGameObjectByNameRecursive(root, NAME_VEHICLE_SUS);
        info.CameraTarget = OrvanUtility.FindGameObjectByNameRecursive(root, NAME_CAMERA_TARGET);

        // Wheel numbers run on across both axles. With Wheel_BL, Wheel_BR, Wheel_FL and Wheel_FR,
        // the rear call uses 01 and 02 and returns 3, and the front call then looks for 03 and 04.
        int number = 1;
        number = CollectWheels(root, NAME_WHEEL_POS_R, number, info.WheelR, info.WheelMesh);
        if (info.WheelR.Count > 0)
        {
            // Index 0 is the first rear mesh because the rear axle is collected first into
            // WheelMesh, which is expected to be empty on entry. Swapping the two calls would
            // break both this and the numbering.
            var size = MeshSize(info.WheelMesh[0], info.WheelR[0].WheelRoot);
            info.WheelRSize = size.height;
            info.WheelRThickness = size.width;
        }

        CollectWheels(root, NAME_WHEEL_POS_F, number, info.WheelF, info.WheelMesh);
        if (info.WheelF.Count > 0)
        {
            var size = MeshSize(info.WheelMesh[^1], info.WheelF[0].WheelRoot);
            info.WheelFSize = size.height;
            info.WheelFThickness = size.width;
        }

        // An axle can end up empty without an earlier error, since CollectWheels skips absent
        // positions. Throwing here lets the caller destroy the model before an actor is built on
        // it.
        if (info.WheelR.Count == 0 || info.WheelF.Count == 0)
            throw new InvalidDataException($"[Factory] the vehicle model {root.Name} needs at least one front and one rear wheel " +
                                           $"(front {info.WheelF.Count}, rear {info.WheelR.Count})");
    }

    /// <summary>
    /// Tries the three suffixes for one axle, appends the wheels it finds to both lists and returns
    /// the next free number, so the following axle can continue the count.
    /// </summary>
    private static int CollectWheels(SceneObject root, string baseName, int number, List<BattleVehicleInfo.WheelObject> into, List<Transform> meshes)
    {
        for (int p = 0; p < WHEEL_POSITION_NAME.Length; p++)
        {
            var position = OrvanUtility.FindGameObjectByNameRecursive(root, baseName + WHEEL_POSITION_NAME[p]);
            // An absent position uses up no number: with only Wheel_BL and Wheel_BR at the rear,
            // the left wheel is still 01.
            if (position is null) continue;
            var graphic = OrvanUtility.FindGameObjectByNameRecursive(position, $"{NAME_WHEEL_GRAPHIC}_{number:00}");
            var mesh = OrvanUtility.FindGameObjectByNameRecursive(position, $"{NAME_WHEEL_MESH}_{number:00}");
            // The _BP mesh is optional and may be null, whereas a wheel lacking its graphic or
            // normal mesh is refused below.
            var blurred = OrvanUtility.FindGameObjectByNameRecursive(position, $"{NAME_WHEEL_MESH}_{number:00}_BP");
            if (graphic is null || mesh is null)
                throw new InvalidDataException($"[Factory] wheel {position.Name} of {root.Name} lacks {NAME_WHEEL_GRAPHIC}_{number:00} or {NAME_WHEEL_MESH}_{number:00}");
            into.Add(new BattleVehicleInfo.WheelObject { WheelRoot = graphic, WheelMesh = mesh, BPMesh = blurred, PosType = (WheelPositionType)p });
            meshes.Add(mesh.Transform);
            number++;
        }

        return number;
    }

    /// <summary>The wheel mesh's height and width, scaled by the wheel graphic parent's vertical and horizontal scale.</summary>
    private static (float height, float width) MeshSize(Transform mesh, SceneObject wheelRoot)
    {
        // A wheel without a mesh renderer or mesh falls back to default bounds instead of failing.
        var bounds = mesh.SceneObject.GetComponent<MeshRenderer>()?.Mesh?.Bounds ?? default;
        var scale = wheelRoot.Transform.Parent?.LocalScale ?? System.Numerics.Vector3.One;
        // The absolute value keeps the width positive for a wheel mirrored by negative scale: a
        // mesh 0.2 wide under an X scale of -1 still gives 0.2.
        return (bounds.Size.Y * scale.Y, bounds.Size.X * MathF.Abs(scale.X));
    }

    /// <summary>
    /// Shared by race, lobby world and lobby; the root path picks the model set and the prefab name
    /// comes from the row. The result can be null, which the lobby driver builder turns into an
    /// exception.
    /// </summary>
    public static async Task<SceneObject?> LoadDriver(string rootPath, DriverDataTable table, Transform? parent, bool isActive)
    {
        var path = AddressableAssetLoader.CombinePath(rootPath, table.Prefab);
        return await ResourceManager.LoadObjectWhenAnswered(path, table.Prefab, parent, false, isActive);
    }

    // ---- respawn directing object ----

    public static async Task<RespawnObject?> CreateRestartAct()
    {
        var root = await ResourceManager.LoadObjectWhenAnswered(Var.INGAME_ACT_RESPAWN_PATH, Var.INGAME_ACT_RESPAWN_NAME);
        return root is null ? null : CreateRestartDirectionImpl(root);
    }

    /// <summary>
    /// Callback form of the method above, passing null when nothing was loaded. With a null
    /// callback the prop is still requested, but its parts are not looked up, because the argument
    /// of a skipped Invoke is not evaluated.
    /// </summary>
    public static void CreateRestartAct(Action<RespawnObject?>? complete) =>
        ResourceManager.LoadObject(Var.INGAME_ACT_RESPAWN_PATH, Var.INGAME_ACT_RESPAWN_NAME,
            o => complete?.Invoke(o is null ? null : CreateRestartDirectionImpl(o)));

    /// <summary>
    /// The prop's animated parts: objects carrying the animation marker; the one on "ResetCamPoint" is the camera
    /// animation, the last other one the prop's; the helicopter and box hang below the prop's.
    /// </summary>
    public static RespawnObject CreateRestartDirectionImpl(SceneObject root)
    {
        var result = new RespawnObject(root);
        foreach (var a in root.GetComponentsInChildren<AnimatedPart>(true))
        {
            if (a.SceneObject.Name == NAME_RESET_CAM_POINT) result.camAnim = a.SceneObject;
            else result.anim = a.SceneObject;
        }

        // Helicopter and box are searched below the prop's animated object, so without one they
        // stay unset. Each lookup stands alone, and a missing child leaves only its own field
        // null.
        if (result.anim is { } anim)
        {
            result.helicopter = anim.Transform.Find("h01")?.SceneObject;
            // The slashes form a path from child to child, so this bone must sit exactly two
            // levels below h01.
            result.helicopterRootBone = anim.Transform.Find("h01/Dummy001/Dummy002")?.SceneObject;
            result.box = anim.Transform.Find("box")?.SceneObject;
        }

        return result;
    }
}
