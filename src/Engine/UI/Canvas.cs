using System.Numerics;

namespace Engine;

/// <summary>How a root canvas is placed.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything, one canvas unit per screen pixel times the scale factor.</summary>
    ScreenSpaceOverlay,

    /// <summary>On a plane in front of <see cref="Canvas.WorldCamera"/> at <see cref="Canvas.PlaneDistance"/>, filling its view.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of an interface tree (or a nested part of one). A root canvas sizes its rectangle to the screen divided
/// by <see cref="ScaleFactor"/>; canvases draw in order of mode (camera canvases first), then <see cref="SortingOrder"/>,
/// then creation. A nested canvas draws inside its parent's list unless it overrides sorting.
/// </summary>
/// <remarks>Screen positions are pixels from the bottom left (as the camera's). Main thread only.</remarks>
public sealed class Canvas : UiElement
{
    private static int _serials;

    private CanvasRenderMode _renderMode;
    private Camera? _worldCamera;
    private float _planeDistance = 100f;
    private int _sortingOrder;
    private bool _overrideSorting;
    private float _scaleFactor = 1f;
    private bool _drawDirty = true;
    private bool _placementsDirty;
    private int _listedProjection;
    private readonly List<ListedGraphic> _listed = new(64);
    private int _cameraVersion = -1;
    private Vector2 _cameraScreen;
    private Matrix4x4 _cameraViewProjection;
    private bool _projected;
    private (float Fov, float Near, float Far) _cameraLens;

    internal readonly int Serial = ++_serials;

    /// <summary>Changes whenever the mapping from world to screen changes (mode, camera pose, screen size).</summary>
    internal int ProjectionVersion;

    internal override void Attached(RectTransform rect) => rect.OwnCanvas = this;

    /// <summary>What this canvas draws (rebuilt at the interface update when something changed).</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Placement of a root canvas.</summary>
    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set { if (_renderMode != value) { _renderMode = value; RootChanged(); } }
    }

    /// <summary>The camera of a camera-space canvas (null: drawn as an overlay).</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera;
        set { _worldCamera = value; RootChanged(); }
    }

    /// <summary>Distance of a camera-space canvas in front of its camera.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set { _planeDistance = value; RootChanged(); }
    }

    /// <summary>Draw order among canvases (higher draws later, on top). Settable at run time.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; UiSystem.Current.CanvasTreeChanged(); } }
    }

    /// <summary>A nested canvas with this set draws on its own, by its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting != value) { _overrideSorting = value; UiSystem.Current.CanvasTreeChanged(); MarkAllDirty(); } }
    }

    /// <summary>Screen pixels per canvas unit of a root canvas (a scaler sets it).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            value = value > 0f && float.IsFinite(value) ? value : 1f;
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            RootChanged();
        }
    }

    /// <summary>The nearest enclosing canvas, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => Transform.Parent?.Rect?.Canvas;

    /// <summary>True when no canvas encloses this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The outermost canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>True when the canvas places things by a camera (camera mode with a live camera, here or at its root).</summary>
    public Camera? EffectiveCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode == CanvasRenderMode.ScreenSpaceCamera && root._worldCamera is { } cam && cam.IsAlive ? cam : null;
        }
    }

    internal bool HasOwnDrawList => IsRootCanvas || _overrideSorting;

    /// <inheritdoc />
    public override void OnEnable()
    {
        UiSystem.Current.CanvasEnabled(this, true);
        MarkAllDirty();
    }

    /// <inheritdoc />
    public override void OnDisable()
    {
        UiSystem.Current.CanvasEnabled(this, false);
        MarkAllDirty();
    }

    /// <summary>Marks the draw list for a rebuild at the next interface update.</summary>
    public void MarkDrawDirty() => _drawDirty = true;

    /// <summary>True when the draw list waits for a rebuild.</summary>
    public bool IsDrawDirty => _drawDirty || _placementsDirty;

    /// <summary>
    /// Marks that only graphics already listed moved or changed their geometry: the next update writes their new
    /// places over the old ones in the list (or lists everything again when one no longer fits its room).
    /// </summary>
    internal void PlacementsChanged() => _placementsDirty = true;

    /// <summary>A graphic as last listed: the alpha it was drawn with, whether it drew, its command and hit target (-1: none).</summary>
    private readonly record struct ListedGraphic(Graphic Graphic, float Alpha, bool Draw, int Command, int Hit);

    /// <summary>Lays out every pending rectangle and rebuilds every changed draw list now.</summary>
    public static void ForceUpdateCanvases() => UiSystem.Current.Update();

    /// <summary>A world point of this canvas's space in screen pixels from the bottom left (as of the last interface update).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (!_projected) return new Vector2(world.X, world.Y);
        var clip = Vector4.Transform(new Vector4(world, 1f), _cameraViewProjection);
        if (MathF.Abs(clip.W) < 1e-12f) return _cameraScreen * 0.5f;
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * _cameraScreen.X, (clip.Y / clip.W * 0.5f + 0.5f) * _cameraScreen.Y);
    }

    /// <summary>The ray through a screen point (from the bottom left) into this canvas's space.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenRay(Vector2 screen)
    {
        if (EffectiveCamera is { } cam) return cam.ScreenPointToRay(screen);
        return (new Vector3(screen, -10_000f), Vector3.UnitZ);
    }

    private void RootChanged()
    {
        RectTransform.SetDirty();
        MarkAllDirty();
    }

    internal void MarkAllDirty()
    {
        _drawDirty = true;
        RectTransform.DrawingCanvas?.MarkDrawDirty();
    }

    /// <summary>Fits a root canvas to the screen (overlay) or to its camera's view (camera mode).</summary>
    internal void UpdateRoot(Vector2 screen)
    {
        if (!IsRootCanvas) return;
        var rect = RectTransform;
        var size = screen / _scaleFactor;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        var cam = EffectiveCamera;
        if (_projected != cam is not null)
        {
            _drawDirty = true;
            ProjectionVersion++;
        }
        _projected = cam is not null;
        if (cam is null)
        {
            rect.AnchoredPosition3D = new Vector3(screen * 0.5f, 0f);
            SetIfChanged(Transform, Vector3.One * _scaleFactor, Quaternion.Identity);
            return;
        }
        var camT = cam.Transform;
        if (camT.Version != _cameraVersion || _cameraScreen != Camera.ScreenSize || _cameraLens != (cam.FieldOfView, cam.Near, cam.Far))
        {
            _cameraVersion = camT.Version;
            _cameraLens = (cam.FieldOfView, cam.Near, cam.Far);
            _cameraScreen = Camera.ScreenSize;
            _cameraViewProjection = cam.ViewMatrix * cam.ProjectionMatrix;
            _drawDirty = true;
            ProjectionVersion++;
        }
        var worldHeight = 2f * _planeDistance * MathF.Tan(cam.FieldOfView * (MathF.PI / 180f) * 0.5f);
        var unit = screen.Y > 0f ? worldHeight / screen.Y * _scaleFactor : 1f;
        rect.AnchoredPosition3D = camT.Position + camT.Forward * _planeDistance;
        SetIfChanged(Transform, Vector3.One * unit, camT.Rotation);
    }

    private static void SetIfChanged(Transform t, Vector3 scale, Quaternion rotation)
    {
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.LocalRotation != rotation) t.LocalRotation = rotation;
    }

    /// <summary>
    /// For a canvas built at load whose parts show later (a result screen made hidden with its level): builds the
    /// geometry of every graphic under it, shown or hidden, makes room in each to place it and in the draw list for
    /// all of them at once, so that showing any of its parts later allocates nothing for the draw. Texts given later
    /// need their room made first (<see cref="Label.ReserveText"/>).
    /// </summary>
    public void PrepareHidden()
    {
        int vertices = 0, glyphs = 0, commands = 0, hits = 0;
        Prepare(Transform, ref vertices, ref glyphs, ref commands, ref hits);
        DrawList.Reserve(vertices, glyphs, commands, hits);
        _listed.EnsureCapacity(commands);
    }

    /// <summary>
    /// <see cref="PrepareHidden()"/> for one part made hidden at load, under whichever canvas draws it (a tab that shows
    /// when its panel folds away, in a page that is drawn already): builds the geometry of every graphic under
    /// <paramref name="part"/>, shown or hidden, makes room in each to place it and room in that canvas's draw list for
    /// the part beside what the list holds now. Texts given later need their room made first
    /// (<see cref="Label.ReserveText"/>). Only the part's graphics when no canvas draws it yet.
    /// </summary>
    public static void PreparePart(Transform part)
    {
        ArgumentNullException.ThrowIfNull(part);
        int vertices = 0, glyphs = 0, commands = 0, hits = 0;
        Prepare(part, ref vertices, ref glyphs, ref commands, ref hits);
        if (part.Rect?.DrawingCanvas is not { } canvas) return;
        var list = canvas.DrawList;
        list.Reserve(list.VertexCount + vertices, list.GlyphCount + glyphs, list.CommandCount + commands, list.HitCount + hits);
        canvas._listed.EnsureCapacity(canvas._listed.Count + commands);
    }

    private static void Prepare(Transform t, ref int vertices, ref int glyphs, ref int commands, ref int hits)
    {
        if (t.Rect?.Graphic is { IsDestroyed: false } graphic)
        {
            var (v, g) = graphic.Prepare();
            vertices += v;
            glyphs += g;
            commands++;
            if (graphic.RaycastTarget) hits++;
        }
        for (int i = 0; i < t.ChildCount; i++) Prepare(t.GetChild(i), ref vertices, ref glyphs, ref commands, ref hits);
    }

    /// <summary>Rebuilds the draw list when something under the canvas changed.</summary>
    internal void BuildDrawList()
    {
        if (!_drawDirty)
        {
            if (!_placementsDirty) return;
            _placementsDirty = false;
            if (Patch()) return;
        }
        _drawDirty = false;
        _placementsDirty = false;
        TakeRootProjection();
        var list = DrawList;
        list.Clear();
        _listed.Clear();
        var (alpha, blocks) = CanvasGroup.Inherited(Transform.Parent);
        bool clipped = false;
        UiRect clip = default;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            // A canvas drawn on its own comes after its parent canvas has taken its stencil masks down again: those
            // clip it to their bounds only.
            if (t.Rect?.Mask is { } m && m.IsActiveAndEnabled)
            {
                var r = m.ScreenRect(this);
                clip = clipped ? clip.Intersect(r) : r;
                clipped = true;
            }
            if (t.Rect?.Stencil is { } st && st.IsActiveAndEnabled)
            {
                var r = st.ScreenRect(this);
                clip = clipped ? clip.Intersect(r) : r;
                clipped = true;
            }
        }
        Visit(Transform, alpha, blocks, clipped, clip, 0, null, top: true);
        _listedProjection = ProjectionVersion;
        // As the draw list does after its first build: room for twice as much, so growth later allocates nothing.
        if (list.Builds == 1) _listed.EnsureCapacity(_listed.Count * 2);
    }

    private void TakeRootProjection()
    {
        if (IsRootCanvas) return;
        // A nested canvas places its elements with its root's projection.
        var root = RootCanvas;
        _projected = root._projected;
        _cameraViewProjection = root._cameraViewProjection;
        _cameraScreen = root._cameraScreen;
        ProjectionVersion = root.ProjectionVersion;
    }

    /// <summary>
    /// Writes the new places of the listed graphics that moved or changed over their old ones, in list order; false
    /// (the caller lists everything again) when one no longer fits its room or something else changed meanwhile.
    /// </summary>
    private bool Patch()
    {
        TakeRootProjection();
        if (ProjectionVersion != _listedProjection) return false;
        var list = DrawList;
        foreach (var e in _listed)
        {
            var g = e.Graphic;
            if (g.IsDestroyed) return false;
            g.RectTransform.EnsureLaidOut();
            if (!g.Replace(list, this, e.Alpha, e.Draw, e.Command)) return false;
            if (e.Hit >= 0 && !list.MoveHit(e.Hit, g, g.PlacedQuad)) return false;
        }
        if (_drawDirty) return false;
        list.Patched();
        return true;
    }

    private void Visit(Transform t, float alpha, bool blocks, bool clipped, UiRect clip, int level, Graphic? shape, bool top)
    {
        var rect = t.Rect;
        if (rect is null || !t.SceneObject.ActiveInHierarchy) return;
        if (!top && rect.OwnCanvas is { } nested && nested.IsAlive)
        {
            if (!nested.Enabled) return;
            if (nested._overrideSorting) return;
        }
        if (rect.Group is { } g && g.IsActiveAndEnabled)
        {
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }
        var stencil = rect.Stencil is { } sm && sm.IsActiveAndEnabled ? sm : null;
        bool shaped = stencil is not null && stencil.IsShaped && level < MaxStencilLevel;
        int push = -1;
        if (rect.Graphic is { } graphic && graphic.IsActiveAndEnabled)
        {
            rect.EnsureLaidOut();
            bool draw = shaped || ((rect.Mask is not { ShowMaskGraphic: false } || !rect.Mask.IsActiveAndEnabled) && stencil is not { ShowMaskGraphic: false });
            int commands = DrawList.CommandCount, hit = -1;
            graphic.Emit(DrawList, this, alpha, clipped, clip, draw);
            if (DrawList.CommandCount > commands)
            {
                if (shaped) push = DrawList.MarkLastStencil(level, UiStencilPass.Push, stencil!.ShowMaskGraphic);
                else if (level > 0 || graphic.Material?.GetInt(UiMaterial.StencilCompProperty) == UiMaterial.StencilNotEqual)
                    DrawList.MarkLastStencil(level, graphic.Material?.GetInt(UiMaterial.StencilCompProperty) == UiMaterial.StencilNotEqual ? UiStencilPass.Outside : UiStencilPass.Inside, true);
            }
            if (graphic.RaycastTarget && blocks)
            {
                var (a, b, c, d) = graphic.PlacedQuad;
                hit = DrawList.HitCount;
                DrawList.AddHit(new UiHitTarget(graphic, a, b, c, d, clipped, clip) { Shape = shape });
            }
            _listed.Add(new ListedGraphic(graphic, alpha, draw, DrawList.CommandCount > commands ? commands : -1, hit));
        }
        if (rect.Mask is { } mask && mask.IsActiveAndEnabled)
        {
            var r = mask.ScreenRect(this);
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
        }
        if (stencil is not null)
        {
            var r = stencil.ScreenRect(this);
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
            if (shaped && push < 0) clip = new UiRect(clip.X, clip.Y, 0f, 0f); // a mask that drew nothing shows nothing below it
        }
        int inner = push >= 0 ? level + 1 : level;
        var innerShape = push >= 0 ? rect.Graphic : shape;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), alpha, blocks, clipped, clip, inner, innerShape, top: false);
        if (push >= 0) DrawList.AddPop(push);
    }

    /// <summary>Shaped masks nest at most this deep (an 8-bit stencil); deeper ones clip to their bounds only.</summary>
    internal const int MaxStencilLevel = 255;
}
