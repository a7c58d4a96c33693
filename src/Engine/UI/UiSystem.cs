using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The interface of one runtime: pending rectangle and layout rebuilds, the canvases in draw order, the font
/// metrics text is measured with, and the <see cref="EventSystem"/>.
/// </summary>
/// <remarks>
/// The runtime calls <see cref="ProcessInput"/> after the start hooks (pointer events hit the canvases as last drawn)
/// and <see cref="Update"/> after the late hooks (layout, then the draw lists of changed canvases). Code may call
/// <see cref="Update"/> (or <see cref="Canvas.ForceUpdateCanvases"/>) to bring everything up to date at once.
/// With nothing changed an update costs a pass over the canvases and allocates nothing. Main thread only.
/// </remarks>
public sealed class UiSystem
{
    private const int MaxLayoutPasses = 8;

    private readonly List<RectTransform> _dirtyRects = new(256);
    private readonly List<LayoutController> _dirtyLayouts = new(64);
    private readonly List<LayoutController> _layoutBatch = new(64);
    private readonly List<Canvas> _canvases = new(16);
    private readonly List<Canvas> _enabledCanvases = new(16);
    private readonly Comparison<Canvas> _byOrder = CompareCanvases;
    private readonly Comparison<LayoutController> _deepestFirst = (a, b) => b.Depth.CompareTo(a.Depth);
    private bool _treeChanged = true;

    internal UiSystem()
    {
        Events = new EventSystem(this);
        UiAnimatedProperties.Register();
    }

    /// <summary>The interface of the current runtime.</summary>
    public static UiSystem Current => EngineRuntime.Current.Ui;

    /// <summary>Measures text for layout (a fixed-metric stand-in until a backend sets its own).</summary>
    public IFontMetrics FontMetrics { get; set; } = FixedFontMetrics.Default;

    /// <summary>Pointer, key and selection events.</summary>
    public EventSystem Events { get; }

    /// <summary>Enabled canvases that draw on their own, in draw order (back to front), as of the last update.</summary>
    public ReadOnlySpan<Canvas> Canvases => CollectionsMarshal.AsSpan(_canvases);

    /// <summary>Screen size in pixels (the camera's, which the backend sets each frame).</summary>
    public Vector2 ScreenSize => Camera.ScreenSize;

    /// <summary>Rectangles waiting for layout.</summary>
    public int PendingRects => _dirtyRects.Count;

    internal void QueueRect(RectTransform rect) => _dirtyRects.Add(rect);

    internal void QueueLayout(LayoutController controller) => _dirtyLayouts.Add(controller);

    internal void CanvasTreeChanged() => _treeChanged = true;

    internal void CanvasEnabled(Canvas canvas, bool enabled)
    {
        _enabledCanvases.Remove(canvas);
        if (enabled) _enabledCanvases.Add(canvas);
        _treeChanged = true;
    }

    /// <summary>Runs this frame's pointer and key events.</summary>
    public void ProcessInput()
    {
        try { Events.Process(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>Fits root canvases to the screen, runs pending layout, then rebuilds the draw lists that changed.</summary>
    public void Update()
    {
        try
        {
            if (_treeChanged) CollectCanvases();
            var screen = ScreenSize;
            foreach (var canvas in _canvases)
            {
                if (!canvas.IsRootCanvas) continue;
                if (canvas.SceneObject.GetComponent<CanvasScaler>() is { } scaler) scaler.Apply(screen);
                canvas.UpdateRoot(screen);
            }
            RunLayout();
            if (_treeChanged) CollectCanvases();
            foreach (var canvas in _canvases) canvas.BuildDrawList();
        }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>Runs pending layout now: rectangles, then layout groups and fitters (deepest first), until settled.</summary>
    public void RunLayout()
    {
        for (int pass = 0; pass < MaxLayoutPasses; pass++)
        {
            if (_dirtyRects.Count == 0 && _dirtyLayouts.Count == 0) return;
            for (int i = 0; i < _dirtyRects.Count; i++)
            {
                var rect = _dirtyRects[i];
                rect.Dequeued();
                if (rect.IsAlive) rect.EnsureLaidOut();
            }
            _dirtyRects.Clear();
            if (_dirtyLayouts.Count == 0) continue;
            _layoutBatch.Clear();
            _layoutBatch.AddRange(_dirtyLayouts);
            _dirtyLayouts.Clear();
            foreach (var c in _layoutBatch) c.UpdateDepth();
            _layoutBatch.Sort(_deepestFirst);
            foreach (var c in _layoutBatch)
            {
                c.Dequeued();
                if (c.IsActiveAndEnabled) c.ApplyLayout();
            }
        }
        if (_dirtyRects.Count > 0 || _dirtyLayouts.Count > 0)
            Log.Warning($"Interface layout did not settle in {MaxLayoutPasses} passes; the rest waits for the next frame.");
    }

    private void CollectCanvases()
    {
        _treeChanged = false;
        _canvases.Clear();
        foreach (var c in _enabledCanvases)
        {
            if (c.IsActiveAndEnabled && c.HasOwnDrawList && AncestorCanvasesEnabled(c)) _canvases.Add(c);
        }
        _canvases.Sort(_byOrder);
    }

    private static bool AncestorCanvasesEnabled(Canvas canvas)
    {
        for (var c = canvas.ParentCanvas; c is not null; c = c.ParentCanvas)
        {
            if (!c.IsActiveAndEnabled) return false;
        }
        return true;
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        int ma = a.RootCanvas.EffectiveCamera is null ? 1 : 0;
        int mb = b.RootCanvas.EffectiveCamera is null ? 1 : 0;
        if (ma != mb) return ma.CompareTo(mb);
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        return a.Serial.CompareTo(b.Serial);
    }
}
