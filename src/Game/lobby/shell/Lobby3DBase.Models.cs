using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using static Game.Lobby.Shell.Lobby3DController;

namespace Game.Lobby.Shell;

public abstract partial class Lobby3DBase
{
    // ---- driver and vehicle ----------------------------------------------------------------------------------------

    /// <summary>
    /// Shows driver item <paramref name="driverNo"/> in the area: at once into an empty area, else by a cross-fade.
    /// The same driver without <paramref name="isForce"/> changes nothing. A driver missing from the user's list fails.
    /// </summary>
    public virtual async Task LoadDriver(AreaType area, int driverNo, bool isForce)
    {
        var info = GetAreaInfo(area);
        if (info.DriverRoot is null || (!isForce && info.DriverNo == driverNo)) return;
        int generation = ++info.DriverLoadGeneration;
        if (!UserData.Instance.DriverClientDataList.TryGetValue(driverNo, out var entry))
            throw new KeyNotFoundException($"[{GetType().Name}] driver item {driverNo} is not in the user's driver list");
        var made = await Factory.CreateLobbyDriver(entry.DriverItemSN, info.DriverRoot, false)
                   ?? throw new InvalidOperationException($"[{GetType().Name}] driver item {driverNo} has no driver model");
        if (generation != info.DriverLoadGeneration || !Exists(this))
        {
            // A newer load of this area's driver started (or the area was cleared): this model is not wanted.
            Destroy(made.Root);
            return;
        }
        var old = info.DriverInfo;
        info.DriverInfo = made;
        info.DriverNo = entry.DriverItemSN;
        if (old?.Root is not { } oldRoot || !Exists(oldRoot)) made.Root!.SetActive(true);
        else await ChangeModel(oldRoot, old.MatArray, made.Root, made.MatArray);
        StandingPose(made.Root);
    }

    /// <summary>
    /// Shows vehicle item <paramref name="vehicleNo"/> (the default vehicle when the user has no such vehicle) on the
    /// car or the bike stand: at once into an empty area, else by a cross-fade. The same vehicle changes nothing.
    /// </summary>
    public virtual async Task LoadVehicle(AreaType area, int vehicleNo)
    {
        var info = GetAreaInfo(area);
        if ((info.VehicleRoot is null && info.BikeRoot is null) || info.VehicleNo == vehicleNo) return;
        int generation = ++info.VehicleLoadGeneration;
        var user = UserData.Instance;
        var data = user.VehicleClientDataList.GetValueOrDefault(vehicleNo) ?? user.VehicleClientDataList.GetValueOrDefault(user.DefalutVehicleSN)
                   ?? throw new KeyNotFoundException($"[{GetType().Name}] vehicle item {vehicleNo} and the default vehicle are not in the user's list");
        var made = await Factory.CreateLobbyVehicle(data, false);
        if (generation != info.VehicleLoadGeneration || !Exists(this))
        {
            Destroy(made.Root);
            return;
        }
        PlaceOnStand(info, made);
        var old = info.VehicleInfo;
        info.VehicleInfo = made;
        info.VehicleData = data;
        info.VehicleNo = data.VehicleItemSN;
        if (old?.Root is not { } oldRoot || !Exists(oldRoot))
        {
            made.Root.SetActive(true);
            Factory.CreateLobbyVehicleSubC(made);
        }
        else
        {
            // The renderer list of an inactive model holds the root's own renderers only: collect them all for the fade.
            made.Root.SetActive(true);
            Factory.CreateLobbyVehicleSubC(made);
            made.Root.SetActive(false);
            await ChangeModel(oldRoot, old.MatArray, made.Root, made.MatArray);
        }
    }

    private static bool IsBike(LobbyVehicleInfo model) => model.DataTable?.VehicleType == VehicleType.Bike;

    private static void PlaceOnStand(AreaInfo info, LobbyVehicleInfo model)
    {
        bool bike = IsBike(model);
        model.Root.SetParentAndReset((bike ? info.BikeRoot : info.VehicleRoot) ?? info.VehicleRoot ?? info.BikeRoot);
        info.BikeRoot?.SceneObject.SetActive(bike);
        info.VehicleRoot?.SceneObject.SetActive(!bike);
    }

    private static void StandingPose(SceneObject? root)
    {
        if (root?.GetComponentInChildren<Animator>(true) is not { } animator) return;
        animator.SetBool(nameof(DriverAnimatorData.AnimatorBoolParameter.IsBike), false);
        animator.SetBool(nameof(DriverAnimatorData.AnimatorBoolParameter.IsCar), false);
    }

    /// <summary>
    /// The cross-fade from <paramref name="preObject"/> to <paramref name="curObject"/> over <see cref="_changeModelTime"/>:
    /// the old model's "_Color" materials go to <see cref="_changeModelColor"/> in the first half, the old model goes at
    /// half time and the new one comes back from that colour. Lobby input is blocked throughout. Either object may be none.
    /// </summary>
    public Task ChangeModel(SceneObject? preObject, Material[]? preMatArray, SceneObject? curObject, Material[]? curMatArray)
    {
        AddChangeModelBlock();
        var fx = curObject ?? preObject;
        if (fx is not null)
        {
            // The effect manager is made on first use: the lobby's first change of model may come before any effect.
            var at = fx.Transform.Position;
            EffectManager.Instance.Load(FX_FOLDER, CHANGE_FX, null, true, e =>
            {
                if (e is not null) e.Transform.Position = at;
            });
        }
        curObject?.SetActive(false);
        var fade = _spareFades.Count > 0 ? _spareFades.Pop() : new CrossFade();
        fade.Begin(preObject, preMatArray, curObject, curMatArray, _changeModelTime, _changeModelColor);
        _fades.Add(fade);
        return fade.Done!.Task;
    }

    private void EndFade(CrossFade fade)
    {
        fade.Finish();
        ReleaseChangeModelBlock();
        var done = fade.Done!;
        fade.Done = null;
        _spareFades.Push(fade);
        done.TrySetResult();
    }

    // Each cross-fade posts its own pair: the block is one bit, so the first of two overlapping fades to end clears it.
    private static void AddChangeModelBlock() => LobbyNotify.SendNotify(Core.LobbyEvent.EventType.Block, LobbyBlockType.ChangeModel, true);

    private static void ReleaseChangeModelBlock() => LobbyNotify.SendNotify(Core.LobbyEvent.EventType.Block, LobbyBlockType.ChangeModel, false);

    /// <summary>Destroys the area's driver, vehicle and slot objects; loads still under way for the area give their models up.</summary>
    public virtual void ClearObject(AreaType area)
    {
        var info = GetAreaInfo(area);
        info.DriverLoadGeneration++;
        info.VehicleLoadGeneration++;
        if (info.DriverInfo is { } driver)
        {
            Destroy(driver.Root);
            info.DriverInfo = null;
            info.DriverNo = 0;
        }
        if (info.VehicleInfo is { } vehicle)
        {
            Destroy(vehicle.Root);
            info.VehicleInfo = null;
            info.VehicleData = null;
            info.VehicleNo = 0;
        }
        foreach (var group in info.VariableInfo)
        foreach (var pos in group.PosArray)
            if (pos is not null && pos.ChildCount > 0) Destroy(pos.GetChild(0).SceneObject);
    }

    // ---- variable slots ------------------------------------------------------------------------------------------------

    public Transform? GetVariableTransform(AreaType area, int varIndex, int posIndex)
    {
        var groups = GetAreaInfo(area).VariableInfo;
        if (varIndex < 0 || varIndex >= groups.Length) return null;
        var positions = groups[varIndex].PosArray;
        return posIndex < 0 || posIndex >= positions.Length ? null : positions[posIndex];
    }

    private Transform? PrepareSlot(AreaType area, int varIndex, int posIndex)
    {
        var pos = GetVariableTransform(area, varIndex, posIndex);
        if (pos is null) return null;
        GetAreaInfo(area).VariableInfo[varIndex].Root?.SetActive(true);
        if (pos.ChildCount > 0) Destroy(pos.GetChild(0).SceneObject);
        return pos;
    }

    public virtual void LoadVariableDriver(AreaType area, int variableIndex, int posIndex, Driver? driverData)
    {
        var pos = PrepareSlot(area, variableIndex, posIndex);
        if (pos is null || driverData is null) return;
        VariableDriver(pos, driverData).Forget();
    }

    private static async Task VariableDriver(Transform pos, Driver driverData)
    {
        var made = await Factory.CreateLobbyDriver(driverData, pos, false);
        made?.Root?.SetActive(true);
    }

    public virtual void LoadVariableObject(AreaType area, int variableIndex, int posIndex, string path, string name)
    {
        var pos = PrepareSlot(area, variableIndex, posIndex);
        if (pos is null) return;
        ResourceManager.LoadObject(path, name, _ => { }, pos, worldPositionStays: false, isActive: true);
    }

    // ---- migration, driver parameters, collider ------------------------------------------------------------------

    /// <summary>Takes over an existing driver and vehicle model into the current area, on its stands.</summary>
    public void MigrationModelInfo(int driverSN, int vehicleSN, LobbyDriverInfo driverInfo, LobbyVehicleInfo vehicleInfo, UserData.VehicleData? vehicleData)
    {
        var info = _curArea ?? throw new InvalidOperationException($"[{GetType().Name}] no area is entered");
        info.DriverInfo = driverInfo;
        info.DriverNo = driverSN;
        info.VehicleNo = vehicleSN;
        info.VehicleInfo = vehicleInfo;
        info.VehicleData = vehicleData;
        driverInfo.Root?.Transform.SetParentAndReset(info.DriverRoot);
        PlaceOnStand(info, vehicleInfo);
    }

    public void SetActivateObject(AreaType area, string objectName, bool isActivate)
    {
        if (GetAreaInfo(area).AreaRoot is not { } root) return;
        OrvanUtility.FindGameObjectByNameRecursive(root, objectName, StringComparison.Ordinal)?.SetActive(isActivate);
    }

    /// <summary>Seats the driver on the vehicle's "Sheet_Point" in the ride pose of the vehicle's type.</summary>
    public void SetParamDriverRide(AreaType area)
    {
        var info = GetAreaInfo(area);
        if (info.DriverRoot is null || info.DriverInfo?.Root is not { } driver || info.VehicleRoot is null || info.VehicleInfo is not { } vehicle) return;
        var sheet = OrvanUtility.FindGameObjectByNameRecursive(vehicle.Root, SHEET_POINT, StringComparison.Ordinal);
        if (sheet is null)
        {
            Log.Warning("Can Not Find Sheet_Point...");
            return;
        }
        driver.Transform.Position = sheet.Transform.Position;
        driver.Transform.Rotation = sheet.Transform.Rotation;
        if (info.DriverInfo.DriverAnimation is not { } animation) return;
        if (IsBike(vehicle)) animation.SetAnimRideBike();
        else if (vehicle.DataTable?.VehicleType == VehicleType.Car) animation.SetAnimRideCar();
    }

    /// <summary>Writes a driver animator parameter by name (trigger, bool, int, float in that order); a value that does not parse changes nothing.</summary>
    public void SetParamDriverAnimation(AreaType area, string paramName, string valueString)
    {
        var info = GetAreaInfo(area);
        if (info.DriverRoot is null || info.DriverInfo?.Root?.GetComponentInChildren<Animator>(true) is not { } animator) return;
        foreach (var type in ParameterOrder)
        {
            for (int i = 0; i < animator.ParameterCount; i++)
            {
                var p = animator.GetParameter(i);
                if (p.Type != type || !string.Equals(p.Name, paramName, StringComparison.Ordinal)) continue;
                switch (type)
                {
                    case AnimatorParameterType.Trigger: animator.SetTrigger(paramName); break;
                    case AnimatorParameterType.Bool when bool.TryParse(valueString, out var b): animator.SetBool(paramName, b); break;
                    case AnimatorParameterType.Int when int.TryParse(valueString, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n): animator.SetInteger(paramName, n); break;
                    case AnimatorParameterType.Float when float.TryParse(valueString, NumberStyles.Float, CultureInfo.InvariantCulture, out var f): animator.SetFloat(paramName, f); break;
                }
                return;
            }
        }
    }

    private static readonly AnimatorParameterType[] ParameterOrder =
        [AnimatorParameterType.Trigger, AnimatorParameterType.Bool, AnimatorParameterType.Int, AnimatorParameterType.Float];

    /// <summary>Tints the area's driver's hair with the colour preset (a preview of the face page).</summary>
    public void SetParamDriverHairColor(AreaType area, int colorPreset)
    {
        if (DriverCostumes(area) is { } costumes && colorPreset > 0) costumes.ApplyHairColor(colorPreset);
    }

    /// <summary>
    /// Dresses the area's driver in one costume part (a preview of the costume and face pages): glasses or a mask of
    /// serial 0 come off; a hair part takes the hair colour preset once it has loaded.
    /// </summary>
    public void SetParamDriverCostume(AreaType area, int costumeType, int costumeSN, int hairSN)
    {
        if (DriverCostumes(area) is not { } costumes) return;
        var type = (CostumeType)costumeType;
        if (type is CostumeType.Glasses or CostumeType.Mask && costumeSN == 0)
        {
            costumes.RemoveParts(type);
            return;
        }
        DressPart(costumes, costumeSN, hairSN).Forget();
    }

    private static async Task DressPart(DriverCostumeCtrl costumes, int costumeSN, int hairPreset)
    {
        await costumes.LoadParts(costumeSN);
        if (hairPreset > 0 && EngineObject.Exists(costumes)) costumes.ApplyHairColor(hairPreset);
    }

    /// <summary>Drops the previewed parts: the driver model is as built again.</summary>
    public void SetParamDriverResetCostume(AreaType area)
    {
        if (DriverCostumes(area) is not { } costumes) return;
        costumes.RemoveAll();
    }

    /// <summary>The costume controller of the area's driver model, made on first use; none without a driver.</summary>
    private DriverCostumeCtrl? DriverCostumes(AreaType area)
    {
        if (GetAreaInfo(area).DriverInfo?.Root is not { } root || !EngineObject.Exists(root)) return null;
        if (root.GetComponent<DriverCostumeCtrl>() is { } made) return made;
        var costumes = root.AddComponent<DriverCostumeCtrl>();
        costumes.Initialize(null, true);
        return costumes;
    }

    /// <summary>Gives the current vehicle's body a mesh collider of its mesh, once per vehicle model.</summary>
    public void SetBodyCollider()
    {
        if (_bodyCollider is not null && Exists(_bodyCollider)) return;
        if (VehicleInfo?.BodyModel is not { } body) return;
        _bodyCollider = body.AddComponent<MeshCollider>();
        if (body.GetComponent<MeshRenderer>() is { Mesh: { } mesh }) _bodyCollider.Mesh = mesh;
    }

    public virtual void PlayVehicleAnimation(AreaType area, string animName)
    {
    }

    public virtual void SetVisibleOptimizerShadow(AreaType area, bool isVisible)
    {
        var info = GetAreaInfo(area);
        info.DriverInfo?.Shadow?.SetActive(isVisible);
        info.VehicleInfo?.Shadow?.SetActive(isVisible);
    }

    /// <summary>What the pointer points at through the current area camera, within 10 units; an empty hit when nothing.</summary>
    public RaycastHit RaycastMousePointer()
    {
        if (Cam is not { } cam) return default;
        // The pointer counts from the top left, the camera's pixels from the bottom left.
        var pointer = Input.PointerPosition;
        var (origin, direction) = cam.ScreenPointToRay(new System.Numerics.Vector2(pointer.X, Camera.ScreenSize.Y - pointer.Y));
        return Physics.Raycast(origin, direction, out var hit, 10f) ? hit : default;
    }

    // ---- vehicle customisation -------------------------------------------------------------------------------------

    public void SetVehicleColor(Color color)
    {
        if (VehicleInfo is { } v) Factory.ApplyPaint(v, color);
    }

    public void SetVehicleNumberPlate(int numberPlateSN)
    {
        if (VehicleInfo is { } v) Factory.ApplyNumberPlate(v, numberPlateSN).Forget();
    }

    public void SetVehicleAccessories(int[] accessories)
    {
        if (VehicleInfo is { } v) Factory.ApplyAccessories(v, accessories, () => Factory.CreateLobbyVehicleSubC(v)).Forget();
    }

    public void SetVehicleAccessory(int index, int accessorySN)
    {
        if (VehicleInfo is { } v) Factory.ApplyAccessory(v, index, accessorySN, () => Factory.CreateLobbyVehicleSubC(v)).Forget();
    }

    public void SetVehicleWrapping(int wrappingSN)
    {
        if (VehicleInfo is { DataTable: { } row } v) Wrapping(v, row, VehicleData, wrappingSN).Forget();
    }

    private static async Task Wrapping(LobbyVehicleInfo v, DataTables.VehicleDataTable row, UserData.VehicleData? data, int wrappingSN)
    {
        await Factory.ApplyWrapping(v, wrappingSN, row, true);
        if (wrappingSN >= 1 || data is null) return;
        // No wrapping: the stored paint and decals come back.
        Factory.ApplyPaint(v, data.VehicleInfo.Paint.ToColor());
        if (v.DecalTexture is { } cached) Factory.ApplyDecal(v, cached);
        else Factory.ApplyDecal(v, data.VehicleInfo.Decals, true);
    }

    public void SetVehicleFlagBalloon(int flagBalloonSN)
    {
        if (VehicleInfo is { } v) Factory.ApplyFlagBalloon(v, flagBalloonSN).Forget();
    }

    public void CacheVehicleDecalTexture()
    {
        var v = VehicleInfo ?? throw new InvalidOperationException($"[{GetType().Name}] no vehicle to cache the decal of");
        var first = v.RendererList.Count > 0 ? v.RendererList[0].Material : null;
        v.DecalTexture = first?.GetTexture(Factory.SHADER_DECAL_TEXTURE) as Texture;
    }

    public void ShowVehicleEffect(string fxName)
    {
        var v = VehicleInfo ?? throw new InvalidOperationException($"[{GetType().Name}] no vehicle to show the effect on");
        EffectManager.Instance.Load(FX_FOLDER, string.IsNullOrEmpty(fxName) ? CHANGE_FX : fxName, v.Root.Transform, true, null);
    }
}
