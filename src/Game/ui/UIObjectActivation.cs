using System.Numerics;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// A button-like element's state word (pressed, selected, focused, disabled) and the one of up to five child objects
/// (default, pressed, selected, focused, disabled) that the word shows, with an optional press scaling and callbacks
/// per state. Objects keep their authored activation until the first transition. Main thread only.
/// </summary>
/// <remarks>
/// Single-state mode picks one state by rules (a: default object present and disabled; b: pressed without press
/// scaling; c: selected; d: focused; e: default), invokes that state's callbacks and shows only its object.
/// Multi-state mode shows every object whose bit is set, without callbacks or scaling. A pending layout rebuild runs
/// once at the end of the frame.
/// </remarks>
public class UIObjectActivation : Component, IPointerDownHandler, IPointerUpHandler, IKeyboardUnavailable
{
    /// <summary>A disabled element is passed by the keyboard's focus (its button may still take a click).</summary>
    bool IKeyboardUnavailable.ShowsUnavailable => !IsEnabled;

    /// <summary>The state bits.</summary>
    [Flags]
    public enum State
    {
        Default = 0,
        Pressed = 1,
        Selected = 2,
        Focused = 4,
        Disabled = 8,
        /// <summary>Accepted by no operation.</summary>
        ALL = 16,
    }

    /// <summary>The name pattern of a state object ("@Pressed"), used by the authoring tools.</summary>
    public const string LINK_NAME_FORMAT = "@{0}";

    private static readonly State[] LinkedStates = [State.Default, State.Pressed, State.Selected, State.Focused, State.Disabled];

    private bool _isSingleState = true;
    private int _state;
    private readonly Dictionary<State, CallbackList> _stateCallback = new();
    private readonly List<ContentSizeFitter> _contentSizeFitter = new();
    private readonly List<LayoutGroup> _layoutGroups = new();
    private bool _requiredRebuild;
    private bool _collected;

    /// <summary>Single-state mode (authoring, default true).</summary>
    public bool IsSingleState { get => _isSingleState; set => _isSingleState = value; }

    public SceneObject? DefaultObject { get; set; }
    public SceneObject? PressedObject { get; set; }
    public SceneObject? SelectedObject { get; set; }
    public SceneObject? FocusedObject { get; set; }
    public SceneObject? DisabledObject { get; set; }

    /// <summary>Whether pressing scales the default object (authoring).</summary>
    public bool IsPressScale { get; set; }

    public Vector3 PressScale { get; set; } = new(0.95f);

    public Vector3 DefaultScale { get; set; } = Vector3.One;

    /// <summary>Text and state changes schedule a layout rebuild for the end of the frame.</summary>
    public bool RebuildLayout { get; set; }

    /// <summary>The state word of <see cref="State"/> bits; 0 at creation.</summary>
    public int StateWord => _state;

    public bool IsPressed => (_state & (int)State.Pressed) != 0;
    public bool IsSelected => (_state & (int)State.Selected) != 0;
    public bool IsFocused => (_state & (int)State.Focused) != 0;
    public bool IsEnabled => (_state & (int)State.Disabled) == 0;

    /// <summary>True while a layout rebuild waits for the end of the frame.</summary>
    public bool IsRebuildPending => _requiredRebuild;

    /// <summary>How many rebuild passes ran (one per frame at most).</summary>
    public int RebuildPasses { get; private set; }

    /// <summary>Raised after every transition, with the widget (the HUD and core helpers refresh on it).</summary>
    public event Action<UIObjectActivation>? StateChanged;

    public override void OnStart() => Collect();

    internal void Collect()
    {
        if (_collected || !RebuildLayout) return;
        _collected = true;
        SceneObject.GetComponentsInChildren(true, _contentSizeFitter);
        SceneObject.GetComponentsInChildren(true, _layoutGroups);
    }

    public void OnEnabledObject(bool enabled)
    {
        SetBit(State.Disabled, !enabled);
        UpdateStateTransition();
    }

    public void OnSelectedObject(bool isSelected)
    {
        SetBit(State.Selected, isSelected);
        UpdateStateTransition();
    }

    public void OnFocused(bool isFocused)
    {
        SetBit(State.Focused, isFocused);
        UpdateStateTransition();
    }

    /// <summary>A selected or disabled element drops the pressed bit without a transition.</summary>
    public void OnPressed(bool isPressed)
    {
        if (IsBlockedForPress())
        {
            SetBit(State.Pressed, false);
            return;
        }
        SetBit(State.Pressed, isPressed);
        UpdateStateTransition();
    }

    public void ClearState()
    {
        _state = 0;
        UpdateStateTransition();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsBlockedForPress())
        {
            SetBit(State.Pressed, false);
            return;
        }
        SetBit(State.Pressed, true);
        UpdateStateTransition();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        SetBit(State.Pressed, false);
        if (!IsBlockedForPress()) UpdateStateTransition();
    }

    public void SetSingleState(bool isSingleState)
    {
        _isSingleState = isSingleState;
        UpdateStateTransition();
    }

    /// <summary>Sets the state through the same rules as the per-state operations (group form of the cached objects).</summary>
    internal void ApplyState(State state, bool isEnable, bool isClear)
    {
        if (isClear) ClearState();
        switch (state)
        {
            case State.Default: OnEnabledObject(isEnable); break;
            case State.Pressed: OnPressed(isEnable); break;
            case State.Selected: OnSelectedObject(isEnable); break;
            case State.Focused: OnFocused(isEnable); break;
            case State.Disabled:
                SetBit(State.Disabled, isEnable);
                UpdateStateTransition();
                break;
        }
    }

    /// <summary>Applies the state word to the state objects.</summary>
    public void UpdateStateTransition()
    {
        if (!_isSingleState)
        {
            SetActiveAllObjectsMeetTheCondition();
            if (RebuildLayout) _requiredRebuild = true;
            StateChanged?.Invoke(this);
            return;
        }
        var picked = PickState();
        InvokeEvent(picked);
        SetActiveSingleState(picked);
        if (RebuildLayout) _requiredRebuild = true;
        if (picked == State.Default && IsPressScale) SetScale(DefaultObject, IsPressed ? PressScale : DefaultScale);
        StateChanged?.Invoke(this);
    }

    private State PickState()
    {
        if (Present(DefaultObject) && !IsEnabled) return State.Disabled;
        if (Present(PressedObject) && IsPressed && !IsPressScale) return State.Pressed;
        if (Present(SelectedObject) && IsSelected) return State.Selected;
        if (Present(FocusedObject) && IsFocused) return State.Focused;
        return State.Default;
    }

    public void AddListener(State state, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!_stateCallback.TryGetValue(state, out var list)) _stateCallback[state] = list = new CallbackList();
        list.Add(action);
    }

    public void RemoveListener(State state)
    {
        if (_stateCallback.TryGetValue(state, out var list)) list.Clear();
    }

    public void InvokeEvent(State state)
    {
        if (_stateCallback.TryGetValue(state, out var list)) list.Invoke();
    }

    public SceneObject? GetStateObject(State state) => state switch
    {
        State.Default => DefaultObject,
        State.Pressed => PressedObject,
        State.Selected => SelectedObject,
        State.Focused => FocusedObject,
        State.Disabled => DisabledObject,
        _ => null,
    };

    public static void SetScale(SceneObject? obj, Vector3 scale)
    {
        if (EngineObject.Exists(obj)) obj!.Transform.LocalScale = scale;
    }

    /// <summary>Shows the single picked state (the single-state form of a transition without callbacks).</summary>
    public void SetActiveSingleState(State state)
    {
        OrvanUtility.SetActive(state == State.Default, DefaultObject);
        OrvanUtility.SetActive(state == State.Pressed, PressedObject);
        OrvanUtility.SetActive(state == State.Selected, SelectedObject);
        OrvanUtility.SetActive(state == State.Disabled, DisabledObject);
        OrvanUtility.SetActive(state == State.Focused, FocusedObject);
    }

    /// <summary>Shows every state object whose condition holds (the multi-state form).</summary>
    public void SetActiveAllObjectsMeetTheCondition()
    {
        OrvanUtility.SetActive(IsEnabled, DefaultObject);
        OrvanUtility.SetActive(IsPressed, PressedObject);
        OrvanUtility.SetActive(IsSelected, SelectedObject);
        OrvanUtility.SetActive(IsFocused, FocusedObject);
        OrvanUtility.SetActive(!IsEnabled, DisabledObject);
    }

    /// <summary>Authoring tool: finds "@State" below the component (ignoring case, depth first) as that state's object.</summary>
    public void LinkActivationObject(State state)
    {
        if (Array.IndexOf(LinkedStates, state) < 0) return;
        var found = FindByName(Transform, string.Format(System.Globalization.CultureInfo.InvariantCulture, LINK_NAME_FORMAT, state.ToString()));
        switch (state)
        {
            case State.Default: DefaultObject = found; break;
            case State.Pressed: PressedObject = found; break;
            case State.Selected: SelectedObject = found; break;
            case State.Focused: FocusedObject = found; break;
            case State.Disabled: DisabledObject = found; break;
        }
    }

    /// <summary>Authoring tool: renames each present state object "@" + its state's name; the argument is not used.</summary>
    public void ReNameActivationObject(State state)
    {
        foreach (var s in LinkedStates)
        {
            if (GetStateObject(s) is { } o && EngineObject.Exists(o)) o.Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, LINK_NAME_FORMAT, s.ToString());
        }
    }

    public override void OnLateFrame()
    {
        if (!_requiredRebuild) return;
        _requiredRebuild = false;
        if (!RebuildLayout) return;
        Collect();
        RebuildPasses++;
        UICachedObject.RebuildAll(_contentSizeFitter, _layoutGroups);
    }

    public override void OnDestroyed()
    {
        foreach (var list in _stateCallback.Values) list.Clear();
        _stateCallback.Clear();
    }

    private bool IsBlockedForPress() => (_state & (int)(State.Selected | State.Disabled)) != 0;

    private void SetBit(State bit, bool on) => _state = on ? _state | (int)bit : _state & ~(int)bit;

    private static bool Present(SceneObject? o) => EngineObject.Exists(o);

    private static SceneObject? FindByName(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (string.Equals(child.SceneObject.Name, name, StringComparison.OrdinalIgnoreCase)) return child.SceneObject;
            if (FindByName(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
