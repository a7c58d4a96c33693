/*
 * Builds a scrolling list of notices whose cells are reused rather than kept one per notice.
 * InitializeUI creates the pool and the scroll content, SetupView copies and sorts the data and
 * works out the line counts, and Spawn then runs across frames, moving the content with Push.
 * Until Spawn sets _isDoneSetupSpawn, it alone moves the line window; afterwards OnFrame moves it
 * through PreviousLine and NextLine as the player scrolls. Both phases share _cellDequeueList and
 * the begin and end line indices, which must change together. TakeCell and ReturnCell move cells
 * between the screen and the pool.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Race.Sound;

namespace Game.Race.Hud;

/// <summary>
/// The scrolling grid of post-race progress notices on the league point board: completed notices first, cells
/// spawning one by one with a sound, the grid pushed up a line at a time when they no longer fit, then an ordinary
/// scroll view that keeps only the visible lines' cells, recycled through a pool.
/// </summary>
/// <remarks>
/// <see cref="InitializeUI"/> once with the owning board; per race <see cref="SetupView"/>, then the owner polls
/// <see cref="IsDoneSetupSpawn"/>, and <see cref="Clear"/> when the board exits. Spawning and pushes are awaitable
/// steps resumed in later frames. Main thread only.
/// </remarks>
public sealed class UIProgressNoticeView : Component
{
    public const string PoolName = "Notice Cell Pool";
    /// <summary>
    /// The share of the remaining distance Push covers in a frame. It is applied per frame, not per
    /// second, so a push takes less time at a higher frame rate.
    /// </summary>
    public const float PushFactor = 0.3f;

    private SceneObject? _poolRoot;
    /// <summary>
    /// Cells in use, kept in reading order: the first line's cells at the front, the last line's at
    /// the back. Lines are dropped by taking cells off either end, so an insertion out of order
    /// would return the wrong ones.
    /// </summary>
    private readonly List<UProgressNoticeCell> _cellDequeueList = [];
    private readonly Queue<UProgressNoticeCell> _poolingCellList = new();
    private readonly List<ProgressNoticeData> _noticeDataList = [];
    private bool _isSkip;
    private Action<ProgressNoticeData?>? _buttonClickCallback;
    private bool _isDoneSetupSpawn;
    /// <summary>
    /// First line with cells in use; with _endLineIndex it forms an inclusive range.
    /// </summary>
    private int _beginLineIndex;
    private int _endLineIndex;
    private int _showLineCount;
    private int _fullyLineCount;
    /// <summary>
    /// Height by which the partly visible line sticks out of the viewport, or -1 when whole lines
    /// fill it exactly.
    /// </summary>
    private float _overflowingSizeContentsArea = -1f;
    private float _scrollContentsSize;
    private Vector2 _viewPortSize;

    public int LineRowCount { get; set; } = 2;
    public RectTransform? ViewRoot { get; set; }
    public ScrollRect? ScrollRect { get; set; }
    public Image? ScrollRectImg { get; set; }
    public float TemplateCellSize { get; set; } = 90f;
    public Func<Transform, UProgressNoticeCell>? CellFactory { get; set; }
    public float LineRowPosOffSet { get; set; } = 300f;
    public float LineSpacing { get; set; } = 8f;
    public float WaitCellSpawnAnimTime { get; set; } = 0.15f;
    public float WaitSpawnDoneEndTime { get; set; } = 1.5f;
    public bool PlaySpawnAnimScrollEnd { get; set; } = true;

    /// <summary>The notice data the view shows; the content state's list unless replaced.</summary>
    public Func<IReadOnlyList<ProgressNoticeData>> Source { get; set; } = static () => ContentsInstanceDataManager.ProgressNoticeDatas.Values;

    public int CellCount => _noticeDataList.Count;
    /// <summary>
    /// Rounds up so that a short last line counts: 5 notices at 2 a line give (5 + 1) / 2 = 3.
    /// </summary>
    public int LineCount => LineRowCount <= 0 ? 0 : (CellCount + LineRowCount - 1) / LineRowCount;
    public float CellSize => TemplateCellSize;
    public bool IsDoneSetupSpawn => _isDoneSetupSpawn;
    public IReadOnlyList<UProgressNoticeCell> CellsOnScreen => _cellDequeueList;
    public IReadOnlyList<ProgressNoticeData> Notices => _noticeDataList;
    public float ScrollContentsSize => _scrollContentsSize;
    public int FullyLineCount => _fullyLineCount;
    public int ShowLineCount => _showLineCount;
    public (int Begin, int End) Lines => (_beginLineIndex, _endLineIndex);

    private RectTransform? Content => ScrollRect?.Content;

    /// <summary>
    /// Grows as the content moves up, so it is the distance from the content's top to the
    /// viewport's top.
    /// </summary>
    private float ScrollPosition => Content?.AnchoredPosition.Y ?? 0f;

    /// <summary>The cells a line holds: <see cref="LineRowCount"/>, fewer on the last line.</summary>
    public int CellsInLine(int line) => Math.Clamp(CellCount - line * LineRowCount, 0, LineRowCount);

    public void InitializeUI(Action<ProgressNoticeData?>? buttonClickCallback)
    {
        if (_poolRoot is null)
        {
            _poolRoot = new SceneObject(PoolName);
            _poolRoot.Transform.SetParent(Transform, keepWorld: false);
            _poolRoot.SetActive(false);
        }
        var viewport = ScrollRect?.Viewport;
        if (viewport is not null)
        {
            _viewPortSize = viewport.SizeDelta;
            // With anchors stretched over the parent, SizeDelta is the difference from the
            // parent's size and not a size, so the measured width and height are taken instead.
            if (viewport.AnchorMin == Vector2.Zero && viewport.AnchorMax == Vector2.One) _viewPortSize = new Vector2(viewport.Width, viewport.Height);
        }
        if (ScrollRectImg is not null) ScrollRectImg.RaycastTarget = false;
        if (ScrollRect is not null)
        {
            if (ScrollRect.Content is { } old)
            {
                old.SceneObject.SetActive(false);
                EngineObject.Destroy(old.SceneObject);
            }
            var contents = new SceneObject("Contents");
            contents.Transform.SetParent((viewport?.Transform) ?? ScrollRect.Transform, keepWorld: false);
            var rect = RectTransform.Of(contents);
            // Anchor and pivot sit at the top edge, so a taller content grows downwards and a Y of
            // 0 shows the first line.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = viewport?.SizeDelta ?? Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
            ScrollRect.Content = rect;
        }
        _buttonClickCallback = buttonClickCallback;
        _isDoneSetupSpawn = false;
        // Nothing to show until SetupView finds notices: no empty box under the points.
        ViewRoot?.SceneObject.SetActive(false);
    }

    public void SetupView()
    {
        _isSkip = false;
        _noticeDataList.Clear();
        // Copied into the view's own list, so the sort below leaves the source's order alone.
        _noticeDataList.AddRange(Source());
        ViewRoot?.SceneObject.SetActive(_noticeDataList.Count > 0);
        if (_noticeDataList.Count == 0)
        {
            // Reported as done at once, since no Spawn will run to set it and the owner polls this
            // flag.
            _isDoneSetupSpawn = true;
            return;
        }
        _isDoneSetupSpawn = false;
        // Finished notices come first, then by notice type. The sort is not stable, so notices
        // equal in both may land in either order.
        _noticeDataList.Sort(static (a, b) =>
        {
            bool ca = a.ProgressFinalValue >= a.MaxValue, cb = b.ProgressFinalValue >= b.MaxValue;
            if (ca != cb) return ca ? -1 : 1;
            return a.NoticeType.CompareTo(b.NoticeType);
        });
        ReturnAll();
        float height = _viewPortSize.Y, cell = CellSize;
        // Whole lines that fit, while the next line also counts a partly visible one: a height of
        // 200 with cells of 90 gives 2 and 3. Spacing is not counted in either.
        _fullyLineCount = (int)(height / cell);
        _showLineCount = (int)MathF.Ceiling(height / cell);
        if (ScrollRect is not null) ScrollRect.Enabled = _fullyLineCount < LineCount;
        int lines = LineCount;
        // Content height: cell size × lines + spacing × lines − 1.
        _scrollContentsSize = cell * lines + LineSpacing * lines - 1f;
        if (Content is { } content)
        {
            // Three lines of 90 with spacing 8 give 270 + 24 - 1 = 293.
            content.SizeDelta = new Vector2(content.SizeDelta.X, _scrollContentsSize);
            content.AnchoredPosition = Vector2.Zero;
        }
        // For a height of 200 and cells of 90: 90 × 3 - 200 = 70.
        _overflowingSizeContentsArea = _fullyLineCount != _showLineCount ? cell * _showLineCount - height : -1f;
        Spawn().Forget();
    }

    /// <summary>
    /// Cuts the waits between cells and at the end; Push does not read the flag, so its movement
    /// still takes its frames.
    /// </summary>
    public void SkipDirection() => _isSkip = true;

    public void Clear()
    {
        ReturnAll();
        _isDoneSetupSpawn = false;
        _noticeDataList.Clear();
    }

    private async Task Spawn()
    {
        ReturnAll();
        if (Content is { } content) content.AnchoredPosition = Vector2.Zero;
        _beginLineIndex = _endLineIndex = 0;
        for (int i = 0; i < CellCount; i++)
        {
            // A run resumed after the result popup went with its scene stops.
            if (!Exists(this)) return;
            int line = i / LineRowCount, row = i % LineRowCount;
            if (!PlaySpawnAnimScrollEnd)
            {
                // Without the scrolling spawn only the lines that can be seen are made; NextLine
                // fills the others on scrolling.
                if (line >= _showLineCount) break;
                _endLineIndex = line;
            }
            else
            {
                _endLineIndex = line;
                if (row == 0 && line >= _fullyLineCount)
                {
                    float from = ScrollPosition, to;
                    if (line == _fullyLineCount && _overflowingSizeContentsArea > 0f) to = from + _overflowingSizeContentsArea + (_fullyLineCount > 0 ? LineSpacing : 0f);
                    else to = from + CellSize + (line >= 1 ? LineSpacing : 0f);
                    await Push(from, to);
                    _beginLineIndex++;
                    // The front line is full, as only the last line can be short, so LineRowCount
                    // cells are exactly one line and match the step of _beginLineIndex.
                    for (int k = 0; k < LineRowCount && _cellDequeueList.Count > 0; k++) ReturnCell(_cellDequeueList[0]);
                }
            }
            var cell = TakeCell(atFront: false);
            if (cell is null) break;
            Place(cell, line, row);
            cell.Hide();
            // Must come before UpdateCell, which draws from the stored data.
            cell.SetData(_noticeDataList[i], _buttonClickCallback);
            cell.UpdateCell();
            cell.PlaySpawnAnim();
            UISound.Play(UIType.ResultMissionComplete);
            if (!_isSkip) await Tasks.Delay(WaitCellSpawnAnimTime);
        }
        if (!_isSkip) await WaitUnlessSkipped(WaitSpawnDoneEndTime);
        if (!Exists(this)) return;
        if (ScrollRectImg is not null) ScrollRectImg.RaycastTarget = true;
        _isDoneSetupSpawn = true;
    }

    private async Task WaitUnlessSkipped(float seconds)
    {
        // Checks the skip flag each frame, so a skip ends the wait early, unlike the fixed delay
        // between cells.
        float waited = 0f;
        while (waited < seconds && !_isSkip)
        {
            await Tasks.NextFrame();
            waited += Time.DeltaTime;
        }
    }

    private async Task Push(float from, float to)
    {
        float y = from;
        SetScroll(y);
        while (true)
        {
            await Tasks.NextFrame();
            y += (to - y) * PushFactor;
            // Each step leaves 70% of the distance, so the target is never reached by steps alone;
            // under 0.1 it snaps. From 0 to 78 the first steps are 23.4 and 39.78.
            if (to - y < 0.1f)
            {
                SetScroll(to);
                return;
            }
            SetScroll(y);
        }
    }

    private void SetScroll(float y)
    {
        // Push resumes in later frames, when the view or its content may already be destroyed.
        if (Exists(this) && Content is { } content && Exists(content)) content.AnchoredPosition = new Vector2(0f, y);
    }

    private void Place(UProgressNoticeCell cell, int line, int row) =>
        cell.RectTransform.AnchoredPosition = new Vector2(LineRowPosOffSet * row, -(CellSize * line + LineSpacing * line));

    private UProgressNoticeCell? TakeCell(bool atFront)
    {
        var parent = Content?.Transform ?? Transform;
        UProgressNoticeCell? cell = null;
        while (_poolingCellList.Count > 0 && cell is null)
        {
            var pooled = _poolingCellList.Dequeue();
            // Pooled cells that were destroyed meanwhile are dropped here.
            if (Exists(pooled)) cell = pooled;
        }
        if (cell is not null)
        {
            cell.Transform.SetParent(parent, keepWorld: false);
            cell.Transform.LocalPosition = Vector3.Zero;
            cell.Transform.LocalScale = Vector3.One;
        }
        else
        {
            if (CellFactory is null) return null;
            cell = CellFactory(parent);
            var rect = cell.RectTransform;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
            // Only for new cells: it adds a click listener, and repeating it on reuse would fire
            // the callback twice per click.
            cell.Initialize();
        }
        if (atFront) _cellDequeueList.Insert(0, cell);
        else _cellDequeueList.Add(cell);
        return cell;
    }

    private void ReturnCell(UProgressNoticeCell cell)
    {
        // Comes before the existence check so that destroyed cells leave the list too; ReturnAll's
        // loop relies on this to end.
        _cellDequeueList.Remove(cell);
        if (!Exists(cell)) return;
        cell.Hide();
        cell.ClearCell();
        if (_poolRoot is not null) cell.Transform.SetParent(_poolRoot.Transform, keepWorld: false);
        // A cell queued twice would be handed out for two notices.
        if (!_poolingCellList.Contains(cell)) _poolingCellList.Enqueue(cell);
    }

    private void ReturnAll()
    {
        while (_cellDequeueList.Count > 0) ReturnCell(_cellDequeueList[^1]);
    }

    public override void OnFrame()
    {
        // Idle while Spawn owns the window, and when every line fits whole.
        if (!_isDoneSetupSpawn || _fullyLineCount >= LineCount) return;
        PreviousLine();
        NextLine();
    }

    private float LineTop(int line) => CellSize * line + LineSpacing * line;

    private void PreviousLine()
    {
        if (_beginLineIndex == 0) return;
        // Goes on only when the first held line's top has reached the viewport's top or is below
        // it, so the line above may show. One line is added per frame, so a fast scroll catches up
        // over several.
        if (LineTop(_beginLineIndex) < ScrollPosition) return;
        _beginLineIndex--;
        if (_endLineIndex - _showLineCount >= _beginLineIndex)
        {
            // The last line may be short: 5 cells at 2 a line leave a remainder of 1, so one cell
            // is returned; a remainder of 0 means a full line.
            int onScreen = _cellDequeueList.Count % LineRowCount;
            int count = onScreen == 0 ? LineRowCount : onScreen;
            for (int k = 0; k < count && _cellDequeueList.Count > 0; k++) ReturnCell(_cellDequeueList[^1]);
            _endLineIndex--;
        }
        // Runs from the right because each cell is inserted at the front, which leaves row 0
        // first.
        for (int row = CellsInLine(_beginLineIndex) - 1; row >= 0; row--) FillCell(_beginLineIndex, row, atFront: true);
    }

    private void NextLine()
    {
        if (_endLineIndex + 1 >= LineCount) return;
        if (LineTop(_endLineIndex + 1) > ScrollPosition + _viewPortSize.Y) return;
        _endLineIndex++;
        if (_endLineIndex > _beginLineIndex + _showLineCount)
        {
            for (int k = 0; k < LineRowCount && _cellDequeueList.Count > 0; k++) ReturnCell(_cellDequeueList[0]);
            _beginLineIndex++;
        }
        for (int row = 0; row < CellsInLine(_endLineIndex); row++) FillCell(_endLineIndex, row, atFront: false);
    }

    private void FillCell(int line, int row, bool atFront)
    {
        int index = line * LineRowCount + row;
        // The unsigned comparison rejects negative indices and those past the end in one test.
        if ((uint)index >= (uint)_noticeDataList.Count) return;
        var cell = TakeCell(atFront);
        if (cell is null) return;
        Place(cell, line, row);
        cell.SetData(_noticeDataList[index], _buttonClickCallback);
        cell.UpdateCell();
        cell.Show();
    }

    /// <summary>The viewport's height.</summary>
    public float GetViewPortSize() => _viewPortSize.Y;

    /// <summary>A cell's vertical position in the scroll content; 0 for none.</summary>
    public float GetCellPosition(UProgressNoticeCell? cell) => cell is null ? 0f : cell.GetCellPositionInScroll();
}
