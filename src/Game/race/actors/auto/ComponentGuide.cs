/*
 * Predicts where a vehicle will go and draws it as a flat strip of quads. Init sizes the arrays
 * from the constants and fills the parts that stay fixed; after that each late update rewrites
 * only the vertices. The prediction steps one PointInfo forward in world space, alternately
 * turning its velocity and moving it, and Refresh converts the result into the vehicle's space,
 * because the mesh object is the vehicle's child. Without a vehicle there is no renderer, and the
 * updates do nothing.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// A predicted-path ribbon on the road ahead of a vehicle, rebuilt every late frame by extrapolating the motion point
/// by point (turning at the current rate, falling when airborne, following the road below). The factory gives it to
/// no racer; a caller that wants it adds it to an actor like the other components. Its look is the material
/// "MatRoadGuide", loaded when the ribbon is made. The arrays are made once and refilled in place. Main thread.
/// </summary>
public class ComponentGuide : ComponentBase, ILateUpdate
{
    public const string GuideName = "Guide";
    public const string GuideMeshName = "GuideMesh";
    public const string GuideMeshMatName = "MatRoadGuide";
    public const string GuideMeshMatPath = Var.MAT_INGAME_PATH + "RoadGuide/";
    public const float RaycastRoadUpDistance = 3.0f;
    public const float VehicleToFloorHeight = 0.002f;

    /// <summary>The ribbon's lift above the predicted points, m.</summary>
    public const float RibbonLift = 0.3f;

    private Mesh _guideMesh = null!;
    private SceneObject? _guideMF;
    private MeshRenderer? _guideMR;
    /// <summary>
    /// Two entries per predicted point, one for each edge of the ribbon: point i owns 2i and 2i +
    /// 1.
    /// </summary>
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private float _vehicleLength = 2f, _vehicleWidth = 1.3f;
    private int _guideSegment = 10;
    private float _guideSegmentInterval = 3f, _guideSegmentWidth = 0.8f;

    /// <summary>One predicted point of the path.</summary>
    public struct PointInfo
    {
        /// <summary>
        /// While set, the next step adds gravity before moving the point.
        /// </summary>
        public bool IsJump;
        public float VehicleLength, VehicleWidth;
        /// <summary>
        /// The world pair is what gets stepped; the local pair is derived from it and is stale
        /// until Refresh runs.
        /// </summary>
        public Vector3 WorldPosition, WorldVelocity, LocalPosition, LocalVelocity;
    }

    public Mesh GuideMesh => _guideMesh;

    public MeshRenderer? Renderer => _guideMR;

    public override void Init()
    {
        // At least one point, since the index array's length is 6 * (n - 1) and must not be
        // negative.
        _guideSegment = Math.Max(1, (int)ComponentAutoHandleBase.Constant(ConstantType.GuideSegment, 10f));
        _guideSegmentInterval = ComponentAutoHandleBase.Constant(ConstantType.GuideSegmentInterval, 3f);
        _guideSegmentWidth = ComponentAutoHandleBase.Constant(ConstantType.GuideSegmentWidth, 0.8f);
        CreateGuideMesh();
        InitializeMesh();
    }

    private void CreateGuideMesh()
    {
        _guideMesh = new Mesh(GuideMeshName);
        if (_vehicle is null) return;
        // On the vehicle parts' layer, which the race camera draws (it leaves the default layer out).
        _guideMF = new SceneObject(GuideName) { Layer = Var.LAYER_VEHICLE_PARTS };
        _guideMF.Transform.SetParent(_vehicle.Transform, keepWorld: false);
        _guideMR = _guideMF.AddComponent<MeshRenderer>();
        _guideMR.Mesh = _guideMesh;
        _guideMR.CastShadows = false;
        _guideMR.ReceiveShadows = false;
        // Hidden until a late update finds the race running and the user not finished.
        _guideMR.Enabled = false;
        App.ResourceManager.Load<Material>(GuideMeshMatPath, GuideMeshMatName, App.ResourceConfig.MATERIAL_EXTENSION, OnMaterial);
        if (_vehicle.VehicleController?.vehicleModel?.VehicleCollider is { } c)
        {
            var e = c.Bounds.Extents;
            // Extents are half sizes, so this is the distance from the centre to the nose, where
            // the path starts.
            _vehicleLength = e.Z;
            _vehicleWidth = e.X + 0.3f;
        }
    }

    private void OnMaterial(Material? material)
    {
        // The ribbon may have been destroyed by the time the load reports back.
        if (material is null || _guideMR is null || !EngineObject.Exists(_guideMR)) return;
        _guideMR.SharedMaterial = material;
    }

    private void InitializeMesh()
    {
        int n = _guideSegment;
        _vertices = new Vector3[2 * n];
        _normals = new Vector3[2 * n];
        _uv = new Vector2[2 * n];
        _colors = new Color[2 * n];
        // Ten points make 20 vertices and 9 quads, hence 54 indices.
        _triangles = new int[6 * (n - 1)];
        for (int j = 0; j < 2 * n; j++)
        {
            _normals[j] = Vector3.UnitY;
            // The first coordinate tells the two edges apart, the second runs from 0 at the car to
            // 1 at the far end; a single point would divide by zero.
            _uv[j] = new Vector2(j % 2, n > 1 ? (j / 2) / (float)(n - 1) : 0f);
            _colors[j] = new Color(1f, 1f, 1f, 1f);
        }

        for (int k = 0, i = 0; k < n - 1; k++)
        {
            int c = 2 * k;
            // Corners c and c + 1 are the near edge, c + 2 and c + 3 the far one; both triangles
            // wind the same way, so they face the same side.
            _triangles[i++] = c;
            _triangles[i++] = c + 3;
            _triangles[i++] = c + 1;
            _triangles[i++] = c;
            _triangles[i++] = c + 2;
            _triangles[i++] = c + 3;
        }
    }

    public virtual void OnLateUpdate()
    {
        // Only the visibility depends on the race; the mesh is refilled even while hidden.
        LateUpdateMeshEnable();
        LateUpdateMesh();
    }

    private void LateUpdateMeshEnable()
    {
        if (_guideMR is not null) _guideMR.Enabled = RaceManager.IsIngame && _user is { } u && !u.GetActorState(ActorState.FINISH);
    }

    /// <summary>Refills the ribbon from the vehicle's current motion.</summary>
    public void LateUpdateMesh()
    {
        var v = _vehicle;
        if (v is null) return;
        var vel = v.RigidBody.Velocity;
        float speed = vel.Length();
        // Time to cover one interval at the present speed: 3 m at 30 m/s is 0.1 s. It stays fixed
        // for the whole path, so points spread out as a fall gains speed. At rest it is 0 and the
        // points do not advance.
        float t = speed > 0f ? _guideSegmentInterval / speed : 0f;
        var dir = speed > 1e-5f ? vel / speed : Vector3.Zero;
        var p = new PointInfo
        {
            IsJump = !v.Driving.IsWheelGroundedAny,
            VehicleLength = _vehicleLength,
            VehicleWidth = _vehicleWidth,
            WorldPosition = v.Transform.Position + dir * _vehicleLength,
            WorldVelocity = vel,
        };
        Refresh(v, ref p);
        for (int i = 0; i < _guideSegment; i++)
        {
            NextRotation(v, ref p, t);
            var d = new Vector3(p.LocalVelocity.X, 0f, p.LocalVelocity.Z);
            float len = d.Length();
            d = len > 1e-5f ? d / len : Vector3.Zero;
            // Level and square to the travel direction in the vehicle's space; a zero direction
            // gives a zero side, and both edges then meet.
            var side = new Vector3(-d.Z, 0f, d.X);
            var lift = new Vector3(0f, RibbonLift, 0f);
            _vertices[2 * i] = p.LocalPosition + side * _guideSegmentWidth + lift;
            _vertices[2 * i + 1] = p.LocalPosition - side * _guideSegmentWidth + lift;
            // The last point needs no successor, which saves a raycast.
            if (i < _guideSegment - 1) NextPosition(v, ref p, t);
        }

        _guideMesh.Vertices = _vertices;
        _guideMesh.Normals = _normals;
        _guideMesh.Triangles = _triangles;
        _guideMesh.Colors = _colors;
        _guideMesh.Uvs = _uv;
    }

    private static void Refresh(ActorVehicle v, ref PointInfo p)
    {
        p.LocalPosition = v.Transform.InverseTransformPoint(p.WorldPosition);
        p.LocalVelocity = v.Transform.InverseTransformDirection(p.WorldVelocity);
    }

    private static void NextRotation(ActorVehicle v, ref PointInfo p, float t)
    {
        var d = v.Driving;
        // Normalizing an axis of no length would give NaN and spoil the points after it.
        if (d.CurRot == 0f || d.CurRotAxis.LengthSquared() < 1e-10f) return;
        // The factor turns radians into degrees: a rate of 0.5 over 0.1 s turns the velocity by
        // about 2.9 degrees.
        p.WorldVelocity = OrvanUtility.Rotation(p.WorldVelocity, Vector3.Normalize(d.CurRotAxis), d.CurRot * 57.29578f * t);
        Refresh(v, ref p);
    }

    private static void NextPosition(ActorVehicle v, ref PointInfo p, float t)
    {
        if (p.IsJump)
        {
            p.WorldVelocity += Physics.Gravity * t;
            p.WorldVelocity.Y += v.Driving.AddGravity * t;
        }

        p.WorldPosition += p.WorldVelocity * t;
        // The ray starts 3 m up and ends 2 mm below the point, so road that drops away further
        // than that counts as a miss and the path goes airborne.
        if (RaycastRoad(p.WorldPosition, out var hit))
        {
            float s = p.WorldVelocity.Length();
            var along = p.WorldVelocity - hit.Normal * Vector3.Dot(p.WorldVelocity, hit.Normal);
            float l = along.Length();
            // Bends the velocity along the surface but restores its length, so a slope or a
            // landing does not shorten the following steps.
            p.WorldVelocity = l > 1e-5f ? along / l * s : Vector3.Zero;
            p.WorldPosition.Y = hit.Point.Y + VehicleToFloorHeight;
            p.IsJump = false;
        }
        else
        {
            p.IsJump = true;
        }

        // Needed after either branch, since the position has moved even without a hit.
        Refresh(v, ref p);
    }

    /// <summary>The road straight below a point, looked for from 3 m above it.</summary>
    public static bool RaycastRoad(Vector3 position, out RaycastHit hit) =>
        Physics.Raycast(position + Vector3.UnitY * RaycastRoadUpDistance, -Vector3.UnitY, out hit, RaycastRoadUpDistance + VehicleToFloorHeight,
            Var.LAYER_MASK_ROAD);
}
