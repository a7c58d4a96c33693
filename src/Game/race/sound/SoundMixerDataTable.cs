using Game.Protocol.Enums;

namespace Game.Race.Sound;

/// <summary>The ducking table: which sub-types duck which, and by how much.</summary>
public sealed class SoundMixerDataTable
{
    public List<SoundMixerData> MixerTableList = [];

    /// <summary>The first entry whose influencing sub-type is <paramref name="soundSubType"/>, or none.</summary>
    public SoundMixerData? Get(SoundSubType soundSubType)
    {
        foreach (var d in MixerTableList)
            if (d is not null && d.InfluentialType == soundSubType) return d;
        return null;
    }

    public bool HasDynamicValueDatas(SoundSubType soundSubType) => Get(soundSubType) is not null;
}
