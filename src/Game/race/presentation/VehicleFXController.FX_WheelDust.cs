/*
 * Runs the road dust, road sound and over-steer smoke of one rear wheel. Execute stores the ground
 * collider, ExecuteFX switches the handler on, and ChangeDust then compares the road's dust and
 * sound names with the current ones and reloads only what differs. Effects arrive through
 * callbacks that check the state again, since it may have changed after the request. Exit resets
 * everything, so ChangeDust does nothing until the next ExecuteFX.
 */
using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Sound;
using Game.Race.Track;
using PositionType = Game.Race.Presentation.TransformContainer.PositionType;
using FxType = Game.Race.Presentation.VehicleFXContainer.VehicleFxType;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>
    /// Dust under one rear wheel by the road it runs on (and the road sound for the local player's sounding wheel), and
    /// the over-steer smoke while the vehicle over-steers. Re-evaluated whenever the wheel's ground changes.
    /// </summary>
    public sealed class FX_WheelDust : FX_Base
    {
        public const string OVER_STEER_DUST_NAME = "FX_VehicleWheelDust_Smoke";
        public const string DUST_PATH = "FX_InGame/VehicleWheelDust/";

        private bool _isActive;
        private readonly bool _needSound;
        /// <summary>
        /// The dust wanted now, not necessarily the one showing; arriving effects are checked
        /// against it.
        /// </summary>
        private string _dustName = string.Empty;
        private string _soundName = string.Empty;
        private readonly Transform? _fxRoot;
        private Collider? _collider;
        /// <summary>
        /// Held apart from the dust in _fxList, so a change of road does not take the smoke away.
        /// </summary>
        private EffectBase? _overSteerFX;
        private bool _isOverSteering;
        private readonly Action<EffectBase?> _dustArrived, _smokeArrived;

        public FX_WheelDust(VehicleFXController parent, WheelPositionType wheel, bool needSound) : base(parent)
        {
            _needSound = needSound;
            _fxRoot = Points?.GetTransform(wheel switch
            {
                WheelPositionType.CENTER => PositionType.VEHICLE_WHEEL_R,
                WheelPositionType.LEFT => PositionType.VEHICLE_WHEEL_RL,
                WheelPositionType.RIGHT => PositionType.VEHICLE_WHEEL_RR,
                _ => PositionType.NONE,
            }, 0);
            _dustArrived = e =>
            {
                if (e is null) return;
                // If the road changes from dust A to dust B while A is loading, A arrives with the
                // wrong name and is hidden. After Exit the wanted name is empty, which turns late
                // dust away too.
                if (e.SceneObject.Name != _dustName)
                {
                    e.Hide();
                    return;
                }

                e.SetVisible(_parent.IsVisibleVehicle);
                _fxList.Add(e);
            };
            _smokeArrived = e =>
            {
                if (e is null) return;
                // Over-steering that stops and starts again quickly can leave two loads pending;
                // the first to arrive is kept and the second hidden.
                if (!_isOverSteering || _overSteerFX is not null)
                {
                    e.Hide();
                    return;
                }

                _overSteerFX = e;
                e.SetVisible(_parent.IsVisibleVehicle);
            };
        }

        public string DustName => _dustName;

        public EffectBase? OverSteerSmoke => _overSteerFX;

        public override void Execute(object?[] parameters) => _collider = First<Collider>(parameters);

        public override void ExecuteFX()
        {
            _isActive = true;
            ChangeDust(_collider);
        }

        /// <summary>The ground under the wheel changed (ignored while the dust is off).</summary>
        public void ChangeDust(Collider? collider)
        {
            if (!_isActive) return;
            _collider = collider;
            // A stopped or move-locked vehicle leaves both names empty, which removes the dust
            // just as a road without any would.
            bool moves = !Vehicle.RigidBody.IsStopped && !Vehicle.GetActorState(ActorState.MOVE_LOCK);
            string dust = string.Empty, sound = string.Empty;
            if (moves && collider is not null && TrackManager.GetInstance is { } track)
            {
                int id = collider.SceneObject.InstanceId;
                dust = track.GetRoadDustName(id);
                sound = track.GetRoadSfxName(id);
            }

            if (sound != _soundName && Vehicle.IsMe && _needSound)
            {
                ClearSound();
                _soundName = sound;
                PlaySound(sound, SOUND_EXT, _parent.SoundActor, Vehicle.Transform, 0f, false, null);
            }

            // Must come before the early return below, because over-steering can change while the
            // dust stays the same.
            UpdateOverSteer();
            if (dust == _dustName) return;
            // Set before the load, as _dustArrived compares the new effect with this name.
            _dustName = dust;
            ClearFX();
            if (!string.IsNullOrEmpty(dust)) Effects.Load(DUST_PATH, dust, _fxRoot, IsFocused, _dustArrived);
        }

        private void UpdateOverSteer()
        {
            if (Vehicle.Driving.IsOverSteering)
            {
                if (_isOverSteering) return;
                _isOverSteering = true;
                Effects.Load(DUST_PATH, OVER_STEER_DUST_NAME, _fxRoot, IsFocused, _smokeArrived);
                return;
            }

            // Cleared even when no smoke is held, so that smoke still loading is hidden on
            // arrival.
            _isOverSteering = false;
            DropSmoke();
        }

        private void DropSmoke()
        {
            if (_overSteerFX is not null && EngineObject.Exists(_overSteerFX)) _overSteerFX.Hide();
            _overSteerFX = null;
        }

        public override void Exit(object?[] parameters)
        {
            ClearFX();
            ClearSound();
            _isActive = false;
            // Emptying the names makes the next ExecuteFX see a difference and load again, even on
            // the same road.
            _dustName = string.Empty;
            _soundName = string.Empty;
            _isOverSteering = false;
            DropSmoke();
        }
    }
}
