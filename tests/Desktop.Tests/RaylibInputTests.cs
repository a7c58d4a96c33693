/*
 * Drives RaylibInput through a fake IRawButtons, so key and mouse timing can be set exactly and no
 * window is needed. Each test changes the Device between calls to UpdateButtons, where one call
 * stands for one frame, and then reads the engine-side state. Held keys and queued presses are
 * separate in the Device, which is how a tap that ended before the frame can be expressed. The
 * last test is apart from this: it looks up symbols in the native library file.
 */
using Engine;
using Engine.Raylib;
using Raylib_cs;
using EngineMouseButton = Engine.MouseButton;

namespace Desktop.Tests;

/// <summary>The desktop input source: presses that began and ended between two frames still reach every reader.</summary>
public class RaylibInputTests
{
    /// <summary>A device whose presses are set up between frames, as the window's poll leaves them.</summary>
    private sealed class Device : IRawButtons
    {
        /// <summary>
        /// Held is the state at the moment of the poll, while Pressed lists the presses since the
        /// last one. A key in Pressed but not in Held was tapped and let go in between.
        /// </summary>
        public readonly HashSet<KeyboardKey> Held = [];
        public readonly Queue<KeyboardKey> Pressed = new();
        public readonly bool[] ButtonHeld = new bool[3];
        public readonly bool[] ButtonPressed = new bool[3];

        public bool IsKeyDown(KeyboardKey key) => Held.Contains(key);

        /// <summary>
        /// Each call takes one press out, oldest first, and Null tells the reader that the queue is
        /// empty.
        /// </summary>
        public KeyboardKey NextPressedKey() => Pressed.TryDequeue(out var key) ? key : KeyboardKey.Null;

        /// <summary>
        /// Unlike Pressed, reading does not use this up: a key goes on repeating each frame until
        /// the test clears the set.
        /// </summary>
        public readonly HashSet<KeyboardKey> Repeated = [];

        public bool WasKeyRepeated(KeyboardKey key) => Repeated.Contains(key);

        public bool IsMouseButtonDown(int button) => ButtonHeld[button];

        /// <summary>
        /// Reading uses up the stored press. With the button not held and ButtonPressed set, the
        /// first call returns true and the next one false, so a short click is seen in one frame
        /// only.
        /// </summary>
        public bool WasMouseButtonPressed(int button)
        {
            var pressed = ButtonHeld[button] || ButtonPressed[button];
            ButtonPressed[button] = false;
            return pressed;
        }
    }

    [Theory]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Back)] // the back key follows Escape, a short tap included
    [InlineData(KeyboardKey.O, Key.O)]
    public void A_key_tapped_between_two_frames_is_down_for_one_frame_then_up(KeyboardKey tapped, Key key)
    {
        var device = new Device();
        var input = new RaylibInput(device);
        input.UpdateButtons();

        device.Pressed.Enqueue(tapped); // pressed and let go before the frame: not held any more
        input.UpdateButtons();
        Assert.True(input.GetKeyDown(key));
        Assert.True(input.GetKey(key)); // a reader of the held key sees it too

        // The queue is empty now and the key was never in Held, so this frame has to turn the tap
        // into a release.
        input.UpdateButtons();
        Assert.True(input.GetKeyUp(key));
        Assert.False(input.GetKey(key) || input.GetKeyDown(key));
    }

    [Fact]
    public void A_key_let_go_and_pressed_again_between_two_frames_goes_down_again()
    {
        var device = new Device();
        var input = new RaylibInput(device);
        device.Held.Add(KeyboardKey.Space);
        input.UpdateButtons();
        input.UpdateButtons();
        Assert.False(input.GetKeyDown(Key.Space)); // held: no new press

        // Space stays in Held throughout, so the queued press is the only sign that it was let go
        // and pressed again.
        device.Pressed.Enqueue(KeyboardKey.Space);
        input.UpdateButtons();
        Assert.True(input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void Quick_taps_between_two_frames_are_counted_one_by_one()
    {
        var device = new Device();
        var input = new RaylibInput(device);
        input.UpdateButtons();

        for (int i = 0; i < 3; i++) device.Pressed.Enqueue(KeyboardKey.Backspace);
        device.Pressed.Enqueue(KeyboardKey.Escape);
        input.UpdateButtons();
        // GetKeyDown can only say that there was a press; the count keeps all three taps, so that
        // a text field could delete three characters.
        Assert.Equal((3, true), (input.GetKeyPressCount(Key.Backspace), input.GetKeyDown(Key.Backspace)));
        Assert.Equal(1, input.GetKeyPressCount(Key.Back));

        device.Held.Add(KeyboardKey.Backspace); // held on after the taps: no new press while held
        // The first update takes in the change to held, and the count is read after the second,
        // when nothing has changed.
        input.UpdateButtons();
        input.UpdateButtons();
        Assert.Equal(0, input.GetKeyPressCount(Key.Backspace));
        device.Repeated.Add(KeyboardKey.Backspace); // its auto-repeat reads as a repeat, not as a press
        input.UpdateButtons();
        Assert.Equal((0, true, false), (input.GetKeyPressCount(Key.Backspace), input.GetKeyRepeat(Key.Backspace), input.GetKeyDown(Key.Backspace)));
        device.Repeated.Clear();
        device.Held.Clear();
        input.UpdateButtons();
        Assert.Equal(0, input.GetKeyPressCount(Key.Backspace));
    }

    [Theory]
    [InlineData(EngineMouseButton.Left)]
    [InlineData(EngineMouseButton.Right)]
    public void A_click_shorter_than_a_frame_is_down_for_one_frame_then_up(EngineMouseButton button)
    {
        var device = new Device();
        var input = new RaylibInput(device);
        input.UpdateButtons();

        // The engine's button value is used directly as the index into the Device's three-element
        // arrays.
        device.ButtonPressed[(int)button] = true;
        input.UpdateButtons();
        Assert.True(input.GetMouseButtonDown(button) && input.GetMouseButton(button));

        input.UpdateButtons();
        Assert.True(input.GetMouseButtonUp(button));
        Assert.False(input.GetMouseButton(button));
    }

    [Fact]
    public void The_window_librarys_two_calls_are_found_in_the_shipped_library()
    {
        // The path below names the Linux build of the library, so on other systems the test ends
        // here without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // The symbols are looked up by name in the library file, and a count of 3 means that none
        // of the names was missing.
        var symbols = GlfwStickyButtons.ReadSymbols(library, ["InitWindow", "glfwSetInputMode", "glfwGetMouseButton"]);
        Assert.Equal(3, symbols.Count);
    }
}
