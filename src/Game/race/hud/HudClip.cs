using Engine;

namespace Game.Race.Hud;

/// <summary>
/// A code-built HUD clip: a time line of <see cref="Length"/> seconds that advances by the frame time while playing and
/// hands each sampled time to <see cref="Sample"/>. Stands where the HUD assets hold a legacy clip. Main thread only.
/// </summary>
public sealed class HudClip : Component
{
    public float Length { get; set; } = 1f;

    /// <summary>Called with the clip time whenever it changes (play, seek, each frame while playing).</summary>
    public Action<float>? Sample { get; set; }

    /// <summary>Called once when the clip reaches its end.</summary>
    public Action? Ended { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Ping-pong wrapping: the time runs to the end and back again until stopped, and never ends.</summary>
    public bool PingPong { get; set; }

    private bool _backwards;

    public float Time { get; private set; }

    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        _backwards = false;
        PlayCount++;
        Seek(0f);
    }

    public void Stop() => IsPlaying = false;

    public void Seek(float time)
    {
        Time = Math.Clamp(time, 0f, Length);
        Sample?.Invoke(Time);
    }

    public override void OnFrame()
    {
        if (!IsPlaying) return;
        if (PingPong)
        {
            float step = Engine.Time.DeltaTime, at = Time + (_backwards ? -step : step);
            if (Length <= 0f) at = 0f;
            else
                while (at > Length || at < 0f)
                {
                    at = at > Length ? 2f * Length - at : -at;
                    _backwards = !_backwards;
                }
            Seek(at);
            return;
        }

        float t = Time + Engine.Time.DeltaTime;
        if (t >= Length)
        {
            IsPlaying = false;
            Seek(Length);
            Ended?.Invoke();
            return;
        }

        Seek(t);
    }
}
