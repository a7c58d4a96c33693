/*
 * Routes identity requests by matching the path and method against a table of templates that the
 * constructor fills, and answers with a status and an optional JSON text. TryRoute walks the
 * table, lets Match fill the call's path values, then runs the handler while holding the gate.
 * Signed and Owner wrap handlers that need a login and hand them the caller's IdentityAccount,
 * which Account makes on first use. Answers combine the fixtures, the settable properties and that
 * account's state. The same gate guards the account table and the maintenance window, so handlers
 * run one at a time.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.WebUtilities;

namespace LocalServer.Identity;

/// <summary>
/// The identity service's routes past the token endpoints, with state kept per account: basic (profile, push flags,
/// maintenance, game servers, deletion settings, event centre), dcs (SDK settings, app version, public configuration),
/// push (register, logout-device), social (surveys, do-not-show-again), creator codes and agreement (policies, bulk
/// accept). Routes marked for a login answer 401 without a valid Bearer token; a user id in a path must be the
/// token's. The answers come from <see cref="IdentityFixtures"/> and the knobs below; everything is thread-safe.
/// </summary>
public sealed class IdentityRoutes
{
    /// <summary>The public configuration entry the game reads at start-up.</summary>
    public const string InitializeInfoKey = "initialize-info";

    /// <summary>
    /// Maps the policyType values of the query to the texts the fixtures carry in "policyType": a
    /// query for LEGAL_DOCUMENT_TYPE keeps the policies marked "Legal Document". GetPolicies
    /// refuses a value that is not a key here.
    /// </summary>
    private static readonly Dictionary<string, string> PolicyKinds = new(StringComparer.Ordinal)
    {
        ["LEGAL_DOCUMENT_TYPE"] = "Legal Document",
        ["MARKETING_PREFERENCE_TYPE"] = "Marketing Preference",
        ["ECOMMERCE_TYPE"] = "Ecommerce",
    };

    /// <summary>
    /// Guards _accounts, _maintenanceWindow and, during a request, the contents of the accounts.
    /// TryRoute holds it around the whole handler; the locks taken again inside Account and
    /// AcceptPolicies work because a thread may re-enter a lock it already owns.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, IdentityAccount> _accounts = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by the constructor only, which is why TryRoute can walk it without the gate. Order
    /// matters when two entries fit the same path and method: the first one answers.
    /// </summary>
    private readonly List<(string Template, string Method, Func<Call, (int, string?)> Handle)> _routes = new();
    private string? _maintenanceWindow;

    /// <summary>
    /// The wrapper decides who may call a route: Signed needs a valid Bearer token, Owner also
    /// needs {userId} to be the token's user, and a bare handler is open unless it checks call.Auth
    /// itself, as GetConfig and GetPolicies do. Names read through c["..."] must occur in the same
    /// entry's template, since the indexer throws for a name that Match did not fill.
    /// </summary>
    public IdentityRoutes(IdentityFixtures fixtures)
    {
        Fixtures = fixtures;
        Add("GET", "/basic/v1/public/namespaces/{namespace}/users/me/profiles/pushEnable", c => Signed(c, a => (200, Flag("pushEnable", a.PushEnable))));
        Add("PATCH", "/basic/v1/public/namespaces/{namespace}/users/me/profiles/pushEnable", c => Signed(c, a => SetFlag(c, "pushEnable", v => a.PushEnable = v)));
        Add("GET", "/basic/v1/public/namespaces/{namespace}/users/me/profiles/pushNightEnable", c => Signed(c, a => (200, Flag("pushNightEnable", a.PushNightEnable))));
        Add("PATCH", "/basic/v1/public/namespaces/{namespace}/users/me/profiles/pushNightEnable", c => Signed(c, a => SetFlag(c, "pushNightEnable", v => a.PushNightEnable = v)));
        Add("PATCH", "/basic/v1/public/namespaces/{namespace}/users/me/profiles", c => Signed(c, a => UpdateProfile(c, a)));
        Add("GET", "/basic/v2/public/namespaces/{namespace}/clients/{clientId}/maintenance", GetMaintenance);
        Add("GET", "/basic/v2/public/namespaces/{namespace}/clients/{clientId}/maintenance/game-servers", _ => (200, GameServersAnswer().ToJsonString()));
        // The answer is the same for each account; 4320 minutes are three days.
        Add("GET", "/basic/v1/public/namespaces/{namespace}/features/accounts/deletion", c => Signed(c, _ =>
            (200, new JsonObject { ["namespace"] = c["namespace"], ["enabled"] = true, ["gracePeriodInMins"] = 4320 }.ToJsonString())));
        Add("POST", "/basic/v1/namespaces/{namespace}/event-center/event-id/{eventId}/url", c => Signed(c, _ => EventCenter(c)));
        Add("GET", "/dcs/v1/public/namespaces/{namespace}/app-store-infos/{appStoreType}/app-version-infos/{version}", _ => (200, AppUpdate.ToJsonString()));
        Add("GET", "/dcs/v1/public/namespaces/{namespace}/configs/{key}", GetConfig);
        Add("POST", "/push-notification-service/public/namespaces/{namespace}/registration-tokens", c => Signed(c, a => RegisterPush(c, a)));
        Add("POST", "/push-notification-service/public/namespaces/{namespace}/logout-device", c => Signed(c, a => LogoutDevice(c, a)));
        Add("GET", "/social/v2/public/namespaces/{namespace}/users/{userId}/surveys", c => Owner(c, a => GetSurveys(c, a)));
        Add("GET", "/social/v1/public/namespaces/{namespace}/users/{userId}/eventSurvey", c => Owner(c, _ => EventSurvey(c)));
        // The count comes from the fixtures, so hiding a survey does not change it; without the
        // entry it is 0.
        Add("GET", "/social/v1/public/namespaces/{namespace}/users/{userId}/surveys/completed-count", c => Owner(c, _ =>
            (200, new JsonObject { ["userId"] = c["userId"], ["namespace"] = c["namespace"], ["completedSurveyCount"] = Fixtures.Surveys["completedCount"]?.GetValue<int>() ?? 0 }.ToJsonString())));
        Add("POST", "/social/v1/public/namespaces/{namespace}/users/{userId}/surveys/{surveyId}/do-not-show-again", c => Owner(c, a => HideSurvey(c, a)));
        Add("GET", "/hcn/v1/ns/{namespace}/users/me/code", c => Signed(c, GetCreatorCode));
        Add("POST", "/hcn/v1/ns/{namespace}/users/me/code", c => Signed(c, a => SetCreatorCode(c, a)));
        Add("DELETE", "/hcn/v1/ns/{namespace}/users/me/code", c => Signed(c, a => DeleteCreatorCode(a)));
        Add("GET", "/agreement/public/policies/namespaces/{namespace}/countries/{country}/clients/{clientId}", GetPolicies);
        Add("POST", "/agreement/public/agreements/policies", c => Signed(c, a => AcceptPolicies(c, a)));
        Add("GET", "/ext/namespaces/{namespace}/redirect", c => Signed(c, _ => ExternalLink(c)));
    }

    /// <summary>
    /// True when the account accepted every mandatory policy of the fixtures that has an active document (purchase
    /// terms aside, which the game never asks for at sign-in; a policy the fixtures mark accepted counts as accepted).
    /// </summary>
    public bool IsComply(string userId)
    {
        // Fetched before the loop so that accepted policies are loaded from the store, if there is
        // one, before they are compared.
        var account = Account(userId);
        lock (_gate)
        {
            foreach (var policy in Fixtures.Policies.OfType<JsonObject>())
            {
                // A policy without "isMandatory" counts as optional and is passed over.
                if (policy["isMandatory"]?.GetValue<bool>() != true || policy["policyType"]?.GetValue<string>() == "Ecommerce") continue;
                // One active document in one version is enough. A mandatory policy without any
                // gives the player nothing to accept, so it does not block compliance.
                var active = (policy["policyVersions"] as JsonArray ?? []).OfType<JsonObject>()
                    .SelectMany(v => v["localizedPolicyVersions"] as JsonArray ?? []).OfType<JsonObject>()
                    .Any(l => string.Equals(l["status"]?.GetValue<string>(), "active", StringComparison.OrdinalIgnoreCase));
                // A fixture may mark a policy as accepted by everyone (the listing answers it so too).
                if (policy["isAccepted"]?.GetValue<bool>() == true) continue;
                // Only the policy's id is looked up; which version was accepted plays no part in
                // the result.
                if (active && !account.AcceptedPolicies.ContainsKey(policy["id"]?.GetValue<string>() ?? string.Empty)) return false;
            }
            return true;
        }
    }

    // The page of a keyword: the help desk for "helpdesk", on the address the request came to.
    private static (int, string?) ExternalLink(Call call)
    {
        if (call.Query("keyword") != "helpdesk") return (404, """{"errorCode":20008,"errorMessage":"no page for this keyword"}""");
        var host = call.Header("Host") ?? "127.0.0.1";
        return (200, new JsonObject { ["redirectTo"] = "http://" + host + IdentityPages.HelpPath }.ToJsonString());
    }

    public IdentityFixtures Fixtures { get; }

    /// <summary>
    /// More game servers, none under maintenance, listed after the fixtures' ones (the local servers name one per
    /// lobby account serial); read at each request.
    /// </summary>
    public Func<IEnumerable<string>>? GameServerNames { get; set; }

    /// <summary>A game server the listing names.</summary>
    public bool IsGameServer(string name) =>
        (GameServersAnswer()["maintenances"] as JsonArray)?.OfType<JsonObject>().Any(m => m["name"]?.GetValue<string>() == name) == true;

    /// <summary>
    /// Builds the listing afresh for each call, so names that GameServerNames adds later show up in
    /// the next answer. Both the listing route and IsGameServer use it, which keeps the two in
    /// agreement.
    /// </summary>
    private JsonObject GameServersAnswer()
    {
        // Cloned because entries are added below; without the copy they would pile up in the
        // shared fixtures.
        var answer = (JsonObject)Fixtures.GameServers.DeepClone();
        if (GameServerNames is not { } names) return answer;
        var list = answer["maintenances"] as JsonArray ?? [];
        // Attaches the new array when the fixtures have none; otherwise the entries added below
        // would not be part of the answer.
        answer["maintenances"] = list;
        var known = list.OfType<JsonObject>().Select(m => m["name"]?.GetValue<string>()).ToHashSet();
        foreach (var name in names())
        {
            // Add is false for a name already listed, so the fixtures' entry wins and repeats are
            // dropped: with "a" in the fixtures and "a", "b", "b" from the callback, one entry for
            // "b" is added.
            if (known.Add(name)) list.Add(new JsonObject { ["name"] = name, ["underMaintenance"] = false });
        }
        return answer;
    }

    /// <summary>
    /// The client-wide maintenance window by its display kind ("SYSTEM", "MANUAL" or "NONE" of the fixtures); null
    /// (the default) answers 404, which means no maintenance.
    /// </summary>
    public string? MaintenanceWindow
    {
        get { lock (_gate) return _maintenanceWindow; }
        set
        {
            // Refusing an unknown kind here lets GetMaintenance index the fixtures' windows by the
            // stored kind without checking it again.
            if (value is not null && !Fixtures.MaintenanceWindows.ContainsKey(value)) throw new ArgumentException("No maintenance window " + value, nameof(value));
            lock (_gate) _maintenanceWindow = value;
        }
    }

    /// <summary>The app-version answer (default: no update).</summary>
    public JsonObject AppUpdate { get; set; } = new()
    {
        ["mandatory"] = false, ["updateAvailable"] = false, ["latestVersion"] = "1.0.0", ["message"] = "", ["url"] = "", ["showOptionalUpdate"] = false,
    };

    /// <summary>The country the SDK's remote settings report.</summary>
    public string SdkCountry { get; set; } = "KR";

    /// <summary>Where accepted policies outlive the process (the identity service's store); none: in memory only.</summary>
    public IIdentityStore? Store { get; set; }

    /// <summary>The state kept for a user (made on first use, with the policies the store says it accepted).</summary>
    public IdentityAccount Account(string userId)
    {
        // Lookup and creation happen under one lock, so two first requests of a user share one
        // account instead of each filling its own.
        lock (_gate)
        {
            if (!_accounts.TryGetValue(userId, out var account))
            {
                _accounts[userId] = account = new IdentityAccount();
                // The store is read only when the account is made. Store must therefore be set
                // before a user's first request, or that user's earlier acceptances are not
                // loaded.
                if (Store is { } store)
                    foreach (var (policy, version) in store.AcceptedPolicies(userId)) account.AcceptedPolicies[policy] = version;
            }
            return account;
        }
    }

    /// <summary>Answers a request of one of these routes; false for a path none of them takes (any method).</summary>
    public bool TryRoute(Call call, out int status, out string? answer)
    {
        (status, answer) = (0, null);
        // Remembers that some template fitted the path, which separates a wrong method (405,
        // answered here) from a path that is not one of these routes (false, left to the caller).
        var pathMatched = false;
        foreach (var (template, method, handle) in _routes)
        {
            // Match also fills call.Values, so it has to run for the entry whose handler is
            // called.
            if (!Match(template, call.Path, call.Values)) continue;
            pathMatched = true;
            // Keep looking, since the same path may be listed again for another method: a PATCH of
            // pushEnable first meets the GET entry and is answered by the next one.
            if (method != call.Method) continue;
            // The whole handler runs under the gate, so its reads and changes of an account cannot
            // mix with those of another request. A slow handler, store or GameServerNames callback
            // holds up the other requests for that time.
            lock (_gate) (status, answer) = handle(call);
            return true;
        }
        if (!pathMatched) return false;
        (status, answer) = (405, """{"errorCode":20002,"errorMessage":"method not allowed"}""");
        return true;
    }

    private void Add(string method, string template, Func<Call, (int, string?)> handle) => _routes.Add((template, method, handle));

    // The segments of the path against the template's; "{name}" takes one non-empty segment.
    private static bool Match(string template, string path, Dictionary<string, string> values)
    {
        // Values left by an earlier template, even one that failed halfway, must not reach the
        // handler.
        values.Clear();
        var want = template.Split('/');
        var have = path.Split('/');
        // The segment count must be equal, so ".../profiles" and ".../profiles/pushEnable" are
        // never confused, and a trailing slash makes a path that does not match.
        if (want.Length != have.Length) return false;
        for (var i = 0; i < want.Length; i++)
        {
            if (want[i].StartsWith('{'))
            {
                if (have[i].Length == 0) return false;
                // The range strips the braces: "{userId}" becomes the key "userId". Unescaping
                // comes after the split, so an encoded slash ("%2F") stays inside its segment's
                // value. Fixed segments are compared as received, with case.
                values[want[i][1..^1]] = Uri.UnescapeDataString(have[i]);
            }
            else if (want[i] != have[i]) return false;
        }
        return true;
    }

    // ---- guards ----

    private (int, string?) Signed(Call call, Func<IdentityAccount, (int, string?)> handle) =>
        call.Auth == IdentityAuth.BearerValid && call.BearerUser is { } user ? handle(Account(user)) : Unauthorized;

    /// <summary>
    /// The login is checked first: no valid token gives 401, and a valid token with another user's
    /// id in the path gives 403. Usable only on templates that have {userId}.
    /// </summary>
    private (int, string?) Owner(Call call, Func<IdentityAccount, (int, string?)> handle) =>
        Signed(call, account => call["userId"] == call.BearerUser ? handle(account) : (403, """{"error":"forbidden","error_description":"another player's data"}"""));

    private static (int, string?) Unauthorized => (401, """{"error":"invalid_token"}""");

    private static (int, string?) BadRequest(string message) =>
        (400, new JsonObject { ["errorCode"] = 20002, ["errorMessage"] = message }.ToJsonString());

    // ---- basic ----

    private static string Flag(string name, bool value) => new JsonObject { [name] = value }.ToJsonString();

    /// <summary>
    /// Takes a real JSON true or false only; the text "true", a number or a missing field gives 400
    /// and leaves the flag alone. The answer repeats the value just set, in the shape the GET route
    /// uses.
    /// </summary>
    private static (int, string?) SetFlag(Call call, string name, Action<bool> set)
    {
        if (call.Json()?[name] is not JsonValue value || value.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            return BadRequest(name + " missing");
        set(value.GetValue<bool>());
        return (200, Flag(name, value.GetValue<bool>()));
    }

    private static (int, string?) UpdateProfile(Call call, IdentityAccount account)
    {
        // A body is refused before anything is counted or changed.
        if (call.Body.Length > 0) return BadRequest("a profile update carries no body");
        account.ProfileUpdates++;
        // "version;language;country;…" of the user-agent header
        var ua = call.Header("x-zun-ua")?.Split(';');
        // At least three parts are needed: "1.0;ko;KR" sets ko and KR, while "1.0;ko" or a missing
        // header clears both values rather than keeping the previous ones.
        account.Language = ua is { Length: > 2 } ? ua[1] : null;
        account.Country = ua is { Length: > 2 } ? ua[2] : null;
        return (200, null);
    }

    /// <summary>
    /// A named game server that is under maintenance answers with its own window. In all other
    /// cases, including an unknown server or one without a window object, the client-wide window
    /// decides.
    /// </summary>
    private (int, string?) GetMaintenance(Call call)
    {
        var server = call.Query("gameServerId");
        if (!string.IsNullOrEmpty(server))
        {
            // Looks in the fixtures alone, because the servers added through GameServerNames are
            // listed as not under maintenance.
            var entry = (Fixtures.GameServers["maintenances"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(m => m["name"]?.GetValue<string>() == server);
            if (entry?["underMaintenance"]?.GetValue<bool>() == true && entry["maintenance"] is JsonObject window) return (200, window.ToJsonString());
        }
        // Read without taking the lock here, since TryRoute already holds the gate while this
        // handler runs.
        return _maintenanceWindow is { } kind && Fixtures.MaintenanceWindows[kind] is JsonObject found
            ? (200, found.ToJsonString())
            : (404, null); // no body: the client reads plain 404 as "no maintenance"
    }

    private static (int, string?) EventCenter(Call call)
    {
        // "data" only has to be present; its value is not read, so even null passes.
        if (call.Json() is not JsonObject body || !body.ContainsKey("data")) return BadRequest("data missing");
        return (200, new JsonObject
        {
            ["namespace"] = call["namespace"], ["eventId"] = call["eventId"], ["url"] = "http://127.0.0.1/event-center/" + Uri.EscapeDataString(call["eventId"]),
        }.ToJsonString());
    }

    // ---- dcs ----

    private (int, string?) GetConfig(Call call)
    {
        // This namespace is answered first, for whatever key and without a login.
        if (call["namespace"] == "zun")
            return (200, new JsonObject { ["value"] = new JsonObject { ["countryCode"] = SdkCountry, ["bAllowCopyDeviceId"] = false } }.ToJsonString());
        var access = call.Query("dataAccess");
        // Only "PostLogin" asks for a valid token. The check comes before the key is compared, so
        // an unsigned request gets 401 even for a key that does not exist.
        if (access == "PostLogin" && call.Auth != IdentityAuth.BearerValid) return Unauthorized;
        if (call["key"] != InitializeInfoKey) return (404, """{"errorCode":20008,"errorMessage":"config not found"}""");
        return (200, new JsonObject
        {
            ["key"] = InitializeInfoKey, ["namespace"] = call["namespace"], ["isActive"] = true, ["isArchived"] = false,
            ["dataAccess"] = access ?? "PreLogin", ["createdAt"] = "2024-04-01T00:00:00Z", ["updatedAt"] = "2024-04-02T00:00:00Z",
            ["value"] = new JsonObject { ["AssetBundleURL"] = "", ["AssetBundleVersion"] = 0 }, ["version"] = "1",
        }.ToJsonString());
    }

    // ---- push ----

    private static (int, string?) RegisterPush(Call call, IdentityAccount account)
    {
        var body = call.Json() as JsonObject;
        var device = body?["device_id"]?.GetValue<string>();
        var token = body?["token"]?.GetValue<string>();
        // Both texts must be present and non-empty; otherwise nothing is stored.
        if (string.IsNullOrEmpty(device) || string.IsNullOrEmpty(token)) return BadRequest("device_id and token are required");
        // Keyed by device, so registering again replaces the earlier entry. The token itself is
        // not kept, only its fingerprint.
        account.PushDevices[device] = IdentityService.Fingerprint(token);
        return (200, null);
    }

    private static (int, string?) LogoutDevice(Call call, IdentityAccount account)
    {
        var device = (call.Json() as JsonObject)?["device_id"]?.GetValue<string>();
        if (string.IsNullOrEmpty(device)) return BadRequest("device_id is required");
        // Whether the device was registered is not checked, so logging out an unknown one is
        // answered 200 as well.
        account.PushDevices.Remove(device);
        return (200, null);
    }

    // ---- social ----

    private (int, string?) GetSurveys(Call call, IdentityAccount account)
    {
        var popups = new JsonArray();
        foreach (var survey in (Fixtures.Surveys["popupSurveys"] as JsonArray ?? []).OfType<JsonObject>())
        {
            // Hiding affects pop-ups only; the plain surveys below are listed in full whatever the
            // account has hidden.
            if (!account.HiddenSurveys.Contains(survey["id"]?.GetValue<string>() ?? string.Empty)) popups.Add(OnThisHost(call, survey));
        }
        var surveys = new JsonArray();
        foreach (var survey in (Fixtures.Surveys["surveys"] as JsonArray ?? []).OfType<JsonObject>()) surveys.Add(OnThisHost(call, survey));
        return (200, new JsonObject { ["surveys"] = surveys, ["popupSurveys"] = popups }.ToJsonString());
    }

    // A survey whose address is a path ("/survey/login") is answered with it on the address the request came to, so
    // its page is the one this service serves ("/survey/{id}") whatever port it was given; a full address stays.
    private static JsonObject OnThisHost(Call call, JsonObject survey)
    {
        // A JSON node can have only one parent, so a survey still attached to the fixtures could
        // not be added to an answer's array. The copy also keeps the rewritten address out of the
        // fixtures.
        var copy = (JsonObject)survey.DeepClone();
        if (copy["url"] is JsonValue url && url.TryGetValue<string>(out var path) && path.StartsWith('/'))
            copy["url"] = "http://" + (call.Header("Host") ?? "127.0.0.1") + path;
        return copy;
    }

    private (int, string?) EventSurvey(Call call)
    {
        var key = call.Query("eventKey");
        if (string.IsNullOrEmpty(key)) return BadRequest("eventKey is required");
        // A missing key (400) and an event without a survey (404) are told apart, and a missing
        // "eventSurveys" object counts as no survey.
        return Fixtures.Surveys["eventSurveys"]?[key] is JsonObject survey
            ? (200, OnThisHost(call, survey).ToJsonString())
            : (404, """{"errorCode":20008,"errorMessage":"no survey for the event"}""");
    }

    private (int, string?) HideSurvey(Call call, IdentityAccount account)
    {
        var id = call["surveyId"];
        // Only pop-up surveys can be hidden; an id found just in the plain list gets 404.
        var known = (Fixtures.Surveys["popupSurveys"] as JsonArray ?? []).OfType<JsonObject>().Any(s => s["id"]?.GetValue<string>() == id);
        if (!known) return (404, """{"errorCode":20008,"errorMessage":"survey not found"}""");
        account.HiddenSurveys.Add(id);
        return (200, null);
    }

    // ---- creator codes ----

    // An account without a code in force is answered without a body.
    private static (int, string?) GetCreatorCode(IdentityAccount account) =>
        account.CreatorCode is null ? (204, null) : (200, CreatorCodeAnswer(account));

    private (int, string?) SetCreatorCode(Call call, IdentityAccount account)
    {
        // The kind is tested before the value is read, so a number or an object as "code" gives
        // 400 instead of an exception.
        if (call.Json() is not JsonObject body || body["code"] is not JsonValue codeValue || codeValue.GetValueKind() != JsonValueKind.String)
            return BadRequest("code is required");
        var code = codeValue.GetValue<string>();
        var row = Fixtures.CreatorCodes.OfType<JsonObject>().FirstOrDefault(c => string.Equals(c["code"]?.GetValue<string>(), code, StringComparison.OrdinalIgnoreCase));
        if (row is null) return CodeNotFound;
        // Letter case is ignored in the search, but the fixtures' spelling is stored and answered:
        // entering "abc" for a row "ABC" gives "ABC".
        account.CreatorCode = row["code"]!.GetValue<string>();
        // Replaced on each call: without an array in the body, purchases kept from an earlier code
        // are dropped. A null entry becomes an empty text.
        account.CreatorCodePurchases = body["associated_purchases"] is JsonArray purchases ? purchases.Select(p => p?.GetValue<string>() ?? string.Empty).ToArray() : null;
        // The term starts anew with each call, even for the same code. A row with 3600 expires an
        // hour from now; a row without the number expires at once.
        account.CreatorCodeExpiresAt = DateTimeOffset.UtcNow.AddSeconds(row["expired_after"]?.GetValue<int>() ?? 0);
        return (200, CreatorCodeAnswer(account));
    }

    private static (int, string?) DeleteCreatorCode(IdentityAccount account)
    {
        if (account.CreatorCode is null) return CodeNotFound;
        // CreatorCode being null is what marks "no code", so the expiry can stay: it is read only
        // when an answer is built for an account that has one.
        account.CreatorCode = null;
        account.CreatorCodePurchases = null;
        return (204, null);
    }

    private static (int, string?) CodeNotFound => (404, """{"errorCode":220005,"errorMessage":"creator code does not exist"}""");

    private static string CreatorCodeAnswer(IdentityAccount account)
    {
        // Whole seconds, rounded down and never negative: 90.7 seconds left gives 90, and five
        // seconds past the end gives 0.
        var left = Math.Max(0, (int)(account.CreatorCodeExpiresAt - DateTimeOffset.UtcNow).TotalSeconds);
        return new JsonObject
        {
            ["associated_purchases"] = new JsonArray((account.CreatorCodePurchases ?? []).Select(p => (JsonNode?)p).ToArray()),
            ["code"] = account.CreatorCode,
            ["expire_at"] = account.CreatorCodeExpiresAt.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            ["expired_after"] = left,
        }.ToJsonString();
    }

    // ---- agreement ----

    private (int, string?) GetPolicies(Call call)
    {
        // The list is open to callers without credentials, but a header that was sent must be a
        // valid Bearer token; Basic, unknown and malformed ones get 401.
        if (call.Auth is not (IdentityAuth.None or IdentityAuth.BearerValid)) return Unauthorized;
        // Null for an anonymous caller, who then sees the fixtures' own "isAccepted" values.
        var account = call.BearerUser is { } user ? Account(user) : null;
        var kind = call.Query("policyType");
        string? kindName = null;
        // Without a policyType, kindName stays null and no policy is filtered by type.
        if (!string.IsNullOrEmpty(kind) && !PolicyKinds.TryGetValue(kind, out kindName)) return BadRequest("unknown policyType " + kind);
        var tags = call.Query("tags")?.Split(',', StringSplitOptions.RemoveEmptyEntries) ?? [];
        var list = new JsonArray();
        foreach (var policy in Fixtures.Policies.OfType<JsonObject>())
        {
            if (kindName is not null && policy["policyType"]?.GetValue<string>() != kindName) continue;
            var policyTags = (policy["tags"] as JsonArray ?? []).Select(t => t?.GetValue<string>()).ToHashSet();
            // A policy must carry each of the asked tags: "a,b" leaves out one tagged only "a".
            // With no tags asked the test holds for all policies.
            if (!tags.All(policyTags.Contains)) continue;
            // Copied before "tags" is removed and "isAccepted" is set, since the fixtures are
            // shared by all accounts and the next request filters by those tags again.
            var copy = (JsonObject)policy.DeepClone();
            copy.Remove("tags");
            if (account is not null && account.AcceptedPolicies.ContainsKey(copy["id"]?.GetValue<string>() ?? string.Empty)) copy["isAccepted"] = true;
            list.Add(copy);
        }
        return (200, list.ToJsonString());
    }

    /// <summary>
    /// Applies the decisions in list order, so the last one for a policy counts. An entry that is
    /// not an object is skipped, and an empty list changes nothing.
    /// </summary>
    private (int, string?) AcceptPolicies(Call call, IdentityAccount account)
    {
        if (call.Json() is not JsonArray decisions) return BadRequest("a list of decisions is required");
        foreach (var decision in decisions.OfType<JsonObject>())
        {
            var policy = decision["policyId"]?.GetValue<string>();
            var version = decision["localizedPolicyVersionId"]?.GetValue<string>();
            if (string.IsNullOrEmpty(policy) || string.IsNullOrEmpty(version)) return BadRequest("policyId and localizedPolicyVersionId are required");
            // A missing or null "isAccepted" counts as a refusal, which takes back an earlier
            // acceptance.
            bool accepted = decision["isAccepted"]?.GetValue<bool>() == true;
            lock (_gate)
            {
                if (accepted) account.AcceptedPolicies[policy] = version;
                else account.AcceptedPolicies.Remove(policy);
            }
            // Mirrors the change to the store, with null standing for a withdrawal, so Account
            // finds the same state when it loads the user in a later process. BearerUser is not
            // null here because Signed has checked it.
            Store?.SavePolicy(call.BearerUser!, policy, accepted ? version : null);
        }
        return (200, """{"proceed":true}""");
    }

    /// <summary>One request as the routes see it.</summary>
    public sealed class Call(string method, string path, string query, byte[] body, IReadOnlyDictionary<string, string> headers, IdentityAuth auth, string? bearerUser)
    {
        private readonly Dictionary<string, Microsoft.Extensions.Primitives.StringValues> _query = QueryHelpers.ParseQuery(query);

        public string Method { get; } = method;

        public string Path { get; } = path;

        public byte[] Body { get; } = body;

        public IdentityAuth Auth { get; } = auth;

        /// <summary>The client's address and connection (none for a call handed over in this process).</summary>
        internal RequestSource? Source { get; init; }

        public string? BearerUser { get; } = bearerUser;

        /// <summary>The path values of the matched template.</summary>
        public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Throws for a name the matched template does not have, so a handler may only ask for its
        /// own route's placeholders.
        /// </summary>
        public string this[string name] => Values[name];

        /// <summary>
        /// Null when the parameter is absent. A repeated one is joined with commas, so
        /// "tags=a&amp;tags=b" reads the same as "tags=a,b".
        /// </summary>
        public string? Query(string name) => _query.TryGetValue(name, out var value) ? value.ToString() : null;

        public string? Header(string name) => headers.TryGetValue(name, out var value) ? value : null;

        /// <summary>The body as JSON, or null when it is empty or not JSON.</summary>
        public JsonNode? Json()
        {
            // Handlers see null for an empty body, for broken JSON and for the JSON literal null
            // alike, so one type test on the result covers all three.
            if (Body.Length == 0) return null;
            try
            {
                return JsonNode.Parse(Encoding.UTF8.GetString(Body));
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }
}
