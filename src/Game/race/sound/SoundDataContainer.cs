namespace Game.Race.Sound;

/// <summary>
/// The sound data asset ("Sounds/SoundData"): the music key of each <see cref="BGMType"/>, the interface sound of each
/// <see cref="UIType"/>, the single-clip engine sound settings and the ducking table. Loaded once by the sound manager.
/// </summary>
public sealed class SoundDataContainer
{
    public const string DATA_NAME = "SoundData";

    public List<SoundBGMItem> BGMList = [];
    public List<SoundUIItem> UIList = [];
    public EngineSoundAttr CarEngineSound = new();
    public EngineSoundAttr BikeEngineSound = new();
    public SoundMixerDataTable SoundMixerDatas = new();
    public bool VisibleBGMList;
    public bool VisibleUIList;

    /// <summary>The key of the first music item of <paramref name="type"/>; empty when there is none.</summary>
    public string GetBgmName(BGMType type)
    {
        foreach (var item in BGMList)
            if (item is not null && item.type == type) return item.soundName ?? string.Empty;
        return string.Empty;
    }

    /// <summary>The key of the first interface item of <paramref name="type"/>; empty when there is none.</summary>
    public string GetUISoundName(UIType type)
    {
        foreach (var item in UIList)
            if (item is not null && item.type == type) return item.soundName ?? string.Empty;
        return string.Empty;
    }

    /// <summary>Authoring aid: trims or pads the music list to 10 and the interface list to 56 items; existing items keep their contents.</summary>
    public void InitItemLists()
    {
        while (BGMList.Count > (int)BGMType.MAX) BGMList.RemoveAt(BGMList.Count - 1);
        for (var i = BGMList.Count; i < (int)BGMType.MAX; i++) BGMList.Add(new SoundBGMItem { type = (BGMType)i });
        while (UIList.Count > (int)UIType.MAX) UIList.RemoveAt(UIList.Count - 1);
        for (var i = UIList.Count; i < (int)UIType.MAX; i++) UIList.Add(new SoundUIItem { type = (UIType)i });
    }
}
