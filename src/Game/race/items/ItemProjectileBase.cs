using Engine;
using Game.Race.Sound;

namespace Game.Race.Items;

/// <summary>
/// What the race's projectiles and the lobby world's have alike: the template's parts and delays, the states, the
/// play wait (one frame, then the play delay), and the flight sound, which is dropped when its source arrives after
/// the object was hidden or its sound was already stopped. Each kind decides when it plays, ends and goes back to
/// its pool. Main thread.
/// </summary>
public abstract class ItemProjectileBase : Component
{
    public enum ProjectileState { None = 0, PlayWait = 1, Play = 2, PlayEnd = 3, DestroyWait = 4, Destroy = 5 }

    public enum ServerRequestType { None = 0, Tirgger = 1 }

    public Transform? _root;
    public bool _enableWarningMark;
    public ServerRequestType _serverRequestType;
    public float _playDelay;
    public float _destroyDelay;

    protected bool _isSuccess;
    protected bool _isDestroying;
    protected bool _isPlayedCamEffect;
    protected AudioSource? _audio;
    protected float _destoryTime;
    protected float _destroyTotalTime;
    protected ProjectileState _state;
    private bool _playWaitPending;
    private int _playWaitFrames;
    private float _playWaitTime;
    // Made with the projectile (its pool fills at load), not at its first flight.
    private readonly Action<AudioSource?> _onAudio;

    protected ItemProjectileBase() => _onAudio = OnAudio;

    public ProjectileState State => _state;

    public virtual bool IsStopSoundAtDestroyObject => false;

    /// <summary>The play: the kind shows itself and starts its sound.</summary>
    public abstract void OnPlay();

    /// <summary>Whether a flight sound whose source arrives now is dropped, by the state alone.</summary>
    protected abstract bool IsSoundOver { get; }

    protected bool IsPlayWaitPending => _playWaitPending;

    /// <summary>Starts the wait before the play: the visible part is hidden; one frame, then the play delay.</summary>
    protected void BeginPlayWait()
    {
        _state = ProjectileState.PlayWait;
        _root?.SceneObject.SetActive(false);
        _playWaitPending = true;
        _playWaitFrames = 1;
        _playWaitTime = _playDelay;
    }

    protected void CancelPlayWait() => _playWaitPending = false;

    /// <summary>One step of the play wait; the play runs when it is over (without a play delay, at the end of the first frame).</summary>
    protected void StepPlayWait(float dt)
    {
        if (_playWaitFrames > 0)
        {
            _playWaitFrames--;
            if (_playDelay <= 0f) FinishPlayWait();
            return;
        }

        _playWaitTime -= dt;
        if (_playWaitTime <= 0f) FinishPlayWait();
    }

    private void FinishPlayWait()
    {
        _playWaitPending = false;
        OnPlay();
    }

    /// <summary>The item's projectile sound at this object: on the target when there is one, else a plain one.</summary>
    protected void PlayProjectileSound(string? sfx, ISoundActor? target)
    {
        if (string.IsNullOrEmpty(sfx) || SoundManager.GetInstance is not { } sound) return;
        if (target is not null) sound.PlayActorSound(sfx, SoundManager.SOUND_EXT, target, Transform, 0f, false, _onAudio);
        else sound.PlaySound(sfx, SoundManager.SOUND_EXT, Transform, 0f, false, _onAudio);
    }

    // The source may come after the object was hidden or its sound was already stopped (a clip still loading): it is
    // stopped at once then.
    private void OnAudio(AudioSource? source)
    {
        if (source is null) return;
        if (!EngineObject.Exists(this) || !SceneObject.ActiveInHierarchy || IsSoundOver)
        {
            if (EngineObject.Exists(source)) source.Stop();
            return;
        }

        _audio = source;
    }

    protected void StopSound()
    {
        var audio = _audio;
        _audio = null;
        if (audio is not null && EngineObject.Exists(audio) && audio.IsPlaying) audio.Stop();
    }
}
