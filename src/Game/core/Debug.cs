using System.Globalization;
using System.Numerics;

namespace Game.Core;

/// <summary>The engine's on-screen developer console, when the platform has one.</summary>
public interface IDeveloperConsole
{
    void Clear();

    void SetVisible(bool visible);
}

/// <summary>
/// The game's logging front. Every message goes unchanged to the engine log at the named level;
/// the development-only operations log nothing.
/// </summary>
public static class Debug
{
    private sealed class State
    {
        public bool IsDebugBuild
#if DEBUG
            = true
#endif
            ;
        public IDeveloperConsole? DeveloperConsole;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>Whether the running build is a development build (set by the start-up code).</summary>
    public static bool isDebugBuild { get => S.IsDebugBuild; set => S.IsDebugBuild = value; }

    /// <summary>The developer console the console operations reach; none by default.</summary>
    public static IDeveloperConsole? DeveloperConsole { get => S.DeveloperConsole; set => S.DeveloperConsole = value; }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    public static void Log(object? message) => Engine.Log.Info(Text(message));

    public static void LogLive(object? message) => Engine.Log.Info(Text(message));

    public static void PacketLog(string? message) => Engine.Log.Info(Text(message));

    public static void LogFormat(string format, params object?[] args) =>
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogWarning(object? message) => Engine.Log.Warning(Text(message));

    public static void LogWarning(object? message, object? context) => Engine.Log.Warning(Text(message), context);

    public static void LogError(object? message) => Engine.Log.Error(Text(message));

    public static void LogError(object? message, object? context) => Engine.Log.Error(Text(message), context);

    public static void LogDevError(object? message) => Engine.Log.Error(Text(message));

    public static void LogEditorError(object? message) => Engine.Log.Error(Text(message));

    public static void LogException(Exception exception) => Engine.Log.Exception(exception);

    public static void LogEditor(object? message)
    {
    }

    public static void Assert(bool condition, string errorMessage)
    {
    }

    public static void MyLog(string userName, string message)
    {
    }

    public static string MyMachine() => string.Empty;

    public static void TimerBegin()
    {
    }

    public static void TimerEnd(string name, bool restart)
    {
    }

    public static void DrawLine(Vector3 start, Vector3 end, Vector4 color) =>
        Engine.DebugDraw.Line(start, end, ToColor(color));

    public static void DrawLine(Vector3 start, Vector3 end, Vector4 color, float duration) =>
        Engine.DebugDraw.Line(start, end, ToColor(color), duration);

    public static void DrawRay(Vector3 start, Vector3 direction, Vector4 color) =>
        Engine.DebugDraw.Ray(start, direction, ToColor(color));

    public static void ClearDeveloperConsole() => DeveloperConsole?.Clear();

    public static void SetDeveloperConsoleVisible(bool visible) => DeveloperConsole?.SetVisible(visible);

    private static Engine.Color ToColor(Vector4 c) => new(c.X, c.Y, c.Z, c.W);
}
