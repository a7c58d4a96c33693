using Engine;

namespace Game.Race.Track;

/// <summary>
/// Keeps an object's looping animation in phase with the server's time of day, so every client shows it alike:
/// each frame the clip eases towards the phase, and jumps to 0 when the phase wraps. Main thread only.
/// </summary>
public sealed class GimmickSync : Component
{
    private ClipAnimation? _animation;
    private AnimationState? _animState;
    private float _clipLength;
    private float _lastSyncTime;

    /// <summary>The server's clock; the network manager's by default.</summary>
    public Func<DateTime>? ServerUtcNow;

    public override void OnStart()
    {
        _animation = GetComponent<ClipAnimation>();
        var clip = _animation?.Clip;
        if (clip is null) return;
        _clipLength = clip.Length;
        _animState = _animation![clip.Name];
    }

    public override void OnFrame()
    {
        if (_animation is null || _animState is null || !_animation.IsPlaying) return;
        var now = ServerUtcNow?.Invoke() ?? Game.Net.NetworkManager.Instance?.GetServerUtcNow() ?? Game.Core.DeviceClock.UtcNow;
        float t = (float)now.TimeOfDay.TotalSeconds;
        _animState.Time = Step(_animState.Time, t, _clipLength, ref _lastSyncTime, Time.DeltaTime);
        _animation.Sample();
    }

    /// <summary>The state's new time for a server time of day <paramref name="t"/>; 0 when the phase wrapped.</summary>
    public static float Step(float current, float t, float clipLength, ref float lastSyncTime, float dt)
    {
        float phase = t % clipLength;
        float result;
        if (phase < lastSyncTime) result = 0f;
        else
        {
            float k = Math.Clamp(dt * 5f, 0f, 1f);
            float s = k * k * (3f - 2f * k);
            result = current * (1f - s) + phase * s;
        }

        lastSyncTime = phase;
        return result;
    }
}
