using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// A dropdown list built from a caption list: a caption button that opens and closes a list panel, items made from a
/// hidden template on demand and reused (items beyond the captions stay hidden and still count in the view length),
/// selection shown on the items' state components, and a sort order that can be taken from the parent canvas once.
/// Leaving the dropdown (a deselect outside it) closes the panel. Main thread only.
/// </summary>
public sealed class CustomDropdown : Component, ISelectHandler, IDeselectHandler, IKeyboardStepHandler
{
    /// <summary>Group names of the caption's and the items' cached objects.</summary>
    public enum CachedObjectKey { CaptionIcon = 0, CaptionText = 1, ItemText = 2 }

    /// <summary>What <see cref="Initialize"/> builds the list from.</summary>
    public sealed class CustomDropDownParam
    {
        /// <summary>0: the panel's authored size.</summary>
        public float DropdownVeiwPortMaxSize { get; set; }

        public List<string> ItemCaptionList { get; set; } = new();

        public Action<int>? OnClickAction { get; set; }

        public int InitialIndex { get; set; }
    }

    private Button? _button;
    private Canvas? _dropdownCanvas;
    private Canvas? _parentCanvas;
    private readonly List<CustomDropdownItem> _itemList = new();
    private bool _openDropdownPanel;
    private int _selectedItemIndex;
    private Action<int>? _onClickAction;
    private float _dropdownVeiwPortMaxSize;

    public UICachedObject? CachedObject { get; set; }
    public RectTransform? DropdownPanel { get; set; }
    public ScrollRect? ScrollRect { get; set; }
    public HorizontalOrVerticalLayoutGroup? LayoutGroup { get; set; }
    public RectTransform? ItemTemplate { get; set; }

    /// <summary>Makes one item like the template under the given parent (authoring; a copy of the template without it).</summary>
    public Func<Transform, CustomDropdownItem>? ItemFactory { get; set; }

    public bool AutoSetSortOrder { get; set; }
    public int SortOrder { get; private set; }
    public int SelectedItemIndex => _selectedItemIndex;
    public float DropdownVeiwPortMaxSize => _dropdownVeiwPortMaxSize;
    public Action<int>? OnClickAction => _onClickAction;
    public Button? Button => _button;
    public UiEvent? onClick => _button?.OnClick;
    public bool IsOpen => _openDropdownPanel;
    public IReadOnlyList<CustomDropdownItem> Items => _itemList;

    /// <summary>The scroll view's content, else its own transform; none without a scroll view.</summary>
    public Transform? ScrollContent => ScrollRect is null ? null : ScrollRect.Content?.Transform ?? ScrollRect.Transform;

    public VerticalLayoutGroup? VerticalLayoutGroup => LayoutGroup as VerticalLayoutGroup;
    public HorizontalLayoutGroup? HorizontalLayoutGroup => LayoutGroup as HorizontalLayoutGroup;

    /// <summary>The authored sort order used without <see cref="AutoSetSortOrder"/>.</summary>
    public int AuthoredSortOrder { get; set; }

    public override void OnCreate()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClickDropDown);
        _dropdownCanvas = DropdownPanel?.SceneObject.GetComponent<Canvas>();
        OrvanHide(DropdownPanel);
        OrvanHide(ItemTemplate);
        SortOrder = AuthoredSortOrder;
    }

    private static void OrvanHide(RectTransform? rect) => Game.Core.OrvanUtility.SetActive(false, rect);

    public void Initialize(CustomDropDownParam? param)
    {
        if (param is null || ItemTemplate is null || param.ItemCaptionList.Count == 0) return;
        foreach (var item in _itemList) Game.Core.OrvanUtility.SetActive(false, item);
        var content = ScrollContent ?? ItemTemplate.Transform.Parent;
        for (int i = 0; i < param.ItemCaptionList.Count; i++)
        {
            if (_itemList.Count < i + 1 && content is not null) _itemList.Add(MakeItem(content));
            if (i < _itemList.Count) _itemList[i].InitializeData(i, param.ItemCaptionList[i]);
        }
        _onClickAction = param.OnClickAction;
        UpdateDropdownSortOrder();
        if (_itemList.Count > 0)
        {
            // A starting index outside the captions (a stale stored choice) selects the nearest caption.
            _selectedItemIndex = Math.Clamp(param.InitialIndex, 0, Math.Min(_itemList.Count, param.ItemCaptionList.Count) - 1);
            CachedObject?.SetText(CachedObjectKey.CaptionText, _itemList[_selectedItemIndex].ItemData.ItemTitle);
        }
        UpdateViewPortSize(param.DropdownVeiwPortMaxSize);
        OpenDropdown(false);
    }

    private CustomDropdownItem MakeItem(Transform content)
    {
        var template = ItemTemplate!;
        var item = ItemFactory?.Invoke(content)
            ?? ObjectCopy.Instantiate(template.SceneObject, content, keepWorld: false).GetOrAddComponent<CustomDropdownItem>();
        item.SceneObject.SetActive(true);
        item.Transform.LocalScale = Vector3.One;
        if (item.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchorMin = template.AnchorMin;
            rect.AnchorMax = template.AnchorMax;
            rect.Pivot = template.Pivot;
            rect.OffsetMin = new Vector2(0f, template.OffsetMin.Y);
            rect.OffsetMax = new Vector2(0f, template.OffsetMax.Y);
            rect.SizeDelta = template.SizeDelta;
        }
        item.Initialize(this, OnClickItem);
        return item;
    }

    /// <summary>Selects the item with <paramref name="index"/> (nothing for an unknown one) and, when asked, reports it.</summary>
    public void SetSelectedItem(int index, bool callBackAction = false)
    {
        var item = _itemList.Find(i => i.ItemData.Index == index && i.HasData);
        if (item is null) return;
        UpdateSelectedItem(item.ItemData);
        if (callBackAction) _onClickAction?.Invoke(index);
    }

    /// <summary>The arrow keys on the focused dropdown: the next or previous item is chosen and reported.</summary>
    public bool OnKeyboardStep(int direction)
    {
        int next = Math.Clamp(_selectedItemIndex + direction, 0, Math.Max(0, _itemList.Count - 1));
        if (next == _selectedItemIndex) return true;
        SetSelectedItem(next, true);
        return true;
    }

    public void OpenDropdown(bool isOpen)
    {
        _openDropdownPanel = isOpen;
        Game.Core.OrvanUtility.SetActive(isOpen, DropdownPanel);
    }

    public void UpdateDropdownSortOrder()
    {
        if (!AutoSetSortOrder)
        {
            SetDropdownSortOrder(SortOrder);
            return;
        }
        AutoSetSortOrder = false;
        _parentCanvas = Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(true);
        if (_parentCanvas is not null && _dropdownCanvas is not null) SetDropdownSortOrder(_parentCanvas.SortingOrder + 1);
    }

    public void SetDropdownSortOrder(int sortOrder)
    {
        SortOrder = sortOrder;
        if (_dropdownCanvas is not null)
        {
            _dropdownCanvas.OverrideSorting = true;
            _dropdownCanvas.SortingOrder = sortOrder;
        }
    }

    /// <summary>The panel's length along the scroll axis: at most <paramref name="max"/> (0: its current length), hidden items counted.</summary>
    public void UpdateViewPortSize(float max)
    {
        if (DropdownPanel is null || ItemTemplate is null) return;
        bool horizontal = ScrollRect is not null && !ScrollRect.Vertical;
        int axis = horizontal ? 0 : 1;
        var size = DropdownPanel.SizeDelta;
        if (max == 0f) max = size[axis];
        _dropdownVeiwPortMaxSize = max;
        int count = _itemList.Count;
        float spacing = LayoutGroup?.Spacing ?? 0f;
        var pad = LayoutGroup?.Padding ?? default;
        float length = ItemTemplate.SizeDelta[axis] * count + spacing * Math.Max(0, count - 1) + (horizontal ? pad.Left + pad.Right : pad.Top + pad.Bottom);
        float shown = Math.Min(max, length);
        DropdownPanel.SizeDelta = horizontal ? size with { X = shown } : size with { Y = shown };
    }

    public void UpdateSelectedItem(CustomDropdownItem.DropDownItemData itemData)
    {
        _selectedItemIndex = itemData.Index;
        CachedObject?.SetText(CachedObjectKey.CaptionText, itemData.ItemTitle);
        foreach (var item in _itemList) item.Activation?.OnSelectedObject(item.ItemData.Index == _selectedItemIndex);
    }

    public void OnClickDropDown() => OpenDropdown(!_openDropdownPanel);

    public void OnClickItem(CustomDropdownItem.DropDownItemData itemData)
    {
        UpdateSelectedItem(itemData);
        _onClickAction?.Invoke(itemData.Index);
        OpenDropdown(false);
    }

    public void OnSelect(PointerEventData? eventData) { }

    /// <summary>Stays open while the pointer is over nothing, over the dropdown itself or over one of its parts.</summary>
    public void OnDeselect(PointerEventData? eventData)
    {
        if (eventData is not null)
        {
            var over = eventData.PointerCurrentRaycast;
            if (over is null || ReferenceEquals(over, SceneObject)) return;
            for (var t = over.Transform; t is not null; t = t.Parent)
                if (ReferenceEquals(t.SceneObject.GetComponent<CustomDropdown>(), this)) return;
        }
        OpenDropdown(false);
    }
}

/// <summary>One dropdown item: its button, state component and cached object (group ItemText). Main thread only.</summary>
public sealed class CustomDropdownItem : Component
{
    /// <summary>An item's index and title.</summary>
    public sealed class DropDownItemData
    {
        public int Index { get; set; }

        public string ItemTitle { get; set; } = string.Empty;
    }

    private CustomDropdown? _parent;
    private Button? _toggle;
    private bool _isInitialized;
    private DropDownItemData? _itemData;
    private Action<DropDownItemData>? _onClickItem;

    public DropDownItemData ItemData => _itemData ??= new DropDownItemData();

    public bool HasData => _itemData is not null;

    public UICachedObject? CachedObject { get; private set; }

    public UIObjectActivation? Activation { get; private set; }

    public Button? Toggle => _toggle;

    public CustomDropdown? Parent => _parent;

    public override void OnCreate() => InitializeView();

    public void InitializeView()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        _toggle = GetComponent<Button>();
        Activation = GetComponent<UIObjectActivation>();
        CachedObject = GetComponent<UICachedObject>();
        _toggle?.OnClick.AddListener(OnClick);
    }

    public void Initialize(CustomDropdown parent, Action<DropDownItemData> onClickItem)
    {
        InitializeView();
        _parent = parent;
        _onClickItem = onClickItem;
    }

    public DropDownItemData InitializeData(int index, string title)
    {
        _itemData ??= new DropDownItemData();
        _itemData.Index = index;
        _itemData.ItemTitle = title ?? string.Empty;
        UpdateView();
        return _itemData;
    }

    public void UpdateView()
    {
        Game.Core.OrvanUtility.SetActive(_itemData is not null, SceneObject);
        if (_itemData is not null) CachedObject?.SetText(CustomDropdown.CachedObjectKey.ItemText, _itemData.ItemTitle);
    }

    public void OnClick()
    {
        if (_onClickItem is not null && _itemData is not null) _onClickItem(_itemData);
    }
}
