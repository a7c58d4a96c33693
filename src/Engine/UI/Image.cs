using System.Numerics;

namespace Engine;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners at native size, edges and centre stretched.</summary>
    Sliced,

    /// <summary>The sprite repeated at native size from the lower-left corner.</summary>
    Tiled,

    /// <summary>Part of the sprite by <see cref="Image.FillAmount"/>, along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>Direction of a filled image.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial 90: 0 lower left, 1 upper
/// left, 2 upper right, 3 lower right (the fan's centre). Radial 180 and 360: 0 bottom, 1 left, 2 top, 3 right (the
/// edge the sweep starts from).
/// </summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
    public const int Radial180Bottom = 0, Radial180Left = 1, Radial180Top = 2, Radial180Right = 3;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>
/// A sprite (or plain colour) on a rectangle: simple, nine-sliced, tiled or filled (horizontal, vertical, radial
/// 90/180/360 from an origin, clockwise or not), with tint, preserve-aspect and native size.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private float _pixelsPerUnit = 1f;

    /// <summary>The sprite drawn (null: a plain rectangle in <see cref="Graphic.Color"/>).</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            SetVerticesDirty();
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    public ImageType Type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }
    public bool FillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }

    /// <summary>Sprite pixels per canvas unit for sliced borders and tiles (default 1).</summary>
    public float PixelsPerUnitMultiplier { get => _pixelsPerUnit; set { _pixelsPerUnit = value > 0f ? value : 1f; SetVerticesDirty(); } }

    /// <summary>Share shown by a filled image (0..1).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_fillAmount == value) return;
            _fillAmount = value;
            SetVerticesDirty();
        }
    }

    /// <inheritdoc />
    public override ITexture? MainTexture => _sprite?.Texture;

    private protected override void CopyTo(Graphic copy, CloneMap map)
    {
        var i = (Image)copy;
        i._sprite = _sprite;
        i._type = _type;
        i._fillMethod = _fillMethod;
        i._fillOrigin = _fillOrigin;
        i._fillAmount = _fillAmount;
        i._fillClockwise = _fillClockwise;
        i._preserveAspect = _preserveAspect;
        i._fillCenter = _fillCenter;
        i._pixelsPerUnit = _pixelsPerUnit;
        LayoutRebuilder.MarkLayoutForRebuild(i.RectTransform);
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = _sprite.PixelSize;
    }

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float PreferredWidth => _sprite?.PixelSize.X ?? 0f;
    public float PreferredHeight => _sprite?.PixelSize.Y ?? 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;

    /// <inheritdoc />
    protected override bool CoversAt(Vector2 share)
    {
        if (_sprite is not { Texture: Texture texture }) return true;
        var uv = Vector2.Lerp(_sprite.UvMin, _sprite.UvMax, share);
        int x = Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1);
        int y = Math.Clamp((int)(uv.Y * texture.Height), 0, texture.Height - 1);
        return texture.GetPixel(x, y).A >= StencilMask.AlphaCutoff * 255f;
    }

    /// <summary>Vertices of one quad (two triangles) and of a sliced image's nine.</summary>
    private const int QuadVertices = 6, SlicedVertices = 9 * QuadVertices;

    /// <summary>
    /// An image hidden at load may have little or no geometry yet (a slider's fill at 0 has a rectangle of no width, a
    /// filled image nothing filled): the room to build and place it and in the draw list is made for its whole picture
    /// then (a quad, or a sliced image's nine), so the first time it shows more draws without making room.
    /// </summary>
    internal override (int Vertices, int Glyphs) Prepare()
    {
        var made = base.Prepare();
        int whole = _type switch
        {
            ImageType.Sliced => SlicedVertices,
            ImageType.Simple => QuadVertices,
            ImageType.Filled when _fillMethod is FillMethod.Horizontal or FillMethod.Vertical => QuadVertices,
            _ => 0,
        };
        if (made.Vertices >= whole) return made;
        Mesh.EnsureCapacity(whole);
        ReservePlacement(whole);
        return (whole, made.Glyphs);
    }

    /// <inheritdoc />
    protected override void Populate(UiRect rect)
    {
        var uvMin = _sprite?.UvMin ?? Vector2.Zero;
        var uvMax = _sprite?.UvMax ?? Vector2.One;
        var color = Color;
        if (_preserveAspect && _sprite is { } s && (_type is ImageType.Simple or ImageType.Filled)) rect = FitAspect(rect, s.PixelSize);
        switch (_type)
        {
            case ImageType.Sliced when _sprite is { HasBorder: true }:
                ImageGeometry.Sliced(Mesh, rect, _sprite, _pixelsPerUnit, _fillCenter, color);
                break;
            case ImageType.Tiled when _sprite is not null:
                ImageGeometry.Tiled(Mesh, rect, _sprite, _pixelsPerUnit, color);
                break;
            case ImageType.Filled:
                ImageGeometry.Filled(Mesh, rect, uvMin, uvMax, _fillMethod, _fillOrigin, _fillAmount, _fillClockwise, color);
                break;
            default:
                Mesh.AddQuad(rect.Min, rect.Max, uvMin, uvMax, color);
                break;
        }
    }

    private static UiRect FitAspect(UiRect rect, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f) return rect;
        float aspect = size.X / size.Y;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }
}
