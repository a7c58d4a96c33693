using Game.Race.Sound;

namespace Game.Tests.Sound;

public sealed class SoundDataTests
{
    [Fact]
    public void Lookups_give_the_first_item_of_a_type_and_empty_without_one()
    {
        var data = new SoundDataContainer
        {
            BGMList = [new() { type = BGMType.Lobby, soundName = "A" }, new() { type = BGMType.Lobby, soundName = "B" }],
            UIList = [new() { type = UIType.ButtonClick, soundName = "Click" }],
        };
        Assert.Equal("A", data.GetBgmName(BGMType.Lobby));
        Assert.Equal("", data.GetBgmName(BGMType.Matching));
        Assert.Equal("Click", data.GetUISoundName(UIType.ButtonClick));
        Assert.Equal("", data.GetUISoundName(UIType.RacePassLvUp));
    }

    [Fact]
    public void InitItemLists_trims_and_pads_keeping_existing_items()
    {
        var data = new SoundDataContainer
        {
            BGMList = [new() { type = BGMType.Login, soundName = "X" }, new(), new()],
            UIList = Enumerable.Range(0, 60).Select(i => new SoundUIItem { type = (UIType)(i % 56), soundName = "u" + i }).ToList(),
        };
        data.InitItemLists();
        Assert.Equal(10, data.BGMList.Count);
        Assert.Equal("X", data.BGMList[0].soundName);
        Assert.Equal(Enumerable.Range(3, 7).Select(i => (BGMType)i), data.BGMList.Skip(3).Select(i => i.type));
        Assert.Equal(56, data.UIList.Count);
        Assert.Equal("u55", data.UIList[^1].soundName);
    }

    [Fact]
    public void The_sample_assets_read_as_json()
    {
        var root = FindRepoFile("data/sample/Sounds/SoundData.json");
        var data = System.Text.Json.JsonSerializer.Deserialize<SoundDataContainer>(File.ReadAllText(root), Engine.Assets.JsonOptions)!;
        Assert.Equal(10, data.BGMList.Count);
        Assert.Equal(56, data.UIList.Count);
        Assert.Equal("", data.GetBgmName(BGMType.Matching));
        Assert.True(data.SoundMixerDatas.HasDynamicValueDatas(Game.Protocol.Enums.SoundSubType.Voice));
        var narrator = System.Text.Json.JsonSerializer.Deserialize<NarratorDataContainer>(
            File.ReadAllText(FindRepoFile("data/sample/Sounds/NarratorData.json")), Engine.Assets.JsonOptions)!;
        Assert.Contains(narrator.NarratorList, n => n.narratorType == NarratorDataContainer.NarratorType.FinalLap);
    }

    internal static string FindRepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(relative);
    }
}
