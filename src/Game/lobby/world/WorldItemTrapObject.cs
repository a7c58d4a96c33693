using System.Numerics;
using Engine;
using Game.Race.Items;

namespace Game.Lobby.World;

/// <summary>
/// The scene object of a lobby world trap: a warning mark, an appearing part, the armed part with its looping clip
/// and a vanishing part, and a trigger (tagged "TRACK_ITEM_TRAP") that my car's trap sensor reacts to. It is harmless
/// during the trap's delay and the extra collider delay, and gives itself back to the manager's pool when it has
/// vanished. The parts, clips and delays come from the trap template.
/// </summary>
public class WorldItemTrapObject : ItemTrapParts
{
    private bool _isDestroyed;
    private bool _isColliderOn;
    private float _elapsedTime;
    private float _beginAnimTime;
    private float _curDestroyTime;
    private float _vanishLeft = -1f;
    private ActorWorld? _owner;
    private WorldItemTrap? _trackItemTrap;
    private bool _warningStarted, _warningEnded, _beginStarted, _beginEnded;
    private Action? _showWarning, _hideWarning, _startBegin, _playLoop;

    /// <summary>A trap record is attached.</summary>
    public bool IsActive => _trackItemTrap is not null;

    public int TrackItemTrapID => _trackItemTrap?.TrackItemId ?? 0;

    public Protocol.Enums.TrackItemType TrackItemType => _trackItemTrap?.TrackItemType ?? default;

    public WorldItemTrap? Trap => _trackItemTrap;

    public ActorWorld? TrapOwner => _owner;

    public bool IsColliderOn => _isColliderOn;

    public bool IsDestroyed => _isDestroyed;

    public float ElapsedTime => _elapsedTime;

    public float BeginAnimTime => _beginAnimTime;

    /// <summary>Every car but the one that laid the trap.</summary>
    public bool IsTarget(ActorWorld actor) => actor is not null && !ReferenceEquals(actor, _owner) && (_owner is null || actor.AccountNo != _owner.AccountNo);

    public virtual void Initialize(ActorWorld owner, WorldItemTrap trap, Vector3 position)
    {
        _owner = owner;
        _trackItemTrap = trap;
        _isDestroyed = _isColliderOn = false;
        _warningStarted = _warningEnded = _beginStarted = _beginEnded = false;
        _elapsedTime = 0f;
        _vanishLeft = -1f;
        _curDestroyTime = _destroyDelay;
        SceneObject.SetActive(true);
        HideParts();
        if (_collider is not null) _collider.Enabled = false;
        Transform.Position = position;
        if (trap.TrapData is { Size: > 0f } data)
        {
            var s = new Vector3(data.Size);
            if (_warningRoot is not null) _warningRoot.Transform.LocalScale = s;
            if (_trapRoot is not null) _trapRoot.Transform.LocalScale = s;
        }

        _beginAnimTime = 0f;
        if (_beginAnim?.Clip is { } clip && _beginAnim[clip.Name] is not null) _beginAnimTime = trap.Delay - clip.Length;
        if (trap.Delay == 0f) PlayLoopAnimation();
    }

    private void HideParts()
    {
        _warningRoot?.SetActive(false);
        _beginRoot?.SetActive(false);
        _endRoot?.SetActive(false);
        _trapRoot?.SetActive(false);
    }

    /// <summary>The armed look: appearing part hidden, armed part shown, its loop clip playing.</summary>
    public void PlayLoopAnimation()
    {
        _beginRoot?.SetActive(false);
        _trapRoot?.SetActive(true);
        if (_loopAnim is not null && !string.IsNullOrEmpty(_loopAnimName) && _loopAnim.GetClip(_loopAnimName) is not null) _loopAnim.Play(_loopAnimName);
    }

    public void AddElapsedTime(float seconds) => _elapsedTime += seconds;

    public virtual void ReceiveSyncPosition(float time, Vector3 position, Vector3 forward) { }

    public virtual void ReceiveTrapCollsion(Vector3 hitDirection) { }

    public override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>One frame of the trap's timeline (the frame hook passes the frame time).</summary>
    public void Step(float dt)
    {
        if (_vanishLeft >= 0f)
        {
            _vanishLeft -= dt;
            if (_vanishLeft <= 0f) HideImmediate();
            return;
        }

        if (_trackItemTrap is not { } trap) return;
        _elapsedTime += dt;
        if (!_isDestroyed && _elapsedTime >= trap.Delay + trap.TrapDuration)
        {
            WorldItemManager.Instance.DestroyWorldItemTrap(trap);
            return;
        }

        if (!_isColliderOn && !_isDestroyed && _elapsedTime >= trap.Delay + _colliderDelay)
        {
            _isColliderOn = true;
            if (_collider is not null) _collider.Enabled = true;
        }

        if (_isDestroyed) return;
        float warningEnd = MathF.Max(_beginAnimTime, 0f);
        _showWarning ??= () => _warningRoot?.SetActive(true);
        _hideWarning ??= () => _warningRoot?.SetActive(false);
        _startBegin ??= StartBegin;
        _playLoop ??= PlayLoopAnimation;
        Timed(0f, warningEnd, ref _warningStarted, ref _warningEnded, _showWarning, _hideWarning);
        Timed(warningEnd, trap.Delay, ref _beginStarted, ref _beginEnded, _startBegin, _playLoop);
    }

    // A timed action: its start once when the age reaches the start, its end once at the end; 0 to 0 never runs.
    private void Timed(float start, float end, ref bool started, ref bool ended, Action onStart, Action onEnd)
    {
        if (start == 0f && end == 0f) return;
        if (!started && _elapsedTime >= start)
        {
            started = true;
            onStart();
        }

        if (!ended && _elapsedTime >= end)
        {
            ended = true;
            onEnd();
        }
    }

    private void StartBegin()
    {
        _beginRoot?.SetActive(true);
        if (_beginAnim?.Clip is not { } clip) return;
        _beginAnim.Play();
        if (_beginAnimTime < 0f && _beginAnim[clip.Name] is { } state)
        {
            state.Weight = 1f;
            state.Time = clip.Length + _beginAnimTime;
        }
    }

    /// <summary>Starts vanishing: trigger off, the end part and clip, then back to the pool.</summary>
    public virtual void Hide()
    {
        if (_isDestroyed) return;
        _isDestroyed = true;
        _isColliderOn = false;
        if (_collider is not null) _collider.Enabled = false;
        _endRoot?.SetActive(true);
        if (_endAnim is not null && !string.IsNullOrEmpty(_endAnimName) && _endAnim.GetClip(_endAnimName) is { } clip)
        {
            if (_curDestroyTime == 0f) _curDestroyTime = clip.Length;
            _endAnim.Play(_endAnimName);
        }

        if (_curDestroyTime > 0f) _vanishLeft = _curDestroyTime;
        else HideImmediate();
    }

    /// <summary>Hides every part and parks the object in the manager's pool under its own name.</summary>
    public void HideImmediate()
    {
        _vanishLeft = -1f;
        _trackItemTrap = null;
        _owner = null;
        SceneObject.SetActive(false);
        HideParts();
        WorldItemManager.Instance.AddObject(SceneObject.Name, SceneObject);
    }
}
