/*
 * Checks that policy decisions are stored on disk and not just held by the running identity
 * routes. Decide posts an accept or a decline for the fixture policies, and IsComply then reports
 * whether a user's decisions meet the terms. A restart is imitated by disposing the account store
 * and opening another on the same folder with newly made routes, so whatever the second round
 * knows must come from the files.
 */
using System.Text;
using System.Text.Json.Nodes;
using LocalServer.Identity;
using LocalServer.Lobby.Account;

namespace Game.Tests.PublisherSdk;

/// <summary>
/// The terms a player accepted are kept with the accounts: at the next start of the local servers the kept account is
/// not asked for them again, and a decline is kept too.
/// </summary>
public sealed class IdentityConsentStoreTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("identity-consent-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Builds the request body from the routes' own fixtures, so the ids match what the service
    /// expects, and sends it straight into the router without HTTP.
    /// </summary>
    private static (int Status, string? Answer) Decide(IdentityRoutes routes, string user, bool accept)
    {
        var decisions = new JsonArray();
        foreach (var policy in routes.Fixtures.Policies.OfType<JsonObject>())
        {
            // Takes the first localized version found across the policy's versions. Missing arrays
            // count as empty, which leaves the id null.
            var version = (policy["policyVersions"] as JsonArray ?? []).OfType<JsonObject>()
                .SelectMany(v => v["localizedPolicyVersions"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault()?["id"]?.GetValue<string>();
            // Without a version id there is nothing to accept or decline, so the policy is left
            // out of the request.
            if (version is null) continue;
            decisions.Add(new JsonObject { ["policyId"] = policy["id"]?.GetValue<string>(), ["localizedPolicyVersionId"] = version, ["isAccepted"] = accept });
        }
        // The call states a valid bearer and the user directly, so no login or token is needed.
        var call = new IdentityRoutes.Call("POST", "/agreement/public/agreements/policies", "", Encoding.UTF8.GetBytes(decisions.ToJsonString()),
            new Dictionary<string, string>(), IdentityAuth.BearerValid, user);
        Assert.True(routes.TryRoute(call, out var status, out var answer));
        return (status, answer);
    }

    [Fact]
    public void Accepted_terms_outlive_a_restart_and_a_later_decline_does_too()
    {
        var tables = SampleTables.FromSourceTree();
        // The store must be closed before the next one opens the same folder, hence the block.
        using (var store = new AccountStore(_data, tables))
        {
            var routes = new IdentityRoutes(IdentityFixtures.FromSourceTree()) { Store = store };
            Assert.False(routes.IsComply("u1"));
            Assert.Equal(200, Decide(routes, "u1", accept: true).Status);
            Assert.True(routes.IsComply("u1"));
        }
        using (var store = new AccountStore(_data, tables))
        {
            var next = new IdentityRoutes(IdentityFixtures.FromSourceTree()) { Store = store };
            Assert.True(next.IsComply("u1"));
            // A second user who decided nothing stays non-compliant, so the stored acceptance
            // belongs to u1 alone.
            Assert.False(next.IsComply("u2"));
            Assert.Equal(200, Decide(next, "u1", accept: false).Status);
            Assert.False(next.IsComply("u1"));
        }
        // A third opening: the decline must have replaced the stored acceptance, or u1 would
        // comply again.
        using (var store = new AccountStore(_data, tables))
            Assert.False(new IdentityRoutes(IdentityFixtures.FromSourceTree()) { Store = store }.IsComply("u1"));
    }
}
