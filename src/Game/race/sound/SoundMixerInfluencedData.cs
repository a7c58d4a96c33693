using System.Text.Json.Serialization;
using Game.Protocol.Enums;

namespace Game.Race.Sound;

/// <summary>One ducked sub-type and the amount it is reduced by (it plays at 1 − <see cref="adjustValue"/>).</summary>
public sealed class SoundMixerInfluencedData
{
    [JsonConverter(typeof(JsonStringEnumConverter<SoundSubType>))]
    public SoundSubType soundSubType;

    public float adjustValue;
}
