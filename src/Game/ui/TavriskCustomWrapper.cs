using Engine;

namespace Game.UI;

/// <summary>The one operation every tween component answers: its kind.</summary>
public interface TavriskCustomWrapperType
{
    TavriskCustomWrapper.TweenType GetTweenType();
}

/// <summary>
/// One value animation on a target object, optionally delayed, eased and looped: the base of the six tween kinds.
/// At start an empty <see cref="Target"/> becomes the own object and, when playing automatically, the tween plays;
/// each later enabling restarts it. The start delay runs once before the first loop, the loop delay before every
/// loop. Main thread only.
/// </summary>
/// <remarks>
/// Each initialisation kills the sequence of the previous one first, so two sequences never drive one target.
/// </remarks>
public abstract class TavriskCustomWrapper : Component, TavriskCustomWrapperType
{
    public enum TweenType { None = 0, Scale = 1, Position = 2, Rotate = 3, Color = 4, Alhpa = 5, Slider = 6 }

    private Sequence? _sequence;
    private bool _isInit;
    private bool _started;
    private int _playSerial;

    /// <summary>The animated object; its own object when empty at start.</summary>
    public SceneObject? Target { get; set; }

    public LoopType LoopType { get; set; } = LoopType.Restart;

    public float Duration { get; set; } = 1f;

    public float StartDelay { get; set; }

    public float LoopDelay { get; set; }

    public int LoopCount { get; set; } = 1;

    public bool IsPlayAutomatically { get; set; } = true;

    public Ease Ease { get; set; } = Ease.Linear;

    public UiEvent? OnPlayEvent { get; set; }

    public UiEvent? OnCompleteEvent { get; set; }

    public UiEvent? OnStepCompleteEvent { get; set; }

    /// <summary>The last initialisation succeeded.</summary>
    public bool IsInit => _isInit;

    /// <summary>The sequence of the last initialisation (alive until it is killed by the next one).</summary>
    public Sequence? CurrentSequence => _sequence;

    public virtual TweenType GetTweenType() => TweenType.None;

    /// <summary>Settings of a tween that runs to and fro, eased, <paramref name="seconds"/> each way, as long as its object shows.</summary>
    public void ToAndFro(float seconds) => (Duration, LoopCount, LoopType, Ease) = (seconds, -1, LoopType.Yoyo, Ease.InOutSine);

    /// <summary>Builds a new paused sequence (killing the previous one) and the kind's tween in it; false when the target lacks what the kind animates.</summary>
    public virtual bool InitTweenAnimation()
    {
        if (_sequence is { IsActive: true } old) old.Kill();
        _sequence = null;
        var target = Target ?? SceneObject;
        var tween = CreateTween(target);
        if (tween is null) return false;
        var sequence = Tweens.Sequence();
        sequence.SetAutoKill(false);
        sequence.SetTarget(this);
        tween.SetDelay(LoopDelay).SetEase(Ease);
        sequence.Append(tween);
        sequence.SetLoops(LoopCount, LoopType);
        if (OnPlayEvent is { } play) sequence.OnPlay(play.Invoke);
        if (OnCompleteEvent is { } complete) sequence.OnComplete(complete.Invoke);
        if (OnStepCompleteEvent is { } step) sequence.OnStepComplete(step.Invoke);
        sequence.Pause();
        _sequence = sequence;
        return true;
    }

    /// <summary>The kind's step: puts the start value on the target and makes the tween to <c>To</c>; none when it cannot.</summary>
    protected abstract Tween? CreateTween(SceneObject target);

    public void PlayTween()
    {
        _isInit = InitTweenAnimation();
        if (_isInit) CoPlayTween(false).Forget();
    }

    public void PlayTween(UiEvent onCompleteEvent)
    {
        OnCompleteEvent = onCompleteEvent;
        PlayTween();
    }

    public void PlayTween(Action onCompleteCallback)
    {
        SetOnCompleteCallback(onCompleteCallback);
        PlayTween();
    }

    public void ReStartTween()
    {
        if (_isInit) CoPlayTween(true).Forget();
    }

    /// <summary>Stops the waiting play steps (the sequence itself is not stopped).</summary>
    public void DisEnable() => _playSerial++;

    public void SetOnPlayCallback(UiEvent events) => OnPlayEvent = events;
    public void SetOnPlayCallback(Action callback) => OnPlayEvent = Single(callback);
    public void SetOnCompleteCallback(UiEvent events) => OnCompleteEvent = events;
    public void SetOnCompleteCallback(Action callback) => OnCompleteEvent = Single(callback);
    public void SetOnStepCompleteCallback(UiEvent events) => OnStepCompleteEvent = events;
    public void SetOnStepCompleteCallback(Action callback) => OnStepCompleteEvent = Single(callback);

    private static UiEvent Single(Action callback)
    {
        var e = new UiEvent();
        e.AddListener(callback);
        return e;
    }

    /// <summary>Waits the start delay (scaled), then restarts or plays the sequence.</summary>
    private async Task CoPlayTween(bool isReStart)
    {
        int serial = ++_playSerial;
        if (StartDelay > 0f) await Tasks.Delay(StartDelay);
        if (serial != _playSerial || !IsActiveAndEnabled || _sequence is not { IsActive: true } sequence) return;
        if (isReStart) sequence.Restart(true);
        else sequence.Play();
    }

    public override void OnStart()
    {
        _started = true;
        Target ??= SceneObject;
        if (IsPlayAutomatically) PlayTween();
    }

    public override void OnEnable()
    {
        if (_started && _isInit && IsPlayAutomatically) ReStartTween();
    }

    public override void OnDisable() => DisEnable();
}
