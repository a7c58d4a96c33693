using Engine;
using Game.Core;

namespace Game.Race.Presentation;

/// <summary>
/// A particle effect: the root particle system, or the first system of its "Me" / "Other" variant (or of its first
/// child) restarts on play, and the effect hides itself when that system stops. A playing particle effect whose object
/// is switched off by someone else (its vehicle went away) is destroyed rather than pooled.
/// </summary>
public sealed class EffectParticle : EffectBase
{
    public const string OBJECT_NAME_ME = "Me";
    public const string OBJECT_NAME_OTHER = "Other";

    /// <summary>Sits on the particle system a particle effect plays when the root has none; its stop hides the effect.</summary>
    public sealed class EffectChild : Component
    {
        private EffectBase? _parent;
        private ParticleSystem? _ps;

        public void Initialize(EffectBase parent, ParticleSystem ps)
        {
            _parent = parent;
            _ps = ps;
            ps.Stopped += OnStopped;
        }

        private bool _restarting;

        public void Play()
        {
            if (_ps is null) return;
            _restarting = true;
            _ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
            _restarting = false;
            _ps.Play();
        }

        private void OnStopped(ParticleSystem _)
        {
            if (!_restarting && _parent is not null && Exists(_parent) && Exists(this)) _parent.Hide();
        }
    }

    private bool _isMe;
    private bool _isPlaying;
    private bool _restarting;
    private bool _isInitialized;
    private bool _hasOnlyMe;
    private bool _hasOnlyOther;
    private ParticleSystem? _ps;
    private SceneObject? _me, _other;
    private EffectChild? _childFx, _meFx, _otherFx;

    public override bool IsLoop => _ps?.Loop ?? true;

    public override EffectType Type => EffectType.Particle;

    public bool IsPlaying => _isPlaying;

    public override void Initialize(string name)
    {
        base.Initialize(name);
        _isInitialized = true;
        _ps = SceneObject.GetComponent<ParticleSystem>();
        _me = OrvanUtility.FindGameObjectByNameRecursive(SceneObject, OBJECT_NAME_ME);
        _other = OrvanUtility.FindGameObjectByNameRecursive(SceneObject, OBJECT_NAME_OTHER);
        _hasOnlyMe = _me is not null && _other is null;
        _hasOnlyOther = _other is not null && _me is null;
        // A pooled effect is made while the race loads: its particle buffers reach their peak size now, not in a run.
        foreach (var system in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) system.ReservePeak();
        if (_ps is not null)
        {
            _ps.Stopped += OnRootStopped;
            return;
        }

        if (_me is not null)
        {
            _me.SetActive(true);
            _meFx = Child(_me);
        }

        if (_other is not null)
        {
            _other.SetActive(true);
            _otherFx = Child(_other);
        }

        if (_me is null && _other is null) _childFx = Child(SceneObject);
    }

    private EffectChild? Child(SceneObject under)
    {
        var ps = under.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (ps is null) return null;
        var child = ps.SceneObject.GetOrAddComponent<EffectChild>();
        child.Initialize(this, ps);
        return child;
    }

    private void OnRootStopped(ParticleSystem _)
    {
        if (!_restarting && Exists(this)) Hide();
    }

    private bool OnlyOtherVariant(bool isMe) => (isMe && _hasOnlyOther) || (!isMe && _hasOnlyMe);

    public override void Play(bool isMe, Action? hideCallback)
    {
        base.Play(isMe, hideCallback);
        if (OnlyOtherVariant(isMe))
        {
            Hide();
            return;
        }

        _isMe = isMe;
        SceneObject.SetActive(true);
        OrvanUtility.SetActive(isMe, _me);
        OrvanUtility.SetActive(!isMe, _other);
        if (_ps is not null)
        {
            _restarting = true;
            _ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
            _restarting = false;
            _ps.Play();
        }
        else if (_childFx is not null) _childFx.Play();
        else (isMe ? _meFx : _otherFx)?.Play();
    }

    /// <summary>Plays the root system on from where it is; a child or variant system starts again.</summary>
    public override void Replay()
    {
        if (_ps is not null) _ps.Play();
        else if (_childFx is not null) _childFx.Play();
        else (_isMe ? _meFx : _otherFx)?.Play();
    }

    // Only an initialised effect counts as playing: the template is built active and switched off once on loading.
    public override void OnEnable() => _isPlaying = _isInitialized;

    public override void OnDisable()
    {
        if (_isPlaying) Destroy(SceneObject);
    }

    public override void Hide()
    {
        _isPlaying = false;
        OrvanUtility.SetActive(false, _me);
        OrvanUtility.SetActive(false, _other);
        base.Hide();
    }
}
