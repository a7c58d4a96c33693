using Engine;

namespace Game.Race.Presentation;

/// <summary>A trail effect: it ends once more than its lifetime (the trail's time) of frame time has passed.</summary>
public sealed class EffectTrail : EffectBase
{
    public TrailRenderer? _trail;
    public float _lifeTime = 1f;
    private float _elapsedTime;

    public override EffectType Type => EffectType.Trail;

    public void SetTrail(TrailRenderer trail)
    {
        _trail = trail;
        _lifeTime = trail.Time;
    }

    public override void Play(bool isMe, Action? hideCallback)
    {
        base.Play(isMe, hideCallback);
        _elapsedTime = 0f;
    }

    public override void Replay()
    {
        _trail?.Clear();
        _elapsedTime = 0f;
    }

    public override void OnFrame()
    {
        _elapsedTime += Time.DeltaTime;
        if (_lifeTime < _elapsedTime) Hide();
    }
}
