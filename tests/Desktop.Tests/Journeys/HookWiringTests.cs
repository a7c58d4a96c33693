using System.Text.RegularExpressions;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Race.Session;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The game is wired where the desktop composes it: started headless as the desktop starts it, through the login into
/// the lobby world and from its PLAY into a race, every settable static hook of the game is set by then, but the
/// clocks, random sources, senders, observers and sources a test may stand in for (<see cref="StaticHooks.TestSeams"/>);
/// and no test sets a hook outside that list, so no test sets the game's wiring in the game's place. The stand-ins a
/// test sets on its runtime (<see cref="RuntimeSeam{T}"/>) are none of the game's: the running game sets none.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class HookWiringTests
{
    private static readonly System.Reflection.Assembly GameAssembly = typeof(GameManager).Assembly;

    [Fact]
    public void In_the_lobby_and_a_race_every_hook_but_the_test_seams_is_set_by_the_game()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers");
        LobbySteps.LogInNewAccount(game);
        var unsetInLobby = Unset();
        Assert.True(EngineRuntime.Current.Seams.Count == 0, "stand-ins the game set in its own place: " + string.Join(", ", EngineRuntime.Current.Seams.SetNames));
        Assert.True(UnsetStartUpSeams().Count == 0, "seams with no behaviour of their own the start-up left unset: " + string.Join(", ", UnsetStartUpSeams()));
        var off = StaticHooks.Off(StaticHooks.SwitchesSetByStartUp);
        Assert.True(off.Count == 0, "switches the start-up left off: " + string.Join(", ", off));

        // PLAY from the world (the notices of a first visit closed as a player closes them), into a race.
        Assert.True(LobbySteps.PressUntil(game, "PlayGameBtn", () => SceneManager.CurrentSceneType == SceneType.Game, 240), game.LogText);
        Assert.True(game.StepUntil(() => RaceManager.GetInstance is not null && RaceManager.CurrentState is not null && RacePopupHooksInstalled(), 120), game.LogText);

        // Set by the game on the way: a hook unset in both places is wiring the game never does.
        var unset = Unset().Intersect(unsetInLobby).ToList();
        Assert.True(unset.Count == 0, "hooks the running game left unset and no test seam: " + string.Join(", ", unset));
        Assert.True(UnsetStartUpSeams().Count == 0, "seams with no behaviour of their own unset in the race: " + string.Join(", ", UnsetStartUpSeams()));
        off = StaticHooks.Off(StaticHooks.SwitchesSetByStartUp);
        Assert.True(off.Count == 0, "switches off in the race: " + string.Join(", ", off));
        Assert.True(EngineRuntime.Current.Seams.Count == 0, "stand-ins the game set in its own place in the race: " + string.Join(", ", EngineRuntime.Current.Seams.SetNames));
    }

    /// <summary>A pending call is the game's own: its code (under src/, never only a test) sets it to something.</summary>
    [Fact]
    public void Every_pending_call_and_start_up_seam_is_set_by_the_game_itself()
    {
        var hooks = StaticHooks.Of(GameAssembly).ToDictionary(h => h.Name);
        var names = StaticHooks.TestSeams.Where(s => s.Value.Kind == StaticHooks.Kind.Pending).Select(s => s.Key).Concat(StaticHooks.SetByStartUp).ToList();
        Assert.All(names, n => Assert.True(hooks.ContainsKey(n), n));
        var sources = Sources("src").Select(f => (f, ReadCode(f))).ToList();
        var unset = names.Where(n => !SetIn(hooks[n], sources)).ToList();
        Assert.True(unset.Count == 0, "pending calls and start-up seams nothing in the game sets: " + string.Join(", ", unset));
    }

    [Fact]
    public void The_setter_scan_needs_a_value_and_the_owner()
    {
        var hook = StaticHooks.Of(GameAssembly).Single(h => h.Name == "Game.Race.Hud.HUDBase.OnInitialized");
        Assert.False(SetIn(hook, [("A.cs", "HUDBase.OnInitialized = null;\nvar x = HUDBase.OnInitialized;\nif (HUDBase.OnInitialized == null) { }")]));
        Assert.False(SetIn(hook, [("A.cs", "OnInitialized = () => done = true; // another class's own")]));
        Assert.True(SetIn(hook, [("A.cs", "Game.Race.Hud.HUDBase.OnInitialized = () => done = true;")]));
        Assert.True(SetIn(hook, [("HUDBase.cs", "public class HUDBase {\n void A() => OnInitialized ??= Next; }")]));
    }

    /// <summary>True when a source assigns the hook a value other than null: "Owner.Member =" anywhere, or "Member =" in the owner's own file.</summary>
    private static bool SetIn(StaticHooks.Hook hook, IEnumerable<(string File, string Text)> sources)
    {
        string member = Regex.Escape(hook.Name[(hook.Name.LastIndexOf('.') + 1)..]);
        string owner = Regex.Escape(hook.Owner.Name.Split('`')[0]);
        var qualified = new Regex($@"(?<![\w]){owner}\.{member}\s*(?:\?\?)?=(?![=>])(?!\s*null\s*;)");
        var bare = new Regex($@"(?<![\w.]){member}\s*(?:\?\?)?=(?![=>])(?!\s*null\s*;)");
        var declares = new Regex($@"\bclass\s+{owner}\b");
        return sources.Any(f => qualified.IsMatch(f.Text) || (declares.IsMatch(f.Text) && bare.IsMatch(f.Text)));
    }

    /// <summary>Each listed switch names a member of the game that exists, with a reason.</summary>
    [Fact]
    public void The_start_up_switches_name_members_that_exist()
    {
        foreach (var sw in StaticHooks.SwitchesSetByStartUp)
        {
            int dot = sw.Name.LastIndexOf('.');
            var type = GameAssembly.GetType(sw.Name[..dot]);
            Assert.True(type is not null, sw.Name);
            Assert.True(type!.GetMember(sw.Name[(dot + 1)..], System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Instance).Length > 0, sw.Name);
            Assert.False(string.IsNullOrWhiteSpace(sw.Reason), sw.Name);
        }
    }

    [Fact]
    public void The_test_seams_name_hooks_that_exist()
    {
        var names = StaticHooks.Of(GameAssembly).Select(h => h.Name).ToHashSet();
        Assert.Empty(StaticHooks.TestSeams.Keys.Where(k => !names.Contains(k)));
        Assert.All(StaticHooks.TestSeams, s => Assert.False(string.IsNullOrWhiteSpace(s.Value.Reason), s.Key));
    }

    /// <summary>
    /// Reads every test source (each test project under tests/) for an assignment to a game hook ("Type.Member =" or
    /// "??=", the type named with or without its namespace), and fails on one outside the test seams.
    /// </summary>
    [Fact]
    public void No_test_assigns_a_hook_outside_the_test_seams()
    {
        var offences = Offences(TestSources().Select(f => (f, ReadCode(f))));
        Assert.True(offences.Count == 0, "tests set the game's wiring in its place:\n" + string.Join("\n", offences));
    }

    [Fact]
    public void The_scan_finds_an_assignment_to_a_wiring_hook_and_passes_a_test_seam()
    {
        // Spelt apart here, so the scan over this file does not read the fixture as an assignment.
        string hook = "LoadingSceneController" + ".LoadingHudBuilder", seam = "ServerTime" + ".Source";
        string source = $"""
            {hook} = () => null;
            Game.Race.Session.{hook} ??= null;
            if ({hook} == null) {"{ }"}
            {seam} = () => DateTime.UnixEpoch;
            ClientClock.Source.Set(() => DateTime.UnixEpoch);
            var builder = {hook};
            """;
        const string name = "Game.Race.Session.LoadingSceneController.LoadingHudBuilder";
        Assert.Equal([$"Fixture.cs:1 {name}", $"Fixture.cs:2 {name}"], Offences([("Fixture.cs", source)]));
    }

    [Fact]
    public void The_scans_read_no_comment_and_keep_the_texts()
    {
        string hook = "LoadingSceneController" + ".LoadingHudBuilder";
        string source = $$"""
            // {{hook}} = () => null;
            /* {{hook}} = () => null;
               {{hook}} = () => null; */ var url = "http://host/a"; {{hook}} = () => null;
            var text = "// not a comment"; {{hook}} ??= () => null;
            """;
        const string name = "Game.Race.Session.LoadingSceneController.LoadingHudBuilder";
        Assert.Equal([$"Fixture.cs:3 {name}", $"Fixture.cs:4 {name}"], Offences([("Fixture.cs", SourceText.WithoutComments(source))]));
        var pending = StaticHooks.Of(GameAssembly).Single(h => h.Name == "Game.Race.Hud.HUDBase.OnInitialized");
        Assert.False(SetIn(pending, [("A.cs", SourceText.WithoutComments("// HUDBase.OnInitialized = () => done = true;\n/* HUDBase.OnInitialized = Next; */"))]));
    }

    private static List<string> Offences(IEnumerable<(string File, string Text)> sources)
    {
        var wiring = StaticHooks.Of(GameAssembly).Where(h => !StaticHooks.TestSeams.ContainsKey(h.Name)).ToList();
        // Written as "Owner.Member", the owner by its simple name (nested types by theirs) or with its namespace.
        var bySpelling = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var h in wiring)
        {
            string member = h.Name[(h.Name.LastIndexOf('.') + 1)..];
            string simple = h.Owner.Name.Split('`')[0];
            bySpelling[simple + "." + member] = h.Name;
        }
        var assignment = new Regex(@"(?<![\w.])(?:[A-Za-z_][\w]*\.)*(?<owner>[A-Za-z_]\w*)\.(?<member>[A-Za-z_]\w*)\s*(?:\?\?)?=(?![=>])", RegexOptions.Compiled);
        var found = new List<string>();
        foreach (var (file, text) in sources)
        {
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                foreach (Match m in assignment.Matches(lines[i]))
                    if (bySpelling.TryGetValue(m.Groups["owner"].Value + "." + m.Groups["member"].Value, out var hook))
                        found.Add($"{Path.GetFileName(file)}:{i + 1} {hook}");
            }
        }
        return found;
    }

    private static IEnumerable<string> TestSources() => Sources("tests");

    /// <summary>A source file as the scans read it: its comments blanked out.</summary>
    private static string ReadCode(string file) => SourceText.WithoutComments(File.ReadAllText(file));

    private static IEnumerable<string> Sources(string folder)
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Racing.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        return Directory.EnumerateFiles(Path.Combine(root!.FullName, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));
    }

    /// <summary>The wiring hooks (not test seams) whose value is unset now.</summary>
    private static HashSet<string> Unset() =>
        StaticHooks.Of(GameAssembly).Where(h => h.Read is not null && !StaticHooks.TestSeams.ContainsKey(h.Name) && h.Read() is null).Select(h => h.Name).ToHashSet();

    /// <summary>The seams with no behaviour of their own that are unset now.</summary>
    private static List<string> UnsetStartUpSeams()
    {
        var hooks = StaticHooks.Of(GameAssembly).ToDictionary(h => h.Name);
        return StaticHooks.SetByStartUp.Where(n => hooks[n].Read?.Invoke() is null).ToList();
    }

    private static bool RacePopupHooksInstalled() => Game.Race.Hud.RacePopupHooks.ShowHandler is not null;
}
