/*
 * Checks the toast queue and the shortcuts that open message, error, download and profile popups.
 * Each test calls UIPopupWrapper and then reads the result from its current toast or from the open
 * popups. The current toast and its queue are static, and Seconds moves the runtime on so that
 * toasts expire and the next one follows. The download and profile tests also replace static hooks
 * for network state, text lookup or packet sending, which must be in place before the shortcut is
 * called.
 */
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Tests.Ui;

public sealed class ToastAndShortcutTests : PopupTest
{
    private readonly List<string> _shownToasts = [];

    public ToastAndShortcutTests()
    {
        // Listens before a test shows anything, so the first toast is recorded too. The text is
        // copied at the moment of showing because toast instances are reused for later messages.
        UIPopupManager.OnPopupShow.Listen(p => { if (p is UIPopupToastMessage t) _shownToasts.Add(t.MessageText!.Text); });
    }

    /// <summary>
    /// Gives null when no toast is up, so a comparison fails cleanly and does not throw.
    /// </summary>
    private static string? Showing => UIPopupWrapper.CurrentToast?.MessageText?.Text;

    [Fact]
    public void Six_toasts_queued_behind_a_showing_one_drop_the_oldest_and_show_the_rest_in_turn()
    {
        UIPopupWrapper.ShowToastPopup("first", ToastMessagePopupType.Default, 1f);
        // The queue holds five behind the showing toast, so the sixth entry pushes out "queued 1".
        for (int i = 1; i <= 6; i++) UIPopupWrapper.ShowToastPopup("queued " + i, ToastMessagePopupType.Default, 1f, isImmediately: false);

        Assert.Equal(5, UIPopupWrapper.QueuedToastCount);
        // Six toasts of one second each need about 6 seconds; the extra half covers the changes
        // between them.
        Seconds(6.5f);

        Assert.Equal(["first", "queued 2", "queued 3", "queued 4", "queued 5", "queued 6"], _shownToasts);
        Assert.Null(UIPopupWrapper.CurrentToast);
    }

    [Fact]
    public void An_immediate_toast_replaces_the_showing_one_and_a_second_in_the_same_frame_replaces_the_first()
    {
        UIPopupWrapper.ShowToastPopup("old", ToastMessagePopupType.Default, 5f);
        UIPopupWrapper.ShowToastPopup("queued", ToastMessagePopupType.Default, 5f, isImmediately: false);

        // Immediate is the default. It closes "old" and also discards the waiting "queued", which
        // is why the count below is 0.
        UIPopupWrapper.ShowToastPopup("new", ToastMessagePopupType.Notice, 5f);
        UIPopupWrapper.ShowToastPopup("newer", ToastMessagePopupType.Notice, 5f);

        Assert.Equal("newer", Showing);
        Assert.Equal(0, UIPopupWrapper.QueuedToastCount);
        Assert.IsType<UIPopupToastMessageNotiStyle>(UIPopupWrapper.CurrentToast);
        // The notice style is a popup type of its own, so finding no plain toast shows that "old"
        // was really closed.
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupToastMessage>());
    }

    /// <summary>
    /// Each row brackets the expected closing time. A duration of 2 must still show at 1.95 seconds
    /// and be gone by 2.05; a duration of 0 is measured against the length of the appear clip.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.95f, 2.05f)]
    [InlineData(0f, UIPopupTemplates.ToastAppearSeconds - 0.05f, UIPopupTemplates.ToastAppearSeconds + 0.1f)] // until the appear clip ends
    public void A_toast_closes_after_its_duration_or_its_appear_clip(float duration, float stillOpen, float closed)
    {
        UIPopupWrapper.ShowToastPopup("hello", ToastMessagePopupType.Default, duration);

        Seconds(stillOpen);
        Assert.Equal("hello", Showing);
        Seconds(closed - stillOpen);
        Assert.Null(UIPopupWrapper.CurrentToast);
    }

    [Theory]
    [InlineData("Saved.", 1)]
    [InlineData("Your settings could not be read and were reset (the tutorial and sound settings too). The old file was kept as settings.json.corrupt.", 3)]
    public void A_toast_grows_to_show_every_line_of_its_message_and_a_short_one_keeps_its_size(string message, int atLeastLines)
    {
        // Stretches the panel with a far longer message first, so a size left over from it would
        // show up in the checks below.
        UIPopupWrapper.ShowToastPopup("a long one first: " + new string('x', 40) + " " + string.Join(' ', Enumerable.Repeat("word", 60)), ToastMessagePopupType.Notice, 2f);
        Seconds(2.5f); // the instance is pooled and shown again: it fits the new message, not the last one
        UIPopupWrapper.ShowToastPopup(message, ToastMessagePopupType.Notice, 2f);
        // Forces the layout now; the sizes read below would otherwise depend on a later frame.
        Engine.Canvas.ForceUpdateCanvases();
        var label = UIPopupWrapper.CurrentToast!.MessageText!;
        var body = label.Transform.Parent!.SceneObject.GetComponent<Engine.RectTransform>()!;

        Assert.True(label.LineCount >= atLeastLines, $"{label.LineCount} lines");
        // The half unit allows for rounding in the text measurement.
        Assert.True(label.PreferredHeight <= label.RectTransform.Rect.Height + 0.5f, $"the text needs {label.PreferredHeight} and has {label.RectTransform.Rect.Height}");
        Assert.True(body.Rect.Height >= label.RectTransform.Rect.Height, "the panel holds the text");
        if (atLeastLines == 1) Assert.Equal(64f, body.Rect.Height); // the asset's size
    }

    [Fact]
    public void An_empty_toast_is_not_shown_and_moves_the_queue_on()
    {
        UIPopupWrapper.ShowToastPopup(string.Empty, ToastMessagePopupType.Default, 1f);
        // This toast is only queued, so seeing it at once shows that the empty one neither took
        // the screen nor blocked the queue.
        UIPopupWrapper.ShowToastPopup("after", ToastMessagePopupType.Default, 1f, isImmediately: false);

        Assert.Equal("after", Showing);
        UIPopupWrapper.ClearToastPopup();
        Assert.Null(UIPopupWrapper.CurrentToast);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupToastMessage>());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_message_with_an_ok_handler_shows_ok_and_cancel(bool withHandler, bool cancelShown)
    {
        // The presence of a handler picks the buttons: null leaves OK alone, and even an empty
        // handler adds Cancel.
        UIPopupWrapper.ShowMessagePopup("text", withHandler ? () => { } : null);
        var popup = UIPopupManager.GetOpenPopup<UIPopupMessage>()!;

        Assert.True(popup.OkBtn!.SceneObject.ActiveSelf);
        Assert.Equal(cancelShown, popup.CancelBtn!.SceneObject.ActiveSelf);
        Assert.False(popup.MoneyBtn!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "E_SERVER_CONNECTION_FAILED")]
    [InlineData(1234, "E_SERVER_CONNECTION_FAILED\n(Response Code : 1234)")]
    public void The_client_error_popup_appends_a_response_code_that_is_not_0(int responseCode, string text)
    {
        UIPopupWrapper.ShowClientErrorMessagePopup(ClientErrorCode.SERVER_CONNECTION_FAILED, responseCode);

        var shown = Assert.Single(OpenPopups.Messages);
        Assert.Equal((text, string.Empty, UIPopupMessage.eButtonType.OK), (shown.Text, shown.Title, shown.Popup.ButtonType));
        // The requested title stays empty while the label falls back to the default title.
        Assert.Equal(UIPopupMessage.DEFAULT_TITLE, shown.Popup.TitelText!.Text);
    }

    [Fact]
    public void The_server_exception_and_not_enough_money_shortcuts()
    {
        UIPopupWrapper.ShowServerExceptionMessagePopup("Broken", 77);
        Assert.Equal("Broken\n(77)", Assert.Single(OpenPopups.Messages).Text);
        // Clears the first message, because Assert.Single below accepts just one open popup.
        UIPopupManager.HideAll();

        UIPopupWrapper.ShowNotEnoughMoney(Game.Protocol.Enums.MoneyType.HC, () => { });
        var popup = Assert.Single(OpenPopups.Messages).Popup;
        Assert.Equal(UIPopupMessage.eButtonType.OK_N_CANCEL, popup.ButtonType);
        Assert.Equal("NotEnough_Money", popup.Param!.Message);
    }

    [Theory]
    [InlineData(Engine.NetworkReachability.ViaLocalAreaNetwork, "Login_ResourceDownload_Warning")]
    [InlineData(Engine.NetworkReachability.NotReachable, "Do you want to proceed with the resource download?\nResource Download: 1.5 KB")]
    public void The_download_question_uses_the_fixed_text_when_its_key_has_none(Engine.NetworkReachability reach, string text)
    {
        var before = Engine.Device.Network;
        Engine.Device.Network = new FixedReachability(reach);
        // Knows a single key and returns the key itself as its text. The local network case finds
        // it; the unreachable case asks for a key that has no text and so gets the fixed English
        // sentence.
        App.Localization.TryLookup = (string key, out string found) =>
        {
            found = key;
            return key == "Login_ResourceDownload_Warning";
        };
        try
        {
            // Starts as null, so the check for false also fails if cancelling never calls the
            // handler.
            bool? answer = null;
            // 1536 bytes divided by 1024 gives the 1.5 KB in the expected text.
            UIPopupWrapper.ShowDownloadAskPopup(1536, ok => answer = ok);
            var popup = Assert.Single(OpenPopups.Messages);
            Assert.Equal(text, popup.Text);
            popup.Popup.OnClickCancel();
            Assert.False(answer);
        }
        finally
        {
            // Both hooks are static, so they are put back even when an assertion fails.
            Engine.Device.Network = before;
            App.Localization.TryLookup = null;
        }
    }

    /// <summary>
    /// Reports a chosen network state, so the result does not depend on the machine that runs the
    /// test.
    /// </summary>
    private sealed class FixedReachability(Engine.NetworkReachability reach) : Engine.INetworkReachability
    {
        public Engine.NetworkReachability Reachability => reach;
    }

    [Fact]
    public void Two_profile_requests_before_the_answer_run_only_the_second_handler()
    {
        var wrapper = new ResponseWrapper();
        ClientRequest.FallbackWrapper = wrapper;
        var sent = new List<IPacket>();
        // Records each packet and reports success, so the requests count as sent without a
        // connection.
        ClientRequest.Sender.Set((p, _) => { sent.Add(p); return true; });
        var calls = new List<string>();

        UIPopupWrapper.ShowUserInfoPopup(11, _ => calls.Add("first"));
        UIPopupWrapper.ShowUserInfoPopup(22, _ => calls.Add("second"));
        var answer = new ResponseUserProfile { UserProfile = new UserProfile { AccountSN = 22, Nickname = "Rival" } };
        // Delivers the answer as if it had arrived: the row with the matching packet code is bound
        // to the wrapper and executed.
        ResponseWrapper.Rows.First(r => r.Code == answer.GetPacketID()).Bind(wrapper)!.Execute(answer);

        Assert.Equal([11L, 22L], sent.OfType<RequestUserProfile>().Select(r => r.TargetAccountSN));
        // Both requests go out, but the second handler has replaced the first, so the one answer
        // runs only "second" and the popup shows account 22.
        Assert.Equal(["second"], calls);
        var popup = UIPopupManager.GetOpenPopup<Game.Lobby.Social.UIPopupUserInfo>()!;
        Assert.Equal(22, popup.Shown!.UserProfile.AccountSN);
        Assert.Equal("Rival", popup.NicknameText!.Text);
    }
}
