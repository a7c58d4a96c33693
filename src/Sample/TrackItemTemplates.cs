using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Items;

namespace Sample;

/// <summary>
/// Code-built templates of the item objects the sample item rows name: the homing missile and the wait-trigger mark
/// (projectiles), and the banana and ice-cube traps with their warning, armed and removal parts and trigger volume.
/// </summary>
public static class TrackItemTemplates
{
    public const string ProjectilePath = "TrackItems/Projectile/";
    public const string TrapPath = "TrackItems/Trap/";

    /// <summary>Registers every template (idempotent).</summary>
    public static void Register()
    {
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(ProjectilePath, "SharkMissile"), BuildMissile);
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(ProjectilePath, "NanoSuitPunch"), BuildPunch);
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(TrapPath, "Banana"), () => BuildTrap("Banana", new Color(1f, 0.9f, 0.1f)));
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(TrapPath, "IceCube"), () => BuildTrap("IceCube", new Color(0.6f, 0.9f, 1f)));
    }

    public static SceneObject BuildMissile()
    {
        var root = new SceneObject("SharkMissile") { Layer = Var.LAYER_TRACK_OBJECT };
        var missile = root.AddComponent<TrackItemProjectileMissile>();
        var body = Child(root, "Missile");
        var hull = Child(body, "Hull");
        Draw(hull, Mesh.Box(new Vector3(0.35f, 0.35f, 1.4f)), new Color(0.35f, 0.45f, 0.6f));
        var fin = Child(body, "Fin");
        fin.Transform.LocalPosition = new Vector3(0f, 0.3f, -0.3f);
        Draw(fin, Mesh.Box(new Vector3(0.06f, 0.4f, 0.5f)), new Color(0.2f, 0.3f, 0.45f));
        var flame = Child(body, "Flame");
        flame.Transform.LocalPosition = new Vector3(0f, 0f, -0.85f);
        Draw(flame, Mesh.Sphere(0.22f, 10, 6), new Color(1f, 0.5f, 0.1f));
        missile._root = body.Transform;
        missile._missileObject = body;
        missile._serverRequestType = TrackItemProjectile.ServerRequestType.Tirgger;
        missile._enableWarningMark = true;
        missile._flightTime = 1.4f;
        missile._destroyDelay = 0.3f;
        return root;
    }

    public static SceneObject BuildPunch()
    {
        var root = new SceneObject("NanoSuitPunch") { Layer = Var.LAYER_TRACK_OBJECT };
        var p = root.AddComponent<TrackItemProjectileImmediate>();
        var mark = Child(root, "Mark");
        mark.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        Draw(mark, Mesh.Sphere(0.3f, 10, 6), new Color(0.9f, 0.2f, 0.2f));
        p._root = mark.Transform;
        p._destroyDelay = 0.5f;
        return root;
    }

    public static SceneObject BuildTrap(string name, Color color)
    {
        var root = new SceneObject(name) { Layer = Var.LAYER_TRACK_ITEM };
        var trap = root.AddComponent<TrackItemTrapObject>();
        var warning = Child(root, "Warning");
        Draw(warning, Mesh.Cylinder(0.9f, 0.03f, 16), new Color(1f, 0.3f, 0.2f));
        var armed = Child(root, "Trap");
        var peel = Child(armed, "Peel");
        peel.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        Draw(peel, Mesh.Sphere(0.5f, 12, 8), color);
        var end = Child(root, "End");
        Draw(end, Mesh.Box(0.3f), new Color(0.5f, 0.5f, 0.5f));
        var volume = Child(root, "Volume");
        volume.Layer = Var.LAYER_TRACK_TRIGGER;
        volume.Tag = TrackItemTrapObject.TRAP_TAG;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.4f, 1.2f, 1.4f);
        box.Center = new Vector3(0f, 0.6f, 0f);
        box.IsTrigger = true;
        trap._warningRoot = warning;
        trap._trapRoot = armed;
        trap._endRoot = end;
        trap._collider = box;
        trap._destroyDelay = 0.3f;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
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
