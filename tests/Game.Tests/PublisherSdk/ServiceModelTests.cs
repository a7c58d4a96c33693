/*
 * Pins how the SDK's records look on the wire, so that a renamed, reordered or retyped member
 * fails here. The table of JSON texts drives one read-and-write-back test, and the tests after it
 * feed small partial texts to check what a missing, differently spelled or oddly typed member
 * yields. JSON is read through `JsonExtension` or its `Options`, except for an error body, which
 * goes through `HttpErrorParser`. The socket-message tests involve no JSON: they hand plain text
 * to the `AuthWebSocketResult` constructor. The tests are independent of one another, but the
 * null-message test swaps the process-wide log sinks and has to put a console sink back.
 */
using System.Text;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.Tests.PublisherSdk;

/// <summary>The SDK's service, sign-in and policy records: their JSON names, order and defaults, and the device-login socket message.</summary>
[Collection(EngineCollection.Name)]
public sealed class ServiceModelTests
{
    /// <summary>Each record with every member set, in declaration order, under its JSON names: read and written back unchanged.</summary>
    public static TheoryData<Type, string> RoundTrips => new()
    {
        { typeof(UserPushStatus), """{"pushEnable":true}""" },
        { typeof(UserNightPushStatus), """{"pushNightEnable":true}""" },
        { typeof(AccountDeletionConfig), """{"namespace":"ns","enabled":true,"gracePeriodInMins":4320}""" },
        { typeof(EventCenterUrl), """{"namespace":"ns","eventId":"e1","url":"http://127.0.0.1/e"}""" },
        { typeof(Maintenance), """{"id":"m","namespace":"ns","targetClients":["c"],"startDate":"s","endDate":"e","comment":"c","status":"ACTIVE","createdAt":"c","updatedAt":"u","externalUrl":"x","maintenanceTypeName":"REGULAR","maintenanceTitle":"T","maintenanceDetail":"D","displayPeriodType":"SYSTEM","showRemainingTime":true,"displayStartDate":"ds","displayEndDate":"de","currentTime":"now","gameServerIds":["gs1"]}""" },
        { typeof(GameServerMaintenanceResult), """{"scope":"all","maintenances":[{"name":"gs1","underMaintenance":true,"maintenance":null}],"whiteList":true}""" },
        { typeof(DcsModels.AppUpdateInfoResult), """{"mandatory":true,"updateAvailable":true,"latestVersion":"2.0","message":"m","url":"u","showOptionalUpdate":true,"userActionType":2}""" },
        { typeof(DcsModels.SdkConfigInfo), """{"value":{"countryCode":"KR","bAllowCopyDeviceId":true}}""" },
        { typeof(PublicDCSInfo), """{"activation":"a","activeCondition":{"changedAt":"c","schedules":[{"start":"s","end":"e"}]},"createdAt":"2024-04-01T00:00:00Z","dataAccess":"PreLogin","isActive":true,"isArchived":true,"key":"k","namespace":"ns","updatedAt":"2024-04-02T03:04:05Z","value":{"n":1,"s":"t"},"version":"1"}""" },
        { typeof(RegisterToken), """{"country":"KR","device_id":"d","language":"en","platform":"android","token":"t"}""" },
        { typeof(DeleteToken), """{"device_id":"d"}""" },
        { typeof(PopupSurvey), """{"id":"s","surveyMonkeyId":"sm","url":"u","defaultLanguage":"en","messages":{"en":{"title":"T","description":"D","order":1}},"startDate":"a","endDate":"b","reward":{"id":"gold","quantity":5},"popupCondition":{"position":"MIDDLE","duration":3,"conditions":[{"type":"LOGIN","values":["v"]}]}}""" },
        { typeof(SurveyEventResult), """{"title":"T","reward":{"id":"r","quantity":1},"url":"u","active":true}""" },
        { typeof(SurveyCompletedCount), """{"userId":"u1","namespace":"ns","completedSurveyCount":2}""" },
        { typeof(SurveyResult), """{"SurveyList":[]}""" },
        { typeof(HcnResult), """{"associated_purchases":["p"],"code":"C","expire_at":"1970-01-01T00:00:00Z","expired_after":60}""" },
        { typeof(TokenData), """{"access_token":"A","refresh_token":"R","refresh_expires_in":86400,"expires_in":3600,"user_id":"u1","display_name":"Guest","namespace":"ns","is_comply":true,"is_full_haid":true,"platform_id":"guest","platform_user_id":"p","halvane_id":"h","halvane_tag":"t","PushEnabled":true,"NightPushEnabled":true,"country":"KR","game_server_id":"gs1","server_time":"now"}""" },
        { typeof(CheckEligibilityResult), """{"age_status":"UNDER","country":"KR","device_code":"d","error_code":0,"expires_in":600,"htag":"h","redirect_uri":"r","user_code":"u","verification_uri":"v","verified":true,"ws_uri":"w"}""" },
        { typeof(MultipleGameUserResult), """{"error_code":2045001,"error_description":"d","error_body":{"u2":{"created_at":2,"last_login_at":3,"display_name":"","username":"b","is_full_haid":true,"platform_id":"guest","main_game_user_id":false,"banned":true,"deletion_status":false},"u1":{"created_at":1,"last_login_at":1,"display_name":"A","username":"a","is_full_haid":false,"platform_id":"guest","main_game_user_id":true,"banned":false,"deletion_status":false}},"access_token":"T"}""" },
        { typeof(HaidInfoResult), """{"game_user":{"deletion_status":false,"linked_at":"l","namespace":"ns","user_id":"u1"},"haid_info":{"email":"e","halvane_id":"h","halvane_tag":"t"}}""" },
        { typeof(AccountLinkedPlatform), """{"namespace":"ns","platformUserId":"p"}""" },
        { typeof(WebViewAuthResult), """{"code":"c","error":"","errorDescription":""}""" },
        { typeof(PublicPolicy), """{"id":"p","createdAt":"c","updatedAt":"u","readableId":"r","policyName":"n","policyType":"Marketing Preference","namespace":"ns","countryCode":"KR","countryGroupCode":"g","baseUrls":["b"],"shouldNotifyOnUpdate":true,"policyVersions":[],"description":"d","isMandatory":true,"isDefaultOpted":true,"isDefaultSelection":true,"basePolicyId":"bp","isAccepted":true,"pushNotificationIntegration":"NIGHT_TIME_IN_APP_MARKETING_CONSENT"}""" },
        { typeof(AcceptLegalRequest), """{"localizedPolicyVersionId":"l","policyVersionId":"v","policyId":"p","isAccepted":true}""" },
    };

    /// <summary>
    /// The expected text is the input itself, compared character by character, so a row must be
    /// compact JSON with its members in the order the record writes them. A member the record
    /// doesn't know would be lost in reading and missing from the output, and a member the row
    /// leaves out would show up as extra text if it is written.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Records_keep_their_json_names_and_order(Type type, string json)
    {
        // The record type is known only at run time, so the overload taking a `Type` is used, with
        // the same options in both directions.
        var value = System.Text.Json.JsonSerializer.Deserialize(json, type, JsonExtension.Options);
        Assert.Equal(json, System.Text.Json.JsonSerializer.Serialize(value, type, JsonExtension.Options));
    }

    [Fact]
    public void Members_are_read_under_their_json_names_only()
    {
        // "title" comes first here, so a reader accepting both names could still end with "T". The
        // second text, holding "title" alone, is the one that proves the C# name isn't accepted.
        var window = JsonExtension.ToObject<Maintenance>("""{"title":"ignored","maintenanceTitle":"T"}""")!;
        Assert.Equal("T", window.Title);
        window = JsonExtension.ToObject<Maintenance>("""{"title":"ignored"}""")!;
        Assert.Null(window.Title);
        // The JSON name and the C# name differ in more than case here ("gracePeriodInMins" against
        // `PeriodInMins`), as with the "b" prefix below, so the mapping can't come from a naming
        // rule that only changes case.
        Assert.Equal(4320, JsonExtension.ToObject<AccountDeletionConfig>("""{"gracePeriodInMins":4320}""")!.PeriodInMins);
        Assert.True(JsonExtension.ToObject<DcsModels.SdkConfigInfo>("""{"value":{"bAllowCopyDeviceId":true}}""")!.Value!.AllowCopyDeviceId);
        Assert.Equal("ns", JsonExtension.ToObject<PublicPolicy>("""{"namespace":"ns"}""")!.Namespace);
    }

    [Theory]
    [InlineData("""{"PushEnabled":true,"NightPushEnabled":true}""", true)]
    [InlineData("""{"pushEnabled":true,"nightPushEnabled":true}""", false)] // a lower-case first letter is another member
    [InlineData("""{}""", false)]
    public void The_token_record_reads_its_push_flags_in_capitals_only(string json, bool read)
    {
        // The rows with lower-case names and with no members must give the same result: an
        // unmatched name is skipped without an error and both flags stay false.
        var token = JsonExtension.ToObject<TokenData>(json)!;
        Assert.Equal((read, read), (token.PushEnabled, token.NightPushEnabled));
        Assert.Equal((string.Empty, string.Empty, string.Empty), (token.AccessToken, token.UserId, token.Country)); // texts start empty
    }

    [Fact]
    public void Minus_999_marks_a_missing_error_code()
    {
        // A missing code must stay distinct from a code of 0 that was really sent, so the member
        // can't rest on the default of `int`.
        Assert.Equal(-999, JsonExtension.ToObject<CheckEligibilityResult>("""{"verified":true}""")!.ErrorCode);
        Assert.Equal(0, JsonExtension.ToObject<CheckEligibilityResult>("""{"error_code":0}""")!.ErrorCode);
        Assert.Equal(-999, JsonExtension.ToObject<PcConsoleAuthResult>("""{"code":"c"}""")!.ErrorCode);
        // Built without any JSON, the record still holds -999, so the marker comes from the record
        // itself and not from the reader.
        Assert.Equal(-999, new CheckEligibilityResult().ErrorCode);
    }

    [Theory]
    [InlineData("\"NIGHT_TIME_IN_APP_MARKETING_CONSENT\"", PushNotificationIntegration.NIGHT_TIME_IN_APP_MARKETING_CONSENT)]
    [InlineData("0", PushNotificationIntegration.IN_APP_MARKETING_CONSENT)]
    [InlineData("-1", PushNotificationIntegration.NONE)]
    [InlineData(null, PushNotificationIntegration.NONE)]
    public void The_push_integration_reads_as_a_name_or_a_number(string? value, PushNotificationIntegration expected)
    {
        // The value is pasted in as raw JSON, which is why the name row carries its own quotes and
        // the numbers have none: "0" gives {"pushNotificationIntegration":0}. A null row leaves
        // the member out altogether; it does not send a JSON null.
        var json = value is null ? "{}" : """{"pushNotificationIntegration":""" + value + "}";
        // `NONE` is -1 and 0 is a real consent kind, so a record that left this member at the
        // enum's zero value would report `IN_APP_MARKETING_CONSENT` for a policy that names no
        // integration.
        Assert.Equal(expected, JsonExtension.ToObject<PublicPolicy>(json)!.pushNotificationIntegration);
    }

    [Fact]
    public void The_policies_of_an_error_body_are_read_as_policy_records()
    {
        // The tags mix a string, a number and a null on purpose, and the inner "updatedAt" is no
        // date, to show which members take loose content.
        var body = """{"error_code":10188,"message":"accept first","required_policies":[{"id":"p1","namespace":"ns","createdAt":"2024-04-01T00:00:00Z","tags":["a",1,null],"policyVersions":[{"id":"v1","publishedDate":"2024-04-02T00:00:00Z","localizedPolicyVersions":[{"id":"l1","updatedAt":"text","policy":{"id":"p1"}}]}]}]}""";
        var error = HttpErrorParser.ParseError(new OrvanHttpResponseAdapter("http://127.0.0.1/x", 400, Encoding.UTF8.GetBytes(body)))!;
        // `Assert.IsType` demands exactly this list type, so the policies must already be typed
        // records here and not raw JSON elements. `Assert.Single` also returns the one policy for
        // the checks below.
        var policy = Assert.Single(Assert.IsType<List<RequiredPolicy>>(error.MessageVariables));
        // `DateTime` equality compares ticks and ignores the kind, so what counts is that midnight
        // is read as midnight, with no shift to the local time zone.
        Assert.Equal(("p1", "ns", new DateTime(2024, 4, 1, 0, 0, 0, DateTimeKind.Utc)), (policy.id, policy.Namespace, policy.createdAt));
        // The null tag counts as an entry: "a", 1 and null make three.
        Assert.Equal(3, policy.tags!.Count);
        var localized = policy.policyVersions![0].localizedPolicyVersions![0];
        // The localized version keeps "updatedAt" as plain text, unlike the policy's `createdAt`,
        // so a value that can't be parsed as a date passes through unchanged.
        Assert.Equal(("text", "p1"), (localized.updatedAt, localized.policy!.id));
    }

    [Fact]
    public void Several_game_users_keep_the_order_received()
    {
        // "u2" stands before "u1" so that sorting the keys would be noticed.
        var result = JsonExtension.ToObject<MultipleGameUserResult>("""{"error_body":{"u2":{"banned":true},"u1":{"display_name":""}}}""")!;
        Assert.Equal(["u2", "u1"], result.ErrorBody!.Keys);
        Assert.True(result.ErrorBody["u2"].Banned);
    }

    /// <summary>
    /// The text is cut at "::" into message, code and state; a fourth piece is dropped and a
    /// missing one reads as empty. The first piece may be an exact, case-sensitive name or an
    /// `int`, and a number with no name, such as 42, is kept as it is. Otherwise the message is
    /// `NONE` while the code is still read: 2147483648 is one above the largest `int`, yet "c"
    /// arrives. Two names joined by a comma, which `Enum.TryParse` would combine, also give `NONE`.
    /// Four colons in a row enclose an empty code, so "s" is still the state.
    /// </summary>
    [Theory]
    [InlineData("MSG_DEVICE_AUTH_GRANT_COMPLETE::abc", AuthMsgType.MSG_DEVICE_AUTH_GRANT_COMPLETE, "abc", "")]
    [InlineData("x1::x2::x3::x4", AuthMsgType.NONE, "x2", "x3")]
    [InlineData("MSG_DEVICE_AUTH_HAS_ISSUE::100002::age-restricted-access", AuthMsgType.MSG_DEVICE_AUTH_HAS_ISSUE, "100002", "age-restricted-access")]
    [InlineData("MSG_DEVICE_AUTH_GRANT_USER_CODE_CONSUMED", AuthMsgType.MSG_DEVICE_AUTH_GRANT_USER_CODE_CONSUMED, "", "")]
    [InlineData("3", AuthMsgType.MSG_DEVICE_AUTH_GRANT_COMPLETE, "", "")]
    [InlineData("42::x::y", (AuthMsgType)42, "x", "y")]
    [InlineData("-1", (AuthMsgType)(-1), "", "")]
    [InlineData("4 2", AuthMsgType.NONE, "", "")]
    [InlineData("2147483648::c", AuthMsgType.NONE, "c", "")]
    [InlineData("msg_ping", AuthMsgType.NONE, "", "")]
    [InlineData("MSG_PING, MSG_PONG", AuthMsgType.NONE, "", "")]
    [InlineData("::", AuthMsgType.NONE, "", "")]
    [InlineData("MSG_USER_STATUS_RESOLVED::::s", AuthMsgType.MSG_USER_STATUS_RESOLVED, "", "s")]
    public void Device_login_socket_messages(string text, AuthMsgType message, string code, string state)
    {
        var result = new AuthWebSocketResult(text);
        Assert.Equal((message, code, state), (result.Message, result.Code, result.State));
    }

    [Fact]
    public void A_null_socket_message_keeps_the_defaults_with_a_warning()
    {
        var sink = new MemoryLogSink();
        // Log sinks are static state shared with other tests, hence the `finally` that installs a
        // console sink even when an assertion fails.
        Log.SetSinks(sink);
        try
        {
            // The `!` only quiets the compiler; a real null reaches the constructor, which must
            // log and return instead of throwing.
            var result = new AuthWebSocketResult(null!);
            Assert.Equal((AuthMsgType.NONE, "", ""), (result.Message, result.Code, result.State));
            // Only the fixed start of the warning is matched, since what follows it may vary.
            Assert.Contains(sink.Entries, e => e.Type == LogType.Warning && e.Text.Contains("Error processing websocket message: ", StringComparison.Ordinal));
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    [Fact]
    public void A_web_view_answer_is_an_error_only_with_an_error_text()
    {
        Assert.False(new WebViewAuthResult { Code = "c" }.IsError);
        Assert.True(new WebViewAuthResult { Error = "access_denied" }.IsError);
        // `IsError` is worked out from `Error` and is not part of the wire format. Writing it
        // would also break the `WebViewAuthResult` row of the round-trip table.
        Assert.DoesNotContain("IsError", JsonExtension.ToJsonString(new WebViewAuthResult()));
    }
}
