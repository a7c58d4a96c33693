using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Engine;
using Game.App;
using Game.Lobby.Shell;
using Game.UI;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The templates of the interface are registered once, by the start-up, before the first scene: once the game is
/// composed headless as the desktop composes it, every popup of the game, every lobby page's view and every template
/// the code asks for by a fixed address has its template, with no screen opened.
/// </summary>
[Collection(nameof(TrackViewTests))]
public partial class ComposedTemplatesTests
{
    /// <summary>Popups of the game that nothing opens, with their reasons.</summary>
    private static readonly IReadOnlyDictionary<string, string> NeverOpened = new Dictionary<string, string>
    {
        ["UIPopupCheat"] = "a developer popup with no behaviour of its own; nothing in the game opens it",
    };

    private static readonly Assembly[] GameCode = [typeof(GameManager).Assembly, typeof(Sample.SampleContent).Assembly, typeof(DesktopComposition).Assembly];

    [Fact]
    public void The_composed_game_has_every_popup_page_view_and_fixed_address_template_before_any_screen_is_opened()
    {
        using var game = new HeadlessGame();
        Assert.True(game.StepUntil(() => HeadlessGame.Shown<StartMenu>() is not null), game.LogText);

        var popups = typeof(GameManager).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(UIPopupBase)) && !t.IsAbstract && !t.ContainsGenericParameters && !NeverOpened.ContainsKey(t.Name)).ToList();
        Assert.NotEmpty(popups);
        var missing = popups.Where(t => !Assets.HasTemplate(UIPopupTemplates.Folder + t.Name)).Select(t => "popup " + t.Name).ToList();

        var views = PageViewAddresses();
        Assert.NotEmpty(views);
        missing.AddRange(views.Where(v => !Assets.HasTemplate(v.Address)).Select(v => $"page view {v.Address} of {v.Page}"));

        var fixedAddresses = FixedAddresses();
        Assert.NotEmpty(fixedAddresses);
        missing.AddRange(fixedAddresses.Where(a => !Assets.HasTemplate(a.Address)).Select(a => $"{a.Address} ({a.Where})"));

        Assert.True(missing.Count == 0, "templates missing after start-up: " + string.Join(", ", missing.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void The_source_scan_finds_the_fixed_addresses_of_the_code()
    {
        var addresses = FixedAddresses().Select(a => a.Address).ToList();
        Assert.Contains(Game.Core.Var.SKID_MARK + "/" + Game.Core.Var.SKID_MARK_DRIFT_NAME, addresses);
    }

    /// <summary>The view template of every lobby page the game has ("UI_HUD_Lobby/{Type}PageView"), by the page's type.</summary>
    private static List<(string Page, string Address)> PageViewAddresses() =>
        typeof(GameManager).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(BasePage)) && !t.IsAbstract && !t.ContainsGenericParameters)
            .Select(t => (Page: t.Name, Type: ((BasePage)RuntimeHelpers.GetUninitializedObject(t)).PageType))
            .Select(p => (p.Page, BasePage.PAGE_VIEW_GROUP + "/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, BasePage.PAGE_VIEW_NAME_FORMAT, p.Type)))
            .ToList();

    /// <summary>
    /// Every template the game's code loads by a fixed address: a call of the resource manager's object loads whose
    /// folder and name are both constants of the game, with the file and line of the call.
    /// </summary>
    private static List<(string Address, string Where)> FixedAddresses()
    {
        var constants = GameCode.SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .GroupBy(f => f.Name)
            .ToDictionary(g => g.Key, g => g.Select(f => (string)f.GetRawConstantValue()!).Distinct().ToList());
        string? Value(string spelled) =>
            constants.TryGetValue(spelled[(spelled.LastIndexOf('.') + 1)..], out var values) && values.Count == 1 ? values[0] : null;

        var found = new List<(string, string)>();
        foreach (var file in Sources())
        {
            var lines = SourceText.WithoutComments(File.ReadAllText(file)).Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (Match m in ObjectLoad().Matches(lines[i]))
                {
                    if (Value(m.Groups["path"].Value) is { } path && Value(m.Groups["name"].Value) is { } name)
                        found.Add((AddressableAssetLoader.CombinePath(path, name), $"{Path.GetFileName(file)}:{i + 1}"));
                }
            }
        }
        return found;
    }

    private static IEnumerable<string> Sources()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Racing.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        return new[] { "src/Game", "src/Sample", "src/Desktop" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root!.FullName, folder), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
    }

    [GeneratedRegex(@"ResourceManager\.(?:LoadObject|LoadObjectWhenAnswered|LoadObjectBundle|PrepareObjectCopies|TakeObjectCopy|HasObjectCopy)\(\s*(?<path>[A-Za-z_][\w.]*)\s*,\s*(?<name>[A-Za-z_][\w.]*)\s*[,)]")]
    private static partial Regex ObjectLoad();
}
