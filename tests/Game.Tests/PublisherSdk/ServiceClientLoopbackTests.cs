/*
 * Runs the SDK's service clients over real HTTP against a local IdentityService, which records
 * each request and keeps account state. The constructor starts the service and points the SDK at
 * it; LogIn gives the session a token the service issued, and Call starts an operation and steps
 * the engine until its answer arrives. The Operations table names the calls, and the Cases table
 * holds the request and error code expected for each. Further tests cover requests that cannot be
 * built, server-side state, filters and refusals. Scripted answers stand in where the service
 * would not give the needed reply.
 */
using System.Diagnostics;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Surveys;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

/// <summary>The SDK's service clients against the local identity service's routes over loopback.</summary>
[Collection(EngineCollection.Name)]
public sealed class ServiceClientLoopbackTests : IDisposable
{
    private const string Ns = "ValtoRacing";
    private const string Json = "application/json; charset=utf-8";
    /// <summary>
    /// These paths are compared with what the service recorded, so they carry no base address.
    /// Social contains "u1" because LogIn uses that user.
    /// </summary>
    private const string Basic = "/basic/v1/public/namespaces/" + Ns;
    private const string Social = "/social/v1/public/namespaces/" + Ns + "/users/u1";
    private const string Code = "/hcn/v1/ns/" + Ns + "/users/me/code";

    private readonly IdentityService _identity;
    private readonly SdkFixture _f;

    // Set up and torn down without awaiting: the engine's main-thread context would hold the test runner's continuations.
    public ServiceClientLoopbackTests()
    {
        // The service comes first because the fixture needs its address; Dispose goes the other
        // way and stops it last, after the SDK that talks to it.
        _identity = IdentityService.Start();
        _f = new SdkFixture(baseUrl: _identity.BaseUrl);
        UseBaseUrl(_identity.BaseUrl);
    }

    public void Dispose()
    {
        // The popup surveys are static, so the list is emptied here; otherwise surveys fetched in
        // one test would show up in the next.
        ZunSurveyDataManager.Initialize(null);
        _f.Dispose();
        // The engine's context may still be set on this thread. It is removed before the blocking
        // stop, so that continuations do not wait for frames that no longer run.
        SynchronizationContext.SetSynchronizationContext(null);
        _identity.StopWithin("the identity service");
    }

    /// <summary>
    /// Order matters: the configuration is set first, since the client and the APIs are created
    /// from it, and the language goes on the session once the APIs exist. The real sender replaces
    /// the client's own so that requests go out over HTTP.
    /// </summary>
    private void UseBaseUrl(string baseUrl)
    {
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = Ns, ClientId = _identity.ClientId, BaseUrl = baseUrl });
        ZunSDK.CreateZunHttpClient();
        _f.Client.Sender = new HttpWebRequestSender();
        ZunSDK.CreateZunAPIs();
        ZunSDK.GetSession()!.LanguageCode = "en";
    }

    /// <summary>
    /// Skips the login flow: the service issues a token for u1 and it is put straight into the
    /// session, so the service accepts it as valid. The token is returned for comparison with the
    /// recorded request. An empty country is allowed and serves the case where a path cannot be
    /// built.
    /// </summary>
    private string LogIn(string country = "KR")
    {
        var (access, _) = _identity.IssueTokens("u1");
        var session = ZunSDK.GetSession()!;
        session.SetSession(new TokenData { AccessToken = access, UserId = "u1", Namespace = Ns, Country = country, AccessTokenExpiresIn = 3600 });
        session.CountryCode = country;
        return access;
    }

    /// <summary>Starts an operation and steps the engine (50 ms frames) until its one answer came, at most 15 s of real time.</summary>
    private IResult Call(Action<Action<IResult>> operation)
    {
        // Answers are collected in a list, not a single variable, so that a callback invoked twice
        // can be noticed.
        var answers = new List<IResult>();
        operation(answers.Add);
        var watch = Stopwatch.StartNew();
        while (answers.Count == 0)
        {
            Assert.True(watch.ElapsedMilliseconds < TestTime.Scaled(15_000), "the operation never answered");
            // Each turn steps the engine, which delivers callbacks, then sleeps briefly so the
            // network threads get time to work. An operation that answers within its own call
            // skips the loop.
            _f.Runtime.Step(0.05f);
            Thread.Sleep(2);
        }
        // Five further frames leave room for a wrong second answer before the single one is
        // asserted.
        for (var i = 0; i < 5; i++) _f.Runtime.Step(0.05f);
        return Assert.Single(answers);
    }

    /// <summary>
    /// Maps a name to a function that starts the call; the names are repeated in Cases and in
    /// inline data, so renaming one means changing them all. The API is fetched inside each lambda
    /// because tests recreate the APIs long after this static table is built. Each typed result is
    /// passed on as an IResult, which lets one Call serve them all.
    /// </summary>
    private static readonly Dictionary<string, Action<Action<IResult>>> Operations = new()
    {
        ["GetPushStatus"] = done => ZunSDK.GetBasicApi()!.GetPushStatus(r => done(r)),
        ["GetNightPushStatus"] = done => ZunSDK.GetBasicApi()!.GetNightPushStatus(r => done(r)),
        ["SetPushStatus"] = done => ZunSDK.GetBasicApi()!.SetPushStatus(false, r => done(r)),
        ["SetNightPushStatus"] = done => ZunSDK.GetBasicApi()!.SetNightPushStatus(true, r => done(r)),
        ["GetMaintenance"] = done => ZunSDK.GetBasicApi()!.GetMaintenance(r => done(r)),
        ["GetGameServerMaintenance"] = done => ZunSDK.GetBasicApi()!.GetGameServerMaintenance("gs2", r => done(r)),
        ["GetGameServerMaintenance(empty)"] = done => ZunSDK.GetBasicApi()!.GetGameServerMaintenance("", r => done(r)),
        ["GetGameServersMaintenance"] = done => ZunSDK.GetBasicApi()!.GetGameServersMaintenance(r => done(r)),
        ["UpdateUserProfile"] = done => ZunSDK.GetBasicApi()!.UpdateUserProfile(r => done(r)),
        ["GetAccountDeletionConfig"] = done => ZunSDK.GetBasicApi()!.GetAccountDeletionConfig(r => done(r)),
        ["GetEventCenterUrl"] = done => ZunSDK.GetBasicApi()!.GetEventCenterUrl("ev1", r => done(r), new Dictionary<string, object?> { ["x"] = 1 }),
        ["CheckAppUpdate"] = done => ZunSDK.GetDcsApi()!.CheckAppUpdate(r => done(r)),
        ["GetSdkConfig"] = done => ZunSDK.GetDcsApi()!.GetSdkConfig(r => done(r)),
        ["GetPublicDCSInfo(PreLogin)"] = done => ZunSDK.GetDcsApi()!.GetPublicDCSInfo(IdentityRoutes.InitializeInfoKey, DcsDataAccess.PreLogin, r => done(r)),
        ["GetPublicDCSInfo(PostLogin)"] = done => ZunSDK.GetDcsApi()!.GetPublicDCSInfo(IdentityRoutes.InitializeInfoKey, DcsDataAccess.PostLogin, r => done(r)),
        ["RegisterToken"] = done => ZunSDK.GetPushApi()!.RegisterToken("push-1", r => done(r)),
        ["DeleteToken"] = done => ZunSDK.GetPushApi()!.DeleteToken(r => done(r)),
        ["GetSurveysByUser"] = done => ZunSDK.GetSocialApi()!.GetSurveysByUser(r => done(r)),
        ["GetSurveysByEventName"] = done => ZunSDK.GetSocialApi()!.GetSurveysByEventName("race_end", r => done(r)),
        ["GetSurveysCompletedCount"] = done => ZunSDK.GetSocialApi()!.GetSurveysCompletedCount(r => done(r)),
        ["SurveyDoNotShowAgain"] = done => ZunSDK.GetSocialApi()!.SurveyDoNotShowAgain(r => done(r), "sv-login"),
        ["GetLastCreatorCode"] = done => ZunSDK.GetHcnApi()!.GetLastCreatorCode(r => done(r)),
        ["SetCreatorCode"] = done => ZunSDK.GetHcnApi()!.SetCreatorCode("VALTOFAN", r => done(r)),
        ["SetCreatorCode(purchases)"] = done => ZunSDK.GetHcnApi()!.SetCreatorCode("PITCREW", ["p1", "p2"], r => done(r)),
        ["DeleteCreatorCode"] = done => ZunSDK.GetHcnApi()!.DeleteCreatorCode(r => done(r)),
        ["GetLegalPolicies"] = done => ZunSDK.GetLegalApi()!.GetLegalPoliciesByNamespaceAndCountry(r => done(r)),
        ["GetLegalPolicies(kind)"] = done => ZunSDK.GetLegalApi()!.GetLegalPoliciesByNamespaceAndCountry(LegalPolicyType.MARKETING_PREFERENCE_TYPE, r => done(r)),
        ["GetLegalPolicies(kind, tags)"] = done => ZunSDK.GetLegalApi()!.GetLegalPoliciesByNamespaceAndCountryWithTags(LegalPolicyType.LEGAL_DOCUMENT_TYPE, ["a", "b"], r => done(r)),
        ["BulkAcceptPolicyVersions"] = done => ZunSDK.GetLegalApi()!.BulkAcceptPolicyVersions(
            [new AcceptLegalRequest { localizedPolicyVersionId = "loc-tos-en", policyVersionId = "ver-tos-1", policyId = "pol-tos", isAccepted = true }], r => done(r)),
    };

    /// <summary>
    /// Operation, then the request the service recorded (method, path, query, authorisation, Accept, Content-Type, JSON
    /// body as recorded, token-like values masked; "{device}" is this device's id), then the answer's error code (0: ok).
    /// </summary>
    public static TheoryData<string, string, string, string, IdentityAuth, string?, string?, string?, int> Cases => new()
    {
        { "GetPushStatus", "GET", Basic + "/users/me/profiles/pushEnable", "", IdentityAuth.BearerValid, Json, null, null, 0 },
        { "GetNightPushStatus", "GET", Basic + "/users/me/profiles/pushNightEnable", "", IdentityAuth.BearerValid, Json, null, null, 0 },
        { "SetPushStatus", "PATCH", Basic + "/users/me/profiles/pushEnable", "", IdentityAuth.BearerValid, Json, Json, """{"pushEnable":false}""", 0 },
        { "SetNightPushStatus", "PATCH", Basic + "/users/me/profiles/pushNightEnable", "", IdentityAuth.BearerValid, Json, Json, """{"pushNightEnable":true}""", 0 },
        { "GetMaintenance", "GET", "/basic/v2/public/namespaces/ValtoRacing/clients/valto-local/maintenance", "", IdentityAuth.None, Json, null, null, 404 },
        { "GetGameServerMaintenance", "GET", "/basic/v2/public/namespaces/ValtoRacing/clients/valto-local/maintenance", "?gameServerId=gs2", IdentityAuth.None, Json, null, null, 0 },
        { "GetGameServerMaintenance(empty)", "GET", "/basic/v2/public/namespaces/ValtoRacing/clients/valto-local/maintenance", "", IdentityAuth.None, Json, null, null, 404 },
        { "GetGameServersMaintenance", "GET", "/basic/v2/public/namespaces/ValtoRacing/clients/valto-local/maintenance/game-servers", "", IdentityAuth.None, Json, null, null, 0 },
        { "UpdateUserProfile", "PATCH", Basic + "/users/me/profiles", "", IdentityAuth.BearerValid, Json, null, null, 0 },
        { "GetAccountDeletionConfig", "GET", Basic + "/features/accounts/deletion", "", IdentityAuth.BearerValid, Json, null, null, 0 },
        { "GetEventCenterUrl", "POST", "/basic/v1/namespaces/ValtoRacing/event-center/event-id/ev1/url", "", IdentityAuth.BearerValid, null, Json, """{"data":{"x":1}}""", 0 },
        { "CheckAppUpdate", "GET", "/dcs/v1/public/namespaces/ValtoRacing/app-store-infos/GooglePlayStore/app-version-infos/1.2.3", "", IdentityAuth.None, Json, null, null, 0 },
        { "GetSdkConfig", "GET", "/dcs/v1/public/namespaces/zun/configs/ValtoRacing", "", IdentityAuth.None, Json, null, null, 0 },
        { "GetPublicDCSInfo(PreLogin)", "GET", "/dcs/v1/public/namespaces/ValtoRacing/configs/initialize-info", "?dataAccess=PreLogin", IdentityAuth.None, Json, null, null, 0 },
        { "GetPublicDCSInfo(PostLogin)", "GET", "/dcs/v1/public/namespaces/ValtoRacing/configs/initialize-info", "?dataAccess=PostLogin", IdentityAuth.BearerValid, Json, null, null, 0 },
        { "RegisterToken", "POST", "/push-notification-service/public/namespaces/ValtoRacing/registration-tokens", "", IdentityAuth.BearerValid, null, Json,
            """{"country":"KR","device_id":"{device}","language":"en","platform":"android","token":"***"}""", 0 },
        { "DeleteToken", "POST", "/push-notification-service/public/namespaces/ValtoRacing/logout-device", "", IdentityAuth.BearerValid, null, Json, """{"device_id":"{device}"}""", 0 },
        { "GetSurveysByUser", "GET", "/social/v2/public/namespaces/ValtoRacing/users/u1/surveys", "", IdentityAuth.BearerValid, Json, Json, null, 0 },
        { "GetSurveysByEventName", "GET", Social + "/eventSurvey", "?eventKey=race_end", IdentityAuth.BearerValid, Json, Json, null, 0 },
        { "GetSurveysCompletedCount", "GET", Social + "/surveys/completed-count", "", IdentityAuth.BearerValid, Json, Json, null, 0 },
        { "SurveyDoNotShowAgain", "POST", Social + "/surveys/sv-login/do-not-show-again", "", IdentityAuth.BearerValid, Json, Json, null, 0 },
        { "GetLastCreatorCode", "GET", Code, "", IdentityAuth.BearerValid, null, null, null, 0 },
        { "SetCreatorCode", "POST", Code, "", IdentityAuth.BearerValid, null, Json, """{"associated_purchases":null,"code":"***"}""", 0 },
        { "SetCreatorCode(purchases)", "POST", Code, "", IdentityAuth.BearerValid, null, Json, """{"associated_purchases":["p1","p2"],"code":"***"}""", 0 },
        { "DeleteCreatorCode", "DELETE", Code, "", IdentityAuth.BearerValid, null, null, null, (int)ErrorCode.HcnCodeNotExist },
        { "GetLegalPolicies", "GET", "/agreement/public/policies/namespaces/ValtoRacing/countries/KR/clients/valto-local", "", IdentityAuth.BearerValid, Json, null, null, 0 },
        { "GetLegalPolicies(kind)", "GET", "/agreement/public/policies/namespaces/ValtoRacing/countries/KR/clients/valto-local", "?policyType=MARKETING_PREFERENCE_TYPE", IdentityAuth.BearerValid, Json, null, null, 0 },
        { "GetLegalPolicies(kind, tags)", "GET", "/agreement/public/policies/namespaces/ValtoRacing/countries/KR/clients/valto-local", "?tags=a%2Cb&policyType=LEGAL_DOCUMENT_TYPE", IdentityAuth.BearerValid, Json, null, null, 0 },
        { "BulkAcceptPolicyVersions", "POST", "/agreement/public/agreements/policies", "", IdentityAuth.BearerValid, Json, Json,
            """[{"localizedPolicyVersionId":"loc-tos-en","policyVersionId":"ver-tos-1","policyId":"pol-tos","isAccepted":true}]""", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_operation_sends_its_request_and_reads_the_answer(string operation, string method, string path, string query, IdentityAuth auth,
        string? accept, string? content, string? body, int errorCode)
    {
        // Every row logs in, also those that expect IdentityAuth.None; there the check shows that
        // the operation leaves an available token off its request.
        var access = LogIn();
        var result = Call(Operations[operation]);

        // Exactly one request must have been recorded, so a retry or an extra call fails the row
        // too. The service is new for each row, as xUnit builds the class anew for each case.
        var request = Assert.Single(_identity.Requests);
        Assert.Equal((method, path, query, auth), (request.Method, request.Path, request.Query, request.Auth));
        // The service keeps a fingerprint of the credential, so the issued token is put through
        // the same function before comparing.
        if (auth == IdentityAuth.BearerValid) Assert.Equal(IdentityService.Fingerprint(access), request.CredentialFingerprint);
        // A header that was not sent reads as null, so a null in the table demands its absence and
        // does not mean "not checked".
        Assert.Equal(accept, request.Headers.GetValueOrDefault("Accept"));
        Assert.Equal(content, request.Headers.GetValueOrDefault("Content-Type"));
        // The device id is known only at run time, so "{device}" in the expected body is filled in
        // here. A null body stays null and requires that none was sent.
        Assert.Equal(body?.Replace("{device}", ZunDeviceProvider.GetZunDeviceId(), StringComparison.Ordinal), request.JsonBody);
        Assert.Empty(request.MissingHeaders);
        // Success has no Error and counts as 0. The 404 rows are answers from a service with no
        // maintenance window set, and DeleteCreatorCode fails because the new account has no code
        // yet.
        Assert.Equal(errorCode, (int?)result.Error?.Code ?? 0);
    }

    /// <summary>
    /// With the "/" suffix a plain join would give "//basic"; both spellings must yield the same
    /// ServiceUrl and the same recorded paths.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void A_base_address_with_or_without_a_slash_gives_the_same_addresses(string suffix)
    {
        // The constructor has already configured the SDK without the suffix, so it is set up again
        // before the login.
        UseBaseUrl(_identity.BaseUrl + suffix);
        LogIn();
        Assert.Equal(_identity.BaseUrl + "/basic", ZunSDK.GetBasicApi()!.ServiceUrl);
        Call(done => ZunSDK.GetBasicApi()!.GetGameServersMaintenance(r => done(r)));
        Call(done => ZunSDK.GetSocialApi()!.GetSurveysCompletedCount(r => done(r)));
        Assert.Equal(
            ["/basic/v2/public/namespaces/ValtoRacing/clients/valto-local/maintenance/game-servers", Social + "/surveys/completed-count"],
            _identity.Requests.Select(r => r.Path));
    }

    /// <summary>A request that cannot be built is not sent and answers within the call: 7004 without a login, 14003 otherwise.</summary>
    [Theory]
    [InlineData("GetPushStatus", false, "KR", ErrorCode.NotLoggedIn, null)]
    [InlineData("UpdateUserProfile", false, "KR", ErrorCode.NotLoggedIn, null)]
    [InlineData("GetEventCenterUrl", false, "KR", ErrorCode.NotLoggedIn, null)]
    [InlineData("RegisterToken", false, "KR", ErrorCode.NotLoggedIn, null)]
    [InlineData("DeleteToken", false, "KR", ErrorCode.NotLoggedIn, null)]
    [InlineData("GetSurveysByUser", false, "KR", ErrorCode.NotLoggedIn, null)]
    [InlineData("SurveyDoNotShowAgain", false, "KR", ErrorCode.NotLoggedIn, null)]
    [InlineData("GetLegalPolicies", false, "KR", ErrorCode.NotLoggedIn, null)]
    [InlineData("BulkAcceptPolicyVersions", false, "KR", ErrorCode.NotLoggedIn, null)]
    [InlineData("GetLegalPolicies", true, "", ErrorCode.InvalidRequest, "Path parameter with key=country is null or empty.")]
    [InlineData("SurveyDoNotShowAgain(empty id)", true, "KR", ErrorCode.InvalidRequest, "Path parameter with key=surveyId is null or empty.")]
    [InlineData("GetSurveysByEventName(empty)", true, "KR", ErrorCode.EmptySurveyKey, "EventKey must not be null or empty.")]
    [InlineData("GetSurveysByEventName(empty)", false, "KR", ErrorCode.EmptySurveyKey, "EventKey must not be null or empty.")]
    public void A_request_that_cannot_be_built_answers_at_once_and_sends_nothing(string operation, bool loggedIn, string country, ErrorCode code, string? message)
    {
        // The empty country gets as far as the legal path, which needs it, and fails there. An
        // empty event key gives EmptySurveyKey with or without a login, so that check comes before
        // the login check.
        if (loggedIn) LogIn(country);
        var answers = new List<IResult>();
        // The two calls with an empty argument are not in Operations, so they are written out
        // here; any other name is looked up there.
        var call = operation switch
        {
            "SurveyDoNotShowAgain(empty id)" => done => ZunSDK.GetSocialApi()!.SurveyDoNotShowAgain(r => done(r), ""),
            "GetSurveysByEventName(empty)" => done => ZunSDK.GetSocialApi()!.GetSurveysByEventName("", r => done(r)),
            _ => Operations[operation],
        };
        call(answers.Add);
        // No frame has been stepped yet, so having the answer here proves that it came within the
        // call.
        var error = Assert.Single(answers).Error!;
        Assert.Equal(code, error.Code);
        if (message is not null) Assert.Equal(message, error.Message);
        // The frames let a late second answer or a delayed request show itself before both are
        // ruled out.
        _f.Runtime.RunFrames(5, 0.05f);
        Assert.Single(answers);
        Assert.Empty(_identity.Requests);
    }

    [Fact]
    public void An_address_the_client_refuses_is_no_answer_at_all()
    {
        UseBaseUrl("http://192.0.2.1:9"); // plain http off loopback: never sent
        LogIn();
        // A refused request still produces one ordinary error result and no exception:
        // NetworkError as its code here, and "There is no response." as its text in the next call.
        Assert.Equal(ErrorCode.NetworkError, Call(done => ZunSDK.GetSocialApi()!.GetSurveysCompletedCount(r => done(r))).Error!.Code);
        Assert.Equal("There is no response.", Call(done => ZunSDK.GetBasicApi()!.GetPushStatus(r => done(r))).Error!.Message);
    }

    [Fact]
    public void The_survey_list_replaces_the_popup_surveys_and_keeps_only_the_survey_members()
    {
        LogIn();
        // The returned list holds the ordinary surveys; the popup surveys from the same answer go
        // to ZunSurveyDataManager instead, as the checks further down show.
        var first = (Result<List<Survey>>)Call(done => ZunSDK.GetSocialApi()!.GetSurveysByUser(r => done(r)));
        var survey = Assert.Single(first.Value!);
        Assert.Equal(("sv-season", "sm-1001", _identity.BaseUrl + "/survey/season", "en"), (survey.Id, survey.SurveyMonkeyId, survey.Url, survey.DefaultLanguage));
        Assert.Equal(("Season survey", 1), (survey.Messages!["en"].Title, survey.Messages["en"].Order));
        Assert.Equal(("gold", 100), (survey.Reward!.Id, survey.Reward.Quantity));
        Assert.Equal(("2024-04-01T00:00:00Z", "2099-01-01T00:00:00Z"), (survey.StartDate, survey.EndDate));
        // The value is written back to JSON and searched, which shows that a member the Survey
        // type does not have was dropped on reading.
        Assert.DoesNotContain("internalNote", JsonExtension.ToJsonString(first.Value)); // the fixture's extra member is gone
        Assert.Equal(["sv-login", "sv-exit"], ZunSurveyDataManager.PopupSurveys.Select(p => p.Id));
        Assert.Equal(("TOP", 10, "LOGIN"), (ZunSurveyDataManager.PopupSurveys[0].PopupCondition!.Position,
            ZunSurveyDataManager.PopupSurveys[0].PopupCondition!.Duration, ZunSurveyDataManager.PopupSurveys[0].PopupCondition!.Conditions![0].Type));
        // The login survey's link is a page the service serves, on the port it was given.
        var link = ZunSurveyDataManager.PopupSurveys[0].Url!;
        Assert.Equal(_identity.BaseUrl + "/survey/login", link);
        // A plain HttpClient fetches the page, so the link is tried without the SDK's headers or
        // token. The waits block instead of awaiting for the reason given at the constructor.
        using (var http = new HttpClient())
        {
            var page = http.GetAsync(link).GetAwaiter().GetResult();
            Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);
            Assert.Contains("Player survey", page.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        }

        // The refusal is kept by the service, not by the client, so the list has to be fetched
        // again before "sv-login" disappears from the popups.
        Assert.False(Call(done => ZunSDK.GetSocialApi()!.SurveyDoNotShowAgain(r => done(r), "sv-login")).IsError);
        Call(done => ZunSDK.GetSocialApi()!.GetSurveysByUser(r => done(r)));
        Assert.Equal(["sv-exit"], ZunSurveyDataManager.PopupSurveys.Select(p => p.Id));

        _identity.Script("/social/v2/public/namespaces/ValtoRacing/users/u1/surveys", IdentityFault.Answer(200, """{"surveys":[],"popupSurveys":[]}"""));
        // An answer with empty lists is still an answer: the value is an empty list, not null, and
        // the popup surveys are replaced by none.
        var empty = (Result<List<Survey>>)Call(done => ZunSDK.GetSocialApi()!.GetSurveysByUser(r => done(r)));
        Assert.Empty(empty.Value!);
        Assert.Empty(ZunSurveyDataManager.PopupSurveys);

        // The client may retry a 500, so the fault is scripted 100 times to keep a later attempt
        // from succeeding. The retry parameters below let the call give up within the time limit
        // of Call.
        _identity.Script("/social/v2/public/namespaces/ValtoRacing/users/u1/surveys", IdentityFault.Answer(500, times: 100));
        ZunSDK.GetHttpClient().SetRetryParameters(1000, 100, 200);
        // A list with a known entry is put in place first, since after the empty answer above an
        // untouched list and a cleared one would look the same.
        ZunSurveyDataManager.Initialize([new PopupSurvey { Id = "kept" }]);
        Assert.True(Call(done => ZunSDK.GetSocialApi()!.GetSurveysByUser(r => done(r))).IsError);
        Assert.Equal(["kept"], ZunSurveyDataManager.PopupSurveys.Select(p => p.Id)); // an error replaces nothing
    }

    [Fact]
    public void Account_state_follows_the_operations()
    {
        LogIn();
        // This is the service's own record of the account, so the effect of an operation can be
        // checked there as well as in the client's answers.
        var account = _identity.Routes.Account("u1");
        Call(done => ZunSDK.GetBasicApi()!.SetPushStatus(false, r => done(r)));
        Assert.False(((Result<UserPushStatus>)Call(done => ZunSDK.GetBasicApi()!.GetPushStatus(r => done(r)))).Value!.pushEnable);
        Call(done => ZunSDK.GetBasicApi()!.UpdateUserProfile(r => done(r)));
        Assert.Equal((1, "en", "KR"), (account.ProfileUpdates, account.Language, account.Country));

        // The code is sent in lower case and comes back as "VALTOFAN", so callers should use the
        // returned spelling and not their own input.
        var set = (Result<HcnResult>)Call(done => ZunSDK.GetHcnApi()!.SetCreatorCode("valtofan", ["p1"], r => done(r)));
        Assert.Equal("VALTOFAN", set.Value!.Code);
        Assert.Equal(["p1"], set.Value.AssociatedPurchases!);
        // Checked as a range: anything from 2,591,000 to 2,592,000 passes, so a remaining time
        // that has begun to run down still fits.
        Assert.InRange(set.Value.ExpiredAfter, 2_591_000, 2_592_000);
        Assert.Equal("VALTOFAN", ((Result<HcnResult>)Call(done => ZunSDK.GetHcnApi()!.GetLastCreatorCode(r => done(r)))).Value!.Code);
        Assert.Equal(ErrorCode.HcnCodeNotExist, Call(done => ZunSDK.GetHcnApi()!.SetCreatorCode("NOSUCH", r => done(r))).Error!.Code);
        // The delete succeeds because a code was set above and the failed "NOSUCH" did not replace
        // or remove it; on a fresh account the same call ends in HcnCodeNotExist.
        Assert.False(Call(done => ZunSDK.GetHcnApi()!.DeleteCreatorCode(r => done(r))).IsError);
        Assert.Null(account.CreatorCode);

        Call(done => ZunSDK.GetPushApi()!.RegisterToken("push-1", r => done(r)));
        // Push tokens are filed under the device id and kept as fingerprints; DeleteToken names
        // just the device, and its entry is then gone.
        Assert.Equal(IdentityService.Fingerprint("push-1"), account.PushDevices[ZunDeviceProvider.GetZunDeviceId()]);
        Call(done => ZunSDK.GetPushApi()!.DeleteToken(r => done(r)));
        Assert.Empty(account.PushDevices);

        // The accepted policy is "pol-tos", the one looked up two lines further on: the acceptance
        // has to show in a new fetch, not just in this reply.
        var accepted = (Result<AcceptLegalResponse>)Call(Operations["BulkAcceptPolicyVersions"]);
        Assert.True(accepted.Value!.proceed);
        var policies = ((Result<PublicPolicy[]>)Call(Operations["GetLegalPolicies"])).Value!;
        Assert.True(policies.Single(p => p.id == "pol-tos").isAccepted);
    }

    [Theory]
    [InlineData(null, "SYSTEM", true)]
    [InlineData(null, "MANUAL", false)]
    [InlineData(null, "NONE", false)]
    [InlineData("gs2", "SYSTEM", true)]
    public void Maintenance_windows_read_as_the_screens_need_them(string? server, string kind, bool remaining)
    {
        // Without a server name the window is set to the wanted kind. For "gs2" it stays null, so
        // the window read there can come only from that game server's own entry.
        _identity.Routes.MaintenanceWindow = server is null ? kind : null;
        var window = ((Result<Maintenance>)Call(done => ZunSDK.GetBasicApi()!.GetGameServerMaintenance(server, r => done(r)))).Value!;
        // Of the three kinds, SYSTEM alone shows the remaining time; MANUAL and NONE have a title
        // and detail but no countdown.
        Assert.Equal((kind, remaining), (window.DisplayPeriodType, window.ShowRemainingTime));
        Assert.False(string.IsNullOrEmpty(window.Title));
        Assert.False(string.IsNullOrEmpty(window.Detail));
    }

    [Fact]
    public void The_policy_filters_and_an_empty_answer()
    {
        LogIn();
        var all = ((Result<PublicPolicy[]>)Call(Operations["GetLegalPolicies"])).Value!;
        // The count and ids below mirror the policies the local service holds, so a change to that
        // set has to be followed here.
        Assert.Equal(7, all.Length);
        Assert.All(all, p => Assert.Equal(Ns, p.Namespace));
        Assert.Equal([PushNotificationIntegration.IN_APP_MARKETING_CONSENT, PushNotificationIntegration.NIGHT_TIME_IN_APP_MARKETING_CONSENT],
            all.Where(p => p.policyType == "Marketing Preference").Select(p => p.pushNotificationIntegration));
        // Sequence and not just content is compared: the localized versions must keep the
        // service's order, regional tag first and English last.
        Assert.Equal(["loc-privacy-ko-KR", "loc-privacy-ko", "loc-privacy-en"], all.Single(p => p.id == "pol-privacy").policyVersions![0].localizedPolicyVersions!.Select(l => l.id));
        // The filter sends MARKETING_PREFERENCE_TYPE, while the policies themselves carry the text
        // "Marketing Preference"; both spellings must lead to the same two policies.
        var marketing = ((Result<PublicPolicy[]>)Call(Operations["GetLegalPolicies(kind)"])).Value!;
        Assert.Equal(["pol-marketing", "pol-marketing-night"], marketing.Select(p => p.id));
        var tagged = ((Result<PublicPolicy[]>)Call(done => ZunSDK.GetLegalApi()!.GetLegalPoliciesByNamespaceAndCountryWithTags(LegalPolicyType.LEGAL_DOCUMENT_TYPE, ["login", "privacy"], r => done(r)))).Value!;
        Assert.Equal(["pol-privacy"], tagged.Select(p => p.id));

        _identity.Script("/agreement/public/policies/namespaces/ValtoRacing/countries/KR/clients/valto-local", IdentityFault.Answer(200, ""));
        // Status 200 with an empty body is a success with a null Value, not an empty array, so
        // callers must check before looping over the policies.
        var empty = (Result<PublicPolicy[]>)Call(Operations["GetLegalPolicies"]);
        Assert.False(empty.IsError);
        Assert.Null(empty.Value);
    }

    [Theory]
    [InlineData(true, "{ \"data\": {\"x\":1} }")]
    [InlineData(false, "{ \"data\": null }")]
    public void The_event_centre_body_is_written_by_hand(bool withData, string body)
    {
        LogIn();
        // The scripted sender takes over because the raw bytes are needed: the service records
        // this body as {"data":{"x":1}}, without the spaces checked here.
        _f.Client.Sender = _f.Sender;
        _f.Sender.Answer = _ => Task.FromResult(ScriptedSender.Ok(200, """{"namespace":"ValtoRacing","eventId":"ev1","url":"http://127.0.0.1/e"}"""));
        var result = (Result<EventCenterUrl>)Call(done => ZunSDK.GetBasicApi()!.GetEventCenterUrl("ev1", r => done(r), withData ? new Dictionary<string, object?> { ["x"] = 1 } : null));
        Assert.Equal("http://127.0.0.1/e", result.Value!.Url);
        // The spaces around the outer braces are part of the expected text, while the inner object
        // is compact. Without data the member is still sent, as a literal null.
        Assert.Equal(body, System.Text.Encoding.UTF8.GetString(_f.Sender.Sent.Single().Request.Body!));
    }

    [Fact]
    public void The_service_refuses_a_missing_token_and_another_players_surveys()
    {
        // Implicit token: none before a login. The 401 pauses the bearer requests for a renewal that nobody answers
        // (there is no session); the caller hears it once another request has ended, which ends the pause.
        foreach (var name in new[] { "GetLastCreatorCode", "GetPublicDCSInfo(PostLogin)" })
        {
            var answers = new List<IResult>();
            // Started directly and not through Call, which would fail the test for the missing
            // answer that is expected at first.
            Operations[name](answers.Add);
            // Forty steps of 50 ms give the 401 time to arrive; the caller must still have heard
            // nothing, since its request waits behind the pause.
            for (var i = 0; i < 40 && answers.Count == 0; i++)
            {
                _f.Runtime.Step(0.05f);
                Thread.Sleep(2);
            }
            Assert.Empty(answers);
            // GetSdkConfig carries no token, so the pause does not hold it back, and its end is
            // what releases the waiting request.
            Call(Operations["GetSdkConfig"]);
            for (var i = 0; i < 200 && answers.Count == 0; i++)
            {
                _f.Runtime.Step(0.05f);
                Thread.Sleep(2);
            }
            Assert.Equal((ErrorCode)401, Assert.Single(answers).Error!.Code);
        }
        // The service saw no credential on any request so far, so the 401 came from a missing
        // token and not from a bad one.
        Assert.All(_identity.Requests, r => Assert.Equal(IdentityAuth.None, r.Auth));
        LogIn();
        // The session belongs to u1 but the call names "u2", so the token is valid and still not
        // enough: the service answers 403, not 401.
        Assert.Equal((ErrorCode)403, Call(done => ZunSDK.GetSocialApi()!.GetSurveysByUser(r => done(r), "u2")).Error!.Code);
        // The last recorded path names u2, which shows that the request was sent and refused by
        // the service, not stopped in the client.
        Assert.Equal("/social/v2/public/namespaces/ValtoRacing/users/u2/surveys", _identity.Requests[^1].Path);
    }
}
