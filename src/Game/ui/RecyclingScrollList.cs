using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// A scroll list that makes only as many row views as the viewport shows and reuses them while the player scrolls.
/// Rows come from <see cref="Source"/> (count, size along the axis, a filled view); the list lays them out along
/// <see cref="Direction"/> inside <see cref="ScrollRect"/>'s content (first row at the top or left), sizes the content
/// to the rows, and on every scroll hides the views that left the viewport (kept for reuse by identifier) and asks the
/// source for the rows that came in. Scrolling within the shown rows allocates nothing. Main thread only.
/// </summary>
public sealed class RecyclingScrollList : Component
{
    private readonly List<float> _offsets = new();
    private readonly List<float> _sizes = new();
    private readonly List<RecyclingCellView> _active = new();
    private readonly List<RecyclingCellView> _recycled = new();
    private ScrollRect? _scrollRect;
    private Action<Vector2>? _onScroll;
    private float _contentSize;
    private int _createdCount;
    private long _movedFrame = -1;
    private bool _scrollEnabled = true;
    private int _reloadVersion;
    private ScrollDirection _direction = ScrollDirection.Vertical;

    /// <summary>The scroll view whose content holds the rows; its content must not carry a layout group.</summary>
    public ScrollRect? ScrollRect
    {
        get => _scrollRect;
        set
        {
            if (ReferenceEquals(_scrollRect, value)) return;
            _onScroll ??= _ =>
            {
                _movedFrame = Engine.Time.FrameCount;
                RefreshVisibleCells();
            };
            _scrollRect?.OnValueChanged.RemoveListener(_onScroll);
            _scrollRect = value;
            if (_scrollRect is null) return;
            ApplyScrollAxes();
            _scrollRect.OnValueChanged.AddListener(_onScroll);
        }
    }

    public ScrollDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ApplyScrollAxes();
        }
    }

    /// <summary>
    /// Whether the player can scroll the list (drag or wheel). Off, the list stays where it is for the player while
    /// code may still move it (<see cref="ScrollPosition"/>); pages switch it off while they rebuild a list under the
    /// player's finger and on again after.
    /// </summary>
    public bool ScrollEnabled
    {
        get => _scrollEnabled;
        set
        {
            _scrollEnabled = value;
            ApplyScrollAxes();
        }
    }

    /// <summary>
    /// Raised when a view starts showing a row (<see cref="RecyclingCellView.Active"/> true, after the source filled it)
    /// and when it stops (recycled, <see cref="RecyclingCellView.Active"/> false).
    /// </summary>
    public event Action<RecyclingCellView>? CellViewVisibilityChanged;

    /// <summary>True from a <see cref="ReloadDataHoldingTop"/> until its owner's opening animation ended.</summary>
    public bool IsHoldingTop { get; private set; }

    /// <summary>
    /// How the content moves past its ends: elastic (the default) or clamped. The engine's scroll view never lets the
    /// content pass its ends, so both move the same today; pages set clamped while they slide in and elastic after.
    /// </summary>
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>True while the player drags the list, or while the last frame moved it.</summary>
    public bool IsScrolling => _scrollRect is { IsDragging: true } || _movedFrame == Engine.Time.FrameCount;

    /// <summary>Called once for every view the list makes (not for reused ones), before the source fills it.</summary>
    public Action<RecyclingCellView>? NewCellCallback { get; set; }

    public IRecyclingListSource? Source { get; set; }

    /// <summary>Space between rows along the axis.</summary>
    public float Spacing { get; set; }

    /// <summary>Space before the first row and after the last.</summary>
    public float Padding { get; set; }

    /// <summary>Makes a view like the template under the content (authoring; a copy of the template's object without it).</summary>
    public Func<RecyclingCellView, Transform, RecyclingCellView>? CellFactory { get; set; }

    /// <summary>The shown views in data order.</summary>
    public IReadOnlyList<RecyclingCellView> ActiveCellViews => _active;

    /// <summary>How many views the list has made (shown and recycled).</summary>
    public int CreatedCellViewCount => _createdCount;

    public int NumberOfCells => _sizes.Count;

    /// <summary>The content's length along the axis.</summary>
    public float ContentSize => _contentSize;

    /// <summary>The viewport's length along the axis.</summary>
    public float ViewportSize
    {
        get
        {
            if (_scrollRect is null) return 0f;
            var rect = (_scrollRect.Viewport ?? _scrollRect.RectTransform).Rect;
            return Direction == ScrollDirection.Vertical ? rect.Height : rect.Width;
        }
    }

    /// <summary>How far the content is scrolled from its start (0 shows the first row at the top or left).</summary>
    public float ScrollPosition
    {
        get
        {
            var content = _scrollRect?.Content;
            if (content is null) return 0f;
            return Direction == ScrollDirection.Vertical ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;
        }
        set
        {
            var content = _scrollRect?.Content;
            if (content is null) return;
            float v = Math.Clamp(value, 0f, MathF.Max(0f, _contentSize - ViewportSize));
            var p = content.AnchoredPosition;
            if (Direction == ScrollDirection.Vertical) p.Y = v; else p.X = -v;
            content.AnchoredPosition = p;
            RefreshVisibleCells();
        }
    }

    /// <summary>
    /// Reads the rows again from the source: every shown view is recycled, the content is sized to the rows and the
    /// list is scrolled to <paramref name="scrollPosition"/> (clamped), then the visible rows are asked for.
    /// </summary>
    public void ReloadData(float scrollPosition = 0f)
    {
        _reloadVersion++;
        IsHoldingTop = false;
        for (int i = _active.Count - 1; i >= 0; i--) Recycle(_active[i]);
        _active.Clear();
        _offsets.Clear();
        _sizes.Clear();
        int count = Source?.GetNumberOfCells(this) ?? 0;
        float at = Padding;
        for (int i = 0; i < count; i++)
        {
            float size = MathF.Max(0f, Source!.GetCellViewSize(this, i));
            _offsets.Add(at);
            _sizes.Add(size);
            at += size + (i + 1 < count ? Spacing : 0f);
        }
        _contentSize = at + Padding;
        var content = _scrollRect?.Content;
        if (content is not null)
        {
            if (Direction == ScrollDirection.Vertical)
                content.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 1f), Vector2.Zero, new Vector2(0f, _contentSize));
            else
                content.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(_contentSize, 0f));
        }
        ScrollPosition = scrollPosition;
    }

    /// <summary>Reads the rows again and scrolls so row <paramref name="dataIndex"/> sits in the middle of the viewport (as far as the content allows).</summary>
    public void ReloadDataCentered(int dataIndex)
    {
        ReloadData();
        if (dataIndex < 0 || dataIndex >= _offsets.Count) return;
        ScrollPosition = _offsets[dataIndex] + _sizes[dataIndex] * 0.5f - ViewportSize * 0.5f;
    }

    /// <summary>
    /// <see cref="ReloadDataCentered(int)"/>, then <paramref name="finished"/> (at once: the reload lays the rows out
    /// in place). Callers that restore an earlier position do it in the callback.
    /// </summary>
    public void ReloadDataCentered(int dataIndex, Action? finished)
    {
        ReloadDataCentered(dataIndex);
        finished?.Invoke();
    }

    /// <summary>
    /// The reload of a list on a page or popup that is still opening: the rows are read again at the top, the movement is
    /// clamped and the list held at its top every frame while <paramref name="isOpening"/> answers true (the owner's
    /// opening animation plays), then put at its top once more, the movement set back to elastic and
    /// <paramref name="finished"/> called. With no opening animation this ends within the call. A later reload ends
    /// the hold without the callback.
    /// </summary>
    public void ReloadDataHoldingTop(Func<bool>? isOpening, Action? finished = null)
    {
        ReloadData();
        if (isOpening is null || !isOpening())
        {
            MovementType = ScrollMovementType.Elastic;
            finished?.Invoke();
            return;
        }
        int version = _reloadVersion;
        IsHoldingTop = true;
        MovementType = ScrollMovementType.Clamped;
        HoldTop(version, isOpening, finished).Forget();
    }

    /// <summary><see cref="ReloadDataHoldingTop(Func{bool}?, Action?)"/> while <paramref name="page"/> plays its appear animation.</summary>
    public void ReloadDataHoldingTop(UIBasePageView? page, Action? finished = null) =>
        ReloadDataHoldingTop(page is null ? null : () => EngineObject.Exists(page) && page.IsAniPlaying(0), finished);

    /// <summary><see cref="ReloadDataHoldingTop(Func{bool}?, Action?)"/> while <paramref name="popup"/> plays its opening animation.</summary>
    public void ReloadDataHoldingTop(UIPopupBase? popup, Action? finished = null) =>
        ReloadDataHoldingTop(popup is null ? null : () => EngineObject.Exists(popup) && popup.IsPlayingAnimation(), finished);

    private async Task HoldTop(int version, Func<bool> isOpening, Action? finished)
    {
        while (version == _reloadVersion && EngineObject.Exists(this) && isOpening())
        {
            if (ScrollPosition != 0f) ScrollPosition = 0f;
            await Engine.Tasks.NextFrame();
        }
        if (version != _reloadVersion || !EngineObject.Exists(this)) return;
        IsHoldingTop = false;
        ScrollPosition = 0f;
        MovementType = ScrollMovementType.Elastic;
        finished?.Invoke();
    }

    /// <summary>The size along the axis of row <paramref name="dataIndex"/> as laid out by the last reload (0 past the rows).</summary>
    public float GetLaidOutCellSize(int dataIndex) => dataIndex >= 0 && dataIndex < _sizes.Count ? _sizes[dataIndex] : 0f;

    /// <summary>Where row <paramref name="dataIndex"/> starts along the axis, from the content's start (0 past the rows).</summary>
    public float GetCellOffset(int dataIndex) => dataIndex >= 0 && dataIndex < _offsets.Count ? _offsets[dataIndex] : 0f;

    /// <summary>
    /// Reads every row's size again and lays the rows out anew, keeping the scroll position (clamped) and the shown
    /// views where their rows are still visible: for rows whose size changed in place (a focused day, a received mail).
    /// </summary>
    public void RefreshCellSizes()
    {
        if (Source is null) return;
        int count = Math.Min(_sizes.Count, Source.GetNumberOfCells(this));
        float at = Padding;
        for (int i = 0; i < count; i++)
        {
            float size = MathF.Max(0f, Source.GetCellViewSize(this, i));
            _offsets[i] = at;
            _sizes[i] = size;
            at += size + (i + 1 < count ? Spacing : 0f);
        }
        _contentSize = at + Padding;
        var content = _scrollRect?.Content;
        if (content is not null)
        {
            var size = content.SizeDelta;
            if (Direction == ScrollDirection.Vertical) size.Y = _contentSize; else size.X = _contentSize;
            content.SizeDelta = size;
        }
        for (int i = 0; i < _active.Count; i++) Place(_active[i], _active[i].DataIndex);
        ScrollPosition = ScrollPosition;
    }

    /// <summary>Scrolls so row <paramref name="dataIndex"/> starts at the viewport's start (as far as the content allows).</summary>
    public void JumpToDataIndex(int dataIndex)
    {
        if (dataIndex < 0 || dataIndex >= _offsets.Count) return;
        ScrollPosition = _offsets[dataIndex];
    }

    /// <summary>Asks every shown view to redraw its data (<see cref="RecyclingCellView.RefreshCellView"/>).</summary>
    public void RefreshActiveCellViews()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].RefreshCellView();
    }

    /// <summary>
    /// A view like <paramref name="template"/> for the source to fill: a recycled one of the same identifier, else a new
    /// one under the content. <see cref="RecyclingCellView.AdditionalSettingsAfterGetCellView"/> runs on it before it is returned.
    /// </summary>
    public RecyclingCellView GetCellView(RecyclingCellView template)
    {
        ArgumentNullException.ThrowIfNull(template);
        RecyclingCellView? view = null;
        for (int i = _recycled.Count - 1; i >= 0; i--)
        {
            if (_recycled[i].CellIdentifier != template.CellIdentifier) continue;
            view = _recycled[i];
            _recycled.RemoveAt(i);
            break;
        }
        if (view is null)
        {
            var parent = _scrollRect?.Content?.Transform ?? Transform;
            view = CellFactory?.Invoke(template, parent)
                ?? (RecyclingCellView)ObjectCopy.Instantiate(template.SceneObject, parent, false).GetComponent(template.GetType())!;
            view.CellIdentifier = template.CellIdentifier;
            _createdCount++;
            NewCellCallback?.Invoke(view);
        }
        view.AdditionalSettingsAfterGetCellView();
        return view;
    }

    /// <summary>Hides the views that left the viewport and asks the source for the rows that came into it.</summary>
    public void RefreshVisibleCells()
    {
        if (_sizes.Count == 0 || Source is null) return;
        float start = ScrollPosition;
        float end = start + ViewportSize;
        int first = FirstRowEndingAfter(start);
        int last = first;
        while (last + 1 < _offsets.Count && _offsets[last + 1] < end) last++;

        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var v = _active[i];
            if (v.DataIndex >= first && v.DataIndex <= last) continue;
            _active.RemoveAt(i);
            Recycle(v);
        }
        int shownFirst = _active.Count > 0 ? _active[0].DataIndex : int.MaxValue;
        int shownLast = _active.Count > 0 ? _active[^1].DataIndex : int.MinValue;
        for (int d = first; d <= last; d++)
        {
            if (d >= shownFirst && d <= shownLast) continue;
            var view = Source.GetCellView(this, d, d - first);
            view.DataIndex = d;
            view.Active = true;
            Place(view, d);
            view.SceneObject.SetActive(true);
            if (d < shownFirst) _active.Insert(d - first, view);
            else _active.Add(view);
            CellViewVisibilityChanged?.Invoke(view);
        }
    }

    private void ApplyScrollAxes()
    {
        if (_scrollRect is null) return;
        _scrollRect.Vertical = _scrollEnabled && _direction == ScrollDirection.Vertical;
        _scrollRect.Horizontal = _scrollEnabled && _direction == ScrollDirection.Horizontal;
    }

    private int FirstRowEndingAfter(float position)
    {
        int lo = 0, hi = _offsets.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_offsets[mid] + _sizes[mid] <= position) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void Place(RecyclingCellView view, int dataIndex)
    {
        var rect = view.SceneObject.GetComponent<RectTransform>();
        if (rect is null) return;
        if (Direction == ScrollDirection.Vertical)
            rect.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -_offsets[dataIndex]), new Vector2(0f, _sizes[dataIndex]));
        else
            rect.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(_offsets[dataIndex], 0f), new Vector2(_sizes[dataIndex], 0f));
    }

    private void Recycle(RecyclingCellView view)
    {
        view.DataIndex = -1;
        view.Active = false;
        view.SceneObject.SetActive(false);
        _recycled.Add(view);
        CellViewVisibilityChanged?.Invoke(view);
    }
}
