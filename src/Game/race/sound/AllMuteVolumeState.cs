/*
 * Sets only the Mute flag of existing sources, leaving their volumes alone, so DefaultVolumeState
 * undoes it by clearing that flag.
 */
namespace Game.Race.Sound;

/// <summary>Every slot and the music are muted.</summary>
public sealed class AllMuteVolumeState(SoundManager parent) : BaseVolumeState(parent)
{
    public override void Execute(SoundRes? res)
    {
        foreach (var slot in _parent.SoundList)
            if (slot.HasSource) slot.Audio!.Mute = true;
        if (_parent.BGMRes is { HasSource: true } bgm) bgm.Audio!.Mute = true;
    }
}
