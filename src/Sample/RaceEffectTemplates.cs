using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Presentation;
using static Game.Race.Presentation.VehicleFXController;

namespace Sample;

/// <summary>
/// The code-built race effects under "FX_InGame/" and "TrackItems/Prefabs/": the start-button flash with its ring in
/// the car's team colour, boost flames, drift sparks and charge glows per level, wheel dust per road surface with the
/// over-steer smoke, the explosion with the debris it throws, collision sparks, landing puffs, exhaust flames (the idle
/// ones and the heavy ones of the sample cars that name them), damage smoke, the skid-mark look, item success and
/// failure, the item use puff, the item hit effects (shield block, flash, heal, nitro charge) and the pop-art numbers.
/// Particle effects are world-space billboards on the vehicle-parts layer (which the race camera draws).
/// </summary>
public static class RaceEffectTemplates
{
    public const string VehiclePath = "FX_InGame/Vehicle/";
    public const string DustPath = FX_WheelDustPath;
    private const string FX_WheelDustPath = "FX_InGame/VehicleWheelDust/";
    public const string ItemUsePath = "TrackItems/Prefabs/ItemUse/";
    public const string PopArtPath = "TrackItems/Prefabs/_PopArt/";
    public const string ItemFxPath = "TrackItems/FX/";
    public const string ItemUsingPath = "TrackItems/Using/";

    /// <summary>The use puff every sample item data names.</summary>
    public const string UseCommon = "Use_Common";

    /// <summary>The heavy exhaust of the sample cars whose vehicle row names it as their engine effect.</summary>
    public const string ExhaustHeavy = "FX_Exhaust_Heavy";
    public const string GimmickPath = TrackEffects.GIMMICK_FX_PATH;

    /// <summary>Dust names of the sample road surfaces.</summary>
    public const string DustAsphalt = "FX_VehicleWheelDust_Asphalt";
    public const string DustDirt = "FX_VehicleWheelDust_Dirt";

    private static readonly Color Flame = new(1f, 0.55f, 0.12f);
    private static readonly Color BlueFlame = new(0.35f, 0.6f, 1f);
    private static readonly Color Spark = new(1f, 0.85f, 0.35f);

    private static void Add(string path, string name, Func<SceneObject> build) =>
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(path, name), build);

    /// <summary>Registers every effect template (idempotent).</summary>
    public static void RegisterAll()
    {
        Add(VehiclePath, StartButtonName, StartButton);
        Add(VehiclePath, "FX_VehicleMuzzleIdle", () => Stream("FX_VehicleMuzzleIdle", Flame, 45f, 0.12f, 3f, 0.16f, 8f, additive: true, tilt: Back, local: true));
        Add(VehiclePath, "FX_VehicleCollision", () => Burst("FX_VehicleCollision", Spark, 30, 0.35f, 9f, 0.08f, gravity: 1f));
        Add(VehiclePath, "FX_VehicleLanding", () => Burst("FX_VehicleLanding", new Color(0.75f, 0.7f, 0.62f, 0.7f), 25, 0.6f, 3f, 0.5f, additive: false, shape: ParticleShape.Sphere(0.8f)));
        Add(VehiclePath, "FX_VehicleJumpTrigger", () => Burst("FX_VehicleJumpTrigger", BlueFlame, 40, 0.6f, 5f, 0.3f));
        Add(VehiclePath, "FX_ExplosionVehicle", Explosion);
        Add(VehiclePath, "FX_TrackItemAcquisition", () => Burst("FX_TrackItemAcquisition", new Color(0.6f, 1f, 0.5f), 30, 0.5f, 4f, 0.25f));
        Add(VehiclePath, "FX_TrackItemAcquisitionFinished", () => Burst("FX_TrackItemAcquisitionFinished", new Color(0.6f, 1f, 0.5f), 15, 0.4f, 3f, 0.2f));
        Add(VehiclePath, "FX_VehicleSmoke", () => Stream("FX_VehicleSmoke", new Color(0.2f, 0.2f, 0.2f, 0.6f), 14f, 1.6f, 1.5f, 0.5f, 15f, additive: false, grow: 3f));
        Add(VehiclePath, FX_HornName, () => Burst(FX_HornName, Color.White, 10, 0.3f, 2f, 0.2f));
        for (int level = 0; level <= 3; level++)
        {
            int l = level;
            var sparkColor = l switch { 0 => Spark, 1 => new Color(1f, 0.6f, 0.2f), 2 => new Color(0.4f, 0.7f, 1f), _ => new Color(0.9f, 0.4f, 1f) };
            Add(VehiclePath, "FX_VehicleDriftWheel" + l, () => Stream("FX_VehicleDriftWheel" + l, sparkColor, 90f + 30f * l, 0.25f, 4f, 0.16f + 0.03f * l, 40f, gravity: 1f, tilt: BackUp, local: true));
            Add(VehiclePath, "FX_VehicleDrift" + l, () => Stream("FX_VehicleDrift" + l, sparkColor with { A = 0.6f }, l == 0 ? 0f : 12f * l, 0.3f, 0.3f, 0.35f + 0.1f * l, 60f));
        }

        foreach (var (prefix, color) in BoostKinds())
            for (int layer = 1; layer <= 3; layer++)
            {
                string n = prefix + "_" + layer;
                int k = layer;
                Add(VehiclePath, n, () => BoostLayer(n, color, k));
            }

        Add(DustPath, DustAsphalt, () => Stream(DustAsphalt, new Color(0.8f, 0.8f, 0.82f, 0.18f), 14f, 0.6f, 1.2f, 0.3f, 25f, additive: false, grow: 2.5f, tilt: BackUp));
        Add(DustPath, DustDirt, () => Stream(DustDirt, new Color(0.6f, 0.45f, 0.28f, 0.55f), 30f, 0.9f, 2f, 0.45f, 30f, additive: false, grow: 2.5f, tilt: BackUp));
        Add(DustPath, FX_WheelDust.OVER_STEER_DUST_NAME, () => Stream(FX_WheelDust.OVER_STEER_DUST_NAME, new Color(0.92f, 0.92f, 0.95f, 0.5f), 40f, 1.1f, 1.5f, 0.5f, 30f, additive: false, grow: 3.5f, tilt: BackUp));
        Add(Var.SKID_MARK, Var.SKID_MARK_DRIFT_NAME, SkidMark);
        Add(ItemUsePath, FX_TrackItem_Success.FX_NAME, () => Burst(FX_TrackItem_Success.FX_NAME, new Color(1f, 0.9f, 0.2f), 30, 0.8f, 3f, 0.3f));
        Add(ItemUsePath, FX_TrackItem_Failed.FX_NAME, () => Burst(FX_TrackItem_Failed.FX_NAME, new Color(0.6f, 0.6f, 0.6f), 20, 0.6f, 2f, 0.3f));
        Add(PopArtPath, "FX_PopArt_Num", PopArtNumbers);
        Add(VehiclePath, ExhaustHeavy, () => Stream(ExhaustHeavy, new Color(1f, 0.4f, 0.08f), 70f, 0.18f, 4f, 0.24f, 10f, additive: true, tilt: Back, local: true));
        Add(ItemUsingPath, UseCommon, UsePuff);
        Add(ItemFxPath, "FX_ShieldBlock", () => Burst("FX_ShieldBlock", new Color(0.45f, 0.8f, 1f), 45, 0.5f, 6f, 0.25f, shape: ParticleShape.Sphere(1.4f)));
        Add(ItemFxPath, "FX_Flash", () => Burst("FX_Flash", new Color(1f, 1f, 0.9f), 60, 0.6f, 10f, 0.5f, shape: ParticleShape.Sphere(0.8f)));
        Add(ItemFxPath, "FX_Heal", () => Burst("FX_Heal", new Color(0.4f, 1f, 0.45f), 30, 1f, 2f, 0.25f, gravity: -0.3f, shape: ParticleShape.Sphere(1f)));
        Add(ItemFxPath, "FX_NitroCharge", () => Burst("FX_NitroCharge", BlueFlame, 30, 0.8f, 3f, 0.22f, gravity: -0.2f, shape: ParticleShape.Sphere(1f)));
        Add(GimmickPath, "FX_Gimmick_Hit", () => Burst("FX_Gimmick_Hit", Spark, 40, 0.5f, 7f, 0.12f, gravity: 1f));
    }

    /// <summary>
    /// The race effect rows 1 to 35 of the sample set as code (for the small code-built row set the tests and
    /// benchmarks compute against); the editable source is data/sample/RaceFXDataTable.json.
    /// </summary>
    public static void InstallRows(Game.DataTables.DataTableManager tables)
    {
        var list = new Game.DataTables.RaceFXDataTable_List();
        void Row(int serial, string name, string position, byte min, byte max, string sound) =>
            list.Add(serial, new Game.DataTables.RaceFXDataTable
            {
                SerialNo = serial, FXType = "Vehicle", FXName = name, FXPath = VehiclePath, FXPosition = position, FXMinLevel = min,
                FXMaxLevel = max, SoundName = sound, Desc = name,
            });
        Row(1, "FX_VehicleStartButton", "VEHICLE_PIVOT", 1, 1, "");
        Row(2, "FX_VehicleMuzzleIdle", "VEHICLE_ENGINE", 1, 1, "");
        Row(3, "FX_VehicleCollision", "VEHICLE_BODY", 1, 1, "SFX_Collision");
        Row(4, "FX_VehicleLanding", "VEHICLE_WHEEL_F", 1, 1, "");
        Row(5, "FX_VehicleDrift", "VEHICLE_BOOST", 0, 3, "");
        Row(6, "FX_VehicleDriftWheel", "VEHICLE_WHEEL_RL", 0, 3, "");
        Row(7, "FX_VehicleJumpTrigger", "VEHICLE_PIVOT", 1, 1, "");
        Row(8, "FX_ExplosionVehicle", "VEHICLE_BODY", 1, 1, "");
        Row(9, "FX_StartBoost0_1", "VEHICLE_BOOST", 1, 1, "");
        Row(10, "FX_StartBoost0_2", "VEHICLE_BOOST", 1, 1, "");
        Row(11, "FX_StartBoost0_3", "VEHICLE_BOOST", 1, 1, "");
        Row(12, "FX_StartBoost1_1", "VEHICLE_BOOST", 1, 1, "");
        Row(13, "FX_StartBoost1_2", "VEHICLE_BOOST", 1, 1, "");
        Row(14, "FX_StartBoost1_3", "VEHICLE_BOOST", 1, 1, "");
        Row(15, "FX_StartBoost2_1", "VEHICLE_BOOST", 1, 1, "");
        Row(16, "FX_StartBoost2_2", "VEHICLE_BOOST", 1, 1, "");
        Row(17, "FX_StartBoost2_3", "VEHICLE_BOOST", 1, 1, "");
        Row(18, "FX_NitroBoost_1", "VEHICLE_BOOST", 1, 1, "");
        Row(19, "FX_NitroBoost_2", "VEHICLE_BOOST", 1, 1, "");
        Row(20, "FX_NitroBoost_3", "VEHICLE_BOOST", 1, 1, "");
        Row(21, "FX_TwinBoost_1", "VEHICLE_BOOST", 1, 1, "");
        Row(22, "FX_TwinBoost_2", "VEHICLE_BOOST", 1, 1, "");
        Row(23, "FX_TwinBoost_3", "VEHICLE_BOOST", 1, 1, "");
        Row(24, "FX_TurboBoost_1", "VEHICLE_BOOST", 1, 1, "");
        Row(25, "FX_TurboBoost_2", "VEHICLE_BOOST", 1, 1, "");
        Row(26, "FX_TurboBoost_3", "VEHICLE_BOOST", 1, 1, "");
        Row(27, "FX_TriggerBoost1_1", "VEHICLE_BOOST", 1, 1, "");
        Row(28, "FX_TriggerBoost1_2", "VEHICLE_BOOST", 1, 1, "");
        Row(29, "FX_TriggerBoost1_3", "VEHICLE_BOOST", 1, 1, "");
        Row(30, "FX_TriggerBoost2_1", "VEHICLE_BOOST", 1, 1, "");
        Row(31, "FX_TriggerBoost2_2", "VEHICLE_BOOST", 1, 1, "");
        Row(32, "FX_TriggerBoost2_3", "VEHICLE_BOOST", 1, 1, "");
        Row(33, "FX_TrackItemAcquisition", "VEHICLE_BODY", 1, 1, "");
        Row(34, "FX_TrackItemAcquisitionFinished", "VEHICLE_BODY", 1, 1, "");
        Row(35, "FX_VehicleSmoke", "VEHICLE_ENGINE", 1, 1, "");
        tables.AddDataTable(Game.DataTables.RaceFXDataTable_List.NAME, list);
    }

    private const string FX_HornName = FX_Horn.FX_HORN_NAME;

    private static IEnumerable<(string, Color)> BoostKinds()
    {
        for (int s = 0; s <= 2; s++) yield return ("FX_StartBoost" + s, Flame);
        yield return ("FX_NitroBoost", BlueFlame);
        yield return ("FX_TwinBoost", new Color(0.9f, 0.4f, 1f));
        yield return ("FX_TurboBoost", new Color(1f, 0.35f, 0.2f));
        yield return ("FX_TriggerBoost1", Flame);
        yield return ("FX_TriggerBoost2", BlueFlame);
    }

    private static ParticleSystem System(SceneObject o, Color color, bool additive)
    {
        o.Layer = Var.LAYER_VEHICLE_PARTS;
        var ps = o.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSpace.World;
        ps.StartColor = color;
        ps.Blend = additive ? ParticleBlend.Additive : ParticleBlend.Alpha;
        ps.ColorOverLifetime = new ColorGradient(null, [new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f)]);
        return ps;
    }

    /// <summary>Tilt of an emitter (about x, degrees) that turns its upward cone backwards: −90 straight back.</summary>
    public const float Back = -90f, BackUp = -55f, Up = 0f;

    /// <summary>
    /// A looping stream (flames, sparks, dust) on a child emitter tilted by <paramref name="tilt"/> about x: its
    /// effect loops until the holder hides it.
    /// </summary>
    private static SceneObject Stream(string name, Color color, float rate, float life, float speed, float size, float angle,
        bool additive = true, float gravity = 0f, float grow = 1f, float tilt = Up, bool local = false)
    {
        var o = new SceneObject(name) { Layer = Var.LAYER_VEHICLE_PARTS };
        var emitter = new SceneObject("Emitter");
        emitter.Transform.SetParent(o.Transform, false);
        emitter.Transform.LocalEulerAngles = new Vector3(tilt, 0f, 0f);
        var ps = System(emitter, color, additive);
        // Flames stay on their car; dust, sparks and smoke are left behind in the world.
        if (local) ps.SimulationSpace = ParticleSpace.Local;
        ps.Loop = true;
        ps.RateOverTime = rate;
        ps.StartLifetime = new MinMax(life * 0.6f, life);
        ps.StartSpeed = new MinMax(speed * 0.5f, speed);
        ps.StartSize = new MinMax(size * 0.7f, size);
        ps.GravityModifier = gravity;
        ps.Shape = ParticleShape.Cone(angle, 0.05f);
        if (grow != 1f) ps.SizeOverLifetime = KeyframeCurve.Linear(0f, 1f, 1f, grow);
        ps.MaxParticles = 300;
        o.AddComponent<EffectParticle>();
        return o;
    }

    /// <summary>A one-shot burst that ends (and pools) by itself when its particles have died.</summary>
    private static SceneObject Burst(string name, Color color, int count, float life, float speed, float size, bool additive = true,
        float gravity = 0f, ParticleShape? shape = null)
    {
        var o = new SceneObject(name);
        var ps = System(o, color, additive);
        ps.Loop = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.StartLifetime = new MinMax(life * 0.5f, life);
        ps.StartSpeed = new MinMax(speed * 0.4f, speed);
        ps.StartSize = new MinMax(size * 0.6f, size);
        ps.GravityModifier = gravity;
        ps.Shape = shape ?? ParticleShape.Sphere(0.2f);
        return o;
    }

    /// <summary>One layer of boost flames: 1 the hot core, 2 the wide outer flame, 3 the sparks.</summary>
    private static SceneObject BoostLayer(string name, Color color, int layer)
    {
        var o = layer switch
        {
            1 => Stream(name, Color.Lerp(color, Color.White, 0.35f) with { A = 0.7f }, 60f, 0.16f, 7f, 0.22f, 4f, tilt: Back, local: true),
            2 => Stream(name, color with { A = 0.55f }, 60f, 0.3f, 6f, 0.45f, 12f, grow: 0.3f, tilt: Back, local: true),
            _ => Stream(name, Spark, 25f, 0.4f, 6f, 0.05f, 20f, gravity: 0.5f, tilt: Back),
        };
        return o;
    }

    /// <summary>The start-button flash: a white core and a ring in the car's team colour (blue flame outside team races).</summary>
    private static SceneObject StartButton()
    {
        var root = Burst(StartButtonName, new Color(0.85f, 0.92f, 1f), 20, 0.4f, 4f, 0.2f);
        var team = root.AddComponent<EffectTeamObject>();
        team._noneTeam = Ring(root, TeamNoneName, BlueFlame);
        team._redTeam = Ring(root, TeamRedName, new Color(1f, 0.3f, 0.25f));
        team._blueTeam = Ring(root, TeamBlueName, new Color(0.25f, 0.5f, 1f));
        team._redTeam.SetActive(false);
        team._blueTeam.SetActive(false);
        return root;
    }

    private static SceneObject Ring(SceneObject root, string name, Color color)
    {
        var ring = Burst(name, color, 30, 0.5f, 6f, 0.25f, shape: ParticleShape.Sphere(0.6f));
        ring.Transform.SetParent(root.Transform, false);
        return ring;
    }

    public const string StartButtonName = "FX_VehicleStartButton";
    public const string TeamNoneName = "Team_None", TeamRedName = "Team_Red", TeamBlueName = "Team_Blue";

    /// <summary>Loose parts of the explosion's debris.</summary>
    public const int ExplosionDebris = 4;

    private static readonly Material Debris = new(new Color(0.12f, 0.12f, 0.13f), "ExplosionDebris");

    private static SceneObject Explosion()
    {
        var root = Burst("FX_ExplosionVehicle", Flame, 80, 0.9f, 9f, 0.6f, gravity: 0.4f, shape: ParticleShape.Sphere(0.6f));
        // The effect lasts while its debris is in the air (it ends when its root system does).
        root.GetComponent<ParticleSystem>()!.Duration = 2.6f;
        // Debris at rest until the explosion throws it: no gravity, kinematic, collider and renderer off.
        for (int i = 0; i < ExplosionDebris; i++)
        {
            var part = new SceneObject("Debris" + i) { Layer = Var.LAYER_VEHICLE_PARTS };
            part.Transform.SetParent(root.Transform, false);
            var size = new Vector3(0.35f + 0.1f * i, 0.12f, 0.25f + 0.05f * i);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(size);
            r.SharedMaterial = Debris;
            r.Enabled = false;
            var box = part.AddComponent<BoxCollider>();
            box.Size = size;
            box.Enabled = false;
            var body = part.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            part.AddComponent<ExplosionParts>();
        }

        var smoke = new SceneObject("Smoke");
        smoke.Transform.SetParent(root.Transform, false);
        var ps = System(smoke, new Color(0.15f, 0.15f, 0.15f, 0.7f), additive: false);
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 40)];
        ps.StartLifetime = new MinMax(1f, 1.8f);
        ps.StartSpeed = new MinMax(1f, 3f);
        ps.StartSize = new MinMax(0.8f, 1.4f);
        ps.SizeOverLifetime = KeyframeCurve.Linear(0f, 1f, 1f, 2.5f);
        ps.Shape = ParticleShape.Sphere(0.8f);
        return root;
    }

    /// <summary>The skid-mark look: a dynamic mesh at the origin whose black vertices carry the mark's alpha.</summary>
    private static SceneObject SkidMark()
    {
        var o = new SceneObject(Var.SKID_MARK_DRIFT_NAME) { Layer = Var.LAYER_VEHICLE_PARTS };
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Engine.Shader.Transparent, "SkidMark") { Color = new Color(0.05f, 0.05f, 0.05f, 0.85f), DoubleSided = true };
        r.Mesh = new Mesh("SkidMarks");
        r.CastShadows = false;
        o.AddComponent<VehicleSkidMark>()._meshFilter = r;
        return o;
    }

    /// <summary>
    /// The item use puff: a bright burst for the watched car ("Me") and a smaller one for the others ("Other"); the use
    /// effect stops itself and goes back to its pool after 0.6 s.
    /// </summary>
    private static SceneObject UsePuff()
    {
        var root = new SceneObject(UseCommon) { Layer = Var.LAYER_VEHICLE_PARTS };
        root.AddComponent<Game.Race.Items.TrackItemUsingEffect>()._duration = 0.6f;
        var me = Burst(Game.Race.Items.TrackItemUsingEffect.ME_NAME, new Color(1f, 0.95f, 0.6f), 30, 0.45f, 4f, 0.25f, shape: ParticleShape.Sphere(0.6f));
        var other = Burst(Game.Race.Items.TrackItemUsingEffect.OTHER_NAME, new Color(1f, 0.95f, 0.6f, 0.7f), 15, 0.35f, 3f, 0.2f, shape: ParticleShape.Sphere(0.5f));
        me.Transform.SetParent(root.Transform, false);
        other.Transform.SetParent(root.Transform, false);
        return root;
    }

    private static SceneObject PopArtNumbers()
    {
        var root = new SceneObject("FX_PopArt_Num") { Layer = Var.LAYER_VEHICLE_PARTS };
        var fx = root.AddComponent<EffectPopArtNumbers>();
        fx._rootPs = root.AddComponent<ParticleSystem>();
        fx._rootPs.Loop = false;
        fx._rootPs.Duration = 1.2f;
        fx._rootPs.RateOverTime = 0f;
        for (int i = 0; i < 4; i++)
        {
            var entry = new SceneObject(i == 0 ? "Sign" : "Digit" + i) { Layer = Var.LAYER_VEHICLE_PARTS };
            entry.Transform.SetParent(root.Transform, false);
            var ps = System(entry, Color.White, additive: false);
            ps.Loop = false;
            ps.Duration = 1.2f;
            ps.RateOverTime = 0f;
            ps.Bursts = [new ParticleBurst(0f, 1)];
            ps.StartLifetime = 1.2f;
            ps.StartSpeed = 0f;
            ps.StartSize = 0.35f;
            ps.SheetColumns = 4;
            ps.SheetRows = 3;
            fx._numberPSList.Add(ps);
        }

        return root;
    }
}
