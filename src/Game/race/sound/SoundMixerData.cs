using System.Text.Json.Serialization;
using Game.Protocol.Enums;

namespace Game.Race.Sound;

/// <summary>The sub-types that the sounds of <see cref="InfluentialType"/> duck while they play.</summary>
public sealed class SoundMixerData
{
    [JsonConverter(typeof(JsonStringEnumConverter<SoundSubType>))]
    public SoundSubType InfluentialType;

    public List<SoundMixerInfluencedData> InfluencedDatas = [];

    /// <summary>True when one of the influenced entries is <paramref name="soundSubType"/>.</summary>
    public bool Contains(SoundSubType soundSubType)
    {
        foreach (var d in InfluencedDatas)
            if (d is not null && d.soundSubType == soundSubType) return true;
        return false;
    }
}
