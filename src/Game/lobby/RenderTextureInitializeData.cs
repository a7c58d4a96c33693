namespace Game.Lobby;

/// <summary>A popup's render-texture settings for the lobby's event viewer (authoring data of the popup).</summary>
public sealed class RenderTextureInitializeData
{
    public enum TextureType
    {
        Default = 0,
        Square = 1,
    }

    public TextureType Type { get; set; }

    /// <summary>The picture's size in pixels (at least 16 on each side).</summary>
    public int Width { get; set; } = 512;
    public int Height { get; set; } = 512;

    /// <summary>Whether the viewer draws its backdrop behind the model (else a clear background).</summary>
    public bool ShowBackground { get; set; } = true;

    /// <summary>Whether the turntable ring shows under the model.</summary>
    public bool ShowModelRing { get; set; }

    public int BackgroundType { get; set; }
}
