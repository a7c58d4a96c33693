using System.Globalization;
using Engine;

namespace Engine.Tests.Services;

/// <summary>
/// The marks processes leave in a folder while they use a shared thing: this process's own counts as alive until taken
/// out; a mark of a process that ended, of a process id now taken by a later process, or a file that is no mark at all
/// counts as none and is cleared away, never as a reason to keep the shared thing running.
/// </summary>
public class ProcessMarksTests
{
    [Fact]
    public void Only_marks_of_running_processes_count_and_the_rest_are_cleared()
    {
        var folder = Directory.CreateTempSubdirectory("marks-");
        try
        {
            var own = ProcessMarks.Leave(folder.FullName);
            var second = ProcessMarks.Leave(folder.FullName);
            Assert.NotEqual(own, second);
            Assert.True(ProcessMarks.IsAlive(own));

            var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            var started = ProcessMarks.StartTicksOf(Environment.ProcessId)!.Value;
            string[] stale =
            [
                Write(folder, $"{pid}.reused", (started - TimeSpan.FromMinutes(5).Ticks).ToString(CultureInfo.InvariantCulture)), // the id, another start
                Write(folder, "999999999.gone", started.ToString(CultureInfo.InvariantCulture)), // no such process
                Write(folder, $"{pid}.garbled", "not a time"),
                Write(folder, "no-mark", "1"),
            ];
            foreach (var file in stale) Assert.False(ProcessMarks.IsAlive(file), Path.GetFileName(file));

            Assert.True(ProcessMarks.AnyAlive(folder.FullName));
            Assert.All(stale, file => Assert.False(File.Exists(file), Path.GetFileName(file)));
            Assert.True(File.Exists(own) && File.Exists(second));

            ProcessMarks.Remove(own);
            ProcessMarks.Remove(second);
            ProcessMarks.Remove(second); // gone already: nothing
            Assert.False(ProcessMarks.AnyAlive(folder.FullName));
            Assert.False(ProcessMarks.AnyAlive(Path.Combine(folder.FullName, "missing")));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static string Write(DirectoryInfo folder, string name, string text)
    {
        var path = Path.Combine(folder.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }
}
