using Sample;

namespace Desktop.Tests;

[Collection(nameof(ProgramTests))]
public class ProgramTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--track", "--help")]
    public void Help_lists_every_option_of_the_program_and_its_window_host(params string[] args)
    {
        var output = new StringWriter();

        Assert.Equal(0, Program.Run(args, output, TextWriter.Null));

        var help = output.ToString();
        string[] options =
            ["--track", "--demo", "--login", "--settings", "--finish-after", "--next-tutorial", "--width", "--height", "--frames", "--dt", "--hold", "--hold-right", "--screenshot", "--fps", "--help"];
        Assert.All(options, o => Assert.Matches($@"(^|\s){o}(\s|,|$)", help));
        Assert.All(TrackGenerator.SceneNames, name => Assert.Contains(name, help));
    }

    [Theory]
    [InlineData("unknown track 'Nowhere'", "--track", "Nowhere")]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("--content-pace needs milliseconds", "--content-pace")]
    [InlineData("--content-pace needs milliseconds", "--content-pace", "-5")]
    [InlineData("--content-pace needs milliseconds", "--content-pace", "60001")]
    [InlineData("--finish-after needs a number of seconds", "--tutorial", "--finish-after", "-1")]
    [InlineData("--settings needs a file", "--settings")]
    public void A_bad_command_line_is_refused_without_opening_the_window(string message, params string[] args)
    {
        var error = new StringWriter();

        Assert.Equal(2, Program.Run(args, TextWriter.Null, error));

        Assert.Contains(message, error.ToString());
    }
}
