using Engine;
using Game.Race.Sound;

namespace Game.Lobby.World;

/// <summary>
/// A projectile launched by a lobby world item: waits one frame and its play delay, plays (flight sound, visible part)
/// until its flight ends, then lingers for its destroy delay and gives itself back to the manager's pool under its own
/// name. Every client flies its own copy; a hit is never relayed. This base has no flight of its own.
/// </summary>
public class WorldItemProjectile : Component
{
    public enum ProjectileState { None = 0, PlayWait = 1, Play = 2, PlayEnd = 3, DestroyWait = 4, Destroy = 5 }

    public enum ServerRequestType { None = 0, Tirgger = 1 }

    public Transform? _root;
    public bool _enableWarningMark;
    public ServerRequestType _serverRequestType;
    public float _playDelay;
    public float _destroyDelay;

    protected bool _isSuccess;
    protected bool _isPlayedCamEffect;
    private bool _isDestroying;
    private float _destoryTime;
    private float _destroyTotalTime;
    protected WorldItem? _worldItem;
    protected ActorWorld? _ownerUser;
    protected ActorWorld? _targetUser;
    private bool _playWaitPending;
    private int _playWaitFrames;
    private float _playWaitLeft;
    private AudioSource? _audio;
    private Action<AudioSource?>? _onAudio;
    protected ProjectileState _state;

    public ProjectileState State => _state;

    public bool IsPlayed => _state >= ProjectileState.Play;

    public ActorWorld? TargetUser => _targetUser;

    public virtual bool IsStopSoundAtDestroyObject => false;

    public virtual void Initialize(WorldItem item, ActorWorld? target)
    {
        _worldItem = item;
        _ownerUser = item.Actor;
        _targetUser = target;
        _destoryTime = 0f;
        _destroyTotalTime = _destroyDelay;
        _isPlayedCamEffect = false;
        _isDestroying = false;
        _state = ProjectileState.None;
        SceneObject.SetActive(true);
        _state = ProjectileState.PlayWait;
        _playWaitPending = true;
        _playWaitFrames = 1;
        _playWaitLeft = _playDelay;
        _root?.SceneObject.SetActive(false);
    }

    public virtual void OnPlay()
    {
        _state = ProjectileState.Play;
        PlaySound();
        _root?.SceneObject.SetActive(true);
    }

    private void PlaySound()
    {
        string? sfx = _worldItem?.TrackItemData?.ProjectileData.ProjectileSfx;
        if (string.IsNullOrEmpty(sfx) || SoundManager.GetInstance is not { } sound) return;
        _onAudio ??= OnAudio;
        if (_targetUser is { } target) sound.PlayActorSound(sfx, SoundManager.SOUND_EXT, new ActorSoundLink(target), Transform, 0f, false, _onAudio);
        else sound.PlaySound(sfx, SoundManager.SOUND_EXT, Transform, 0f, false, _onAudio);
    }

    private void OnAudio(AudioSource? source)
    {
        if (source is null) return;
        if (!EngineObject.Exists(this) || !SceneObject.ActiveInHierarchy || _state >= ProjectileState.DestroyWait)
        {
            if (EngineObject.Exists(source)) source.Stop();
            return;
        }

        _audio = source;
    }

    private void StopSound()
    {
        var audio = _audio;
        _audio = null;
        if (audio is not null && EngineObject.Exists(audio) && audio.IsPlaying) audio.Stop();
    }

    public virtual void OnDestroyOrRequestPacket() => _state = ProjectileState.PlayEnd;

    public virtual void WaitTriggerEvent(int trackItemID, bool isSuccess)
    {
        if (_worldItem is not null && trackItemID == 0) OnDestory();
    }

    public virtual void OnDestory()
    {
        _state = ProjectileState.DestroyWait;
        if (!IsStopSoundAtDestroyObject) StopSound();
        _playWaitPending = false;
    }

    public virtual void OnDestroyObject()
    {
        if (_isDestroying) return;
        _isDestroying = true;
        _state = ProjectileState.Destroy;
        _worldItem = null;
        _playWaitPending = false;
        WorldItemManager.Instance.AddObject(SceneObject.Name, SceneObject);
    }

    public override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>One frame (the frame hook passes the frame time).</summary>
    public virtual void Step(float dt)
    {
        if (_playWaitPending)
        {
            if (_playWaitFrames > 0) _playWaitFrames--;
            else _playWaitLeft -= dt;
            if (_playWaitFrames == 0 && _playWaitLeft <= 0f)
            {
                _playWaitPending = false;
                OnPlay();
            }

            return;
        }

        if (_state != ProjectileState.DestroyWait) return;
        _destoryTime += dt;
        if (_destoryTime >= _destroyTotalTime) OnDestroyObject();
    }
}
