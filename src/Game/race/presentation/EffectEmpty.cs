namespace Game.Race.Presentation;

/// <summary>The placeholder of a missing effect asset: every play ends at once (back to the pool, hide callback run).</summary>
public sealed class EffectEmpty : EffectBase
{
    public override EffectType Type => EffectType.Empty;

    public override void Play(bool isMe, Action? hideCallback)
    {
        base.Play(isMe, hideCallback);
        Hide();
    }
}
