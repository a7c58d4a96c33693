using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Presentation;

namespace Sample;

/// <summary>
/// The code-built models of the race: the sample table set's cars and bike with the full pivot chain of the vehicle
/// model, its drivers and the respawn prop, registered as engine templates under the addresses the factory loads for
/// the sample rows' prefab names. Parts are
/// plain meshes so the desktop window can draw them; the body collider sits on the body root (the outer trigger,
/// layer 14) and the vehicle model adds its solid inner copy (layer 15).
/// </summary>
public static class RaceModelTemplates
{
    public const string CarPrefab = "Car_Comet";
    public const string SecondCarPrefab = "Car_Brute";
    public const string BikePrefab = "Bike_Swift";
    public const string DriverPrefab = "Driver_Ava";

    /// <summary>The driver prefabs of the sample rows; each gets the one code-built driver figure.</summary>
    public static readonly string[] DriverPrefabs = [DriverPrefab, "Driver_Bo", "Driver_Cy", "Driver_Dee", "Driver_Eli"];

    public static readonly Vector3 CarBodySize = new(1.8f, 1.2f, 4.0f);
    public static readonly Vector3 BikeBodySize = new(0.6f, 1.2f, 2.0f);
    public const float WheelRadius = 0.35f;
    public const float WheelThickness = 0.3f;
    public const float FrontAxleZ = 1.4f;
    public const float RearAxleZ = -1.3f;
    public const float WheelTrackX = 0.8f;
    public const float BodyClearance = 0.25f;

    /// <summary>The pivots between the root and the body root, outermost first.</summary>
    public static readonly string[] PivotChain =
    [
        VehicleModel.PIVOT_NAME, VehicleModel.PIVOT_DRIFT_NAME, VehicleModel.PIVOT_CENTER_NAME, VehicleModel.PIVOT_LEFT_NAME,
        VehicleModel.PIVOT_RIGHT_NAME, VehicleModel.PIVOT_FRONT_NAME, VehicleModel.PIVOT_BACK_NAME,
    ];

    public static string VehicleAddress(string prefab) => AddressableAssetLoader.CombinePath(Var.VEHICLE_PATH, prefab, prefab);

    public static string DriverAddress(string prefab) => AddressableAssetLoader.CombinePath(Var.CHARACTER_BODY, prefab, prefab);

    public static string RespawnAddress => AddressableAssetLoader.CombinePath(Var.INGAME_ACT_RESPAWN_PATH, Var.INGAME_ACT_RESPAWN_NAME);

    /// <summary>Registers every model (idempotent).</summary>
    public static void RegisterAll()
    {
        Assets.RegisterTemplate(VehicleAddress(CarPrefab), () => BuildCar(CarPrefab, new Color(0.85f, 0.15f, 0.12f)));
        Assets.RegisterTemplate(VehicleAddress(SecondCarPrefab), () => BuildCar(SecondCarPrefab, new Color(0.15f, 0.35f, 0.85f)));
        Assets.RegisterTemplate(VehicleAddress(BikePrefab), () => BuildBike(BikePrefab, new Color(0.95f, 0.75f, 0.1f)));
        foreach (var driver in DriverPrefabs) Assets.RegisterTemplate(DriverAddress(driver), () => BuildDriver(driver));
        Assets.RegisterTemplate(RespawnAddress, BuildRespawnProp);
        RaceEffectTemplates.RegisterAll();
        GuideRibbonLook.Register();
        PodiumTemplates.RegisterAll();
        SampleDecorations.RegisterAll();
        if (!Assets.Exists<PhysicsMaterial>(VehicleModel.PHYSICS_MATERIAL_ADDRESS))
            Assets.Register(VehicleModel.PHYSICS_MATERIAL_ADDRESS, new PhysicsMaterial("MatVehicleBody") { Friction = 0.1f, Bounciness = 0f });
    }

    // ---- vehicles ----

    public static SceneObject BuildCar(string name, Color paint)
    {
        var root = BuildBody(name, CarBodySize, paint);
        var bodyRoot = BodyRoot(root);
        AddWheel(bodyRoot, "Wheel_BL", 1, new Vector3(-WheelTrackX, WheelRadius, RearAxleZ));
        AddWheel(bodyRoot, "Wheel_BR", 2, new Vector3(WheelTrackX, WheelRadius, RearAxleZ));
        AddWheel(bodyRoot, "Wheel_FL", 3, new Vector3(-WheelTrackX, WheelRadius, FrontAxleZ));
        AddWheel(bodyRoot, "Wheel_FR", 4, new Vector3(WheelTrackX, WheelRadius, FrontAxleZ));
        // The geared engine sound, authored on the car; the driving effect binds it to its racer.
        SampleSounds.AuthorCarEngine(root.AddComponent<Game.Race.Sound.EngineSoundController>());
        return root;
    }

    public static SceneObject BuildBike(string name, Color paint)
    {
        var root = BuildBody(name, BikeBodySize, paint);
        var bodyRoot = BodyRoot(root);
        AddWheel(bodyRoot, "Wheel_B", 1, new Vector3(0f, WheelRadius, -0.8f));
        AddWheel(bodyRoot, "Wheel_F", 2, new Vector3(0f, WheelRadius, 0.8f));
        return root;
    }

    /// <summary>
    /// The body root at the end of the pivot chain: the wheels and the blob shadow hang under it with the body, so
    /// they lean, drift and spin with it, hide with it and are copied with it (the podium copies the body root).
    /// </summary>
    private static SceneObject BodyRoot(SceneObject root) => root.Transform.FindDescendant(Factory.NAME_VEHICLE_BODY_ROOT)!.SceneObject;

    private static SceneObject BuildBody(string name, Vector3 size, Color paint)
    {
        var root = new SceneObject(name) { Layer = Var.LAYER_VEHICLE };
        var parent = root;
        foreach (var pivot in PivotChain) parent = Child(parent, pivot);

        var bodyRoot = Child(parent, Factory.NAME_VEHICLE_BODY_ROOT);
        bodyRoot.Layer = Var.LAYER_VEHICLE;
        var box = bodyRoot.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, BodyClearance + size.Y * 0.5f, 0f);
        Child(bodyRoot, VehicleModel.VEHICLE_BOTTOM_NAME).Transform.LocalPosition = new Vector3(0f, BodyClearance, 0f);

        var body = Child(bodyRoot, Factory.NAME_VEHICLE_BODY);
        var suspension = Child(body, Factory.NAME_VEHICLE_SUS);
        var bodyMesh = Child(suspension, Factory.NAME_VEHICLE_BODY_BASE_MODEL);
        var lower = new Vector3(size.X, size.Y * 0.5f, size.Z);
        Renderer(bodyMesh, UnwrappedBox(lower), Paintable(paint, name + "_Body"), new Vector3(0f, BodyClearance + lower.Y * 0.5f, 0f));
        var cabin = Child(bodyMesh, "Cabin");
        // A low windscreen in front of the open seat, so the driver shows.
        var cabinSize = new Vector3(size.X * 0.8f, size.Y * 0.25f, 0.08f);
        Renderer(cabin, Mesh.Box(cabinSize), new Material(new Color(0.15f, 0.17f, 0.2f), name + "_Glass"),
            new Vector3(0f, lower.Y * 0.5f + cabinSize.Y * 0.5f, size.Z * 0.09f));

        Child(suspension, Factory.NAME_SHEET_POS).Transform.LocalPosition = new Vector3(0f, BodyClearance + lower.Y, -size.Z * 0.1f);
        Child(suspension, Factory.NAME_VEHICLE_HANDLE).Transform.LocalPosition = new Vector3(0f, BodyClearance + lower.Y + 0.2f, size.Z * 0.12f);
        Child(bodyRoot, Factory.NAME_CAMERA_TARGET).Transform.LocalPosition = new Vector3(0f, size.Y, 0f);

        var spoiler = Child(body, Factory.NAME_SPOILER_POS);
        spoiler.Transform.LocalPosition = new Vector3(0f, BodyClearance + lower.Y + 0.15f, -size.Z * 0.48f);
        Renderer(Child(spoiler, "Spoiler_M"), Mesh.Box(new Vector3(size.X * 0.9f, 0.05f, 0.3f)), new Material(new Color(0.1f, 0.1f, 0.1f), name + "_Spoiler"), Vector3.Zero);
        SampleSpoiler.Author(bodyRoot, spoiler);
        var fenderMaterial = Paintable(paint, name + "_Fender");
        foreach (var (fenderName, z) in new[] { (Factory.NAME_FRONT_FENDER, FrontAxleZ), (Factory.NAME_BACK_FENDER, RearAxleZ) })
        {
            var fender = Child(body, fenderName);
            Renderer(fender, Mesh.Box(new Vector3(size.X + 0.05f, 0.08f, 0.8f)), fenderMaterial, new Vector3(0f, 2f * WheelRadius + 0.05f, z * 0.95f));
        }

        var plates = Child(body, Factory.NAME_NUMBERPLATE_POINT);
        Child(plates, "Plate_Front").Transform.LocalPosition = new Vector3(0f, BodyClearance + 0.2f, size.Z * 0.5f);
        Child(plates, "Plate_Back").Transform.LocalPosition = new Vector3(0f, BodyClearance + 0.2f, -size.Z * 0.5f);
        var accessories = Child(body, Factory.NAME_ACCESSORY_POINT);
        // On the rear deck behind the open seat (the body has no roof to carry them).
        Child(accessories, "Acc_Slot_01").Transform.LocalPosition = new Vector3(0f, BodyClearance + lower.Y, -size.Z * 0.2f);
        Child(accessories, "Acc_Slot_02").Transform.LocalPosition = new Vector3(0f, BodyClearance + lower.Y, size.Z * 0.4f);
        // The heavier car carries a third accessory on its tail, as its vehicle row gives it three slots.
        if (name == SecondCarPrefab) Child(accessories, "Acc_Slot_03").Transform.LocalPosition = new Vector3(0f, BodyClearance + lower.Y, -size.Z * 0.36f);
        Child(body, Factory.NAME_FLAG_POINT).Transform.LocalPosition = new Vector3(0f, size.Y + BodyClearance, -size.Z * 0.45f);
        var headLight = Child(body, "FX_HeadLight");
        headLight.Transform.LocalPosition = new Vector3(0f, BodyClearance + 0.3f, size.Z * 0.5f);
        var headLightMe = Child(body, "FX_HeadLight_Me");
        headLightMe.Transform.LocalPosition = new Vector3(0f, BodyClearance + 0.3f, size.Z * 0.5f);
        var brakeLight = Child(body, "FX_BrakeLight");
        brakeLight.Transform.LocalPosition = new Vector3(0f, BodyClearance + 0.3f, -size.Z * 0.5f);
        AddLamps(name, size, headLight, headLightMe, brakeLight);
        // The lamps are made switched off: the light controller turns them on for a rainy or night race, a dark
        // stretch of track or braking, and a car in daylight (its podium copy too) shows them dark.
        headLight.SetActive(false);
        headLightMe.SetActive(false);
        brakeLight.SetActive(false);
        AddEffectPoints(bodyRoot, body, size);

        AddItemCamera(bodyRoot, size);

        var shadow = Child(bodyRoot, Factory.NAME_SHADOW);
        // The blob under the car is a soft contact shadow: see-through towards its edges, it neither casts a shadow
        // nor takes one, and sits under the light's own shadow of the car.
        var blob = new Material(Shader.Transparent, name + "_Shadow") { Unlit = true, MainTexture = MakeBlobTexture(), Color = new Color(0f, 0f, 0f, 0.55f) };
        Renderer(shadow, Mesh.Plane(size.X * 1.2f, size.Z * 1.12f), blob, new Vector3(0f, 0.02f, 0f));
        return root;
    }

    /// <summary>
    /// The lamp meshes on the light points, which the light controller switches with their points: two lenses that
    /// glow warm white under the head lights (one under a bike's), a pool of light on the road ahead for the player's
    /// own head lights, and red lenses under the brake lights.
    /// </summary>
    private static void AddLamps(string name, Vector3 size, SceneObject head, SceneObject headMe, SceneObject brake)
    {
        var lens = new Material(Shader.Unlit, name + "_HeadLamp");
        lens.SetColor("_Color", new Color(1f, 0.96f, 0.8f));
        var red = new Material(Shader.Unlit, name + "_BrakeLamp");
        red.SetColor("_Color", new Color(1f, 0.08f, 0.05f));
        float[] xs = size.X < 1f ? [0f] : [-size.X * 0.32f, size.X * 0.32f];
        for (int i = 0; i < xs.Length; i++)
        {
            Renderer(Child(head, "HeadLamp_" + (i + 1)), Mesh.Box(new Vector3(0.28f, 0.1f, 0.03f)), lens, new Vector3(xs[i], 0f, 0.01f));
            Renderer(Child(brake, "BrakeLamp_" + (i + 1)), Mesh.Box(new Vector3(0.26f, 0.08f, 0.03f)), red, new Vector3(xs[i], 0.05f, -0.01f));
        }

        var pool = new Material(Shader.Additive, name + "_HeadLampPool") { DoubleSided = true };
        pool.SetColor("_Color", new Color(0.5f, 0.47f, 0.35f, 0.6f));
        var beam = Child(headMe, "HeadLampPool");
        beam.Layer = Var.LAYER_VEHICLE_PARTS;
        Renderer(beam, HeadLampBeam(size), pool, Vector3.Zero);
    }

    /// <summary>
    /// The player's head-light beam: a sheet of light from the lamps sloping down to the road 6 m ahead, bright at the
    /// lamps and fading out where it meets the road. It lights the road ahead while racing and, as a beam in the air,
    /// still reads as head lights on the podium's blocks.
    /// </summary>
    private static Mesh HeadLampBeam(Vector3 size)
    {
        float drop = -(BodyClearance + 0.3f) + 0.03f;
        float near = size.X * 0.36f, far = size.X * 0.65f;
        Vector3[] vertices = [new(-near, 0f, 0.05f), new(near, 0f, 0.05f), new(-far, drop, 6f), new(far, drop, 6f)];
        Color[] colors = [new(1f, 1f, 1f, 1f), new(1f, 1f, 1f, 1f), new(1f, 1f, 1f, 0f), new(1f, 1f, 1f, 0f)];
        Vector2[] uvs = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)];
        var mesh = Mesh.FromVertices(vertices, [0, 2, 1, 1, 2, 3], uvs, colors, name: "HeadLampBeam");
        return mesh;
    }

    /// <summary>
    /// The effect attach points: exhaust and boost points side by side at the tail (so boost flames hide the exhaust),
    /// body, front and pivot points, and the rear-wheel points on the ground (one centre point for a bike).
    /// </summary>
    private static void AddEffectPoints(SceneObject bodyRoot, SceneObject body, Vector3 size)
    {
        var tail = Child(body, "FX_Tail");
        tail.Transform.LocalPosition = new Vector3(0f, BodyClearance + size.Y * 0.2f, -size.Z * 0.5f - 0.05f);
        Child(tail, "FX_Engine");
        Child(tail, "FX_Boost");
        Child(body, "FX_Body").Transform.LocalPosition = new Vector3(0f, BodyClearance + size.Y * 0.5f, 0f);
        Child(body, "FX_Front").Transform.LocalPosition = new Vector3(0f, BodyClearance + size.Y * 0.3f, size.Z * 0.5f);
        Child(bodyRoot, "FX_Vehicle_Pivot").Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        Child(bodyRoot, "FX_Wheel_F").Transform.LocalPosition = new Vector3(0f, 0.05f, FrontAxleZ);
        bool bike = size.X < 1f;
        if (bike) Child(bodyRoot, "FX_Wheel_R").Transform.LocalPosition = new Vector3(0f, 0.05f, -0.8f);
        else
        {
            Child(bodyRoot, "FX_Wheel_RL").Transform.LocalPosition = new Vector3(-WheelTrackX, 0.05f, RearAxleZ);
            Child(bodyRoot, "FX_Wheel_RR").Transform.LocalPosition = new Vector3(WheelTrackX, 0.05f, RearAxleZ);
        }
    }

    /// <summary>Name of the hit clip of the item camera rig (the sample items' camera clip names).</summary>
    public const string ItemHitClip = "ItemHit";

    /// <summary>
    /// The body-shot camera rig: "ItemCamera" with an explosion shot swinging from behind to the side of the car and a
    /// short hit shot from the front. Its clips move the rig itself; the camera rides it.
    /// </summary>
    private static void AddItemCamera(SceneObject bodyRoot, Vector3 size)
    {
        var rig = Child(bodyRoot, Game.Race.Cameras.RaceCamera.ITEM_CAMERA);
        var anim = rig.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var explosion = new AnimationClip(Game.Race.Cameras.RaceCamera.ANIM_ITEMCAMERA_VEHICLE_EXPLOSION, 1.5f);
        explosion.SetCurve("", AnimatedProperty.LocalPositionX, KeyframeCurve.EaseInOut(0f, 0f, 1.5f, size.Z * 1.5f));
        explosion.SetCurve("", AnimatedProperty.LocalPositionY, KeyframeCurve.EaseInOut(0f, size.Y * 3f, 1.5f, size.Y * 2f));
        explosion.SetCurve("", AnimatedProperty.LocalPositionZ, KeyframeCurve.EaseInOut(0f, -size.Z * 1.5f, 1.5f, 0f));
        explosion.SetCurve("", AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(20f));
        explosion.SetCurve("", AnimatedProperty.LocalEulerY, KeyframeCurve.EaseInOut(0f, 0f, 1.5f, -90f));
        anim.AddClip(explosion);
        var hit = new AnimationClip(ItemHitClip, 1f);
        hit.SetCurve("", AnimatedProperty.LocalPositionY, KeyframeCurve.Constant(size.Y * 1.5f));
        hit.SetCurve("", AnimatedProperty.LocalPositionZ, KeyframeCurve.EaseInOut(0f, size.Z * 1.2f, 1f, size.Z * 2f));
        hit.SetCurve("", AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(15f));
        hit.SetCurve("", AnimatedProperty.LocalEulerY, KeyframeCurve.Constant(180f));
        anim.AddClip(hit);
    }

    private static Mesh? _wheelMesh;

    /// <summary>A wheel: a cylinder whose axle runs along x, so its mesh is as high as the wheel's diameter and as wide as its thickness.</summary>
    public static Mesh WheelMesh()
    {
        if (_wheelMesh is not null) return _wheelMesh;
        var m = Mesh.Cylinder(WheelRadius, WheelThickness, 20);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var v = m.Vertices;
        var n = m.Normals;
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(v[i], turn);
        for (int i = 0; i < n.Length; i++) n[i] = Vector3.Transform(n[i], turn);
        m.Vertices = v;
        m.Normals = n;
        m.RecalculateBounds();
        m.Name = "WheelMesh";
        return _wheelMesh = m;
    }

    private static readonly Material TyreMaterial = new(new Color(0.08f, 0.08f, 0.09f), "Tyre");

    private static void AddWheel(SceneObject root, string positionName, int number, Vector3 localPosition)
    {
        var position = Child(root, positionName);
        position.Transform.LocalPosition = localPosition;
        var graphic = Child(position, $"{Factory.NAME_WHEEL_GRAPHIC}_{number:00}");
        Renderer(Child(graphic, $"{Factory.NAME_WHEEL_MESH}_{number:00}"), WheelMesh(), TyreMaterial, Vector3.Zero);
        var blurred = Child(graphic, $"{Factory.NAME_WHEEL_MESH}_{number:00}_BP");
        Renderer(blurred, WheelMesh(), TyreMaterial, Vector3.Zero);
        blurred.SetActive(false);
    }

    // ---- driver and props ----

    public static SceneObject BuildDriver(string name) => DriverFigure.Build(name);

    /// <summary>Length of the respawn prop's clips, seconds.</summary>
    public const float RespawnClipLength = 2.5f;

    /// <summary>
    /// The respawn prop: a helicopter flies in, lowers the crate onto the road, and flies off with its rotor turning;
    /// the camera point glides in behind the crate (the prop's own front faces against the road, so "behind" is +z).
    /// </summary>
    public static SceneObject BuildRespawnProp()
    {
        // On a layer the race camera draws (it leaves out the default layer), like the vehicles' own parts.
        var root = new SceneObject(Var.INGAME_ACT_RESPAWN_NAME) { Layer = Var.LAYER_VEHICLE_PARTS };
        root.AddComponent<AnimatedPart>().ClipName = "Respawn";
        var camPoint = Child(root, Factory.NAME_RESET_CAM_POINT);
        camPoint.AddComponent<AnimatedPart>().ClipName = "RespawnCamera";
        var helicopter = Child(root, "h01");
        helicopter.Transform.LocalPosition = new Vector3(0f, 7f, 0f);
        Renderer(helicopter, Mesh.Box(new Vector3(1.2f, 1f, 3f)), new Material(new Color(0.3f, 0.35f, 0.3f), "Helicopter"), Vector3.Zero);
        var rotor = Child(helicopter, "Rotor");
        Renderer(rotor, Mesh.Box(new Vector3(6f, 0.05f, 0.25f)), new Material(new Color(0.15f, 0.15f, 0.15f), "Rotor"), new Vector3(0f, 0.6f, 0f));
        Child(Child(helicopter, "Dummy001"), "Dummy002");
        var box = Child(root, "box");
        box.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        Renderer(box, Mesh.Box(new Vector3(2.2f, 0.1f, 4.4f)), new Material(new Color(0.6f, 0.5f, 0.3f), "RespawnBox"), Vector3.Zero);

        float end = RespawnClipLength;
        var drop = new AnimationClip("Respawn", end);
        drop.SetCurve("h01", AnimatedProperty.LocalPositionY, new KeyframeCurve(new Keyframe(0f, 14f), new Keyframe(0.7f, 7f), new Keyframe(1.6f, 7f), new Keyframe(end, 16f)));
        drop.SetCurve("h01", AnimatedProperty.LocalPositionZ, new KeyframeCurve(new Keyframe(0f, 8f), new Keyframe(0.7f, 0f), new Keyframe(1.6f, 0f), new Keyframe(end, -14f)));
        drop.SetCurve("h01/Rotor", AnimatedProperty.LocalEulerY, KeyframeCurve.Linear(0f, 0f, end, 360f * 8f));
        drop.SetCurve("box", AnimatedProperty.LocalPositionY, new KeyframeCurve(new Keyframe(0f, 6.3f), new Keyframe(0.7f, 6.3f), new Keyframe(1.4f, 0.1f), new Keyframe(end, 0.1f)));
        drop.SetCurve("box", AnimatedProperty.LocalPositionZ, new KeyframeCurve(new Keyframe(0f, 8f), new Keyframe(0.7f, 0f), new Keyframe(end, 0f)));
        var anim = root.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.Clip = drop;

        var ride = new AnimationClip("RespawnCamera", end);
        ride.SetCurve("", AnimatedProperty.LocalPositionY, KeyframeCurve.EaseInOut(0f, 7f, end, 3f));
        ride.SetCurve("", AnimatedProperty.LocalPositionZ, KeyframeCurve.EaseInOut(0f, 16f, end, 9f));
        ride.SetCurve("", AnimatedProperty.LocalEulerX, KeyframeCurve.EaseInOut(0f, 24f, end, 16f));
        ride.SetCurve("", AnimatedProperty.LocalEulerY, KeyframeCurve.Constant(180f));
        var camAnim = camPoint.AddComponent<ClipAnimation>();
        camAnim.PlayAutomatically = false;
        camAnim.Clip = ride;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    /// <summary>
    /// A painted part: a light primer under the paint, which the lit shader multiplies by "_MaskColor". The stock
    /// colour is authored as the mask colour, so an undressed model shows it and a dressed one shows its paint.
    /// </summary>
    public static Material Paintable(Color stock, string name)
    {
        var material = new Material(new Color(0.95f, 0.95f, 0.95f), name);
        material.SetColor(Factory.SHADER_MASK_COLOR, stock);
        return material;
    }

    /// <summary>
    /// A box whose six faces each take their own cell of a 3 × 2 grid of the texture (+x, −x, +y on the lower row,
    /// −y, +z, −z above), so a texture painted through the texture coordinates, such as the decal texture, marks one
    /// face only.
    /// </summary>
    public static Mesh UnwrappedBox(Vector3 size)
    {
        var mesh = Mesh.Box(size);
        var uvs = mesh.Uvs;
        for (int i = 0; i < uvs.Length; i++)
        {
            int face = i / 4;
            uvs[i] = new Vector2(((face % 3) + uvs[i].X) / 3f, ((face / 3) + uvs[i].Y) / 2f);
        }
        mesh.Uvs = uvs;
        mesh.Name = "UnwrappedBox";
        return mesh;
    }

    /// <summary>A rounded square that is opaque in the middle and fades to nothing at its rim, for the cars' blobs.</summary>
    private static Texture MakeBlobTexture()
    {
        const int size = 64;
        var t = new Texture(size, size, "CarBlobShadow");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre in a squircle norm: 0 in the middle, 1 at the rim.
                var u = MathF.Abs((x + 0.5f) / size * 2f - 1f);
                var v = MathF.Abs((y + 0.5f) / size * 2f - 1f);
                var d = MathF.Pow(MathF.Pow(u, 4f) + MathF.Pow(v, 4f), 0.25f);
                var a = Math.Clamp((1f - d) / 0.45f, 0f, 1f);
                t.Pixels[y * size + x] = new Color32(255, 255, 255, (byte)(a * a * (3f - 2f * a) * 255f));
            }
        }
        t.Apply();
        return t;
    }

    private static void Renderer(SceneObject o, Mesh mesh, Material material, Vector3 localPosition)
    {
        if (localPosition != Vector3.Zero) o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
