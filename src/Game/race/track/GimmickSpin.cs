/*
 * Turns a looping spin clip at a speed and phase derived from the turn time and direction, and
 * throws racers who touch it. The first touch handler throws along a diagonal computed from the
 * hub; the second stops the racer and turns its own heading away from the hub.
 */
using System.Numerics;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>Spinning arms: one turn per <see cref="rotateSec"/>; a touch throws the local player out at 45° along the sweep.</summary>
public sealed class GimmickSpin : GimmickLoop
{
    public const string ANI_NAME_SPIN = "spin";

    public float rotateSec = 2f;
    public Direction rotateDirection = Direction.Anticlockwise;
    public SpinArms arms = SpinArms.Both;

    public enum Direction
    {
        Anticlockwise = 0,
        Clockwise = 1,
    }

    public enum SpinArms
    {
        Left = 0,
        Right = 1,
        Both = 2,
    }

    protected override string LoopAnimation => ANI_NAME_SPIN;

    /// <summary>A test race keeps the spin free-running.</summary>
    protected override bool FollowsClock => !RaceStorage.TestInfo.IsTest;

    public override void OnStart()
    {
        GimmickType = GIMMICK_TYPE.Spin;
        base.OnStart();
        SetSpeed();
    }

    /// <summary>
    /// The clip plays at speed 1 for a 2 s turn, so 4 s gives 0.5; a negative speed plays it
    /// backwards for clockwise.
    /// </summary>
    public void SetSpeed() => SetLoopSpeed(rotateDirection == Direction.Clockwise ? -2f / rotateSec : 2f / rotateSec);

    public override float NormalTimeAt(float runningTime)
    {
        float b = runningTime % rotateSec;
        // At 4.5 s with a 2 s turn the remainder is 0.5, giving 0.25 anticlockwise and 0.75
        // clockwise.
        return rotateDirection == Direction.Anticlockwise ? b / rotateSec : 1f - b / rotateSec;
    }

    /// <summary>The throw direction for a racer at <paramref name="offset"/> from the hub: 45° between outwards and the sweep.</summary>
    public static Vector3 ThrowDirection(Vector3 offset, Direction direction)
    {
        var r = Horizontal(offset);
        float len = r.Length();
        r = len > 1e-5f ? r / len : Vector3.Zero;
        float e = direction == Direction.Clockwise ? -1f : 1f;
        // Adds the outward unit vector and its perpendicular, which have equal length, hence 45°.
        // An offset along +X gives (0.71, 0, 0.71) anticlockwise and (0.71, 0, -0.71) clockwise; a
        // racer at the hub gets zero.
        var d = new Vector3(r.X - e * r.Z, 0f, r.Z + e * r.X);
        float dl = d.Length();
        return dl > 1e-5f ? d / dl : Vector3.Zero;
    }

    public override void Execute(ActorUser target)
    {
        if (!CheckTargetState(target)) return;
        var direction = ThrowDirection(target.Transform.Position - Transform.Position, rotateDirection);
        if (target.IsLocalSimulation && target.IsMe) ApplyImpulse(target, direction, force, force);
    }

    public override void ExecuteSe(ActorUser target)
    {
        if (!target.IsLocalSimulation) return;
        target.RigidBody.Velocity = Vector3.Zero;
        var forward = target.Transform.Forward;
        // The sign tells which side the hub is on: with the hub at +X and forward +Z, Y is
        // negative, and -70° turns the heading towards -X, away from the hub.
        float side = Vector3.Cross(Transform.Position - target.Transform.Position, forward).Y > 0f ? 70f : -70f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 180f);
        target.Driving.StartMoveWithImpulse(Vector3.Transform(forward, turn), 4f, 3f);
    }
}
