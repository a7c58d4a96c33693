using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;
using Sample;

namespace Game.Tests.Ui;

/// <summary>
/// The sample items' pictures as a player meets them: every item row of the sample set, looked up the way its cells
/// look it up, shows a drawn picture and not the interface's plain disc, even when the discs were made first.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SampleItemPictureTests : PopupTest
{
    public SampleItemPictureTests()
    {
        // The interface's discs first: the drawn pictures must take their names over.
        UIIconAtlases.RegisterAtlases();
        SampleLobbyHudAtlases.Register();
        SampleDecorations.RegisterAll();
        SampleGarageIcons.Register();
        SampleProfilePictures.Register();
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
    }

    /// <summary>Distinct colours among the sprite's pixels where it lies in its page (every clear pixel counts as one).</summary>
    internal static int Colours(Sprite sprite)
    {
        var texture = Assert.IsType<Texture>(sprite.Texture);
        var r = sprite.PixelRect;
        var seen = new HashSet<Color32>();
        for (int y = (int)r.Y; y < (int)(r.Y + r.W); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Z); x++)
            {
                var c = texture.GetPixel(x, y);
                seen.Add(c.A == 0 ? default : c);
            }
        return seen.Count;
    }

    [Fact]
    public void Every_item_row_of_the_sample_set_shows_a_drawn_picture()
    {
        var rows = DataTableManager.Instance.GetDataTableList(nameof(ItemDataTable))!.DataList.Values.Cast<ItemDataTable>().ToList();
        Assert.NotEmpty(rows);
        var plain = new List<string>();
        foreach (var row in rows)
        {
            foreach (bool small in row.ItemType == ItemType.TuningMaterial ? new[] { false, true } : [false])
            {
                Sprite? shown = null;
                UIUtility.LoadIcon(row, s => shown = s, small);
                // A drawn picture: not the interface's stand-in disc, not one flat colour.
                if (shown is null || (int)shown.PixelSize.X == UIIconAtlases.DiscSize || Colours(shown) < 2) plain.Add($"{row.SerialNo} {row.ItemType} {row.Icon}{(small ? " (small)" : "")}");
            }
        }
        Assert.True(plain.Count == 0, "plain: " + string.Join("; ", plain));
    }

    [Fact]
    public void Every_picture_the_item_set_registers_is_drawn_under_its_name()
    {
        foreach (var (atlas, name) in SampleItemPictures.Names())
        {
            var sprite = SpriteAtlases.GetSprite(atlas, name);
            Assert.True(sprite is not null, $"{atlas}/{name} is missing");
            Assert.True((int)sprite!.PixelSize.X != UIIconAtlases.DiscSize && Colours(sprite) >= 3, $"{atlas}/{name} is plain");
        }
    }

    [Fact]
    public void Each_driver_has_a_portrait_of_its_own()
    {
        var drivers = DataTableManager.Instance.GetDataTableList(nameof(ItemDataTable))!.DataList.Values.Cast<ItemDataTable>()
            .Where(r => r.ItemType == ItemType.Driver).ToList();
        Assert.Equal(SampleDriverPortraits.Drivers.Length, drivers.Count);
        var looks = new HashSet<string>();
        foreach (var row in drivers)
        {
            var sprite = SpriteAtlases.GetSprite(nameof(ResourceManager.AtlasType.IconDriver), row.Icon);
            Assert.NotNull(sprite);
            Assert.Equal(SampleDriverPortraits.Size, (int)sprite.PixelSize.X);
            var texture = (Texture)sprite.Texture;
            var r = sprite.PixelRect;
            // The tile's colour (just inside its rim) and the hair above the forehead tell the drivers apart.
            looks.Add($"{texture.GetPixel((int)r.X + 8, (int)r.Y + 48)} {texture.GetPixel((int)r.X + 48, (int)r.Y + 70)}");
        }
        Assert.Equal(drivers.Count, looks.Count);
    }
}
