/*
 * Exercises the file-backed log sink against real files in a fresh temporary folder that is
 * deleted when the test ends. The tests open a sink, write entries and read the file back, often
 * while the sink still holds it, so what they see is what has reached the file. A sink must be
 * disposed before the same path is opened again, as the run-rotation test does with its using
 * blocks. Failure to open is reported through a null result and a message.
 */
namespace Engine.Tests.Diagnostics;

/// <summary>The log file: its lines, the run before's file kept, errors on disk at once, the size bound, its mode.</summary>
public sealed class FileLogSinkTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("file-log-");

    /// <summary>
    /// The "logs" subfolder is not created here, so opening a sink has to create it.
    /// </summary>
    private string PathOf(string name) => Path.Combine(_folder.FullName, "logs", name);

    public void Dispose() => _folder.Delete(recursive: true);

    private static string ReadShared(string path)
    {
        // The sink still has the file open for writing, so the reader must allow other writers or
        // the open fails on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Lines_carry_the_type_and_an_errors_stack_and_an_error_reaches_the_disk_before_any_flush()
    {
        using var sink = FileLogSink.Open(PathOf("game.log"), out var problem);
        Assert.NotNull(sink);
        Assert.Null(problem);
        sink!.Write(new LogEntry(LogType.Info, "the title is up", string.Empty, null));
        sink.Write(new LogEntry(LogType.Error, "a step failed", "   at A.B()\n   at C.D()\n", null));

        // Read before any flush: the error's write must also have pushed out the info line queued
        // ahead of it.
        var text = ReadShared(sink.Path);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.EndsWith("[Info] the title is up", lines[0]);
        Assert.EndsWith("[Error] a step failed", lines[1]);
        // The stack lines go in with three leading spaces and come back with four.
        Assert.Equal(["    at A.B()", "    at C.D()"], lines[2..4]);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} ", lines[0]);
    }

    [Fact]
    public void A_new_run_keeps_the_last_runs_file_as_the_previous_one()
    {
        using (var first = FileLogSink.Open(PathOf("game.log"), out _)!)
            first.Write(new LogEntry(LogType.Info, "first run", string.Empty, null));
        using (var second = FileLogSink.Open(PathOf("game.log"), out _)!)
            second.Write(new LogEntry(LogType.Info, "second run", string.Empty, null));
        // The third open moves the second run's file over the first's, so just one earlier run
        // survives.
        using var third = FileLogSink.Open(PathOf("game.log"), out _)!;
        third.Flush();

        Assert.Contains("second run", File.ReadAllText(FileLogSink.PreviousOf(third.Path)));
        Assert.DoesNotContain("first run", File.ReadAllText(FileLogSink.PreviousOf(third.Path)));
        Assert.Equal(string.Empty, ReadShared(third.Path));
        Assert.Equal(Path.Combine(_folder.FullName, "logs", "game.previous.log"), FileLogSink.PreviousOf(third.Path));
    }

    [Fact]
    public void Past_its_bound_the_file_says_so_once_and_takes_nothing_more()
    {
        using var sink = FileLogSink.Open(PathOf("game.log"), out _, maxBytes: 200)!;
        // A line takes at least 68 characters, so fifty would pass 3,400; the 400 limit below
        // leaves room for 200 bytes and the closing notice.
        for (int i = 0; i < 50; i++) sink.Write(new LogEntry(LogType.Info, $"line {i} of a run that logs without end", string.Empty, null));
        sink.Flush();

        var text = ReadShared(sink.Path);
        Assert.True(text.Length < 400, $"{text.Length} bytes");
        Assert.Single(text.Split('\n'), l => l.Contains("nothing more of this run is written", StringComparison.Ordinal));
        Assert.DoesNotContain("line 49", text);
    }

    [Fact]
    public void The_file_is_the_owners_alone_and_a_folder_that_cannot_be_made_is_told_not_thrown()
    {
        using var sink = FileLogSink.Open(PathOf("game.log"), out _)!;
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(sink.Path));

        // A plain file where a folder is needed makes creating "logs" beneath it fail, whatever
        // the user's permissions.
        var blocker = Path.Combine(_folder.FullName, "a-file");
        File.WriteAllText(blocker, "not a folder");
        Assert.Null(FileLogSink.Open(Path.Combine(blocker, "logs", "game.log"), out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
