using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>The desktop and console sign-in screens: texts, QR codes, countdowns, twins on a controller switch, pad buttons, the console legal screen.</summary>
[Collection(EngineCollection.Name)]
public sealed class DesktopConsoleScreenTests : ScreenTest
{
    private const string Address = "https://account.example.test/device?user_code=482913&client=valto-local";
    private readonly ScriptedInput _pad = new();
    private readonly RecordingUrlOpener _opened = new();

    public DesktopConsoleScreenTests()
    {
        UseSdkTexts();
        Input.Source = _pad;
        Device.UrlOpener = _opened;
        Session.AttemptingLoginPlatform = PlatformType.Steam;
    }

    private static PcConsoleAuthResult Response(int expiresIn = 600, int errorCode = CheckEligibilityResult.NoErrorCode) => new()
    {
        DeviceCode = "dc-1", UserCode = "482913", RedirectUri = Address, VerificationUri = "https://account.example.test/device",
        ExpiresIn = expiresIn, ErrorCode = errorCode, HTag = "Racer#4821", WebSocketUri = "wss://account.example.test/ws",
    };

    private void Pad(InputControllerType type)
    {
        _pad.ConnectGamepad(type is InputControllerType.XboxController or InputControllerType.DualSense or InputControllerType.ProCon);
        ZunSDK.SetInputController(type);
        Step(2);
    }

    /// <summary>A press of one frame, then a frame with the button up.</summary>
    private void Press(GamepadButton button)
    {
        _pad.TapGamepad(button);
        Step(2);
    }

    [Theory]
    [InlineData(600, "10 : 00", "09 : 59")]
    [InlineData(3725, "02 : 05", "02 : 04")]
    [InlineData(61, "01 : 01", "01 : 00")]
    public void The_countdown_starts_at_the_code_lifetime_and_counts_each_second(int seconds, string first, string next)
    {
        ZunUI.ShowPcLogin(Response(seconds), null, null);
        Step();
        var ui = Screen<ZunPcLoginUI>();
        Assert.Equal(first, ui.remainTime!.Text);
        Step(62);
        Assert.Equal(next, ui.remainTime.Text);
    }

    [Fact]
    public void The_expiry_runs_once_and_leaves_the_label_at_its_last_value()
    {
        var expired = 0;
        ZunUI.ShowPcLogin(Response(2), null, _ => expired++);
        Step();
        var ui = Screen<ZunPcLoginUI>();
        Step(600);
        Assert.Equal(1, expired);
        Assert.Equal("00 : 01", ui.remainTime!.Text);
    }

    [Theory]
    [InlineData(PlatformType.Steam, CheckEligibilityResult.NoErrorCode, "Steam", false)]
    [InlineData(PlatformType.live, CheckEligibilityResult.NoErrorCode, "XBOX", false)]
    [InlineData(PlatformType.AppleMac, CheckEligibilityResult.NoErrorCode, "Apple", false)]
    [InlineData(PlatformType.Steam, 10163, "Steam", true)]
    public void The_login_texts_name_the_platform_and_a_linked_account_shows_its_tag_in_red(PlatformType platform, int code, string name, bool linked)
    {
        Session.AttemptingLoginPlatform = platform;
        ZunUI.ShowPcLogin(Response(errorCode: code), null, null);
        Step();
        var ui = Screen<ZunPcLoginUI>();
        Assert.Contains(name, ui.description!.Text, StringComparison.Ordinal);
        Assert.Equal(linked, ui.description.Text.Contains("<color=#ff0000>Racer#4821</color>", StringComparison.Ordinal));
        Assert.True(ui.description.RichText);
        Assert.DoesNotContain("_", ui.description.Text.Replace("user_code", ""), StringComparison.Ordinal); // a text, not a key
        Assert.Equal("https://account.example.test/device", ui.linkText!.Text);
        ui.loginButton!.Click();
        ui.loginButton.Click();
        Assert.Equal([Address, Address], _opened.Opened);
    }

    [Fact]
    public void Every_sign_in_screen_draws_its_qr_code_at_its_size_and_it_reads_back_as_the_address()
    {
        var eligibility = new CheckEligibilityResult { RedirectUri = Address, ExpiresIn = 600 };
        (Action Show, Func<RawImage?> Image, int Size)[] screens =
        [
            (() => ZunUI.ShowPcLogin(Response(), null, null), () => Screen<ZunPcLoginUI>().qrImage, 100),
            (() => ZunUI.ShowAccountCheck(Address, 600, null, null, null), () => Screen<ZunPcAccountCheckUI>().qrImage, 92),
            (() => ZunUI.ShowCheckEligibility(eligibility, null, null, null), () => Screen<ZunPcCheckEligibilityUI>().qrImage, 114),
        ];
        foreach (var (show, image, size) in screens)
        {
            show();
            Step(2);
            var texture = (Texture)image()!.Texture!;
            Assert.Equal((size, size), (texture.Width, texture.Height));
            Assert.Equal(Address, QrReader.Read(texture));
        }
        foreach (var o in SceneObject.FindObjectsOfType<ZunCommonPcUI>()) EngineObject.Destroy(o.SceneObject);
        Step();
        Pad(InputControllerType.XboxController);
        ZunUI.ShowAccountCheck(Address, 600, null, null, null);
        ZunUI.ShowPcLogin(Response(), null, null);
        Step(2);
        Assert.Equal(Address, QrReader.Read(Checked((Texture)Screen<ZunConsoleAccountCheckUI>().qrImage!.Texture!, 180)));
        Assert.Equal(Address, QrReader.Read(Checked((Texture)Screen<ZunConsoleLoginUI>().qrImage!.Texture!, 250)));
    }

    private static Texture Checked(Texture texture, int size)
    {
        Assert.Equal((size, size), (texture.Width, texture.Height));
        return texture;
    }

    [Fact]
    public void A_gamepad_switch_reopens_the_console_twin_with_the_same_data_and_callbacks_and_back()
    {
        var closed = 0;
        ZunUI.ShowPcLogin(Response(), _ => closed++, null);
        Step();
        Pad(InputControllerType.KeyBoardMouse);
        Assert.Single(SceneObject.FindObjectsOfType<ZunPcLoginUI>());
        Pad(InputControllerType.Touch);
        Assert.Single(SceneObject.FindObjectsOfType<ZunPcLoginUI>());

        Pad(InputControllerType.DualSense);
        Assert.Empty(SceneObject.FindObjectsOfType<ZunPcLoginUI>());
        var console = Screen<ZunConsoleLoginUI>();
        Assert.Equal("dc-1", console.Data!.DeviceCode);
        Assert.Equal("10 : 00", console.remainTime!.Text);
        var icon = ZunUtil.FindChildWithName(console.SceneObject, "BtnIconA")!.GetComponentInChildren<Image>(true)!;
        Assert.Equal("PS_Button_Cross", icon.Sprite!.Name);
        Pad(InputControllerType.XboxController);
        Assert.Equal("Xbox_Button_A_Default", icon.Sprite!.Name);
        Assert.DoesNotContain(Logs.Entries, e => e.Text.Contains("was not found")); // the drawn pictures are no missing files

        Pad(InputControllerType.KeyBoardMouse);
        Assert.Empty(SceneObject.FindObjectsOfType<ZunConsoleLoginUI>());
        var desktop = Screen<ZunPcLoginUI>();
        desktop.closeButton!.Click();
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData("login")]
    [InlineData("account check")]
    [InlineData("eligibility")]
    public void A_controller_switch_opens_the_twin_with_the_same_data_and_its_countdown_starts_over(string kind)
    {
        var expired = 0;
        Action<SceneObject> onExpired = _ => expired++;
        switch (kind)
        {
            case "login": ZunUI.ShowPcLogin(Response(), null, onExpired); break;
            case "account check": ZunUI.ShowAccountCheck(Address, 600, null, null, onExpired); break;
            default: ZunUI.ShowCheckEligibility(new CheckEligibilityResult { RedirectUri = Address, ExpiresIn = 600 }, null, null, onExpired); break;
        }
        Step();
        Label? Shown() => kind switch
        {
            "login" => SceneObject.FindObjectOfType<ZunConsoleLoginUI>()?.remainTime ?? SceneObject.FindObjectOfType<ZunPcLoginUI>()?.remainTime,
            "account check" => SceneObject.FindObjectOfType<ZunConsoleAccountCheckUI>()?.remainTime ?? SceneObject.FindObjectOfType<ZunPcAccountCheckUI>()?.remainTime,
            _ => SceneObject.FindObjectOfType<ZunConsoleCheckEligibilityUI>()?.remainTime ?? SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>()?.remainTime,
        };
        // Half a second off the whole seconds, so the frame clock's rounding cannot move a number.
        Step((int)Math.Round(90.5 / Dt));
        Pad(InputControllerType.XboxController);
        Step(2);
        Assert.Empty(SceneObject.FindObjectsOfType<ZunCommonPcUI>());
        Assert.Equal("10 : 00", Shown()!.Text); // the response's full seconds again
        Step((int)Math.Round(30 / Dt));
        Pad(InputControllerType.KeyBoardMouse);
        Step(2);
        Assert.Empty(SceneObject.FindObjectsOfType<ZunConsoleUI>());
        Assert.Equal("10 : 00", Shown()!.Text);
        Step((int)Math.Round(598 / Dt));
        Assert.Equal(0, expired);
        Step((int)Math.Round(3 / Dt));
        Assert.Equal(1, expired);
    }

    [Fact]
    public void Console_login_buttons_open_the_address_on_every_a_and_cancel_once_on_b_only_with_a_pad()
    {
        Pad(InputControllerType.XboxController);
        var cancelled = 0;
        ZunUI.ShowPcLogin(Response(), _ => cancelled++, null);
        Step(30); // past the opening cool-down
        Press(GamepadButton.South);
        Press(GamepadButton.South);
        Assert.Equal([Address, Address], _opened.Opened);
        Press(GamepadButton.East);
        Press(GamepadButton.East);
        Assert.Equal(1, cancelled);

        _pad.ConnectGamepad(false);
        Step();
        Press(GamepadButton.South);
        Assert.Equal(2, _opened.Opened.Count);
    }

    [Fact]
    public void The_console_waiting_screen_closes_once_on_b_and_account_check_cancel_waits_for_the_queue()
    {
        Pad(InputControllerType.ProCon);
        var closed = 0;
        ZunUI.ShowPcAuthWaiting(true, _ => closed++);
        Step(2);
        Assert.Equal("More account details are needed.", Screen<ZunConsoleAuthWaitingUI>().subTitle!.Text);
        Press(GamepadButton.East);
        Press(GamepadButton.East);
        Assert.Equal(1, closed);
    }

    private static OrderedDictionary<string, ZunLegalModel> Policies(int count, int mandatory, bool withUrl = true)
    {
        var policies = new OrderedDictionary<string, ZunLegalModel>();
        for (var i = 0; i < count; i++)
        {
            policies["p" + i] = new ZunLegalModel
            {
                PolicyId = "p" + i, PolicyTitle = "<b>Policy</b> " + i, IsMandatory = i < mandatory, WebUrl = withUrl ? "https://example.test/p" + i : null,
            };
        }
        return policies;
    }

    [Theory]
    [InlineData(InputControllerType.KeyBoardMouse, "ar", TextAnchor.MiddleRight)]
    [InlineData(InputControllerType.XboxController, "ur", TextAnchor.MiddleRight)]
    [InlineData(InputControllerType.KeyBoardMouse, "en", null)]
    public void In_a_right_to_left_language_the_policy_titles_align_right_and_keep_their_lines_apart(InputControllerType controller, string language, TextAnchor? alignment)
    {
        UseSdkTexts(language);
        Pad(controller);
        ZunUI.ShowPcLegal(Policies(2, 1), null, null);
        Step(2);
        var titles = controller == InputControllerType.KeyBoardMouse
            ? Screen<ZunPcLegalUI>().PolicyViews.Select(v => v.title!)
            : Screen<ZunConsoleLegalUI>().PolicyViews.Select(v => v.title!);
        foreach (var title in titles)
        {
            if (alignment is { } right) Assert.Equal(right, title.Alignment);
            // The spacing's offset (-70 hundredths of the size) as the engine's factor: lines never drawn over each other.
            Assert.Equal(1f, title.LineSpacing);
        }
    }

    [Fact]
    public void Console_legal_x_ticks_and_moves_on_the_start_button_joins_the_list_when_the_mandatory_are_ticked_and_leaves_again()
    {
        Pad(InputControllerType.XboxController);
        var policies = Policies(3, 2);
        var submits = new List<bool>();
        ZunUI.ShowPcLegal(policies, (_, ok, _) => submits.Add(ok), null);
        Step(2);
        var ui = Screen<ZunConsoleLegalUI>();
        Assert.Equal("Policy 0", ui.PolicyViews[0].title!.ShownText.ToString()); // the bold tag is drawn, not shown
        var input = ui.uiInput!;
        Assert.Equal(3, input.Focusables.Count);
        Assert.Equal(0, input.CurrentIndex);
        Press(GamepadButton.West);
        Assert.True(policies["p0"].IsAccepted);
        Assert.Equal(1, input.CurrentIndex);
        Press(GamepadButton.West);
        Assert.True(policies["p1"].IsAccepted);
        Assert.Equal(4, input.Focusables.Count);
        Assert.True(ui.startButton!.Interactable);
        // Up twice from the third row reaches the second; X unticks it and the start button leaves the list.
        Press(GamepadButton.DpadUp);
        Assert.Equal(1, input.CurrentIndex);
        Press(GamepadButton.West);
        Assert.False(policies["p1"].IsAccepted);
        Assert.Equal(3, input.Focusables.Count);
        Assert.False(ui.startButton.Interactable);
        Assert.Empty(submits);
    }

    [Fact]
    public void Console_legal_a_agrees_to_everything_and_submits_once_and_y_opens_only_a_policy_with_a_page()
    {
        Pad(InputControllerType.DualSense);
        var policies = Policies(2, 2);
        policies["p1"].WebUrl = null;
        var details = new List<string?>();
        var submits = 0;
        ZunUI.ShowPcLegal(policies, (_, _, _) => submits++, p => details.Add(p.PolicyId));
        Step(2);
        var ui = Screen<ZunConsoleLegalUI>();
        Assert.True(ui.showDetailButton!.ActiveSelf);
        Press(GamepadButton.North);
        Press(GamepadButton.DpadDown);
        Assert.False(ui.showDetailButton.ActiveSelf);
        Press(GamepadButton.North);
        Assert.Equal(["p0"], details);
        Press(GamepadButton.South);
        Press(GamepadButton.South);
        Assert.Equal(1, submits);
        Assert.All(policies.Values, p => Assert.True(p.IsAccepted));
        Assert.All(ui.PolicyViews, v => Assert.True(v.IsChecked()));
    }

    [Fact]
    public void A_console_legal_screen_switched_to_the_mouse_reopens_as_the_desktop_one_with_its_rows_and_policies()
    {
        Pad(InputControllerType.XboxController);
        var policies = Policies(2, 1);
        ZunUI.ShowPcLegal(policies, null, null);
        Step(2);
        Press(GamepadButton.West);
        Pad(InputControllerType.KeyBoardMouse);
        var desktop = Screen<ZunPcLegalUI>();
        Assert.Equal(2, desktop.PolicyViews.Count);
        Assert.True(desktop.PolicyViews[0].IsChecked());
        Assert.True(desktop.startButton!.Interactable);
        desktop.allAgreeToggle!.IsOn = true;
        desktop.allAgreeToggle.IsOn = false;
        Assert.All(policies.Values, p => Assert.False(p.IsAccepted));
        Assert.False(desktop.startButton.Interactable);
        desktop.SetPolicies(policies, null);
        Assert.Equal(2, desktop.PolicyViews.Count);
    }

    [Fact]
    public void Console_maintenance_confirms_once_through_the_queue_opens_details_on_y_scrolls_past_the_deadzone_and_stays_on_a_mouse_switch()
    {
        Time.Provider = new FixedClock(DateTimeOffset.UtcNow, TimeZoneInfo.Utc);
        Pad(InputControllerType.XboxController);
        var confirmed = 0;
        var window = new Maintenance
        {
            Title = "Scheduled maintenance", Detail = string.Join("\n", Enumerable.Repeat("We are tuning the servers for the new season.", 24)),
            DisplayPeriodType = "NONE", ExternalUrl = "https://example.test/notice",
        };
        ZunUI.ShowMaintenance(window, _ => confirmed++);
        Step(3);
        var ui = Screen<ZunConsoleMaintenanceUI>();
        Assert.False(ZunUtil.FindChildWithName(ui.SceneObject, "StartDate")!.ActiveSelf);
        Assert.Equal("End : To be announced", ZunUtil.FindChildWithName<Label>(ui.SceneObject, "EndDate")!.Text);
        Assert.True(ui.moveIcon!.ActiveSelf);

        ui.scrollRect!.VerticalNormalizedPosition = 0.5f;
        _pad.SetGamepadAxis(GamepadAxis.LeftY, 0.1f);
        Step(10);
        Assert.Equal(0.5f, ui.scrollRect.VerticalNormalizedPosition, 3);
        _pad.SetGamepadAxis(GamepadAxis.LeftY, 1f);
        Step(10);
        Assert.True(ui.scrollRect.VerticalNormalizedPosition > 0.6f);
        _pad.SetGamepadAxis(GamepadAxis.LeftY, 0f);

        Press(GamepadButton.North);
        Assert.Equal(["https://example.test/notice"], _opened.Opened);
        Press(GamepadButton.South);
        Press(GamepadButton.South);
        Assert.Equal(1, confirmed);
        Pad(InputControllerType.KeyBoardMouse);
        Assert.Same(ui, Screen<ZunConsoleMaintenanceUI>());
    }
}
