/*
 * Checks that the icon names in a sample JSON table load as sprites from the matching atlas, and
 * that no two names in one column draw the same pixels. The theory registers the sample atlases,
 * gets the distinct names from Column, then turns each sprite's pixels into a string and adds it
 * to a set that rejects repeats.
 */
using System.Text.Json;
using Engine;
using Game.App;
using Sample;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class ItemIconAtlasTests
{
    private static string SampleFile(string name)
    {
        // Climbs from the test binaries' folder to the one holding Racing.slnx, so the output
        // depth doesn't matter; past the drive root dir is null and the next statement throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Racing.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), "data", "sample", name);
    }

    private static List<string> Column(string table, string column)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(SampleFile(table)));
        // Rows may share an icon; without Distinct a repeated name would fail as its own
        // lookalike.
        return [.. doc.RootElement.EnumerateArray().Select(row => row.GetProperty(column).GetString()!).Distinct()];
    }

    [Theory]
    [InlineData(ResourceManager.AtlasType.IconTrackItem, "TrackItemDataTable.json", "TrackItemIcon")]
    [InlineData(ResourceManager.AtlasType.IconAbility, "VehicleAbilityGroupDataTable.json", "Icon")]
    public void Every_icon_the_sample_tables_name_loads_from_its_atlas_and_no_two_glyphs_look_the_same(ResourceManager.AtlasType atlas, string table, string column)
    {
        using var f = new HudFixture();
        SampleHudAtlases.Register();
        var names = Column(table, column);
        Assert.NotEmpty(names);
        var looks = new HashSet<string>();
        foreach (var name in names)
        {
            Sprite? sprite = null;
            ResourceManager.LoadSprite(atlas, name, s => sprite = s);
            Assert.True(sprite is not null, $"{atlas} has no sprite '{name}'");
            var page = (Texture)sprite!.Texture;
            var r = sprite.PixelRect;
            var pixels = new System.Text.StringBuilder();
            // Z and W of the rectangle serve as width and height.
            for (int y = (int)r.Y; y < (int)(r.Y + r.W); y++)
                for (int x = (int)r.X; x < (int)(r.X + r.Z); x++)
                    pixels.Append(page.Pixels[y * page.Width + x].GetHashCode()).Append(',');
            Assert.True(looks.Add(pixels.ToString()), $"'{name}' looks like another icon");
        }
    }
}
