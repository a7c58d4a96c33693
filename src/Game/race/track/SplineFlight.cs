using Engine;

namespace Game.Race.Track;

/// <summary>A flight path: the first spline of the container on the same object.</summary>
public sealed class SplineFlight : Component
{
    private SplineContainer? _container;
    private float _jointMainTime;
    private float _totalLength;

    /// <summary>Scene value; the race does not set it.</summary>
    public RoadType roadType { get; set; }

    public SplineContainer? Container => _container ??= SceneObject.GetComponent<SplineContainer>();

    public float Length => _totalLength;

    /// <summary>For a shortcut's path: the time on the main flight path where this path ends.</summary>
    public float JointT => _jointMainTime;

    public override void OnCreate() => _container = SceneObject.GetComponent<SplineContainer>();

    /// <summary>The path's length: its first spline's, in its own space.</summary>
    public void Init()
    {
        if (Container is { Count: > 0 } c) _totalLength = c[0].GetLength();
    }

    public void SetJointT(float t) => _jointMainTime = t;
}
