/*
 * Pins the exact form of the requests HttpRequestBuilder makes and the way HttpErrorParser turns
 * answers into errors or typed values. Tests that need SDK state open an SdkFixture first, build a
 * request and compare whole strings, so header order, escaping and message texts all count. The
 * parser tests feed hand-made responses straight in, with the error rules kept as rows of
 * ParseCases that Service_error_rules runs one by one. The session test is the one that sends: it
 * goes through the fixture's scripted sender and steps frames until the callbacks have run.
 */
using Game.PublisherSdk.Core.Models;
using System.Text;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;

namespace Game.Tests.PublisherSdk;

/// <summary>
/// The SDK is reached through static members, so classes that share this xUnit collection run one
/// after another; in parallel they would overwrite each other's session and profile.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SdkRequestBuilderTests
{
    [Fact]
    public void Every_request_carries_the_common_headers_in_order()
    {
        using var f = new SdkFixture();
        ZunSDK.CreateZunAPIs();
        var session = ZunSDK.GetSession()!;
        session.LanguageCode = "ko";
        session.CountryCode = "KR";
        session.AnalyticsId = "dev#1";
        // The device's region differs from the session's CountryCode on purpose: "KR" has to end
        // up in the user agent and "BR" in x-zun-country-code-device, so a mix-up of the two
        // sources shows.
        session.DeviceLocale = () => ("pt", string.Empty, "BR");
        var h = HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/x").GetResult().Headers;
        // Two sequences are compared, so position counts as well as presence; a new common header
        // has to be added here at the place where it is sent.
        Assert.Equal(["x-zun-app-id", "x-zun-platform", "x-zun-sdk-version", "x-zun-country", "x-zun-ua", "x-zun-device-id", "x-zun-analytics-id",
            "x-zun-store", "x-zun-model", "x-zun-lang-code-device", "x-zun-country-code-device", "x-zun-request-id"], h.Keys);
        Assert.Equal("ValtoRacing;1.2.3", h["x-zun-app-id"]);
        Assert.Equal("AOS", h["x-zun-platform"]);
        Assert.Equal("2.10.0", h["x-zun-sdk-version"]);
        // Just the start is compared: SDK version, session language, session country, then fixed
        // names and the phone profile. What follows depends on the device.
        Assert.StartsWith("2.10.0;ko;KR;orvan;MOBILE;Android;", h["x-zun-ua"]);
        Assert.Equal("GooglePlayStore", h["x-zun-store"]);
        Assert.DoesNotContain("-", h["x-zun-device-id"]);
        Assert.Equal("dev#1", h["x-zun-analytics-id"]);
        Assert.Equal("BR", h["x-zun-country-code-device"]); // a phone's own region
        Assert.True(long.Parse(h["x-zun-request-id"]) > 1_600_000_000_000);
    }

    [Fact]
    public void The_user_agent_names_the_device_and_system_of_the_profile_the_run_chose()
    {
        // The first request of the process was made under a desktop run; a later run on the phone profile names the
        // phone's system, not the one the first request saw.
        using (new SdkFixture())
        {
            // The profile is chosen before the APIs and the request are made, because the user
            // agent is expected to follow the profile in force at that time.
            Assert.True(PlatformUtil.SetProfile(PlatformProfile.Desktop));
            ZunSDK.CreateZunAPIs();
            var desktop = HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/x").GetResult().Headers["x-zun-ua"];
            // The system name is asked from ZunUtil instead of being written out, so the desktop
            // half passes on whichever system runs the tests.
            Assert.Contains(";orvan;PC;" + ZunUtil.GetOperationSystem() + ";test-os;", desktop);
            Assert.DoesNotContain("Android", desktop);
        }
        // No profile is set here, yet MOBILE is expected, so the desktop choice above must not
        // outlive its own fixture.
        using var f = new SdkFixture();
        ZunSDK.CreateZunAPIs();
        Assert.Contains(";orvan;MOBILE;Android;test-os;test-device", HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/x").GetResult().Headers["x-zun-ua"]);
    }

    [Fact]
    public void Path_query_and_form_parameters_are_escaped_and_joined()
    {
        using var f = new SdkFixture();
        // The slash in "a b/c" must become %2F, or the id would split into two path segments. The
        // empty "skip" query value and the null "empty" form value are left out entirely, with no
        // bare name and no stray "&".
        var builder = HttpRequestBuilder.CreatePost("http://h/items/{id}").WithPathParam("id", "a b/c")
            .WithQueryParam("a", "1").WithQueryParam("skip", "").WithQueryParam("b", "2")
            .WithContentType(MediaType.ApplicationJson).WithFormParam("grant_type", "refresh_token").WithFormParam("empty", null);
        var r = builder.GetResult();
        Assert.Equal("http://h/items/a%20b%2Fc?a=1&b=2", r.Url);
        // Form parameters settle the content type: JSON was asked for first, but the body is
        // form-encoded, so the header has to say so.
        Assert.Equal("application/x-www-form-urlencoded; charset=utf-8", r.Headers["Content-Type"]);
        Assert.Equal("grant_type=refresh_token", Encoding.UTF8.GetString(r.BodyBytes!));
        // A builder is finished once; a second finish hands back the same request with the query appended again.
        Assert.Same(r, builder.GetResult());
        Assert.Equal("http://h/items/a%20b%2Fc?a=1&b=2?a=1&b=2", r.Url);
    }

    [Fact]
    public void Misuse_fails_with_the_builders_texts()
    {
        using var f = new SdkFixture();
        var b = HttpRequestBuilder.CreateGet("http://h/{id}");
        // The whole Message is compared, so these exceptions must be created without a parameter
        // name; .NET would append it to the text.
        Assert.Equal("Path parameter with key=id is null or empty.", Assert.Throws<ArgumentException>(() => b.WithPathParam("id", "")).Message);
        Assert.Equal("token for Bearer Authorization shouldn't be empty or null", Assert.Throws<ArgumentException>(() => b.WithBearerAuth("")).Message);
        b.SetCustomHeader("X-A", "1");
        // A custom header can be set once. The second call throws instead of replacing "1" with
        // "2".
        Assert.Throws<ArgumentException>(() => b.SetCustomHeader("X-A", "2"));
        Assert.Equal("Can't form-encode null", Assert.Throws<ArgumentException>(() => FormEncoding.ToForm<object?>(null)).Message);
    }

    /// <summary>
    /// Ids of two, one and three bytes cover each base64 padding. The id is encoded alone, without
    /// the colon that normally precedes a password: "ab" gives "YWI=", then one "=" is cut. "abc"
    /// has no padding, so nothing is removed.
    /// </summary>
    [Theory]
    [InlineData("ab", "Basic YWI")] // YWI= loses its one "="
    [InlineData("a", "Basic YQ=")] // YQ== keeps one of its two
    [InlineData("abc", "Basic YWJj")]
    public void Basic_auth_with_an_id_alone_drops_one_trailing_padding(string id, string expected)
    {
        using var f = new SdkFixture();
        Assert.Equal(expected, HttpRequestBuilder.CreateGet("http://h").WithBasicAuth(id).GetResult().Headers["Authorization"]);
    }

    [Fact]
    public void Bodies_keep_an_earlier_content_type_and_multipart_writes_its_parts()
    {
        using var f = new SdkFixture();
        // WithBody fills in a content type when there is none; the "text/x" set before it must
        // survive.
        var text = HttpRequestBuilder.CreatePost("http://h").WithContentType("text/x").WithBody("hi").GetResult();
        Assert.Equal("text/x", text.Headers["Content-Type"]);
        // The null member is written as "b":null and not dropped, so a service can tell null from
        // absent.
        var json = HttpRequestBuilder.CreatePost("http://h").WithJsonBody(new { a = 1, b = (string?)null }).GetResult();
        Assert.Equal("application/json; charset=utf-8", json.Headers["Content-Type"]);
        Assert.Equal("{\"a\":1,\"b\":null}", Encoding.UTF8.GetString(json.BodyBytes!));
        var form = new FormDataContent();
        form.Add("n", "v");
        var bytes = Encoding.ASCII.GetString(form.Get());
        // Multipart framing is exact: CRLF line ends, an empty line between the part's header and
        // its value, and a closing boundary that ends in two more hyphens. The boundary is read
        // from the form, since it is part of the expected text.
        Assert.Equal($"--{form.Boundary}\r\nContent-Disposition: form-data; name=\"n\"\r\n\r\nv\r\n--{form.Boundary}--\r\n", bytes);
        // A quote or line break in the name would end the quoted value early and start a header
        // line of its own, so Add has to refuse it.
        Assert.Throws<ArgumentException>(() => new FormDataContent().Add("a\"\r\nX: y", "v"));
    }

    /// <summary>
    /// A numeric code in the body (numericErrorCode, errorCode, code or error_code) wins over the
    /// HTTP status: 404 with 7001 gives 7001, while 403 with {"something":1} stays 403. Expected
    /// code -1 means no error at all. Expiry is 600 unless the answer's own value is taken: 10134
    /// with expires_in 30 gives 30, with 0 it gives 600, and 2045001 keeps 600 despite its 30.
    /// </summary>
    public static TheoryData<int, string?, int, string?, bool, int> ParseCases => new()
    {
        // status, body, expected code, expected message (null: the code's default), response in MessageVariables, expiry
        { 200, null, -1, null, false, 0 },
        { 404, """{"numericErrorCode":7001,"errorMessage":"ns missing"}""", 7001, "ns missing", false, 600 },
        { 400, """{"errorCode":20003,"errorMessage":"old"}""", 20003, "old", false, 600 },
        { 400, """{"code":3000011}""", 3000011, "RefreshToken must not be null or empty.", false, 600 },
        { 401, """{"error":"invalid_grant","error_description":"expired"}""", 401, "invalid_grant: expired", false, 600 },
        { 401, """{"error":"invalid_token"}""", 401, "invalid_token", false, 600 },
        { 403, """{"something":1}""", 403, null, false, 600 },
        { 403, """{"error_code":10134,"message":"banned","expires_in":0,"redirect_uri":"https://x/ban"}""", 10134, "banned", true, 600 },
        { 403, """{"error_code":10134,"message":"banned","expires_in":30}""", 10134, "banned", true, 30 },
        { 409, """{"error_code":2045001,"message":"merge","expires_in":30}""", 2045001, "merge", true, 600 },
        { 400, """{"error_code":1075020,"required_policies":[{"id":"p1"}]}""", 1075020, "Unknown error: MandatoryPoliciesNotAccepted", true, 600 },
        { 400, """{"error_code":10186,"message":"m","required_policies":[{"id":"p1"}]}""", 10186, "m", false, 600 },
        { 302, "moved", 302, "Unknown error: moved", false, 600 },
        { 302, null, 302, "Unknown error: 302", false, 600 },
        { 404, "<html>not json</html>", 404, null, false, 600 },
        { 503, "", 503, null, false, 600 },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void Service_error_rules(int status, string? body, int code, string? message, bool responseKept, int expiry)
    {
        // A null body stays null and "" becomes an empty array, so the rows can tell an answer
        // without a body from one with an empty body.
        var response = new OrvanHttpResponseAdapter("https://h/x", status, body is null ? null : Encoding.UTF8.GetBytes(body));
        var error = HttpErrorParser.ParseError(response);
        if (code < 0)
        {
            Assert.Null(error);
            return;
        }
        Assert.Equal((ErrorCode)code, error!.Code);
        // A null expected message is looked up through ErrorCodeMessages, so rewording a default
        // text does not break the rows.
        Assert.Equal(message ?? ErrorCodeMessages.For((ErrorCode)code), error.Message);
        Assert.Equal(expiry, error.ExpiresIn);
        // MessageVariables holds different things by code: the response itself where the row says
        // true, the required policies for 10186. The response is therefore compared just for the
        // rows that promise it.
        if (responseKept) Assert.Same(response, error.MessageVariables);
        if (code == 10186) Assert.NotNull(error.MessageVariables); // the required policies
        if (body?.Contains("redirect_uri") == true) Assert.Equal("https://x/ban", error.RedirectUri);
    }

    /// <summary>An answer shape with public fields, as the SDK's own are; its start values are ones no parse here gives.</summary>
    private sealed class Profile
    {
        public string? Name = "unset";
        public int Level = -1;
    }

    [Fact]
    public void Json_parsing_of_answers()
    {
        Assert.Equal(ErrorCode.NetworkError, HttpErrorParser.TryParse(null).Error!.Code);
        // A 204 without a body is a success whose Value is null, so callers have to check Value
        // even when IsError is false.
        var empty = HttpErrorParser.TryParseJson<Profile>(new OrvanHttpResponseAdapter("u", 204));
        Assert.False(empty.IsError);
        Assert.Null(empty.Value);
        // "NAME" fills the field Name and "extra" is ignored: member names match without regard to
        // case, and unknown ones do no harm.
        var ok = HttpErrorParser.TryParseJson<Profile>(new OrvanHttpResponseAdapter("u", 200, """{"NAME":"a","level":3,"extra":true}"""u8.ToArray()));
        Assert.Equal(("a", 3), (ok.Value!.Name, ok.Value.Level));
        var bad = new OrvanHttpResponseAdapter("u", 200, "{nope"u8.ToArray());
        // Malformed JSON under status 200 comes back as an error result, not as a thrown
        // exception, and carries the response so the caller can still look at it.
        var broken = HttpErrorParser.TryParseJson<Profile>(bad);
        Assert.Equal(ErrorCode.ErrorFromException, broken.Error!.Code);
        Assert.Same(bad, broken.Error.MessageVariables);
    }

    [Fact]
    public void Session_sets_and_clears_the_clients_token_and_path()
    {
        using var f = new SdkFixture();
        var session = new LoginSession(f.Client);
        string? refreshed = null;
        // Subscribed before SetSession, because setting the first token already raises this
        // callback.
        session.RefreshTokenCallback += t => refreshed = t;
        session.SetSession(new TokenData { AccessToken = "A1", RefreshToken = "R1", UserId = "u1", Namespace = "Valto", AccessTokenExpiresIn = 3600 });
        Assert.True(session.IsLoggedIn());
        Assert.Equal("A1", refreshed);
        Assert.Equal(1, f.Sender.ClearedCookies);
        // The builder is given neither the path values nor a token, so the sent URL and header
        // show what the session supplied to the client.
        f.Run(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/ns/{namespace}/users/{userId}").WithBearerAuth().GetResult());
        Assert.Equal("http://127.0.0.1:7060/ns/Valto/users/u1", f.Sender.Sent[0].Request.Url);
        Assert.Equal("Bearer A1", ScriptedSender.Header(f.Sender.Sent[0].Request, "Authorization"));

        // The renewal is made to fail, so the 401 below cannot be repaired: the session has to end
        // and listeners must hear of it exactly once.
        session.RequestRefreshAccessToken = callback => SessionTests.Report(callback, Result.CreateError(ErrorCode.BadRequest, "invalid_grant"));
        var listener = new SessionTests.Listener();
        ZunSDK.AddZunListeners(listener);
        f.Sender.Answer = _ => Task.FromResult(ScriptedSender.Ok(401));
        // Started without waiting for its end: the 401 pauses bearer requests for the renewal, and
        // this one may stay pending until the pause is over.
        var rejected = f.Start(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/x").WithBearerAuth().GetResult());
        f.Runtime.RunFrames(5, 0.05f);
        Assert.Equal(1, listener.Broken);
        Assert.False(session.IsLoggedIn());
        f.Run(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/other").GetResult()); // an ending ends the pause
        f.Runtime.RunFrames(3, 0.05f);
        Assert.True(rejected.Task.IsCompleted);
        Assert.False(f.Client.IsBearerAuthRequestPaused());
    }
}
