using System.Numerics;

namespace Engine;

/// <summary>
/// Collision geometry on a scene object. The enabled colliders of an object that carries a <see cref="RigidBody"/>,
/// and of its active descendants (down to the next body), form that body's one compound shape; colliders with no body
/// above them are static. A trigger collider does not push anything but reports overlaps through the trigger hooks.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;
    private Vector3 _center;

    // ---- simulation state, owned by PhysicsWorld ----
    internal PhysicsWorld? World;
    internal BodyProxy? Proxy;
    // A static collider's simulated body kept while the collider is off, taken again when it comes back on.
    internal BodyProxy? ParkedProxy;
    internal readonly List<IColliderPart> Parts = new();
    internal int GeometryVersion;
    internal int SyncedGeometryVersion = -1;
    internal int SyncedTransformVersion = -1;
    // What the pieces were last fitted to: the local versions from this object up to the body's, and the body's scale
    // (valid until the pieces are rebuilt or the hierarchy changes).
    internal int FitChainKey;
    internal Vector3 FitBodyScale;
    internal bool FitValid;
    internal int PhysicsSlot = -1;
    internal int TriggerSlot = -1;

    /// <summary>True when this collider only reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            GeometryVersion++;
            World?.TriggerFlagChanged(this);
        }
    }

    /// <summary>Surface material; null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set { _material = value; GeometryVersion++; }
    }

    internal PhysicsMaterial EffectiveMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!Conv.Finite(value)) { Log.Warning($"Collider centre {value} ignored: not a finite vector.", this); return; }
            _center = value;
            GeometryVersion++;
        }
    }

    /// <summary>The layer of the owning object (0..31).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => Proxy is not null ? Proxy.Body : PhysicsWorld.FindBody(this);

    /// <summary>World-space axis-aligned box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            bool any = false;
            Vector3 min = default, max = default;
            if (World is not null && Parts.Count > 0 && SyncedTransformVersion == Transform.Version && SyncedGeometryVersion == GeometryVersion)
            {
                foreach (var part in Parts)
                {
                    var box = part.Shape.WorldBoundingBox;
                    var a = Conv.V(box.Min);
                    var b = Conv.V(box.Max);
                    if (!any) { min = a; max = b; any = true; }
                    else { min = Vector3.Min(min, a); max = Vector3.Max(max, b); }
                }
                return Bounds.FromMinMax(min, max);
            }
            return ComputeBounds();
        }
    }

    /// <summary>The point on (or in) this collider nearest to <paramref name="point"/>; a point inside is returned as is.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>
    /// Appends the collider's outline in world space as line segments (two points per segment) to
    /// <paramref name="lines"/>, for debug drawing.
    /// </summary>
    public abstract void AppendWireframe(List<Vector3> lines);

    internal abstract Bounds ComputeBounds();

    /// <summary>Shape kind for exact queries: true with a support description for convex colliders.</summary>
    internal abstract bool TryGetSupport(Vector3 objectPosition, Quaternion objectRotation, out ConvexSupport support,
        out Vector3 shapePosition, out Quaternion shapeRotation);

    /// <summary>Creates the simulation pieces of this collider.</summary>
    internal abstract void CreateParts();

    /// <summary>
    /// Fits the pieces to the collider's geometry: <paramref name="relPos"/>/<paramref name="relRot"/> place the
    /// object's origin in the simulation body's frame, <paramref name="scale"/> is the object's world scale.
    /// </summary>
    internal abstract void FitParts(Vector3 relPos, Quaternion relRot, Vector3 scale);

    /// <summary>Volume-weighted mass description of the solid part, in the simulation body's frame.</summary>
    internal abstract void AccumulateMass(ref MassAccumulator mass);

    public override void OnEnable() => Physics.World.Register(this);

    public override void OnDisable() => World?.Unregister(this);

    public override void OnDestroyed()
    {
        if (ParkedProxy is { } parked)
        {
            ParkedProxy = null;
            parked.World.ReleaseParked(parked);
        }
        base.OnDestroyed();
    }

    internal static Vector3 SafeScale(Vector3 s) => Conv.Finite(s) ? Conv.Abs(s) : Vector3.One;

    internal void AppendBoxEdges(List<Vector3> lines, Matrix4x4 toWorld, Vector3 half)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            c[i] = Vector3.Transform(local, toWorld);
        }
        for (int i = 0; i < 8; i++)
        for (int bit = 1; bit < 8; bit <<= 1)
        {
            if ((i & bit) != 0) continue;
            lines.Add(c[i]);
            lines.Add(c[i | bit]);
        }
    }

    internal static void AppendCircle(List<Vector3> lines, Vector3 center, Vector3 u, Vector3 v, float radius, int segments = 16)
    {
        var prev = center + u * radius;
        for (int i = 1; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var p = center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            lines.Add(prev);
            lines.Add(p);
            prev = p;
        }
    }
}
