using Engine;
using Game.Race.Session;
using Game.Race.Sound;

namespace Game.Race.Actors;

/// <summary>
/// A driver figure's voice set: one sound name per voice type, authored on the model. The driver controller binds it
/// to its racer; the nitro and twin boosts play their voice through it when they start. Main thread.
/// </summary>
public sealed class DriverSoundData : Component
{
    public enum SoundType
    {
        None = 0,
        NitroBoost = 1,
        TwinBoost = 2,
    }

    /// <summary>One voice entry.</summary>
    public sealed class SoundData
    {
        public SoundType _soundType;
        public string _soundName = "";

        public SoundType SoundType => _soundType;

        private ActorSoundLink? _link;

        /// <summary>The racer as the sound code reads it, made once per racer the entry plays for.</summary>
        private ActorSoundLink LinkOf(ActorVehicle actor) => _link is { } l && ReferenceEquals(l.Actor, actor) ? l : _link = new ActorSoundLink(actor);

        /// <summary>Makes the racer's link now (the set is bound at race load; the first voice mid-race then makes nothing).</summary>
        internal void Bind(ActorVehicle actor) => LinkOf(actor);

        /// <summary>As the racer's own sound with a racer; without one a plain sound, and only outside the race scene.</summary>
        public void PlaySound(ActorVehicle? actor)
        {
            var sound = SoundManager.GetInstance;
            if (sound is null || string.IsNullOrEmpty(_soundName)) return;
            if (actor is not null && EngineObject.Exists(actor))
                sound.PlayActorSound(_soundName, SoundManager.SOUND_EXT, LinkOf(actor));
            else if (SceneManager.CurrentSceneType != SceneType.Game) sound.PlaySound(_soundName, SoundManager.SOUND_EXT);
        }
    }

    /// <summary>The authored entries.</summary>
    public SoundData[] _soundDatas = [];

    private ActorVehicle? _actor;
    private readonly Dictionary<SoundType, SoundData> _dicSoundDatas = new();

    public ActorVehicle? Actor => _actor;

    /// <summary>Binds the racer and indexes the entries by type (the first entry of a type wins).</summary>
    public void Initialize(ActorVehicle? actor)
    {
        _actor = actor;
        _dicSoundDatas.Clear();
        foreach (var data in _soundDatas)
        {
            if (data is null) continue;
            _dicSoundDatas.TryAdd(data.SoundType, data);
            if (actor is not null) data.Bind(actor);
        }
    }

    /// <summary>Plays the voice of that type; nothing when the set has none.</summary>
    public void PlaySound(SoundType soundType)
    {
        if (_dicSoundDatas.TryGetValue(soundType, out var data)) data.PlaySound(_actor);
    }

    /// <summary>Whether the set has a voice of that type (after <see cref="Initialize"/>).</summary>
    public bool Has(SoundType soundType) => _dicSoundDatas.ContainsKey(soundType);
}
