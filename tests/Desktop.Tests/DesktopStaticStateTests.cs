using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The desktop keeps its run's state in the runtime's services, as the game, the engine and the sample content do;
/// what stays static is listed here, member by member, with its reason.
/// </summary>
[Collection(nameof(TrackViewTests))]
public sealed class DesktopStaticStateTests
{
    /// <summary>The desktop's static state, member by member, each with its reason.</summary>
    internal static readonly IReadOnlyDictionary<string, string> StaysStatic = new Dictionary<string, string>
    {
        ["Desktop.OnlineRaceFlow._servers"] = "the program's one set of local servers, shared by the login and the online race: stopped by the composition's end (StopServers), started again when gone or exited",
        ["Desktop.StartupJitProfile._stopped"] = "the runtime's compile record is one per process (ProfileOptimization starts it at launch and ends it once); a second start-up in the same process records nothing new",
    };

    private static readonly System.Reflection.Assembly DesktopAssembly = typeof(DesktopComposition).Assembly;

    [Fact]
    public void Every_static_member_of_the_desktop_with_mutable_state_is_listed_with_its_reason()
    {
        var unlisted = StaticState.Unlisted(StaticState.TypesWithState(DesktopAssembly), StaysStatic.Keys.ToHashSet());
        Assert.True(unlisted.Count == 0, $"{unlisted.Count} static members of the desktop keep mutable state outside the runtime's services, nor are they listed with a reason:\n" + string.Join("\n", unlisted));
    }

    [Fact]
    public void The_allow_list_names_only_state_that_exists()
    {
        var members = StaticState.TypesWithState(DesktopAssembly).SelectMany(StaticState.MutableFields).Select(StaticState.NameOf).ToHashSet();
        Assert.DoesNotContain(StaysStatic.Keys, k => !members.Contains(k));
        Assert.All(StaysStatic, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), e.Key));
    }
}
