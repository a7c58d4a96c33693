/*
 * Checks HostOptions.TryParse on its own: what accepted command lines set, what stays null or
 * empty without switches, and which text a refusal must contain. Only the last test expects a
 * refusal; the others pass the parser's error along or discard it.
 */
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void A_scripted_run_gets_steady_frames_held_keys_and_a_screenshot()
    {
        Assert.True(HostOptions.TryParse(["--frames", "90", "--hold-right", "--hold", "up", "--screenshot", "out.png"], out var o, out var error), error);

        Assert.Equal(90, o.Frames);
        // No --dt is given, so --frames alone brings the fixed step of 1/60 second.
        Assert.Equal(1f / 60f, o.FixedDeltaTime);
        Assert.Equal([Key.Right, Key.Up], o.HeldKeys);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal((1280, 720), (o.Width, o.Height));
    }

    [Fact]
    public void Pad_taps_name_a_button_and_a_frame()
    {
        Assert.True(HostOptions.TryParse(["--pad", "dpaddown@1200", "--pad", "South@1500"], out var o, out var error), error);
        Assert.Equal([(GamepadButton.DpadDown, 1200), (GamepadButton.South, 1500)], o.PadTaps);
    }

    [Fact]
    public void A_plain_run_measures_real_time()
    {
        Assert.True(HostOptions.TryParse([], out var o, out _));
        Assert.Null(o.Frames);
        Assert.Null(o.FixedDeltaTime);
        Assert.Empty(o.HeldKeys);
    }

    /// <summary>
    /// The third value is the text the message must contain. "7" is refused although it is a
    /// number, since keys go by name, and "South" without a frame is answered with the form
    /// "South@600".
    /// </summary>
    [Theory]
    [InlineData("--frames", "lots", "--frames")]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--width", "99999", "--width")]
    [InlineData("--dt", "-1", "--dt")]
    [InlineData("--hold", "Rocket", "Rocket")]
    [InlineData("--hold", "7", "'7'")]
    [InlineData("--pad", "South", "South@600")]
    [InlineData("--pad", "Trigger@5", "'Trigger'")]
    [InlineData("--screenshot", null, "needs a value")]
    [InlineData("--fly", null, "--fly")]
    public void Bad_arguments_are_refused_with_a_message_naming_them(string option, string? value, string fragment)
    {
        // A null value passes the switch alone, which covers both a missing value and an unknown
        // switch.
        string[] args = value is null ? [option] : [option, value];

        Assert.False(HostOptions.TryParse(args, out _, out var error));
        Assert.Contains(fragment, error);
    }
}
