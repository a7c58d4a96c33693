using System.Text.Json;
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Presentation;

namespace Game.Race.Items;

/// <summary>
/// The ability effect asset ("Ability/AbilityData.asset"): per ability type the effects and sounds an applied
/// ability plays. Loaded when the race state is set up and held in <c>RaceStorage.AbilityData</c>; read-only after
/// <see cref="Initialize"/>. Main thread.
/// </summary>
public sealed class AbilityDataContainer
{
    public const string DATA_NAME = "AbilityData";
    public const string DATA_PATH = "Ability/";

    public sealed class AbilityFXData
    {
        public AbilityType AbilityType { get; set; }
        public string FxPath { get; set; } = string.Empty;
        public string FxName { get; set; } = string.Empty;
        public TransformContainer.PositionType FxPosition { get; set; }
        public string SfxName { get; set; } = string.Empty;
        public bool IsVisible { get; set; }
    }

    public List<AbilityFXData> AbilityDataList { get; set; } = [];

    public Dictionary<AbilityType, List<AbilityFXData>> AbilityDataDic { get; } = [];

    /// <summary>Builds the lookup once; nothing when it already holds entries.</summary>
    public void Initialize()
    {
        if (AbilityDataDic.Count > 0) return;
        foreach (var e in AbilityDataList ?? [])
        {
            if (e is null) continue;
            if (!AbilityDataDic.TryGetValue(e.AbilityType, out var list)) AbilityDataDic[e.AbilityType] = list = [];
            list.Add(e);
        }
    }

    public void Clear() => AbilityDataDic.Clear();

    /// <summary>Reads the asset's JSON; none (logged) when unreadable.</summary>
    public static AbilityDataContainer? Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            var data = JsonSerializer.Deserialize<AbilityDataContainer>(json, TrackItemDataContainer.JsonOptions);
            data?.Initialize();
            return data;
        }
        catch (JsonException e)
        {
            Log.Error($"[AbilityDataContainer] the asset could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads and initialises the asset; none when it is missing or unreadable.</summary>
    public static async Task<AbilityDataContainer?> LoadAsync()
    {
        var bytes = await ResourceManager.LoadWhenAnswered<byte[]>(DATA_PATH, DATA_NAME, ResourceConfig.ASSET_EXTENSION);
        return bytes is null ? null : Parse(bytes);
    }
}
