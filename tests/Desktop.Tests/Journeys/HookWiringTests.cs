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
/// and no test sets a hook outside that list, so no test sets the game's wiring in the game's place.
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

        // PLAY from the world (the notices of a first visit closed as a player closes them), into a race.
        Assert.True(LobbySteps.PressUntil(game, "PlayGameBtn", () => SceneManager.CurrentSceneType == SceneType.Game, 240), game.LogText);
        Assert.True(game.StepUntil(() => RaceManager.GetInstance is not null && RaceManager.CurrentState is not null && RacePopupHooksInstalled(), 120), game.LogText);

        // Set by the game on the way: a hook unset in both places is wiring the game never does.
        var unset = Unset().Intersect(unsetInLobby).ToList();
        Assert.True(unset.Count == 0, "hooks the running game left unset and no test seam: " + string.Join(", ", unset));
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
        var offences = Offences(TestSources().Select(f => (f, File.ReadAllText(f))));
        Assert.True(offences.Count == 0, "tests set the game's wiring in its place:\n" + string.Join("\n", offences));
    }

    [Fact]
    public void The_scan_finds_an_assignment_to_a_wiring_hook_and_passes_a_test_seam()
    {
        // Spelt apart here, so the scan over this file does not read the fixture as an assignment.
        string hook = "LoadingSceneController" + ".LoadingHudBuilder", seam = "ClientClock" + ".Source";
        string source = $"""
            {hook} = () => null;
            Game.Race.Session.{hook} ??= null;
            if ({hook} == null) {"{ }"}
            {seam} = () => DateTime.UnixEpoch;
            var builder = {hook};
            """;
        const string name = "Game.Race.Session.LoadingSceneController.LoadingHudBuilder";
        Assert.Equal([$"Fixture.cs:1 {name}", $"Fixture.cs:2 {name}"], Offences([("Fixture.cs", source)]));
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

    private static IEnumerable<string> TestSources()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Racing.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        return Directory.EnumerateFiles(Path.Combine(root!.FullName, "tests"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));
    }

    /// <summary>The wiring hooks (not test seams) whose value is unset now.</summary>
    private static HashSet<string> Unset() =>
        StaticHooks.Of(GameAssembly).Where(h => h.Read is not null && !StaticHooks.TestSeams.ContainsKey(h.Name) && h.Read() is null).Select(h => h.Name).ToHashSet();

    private static bool RacePopupHooksInstalled() => Game.Race.Hud.RacePopupHooks.ShowHandler is not null;
}
