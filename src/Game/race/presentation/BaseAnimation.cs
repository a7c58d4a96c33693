using Engine;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// Plays a list of legacy clip names one after another on a clip player, starting each next clip early by its blend
/// time (from the object's <see cref="AnimEventController"/>) so the two cross-fade, and calls the list's end
/// callback exactly once: when a list with a non-looping last clip ends, when a new list replaces it, or when the
/// scheduler is stopped. A looping last clip ends the scheduling but keeps playing. Members that choose a looping
/// clip by the actor's state keep their conditions in <see cref="_loopConditions"/>. Stepped every frame; main thread.
/// </summary>
public class BaseAnimation : Component
{
    private bool _isFirst = true;
    private bool _isLock;
    private bool _isPlaying;
    private float _fullAnimTime;
    private float _curAnimTime;
    private ActorVehicle? _actor;
    protected ClipAnimation? _anim;
    /// <summary>The item a member plays for; the scheduler does not read it.</summary>
    protected byte _itemType;
    /// <summary>The looping-clip conditions of a member, in the order they are asked.</summary>
    protected LoopConditionBase[] _loopConditions = [];
    protected AnimEventController? _animEvent;
    private AnimationClip? _curClip;
    private Action? _animEndCallback;
    private readonly Queue<string> _animNames = new();

    public ClipAnimation? Anim => _anim;

    public AnimationClip? CurClip => _curClip;

    public bool IsPlaying => _isPlaying;

    public virtual string? IDLE_ANIM => null;

    /// <summary>The actor the clips are for (none for a lobby body).</summary>
    public ActorVehicle? Actor => _actor;

    /// <summary>Starts over for a race user.</summary>
    public virtual void Initialize(ActorUser? user) => Initialize((ActorVehicle?)user);

    /// <summary>Starts over for an actor: the next clip plays without a cross-fade; nothing is locked or scheduled.</summary>
    public virtual void Initialize(ActorVehicle? actor)
    {
        _actor = actor;
        _isFirst = true;
        _isLock = false;
        _isPlaying = false;
    }

    /// <summary>Uses <paramref name="anim"/> and <paramref name="animEvent"/> as the clip player and blend source.</summary>
    public void SetAnimation(ClipAnimation? anim, AnimEventController? animEvent)
    {
        _anim = anim;
        _animEvent = animEvent;
    }

    /// <summary>Plays the list unless a non-looping clip still runs (then calls <paramref name="callback"/> at once).</summary>
    public void PlayAnimation(Action? callback, params string?[] names)
    {
        if (_anim is null)
        {
            Log.Error("Missing Animation Componenet", this);
            return;
        }
        if (!_anim.IsPlaying || _curClip is null || _curClip.WrapMode == AnimationWrapMode.Loop) PlayAnimationImmediate(callback, names);
        else callback?.Invoke();
    }

    public void PlayAnimationImmediate(Action? callback, params string?[] names)
    {
        if (_isLock)
        {
            callback?.Invoke();
            return;
        }
        _isLock = true;
        var pending = _animEndCallback;
        _animEndCallback = null;
        pending?.Invoke();
        _isLock = false;

        _isPlaying = true;
        _animEndCallback = callback;
        _curAnimTime = _fullAnimTime = 0f;
        _animNames.Clear();
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n)) _animNames.Enqueue(n);
        if (_animNames.Count == 0) StopAnimation();
        else UpdateAnimSchedule(0f);
    }

    public void StopAnimation()
    {
        var pending = _animEndCallback;
        _animEndCallback = null;
        pending?.Invoke();
        _isPlaying = false;
        _curAnimTime = _fullAnimTime = 0f;
        _animNames.Clear();
        _curClip = null;
        _anim?.Stop();
    }

    public float GetAnimationLength(string name) => _anim?.GetClip(name)?.Length ?? 0f;

    public override void OnFrame() => UpdateAnimSchedule(Time.DeltaTime);

    public void UpdateAnimSchedule(float dt)
    {
        if (!_isPlaying || _anim is null) return;
        _curAnimTime += dt;
        if (_curAnimTime < _fullAnimTime) return;
        if (_animNames.TryDequeue(out var name) && _anim.GetClip(name) is { } clip)
        {
            _curClip = clip;
            Play(name);
            _curAnimTime = 0f;
            _fullAnimTime = clip.Length;
            if (_animNames.TryPeek(out var next)) _fullAnimTime -= _animEvent?.GetBlend(next) ?? 0f;
            return;
        }
        if (_curClip is null || _curClip.WrapMode == AnimationWrapMode.Loop || !_anim.IsPlaying)
        {
            bool loops = _curClip?.WrapMode == AnimationWrapMode.Loop;
            _isPlaying = false;
            _curAnimTime = _fullAnimTime = 0f;
            _animNames.Clear();
            if (!loops)
            {
                var pending = _animEndCallback;
                _animEndCallback = null;
                pending?.Invoke();
            }
        }
    }

    private void Play(string name)
    {
        var anim = _anim!;
        if (_animEvent is null || _isFirst)
        {
            _isFirst = false;
            anim.Play(name);
            return;
        }
        var state = anim[name]!;
        float b = _animEvent.GetBlend(name);
        if (b > 0f)
        {
            bool enabled = state.Enabled;
            if (state.Weight == 1f || enabled) state.Weight = 0f;
            // A clip that already plays starts again as a copy that still fades in.
            if (enabled) anim.CrossFadeQueued(name, b, QueueMode.PlayNow);
            else anim.CrossFade(name, b);
        }
        else if (state.Enabled) anim.PlayQueued(name, QueueMode.PlayNow);
        else anim.Play(name);
    }

    /// <summary>A condition under which a member loops a clip, asked with the parent's actor at its making.</summary>
    public abstract class LoopConditionBase
    {
        protected readonly BaseAnimation _parent;
        protected readonly ActorVehicle? _actor;

        protected LoopConditionBase(BaseAnimation parent)
        {
            _parent = parent;
            _actor = parent._actor;
        }

        public abstract bool IsCondition();

        public abstract string GetAnimationName();
    }
}
