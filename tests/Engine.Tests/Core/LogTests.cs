/*
 * Checks that a log message below the minimum level is dropped before its text is built, by
 * counting ToString calls on a value placed in the message.
 */
namespace Engine.Tests.Core;

public class LogTests : EngineTest
{
    private sealed class Counted
    {
        public int Formatted;

        public override string ToString()
        {
            Formatted++;
            return "counted";
        }
    }

    [Theory]
    [InlineData(LogType.Info, true, true)]
    [InlineData(LogType.Warning, false, true)]
    [InlineData(LogType.Error, false, false)]
    public void An_interpolated_entry_is_formatted_only_when_its_level_is_written(LogType minimum, bool info, bool warning)
    {
        // The level is static, so it is saved here and put back in the finally block even when an
        // assertion fails.
        var level = Log.MinimumType;
        Log.MinimumType = minimum;
        try
        {
            var value = new Counted();
            Log.Info($"racer {3} has {value}");
            Log.Warning($"racer {4} has {value} at {15:D3} m");
            // If the strings were built before the level check, the Error row would count 2
            // instead of 0.
            Assert.Equal((info ? 1 : 0) + (warning ? 1 : 0), value.Formatted);
            var texts = Logs.Entries.Select(e => (e.Type, e.Text)).ToList();
            Assert.Equal(info, texts.Contains((LogType.Info, "racer 3 has counted")));
            Assert.Equal(warning, texts.Contains((LogType.Warning, "racer 4 has counted at 015 m")));
        }
        finally
        {
            Log.MinimumType = level;
        }
    }
}
