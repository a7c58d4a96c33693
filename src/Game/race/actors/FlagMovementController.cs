using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Race.Actors;

/// <summary>
/// Sways a flag balloon behind its racer: turns the balloon about its up axis towards the direction the racer moves
/// (folded so that straight back and straight ahead both give 0, limited to <see cref="LimitAngle"/> either way) and
/// plays its idle loop or its running loop by speed. The balloon model's clip player holds the two loops, found by
/// the name parts "_IDLE" and "_RUN". Bound at its first frame to the nearest racer among its parents (or by
/// <see cref="SetActorUser"/>); without one it keeps its idle loop. Main thread.
/// </summary>
public sealed class FlagMovementController : Component
{
    public const string IDLE_SUFFIX = "_IDLE";
    public const string RUN_SUFFIX = "_RUN";

    public enum AnimState
    {
        Idle = 0,
        Run = 1,
        Max = 2,
    }

    private const float ValidSpeedMps = 0.1f;
    private const float EaseRate = 0.4f;

    private ClipAnimation? _anim;
    private ActorBase? _actor;
    private readonly AnimationState?[] _clips = new AnimationState?[2];
    private AnimState _curState = AnimState.Max;
    private Vector3 _angles;
    private float _elapsedPositionTime;
    private Vector3 _position;
    private Vector3 _velocity;

    /// <summary>Largest yaw of the balloon either way, degrees.</summary>
    public float LimitAngle { get; set; } = 70f;

    /// <summary>Speed above which the running loop plays, km/h.</summary>
    public float SwitchSpeedKPH { get; set; } = 10f;

    public AnimState CurrentState => _curState;

    public ActorBase? Actor => _actor;

    /// <summary>The estimated world velocity of the racer (sampled every second frame).</summary>
    public Vector3 Velocity => _velocity;

    public void SetActorUser(ActorBase? user) => _actor = user;

    public override void OnStart()
    {
        _actor = Transform.Parent?.SceneObject.GetComponentInParent<ActorUser>(true);
        _anim = SceneObject.GetComponentInChildren<ClipAnimation>(true);
        _clips[0] = _clips[1] = null;
        if (_anim is not null)
        {
            foreach (var state in _anim.States)
            {
                if (state.Name.Contains(IDLE_SUFFIX, StringComparison.Ordinal)) _clips[(int)AnimState.Idle] = state;
                else if (state.Name.Contains(RUN_SUFFIX, StringComparison.Ordinal)) _clips[(int)AnimState.Run] = state;
            }
        }
        _curState = AnimState.Max;
        PlayAnimation(AnimState.Idle);
        _angles = Vector3.Zero;
    }

    public override void OnFrame()
    {
        if (_actor is null || !EngineObject.Exists(_actor)) return;
        var actorPosition = _actor.transform is null ? _actor.Transform.Position : _actor.transform.position;
        if (_elapsedPositionTime > 0f)
        {
            _elapsedPositionTime += Time.DeltaTime;
            _velocity = (actorPosition - _position) / _elapsedPositionTime;
            _position = actorPosition;
            _elapsedPositionTime = 0f;
        }
        else
        {
            _elapsedPositionTime = Time.DeltaTime;
        }

        float speed = _velocity.Length();
        var parent = Transform.Parent;
        var localDirection = Vector3.Zero;
        if (speed > ValidSpeedMps)
        {
            var dir = speed > 0.00001f ? _velocity / speed : Vector3.Zero;
            localDirection = parent is null ? dir : parent.InverseTransformDirection(dir);
        }
        _angles.Y = TargetYaw(localDirection, speed > ValidSpeedMps, LimitAngle);

        Transform.LocalEulerAngles = Ease(Transform.LocalEulerAngles, _angles);

        PlayAnimation(speed > RacingMath.ToMPS(SwitchSpeedKPH) ? AnimState.Run : AnimState.Idle);
    }

    /// <summary>Cross-fades to the loop of <paramref name="state"/> when it differs from the one playing.</summary>
    public void PlayAnimation(AnimState state)
    {
        if (state == _curState) return;
        _curState = state;
        if (state == AnimState.Max) return;
        var clip = _clips[(int)state];
        if (_anim is not null && clip is not null) _anim.CrossFade(clip.Name);
    }

    /// <summary>
    /// The balloon's target yaw for a motion direction in the parent's space: the signed angle from forward about up
    /// (positive towards +x), folded so back gives 0 and a side gives ±90, clamped to ±<paramref name="limit"/>.
    /// </summary>
    public static float TargetYaw(Vector3 localDirection, bool moving, float limit)
    {
        if (!moving || localDirection == Vector3.Zero) return 0f;
        var forward = Vector3.UnitZ;
        float dot = Math.Clamp(Vector3.Dot(forward, Vector3.Normalize(localDirection)), -1f, 1f);
        float a = RacingMath.ToDegree(MathF.Acos(dot));
        if (Vector3.Dot(Vector3.UnitY, Vector3.Cross(forward, localDirection)) < 0f) a = -a;
        float y = 90f - MathF.Abs(MathF.Abs(a) - 90f);
        if (a < 0f) y = -y;
        return Math.Clamp(y, -limit, limit);
    }

    /// <summary>Moves each signed local angle 0.4 of the way towards <paramref name="target"/>.</summary>
    public static Vector3 Ease(Vector3 localEuler, Vector3 target)
    {
        var current = RacingMath.ToSignedAngles(localEuler);
        return current + (target - current) * EaseRate;
    }
}
