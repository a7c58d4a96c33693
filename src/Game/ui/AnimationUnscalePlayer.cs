using System.Collections;
using Engine;

namespace Game.UI;

/// <summary>
/// Keeps a clip of its object's animation component running while the game's time scale is 0: each such frame the
/// current state advances by the unscaled frame time, and a clip that does not loop stops on its last frame. With any
/// other time scale the animation component plays as usual. Main thread only.
/// </summary>
public sealed class AnimationUnscalePlayer : Component, IEnumerable<AnimationState>
{
    private ClipAnimation? _anim;
    private AnimationState? _curAnimState;

    public AnimationState? CurrentState => _curAnimState;

    public ClipAnimation? GetAnimation() => _anim ??= GetComponent<ClipAnimation>();

    public AnimationState? this[string name] => GetAnimation()?[name];

    public override void OnEnable()
    {
        var anim = GetAnimation();
        _curAnimState = anim?.Clip is { } clip ? anim[clip.Name] : null;
    }

    public void Play(string name)
    {
        var anim = GetAnimation();
        if (anim?[name] is not { } state) return;
        _curAnimState = state;
        state.Enabled = true;
        state.Time = 0f;
        anim.Play(name);
    }

    public void Stop()
    {
        _curAnimState = null;
        GetAnimation()?.Stop();
    }

    public override void OnFrame()
    {
        if (Time.TimeScale != 0f || _curAnimState is not { Enabled: true } state) return;
        state.Time += Time.UnscaledDeltaTime;
        if (state.WrapMode is AnimationWrapMode.Loop or AnimationWrapMode.PingPong || state.Clip.WrapMode is AnimationWrapMode.Loop or AnimationWrapMode.PingPong) return;
        if (state.Time < state.Length) return;
        state.Time = state.Length;
        GetAnimation()?.Sample();
        state.Enabled = false;
        _curAnimState = null;
    }

    public IEnumerator<AnimationState> GetEnumerator() => (GetAnimation()?.States ?? []).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
