using System.Reflection;
using System.Runtime.CompilerServices;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The game's settable static hooks (static properties with a setter that is not private, and static fields, of a
/// delegate type), and the few a running game may leave unset and a test may set: clocks, random sources, senders
/// (the ways out to a server, a device or the application, which a test stands in for), observers (called beside the
/// real behaviour, or with nothing to do when none is set) and sources (data a test fixes in place of a table, a store
/// or the device), each with its reason. Every other hook is the game's own wiring: the game sets it as it starts and
/// runs, and no test sets it in the game's place.
/// </summary>
internal static class StaticHooks
{
    public enum Kind { Clock, Random, Sender, Observer, Source, Pending }

    /// <summary>The hooks a running game may leave unset and a test may set, by "type full name.member".</summary>
    public static readonly IReadOnlyDictionary<string, (Kind Kind, string Reason)> TestSeams = new Dictionary<string, (Kind, string)>
    {
        // Clocks.
        ["Game.Net.ServerTime.Source"] = (Kind.Clock, "the server clock the network manager installs while connected"),
        // Sources: data a test fixes in place of a table, a store or the device.
        ["Game.App.GameConstants.Source"] = (Kind.Source, "the game constants; the constant manager installs its table"),
        ["Game.App.Localization.TryLookup"] = (Kind.Source, "the texts; the localization manager installs its table"),
        ["Game.Race.Session.TutorialContainer.Source"] = (Kind.Source, "the tutorials; the sample content installs them"),
        // Pending calls: one call the game itself sets and its owner runs once and clears (so none is set between them).
        ["Game.Race.Hud.HUDBase.OnInitialized"] = (Kind.Pending, "one call after the next HUD start (the loading controller waits on it), then cleared"),
        ["Game.Lobby.Shell.UILobbyWorldPageView.EnterLobbyWorldCallback"] = (Kind.Pending, "one call at the next entry of the lobby world (a retried race's match request), then cleared"),
        ["Game.UI.UIPopupManager.OnPopupHide"] = (Kind.Pending, "the lobby's entry check after a first-visit popup closes, then cleared"),
    };

    /// <summary>
    /// The test seams with no behaviour of their own when unset (the game works only because its start-up sets them):
    /// each is set once the game has started.
    /// </summary>
    public static readonly IReadOnlyList<string> SetByStartUp =
    [
        "Game.App.GameConstants.Source",
        "Game.App.Localization.TryLookup",
        "Game.Race.Session.TutorialContainer.Source",
    ];

    /// <summary>
    /// Switches that are no hooks (a flag, a port, an address, a state of the SDK) whose default is "off" (false, 0,
    /// none) and which the desktop's start-up of the login road (over the game's own local servers, as the journey
    /// starts it) must turn on, else a feature is off with no error: each is read after start-up, with the member that
    /// holds it and why it must be on.
    /// </summary>
    public static readonly IReadOnlyList<Switch> SwitchesSetByStartUp =
    [
        new("Game.App.GameManager.UseTutorial", () => Game.App.GameManager.GetInstance is { UseTutorial: true },
            "the login HUD turns the newcomer's content gating and the tutorial race on; off, every content is open and no tutorial runs"),
        new("Game.PublisherSdk.Core.PlatformUtil.IsFixed", () => Game.PublisherSdk.Core.PlatformUtil.IsFixed,
            "the SDK's start fixes its platform profile; not fixed, the SDK has not started"),
        new("Game.Lobby.Social.VoiceSettings.LoopbackPort", () => Game.Lobby.Social.VoiceSettings.LoopbackPort > 0,
            "the local voice peer's port the desktop hands the login; 0, the voice chat has no service"),
        new("Game.PublisherSdk.Core.ZunConfigSO.BaseUrlOverride", () => !string.IsNullOrEmpty(Game.PublisherSdk.Core.ZunConfigSO.BaseUrlOverride),
            "the local identity server's address the desktop hands the SDK; none, the SDK signs in at its built-in address"),
        new("Game.Lobby.Social.VivoxManager.AuthServerPort", () => Game.Lobby.Social.VivoxManager.AuthServerPort > 0,
            "the web server's port the login hands the voice chat for its tokens; 0, no token is asked for"),
    ];

    /// <summary>A switch the start-up must turn on: its name ("type full name.member"), whether it is on now, and why.</summary>
    public sealed record Switch(string Name, Func<bool> IsOn, string Reason);

    /// <summary>The switches of <paramref name="switches"/> that are off now.</summary>
    public static List<string> Off(IEnumerable<Switch> switches) => switches.Where(s => !s.IsOn()).Select(s => s.Name).ToList();

    private const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A settable static hook: its name, and its value now (none for a generic type's, whose value lives per closed type).</summary>
    public sealed record Hook(string Name, Type Owner, Func<object?>? Read);

    /// <summary>Every settable static hook of <paramref name="assembly"/>.</summary>
    public static IReadOnlyList<Hook> Of(Assembly assembly)
    {
        var hooks = new List<Hook>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.IsInterface) continue;
            foreach (var p in type.GetProperties(Declared))
                if (p.SetMethod is { IsPrivate: false } && typeof(Delegate).IsAssignableFrom(p.PropertyType))
                    hooks.Add(new Hook($"{type.FullName}.{p.Name}", type, type.ContainsGenericParameters ? null : () => p.GetValue(null)));
            foreach (var f in type.GetFields(Declared))
                if (!f.IsInitOnly && !f.IsPrivate && !f.Name.Contains('<') && typeof(Delegate).IsAssignableFrom(f.FieldType) && type.GetEvent(f.Name, Declared) is null)
                    hooks.Add(new Hook($"{type.FullName}.{f.Name}", type, type.ContainsGenericParameters ? null : () => f.GetValue(null)));
        }
        return hooks;
    }
}
