namespace Engine;

/// <summary>The look a control shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>Tints of a control's states (multiplied into its target graphic's colour).</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>How a control shows its state.</summary>
public enum SelectionTransition
{
    /// <summary>It shows no state: the target graphic keeps the tint it has.</summary>
    None,

    /// <summary>The target graphic takes the state's tint of <see cref="Selectable.Colors"/>.</summary>
    ColorTint,
}

/// <summary>
/// Base of the controls: interactable flag (also through canvas groups), a selection state from hover, press and
/// selection, and a colour tint on <see cref="TargetGraphic"/>. A press belongs to the pointer that made it: another
/// pointer's down or up does not change it.
/// </summary>
public abstract class Selectable : UiElement, IComponentCopy, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private ColorBlock _colors = ColorBlock.Default;
    private SelectionTransition _transition = SelectionTransition.ColorTint;
    private int? _pressPointer;
    private bool _pointerInside;
    private bool _selected;

    /// <summary>When false the control ignores input and shows <see cref="SelectionState.Disabled"/>.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressPointer = null;
            UpdateVisual();
        }
    }

    /// <summary>The graphic tinted by the state (often the control's own image).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set { _targetGraphic = value; UpdateVisual(); }
    }

    public ColorBlock Colors { get => _colors; set { _colors = value; UpdateVisual(); } }

    /// <summary>How the state shows (a tint unless set to <see cref="SelectionTransition.None"/>); set back, the current state's tint applies at once.</summary>
    public SelectionTransition Transition
    {
        get => _transition;
        set
        {
            _transition = value;
            UpdateVisual();
        }
    }

    /// <summary>Where the arrow keys take the focus from this control (<see cref="NavigationMode.Automatic"/>: they step it).</summary>
    public Navigation Navigation { get; set; } = Navigation.Default;

    /// <summary>
    /// A copy of a template takes its look and its place in navigation: interactable flag, tints, transition and target
    /// graphic, and the neighbours it steps to (those inside the copied tree become the copy's own). Listeners stay
    /// the original's: a copy gets its own from the code that made it. Press, hover and selection start afresh.
    /// </summary>
    void IComponentCopy.CopyInto(Component copy, CloneMap map)
    {
        var s = (Selectable)copy;
        s._interactable = _interactable;
        s._colors = _colors;
        s._transition = _transition;
        s._targetGraphic = map.Map(_targetGraphic);
        var n = Navigation;
        s.Navigation = n with { Up = map.Map(n.Up), Down = map.Map(n.Down), Left = map.Map(n.Left), Right = map.Map(n.Right) };
        CopyTo(s, map);
    }

    /// <summary>Copies what this kind of control adds to its base into <paramref name="copy"/> (a fresh control of the same type).</summary>
    private protected virtual void CopyTo(Selectable copy, CloneMap map) { }

    /// <summary>True while a pointer that went down on the control is held.</summary>
    public bool IsPressed => _pressPointer is not null;

    /// <summary>The pointer holding the control, or null.</summary>
    public int? PressingPointer => _pressPointer;

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pressPointer is not null) return SelectionState.Pressed;
            if (_selected) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>True when the control reacts: interactable, active and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    /// <inheritdoc />
    public override void OnEnable() => UpdateVisual();

    /// <inheritdoc />
    public override void OnDisable()
    {
        _pressPointer = null;
        _pointerInside = false;
        UpdateVisual();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable() || _pressPointer is not null) return;
        _pressPointer = eventData.PointerId;
        UiSystem.Current.Events.SetSelectedGameObject(SceneObject, eventData);
        UpdateVisual();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (_pressPointer != eventData.PointerId) return;
        _pressPointer = null;
        UpdateVisual();
    }

    /// <summary>True when <paramref name="eventData"/> comes from the pointer holding this control.</summary>
    protected bool IsPressingPointer(PointerEventData eventData) => _pressPointer == eventData.PointerId;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        UpdateVisual();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        UpdateVisual();
    }

    public virtual void OnSelect(PointerEventData? eventData)
    {
        _selected = true;
        UpdateVisual();
    }

    public virtual void OnDeselect(PointerEventData? eventData)
    {
        _selected = false;
        UpdateVisual();
    }

    /// <summary>Applies the state's tint to the target graphic (none without a transition).</summary>
    protected void UpdateVisual()
    {
        if (_transition == SelectionTransition.None) return;
        if (_targetGraphic is { IsAlive: true } g) g.StateTint = _colors.For(CurrentSelectionState);
    }
}
