/*
 * Resolves an overlap between the own vehicle and another from the trigger callbacks. Enter and
 * stay look for a penetrating pair of colliders, work out the velocity after the hit and pass the
 * record to damage, push-out and bounce. Enter refreshes the cached own colliders, which stay then
 * reuses. The bounce depends on the damage report: when ProcessDamageOnly returns false, the
 * vehicles are at most pushed apart. On enter, a pair in which either vehicle passes through skips
 * all this and may be listed for the rim light instead.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Vehicles running into each other, resolved on the own vehicle only: the hit vehicle reports the damage (at most
/// once a second per opponent), is pushed half-way out of the overlap on every step and, on a damaging hit, bounces
/// off with an elastic exchange of speed-weighted masses. Lights the rim light while overlapping a vehicle that
/// passes through. Main thread, physics step (trigger callbacks).
/// </summary>
public class ComponentCollisionPlayerToPlayer : ComponentBase, ITriggerEnter, ITriggerStay, ITriggerExit
{
    public const float CONST_COLLISION_INTERVAL = 1.0f;
    public const float CONST_ANGLE_DIRECTION = 40f;
    /// <summary>
    /// A scene object tag: a vehicle collider carrying it can cause damage on enter, but no
    /// push-out or bounce.
    /// </summary>
    public const string NOT_BE_PUSHED_OUT = "NOT_BE_PUSHED_OUT";

    /// <summary>The shortest bounce, m; the bounce speed is this many times its distance.</summary>
    public const float MinBounceDistance = 2f;
    public const float BounceSpeedPerDistance = 3f;

    private float _collisionMovementImpulsePower = 3f;
    private float _collisionIpulseRatio = 0.002f;
    // Sized for a full grid of other racers, so a race's first hits do not grow it.
    private readonly Dictionary<byte, float> _nextCollisionTimes = new(32);
    private readonly List<Collider> _collders = new(8);
    /// <summary>
    /// Set by the first fetch and not cleared, so stay works on the list from the latest enter that
    /// got as far as fetching.
    /// </summary>
    private bool _hasColliders;
    private readonly List<ActorUser> _colliderUserList = new(8);

    /// <summary>The contact summary of one overlap.</summary>
    public struct CollisionInfo
    {
        public Vector3 Point, Normal, Impulse, AfterVelocity;
        public float Distance;
    }

    /// <summary>
    /// This is the live list, not a copy: trigger callbacks change it under a caller that holds on
    /// to it.
    /// </summary>
    public IReadOnlyList<ActorUser> ColliderUserList => _colliderUserList;

    public override void Init()
    {
        _collisionMovementImpulsePower = ComponentAutoHandleBase.Constant(ConstantType.CollisionMovementImpulsePower, 3f);
        _collisionIpulseRatio = ComponentAutoHandleBase.Constant(ConstantType.CollisionImpulseRatio, 0.002f);
        var list = RaceStorage.UserRankList;
        // A next time of 0 makes the first hit with each opponent due at once. An opponent missing
        // here behaves the same, because the failed lookup also yields 0.
        for (int i = 0; i < list.Count; i++)
            if (!ReferenceEquals(list[i], _user)) _nextCollisionTimes[list[i].UserIndex] = 0f;
    }

    public virtual void OnTriggerEnter(Collider other)
    {
        if (!RaceManager.IsDriving || other.SceneObject.Layer != Var.LAYER_VEHICLE) return;
        var user = _user;
        var enemy = OtherOf(other);
        if (user is null || enemy is null) return;
        // Either vehicle passing through is enough to skip the collision. Each such enter adds one
        // entry and an exit removes one, so an opponent can be listed more than once.
        if (user.GetActorState(ActorState.COLLIDER_PASS_ON) || enemy.GetActorState(ActorState.COLLIDER_PASS_ON))
        {
            if (!user.IsFocused)
            {
                user.VehicleController.EnableRimLight(true);
                _colliderUserList.Add(enemy);
            }

            return;
        }

        FetchColliders();
        if (!FindCollision(enemy, other, out var info)) return;
        // The immediate flag skips the interval here because stay ignores this tag, which leaves
        // enter as the one chance to report the damage.
        if (other.SceneObject.Tag == NOT_BE_PUSHED_OUT) ProcessDamageOnly(enemy, info, true);
        else ProcessCollision(enemy, info, false);
    }

    public virtual void OnTriggerStay(Collider other)
    {
        var user = _user;
        if (user is null) return;
        // After the finish the light is switched off on each step and overlaps are no longer
        // resolved.
        if (user.GetActorState(ActorState.FINISH))
        {
            user.VehicleController.EnableRimLight(false);
            return;
        }

        if (user.GetActorState(ActorState.COLLIDER_PASS_ON) || !RaceManager.IsDriving || other.SceneObject.Layer != Var.LAYER_VEHICLE ||
            other.SceneObject.Tag == NOT_BE_PUSHED_OUT) return;
        var enemy = OtherOf(other);
        if (enemy is null) return;
        // Needed when no enter has fetched yet, for example when the overlap began while a vehicle
        // was passing through and that state has since ended.
        if (!_hasColliders) FetchColliders();
        if (FindCollision(enemy, other, out var info)) ProcessCollision(enemy, info, false);
    }

    public virtual void OnTriggerExit(Collider other)
    {
        // Looks the vehicle up directly instead of through OtherOf, so a collider without one is
        // skipped without an error in the log.
        var enemy = other.GetComponentInParent<ActorUser>();
        if (enemy is null || ReferenceEquals(enemy, _user)) return;
        RemoveCollisionUserList(enemy);
        CheckRimLightOff();
    }

    /// <summary>
    /// Null means nothing to resolve: either the collider belongs to no vehicle, which is logged,
    /// or it belongs to the own vehicle.
    /// </summary>
    private ActorUser? OtherOf(Collider other)
    {
        var enemy = other.GetComponentInParent<ActorUser>();
        if (enemy is null)
        {
            Log.Error($"[ComponentCollisionPlayerToPlayer] other is null : {other.SceneObject.Name}");
            return null;
        }

        return ReferenceEquals(enemy, _user) ? null : enemy;
    }

    private void FetchColliders()
    {
        _collders.Clear();
        _user!.SceneObject.GetComponentsInChildren(false, _collders);
        _hasColliders = true;
    }

    /// <summary>
    /// Stops at the first own collider that penetrates the other, so one callback yields at most
    /// one response even if several parts overlap. On false the record is empty.
    /// </summary>
    private bool FindCollision(ActorUser enemy, Collider other, out CollisionInfo info)
    {
        for (int i = 0; i < _collders.Count; i++)
        {
            var own = _collders[i];
            if (IsValidCollider(own) && IsCollision(enemy, own, other, out info)) return true;
        }

        info = default;
        return false;
    }

    /// <summary>
    /// Checked on every use and not when the list is fetched, because a cached collider may have
    /// been disabled or deactivated since.
    /// </summary>
    public static bool IsValidCollider(Collider? c) =>
        c is not null && c.SceneObject.Layer == Var.LAYER_VEHICLE && c.SceneObject.ActiveInHierarchy && c.Enabled;

    public bool IsCollision(ActorUser enemy, Collider own, Collider other, out CollisionInfo info)
    {
        info = default;
        // The direction and distance describe how to move the own collider out of the other one,
        // so the normal points away from the opponent.
        if (!Physics.ComputePenetration(own, own.Transform.Position, own.Transform.Rotation, other, other.Transform.Position,
                other.Transform.Rotation, out var dir, out float dist)) return false;
        info.Normal = dir;
        info.Distance = dist;
        var user = _user!;
        // Works from PreVelocity on both sides rather than from the current body velocities, which
        // an earlier response may already have replaced.
        Exchange(user.Driving.PreVelocity, user.Stat.Mass, enemy.Driving.PreVelocity, enemy.Stat.Mass, _collisionIpulseRatio,
            out info.AfterVelocity, out info.Impulse);
        info.Point = other.ClosestPoint(user.Transform.Position);
        return true;
    }

    /// <summary>A mass weighted up to 1.5 times by how much faster its vehicle is (full weight from 100 m/s faster).</summary>
    public static float Weight(float mass, float ownSpeed, float otherSpeed) =>
        ownSpeed - otherSpeed < 0f ? mass : mass * (1f + 0.5f * Math.Min((ownSpeed - otherSpeed) / 100f, 1f));

    /// <summary>The one-dimensional elastic exchange per component, and the impulse it means for the own vehicle.</summary>
    public static void Exchange(Vector3 vOwn, float massOwn, Vector3 vOther, float massOther, float impulseRatio, out Vector3 after,
        out Vector3 impulse)
    {
        float a = vOwn.Length(), b = vOther.Length();
        float wOwn = Weight(massOwn, a, b), wOther = Weight(massOther, b, a);
        // Equal weights simply swap the velocities. With masses of 1000 and speeds of 30 and 10 on
        // one axis, the weights are 1100 and 1000 and the own speed becomes 23000 / 2100, about
        // 10.95; at a ratio of 0.002 the impulse is about -38.
        after = (vOwn * wOwn + vOther * wOther - (vOwn - vOther) * wOther) / (wOwn + wOther);
        impulse = (after - vOwn) * massOwn * impulseRatio;
    }

    /// <summary>Damage once per interval, the push-out on every step, and the bounce after a damaging hit.</summary>
    public void ProcessCollision(ActorUser other, in CollisionInfo info, bool immediate)
    {
        // Damage comes before the state checks, so it can be reported even for an opponent that is
        // weak or passing through and will not be pushed.
        bool damaged = ProcessDamageOnly(other, info, immediate);
        var user = _user!;
        if (other.GetActorState(ActorState.WEAK_BODY) || other.GetActorState(ActorState.COLLIDER_PASS_ON) ||
            user.GetActorState(ActorState.COLLIDER_PASS_ON)) return;
        ImplementRepositioning(info);
        // Written as a negated comparison so that a NaN impulse also stops here instead of
        // reaching the body's velocity.
        if (!damaged || !(info.Impulse.Length() > 0f)) return;
        ImplementRemoveStiffness(other);
        ImplementSendCollisionActorEvent(info);
        ImplementCreateBounceOff(other, info);
    }

    /// <summary>Reports the damage when the interval with this opponent has passed (or at once); true when reported.</summary>
    public bool ProcessDamageOnly(ActorUser other, in CollisionInfo info, bool immediate)
    {
        float now = Time.TimeSinceStart;
        _nextCollisionTimes.TryGetValue(other.UserIndex, out float next);
        if (!(next <= now || immediate)) return false;
        // A refused report leaves the stored time alone, so the next step tries again; the
        // one-second interval starts with a report that was made.
        if (!CalculationDamage(other, info, DamageType.Collision)) return false;
        _nextCollisionTimes[other.UserIndex] = now + CONST_COLLISION_INTERVAL;
        return true;
    }

    public bool CalculationDamage(ActorUser other, in CollisionInfo info, DamageType damageType)
    {
        var user = _user!;
        // A vehicle simulated elsewhere reports nothing, and since the bounce needs a report, it
        // is not bounced here either.
        if (!user.IsLocalSimulation || user.GetActorState(ActorState.FINISH)) return false;
        float ratio = 0f;
        if (user.IsEnemy(other))
        {
            // A weak own vehicle uses its whole current HP as the ratio. Otherwise the impulse
            // length counts, capped at 1, provided that the opponent is not weak and neither
            // vehicle passes through; a non-enemy stays at 0.
            if (user.GetActorState(ActorState.WEAK_BODY)) ratio = user.Driving.CurHP;
            else if (!other.GetActorState(ActorState.WEAK_BODY) && !other.GetActorState(ActorState.COLLIDER_PASS_ON) &&
                     !user.GetActorState(ActorState.COLLIDER_PASS_ON)) ratio = Math.Min(info.Impulse.Length(), 1f);
        }

        // A ratio of 0 is still reported when the opponent passes through or the own vehicle is
        // frozen. Two ordinary teammates get false, so they push each other apart without
        // bouncing.
        if (!other.GetActorState(ActorState.COLLIDER_PASS_ON) && !(ratio > 0f) && !user.GetActorState(ActorState.FREEZING)) return false;
        user.HPController.SendCollisionDamage(other, damageType, ratio);
        return true;
    }

    private void ImplementRepositioning(in CollisionInfo info)
    {
        var user = _user!;
        var up = user.Transform.Up;
        var push = info.Normal * info.Distance;
        // Takes out the part along the vehicle's up axis, so the push slides the vehicle sideways
        // and does not lift it or press it into the road.
        push -= up * Vector3.Dot(push, up);
        // Moves by half the overlap: 0.4 m deep shifts the own vehicle 0.2 m, and the following
        // steps work off what remains.
        var p = user.Transform.Position + push * 0.5f;
        user.Transform.Position = p;
        // Body and transform are set together; otherwise one would still hold the overlapping
        // position.
        user.RigidBody.Position = p;
    }

    private void ImplementRemoveStiffness(ActorUser other)
    {
        // A frozen opponent leaves the wheel friction as it is, matching the bounce, which is
        // skipped in the same case.
        if (!other.GetActorState(ActorState.FREEZING)) _user!.SetWheelFricition(0f);
    }

    private void ImplementSendCollisionActorEvent(in CollisionInfo info)
    {
        var user = _user!;
        if (user.IsLocalSimulation) user.Driving.SetDriftCancelation();
        // The drift has already been cancelled at this point; freezing suppresses just the
        // collision action.
        if (user.GetActorState(ActorState.FREEZING)) return;
        var N = RoadNormal(user);
        // The negated normal points at the opponent, so a small angle means a front hit. Angles of
        // 40 or less and of 140 or more fall through to the front and back test.
        float a = OrvanUtility.GetAngle(user.Transform.Forward, -info.Normal, N);
        float abs = Math.Abs(a);
        var hit = abs > CONST_ANGLE_DIRECTION && abs < 180f - CONST_ANGLE_DIRECTION
            ? a >= 0f ? CollisionType.Side_R : CollisionType.Side_L
            : abs < 90f ? CollisionType.Front : CollisionType.Back;
        user.EnterActionState(ActorUser.ActionState.Collision, (int)hit, info.Point, info.Normal);
    }

    private void ImplementCreateBounceOff(ActorUser other, in CollisionInfo info)
    {
        if (other.GetActorState(ActorState.FREEZING)) return;
        var user = _user!;
        var N = RoadNormal(user);
        var dir = user.Transform.Position - info.Point;
        dir -= N * Vector3.Dot(dir, N);
        float len = dir.Length();
        // When the contact point lies straight above or below the vehicle, no direction remains;
        // the bounce then has a zero direction, but the velocity is still replaced.
        dir = len > 1e-5f ? dir / len : Vector3.Zero;
        // With a power of 3, an impulse of 0.5 gives 2 m at speed 6, one of 2.5 gives 2.5 m at
        // 7.5, and one of 38 gives 3 m at 9.
        float d = BounceDistance(info.Impulse.Length(), _collisionMovementImpulsePower);
        user.RigidBody.Velocity = info.AfterVelocity;
        user.Driving.StartMoveWithImpulse(dir, BounceSpeedPerDistance * d, d);
    }

    /// <summary>The bounce distance: at least 2 m, at most the movement impulse power.</summary>
    public static float BounceDistance(float impulse, float power) =>
        impulse < MinBounceDistance ? MinBounceDistance : impulse > power ? power : impulse;

    private static Vector3 RoadNormal(ActorUser user)
    {
        var n = user.TrackData.UserBelowNormal;
        return n.LengthSquared() < 1e-10f ? Vector3.UnitY : n;
    }

    public void RemoveCollisionUserList(ActorUser other) => _colliderUserList.Remove(other);

    /// <summary>The rim light goes off once no listed vehicle passes through any more.</summary>
    public void CheckRimLightOff()
    {
        // One listed vehicle that still passes through keeps the light on. Otherwise the remaining
        // entries are stale and are cleared along with the light.
        for (int i = 0; i < _colliderUserList.Count; i++)
            if (_colliderUserList[i].GetActorState(ActorState.COLLIDER_PASS_ON)) return;
        _user?.VehicleController.EnableRimLight(false);
        _colliderUserList.Clear();
    }
}
