using System.Numerics;
using Engine;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// A ring of shield pieces spinning about the racer's up axis. The pieces are built once, on the object's first use
/// (a pooled ring keeps them), evenly spaced at the interval from the centre. Main thread; a frame allocates nothing.
/// </summary>
public class TrackItemLoopShield : TrackItemLoopObject
{
    public Transform? _root;
    /// <summary>The template of one piece (hidden once the ring is built).</summary>
    public SceneObject? _loopObj;
    public int _loopObjCount = 4;
    /// <summary>Degrees per second.</summary>
    public float _rotationSpeed = 180f;
    /// <summary>Metres from the centre.</summary>
    public float _intervalFromCenter = 1.5f;

    private Vector3 _angles;
    private readonly List<SceneObject> _loopObjects = [];

    public IReadOnlyList<SceneObject> Pieces => _loopObjects;

    /// <summary>The ring's current local Euler angles, degrees.</summary>
    public Vector3 Angles => _angles;

    public override void Initialize(ITrackItemBase trackItem, ActorUser target)
    {
        base.Initialize(trackItem, target);
        var root = _root ?? Transform;
        if (_loopObjects.Count == 0 && _loopObj is not null)
        {
            for (int i = 0; i < _loopObjCount; i++)
            {
                var piece = ObjectCopy.Instantiate(_loopObj, root, keepWorld: false);
                piece.SetActive(true);
                float angle = 360f / _loopObjCount * i * MathF.PI / 180f;
                piece.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, _intervalFromCenter), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
                piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
                _loopObjects.Add(piece);
            }
        }

        _loopObj?.SetActive(false);
        _angles = Vector3.Zero;
    }

    public override void OnFrame() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        if (_target is null) return;
        _angles.Y += _rotationSpeed * dt;
        if (_angles.Y >= 360f) _angles.Y -= 360f;
        (_root ?? Transform).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angles.Y * MathF.PI / 180f);
    }
}
