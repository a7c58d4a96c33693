using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Presentation;

/// <summary>
/// The component on the root of every pooled effect object: the contract between <see cref="EffectManager"/>, the
/// requester and the concrete effect kinds. A requester holds an effect only from the manager's callback to its
/// <see cref="Hide"/>; after that the effect belongs to the pool again, unless it was marked with
/// <see cref="SetIgnorePool"/>, in which case <see cref="Hide"/> only deactivates it and it stays with the requester.
/// Main thread only.
/// </summary>
public class EffectBase : Component
{
    public enum EffectType
    {
        Base = 0,
        Empty = 1,
        VFX = 2,
        Trail = 3,
        Particle = 4,
        NumberParticle = 5,
        Manual = 6,
    }

    private static readonly List<Renderer> _scratch = [];

    protected bool _isIgnorePool;
    protected bool _isReservation;
    protected string _name = string.Empty;
    protected Action? _hideCallback;
    protected EffectTeamObject? _teamObject;
    protected Renderer[] _renderers = [];

    public virtual bool IsLoop => false;

    public virtual EffectType Type => EffectType.Base;

    /// <summary>True while the effect waits in the manager's reserved-play queue.</summary>
    public bool IsReservation => _isReservation;

    /// <summary>The name the effect was created for; it names its pool.</summary>
    public string EffectName => _name;

    public bool IsIgnorePool => _isIgnorePool;

    /// <summary>The effect waits in its manager's idle queue (set when it goes back, cleared when it is taken).</summary>
    public bool IsIdle { get; internal set; }

    /// <summary>Called once by the manager right after creation, with the requested name.</summary>
    public virtual void Initialize(string name)
    {
        _isReservation = false;
        _name = name;
        _teamObject = SceneObject.GetComponent<EffectTeamObject>();
        _scratch.Clear();
        SceneObject.GetComponentsInChildren(true, _scratch);
        // Only renderers on objects switched on in the asset count (the root itself is inactive while it is set up).
        _scratch.RemoveAll(r => !r.SceneObject.ActiveSelf);
        _renderers = [.. _scratch];
        _scratch.Clear();
    }

    public virtual void SetIgnorePool(bool isOn) => _isIgnorePool = isOn;

    public virtual void SetReservation() => _isReservation = true;

    /// <summary>Starts the effect; <paramref name="isMe"/> picks the focused vehicle's variant. The hide callback replaces any earlier one.</summary>
    public virtual void Play(bool isMe, Action? hideCallback)
    {
        _isReservation = false;
        _hideCallback = hideCallback;
        SceneObject.SetActive(true);
    }

    public virtual void Replay()
    {
    }

    /// <summary>
    /// Ends the effect: renderers back on; an ignore-pool effect is only deactivated under its parent; otherwise it
    /// goes back to the pool of an active manager; without one it stays as it is. Then the hide callback runs once.
    /// </summary>
    public virtual void Hide()
    {
        _isReservation = false;
        SetVisible(true);
        if (_isIgnorePool) SceneObject.SetActive(false);
        else if (EffectManager.GetInstance is { } manager && manager.SceneObject.ActiveInHierarchy) manager.AddPool(_name, this);

        var callback = _hideCallback;
        _hideCallback = null;
        callback?.Invoke();
    }

    public virtual void SetTeam(TeamType teamType) => _teamObject?.SetTeam(teamType);

    /// <summary>Enables or disables every renderer collected at initialisation.</summary>
    public void SetVisible(bool value)
    {
        foreach (var r in _renderers)
            if (r is not null && Exists(r)) r.Visible = value;
    }
}
