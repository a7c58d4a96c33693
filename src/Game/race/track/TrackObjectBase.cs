using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// A loose prop on the track: remembers its starting pose, its visible parts (direct children) and its colliders,
/// and goes back to that state whenever the track manager resets its objects. Main thread only; registered for
/// resets only while enabled.
/// </summary>
public class TrackObjectBase : Component
{
    protected float _mass = 10f;
    protected RigidBody? _rigidBody;
    protected Vector3 _oriPosition;
    protected Quaternion _oriRotation = Quaternion.Identity;
    protected readonly List<SceneObject> _children = [];
    protected Collider[] _colliders = [];
    private TrackManager? _registeredWith;

    /// <summary>Mass used by the hit response (the rigid body's own mass is not read).</summary>
    public float Mass { get => _mass; set => _mass = value; }

    public RigidBody? Body => _rigidBody;

    public override void OnCreate()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) _children.Add(t.GetChild(i).SceneObject);
        _oriPosition = t.Position;
        _oriRotation = t.Rotation;
    }

    public override void OnEnable()
    {
        var manager = TrackManager.FindExisting();
        if (manager is not null)
        {
            manager.ResetTrackObjectHandler += OnReset;
            _registeredWith = manager;
        }

        Initialize();
    }

    public override void OnDisable()
    {
        if (_registeredWith is not null) _registeredWith.ResetTrackObjectHandler -= OnReset;
        _registeredWith = null;
    }

    /// <summary>Preloads the prop's assets, then re-reads its rigid body and colliders (runs at every enable).</summary>
    public virtual void Initialize()
    {
        LoadReservation();
        _rigidBody = GetComponent<RigidBody>();
        _colliders = [.. SceneObject.GetComponentsInChildren<Collider>()];
    }

    /// <summary>Preloading of the prop's assets; nothing here.</summary>
    public virtual void LoadReservation()
    {
    }

    /// <summary>Back to intact at the starting pose, at rest.</summary>
    public virtual void OnReset()
    {
        SetVisible(true);
        SetEnableCollider(true);
        Transform.SetPositionAndRotation(_oriPosition, _oriRotation);
        if (_rigidBody is not null && _rigidBody.IsAlive)
        {
            _rigidBody.Velocity = Vector3.Zero;
            _rigidBody.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Shows or hides every visible part; destroyed parts are skipped.</summary>
    public void SetVisible(bool visible)
    {
        foreach (var child in _children)
        {
            if (child.IsAlive) child.SetActive(visible);
        }
    }

    /// <summary>Switches every collider of the prop; destroyed ones are skipped.</summary>
    public void SetEnableCollider(bool enable)
    {
        foreach (var c in _colliders)
        {
            if (c.IsAlive) c.Enabled = enable;
        }
    }
}
