/*
 * Calls Program.Run in process with string writers in place of the console, so the exit code and
 * both text streams can be checked. One theory asks for help and compares the text with
 * DesktopOptions.Sections and the track names. The other passes bad lines and expects code 2, a
 * message on the error writer and nothing on the output writer. The expected messages are written
 * out with their limits, so rewording a message or moving a limit in the program means changing
 * the row here too.
 */
using Sample;

namespace Desktop.Tests;

/// <summary>The program's command line: help from the switch table, and a bad line refused before any window opens.</summary>
public class ProgramTests
{
    /// <summary>
    /// In the third case "--help" stands where the value of "--track" would be, and it must still
    /// give help with code 0 instead of being taken as a track name.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--track", "--help")]
    public void Help_lists_every_switch_of_the_table_with_its_help_line(params string[] args)
    {
        var output = new StringWriter();

        Assert.Equal(0, Program.Run(args, output, TextWriter.Null));

        var help = output.ToString();
        // The expectation is read from the switch table itself, so a switch added there is checked
        // here without a new case.
        foreach (var (heading, switches) in DesktopOptions.Sections)
        {
            Assert.Contains(heading, help);
            foreach (var s in switches)
            {
                // The name must stand alone, after a space or line start and before a space, a
                // comma or the end. A longer switch that merely begins with the same letters does
                // not count as a match.
                Assert.Matches($@"(^|\s){s.Name}(\s|,|$)", help);
                // Only the first word of the help's first line is looked for, so the rest may be
                // wrapped or indented freely.
                Assert.Contains(s.Help.Split('\n')[0].Split(' ')[0], help);
            }
        }
        Assert.All(TrackGenerator.SceneNames, name => Assert.Contains(name, help));
    }

    /// <summary>
    /// In each row the first string is the expected message and the remaining ones become the
    /// command line. Several rows sit just past a limit: 65 bots where 64 is the highest, racer 5
    /// where 4 is, and a pace of 60001.
    /// </summary>
    [Theory]
    // Unknown switches, and values where a switch was expected.
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("unknown option 'login'", "login")]
    [InlineData("unknown option '--login=1'", "--login=1")]
    [InlineData("--auto is given twice", "--tutorial", "2", "--auto", "--auto")]
    [InlineData("--login is given twice", "--login", "--login")]
    // Missing and bad values.
    [InlineData("unknown track 'Nowhere'", "--track", "Nowhere")]
    [InlineData("unknown gallery stage 'nope'", "--ui-gallery", "nope")]
    [InlineData("unknown SDK screen 'nope'", "--sdk-screens", "nope")]
    [InlineData("--content-pace needs milliseconds", "--content-pace")]
    [InlineData("--content-pace needs milliseconds", "--content-pace", "-5")]
    [InlineData("--content-pace needs milliseconds", "--content-pace", "60001")]
    [InlineData("--finish-after needs a number of seconds", "--tutorial", "--finish-after", "-1")]
    [InlineData("--finish-after needs a number of seconds", "--finish-after", "NaN")]
    [InlineData("--settings needs a file", "--settings")]
    [InlineData("--settings needs a file", "--settings", " ")]
    [InlineData("--watch needs a racer number from 0 to 4", "--test-race", "--watch", "5")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--weather needs one of day, sunset, night, rain", "--weather", "fog")]
    [InlineData("--sdk-platform needs one of phone, desktop, console", "--sdk-platform", "tablet")]
    [InlineData("--weather needs one of day, sunset, night, rain", "--weather", "none")]
    [InlineData("--servers needs web=HOST:PORT,battle=HOST:PORT", "--servers", "web=127.0.0.1:7050")]
    [InlineData("--lap-every needs seconds above 0", "--lap-every", "0")]
    [InlineData("--bots needs a number of bots from 0 to 64", "--bots", "65")]
    [InlineData("--server-args needs the servers' options", "--login", "--server-args")]
    // The window's switches.
    [InlineData("--frames expects a whole number from 1 to 10000000, not 'lots'", "--frames", "lots")]
    [InlineData("--frames expects a whole number from 1 to 10000000, not '0'", "--frames", "0")]
    [InlineData("--width expects a whole number from 64 to 16384, not '99999'", "--width", "99999")]
    [InlineData("--dt expects seconds above 0 and at most 1, not '-1'", "--dt", "-1")]
    [InlineData("--hold: 'Rocket' is not a key name", "--hold", "Rocket")]
    [InlineData("--hold: '7' is not a key name", "--hold", "7")]
    [InlineData("--hold: 'Up@soon' needs a frame number after '@'", "--hold", "Up@soon")]
    [InlineData("--pad: 'South' needs a button and a frame number, as South@600", "--pad", "South")]
    [InlineData("--pad: 'Trigger' is not a gamepad button", "--pad", "Trigger@5")]
    [InlineData("--screenshot needs a file name", "--screenshot")]
    public void A_bad_command_line_is_refused_with_exit_code_2_and_a_message_naming_the_switch(string message, params string[] args)
    {
        var error = new StringWriter();
        var output = new StringWriter();

        Assert.Equal(2, Program.Run(args, output, error));

        Assert.Contains(message, error.ToString());
        // Besides naming the bad switch, each refusal has to point the user to the help.
        Assert.Contains("--help", error.ToString());
        Assert.Empty(output.ToString());
    }
}
