using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Reads the graphics device's name from the GL driver once the window is open (left "unknown" when it cannot).</summary>
internal static partial class GraphicsDeviceFacts
{
    private const uint GL_RENDERER = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    public static void Read()
    {
        try
        {
            var text = Marshal.PtrToStringAnsi(GlGetString(GL_RENDERER));
            if (!string.IsNullOrWhiteSpace(text)) GraphicsSettings.GraphicsDeviceName = text.Trim();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Another platform or driver: the name stays unknown.
        }
    }
}
