/*
 * Takes an exploded racer back into driving through states that the shared action-state table
 * enters and exits. Explosion stops the body and, on exit, only requests a respawn; it does not
 * enter Respawn itself. Respawn counts its wait under both rule sets, and its exit enters Reset
 * and then Invincibility. The states share actor flags: Reset clears the collider, gravity and
 * kinematic flags that Explosion leaves set, and Invincibility takes over the flag that Respawn
 * sets. The lasting states tick through the racer's UpdateAction, so each subscription made on
 * entry must be removed on exit.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Items;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Race.Track;
using FXType = Game.Race.Presentation.VehicleFXController.FXType;

namespace Game.Race.Actors;

// The respawn sequence's states: explosion, the animated return, the reset into driving and the protection after it.
// Per-frame work runs in the racer's frame (UpdateAction).
public abstract partial class ActorUser
{
    /// <summary>Offline play or a tutorial: local timers stand in for the server's end notices.</summary>
    private static bool IsOfflineRules => !GameManager.isServerConnected || TutorialManager.IsTutorialActive;

    /// <summary>HP ran out: the vehicle is stopped and hidden until the explosion ends, then respawned.</summary>
    public sealed class ExplosionState : BaseActorState
    {
        /// <summary>The ray from just above the vehicle that looks for road to reset on, m.</summary>
        public const float GroundRayLength = 20f;

        /// <summary>The ray that looks for a reset trigger below a vehicle over a gap, m.</summary>
        public const float TriggerRayLength = 100f;

        private float _curExplosionTime;
        private readonly float _explosionResetTime;
        private DamageInfo? _damageInfo;
        /// <summary>
        /// Remembers which parts Enter hid, so that Exit shows exactly those under the same
        /// VisibleType.
        /// </summary>
        private VisiblePosType _hidden;
        private readonly Action _update;
        /// <summary>
        /// Reused by each downward query in Exit; hits beyond 16 are not examined.
        /// </summary>
        private readonly RaycastHit[] _hits = new RaycastHit[16];

        public ExplosionState(ActorUser user) : base(user)
        {
            // Chosen once, when the state is built. Under server rules float.MaxValue stands for
            // no local limit, while Step asks for the current rules again on each call.
            _explosionResetTime = IsOfflineRules ? ActorConstants.GetFloat(ConstantType.ExplosionResetTime) : float.MaxValue;
            _update = Update;
        }

        public DamageInfo? DamageInfo => _damageInfo;

        /// <summary>
        /// Optional arguments are [damage info, payload for the EXPLOSION notice]. With no damage
        /// info the vehicle alone is hidden, the effects play and the damage direction is zero.
        /// </summary>
        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            _damageInfo = objects.Length > 0 ? objects[0] as DamageInfo : null;
            _curExplosionTime = 0f;
            // Removing before adding keeps a single subscription when the state is entered again
            // while active; two would run the timer at double speed.
            _user.UpdateAction -= _update;
            _user.UpdateAction += _update;
            On(ActorState.EXPLOSION);
            // Exit does not undo this flag or the next two: the vehicle stays without collider and
            // gravity, and kinematic, until ResetState clears them.
            On(ActorState.COLLIDER_OFF);
            On(ActorState.GRAVITY_OFF);
            On(ActorState.KINEMATIC_ON);
            _user.ExitActionState(ActionState.ImpulseJumping);
            _user.ExitActionState(ActionState.WheelDust);
            _user.RigidBody.Velocity = Vector3.Zero;
            _user.RigidBody.AngularVelocity = Vector3.Zero;
            var d = _user.Driving;
            d.CurSteer = 0f;
            d.SetDriftCancelation();
            // Drops pending scripted motion, which would otherwise outlive the velocities zeroed
            // above.
            d.MoveWithImpulse = d.RotateWithImpulse = d.RotateLockImpulse = null;
            _user.BoostSystem.ClearAll();
            _user.ItemInventory.ClearTrackItem();
            _user.NitroItem.Clear(true);
            _user.ItemEffectSystem.ClearEffect(new TrackItemEffectEndedInfo(TrackItemEffectEndedType.Explosion, _damageInfo?.DamageDir ?? Vector3.Zero));
            VehicleNotify.SendKept(VehicleEvent.eType.EXPLOSION, _user, objects.Length > 1 ? objects[1] : null);
            bool hideAll = _damageInfo?.HideExplosiveEffects == true;
            _hidden = hideAll ? VisiblePosType.All : VisiblePosType.Vehicle;
            _user.SetVisible(VisibleType.Explosion, _hidden, false);
            if (!hideAll)
            {
                _user.DriverController?.Execute(DriverController.DriverState.Explosion);
                _user.FxController?.ShowEffect(FXType.Explosion);
            }

            _user.FxController?.RemoveEffect(FXType.Driving);
            var camera = RaceStorage.MainCamera as Cameras.RaceCamera;
            // The managed reference can be non-null after its engine object is gone, so such a
            // camera is treated as none.
            if (camera is not null && !EngineObject.Exists(camera)) camera = null;
            // A spectator gets the camera effect only when watching this racer, and returns before
            // the vibration and the contact clean-up below.
            if (RaceStorage.IsSpectator)
            {
                if (camera is not null && ReferenceEquals(camera.TargetVehicle, _user)) camera.ExecuteCameraEffect(Cameras.RaceCamera.EffectType.Explosion);
                return;
            }
            if (_user.IsMe)
            {
                camera?.ExecuteCameraEffect(Cameras.RaceCamera.EffectType.Explosion);
                GameManager.GetInstance?.Vibration?.Play(VibrationPatternType.LongEffect);
            }
            // The other racers forget this one as a contact and then recheck their rim light; the
            // removal comes first so that the recheck no longer counts the exploded vehicle.
            var others = RaceStorage.UserRankList;
            for (int i = 0; i < others.Count; i++)
            {
                if (ReferenceEquals(others[i], _user) || others[i].FindComponent<ComponentCollisionPlayerToPlayer>() is not { } c) continue;
                c.RemoveCollisionUserList(_user);
                c.CheckRimLightOff();
            }
        }

        public void Step(float dt)
        {
            if (!IsOfflineRules) return;
            _curExplosionTime += dt;
            if (_curExplosionTime >= _explosionResetTime) _user.ExitActionState(ActionState.Explosion);
        }

        private void Update() => Step(Time.DeltaTime);

        /// <summary>Only an active explosion ends: it shows the vehicle again and respawns it.</summary>
        public override void Exit(object[] objects)
        {
            // Keeps a repeated exit from requesting a second respawn; the base call clears the
            // flag before any of the work below.
            if (!_isActive) return;
            base.Exit(objects);
            _user.UpdateAction -= _update;
            _user.SetVisible(VisibleType.Explosion, _hidden, true);
            Off(ActorState.EXPLOSION);
            OffAll(ActorState.DRIFT_LOCK);
            var pos = _user.Transform.Position;
            // Starts 0.2 m above the vehicle so that road level with its origin is still hit; the
            // 20 m ray therefore reaches 19.8 m below the position.
            if (Physics.Raycast(pos + Vector3.UnitY * 0.2f, -Vector3.UnitY, out var ground, GroundRayLength, Var.LAYER_MASK_ROAD))
            {
                _user.SyncRespawn.RequestRespawnInfo(false, ground.Point);
                return;
            }

            // No road was found, so a longer ray looks for track triggers. The layer constant is
            // an index and needs the shift, unlike the ready-made road mask above, and Collide
            // makes the query report trigger colliders.
            int n = Physics.RaycastAll(pos, -Vector3.UnitY, _hits, TriggerRayLength, 1 << Var.LAYER_TRACK_TRIGGER, QueryTriggerInteraction.Collide);
            for (int i = 0; i < n; i++)
            {
                // The first hit in buffer order that carries a ResetTrigger wins, without
                // comparing distances; that trigger then handles the respawn in place of the
                // request below.
                var trigger = _hits[i].Collider?.SceneObject.GetComponent<ResetTrigger>();
                if (trigger is null) continue;
                trigger.OnExecute(_user);
                return;
            }

            // Last resort, with neither road nor reset trigger below: the request carries no
            // point.
            _user.SyncRespawn.RequestRespawnInfo(true);
        }
    }

    /// <summary>The animated return: [position, forward, wait s]; hidden while the respawn prop plays, then reset.</summary>
    public sealed class RespawnState : BaseActorState
    {
        private Vector3 _resetPos, _forward;
        private float _totalWaitTime, _curWaitTime;
        private readonly Action _update;

        public RespawnState(ActorUser user) : base(user) => _update = Update;

        /// <summary>
        /// The previous state plays no part. When this is false, EnterActionState returns before
        /// Enter and leaves CurrentStateType as it was.
        /// </summary>
        public override bool IsEnterCondition(ActionState prevState) => RaceManager.IsIngame || Has(ActorState.THROTTLE_ON);

        public Vector3 ResetPosition => _resetPos;

        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            // A missing position or forward falls back to the vehicle's current one. Nothing in
            // this state writes the transform: the values go to the restart prop, and the position
            // is also readable through ResetPosition.
            _resetPos = Arg(objects, 0, _user.Transform.Position);
            _forward = Arg(objects, 1, _user.Transform.Forward);
            _totalWaitTime = FloatArg(objects, 2);
            _curWaitTime = 0f;
            _user.UpdateAction -= _update;
            _user.UpdateAction += _update;
            _user.BoostSystem.ClearAll();
            On(ActorState.RESPAWN_ON);
            // Channel 2 must match the Off in Exit, so that this state releases only its own hold
            // on the flag.
            On(ActorState.LANDING_FX_OFF, 2);
            // Not switched off in Exit: InvincibilityState, entered from there, clears the flag
            // and sets it anew for its own duration.
            On(ActorState.INVINCIBILITY);
            _user.SetVisible(VisibleType.Respawn, VisiblePosType.All, false);
            _user.ExitActionState(ActionState.ImpulseJumping);
            _user.DriverController?.Execute(DriverController.DriverState.Reset);
            InGameMiscellaneousManager.GetInstance?.SpawnObjectRestartDir(_user, _resetPos, _forward, _totalWaitTime);
        }

        public void Step(float dt)
        {
            if (!_isActive) return;
            _curWaitTime += dt;
            // A wait of zero ends the state on the first step, not within Enter.
            if (_curWaitTime >= _totalWaitTime) _user.ExitActionState(ActionState.Respawn);
        }

        private void Update() => Step(Time.DeltaTime);

        /// <summary>The end of an active respawn puts the vehicle back into driving, protected for a while.</summary>
        public override void Exit(object[] objects)
        {
            if (!_isActive) return;
            base.Exit(objects);
            _curWaitTime = 0f;
            _user.UpdateAction -= _update;
            Off(ActorState.RESPAWN_ON);
            Off(ActorState.LANDING_FX_OFF, 2);
            _user.SetVisible(VisibleType.Respawn, VisiblePosType.All, true);
            // Reset goes first because it makes the vehicle visible and drivable; Invincibility
            // then starts its blink from that shown state and is left as CurrentStateType.
            _user.EnterActionState(ActionState.Reset);
            _user.EnterActionState(ActionState.Invincibility);
        }
    }

    /// <summary>The vehicle is put back into driving: released, on the ground again, boosted, briefly passing through others.</summary>
    public sealed class ResetState(ActorUser user) : OneShotState(user)
    {
        /// <summary>
        /// The base Enter is not called, so IsActionState(Reset) stays false. Flags are cleared
        /// without naming a channel, unlike the Off calls of the other states, because different
        /// states may have set them.
        /// </summary>
        public override void Enter(object[] objects)
        {
            OffAll(ActorState.COLLIDER_OFF);
            OffAll(ActorState.GRAVITY_OFF);
            OffAll(ActorState.KINEMATIC_ON);
            OffAll(ActorState.DRIFT_LOCK);
            OffAll(ActorState.FLY_ON);
            OffAll(ActorState.FLY_TRIGGER_ON);
            _user.SetVisible(VisibleType.Reset, VisiblePosType.All, true);
            var model = _user.BodyModel;
            model?.ResetPivotCenterTransform();
            model?.SetPivotHeight(0f);
            _user.DriverController?.Execute(DriverController.DriverState.Reset);
            _user.FxController?.ShowEffect(FXType.Driving);
            _user.FxController?.RemoveEffect(FXType.Ready);
            // Explosion ended the wheel dust on entry, so it is started again here.
            _user.EnterActionState(ActionState.WheelDust);
            // Comes after the ClearAll calls that Explosion and Respawn make on entry, so this
            // boost is not wiped by them.
            _user.BoostSystem.Start(BoostType.TURBO_BOOST);
            _user.SetDisableCollision(ActorConstants.GetFloat(ConstantType.VehicleCollisionDelayReset));
            if (IsOfflineRules) _user.NitroItem.StartOfflineNitroGauge();
        }
    }

    /// <summary>The protection after a reset: the vehicle blinks every 0.15 s; offline the protection ends after its time.</summary>
    public sealed class InvincibilityState : BaseActorState
    {
        public const float BLINK_SWAP_TIME = 0.15f;

        private bool _isVisible;
        private float _blinkElapsedTime, _invincibilityElapsedTime;
        private readonly float _invincibilityTime;
        /// <summary>
        /// Tracks the blink apart from _isActive: the timed end clears only this field, while Exit
        /// clears both.
        /// </summary>
        private bool _running;
        private readonly Action _update;

        public InvincibilityState(ActorUser user) : base(user)
        {
            _invincibilityTime = IsOfflineRules ? ActorConstants.GetFloat(ConstantType.VehicleInvincibility) : float.MaxValue;
            _update = Update;
        }

        /// <summary>Whether the last blink swap showed the vehicle.</summary>
        public bool IsShown { get; private set; } = true;

        public override void Enter(object[] objects)
        {
            // Ends any running blink first, even when inactive. This removes the old subscription,
            // so the plain += below cannot double it, and shows the vehicle before the new cycle.
            Exit(objects);
            base.Enter(objects);
            // Holds the visibility the next swap will apply, so the first swap hides the vehicle.
            _isVisible = false;
            _blinkElapsedTime = _invincibilityElapsedTime = 0f;
            _user.UpdateAction += _update;
            _running = true;
            On(ActorState.INVINCIBILITY);
        }

        public void Step(float dt)
        {
            if (!_running) return;
            _blinkElapsedTime += dt;
            _invincibilityElapsedTime += dt;
            if (_blinkElapsedTime >= BLINK_SWAP_TIME)
            {
                // The remainder is dropped, so swaps fall on whole frames: with 0.04 s frames the
                // fourth reaches 0.16 s and hides the vehicle, and the eighth, at 0.32 s, shows it
                // again.
                _blinkElapsedTime = 0f;
                IsShown = _isVisible;
                _user.SetVisible(VisibleType.Invincibility, VisiblePosType.All, _isVisible);
                _isVisible = !_isVisible;
            }

            // Uses its own clock, which the swaps do not reset. Under server rules this never
            // fires, and the blink runs until Exit is called.
            if (IsOfflineRules && _invincibilityElapsedTime >= _invincibilityTime) EndEffect();
        }

        private void Update() => Step(Time.DeltaTime);

        /// <summary>Ends the protection: also when it has already ended (the flag may have been set since, by Respawn).</summary>
        private void EndEffect()
        {
            _running = false;
            _user.UpdateAction -= _update;
            Off(ActorState.INVINCIBILITY);
            // The blink may stop in its hidden half, so the vehicle is shown whatever the last
            // swap did.
            IsShown = true;
            _user.SetVisible(VisibleType.Invincibility, VisiblePosType.All, true);
        }

        public override void Exit(object[] objects)
        {
            base.Exit(objects);
            EndEffect();
        }
    }
}
