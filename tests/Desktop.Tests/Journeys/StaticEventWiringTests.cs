using System.Reflection;
using System.Text.RegularExpressions;
using Game.App;

namespace Desktop.Tests.Journeys;

/// <summary>
/// An event the game raises that nothing in the game hears is a feature off: every static event of the game has a
/// subscriber in the game's own code (the game, the desktop start-up or the sample content, never only a test), but
/// the few observers listed here, each with its reason. The scan reads the sources under src/ for "Owner.Event +=" (or
/// "Event +=" inside the owner's own files).
/// </summary>
public class StaticEventWiringTests
{
    private static readonly Assembly GameAssembly = typeof(GameManager).Assembly;

    /// <summary>Static events the running game may leave unheard, by "type full name.event", with their reasons.</summary>
    public static readonly IReadOnlyDictionary<string, string> Observers = new Dictionary<string, string>
    {
        ["Game.UI.UIPopupManager.SoundPlayed"] = "reported beside the sound manager's play of a popup sound; tests and the gallery listen",
        ["Game.UI.UIPopupWrapper.ToastQueued"] = "reported beside the toast queue, which shows the toast itself; tests listen",
        ["Game.Lobby.Progression.ProgressionSounds.SoundPlayed"] = "reported beside the sound manager's play of a reward screen's sound; tests listen",
        ["Game.Lobby.Progression.UIBluePrintCellVeiw.SoundPlayed"] = "reported beside the sound manager's play of the blueprint sounds; tests listen",
        ["Game.Race.Hud.BattleResultHooks.SoundPlayed"] = "reported beside the sound manager's play of a result screen's sound; tests listen",
        ["Game.Race.Hud.HudVibration.Played"] = "reported beside the vibration controller's play; tests listen",
        ["Game.Race.Session.LoadingSceneController.SceneUnloadHandler"] = "a scene left, for later users; nothing in the game needs it",
        ["Game.Race.Session.TutorialManager.UserLapNoticed"] = "reported before the tutorial counts a lap itself; tests listen",
        ["Game.App.ResourceManager.Clearing"] = "reported as the resource caches are released, which they are without it; tests listen",
    };

    [Fact]
    public void Every_static_event_of_the_game_has_a_subscriber_in_the_game_but_the_listed_observers()
    {
        var unheard = Unheard(StaticEvents(GameAssembly), GameSources().Select(f => (f, SourceText.WithoutComments(File.ReadAllText(f)))))
            .Where(e => !Observers.ContainsKey(e)).ToList();
        Assert.True(unheard.Count == 0, "static events the game raises and nothing in the game hears: " + string.Join(", ", unheard));
    }

    [Fact]
    public void The_listed_observers_name_events_that_exist()
    {
        var names = StaticEvents(GameAssembly).Select(e => e.Name).ToHashSet();
        Assert.DoesNotContain(Observers.Keys, k => !names.Contains(k));
    }

    [Fact]
    public void The_scan_hears_a_qualified_subscription_and_one_inside_the_owner_only()
    {
        var events = new[] { ("Game.A.Owner.Raised", "Owner", "Raised"), ("Game.A.Owner.Other", "Owner", "Other"), ("Game.A.Owner.Third", "Owner", "Third") };
        const string outside = "Owner.Raised += OnRaised;\nOther += x; // another class's own event\nvar third = Owner.Third; if (Owner.Third == null) { }";
        const string inside = "public partial class Owner {\n void Start() => Other += OnOther; }";
        Assert.Equal(["Game.A.Owner.Other", "Game.A.Owner.Third"], Unheard(events, [("Outside.cs", outside)]));
        Assert.Equal(["Game.A.Owner.Raised", "Game.A.Owner.Third"], Unheard(events, [("Owner.cs", inside)]));
    }

    /// <summary>Every static event the game declares: full name, owner's simple name, event name.</summary>
    private static IReadOnlyList<(string Name, string Owner, string Event)> StaticEvents(Assembly assembly) =>
        assembly.GetTypes()
            .SelectMany(t => t.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Select(e => ($"{t.FullName}.{e.Name}", t.Name.Split('`')[0], e.Name)))
            .ToList();

    private static List<string> Unheard(IEnumerable<(string Name, string Owner, string Event)> events, IEnumerable<(string File, string Text)> sources)
    {
        var files = sources.ToList();
        var unheard = new List<string>();
        foreach (var (name, owner, evt) in events)
        {
            var qualified = new Regex($@"(?<![\w]){Regex.Escape(owner)}\s*\.\s*{Regex.Escape(evt)}\s*\+=");
            var bare = new Regex($@"(?<![\w.]){Regex.Escape(evt)}\s*\+=");
            var declares = new Regex($@"\bclass\s+{Regex.Escape(owner)}\b");
            bool heard = files.Any(f => qualified.IsMatch(f.Text) || (declares.IsMatch(f.Text) && bare.IsMatch(f.Text)));
            if (!heard) unheard.Add(name);
        }
        return unheard;
    }

    /// <summary>The sources of the game, the desktop and the sample content (never the tests).</summary>
    private static IEnumerable<string> GameSources()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Racing.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        char s = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(Path.Combine(root!.FullName, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{s}bin{s}") && !f.Contains($"{s}obj{s}"));
    }
}
