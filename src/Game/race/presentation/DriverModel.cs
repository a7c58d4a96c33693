/*
 * Switches a driver figure between sitting under its seat point and being thrown clear as free
 * physics bodies, and changes its look. Initialize must come first, while the figure hangs under
 * its seat: it gathers renderers, bodies and colliders once, and the other methods work on those
 * stored references, skipping what is absent. SetActiveExplosion joins the physics steps: it frees
 * the figure, then launches it, or seats it again.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// The driver figure's body: its renderers, shadows, ragdoll bodies and colliders, rim light and the upside-down pose.
/// Starts seated and kinematic under its seat point. Main thread.
/// </summary>
public sealed class DriverModel
{
    public const string DRIVER_PIVOT = "Pivot";
    public const string NAME_DRIVER_HEAD = "FX_Head";
    public const string EffectIntensityName = "_EffectIntensity";

    private bool _isRagdoll;
    private ActorVehicle? _vehicle;
    private Transform? _sheetPoint;
    private Transform? _driverRoot;
    private Transform? _driverPivot;
    private RigidBody? _rigidbodyRoot;
    private RigidBody[] _rigidbodys = [];
    private Collider[] _colliders = [];
    /// <summary>
    /// Filled only by Initialize, so a renderer added under the figure later is not reached by the
    /// visibility, shadow, layer or rim light changes.
    /// </summary>
    private readonly List<Renderer> _renderers = [];
    private float _explosionRange = 1f;
    private float _explosionPower = 1f;

    public DriverModel()
    {
    }

    /// <summary>A model over <paramref name="root"/> alone (no vehicle), as the lobby-world actor uses.</summary>
    public DriverModel(SceneObject? root)
    {
        if (root is not null && EngineObject.Exists(root)) Initialize(null, root.Transform);
    }

    public bool IsVisible { get; private set; } = true;

    public bool IsRagdoll => _isRagdoll;

    public Transform? DriverRoot => _driverRoot;

    public Transform? DriverPivot => _driverPivot;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public void Initialize(ActorVehicle? vehicle, Transform? driverRoot)
    {
        _vehicle = vehicle;
        _driverRoot = driverRoot;
        _renderers.Clear();
        if (driverRoot is null) return;
        var root = driverRoot.SceneObject;
        _driverPivot = driverRoot.FindDescendant(DRIVER_PIVOT);
        _rigidbodyRoot = root.GetComponentInChildren<RigidBody>(true);
        _rigidbodys = [.. root.GetComponentsInChildren<RigidBody>(false)];
        _colliders = [.. root.GetComponentsInChildren<Collider>(false)];
        // The parent at this moment becomes the seat to which the figure returns when the ragdoll
        // is switched off.
        _sheetPoint = driverRoot.Parent;
        root.GetComponentsInChildren(true, _renderers);
        // With no vehicle the comparison is false, so only the device grade decides about shadows.
        SetCastShadow(GameManager.IsHighDevice || vehicle?.IsMe == true);
        var constants = ConstantManager.Instance;
        // Until the constants are loaded, range and power keep their current values, 1 at first.
        if (constants.IsInitialized)
        {
            _explosionRange = (float)constants.GetConstant(ConstantType.ExplosionRange);
            _explosionPower = (float)constants.GetConstant(ConstantType.ExplosionPower);
        }
        // SetActiveRagdoll returns early when the state is unchanged; claiming the opposite state
        // first forces the seating pass to run.
        _isRagdoll = true;
        SetActiveRagdoll(false);
    }

    public void SetVisibleModel(bool visible)
    {
        IsVisible = visible;
        foreach (var r in _renderers)
            if (EngineObject.Exists(r)) r.Visible = visible;
    }

    public void SetCastShadow(bool on)
    {
        foreach (var r in _renderers)
            if (EngineObject.Exists(r)) r.CastShadows = on;
    }

    public void SetModelLayer(int layer)
    {
        foreach (var r in _renderers)
            if (EngineObject.Exists(r)) r.SceneObject.Layer = layer;
    }

    public void SetActiveRagdoll(bool on)
    {
        if (on == _isRagdoll || _driverRoot is null) return;
        _isRagdoll = on;
        // Keeping the world pose lets the figure leave the seat without a jump, and it no longer
        // follows the vehicle.
        if (on) _driverRoot.SetParent(null, keepWorld: true);
        else
        {
            if (_sheetPoint is not null) _driverRoot.SetParent(_sheetPoint, keepWorld: false);
            _driverRoot.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        foreach (var c in _colliders)
            if (EngineObject.Exists(c)) c.Enabled = on;
        foreach (var b in _rigidbodys)
        {
            if (!EngineObject.Exists(b)) continue;
            b.IsKinematic = !on;
            if (!on) continue;
            b.UseGravity = true;
            // Motion is cleared on release, so a launch has to be set after this call, or it would
            // be wiped.
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            b.Mass = 1f;
        }
    }

    /// <summary>Throws the figure up and a little sideways.</summary>
    public void SetFire()
    {
        if (_rigidbodyRoot is null) return;
        // Shifting by half the range centres the sideways part on zero. With range 1, x and z lie
        // between -0.5 and 0.5; x = 0.5, z = 0 normalises to about (0.45, 0.89, 0). The range
        // therefore changes only the tilt, while the speed stays at power times 10.
        float x = RandomEx.Range(0f, _explosionRange) - _explosionRange / 2f;
        float z = RandomEx.Range(0f, _explosionRange) - _explosionRange / 2f;
        var dir = MathEx.Normalized(new Vector3(x, 1f, z));
        _rigidbodyRoot.Velocity = dir * _explosionPower * 10f;
        _rigidbodyRoot.AngularVelocity = new Vector3(RandomEx.Range(0f, 1f), RandomEx.Range(0f, 1f), RandomEx.Range(0f, 1f));
    }

    public void SetActiveExplosion(bool on)
    {
        if (_rigidbodyRoot is null) return;
        if (on)
        {
            // When the figure is already a ragdoll this does nothing, and SetFire simply launches
            // it again from where it is.
            SetActiveRagdoll(true);
            SetFire();
        }
        else
        {
            SetActiveRagdoll(false);
            if (_driverRoot is not null) _driverRoot.LocalScale = Vector3.One;
        }
    }

    private ShaderProperties? _effectIntensityBlock;

    public void ChangeRimLight(float value)
    {
        _effectIntensityBlock ??= new ShaderProperties();
        foreach (var r in _renderers)
        {
            if (!EngineObject.Exists(r) || r.SharedMaterial is not { } m || !m.HasProperty(EffectIntensityName)) continue;
            // Reading the renderer's current block first keeps its other overrides, and also
            // replaces what the shared block held from the previous renderer.
            r.GetPropertyBlock(_effectIntensityBlock);
            _effectIntensityBlock.SetFloat(EffectIntensityName, value);
            r.SetPropertyBlock(_effectIntensityBlock);
        }
    }

    /// <summary>Hangs the figure head down at the same head height; off returns the pivot to zero.</summary>
    public void SetActiveUpsideDown(bool on)
    {
        if (_driverPivot is null) return;
        if (on)
        {
            // The vehicle's driver-head attach point; a bare figure (no vehicle) looks for its own head point.
            var head = _vehicle?.TransformContainer?.GetTransform(TransformContainer.PositionType.DRIVER_HEAD, 0)
                ?? _driverRoot?.FindDescendant(NAME_DRIVER_HEAD) ?? _driverRoot?.FindDescendant("Bip001 Head");
            // The pivot rises by its distance to the head, then turns half a circle about z. With
            // an unscaled head 1.2 straight above, the pivot moves to y = 1.2 and the head hangs
            // down to y = 0. Without a head point, it turns in place.
            float d = head is null ? 0f : Vector3.Distance(head.Position, _driverPivot.Position);
            _driverPivot.LocalPosition = new Vector3(0f, d, 0f);
            _driverPivot.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        }
        else
        {
            _driverPivot.LocalPosition = Vector3.Zero;
            _driverPivot.LocalEulerAngles = Vector3.Zero;
        }
    }
}
