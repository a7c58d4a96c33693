using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Sends the graphics library's own messages (warnings and worse) into the game's log, marked "[Raylib]". Its fatal
/// error ends the process right after the message: that one goes to <see cref="CrashLog.Fatal"/> first.
/// </summary>
internal static unsafe class RaylibLogBridge
{
    public const string Source = "the graphics library (raylib)";

    public static void Install() => Raylib.SetTraceLogCallback(&OnTraceLog);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            Write((TraceLogLevel)level, message);
        }
        catch (Exception)
        {
            // Nothing may unwind into the native caller.
        }
    }

    /// <summary>One message of the library at <paramref name="level"/>.</summary>
    internal static void Write(TraceLogLevel level, string message)
    {
        switch (level)
        {
            case TraceLogLevel.Fatal: CrashLog.Fatal(Source, message); break;
            case TraceLogLevel.Error: Log.Error("[Raylib] " + message); break;
            case TraceLogLevel.Warning: Log.Warning("[Raylib] " + message); break;
            default: Log.Info("[Raylib] " + message); break;
        }
    }
}
