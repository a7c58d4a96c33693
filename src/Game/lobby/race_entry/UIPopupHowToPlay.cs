/*
 * Keeps one zero-based page index as the state behind tabs, pages and the next button, and redraws
 * all three from it. OnCreate measures the layout once, Show picks the starting page, and tab or
 * next clicks move the index and call UpdateView. A next click first asks NextScrollPosition for a
 * scroll target and turns the page only when it gets none.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// Paged help with a tab per page and a "next" button that first scrolls a long page down, a help entry at a time,
/// and then turns to the next page; on the last page "next" is hidden. Opening it marks the help as seen. An opener
/// may ask for a page through the shared <see cref="Param"/>, used once. Main thread.
/// </summary>
public sealed class UIPopupHowToPlay : UIPopupBase
{
    public sealed class UIPopupHowToPlayParam : UIPopupParameterBase
    {
        public int OpenPageIndex { get; set; }

        public void Clear() => OpenPageIndex = 0;
    }

    private sealed class State
    {
        public readonly UIPopupHowToPlayParam Param = new();
    }

    public static UIPopupHowToPlayParam Param => RuntimeServices.Of<State>().Param;

    internal readonly List<(UIObjectActivation? Look, Button? Button)> _tapToggleList = [];
    internal readonly List<ScrollRect> _pageList = [];
    internal Button? _nextBtn;
    internal UIObjectActivation? _nextBtnActivation;
    internal RectTransform? _templateCell;
    internal float _cellShowRatio = 0.5f;
    private float _contentsPaddingOffset;
    private float _cellSize;
    private float _callShowWash;
    private int _fitCellCount;
    private int _currentPageNumber;

    /// <summary>
    /// One-based for readers, unlike the zero-based field behind it.
    /// </summary>
    public int CurrentPageNumber => _currentPageNumber + 1;

    public bool IsNextShown => _nextBtn is { } b && EngineObject.Exists(b) && b.SceneObject.ActiveSelf;

    public override void OnCreate()
    {
        base.OnCreate();
        // The first page's padding, cell size and viewport serve for the scrolling of every page,
        // so the pages need a matching layout.
        if (_pageList.Count > 0 && _pageList[0] is { } first)
        {
            _contentsPaddingOffset = first.Content?.SceneObject.GetComponent<VerticalLayoutGroup>()?.Padding.Top ?? 0f;
            _cellSize = _templateCell?.SizeDelta.Y ?? 0f;
            _callShowWash = _cellSize * _cellShowRatio;
            var viewport = (first.Viewport ?? first.SceneObject.GetComponent<RectTransform>())?.Rect.Height ?? 0f;
            // Only whole cells count: a 450 high viewport with 100 high cells gives 4. A zero cell
            // size gives 0, and next then only turns pages.
            _fitCellCount = _cellSize > 0f ? (int)(viewport / _cellSize) : 0;
        }
        _nextBtn?.OnClick.AddListener(OnClickNextPage);
        for (int i = 0; i < _tapToggleList.Count; i++)
        {
            // The lambda needs its own copy; capturing the loop variable would make every tab pass
            // the final count.
            var index = i;
            _tapToggleList[i].Button?.OnClick.AddListener(() => OnClickTap(index));
        }
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        FirstDataManager.SetPrefsData(FirstDataType.Client_HowToPlay, bool.TrueString);
        if (parameter is UIPopupHowToPlayParam param)
        {
            _currentPageNumber = param.OpenPageIndex;
            // The parameter object is shared and outlives the popup, so the request is reset here
            // or the next opening would land on the same page.
            param.OpenPageIndex = 0;
        }
        else _currentPageNumber = 0;
        UpdateView();
    }

    public void OnClickTap(int index)
    {
        // Tabs and pages are separate lists, so a tab without a page is ignored.
        if (index < 0 || index >= _pageList.Count) return;
        _currentPageNumber = index;
        UpdateView();
    }

    public void UpdateView()
    {
        UpdateToggleView();
        for (int i = 0; i < _pageList.Count; i++)
        {
            var page = _pageList[i];
            page.SceneObject.SetActive(i == _currentPageNumber);
            // Every page returns to its top, hidden ones too, so a revisited page starts from the
            // beginning.
            if (page.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        }
        _nextBtn?.SceneObject.SetActive(_currentPageNumber < _pageList.Count - 1);
    }

    public void UpdateToggleView()
    {
        for (int i = 0; i < _tapToggleList.Count; i++) _tapToggleList[i].Look?.OnSelectedObject(i == _currentPageNumber);
    }

    /// <summary>The next content position of a long page, or none when the page should turn instead.</summary>
    public static float? NextScrollPosition(float contentHeight, float viewportHeight, float position, float padding, float cellSize, float wash, int fitCount)
    {
        // No scroll when the content fits, when the distance left is within the wash, or when no
        // cell size is known. Content 1000, viewport 400 and position 550 leave 50; with a wash of
        // 50 the page turns.
        if (contentHeight <= viewportHeight || (contentHeight - viewportHeight) - position <= wash || cellSize <= 0f) return null;
        var d = position - padding;
        var q = d / cellSize;
        var r = d - cellSize * q;
        var k = r < wash ? q : q + 1f;
        // The cap stops the scroll at the content's bottom edge: content 1000 in a viewport of 400
        // goes no further than 600.
        return Math.Min(cellSize * (k + fitCount), contentHeight - viewportHeight);
    }

    public void OnClickNextPage()
    {
        if (_currentPageNumber < _pageList.Count && _pageList[_currentPageNumber] is { Content: { } content } page)
        {
            var viewport = (page.Viewport ?? page.SceneObject.GetComponent<RectTransform>())?.Rect.Height ?? 0f;
            var next = NextScrollPosition(content.Rect.Height, viewport, content.AnchoredPosition.Y, _contentsPaddingOffset, _cellSize, _callShowWash, _fitCellCount);
            if (next is { } y)
            {
                content.AnchoredPosition = new Vector2(0f, y);
                // A scroll uses up the click, so the page index stays as it is.
                return;
            }
        }
        if (_currentPageNumber + 1 >= _pageList.Count) return;
        _currentPageNumber++;
        UpdateView();
    }
}
