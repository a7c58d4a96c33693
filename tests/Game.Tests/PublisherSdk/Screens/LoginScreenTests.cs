/*
 * Checks the login screen in its login and link modes: which buttons show, which balloon marks the
 * last login, what a click reports and when the back key closes it. Show opens the screen with
 * callbacks that fill _logins and _closes, and the tests compare those with what they pressed. The
 * input source and the texts are installed in the constructor, before a screen exists. The last
 * test replaces the screen through the UI configuration and so opens it without Show.
 */
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

[Collection(EngineCollection.Name)]
public sealed class LoginScreenTests : ScreenTest
{
    private readonly ScriptedInput _input = new();
    private readonly List<PlatformType> _logins = new();
    private int _closes;

    public LoginScreenTests()
    {
        Input.Source = _input;
        UseSdkTexts();
    }

    /// <summary>
    /// Both modes build the same screen type and report to the same fields. Two frames are run so
    /// that the screen is set up before it is returned.
    /// </summary>
    private ZunLoginUI Show(bool link = false)
    {
        if (link) ZunUI.ShowLink((_, t) => _logins.Add(t), _ => _closes++);
        else ZunUI.ShowLogin((_, t) => _logins.Add(t), _ => _closes++);
        Step(2);
        return Screen<ZunLoginUI>();
    }

    /// <summary>
    /// A stored Device login lights the Guest balloon, as Guest itself does; Google lights its own.
    /// </summary>
    [Theory]
    [InlineData(PlatformType.Device, PlatformType.Guest)]
    [InlineData(PlatformType.Guest, PlatformType.Guest)]
    [InlineData(PlatformType.Google, PlatformType.Google)]
    public void The_last_login_lights_its_balloon_on_each_layout(PlatformType last, PlatformType lit)
    {
        // Stored before the screen is made, because the balloons are chosen while it is being set
        // up.
        ZunTokenProvider.SaveLastLoginType(last);
        var ui = Show();
        Assert.Equal([lit], ui.LastLoginBalloons.Where(b => b.Value.ActiveSelf).Select(b => b.Key));
        Portrait();
        Step();
        Assert.Same(ui.portraitLayout, ui.CurrentLayout);
        // Portrait has buttons of its own, so the balloon is looked up again beneath the portrait
        // button named after the platform.
        Assert.True(ZunUtil.FindChildWithName(ZunUtil.FindChildWithName(ui.portraitLayout, lit.ToString()), ZunLoginUI.BalloonName)!.ActiveSelf);
    }

    [Fact]
    public void No_stored_login_shows_no_balloon_and_a_click_reports_its_platform()
    {
        var ui = Show();
        Assert.DoesNotContain(ui.LastLoginBalloons.Values, b => b.ActiveSelf);
        ZunUtil.FindChildWithName<Button>(ui.CurrentLayout, "Google")!.Click();
        ZunUtil.FindChildWithName<Button>(ui.CurrentLayout, "Guest")!.Click();
        Assert.Equal([PlatformType.Google, PlatformType.Guest], _logins);
        Assert.Equal("Sign in with Google", ZunUtil.FindChildWithName(ui.CurrentLayout, "Google")!.GetComponentInChildren<Label>()!.Text);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Link_mode_hides_discord_and_guest_on_both_layouts(bool link, bool shown)
    {
        var ui = Show(link);
        // Goes through both layouts directly, without turning the screen, so the inactive one is
        // checked as well.
        foreach (var layout in new[] { ui.portraitLayout, ui.landscapeLayout })
        {
            Assert.Equal(shown, ZunUtil.FindChildWithName(layout, "Discord")!.ActiveSelf);
            Assert.Equal(shown, ZunUtil.FindChildWithName(layout, "Guest")!.ActiveSelf);
            Assert.True(ZunUtil.FindChildWithName(layout, "Halvane")!.ActiveSelf);
            // Only the named platforms are hidden: the title and the panel stay as the template has them.
            Assert.Equal("Sign in", ZunUtil.FindChildWithName(layout, "Title")!.GetComponent<Label>()!.Text);
        }
    }

    [Fact]
    public void The_back_key_closes_only_when_the_login_screen_is_the_first_sdk_screen()
    {
        Show();
        // Pressed for one frame and released in the next, so the key counts as a single press.
        _input.Press(Key.Escape);
        Step();
        _input.Release(Key.Escape);
        Step();
        Assert.Equal(1, _closes);

        // Another SDK screen met first in the scene: the login screen leaves the key alone.
        EngineObject.Destroy(Screen<ZunLoginUI>().SceneObject);
        Step();
        ZunUI.ShowModal(new ZunModalData.Builder().Build());
        Step();
        Show();
        // Confirms the setup first: the modal, made earlier, is the SDK screen the search meets
        // first. The count must then stay at 1 from the earlier press.
        Assert.IsType<ZunModalUI>(SceneObject.FindObjectOfType<ZunCommonUI>());
        _input.Press(Key.Escape);
        Step();
        Assert.Equal(1, _closes);
    }

    [Fact]
    public void The_game_guest_screen_signs_in_as_guest_unprompted()
    {
        Assets.Register(ZunUIConfigSo.FILE_PATH, new ZunUIConfigSo { mobileLoginUI = ZunGuestLoginUI.TemplatePath });
        ZunUI.GetUIPrefab(UIType.Modal); // the built-in templates, the game's guest screen among them
        // No button is clicked after this; the screen calls the login callback by itself, and
        // exactly once.
        ZunUI.ShowLogin((_, t) => _logins.Add(t), null);
        Step(2);
        Assert.Equal([PlatformType.Guest], _logins);
    }
}
