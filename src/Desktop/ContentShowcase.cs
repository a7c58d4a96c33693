using System.Numerics;
using Engine;
using Game.App;

namespace Desktop;

/// <summary>
/// Shows two textures of the packaged content on the interface sample: one registered under the label Local and one
/// under the label Remote, both loaded through the resource facade once the asset start-up has registered them.
/// </summary>
public static class ContentShowcase
{
    /// <summary>Where the local (orange) and remote (blue) textures are drawn, window pixels from the top left.</summary>
    public static readonly (int X, int Y, int Width, int Height) LocalRect = (400, 600, 60, 60);

    public static readonly (int X, int Y, int Width, int Height) RemoteRect = (480, 610, 120, 30);

    public static void Build()
    {
        var canvas = UiFactory.CreateCanvas("Content Canvas", 11);
        var local = Place(canvas.Transform, "Local Content", LocalRect);
        var remote = Place(canvas.Transform, "Remote Content", RemoteRect);
        Show(local, remote).Forget();
    }

    private static async Task Show(RawImage local, RawImage remote)
    {
        await AssetStartup.Run();
        local.Texture = await ResourceManager.LoadTexture("UI_Texture", "ContentLogo");
        remote.Texture = await ResourceManager.LoadTexture("UI_Texture", "ContentBanner");
        if (local.Texture is null || remote.Texture is null) Log.Warning("The packaged content textures could not be loaded.");
    }

    private static RawImage Place(Transform parent, string name, (int X, int Y, int Width, int Height) r)
    {
        var image = UiFactory.CreateRect(name, parent).SceneObject.AddComponent<RawImage>();
        image.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(r.X, 720 - r.Y - r.Height), new Vector2(r.Width, r.Height));
        return image;
    }
}
