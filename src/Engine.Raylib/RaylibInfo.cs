/*
 * Exposes the Raylib binding's version constant to the desktop host's namespace.
 */
namespace Engine.Desktop;

internal static class RaylibInfo
{
    public static string Version => Raylib_cs.Raylib.RAYLIB_VERSION;
}
