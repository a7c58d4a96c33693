using System.Reflection;
using Game.App;

namespace Desktop.Tests.Journeys;

/// <summary>
/// An event the game raises that nothing in the game hears is a feature off. The game is composed headless as the
/// desktop composes it, then each static event of every assembly of the game (the engine, its window backend, the
/// game, the sample content and the desktop start-up) is read where it stands: its invocation list holds a handler of
/// the game's own code (never a test's), but for the few events listed here with their reasons. What only a tool or a test watches is no static event: it is a report on
/// the runtime (<see cref="Engine.RuntimeReport{T}"/>), which a test listens to on its own runtime.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class StaticEventWiringTests
{
    /// <summary>The game's assemblies: their static events are read, and their handlers count as the game's.</summary>
    private static readonly Assembly[] GameCode =
    [
        typeof(Engine.EngineRuntime).Assembly, typeof(Engine.Raylib.DesktopHost).Assembly, typeof(GameManager).Assembly,
        typeof(Sample.SampleContent).Assembly, typeof(DesktopComposition).Assembly,
    ];

    /// <summary>Static events the composed game may leave unheard at start, by "type full name.event", with their reasons.</summary>
    public static readonly IReadOnlyDictionary<string, string> Unheard = new Dictionary<string, string>
    {
        ["Game.Race.Session.LoadingSceneController.SceneUnloadHandler"] = "raised when a scene is left, a hook for later users: nothing in the game subscribes to it",
        ["Game.Lobby.Progression.LeagueRewardClaim.PendingChanged"] = "heard by each league reward cell while it is shown (its claim button), none before the league page opens",
        ["Engine.Log.LogReceived"] = "heard by the client error report from the game's start-up on (GameManager.InitializeGame, in the login flow), which the start menu has not run",
        ["Engine.Screenshots.Captured"] = "heard by the window's host (DesktopHost.Run) and by the screenshot popup while it is open; a headless game has no window",
        ["Engine.SceneSystem.SceneLoaded"] = "heard by the tutorial flow while it runs and by a track's lightmap tool while its scene is up; the start menu has neither",
        ["Engine.SceneSystem.SceneUnloaded"] = "heard by the loading scene controller from its first scene change or loading screen on; the start menu has made none",
    };

    [Fact]
    public void The_composed_game_hears_every_static_event_of_its_own_but_the_listed_ones()
    {
        using var game = new HeadlessGame();
        Assert.True(game.StepUntil(() => HeadlessGame.Shown<StartMenu>() is not null), game.LogText);
        var unheard = StaticEvents().Where(e => !HeardByTheGame(e) && !Unheard.ContainsKey(Name(e))).Select(Name).ToList();
        Assert.True(unheard.Count == 0, "static events the composed game raises and nothing of the game hears: " + string.Join(", ", unheard));
    }

    [Fact]
    public void The_listed_events_exist()
    {
        var names = StaticEvents().Select(Name).ToHashSet();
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

    /// <summary>Every static event the game's assemblies declare.</summary>
    private static IReadOnlyList<EventInfo> StaticEvents() =>
        GameCode.SelectMany(a => a.GetTypes()).Where(t => !t.ContainsGenericParameters).SelectMany(t => t.GetEvents(Declared)).ToList();

    /// <summary>
    /// The event's invocation list now holds a handler declared in the game's code: its own backing field, or, for an
    /// event that hands its handlers on to the current runtime's object (the engine's scene events), that object's
    /// event field of the same name, found through the declaring type's static property.
    /// </summary>
    private static bool HeardByTheGame(EventInfo e)
    {
        var handlers = e.DeclaringType!.GetField(e.Name, Declared) is { } field ? field.GetValue(null) : Forwarded(e);
        return handlers is Delegate list && list.GetInvocationList().Any(h => GameCode.Contains(h.Method.DeclaringType?.Assembly));
    }

    private static object? Forwarded(EventInfo e)
    {
        foreach (var property in e.DeclaringType!.GetProperties(Declared).Where(p => p.GetIndexParameters().Length == 0))
        {
            var owner = property.GetValue(null);
            var field = owner?.GetType().GetField(e.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (field is not null && typeof(Delegate).IsAssignableFrom(field.FieldType)) return field.GetValue(owner);
        }
        Assert.Fail($"{Name(e)} has no field of its own, nor one on an object it hands its handlers to, to read its handlers from");
        return null;
    }
}
