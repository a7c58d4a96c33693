/*
 * Covers the static Device front with fakes, the desktop battery and link opener, scripted input,
 * seeded random numbers and layer names. Input tests follow one path: a change is made on
 * Runtime.ScriptedInput, Runtime.Step turns it into a frame, and the static Input then answers for
 * that frame. Device is shared by the whole process, so Dispose puts its desktop parts back after
 * each test.
 */
using System.Numerics;

namespace Engine.Tests.Services;

public sealed class DeviceInputRandomTests : EngineTest
{
    public override void Dispose()
    {
        // Comes before the base clean-up so that a fake installed by one test does not stay in
        // Device for the next.
        Device.UseDesktopDefaults();
        base.Dispose();
    }

    [Fact]
    public void Recording_fakes_stand_in_for_the_device()
    {
        // Install puts the fakes behind Device. Calls made through Device are recorded in them,
        // and values set on them are read back through Device.
        var fake = FakeDevice.Install();
        Device.Vibration.Vibrate(40, 128);
        Device.Vibration.VibrateWaveform([10, 20], [255, 0]);
        Device.UrlOpener.Open("https://example.invalid/notice");
        Device.Application.Quit();
        fake.Battery.Level = 0.2f;
        fake.Network.Reachability = NetworkReachability.NotReachable;
        Assert.Equal(["pulse", "waveform"], fake.Vibration.Calls.Select(c => c.Kind));
        // A single pulse is recorded in the same shape as a waveform, with its one duration as a
        // list of one.
        Assert.Equal([40L], fake.Vibration.Calls[0].Durations);
        Assert.Equal(["https://example.invalid/notice"], fake.UrlOpener.Opened);
        Assert.True(Device.Application.QuitRequested);
        Assert.Equal(0.2f, Device.Battery.Level);
        Assert.Equal(NetworkReachability.NotReachable, Device.Network.Reachability);
    }

    [Theory]
    [InlineData("https://example.invalid/a", true)]
    [InlineData("http://example.invalid", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_desktop_opener_accepts_web_links_only(string? url, bool openable)
    {
        Assert.Equal(openable, DesktopUrlOpener.IsOpenable(url));
    }

    [Fact]
    public void Desktop_battery_without_a_battery_reads_unknown()
    {
        // The folder does not exist. That reads as a negative level and an unknown status, not as
        // an exception or an empty battery.
        var b = new DesktopBattery(Path.Combine(Path.GetTempPath(), "no-such-power-" + Guid.NewGuid().ToString("N")));
        Assert.True(b.Level < 0f);
        Assert.Equal(BatteryStatus.Unknown, b.Status);
    }

    [Fact]
    public void Desktop_battery_reads_the_current_charge_and_state_without_allocating()
    {
        var root = Path.Combine(Path.GetTempPath(), "power-" + Guid.NewGuid().ToString("N"));
        var ac = Directory.CreateDirectory(Path.Combine(root, "AC"));
        var bat = Directory.CreateDirectory(Path.Combine(root, "BAT0"));
        try
        {
            // The folders follow Linux's power supply layout, one per supply with small text files
            // inside. The mains entry has no capacity and must be passed over. The line ends are
            // part of the data, so the reader has to cope with them.
            File.WriteAllText(Path.Combine(ac.FullName, "type"), "Mains\n");
            File.WriteAllText(Path.Combine(bat.FullName, "type"), "Battery\n");
            File.WriteAllText(Path.Combine(bat.FullName, "capacity"), "57\n");
            File.WriteAllText(Path.Combine(bat.FullName, "status"), "Discharging\n");
            var b = new DesktopBattery(root);
            Assert.Equal(0.57f, b.Level, 3);
            Assert.Equal(BatteryStatus.Discharging, b.Status);

            // The files change under the same object, so its next reads must come from the disk
            // and not from a kept value.
            File.WriteAllText(Path.Combine(bat.FullName, "capacity"), "100\n");
            File.WriteAllText(Path.Combine(bat.FullName, "status"), "Not charging\n");
            Assert.Equal(1f, b.Level, 3);
            Assert.Equal(BatteryStatus.NotCharging, b.Status);

            float sum = 0f;
            // Adding both readings into sum makes the loop use them. The enum is cast to int, so
            // the test itself causes no boxing that would be counted as allocation.
            Action window = () =>
            {
                for (int i = 0; i < 100; i++) sum += b.Level + (int)b.Status;
            };
            Assert.Equal(0, SteadyState.AllocatedBytes(window));
            Assert.True(sum > 0f);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Scripted_keys_go_down_hold_and_up_on_frame_edges()
    {
        var input = Runtime.ScriptedInput!;
        var seen = new List<string>();
        // Steps first and reads afterwards, so each entry describes the frame just begun, as
        // down/held/up.
        void Frame() { Runtime.Step(Dt); seen.Add($"{Input.GetKeyDown(Key.Right)}/{Input.GetKey(Key.Right)}/{Input.GetKeyUp(Key.Right)}"); }
        input.Press(Key.Right);
        Frame();
        Frame();
        input.Release(Key.Right);
        Frame();
        Frame();
        // One Tap covers two frames without a Release: down and held in the first, up in the
        // second. These are the last two entries of the expected list.
        input.Tap(Key.Right);
        Frame();
        Frame();
        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "False/False/False", "True/True/False", "False/False/True"], seen);
    }

    [Fact]
    public void Window_focus_reads_true_headless_until_a_scripted_source_takes_it_away()
    {
        Assert.True(Input.HasFocus);
        Assert.True(((IInputSource)NullInput.Instance).HasFocus);
        // Focus is read straight from the source, so the change shows without a frame step.
        Runtime.ScriptedInput!.HasFocus = false;
        Assert.False(Input.HasFocus);
        Runtime.ScriptedInput.HasFocus = true;
        Assert.True(Input.HasFocus);
    }

    [Fact]
    public void Scripted_touches_and_wheel()
    {
        var input = Runtime.ScriptedInput!;
        var phases = new List<TouchPhase>();
        // The 3 identifies the touch: the later calls with the same number move and end this one
        // instead of starting another.
        input.TouchAt(3, new Vector2(10, 10));
        Runtime.Step(Dt); phases.Add(Input.Touches[0].Phase);
        // No call was made since the last frame, so the touch turns from Began to Stationary by
        // itself.
        Runtime.Step(Dt); phases.Add(Input.Touches[0].Phase);
        input.TouchAt(3, new Vector2(12, 10));
        input.ScrollWheel(new Vector2(0, 2));
        Runtime.Step(Dt); phases.Add(Input.Touches[0].Phase);
        Assert.Equal(2f, Input.MouseWheel.Y);
        input.EndTouch(3);
        // The ended touch is still listed for this one frame so that its Ended phase can be seen;
        // a frame later the count is 0. The wheel is back at 0 because its movement lasts a single
        // frame.
        Runtime.Step(Dt); phases.Add(Input.Touches[0].Phase);
        Assert.Equal(0f, Input.MouseWheel.Y);
        Runtime.Step(Dt);
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
    }

    [Fact]
    public void Activity_tells_a_used_pad_from_a_used_keyboard_or_mouse_frame_by_frame()
    {
        var input = Runtime.ScriptedInput!;
        (bool Pad, bool KeysMouse, string? Name) Frame()
        {
            Runtime.Step(Dt);
            return (Input.GamepadActivity, Input.KeyboardMouseActivity, Input.GamepadName);
        }

        Assert.Equal((false, false, null), Frame());
        input.TapGamepad(GamepadButton.South); // no pad connected: nothing
        Assert.Equal((false, false, null), Frame());
        input.ConnectGamepad();
        Assert.Equal((false, false, "Scripted gamepad"), Frame()); // connected is not used
        input.PressGamepad(GamepadButton.DpadUp);
        Assert.Equal((true, false, "Scripted gamepad"), Frame());
        Assert.Equal((false, false, "Scripted gamepad"), Frame()); // held: only the frame it went down
        input.ReleaseGamepad(GamepadButton.DpadUp);
        input.SetGamepadAxis(GamepadAxis.LeftY, 0.5f);
        Assert.False(Frame().Pad); // half way is rest
        // The sign does not matter, the distance from the centre does: 0.5 counts as rest and 0.8
        // as use.
        input.SetGamepadAxis(GamepadAxis.LeftY, -0.8f);
        Assert.True(Frame().Pad);
        Assert.True(Frame().Pad); // a pushed stick is use every frame
        input.SetGamepadAxis(GamepadAxis.LeftY, 0f);

        input.Tap(Key.Back);
        var key = Frame();
        Assert.Equal((false, true), (key.Pad, key.KeysMouse));
        input.SetMouseButton(MouseButton.Right, true);
        Assert.True(Frame().KeysMouse);
        // Letting go of a button is not use; the frame after the release reports no activity.
        input.SetMouseButton(MouseButton.Right, false);
        Assert.False(Frame().KeysMouse);
        input.ScrollWheel(new Vector2(0f, 1f));
        Assert.True(Frame().KeysMouse);
        input.PointerPosition = new Vector2(1f, 1f);
        Assert.False(Frame().KeysMouse); // a pixel's twitch is not use
        // The pointer goes from (1, 1) to (30, 1), which gives the delta (29, 0) checked below.
        input.PointerPosition = new Vector2(30f, 1f);
        Assert.True(Frame().KeysMouse);
        Assert.Equal(new Vector2(29f, 0f), Input.PointerDelta);
    }

    [Fact]
    public void Seeded_random_repeats_and_keeps_its_ranges()
    {
        RandomEx.Seed(42);
        // ToArray draws the numbers now. A lazy sequence would be drawn during the comparison,
        // after the second Seed call.
        var a = Enumerable.Range(0, 50).Select(_ => RandomEx.Range(0, 6)).ToArray();
        RandomEx.Seed(42);
        var b = Enumerable.Range(0, 50).Select(_ => RandomEx.Range(0, 6)).ToArray();
        Assert.Equal(a, b);
        // For whole numbers the upper bound is excluded: Range(0, 6) gives 0 to 5. An empty range
        // such as (3, 3) answers its lower bound.
        Assert.All(a, v => Assert.InRange(v, 0, 5));
        Assert.Equal(3, RandomEx.Range(3, 3));
        Assert.All(Enumerable.Range(0, 50).Select(_ => RandomEx.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Layers.SetName(17, "TRACK_ROAD");
        Layers.SetName(19, "TRACK_FENCE");
        // Each layer number is a bit position: 1 << 17 is 0x20000 and 1 << 19 is 0x80000. A name
        // that is not known adds no bit.
        Assert.Equal(0x20000 | 0x80000, Layers.GetMask("TRACK_ROAD", "TRACK_FENCE", "unknown"));
        Assert.Equal(17, Layers.NameToLayer("TRACK_ROAD"));
        Assert.Equal(-1, Layers.NameToLayer("nope"));
        Assert.Equal("Water", Layers.LayerToName(4));
        Assert.True(Layers.Contains(Layers.Everything, 31));
        // Layer names are static, so the two set here are taken out again for other tests.
        Layers.ResetToDefaults();
    }
}
