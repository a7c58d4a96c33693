using Engine;

namespace Game.Race.Sound;

/// <summary>
/// Plays a sound by key when its object is enabled; the PlayWhileActivated kind stops it again when the object is
/// disabled, if the pooled source still plays this player's sound (its slot plays a clip named by the key). A request
/// that does not play leaves no source; one dropped in music-only mode gets no answer and keeps the source it had.
/// Main thread only.
/// </summary>
public sealed class AttachSoundPlayer : Component
{
    public enum PlayType
    {
        None = 0,
        PlayActive = 1,
        PlayWhileActivated = 2,
    }

    private PlayType _playType;
    private string _soundName = string.Empty;
    private AudioSource? _audioSource;
    private readonly Action<AudioSource?> _onSource;

    public AttachSoundPlayer() => _onSource = OnSource;

    public PlayType Type
    {
        get => _playType;
        set => _playType = value;
    }

    public string SoundName
    {
        get => _soundName;
        set => _soundName = value ?? string.Empty;
    }

    /// <summary>The source of the last answered play request, or none when it did not play.</summary>
    public AudioSource? Source => _audioSource;

    public override void OnEnable()
    {
        if (_playType is not (PlayType.PlayActive or PlayType.PlayWhileActivated)) return;
        SoundManager.GetInstance?.PlaySound(_soundName, SoundManager.SOUND_EXT, null, 0f, false, _onSource);
    }

    public override void OnDisable()
    {
        if (_playType != PlayType.PlayWhileActivated || !EngineObject.Exists(_audioSource)) return;
        // The pooled source still plays this player's sound: its slot plays and holds the clip of this key.
        if (SoundManager.GetInstance?.GetSoundRes(_audioSource) is not { } slot || !SoundManager.IsSoundOf(slot, _soundName)) return;
        _audioSource!.Stop();
        _audioSource = null;
    }

    private void OnSource(AudioSource? source) => _audioSource = source;
}
