/*
 * Moves a value towards a target by a spring pull and a damping proportional to velocity. Create
 * or Initialize sets the starting state; each Update then advances it and returns the new
 * position, or infinity as the signal to stop.
 */
namespace Game.Core;

/// <summary>Damped one-dimensional spring (suspension shake, camera shake).</summary>
public sealed class Spring1D
{
    private const float MaxStep = 0.03f;

    public float SpringK = 1000f;
    public float DampingK = 7f;
    public float PositionTarget;

    private float _curPosition;
    private float _prevPosition;
    private float _curVelocity;

    public float Position => _curPosition;
    public float Velocity => _curVelocity;

    public static Spring1D Create(float inSpringK, float inDampK, float inVelocity, float inStartPos, float inPosTarget) => new()
    {
        SpringK = inSpringK,
        DampingK = inDampK,
        _curVelocity = inVelocity,
        _curPosition = inStartPos,
        _prevPosition = inStartPos,
        PositionTarget = inPosTarget,
    };

    public void Initialize(float startPos, float targetPos, float velocity)
    {
        PositionTarget = targetPos;
        _curPosition = startPos;
        _prevPosition = startPos;
        _curVelocity = velocity;
    }

    /// <summary>One step (at most 0.03 s); +infinity once the spring has settled or diverged.</summary>
    public float Update(float deltaTime)
    {
        // A longer frame advances only 0.03 s, which limits the integration error of one step.
        float dt = MathF.Min(deltaTime, MaxStep);
        // Velocity changes first and the position uses the new one: at rest 1 from the target with
        // the default constants, 0.01 s gives velocity -10 and moves 1 to 0.9.
        _curVelocity += dt * (-(_curPosition - PositionTarget) * SpringK - _curVelocity * DampingK);
        _curPosition += dt * _curVelocity;
        if (MathF.Abs(_curVelocity) > 100000f ||
            (MathF.Abs(_prevPosition - _curPosition) < 0.01f && MathF.Abs(PositionTarget - _curPosition) < 0.01f))
            return float.PositiveInfinity;
        _prevPosition = _curPosition;
        return _curPosition;
    }
}
