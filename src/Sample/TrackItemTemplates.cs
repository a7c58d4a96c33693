using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Items;

namespace Sample;

/// <summary>
/// Code-built templates of the item objects the sample item rows name, with code-made clips: one projectile of each
/// kind (homing missile, immediate punch, animation swing, wait-trigger cloud), the traps (plain, the rolling ball and
/// the bouncing coop and drum) with their warning, build-up, armed and removal parts and trigger volume, the loop
/// objects (ice encase, shield ring, knife), the item transforms (rubber duck, bicycle) and the held look of each kind.
/// </summary>
public static partial class TrackItemTemplates
{
    public const string ProjectilePath = "TrackItems/Projectile/";
    public const string TrapPath = "TrackItems/Trap/";
    public const string LoopPath = "TrackItems/Loop/";
    public const string TransformPath = "TrackItems/Transform/";

    /// <summary>Registers every template (idempotent).</summary>
    public static void Register()
    {
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(ProjectilePath, "SharkMissile"), BuildMissile);
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(ProjectilePath, "NanoSuitPunch"), BuildPunch);
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(TrapPath, "Banana"), () => BuildTrap("Banana", new Color(1f, 0.9f, 0.1f)));
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(TrapPath, "IceCube"), () => BuildTrap("IceCube", new Color(0.6f, 0.9f, 1f)));
        RegisterMore();
        RegisterHeld();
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
        // The racer it homes in on feels it coming: the chase camera shakes while it flies.
        missile._cameraEffectType = Game.Race.Cameras.RaceCamera.EffectType.Shake;
        missile._cameraEffectName = "SharkMissile_Shake";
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
        // The hit's clip decides how long it stays.
        p._anim = Clips(root, false,
            Clip("Success", 0.5f, ("Mark", AnimatedProperty.LocalScaleX, 1f, 2f), ("Mark", AnimatedProperty.LocalScaleY, 1f, 2f), ("Mark", AnimatedProperty.LocalScaleZ, 1f, 2f)),
            Clip("Failure", 0.3f, ("Mark", AnimatedProperty.LocalScaleX, 1f, 0.2f), ("Mark", AnimatedProperty.LocalScaleY, 1f, 0.2f), ("Mark", AnimatedProperty.LocalScaleZ, 1f, 0.2f)));
        p._successAnimName = "Success";
        p._failureAnimName = "Failure";
        p._destroyDelay = 0f;
        return root;
    }

    public static SceneObject BuildTrap(string name, Color color)
    {
        var trap = TrapParts<TrackItemTrapObject>(name, out var armed);
        Draw(Child(armed, "Peel", new Vector3(0f, 0.25f, 0f)), Mesh.Sphere(0.5f, 12, 8), color);
        return trap.SceneObject;
    }

    /// <summary>
    /// The parts every trap kind shares: a warning ring, a build-up (a drop from above, its default clip), the armed root
    /// (returned empty), a removal puff with its shrinking clip, and the trigger volume; a race trap warns the racers
    /// coming up from behind.
    /// </summary>
    internal static T TrapParts<T>(string name, out SceneObject armed) where T : TrackItemTrapObject, new()
    {
        var trap = SharedTrapParts<T>(name, new Color(0.9f, 0.9f, 0.9f), out armed);
        // Racers coming up to the trap from behind are warned.
        trap._warningChecker = new TrackItemWarningChecker { TargetType = TargetType.Enemy, Type = TrackItemWarningChecker.WarningType.Back, Distance = 100f };
        return trap;
    }

    /// <summary>
    /// The parts the race's and the lobby world's traps share, built once: the warning ring, the build-up (a drop of
    /// <paramref name="dropColor"/> from above, its default clip), the armed root (returned empty), the removal puff
    /// with its shrinking clip (whose length decides how long the removal lasts), and the trigger volume.
    /// </summary>
    internal static T SharedTrapParts<T>(string name, Color dropColor, out SceneObject armed) where T : ItemTrapParts, new()
    {
        var root = new SceneObject(name) { Layer = Var.LAYER_TRACK_ITEM };
        var trap = root.AddComponent<T>();
        var warning = Child(root, "Warning");
        Draw(warning, Mesh.Cylinder(0.9f, 0.03f, 16), new Color(1f, 0.3f, 0.2f));
        var begin = Child(root, "Begin");
        Draw(Child(begin, "Drop"), Mesh.Sphere(0.35f, 10, 6), dropColor);
        trap._beginAnim = Clips(begin, false, Clip("Build", 0.3f, ("Drop", AnimatedProperty.LocalPositionY, 2f, 0.3f)));
        trap._beginAnim.Clip = trap._beginAnim.GetClip("Build");
        armed = Child(root, "Trap");
        var end = Child(root, "End");
        Draw(Child(end, "Puff"), Mesh.Sphere(0.6f, 10, 6), new Color(0.75f, 0.75f, 0.75f));
        trap._endAnim = Clips(end, false, Clip("End", 0.35f, ("Puff", AnimatedProperty.LocalScaleX, 1f, 0.05f),
            ("Puff", AnimatedProperty.LocalScaleY, 1f, 0.05f), ("Puff", AnimatedProperty.LocalScaleZ, 1f, 0.05f)));
        trap._endAnimName = "End";
        var volume = Child(root, "Volume");
        volume.Layer = Var.LAYER_TRACK_TRIGGER;
        volume.Tag = Var.TAG_TRACK_ITEM_TRAP;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.4f, 1.2f, 1.4f);
        box.Center = new Vector3(0f, 0.6f, 0f);
        box.IsTrigger = true;
        trap._warningRoot = warning;
        trap._beginRoot = begin;
        trap._trapRoot = armed;
        trap._endRoot = end;
        trap._collider = box;
        trap._destroyDelay = 0f;
        return trap;
    }

    internal static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = Child(parent, name);
        o.Transform.LocalPosition = at;
        return o;
    }

    internal static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    internal static void Draw(SceneObject o, Mesh mesh, Color color)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(color, o.Name);
    }
}
