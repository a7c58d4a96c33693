/*
 * Checks how the launcher creates, limits, dismisses and fills screens: login, link, modal and
 * push toast. A recording login screen is registered under the address the launcher looks up, and
 * it notes each setter call in order, so a test can tell which callbacks arrived. Shows take
 * effect when a frame steps, which lets a test ask for two screens in the same frame. The toast
 * test also replaces the clock, so the date in its text is known.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

[Collection(EngineCollection.Name)]
public sealed class ScreenLauncherTests : ScreenTest
{
    /// <summary>A login screen that records what the launcher handed it.</summary>
    private sealed class RecordingLogin : ZunCommonUI, IZunLoginUI
    {
        public readonly List<string> Calls = new();
        public Action<SceneObject, PlatformType>? OnLogin;

        public void SetOnClickLoginListener(Action<SceneObject, PlatformType>? callback)
        {
            Calls.Add("login");
            OnLogin = callback;
        }

        public void SetOnClickCloseListener(Action<SceneObject>? callback) => Calls.Add("close");

        /// <summary>
        /// A null list is noted as "unused:" with nothing after it, which still differs from no
        /// call at all.
        /// </summary>
        public void SetUnusedPlatformType(PlatformType[]? types) => Calls.Add("unused:" + string.Join(",", types ?? []));
    }

    /// <summary>
    /// The factory builds a new object each time. Its name "x" is never searched for: the tests
    /// find the screen as "ZunLoginUI" or "MyLogin", so the name has to be given when the screen is
    /// shown.
    /// </summary>
    private static void RegisterLogin(string address)
    {
        Assets.RegisterTemplate(address, () =>
        {
            var o = new SceneObject("x");
            RectTransform.Of(o);
            o.AddComponent<RecordingLogin>();
            return o;
        });
    }

    [Fact]
    public void Two_logins_in_a_frame_make_one_screen_and_the_second_callbacks_are_never_set_unless_overridden()
    {
        RegisterLogin(ZunUI.ZunPrefabs[UIType.MobileLogin].PrefabPath);
        int second = 0;
        ZunUI.ShowLogin((_, _) => { }, null);
        // The second request finds the first screen already made, so its callbacks are dropped:
        // there is one pair of setter calls, and invoking the stored callback leaves the second
        // counter at 0.
        ZunUI.ShowLogin((_, _) => second++, null);
        Step();
        var open = Open("ZunLoginUI");
        Assert.Single(open);
        var screen = open[0].GetComponent<RecordingLogin>()!;
        Assert.Equal(["login", "close"], screen.Calls);
        screen.OnLogin!(open[0], PlatformType.Guest);
        Assert.Equal(0, second);
        Assert.Equal(Game.PublisherSdk.Auth.LoginSession.LoginType.manual, Session.GetLoginType());

        // The game's own template in the configuration allows a second copy.
        RegisterLogin("Game/MyLogin");
        // With an address from the configuration the one-copy limit no longer holds, and the
        // screens are named after the last part of that address.
        Assets.Register(ZunUIConfigSo.FILE_PATH, new ZunUIConfigSo { mobileLoginUI = "Game/MyLogin" });
        ZunUI.ShowLogin(null, null);
        ZunUI.ShowLogin(null, null);
        Step();
        Assert.Equal(2, Open("MyLogin").Count);
    }

    [Fact]
    public void Link_mode_hides_discord_and_guest_and_keeps_the_login_type()
    {
        RegisterLogin(ZunUI.ZunPrefabs[UIType.MobileLogin].PrefabPath);
        // Set to auto beforehand because a plain login show ends with manual, as the test above
        // asserts. A link must leave the value alone.
        Session.SetLoginType(Game.PublisherSdk.Auth.LoginSession.LoginType.auto);
        ZunUI.ShowLink(null, null);
        Step();
        Assert.Equal(["login", "close", "unused:Discord,Guest"], Screen<RecordingLogin>().Calls);
        Assert.Equal(Game.PublisherSdk.Auth.LoginSession.LoginType.auto, Session.GetLoginType());
    }

    [Fact]
    public void Dismissing_a_modal_closes_one_of_several_and_an_inactive_single_screen_does_not_count()
    {
        var data = new ZunModalData.Builder().SetTitle("T").Build();
        ZunUI.ShowModal(data);
        ZunUI.ShowModal(data);
        ZunUI.ShowModal(data);
        Step();
        Assert.Equal(3, Open("ZunModalUI").Count);
        // A dismissal takes one dialog, not the whole kind: three open become two.
        ZunUI.DismissUI(UIType.Modal);
        Step(2);
        Assert.Equal(2, Open("ZunModalUI").Count);
        ZunUI.DismissUI(UIType.Maintenance); // none open: nothing happens
        Step();

        RegisterLogin(ZunUI.ZunPrefabs[UIType.MobileLogin].PrefabPath);
        ZunUI.ShowLogin(null, null);
        Step();
        Open("ZunLoginUI")[0].SetActive(false);
        ZunUI.ShowLogin(null, null);
        Step();
        Assert.Single(Open("ZunLoginUI"));
        // Open counts active objects only, so the hidden first screen is missing from the single
        // result above. Counting inactive ones gives 2, which shows that a new screen was made and
        // the hidden one was not reused.
        Assert.Equal(2, SceneObject.FindObjectsOfType<RecordingLogin>(includeInactive: true).Count);
    }

    [Fact]
    public void The_push_toast_text_ends_with_the_local_date_and_time_with_slashes()
    {
        UseSdkTexts();
        // The zone is UTC, so the local time equals the instant given. The single-digit month,
        // day, minute and second must come out padded to two digits.
        Time.Provider = new FixedClock(new DateTimeOffset(2025, 3, 1, 21, 5, 9, TimeSpan.Zero), TimeZoneInfo.Utc);
        ZunUI.ShowPushToast(true, false);
        Step();
        var toast = Screen<ZunToastUI>();
        Assert.Equal("You declined night-time notifications. 2025/03/01 21:05:09", toast.ToastMessage!.Message);
        Assert.Equal(ZunToastPosition.BOTTOM, toast.ToastMessage.Position);
        Assert.Equal(2f, toast.ToastMessage.AnimSec);
    }
}

/// <summary>A wall clock fixed at one instant in one zone.</summary>
public sealed class FixedClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    /// <summary>
    /// Now may carry any offset, while the base class expects UTC here: 21:05 at +09:00 is returned
    /// as 12:05.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => zone;
}
