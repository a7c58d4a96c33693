using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK's logger, tagged "[ZUN]": debug lines only when the active configuration enables debug logging; warnings
/// and exceptions always. (The file and remote outputs join with the SDK's logging.)
/// </summary>
public static class ZunLog
{
    public const string Tag = "[ZUN]";

    /// <summary>A debug line, written only when the active configuration's <c>EnableDebugLog</c> is set.</summary>
    public static void Log(string message)
    {
        if (ZunSDK.PeekConfig()?.EnableDebugLog == true) Engine.Log.Info($"{Tag} {message}");
    }

    public static void LogWarning(string message) => Engine.Log.Warning($"{Tag} {message}");

    public static void LogException(string message) => Engine.Log.Error($"{Tag} {message}");

    public static void LogException(Exception exception) => Engine.Log.Error($"{Tag} {exception}");

    /// <summary>A websocket frame sent, with debug logging on (the caller masks its secrets).</summary>
    public static void LogWebSocketReq(string message) => Log("WebSocket Send Message: " + message);

    /// <summary>A websocket frame received, with debug logging on (the caller masks its secrets).</summary>
    public static void LogWebSocketRes(string message) => Log("WebSocket Receive Message: " + message);
}
