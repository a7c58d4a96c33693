/*
 * Paints three plain-coloured PNGs, packs them with SpriteAtlasFiles.Build, then loads the sprites
 * back by atlas and sprite name and compares size and colour. Loading goes through the
 * process-wide Assets.Root and the atlas cache, so the test points the root at its temporary
 * folder and puts everything back at the end.
 */
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

// It moves the process's asset folder for a moment: never beside another test that moves it or that reads assets.
[Collection(nameof(TrackViewTests))]
public class SpriteAtlasFilesTests
{
    [Fact]
    public void The_build_step_packs_a_folder_of_pngs_into_pages_and_an_index_that_loads_back_by_atlas_name()
    {
        var previousRoot = Assets.Root;
        var dir = Directory.CreateTempSubdirectory("desktop-atlas-");
        try
        {
            var source = Directory.CreateDirectory(Path.Combine(dir.FullName, "src"));
            var colours = new Dictionary<string, Color32> { ["Missile"] = new(200, 10, 10), ["Shield"] = new(10, 200, 10), ["Booster"] = new(10, 10, 200) };
            foreach (var (name, colour) in colours)
            {
                // The height depends on the name, 23 for "Missile" and 22 for "Shield", so a
                // mixed-up size can show as well as a wrong colour.
                var t = new Texture(24, 16 + name.Length, name);
                t.Fill(colour);
                SpriteAtlasFiles.WritePng(t, Path.Combine(source.FullName, name + ".png"));
            }
            var output = Path.Combine(dir.FullName, "assets", "UI_Atlas");
            // Three sprites 24 wide need 72 pixels, more than the 64 of a page, so they cannot all
            // lie in one row.
            SpriteAtlasFiles.Build(source.FullName, output, "IconTrackItem", pageSize: 64);
            Assert.True(File.Exists(Path.Combine(output, "IconTrackItem.json")));

            Assets.Root = Path.Combine(dir.FullName, "assets");
            AssetFiles.RegisterLoaders();
            // Atlases cached by earlier tests are dropped, so the sprites must come from the files
            // just built.
            SpriteAtlases.Clear();
            foreach (var (name, colour) in colours)
            {
                var sprite = SpriteAtlases.GetSprite("IconTrackItem", name);
                Assert.NotNull(sprite);
                Assert.Equal((24f, 16f + name.Length), (sprite.Rect.Width, sprite.Rect.Height));
                // The pixel is taken 3 in from the sprite's corner, so a wrong place on the page
                // would give another colour or none.
                Assert.Equal(colour, ((Texture)sprite.Texture).GetPixel((int)sprite.Rect.X + 3, (int)sprite.Rect.Y + 3));
            }
        }
        finally
        {
            // The caches are emptied as well as the root restored, or later tests could be given
            // sprites from the deleted folder.
            SpriteAtlases.Clear();
            Assets.Clear();
            Assets.Root = previousRoot;
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
