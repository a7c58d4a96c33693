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
    private const string Basic = "/basic/v1/public/namespaces/" + Ns;
    private const string Social = "/social/v1/public/namespaces/" + Ns + "/users/u1";
    private const string Code = "/hcn/v1/ns/" + Ns + "/users/me/code";

    private readonly IdentityService _identity;
    private readonly SdkFixture _f;

    // Set up and torn down without awaiting: the engine's main-thread context would hold the test runner's continuations.
    public ServiceClientLoopbackTests()
    {
        _identity = IdentityService.Start();
        _f = new SdkFixture(baseUrl: _identity.BaseUrl);
        UseBaseUrl(_identity.BaseUrl);
    }

    public void Dispose()
    {
        ZunSurveyDataManager.Initialize(null);
        _f.Dispose();
        SynchronizationContext.SetSynchronizationContext(null);
        _identity.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private void UseBaseUrl(string baseUrl)
    {
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = Ns, ClientId = _identity.ClientId, BaseUrl = baseUrl });
        ZunSDK.CreateZunHttpClient();
        _f.Client.Sender = new HttpWebRequestSender();
        ZunSDK.CreateZunAPIs();
        ZunSDK.GetSession()!.LanguageCode = "en";
    }

    private string LogIn(string country = "KR")
    {
        var (access, _) = _identity.IssueTokens("u1");
        var session = ZunSDK.GetSession()!;
        session.SetSession(new TokenData { AccessToken = access, UserId = "u1", Namespace = Ns, Country = country });
        session.CountryCode = country;
        return access;
    }

    /// <summary>Starts an operation and steps the engine (50 ms frames) until its one answer came, at most 15 s of real time.</summary>
    private IResult Call(Action<Action<IResult>> operation)
    {
        var answers = new List<IResult>();
        operation(answers.Add);
        var watch = Stopwatch.StartNew();
        while (answers.Count == 0)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "the operation never answered");
            _f.Runtime.Step(0.05f);
            Thread.Sleep(2);
        }
        for (var i = 0; i < 5; i++) _f.Runtime.Step(0.05f);
        return Assert.Single(answers);
    }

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
        { "GetLastCreatorCode", "GET", Code, "", IdentityAuth.BearerValid, null, null, null, (int)ErrorCode.HcnCodeNotExist },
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
        var access = LogIn();
        var result = Call(Operations[operation]);

        var request = Assert.Single(_identity.Requests);
        Assert.Equal((method, path, query, auth), (request.Method, request.Path, request.Query, request.Auth));
        if (auth == IdentityAuth.BearerValid) Assert.Equal(IdentityService.Fingerprint(access), request.CredentialFingerprint);
        Assert.Equal(accept, request.Headers.GetValueOrDefault("Accept"));
        Assert.Equal(content, request.Headers.GetValueOrDefault("Content-Type"));
        Assert.Equal(body?.Replace("{device}", ZunDeviceProvider.GetZunDeviceId(), StringComparison.Ordinal), request.JsonBody);
        Assert.Empty(request.MissingHeaders);
        Assert.Equal(errorCode, (int?)result.Error?.Code ?? 0);
    }
}
