using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK's logger, tagged "[ZUN]": warnings and exceptions always; debug lines and websocket dumps only with the
/// configuration's debug log on. (The least the websocket layer needs until the SDK's logging is in: without a
/// configuration to read, debug lines are off.)
/// </summary>
public static class ZunLog
{
    public const string Tag = "[ZUN]";

    private static bool DebugEnabled => false;

    public static void Log(object? message)
    {
        if (DebugEnabled) Engine.Log.Info($"{Tag} {message}");
    }

    public static void LogWarning(object? message) => Engine.Log.Warning($"{Tag} {message}");

    public static void LogException(object? message) => Engine.Log.Error($"{Tag} {message}");

    public static void LogWebSocketReq(string message)
    {
        if (DebugEnabled) Engine.Log.Info($"{Tag} WebSocket Send Message: {message}");
    }

    public static void LogWebSocketRes(string message)
    {
        if (DebugEnabled) Engine.Log.Info($"{Tag} WebSocket Receive Message: {message}");
    }
}
