/*
 * Produces a value that climbs from 0 to a target and falls back to 0 once, with the sign of the
 * target. Start arms the swing, Update advances it each frame until it stops itself, and Clear
 * drops it at once.
 */
namespace Game.Race.Actors;

/// <summary>One up-and-down swing of the side-road rocking, at a speed that scales with the vehicle's speed.</summary>
public sealed class PingPongValue
{
    private const float _factorBased = 60f;
    private bool _isPlaying;
    private bool _isUp;
    private float _speed;
    private float _targetSign;
    private float _targetValue;
    private float _currValue;

    public bool IsPlaying => _isPlaying;

    public void Start(float targetValue, float speed)
    {
        // A zero target leaves a swing in progress untouched; any other target restarts from 0.
        if (targetValue == 0f) return;
        _isPlaying = true;
        _isUp = true;
        _targetSign = targetValue >= 0f ? 1f : -1f;
        _targetValue = MathF.Abs(targetValue);
        _speed = speed;
        _currValue = 0f;
    }

    /// <summary>Moves the swing by one frame at <paramref name="curSpeedKPH"/>; returns the signed current value.</summary>
    public float Update(float curSpeedKPH, float deltaTime)
    {
        if (!_isPlaying) return 0f;
        // At 60 km/h the value moves by _speed per second, at 30 by half that; at standstill the
        // swing holds its place.
        float step = _speed * deltaTime * curSpeedKPH / _factorBased;
        if (_isUp)
        {
            _currValue += step;
            if (_currValue >= _targetValue)
            {
                // Overshoot is cut off, so the peak is exactly the target.
                _currValue = _targetValue;
                _isUp = false;
            }
        }
        else
        {
            _currValue -= step;
            if (_currValue <= 0f)
            {
                _currValue = 0f;
                _isPlaying = false;
            }
        }

        return _currValue * _targetSign;
    }

    public void Clear()
    {
        _isPlaying = false;
        _isUp = false;
        _speed = 0f;
        _targetSign = 0f;
        _targetValue = 0f;
        _currValue = 0f;
    }
}
