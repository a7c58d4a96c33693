using System.Numerics;

namespace Engine;

/// <summary>
/// An input source driven by code (tests, replays). Changes made between frames take effect at the next frame's
/// <see cref="Update"/>: a key pressed now reads as down (and held) in the next frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private const int KeyCount = (int)Key.Back + 1;
    private const int ButtonCount = 3;

    private readonly bool[] _wanted = new bool[KeyCount];
    private readonly bool[] _now = new bool[KeyCount];
    private readonly bool[] _before = new bool[KeyCount];
    private readonly bool[] _tap = new bool[KeyCount];
    private readonly int[] _tapsPending = new int[KeyCount];
    private readonly int[] _taps = new int[KeyCount];
    private readonly bool[] _repeatPending = new bool[KeyCount];
    private readonly bool[] _repeats = new bool[KeyCount];
    private readonly bool[] _buttonsWanted = new bool[ButtonCount];
    private readonly bool[] _buttonsNow = new bool[ButtonCount];
    private readonly bool[] _buttonsBefore = new bool[ButtonCount];
    private readonly Dictionary<int, (Vector2 Position, bool Ending, bool Canceled)> _touchWanted = new();
    private readonly Dictionary<int, Vector2> _touchLast = new();
    private readonly List<Touch> _touches = new();
    private readonly List<int> _scratch = new();
    private Vector2 _wheelPending;
    private readonly List<char> _typedPending = new();
    private char[] _typed = new char[16];
    private int _typedCount;
    private const int PadButtonCount = (int)GamepadButton.Select + 1;
    private readonly bool[] _padWanted = new bool[PadButtonCount];
    private readonly bool[] _padNow = new bool[PadButtonCount];
    private readonly bool[] _padBefore = new bool[PadButtonCount];
    private readonly bool[] _padTap = new bool[PadButtonCount];
    private readonly float[] _axesWanted = new float[4];
    private readonly float[] _axesNow = new float[4];
    private bool _padWantedConnected;

    /// <summary>Connects (or pulls out) the gamepad from the next frame on; a pulled-out pad reads nothing.</summary>
    public void ConnectGamepad(bool connected = true) => _padWantedConnected = connected;

    /// <summary>Holds a gamepad button from the next frame on.</summary>
    public void PressGamepad(GamepadButton button) { if ((uint)button < PadButtonCount) _padWanted[(int)button] = true; }

    /// <summary>Lets a gamepad button go from the next frame on.</summary>
    public void ReleaseGamepad(GamepadButton button) { if ((uint)button < PadButtonCount) _padWanted[(int)button] = false; }

    /// <summary>Holds a gamepad button for exactly the next frame.</summary>
    public void TapGamepad(GamepadButton button)
    {
        if ((uint)button >= PadButtonCount) return;
        _padWanted[(int)button] = true;
        _padTap[(int)button] = true;
    }

    /// <summary>Sets an axis (-1 .. 1, up and right positive) from the next frame on.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < 4) _axesWanted[(int)axis] = Math.Clamp(value, -1f, 1f);
    }

    /// <inheritdoc />
    public bool IsGamepadConnected { get; private set; }

    /// <summary>The model name the scripted pad reports while connected.</summary>
    public string PadName { get; set; } = "Scripted gamepad";

    /// <inheritdoc />
    public string? GamepadName => IsGamepadConnected ? PadName : null;

    /// <inheritdoc />
    public Vector2 PointerDelta { get; private set; }

    private Vector2 _pointerAtUpdate;
    private bool _pointerSeen;

    /// <inheritdoc />
    public bool GetGamepadButton(GamepadButton button) => IsGamepadConnected && (uint)button < PadButtonCount && _padNow[(int)button];

    /// <inheritdoc />
    public bool GetGamepadButtonDown(GamepadButton button) =>
        IsGamepadConnected && (uint)button < PadButtonCount && _padNow[(int)button] && !_padBefore[(int)button];

    /// <inheritdoc />
    public float GetGamepadAxis(GamepadAxis axis) => IsGamepadConnected && (uint)axis < 4 ? _axesNow[(int)axis] : 0f;

    /// <summary>Holds <paramref name="key"/> from the next frame on.</summary>
    public void Press(Key key) { if (Valid(key)) _wanted[(int)key] = true; }

    /// <summary>Lets <paramref name="key"/> go from the next frame on.</summary>
    public void Release(Key key) { if (Valid(key)) _wanted[(int)key] = false; }

    /// <summary>
    /// Holds <paramref name="key"/> for exactly the next frame. Tapped again before that frame, each tap counts as a press
    /// of its own there (<see cref="GetKeyPressCount"/>), as quick taps between two frames do on a keyboard.
    /// </summary>
    public void Tap(Key key)
    {
        if (!Valid(key)) return;
        _wanted[(int)key] = true;
        _tap[(int)key] = true;
        _tapsPending[(int)key]++;
    }

    /// <summary>Fires the auto-repeat of a held key in the next frame.</summary>
    public void Repeat(Key key) { if (Valid(key)) _repeatPending[(int)key] = true; }

    /// <summary>Lets every key and button go.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_wanted);
        Array.Clear(_buttonsWanted);
        Array.Clear(_padWanted);
        Array.Clear(_axesWanted);
    }

    /// <summary>Holds or lets go a mouse button from the next frame on.</summary>
    public void SetMouseButton(MouseButton button, bool held)
    {
        if ((uint)button < ButtonCount) _buttonsWanted[(int)button] = held;
    }

    /// <summary>Pointer position read from now on.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the window has the input focus; true until a test takes it away.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Adds wheel movement that the next frame reports (then it is spent).</summary>
    public void ScrollWheel(Vector2 delta) => _wheelPending += delta;

    /// <summary>Queues typed characters that the next frame reports (then they are spent).</summary>
    public void Type(string text) => _typedPending.AddRange(text ?? string.Empty);

    /// <inheritdoc />
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    /// <summary>Puts a finger down (or moves it) at <paramref name="position"/>; the next frame reports Began, later Moved or Stationary.</summary>
    public void TouchAt(int id, Vector2 position) => _touchWanted[id] = (position, false, false);

    /// <summary>Lifts a finger; the next frame reports Ended, then it is gone.</summary>
    public void EndTouch(int id)
    {
        if (_touchWanted.TryGetValue(id, out var t)) _touchWanted[id] = (t.Position, true, false);
    }

    /// <summary>Cancels a touch; the next frame reports Canceled, then it is gone.</summary>
    public void CancelTouch(int id)
    {
        if (_touchWanted.TryGetValue(id, out var t)) _touchWanted[id] = (t.Position, true, true);
    }

    /// <inheritdoc />
    public void Update()
    {
        Array.Copy(_now, _before, KeyCount);
        Array.Copy(_wanted, _now, KeyCount);
        Array.Copy(_tapsPending, _taps, KeyCount);
        Array.Clear(_tapsPending);
        Array.Copy(_repeatPending, _repeats, KeyCount);
        Array.Clear(_repeatPending);
        for (int i = 0; i < KeyCount; i++)
        {
            if (!_tap[i]) continue;
            _tap[i] = false;
            _wanted[i] = false;
        }
        IsGamepadConnected = _padWantedConnected;
        Array.Copy(_padNow, _padBefore, PadButtonCount);
        Array.Copy(_padWanted, _padNow, PadButtonCount);
        for (int i = 0; i < PadButtonCount; i++)
        {
            if (!_padTap[i]) continue;
            _padTap[i] = false;
            _padWanted[i] = false;
        }
        Array.Copy(_axesWanted, _axesNow, 4);
        Array.Copy(_buttonsNow, _buttonsBefore, ButtonCount);
        Array.Copy(_buttonsWanted, _buttonsNow, ButtonCount);
        PointerDelta = _pointerSeen ? PointerPosition - _pointerAtUpdate : Vector2.Zero;
        _pointerAtUpdate = PointerPosition;
        _pointerSeen = true;
        MouseWheel = _wheelPending;
        _wheelPending = Vector2.Zero;
        if (_typed.Length < _typedPending.Count) _typed = new char[_typedPending.Count];
        _typedPending.CopyTo(_typed);
        _typedCount = _typedPending.Count;
        _typedPending.Clear();

        _touches.Clear();
        _scratch.Clear();
        foreach (var (id, want) in _touchWanted)
        {
            TouchPhase phase;
            if (want.Ending) { phase = want.Canceled ? TouchPhase.Canceled : TouchPhase.Ended; _scratch.Add(id); }
            else if (!_touchLast.TryGetValue(id, out var last)) phase = TouchPhase.Began;
            else phase = last == want.Position ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(id, want.Position, phase));
            _touchLast[id] = want.Position;
        }
        foreach (var id in _scratch)
        {
            _touchWanted.Remove(id);
            _touchLast.Remove(id);
        }
    }

    /// <inheritdoc />
    public bool GetKey(Key key) => Valid(key) && _now[(int)key];

    /// <inheritdoc />
    public bool GetKeyDown(Key key) => Valid(key) && _now[(int)key] && !_before[(int)key];

    /// <inheritdoc />
    public bool GetKeyUp(Key key) => Valid(key) && !_now[(int)key] && _before[(int)key];

    /// <inheritdoc />
    public int GetKeyPressCount(Key key) => GetKeyDown(key) ? Math.Max(1, _taps[(int)key]) : 0;

    /// <inheritdoc />
    public bool GetKeyRepeat(Key key) => Valid(key) && _now[(int)key] && _repeats[(int)key];

    /// <inheritdoc />
    public bool GetMouseButton(MouseButton button) => (uint)button < ButtonCount && _buttonsNow[(int)button];

    /// <inheritdoc />
    public bool GetMouseButtonDown(MouseButton button) =>
        (uint)button < ButtonCount && _buttonsNow[(int)button] && !_buttonsBefore[(int)button];

    /// <inheritdoc />
    public bool GetMouseButtonUp(MouseButton button) =>
        (uint)button < ButtonCount && !_buttonsNow[(int)button] && _buttonsBefore[(int)button];

    /// <inheritdoc />
    public Vector2 MouseWheel { get; private set; }

    /// <inheritdoc />
    public IReadOnlyList<Touch> Touches => _touches;

    private static bool Valid(Key key) => (uint)key < KeyCount && key != Key.None;
}
