/*
 * Builds projectiles, traps, loop effects and transforms in code and registers each builder under
 * a path and name. RegisterMore ties addresses to builders, and Register joins the two parts of an
 * address. A builder makes a root, adds the item's component, hangs meshes, bodies and colliders
 * on named children, and hands these to the component's fields, which then drive them. Clip and
 * Clips make the animations; their curves find children by name and the components find clips by
 * name, so a renamed child or clip must be changed in both places.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Items;
using Game.Race.Presentation;

namespace Sample;

public static partial class TrackItemTemplates
{
    /// <summary>
    /// Builders that serve one item are passed directly; shared ones are wrapped in a lambda that
    /// supplies name, colour and sometimes mesh. The name then appears twice: the first forms the
    /// address, the second is handed to the builder, so change them together.
    /// </summary>
    private static void RegisterMore()
    {
        Register(ProjectilePath, "CricketSwing", BuildSwing);
        Register(ProjectilePath, "ThunderCloud", BuildCloud);
        Register(TrapPath, "BowlingBall", BuildBowlingBall);
        Register(TrapPath, "ChickenCoop", () => BuildBouncer("ChickenCoop", new Color(0.8f, 0.55f, 0.3f), Mesh.Box(new Vector3(1f, 0.8f, 1f))));
        Register(TrapPath, "Drum", () => BuildBouncer("Drum", new Color(0.2f, 0.45f, 0.8f), Mesh.Cylinder(0.45f, 1f, 14)));
        Register(TrapPath, "Oil", () => BuildTrap("Oil", new Color(0.1f, 0.1f, 0.1f)));
        Register(TrapPath, "Portal", () => BuildTrap("Portal", new Color(0.6f, 0.2f, 0.9f)));
        Register(TrapPath, "BananaKing", () => BuildTrap("BananaKing", new Color(1f, 0.75f, 0f)));
        // Func<SceneObject> takes no arguments, so this picks the parameterless overload and with
        // it the default light blue.
        Register(LoopPath, "ShieldRing", BuildShieldRing);
        // A team race asks for the shield ring in its team's colours.
        Register(LoopPath, "ShieldRing_Red", () => BuildShieldRing("ShieldRing_Red", new Color(1f, 0.4f, 0.35f)));
        Register(LoopPath, "ShieldRing_Blue", () => BuildShieldRing("ShieldRing_Blue", new Color(0.35f, 0.55f, 1f)));
        Register(LoopPath, "IceEncase", BuildEncase);
        Register(LoopPath, "BreadKnife", BuildKnife);
        Register(TransformPath, "RubberDuck", BuildRubberDuck);
        Register(TransformPath, "Bicycle", BuildBicycle);
    }

    /// <summary>
    /// The address comes from CombinePath, so a lookup must combine the same path and name to find
    /// the template.
    /// </summary>
    private static void Register(string path, string name, Func<SceneObject> build) =>
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(path, name), build);

    /// <summary>A clip of <paramref name="length"/> seconds moving each (path, property) linearly from one value to another.</summary>
    internal static AnimationClip Clip(string name, float length, params (string path, AnimatedProperty property, float from, float to)[] curves)
    {
        // Each curve has two keys, at 0 and at the clip's length. The path is a child's name as
        // seen from the object that carries the animation. No wrap mode is given here; a caller
        // that wants another one sets it on the clip afterwards.
        var clip = new AnimationClip(name, length);
        foreach (var (path, property, from, to) in curves) clip.SetCurve(path, property, KeyframeCurve.Linear(0f, from, length, to));
        return clip;
    }

    /// <summary>A clip animation on <paramref name="o"/> holding <paramref name="clips"/>, started only when asked.</summary>
    internal static ClipAnimation Clips(SceneObject o, bool autoPlay, params AnimationClip[] clips)
    {
        var anim = o.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = autoPlay;
        foreach (var clip in clips) anim.AddClip(clip);
        return anim;
    }

    /// <summary>The animation projectile: a bat swung on the target; the swing's end is the end of its flight.</summary>
    public static SceneObject BuildSwing()
    {
        var root = new SceneObject("CricketSwing") { Layer = Var.LAYER_TRACK_OBJECT };
        var p = root.AddComponent<TrackItemProjectileAnimation>();
        // Bat is the pivot and the blade hangs 0.9 ahead of it, so turning Bat about Y sweeps the
        // blade in an arc instead of spinning it on the spot.
        var bat = Child(root, "Bat", new Vector3(0f, 1.2f, 0f));
        Draw(Child(bat, "Blade", new Vector3(0f, 0f, 0.9f)), Mesh.Box(new Vector3(0.25f, 0.1f, 1.6f)), new Color(0.85f, 0.7f, 0.45f));
        p._root = bat.Transform;
        p._parentPosition = TransformContainer.PositionType.VEHICLE_PIVOT;
        // Attack turns the bat from -120 to 60 degrees, half a circle in 0.45 s. Success starts at
        // 1.2, the height Bat is placed at, so the lift begins without a jump. Failure squeezes
        // the bat to a tenth of its width.
        p._anim = Clips(root, false,
            Clip("Attack", 0.45f, ("Bat", AnimatedProperty.LocalEulerY, -120f, 60f)),
            Clip("Success", 0.4f, ("Bat", AnimatedProperty.LocalPositionY, 1.2f, 2.2f)),
            Clip("Failure", 0.25f, ("Bat", AnimatedProperty.LocalScaleX, 1f, 0.1f)));
        p._attackAnimName = "Attack";
        p._successAnimName = "Success";
        p._failureAnimName = "Failure";
        return root;
    }

    /// <summary>The wait-trigger projectile: a cloud (two looks) over its target until the server strikes.</summary>
    public static SceneObject BuildCloud()
    {
        var root = new SceneObject("ThunderCloud") { Layer = Var.LAYER_TRACK_OBJECT };
        var p = root.AddComponent<TrackItemProjectileWaitTrigger>();
        var body = Child(root, "Cloud", new Vector3(0f, 3f, 0f));
        p._root = body.Transform;
        // Makes one look with no parent. The puff shares the colour of the main sphere, so a look
        // is described by a single colour.
        SceneObject Look(Color c)
        {
            var o = new SceneObject("Look") { Layer = Var.LAYER_TRACK_OBJECT };
            Draw(o, Mesh.Sphere(0.9f, 12, 8), c);
            Draw(Child(o, "Puff", new Vector3(0.8f, -0.1f, 0f)), Mesh.Sphere(0.6f, 10, 6), c);
            return o;
        }

        // These are factories, not finished objects: a look is built only when its entry is
        // called, and each call gives a new one. The order matters to whoever picks by index: 0 is
        // the pale cloud, 1 the dark one.
        p._projectiles = [() => Look(new Color(0.75f, 0.75f, 0.8f)), () => Look(new Color(0.35f, 0.35f, 0.45f))];
        // All three clips start at height 3, where Cloud is placed. Success drops it to 1, towards
        // the target, and Failure lifts it away to 6.
        p._anim = Clips(root, false,
            Clip("Idle", 1f, ("Cloud", AnimatedProperty.LocalPositionY, 3f, 3.3f)),
            Clip("Success", 0.3f, ("Cloud", AnimatedProperty.LocalPositionY, 3f, 1f)),
            Clip("Failure", 0.5f, ("Cloud", AnimatedProperty.LocalPositionY, 3f, 6f)));
        // Idle only runs upwards, from 3 to 3.3; ping-pong brings it back down, so a full bob
        // takes 2 s and has no snap at the end. The lookup relies on the clip "Idle" added just
        // above.
        p._anim.GetClip("Idle")!.WrapMode = AnimationWrapMode.PingPong;
        p._idleAnimName = "Idle";
        p._successAnimName = "Success";
        p._failureAnimName = "Failure";
        return root;
    }

    /// <summary>The rolling ball: a striped ball on a body that rolls along the road and off the fences.</summary>
    public static SceneObject BuildBowlingBall()
    {
        var trap = TrapParts<TrackItemTrapBowling>("BowlingBall", out var armed);
        // The centre is lifted by the radius, 0.55, so the ball rests on the root's ground level.
        // The sphere collider below repeats both numbers; change them together or the visible ball
        // and its contact shape drift apart.
        var ball = Child(armed, "Ball", new Vector3(0f, 0.55f, 0f));
        Draw(ball, Mesh.Sphere(0.55f, 16, 10), new Color(0.15f, 0.2f, 0.55f));
        // The radius of 0.57 is slightly more than the ball's 0.55, so the stripe stands out of
        // the surface instead of being hidden inside it.
        Draw(Child(ball, "Stripe"), Mesh.Cylinder(0.57f, 0.12f, 16), new Color(0.9f, 0.9f, 0.95f));
        trap._trapRoot = ball;
        var body = trap.SceneObject.AddComponent<RigidBody>();
        body.UseGravity = false;
        // With the body kinematic and gravity off, physics does not push the ball or pull it down;
        // its motion has to be set from code.
        body.IsKinematic = true;
        var shape = trap.SceneObject.AddComponent<SphereCollider>();
        shape.Radius = 0.55f;
        shape.Center = new Vector3(0f, 0.55f, 0f);
        trap._rigidBody = body;
        trap._moveSpeedKPH = 60f;
        trap._rotationSpeed = 540f;
        trap._reflectionAngle = 45f;
        return trap.SceneObject;
    }

    /// <summary>A bouncing trap: its body flies off, spinning, when a racer runs into it.</summary>
    public static SceneObject BuildBouncer(string name, Color color, Mesh mesh)
    {
        var trap = TrapParts<TrackItemTrapCollisionAction>(name, out var armed);
        var body = Child(armed, "Body");
        Draw(Child(body, "Shape", new Vector3(0f, 0.5f, 0f)), mesh, color);
        // The rigid body is on Body, not on the trap's root, so Body can fly off with its shape
        // while the root stays. It starts kinematic, which holds it still; the gravity enabled
        // above that takes effect only once the kinematic flag is cleared.
        var rb = body.AddComponent<RigidBody>();
        rb.UseGravity = true;
        rb.IsKinematic = true;
        trap._rigidBody = rb;
        trap._collisionActions.Add(new TrackItemTrapCollisionAction.ActionProperty
        {
            ActionType = TrackItemTrapCollisionAction.ActionType.BOUNCE_OFF, DestroyDelay = 1.5f, FloatValue1 = 40f, FloatValue2 = 35f,
        });
        return trap.SceneObject;
    }

    /// <summary>The shield ring: four glowing pieces spinning about the racer.</summary>
    public static SceneObject BuildShieldRing() => BuildShieldRing("ShieldRing", new Color(0.4f, 0.85f, 1f));

    public static SceneObject BuildShieldRing(string name, Color color)
    {
        var root = new SceneObject(name) { Layer = Var.LAYER_TRACK_OBJECT };
        var ring = root.AddComponent<TrackItemLoopShield>();
        var spin = Child(root, "Spin", new Vector3(0f, 0.8f, 0f));
        // Only one piece is built here; the count of 4 and the distance of 1.8 go to the component
        // with it. The piece hangs under Spin, so turning Spin carries it round.
        var piece = Child(spin, "Piece");
        Draw(piece, Mesh.Box(new Vector3(0.5f, 0.7f, 0.08f)), color);
        ring._root = spin.Transform;
        ring._loopObj = piece;
        ring._loopObjCount = 4;
        ring._intervalFromCenter = 1.8f;
        ring._rotationSpeed = 200f;
        return root;
    }

    /// <summary>The encasing ice block; the vehicle turns about its centre while it is on.</summary>
    public static SceneObject BuildEncase()
    {
        var root = new SceneObject("IceEncase") { Layer = Var.LAYER_TRACK_OBJECT };
        var encase = root.AddComponent<TrackItemLoopEncase>();
        var centre = Child(root, "Centre", new Vector3(0f, 0.8f, 0f));
        Draw(centre, Mesh.Box(new Vector3(2.4f, 1.8f, 4.6f)), new Color(0.65f, 0.9f, 1f));
        // The component gets the block's centre, 0.8 above the ground, rather than the root, so a
        // turn about it does not swing around a point at ground level.
        encase._root = centre.Transform;
        return root;
    }

    public static SceneObject BuildKnife()
    {
        // No field of the component is set: the blade is a plain child, fixed 0.9 to the side and
        // 1.4 above the root.
        var root = new SceneObject("BreadKnife") { Layer = Var.LAYER_TRACK_OBJECT };
        root.AddComponent<TrackItemLoopObject>();
        Draw(Child(root, "Blade", new Vector3(0.9f, 1.4f, 0f)), Mesh.Box(new Vector3(0.08f, 0.25f, 1.2f)), new Color(0.85f, 0.85f, 0.9f));
        return root;
    }

    /// <summary>
    /// The rubber duck worn over the vehicle: two looks, a pop-up then a bobbing clip, its own body colliders (off while
    /// worn), a damage volume, and a bounce-off launch with a delayed release when it ends by time-out or explosion.
    /// </summary>
    public static SceneObject BuildRubberDuck()
    {
        var root = new SceneObject("RubberDuck") { Layer = Var.LAYER_TRACK_OBJECT };
        var t = root.AddComponent<TrackItemTransform>();
        t._warningChecker = WearerWarning();
        // Only the look belongs under Shape. The clips scale, bob and tilt Shape, while the hull,
        // damage volume and seat hang on the root, so their size and place stay steady during the
        // animation.
        var shape = Child(root, "Shape");
        t._root = shape.Transform;
        SceneObject Look(Color c)
        {
            var o = new SceneObject("Duck") { Layer = Var.LAYER_TRACK_OBJECT };
            Draw(Child(o, "Body", new Vector3(0f, 0.7f, 0f)), Mesh.Sphere(1.2f, 16, 10), c);
            Draw(Child(o, "Head", new Vector3(0f, 1.9f, 0.9f)), Mesh.Sphere(0.6f, 12, 8), c);
            Draw(Child(o, "Beak", new Vector3(0f, 1.8f, 1.55f)), Mesh.Box(new Vector3(0.4f, 0.15f, 0.4f)), new Color(1f, 0.5f, 0.1f));
            return o;
        }

        t._transformObjects = [() => Look(new Color(1f, 0.9f, 0.15f)), () => Look(new Color(1f, 0.55f, 0.75f))];
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(2.2f, 2.2f, 2.6f);
        hull.Center = new Vector3(0f, 1.1f, 0f);
        var damage = Child(root, "Damage");
        damage.Layer = Var.LAYER_TRACK_TRIGGER;
        var volume = damage.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // The volume reaches 0.2 past the hull on each side, at front and back, and on top: 2.6
        // against 2.2 wide, 3 against 2.6 long. Something closing in therefore enters the trigger
        // before it touches the hull.
        volume.Size = new Vector3(2.6f, 2.4f, 3f);
        volume.Center = new Vector3(0f, 1.2f, 0f);
        t._damageCollider = volume;
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        t._rigidBody = rb;
        t._sheetPosition = Child(root, "Seat", new Vector3(0f, 1.6f, -0.3f)).Transform;
        // Appear ends at scale 1 on all three axes, so the duck is at full size when another clip
        // takes over. Bob rises from 0 to 0.15 and gets its way back from the ping-pong mode set
        // below.
        t._anim = Clips(root, false,
            Clip("Appear", 0.3f, ("Shape", AnimatedProperty.LocalScaleX, 0.2f, 1f), ("Shape", AnimatedProperty.LocalScaleY, 0.2f, 1f), ("Shape", AnimatedProperty.LocalScaleZ, 0.2f, 1f)),
            Clip("Bob", 0.8f, ("Shape", AnimatedProperty.LocalPositionY, 0f, 0.15f)),
            Clip("Quack", 0.4f, ("Shape", AnimatedProperty.LocalEulerX, 0f, -15f)));
        t._anim.GetClip("Bob")!.WrapMode = AnimationWrapMode.PingPong;
        t._ignoreStatingAnim.Add("Quack");
        t._destroyDelay = 1.5f;
        // The delay and the launch action below carry the same two end types. Keep them equal: a
        // launch without the delay would lose the 1.5 s in which it can be seen.
        t._destroyDelayCondition = TrackItemEffectEndedType.TimeOut | TrackItemEffectEndedType.Explosion;
        t._destoryActions.Add(new TrackItemTransform.ActionProperty
        {
            ActionType = TrackItemTransform.ActionType.EXPLOSION_BOUNCE_OFF, EndedType = TrackItemEffectEndedType.TimeOut | TrackItemEffectEndedType.Explosion,
            FloatValue1 = 30f, FloatValue2 = 45f,
        });
        return root;
    }

    /// <summary>Racers close behind a transformed racer are warned; the stretch follows the wearer.</summary>
    private static TrackItemWarningChecker WearerWarning() =>
        new() { TargetType = TargetType.Enemy, Type = TrackItemWarningChecker.WarningType.Back, Distance = 50f, IsMovementObject = true };

    /// <summary>The bicycle the driver rides in place of the vehicle.</summary>
    public static SceneObject BuildBicycle()
    {
        var root = new SceneObject("Bicycle") { Layer = Var.LAYER_TRACK_OBJECT };
        var t = root.AddComponent<TrackItemTransform>();
        t._warningChecker = WearerWarning();
        var frame = Child(root, "Frame");
        t._root = frame.Transform;
        var dark = new Color(0.2f, 0.2f, 0.2f);
        foreach (var (name, z) in new[] { ("WheelF", 0.7f), ("WheelR", -0.7f) })
        {
            var wheel = Child(frame, name, new Vector3(0f, 0.4f, z));
            // The cylinder stands along Y; a quarter turn about Z lays its axis across the
            // bicycle, so the wheel faces forward. Its centre is 0.4 up, equal to its radius, so
            // it touches the ground.
            wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            Draw(wheel, Mesh.Cylinder(0.4f, 0.06f, 16), dark);
        }

        Draw(Child(frame, "Bar", new Vector3(0f, 0.8f, 0f)), Mesh.Box(new Vector3(0.08f, 0.08f, 1.4f)), new Color(0.9f, 0.2f, 0.2f));
        // The seat hangs on the root, not on Frame, so the sway of the Pedal clip, 3 degrees to
        // either side, does not tilt it.
        t._sheetPosition = Child(root, "Seat", new Vector3(0f, 0.9f, -0.3f)).Transform;
        t._anim = Clips(root, false, Clip("Pedal", 0.6f, ("Frame", AnimatedProperty.LocalEulerZ, -3f, 3f)));
        t._anim.GetClip("Pedal")!.WrapMode = AnimationWrapMode.PingPong;
        return root;
    }
}
