using Engine;
using Game.Race.Session;
using Game.Race.Sound;

namespace Game.Race.Track;

/// <summary>
/// The player of one ambient sound entry: it counts the entry's plays since the last reset and plays it through the
/// sound manager. The kinds differ in what may start them.
/// </summary>
public abstract class AmbientSoundPlayer
{
    protected readonly AmbientSoundPlayerObject _parent;
    protected readonly PlaySoundData _playSoundData;
    protected readonly AmbientSoundPlayerObject.PlayType _type;
    protected int _playCount;

    protected AmbientSoundPlayer(AmbientSoundPlayerObject parent, PlaySoundData data, AmbientSoundPlayerObject.PlayType type)
    {
        _parent = parent;
        _playSoundData = data;
        _type = type;
    }

    public AmbientSoundPlayerObject.PlayType Type => _type;

    public PlaySoundData Data => _playSoundData;

    public int PlayCount => _playCount;

    public void ResetPlayCount() => _playCount = 0;

    /// <summary>Starts the entry when <paramref name="param"/> (a collider, a race notification or none) suits it.</summary>
    public abstract void PlayStart(object? param);

    /// <summary>The entry may play: unlimited, or fewer plays than its count since the last reset.</summary>
    public virtual bool IsSuitable() => _playSoundData is not null && (_playSoundData.UnLimitPlayCount || _playCount < _playSoundData.PlayCount);

    /// <summary>Plays the entry: counts it, stops its own earlier sound, and asks the sound manager with the chosen attachment.</summary>
    protected void Play()
    {
        _playCount++;
        var data = _playSoundData;
        var name = (data.SoundName ?? string.Empty).Trim();
        var parent = data.SoundAttachedType switch
        {
            AmbientSoundPlayerObject.AttachedType.Target or AmbientSoundPlayerObject.AttachedType.UseTriggerObject => data.SoundAttachedTargetObject,
            AmbientSoundPlayerObject.AttachedType.OnlyCamera => RaceCameraLens(),
            AmbientSoundPlayerObject.AttachedType.OnlyMe => RaceStorage.FocusedUser is { } u && EngineObject.Exists(u) ? u.Transform : null,
            _ => _parent.Transform,
        };
        StopOwnSound(data);
        SoundManager.GetInstance?.PlaySound(name, SoundManager.SOUND_EXT, parent, data.DeayedTime, false, source => data.AudioSource = source);
    }

    /// <summary>Stops the entry's remembered source when it still plays the entry's sound.</summary>
    /// <summary>The camera of the race's main camera (its lens under the rig), else the rig itself.</summary>
    private static Transform? RaceCameraLens() =>
        RaceStorage.MainCamera is Component rig && EngineObject.Exists(rig)
            ? rig.SceneObject.GetComponentInChildren<Camera>(includeInactive: true)?.Transform ?? rig.Transform
            : null;

    internal static void StopOwnSound(PlaySoundData data)
    {
        var name = (data.SoundName ?? string.Empty).Trim();
        if (name.Length == 0 || !EngineObject.Exists(data.AudioSource)) return;
        if (SoundManager.GetInstance?.GetSoundRes(data.AudioSource) is { } slot && SoundManager.IsSoundOf(slot, name)) data.AudioSource!.Stop();
    }
}
