namespace Engine;

/// <summary>
/// A texture drawn over the rectangle with a uv rectangle: any engine texture, a <see cref="RenderTexture"/> that a
/// camera draws into (a 3D model view) included.
/// </summary>
public sealed class RawImage : Graphic
{
    private ITexture? _texture;
    private UiRect _uvRect = new(0f, 0f, 1f, 1f);

    public ITexture? Texture
    {
        get => _texture;
        set { _texture = value; SetVerticesDirty(); }
    }

    /// <summary>The part of the texture shown (0..1, v up).</summary>
    public UiRect UvRect
    {
        get => _uvRect;
        set { _uvRect = value; SetVerticesDirty(); }
    }

    /// <inheritdoc />
    public override ITexture? MainTexture => _texture;

    private protected override void CopyTo(Graphic copy, CloneMap map)
    {
        var r = (RawImage)copy;
        r._texture = _texture;
        r._uvRect = _uvRect;
    }

    /// <summary>Sizes the rectangle to the texture's pixels times the uv rectangle.</summary>
    public void SetNativeSize()
    {
        if (_texture is null) return;
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new System.Numerics.Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    /// <inheritdoc />
    protected override void Populate(UiRect rect) => Mesh.AddQuad(rect.Min, rect.Max, _uvRect.Min, _uvRect.Max, Color);
}
