using Engine;
using Game.App;
using Game.UI;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The templates of the interface are registered once, by the start-up, before the first scene: once the game is
/// composed headless as the desktop composes it, every popup of the game has its template, with no screen opened.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class ComposedTemplatesTests
{
    /// <summary>Popups of the game that nothing opens, with their reasons.</summary>
    private static readonly IReadOnlyDictionary<string, string> NeverOpened = new Dictionary<string, string>
    {
        ["UIPopupCheat"] = "a developer popup with no behaviour of its own; nothing in the game opens it",
    };

    [Fact]
    public void The_composed_game_has_every_popup_template_before_any_screen_is_opened()
    {
        using var game = new HeadlessGame();
        Assert.True(game.StepUntil(() => HeadlessGame.Shown<StartMenu>() is not null), game.LogText);
        var popups = typeof(GameManager).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(UIPopupBase)) && !t.IsAbstract && !t.ContainsGenericParameters && !NeverOpened.ContainsKey(t.Name)).ToList();
        Assert.NotEmpty(popups);
        var missing = popups.Where(t => !Assets.HasTemplate(UIPopupTemplates.Folder + t.Name)).Select(t => t.Name).Order().ToList();
        Assert.True(missing.Count == 0, "popups without a template after start-up: " + string.Join(", ", missing));
    }
}
