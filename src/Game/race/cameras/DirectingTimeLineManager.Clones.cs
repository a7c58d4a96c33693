using Engine;
using Game.Core;
using Game.DataTables;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>
/// The podium clones: one copy of every racer's car body (without physics and level-of-detail switching) with a
/// directing driver beside it, parked under the manager. A timeline slot borrows a clone's parts (they move into the
/// slot) and gives them back; lending to a new slot first gives them back. Also the driver table's order, which picks
/// a driver's column in the timeline direction table.
/// </summary>
public sealed partial class DirectingTimeLineManager
{
    public const string LOD_LV0 = "_LV_0";
    public const string LOD_LV1 = "_LV_1";
    public const string VEHICLE_BODY_ROOT = "@VehicleBodyRoot";
    public const string HANDLE = "@Handle";
    public const string WHEEL_GRAPHIC = "WheelGraphic";
    public const string WHEEL = "Wheel";

    private readonly Dictionary<byte, TimeLineCloneObjectData> _cloneModels = [];
    private List<DriverDataTable>? _directionDriverDatas;

    /// <summary>The data tables the driver order is read from; the global tables when not set.</summary>
    public DataTableManager? Tables { get; set; }

    public IReadOnlyDictionary<byte, TimeLineCloneObjectData> CloneModels => _cloneModels;

    /// <summary>Makes the clone record of every racer of the rank list; false without racers or at a repeated user index.</summary>
    public bool InitializeDirectionUserModels()
    {
        if (RaceStorage.UserRankList.Count == 0) return false;
        foreach (var user in RaceStorage.UserRankList)
        {
            if (_cloneModels.ContainsKey(user.UserIndex))
            {
                Log.Error(string.Format("[Initialize TimeLine Model] already Cached Object [UserIndex:{0}]", user.UserIndex));
                return false;
            }
            if (InstantateTimeLineCloneObject(user, user.UserIndex) is { } record) _cloneModels[user.UserIndex] = record;
        }
        return true;
    }

    /// <summary>One racer's record: the copied body with its race driver replaced by a directing driver (loaded later).</summary>
    public TimeLineCloneObjectData? InstantateTimeLineCloneObject(ActorUser user, int modelIndex)
    {
        var body = GetVehicleModel(user.SceneObject);
        if (body is null)
        {
            Log.Error(string.Format("[InstantateTimeLineCloneObject] Can Not Find VehicleModel[{0}] [ModelIndex:{1}]", VEHICLE_BODY_ROOT, modelIndex));
            return null;
        }
        var copy = ObjectCopy.Instantiate(body, Transform, keepWorld: false);
        CopyRendererData(body, copy);
        copy.Name = string.Format("[{0}]Vehicle (clone)", modelIndex);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        // Every renderer of the copy is switched on, including those its car had hidden (a rolling start places its
        // racers hidden while the copies are made).
        foreach (var r in copy.GetComponentsInChildren<Renderer>(true))
        {
            r.Enabled = true;
            r.Visible = true;
        }
        SetForceLodEnable(copy, false);
        RemovePhysicsComponents(copy);
        var record = new TimeLineCloneObjectData { UserIndex = user.UserIndex, VehicleRoot = copy };

        var prefab = user.DriverTable?.Prefab;
        var driver = string.IsNullOrEmpty(prefab) ? null : copy.Transform.FindDescendant(prefab);
        if (driver is null)
        {
            Log.Error(string.Format("[InstantateTimeLineCloneObject ] Can Not Find DriverModel[{0}] [ModelIndex:{1}]", "Sheet_Point", modelIndex));
            return null;
        }
        CreateDPDriver(user, record).Forget();
        EngineObject.DestroyImmediate(driver.SceneObject);
        return record;
    }

    /// <summary>
    /// Gives the copy's mesh renderers the meshes, materials and paint of the original's (a copied renderer starts
    /// empty): both trees have the same shape, so their renderers pair up in order.
    /// </summary>
    public static void CopyRendererData(SceneObject original, SceneObject copy)
    {
        var from = original.GetComponentsInChildren<MeshRenderer>(true);
        var to = copy.GetComponentsInChildren<MeshRenderer>(true);
        for (int i = 0; i < from.Count && i < to.Count; i++)
        {
            var a = from[i];
            var b = to[i];
            b.Mesh = a.Mesh;
            b.SharedMaterial = a.SharedMaterial;
            b.CastShadows = a.CastShadows;
            b.ReceiveShadows = a.ReceiveShadows;
            b.Visible = a.Visible;
            if (a.PropertyBlock is { } block) b.SetPropertyBlock(block);
        }
    }

    /// <summary>Loads the racer's directing driver under the manager; a failed load leaves the record without one.</summary>
    public async Task CreateDPDriver(ActorUser user, TimeLineCloneObjectData cloneObjectData)
    {
        if (user.DriverTable is not { } table) return;
        var o = await Factory.LoadDriver(Var.CHARACTER_DP, table, Transform, true);
        if (o is null || !EngineObject.Exists(this)) return;
        o.Name = string.Format("[{0}] DriverRoot - {1} (clone)", user.UserIndex, o.Name);
        InitializeDriverModel(o, user, cloneObjectData);
    }

    /// <summary>Keeps the loaded driver's animated object as the record's driver, its controller disabled.</summary>
    public void InitializeDriverModel(SceneObject root, ActorUser user, TimeLineCloneObjectData cloneObjectData)
    {
        var animator = root.GetComponentInChildren<Animator>(true);
        if (animator is null) return;
        var o = animator.SceneObject;
        o.Name = string.Format("[{0}]Driver (clone)", user.UserIndex);
        o.Transform.SetParent(Transform, keepWorld: false);
        o.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        o.Transform.LocalScale = System.Numerics.Vector3.One;
        cloneObjectData.DriverRoot = o;
        cloneObjectData.DriverAnimator = animator;
        animator.Enabled = false;
        if (o.GetComponent<RigBuilder>() is { } rig) rig.Enabled = false;
    }

    public bool GetAppliedCloneVehicle(byte userIndex, ref SceneObject template) =>
        GetAppliedCloneObject(userIndex, TimeLineCloneObjectData.ModelType.Vehicle, false, ref template);

    public bool GetAppliedCloneDriver(byte userIndex, bool copyAnimator, ref SceneObject template) =>
        GetAppliedCloneObject(userIndex, TimeLineCloneObjectData.ModelType.Driver, copyAnimator, ref template);

    /// <summary>Moves a clone's parts into the slot <paramref name="template"/> (giving them back from an earlier slot first).</summary>
    public bool GetAppliedCloneObject(byte userIndex, TimeLineCloneObjectData.ModelType modelType, bool copyAnimator, ref SceneObject template)
    {
        if (!_cloneModels.TryGetValue(userIndex, out var record))
        {
            Log.Error(string.Format("[GetAppliedCloneVehicle] Can Not Find PreLoaded Clone Model [UserIndex:{0}]", userIndex));
            return false;
        }
        switch (modelType)
        {
            case TimeLineCloneObjectData.ModelType.Driver:
                if (record.AppliedDriverTarget is not null) ReturnDriverObject(userIndex);
                ApplyCloneObject(record.DriverRoot, template);
                record.AppliedDriverTarget = template;
                if (copyAnimator && record.DriverAnimator is { } from && template.GetComponent<Animator>() is { } to)
                    to.Controller = from.Controller;
                return true;
            case TimeLineCloneObjectData.ModelType.Vehicle:
                if (record.AppliedVehicleTarget is not null) ReturnVehicleObject(userIndex);
                ApplyCloneObject(record.VehicleRoot, template);
                record.AppliedVehicleTarget = template;
                return true;
            default:
                return false;
        }
    }

    public void ReturnVehicleObject(byte userIndex)
    {
        if (!_cloneModels.TryGetValue(userIndex, out var record) || record.AppliedVehicleTarget is null) return;
        ApplyCloneObject(record.AppliedVehicleTarget, record.VehicleRoot);
        record.AppliedVehicleTarget = null;
    }

    public void ReturnDriverObject(byte userIndex)
    {
        if (!_cloneModels.TryGetValue(userIndex, out var record) || record.AppliedDriverTarget is null) return;
        ApplyCloneObject(record.AppliedDriverTarget, record.DriverRoot);
        record.AppliedDriverTarget = null;
    }

    /// <summary>Gives every racer's driver, then car, back.</summary>
    public void ClearCloneObjects()
    {
        foreach (var userIndex in _cloneModels.Keys)
        {
            ReturnDriverObject(userIndex);
            ReturnVehicleObject(userIndex);
        }
    }

    /// <summary>Empties <paramref name="dest"/> (its children destroyed) and moves every child of <paramref name="src"/> under it, keeping local poses.</summary>
    public static void ApplyCloneObject(SceneObject? src, SceneObject? dest)
    {
        if (src is null || dest is null || !EngineObject.Exists(src) || !EngineObject.Exists(dest))
        {
            Log.Error(string.Format("src:{0} / dest:{1}", src?.Name ?? "null", dest?.Name ?? "null"));
            return;
        }
        var d = dest.Transform;
        for (int i = d.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(d.GetChild(i).SceneObject);
        var s = src.Transform;
        while (s.ChildCount > 0)
        {
            var child = s.GetChild(0);
            var (lp, lr, ls) = (child.LocalPosition, child.LocalRotation, child.LocalScale);
            child.SetParent(d, keepWorld: false);
            child.SetLocalPositionAndRotation(lp, lr);
            child.LocalScale = ls;
        }
    }

    // ---- object utilities ----

    /// <summary>The object itself when named "@VehicleBodyRoot", else its first descendant of that name.</summary>
    public static SceneObject? GetVehicleModel(SceneObject? target)
    {
        if (target is null) return null;
        if (target.Name == VEHICLE_BODY_ROOT) return target;
        return target.Transform.FindDescendant(VEHICLE_BODY_ROOT)?.SceneObject;
    }

    /// <summary>With <paramref name="useLOD"/> false the level-of-detail children are hidden and the full mesh drawn.</summary>
    public static void SetForceLodEnable(SceneObject target, bool useLOD)
    {
        var t = target.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            var name = child.Name;
            if (name.EndsWith(LOD_LV0, StringComparison.OrdinalIgnoreCase) || name.EndsWith(LOD_LV1, StringComparison.OrdinalIgnoreCase))
            {
                child.SetActive(useLOD);
                if (target.GetComponent<MeshRenderer>() is { } mr) mr.Enabled = !useLOD;
            }
            SetForceLodEnable(child, useLOD);
        }
    }

    /// <summary>Destroys every collider and rigid body of the target and its hierarchy.</summary>
    public static void RemovePhysicsComponents(SceneObject target)
    {
        RemoveComponents<Collider>(target);
        RemoveComponents<RigidBody>(target);
    }

    public static void RemoveComponents<T>(SceneObject target) where T : Component
    {
        foreach (var c in target.GetComponentsInChildren<T>(true)) EngineObject.DestroyImmediate(c);
    }

    public static void SetParticleOn(SceneObject target, bool isEnabled, bool isEverything)
    {
        if (target.GetComponent<ParticleSystem>() is { } own) own.SceneObject.SetActive(isEnabled);
        if (!isEverything) return;
        foreach (var p in target.GetComponentsInChildren<ParticleSystem>(true)) p.SceneObject.SetActive(isEnabled);
    }

    public static void SetObjectLayer(SceneObject target, int layer) => target.SetLayerRecursively(layer);

    public static void SetObjectLayer(Transform target, int layer) => target.SceneObject.SetLayerRecursively(layer);

    public static void SetObjectLayer(SceneObject target, int layer, bool isEverything)
    {
        if (isEverything) target.SetLayerRecursively(layer);
        else target.Layer = layer;
    }

    /// <summary>The wheel graphics (and each one's wheel mesh) below "Wheel", with a bike's "@Handle"; false without "Wheel".</summary>
    public static bool TryGetWheelObjects(SceneObject target, bool isBike, out Dictionary<string, Transform> wheelObjects)
    {
        wheelObjects = [];
        var wheel = target.Transform.FindDescendant(WHEEL);
        if (wheel is null) return false;
        var found = new List<Transform>();
        CollectStartingWith(wheel, WHEEL_GRAPHIC, found);
        foreach (var g in found)
        {
            wheelObjects[g.SceneObject.Name] = g;
            var mesh = FirstStartingWith(g, WHEEL);
            if (mesh is not null) wheelObjects[mesh.SceneObject.Name] = mesh;
        }
        if (isBike && target.Transform.FindDescendant(HANDLE) is { } handle) wheelObjects[handle.SceneObject.Name] = handle;
        return true;
    }

    private static void CollectStartingWith(Transform t, string prefix, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.Name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) into.Add(c);
            CollectStartingWith(c, prefix, into);
        }
    }

    private static Transform? FirstStartingWith(Transform t, string prefix)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.Name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return c;
            if (FirstStartingWith(c, prefix) is { } deep) return deep;
        }
        return null;
    }

    // ---- driver table ----

    /// <summary>Every driver row in the table's order, made on first use (empty when the table was not loaded then).</summary>
    public IReadOnlyList<DriverDataTable> DirectionDriverDatas
    {
        get
        {
            if (_directionDriverDatas is not null) return _directionDriverDatas;
            _directionDriverDatas = [];
            if ((Tables ?? DataTableManager.Instance).GetDataTableList(DriverDataTable_List.NAME) is DriverDataTable_List list)
                _directionDriverDatas.AddRange(list.Rows);
            return _directionDriverDatas;
        }
    }

    public DriverDataTable? GetDriverDataTable(int driverSN)
    {
        foreach (var row in DirectionDriverDatas) if (row.SerialNo == driverSN) return row;
        return null;
    }

    /// <summary>The row's position in the driver table; -1 when there is none.</summary>
    public int GetDriverIndex(int driverSN)
    {
        var rows = DirectionDriverDatas;
        for (int i = 0; i < rows.Count; i++) if (rows[i].SerialNo == driverSN) return i;
        return -1;
    }
}
