using Engine;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The desktop's own static state comes back through what a fixture does between two tests (a runtime made and gone,
/// the resets run), member by member, as the game's, the engine's and the sample content's do; the state a reset need
/// not reach is listed with its reason.
/// </summary>
[Collection(nameof(TrackViewTests))]
public sealed class DesktopStaticStateResetTests
{
    /// <summary>The desktop's static state no reset needs to reach, member by member, each with its reason.</summary>
    internal static readonly IReadOnlyDictionary<string, string> NoResetNeeded = new Dictionary<string, string>
    {
        ["Desktop.OnlineRaceFlow._servers"] = "the program's one set of local servers, shared by the login and the online race: stopped by the composition's end (StopServers), started again when gone or exited",
        ["Desktop.StartupJitProfile._stopped"] = "the runtime's compile record is one per process (ProfileOptimization starts it at launch and ends it once); a second start-up in the same process records nothing new",
    };

    private static readonly System.Reflection.Assembly DesktopAssembly = typeof(DesktopComposition).Assembly;

    [Fact]
    public void Every_type_of_the_desktop_with_static_state_registers_a_reset()
    {
        var missing = StaticState.WithoutReset(StaticState.TypesWithState(DesktopAssembly), NoResetNeeded.Keys.ToHashSet());
        Assert.True(missing.Count == 0, $"{missing.Count} desktop types keep static state and register no reset (StaticServices.Register from the static constructor), nor are they listed with a reason:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_member_of_the_desktop_with_static_state_is_brought_back()
    {
        var missing = StaticState.MembersNotReset(StaticState.TypesWithState(DesktopAssembly), NoResetNeeded.Keys.ToHashSet(), StaticState.FixtureReset);
        Assert.True(missing.Count == 0, $"{missing.Count} static members of the desktop keep a changed value through a runtime's life and StaticServices.ResetAll, nor are they listed with a reason:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_allow_list_names_only_state_that_exists()
    {
        var members = StaticState.TypesWithState(DesktopAssembly).SelectMany(StaticState.MutableFields).Select(StaticState.NameOf).ToHashSet();
        Assert.DoesNotContain(NoResetNeeded.Keys, k => !members.Contains(k));
        Assert.All(NoResetNeeded, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), e.Key));
    }
}
