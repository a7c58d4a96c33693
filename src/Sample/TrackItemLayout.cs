using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Track;

namespace Sample;

/// <summary>
/// The item side of a generated track: "TrackItemRoot" with rows of three item points across the road at even
/// distances, "TrackCoinRoot" with coins along the racing line (a time-attack layout), and one trigger boost pad on the
/// start straight; plus the code-built item cube and coin templates the track item manager loads.
/// </summary>
public static class TrackItemLayout
{
    public const int PointRows = 6;
    public const int CoinCount = 24;
    public const string BoostPadName = "TriggerBoostPad";

    /// <summary>Distance along the main road of the boost pad, metres.</summary>
    public const float BoostPadDistance = 60f;

    /// <summary>Distance along the main road of the first row of item points, metres (before the jump of the sample track).</summary>
    public const float FirstRowDistance = 35f;

    /// <summary>Height of the cube's centre above its item point, metres.</summary>
    public const float CubeLift = 0.75f;

    public static string CubeAddress => AddressableAssetLoader.CombinePath(TrackItemManager.TRACK_ITEM_PATH, TrackItemManager.TRACK_ITEM_PREFAB);

    /// <summary>Registers the cube template (idempotent).</summary>
    public static void RegisterTemplates()
    {
        Assets.RegisterTemplate(CubeAddress, BuildCube);
        TrackItemTemplates.Register();
    }

    /// <summary>Adds the item points and coins to a built track, and the boost pad when asked.</summary>
    public static void Add(SceneObject root, SplineMainRoad road, bool boostPad)
    {
        RegisterTemplates();
        float length = road.TotalLength;
        if (length <= 0f) return;
        var items = new SceneObject(TrackItemManager.TRACK_ITEM_ROOT);
        items.Transform.SetParent(root.Transform);
        for (int row = 0; row < PointRows; row++)
        {
            var (center, forward) = road.GetPositionAtDistance(FirstRowDistance + length * row / PointRows);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            for (int lane = -1; lane <= 1; lane++)
            {
                var point = new SceneObject($"ItemPoint_{row * 3 + lane + 1:00}");
                point.Transform.SetParent(items.Transform);
                point.Transform.Position = center + right * (lane * 2.6f) + Vector3.UnitY * 1f;
                point.Transform.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateLookAt(Vector3.Zero, -forward, Vector3.UnitY));
            }
        }

        var coins = new SceneObject(TrackItemManager.TRACK_COIN_ROOT);
        coins.SetActive(false); // the item manager shows them in time-attack races
        coins.Transform.SetParent(root.Transform);
        for (int i = 0; i < CoinCount; i++)
        {
            var (p, _) = road.GetPositionAtDistance(length * (i + 0.5f) / CoinCount);
            BuildCoin(coins, i, p + Vector3.UnitY * 0.9f);
        }

        if (!boostPad) return;
        var (padAt, padForward) = road.GetPositionAtDistance(BoostPadDistance);
        var pad = new SceneObject(BoostPadName) { Layer = Var.LAYER_TRACK_TRIGGER, Tag = ComponentTriggerGimmick.TRIGGER_BOOST_TYPE1 };
        pad.Transform.SetParent(root.Transform);
        pad.Transform.Position = padAt + Vector3.UnitY * 0.5f;
        pad.Transform.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateLookAt(Vector3.Zero, -padForward, Vector3.UnitY));
        var box = pad.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 1f, 3f);
        box.IsTrigger = true;
        var mark = new SceneObject("PadMark") { Layer = Var.LAYER_TRACK_OBJECT };
        mark.Transform.SetParent(pad.Transform, keepWorld: false);
        mark.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
        Draw(mark, Mesh.Box(new Vector3(6f, 0.04f, 3f)), new Color(0.1f, 0.9f, 1f));
    }

    /// <summary>The item cube: a glowing box (and a second one for double cubes) with appear and vanish marks and a trigger volume.</summary>
    public static SceneObject BuildCube()
    {
        var root = new SceneObject(TrackItemManager.TRACK_ITEM_PREFAB) { Layer = Var.LAYER_TRACK_ITEM };
        var cube = root.AddComponent<TrackItemCube>();
        var colliderObject = Child(root, "Trigger", Var.LAYER_TRACK_TRIGGER);
        var collider = colliderObject.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.4f, 1.4f, 1.4f);
        collider.Center = new Vector3(0f, CubeLift, 0f);
        collider.IsTrigger = true;
        for (int i = 1; i <= 2; i++)
        {
            var model = Child(root, $"Cube{i}", Var.LAYER_TRACK_OBJECT);
            model.Transform.LocalPosition = new Vector3(0f, CubeLift, 0f);
            Draw(model, Mesh.Box(new Vector3(1f, 1f, 1f)), i == 1 ? new Color(1f, 0.55f, 0.1f) : new Color(0.95f, 0.2f, 0.75f));
            var create = Child(root, $"CubeCreateFX{i}", Var.LAYER_TRACK_OBJECT);
            Draw(create, Mesh.Box(new Vector3(1.3f, 0.05f, 1.3f)), new Color(1f, 0.95f, 0.4f));
            create.Transform.LocalPosition = new Vector3(0f, CubeLift - 0.6f, 0f);
            var destroy = Child(root, $"CubeDestroyFX{i}", Var.LAYER_TRACK_OBJECT);
            Draw(destroy, Mesh.Box(new Vector3(0.3f, 0.3f, 0.3f)), new Color(0.5f, 0.5f, 0.5f));
            destroy.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
            if (i == 1) (cube._cubeObj1, cube._cubeCreateFX1, cube._cubeDestroyFX1) = (model, create, destroy);
            else (cube._cubeObj2, cube._cubeCreateFX2, cube._cubeDestroyFX2) = (model, create, destroy);
        }

        cube._collider = collider;
        return root;
    }

    private static void BuildCoin(SceneObject parent, int index, Vector3 position)
    {
        var root = new SceneObject($"Coin_{index:00}") { Layer = Var.LAYER_TRACK_OBJECT };
        root.Transform.SetParent(parent.Transform);
        root.Transform.Position = position;
        var coin = root.AddComponent<TrackCoin>();
        var model = Child(root, "Coin", Var.LAYER_TRACK_OBJECT);
        Draw(model, Mesh.Cylinder(0.45f, 0.1f, 16), new Color(1f, 0.82f, 0.15f));
        var pickup = model.AddComponent<BoxCollider>();
        pickup.Size = new Vector3(1f, 1f, 1f);
        pickup.IsTrigger = true;
        var fx = Child(root, "FxGet", Var.LAYER_TRACK_OBJECT);
        fx.AddComponent<ParticleSystem>().Duration = 0.6f;
        fx.SetActive(false);
        coin._coin = model;
        coin._fxGet = fx;
    }

    private static SceneObject Child(SceneObject parent, string name, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    private static void Draw(SceneObject o, Mesh mesh, Color color)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(color, o.Name);
    }
}
