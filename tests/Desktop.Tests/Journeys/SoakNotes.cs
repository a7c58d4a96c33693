using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// A soak's notes, each with its time: to the test's output (shown when the test ends) and, when SOAK_NOTES names a
/// file, to that file as they come, so a soak of an hour can be followed while it runs.
/// </summary>
internal static class SoakNotes
{
    public static Action<string> To(ITestOutputHelper output)
    {
        var file = Environment.GetEnvironmentVariable("SOAK_NOTES");
        return what =>
        {
            var line = $"{DateTime.UtcNow:HH:mm:ss.f} {what}";
            output.WriteLine(line);
            if (!string.IsNullOrEmpty(file)) File.AppendAllText(file, line + Environment.NewLine);
        };
    }
}
