using Engine;
using Game.Race.Actors;
using Game.Race.Sound;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>
    /// The base of every effect handler: the effects and objects it keeps (hidden by <see cref="ClearFX"/>) and at
    /// most one tracked sound (stopped by <see cref="ClearSound"/> while its source still plays that clip).
    /// </summary>
    public abstract class FX_Base
    {
        protected FXPositionType _positionType;
        protected readonly VehicleFXController _parent;
        // Room for a boost's flames on every point, so that a rare kind's first show does not grow it mid-race.
        protected readonly List<EffectBase> _fxList = new(16);
        protected readonly List<SceneObject> _objList = [];
        protected readonly List<Renderer> _rList = [];
        protected AudioSource? _audio;
        protected string _playedAudioName = string.Empty;
        // Made with the handler, not at its first sound (a racer's first boost sound mid-race).
        private readonly Action<AudioSource?> _trackSound;

        protected FX_Base(VehicleFXController parent)
        {
            _parent = parent;
            _trackSound = source =>
            {
                _audio = source;
                _playedAudioName = source?.Clip?.Name ?? string.Empty;
            };
        }

        protected ActorVehicle Vehicle => _parent.Vehicle;

        /// <summary>Whether the vehicle's effects are requested as focused (played at once, "Me" variant).</summary>
        protected bool IsFocused => Vehicle.IsFocused;

        protected static EffectManager Effects => EffectManager.Instance;

        protected TransformContainer? Points => Vehicle.TransformContainer;

        /// <summary>The effects the handler keeps now.</summary>
        public IReadOnlyList<EffectBase> Kept => _fxList;

        /// <summary>The source of the tracked sound, or none.</summary>
        public AudioSource? TrackedAudio => _audio;

        public virtual void Reservation()
        {
        }

        public virtual void Execute(object?[] parameters)
        {
        }

        public virtual void ExecuteFX()
        {
        }

        public virtual void ExecuteSound()
        {
        }

        public virtual void SetVisible(bool visibleDriver, bool visibleVehicle, bool visibleMuzzle)
        {
            if (_fxList.Count == 0 && _objList.Count == 0) return;
            if (_rList.Count == 0)
                foreach (var o in _objList)
                    if (EngineObject.Exists(o)) o.GetComponentsInChildren(true, _rList);
            bool flag = _positionType switch
            {
                FXPositionType.Vehicle => visibleVehicle,
                FXPositionType.Muzzle => visibleMuzzle,
                FXPositionType.Driver => visibleDriver,
                _ => true,
            };
            foreach (var fx in _fxList) fx.SetVisible(flag);
            foreach (var r in _rList) r.Visible = flag;
        }

        /// <summary>A vehicle sound whose source the handler tracks; <paramref name="callback"/> gets the source.</summary>
        public virtual void PlaySound(string? name, string extension, ISoundActor? vehicle, Transform? parent, float delay, bool isOtherMute,
            Action<AudioSource?>? callback)
        {
            if (SoundManager.GetInstance is not { } sound) return;
            sound.PlayActorSound(name, extension, vehicle, parent, delay, isOtherMute, callback is null ? _trackSound : TrackThen(callback));
        }

        private Action<AudioSource?> TrackThen(Action<AudioSource?> callback) => source =>
        {
            _trackSound(source);
            callback(source);
        };

        /// <summary>An untracked vehicle sound: it runs to its end.</summary>
        protected void PlayActorSound(string? name, Transform? parent) =>
            SoundManager.GetInstance?.PlayActorSound(name, SOUND_EXT, _parent.SoundActor, parent);

        /// <summary>An untracked plain sound.</summary>
        protected static void PlayPlainSound(string? name, Transform? parent) => SoundManager.GetInstance?.PlaySound(name, SOUND_EXT, parent);

        public virtual void Exit(object?[] parameters)
        {
            ClearFX();
            ClearSound();
        }

        public virtual void ClearFX()
        {
            foreach (var fx in _fxList)
                if (fx is not null && EngineObject.Exists(fx)) fx.Hide();
            _fxList.Clear();
            _objList.Clear();
            foreach (var r in _rList)
                if (EngineObject.Exists(r)) r.Visible = true;
            _rList.Clear();
            _positionType = FXPositionType.None;
        }

        public virtual void ClearSound()
        {
            if (_audio is not null && EngineObject.Exists(_audio) && _audio.Clip is { } clip && !string.IsNullOrEmpty(_playedAudioName) &&
                clip.Name == _playedAudioName)
                _audio.Stop();
            _audio = null;
            _playedAudioName = string.Empty;
        }

        /// <summary>Keeps an arriving effect (none is ignored), in the vehicle's team colours when the effect has them.</summary>
        protected void Keep(EffectBase? effect)
        {
            if (effect is null) return;
            effect.SetTeam(Vehicle.TeamType);
            _fxList.Add(effect);
        }

        /// <summary>The first parameter as <typeparamref name="T"/>, or the default.</summary>
        protected static T? First<T>(object?[] parameters) => parameters.Length > 0 && parameters[0] is T t ? t : default;
    }
}
