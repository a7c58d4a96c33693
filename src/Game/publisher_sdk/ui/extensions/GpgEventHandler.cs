using System.Text.Json;
using System.Text.Json.Nodes;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Extensions;

/// <summary>
/// The games platform library's answers: each arrives as one JSON text on the library's own thread and is read and
/// passed on on the main thread to the callback set when it arrived. An empty or unreadable answer is logged and
/// dropped. The answer's credential is never logged.
/// </summary>
public sealed class GpgEventHandler
{
    public const string PackagePath = "com.halvane.commonlibrary.login.AuthComplete";

    public Action<GpgResponse>? InitCompletedCallback { get; set; }

    public Action<GpgResponse>? LoginCompletedCallback { get; set; }

    public void OnInitCompleteReceived(string? message) => HandleMessage(message, InitCompletedCallback);

    public void OnLoginCompleteReceived(string? message) => HandleMessage(message, LoginCompletedCallback);

    public void OnSilentLoginCompleteReceived(string? message)
    {
    }

    public void OnLogoutCompleteReceived(string? message)
    {
    }

    private static void HandleMessage(string? message, Action<GpgResponse>? callback) => ZunSyncContext.RunOnOrvanThread(() =>
    {
        if (string.IsNullOrEmpty(message))
        {
            ZunLog.Log("[GPG] Message received: (empty)");
            return;
        }
        var response = Read(Unescape(message));
        if (response is null)
        {
            ZunLog.LogWarning("[GPG] An unreadable message is dropped.");
            return;
        }
        ZunLog.Log("[GPG] Message received: [" + response.Code + "] " + response.Message + (response.ResponseObject is null ? string.Empty : " with an identity"));
        callback?.Invoke(response);
    });

    /// <summary>The answer with the SDK's JSON unescape applied (a quoted "responseObject" becomes the object); none when its escapes are broken.</summary>
    private static string? Unescape(string message)
    {
        try
        {
            return ZunUtil.UnescapeJsonString(message);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The answer read as JSON: the whole answer may come as a quoted JSON text, and so may its "responseObject"; both
    /// are read as the JSON they hold. None when it is not such JSON.
    /// </summary>
    public static GpgResponse? Read(string? message)
    {
        if (string.IsNullOrEmpty(message)) return null;
        try
        {
            var node = Unquote(JsonNode.Parse(message));
            if (node is not JsonObject root) return null;
            var response = new GpgResponse
            {
                Code = root["responseCode"] is JsonValue code && code.TryGetValue<int>(out var c) ? c : 0,
                Message = root["responseMessage"] is JsonValue text && text.TryGetValue<string>(out var m) ? m : null,
            };
            if (Unquote(root["responseObject"]) is JsonObject identity)
            {
                response.ResponseObject = new GpgResponseObject
                {
                    AccessToken = identity["accessToken"] is JsonValue t && t.TryGetValue<string>(out var token) ? token : null,
                    PlayerId = identity["playerId"] is JsonValue p && p.TryGetValue<string>(out var player) ? player : null,
                };
            }
            return response;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // A JSON text that holds JSON (a quoted object) is read once more.
    private static JsonNode? Unquote(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue<string>(out var inner) && inner.TrimStart().StartsWith('{') ? JsonNode.Parse(inner) : node;
}
