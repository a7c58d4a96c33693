using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Engine;
using Game.Core;
using Game.Protocol.Data;

namespace Game.Lobby.Social;

/// <summary>
/// Fetches the voice service's access tokens from the game web server: the claims the client wants signed go to
/// "api/vivox/token" as JSON, with no other header; the answer's token goes back to the client. Plain HTTP is used only
/// to a loopback server, https otherwise, so a token never crosses the network in the clear. Once the exchange has
/// begun every failure ends in one error log line and no token; a token never reaches the log. Calls are independent,
/// each with its own HTTP client.
/// </summary>
public sealed class VivoxTokenProvider : IVoiceTokenProvider
{
    public const string Path = "api/vivox/token";

    private readonly Func<HttpMessageHandler>? _handlerFactory;

    /// <summary>A provider whose requests go out through the default HTTP handler.</summary>
    public VivoxTokenProvider() { }

    /// <summary>A provider whose each request goes out through a handler <paramref name="handlerFactory"/> makes (a
    /// test answers from memory); it may be called off the main thread.</summary>
    internal VivoxTokenProvider(Func<HttpMessageHandler> handlerFactory) => _handlerFactory = handlerFactory;

    /// <summary>The request body: written in this member order, an absent text as "".</summary>
    public sealed record Claims(string iss, int exp, string vxa, string f, string t, string sub);

    public async Task<string?> GetTokenAsync(string? issuer, TimeSpan? expiration, string? targetUserUri, string? action, string? channelUri, string? fromUserUri, string? realm)
    {
        if (expiration is not { } lifetime) throw new ArgumentNullException(nameof(expiration));
        var claims = new Claims(issuer ?? string.Empty, (int)lifetime.TotalSeconds, action ?? string.Empty, fromUserUri ?? string.Empty,
            channelUri ?? string.Empty, targetUserUri ?? string.Empty);
        var json = JsonSerializer.Serialize(claims);
        try
        {
            using var http = _handlerFactory is { } factory ? new HttpClient(factory(), disposeHandler: true) : new HttpClient();
            using var request = new HttpRequestMessage(HttpMethod.Post, Address())
            {
                Content = new StringContent(json, Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
            };
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            if (!response.IsSuccessStatusCode) return null;
            var body = await response.Content.ReadAsStringAsync();
            var token = JsonSerializer.Deserialize<VivoxToken>(body, JsonOptions);
            if (token is null)
            {
                Debug.LogError("Vivox Access Token response is null.");
                throw new InvalidDataException("The token answer is empty.");
            }
            return token.IsSuccess ? token.Token : null;
        }
        catch (Exception e)
        {
            Debug.LogError("HttpResponseMessage " + e.Message);
            return null;
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };

    /// <summary>The endpoint on the manager's web server: http to a loopback host, https to any other.</summary>
    public static Uri Address()
    {
        var host = VivoxManager.AuthServerAddress;
        var builder = new UriBuilder(Game.Net.WebApiSettings.IsLoopback(host) ? "http" : "https", host, VivoxManager.AuthServerPort, Path);
        return builder.Uri;
    }
}
