using System.Reflection;
using Game.App;

namespace Desktop.Tests.Journeys;

/// <summary>
/// An event the game raises that nothing in the game hears is a feature off. The game is composed headless as the
/// desktop composes it, then each static event of the game is read where it stands: its invocation list holds a
/// handler of the game's own code (the game, the desktop start-up or the sample content, never a test), but for the
/// few events listed here with their reasons. What only a tool or a test watches is no static event: it is a report on
/// the runtime (<see cref="Engine.RuntimeReport{T}"/>), which a test listens to on its own runtime.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class StaticEventWiringTests
{
    private static readonly Assembly GameAssembly = typeof(GameManager).Assembly;

    /// <summary>The assemblies whose handlers count as the game's: the game, the desktop and the sample content.</summary>
    private static readonly Assembly[] GameCode = [GameAssembly, typeof(DesktopComposition).Assembly, typeof(Sample.SampleContent).Assembly];

    /// <summary>Static events the composed game may leave unheard at start, by "type full name.event", with their reasons.</summary>
    public static readonly IReadOnlyDictionary<string, string> Unheard = new Dictionary<string, string>
    {
        ["Game.Race.Session.LoadingSceneController.SceneUnloadHandler"] = "a scene left, for later users; nothing in the game needs it",
        ["Game.Lobby.Progression.LeagueRewardClaim.PendingChanged"] = "heard by each league reward cell while it is shown (its claim button), none before the league page opens",
    };

    [Fact]
    public void The_composed_game_hears_every_static_event_of_its_own_but_the_listed_ones()
    {
        using var game = new HeadlessGame();
        Assert.True(game.StepUntil(() => HeadlessGame.Shown<StartMenu>() is not null), game.LogText);
        var unheard = StaticEvents(GameAssembly).Where(e => !HeardByTheGame(e) && !Unheard.ContainsKey(Name(e))).Select(Name).ToList();
        Assert.True(unheard.Count == 0, "static events the composed game raises and nothing of the game hears: " + string.Join(", ", unheard));
    }

    [Fact]
    public void The_listed_events_exist()
    {
        var names = StaticEvents(GameAssembly).Select(Name).ToHashSet();
        Assert.DoesNotContain(Unheard.Keys, k => !names.Contains(k));
    }

    [Fact]
    public void The_check_counts_a_handler_of_the_game_and_not_one_of_a_test()
    {
        var e = typeof(Probe).GetEvent(nameof(Probe.Raised), Declared)!;
        Probe.Clear();
        Assert.False(HeardByTheGame(e));
        Probe.Raised += () => { };
        Assert.False(HeardByTheGame(e)); // a test's handler
        Probe.Raised += GameManager.GotoLoginScene; // never raised: only read
        Assert.True(HeardByTheGame(e));
    }

    private static class Probe
    {
        public static event Action? Raised;

        public static void Clear() => Raised = null;
    }

    private const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static string Name(EventInfo e) => $"{e.DeclaringType!.FullName}.{e.Name}";

    /// <summary>Every static event <paramref name="assembly"/> declares.</summary>
    private static IReadOnlyList<EventInfo> StaticEvents(Assembly assembly) =>
        assembly.GetTypes().Where(t => !t.ContainsGenericParameters).SelectMany(t => t.GetEvents(Declared)).ToList();

    /// <summary>The event's invocation list now (its backing field) holds a handler declared in the game's code.</summary>
    private static bool HeardByTheGame(EventInfo e)
    {
        var field = e.DeclaringType!.GetField(e.Name, Declared);
        Assert.True(field is not null, $"{Name(e)} has no field of its own to read its handlers from");
        return field!.GetValue(null) is Delegate handlers
            && handlers.GetInvocationList().Any(h => GameCode.Contains(h.Method.DeclaringType?.Assembly));
    }
}
