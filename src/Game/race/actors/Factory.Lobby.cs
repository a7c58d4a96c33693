using System.Numerics;
using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Race.Presentation;

namespace Game.Race.Actors;

/// <summary>
/// The lobby's display models: a driver or a vehicle with its animation and decorations, without physics or race
/// components. Each call builds a fresh object tree that the caller owns and destroys. Main thread; every await resumes
/// on the main thread.
/// </summary>
public static partial class Factory
{
    /// <summary>The lobby driver of a driver item; none when the item or its driver row is missing.</summary>
    public static async Task<LobbyDriverInfo?> CreateLobbyDriver(int driverItemSN, Transform? parent, bool isVisible)
    {
        var row = TableLookups.DriverOfItem(driverItemSN);
        return row is null ? null : await CreateLobbyDriver(row, parent, isVisible);
    }

    /// <summary>The lobby driver of a driver record (its serial is a driver row); none when the row is missing.</summary>
    public static async Task<LobbyDriverInfo?> CreateLobbyDriver(Driver driverData, Transform? parent, bool isVisible)
    {
        var row = TableLookups.Row<DriverDataTable>(driverData.SerialNo);
        return row is null ? null : await CreateLobbyDriver(row, parent, isVisible);
    }

    private static async Task<LobbyDriverInfo> CreateLobbyDriver(DriverDataTable row, Transform? parent, bool isVisible)
    {
        var root = await LoadDriver(Var.CHARACTER_DP, row, parent, isVisible)
                   ?? throw new InvalidOperationException($"[Factory] the lobby driver model {row.Prefab} could not be loaded");
        return CreateLobbyDriverSubA(row, root);
    }

    /// <summary>
    /// Adds the lobby animation, enables every renderer on layer 16 with its own material, and strips physics (the
    /// engine has no character joints; rigid bodies go at the end of the frame).
    /// </summary>
    public static LobbyDriverInfo CreateLobbyDriverSubA(DriverDataTable row, SceneObject root)
    {
        var info = new LobbyDriverInfo { DataTable = row, Root = root };
        var animation = root.GetComponent<DriverAnimatorCtrl>() ?? root.AddComponent<DriverAnimatorCtrl>();
        info.DriverAnimation = animation;
        animation.Initialize(null);
        animation.SetLobbyDriver();
        animation.SetTrigger(DriverAnimatorData.AnimatorTriggerParameter.ForceChangeLobbyIdle);
        animation.SetInt(DriverAnimatorData.AnimatorIntParameter.SelectedLobbyIdleNo, 1);

        var renderers = root.GetComponentsInChildren<Renderer>(true);
        info.MatArray = new Material[renderers.Count];
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].Enabled = true;
            renderers[i].SceneObject.Layer = Var.LAYER_VEHICLE_PARTS;
            info.MatArray[i] = renderers[i].Material!;
        }

        foreach (var collider in root.GetComponentsInChildren<Collider>(true)) collider.Enabled = false;
        foreach (var body in root.GetComponentsInChildren<RigidBody>(true)) EngineObject.Destroy(body);
        return info;
    }

    /// <summary>
    /// The dressed lobby model of an owned vehicle. With <paramref name="isActive"/> false the root stays inactive and
    /// the renderer list holds only the root's own renderers until <see cref="CreateLobbyVehicleSubC"/> runs again.
    /// </summary>
    public static async Task<LobbyVehicleInfo> CreateLobbyVehicle(Game.ClientState.UserData.VehicleData vehicleData, bool isActive)
    {
        var row = vehicleData.VehicleDataTable
                  ?? throw new InvalidDataException($"[Factory] vehicle item {vehicleData.VehicleItemSN} has no vehicle row");
        var info = await LoadVehicle<LobbyVehicleInfo>(Var.VEHICLE_DP_PATH, row, isActive);
        try
        {
            CreateLobbyVehicleSubA(row, info);
            CreateLobbyVehicleSubB(info);
            await ApplyVehicleDecoration(info, vehicleData.VehicleInfo, row, isLobby: true);
            CreateLobbyVehicleSubC(info);
        }
        catch
        {
            EngineObject.DestroyImmediate(info.Root);
            throw;
        }

        return info;
    }

    /// <summary>Lobby body animation, the wheel meshes in wheel-name order, the body box's eight corners; physics stripped.</summary>
    public static void CreateLobbyVehicleSubA(VehicleDataTable row, LobbyVehicleInfo info)
    {
        info.DataTable = row;
        var root = info.Root;
        var animation = root.GetComponent<LobbyVehicleAnimation>() ?? root.AddComponent<LobbyVehicleAnimation>();
        info.VehicleAnimation = animation;
        animation.Initialize(null);

        int n = 1;
        foreach (var name in WHEEL_NAME_ARRAY)
        {
            var point = OrvanUtility.FindGameObjectByNameRecursive(root, name);
            if (point is null) continue;
            var meshName = $"{NAME_WHEEL_MESH}_{n:00}";
            var mesh = OrvanUtility.FindGameObjectByNameRecursive(point, meshName)
                       ?? throw new InvalidDataException($"[Factory] wheel {name} of {root.Name} lacks {meshName}");
            mesh.Layer = Var.LAYER_VEHICLE_PARTS;
            info.WheelMesh.Add(mesh.Transform);
            n++;
        }

        if (info.Collider is BoxCollider box) info.ColliderPoints.AddRange(BoxCorners(box.Center, box.Size));

        foreach (var collider in ActiveOnly<Collider>(root)) collider.Enabled = false;
        foreach (var body in ActiveOnly<RigidBody>(root)) EngineObject.DestroyImmediate(body);
    }

    /// <summary>
    /// The components on <paramref name="root"/> and its active descendants: the root's own always count, so an
    /// inactive root yields only its own components.
    /// </summary>
    private static List<T> ActiveOnly<T>(SceneObject root) where T : class
    {
        if (root.ActiveInHierarchy) return root.GetComponentsInChildren<T>();
        var own = new List<T>();
        root.GetComponents(own);
        return own;
    }

    /// <summary>The eight corners of a box, in the order the lobby reads them (the sixth is (max, max, min)).</summary>
    public static Vector3[] BoxCorners(Vector3 center, Vector3 size)
    {
        var min = center - size / 2;
        var max = center + size / 2;
        return
        [
            new(min.X, min.Y, min.Z), new(min.X, min.Y, max.Z), new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z),
            new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z),
        ];
    }

    /// <summary>The lobby shows no head lights.</summary>
    public static void CreateLobbyVehicleSubB(LobbyVehicleInfo info)
    {
        OrvanUtility.FindGameObjectByNameRecursive(info.Root, VehicleLightController.NAME_HEADLIGHT)?.SetActive(false);
        OrvanUtility.FindGameObjectByNameRecursive(info.Root, VehicleLightController.NAME_HEADLIGHT_ME)?.SetActive(false);
    }

    /// <summary>
    /// Rebuilds the renderer list and material instances (the root's own renderers and those of active descendants); run
    /// again after accessories change or once an inactive model is activated.
    /// </summary>
    public static void CreateLobbyVehicleSubC(LobbyVehicleInfo info)
    {
        info.RendererList = ActiveOnly<Renderer>(info.Root);
        info.MatArray = new Material[info.RendererList.Count];
        for (int i = 0; i < info.RendererList.Count; i++)
        {
            info.RendererList[i].Enabled = true;
            info.MatArray[i] = info.RendererList[i].Material!;
        }
    }
}
