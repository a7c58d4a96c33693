namespace Game.Race.Sound;

/// <summary>Nothing muted: every slot and the music are unmuted.</summary>
public sealed class DefaultVolumeState(SoundManager parent) : BaseVolumeState(parent)
{
    public override void Execute(SoundRes? res)
    {
        foreach (var slot in _parent.SoundList)
            if (slot.HasSource && slot.Audio!.Mute) slot.Audio.Mute = false;
        if (_parent.BGMRes is { HasSource: true } bgm) bgm.Audio!.Mute = false;
    }
}
