/*
 * Drives ZunGooglePlayGames through a fake native library and checks what callers get back. Init
 * passes the library a GpgEventHandler, which the fake keeps. Answer later feeds that handler a
 * message as the library would and steps frames before the test looks at the replies. A successful
 * answer replaces the kept identity, while a failed one leaves it alone. The remaining tests cover
 * reading the answer's JSON and the account popup, which is built from an account result and does
 * not use the fake.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Extensions;
using Game.PublisherSdk.UI.Screens;
using Game.Tests.PublisherSdk.Screens;

namespace Game.Tests.PublisherSdk;

/// <summary>The games platform extension over a scripted library, its answers' reading, and the account popup.</summary>
[Collection(EngineCollection.Name)]
public sealed class GamesPlatformExtensionTests : ScreenTest
{
    /// <summary>
    /// Init records the handler and does not answer by itself, so a test controls when the answer
    /// comes and can start twice before it does.
    /// </summary>
    private sealed class Library : IZunGooglePlayGamesNative
    {
        /// <summary>
        /// Inits tells whether a start reached the library or was answered from what is already
        /// known.
        /// </summary>
        public int Inits, Logins;
        public GpgEventHandler? Handler;
        public void Init(string clientId, GpgEventHandler handler) { Inits++; Handler = handler; }
        public void Login() => Logins++;
        public bool IsPC() => false;
    }

    /// <summary>
    /// The token has a recognisable text so that the first test can search the log for it.
    /// </summary>
    private const string Identity = """{"responseCode":0,"responseMessage":"ok","responseObject":{"accessToken":"gpg-secret","playerId":"p7"}}""";

    private readonly Library _library = new();
    private readonly List<GpgResponse> _replies = new();

    public GamesPlatformExtensionTests() => UseSdkTexts();

    /// <summary>
    /// Needs an earlier Init, because the handler is null until then. It speaks to the handler of
    /// the latest Init.
    /// </summary>
    private void Answer(string message)
    {
        _library.Handler!.OnInitCompleteReceived(message);
        Until(() => true);
        Step(2);
    }

    [Fact]
    public void A_second_start_answers_at_once_with_the_kept_identity_and_a_failed_one_keeps_it_for_the_next_try()
    {
        var gpg = new ZunGooglePlayGames(_library);
        gpg.Init("client", _replies.Add);
        Answer(Identity);
        Assert.True(gpg.IsInit);
        Assert.Equal("p7", gpg.GetGpgInfo()!.PlayerId);

        gpg.Init("client", _replies.Add);
        // Still one: the second start did not reach the library.
        Assert.Equal(1, _library.Inits);
        // The text is success, not the library's ok, so this reply is composed by the extension
        // around the kept identity. It is there without a further Answer.
        Assert.Equal((0, "success", "p7"), (_replies[^1].Code, _replies[^1].Message, _replies[^1].ResponseObject!.PlayerId));

        var fresh = new ZunGooglePlayGames(_library);
        fresh.SetGpgInfo(new GpgResponseObject { PlayerId = "kept" });
        fresh.Init("client", _replies.Add);
        // A non-zero code without an identity: the start counts as failed, but the identity set
        // beforehand must survive.
        Answer("""{"responseCode":5,"responseMessage":"no"}""");
        Assert.False(fresh.IsInit);
        Assert.Equal("kept", fresh.GetGpgInfo()!.PlayerId);
        Assert.Equal(5, _replies[^1].Code);
        fresh.Init("client", _replies.Add);
        // One start from the first object and two from the second. After a failure, Init asks the
        // library again.
        Assert.Equal(3, _library.Inits);
        Assert.DoesNotContain(Logs.Entries, e => e.Text.Contains("gpg-secret", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second Init takes over the reply, so the first callback stays silent for good. The
    /// answer reports success but carries no responseObject, and this removes the identity set
    /// before, unlike a failed answer, which keeps it.
    /// </summary>
    [Fact]
    public void Two_starts_before_an_answer_answer_only_the_second_and_success_without_identity_clears_it()
    {
        var gpg = new ZunGooglePlayGames(_library);
        var first = new List<GpgResponse>();
        gpg.SetGpgInfo(new GpgResponseObject { PlayerId = "old" });
        gpg.Init("client", first.Add);
        gpg.Init("client", _replies.Add);
        Answer("""{"responseCode":0,"responseMessage":"ok"}""");
        Assert.Empty(first);
        Assert.Single(_replies);
        Assert.Null(gpg.GetGpgInfo());
    }

    /// <summary>
    /// The second row holds its responseObject as a JSON string, and the third wraps the complete
    /// answer in one, with blanks around it. Both must give player p. The last row has no object,
    /// so the player is null and the message with its quotes and braces must come through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("""{"responseCode":0,"responseObject":{"accessToken":"t","playerId":"p"}}""", "p")]
    [InlineData("""{"responseCode":0,"responseObject":"{\"accessToken\":\"t\",\"playerId\":\"p\"}"}""", "p")]          // a quoted object
    [InlineData("""" "{\"responseCode\":0,\"responseObject\":{\"playerId\":\"p\"}}" """", "p")]                          // the whole answer quoted
    [InlineData("""{"responseCode":0,"responseMessage":"a \"quoted\" {brace} text"}""", null)]                           // no text is rewritten
    public void Answers_are_read_as_json_with_quoted_objects_read_as_the_json_they_hold(string message, string? player)
    {
        var reply = GpgEventHandler.Read(message);
        Assert.NotNull(reply);
        Assert.Equal(player, reply!.ResponseObject?.PlayerId);
        if (player is null) Assert.Equal("a \"quoted\" {brace} text", reply.Message);
    }

    /// <summary>
    /// Unreadable input is dropped silently: the caller's callback does not run, and the extension
    /// stays uninitialised. A valid JSON array is treated the same way, since an answer has to be
    /// an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void An_empty_or_unreadable_answer_reaches_nobody(string message)
    {
        var gpg = new ZunGooglePlayGames(_library);
        gpg.Init("client", _replies.Add);
        Answer(message);
        Assert.Empty(_replies);
        Assert.False(gpg.IsInit);
    }

    /// <summary>
    /// The e-mail wins when there is one; otherwise the tag stands in, as in the row with a null
    /// e-mail.
    /// </summary>
    [Theory]
    [InlineData("racer@example.com", "Racer#0042", "racer@example.com")]
    [InlineData("", "Racer#0042", "Racer#0042")]
    [InlineData(null, "Racer#0042", "Racer#0042")]
    public void The_popup_shows_the_e_mail_or_else_the_tag_on_both_layouts_and_reports_the_button(string? email, string tag, string shown)
    {
        var clicks = new List<bool>();
        ZunUI.ShowGpgPopup(new HaidInfoResult { HaidInfo = new HaidInfo { Email = email, HalvaneTag = tag } }, (_, confirm) => clicks.Add(confirm));
        Step(2);
        var popup = Screen<ZunGPGSPopupUI>();
        // Looks the label up anew on each call, because turning to portrait changes CurrentLayout
        // and a label kept from before would belong to the other layout.
        Label Email() => ZunUtil.FindChildWithName(popup.CurrentLayout, ZunGPGSPopupUI.EmailName)!.GetComponent<Label>()!;
        Assert.Equal(shown, Email().Text);
        Portrait();
        Step(2);
        Assert.Equal(shown, Email().Text);
        ZunUtil.FindChildWithName<Button>(popup.CurrentLayout, "ConfirmButton")!.Click();
        ZunUtil.FindChildWithName<Button>(popup.CurrentLayout, "DeclineButton")!.Click();
        // The callback's second argument tells the buttons apart: confirm gives true and decline
        // gives false, in the order clicked.
        Assert.Equal([true, false], clicks);
    }
}
