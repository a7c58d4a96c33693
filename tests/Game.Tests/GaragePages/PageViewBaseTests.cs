/*
 * Tests the render texture life of the base page view and the default answers of the decoration
 * view, on views built by hand without opening a lobby page. Enter sizes a texture from the
 * widget, shows it there and posts it to the camera; Exit releases it. The View helper builds the
 * widget and calls Initialize, so a test only has to set its options and then call Enter.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Garage;
using Game.Tests.Lobby;

namespace Game.Tests.GaragePages;

public sealed class PageViewBaseTests : LobbyHudTest
{
    /// <summary>
    /// A null size leaves the view without a widget. The widget is assigned before Initialize, so
    /// the view is complete when it is set up.
    /// </summary>
    private static UIRenderTextureBasePageView View(Vector2? widget)
    {
        var rect = UiFactory.CreateRect("View", null, new Vector2(1280f, 720f));
        var view = rect.SceneObject.AddComponent<UIRenderTextureBasePageView>();
        if (widget is { } size)
        {
            var raw = UiFactory.CreateRect("Model", rect.Transform, size).SceneObject.AddComponent<RawImage>();
            view.RenderTextureView = raw;
        }
        view.Initialize(null, LobbyPageType.Garage);
        return view;
    }

    /// <summary>
    /// Truncation shows in 199.6 becoming 199, where rounding would give 200. Zero and negative
    /// sides are raised to 1, each side on its own: -5 by 12 gives 1 by 12.
    /// </summary>
    [Theory]
    [InlineData(199.6f, 300.2f, 199, 300)]
    [InlineData(0f, 0f, 1, 1)]    // a rectangle not laid out yet still gives a texture
    [InlineData(-5f, 12f, 1, 12)]
    public void The_texture_takes_the_widget_size_truncated_and_at_least_one_pixel(float w, float h, int width, int height)
    {
        var view = View(new Vector2(w, h));
        view.Enter(null);
        Assert.Equal((width, height), (view.CurrentTexture!.Width, view.CurrentTexture.Height));
        var posted = Assert.Single(PostedOf(LobbyEvent.EventType.InstallRenderTextureCamera));
        Assert.Equal(LobbyPageType.Garage, posted.GetObjectValue(0));
        // The event, the view and the widget must share one texture, or the camera would draw into
        // an image that is not on screen.
        Assert.Same(view.CurrentTexture, posted.GetObjectValue(1));
        Assert.Same(view.CurrentTexture, view.RenderTextureView!.Texture);
    }

    [Fact]
    public void A_view_without_the_widget_posts_nothing_and_makes_no_texture()
    {
        var view = View(null);
        view.Enter(null);
        // Leaving must also work when the entry made no texture to release.
        view.Exit();
        Assert.Empty(PostedOf(LobbyEvent.EventType.InstallRenderTextureCamera));
        Assert.Null(view.CurrentTexture);
    }

    [Fact]
    public void Every_entry_posts_a_fresh_texture_and_every_exit_releases_it()
    {
        var view = View(new Vector2(400f, 300f));
        var textures = new List<RenderTexture>();
        for (int i = 0; i < 50; i++)
        {
            view.Enter(null);
            textures.Add(view.CurrentTexture!);
            Assert.Same(view.CurrentTexture, view.TargetTexture); // one texture per entry while the size holds
            view.Exit();
        }
        Assert.Equal(50, PostedOf(LobbyEvent.EventType.InstallRenderTextureCamera).Count());
        // Fifty different instances show that no entry reuses the texture an earlier exit
        // released.
        Assert.Equal(50, textures.Distinct().Count());
        // Checked after the loop through references kept by the test, because the view drops its
        // own on exit.
        Assert.All(textures, t => Assert.False(t.IsCreated));
        Assert.Null(view.CurrentTexture);
    }

    [Fact]
    public void Entry_resets_the_widget_colour_and_scale_when_set_up_to()
    {
        var view = View(new Vector2(100f, 100f));
        view.ResetImageColor = true;
        view.ResetImageScale = true;
        // Colour and scale start away from their neutral values, alpha included, so the reset to
        // white and to one is visible.
        view.RenderTextureView!.Color = new Color(1f, 0f, 0f, 0.2f);
        view.RenderTextureView.Transform.LocalScale = new Vector3(2f);
        view.Enter(null);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), view.RenderTextureView.Color);
        Assert.Equal(Vector3.One, view.RenderTextureView.Transform.LocalScale);
    }

    /// <summary>
    /// Serial 0 matters because the selected serial is also 0: a plain comparison of the two would
    /// answer true.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2001)]
    public void The_decoration_base_answers_false_for_every_serial(int serial)
    {
        var view = new SceneObject("Deco").AddComponent<UIDecorationPageView>();
        IScrollSelection selection = view;
        Assert.False(selection.IsEquip(serial));
        Assert.False(selection.IsSelected(serial));
        Assert.Equal(0, view.SelectDecorationSN);
    }
}
