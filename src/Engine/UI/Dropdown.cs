using System.Numerics;

namespace Engine;

/// <summary>One entry of a <see cref="Dropdown"/>.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);

/// <summary>
/// A choice among <see cref="Options"/>: the caption shows the chosen option's text; a click opens a list over
/// everything (a nested canvas sorted on top, with a screen-wide blocker that closes it); choosing an entry sets
/// <see cref="Value"/> and raises <see cref="OnValueChanged"/> when it changed.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sorting order of the open list's canvas.</summary>
    public const int ListSortingOrder = 30000;

    private readonly List<DropdownOption> _options = new();
    private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The label that shows the chosen option.</summary>
    public Label? CaptionText { get; set; }

    /// <summary>Height of one entry of the open list.</summary>
    public float ItemHeight { get; set; } = 40f;

    /// <summary>Font size of the open list's entries.</summary>
    public float ItemFontSize { get; set; } = 20f;

    public IReadOnlyList<DropdownOption> Options => _options;

    public bool IsExpanded => _list is { IsAlive: true };

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) _options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Index of the chosen option (clamped to the options).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        value = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (value == _value) { RefreshShownValue(); return; }
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is { IsAlive: true } caption) caption.Text = _value < _options.Count ? _options[_value].Text : string.Empty;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list below the dropdown.</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable() || RectTransform.Canvas is null) return;
        var root = RectTransform.Canvas.RootCanvas.Transform;

        _blocker = new SceneObject("Blocker");
        _blocker.Transform.SetParent(root, false);
        var blockRect = RectTransform.Of(_blocker);
        blockRect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var blockCanvas = _blocker.AddComponent<Canvas>();
        blockCanvas.OverrideSorting = true;
        blockCanvas.SortingOrder = ListSortingOrder - 1;
        _blocker.AddComponent<GraphicRaycaster>();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        _list = new SceneObject("Dropdown List");
        _list.Transform.SetParent(Transform, false);
        var listRect = RectTransform.Of(_list);
        listRect.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, ItemHeight * _options.Count));
        var listCanvas = _list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = ListSortingOrder;
        _list.AddComponent<GraphicRaycaster>();
        _list.AddComponent<Image>().Color = new Color(0.15f, 0.15f, 0.18f, 0.95f);
        var layout = _list.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        for (int i = 0; i < _options.Count; i++)
        {
            int index = i;
            var item = new SceneObject($"Item {i}: {_options[i].Text}");
            item.Transform.SetParent(_list.Transform, false);
            RectTransform.Of(item).SizeDelta = new Vector2(0f, ItemHeight);
            var background = item.AddComponent<Image>();
            background.Color = i == _value ? new Color(0.3f, 0.45f, 0.7f) : new Color(0.22f, 0.22f, 0.26f);
            var button = item.AddComponent<Button>();
            button.TargetGraphic = background;
            button.OnClick.AddListener(() => Choose(index));
            var text = new SceneObject("Item Label");
            text.Transform.SetParent(item.Transform, false);
            RectTransform.Of(text).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-16f, 0f));
            var label = text.AddComponent<Label>();
            label.Text = _options[i].Text;
            label.FontSize = ItemFontSize;
            label.Alignment = TextAnchor.MiddleLeft;
            label.RaycastTarget = false;
        }
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list is { IsAlive: true } list) EngineObject.Destroy(list);
        if (_blocker is { IsAlive: true } blocker) EngineObject.Destroy(blocker);
        _list = null;
        _blocker = null;
    }

    /// <inheritdoc />
    public override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
