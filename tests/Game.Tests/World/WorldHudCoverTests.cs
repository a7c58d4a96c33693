using Engine;
using Game.Lobby.Shell;

namespace Game.Tests.World;

/// <summary>The world HUD covers the name tags and guide bubbles that lie under it.</summary>
[Collection(EngineCollection.Name)]
public sealed class WorldHudCoverTests
{
    [Fact]
    public void The_tags_are_drawn_first_and_every_panel_over_them_is_opaque()
    {
        using var f = new WorldFixture();
        var view = UILobbyWorldPageViewTemplate.Build().GetComponent<UILobbyWorldPageView>()!;
        var tags = view.Transform.Find("NameTags")!;
        Assert.Equal(0, tags.GetSiblingIndex());

        // The panels a tag can pass under: the profile boxes, the balloon, the missions tab and panel, the chat
        // line, the emoticon palette, the minimap and the currency displays.
        var panels = view.SceneObject.GetComponentsInChildren<Image>(includeInactive: true)
            .Where(i => !IsUnder(i.Transform, tags) && IsPanel(i)).ToList();
        Assert.True(panels.Count >= 10, $"{panels.Count} panels");
        Assert.All(panels, p => Assert.True(p.Color.A == 1f, $"{Path(p.Transform)} alpha {p.Color.A}"));
        foreach (var name in new[] { "MyProfile/Back", "Currency/SC", "Currency/HC" })
            Assert.Contains(panels, p => Path(p.Transform).EndsWith(name, StringComparison.Ordinal));
    }

    private static bool IsPanel(Image image) =>
        image.Color.R < 0.1f && image.Color.G < 0.1f && image.Color.B < 0.15f && image.Color.A > 0f && image.SceneObject.Name != "BlackBg"
        && image.GetComponent<Game.UI.MaskUI>() is null; // the profile frame's dimmed corners lie inside its panel

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static string Path(Transform t) => t.Parent is { } p ? Path(p) + "/" + t.SceneObject.Name : t.SceneObject.Name;
}
