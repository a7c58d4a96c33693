namespace Game.Race.Sound;

/// <summary>
/// Every effect slot but one is muted (the music is not touched) until that slot's sound stops; then the manager
/// returns to Default. The end is polled once per frame.
/// </summary>
public sealed class OtherMuteVolumeState(SoundManager parent) : BaseVolumeState(parent)
{
    private SoundRes? _untilEvent;

    /// <summary>The slot whose end is awaited, or none.</summary>
    public SoundRes? Watched => _untilEvent;

    public override void Execute(SoundRes? res)
    {
        foreach (var slot in _parent.SoundList)
        {
            if (!slot.HasSource) continue;
            slot.Audio!.Mute = res is null || !ReferenceEquals(slot.Audio, res.Audio);
        }
        _untilEvent = res;
    }

    public override void Exit() => _untilEvent = null;

    internal override void Poll()
    {
        if (_untilEvent is null || _untilEvent.IsPlaying) return;
        _untilEvent = null;
        _parent.SetVolumeState(eVolumeState.Default, null);
    }
}
