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
    /// The engine while driving: the vehicle's engine sound controller when it has one; otherwise a tracked engine loop
    /// whose pitch follows the gear bands of the sound data (speed ÷ band top + 1, within 1..3), with a shift sound
    /// on every rise and, for cars, at most one pop per entry into the pop gear. Stepped by the controller each frame.
    /// </summary>
    public sealed class FX_Driving : FX_Base
    {
        private readonly ActorUser? _user;
        private bool _running;
        private bool _firstStep;
        private int _prevGear;
        private bool _popPlayed;
        private float _oriVolume;
        private EngineSoundAttr _soundAttr;
        private float[] _gearSpeed;
        private readonly EngineSoundController? _engineSound;
        private readonly Action<AudioSource?> _started;

        /// <summary>Uniform draw in [0, 1) for the pop chance (replaceable in tests).</summary>
        public Func<float> Random01 { get; set; } = static () => Random.Shared.NextSingle();

        public FX_Driving(VehicleFXController parent) : base(parent)
        {
            var data = SoundManager.GetInstance?.GetSoundDataContainer();
            _soundAttr = (Vehicle.IsBike ? data?.BikeEngineSound : data?.CarEngineSound) ?? new EngineSoundAttr();
            _gearSpeed = GearSpeeds(_soundAttr.shiftUpCount, Vehicle.Stat.MaxSpeedMPS);
            _user = Vehicle as ActorUser;
            if (_user is not null)
            {
                _engineSound = Vehicle.SceneObject.GetComponentInChildren<EngineSoundController>(includeInactive: true);
                _engineSound?.Init(Vehicle, false);
            }

            _started = source =>
            {
                _oriVolume = source?.Volume ?? 0f;
                _running = true;
                _firstStep = true;
            };
        }

        public IReadOnlyList<float> GearSpeed => _gearSpeed;

        /// <summary>Shift and pop sounds started by the loop (probes for tests and benchmarks).</summary>
        public int ShiftCount { get; private set; }

        public int PopCount { get; private set; }

        public float LastPitch { get; private set; } = 1f;

        /// <summary>Uses other engine sound data (the gear bands follow it).</summary>
        public void SetSoundAttr(EngineSoundAttr attr)
        {
            _soundAttr = attr;
            _gearSpeed = GearSpeeds(attr.shiftUpCount, Vehicle.Stat.MaxSpeedMPS);
        }

        public EngineSoundAttr SoundAttr => _soundAttr;

        /// <summary>The top speed of each gear band: n bands up to the maximum speed, one band of speed 0 without shifts.</summary>
        public static float[] GearSpeeds(int shiftUpCount, float maxSpeedMps)
        {
            if (shiftUpCount < 1) return [0f];
            var speeds = new float[shiftUpCount];
            for (int i = 0; i < shiftUpCount; i++) speeds[i] = maxSpeedMps / shiftUpCount * (i + 1);
            return speeds;
        }

        /// <summary>The first gear whose top speed is above the speed; the last gear when none is.</summary>
        public int FindGearIndex(float speed)
        {
            for (int i = 0; i < _gearSpeed.Length; i++)
                if (_gearSpeed[i] > speed) return i;
            return _gearSpeed.Length - 1;
        }

        /// <summary>Engine pitch in a gear: speed ÷ the gear's top + 1 within 1..3; 1 for a gear of speed 0.</summary>
        public static float Pitch(float speed, float gearSpeed) =>
            gearSpeed > 0f ? Math.Clamp(speed / gearSpeed + 1f, 1f, 3f) : 1f;

        public override void ExecuteSound()
        {
            ClearSound();
            if (_engineSound is not null)
            {
                _engineSound.Play();
                return;
            }

            PlaySound(Vehicle.VehicleTable?.DrivingEngineSound, SOUND_EXT, _parent.SoundActor, Vehicle.Transform, 0f, false, _started);
        }

        public override void ClearSound()
        {
            base.ClearSound();
            _engineSound?.Stop();
            _running = false;
        }

        /// <summary>One frame of the engine loop (nothing while it does not run).</summary>
        internal void Step()
        {
            if (!_running) return;
            if (_firstStep)
            {
                _firstStep = false;
                if (_audio is null)
                {
                    _running = false;
                    return;
                }

                _prevGear = 0;
                _popPlayed = false;
            }

            float speed = Vehicle.Driving.CurSpeedMPS;
            int gear = FindGearIndex(speed);
            LastPitch = Pitch(speed, _gearSpeed[gear]);
            if (_audio is not null && EngineObject.Exists(_audio))
            {
                _audio.Pitch = LastPitch;
                if (_user is not null && !_user.IsActionState(ActorUser.ActionState.Invincibility))
                    _audio.Volume = _user.IsVisibleVehicle ? _oriVolume : 0f;
            }

            if (_prevGear < gear && !string.IsNullOrEmpty(_soundAttr.shiftUpSoundName))
            {
                ShiftCount++;
                PlayActorSound(_soundAttr.shiftUpSoundName, Vehicle.Transform);
            }
            if (!Vehicle.IsBike && gear == _soundAttr.popingGear && !_popPlayed && !string.IsNullOrEmpty(_soundAttr.popingSoundName) &&
                Random01() < _soundAttr.popingRate)
            {
                PopCount++;
                PlayActorSound(_soundAttr.popingSoundName, Vehicle.Transform);
                _popPlayed = true;
            }

            if (gear < _soundAttr.popingGear) _popPlayed = false;
            _prevGear = gear;
        }

        /// <summary>Starts the per-frame loop without a sound source (tests drive the gear logic this way).</summary>
        internal void StartLoopForTest(AudioSource? source)
        {
            _started(source);
            _audio = source;
        }
    }
}
