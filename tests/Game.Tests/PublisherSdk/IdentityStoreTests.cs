/*
 * Runs the local servers twice on one temporary data folder and checks that the second run knows
 * the user and the refresh token made by the first. The first run is disposed before the second
 * starts, so whatever is known afterwards came from the folder. Post sends the form requests to
 * whichever run it is given, and Dispose removes the folder at the end.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using LocalServer;

namespace Game.Tests.PublisherSdk;

/// <summary>The local identity service keeps its users and refresh tokens in the lobby's store: a restart knows them.</summary>
[Collection(EngineCollection.Name)]
public sealed class IdentityStoreTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so no run finds data left by another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "identity-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A file still in use or a folder that was never created raises an IOException, which must
        // not fail a test that has passed.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The body is null when the answer is empty or its JSON is not an object; text that is not
    /// JSON throws.
    /// </summary>
    private static async Task<(int Status, JsonObject? Body)> Post(LocalServers servers, string path, params (string, string)[] form)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, servers.Identity!.BaseUrl + path)
        {
            Content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(servers.Identity.ClientId + ":")));
        using var answer = await http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        return ((int)answer.StatusCode, text.Length > 0 ? JsonNode.Parse(text) as JsonObject : null);
    }

    [Fact]
    public async Task After_a_restart_the_same_credential_is_the_same_user_and_the_stored_refresh_token_still_logs_in_once()
    {
        const string guest = "/iam/v3/oauth/platforms/guest/PELKGA/token";
        string refresh, user;
        // The block's end disposes the first servers, which has to happen before the second start
        // uses the same folder.
        await using (var first = LocalServers.Start(new LocalServerOptions { DataFolder = _data }))
        {
            var (status, body) = await Post(first, guest, ("namespace", "ValtoRacing"), ("platform_token", "device#abc"));
            Assert.Equal(200, status);
            refresh = body!["refresh_token"]!.GetValue<string>();
            user = body["user_id"]!.GetValue<string>();
            // The access token has the three dot-separated parts of a signed JWT.
            Assert.Equal(3, body["access_token"]!.GetValue<string>().Split('.').Length);
        }
        await using var second = LocalServers.Start(new LocalServerOptions { DataFolder = _data });
        // The token came from the guest path but is redeemed on another platform's path. The
        // request names neither user nor namespace, so both values checked below come from the
        // stored token.
        var again = await Post(second, "/iam/v3/oauth/platforms/halvane/PELKGA/token", ("grant_type", "refresh_token"), ("refresh_token", refresh));
        Assert.Equal(200, again.Status);
        Assert.Equal(user, again.Body!["user_id"]!.GetValue<string>());
        Assert.Equal("ValtoRacing", again.Body["namespace"]!.GetValue<string>());
        // The refresh above used the token up, so a second try is answered 400, even on a
        // different token path.
        Assert.Equal(400, (await Post(second, "/iam/v3/oauth/token", ("grant_type", "refresh_token"), ("refresh_token", refresh))).Status);
        var guestAgain = await Post(second, guest, ("namespace", "ValtoRacing"), ("platform_token", "device#abc"));
        Assert.Equal(user, guestAgain.Body!["user_id"]!.GetValue<string>());
        // The guest login, the refresh and the repeated login all led to one user; none of them
        // added another.
        Assert.Equal(1, second.Identity!.UserCount);
        // The token's plain text must not appear in the database file read here. First() also
        // fails the test when no file matches.
        Assert.DoesNotContain(refresh, File.ReadAllText(Directory.GetFiles(_data, "*.sqlite*").First()));
    }
}
