/*
 * Feeds command lines to DesktopOptions.TryParse and checks the options that come out, without
 * starting a window or a server. Most tests go through the Parse helper, which fails with the
 * parser's own message when a line is refused; the refusal test calls TryParse directly. The
 * window's settings are read from the nested Host options, while accounts, servers and race
 * choices sit on DesktopOptions itself.
 */
using Engine;
using Game.Protocol.Enums;

namespace Desktop.Tests;

/// <summary>What the switch table reads into the options: the flows' choices, the servers' arguments and the window's settings.</summary>
public class DesktopOptionsTests
{
    /// <summary>
    /// Passing the problem text as the assertion message makes an unexpected refusal show its
    /// reason in the test output.
    /// </summary>
    private static DesktopOptions Parse(params string[] args)
    {
        Assert.True(DesktopOptions.TryParse(args, out var options, out var problem), problem);
        return options;
    }

    [Fact]
    public void A_plain_run_keeps_the_accounts_measures_real_time_and_does_not_pace_the_content()
    {
        var o = Parse();

        Assert.True(o.KeepAccounts);
        Assert.Equal(0, o.ContentPace); // a newcomer does not wait on "Checking game data" for nothing
        Assert.Empty(o.ServerArgs);
        Assert.Null(o.Tutorial);
        Assert.Null(o.Host.Frames);
        // Null stands for no fixed step; a number here would mean each frame advances by that
        // time.
        Assert.Null(o.Host.FixedDeltaTime);
        Assert.Empty(o.Host.HeldKeys);
        Assert.Equal((1280, 720), (o.Host.Width, o.Host.Height));
    }

    [Fact]
    public void A_scripted_run_gets_steady_frames_held_keys_and_a_screenshot()
    {
        var o = Parse("--frames", "90", "--hold-right", "--hold", "up", "--hold", "Enter@600", "--screenshot", "out.png");

        Assert.Equal(90, o.Host.Frames);
        Assert.Equal(1f / 60f, o.Host.FixedDeltaTime);
        // Keys without a frame number are held in command-line order, whichever switch named them.
        Assert.Equal([Key.Right, Key.Up], o.Host.HeldKeys);
        Assert.Equal([(Key.Enter, 600)], o.Host.LaterKeys);
        Assert.Equal("out.png", o.Host.ScreenshotPath);
        // An explicit --dt wins over the 1/60 second step that --frames brings by itself.
        Assert.Equal(0.1f, Parse("--frames", "10", "--dt", "0.1").Host.FixedDeltaTime);
    }

    [Fact]
    public void Pad_taps_name_a_button_and_a_frame()
    {
        var o = Parse("--pad", "dpaddown@1200", "--pad", "South@1500");

        // The button name is matched without regard to case: "dpaddown" gives DpadDown.
        Assert.Equal([(GamepadButton.DpadDown, 1200), (GamepadButton.South, 1500)], o.Host.PadTaps);
    }

    [Theory]
    [InlineData(new[] { "--login" }, true)]
    [InlineData(new[] { "--login", "--fresh-servers" }, false)]
    public void The_accounts_are_kept_unless_the_run_is_a_throwaway_one(string[] args, bool keep) =>
        Assert.Equal(keep, Parse(args).KeepAccounts);

    /// <summary>A kept account folder and a throwaway store contradict each other, in either order: the run is refused, naming both.</summary>
    [Theory]
    [InlineData("--login", "--accounts", "/tmp/players", "--fresh-servers")]
    [InlineData("--fresh-servers", "--login", "--accounts", "/tmp/players")]
    public void Accounts_with_fresh_servers_is_refused_naming_both(params string[] args)
    {
        // Options are handed out even on a refusal, so the checks below can read them.
        Assert.False(DesktopOptions.TryParse(args, out var options, out var problem));
        Assert.NotNull(problem);
        Assert.Contains("--accounts /tmp/players", problem);
        Assert.Contains("--fresh-servers", problem);
        // A refused line leaves the account choices at their defaults, even when --fresh-servers
        // or --accounts was read before the conflict showed.
        Assert.True(options.KeepAccounts);
        Assert.Null(options.Accounts);
        // Each alone still reads.
        Assert.Equal("/tmp/players", Parse("--login", "--accounts", "/tmp/players").Accounts);
        // Only --accounts clashes with --fresh-servers; --data-folder may stand beside it.
        Assert.False(Parse("--login", "--fresh-servers", "--data-folder", "/tmp/p1").KeepAccounts);
    }

    [Fact]
    public void The_servers_arguments_come_before_the_bots_whatever_the_order_on_the_command_line()
    {
        string[] expected = ["--humans", "2", "--no-consent", "--bots", "3"];
        // The value of --server-args is one command-line argument that is split at its spaces,
        // here into three, and the bots' pair is appended after them.
        Assert.Equal(expected, Parse("--bots", "3", "--server-args", "--humans 2 --no-consent").ServerArgs);
        Assert.Equal(expected, Parse("--server-args", "--humans 2 --no-consent", "--bots", "3").ServerArgs);
        // A value that looks like a switch is the value of the switch before it.
        Assert.Equal("--frames", Parse("--settings", "--frames").Settings);
    }

    [Fact]
    public void A_switch_with_an_optional_value_takes_it_only_when_one_follows()
    {
        // The next argument is itself a switch, so --tutorial does not take it and falls back to
        // 0.
        Assert.Equal(0, Parse("--tutorial", "--auto").Tutorial);
        Assert.Equal(2, Parse("--tutorial", "2").Tutorial);
        Assert.Equal(Sample.TrackGenerator.SampleTrackScene, Parse("--track").Track);
        Assert.Equal(Sample.TrackGenerator.OvalTrackScene, Parse("--track", Sample.TrackGenerator.OvalTrackScene).Track);
        // "--frames" is left to be read as a switch, and the gallery gets its default, "tour".
        Assert.Equal("tour", Parse("--ui-gallery", "--frames", "5").Gallery);
        Assert.Equal("login", Parse("--sdk-screens").SdkScreen);
        Assert.Null(Parse("--login").SdkPlatform); // the setting's, else the phone profile
        Assert.Equal(Game.PublisherSdk.Core.PlatformProfile.Desktop, Parse("--login", "--sdk-platform", "Desktop").SdkPlatform);
        var spectate = Parse("--spectate", "3", "--seed", "-7");
        Assert.True(spectate.Spectate);
        Assert.Equal(3, spectate.SpectateMode);
        // A leading minus does not make "-7" a switch: --seed takes it as its number.
        Assert.Equal(-7, spectate.Seed);
        // Without a number the skip is 300; the next line shows a given number replacing it.
        Assert.Equal(300, Parse("--frame-stats").Host.FrameStatsSkip);
        Assert.Equal(40, Parse("--frame-stats", "40").Host.FrameStatsSkip);
    }

    [Fact]
    public void The_race_switches_reach_the_options()
    {
        var o = Parse("--test-race", "--item-race", "--team", "--watch", "2", "--respawn-after", "4.5", "--weather", "Night", "--lap-every", "6",
            "--servers", "web=127.0.0.1:7050,battle=127.0.0.1:5000,voice=7060");

        Assert.True(o is { TestRace: true, ItemRace: true, Team: true, Watch: 2, RespawnAfter: 4.5f, LapEvery: 6f, Weather: WeatherType.Night });
        // The web and battle entries carry host and port, while voice is a port alone.
        Assert.Equal(new OnlineServers("127.0.0.1", 7050, "127.0.0.1", 5000) { VoicePort = 7060 }, o.Servers);
    }

    [Fact]
    public void A_note_names_what_the_servers_laps_do_not_change()
    {
        Assert.Empty(Parse("--login").Notes);
        // Assert.Single also proves that the laps argument gives exactly one note.
        Assert.Contains("--laps", Assert.Single(Parse("--server-args", "--laps 1").Notes));
    }
}
