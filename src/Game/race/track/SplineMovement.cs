/*
 * Flight picks a starting path and enables the component, then OnFrame advances a 0..1 position
 * along it, hands over from shortcut to road, and places the object until the time runs out.
 */
using Engine;

namespace Game.Race.Track;

/// <summary>Moves its object along the flight paths by itself for a set time.</summary>
public sealed class SplineMovement : Component
{
    private SplineFlight? _current;
    private SplineFlight? _road;
    private SplineFlight? _shortcut;
    private float _tick;
    private float _speed;
    private float _duration;
    private float _elapsedTime;
    private float _normalPosition;

    public float NormalPosition => _normalPosition;
    public SplineFlight? Current => _current;

    public void Flight(SplineFlight? flightRoad, SplineFlight? flightShortcut, float startT, float speed, float time)
    {
        _road = flightRoad;
        _shortcut = flightShortcut;
        _speed = speed;
        _duration = time;
        _elapsedTime = 0f;
        // A shortcut is flown first when given, so startT is a time on that path, not on the road.
        _current = _shortcut ?? _road;
        if (_current is null)
        {
            Enabled = false;
            return;
        }

        _normalPosition = startT;
        CalcTick();
        Enabled = true;
    }

    /// <summary>
    /// Speed over length gives spline time per second: 20 over a length of 400 gives 0.05. A path
    /// whose Init has not run has length 0 and holds the object still.
    /// </summary>
    public void CalcTick() => _tick = _current is { Length: > 0f } c ? _speed / c.Length : 0f;

    public void EndFlight() => Enabled = false;

    public override void OnFrame()
    {
        if (_current is null)
        {
            Enabled = false;
            return;
        }

        float dt = Time.DeltaTime;
        _elapsedTime += dt;
        _normalPosition += _tick * dt;
        if (_normalPosition > 1f)
        {
            if (ReferenceEquals(_current, _shortcut) && _road is not null)
            {
                // Read before _current changes, because the joint time is stored on the shortcut.
                _normalPosition = _current.JointT;
                _current = _road;
                CalcTick();
            }
            else
            {
                // Keeps the overshoot when looping: 1.02 becomes 0.02.
                _normalPosition -= 1f;
            }
        }

        if (_current.Container is { Count: > 0 } c)
        {
            var s = c.Evaluate(0, _normalPosition);
            Transform.SetPositionAndRotation(s.Position, MathEx.LookRotation(s.Tangent, s.Up));
        }

        if (_elapsedTime > _duration) Enabled = false;
    }
}
