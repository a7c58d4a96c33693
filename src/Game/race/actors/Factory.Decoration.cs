using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Race.Presentation;

namespace Game.Race.Actors;

/// <summary>
/// Dressing of a loaded vehicle model with its owner's decorations: number plates, accessories, the flag balloon and
/// either a wrapping or a paint colour with painted decals. Every step runs on the main thread; the awaitable steps
/// resume on the main thread. A step looks at its attach point's current child when it starts, so overlapping calls
/// for one point each act on what they found.
/// </summary>
public static partial class Factory
{
    /// <summary>The texture property that carries the painted decals.</summary>
    public const string SHADER_DECAL_TEXTURE = DecalManager.DECAL_VAR_NAME;

    /// <summary>
    /// Plate, accessories, flag balloon, then the wrapping, or with no wrapping the paint and the decals (painted in
    /// the background). An error in a step ends the dressing with that error; later steps do not run.
    /// </summary>
    public static async Task ApplyVehicleDecoration(BaseVehicleInfo modelInfo, Vehicle vehicleInfo, VehicleDataTable table, bool isLobby)
    {
        await ApplyNumberPlate(modelInfo, vehicleInfo.NumberPlate);
        await ApplyAccessories(modelInfo, vehicleInfo.Accessories ?? [], null);
        await ApplyFlagBalloon(modelInfo, vehicleInfo.Flag);
        if (vehicleInfo.Wrapping == 0)
        {
            ApplyPaint(modelInfo, vehicleInfo.Paint.ToColor());
            ApplyDecal(modelInfo, vehicleInfo.Decals, isLobby);
            return;
        }

        await ApplyWrapping(modelInfo, vehicleInfo.Wrapping, table, isLobby);
    }

    /// <summary>The design row of a decoration item; none when the item or its decoration row is missing.</summary>
    public static VehicleDecoDataTable? DecorationOfItem(int itemSerialNo) =>
        TableLookups.GetItemTypeDataTable<VehicleDecoDataTable>(TableLookups.Row<ItemDataTable>(itemSerialNo));

    /// <summary>
    /// Gives every plate point the plate material of the item (item 22001 when the serial names no item), creating the
    /// standard plate model at points that carry none; a model not shown yet gets it too. A plate item without a
    /// decoration row (or no plate item at all) fails before anything changes.
    /// </summary>
    public static async Task ApplyNumberPlate(BaseVehicleInfo modelInfo, int numberPlateItemSN)
    {
        var item = TableLookups.Row<ItemDataTable>(numberPlateItemSN) ?? TableLookups.Row<ItemDataTable>(Var.DEFAULT_NUMBER_PLATE_NO);
        var deco = TableLookups.GetItemTypeDataTable<VehicleDecoDataTable>(item)
                   ?? throw new InvalidDataException($"[Factory] number plate item {item?.SerialNo ?? numberPlateItemSN} has no decoration row");
        var material = await ResourceManager.LoadWhenAnswered<Material>(Var.VEHICLE_NUMBER_PLATE_PATH, deco.Resource, ResourceConfig.MATERIAL_EXTENSION);
        foreach (var point in modelInfo.NumberPlatePoints)
        {
            SceneObject plate;
            if (point.ChildCount > 0) plate = point.GetChild(0).SceneObject;
            else
            {
                plate = await LoadAttachment(Var.VEHICLE_NUMBER_PLATE_PATH, Var.DEFAULT_NUMBER_PLATE_NANE);
                Attach(plate, point);
            }

            if (PlateRenderer(plate) is { } renderer) renderer.SharedMaterial = material;
        }
    }

    /// <summary>
    /// The plate's first renderer that shows when the plate does: depth-first, on an object active in its own right
    /// up to the plate. A lobby model is dressed before it is shown, its root still inactive; its plates take their
    /// material all the same rather than keeping the bare model's.
    /// </summary>
    private static Renderer? PlateRenderer(SceneObject plate)
    {
        foreach (var renderer in plate.GetComponentsInChildren<Renderer>(true))
        {
            var at = renderer.SceneObject.Transform;
            while (at.SceneObject.ActiveSelf && at.SceneObject != plate && at.Parent is { } parent) at = parent;
            if (at.SceneObject == plate && plate.ActiveSelf) return renderer;
        }
        return null;
    }

    /// <summary>Applies each entry to its slot in order, then calls <paramref name="callback"/>; a model without slots returns at once.</summary>
    public static async Task ApplyAccessories(BaseVehicleInfo modelInfo, int[] accessories, Action? callback)
    {
        if (modelInfo.AccessoryPoints.Count == 0) return;
        for (int i = 0; i < accessories.Length; i++) await ApplyAccessory(modelInfo, i, accessories[i], null);
        callback?.Invoke();
    }

    /// <summary>
    /// Puts the accessory of the item into slot <paramref name="index"/>: an item without a decoration row empties the
    /// slot, the accessory already there stays, another is replaced. <paramref name="callback"/> runs only after a load.
    /// </summary>
    public static Task ApplyAccessory(BaseVehicleInfo modelInfo, int index, int accessoryItemSN, Action? callback)
    {
        if (index < 0 || index >= modelInfo.AccessoryPoints.Count) return Task.CompletedTask;
        return ApplyAttachment(modelInfo.AccessoryPoints[index], Var.VEHICLE_ACCESSORY_PATH, accessoryItemSN, callback);
    }

    /// <summary>The flag balloon at the flag point, by the accessory rules.</summary>
    public static Task ApplyFlagBalloon(BaseVehicleInfo modelInfo, int flagBalloonItemSN) =>
        modelInfo.FlagPoint is { } point ? ApplyAttachment(point, Var.VEHICLE_FLAG_PATH, flagBalloonItemSN, null) : Task.CompletedTask;

    private static async Task ApplyAttachment(Transform point, string folder, int itemSerialNo, Action? callback)
    {
        var deco = DecorationOfItem(itemSerialNo);
        var current = point.ChildCount > 0 ? point.GetChild(0).SceneObject : null;
        if (deco is null)
        {
            if (current is not null) EngineObject.DestroyImmediate(current);
            return;
        }

        if (current is not null)
        {
            if (current.Name.Contains(deco.Resource, StringComparison.Ordinal)) return;
            EngineObject.DestroyImmediate(current);
        }

        var model = await LoadAttachment(folder, deco.Resource);
        Attach(model, point);
        callback?.Invoke();
    }

    private static async Task<SceneObject> LoadAttachment(string folder, string name) =>
        await ResourceManager.LoadObjectWhenAnswered(folder, name, null, false, false)
        ?? throw new InvalidOperationException($"[Factory] the decoration model {AddressableAssetLoader.CombinePath(folder, name)} could not be loaded");

    private static void Attach(SceneObject model, Transform point)
    {
        model.Transform.SetParent(point, keepWorld: false);
        model.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        model.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        model.SetActive(true);
    }

    /// <summary>The wrapping of the item; see <see cref="ApplyWrapping(BaseVehicleInfo,VehicleDecoDataTable?,VehicleDataTable,bool)"/>.</summary>
    public static Task ApplyWrapping(BaseVehicleInfo modelInfo, int wrappingItemSN, VehicleDataTable vehicleTable, bool isLobby) =>
        ApplyWrapping(modelInfo, wrappingItemSN == 0 ? null : DecorationOfItem(wrappingItemSN), vehicleTable, isLobby);

    /// <summary>
    /// A wrapping made for this vehicle skins the body with its material; none, or one made for another vehicle, brings
    /// back the base material. A wrapping material that cannot be loaded leaves the body without a material.
    /// </summary>
    public static async Task ApplyWrapping(BaseVehicleInfo modelInfo, VehicleDecoDataTable? decoTable, VehicleDataTable vehicleTable, bool isLobby)
    {
        _ = isLobby;
        if (decoTable is not null && decoTable.ApplyVehicleID == vehicleTable.SerialNo)
        {
            if (modelInfo.CurrMaterial?.Name.Contains(decoTable.Resource, StringComparison.Ordinal) == true) return;
            var folder = Var.VEHICLE_WRAP_PATH(vehicleTable.Prefab);
            // A material that cannot be loaded is applied as none: the body renderers are left without one.
            modelInfo.CurrMaterial = await ResourceManager.LoadWhenAnswered<Material>(folder, decoTable.Resource, ResourceConfig.MATERIAL_EXTENSION);
            Reskin(modelInfo);
            return;
        }

        if (!ReferenceEquals(modelInfo.CurrMaterial, modelInfo.BaseMaterial))
        {
            modelInfo.CurrMaterial = modelInfo.BaseMaterial;
            Reskin(modelInfo);
        }
    }

    /// <summary>Every body renderer drops its own material instance and takes the current material.</summary>
    private static void Reskin(BaseVehicleInfo modelInfo)
    {
        foreach (var renderer in modelInfo.Renders) renderer.SharedMaterial = modelInfo.CurrMaterial;
    }

    /// <summary>Sets the paint on every body renderer whose own material has the mask colour; others are left alone.</summary>
    public static void ApplyPaint(BaseVehicleInfo modelInfo, Color color)
    {
        foreach (var renderer in modelInfo.Renders)
            if (renderer.Material is { } material && HasProperty(material, SHADER_MASK_COLOR))
                material.SetColor(SHADER_MASK_COLOR, color);
    }

    /// <summary>
    /// Queues the painting of <paramref name="decals"/> on the body and returns at once; when the painting is
    /// committed, the first body renderer's decal texture is kept in <see cref="BaseVehicleInfo.DecalTexture"/>.
    /// An empty list does nothing.
    /// </summary>
    public static void ApplyDecal(BaseVehicleInfo modelInfo, List<VehicleDecal>? decals, bool isLobby)
    {
        if (decals is null || decals.Count == 0) return;
        DecalManager.Instance.PaintDecals(isLobby, modelInfo.BodyModel, decals, DecalManager.NoUser, () =>
        {
            if (modelInfo.Renders.Count > 0) modelInfo.DecalTexture = modelInfo.Renders[0].Material?.GetTexture(SHADER_DECAL_TEXTURE) as Texture;
        });
    }

    /// <summary>Puts a painted decal texture on every body renderer whose own material has the decal texture.</summary>
    public static void ApplyDecal(BaseVehicleInfo modelInfo, Texture? decalTexture)
    {
        foreach (var renderer in modelInfo.Renders)
            if (renderer.Material is { } material && HasProperty(material, SHADER_DECAL_TEXTURE))
                material.SetTexture(SHADER_DECAL_TEXTURE, decalTexture);
    }

    /// <summary>The material's shader reads the property, or the material was authored with a value for it.</summary>
    private static bool HasProperty(Material material, string name) =>
        material.HasProperty(name) || material.Properties.TryGet(name, out _);
}
