using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// The behaviour of a vehicle model's object tree: finds the named pivots above the body root, keeps the
/// renderers, turns the body collider into a trigger with a solid inner copy, measures the body, and offers the
/// visual tilts, spins and lifts of the body. None of these move the physics body on the actor root, except that
/// the spin and jump operations stop its angular velocity.
/// </summary>
public sealed class VehicleModel : Component
{
    public const string VEHICLE_BOTTOM_NAME = "@VehicleBottom";
    public const string SUSPENSION_NAME = "@Suspension";
    public const string PIVOT_NAME = "@Pivot";
    public const string PIVOT_DRIFT_NAME = "@Pivot_Drift";
    public const string PIVOT_LEFT_NAME = "@Pivot_Left";
    public const string PIVOT_RIGHT_NAME = "@Pivot_Right";
    public const string PIVOT_CENTER_NAME = "@Pivot_Center";
    public const string PIVOT_FRONT_NAME = "@Pivot_Front";
    public const string PIVOT_BACK_NAME = "@Pivot_Back";
    public const string HEAD_LIGHT_MESH = "@HeadLightMesh";
    public const string EXPLOSION_ROOT = "Explosion Object Root";
    public const string SHEET_POINT = "Sheet_Point";
    public const string INNER_COLLIDER_NAME = "InnerCollider";
    public const string PHYSICS_MATERIAL_ADDRESS = "PhysicsMaterials/MatVehicleBody";

    private const float RimLightFadeRate = 5f;

    /// <summary>The one root, shared by every vehicle model, under which explosion debris is placed.</summary>
    public static Transform? ExplosionObjectRoot { get => S.ExplosionObjectRoot; private set => S.ExplosionObjectRoot = value; }

    private sealed class State
    {
        public Transform? ExplosionObjectRoot;
    }

    private static State S => RuntimeServices.Of<State>();

    private bool _isVisible = true;
    private float _centerHeight;
    private float _bottomHeight;
    private ActorVehicle? _actor;
    private Transform? _vehicleBottom, _suspension, _pivot, _pivotDrift, _pivotCenter, _pivotLeft, _pivotRight, _pivotFront, _pivotBack;
    private SceneObject? _sheetPoint;
    private Transform? _handle;
    private Vector3 _pivotCenterCachedPos;
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<SceneObject> _vehicleParts = [];
    private readonly List<SceneObject> _oriWheels = [];
    private float _rimLightValue;
    private bool _isOnRimLight;

    public BoxCollider? VehicleCollider { get; private set; }

    public BoxCollider? VehicleInnerCollider { get; private set; }

    public bool IsVisible => _isVisible;

    public float CenterHeight => _centerHeight;

    public float BottomHeight => _bottomHeight;

    public float RimLightValue => _rimLightValue;

    public Transform? SheetPoint => _sheetPoint?.Transform;

    public Transform? Handle => _handle;

    public Transform? Suspension => _suspension;

    public Transform? VehicleBottom => _vehicleBottom;

    public Transform? Pivot => _pivot;

    public Transform? PivotDrift => _pivotDrift;

    public Transform? PivotCenter => _pivotCenter;

    public Transform? PivotLeft => _pivotLeft;

    public Transform? PivotRight => _pivotRight;

    public Transform? PivotFront => _pivotFront;

    public Transform? PivotBack => _pivotBack;

    public Vector3 PivotCenterCachedPos => _pivotCenterCachedPos;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<SceneObject> Wheels => _oriWheels;

    /// <summary>Part objects put on the vehicle-parts layer at initialisation (authored with the model).</summary>
    public List<SceneObject> VehicleParts => _vehicleParts;

    public ActorVehicle? GetActor() => _actor;

    /// <summary>The nearest object named <paramref name="name"/> from this object itself up through its parents.</summary>
    private Transform? PivotAbove(string name) => OrvanUtility.FindGameObjectOnParentByNameRecursive(SceneObject, name)?.Transform;

    /// <summary>Collects the named parts from the factory's parts record; runs before the actor exists.</summary>
    public void InitializeVehicleParts(BattleVehicleInfo info)
    {
        var s = S;
        if (s.ExplosionObjectRoot is null || !EngineObject.Exists(s.ExplosionObjectRoot.SceneObject))
            s.ExplosionObjectRoot = (SceneObject.FindIncludingInactive(EXPLOSION_ROOT) ?? new SceneObject(EXPLOSION_ROOT)).Transform;

        _oriWheels.Clear();
        foreach (var w in info.WheelF) if (w.WheelMesh is not null) _oriWheels.Add(w.WheelMesh);
        foreach (var w in info.WheelR) if (w.WheelMesh is not null) _oriWheels.Add(w.WheelMesh);

        _sheetPoint = OrvanUtility.FindGameObjectByNameRecursive(SceneObject, SHEET_POINT);
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(true, _renderers);
        // The rim light writes one value into each renderer's overrides; their room is made now, not at the first glow.
        _effectIntensityBlock.EnsureCapacity(1);
        foreach (var r in _renderers) r.ReservePropertyBlock(1);
        _handle = info.Handle?.Transform;
        _vehicleBottom = Transform.Find(VEHICLE_BOTTOM_NAME);
        _suspension = info.Suspension?.Transform;

        _pivot = PivotAbove(PIVOT_NAME);
        _pivotDrift = PivotAbove(PIVOT_DRIFT_NAME);
        _pivotCenter = PivotAbove(PIVOT_CENTER_NAME);
        if (_pivotCenter is not null) _pivotCenterCachedPos = _pivotCenter.LocalPosition;
        _pivotLeft = PivotAbove(PIVOT_LEFT_NAME);
        _pivotRight = PivotAbove(PIVOT_RIGHT_NAME);
        _pivotFront = PivotAbove(PIVOT_FRONT_NAME);
        _pivotBack = PivotAbove(PIVOT_BACK_NAME);

        VehicleCollider = info.Collider as BoxCollider;
        if (VehicleCollider is not null)
        {
            VehicleCollider.SceneObject.Layer = Var.LAYER_VEHICLE;
            VehicleCollider.IsTrigger = true;

            var inner = new SceneObject(INNER_COLLIDER_NAME);
            inner.Transform.SetParent(VehicleCollider.Transform, keepWorld: false);
            inner.Layer = Var.LAYER_VEHICLE_BODY;
            VehicleInnerCollider = inner.AddComponent<BoxCollider>();
            VehicleInnerCollider.Center = VehicleCollider.Center;
            VehicleInnerCollider.Size = VehicleCollider.Size;
            var material = Assets.Load<PhysicsMaterial>(PHYSICS_MATERIAL_ADDRESS);
            if (material is not null) VehicleInnerCollider.Material = material;

            _centerHeight = VehicleCollider.Center.Y;
            var bounds = VehicleCollider.Bounds;
            _bottomHeight = Transform.InverseTransformPoint(bounds.Center - bounds.Extents).Y;
        }

        foreach (var part in _vehicleParts) part.Layer = Var.LAYER_VEHICLE_PARTS;
    }

    /// <summary>Binds the actor: renderers cast shadows on high-quality devices, otherwise only for the local player.</summary>
    public void InitializeActor(ActorVehicle actor)
    {
        _actor = actor;
        SetCastShadow(GameManager.IsHighDevice || actor.IsMe);
    }

    public void SetCastShadow(bool on)
    {
        foreach (var r in _renderers) r.CastShadows = on;
    }

    /// <summary>Shows or hides the whole vehicle: every renderer below the body root, its wheels and its shadow.</summary>
    public void SetVisibleModel(bool visible)
    {
        _isVisible = visible;
        foreach (var r in _renderers)
            if (EngineObject.Exists(r)) r.Visible = visible;
    }

    public void SetVisibleWheel(bool visible)
    {
        foreach (var w in _oriWheels)
            if (EngineObject.Exists(w) && w.ActiveSelf != visible) w.SetActive(visible);
    }

    public void SetPartsLayer(int layer)
    {
        foreach (var part in _vehicleParts) part.Layer = layer;
    }

    // ---- rim light ----

    public void EnableRimLight(bool enable) => _isOnRimLight = enable;

    /// <summary>Whether the rim light is switched on (its value fades towards it).</summary>
    public bool IsRimLightOn => _isOnRimLight;

    public const string EFFECT_INTENSITY = "_EffectIntensity";

    private readonly ShaderProperties _effectIntensityBlock = new();

    /// <summary>Writes the rim-light intensity into the renderers whose material reads "_EffectIntensity".</summary>
    public void ChangeRimLight(float value)
    {
        _rimLightValue = Math.Clamp(value, 0f, 1f);
        _effectIntensityBlock.SetFloat(EFFECT_INTENSITY, _rimLightValue);
        foreach (var r in _renderers)
            if (Exists(r) && r.SharedMaterial is { } m && m.HasProperty(EFFECT_INTENSITY)) r.SetPropertyBlock(_effectIntensityBlock);
    }

    public override void OnFrame()
    {
        if (_isOnRimLight && _rimLightValue < 1f) ChangeRimLight(MathF.Min(1f, _rimLightValue + RimLightFadeRate * Time.DeltaTime));
        else if (!_isOnRimLight && _rimLightValue > 0f) ChangeRimLight(MathF.Max(0f, _rimLightValue - RimLightFadeRate * Time.DeltaTime));
    }

    // ---- suspension and tilt ----

    public Vector3 GetSuspensionAngle() => _suspension?.LocalEulerAngles ?? Vector3.Zero;

    public void SetSuspensionAngle(Vector3 euler)
    {
        if (_suspension is not null) _suspension.LocalEulerAngles = euler;
    }

    public float GetOverSuspensionZAngle() =>
        (_pivotLeft?.LocalEulerAngles.Z ?? 0f) + (_pivotRight?.LocalEulerAngles.Z ?? 0f);

    public void SetOverSuspensionLeftAngle(float angle) => SetAngle(_pivotLeft, z: angle > 0f ? angle : 0f);

    public void SetOverSuspensionRightAngle(float angle) => SetAngle(_pivotRight, z: angle <= 0f ? angle : 0f);

    public void SetOverSuspensionFrontAngle(float angle) => SetAngle(_pivotFront, x: angle > 0f ? angle : 0f);

    public void SetOverSuspensionBackAngle(float angle) => SetAngle(_pivotBack, x: angle <= 0f ? angle : 0f);

    private static void SetAngle(Transform? pivot, float? x = null, float? y = null, float? z = null)
    {
        if (pivot is null) return;
        var e = pivot.LocalEulerAngles;
        pivot.LocalEulerAngles = new Vector3(x ?? e.X, y ?? e.Y, z ?? e.Z);
    }

    public void SetPivotDriftAngle(float angle) => SetAngle(_pivotDrift, y: angle);

    public void SetHandleAngles(Vector3 euler)
    {
        if (_handle is not null) _handle.LocalEulerAngles = euler;
    }

    public void SetPivotHeight(float height)
    {
        if (_pivot is not null) _pivot.LocalPosition = new Vector3(0f, height, 0f);
    }

    // ---- centre pivot: jumps and spins ----

    /// <summary>Turns the centre pivot by <paramref name="deltaAngle"/> about its own axis, around the point at the body's centre height.</summary>
    public void SetPivotCenterRotation(AxisType axisType, float deltaAngle, float axisOffset)
    {
        var c = _pivotCenter;
        if (c is null) return;
        var axis = axisType switch { AxisType.X => c.Right, AxisType.Y => c.Up, _ => c.Forward };
        if (axisOffset != 0f) axis = MathEx.Normalized(OrvanUtility.Rotation(axis, c.Up, axisOffset));
        c.RotateAround(c.Position + c.Up * _centerHeight, axis, deltaAngle);
        StopSpin();
    }

    /// <summary>Sets the centre pivot's spin about a local axis and keeps the body's centre over the middle of the side pivots.</summary>
    public void SetPivotCenterRotation(AxisType axisType, float localAngle, Vector3 localAxisOffset)
    {
        var c = _pivotCenter;
        if (c is null) return;
        var axis = axisType switch { AxisType.X => Vector3.UnitX, AxisType.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        var o = localAxisOffset;
        if (axisType != AxisType.X && float.IsNaN(o.X)) o.X = 0f;
        if (axisType != AxisType.Y && float.IsNaN(o.Y)) o.Y = 0f;
        if (axisType != AxisType.Z && float.IsNaN(o.Z)) o.Z = 0f;
        c.LocalRotation = MathEx.AngleAxis(localAngle, axis) * MathEx.Euler(o.X, o.Y, o.Z);
        if (_pivotLeft is not null && _pivotRight is not null)
        {
            var middle = (_pivotLeft.Position + _pivotRight.Position) * 0.5f;
            c.Position = middle + _pivotRight.Up * _centerHeight - (c.Up * _centerHeight + c.Position) + c.Position;
        }

        StopSpin();
    }

    public void SetPivotCenterPosition(Vector3 position)
    {
        if (_pivotCenter is not null) _pivotCenter.Position = position;
    }

    public void SetPivotCenterLocalPosition(Vector3 position)
    {
        if (_pivotCenter is not null) _pivotCenter.LocalPosition = position;
    }

    public void SetPivotCenterLocalAngles(Vector3 euler)
    {
        if (_pivotCenter is not null) _pivotCenter.LocalEulerAngles = euler;
    }

    public void ResetPivotCenterTransform()
    {
        if (_pivotCenter is null) return;
        _pivotCenter.LocalPosition = _pivotCenterCachedPos;
        _pivotCenter.LocalRotation = Quaternion.Identity;
        StopSpin();
    }

    private void StopSpin()
    {
        if (_actor?.RigidBody is { } body) body.AngularVelocity = Vector3.Zero;
    }
}
