using System.Numerics;
using Raylib_cs;
using EngineMouseButton = Engine.MouseButton;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The device reads behind <see cref="RaylibInput"/>: what is held now, and the presses since the last frame that may
/// already have ended (a tap or click shorter than a frame).
/// </summary>
internal interface IRawButtons
{
    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key pressed since the last poll, <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextPressedKey();

    /// <summary>True when the held key's auto-repeat fired since the last poll.</summary>
    bool WasKeyRepeated(KeyboardKey key) => false;

    /// <summary>True while the button (0 left, 1 right, 2 middle) is held.</summary>
    bool IsMouseButtonDown(int button);

    /// <summary>True when the button is held or was pressed since the last call, even if it was let go already.</summary>
    bool WasMouseButtonPressed(int button);
}

/// <summary>
/// Keyboard and mouse from the Raylib window as the engine's input source. The left mouse button doubles
/// as touch 0. Keys listed in <see cref="HeldKeys"/> read as held whatever the keyboard does (scripted runs).
/// A key or button pressed and let go between two frames reads as down for one frame and up in the next, so a short
/// tap or click reaches every reader (held, went down, went up) like a longer one.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int KeyCount = (int)Key.Back + 1;
    private static readonly KeyboardKey[] Map = BuildMap();
    private static readonly Dictionary<KeyboardKey, int> Unmap = BuildUnmap();

    /// <summary>Raylib's own reads, with the window's sticky buttons for clicks shorter than a frame.</summary>
    private sealed class WindowButtons : IRawButtons
    {
        private GlfwStickyButtons? _sticky;

        public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

        // Every press since the last frame, from the window's own queue where it could be set up (Raylib's holds 16).
        public KeyboardKey NextPressedKey() => (KeyboardKey)(GlfwInputQueue.Open() is { } queue ? queue.NextKey() : Raylib.GetKeyPressed());

        public bool WasKeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);

        public bool IsMouseButtonDown(int button) => Raylib.IsMouseButtonDown((RlMouseButton)button);

        public bool WasMouseButtonPressed(int button) => (_sticky ??= GlfwStickyButtons.Open()).WasPressed(button);
    }

    private readonly IRawButtons _raw;
    private readonly int[] _pressed = new int[KeyCount];
    private readonly bool[] _repeated = new bool[KeyCount];

    private readonly bool[] _now = new bool[KeyCount];
    private readonly bool[] _before = new bool[KeyCount];
    private readonly bool[] _forced = new bool[KeyCount];
    private readonly bool[] _buttonsNow = new bool[3];
    private readonly bool[] _buttonsBefore = new bool[3];
    private readonly List<Touch> _touches = new(1);
    private Vector2 _lastPointer;
    private bool _pointerRead;
    private char[] _typed = new char[16];
    private int _typedCount;

    public RaylibInput(IEnumerable<Key>? heldKeys = null)
        : this(new WindowButtons(), heldKeys)
    {
    }

    internal RaylibInput(IRawButtons raw, IEnumerable<Key>? heldKeys = null)
    {
        _raw = raw;
        foreach (var key in heldKeys ?? []) Hold(key, true);
    }

    /// <summary>Keeps a key pressed (or lets it follow the keyboard again).</summary>
    public void Hold(Key key, bool held)
    {
        if ((uint)key < KeyCount && key != Key.None) _forced[(int)key] = held;
    }

    public IEnumerable<Key> HeldKeys => Enumerable.Range(0, KeyCount).Where(i => _forced[i]).Select(i => (Key)i);

    public Vector2 PointerPosition { get; private set; }

    public Vector2 MouseWheel { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The left mouse button is touch 0.</summary>
    public int? MouseTouchId => 0;

    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    /// <summary>Whether the window had the input focus at the start of this frame.</summary>
    public bool HasFocus { get; private set; } = true;

    public void Update()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != HasFocus) Log.Info(focused ? "[Input] the window has the input focus again" : "[Input] the window lost the input focus");
        HasFocus = focused;
        UpdateButtons();
        ReadPointer();
        ReadGamepad();
    }

    // ---- gamepad (the first one) -----------------------------------------------------------------------------------

    private const int PadButtonCount = (int)GamepadButton.Select + 1;
    private static readonly Raylib_cs.GamepadButton[] PadMap =
    [
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft,
        Raylib_cs.GamepadButton.RightFaceUp, Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceDown,
        Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight, Raylib_cs.GamepadButton.LeftTrigger1,
        Raylib_cs.GamepadButton.RightTrigger1, Raylib_cs.GamepadButton.MiddleRight, Raylib_cs.GamepadButton.MiddleLeft,
    ];

    private readonly bool[] _padNow = new bool[PadButtonCount];
    private readonly bool[] _padBefore = new bool[PadButtonCount];
    private readonly float[] _axes = new float[4];
    private bool _padConnected;
    private string? _padName;

    /// <summary>
    /// A scripted gamepad (scripted runs): while it reports a connected pad, the gamepad reads come from it instead of
    /// the device; this source steps it once a frame.
    /// </summary>
    public ScriptedInput? PadScript { get; set; }

    public bool IsGamepadConnected => PadScript is { IsGamepadConnected: true } || _padConnected;

    public bool GetGamepadButton(GamepadButton button) =>
        PadScript is { IsGamepadConnected: true } pad ? pad.GetGamepadButton(button) : _padConnected && (uint)button < PadButtonCount && _padNow[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) =>
        PadScript is { IsGamepadConnected: true } pad ? pad.GetGamepadButtonDown(button)
            : _padConnected && (uint)button < PadButtonCount && _padNow[(int)button] && !_padBefore[(int)button];

    public string? GamepadName => PadScript is { IsGamepadConnected: true } pad ? pad.GamepadName : _padConnected ? _padName : null;

    public Vector2 PointerDelta { get; private set; }

    public float GetGamepadAxis(GamepadAxis axis) =>
        PadScript is { IsGamepadConnected: true } pad ? pad.GetGamepadAxis(axis) : _padConnected && (uint)axis < 4 ? _axes[(int)axis] : 0f;

    private void ReadGamepad()
    {
        PadScript?.Update();
        Array.Copy(_padNow, _padBefore, PadButtonCount);
        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected != _padConnected)
        {
            _padName = connected ? Raylib.GetGamepadName_(0) : null;
            Log.Info(connected ? "[Input] a gamepad is connected: " + _padName : "[Input] the gamepad is gone");
        }
        _padConnected = connected;
        if (!connected)
        {
            Array.Clear(_padNow);
            Array.Clear(_axes);
            return;
        }
        for (int i = 0; i < PadButtonCount; i++) _padNow[i] = Raylib.IsGamepadButtonDown(0, PadMap[i]);
        // The device reads down as positive on the vertical axes; the engine reads up as positive.
        _axes[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
        _axes[(int)GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
        _axes[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
        _axes[(int)GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
    }

    /// <summary>Keys and mouse buttons of this frame: held now, or pressed since the last frame (then down for this one frame).</summary>
    internal void UpdateButtons()
    {
        Array.Copy(_now, _before, KeyCount);
        Array.Clear(_pressed);
        for (var key = _raw.NextPressedKey(); key != KeyboardKey.Null; key = _raw.NextPressedKey())
        {
            if (Unmap.TryGetValue(key, out var index)) _pressed[index]++;
        }
        for (var i = 1; i < KeyCount; i++)
        {
            var rl = Map[i];
            _now[i] = _forced[i] || _pressed[i] > 0 || (rl != KeyboardKey.Null && _raw.IsKeyDown(rl));
            _repeated[i] = rl != KeyboardKey.Null && _now[i] && _raw.WasKeyRepeated(rl);
        }
        // Android's back key has no desktop twin: Escape stands in for it.
        _now[(int)Key.Back] |= _now[(int)Key.Escape];
        _pressed[(int)Key.Back] += _pressed[(int)Key.Escape];

        Array.Copy(_buttonsNow, _buttonsBefore, 3);
        for (var b = 0; b < 3; b++) _buttonsNow[b] = _raw.IsMouseButtonDown(b) || _raw.WasMouseButtonPressed(b);
    }

    private void ReadPointer()
    {
        _lastPointer = PointerPosition;
        PointerPosition = Raylib.GetMousePosition();
        PointerDelta = _pointerRead ? PointerPosition - _lastPointer : Vector2.Zero;
        _pointerRead = true;
        MouseWheel = Raylib.GetMouseWheelMoveV();
        _typedCount = 0;
        // Every character typed since the last frame, from the window's own queue where it could be set up (Raylib's holds 16).
        var queue = GlfwInputQueue.Open();
        for (int cp = queue?.NextChar() ?? Raylib.GetCharPressed(); cp > 0; cp = queue?.NextChar() ?? Raylib.GetCharPressed())
        {
            if (!System.Text.Rune.IsValid(cp)) continue;
            if (_typedCount + 2 > _typed.Length) Array.Resize(ref _typed, _typed.Length * 2);
            _typedCount += new System.Text.Rune(cp).EncodeToUtf16(_typed.AsSpan(_typedCount));
        }

        _touches.Clear();
        bool down = _buttonsNow[0], was = _buttonsBefore[0];
        if (down || was)
        {
            var phase = down && !was ? TouchPhase.Began
                : !down ? TouchPhase.Ended
                : PointerPosition != _lastPointer ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(0, PointerPosition, phase));
        }
    }

    public bool GetKey(Key key) => Valid(key) && _now[(int)key];

    /// <summary>True in the frame the key went down, also when it was let go and pressed again between two frames.</summary>
    public bool GetKeyDown(Key key) => Valid(key) && _now[(int)key] && (!_before[(int)key] || _pressed[(int)key] > 0);

    /// <summary>The window's auto-repeat of a held key (also what the window makes of taps closer than it tells apart).</summary>
    public bool GetKeyRepeat(Key key) => Valid(key) && _repeated[(int)key];

    /// <summary>Each press the window queued since the last frame counts, so quick taps between two frames are not merged.</summary>
    public int GetKeyPressCount(Key key) =>
        !Valid(key) || !_now[(int)key] ? 0 : Math.Max(_pressed[(int)key], _before[(int)key] ? 0 : 1);

    public bool GetKeyUp(Key key) => Valid(key) && !_now[(int)key] && _before[(int)key];

    public bool GetMouseButton(EngineMouseButton button) => (uint)button < 3 && _buttonsNow[(int)button];

    public bool GetMouseButtonDown(EngineMouseButton button) => (uint)button < 3 && _buttonsNow[(int)button] && !_buttonsBefore[(int)button];

    public bool GetMouseButtonUp(EngineMouseButton button) => (uint)button < 3 && !_buttonsNow[(int)button] && _buttonsBefore[(int)button];

    /// <summary>The Raylib key for an engine key (<see cref="KeyboardKey.Null"/> when there is none).</summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < KeyCount ? Map[(int)key] : KeyboardKey.Null;

    private static bool Valid(Key key) => (uint)key < KeyCount;

    private static Dictionary<KeyboardKey, int> BuildUnmap()
    {
        var unmap = new Dictionary<KeyboardKey, int>();
        for (var i = 1; i < KeyCount; i++)
            if (Map[i] != KeyboardKey.Null) unmap.TryAdd(Map[i], i);
        return unmap;
    }

    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[KeyCount];
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++) map[(int)k] = KeyboardKey.Kp0 + (k - Key.Keypad0);
        (Key, KeyboardKey)[] named =
        [
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadDecimal, KeyboardKey.KpDecimal),
        ];
        foreach (var (key, rl) in named) map[(int)key] = rl;
        return map;
    }
}
