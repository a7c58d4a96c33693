using Engine;
using Game.Race.Items;
using Game.Race.Sound;

namespace Game.Lobby.World;

/// <summary>
/// A projectile launched by a lobby world item: waits one frame and its play delay, plays (flight sound, visible part)
/// until its flight ends, then lingers for its destroy delay and gives itself back to the manager's pool under its own
/// name. Every client flies its own copy; a hit is never relayed. This base has no flight of its own.
/// </summary>
public class WorldItemProjectile : ItemProjectileBase
{
    protected WorldItem? _worldItem;
    protected ActorWorld? _ownerUser;
    protected ActorWorld? _targetUser;

    public bool IsPlayed => _state >= ProjectileState.Play;

    public ActorWorld? TargetUser => _targetUser;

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
        BeginPlayWait();
    }

    public override void OnPlay()
    {
        _state = ProjectileState.Play;
        PlaySound();
        _root?.SceneObject.SetActive(true);
    }

    private void PlaySound()
    {
        string? sfx = _worldItem?.TrackItemData?.ProjectileData.ProjectileSfx;
        if (string.IsNullOrEmpty(sfx) || SoundManager.GetInstance is null) return;
        PlayProjectileSound(sfx, _targetUser is { } target ? new ActorSoundLink(target) : null);
    }

    protected override bool IsSoundOver => _state >= ProjectileState.DestroyWait;

    public virtual void OnDestroyOrRequestPacket() => _state = ProjectileState.PlayEnd;

    public virtual void WaitTriggerEvent(int trackItemID, bool isSuccess)
    {
        if (_worldItem is not null && trackItemID == 0) OnDestory();
    }

    public virtual void OnDestory()
    {
        _state = ProjectileState.DestroyWait;
        if (!IsStopSoundAtDestroyObject) StopSound();
        CancelPlayWait();
    }

    public virtual void OnDestroyObject()
    {
        if (_isDestroying) return;
        _isDestroying = true;
        _state = ProjectileState.Destroy;
        _worldItem = null;
        CancelPlayWait();
        WorldItemManager.Instance.AddObject(SceneObject.Name, SceneObject);
    }

    public override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>One frame (the frame hook passes the frame time).</summary>
    public virtual void Step(float dt)
    {
        if (IsPlayWaitPending)
        {
            StepPlayWait(dt);
            return;
        }

        if (_state != ProjectileState.DestroyWait) return;
        _destoryTime += dt;
        if (_destoryTime >= _destroyTotalTime) OnDestroyObject();
    }
}
