using System.Collections;
using Engine;
using Game.Race.Actors;

namespace Game.Race.Track;

/// <summary>
/// Plays a clip sequence on a set of animated objects (an object splitting apart) when touched, a limited number of
/// times until <see cref="ResetTargets"/>; touches during a sequence are ignored. A used-up split shows its end pose
/// when enabled again. Main thread only; the waits are game-time routines.
/// </summary>
public sealed class GimmickObjectsSplit : GimmickBase
{
    public const float DEFAULT_FADE = 0.3f;

    public int _playCount = 1;
    public List<string> _playSequenceClipList = [];
    public List<bool>? _playSequenceClipBlendUseabled;
    public List<float>? _playSequenceClipBlendFadeLength;
    public List<ClipAnimation?> _animList = [];
    private int _defaultPlayCount;
    private readonly List<string> _defaultAnimationList = [];
    private Routine? _playCoroutine;

    public int PlayCount => _playCount;
    public bool IsPlaying => _playCoroutine is { IsRunning: true };

    public override void OnStart()
    {
        _defaultPlayCount = _playCount;
        _defaultAnimationList.Clear();
        foreach (var a in _animList)
        {
            if (a is null)
            {
                Log.Error(Name + " : Missing Animation", this);
                continue;
            }

            a.Play();
            _defaultAnimationList.Add(a.Clip?.Name ?? string.Empty);
        }
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (_playCount != 0 || _playSequenceClipList.Count == 0) return;
        string last = _playSequenceClipList[^1];
        foreach (var a in _animList)
        {
            if (a?.GetClip(last) is null) continue;
            a.Rewind(last);
            a.Play(last);
            a.Sample();
        }
    }

    public override void OnDisable()
    {
        StopAllRoutines();
        _playCoroutine = null;
    }

    public override void Execute(ActorUser target)
    {
        if (target is not null) OnTrrigger();
    }

    /// <summary>The lobby world's touch.</summary>
    public void Execute() => OnTrrigger();

    public void OnTrrigger()
    {
        if (_animList.Count == 0 || _playCoroutine is not null || _playCount <= 0) return;
        _playCount--;
        var routine = StartRoutine(Sequence());
        // A sequence of no clips has already ended inside the start call.
        _playCoroutine = routine.IsRunning ? routine : null;
    }

    public override void ResetTargets()
    {
        base.ResetTargets();
        StopAllRoutines();
        _playCoroutine = null;
        _playCount = _defaultPlayCount;
        for (int i = 0; i < _defaultAnimationList.Count && i < _animList.Count; i++)
        {
            if (!string.IsNullOrEmpty(_defaultAnimationList[i])) _animList[i]?.Play(_defaultAnimationList[i]);
        }
    }

    private bool Blends(int i) => _playSequenceClipBlendUseabled is null || _playSequenceClipBlendUseabled.Count < i + 1 || _playSequenceClipBlendUseabled[i];

    private float Fade(int i) => _playSequenceClipBlendFadeLength is not null && i < _playSequenceClipBlendFadeLength.Count ? _playSequenceClipBlendFadeLength[i] : DEFAULT_FADE;

    /// <summary>Seconds waited after starting clip <paramref name="i"/>: its length, less the next clip's fade when that one blends.</summary>
    public float WaitAfter(int i)
    {
        if (i + 1 >= _playSequenceClipList.Count) return 0f;
        float length = _animList[0]?.GetClip(_playSequenceClipList[i])?.Length ?? 0f;
        return Blends(i + 1) ? length - Fade(i + 1) : length;
    }

    private IEnumerator Sequence()
    {
        for (int i = 0; i < _playSequenceClipList.Count; i++)
        {
            string name = _playSequenceClipList[i];
            bool blend = Blends(i);
            float fade = Fade(i);
            foreach (var a in _animList)
            {
                if (a is null)
                {
                    Log.Error(Name + " : Missing Animation", this);
                    continue;
                }

                var clip = a.GetClip(name);
                if (clip is not null) a.Clip = clip;
                if (blend) a.CrossFade(name, fade);
                else a.Play();
            }

            yield return new WaitSeconds(WaitAfter(i));
        }

        _playCoroutine = null;
    }
}
