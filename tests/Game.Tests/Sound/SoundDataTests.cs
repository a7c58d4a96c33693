/*
 * Checks the sound data containers and the sample sound files without starting an engine runtime.
 * The first two tests build a SoundDataContainer in memory; the last reads the sample JSON and
 * cross-checks it against the sound table and the clip files on disk. FindRepoFile locates those
 * files from wherever the tests are run.
 */
using System.Text.Json;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Sound;

namespace Game.Tests.Sound;

public sealed class SoundDataTests
{
    [Fact]
    public void Lookups_give_the_first_item_of_a_type_and_empty_without_one()
    {
        // Two Lobby entries show that list order decides: "A" is returned and "B" is never
        // reached. Types without an entry give an empty string, not null.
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
        // One list is too short (3 of 10) and the other too long (60 of 56), so a single call
        // covers both padding and trimming.
        var data = new SoundDataContainer
        {
            BGMList = [new() { type = BGMType.Login, soundName = "X" }, new(), new()],
            UIList = Enumerable.Range(0, 60).Select(i => new SoundUIItem { type = (UIType)(i % 56), soundName = "u" + i }).ToList(),
        };
        data.InitItemLists();
        Assert.Equal(10, data.BGMList.Count);
        Assert.Equal("X", data.BGMList[0].soundName);
        // Padding gives each new item the type equal to its index, 3 to 9. Items 1 and 2 already
        // existed and are left as they were, so they are skipped here.
        Assert.Equal(Enumerable.Range(3, 7).Select(i => (BGMType)i), data.BGMList.Skip(3).Select(i => i.type));
        Assert.Equal(56, data.UIList.Count);
        // Trimming cuts from the end: u56 to u59 go and u55 becomes the last.
        Assert.Equal("u55", data.UIList[^1].soundName);
    }

    [Fact]
    public void The_sample_sound_set_names_a_sound_row_for_every_interface_type_and_every_row_has_its_clip()
    {
        var rows = (SoundOptionDataTable_List)TableSource.ReadJson(() => new SoundOptionDataTable_List(),
            File.ReadAllText(FindRepoFile("data/sample/SoundOptionDataTable.json")));
        // Case is ignored here because the sound manager also finds its rows without regard to
        // case.
        var keys = rows.DataList.Values.Cast<SoundOptionDataTable>().Select(r => r.Key).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var data = JsonSerializer.Deserialize<SoundDataContainer>(File.ReadAllText(FindRepoFile("data/sample/Sounds/SoundData.json")), Assets.JsonOptions)!;
        var narrator = JsonSerializer.Deserialize<NarratorDataContainer>(File.ReadAllText(FindRepoFile("data/sample/Sounds/NarratorData.json")), Assets.JsonOptions)!;
        Assert.Equal(10, data.BGMList.Count);
        Assert.Equal(56, data.UIList.Count);
        Assert.Equal("", data.GetBgmName(BGMType.Matching));
        // Every interface moment has a sound: a type without a name plays nothing.
        Assert.Equal(Enum.GetValues<UIType>().Where(t => t != UIType.MAX), data.UIList.Select(u => u.type));
        // Selecting the types makes a failure list the interface types that lack a sound.
        Assert.Empty(data.UIList.Where(u => u.soundName.Length == 0).Select(u => u.type));
        Assert.Equal(0.6f, data.SoundMixerDatas.Get(SoundSubType.Voice)!.InfluencedDatas[0].adjustValue);
        // Gathers the names used by music, interface, narrator and car engine data. Empty names
        // are dropped because an entry may have no sound, as Matching does above.
        var named = data.BGMList.Select(b => b.soundName).Concat(data.UIList.Select(u => u.soundName))
            .Concat(narrator.NarratorList.SelectMany(n => n.soundName))
            .Concat([data.CarEngineSound.shiftUpSoundName, data.CarEngineSound.popingSoundName]).Where(k => k.Length > 0);
        Assert.All(named, k => Assert.Contains(k, keys));
        // A playing sound is known by its clip's name, and callers name it by its key: every row's clip is named by its key.
        Assert.All(rows.DataList.Values.Cast<SoundOptionDataTable>(), r => Assert.Equal(r.Key, r.ResName));
        var folder = Path.GetDirectoryName(FindRepoFile("data/sample/Sounds/SoundData.json"))!;
        foreach (var row in rows.DataList.Values.Cast<SoundOptionDataTable>())
        {
            // A type at or beyond MAX has no folder named after it, so no clip path can be built
            // for the row.
            if (row.SoundType >= (byte)SOUND_TYPE.MAX) continue;
            var path = Path.Combine(folder, ((SOUND_TYPE)row.SoundType).ToString(), row.ResName + ".ogg");
            Assert.True(File.Exists(path), path);
        }
    }

    /// <summary>
    /// Walks up from the test binaries' folder until the relative path exists below a parent, so it
    /// does not depend on the build output's depth. Throws when the drive root is passed without a
    /// match.
    /// </summary>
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
