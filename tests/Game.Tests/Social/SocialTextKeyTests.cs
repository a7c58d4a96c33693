/*
 * Collects the text keys declared as constants on a flow's class by reflection and looks each up
 * in the sample CSV, so a new key is checked without editing the test.
 */
using System.Reflection;
using Game.ClientState;

namespace Game.Tests.Social;

/// <summary>The texts the party and invitation flows show have rows in the sample localisation (a shown key is a fault).</summary>
public sealed class SocialTextKeyTests
{
    private static HashSet<string> SampleKeys()
    {
        // Climbs from the test binaries' folder until the CSV is found; dir ends null past the
        // root.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "data", "sample", "LocalizationDataTable.csv"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Skips the header and splits on plain commas; a key in cell 1 counts only if cells 3 and
        // 4 are both filled.
        return File.ReadLines(Path.Combine(dir!.FullName, "data", "sample", "LocalizationDataTable.csv"))
            .Skip(1).Select(line => line.Split(',')).Where(cells => cells.Length > 4 && cells[3].Length > 0 && cells[4].Length > 0)
            .Select(cells => cells[1]).ToHashSet(StringComparer.Ordinal);
    }

    [Theory]
    [InlineData(typeof(UserInvite))]
    [InlineData(typeof(PartyData))]
    public void Every_text_key_of_the_flow_has_a_korean_and_an_english_row(Type owner)
    {
        var keys = SampleKeys();
        var named = owner.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f is { IsLiteral: true } && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!)
            .Where(k => k.StartsWith("UI_", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so this catches a class with no matching constants.
        Assert.NotEmpty(named);
        Assert.All(named, k => Assert.Contains(k, keys));
    }
}
