using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The characters and key presses the window library reports, kept in queues of their own: Raylib's own queues hold
/// 16 a frame and drop the rest, so fast typing over a long frame lost characters, and a key pressed and let go after
/// them (Enter) was lost with them. The window's character callback is replaced by one that queues every character;
/// its key callback by one that queues every press and then calls Raylib's own (which keeps the held keys). Found as
/// <see cref="GlfwStickyButtons"/> finds its calls; where that fails <see cref="Open"/> answers none and Raylib's
/// queues are read as before.
/// </summary>
internal sealed class GlfwInputQueue
{
    private const int Press = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void CharCallback(IntPtr window, uint codepoint);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void KeyCallback(IntPtr window, int key, int scancode, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetCallback(IntPtr window, IntPtr callback);

    // The callbacks the window library calls; kept alive for the process (the library holds only their addresses).
    private static CharCallback? _charCallback;
    private static KeyCallback? _keyCallback;
    private static KeyCallback? _raylibKeys;
    private static GlfwInputQueue? _open;
    private static bool _tried;

    private readonly Queue<int> _chars = new(64);
    private readonly Queue<int> _keys = new(64);

    private GlfwInputQueue() { }

    /// <summary>Installs the queues on the open window (once a process); none when the window library's calls are not found.</summary>
    public static GlfwInputQueue? Open()
    {
        if (_tried) return _open;
        var window = GlfwStickyButtons.Window();
        if (window == IntPtr.Zero) return null;
        _tried = true;
        try
        {
            if (GlfwStickyButtons.FindFunctions(["glfwSetCharCallback", "glfwSetKeyCallback"]) is not { } found) return null;
            var queue = new GlfwInputQueue();
            _charCallback = (_, codepoint) => queue.AddChar(codepoint);
            _keyCallback = (w, key, scancode, action, mods) =>
            {
                if (action == Press) queue.AddKey(key);
                _raylibKeys?.Invoke(w, key, scancode, action, mods);
            };
            Marshal.GetDelegateForFunctionPointer<SetCallback>(found["glfwSetCharCallback"])(window, Marshal.GetFunctionPointerForDelegate(_charCallback));
            var previous = Marshal.GetDelegateForFunctionPointer<SetCallback>(found["glfwSetKeyCallback"])(window, Marshal.GetFunctionPointerForDelegate(_keyCallback));
            if (previous != IntPtr.Zero) _raylibKeys = Marshal.GetDelegateForFunctionPointer<KeyCallback>(previous);
            return _open = queue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException or EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Warning($"Fast typing may lose characters: the window's input queue could not be set up ({e.Message}).");
            return null;
        }
    }

    // The window library calls back on the thread that polls its events, the window's.
    private void AddChar(uint codepoint)
    {
        lock (_chars)
        {
            if (codepoint is > 0 and <= 0x10FFFF) _chars.Enqueue((int)codepoint);
        }
    }

    private void AddKey(int key)
    {
        lock (_keys)
        {
            if (key > 0) _keys.Enqueue(key);
        }
    }

    /// <summary>The next queued character, or 0 when none is left.</summary>
    public int NextChar()
    {
        lock (_chars) return _chars.TryDequeue(out var c) ? c : 0;
    }

    /// <summary>The next queued key press (the window library's key code, which Raylib's key codes are), or 0 when none is left.</summary>
    public int NextKey()
    {
        lock (_keys) return _keys.TryDequeue(out var k) ? k : 0;
    }
}
