using Game.Protocol.Enums;

namespace Game.Race.Sound;

/// <summary>One ducking influence: the influencing sub-type, the slot that plays it and the factor it applies.</summary>
public sealed class DynamicSoundData
{
    public SoundSubType soundSubType;
    public SoundRes? soundRes;

    /// <summary>The factor the influenced sub-type is multiplied by while the influence plays (1 − the table's reduction).</summary>
    public float adjustValue = 1f;
}
