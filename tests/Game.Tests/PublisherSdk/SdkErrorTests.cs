/*
 * Checks the SDK's error values: the message and expiry an Error falls back to, the JSON text it
 * dumps, and the Result and callback helpers that carry it. Each test builds its objects directly
 * and reads them back, with no engine, fixture or shared state, so the tests can run in any order.
 * Secrecy is checked by planting marked values in a response and searching the ToString text for
 * them.
 */
using System.Text.Json;
using Game.PublisherSdk.Core;

namespace Game.Tests.PublisherSdk;

public sealed class SdkErrorTests
{
    /// <summary>
    /// A text of the caller's own wins; null and empty both fall back to the code's table text. A
    /// code without one gives "Unknown error: " and its enum name, as 7001 does, or its digits when
    /// the enum has no such member, as 123456 does.
    /// </summary>
    [Theory]
    [InlineData(400, null, "The request could not be understood by the server due to malformed syntax.")]
    [InlineData(7001, "", "Unknown error: NamespaceNotFound")]
    [InlineData(123456, null, "Unknown error: 123456")]
    [InlineData(429, null, "Unknown error: HttpTooManyRequests")]
    [InlineData(7015, null, "Agreement document can not found")]
    [InlineData(7003, null, "ZunSdk is not initialize.")]
    [InlineData(14006, null, "User is not logged in.")]
    [InlineData(7013, "Own text", "Own text")]
    public void Message_falls_back_to_the_codes_default(int code, string? message, string expected) =>
        Assert.Equal(expected, new Error((ErrorCode)code, message).Message);

    /// <summary>
    /// Only 0 is replaced by 600. A negative value passes through unchanged, so a reader of
    /// ExpiresIn can still meet one.
    /// </summary>
    [Theory]
    [InlineData(0, 600)]
    [InlineData(30, 30)]
    [InlineData(-5, -5)]
    public void Expiry_0_becomes_600(int given, int expected) =>
        Assert.Equal(expected, new Error(ErrorCode.AccountBan, null, expires_in: given).ExpiresIn);

    [Fact]
    public void Code_table_names_every_member_once_and_messages_only_named_codes()
    {
        // GetValues returns one entry per name, so two names sharing a number would show up twice
        // and make the distinct count smaller.
        var values = Enum.GetValues<ErrorCode>();
        Assert.Equal(values.Length, values.Distinct().Count());
        Assert.Equal(96, values.Length);
        Assert.All(ErrorCodeMessages.All.Keys, code => Assert.True(Enum.IsDefined(code)));
        Assert.Equal(ErrorCodeMessages.All[ErrorCode.NotLoggedIn], ErrorCodeMessages.All[ErrorCode.IsNotLoggedIn]);
        Assert.Equal(100001022, (int)ErrorCode.NotRegisteredEmailUser);
    }

    [Fact]
    public void ToString_writes_members_in_order_leaves_nulls_out_and_names_the_code()
    {
        // The indented writer ends lines in the platform's way, hence the replacement before the
        // exact comparison.
        var text = new Error(ErrorCode.NetworkError).ToString();
        Assert.Equal("{\n  \"Code\": \"7000 (NetworkError)\",\n  \"Message\": \"There is no response.\",\n  \"ExpiresIn\": 600\n}", text.Replace("\r\n", "\n"));

        // Setting every member shows the full order. The code 123456 has no name, so its brackets
        // stay empty, and value is left out of the dump.
        var full = new Error((ErrorCode)123456, "m", new[] { 1 }, "https://x/ban", "KR", "wss://x", new Error(ErrorCode.Unauthorized)) { value = "hidden" };
        using var doc = JsonDocument.Parse(full.ToString());
        Assert.Equal(["Code", "Message", "MessageVariables", "InnerError", "RedirectUri", "Country", "WsUri", "ExpiresIn"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("123456 ()", doc.RootElement.GetProperty("Code").GetString());
        Assert.Equal("401 (Unauthorized)", doc.RootElement.GetProperty("InnerError").GetProperty("Code").GetString());
        Assert.DoesNotContain("hidden", full.ToString());
    }

    [Fact]
    public void A_dumped_response_shows_no_token_cookie_or_credential()
    {
        var body = """{"access_token":"A-SECRET","refresh_token":"R-SECRET","user_id":"u1","error_code":10134}"""u8.ToArray();
        var response = new OrvanHttpResponseAdapter("https://id.example/iam/v3/oauth/token?code=C-SECRET&state=s1", 403, body,
            new Dictionary<string, string> { ["Set-Cookie"] = "sid=COOKIE-SECRET", ["Authorization"] = "Bearer B-SECRET", ["X-Trace"] = "t1" });
        var text = new Error(ErrorCode.AccountBan, "banned", response).ToString();
        foreach (var secret in new[] { "A-SECRET", "R-SECRET", "C-SECRET", "COOKIE-SECRET", "B-SECRET" }) Assert.DoesNotContain(secret, text);
        // The harmless neighbours must survive, so dropping the whole response would not pass as
        // masking.
        Assert.Contains("u1", text);
        Assert.Contains("10134", text);
        Assert.Contains("state=s1", text);
        Assert.Contains("t1", text);
    }

    [Fact]
    public void Generic_error_keeps_its_value_apart_from_the_results()
    {
        var result = Result<int>.CreateError("kept", ErrorCode.NetworkError, "m");
        Assert.True(result.IsError);
        Assert.Equal(0, result.Value);
        Assert.Equal("kept", result.Error!.value);
    }

    [Fact]
    public void Callback_helpers_skip_a_missing_callback_and_fill_default_messages()
    {
        // The helpers are extension methods, so calling them on a null delegate is legal. A throw
        // here is what would fail the test.
        ResultCallback? none = null;
        none.TryOk();
        none.TryError(ErrorCode.UserCancelled, null);
        Result? got = null;
        ResultCallback callback = r => got = r;
        callback.TryError(ErrorCode.UserCancelled, null);
        Assert.Equal("User Cancelled.", got!.Error!.Message);
        Result<string>? typed = null;
        ResultCallback<string> typedCallback = r => typed = r;
        typedCallback.TryOk("v");
        Assert.False(typed!.IsError);
        Assert.Equal("v", typed.Value);
    }

    [Fact]
    public void Code_converter_writes_but_never_reads()
    {
        var options = new JsonSerializerOptions { Converters = { new ErrorCodeConverter() } };
        Assert.Equal("\"401 (Unauthorized)\"", JsonSerializer.Serialize(ErrorCode.Unauthorized, options));
        Assert.Throws<NotImplementedException>(() => JsonSerializer.Deserialize<ErrorCode>("\"401 (Unauthorized)\"", options));
    }
}
