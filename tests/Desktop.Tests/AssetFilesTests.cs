/*
 * Checks that AssetFiles turns an address into an image file under Assets.Root and reads that file
 * into a texture. Each test writes its own files to the temp folder and removes them in a finally
 * block. The first test also points the process-wide Assets.Root at its folder and has to put the
 * old value back, whatever the assertions do.
 */
using Engine;
using Engine.Raylib;
using Raylib_cs;

namespace Desktop.Tests;

// It moves the process's asset folder for a moment: never beside another test that moves it or that reads assets.
[Collection(nameof(TrackViewTests))]
public class AssetFilesTests
{
    [Fact]
    public void Images_are_found_by_address_inside_the_asset_folder_and_read_bottom_row_first()
    {
        var previousRoot = Assets.Root;
        var dir = Directory.CreateTempSubdirectory("desktop-assets-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Signs"));
            var file = Path.Combine(dir.FullName, "Signs", "arrow.png");
            // Three colours, two of them at opposite corners, so a picture flipped or mirrored on
            // reading fails a pixel check below.
            var image = Raylib.GenImageColor(3, 2, Raylib_cs.Color.Blue);
            Raylib.ImageDrawPixel(ref image, 0, 0, Raylib_cs.Color.Red);     // top left of the picture
            Raylib.ImageDrawPixel(ref image, 2, 1, Raylib_cs.Color.White);   // bottom right
            Assert.True(Raylib.ExportImage(image, file));
            Raylib.UnloadImage(image);
            // This file really exists one level above the root, so a null answer for it shows the
            // path was refused, not that nothing was there.
            File.WriteAllText(Path.Combine(dir.Parent!.FullName, $"{dir.Name}-outside.png"), "not in the asset folder");
            Assets.Root = dir.FullName;

            Assert.Equal(file, AssetFiles.Find("Signs/arrow", AssetFiles.ImageExtensions));
            Assert.Equal(file, AssetFiles.Find("Signs/arrow.png", AssetFiles.ImageExtensions));
            Assert.Null(AssetFiles.Find("Signs/missing", AssetFiles.ImageExtensions));
            Assert.Null(AssetFiles.Find($"../{dir.Name}-outside", AssetFiles.ImageExtensions));
            Assert.Null(AssetFiles.Find(Path.Combine(dir.Parent!.FullName, $"{dir.Name}-outside.png"), AssetFiles.ImageExtensions));

            var texture = AssetFiles.ReadTexture(file);
            Assert.NotNull(texture);
            Assert.Equal((3, 2), (texture.Width, texture.Height));
            Assert.Equal(new Color32(230, 41, 55), texture.GetPixel(0, 1)); // the picture's top row is the texture's last
            // Picture row 1 of 2 becomes texture row 2 - 1 - 1 = 0, with x unchanged.
            Assert.Equal(new Color32(255, 255, 255), texture.GetPixel(2, 0));
            Assert.Equal(new Color32(0, 121, 241), texture.GetPixel(1, 0));
        }
        finally
        {
            // Restored before the deletes, so a delete that throws cannot leave the process on the
            // temporary root.
            Assets.Root = previousRoot;
            File.Delete(Path.Combine(dir.Parent!.FullName, $"{dir.Name}-outside.png"));
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void An_unreadable_image_answers_null()
    {
        var file = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.png");
        File.WriteAllText(file, "this is not a picture");
        try
        {
            Assert.Null(AssetFiles.ReadTexture(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
